using QuadShot.Gameplay.Content;
using QuadShot.Platform.Physics;

namespace QuadShot.Desktop.Art;

/// <summary>A sprite's place in the atlas, in atlas pixels, with its nine-slice border (0 when it stretches whole).</summary>
internal readonly record struct AtlasRegion(int X, int Y, int Width, int Height, int Border);

/// <summary>
/// The atlas's pixels before upload: every sprite painted into one RGBA image, the glyphs in its upper left quarter.
/// Painting needs no window, so it runs while the window opens.
/// </summary>
internal sealed class AtlasLayout
{
    public const int Size = 1024;

    /// <summary>The glyphs' square at the upper left.</summary>
    public const int GlyphArea = 512;

    public AtlasLayout(byte[] pixels, Dictionary<string, AtlasRegion> regions, AtlasRegion white, GlyphArt glyphs)
    {
        Pixels = pixels;
        Regions = regions;
        White = white;
        Glyphs = glyphs;
    }

    /// <summary>The typeface's glyphs in the square at the upper left.</summary>
    public GlyphArt Glyphs { get; }

    /// <summary>RGBA8, rows from the top.</summary>
    public byte[] Pixels { get; }

    public Dictionary<string, AtlasRegion> Regions { get; }

    /// <summary>An opaque white patch, inset so that filtering never reads its neighbours.</summary>
    public AtlasRegion White { get; }

    public static AtlasLayout Paint()
    {
        var pixels = new byte[Size * Size * 4];
        var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        int cellX = GlyphArea;
        int cellY = 0;
        int rowHeight = 0;
        var sprites = SpriteArt.All();
        var places = new AtlasRegion[sprites.Count];
        for (int i = 0; i < sprites.Count; i++)
        {
            var (name, cell, border, _) = sprites[i];
            if (cellX + cell > Size)
            {
                cellX = cellY + rowHeight >= GlyphArea ? 0 : GlyphArea;
                cellY += rowHeight;
                rowHeight = 0;
            }

            places[i] = new AtlasRegion(cellX, cellY, cell, cell, border);
            regions[name] = places[i];
            cellX += cell;
            rowHeight = Math.Max(rowHeight, cell);
        }

        var glyphs = GlyphArt.Paint(pixels, Size, GlyphArea);

        // Each sprite paints its own cell, so they paint side by side.
        Parallel.For(0, sprites.Count, i =>
        {
            var canvas = new PixelCanvas(places[i].Width, places[i].Height);
            sprites[i].Paint(canvas);
            canvas.CopyTo(pixels, Size * 4, places[i].X, places[i].Y);
        });

        if (cellX + 16 > Size)
        {
            cellX = 0;
            cellY += rowHeight;
        }

        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                int i = (((cellY + y) * Size) + cellX + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = 255;
            }
        }

        var white = new AtlasRegion(cellX + 4, cellY + 4, 8, 8, 0);
        regions[Names.White] = white;
        return new AtlasLayout(pixels, regions, white, glyphs);
    }

    private static class Names
    {
        public const string White = QuadShot.Gameplay.Content.SpriteNames.White;
    }
}
