using System.Globalization;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.Art;

/// <summary>
/// The game's own typeface: each character a few strokes of one round pen, in units where capitals run from 0 (top)
/// to 10 (baseline), small letters from 3.6, descenders to 13. Round letters are ellipses, so "0" never reads as a box;
/// "X" crosses where "H" has a bar; "l" has a tail and "1" a foot, so neither reads as "I".
/// </summary>
/// <remarks>
/// Paths: <c>M x,y</c> moves the pen, <c>L x,y</c> draws a line to a point, <c>A cx,cy,rx,ry,from,to</c> draws an
/// elliptic arc (degrees, 90 is up, swept from one angle to the other) joined to the pen when it is down, and
/// <c>|</c> lifts the pen. A character's strokes span 0 to its width across.
/// </remarks>
internal static class StrokeFont
{
    /// <summary>Half the pen's width.</summary>
    public const float Pen = 0.78f;

    /// <summary>Room on each side of a character's strokes (the pen included), so neighbours never touch.</summary>
    public const float Bearing = 1.75f;

    public const float SpaceAdvance = 3.8f;

    /// <summary>The top and bottom of the box a font size measures (a capital is 10 of its 14).</summary>
    public const float BoxTop = -1.4f;
    public const float BoxHeight = 14f;

    private static readonly (char C, float Width, string Path)[] Table =
    {
        ('A', 6.4f, "M0,10 L3.2,0 L6.4,10 M1.1,6.7 L5.3,6.7"),
        ('B', 5.6f, "M0,10 L0,0 L3.2,0 A3.2,2.45,2.2,2.45,90,-90 L0,4.9 M3.2,4.9 A3.2,7.45,2.4,2.55,90,-90 L0,10"),
        ('C', 6f, "A3.3,5,3.3,5,48,312"),
        ('D', 5.8f, "M0,0 L0,10 L2.2,10 A2.2,5,3.6,5,-90,90 L0,0"),
        ('E', 5f, "M5,0 L0,0 L0,10 L5,10 M0,5 L4.3,5"),
        ('F', 4.8f, "M4.8,0 L0,0 L0,10 M0,5 L4.2,5"),
        ('G', 6.4f, "A3.2,5,3.2,5,48,340 L6.4,5.4 L3.8,5.4"),
        ('H', 5.6f, "M0,0 L0,10 M5.6,0 L5.6,10 M0,5 L5.6,5"),
        ('I', 0f, "M0,0 L0,10"),
        ('J', 4.4f, "M4.4,0 L4.4,7.6 A2.2,7.6,2.2,2.4,0,-180"),
        ('K', 5.4f, "M0,0 L0,10 M5.4,0 L0,6.2 M1.9,4 L5.4,10"),
        ('L', 4.6f, "M0,0 L0,10 L4.6,10"),
        ('M', 7.2f, "M0,10 L0,0 L3.6,7 L7.2,0 L7.2,10"),
        ('N', 5.8f, "M0,10 L0,0 L5.8,10 L5.8,0"),
        ('O', 6.8f, "A3.4,5,3.4,5,0,360"),
        ('P', 5.2f, "M0,10 L0,0 L2.8,0 A2.8,2.7,2.4,2.7,90,-90 L0,5.4"),
        ('Q', 6.8f, "A3.4,5,3.4,5,0,360 | M3.9,6.9 L6.6,10.6"),
        ('R', 5.4f, "M0,10 L0,0 L2.8,0 A2.8,2.7,2.4,2.7,90,-90 L0,5.4 M2.7,5.4 L5.4,10"),
        ('S', 5.2f, "A2.6,2.5,2.5,2.5,35,270 A2.6,7.5,2.6,2.5,90,-145"),
        ('T', 6f, "M0,0 L6,0 M3,0 L3,10"),
        ('U', 5.6f, "M0,0 L0,7.2 A2.8,7.2,2.8,2.8,180,360 L5.6,0"),
        ('V', 6.4f, "M0,0 L3.2,10 L6.4,0"),
        ('W', 9f, "M0,0 L2.25,10 L4.5,2.4 L6.75,10 L9,0"),
        ('X', 6f, "M0,0 L6,10 M6,0 L0,10"),
        ('Y', 6.2f, "M0,0 L3.1,5.2 L6.2,0 M3.1,5.2 L3.1,10"),
        ('Z', 5.6f, "M0,0 L5.6,0 L0,10 L5.6,10"),

        ('a', 4.6f, "A2.3,6.8,2.3,3.2,0,360 | M4.6,3.6 L4.6,10"),
        ('b', 4.8f, "M0,0 L0,10 | A2.5,6.8,2.3,3.2,0,360"),
        ('c', 4.4f, "A2.4,6.8,2.4,3.2,45,315"),
        ('d', 4.8f, "A2.3,6.8,2.3,3.2,0,360 | M4.8,0 L4.8,10"),
        ('e', 4.8f, "M0.1,6.8 L4.8,6.8 A2.4,6.8,2.4,3.2,0,318"),
        ('f', 3.6f, "A2.6,2,1.6,2,60,180 L1,10 M0,3.6 L3.4,3.6"),
        ('g', 4.6f, "A2.3,6.8,2.3,3.2,0,360 | M4.6,3.6 L4.6,11 A2.4,11,2.2,2,0,-160"),
        ('h', 4.6f, "M0,0 L0,10 M0,5.9 A2.3,5.9,2.3,2.3,180,0 L4.6,10"),
        ('i', 0f, "M0,3.6 L0,10 M0,1.2 L0,1.25"),
        ('j', 1.6f, "M1.6,3.6 L1.6,11.2 A0,11.2,1.6,1.8,0,-100 M1.6,1.2 L1.6,1.25"),
        ('k', 4.2f, "M0,0 L0,10 M4.2,3.6 L0,7.6 M1.6,6.1 L4.4,10"),
        ('l', 1.5f, "M0,0 L0,8.6 A1.3,8.6,1.3,1.4,180,270 L1.5,10"),
        ('m', 7.6f, "M0,3.6 L0,10 M0,5.6 A1.9,5.6,1.9,2,180,0 L3.8,10 M3.8,5.6 A5.7,5.6,1.9,2,180,0 L7.6,10"),
        ('n', 4.6f, "M0,3.6 L0,10 M0,5.9 A2.3,5.9,2.3,2.3,180,0 L4.6,10"),
        ('o', 5f, "A2.5,6.8,2.5,3.2,0,360"),
        ('p', 4.8f, "M0,3.6 L0,13 | A2.5,6.8,2.3,3.2,0,360"),
        ('q', 4.8f, "A2.3,6.8,2.3,3.2,0,360 | M4.8,3.6 L4.8,13"),
        ('r', 3.2f, "M0,3.6 L0,10 M0,6.2 A2.4,6.2,2.4,2.6,180,70"),
        ('s', 4.2f, "A2.1,5.2,2,1.6,35,270 A2.1,8.4,2.1,1.6,90,-145"),
        ('t', 3.4f, "M1,1.2 L1,8.6 A2.2,8.6,1.2,1.4,180,270 L3.2,10 M0,3.6 L3.2,3.6"),
        ('u', 4.6f, "M0,3.6 L0,7.7 A2.3,7.7,2.3,2.3,180,360 | M4.6,3.6 L4.6,10"),
        ('v', 5f, "M0,3.6 L2.5,10 L5,3.6"),
        ('w', 7.6f, "M0,3.6 L1.9,10 L3.8,4.6 L5.7,10 L7.6,3.6"),
        ('x', 4.6f, "M0,3.6 L4.6,10 M4.6,3.6 L0,10"),
        ('y', 5f, "M0,3.6 L2.75,10 M5,3.6 L1.7,13"),
        ('z', 4.4f, "M0,3.6 L4.4,3.6 L0,10 L4.4,10"),

        ('0', 5.2f, "A2.6,5,2.6,5,0,360"),
        ('1', 4.4f, "M0.4,2 L2.4,0 L2.4,10 M0,10 L4.4,10"),
        ('2', 5.2f, "A2.6,2.7,2.6,2.7,160,-35 L0,10 L5.2,10"),
        ('3', 5.2f, "A2.5,2.5,2.4,2.5,150,-90 A2.5,7.5,2.7,2.5,90,-150 | M1.3,5 L2.5,5"),
        ('4', 5.2f, "M3.8,10 L3.8,0 L0,7 L5.2,7"),
        ('5', 5.2f, "M4.8,0 L0.6,0 L0.3,4.5 A2.5,6.9,2.7,3.1,125,-150"),
        ('6', 5.2f, "A2.6,7.1,2.6,2.9,0,360 | A5.4,7.1,5.4,7,180,103"),
        ('7', 5.2f, "M0,0 L5.2,0 L1.8,10"),
        ('8', 5.2f, "A2.6,2.5,2.2,2.5,0,360 | A2.6,7.4,2.6,2.6,0,360"),
        ('9', 5.2f, "A2.6,2.9,2.6,2.9,0,360 | A-0.2,2.9,5.4,7,0,-77"),

        ('.', 0f, "M0,9.9 L0,10"),
        (',', 0.7f, "M0.7,9.6 L0,11.8"),
        (':', 0f, "M0,4.2 L0,4.3 M0,9.9 L0,10"),
        (';', 0.7f, "M0.7,4.2 L0.7,4.3 M0.7,9.6 L0,11.8"),
        ('!', 0f, "M0,0 L0,6.8 M0,9.9 L0,10"),
        ('?', 4.4f, "A2.2,2.3,2.2,2.3,160,-60 L2.2,5.4 L2.2,6.8 M2.2,9.9 L2.2,10"),
        ('\'', 0f, "M0,0 L0,2.6"),
        ('"', 1.8f, "M0,0 L0,2.6 M1.8,0 L1.8,2.6"),
        ('`', 1f, "M0,0 L1,1.6"),
        ('-', 3.2f, "M0,6 L3.2,6"),
        ('_', 5f, "M0,11.6 L5,11.6"),
        ('+', 4.8f, "M0,5.6 L4.8,5.6 M2.4,3.2 L2.4,8"),
        ('=', 4.8f, "M0,4.4 L4.8,4.4 M0,7 L4.8,7"),
        ('*', 4f, "M2,0.6 L2,5.4 M0,1.8 L4,4.2 M0,4.2 L4,1.8"),
        ('/', 4f, "M4,0 L0,10"),
        ('\\', 4f, "M0,0 L4,10"),
        ('|', 0f, "M0,-1 L0,12"),
        ('(', 1.9f, "A4.4,5,4.4,6,125,235"),
        (')', 1.9f, "A-2.5,5,4.4,6,55,-55"),
        ('[', 2f, "M2,-0.6 L0,-0.6 L0,11 L2,11"),
        (']', 2f, "M0,-0.6 L2,-0.6 L2,11 L0,11"),
        ('{', 2.4f, "M2.4,-0.6 L1.6,-0.6 L1.2,0 L1.2,4.2 L0,5 L1.2,5.8 L1.2,10.4 L1.6,11 L2.4,11"),
        ('}', 2.4f, "M0,-0.6 L0.8,-0.6 L1.2,0 L1.2,4.2 L2.4,5 L1.2,5.8 L1.2,10.4 L0.8,11 L0,11"),
        ('<', 4.4f, "M4.4,3 L0,5.7 L4.4,8.4"),
        ('>', 4.4f, "M0,3 L4.4,5.7 L0,8.4"),
        ('^', 4f, "M0,3 L2,0 L4,3"),
        ('~', 4.8f, "A1.2,6.2,1.2,1.2,180,0 A3.6,6.2,1.2,1.2,180,360"),
        ('%', 6f, "M6,0 L0,10 | A1.3,2,1.3,1.8,0,360 | A4.7,8,1.3,1.8,0,360"),
        ('#', 5.6f, "M1.8,0.5 L1.2,9.5 M4.4,0.5 L3.8,9.5 M0,3.2 L5.6,3.2 M0,6.8 L5.6,6.8"),
        ('$', 5.2f, "A2.6,2.7,2.5,2,35,270 A2.6,7.3,2.6,2.6,90,-145 | M2.6,-0.8 L2.6,10.8"),
        ('&', 6f, "M6,10 L1.4,3.9 A2.6,2.3,1.6,2.3,220,-40 L0.9,6.6 A2.6,7.8,1.9,2.2,150,300 L5.8,5.8"),
        ('@', 7f, "A3.5,5.6,3.5,4.6,-30,330 | A3.4,5.6,1.4,1.8,0,360 | M4.8,3.6 L4.8,7.4 L6.1,7.4"),
    };

    /// <summary>Every character the font draws, with its advance and its strokes as segments (x0, y0, x1, y1, ...).</summary>
    public static IReadOnlyList<(char C, float Advance, float[] Segments)> Glyphs()
    {
        var list = new List<(char, float, float[])>(Table.Length + 1) { (' ', SpaceAdvance, Array.Empty<float>()) };
        foreach (var (c, width, path) in Table)
        {
            var segments = Parse(path);
            for (int i = 0; i < segments.Length; i += 2)
            {
                segments[i] += Bearing;
            }

            list.Add((c, width + (2f * Bearing), segments));
        }

        return list;
    }

    /// <summary>Distance from a point (units) to a glyph's strokes, negative inside the pen.</summary>
    public static float Distance(float[] segments, float x, float y)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 3 < segments.Length; i += 4)
        {
            d = MathF.Min(d, Sdf.Segment(x, y, segments[i], segments[i + 1], segments[i + 2], segments[i + 3], 0f));
        }

        return d - Pen;
    }

    private static float[] Parse(string path)
    {
        var seg = new List<float>();
        bool down = false;
        float px = 0f;
        float py = 0f;
        var parts = path.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            if (part == "|")
            {
                down = false;
                continue;
            }

            var n = Numbers(part.AsSpan(1));
            switch (part[0])
            {
                case 'M':
                    (px, py, down) = (n[0], n[1], true);
                    break;
                case 'L':
                    Add(seg, px, py, n[0], n[1]);
                    (px, py, down) = (n[0], n[1], true);
                    break;
                case 'A':
                    float from = n[4];
                    float to = n[5];
                    int steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(to - from) / 7.5f));
                    for (int s = 0; s <= steps; s++)
                    {
                        float a = (from + ((to - from) * s / steps)) * MathF.PI / 180f;
                        float x = n[0] + (n[2] * MathF.Cos(a));
                        float y = n[1] - (n[3] * MathF.Sin(a));
                        if (down)
                        {
                            Add(seg, px, py, x, y);
                        }

                        (px, py, down) = (x, y, true);
                    }

                    break;
                default:
                    throw new FormatException($"stroke path command '{part}'");
            }
        }

        return seg.ToArray();
    }

    private static void Add(List<float> seg, float x0, float y0, float x1, float y1)
    {
        // A join onto the point the pen is at has no length, and no direction to measure a distance by.
        if (x0 == x1 && y0 == y1)
        {
            return;
        }

        seg.Add(x0);
        seg.Add(y0);
        seg.Add(x1);
        seg.Add(y1);
    }

    private static float[] Numbers(ReadOnlySpan<char> s)
    {
        var values = new List<float>(6);
        foreach (var range in s.Split(','))
        {
            values.Add(float.Parse(s[range], NumberStyles.Float, CultureInfo.InvariantCulture));
        }

        return values.ToArray();
    }
}
