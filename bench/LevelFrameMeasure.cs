using System.Diagnostics;
using System.Globalization;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Bench;

/// <summary>
/// Stopwatch figures for the level frame: every frame of the bot playing the longest level is timed on its own, with
/// the bytes allocated on the loop's thread and the collections it saw. The first play is timed too, as the cold
/// figure; then whole plays warm the code up until the JIT has settled (the frame keeps getting faster for some
/// 50,000 frames as methods reach their optimised tier). The level is started again whenever an attempt ends, and
/// neither the start nor its set-up frames are counted.
/// </summary>
internal static class LevelFrameMeasure
{
    /// <summary>Frames of a fresh level left out as set-up: the first builds the run, the second starts its objects.</summary>
    public const int SetUpFrames = 2;

    /// <summary>Whole plays before the measured frames: about 60,000 frames.</summary>
    public const int WarmUpPlays = 20;

    /// <summary>A warm-up play (and the cold figure) stops here: a long level's play would take hours of frames.</summary>
    public const int WarmUpPlayFrames = 4_000;

    public static LevelFrameFigures Run(string scene, int frames)
    {
        var cold = new List<long>();
        for (int p = 0; p < WarmUpPlays; p++)
        {
            var warm = Fresh(scene);
            for (int f = 0; f < WarmUpPlayFrames && warm.Playing; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                warm.Host.Frame();
                long t1 = Stopwatch.GetTimestamp();
                if (p == 0)
                {
                    cold.Add(t1 - t0);
                }
            }
        }

        cold.Sort();

        var ticks = new long[frames];
        long bytes = 0, copyFrames = 0, copyBytes = 0, quietFrames = 0, quietBytes = 0, allocatingQuiet = 0;
        int collections = 0, restarts = 0;
        var play = Fresh(scene);
        var last = new ObjectRef[play.Player.GunLife.Length];
        for (int f = 0; f < frames; f++)
        {
            if (!play.Playing)
            {
                play = Fresh(scene);
                Array.Clear(last);
                restarts++;
            }

            int gen0 = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            play.Host.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            collections += GC.CollectionCount(0) - gen0;
            ticks[f] = t1 - t0;
            bytes += b;
            if (Fired(play.Player.GunLife, last))
            {
                copyFrames++;
                copyBytes += b;
            }
            else
            {
                quietFrames++;
                quietBytes += b;
                allocatingQuiet += b > 0 ? 1 : 0;
            }
        }

        Array.Sort(ticks);
        return new LevelFrameFigures(
            scene, frames, restarts, cold.Count, Micro(cold[cold.Count / 2]), Micro(cold[(int)(cold.Count * 0.99)]), Micro(ticks[frames / 2]), Micro(ticks[(int)(frames * 0.99)]), Micro(ticks[^1]),
            (double)bytes / frames, collections, copyFrames, copyBytes, quietFrames, quietBytes, allocatingQuiet);
    }

    private static LevelPlay Fresh(string scene)
    {
        var play = LevelPlay.Start(scene);
        play.Host.Run(SetUpFrames);
        return play;
    }

    private static bool Fired(ObjectRef[] guns, ObjectRef[] last)
    {
        bool fired = false;
        for (int k = 0; k < guns.Length; k++)
        {
            // A reused shot is the same object in a new life.
            if (!guns[k].IsSameLife(last[k]))
            {
                fired = true;
                last[k] = guns[k];
            }
        }

        return fired;
    }

    /// <summary>The bench's one line for a level: plain decimals whatever the culture.</summary>
    public static string Line(LevelFrameFigures f) => string.Create(
        CultureInfo.InvariantCulture,
        $"level {f.Scene}: median {f.MedianUs:0.0} us, p99 {f.P99Us:0.0} us, B/frame {f.BytesPerFrame:0.0}, gen0 {f.Collections}");

    private static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}

internal sealed record LevelFrameFigures(
    string Scene, int Frames, int Restarts, int ColdFrames, double ColdMedianUs, double ColdP99Us, double MedianUs, double P99Us, double MaxUs, double BytesPerFrame,
    int Collections, long CopyFrames, long CopyBytes, long QuietFrames, long QuietBytes, long AllocatingQuietFrames)
{
    public string Report() => string.Create(CultureInfo.InvariantCulture, $"""
        Level frame ({Scene}, the bot playing; {Frames} frames after {LevelFrameMeasure.WarmUpPlays} warm-up plays, level started {Restarts} more times)
        | figure | value |
        |---|---|
        | median | {MedianUs:0.0} us |
        | p99 | {P99Us:0.0} us |
        | max | {MaxUs:0.0} us |
        | allocated per frame (mean) | {BytesPerFrame:0.0} B |
        | gen-0 collections | {Collections} |
        | frames that fire a volley | {CopyFrames}, {CopyBytes} B ({(CopyFrames == 0 ? 0 : CopyBytes / CopyFrames)} B each) |
        | frames that do not | {QuietFrames}, {QuietBytes} B ({AllocatingQuietFrames} of them allocate) |
        | cold: the first play after the process started ({ColdFrames} frames) | median {ColdMedianUs:0.0} us, p99 {ColdP99Us:0.0} us |
        """);
}
