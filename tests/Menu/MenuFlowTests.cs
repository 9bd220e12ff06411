/*
 * Runs the installed game content headless from the menu scene, through the loading of E1, to the
 * moment the tutorial overlay closes and the run begins. The host's input script reads the finger
 * list in each frame, so a point added to the list is a touch from the next frame on.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Tests.Levels;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Menu;


/// <summary>The shipped game from the menu with its tutorial flag set (--tutorial): E1 brings the overlay, which starts the run.</summary>
[Collection("Game")]
public class MenuFlowTests
{
    [Fact]
    public void With_the_menus_tutorial_flag_E1_comes_with_the_panel_and_the_tutorial_and_one_finger_on_slot_3_starts_it()
    {
        Game.ResetForTests();
        var world = TestWorld.Create();
        // Marks the practice as done before the menu starts; otherwise its card would come up and
        // hold the loading bar, and E1 would not be reached in the frames run below.
        world.Devices.Store.SetInt(PracticeCard.DoneKey, 1);
        GameContent.Install(world, new GameContentOptions(LevelFiles.ShippedDirectory, Tutorial: true));
        GameContent.StartAt(world, MenuContent.MenuSceneName);
        var fingers = new List<System.Numerics.Vector2>();
        var host = new HeadlessHost(world)
        {
            InputScript = (input, _) =>
            {
                for (int i = 0; i < fingers.Count; i++)
                {
                    input.HoldFinger(i + 1, fingers[i]);
                }
            },
        };

        host.Run((int)(MenuSceneBuilder.LoadingTime * 60f) + 2);
        Game.AnalyticsReadiness?.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.Equal("E1", world.Scenes.ActiveName);
        host.Run(1);
        var overlay = world.Scene.FindComponent<hand>();
        Assert.NotNull(overlay);
        Assert.NotNull(world.Scene.FindComponent<SettingsButton>());
        Assert.False(Game.StartGame);

        // The level runs at 1.2 times real time: the first step comes after about 2.1 s.
        host.Run(150);
        Assert.Equal(1, overlay!.ok);
        fingers.Add(Quadrants.Centre(3, 720, 1280));
        // Half a second covers several volleys, which is needed because a finger does not count in
        // the frame where it begins.
        host.Run(30);

        Assert.False(overlay.Exists);
        Assert.True(Game.StartGame);
        Assert.True(Game.Hand);
    }
}
