using QuadShot.Desktop.Rendering;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// The real window (under Xvfb where there is no display) shrunk to 1 × 1, minimised and restored while the game
/// runs: the run ends normally and its last logical frame is still the whole 720 × 1280 picture.
/// </summary>
public class WindowResizeTests
{
    [Fact]
    public void A_window_shrunk_to_one_pixel_minimised_and_restored_keeps_playing()
    {
        using var run = WindowRun.Start();
        var (width, height, _) = run.Frames(150, "--window-abuse", "--autoplay");
        var log = run.Log();
        Assert.Contains("window abuse: shrunk, the window reports 1x1", log, StringComparison.Ordinal);
        Assert.Contains("window abuse: restored", log, StringComparison.Ordinal);
        Assert.DoesNotContain("threw in", log, StringComparison.Ordinal);
        Assert.Equal((720, 1280), (width, height));
    }
}
