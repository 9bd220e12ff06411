using System.Numerics;

namespace QuadShot.Desktop.Input;

/// <summary>
/// Where the fixed logical screen sits in the window: scaled to fit whole, centred, with bars on the sides (wide
/// window) or above and below (tall window). Maps window pixels (origin top left) to logical pixels (origin lower left).
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Scale, int LogicalWidth, int LogicalHeight)
{
    public float Width => LogicalWidth * Scale;

    public float Height => LogicalHeight * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        float scale = MathF.Min((float)Math.Max(1, windowWidth) / logicalWidth, (float)Math.Max(1, windowHeight) / logicalHeight);
        float w = logicalWidth * scale;
        float h = logicalHeight * scale;
        return new Letterbox((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, scale, logicalWidth, logicalHeight);
    }

    /// <summary>True when a window pixel falls on the picture rather than on a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>Logical pixel, origin lower left, of a window pixel; points on the bars are held to the picture's edge.</summary>
    public Vector2 ToLogical(Vector2 window)
    {
        float lx = (window.X - X) / Scale;
        float ly = LogicalHeight - ((window.Y - Y) / Scale);
        return new Vector2(Math.Clamp(lx, 0f, LogicalWidth), Math.Clamp(ly, 0f, LogicalHeight));
    }
}
