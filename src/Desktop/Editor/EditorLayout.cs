using System.Numerics;

namespace QuadShot.Desktop.Editor;

/// <summary>A rectangle of the editor's 720 × 1280 design space, top left origin, y down.</summary>
internal readonly record struct Box(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;

    public Vector2 Centre => new(X + (W / 2f), Y + (H / 2f));
}

/// <summary>A control of the editor: where it is, what it says, what it does.</summary>
internal sealed record EditorButton(Box Box, string Label, Action Act, bool Lit = false);

/// <summary>
/// Where the editor's parts sit, in a 720 × 1280 design space that the window scales to the logical screen: the
/// bars at the top, the side view of the path, the front view of the selected segment beside its target list, the
/// slot sets beside the quadrant picker, the verdict, the key line.
/// </summary>
internal static class EditorLayout
{
    public const float Width = 720f;
    public const float Height = 1280f;

    public static readonly Box Header = new(0, 0, 720, 84);
    public static readonly Box Toolbar = new(8, 88, 704, 46);
    public static readonly Box Fields = new(8, 138, 704, 40);
    public static readonly Box Side = new(8, 184, 704, 250);
    public static readonly Box Front = new(8, 442, 360, 300);
    public static readonly Box TargetList = new(376, 442, 336, 256);
    public static readonly Box TargetButtons = new(376, 702, 336, 40);
    public static readonly Box Sets = new(8, 750, 436, 190);
    public static readonly Box SetButtons = new(8, 942, 436, 36);
    public static readonly Box Picker = new(452, 750, 260, 228);
    public static readonly Box Verdict = new(8, 984, 704, 242);
    public static readonly Box Footer = new(4, 1230, 712, 50);

    /// <summary>Side view: pixels per unit of z, and the height of one unit of y.</summary>
    public const float SideUnitY = 90f;

    /// <summary>Front view: pixels per unit of x and y.</summary>
    public const float FrontUnit = 110f;

    public const float RowHeight = 24f;

    /// <summary>The quadrant picker's box of a slot, placed as the quadrants sit on the screen.</summary>
    public static Box PickerBox(int slot)
    {
        float w = (Picker.W - 8f) / 2f, h = (Picker.H - 8f) / 2f;
        bool right = slot is 0 or 3, upper = slot is 2 or 3;
        return new Box(Picker.X + (right ? w + 8f : 0f), Picker.Y + (upper ? 0f : h + 8f), w, h);
    }

    /// <summary>Front view's point of a target's x and y.</summary>
    public static Vector2 FrontPoint(float x, float y) => Front.Centre + new Vector2(x * FrontUnit, -y * FrontUnit);

    public static Vector2 FrontPosition(Vector2 p) => new((p.X - Front.Centre.X) / FrontUnit, -(p.Y - Front.Centre.Y) / FrontUnit);
}
