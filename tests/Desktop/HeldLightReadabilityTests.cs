using System.Numerics;
using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Levels;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Desktop;

/// <summary>
/// Held quadrants never wash out the path: one frame of the bot's H10, drawn by the window once with all four
/// quadrants lit and once with none, is the same on every target pixel.
/// </summary>
[Collection("Game")]
public class HeldLightReadabilityTests
{
    private const string Scene = "H10";
    private const string Store = """{"int": {"EMH": 2, "Level2": 10, "TutorialSeen": 1}, "float": {}, "text": {}}""";

    [Fact]
    public void A_frame_with_all_four_quadrants_lit_keeps_every_target_pixel_within_16_of_the_unlit_frame()
    {
        // The same run in this process finds the frame (the bot lifts its fingers between two targets, after the
        // first target, with targets on the path beside the middle) and where its targets' sprites are drawn.
        var (frame, spots) = FindFrame();

        using var unlitRun = WindowRun.Start();
        using var litRun = WindowRun.Start();
        var script = Path.Combine(Path.GetTempPath(), "quadshot-all-four-" + Guid.NewGuid().ToString("N") + ".jsonl");
        File.WriteAllText(script, "{\"frame\":" + frame + ",\"hold\":[0,1,2,3]}\n");
        try
        {
            var unlit = Shot(unlitRun, frame);
            var lit = Shot(litRun, frame, "--input", script);

            // The light is drawn: the frame of each quadrant along the screen's edge shines.
            foreach (var (x, y) in new[] { (3, 400), (716, 400), (3, 900), (716, 900) })
            {
                Assert.True(Diff(lit, unlit, x, y) > 60, $"no light at ({x}, {y}): the lit frame is not lit");
            }

            int outside = 0;
            foreach (var p in spots)
            {
                int d = Diff(lit, unlit, p.X, p.Y);
                Assert.True(d <= 16, $"target pixel ({p.X}, {p.Y}) changes by {d} under the held light");
                outside += Math.Abs(p.X - 360) > 60 ? 1 : 0;
            }

            Assert.True(outside > 50, $"only {outside} target pixels lie off the path's strip: the frame proves little");
        }
        finally
        {
            File.Delete(script);
        }
    }

    private static byte[] Shot(WindowRun run, int frame, params string[] more)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(run.DataFile("store.json"))!);
        File.WriteAllText(run.DataFile("store.json"), Store);
        var args = new List<string> { "--scene", Scene, "--autoplay", "--levels-dir", LevelFiles.ShippedDirectory };
        args.AddRange(more);
        var (w, h, rgba) = run.Frames(frame, args.ToArray());
        Assert.Equal((720, 1280), (w, h));
        return rgba;
    }

    private static int Diff(byte[] a, byte[] b, int x, int y)
    {
        int i = ((y * 720) + x) * 4;
        return Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
    }

    /// <summary>The frame number and the pixels (from the top left) well inside the targets' colour sprites then.</summary>
    private static (int Frame, List<(int X, int Y)> Spots) FindFrame()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("data"));
        File.WriteAllText(Path.Combine(dir.File("data"), "store.json"), Store);
        Game.ResetForTests();
        var options = new GameOptions { Headless = true, DataDir = dir.File("data"), Scene = Scene, Autoplay = true, LevelsDir = LevelFiles.ShippedDirectory };
        var world = Boot.CreateWorld(options, new DesktopDeviceParts { Url = SafeUrlOpener.Headless });
        try
        {
            var host = new HeadlessHost(world) { Input = RunInput.For(world, null, options) };
            var corona = world.Scene.FindComponent<Corona>()!;
            bool firstDone = false;
            (int Frame, List<(int X, int Y)> Spots, int Off) best = (0, new List<(int X, int Y)>(), -1);
            for (int frame = 1; frame < 60 * 60 && corona.Exists && !corona.Ended; frame++)
            {
                host.Frame();
                firstDone = firstDone || (corona.Go3 && FirstCleared(corona));
                if (!firstDone || Quadrants.HeldMask(world.Input, 360, 640) != 0)
                {
                    continue;
                }

                // The first frame the bot holds nothing in with plenty of target pixels off the path's strip, else the one with most.
                var spots = Spots(world, corona);
                int off = spots.Count(p => Math.Abs(p.X - 360) > 60);
                if (off > best.Off)
                {
                    best = (frame, spots, off);
                }

                // Plenty: no need to run the windows further into the level.
                if (off > 120)
                {
                    break;
                }
            }

            Assert.True(best.Off >= 0, "the bot never lifted its fingers after the first target");
            return (best.Frame, best.Spots);
        }
        finally
        {
            Boot.Shutdown(world);
        }
    }

    private static bool FirstCleared(Corona corona)
    {
        var segment = corona.MovingPart.GetChild(0);
        var first = segment.ChildCount > 0 ? segment.GetChild(0) : null;
        return GameObject.IsNone(first) || first!.GetComponent<Rush>() is { Exploded: true };
    }

    /// <summary>The middle third of every colour sprite of every target still on the path, on the 720 × 1280 frame.</summary>
    private static List<(int X, int Y)> Spots(World world, Corona corona)
    {
        var view = CameraProjection.Of(world.Scene.MainCamera!, 720, 1280);
        var spots = new List<(int, int)>();
        var moving = corona.MovingPart;
        for (int s = 0; s < moving.ChildCount; s++)
        {
            var seg = moving.GetChild(s);
            for (int t = 0; t < seg.ChildCount; t++)
            {
                var target = seg.GetChild(t);
                if (target.Tag is not ("C" or "V") || target.IsRemovalPending || target.GetComponent<Rush>() is { Exploded: true })
                {
                    continue;
                }

                foreach (var sr in Sprites(target))
                {
                    var m = sr.GameObject.LocalToWorld;
                    if (!view.Project(m.Translation, out var at, out _, out float ppu))
                    {
                        continue;
                    }

                    float r = sr.Size.X * Placement.Scale2(m).X * ppu / 6f;
                    for (int dy = -(int)r; dy <= r; dy++)
                    {
                        for (int dx = -(int)r; dx <= r; dx++)
                        {
                            int x = (int)at.X + dx;
                            int y = (int)at.Y + dy;
                            if ((dx * dx) + (dy * dy) <= r * r && x >= 0 && x < 720 && y >= 0 && y < 1280)
                            {
                                spots.Add((x, y));
                            }
                        }
                    }
                }
            }
        }

        return spots;
    }

    private static IEnumerable<SpriteRenderer> Sprites(GameObject o)
    {
        if (!o.ActiveSelf)
        {
            yield break;
        }

        if (o.GetComponent<SpriteRenderer>() is { Enabled: true, Sprite: not null } sr && sr.Color.A > 0.99f)
        {
            yield return sr;
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            foreach (var c in Sprites(o.GetChild(i)))
            {
                yield return c;
            }
        }
    }
}
