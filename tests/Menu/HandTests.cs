/*
 * Tests the tutorial overlay instantiated from the Perfab/hand template: which touches fire which
 * slot, which of them close the overlay and start the run, and which key hints it shows. The
 * nested Overlay helper puts the template on a canvas scene of a MenuFixture. A test sets fingers
 * or the pointer, runs frames, then reads shot counts, the overlay's existence and the static
 * Game.StartGame. Tests that need a certain step call handGo with the clip switched off, while one
 * lets the clip advance the steps itself.
 */
using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;

namespace QuadShot.Tests.Menu;


/// <summary>
/// The fixture resets the static Game state, so the classes that use it share one xUnit collection,
/// whose tests do not run in parallel with each other.
/// </summary>
[Collection("Game")]
public class HandTests
{
    // Steps of 0.1 s against the 0.15 s interval: a volley every second frame.
    private const float Step = 0.1f;

    private sealed class Overlay
    {
        public Overlay(bool animated = false, Dictionary<string, string>? settings = null)
        {
            F = new MenuFixture(step: Step, settings: settings);
            var canvas = F.LoadCanvasScene();
            Root = F.World.Scene.Instantiate(F.World.Templates.Load("Perfab/hand"), canvas);
            Hand = Root.GetComponent<hand>()!;
            // Set before the first frame runs; with the clip off, the step changes only when a
            // test calls handGo.
            Root.GetComponent<Animation>()!.PlayAutomatically = animated;
            for (int k = 0; k < 4; k++)
            {
                // Each gun has its own audio source, so its play count serves as the number of
                // shots from that slot.
                _sounds[k] = Hand.GunHome[k].GetComponent<AudioSource>()!;
            }
        }

        private readonly AudioSource[] _sounds = new AudioSource[4];

        public MenuFixture F { get; }

        public GameObject Root { get; }

        public hand Hand { get; }

        public int Shots(int slot) => _sounds[slot].PlayCount;

        public bool Closed => !Root.Exists;

        /// <summary>
        /// Replaces the held fingers; the fixture holds them again in each frame until the list
        /// changes. A slot given twice puts two fingers on the same point.
        /// </summary>
        public void Hold(params int[] slots)
        {
            F.Fingers.Clear();
            foreach (var s in slots)
            {
                F.Fingers.Add(Quadrants.Centre(s, 720, 1280));
            }
        }
    }

    [Fact]
    public void Before_the_first_step_touches_do_nothing_and_an_upper_right_click_skips_after_one_shot()
    {
        var o = new Overlay();
        // Slots 3 and 1 add up to 4, an answer to step two, but no step has been announced yet.
        o.Hold(3, 1);
        o.F.Frames(6);
        Assert.False(o.Closed);
        Assert.Equal(0, o.Shots(3) + o.Shots(1));

        o.F.Fingers.Clear();
        o.F.Pointer = new Vector2(600f, 1000f);
        o.F.PointerHeld = true;
        o.F.Frames(1);

        Assert.True(o.Closed);
        Assert.False(Game.StartGame);
        Assert.False(o.Hand.Setting!.ActiveSelf);
        Assert.Equal(1, o.Shots(3));
    }

    [Fact]
    public void Holding_the_mouse_fires_from_the_quadrant_of_the_press_wherever_the_pointer_goes()
    {
        var o = new Overlay();
        o.F.Pointer = new Vector2(100f, 100f);
        o.F.PointerHeld = true;
        o.F.Frames(1);
        o.F.Pointer = new Vector2(600f, 1000f);
        // With the press frame this makes six frames, and volleys fall on the first, third and
        // fifth, hence three shots.
        o.F.Frames(5);

        Assert.False(o.Closed);
        Assert.Equal(3, o.Shots(1));
        Assert.Equal(0, o.Shots(3));
    }

    /// <summary>
    /// The slot numbers must add up to 3, 4, 4 and 6 for steps one to four. The finger count
    /// matters as well: 1 + 3 + 0 is 4 but fails step two with three fingers, and 1 + 3 fails step
    /// three with two. Step one also passes with two fingers, 0 and 3. Step five is not ended by
    /// these holds.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 3 }, true)]
    [InlineData(1, new[] { 0, 3 }, true)]
    [InlineData(1, new[] { 2 }, false)]
    [InlineData(2, new[] { 1, 3 }, true)]
    [InlineData(2, new[] { 2, 2 }, true)]
    [InlineData(2, new[] { 0, 3 }, false)]
    [InlineData(2, new[] { 1, 3, 0 }, false)]
    [InlineData(3, new[] { 0, 1, 3 }, true)]
    [InlineData(3, new[] { 2, 2, 0 }, true)]
    [InlineData(3, new[] { 1, 3 }, false)]
    [InlineData(3, new[] { 0, 1, 3, 2 }, false)]
    [InlineData(4, new[] { 0, 1, 2, 3 }, true)]
    [InlineData(4, new[] { 3, 3, 0, 0 }, true)]
    [InlineData(4, new[] { 0, 1, 3 }, false)]
    [InlineData(5, new[] { 0, 1, 2, 3 }, false)]
    [InlineData(5, new[] { 3 }, false)]
    public void A_step_is_answered_by_the_sum_of_exactly_its_number_of_still_fingers(int step, int[] slots, bool starts)
    {
        var o = new Overlay();
        o.F.Frames(1);
        o.Hand.handGo(step);
        o.Hold(slots);
        o.F.Frames(6);

        Assert.Equal(starts, Game.StartGame);
        Assert.Equal(starts, o.Closed);
        if (starts)
        {
            Assert.False(o.Hand.Setting!.ActiveSelf);
        }
    }

    [Fact]
    public void A_finger_that_keeps_moving_never_answers_step_one()
    {
        var o = new Overlay();
        o.F.Frames(1);
        o.Hand.handGo(1);
        for (int i = 0; i < 10; i++)
        {
            o.F.Fingers.Clear();
            // The list index gives the finger its number, so this is one finger sliding a pixel
            // per frame. It stays in slot 3, the right answer, and only its movement keeps it from
            // counting.
            o.F.Fingers.Add(new Vector2(500f + i, 1000f));
            o.F.Frames(1);
        }

        Assert.False(Game.StartGame);
        Assert.False(o.Closed);
    }

    [Fact]
    public void Step_five_shows_slots_3_1_0_and_two_fingers_in_one_slot_fire_it_once_a_volley()
    {
        var o = new Overlay();
        o.F.Frames(1);
        o.Hand.handGo(5);
        o.Hold(2, 2);
        o.F.Frames(1); // volley; the fingers have only begun
        // Step five fires slots 0, 1 and 3 by itself in each volley; slot 2, last in the tuple,
        // needs the fingers.
        Assert.Equal((1, 1, 1, 0), (o.Shots(0), o.Shots(1), o.Shots(3), o.Shots(2)));

        o.F.Frames(1); // no volley: the fingers are not looked at
        o.F.Frames(1); // volley: both fingers are still, in slot 2
        Assert.Equal((2, 2, 2, 1), (o.Shots(0), o.Shots(1), o.Shots(3), o.Shots(2)));
        Assert.False(o.Closed);
    }

    [Fact]
    public void The_overlay_s_clip_announces_the_four_steps_and_shows_their_keys()
    {
        var o = new Overlay(animated: true);
        // Child n of the hints belongs to step n, and child 0 is shown before the first step.
        var hints = o.Root.GetChild(4);
        o.F.Frames(20); // 2 s: before the first step
        Assert.Equal(0, o.Hand.ok);
        Assert.True(hints.GetChild(0).ActiveSelf);

        o.F.Frames(10); // 3 s
        Assert.Equal(1, o.Hand.ok);
        Assert.True(hints.GetChild(1).ActiveSelf);
        Assert.False(hints.GetChild(0).ActiveSelf);
        Assert.Equal("Hold U", hints.GetChild(1).GetComponent<Text>()!.Value);

        o.F.Frames(130); // 16 s: the clip has ended on the last step
        Assert.Equal(4, o.Hand.ok);
        Assert.True(hints.GetChild(4).ActiveSelf);
        Assert.False(hints.GetChild(3).ActiveSelf);
        for (int k = 0; k < 4; k++)
        {
            Assert.True(o.Root.GetChild(2).GetChild(k).ActiveSelf);
        }
    }

    [Fact]
    public void The_key_hints_follow_the_bindings_of_the_settings()
    {
        // A binding may list several keys; the hint names the first, so "I, Kp9" reads as I.
        var o = new Overlay(settings: new Dictionary<string, string> { ["keySlot3"] = "I, Kp9", ["keySlot1"] = "" });
        var hints = o.Root.GetChild(4);

        Assert.Equal("Hold I", hints.GetChild(1).GetComponent<Text>()!.Value);
        Assert.Equal("Hold F + I + J", hints.GetChild(3).GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_slot_buttons_show_the_same_bound_keys_as_the_tutorial()
    {
        var o = new Overlay(settings: new Dictionary<string, string> { ["keySlot0"] = "kp3, J", ["keySlot3"] = "i", ["keySlot1"] = "" });
        HudTemplates.Register(o.F.World);
        var buttons = o.F.World.Templates.Load(HudTemplates.ButtonPath);
        var shown = new string[4];
        for (int k = 0; k < 4; k++)
        {
            shown[k] = buttons.GetChild(k).GetChild(17).GetComponent<Text>()!.Value;
        }

        // Labels are in slot order and upper case, while the hint below names its slots in the
        // order 1, 3, 0.
        Assert.Equal(new[] { "KP3", "F", "R", "I" }, shown);
        Assert.Equal("Hold F + I + KP3", o.Root.GetChild(4).GetChild(3).GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_tutorial_shots_carry_their_slot_colours()
    {
        var o = new Overlay();
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(SlotColours.Of(k), o.Hand.GunHome[k].GetChild(0).GetComponent<SpriteRenderer>()!.Color);
        }
    }
}
