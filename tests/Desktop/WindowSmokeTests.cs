using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Desktop;

/// <summary>
/// Opens the real window: the built game runs 150 frames and writes its last logical frame. It needs a display or
/// Xvfb (xvfb-run); with neither it is skipped, saying why.
/// </summary>
public class WindowSmokeTests
{
    [Fact]
    public void The_window_renders_the_logical_frame_to_a_picture_of_the_game()
    {
        using var run = WindowRun.Start();
        var (width, height, pixels) = run.Frames(150);
        Assert.Equal(720, width);
        Assert.Equal(1280, height);
        Assert.True(DistinctColours(pixels) > 50, "the picture is blank");
        Assert.Contains("first frame after", run.Log());
    }

    [Fact]
    public void The_demo_frame_comes_out_upright_with_the_world_and_the_interface_in_place()
    {
        using var run = WindowRun.Start();
        var (width, _, pixels) = run.Frames(150, "--scene", "Demo");

        // The blue button sits low on the screen and the grey virus body in the middle, not the other way up.
        var button = Pixel(pixels, width, 115, 1110);
        Assert.True(button.B > button.R + 60, $"no blue button at (115, 1110): {button}");
        var top = Pixel(pixels, width, 115, 170);
        Assert.False(top.B > top.R + 60, $"a blue button at the top: the frame is upside down ({top})");
        var virus = Pixel(pixels, width, 330, 860);
        Assert.True(virus.R > 150 && Math.Abs(virus.R - virus.B) < 50, $"no virus body at (330, 860): {virus}");
        Assert.Contains("'no such sprite'", run.Log());
    }

    private static (int R, int G, int B) Pixel(byte[] rgba, int width, int x, int y)
    {
        int i = ((y * width) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Counts distinct colours among sampled pixels: a blank frame gives a handful at most.</summary>
    private static int DistinctColours(byte[] data)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < data.Length && seen.Count < 1000; i += 28)
        {
            seen.Add((data[i] << 16) | (data[i + 1] << 8) | data[i + 2]);
        }

        return seen.Count;
    }
}
