using QuadShot.Tests.Support;

namespace QuadShot.Tests.Desktop;

/// <summary>
/// The window draws the scene at its own size: on a virtual display 1024 high the window is 576 × 1024, smaller than
/// the 720 × 1280 logical frame, and what it shows is the logical frame shrunk, without mipmaps, while the
/// --screenshot is still the logical frame drawn at its own size.
/// </summary>
public class WindowSizeTests
{
    [Fact]
    public void A_smaller_window_shows_the_logical_frame_shrunk()
    {
        using var run = WindowRun.Start();
        Assert.SkipWhen(!run.OwnDisplay, "needs the virtual display's known size (run without DISPLAY, under xvfb-run)");
        var windowFile = run.OwnFile("window.png");
        var (lw, lh, logical) = run.Frames(240, "--scene", "E3", "--autoplay", "--window-shot", windowFile);
        var (ww, wh, shown) = WindowRun.Picture(windowFile);
        Assert.Equal((720, 1280), (lw, lh));
        Assert.True(ww < lw && wh < lh, $"the window is {ww}x{wh}: not smaller than the logical frame");

        // The letterbox: the frame keeps its shape, centred.
        float k = MathF.Min((float)ww / lw, (float)wh / lh);
        int bw = (int)MathF.Round(lw * k);
        int bh = (int)MathF.Round(lh * k);
        int bx = (ww - bw) / 2;
        int by = (wh - bh) / 2;
        long total = 0;
        int far = 0;
        for (int y = 0; y < bh; y++)
        {
            for (int x = 0; x < bw; x++)
            {
                var expected = AreaMean(logical, lw, lh, x / k, y / k, (x + 1) / k, (y + 1) / k);
                int i = (((by + y) * ww) + bx + x) * 4;
                int worst = 0;
                for (int c = 0; c < 3; c++)
                {
                    int d = Math.Abs(shown[i + c] - expected[c]);
                    total += d;
                    worst = Math.Max(worst, d);
                }

                far += worst > 64 ? 1 : 0;
            }
        }

        double mean = total / (3.0 * bw * bh);
        Assert.True(mean < 3.0, $"the window's picture differs from the shrunk logical frame by {mean:0.00} per channel on average");

        // Edges fall a little differently when drawn small; whole shapes never do.
        Assert.True(far < bw * bh / 100, $"{far} of {bw * bh} pixels differ by more than 64");
    }

    /// <summary>The mean colour of the logical pixels under a window pixel's square (a box filter).</summary>
    private static int[] AreaMean(byte[] rgba, int w, int h, float x0, float y0, float x1, float y1)
    {
        var sum = new double[3];
        double weight = 0;
        for (int y = (int)y0; y < Math.Min(h, (int)MathF.Ceiling(y1)); y++)
        {
            double wy = Math.Min(y + 1, y1) - Math.Max(y, y0);
            for (int x = (int)x0; x < Math.Min(w, (int)MathF.Ceiling(x1)); x++)
            {
                double wx = Math.Min(x + 1, x1) - Math.Max(x, x0);
                int i = ((y * w) + x) * 4;
                for (int c = 0; c < 3; c++)
                {
                    sum[c] += rgba[i + c] * wx * wy;
                }

                weight += wx * wy;
            }
        }

        return new[] { (int)(sum[0] / weight), (int)(sum[1] / weight), (int)(sum[2] / weight) };
    }
}
