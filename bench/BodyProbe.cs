/*
 * Times whole frames with Stopwatch while a level runs, in two ways. BodyProbe follows one play
 * until it ends or reaches 6000 frames, and prints physics counters with the mean time. RunProbe
 * runs the number of frames asked for without checking whether the play goes on, and separates the
 * frames that replaced the scene from the rest.
 */
using System.Diagnostics;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Trace;

namespace QuadShot.Bench;

/// <summary>--probe-bodies NAME: frame time and index rebuilds of the contacts, per thousand frames of one play.</summary>
internal static class BodyProbe
{
    public static int Run(string scene, TextWriter output)
    {
        var play = LevelPlay.Start(scene);
        long last = Stopwatch.GetTimestamp();
        int rebuilds = 0;
        // Counting from 1 makes each line cover a full thousand frames; a play that ends at 2500
        // prints two lines and leaves its last 500 frames out.
        for (int f = 1; f <= 6000 && play.Playing; f++)
        {
            play.Host.Frame();
            if (f % 1000 == 0)
            {
                long now = Stopwatch.GetTimestamp();
                var physics = play.World.Scene.Physics;
                output.WriteLine($"frames {f}: {(now - last) * 1e3 / Stopwatch.Frequency / 1000:0.000} ms a frame, shapes {physics.ShapeCount}, rebuilds {physics.BodyRebuilds - rebuilds}, contacts {physics.ContactCount}");
                rebuilds = physics.BodyRebuilds;
                last = now;
            }
        }

        return 0;
    }
}

/// <summary>--probe-run SCENE FRAMES: where a long headless run spends its time, frames that load a scene apart.</summary>
internal static class RunProbe
{
    public static int Run(string scene, int frames, TextWriter output)
    {
        var play = LevelPlay.Start(scene);
        long loadTicks = 0, otherTicks = 0;
        int loads = 0;
        long window = 0;
        var worst = new long[frames];
        for (int f = 0; f < frames; f++)
        {
            var before = play.World.Scene;
            long t0 = Stopwatch.GetTimestamp();
            play.Host.Frame();
            long t = Stopwatch.GetTimestamp() - t0;
            worst[f] = t;
            window += t;
            if ((f + 1) % 15000 == 0)
            {
                output.WriteLine($"frames to {f + 1}: {window * 1e6 / Stopwatch.Frequency / 15000:0.00} us a frame, scene {play.World.Scene.Name}, objects {play.World.Scene.CountObjects()}");
                window = 0;
            }

            // A load shows as a different Scene object after the frame than before it, so the
            // whole frame's time is booked as loading.
            if (!ReferenceEquals(before, play.World.Scene))
            {
                loads++;
                loadTicks += t;
            }
            else
            {
                otherTicks += t;
            }
        }

        // Sorted upwards for the percentile: with 1000 frames, p99 is the entry at index 990.
        Array.Sort(worst);
        double ms(long t) => t * 1e3 / Stopwatch.Frequency;
        output.WriteLine($"{frames} frames: {loads} loads {ms(loadTicks):0.0} ms ({ms(loadTicks) / Math.Max(1, loads):0.00} each), other frames {ms(otherTicks):0.0} ms ({ms(otherTicks) * 1000 / frames:0.00} us each), p99 {ms(worst[(int)(frames * 0.99)]) * 1000:0.0} us");
        return 0;
    }
}
