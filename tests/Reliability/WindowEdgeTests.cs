using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Desktop.Input;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// The pure part of a window shrunk to nothing or minimised (which may report 0 × 0): the letterbox stays finite,
/// every window pixel still maps onto the logical screen, and the mapping is whole again once the window is back.
/// </summary>
public class WindowEdgeTests
{
    private const int W = 720;
    private const int H = 1280;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-5, -5)]
    [InlineData(1, 5000)]
    [InlineData(5000, 1)]
    public void A_window_of_almost_no_size_maps_every_pixel_onto_the_screen_and_recovers(int ww, int wh)
    {
        var small = Letterbox.Fit(ww, wh, W, H);
        Assert.True(float.IsFinite(small.X) && float.IsFinite(small.Y) && small.Scale > 0f && float.IsFinite(small.Scale));
        foreach (var p in new[] { Vector2.Zero, new Vector2(ww, wh), new Vector2(-100, 1e9f), new Vector2(ww / 2f, wh / 2f) })
        {
            var l = small.ToLogical(p);
            Assert.InRange(l.X, 0f, W);
            Assert.InRange(l.Y, 0f, H);
        }

        var back = Letterbox.Fit(W, H, W, H);
        Assert.Equal(new Letterbox(0, 0, 1, W, H), back);
        Assert.Equal(new Vector2(W / 2f, H / 2f), back.ToLogical(new Vector2(W / 2f, H / 2f)));
    }
}
