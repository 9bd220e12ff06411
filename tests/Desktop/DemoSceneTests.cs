/*
 * Loads the demo scene into a headless world, runs it for 400 frames and then checks what it
 * contains. Each frame notes whether the burst is playing; after the last one, Collect walks the
 * object tree from every root and gathers component type names and image fill methods into two
 * sets.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Scenes;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Desktop;

[Collection("Game")]
public class DemoSceneTests
{
    [Fact]
    public void The_demo_holds_every_kind_the_renderer_draws_and_keeps_its_burst_going()
    {
        Game.ResetForTests();
        var world = TestWorld.Create();
        world.Scenes.SetBuild(new[] { DemoScene.Definition() });
        world.Scenes.LoadImmediately(DemoScene.Name);
        var host = new HeadlessHost(world);
        var kinds = new HashSet<string>();
        var fills = new HashSet<FillMethod>();
        var burstSeen = 0;
        for (int f = 0; f < 400; f++)
        {
            host.Frame();
            var burst = world.Scene.Find("Burst")!.GetComponent<ParticleSystem>()!;
            burstSeen += burst.IsPlaying ? 1 : 0;
        }

        for (int i = 0; i < world.Scene.RootCount; i++)
        {
            Collect(world.Scene.GetRoot(i), kinds, fills);
        }

        // The first set must be contained in the second, so further component kinds in the scene
        // do no harm.
        Assert.Superset(new HashSet<string> { "SpriteRenderer", "ParticleSystem", "Text", "CurvedText", "Image", "Slider", "Button", "Camera" }, kinds);
        Assert.Equal(3, fills.Count);
        // At most 399 of 400 means at least one frame without the burst.
        Assert.InRange(burstSeen, 200, 399); // it stops between plays and is played again
        Assert.NotNull(world.Scene.MainCamera);
        var colours = world.Scene.Find("Target 4")!;
        Assert.Equal(4, colours.ChildCount);
    }

    /// <summary>
    /// Adds to the caller's sets, going down through all children. The name is that of the runtime
    /// type, so a subclass is noted under its own name and not its base's.
    /// </summary>
    private static void Collect(GameObject o, HashSet<string> kinds, HashSet<FillMethod> fills)
    {
        for (int c = 0; c < o.ComponentCount; c++)
        {
            var comp = o.GetComponentAt(c);
            kinds.Add(comp.GetType().Name);
            if (comp is Image img)
            {
                fills.Add(img.FillMethod);
            }
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            Collect(o.GetChild(i), kinds, fills);
        }
    }
}
