/*
 * Builds the list of sprites as names paired with painter delegates; nothing is drawn until a
 * caller runs a delegate on a canvas. Each painter stacks fills from back to front, so the order
 * of its calls decides what covers what. Shapes are signed distance functions from Sdf, which the
 * painters grow, shrink, hollow or join by plain arithmetic on the distance. Symbol supplies the
 * slot shapes to both the colour sprites and the projectiles, so the two match for a given slot.
 */
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.Art;

/// <summary>
/// Paints every sprite the game names. Slot colours also differ by symbol (circle, triangle, square, diamond) so that
/// players who cannot tell the colours apart can still read a target. Sprites the game tints (projectiles, rings,
/// panels) are painted white; the colour sprites carry their colour.
/// </summary>
internal static class SpriteArt
{
    /// <summary>
    /// The painters write their coordinates as numbers for these sizes (centre 64 in a cell of 128,
    /// 128 in one of 256), so changing a size here does not rescale the art.
    /// </summary>
    public const int Cell = 128;
    public const int VirusCell = 256;

    /// <summary>Internal names the renderer draws with besides the game's.</summary>
    public const string Disc = "~disc";

    /// <summary>The four slot colours (orange, sky blue, bluish green, reddish purple), index = slot digit.</summary>
    public static readonly Rgba[] SlotColour =
    {
        Rgba.Hex(0xE69F00), Rgba.Hex(0x56B4E9), Rgba.Hex(0x009E73), Rgba.Hex(0xCC79A7),
    };

    /// <summary>Every painted sprite by name, with its cell size and its nine-slice border (0 for none).</summary>
    public static IReadOnlyList<(string Name, int Size, int Border, Action<PixelCanvas> Paint)> All()
    {
        // Panel and ButtonFace have a border of 40 because their rounded corners end about 32
        // pixels in, which leaves the corners whole inside the nine-slice border.
        var list = new List<(string, int, int, Action<PixelCanvas>)>
        {
            (SpriteNames.Virus, VirusCell, 0, Virus),
            (SpriteNames.TargetBase, Cell, 0, Target),
            (SpriteNames.Panel, Cell, 40, Panel),
            (SpriteNames.ButtonFace, Cell, 40, ButtonFace),
            (SpriteNames.Marker, Cell, 0, Marker),
            (SpriteNames.Hand, Cell, 0, Hand),
            (SpriteNames.Spark, Cell, 0, Spark),
            (SpriteNames.Ring, Cell, 0, Ring),
            (SpriteNames.Star, Cell, 0, Star),
            (Disc, Cell, 0, c => c.Fill((x, y) => Sdf.Circle(x, y, 64, 64, 60), Rgba.White)),
        };
        for (int k = 0; k < 4; k++)
        {
            // The lambdas run after the loop has ended and would all see k as 4, so each captures
            // its own copy.
            int slot = k;
            list.Add((SpriteNames.Colour[k], Cell, 0, c => ColourSprite(c, slot)));
            list.Add((SpriteNames.Projectile[k], Cell, 0, c => Projectile(c, slot)));
        }

        return list;
    }

    /// <summary>The symbol of a slot as a distance function, grown outwards by grow pixels.</summary>
    public static Func<float, float, float> Symbol(int slot, float cx, float cy, float r, float grow = 0f)
    {
        // The mask wraps any slot into 0 to 3. Subtracting grow from a distance moves the edge
        // outwards by that many pixels and rounds the corners of polygons.
        switch (slot & 3)
        {
            case 0:
                return (x, y) => Sdf.Circle(x, y, cx, cy, r * 0.9f) - grow;
            case 1:
                // A triangle reaches further up from its centre than down, so it is moved down to
                // sit nearer the middle: with r 50 and cy 64 it spans y 17 to 101 instead of 8 to
                // 92. The corners are computed once here, not for each point.
                var tri = Sdf.RegularPolygon(cx, cy + (r * 0.18f), r * 1.12f, 3);
                return (x, y) => Sdf.Polygon(x, y, tri) - grow;
            case 2:
                return (x, y) => Sdf.Box(x, y, cx, cy, r * 0.78f, r * 0.78f, r * 0.12f) - grow;
            default:
                // Four corners with the first straight up make a square standing on its tip.
                var dia = Sdf.RegularPolygon(cx, cy, r * 1.05f, 4);
                return (x, y) => Sdf.Polygon(x, y, dia) - grow;
        }
    }

    /// <summary>
    /// Indexes SlotColour directly, without the wrap that Symbol applies, so slot must be 0 to 3.
    /// </summary>
    private static void ColourSprite(PixelCanvas c, int slot)
    {
        const float cx = 64f;
        const float cy = 64f;
        const float r = 50f;
        var colour = SlotColour[slot];
        // Grown by 5 and then by 2.5, the two underlays leave a dark outer band and a white inner
        // band, each 2.5 pixels wide, around the coloured shape.
        c.Fill(Symbol(slot, cx, cy, r, 5f), new Rgba(0.05f, 0.06f, 0.1f, 0.55f));
        c.Fill(Symbol(slot, cx, cy, r, 2.5f), Rgba.White);
        // The white share falls from 0.35 at y 0 to nothing at y 128, while the darker shade
        // starts only below the middle and reaches a half at the bottom.
        c.Fill(Symbol(slot, cx, cy, r), (_, y) => colour.Mix(Rgba.White, 0.35f * (1f - (y / 128f))).Mix(colour.Scale(0.7f), MathF.Max(0f, (y - 64f) / 128f)));

        // The symbol again, small and white, so the shape reads even when the colour is lost.
        c.Fill(Symbol(slot, cx, cy, r * 0.38f), Rgba.White.WithAlpha(0.85f));
    }

    /// <summary>
    /// Uses only white and greys so that the tint alone gives the colour; slot changes just the
    /// shape.
    /// </summary>
    private static void Projectile(PixelCanvas c, int slot)
    {
        c.Glow(64, 64, 62, Rgba.White.WithAlpha(0.5f), 2f);
        c.Fill(Symbol(slot, 64, 64, 36f, 3f), new Rgba(0.8f, 0.8f, 0.8f));
        c.Fill(Symbol(slot, 64, 64, 36f), Rgba.White);
    }

    private static void Virus(PixelCanvas c)
    {
        const float cx = 128f;
        const float cy = 128f;
        const float body = 84f;
        var spike = Rgba.Hex(0xE23D52);
        var spikeDark = Rgba.Hex(0x9E1F33);
        c.Glow(cx, cy, 126f, Rgba.Hex(0xFF5A6E, 0.35f), 2f);
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees, with 0 pointing up because y grows downwards.
            float a = i * MathF.PI / 6f;
            float sx = MathF.Sin(a);
            float sy = -MathF.Cos(a);
            float hx = cx + (sx * 110f);
            float hy = cy + (sy * 110f);
            // The stalk runs from 70 to 110 pixels out, and the body painted later hides its inner
            // end. The last three arguments give a circle around the shape: centred at 90, it
            // needs half the length, 20, plus the radius, 6, which fits in 27.
            c.FillNear((x, y) => Sdf.Segment(x, y, cx + (sx * 70f), cy + (sy * 70f), hx, hy, 6f), spikeDark, cx + (sx * 90f), cy + (sy * 90f), 27f);
            // The knob ends 125 pixels from the centre, just inside the half cell of 128.
            c.FillNear((x, y) => Sdf.Circle(x, y, hx, hy, 15f), spikeDark, hx, hy, 15f);
            c.FillNear((x, y) => Sdf.Circle(x, y, hx - 2f, hy - 2f, 12f), spike, hx - 2f, hy - 2f, 12f);
        }

        // A lit sphere: bright towards the upper left, darker at the rim.
        c.Fill((x, y) => Sdf.Circle(x, y, cx, cy, body + 3f), Rgba.Hex(0x59606E));
        // The light sits 30 pixels left of and above the centre. The mix is 0 there and about 0.9
        // at the far lower right rim, where the distance is about 126 of a body radius of 84.
        c.Fill(
            (x, y) => Sdf.Circle(x, y, cx, cy, body),
            (x, y) =>
            {
                float dx = (x - cx + 30f) / body;
                float dy = (y - cy + 30f) / body;
                float t = Math.Clamp(MathF.Sqrt((dx * dx) + (dy * dy)) * 0.6f, 0f, 1f);
                return Rgba.Hex(0xF1F3F7).Mix(Rgba.Hex(0x9298A6), t);
            });

        // Surface proteins, so the spin is visible on the body too.
        float[] spots = { -30, -20, 9, 28, -32, 8, 34, 12, 7, 3, 40, 9, -8, 40, 8, 18, 40, 7, -44, 36, 6, 0, -46, 7 };
        // The array holds triples of x offset, y offset and radius, so its length must stay a
        // multiple of three. Each spot lies well inside the body radius.
        for (int i = 0; i < spots.Length; i += 3)
        {
            float sx = cx + spots[i];
            float sy = cy + spots[i + 1];
            float sr = spots[i + 2];
            c.FillNear((x, y) => Sdf.Circle(x, y, sx, sy, sr), Rgba.Hex(0xE8A33D), sx, sy, sr);
            // The highlight reuses the spot's own circle as its bound, which holds it even for the
            // smallest radius: 6 * 0.5 plus an offset of about 2.1 is less than 6.
            c.FillNear((x, y) => Sdf.Circle(x, y, sx - 1.5f, sy - 1.5f, sr * 0.5f), Rgba.Hex(0xF7D488), sx, sy, sr);
        }

        c.FillNear((x, y) => Sdf.Circle(x, y, cx - 34f, cy - 36f, 14f), Rgba.White.WithAlpha(0.55f), cx - 34f, cy - 36f, 14f);
    }

    private static void Target(PixelCanvas c)
    {
        c.Fill((x, y) => Sdf.Circle(x, y, 64, 64, 58), Rgba.White.WithAlpha(0.22f));
        // Taking the absolute distance turns a disc into a ring around its edge: radius 54 with 5
        // to each side covers 49 to 59.
        c.Fill((x, y) => MathF.Abs(Sdf.Circle(x, y, 64, 64, 54)) - 5f, Rgba.White);
        c.Fill((x, y) => MathF.Abs(Sdf.Circle(x, y, 64, 64, 40)) - 2f, Rgba.White.WithAlpha(0.6f));
    }

    private static void Panel(PixelCanvas c)
    {
        c.Fill((x, y) => Sdf.Box(x, y, 64, 64, 62, 62, 30), Rgba.White.Scale(0.82f));
        // Half size and corner radius both shrink by 4, so the corners share their centres and the
        // rim keeps an even width.
        c.Fill((x, y) => Sdf.Box(x, y, 64, 64, 58, 58, 26), (_, y) => Rgba.White.Mix(Rgba.White.Scale(0.9f), y / 128f));
    }

    private static void ButtonFace(PixelCanvas c)
    {
        // The base ends at y 126 and the face above it at y 120, which leaves a darker lip along
        // the bottom edge.
        c.Fill((x, y) => Sdf.Box(x, y, 64, 66, 62, 60, 30), Rgba.White.Scale(0.6f));
        c.Fill((x, y) => Sdf.Box(x, y, 64, 62, 60, 58, 28), (_, y) => Rgba.White.Mix(Rgba.White.Scale(0.82f), y / 128f));
        c.Fill((x, y) => Sdf.Box(x, y, 64, 34, 50, 22, 20), Rgba.White.WithAlpha(0.35f));
    }

    private static void Marker(PixelCanvas c)
    {
        // A reticle of four corner brackets.
        const float a = 10f;
        const float b = 118f;
        const float len = 34f;
        const float w = 5f;
        // Each row is one corner: two segments as x0, y0, x1, y1 that start at the corner and run
        // len pixels inwards along each axis.
        float[] lines =
        {
            a, a, a + len, a, a, a, a, a + len,
            b, a, b - len, a, b, a, b, a + len,
            a, b, a + len, b, a, b, a, b - len,
            b, b, b - len, b, b, b, b, b - len,
        };
        for (int i = 0; i < lines.Length; i += 4)
        {
            float x0 = lines[i];
            float y0 = lines[i + 1];
            float x1 = lines[i + 2];
            float y1 = lines[i + 3];
            float mx = (x0 + x1) * 0.5f;
            float my = (y0 + y1) * 0.5f;
            // The bound is centred on the segment's midpoint and reaches half its length plus the
            // pen radius, here 17 + 7 = 24.
            c.FillNear((x, y) => Sdf.Segment(x, y, x0, y0, x1, y1, w + 2f), new Rgba(0, 0, 0, 0.4f), mx, my, (len * 0.5f) + w + 2f);
            c.FillNear((x, y) => Sdf.Segment(x, y, x0, y0, x1, y1, w), Rgba.White, mx, my, (len * 0.5f) + w);
        }
    }

    private static void Hand(PixelCanvas c)
    {
        // The smallest of several distances is their union, so the capsules and the rounded box
        // merge into one outline and the rim below shows no seams between them.
        Func<float, float, float> shape = (x, y) => MathF.Min(
            MathF.Min(Sdf.Segment(x, y, 56, 18, 56, 70, 11), Sdf.Box(x, y, 66, 86, 28, 26, 14)),
            MathF.Min(Sdf.Segment(x, y, 36, 84, 26, 64, 9), MathF.Min(Sdf.Segment(x, y, 74, 62, 74, 72, 9), Sdf.Segment(x, y, 90, 66, 90, 76, 8))));
        c.Fill((x, y) => shape(x, y) - 4f, new Rgba(0.1f, 0.1f, 0.14f, 0.85f));
        c.Fill(shape, (_, y) => Rgba.White.Mix(Rgba.Hex(0xD9DDE6), y / 128f));
    }

    private static void Spark(PixelCanvas c)
    {
        c.Glow(64, 64, 62, Rgba.White, 2.2f);
        // An inner radius of 9 against an outer one of 58 makes four thin rays.
        var star = Sdf.Star(64, 64, 58, 9, 4);
        c.Fill((x, y) => Sdf.Polygon(x, y, star), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>A five-pointed star with softened points and a dark rim, painted white for the game to tint.</summary>
    private static void Star(PixelCanvas c)
    {
        // The centre is 4 below the middle because a five-pointed star reaches less far down than
        // up: its points span y 10 to about 115.
        var star = Sdf.Star(64, 68, 58, 25, 5);
        c.Fill((x, y) => Sdf.Polygon(x, y, star) - 3f, new Rgba(0.08f, 0.08f, 0.12f, 0.7f));
        // Adding to the distance shrinks the shape, so the visible rim is 3 + 1.5 = 4.5 pixels
        // wide.
        c.Fill((x, y) => Sdf.Polygon(x, y, star) + 1.5f, (_, y) => Rgba.White.Mix(Rgba.White.Scale(0.85f), y / 128f));
    }

    private static void Ring(PixelCanvas c) =>
        c.Fill((x, y) => MathF.Abs(Sdf.Circle(x, y, 64, 64, 56)) - 4.5f, Rgba.White);
}
