/*
 * Turns the command line into one run and returns the process exit code. The overload taking
 * strings parses them and hands over to the one taking options, which tries the modes in a fixed
 * order and returns from the first that applies: test modes, a replay, named level files, the
 * level folder, then the headless run or the window. Output paths are vetted ahead of all of
 * these, so a refused path ends the run before any mode starts.
 */
using QuadShot.Desktop;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Headless;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Replays;
using QuadShot.Desktop.TestModes;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay.Editor;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Cli;

/// <summary>Runs what the options ask for: a level check, a headless run, or the window.</summary>
internal static class GameRunner
{
    /// <summary>The whole command line in one call, for Main and for tests.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var options = GameCommandLine.Parse(args, output, error, out int exitCode);
        // Null options mean the parser has already settled the outcome, so its exit code is passed
        // on.
        return options == null ? exitCode : Run(options, output, error);
    }

    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        // CrashReport.Report chooses its folder from this static, so it is set before the steps
        // below can throw.
        CrashReport.DataDir = options.DataDir;
        // Before anything runs: an output aimed at the game's own files would be written before the store is read.
        var folder = DataFolderLocation.Choose(options.DataDir);
        // Options left unset arrive as null paths, which Refusal accepts. Only the trace is a
        // Stream, so outside the data folder it may be a pipe or device.
        foreach (var (option, path, write) in new[] { ("--trace", options.TraceFile, OutputWrite.Stream), ("--screenshot", options.ScreenshotFile, OutputWrite.Replace), ("--window-shot", options.WindowShotFile, OutputWrite.Replace), ("--report-plot", options.ReportPlotFile, OutputWrite.Replace) })
        {
            if (OutputTarget.Refusal(option, path, folder, write) is { } why)
            {
                error.WriteLine(why);
                return GameCommandLine.BadUsage;
            }
        }

        if (TestMode.TryRun(options, output, error, out int tested))
        {
            return tested;
        }

        if (options.ReplayFile != null)
        {
            return ReplayRun.Run(options, output, error);
        }

        // Named files win over the folder check when both are set.
        if (options.CheckFiles.Count > 0)
        {
            return CheckFiles(options, output, error);
        }

        if (options.CheckLevels)
        {
            return CheckLevels(Boot.LevelsDirectory(options), options, output, error);
        }

        // A playable file falls through to the start below; only a failed check returns here.
        if (options.PlayLevelFile is { } play && !PlayableLevel(play, error))
        {
            return 1;
        }

        StopSignals.Reset();
        // Held by using, so it is disposed only when the chosen run returns.
        using var signals = StopSignals.Listen();
        return options.Headless ? HeadlessRun.Run(options, output, error) : WindowStart.Run(options);
    }

    /// <summary>--play-level's file is checked before the window opens: a level that would not build is named, not played.</summary>
    private static bool PlayableLevel(string file, TextWriter error)
    {
        var parsed = LevelParser.ReadFile(file);
        // Problems are printed whether or not the file turns out valid; IsValid alone decides.
        foreach (string problem in parsed.Problems)
        {
            error.WriteLine(problem);
        }

        if (!parsed.IsValid)
        {
            error.WriteLine($"cannot play {file}: it is not a sound level file (--check-levels {file} says more)");
        }

        return parsed.IsValid;
    }

    private static int CheckFiles(GameOptions options, TextWriter output, TextWriter error)
    {
        int problems = 0;
        foreach (var problem in UserLevelCheck.Run(options.CheckFiles, Boot.LevelsDirectory(options), options.Report ? output : null))
        {
            output.WriteLine(problem);
            problems++;
        }

        // One file is shown by name, three as "3 level files".
        string files = options.CheckFiles.Count == 1 ? options.CheckFiles[0] : $"{options.CheckFiles.Count} level files";
        error.WriteLine(problems == 0 ? $"{files}: no problems" : $"{files}: {problems} {(problems == 1 ? "problem" : "problems")}");
        return problems == 0 ? 0 : 1;
    }

    private static int CheckLevels(string directory, GameOptions options, TextWriter output, TextWriter error)
    {
        int problems = 0;
        IReadOnlyList<CurvePoint> curve = Array.Empty<CurvePoint>();
        // Report sets curve before the loop starts; CheckAll leaves it empty.
        foreach (var problem in options.Report ? LevelChecker.Report(directory, output, out curve) : LevelChecker.CheckAll(directory))
        {
            output.WriteLine(problem);
            problems++;
        }

        if (options.ReportPlotFile is { } plot)
        {
            try
            {
                // Replace checks the path again, as it may have changed during the level check.
                OutputTarget.Replace(plot, Png.Encode(CurvePlot.Draw(curve)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"--report-plot {plot}: not written: {e.Message}");
                // A failed plot gives 1 even when the levels have no problems, and skips the
                // closing count.
                return 1;
            }
        }

        error.WriteLine(problems == 0 ? $"level files in {directory}: no problems" : $"level files in {directory}: {problems} {(problems == 1 ? "problem" : "problems")}");
        return problems == 0 ? 0 : 1;
    }
}
