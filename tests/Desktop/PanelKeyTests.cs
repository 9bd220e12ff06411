using QuadShot.Desktop;
using QuadShot.Game;
using QuadShot.Tests.Menu;

namespace QuadShot.Tests.Desktop;

[Collection("Game")]
public class PanelKeyTests
{
    [Fact]
    public void Start_opens_the_panel_Esc_closes_it_and_neither_quits_a_level()
    {
        var f = new MenuFixture();
        var canvas = f.LoadCanvasScene();
        var scene = f.World.Scene;
        var panel = scene.Instantiate(f.World.Templates.Load("Perfab/SettingsButton"), canvas).GetComponent<SettingsButton>()!;
        var gate = scene.CreateObject("gate", canvas).AddComponent<TapToStart>();
        gate.Enabled = false;
        panel.TaptoStart = gate.GameObject;
        f.Frames(1);

        Assert.False(PanelKeys.Escape(f.World));
        Assert.False(panel.Open);

        PanelKeys.Start(f.World);
        Assert.True(panel.Open);
        f.Frames(30);

        Assert.False(PanelKeys.Escape(f.World));
        Assert.False(panel.Open);
    }

    [Fact]
    public void Esc_on_the_menu_quits()
    {
        var f = new MenuFixture();
        f.World.Scenes.LoadImmediately(MenuContent.MenuSceneName);
        Assert.True(PanelKeys.Escape(f.World));
        f.Frames(1);
    }
}
