/*
 * Checks how InputMapper.Apply turns a RawInput, read in window pixels, into the touches and the
 * pointer of an InputState. Letterbox.Fit supplies the mapping from the window to the 720 by 1280
 * logical picture, whose y runs upwards. A touch's phase depends on the frame before, so the tests
 * that follow a press over time pass the same mapper and the same InputState to each Apply call,
 * one call per frame. The later tests check the letterbox arithmetic itself and how a script's
 * fingers and pointer join the real ones.
 */
using QuadShot.Gameplay.Input;
using QuadShot.Gameplay.Core;
using System.Numerics;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using GameQuadrants = QuadShot.Gameplay.Core.Quadrants;

namespace QuadShot.Tests.Desktop;

public class InputMappingTests
{
    private const int W = 720;
    private const int H = 1280;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_held_slot_key_is_a_finger_in_its_own_quadrant(int slot)
    {
        var input = new InputState();
        var raw = new RawInput();
        raw.Slot[slot] = true;
        // A window of exactly the logical size gives scale 1 and no bars, so only the quadrant is
        // under test here, not the mapping.
        new InputMapper().Apply(raw, Letterbox.Fit(W, H, W, H), input);

        Assert.Equal(1, input.TouchCount);
        var t = input.GetTouch(0);
        Assert.Equal(TouchPhase.Began, t.Phase);
        Assert.Equal(slot, GameQuadrants.Slot(t.Position, GameQuadrants.Half(W), GameQuadrants.Half(H), -1));
    }

    [Fact]
    public void Slot_keys_held_together_are_distinct_fingers()
    {
        var input = new InputState();
        var raw = new RawInput();
        // With every slot down at once, a finger id shared by two keys would merge them. The two
        // sets below catch that: four different ids, and each of the quadrants 0 to 3 covered.
        Array.Fill(raw.Slot, true);
        new InputMapper().Apply(raw, Letterbox.Fit(W, H, W, H), input);

        var ids = new HashSet<int>();
        var slots = new HashSet<int>();
        for (int i = 0; i < input.TouchCount; i++)
        {
            ids.Add(input.GetTouch(i).FingerId);
            slots.Add(GameQuadrants.Slot(input.GetTouch(i).Position, W / 2, H / 2, -1));
        }

        Assert.Equal(4, ids.Count);
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, slots);
    }

    [Fact]
    public void A_key_begins_stays_and_ends_across_press_hold_and_release()
    {
        var input = new InputState();
        var raw = new RawInput();
        var mapper = new InputMapper();
        var box = Letterbox.Fit(W, H, W, H);
        var phases = new List<TouchPhase>();
        // One mapper reads four frames. The first gives Began, the next two give Stationary
        // because a key's finger does not move, and the release gives Ended, so a finger is still
        // listed in the frame it lifts.
        foreach (bool held in new[] { true, true, true, false })
        {
            raw.Slot[2] = held;
            mapper.Apply(raw, box, input);
            for (int i = 0; i < input.TouchCount; i++)
            {
                phases.Add(input.GetTouch(i).Phase);
            }
        }

        // The ended touch was still counted in the release frame, so a fifth read with the key up
        // is needed before the count can be 0.
        mapper.Apply(raw, box, input);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Ended }, phases);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void The_mouse_is_the_first_finger_and_the_pointer_moving_while_held()
    {
        var input = new InputState();
        var raw = new RawInput { Mouse = new Vector2(100, 100), MouseHeld = true };
        var mapper = new InputMapper();
        var box = Letterbox.Fit(W, H, W, H);
        mapper.Apply(raw, box, input);
        Assert.True(input.PointerDown);
        // The window's y runs down and the logical y runs up, so 100 from the top becomes 1280 -
        // 100 = 1180. The mouse comes first in the list, at index 0.
        Assert.Equal(new Touch(InputMapper.MouseFinger, TouchPhase.Began, new Vector2(100, H - 100)), input.GetTouch(0));

        // A shift of 20 pixels with the button still down is what turns the phase to Moved; the
        // pointer is then held, no longer newly down.
        raw.Mouse = new Vector2(120, 100);
        mapper.Apply(raw, box, input);
        Assert.True(input.PointerHeld);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);

        raw.MouseHeld = false;
        mapper.Apply(raw, box, input);
        Assert.True(input.PointerUp);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
    }

    [Fact]
    public void A_press_that_starts_on_a_bar_is_no_finger_and_the_backends_mouse_touch_is_not_doubled()
    {
        var input = new InputState();
        // The scale is the smaller of 1920 / 720 and 1080 / 1280, so 0.84375. The picture is 607.5
        // wide with a bar of 656.25 on each side, and a press at x = 50 therefore lands on the
        // left bar.
        var box = Letterbox.Fit(1920, 1080, W, H); // bars left and right
        var raw = new RawInput { Mouse = new Vector2(50, 500), MouseHeld = true };
        var mapper = new InputMapper();
        mapper.Apply(raw, box, input);
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.PointerHeld);

        // The button has to be seen up for a frame, so that the next press counts as a new one
        // that starts inside the picture.
        raw.MouseHeld = false;
        mapper.Apply(raw, box, input);
        raw.Mouse = new Vector2(960, 540);
        raw.MouseHeld = true;
        // The backend reports the same press a second time, as a touch at the mouse's own
        // position. Only one finger may come out of it, and it carries the mouse's id.
        raw.TouchCount = 1;
        raw.TouchPosition[0] = raw.Mouse;
        mapper.Apply(raw, box, input);
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(InputMapper.MouseFinger, input.GetTouch(0).FingerId);
    }

    [Fact]
    public void Real_touches_keep_their_own_ids_beside_the_mouse()
    {
        var input = new InputState();
        var raw = new RawInput { Mouse = new Vector2(10, 10), MouseHeld = true, TouchCount = 2 };
        raw.TouchId[0] = 3;
        raw.TouchPosition[0] = new Vector2(600, 1200);
        raw.TouchId[1] = 4;
        raw.TouchPosition[1] = new Vector2(100, 100);
        // Both touches lie well away from the mouse at (10, 10), so neither is taken for its
        // double and all three count. The mouse is listed first; the touch at (600, 1200) follows
        // at index 1 and maps to (600, 80), which is slot 0.
        new InputMapper().Apply(raw, Letterbox.Fit(W, H, W, H), input);

        Assert.Equal(3, input.TouchCount);
        Assert.Equal(0, GameQuadrants.Slot(input.GetTouch(1).Position, W / 2, H / 2, -1));
        Assert.NotEqual(input.GetTouch(1).FingerId, input.GetTouch(2).FingerId);
    }

    // Window pixel (origin top left) to logical pixel (origin lower left) under letterboxing.
    [Theory]
    [InlineData(720, 1280, 0, 0, 0, 1280)] // same size: only y flips
    [InlineData(720, 1280, 720, 1280, 720, 0)]
    [InlineData(1920, 1080, 960, 540, 360, 640)] // wide window: bars at the sides, centre stays centre
    [InlineData(1920, 1080, 656.25, 0, 0, 1280)] // the picture's top left corner, after a 656.25 px bar
    [InlineData(1920, 1080, 10, 540, 0, 640)] // on the left bar: held to the edge
    [InlineData(360, 1280, 180, 640, 360, 640)] // tall window: bars above and below, half scale
    [InlineData(360, 1280, 180, 0, 360, 1280)] // on the upper bar
    [InlineData(1440, 2560, 1440, 2560, 720, 0)] // twice the size
    public void Window_pixels_map_to_logical_pixels(int ww, int wh, float x, float y, float lx, float ly)
    {
        // For the centre of the wide window, x is (960 - 656.25) / 0.84375 = 360, and y is 1280 -
        // 540 / 0.84375 = 640. A point on a bar would fall outside the picture and is clamped to
        // its nearest edge, so x = 10 gives 0.
        var p = Letterbox.Fit(ww, wh, W, H).ToLogical(new Vector2(x, y));
        Assert.Equal(lx, p.X, 3);
        Assert.Equal(ly, p.Y, 3);
    }

    /// <summary>
    /// The smaller of the two side ratios is the scale, and the space left over is split evenly. At
    /// 360 by 1280 the ratios are 0.5 and 1, so the picture is 360 by 640 and starts (1280 - 640) /
    /// 2 = 320 down.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 656.25f, 0f, 0.84375f)]
    [InlineData(360, 1280, 0f, 320f, 0.5f)]
    [InlineData(720, 1280, 0f, 0f, 1f)]
    public void The_picture_is_centred_whole_with_bars(int ww, int wh, float x, float y, float scale)
    {
        var box = Letterbox.Fit(ww, wh, W, H);
        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(scale, box.Scale, 5);
        // The picture fills the window along one side, so float rounding could push it a hair
        // over; the 0.01 allows for that.
        Assert.True(box.Width <= ww + 0.01f && box.Height <= wh + 0.01f);
        Assert.False(box.Contains(new Vector2(box.X - 1f, box.Y - 1f)));
    }

    [Theory]
    [InlineData(false, false, false, 2f)] // nobody presses: the script's position
    [InlineData(true, false, true, 1f)] // only the mouse presses: the real pointer
    [InlineData(false, true, true, 2f)] // only the script presses
    [InlineData(true, true, true, 2f)] // both: the script
    public void The_pointer_of_a_scripted_frame_follows_whichever_presses(bool mouse, bool script, bool held, float x)
    {
        // The two positions differ only in x, 1 for the mouse and 2 for the script, so x tells
        // which one was chosen. The mouse wins only when it presses alone, while the pointer is
        // down if either presses.
        var (at, down) = InputMapper.MergePointer(new Vector2(1f, 0f), mouse, new Vector2(2f, 0f), script);
        Assert.Equal(new Vector2(x, 0f), at);
        Assert.Equal(held, down);
    }

    [Fact]
    public void A_script_adds_its_fingers_beside_the_keys_and_the_mouse_and_its_click_reaches_the_pointer()
    {
        var input = new InputState();
        var raw = new RawInput { Mouse = new Vector2(100, 100), MouseHeld = true };
        raw.Slot[1] = true;
        // Each line describes one frame: in frame 2 the script holds quadrants 1 and 2, and in
        // frame 3 it presses the pointer. The frame number given to Apply picks the line.
        var script = ScriptedInput.Parse(
            new[] { "{\"frame\":2,\"hold\":[1,2]}", "{\"frame\":3,\"pointer\":[600,1000],\"button\":true}" }, "test");
        var mapper = new InputMapper();
        var box = Letterbox.Fit(W, H, W, H);

        // Frame 1: the script says nothing yet, so the held mouse is the pointer.
        mapper.Apply(raw, box, input, script.Apply, 1);
        Assert.True(input.PointerDown);
        Assert.Equal(new Vector2(100, H - 100), input.PointerPosition);

        mapper.Apply(raw, box, input, script.Apply, 2);
        // The key and the script both hold quadrant 1 and still count as two fingers. The script's
        // come last, so index 3 is its quadrant 2.
        Assert.Equal(4, input.TouchCount); // the mouse, key F, and the script's quadrants 1 and 2
        Assert.Equal(TouchPhase.Began, input.GetTouch(3).Phase);
        Assert.Equal(Quadrants.Centre(2, W, H), input.GetTouch(3).Position);

        raw.MouseHeld = false;
        mapper.Apply(raw, box, input, script.Apply, 3);
        // The mouse lets go in the very frame the script presses, so the pointer passes from one
        // to the other without a break and is held, not newly down. The script's position is
        // already logical: its y of 1000 is not flipped.
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(600, 1000), input.PointerPosition);
    }
}
