using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace QuadShot.Bench;

/// <summary>
/// dotnet run -c Release --project bench -- --short   (a few minutes: one launch, three warm-ups, three iterations)
/// dotnet run -c Release --project bench -- --full    (BenchmarkDotNet's default job)
/// Other arguments go to BenchmarkDotNet, e.g. --filter *Contact*.
/// dotnet run -c Release --project bench -- --custom-only   (only the Stopwatch figures below)
/// Before BenchmarkDotNet runs its classes (ContactStepBench: physics scaling against the all-pairs baseline;
/// LevelFrameBench: a frame of the longest level), the Stopwatch figures are taken in this process: the level frame's
/// median, p99 and bytes, and, when there is a display (xvfb-run -a), the renderer against plain draw calls and start
/// to first frame against a bare window. They are printed and written to BenchmarkDotNet.Artifacts/results/custom.md.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (Array.IndexOf(args, StartupMeasure.BareFlag) >= 0)
        {
            return StartupMeasure.Bare();
        }

        if (Array.IndexOf(args, "--probe-copy") >= 0)
        {
            return CopyProbe.Run(Console.Out);
        }

        int probe = Array.IndexOf(args, "--probe");
        if (probe >= 0)
        {
            return AllocationProbe.Run(probe + 1 < args.Length ? args[probe + 1] : null, Console.Out);
        }

        bool full = Array.IndexOf(args, "--full") >= 0;
        bool customOnly = Array.IndexOf(args, "--custom-only") >= 0;
        var rest = new List<string>();
        foreach (var a in args)
        {
            if (a != "--full" && a != "--short" && a != "--custom-only")
            {
                rest.Add(a);
            }
        }

        CustomFigures.Run(full);
        if (customOnly)
        {
            return 0;
        }

        if (!rest.Contains("--filter"))
        {
            rest.Add("--filter");
            rest.Add("*");
        }

        var job = full ? Job.Default : Job.ShortRun;
        var config = DefaultConfig.Instance
            .AddJob(job.WithId(full ? "Full" : "Short"))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.JoinSummary);
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest.ToArray(), config);
        foreach (var s in summaries)
        {
            if (s.HasCriticalValidationErrors)
            {
                return 1;
            }
        }

        return 0;
    }
}
