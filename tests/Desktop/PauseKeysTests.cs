using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Input;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Desktop;


/// <summary>The key card from a level's pause card, worked by the pad alone; a new key shows on the level's HUD at once.</summary>
[Collection("Game")]
public sealed class PauseKeysTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly World _world;
    private readonly HeadlessHost _host;

    public PauseKeysTests()
    {
        Game.ResetForTests();
        _world = Boot.CreateWorld(
            new GameOptions { Headless = true, DataDir = _dir.File("data"), Scene = "E1" },
            new DesktopDeviceParts { Url = SafeUrlOpener.Headless });
        _host = new HeadlessHost(_world);
        _host.Run(10);
    }

    public void Dispose()
    {
        Boot.Shutdown(_world);
        _dir.Dispose();
    }

    [Fact]
    public void The_pause_card_opens_the_key_card_and_b_comes_back_to_the_pause_card()
    {
        Assert.True(PauseCard.Pause(_world));
        _host.Run(1);
        var focus = new PadFocus();
        focus.Apply(_world, PadCommand.Down);
        var names = focus.Stops(_world).Select(e => e.GameObject.Name).ToArray();
        Assert.Equal(new[] { PauseCard.ResumeControl, PauseCard.KeysControl, PauseCard.PracticeControl, PauseCard.QuitControl }, names);

        focus.Apply(_world, PadCommand.Down);
        Assert.Equal(PauseCard.KeysControl, focus.Focused!.GameObject.Name);
        focus.Apply(_world, PadCommand.Press);
        _host.Run(1);
        Assert.True(KeyBindingCard.For(_world).Visible);
        Assert.Equal("Row2", focus.Focused!.GameObject.Name);

        focus.Apply(_world, PadCommand.Back);
        _host.Run(1);
        Assert.False(KeyBindingCard.For(_world).Visible);
        Assert.True(PauseCard.For(_world).Open);
        Assert.Equal(PauseCard.ResumeControl, focus.Focused!.GameObject.Name);
    }

    [Fact]
    public void A_key_bound_in_a_level_shows_on_its_slot_button_and_tutorial_at_once()
    {
        // At the gate, with the tutorial over the level, the settings button is the pad's one stop.
        Assert.Equal("SettingsButton", Assert.Single(new PadFocus().Stops(_world)).GameObject.Name);

        var settings = _world.Devices.Settings;
        var rebinder = new KeyRebinder(_world, KeyBindings.FromSettings(settings, null), PadBindings.FromSettings(settings, null));
        Assert.True(rebinder.BindKey(3, "I").Bound);

        var corona = _world.Scene.FindComponent<Corona>()!;
        Assert.Equal("I", corona.TxM[3].GetChild(17).GetComponent<Text>()!.Value);
        if (corona.Hands != null)
        {
            Assert.Equal("Hold I", corona.Hands.FindChild("Keys")!.GetChild(1).GetComponent<Text>()!.Value);
        }

        Assert.Contains("\"keySlot3\": \"I,Kp9\"", File.ReadAllText(Path.Combine(_dir.File("data"), "settings.json")), StringComparison.Ordinal);
    }
}
