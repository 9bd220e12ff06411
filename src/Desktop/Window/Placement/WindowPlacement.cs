using System.Globalization;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.Window;

/// <summary>A rectangle of the desktop in screen pixels, origin at the top left of the first monitor.</summary>
internal readonly record struct ScreenBox(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public long Area => Width <= 0 || Height <= 0 ? 0 : (long)Width * Height;

    public ScreenBox Intersect(ScreenBox o)
    {
        int x = Math.Max(X, o.X);
        int y = Math.Max(Y, o.Y);
        return new ScreenBox(x, y, Math.Max(0, Math.Min(Right, o.Right) - x), Math.Max(0, Math.Min(Bottom, o.Bottom) - y));
    }
}

/// <summary>The window manager's decoration around the window's content, in pixels (all 0 without one).</summary>
internal readonly record struct FrameInsets(int Left, int Top, int Right, int Bottom)
{
    public int Across => Left + Right;

    public int Down => Top + Bottom;
}

/// <summary>Where the window was when the player last closed the game: its content box and full-screen state.</summary>
internal readonly record struct WindowState(ScreenBox Box, bool FullScreen);

/// <summary>
/// Where the window opens: the last saved place when it is still on a monitor, else centred on the monitor's work
/// area at the largest size of the logical screen's shape that fits there whole, decoration included.
/// </summary>
internal static class WindowPlacement
{
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    /// <summary>The player's window keys in settings.json, written when the game closes.</summary>
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FullScreenKey = "windowFullScreen";

    /// <summary>A saved window must have at least this share of its content on one monitor to open there again.</summary>
    private const double OnScreenShare = 0.5;

    /// <summary>The content box: the largest of the logical shape that fits the work area with its frame, centred.</summary>
    public static ScreenBox Centred(ScreenBox workArea, FrameInsets frame, int logicalWidth, int logicalHeight)
    {
        int roomW = Math.Max(1, workArea.Width - frame.Across);
        int roomH = Math.Max(1, workArea.Height - frame.Down);
        int h = (int)Math.Min(roomH, (long)roomW * logicalHeight / logicalWidth);
        int w = (int)Math.Min(roomW, Math.Round((double)h * logicalWidth / logicalHeight));
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return CentreIn(workArea, frame, w, h);
    }

    /// <summary>
    /// The saved box when at least half of it lies on one of the work areas, kept whole on that area (moved in, and
    /// shrunk to it when larger); null when it lies on none, so the caller centres a new one.
    /// </summary>
    public static ScreenBox? Restore(ScreenBox saved, IReadOnlyList<ScreenBox> workAreas, FrameInsets frame)
    {
        ScreenBox? best = null;
        long bestArea = 0;
        foreach (var area in workAreas)
        {
            long on = saved.Intersect(area).Area;
            if (on > bestArea)
            {
                bestArea = on;
                best = area;
            }
        }

        if (best is not ScreenBox a || bestArea < saved.Area * OnScreenShare)
        {
            return null;
        }

        int w = Math.Min(saved.Width, Math.Max(1, a.Width - frame.Across));
        int h = Math.Min(saved.Height, Math.Max(1, a.Height - frame.Down));
        int x = Math.Clamp(saved.X, a.X + frame.Left, Math.Max(a.X + frame.Left, a.Right - frame.Right - w));
        int y = Math.Clamp(saved.Y, a.Y + frame.Top, Math.Max(a.Y + frame.Top, a.Bottom - frame.Bottom - h));
        return new ScreenBox(x, y, w, h);
    }

    /// <summary>The saved state, or null when the keys are missing or any of them is not a sound value.</summary>
    public static WindowState? Read(IReadOnlyDictionary<string, string> settings)
    {
        if (Whole(settings, XKey, -100_000, 100_000) is not int x
            || Whole(settings, YKey, -100_000, 100_000) is not int y
            || Whole(settings, WidthKey, MinWidth, 16_384) is not int w
            || Whole(settings, HeightKey, MinHeight, 16_384) is not int h)
        {
            return null;
        }

        bool full = settings.TryGetValue(FullScreenKey, out var f) && string.Equals(f.Trim(), "true", StringComparison.OrdinalIgnoreCase);
        return new WindowState(new ScreenBox(x, y, w, h), full);
    }

    /// <summary>The settings entries that hold a state.</summary>
    public static KeyValuePair<string, string>[] Entries(WindowState s) => new[]
    {
        Entry(XKey, s.Box.X),
        Entry(YKey, s.Box.Y),
        Entry(WidthKey, s.Box.Width),
        Entry(HeightKey, s.Box.Height),
        new KeyValuePair<string, string>(FullScreenKey, s.FullScreen ? "true" : "false"),
    };

    private static ScreenBox CentreIn(ScreenBox area, FrameInsets frame, int w, int h)
    {
        int outerW = w + frame.Across;
        int outerH = h + frame.Down;
        return new ScreenBox(area.X + ((area.Width - outerW) / 2) + frame.Left, area.Y + ((area.Height - outerH) / 2) + frame.Top, w, h);
    }

    private static int? Whole(IReadOnlyDictionary<string, string> settings, string key, int min, int max) =>
        settings.TryGetValue(key, out var text)
        && int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int n)
        && n >= min && n <= max
            ? n
            : null;

    private static KeyValuePair<string, string> Entry(string key, int value) => new(key, value.ToString(CultureInfo.InvariantCulture));
}
