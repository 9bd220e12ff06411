/*
 * Feeds scripted fingers and a scripted pointer to a headless host, one frame at a time, and
 * compares what the world's input reports after each frame with a full expected sequence. The
 * script states only what is held in a frame; the phases and the down and up edges come out of the
 * difference from the frame before.
 */
using System.Numerics;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Trace;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

public class InputTests
{
    [Fact]
    public void Touch_phases_follow_from_frame_to_frame()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var a = new Vector2(100, 200);
        var b = new Vector2(600, 1100);
        host.InputScript = (input, frame) =>
        {
            // Script frames count from 1. Finger 0 is held in frames 1 to 4 and is off by one unit
            // in frame 3 only, so it reports Moved twice: going there in frame 3 and coming back
            // in frame 4. Ended follows in frame 5, the first frame without a hold.
            if (frame <= 4)
            {
                input.HoldFinger(0, frame == 3 ? a + Vector2.One : a);
            }

            // Overlaps finger 0 on purpose: in frame 6 finger 1 is the only touch left, so it sits
            // at index 0 and still reports its id 1.
            if (frame is >= 2 and <= 5)
            {
                input.HoldFinger(1, b);
            }
        };
        var seen = new List<string>();
        for (int f = 0; f < 7; f++)
        {
            host.Frame();
            var parts = new List<string>();
            for (int i = 0; i < world.Input.TouchCount; i++)
            {
                var t = world.Input.GetTouch(i);
                parts.Add($"{t.FingerId}:{t.Phase}");
            }

            seen.Add(string.Join(" ", parts));
        }

        Assert.Equal(
            new[]
            {
                "0:Began",
                "0:Stationary 1:Began",
                "0:Moved 1:Stationary",
                "0:Moved 1:Stationary",
                "0:Ended 1:Stationary",
                "1:Ended",
                "",
            },
            seen);
        Assert.Equal(0, world.Input.TouchCount);
    }

    [Fact]
    public void The_pointer_reports_down_and_up_once_and_held_in_between()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        host.InputScript = (input, frame) => input.SetPointer(new Vector2(10, 20), frame is 2 or 3);
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (int f = 0; f < 4; f++)
        {
            host.Frame();
            seen.Add((world.Input.PointerDown, world.Input.PointerHeld, world.Input.PointerUp));
        }

        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true) }, seen);
        Assert.Equal(new Vector2(10, 20), world.Input.PointerPosition);
        // The pointer does not count as a touch, so index 0 is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Input.GetTouch(0));
    }
}
