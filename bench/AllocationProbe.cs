using System.Globalization;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Bench;

/// <summary>
/// --probe [SCENE]: plays a level with the bot and splits the bytes allocated on the loop's thread by kind of frame
/// (frames that fire a volley and frames that do not), printing the frames that allocate without firing.
/// </summary>
internal static class AllocationProbe
{
    /// <summary>Targets made hittable so far and those of them that exploded.</summary>
    private static (int Hittable, int Exploded) Hittable(GameObject moving)
    {
        int v = 0, x = 0;
        for (int s = 0; s < moving.ChildCount; s++)
        {
            var seg = moving.GetChild(s);
            for (int t = 0; t < seg.ChildCount; t++)
            {
                var rush = seg.GetChild(t).GetComponent<QuadShot.Gameplay.Targets.Rush>();
                if (rush != null)
                {
                    v++;
                    x += rush.Exploded ? 1 : 0;
                }
            }
        }

        return (v, x);
    }

    public static int Run(string? scene, TextWriter output)
    {
        scene ??= LevelPlay.Longest();
        var play = LevelPlay.Start(scene);
        var guns = play.Player.Gun;
        var last = new ObjectRef[guns.Length];
        long fireFrames = 0, fireBytes = 0, quietFrames = 0, quietBytes = 0, shots = 0;
        int shown = 0;
        int lastV = 0, lastX = 0;
        bool lastBegan = false;
        for (int f = 0; f < 40_000 && play.Playing; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            play.Host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int fired = 0;
            for (int k = 0; k < guns.Length; k++)
            {
                if (!guns[k].IsSameLife(last[k]))
                {
                    fired++;
                    last[k] = guns[k];
                }
            }

            var (v, x) = Hittable(play.Player.MovingPart);
            bool began = v > lastV, exploded = x > lastX;
            bool quiet = fired == 0 && !began && !lastBegan && !exploded;
            if (quiet && bytes > 0 && f > 2)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"travel frame {f}: {bytes} B"));
            }

            lastV = v;
            lastX = x;
            lastBegan = began;
            shots += fired;
            if (fired > 0)
            {
                fireFrames++;
                fireBytes += bytes;
            }
            else
            {
                quietFrames++;
                quietBytes += bytes;
                if (bytes > 0 && f > 2 && shown++ < 0)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {f}: {bytes} B without a shot (go {play.Player.Go}, i {play.Player.i})"));
                }
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene}: {fireFrames} frames with {shots} shots, {fireBytes} B ({(shots == 0 ? 0 : fireBytes / shots)} B a shot); {quietFrames} frames without, {quietBytes} B; ended {play.Player.Ended}"));
        return 0;
    }
}

/// <summary>--probe-copy: the bytes of one projectile copy, split into its steps.</summary>
internal static class CopyProbe
{
    public static int Run(TextWriter output)
    {
        var play = LevelPlay.Start("E14");
        play.Host.Run(200);
        var home = play.Player.GunHome[0];
        var scene = play.World.Scene;
        for (int round = 0; round < 3; round++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            var shot = scene.Instantiate(home.GetChild(0), home);
            long b = GC.GetAllocatedBytesForCurrentThread();
            shot.AddComponent<QuadShot.Gameplay.Targets.Gun>();
            long c = GC.GetAllocatedBytesForCurrentThread();
            play.Host.Frame();
            long d = GC.GetAllocatedBytesForCurrentThread();
            shot.Destroy();
            play.Host.Frame();
            long e = GC.GetAllocatedBytesForCurrentThread();
            output.WriteLine($"copy {b - a} B ({shot.ComponentCount} components, {shot.ChildCount} children), Gun {c - b} B, next frame {d - c} B, removal frame {e - d} B");
        }

        return 0;
    }
}
