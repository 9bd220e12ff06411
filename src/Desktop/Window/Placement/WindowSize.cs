

namespace QuadShot.Desktop.Window;

/// <summary>The window's first size, before the monitor is known (<see cref="WindowPlacer"/> sets the real one).</summary>
internal static class WindowSize
{
    /// <summary>A first window size before the monitor is known: the logical size, at most 900 high.</summary>
    public static (int W, int H) Start(int w, int h)
    {
        float k = MathF.Min(1f, 900f / h);
        return (Math.Max(1, (int)(w * k)), Math.Max(1, (int)(h * k)));
    }
}
