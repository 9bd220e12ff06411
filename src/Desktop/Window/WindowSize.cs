using Raylib_cs;

namespace QuadShot.Desktop.Window;

/// <summary>The window's size: the logical screen's shape, fitted to the monitor.</summary>
internal static class WindowSize
{
    /// <summary>A first window size before the monitor is known: the logical size, at most 900 high.</summary>
    public static (int W, int H) Start(int w, int h)
    {
        float k = MathF.Min(1f, 900f / h);
        return (Math.Max(1, (int)(w * k)), Math.Max(1, (int)(h * k)));
    }

    /// <summary>Shrinks the window to 85 % of the monitor's height when the logical screen is taller.</summary>
    public static void FitToMonitor(int w, int h)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        if (mh <= 0)
        {
            return;
        }

        float k = MathF.Min(1f, mh * 0.85f / h);
        int ww = Math.Max(1, (int)(w * k));
        int wh = Math.Max(1, (int)(h * k));
        if (ww != Raylib.GetScreenWidth() || wh != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(ww, wh);
        }
    }
}
