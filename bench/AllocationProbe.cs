/*
 * Counts the bytes that the loop's thread allocates while a level plays, per frame and for a
 * single projectile copy. Run plays the scene three times, and Round reads the thread's allocation
 * counter on both sides of a Frame call, then sorts the difference by comparing the gun slots and
 * target counts with those of the frame before. CopyProbe reads the same counter between the steps
 * of making and removing one copy. The counter covers one thread, so work done on others is not in
 * the figures.
 */
using System.Globalization;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Bench;

/// <summary>
/// --probe [SCENE]: plays a level with the bot three times in one world, loading it again as a retry does, and splits
/// the bytes allocated on the loop's thread by kind of frame; the first play fills the world's stores of removed
/// copies, so the later two are the steady state. Prints each frame of those that allocates, with what it did.
/// </summary>
internal static class AllocationProbe
{
    private const int SetUpFrames = 10;

    /// <summary>Targets tagged hittable so far and those whose behaviour says they exploded.</summary>
    private static (int Hittable, int Exploded) Targets(GameObject moving)
    {
        int v = 0, x = 0;
        for (int s = 0; s < moving.ChildCount; s++)
        {
            var seg = moving.GetChild(s);
            for (int t = 0; t < seg.ChildCount; t++)
            {
                var target = seg.GetChild(t);
                v += target.Tag == "V" ? 1 : 0;
                x += target.GetComponent<QuadShot.Gameplay.Targets.Rush>() is { Exploded: true } ? 1 : 0;
            }
        }

        return (v, x);
    }

    public static int Run(string? scene, TextWriter output)
    {
        scene ??= LevelPlay.Longest();
        var play = LevelPlay.Start(scene);
        for (int round = 0; round < 3; round++)
        {
            if (round > 0)
            {
                QuadShot.Gameplay.Game.ResetForTests();
                play = play.Again();
            }

            Round(play, scene, round, output);
        }

        return 0;
    }

    private static void Round(LevelPlay play, string scene, int round, TextWriter output)
    {
        var guns = play.Player.GunLife;
        var last = new ObjectRef[guns.Length];
        long frames = 0, bytes = 0, fireFrames = 0, fireBytes = 0, shots = 0, beganFrames = 0, beganBytes = 0, otherBytes = 0;
        int lastV = 0, lastX = 0;
        bool lastBegan = false;
        for (int f = 0; f < 40_000 && play.Playing; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            play.Host.Frame();
            // Read straight after the frame, so what the probe itself allocates below, such as the
            // printed strings, stays out of the figure.
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            int fired = 0;
            for (int k = 0; k < guns.Length; k++)
            {
                // A slot that holds another life than at the last look counts as one shot; three
                // changed slots make a volley of three.
                if (!guns[k].IsSameLife(last[k]))
                {
                    fired++;
                    last[k] = guns[k];
                }
            }

            var (v, x) = Targets(play.Player.MovingPart);
            bool began = v > lastV, exploded = x > lastX;
            // The count is taken as it stands, so it may fall when targets leave the tree: 3, 2, 3
            // marks the last frame as began. The exploded count keeps its highest value instead,
            // and the same run marks nothing.
            lastV = v;
            lastX = Math.Max(lastX, x);
            // Set-up frames and the frame that ends the play are not counted, yet the state above
            // is already updated, so the first counted frame is compared with its true
            // predecessor.
            if (f < SetUpFrames || !play.Playing)
            {
                lastBegan = began;
                continue;
            }

            frames++;
            bytes += b;
            shots += fired;
            // Tested before the volley case, so a frame that has both goes here, while its shots
            // still enter the shot total.
            if (began || lastBegan)
            {
                beganFrames++;
                beganBytes += b;
            }
            else if (fired > 0)
            {
                fireFrames++;
                fireBytes += b;
            }
            else
            {
                otherBytes += b;
            }

            if (b > 0 && round > 0)
            {
                string what = (fired > 0 ? " volley" : "") + (began ? " target hittable" : "") + (lastBegan ? " after hittable" : "") + (exploded ? " explosion" : "");
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"play {round + 1} frame {f}: {b} B{what}"));
            }

            lastBegan = began;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene} play {round + 1}{(round == 0 ? " (fills the stores)" : "")}: {frames} frames, {bytes} B ({(frames == 0 ? 0 : (double)bytes / frames):0.0} B a frame); {fireFrames} volley frames ({shots} shots) {fireBytes} B; {beganFrames} frames of a target made hittable and the next {beganBytes} B; the rest {otherBytes} B; ended {play.Player.Ended}"));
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
            // The last reading covers both Destroy and the frame after it.
            shot.Destroy();
            play.Host.Frame();
            long e = GC.GetAllocatedBytesForCurrentThread();
            output.WriteLine($"copy {b - a} B ({shot.ComponentCount} components, {shot.ChildCount} children), Gun {c - b} B, next frame {d - c} B, removal frame {e - d} B");
        }

        return 0;
    }
}
