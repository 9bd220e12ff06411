using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using QuadShot.Desktop;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Gate;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Bench;

/// <summary>
/// dotnet run -c Release --project bench -- --short   (a few minutes: one launch, three warm-ups, three iterations)
/// dotnet run -c Release --project bench -- --full    (BenchmarkDotNet's default job)
/// Other arguments go to BenchmarkDotNet, e.g. --filter *Contact*.
/// dotnet run -c Release --project bench -- --custom-only   (only the Stopwatch figures below)
/// dotnet run -c Release --project bench -- --level NAME [--levels-dir DIR]   (one level's frame figures on one line)
/// xvfb-run -a dotnet run -c Release --project bench -- --level NAME --window [--levels-dir DIR]   (the same in the window: update and render submission)
/// xvfb-run -a dotnet run -c Release --project bench -- --renderer   (only the renderer against plain draw calls)
/// xvfb-run -a dotnet run -c Release --project bench -- --input-latency   (real key presses to the lit quadrant on the display, 60 s; --game DLL: another build)
/// xvfb-run -a dotnet run -c Release --project bench -- --editor   (the level editor's frames while its check runs)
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

        if (Array.IndexOf(args, "--input-latency") >= 0)
        {
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Machine: nproc {Environment.ProcessorCount}, load {CustomFigures.Load()}"));
            int game = Array.IndexOf(args, "--game");
            return InputLatencyProbe.Run(Console.Out, Console.Error, game >= 0 && game + 1 < args.Length ? Path.GetFullPath(args[game + 1]) : null);
        }

        if (Array.IndexOf(args, "--renderer") >= 0)
        {
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Machine: nproc {Environment.ProcessorCount}, load {CustomFigures.Load()}"));
            Console.WriteLine(RendererMeasure.Run(Array.IndexOf(args, "--full") >= 0 ? 1000 : 300, LevelPlay.Longest()));
            return 0;
        }

        if (Array.IndexOf(args, "--editor") >= 0)
        {
            Console.WriteLine(EditorMeasure.Run(Array.IndexOf(args, "--full") >= 0 ? 6000 : 2000));
            return 0;
        }

        int bodies = Array.IndexOf(args, "--probe-bodies");
        if (bodies >= 0)
        {
            int dir = Array.IndexOf(args, "--levels-dir");
            if (dir >= 0)
            {
                LevelPlay.LevelsDirectory = Path.GetFullPath(args[dir + 1]);
            }

            return BodyProbe.Run(args[bodies + 1], Console.Out);
        }

        int run = Array.IndexOf(args, "--probe-run");
        if (run >= 0)
        {
            return RunProbe.Run(args[run + 1], int.Parse(args[run + 2], System.Globalization.CultureInfo.InvariantCulture), Console.Out);
        }

        int probe = Array.IndexOf(args, "--probe");
        if (probe >= 0)
        {
            int dir = Array.IndexOf(args, "--levels-dir");
            if (dir >= 0)
            {
                LevelPlay.LevelsDirectory = Path.GetFullPath(args[dir + 1]);
            }

            string? scene = probe + 1 < args.Length && !args[probe + 1].StartsWith("--", StringComparison.Ordinal) ? args[probe + 1] : null;
            return AllocationProbe.Run(scene, Console.Out);
        }

        int levelsDir = Array.IndexOf(args, "--levels-dir");
        if (levelsDir >= 0)
        {
            if (levelsDir + 1 >= args.Length || !Directory.Exists(args[levelsDir + 1]))
            {
                Console.Error.WriteLine("--levels-dir needs a folder of level files");
                return 2;
            }

            LevelPlay.LevelsDirectory = Path.GetFullPath(args[levelsDir + 1]);
        }

        int level = Array.IndexOf(args, "--level");
        if (level >= 0)
        {
            if (level + 1 >= args.Length)
            {
                Console.Error.WriteLine("--level needs a level name, such as E14");
                return 2;
            }

            if (Array.IndexOf(args, "--window") >= 0)
            {
                return WindowLevelMeasure.Run(args[level + 1], Array.IndexOf(args, "--full") >= 0 ? 10_000 : 3_000, Console.Out, Console.Error);
            }

            return LevelLine(args[level + 1], Array.IndexOf(args, "--full") >= 0);
        }

        bool full = Array.IndexOf(args, "--full") >= 0;
        bool customOnly = Array.IndexOf(args, "--custom-only") >= 0;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--levels-dir")
            {
                i++;
            }
            else if (args[i] != "--full" && args[i] != "--short" && args[i] != "--custom-only")
            {
                rest.Add(args[i]);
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

    // One level's frame figures on one line; the cold first play goes to standard error beside it.
    private static int LevelLine(string scene, bool full)
    {
        if (!File.Exists(Path.Combine(LevelPlay.LevelsDirectory, scene + ".json")))
        {
            Console.Error.WriteLine($"no level file {scene}.json in {LevelPlay.LevelsDirectory}");
            return 2;
        }

        var f = LevelFrameMeasure.Run(scene, full ? 30_000 : 10_000);
        Console.WriteLine(LevelFrameMeasure.Line(f));
        Console.Error.WriteLine(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"cold first play ({f.ColdFrames} frames): median {f.ColdMedianUs:0.0} us, p99 {f.ColdP99Us:0.0} us; measured frames: {f.Restarts} restarts, {f.CopyFrames} that fire a volley"));
        return 0;
    }
}
