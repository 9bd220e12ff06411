/*
 * Checks what opens the start gate: fingers held on the first target's slot set, or a click in the
 * quadrant of that set's first digit. Opening sets the static Game.StartGame and removes the gate,
 * and Corona starts the run from that flag. A touch near the settings panel, or the panel being
 * open (TapOpen), keeps the gate shut even when the right fingers are down. The Gate helper steps
 * one frame first, because the gate must have started before a test sends input.
 */
using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Tests.Run;


[Collection("Game")]
public class GateTests
{
    private static Vector2 C(int slot) => Quadrants.Centre(slot, 720, 1280);

    private static RunFixture Gate(string first)
    {
        var f = new RunFixture(first);
        f.Frames(1); // the gate starts: its middle lines and the touch switch
        return f;
    }

    /// <summary>
    /// The order in which fingers land does not matter, but a missing digit does: fingers 0 and 1
    /// leave a gate of 013 shut.
    /// </summary>
    [Theory]
    [InlineData("13", new[] { 1, 3 }, true)]
    [InlineData("13", new[] { 3, 1 }, true)]
    [InlineData("13", new[] { 1 }, false)]
    [InlineData("2", new[] { 2, 2 }, true)] // two fingers in one quadrant give that one digit
    [InlineData("0123", new[] { 1, 1, 1, 1 }, true)] // any four-finger hold
    [InlineData("013", new[] { 0, 1, 3 }, true)]
    [InlineData("013", new[] { 0, 1 }, false)]
    public void Held_fingers_open_the_gate_only_on_the_first_targets_slot_set(string first, int[] slots, bool opens)
    {
        var f = Gate(first);
        f.Script = input =>
        {
            for (int i = 0; i < slots.Length; i++)
            {
                // The offset of one pixel per finger keeps touches in the same quadrant apart.
                input.HoldFinger(i, C(slots[i]) + new Vector2(i, 0));
            }
        };
        f.Frames(3);
        Assert.Equal(opens, Game.StartGame);
        Assert.Equal(opens, !f.Gate.Exists);
        if (opens)
        {
            Assert.Equal(new[] { "20" }, f.Vibration.Requests);
            foreach (char ch in first)
            {
                int d = ch - '0';
                Assert.Equal("P", f.Buttons[d].Tag);
                Assert.True(f.Buttons[d].GetComponent<Animation>()!.IsPlayingClip("TxM" + d));
            }

            Assert.All(Enumerable.Range(0, 4), k => Assert.False(f.Buttons[k].GetChild(19).GetChild(0).ActiveSelf));

            // The run starts in the frame after the one that sees the start flag.
            f.Frames(1);
            Assert.True(f.Corona.Go3);
        }
    }

    [Fact]
    public void A_touch_in_the_dead_zone_keeps_the_gate_shut_wherever_it_is_in_the_list()
    {
        var f = Gate("13");
        f.Script = input =>
        {
            input.HoldFinger(0, C(1));
            input.HoldFinger(1, C(3));
            input.HoldFinger(2, f.Gate.v2 + new Vector2(10, 0)); // near the settings panel
        };
        f.Frames(5);
        Assert.False(Game.StartGame);

        // Touches listed before it have already updated the player's slots.
        Assert.Equal(1, f.Corona.iGunHome[0]);
        // Slots are filled in touch order, index 0 from the finger on 1 and index 1 from the
        // finger on 3, before the third touch stops the opening.
        Assert.Equal(3, f.Corona.iGunHome[1]);

        f.Script = input =>
        {
            input.HoldFinger(0, C(1));
            input.HoldFinger(1, C(3));
        };
        f.Frames(3);
        Assert.True(Game.StartGame);
    }

    [Fact]
    public void A_click_in_quadrant_1_opens_a_gate_of_13_and_presses_button_1_only()
    {
        var f = Gate("13");
        f.Script = input => input.SetPointer(C(1), true);
        f.Frames(1);
        Assert.True(Game.StartGame);
        Assert.True(f.Buttons[1].GetComponent<Animation>()!.IsPlayingClip("TxM1"));
        Assert.Equal("P", f.Buttons[1].Tag);
        // Digit 3 was not clicked, so its button stays released although 3 belongs to the set.
        Assert.False(f.Buttons[3].GetComponent<Animation>()!.IsPlayingClip("TxM3"));
        Assert.Equal("S", f.Buttons[3].Tag);
    }

    [Theory]
    [InlineData(3)] // a later digit of the set
    [InlineData(-1)] // the dead zone
    public void Other_clicks_leave_the_gate_shut(int slot)
    {
        var f = Gate("13");
        // A slot of -1 selects v2, a point inside the zone where touches and clicks do not open
        // the gate.
        var p = slot < 0 ? f.Gate.v2 : C(slot);
        f.Script = input => input.SetPointer(p, true);
        f.Frames(3); // held, not pressed again
        Assert.False(Game.StartGame);
    }

    [Fact]
    public void With_the_settings_panel_open_held_buttons_fire_but_nothing_opens_the_gate()
    {
        var f = Gate("1");
        f.Gate.TapOpen = true;
        // Int ties this control to slot 1, and ToGun and ToExetGun below switch its firing on and
        // off.
        var tap = f.Buttons[1].AddComponent(new TapGun { TaptoStart = f.Gate.GameObject, Int = 1 });
        tap.ToGun();
        f.Hold(1);
        f.Frames(60); // 1 s of game time at time scale 1
        Assert.False(Game.StartGame);
        var home = f.Corona.GunHome[1];
        // One second of holding gives 6 or 7 shots, depending on where the first one falls.
        Assert.InRange(home.GetComponent<AudioSource>()!.PlayCount, 6, 7);
        Assert.Equal("shot", home.GetChild(home.ChildCount - 1).Name); // the gate's shots keep the template's name

        tap.ToExetGun();
        int plays = home.GetComponent<AudioSource>()!.PlayCount;
        f.Frames(30);
        Assert.Equal(plays, home.GetComponent<AudioSource>()!.PlayCount);

        // Once the gate has gone, the slot control changes nothing.
        f.Gate.TapOpen = false;
        f.Frames(2);
        // The finger on 1 is still held, so closing the panel is enough to open the gate.
        Assert.True(Game.StartGame);
        f.Frames(1);
        tap.ToGun();
        Assert.False(f.Gate.Exists);
    }

    [Theory]
    [InlineData(0, "Button2")]
    [InlineData(1, "TxM2")]
    [InlineData(2, "Ex2")]
    [InlineData(5, null)]
    public void Button_events_play_the_clip_chosen_by_their_argument(int i, string? clip)
    {
        var f = Gate("1");
        f.Gate.Button2(i);
        var anim = f.Buttons[2].GetComponent<Animation>()!;
        // Arguments 0, 1 and 2 select a clip; 5 matches none, so no clip becomes current.
        Assert.Equal(clip, anim.CurrentClipName);
    }
}
