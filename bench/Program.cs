using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace QuadShot.Bench;

/// <summary>
/// dotnet run -c Release --project bench -- --short   (a few minutes: one launch, three warm-ups, three iterations)
/// dotnet run -c Release --project bench -- --full    (BenchmarkDotNet's default job)
/// Other arguments go to BenchmarkDotNet, e.g. --filter *Contact*.
/// One class per benchmark, each found by reflection: ContactStepBench (physics scaling against the all-pairs
/// baseline); the frame of the longest level and the renderer benchmarks get classes of their own beside it.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        bool full = Array.IndexOf(args, "--full") >= 0;
        var rest = new List<string>();
        foreach (var a in args)
        {
            if (a != "--full" && a != "--short")
            {
                rest.Add(a);
            }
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
