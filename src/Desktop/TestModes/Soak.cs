using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Headless;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.TestModes;

/// <summary>
/// Hidden --soak N: one headless process in which the bot plays every level of the build once, then N attempts
/// fail (the bot passes the gate and then shoots at nothing), ten on each level in turn. It checks that nothing
/// throws, that replaced scenes leave nothing behind and are collected, and that memory stays flat after warm-up.
/// </summary>
internal static class Soak
{
    /// <summary>Game time one attempt may take before the soak calls it stuck (the longest level takes about 2 minutes).</summary>
    private const float StuckSeconds = 600f;

    /// <summary>Frames a requested level may take to arrive; held frames (a card up) pass no game time.</summary>
    private const int StuckFrames = 100_000;

    /// <summary>Failures in a row on one level: its layout turns with every attempt, and comes round again within these.</summary>
    private const int FailuresPerLevel = 10;

    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        string? temp = null;
        if (options.DataDir == null)
        {
            temp = Path.Combine(Path.GetTempPath(), "quadshot-soak-" + Environment.ProcessId);
            options = options with { DataDir = temp };
        }

        try
        {
            var report = Play(options with { Headless = true, Scene = null }, options.SoakAttempts ?? 1000, output);
            return report.Passed ? 0 : 1;
        }
        catch (BootException e)
        {
            error.WriteLine(FileLog.Escape(e.Message));
            return GameCommandLine.BadUsage;
        }
        finally
        {
            if (temp != null && Directory.Exists(temp))
            {
                Directory.Delete(temp, recursive: true);
            }
        }
    }

    /// <summary>The whole soak, reporting as it goes; the caller has reset the game's static state if it needs to.</summary>
    public static SoakReport Play(GameOptions options, int failedAttempts, TextWriter output)
    {
        var report = new SoakReport { AttemptsAsked = failedAttempts };
        report.Memory.Add(("start", GC.GetTotalMemory(true), Environment.WorkingSet));
        var world = Boot.CreateWorld(options with { Scene = "E1" }, new DesktopDeviceParts { Url = SafeUrlOpener.Headless });
        var census = new SceneCensus();
        try
        {
            bool failing = false;
            var host = new HeadlessHost(world, options.Step)
            {
                InputScript = (input, _) => Autoplay.Fingers(world, input, misses: failing),
            };

            var levels = LevelNames(world);
            foreach (var name in levels)
            {
                var result = Attempt(world, host, census, name);
                report.Count(result, won: true);
                if (result != AttemptResult.Won)
                {
                    output.WriteLine($"soak: the bot did not win {name}: {result}");
                }
            }

            output.WriteLine($"soak: {levels.Count} levels played: {report.Won} won, {report.LevelsLost} lost, {report.Stuck} stuck");
            failing = true;
            int warmUp = Math.Min(20, Math.Max(1, failedAttempts / 5));
            for (int a = 0; a < failedAttempts; a++)
            {
                if (a == warmUp)
                {
                    report.Memory.Add(("after warm-up", GC.GetTotalMemory(true), Environment.WorkingSet));
                }

                var result = Attempt(world, host, census, levels[a / FailuresPerLevel % levels.Count]);
                report.Count(result, won: false);
            }

            if (failedAttempts <= warmUp)
            {
                report.Memory.Add(("after warm-up", GC.GetTotalMemory(true), Environment.WorkingSet));
            }

            report.Frames = world.Time.FrameCount;
            report.Faults = world.Faults.Total;
            report.Census = census;
            report.ScenesAlive = census.StillAlive();
            report.Memory.Add(("end", GC.GetTotalMemory(true), Environment.WorkingSet));
        }
        catch (Exception e)
        {
            report.Escaped = $"frame {world.Time.FrameCount}: {e}";
        }
        finally
        {
            Boot.Shutdown(world);
        }

        report.Write(output);
        return report;
    }

    /// <summary>Plays one attempt of a level (loading it unless the fresh scene is that level) until the scene is replaced.</summary>
    private static AttemptResult Attempt(World world, HeadlessHost host, SceneCensus census, string name)
    {
        if (!TryParseLevel(name, out int difficulty, out int number))
        {
            throw new ArgumentException("not a level scene: " + name, nameof(name));
        }

        if (world.Scenes.ActiveName != name || Game.emh != difficulty)
        {
            Game.emh = difficulty;
            Game.level[difficulty] = number;
            var old = world.Scene;
            world.Scenes.Load(name);

            // The load lands at the end of the next frame the game plays, which a card up (an advert after a
            // level-up) puts off: step until the level is there, or the attempt would be the old scene's.
            float asked = world.Time.GameTime;
            int held = 0;
            do
            {
                Step(world, host, census);
            }
            while (ReferenceEquals(world.Scene, old) && world.Time.GameTime - asked < StuckSeconds && ++held < StuckFrames);

            if (ReferenceEquals(world.Scene, old))
            {
                return AttemptResult.Stuck;
            }
        }

        var scene = world.Scene;
        float start = world.Time.GameTime;
        var feed = AttemptFeed.Of(world);
        int ended = feed.Count;
        while (ReferenceEquals(world.Scene, scene))
        {
            if (world.Time.GameTime - start > StuckSeconds)
            {
                return AttemptResult.Stuck;
            }

            Step(world, host, census);
        }

        // The scene went without its run publishing an end (nothing in a headless level does that): it did not finish.
        if (feed.Count == ended || feed.Last is not { } outcome)
        {
            return AttemptResult.Stuck;
        }

        return outcome.Won ? AttemptResult.Won : AttemptResult.Failed;
    }

    private static void Step(World world, HeadlessHost host, SceneCensus census)
    {
        host.Frame();
        census.AfterFrame(world);
    }

    /// <summary>A level scene's name: a difficulty letter and a level number from 1.</summary>
    private static bool TryParseLevel(string name, out int difficulty, out int number)
    {
        difficulty = name.Length > 1 ? "EMH".IndexOf(name[0], StringComparison.Ordinal) : -1;
        number = 0;
        return difficulty >= 0 && name[1] != '0' && int.TryParse(name.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    private static List<string> LevelNames(World world)
    {
        var names = new List<string>();
        for (int i = 0; i < world.Scenes.Count; i++)
        {
            var name = world.Scenes.NameAt(i);
            if (TryParseLevel(name, out _, out _))
            {
                names.Add(name);
            }
        }

        return names;
    }
}
