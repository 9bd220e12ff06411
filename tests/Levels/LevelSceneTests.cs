/*
 * Installs the game's content into a test world and checks the scenes built from the level files:
 * their order, the objects a level holds when loaded, and the fallbacks for broken or missing
 * files. Game keeps static state, so the tests reset it before they build a world, and both
 * classes belong to the "Game" collection, which stops them running in parallel. Loading a scene
 * only builds its objects; tests that need the set-up or a scene change also run one frame through
 * the headless host.
 */
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Levels;

[Collection("Game")]
public class LevelSceneTests
{
    [Fact]
    public void The_build_holds_menu_then_every_level_in_order_then_demo_and_credits_so_the_last_level_is_reachable()
    {
        Game.ResetForTests();
        var world = TestWorld.Create();
        GameContent.Install(world, new GameContentOptions(LevelFiles.ShippedDirectory));
        var scenes = world.Scenes;
        int per = LevelFiles.PerDifficulty;
        // Pins the number itself, since the count is read from the shipped folder and the checks
        // below would follow it to another value.
        Assert.Equal(40, per);
        // The three extra scenes are the menu, Demo and Credits: 3 * 40 + 3 = 123.
        Assert.Equal((3 * per) + 3, scenes.Count);
        Assert.Equal(MenuContent.MenuSceneName, scenes.NameAt(0));
        for (int d = 0; d < 3; d++)
        {
            for (int n = 1; n <= per; n++)
            {
                // The menu takes index 0, so level n of difficulty d sits at d * per + n: M7 is at
                // 40 + 7 = 47.
                Assert.Equal("EMH"[d] + n.ToString(System.Globalization.CultureInfo.InvariantCulture), scenes.NameAt((d * per) + n));
            }
        }

        Assert.Equal("Demo", scenes.NameAt((3 * per) + 1));
        Assert.Equal("Credits", scenes.NameAt((3 * per) + 2));

        // LevelUp loads level L only while L < count / 3, and "H1" from then on: the last level is loaded, the
        // one after it is where the fallback begins.
        Assert.Equal(per + 1, scenes.Count / 3);
    }

    /// <summary>
    /// Looks at the scene straight after loading, with no frame run, so the moving part still holds
    /// the 20 templates and not yet the segments of the path.
    /// </summary>
    [Fact]
    public void A_level_scene_holds_camera_canvas_player_and_twenty_templates_with_home_first()
    {
        Game.ResetForTests();
        var world = TestWorld.Create();
        GameContent.Install(world, new GameContentOptions(LevelFiles.ShippedDirectory));
        world.Scenes.LoadImmediately("M3");
        var scene = world.Scene;
        var expected = LevelParser.ReadFile(Path.Combine(LevelFiles.ShippedDirectory, "M3.json")).Level!;

        Assert.NotNull(scene.GetRoot(0).GetComponent<Home>());
        Assert.NotNull(scene.MainCamera);
        Assert.NotNull(scene.FindComponent<Canvas>());
        var home = scene.FindComponent<Home>()!;
        var corona = home.corona.GetComponent<Corona>()!;
        // Home and Corona must refer to the same moving part, or one would lay out a path that the
        // other does not use.
        Assert.Same(home.Moving, corona.MovingPart);
        Assert.Same(home.corona.Parent, home.Moving.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, home.corona.LocalPosition);
        Assert.Equal(4, corona.Sprites.Length);
        Assert.NotNull(corona.Canvas.GetComponent<Canvas>());
        Assert.Equal(Layers.Player, home.corona.Layer);
        Assert.NotNull(home.corona.GetComponent<CapsuleCollider>());
        Assert.Equal(expected.Part, home.Part);
        Assert.Equal(expected.Speed, home.Speed);
        Assert.Equal(expected.Name, home.Name);
        Assert.Equal(expected.Space, home.Space);

        Assert.Equal(20, home.Moving.ChildCount);
        // One target away from the first template and the first position, so a mix-up of the two
        // indices would show.
        var target = home.Moving.GetChild(7).GetChild(1);
        Assert.Equal(expected.Segments[7][1], target.LocalPosition);
        Assert.Equal(Layers.Target, target.Layer);
        Assert.NotNull(target.GetComponent<SphereCollider>());
        Assert.False(target.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(3, target.ChildCount);
        for (int h = 0; h < 3; h++)
        {
            Assert.False(target.GetChild(h).ActiveSelf);
            // The three holders have 2, 3 and 4 children, and all start inactive; the target's own
            // sprite is off as well.
            Assert.Equal(h + 2, target.GetChild(h).ChildCount);
            Assert.NotNull(target.GetChild(h).GetChild(0).GetComponent<SpriteRenderer>());
        }
    }

    [Fact]
    public void A_rejected_level_logs_its_problems_and_plays_the_nearest_valid_level_of_its_difficulty()
    {
        Game.ResetForTests();
        string dir = LevelFiles.CopyShipped();
        try
        {
            // The text breaks off before its closing brace, so the problem logged is the malformed
            // JSON and not the negative speed.
            File.WriteAllText(Path.Combine(dir, "E5.json"), "{\"Part\": 2, \"Speed\": -1");
            var world = TestWorld.Create();
            GameContent.Install(world, new GameContentOptions(dir));
            Assert.Equal((3 * LevelFiles.PerDifficulty) + 3, world.Scenes.Count);
            world.Scenes.LoadImmediately("E5");

            var log = (MemoryLog)world.Devices.Log;
            Assert.Contains(log.Lines, l => l.Text.StartsWith("LEVEL: E5.json: file: not well-formed JSON", StringComparison.Ordinal));
            // E4 and E6 are equally near to E5; the lower one is expected.
            Assert.True(log.Contains("LEVEL: E5 is not played as designed; playing E4 instead"));
            // The scene keeps the name E5 while its data come from E4, so the number of scenes and
            // their order stay as they were.
            Assert.Equal("E5", world.Scene.Name);
            var e4 = LevelParser.ReadFile(Path.Combine(dir, "E4.json")).Level!;
            var home = world.Scene.FindComponent<Home>()!;
            Assert.Equal(e4.Name, home.Name);
            Assert.Equal(e4.Speed, home.Speed);
            Assert.Equal(20, home.Moving.ChildCount);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_credits_card_thanks_the_player_and_its_button_goes_on_to_the_level_reached()
    {
        Game.ResetForTests();
        var world = TestWorld.Create();
        GameContent.Install(world, new GameContentOptions(LevelFiles.ShippedDirectory));
        // Difficulty 1 is M, and its entry in level is the number the button goes to, hence M7
        // below.
        Game.emh = 1;
        Game.level[1] = 7;
        world.Scenes.LoadImmediately("Credits");
        Assert.NotNull(world.Scene.MainCamera);
        Assert.Contains("Thank you", world.Scene.FindComponent<Text>()!.Value, StringComparison.Ordinal);
        world.Scene.FindComponent<Button>()!.OnClick!();
        // The scene's name is read only after a frame, which gives the load requested by the
        // button its chance to take place.
        new HeadlessHost(world).Run(1);
        Assert.Equal("M7", world.Scene.Name);
    }

    [Fact]
    public void A_difficulty_without_any_valid_file_plays_the_built_in_level()
    {
        Game.ResetForTests();
        string dir = Path.Combine(Path.GetTempPath(), "quadshot-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var world = TestWorld.Create();
            GameContent.Install(world, new GameContentOptions(dir));
            // An empty folder still builds the least number of levels a difficulty holds.
            Assert.Equal((3 * LevelLimits.LevelsPerDifficulty) + 3, world.Scenes.Count);
            world.Scenes.LoadImmediately("H20");
            var log = (MemoryLog)world.Devices.Log;
            Assert.True(log.Contains("LEVEL: H20.json: file: missing"));
            Assert.True(log.Contains("playing the built-in level instead"));
            var home = world.Scene.FindComponent<Home>()!;
            // The built-in level has to reach 20 segments too, the smallest product the round-trip
            // test generates.
            Assert.True(home.Name.Length * home.Part >= 20);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>
/// Runs one shipped level of each difficulty through its first frame and compares the resulting
/// path with figures worked out from the level file.
/// </summary>
[Collection("Game")]
public class ShippedLevelRunTests
{
    [Theory]
    [InlineData("E1")]
    [InlineData("M10")]
    [InlineData("H20")]
    public void A_shipped_level_loaded_headless_is_fully_set_up_for_its_run(string sceneName)
    {
        Game.ResetForTests();
        var world = TestWorld.Create();
        GameContent.Install(world, new GameContentOptions(LevelFiles.ShippedDirectory));

        // The menu's templates may not be installed yet; a bare panel is all the set-up needs.
        if (!world.Templates.Contains(HudTemplates.SettingsPath))
        {
            var panel = new GameObject("Settings");
            panel.AddComponent<SettingsButton>();
            world.Templates.Register(HudTemplates.SettingsPath, panel);
        }

        world.Scenes.LoadImmediately(sceneName);
        var level = LevelParser.ReadFile(Path.Combine(LevelFiles.ShippedDirectory, sceneName + ".json")).Level!;
        var corona = world.Scene.FindComponent<Corona>()!;
        // The first frame does the set-up, so everything below must be read after it.
        new HeadlessHost(world).Run(1);

        Assert.True(corona.Go2);
        int targets = 0;
        int segments = level.Name.Count * level.Part;
        for (int s = 0; s < segments; s++)
        {
            // Goes by segment of the path, not by template, because a path can be longer than the
            // 20 templates and use them again.
            targets += level.TargetsOfSegment(s);
        }

        // One start point, one point a target and 6 tail points. Targets removed for a gap keep
        // their points, so 60 targets make 67 whatever the gaps are.
        Assert.Equal(1 + targets + 6, corona.vCount);
        Assert.Equal(corona.vCount, corona.v2all.Count);
        // After the frame the children are the segments of the path, no longer the 20 templates.
        Assert.Equal(segments, corona.MovingPart.ChildCount);
        var first = corona.MovingPart.GetChild(0).GetChild(0);
        Assert.Equal(first.Name, corona.n1);
        // The name of the first target has to reach both the player and the start prompt; a
        // difference would mean they were set up from different targets.
        Assert.Equal(first.Name, corona.TapToStart!.GetComponent<TapToStart>()!.Tag);
        Assert.True(corona.GetComponent<CapsuleCollider>()!.Enabled);
        // Catches an error that was logged during the frame without stopping it.
        Assert.DoesNotContain(((MemoryLog)world.Devices.Log).Lines, l => l.Level == "error");
    }
}
