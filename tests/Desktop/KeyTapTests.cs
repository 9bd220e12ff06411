using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Desktop;

/// <summary>A key pressed and let go between two frames reaches the game as a whole held key, and acts once.</summary>
[Collection("Game")]
public class KeyTapTests
{
    [Theory]
    // down: the key is down at the frame; pressed: it went down since the last frame.
    [InlineData("tap", new[] { false, false, false, false }, new[] { true, false, false, false }, new[] { true, true, false, false })]
    [InlineData("held", new[] { true, true, false, false }, new[] { true, false, false, false }, new[] { true, true, false, false })]
    [InlineData("two taps", new[] { false, false, false, false }, new[] { true, false, true, false }, new[] { true, true, true, true })]
    [InlineData("tap, then held", new[] { false, true, true, false }, new[] { true, false, false, false }, new[] { true, true, true, false })]
    [InlineData("nothing", new[] { false, false, false, false }, new[] { false, false, false, false }, new[] { false, false, false, false })]
    public void A_tap_holds_its_quadrant_for_the_frame_it_is_seen_and_the_next(string _, bool[] down, bool[] pressed, bool[] held)
    {
        var taps = new KeyTaps();
        for (int f = 0; f < down.Length; f++)
        {
            Assert.Equal(held[f], taps.Held(2, down[f], pressed[f]));
        }
    }

    [Fact]
    public void A_tap_begins_is_held_and_ends_as_the_game_sees_touches()
    {
        var taps = new KeyTaps();
        var mapper = new InputMapper();
        var input = new InputState();
        var raw = new RawInput();
        var box = Letterbox.Fit(720, 1280, 720, 1280);
        var phases = new List<TouchPhase>();
        for (int f = 0; f < 3; f++)
        {
            raw.Slot[1] = taps.Held(1, down: false, pressed: f == 0);
            mapper.Apply(raw, box, input);
            phases.Add(input.TouchCount == 1 ? input.GetTouch(0).Phase : TouchPhase.Canceled);
        }

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void A_tap_between_two_frames_fires_its_quadrant_in_a_running_level()
    {
        var f = new RunFixture("0");
        f.StartRun();

        // A held key fires first, so the run is firing; then it is let go until the next volley is due.
        const int slot = 0;
        f.Hold(slot);
        for (int i = 0; i < 60 && GameObject.IsNone(f.Corona.GunLife[slot]); i++)
        {
            f.Frames(1);
        }

        var held = f.Corona.GunLife[slot];
        Assert.False(GameObject.IsNone(held), "a held key fired nothing");
        // Let go until the volley timer comes due in the frame after the next: the frame a finger lands on a due
        // timer starts it again (the run's rule), so the tap lands just before it is due and is held as it comes.
        f.Lift();
        float dt = f.Host.Step * f.World.Time.TimeScale;
        while (!(f.Corona.time < f.World.Time.GameTime + (2f * dt)))
        {
            f.Frames(1);
        }
        var taps = new KeyTaps();
        var mapper = new InputMapper();
        var raw = new RawInput();
        var box = Letterbox.Fit(720, 1280, 720, 1280);
        long tapAt = f.Host.InputFrames + 1;
        f.Host.InputScript = (input, frame) =>
        {
            raw.Slot[slot] = taps.Held(slot, down: false, pressed: frame == tapAt);
            mapper.Describe(raw, box, input, null, frame);
        };
        f.Frames(3);
        Assert.False(held.IsSameLife(f.Corona.GunLife[slot]), "the tap fired nothing");
    }
}
