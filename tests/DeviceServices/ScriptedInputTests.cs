/*
 * Tests scripted input: JSON lines that say from which frame on fingers or a pointer are in a
 * given state. Parse turns the lines into a script, which is then either attached to a headless
 * host that plays it frame by frame or applied by hand to an InputState. The tests write down the
 * input seen in each frame as text and compare the whole sequence, so a phase that comes a frame
 * early or late fails. The rest covers quadrant centres and the errors for bad or missing scripts.
 */
using QuadShot.Gameplay.Input;
using QuadShot.Gameplay.Core;
using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.DeviceServices;

public class ScriptedInputTests
{
    [Fact]
    public void Fingers_begin_stay_and_end_across_the_script()
    {
        // Frames without a line keep the last state, so frame 3 has both fingers stationary. A
        // line replaces the whole set of fingers: the one for frame 6 does not mention "hold",
        // which releases finger 3. The empty line is skipped.
        var script = ScriptedInput.Parse(
            new[]
            {
                """{"frame":2,"hold":[0,3]}""",
                """{"frame":4,"hold":[3]}""",
                "",
                """{"frame":6,"fingers":[[100,200]]}""",
                """{"frame":7,"fingers":[[110,200]]}""",
                """{"frame":9,"hold":[]}""",
            },
            "test.jsonl");
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        // Attached before the first frame, so the script is in step with the host's frame count
        // from 1.
        script.Attach(host);
        var seen = new List<string>();
        for (int f = 1; f <= 10; f++)
        {
            host.Frame();
            seen.Add(Describe(world.Input));
        }

        // One entry per frame. A released finger is reported once more as Ended, at its last
        // position, and is gone in the next frame. Held quadrants use their slot number as finger
        // id, while the free finger gets 10.
        Assert.Equal(
            new[]
            {
                "",
                "0 Began 540,320; 3 Began 540,960",
                "0 Stationary 540,320; 3 Stationary 540,960",
                "0 Ended 540,320; 3 Stationary 540,960",
                "3 Stationary 540,960",
                "10 Began 100,200; 3 Ended 540,960",
                "10 Moved 110,200",
                "10 Stationary 110,200",
                "10 Ended 110,200",
                "",
            },
            seen);
    }

    /// <summary>
    /// On 720 by 1280 the centres lie at a quarter and three quarters of each side: 180 or 540
    /// across, 320 or 960 up. Slots run clockwise from the lower right.
    /// </summary>
    [Theory]
    [InlineData(0, 540, 320)]
    [InlineData(1, 180, 320)]
    [InlineData(2, 180, 960)]
    [InlineData(3, 540, 960)]
    public void Hold_puts_a_finger_at_the_centre_of_its_quadrant_with_the_origin_lower_left(int slot, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), Quadrants.Centre(slot, 720, 1280));
    }

    [Fact]
    public void The_pointer_moves_presses_and_releases_and_lines_may_come_in_any_order()
    {
        // The release for frame 5 stands first on purpose: lines take effect by frame number, not
        // by position. The line for frame 3 names no button, so the press from frame 2 goes on.
        var script = ScriptedInput.Parse(
            new[]
            {
                """{"frame":5,"button":false}""",
                """{"frame":2,"pointer":[360,640],"button":true}""",
                """{"frame":3,"pointer":[370,650]}""",
            },
            "pointer.jsonl");
        var input = new InputState();
        var states = new List<string>();
        for (long f = 1; f <= 6; f++)
        {
            // Down and up hold for a single frame, so the script has to be applied between
            // BeginFrame and EndFrame, in that order, on each pass.
            input.BeginFrame();
            script.Apply(input, f);
            input.EndFrame();
            states.Add($"{input.PointerPosition.X},{input.PointerPosition.Y} down={input.PointerDown} held={input.PointerHeld} up={input.PointerUp}");
        }

        Assert.Equal(
            new[]
            {
                "0,0 down=False held=False up=False",
                "360,640 down=True held=True up=False",
                "370,650 down=False held=True up=False",
                "370,650 down=False held=True up=False",
                "370,650 down=False held=False up=True",
                "370,650 down=False held=False up=False",
            },
            states);
    }

    [Theory]
    [InlineData("not json", 1, "not a JSON object")]
    [InlineData("[1,2]", 1, "expected an object")]
    [InlineData("""{"hold":[0]}""", 1, "no \"frame\"")]
    [InlineData("""{"frame":-1}""", 1, "\"frame\"")]
    [InlineData("""{"frame":1.5}""", 1, "\"frame\"")]
    [InlineData("""{"frame":"1"}""", 1, "\"frame\"")]
    [InlineData("""{"frame":1,"hold":[4]}""", 1, "quadrants are 0 to 3")]
    [InlineData("""{"frame":1,"hold":0}""", 1, "\"hold\"")]
    [InlineData("""{"frame":1,"fingers":[[1]]}""", 1, "finger 0")]
    [InlineData("""{"frame":1,"fingers":[[1,"a"]]}""", 1, "finger 0")]
    [InlineData("""{"frame":1,"pointer":[1e999,2]}""", 1, "\"pointer\"")]
    [InlineData("""{"frame":1,"button":1}""", 1, "\"button\"")]
    [InlineData("""{"frame":1,"hlod":[0]}""", 1, "unknown field \"hlod\"")]
    [InlineData("{\"frame\":1}\n\n{\"frame\":2,\"hold\":[9]}", 3, "quadrants")]
    public void A_bad_line_is_an_error_naming_the_file_and_the_line(string text, int line, string reason)
    {
        var e = Assert.Throws<ScriptedInputException>(() => ScriptedInput.Parse(text.Split('\n'), "in.jsonl"));
        Assert.StartsWith($"in.jsonl:{line}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        // Load reports a missing file through the same exception type as a bad line, with the path
        // but no line number in front.
        var e = Assert.Throws<ScriptedInputException>(() => ScriptedInput.Load("/nonexistent/in.jsonl"));
        Assert.StartsWith("/nonexistent/in.jsonl: ", e.Message, StringComparison.Ordinal);
    }

    private static string Describe(IInput input)
    {
        var parts = new List<string>();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            parts.Add($"{t.FingerId} {t.Phase} {t.Position.X},{t.Position.Y}");
        }

        // Sorting makes the result independent of the order in which touches are listed. It
        // compares text, so "10 ..." comes before "3 ...", as the expected lines have it.
        parts.Sort(StringComparer.Ordinal);
        return string.Join("; ", parts);
    }
}
