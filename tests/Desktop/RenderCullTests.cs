using System.Numerics;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Testing;
using QuadShot.Tests.Levels;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Desktop;

/// <summary>
/// The world pass passes over the parts of the path that cannot be on the picture; what it draws must be exactly
/// what the walk of every object draws, frame after frame of a played level (targets shot, rushing, exploding),
/// through the level's camera and through cameras placed and turned about the path with a short far plane, so that
/// parts stand across every edge of the view.
/// </summary>
[Collection("Game")]
public class RenderCullTests
{
    private static readonly Atlas Atlas = Atlas.WithoutTexture(AtlasLayout.Paint());

    [Theory]
    [InlineData("E14")]
    [InlineData("H10")]
    public void Culling_never_drops_a_sprite_that_is_on_the_picture(string scene)
    {
        Game.ResetForTests();
        var world = TestWorld.Create();
        GameContent.Install(world, new GameContentOptions(LevelFiles.ShippedDirectory));
        GameContent.StartAt(world, scene);
        var host = new HeadlessHost(world) { InputScript = (input, _) => Bot.Describe(world, input) };
        var painter = new Painter(Atlas);
        var culled = new WorldPass(painter, new SpriteLookup(Atlas, world.Devices.Log));
        var full = new WorldPass(painter, new SpriteLookup(Atlas, world.Devices.Log)) { Culls = false };
        var canvases = new List<GameObject>();
        var random = new Random(7);
        var eye = new GameObject("probe eye");
        var probe = eye.AddComponent(new Camera { FieldOfView = 35f, Far = 12f });
        int skipped = 0, compared = 0;
        for (int f = 0; f < 2400 && !world.QuitRequested; f++)
        {
            host.Frame();
            if (f % 4 != 0)
            {
                continue;
            }

            var main = world.Scene.MainCamera!;
            eye.LocalPosition = main.GameObject.Position + new Vector3(Spread(random, 3f), Spread(random, 2f), Spread(random, 12f));
            eye.LocalRotation = main.GameObject.Rotation * Quaternion.CreateFromYawPitchRoll(Spread(random, 0.6f), Spread(random, 0.5f), Spread(random, 0.3f));
            foreach (var camera in new[] { main, probe })
            {
                canvases.Clear();
                culled.Collect(world.Scene, camera, 720, 1280, canvases);
                int culledCanvases = canvases.Count;
                canvases.Clear();
                full.Collect(world.Scene, camera, 720, 1280, canvases);
                Assert.Equal(canvases.Count, culledCanvases);
                Assert.True(full.LastCount == culled.LastCount, $"frame {f}, {camera.GameObject.Name}: {full.LastCount} quads in the full walk, {culled.LastCount} culled");
                for (int i = 0; i < full.LastCount; i++)
                {
                    Assert.Equal(full.ItemAt(i), culled.ItemAt(i));
                }

                skipped += full.Visited - culled.Visited;
                compared += full.LastCount;
            }
        }

        Assert.True(compared > 10_000, $"only {compared} quads compared");
        Assert.True(skipped > 0, "nothing was culled: the test compared two full walks");
    }

    private static float Spread(Random random, float half) => (float)((random.NextDouble() * 2.0) - 1.0) * half;
}
