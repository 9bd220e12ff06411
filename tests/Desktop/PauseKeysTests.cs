/*
 * Plays the pause card and the cards opened from it in a headless world, and checks that a rebound
 * key reaches the HUD, the gate's hints and settings.json. The constructor boots level E1 and runs
 * ten frames, so a test starts in a loaded level at its gate. Tests act on the shared world
 * through the pad focus, a button's click handler or a KeyRebinder, then run the shared host for a
 * frame or two where the cards or hints have to catch up. Dispose shuts the world down before its
 * folder goes.
 */
using QuadShot.Desktop.Window;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Input;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Hud;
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
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a key saved to settings.json
    /// by one case is not there for the next.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly World _world;
    private readonly HeadlessHost _host;

    public PauseKeysTests()
    {
        // Game keeps static state such as StartGame, so it is reset before the world is made; the
        // "Game" collection keeps the classes that share it from running side by side.
        Game.ResetForTests();
        _world = Boot.CreateWorld(
            new GameOptions { Headless = true, DataDir = _dir.File("data"), Scene = "E1" },
            new DesktopDeviceParts { Url = SafeUrlOpener.Headless });
        _host = new HeadlessHost(_world);
        _host.Run(10);
    }

    public void Dispose()
    {
        // The world goes first, because its data directory lies inside the temporary folder.
        Boot.Shutdown(_world);
        _dir.Dispose();
    }

    [Fact]
    public void The_pause_card_opens_the_key_card_and_b_comes_back_to_the_pause_card()
    {
        Assert.True(PauseCard.Pause(_world));
        _host.Run(1);
        var focus = new PadFocus();
        // The first Down only lands the focus on the top stop, Resume; it takes the second Down to
        // reach the keys control, the next in the list.
        focus.Apply(_world, PadCommand.Down);
        var names = focus.Stops(_world).Select(e => e.GameObject.Name).ToArray();
        Assert.Equal(new[] { PauseCard.ResumeControl, PauseCard.KeysControl, PauseCard.PracticeControl, PauseCard.QuitControl }, names);

        focus.Apply(_world, PadCommand.Down);
        Assert.Equal(PauseCard.KeysControl, focus.Focused!.GameObject.Name);
        focus.Apply(_world, PadCommand.Press);
        _host.Run(1);
        Assert.True(KeyBindingCard.For(_world).Visible);
        // The same PadFocus now stands on a control of the key card, with no further move: the
        // focus follows the card on top.
        Assert.Equal("Row2", focus.Focused!.GameObject.Name);

        focus.Apply(_world, PadCommand.Back);
        _host.Run(1);
        Assert.False(KeyBindingCard.For(_world).Visible);
        Assert.True(PauseCard.For(_world).Open);
        // Back takes away the upper card alone, and the focus lands on Resume, not on the keys
        // control that opened the card.
        Assert.Equal(PauseCard.ResumeControl, focus.Focused!.GameObject.Name);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("practice")]
    public void P_under_a_card_opened_from_the_pause_card_leaves_both_up_and_closing_the_card_comes_back_to_pause(string which)
    {
        Assert.True(PauseCard.Pause(_world));
        _host.Run(1);
        string control = which == "keys" ? PauseCard.KeysControl : PauseCard.PracticeControl;
        // Calls the button's handler directly, so this test depends on neither the pad's focus nor
        // a pointer position.
        PauseCard.For(_world).Root!.FindChild(control)!.GetComponent<Button>()!.OnClick!();
        _host.Run(1);
        // A local function, so each call looks at the world again and the same question serves
        // before and after the steps below.
        bool CardUp() => which == "keys" ? KeyBindingCard.For(_world).Visible : PracticeCard.Shown(_world) != null;
        Assert.True(CardUp());

        PanelKeys.Pause(_world);
        _host.Run(1);
        Assert.True(CardUp());
        Assert.True(PauseCard.For(_world).Open);

        // CloseTop takes one card per call. HoldReason must still be set afterwards, or the level
        // would be running on beneath the open pause card.
        Assert.True(OverlayCards.CloseTop(_world));
        _host.Run(1);
        Assert.False(CardUp());
        Assert.True(PauseCard.For(_world).Open);
        Assert.NotNull(_world.HoldReason);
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
        // The label is found by position, child 17 of the slot's button; a child put in before it
        // in the template moves it and breaks this lookup.
        Assert.Equal("I", corona.TxM[3].GetChild(17).GetComponent<Text>()!.Value);
        if (corona.Hands != null)
        {
            Assert.Equal("Hold I", corona.Hands.FindChild("Keys")!.GetChild(1).GetComponent<Text>()!.Value);
        }

        // BindKey replaces the slot's first key and keeps the second, so the keypad key Kp9 is
        // still saved after I.
        Assert.Contains("\"keySlot3\": \"I,Kp9\"", File.ReadAllText(Path.Combine(_dir.File("data"), "settings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_rebind_during_the_gate_and_back_leaves_every_hint_naming_the_key_bound_now()
    {
        var settings = _world.Devices.Settings;
        var rebinder = new KeyRebinder(_world, KeyBindings.FromSettings(settings, null), PadBindings.FromSettings(settings, null));
        var guide = _world.Scene.FindComponent<GateGuide>()!;
        var corona = _world.Scene.FindComponent<Corona>()!;
        int first = SlotText.MaskOf(corona.n1);
        // The mask has one bit per quadrant, and the lowest set bit is the slot to rebind: a mask
        // of 12 (binary 1100) gives slot 2. An empty mask would give 32, which is no slot.
        int slot = System.Numerics.BitOperations.TrailingZeroCount(first);
        string before = KeyLabels.Of(_world.Devices, slot);
        Assert.Equal("Hold " + KeyWords.Keys(_world.Devices, first), guide.Prompt!.Value);

        // Paused at the gate, the first target's key goes to E and back, as a player trying the key card does.
        foreach (var (key, label) in new[] { ("E", "E"), (before, before) })
        {
            Assert.True(PauseCard.Pause(_world));
            _host.Run(1);
            Assert.True(rebinder.BindKey(slot, key).Bound);
            // The hints are read after Resume and two frames of play, not while the pause card is
            // up.
            PauseCard.For(_world).Resume();
            _host.Run(2);

            Assert.Contains("Hold " + label, guide.Prompt.Value, StringComparison.Ordinal);
            Assert.Equal(label, guide.Badges[slot].GameObject.GetChild(0).GetComponent<Text>()!.Value);
            Assert.Equal(label, corona.TxM[slot].GetChild(17).GetComponent<Text>()!.Value);
            Assert.Equal(label, rebinder.Keys.LabelOf(slot));
        }

        // The gate takes the key it names: held, it opens.
        Assert.False(Game.StartGame);
        // The script holds one finger for each bit of the mask, at that quadrant's centre on a 720
        // by 1280 screen. Finger numbers 10 + k keep them apart: a mask of 5 holds fingers 10 and
        // 12.
        _host.InputScript = (input, _) =>
        {
            for (int k = 0; k < 4; k++)
            {
                if ((first & (1 << k)) != 0)
                {
                    input.HoldFinger(10 + k, Quadrants.Centre(k, 720, 1280));
                }
            }
        };
        _host.Run(5);
        Assert.True(Game.StartGame);
    }
}
