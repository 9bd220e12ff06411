using System.Numerics;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Window;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;

namespace QuadShot.Tests.Desktop;

public class InputLightTests
{
    private const int W = 720;
    private const int H = 1280;

    [Fact]
    public void A_held_key_mouse_or_script_finger_lights_its_quadrant_in_the_frame_it_is_read_and_not_after_release()
    {
        // A window twice the logical size, so the mouse goes through the letterbox's mapping.
        var box = Letterbox.Fit(W * 2, H * 2, W, H);
        var input = new InputState();
        var raw = new RawInput();
        var mapper = new InputMapper();
        var light = new InputLight();
        bool script = false;
        int Frame()
        {
            mapper.Apply(raw, box, input, (s, _) =>
            {
                if (script)
                {
                    s.HoldFinger(7, new Vector2(W * 0.8f, H * 0.9f)); // upper right
                }
            });
            return light.Update(input, W, H);
        }

        Assert.Equal(0, Frame());

        raw.Slot[1] = true;
        Assert.Equal(0b0010, Frame());
        Assert.Equal(0b0010, Frame());

        raw.Slot[1] = false;
        raw.MouseHeld = true;
        raw.Mouse = new Vector2(W * 1.5f, H * 1.5f); // window pixels from the top left: lower right
        script = true;
        Assert.Equal(0b1001, Frame());

        raw.MouseHeld = false;
        script = false;
        Assert.Equal(0, Frame());

        // A finger exactly on a middle line belongs to no quadrant.
        raw.MouseHeld = true;
        raw.Mouse = new Vector2(W, H * 0.5f);
        Assert.Equal(0, Frame());
    }
}
