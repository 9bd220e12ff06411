/*
 * Runs the shipped level files through the real content installation and scene loading, one test
 * case per JSON file. Each case loads the level by its file name, plays a single frame and then
 * checks that the run set-up finished without a logged complaint and that the player has not yet
 * reached the first target. The cases are found by listing the directory, so a level added there
 * is tested without a change here.
 */
using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Testing;
using QuadShot.Tests.Engine;
using QuadShot.Tests.Levels;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Setup;


[Collection("Game")]
public class LevelSetupTests
{
    public LevelSetupTests() => Game.ResetForTests();

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(LevelFiles.ShippedDirectory, "*.json"))
        {
            data.Add(Path.GetFileNameWithoutExtension(f));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_shipped_level_is_set_up_in_its_scene_start_and_waits_for_the_gate(string name)
    {
        var world = TestWorld.Create();
        GameContent.Install(world, new GameContentOptions(LevelFiles.ShippedDirectory));
        // The scene needs a settings panel template; a bare one with just the button component is
        // registered only where the content installation has not supplied it.
        if (!world.Templates.Contains(HudTemplates.SettingsPath))
        {
            world.Templates.Register(HudTemplates.SettingsPath, () =>
            {
                var panel = new GameObject("Settings");
                panel.AddComponent<SettingsButton>();
                return panel;
            });
        }

        // Game.emh picks which of these entries counts, so setting the three of them makes the
        // level number 1 for each difficulty.
        Game.level[0] = Game.level[1] = Game.level[2] = 1;
        world.Scenes.LoadImmediately(name);
        new HeadlessHost(world).Frame();

        var log = (MemoryLog)world.Devices.Log;
        var home = world.Scene.FindComponent<Home>()!;
        var corona = home.corona.GetComponent<Corona>()!;
        Assert.False(log.Contains("run set-up stopped"));
        Assert.False(log.Contains("level layout"));
        Assert.True(corona.Go2);
        Assert.True(home.corona.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Equal(corona.v2all.Count, corona.vCount);
        // The layout makes Part segments for each group name and keeps one gap entry per segment.
        Assert.Equal(home.Name.Length * home.Part, corona.Space.Length);
        Assert.Equal(corona.n1, corona.TapToStart!.GetComponent<TapToStart>()!.Tag);
        // Sorting the announced slots again must change nothing, which shows that n1 is already in
        // ascending order.
        Assert.Equal(Corona.Ascending(corona.n1), corona.n1);

        // Nothing touches the player before the run starts: the first target still waits on the path.
        var first = corona.MovingPart.GetChild(0).GetChild(0);
        Assert.Equal("C", first.Tag);
        Assert.True(Vector3.Distance(first.Position, home.corona.Position) > corona.Radius + LevelGeometry.PlayerHeight);
    }
}
