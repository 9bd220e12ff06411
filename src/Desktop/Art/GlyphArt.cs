using QuadShot.Platform.Physics;

namespace QuadShot.Desktop.Art;

/// <summary>
/// The typeface's glyphs as distance fields in the atlas's glyph square: each texel holds how far it lies from the
/// pen's edge (0.5 on the edge, 1 deep inside, 0 past <see cref="Pad"/> pixels outside). The renderer's text shader
/// turns that into an edge one screen pixel wide at any size, so labels stay crisp however far the frame is scaled.
/// </summary>
internal sealed class GlyphArt
{
    /// <summary>Atlas pixels per font unit.</summary>
    public const float Scale = 3f;

    /// <summary>Room around each glyph's box, in atlas pixels: the reach of the distance field.</summary>
    public const int Pad = 4;

    private GlyphArt()
    {
    }

    /// <summary>Height in atlas pixels of the box a font size measures.</summary>
    public static float Height => StrokeFont.BoxHeight * Scale;

    /// <summary>Atlas cell of each character (0 width where the font has none), padding included.</summary>
    public AtlasRegion[] Cells { get; } = new AtlasRegion[256];

    /// <summary>Advance of each character in atlas pixels.</summary>
    public float[] Advance { get; } = new float[256];

    /// <summary>Paints every glyph into the square at the atlas's upper left (RGBA rows of <paramref name="stride"/> pixels).</summary>
    public static GlyphArt Paint(byte[] rgba, int stride, int area)
    {
        var art = new GlyphArt();
        var glyphs = StrokeFont.Glyphs();
        int cellH = (int)MathF.Ceiling(Height) + (2 * Pad);
        int x = 0;
        int y = 0;
        var places = new (int X, int Y, int W)[glyphs.Count];
        for (int i = 0; i < glyphs.Count; i++)
        {
            int w = (int)MathF.Ceiling(glyphs[i].Advance * Scale) + (2 * Pad);
            if (x + w > area)
            {
                x = 0;
                y += cellH;
            }

            if (y + cellH > area)
            {
                throw new InvalidOperationException("the glyphs do not fit the atlas's glyph square");
            }

            places[i] = (x, y, w);
            x += w;
        }

        Parallel.For(0, glyphs.Count, i =>
        {
            var (c, advance, segments) = glyphs[i];
            var (gx, gy, gw) = places[i];
            for (int py = 0; py < cellH; py++)
            {
                float uy = StrokeFont.BoxTop + ((py + 0.5f - Pad) / Scale);
                for (int px = 0; px < gw; px++)
                {
                    float ux = (px + 0.5f - Pad) / Scale;
                    float d = segments.Length == 0 ? Pad : StrokeFont.Distance(segments, ux, uy) * Scale;
                    int o = (((gy + py) * stride) + gx + px) * 4;
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                    rgba[o + 3] = (byte)(Math.Clamp(0.5f - (d / (2f * Pad)), 0f, 1f) * 255f);
                }
            }

            art.Cells[c] = new AtlasRegion(gx, gy, gw, cellH, 0);
            art.Advance[c] = advance * Scale;
        });

        return art;
    }
}
