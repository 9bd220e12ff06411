using System.Diagnostics;

namespace QuadShot.Bench;

/// <summary>--probe-bodies NAME: frame time and index rebuilds of the contacts, per thousand frames of one play.</summary>
internal static class BodyProbe
{
    public static int Run(string scene, TextWriter output)
    {
        var play = LevelPlay.Start(scene);
        long last = Stopwatch.GetTimestamp();
        int rebuilds = 0;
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
