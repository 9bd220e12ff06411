using Raylib_cs;
using Image = Raylib_cs.Image;

namespace QuadShot.Desktop.Art;

/// <summary>
/// The one texture everything is drawn from: sprites, glyphs and a white patch (also Raylib's shapes texture), so
/// consecutive draws share a batch.
/// </summary>
internal sealed unsafe class Atlas : IDisposable
{
    private const char Fallback = '?';
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private readonly List<AtlasRegion> _regions = new();
    private readonly Rectangle[] _glyphSource = new Rectangle[256];
    private readonly float[] _glyphWidth = new float[256];

    private Atlas(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    public AtlasRegion White { get; private set; }

    /// <summary>Glyph height in font units; the font's size.</summary>
    public float GlyphHeight { get; private set; } = 10f;

    /// <summary>Space between glyphs in font units.</summary>
    public float GlyphSpacing => 1f;

    /// <summary>Region slot of a sprite name, or -1 when the atlas has none.</summary>
    public int SlotOf(string name) => _slots.TryGetValue(name, out var s) ? s : -1;

    public AtlasRegion Region(int slot) => _regions[slot];

    public Rectangle Source(in AtlasRegion r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>Atlas rectangle of a character's glyph (unknown characters show as '?').</summary>
    public ref readonly Rectangle Glyph(char c) => ref _glyphSource[c < 256 && _glyphWidth[c] > 0f ? c : Fallback];

    /// <summary>Advance width of a character in font units, spacing excluded.</summary>
    public float GlyphWidth(char c) => _glyphWidth[c < 256 && _glyphWidth[c] > 0f ? c : Fallback];

    /// <summary>Completes the painted layout with the built-in font's glyphs and uploads it. Needs the window.</summary>
    public static Atlas Create(AtlasLayout layout)
    {
        var pixels = layout.Pixels;
        var font = Raylib.GetFontDefault();
        var glyphImage = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref glyphImage, PixelFormat.UncompressedR8G8B8A8);
        int gw = glyphImage.Width;
        int gh = glyphImage.Height;
        var alpha = new byte[gw * gh];
        var src = (byte*)glyphImage.Data;
        for (int i = 0; i < alpha.Length; i++)
        {
            alpha[i] = src[(i * 4) + 3];
        }

        Raylib.UnloadImage(glyphImage);
        int scale = GlyphScaler.Factor;
        bool fits = gw * scale <= AtlasLayout.GlyphArea && gh * scale <= AtlasLayout.GlyphArea;
        if (fits)
        {
            var big = GlyphScaler.Enlarge(alpha, gw, gh);
            int bw = gw * scale;
            for (int y = 0; y < gh * scale; y++)
            {
                for (int x = 0; x < bw; x++)
                {
                    int d = ((y * AtlasLayout.Size) + x) * 4;
                    pixels[d] = pixels[d + 1] = pixels[d + 2] = 255;
                    pixels[d + 3] = big[(y * bw) + x];
                }
            }
        }

        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = AtlasLayout.Size,
                Height = AtlasLayout.Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var atlas = new Atlas(texture) { White = layout.White, GlyphHeight = font.BaseSize > 0 ? font.BaseSize : 10 };
        foreach (var (name, region) in layout.Regions)
        {
            atlas._slots[name] = atlas._regions.Count;
            atlas._regions.Add(region);
        }

        for (int i = 0; fits && i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp is < 0 or > 255)
            {
                continue;
            }

            var r = font.Recs[i];
            atlas._glyphSource[cp] = new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            atlas._glyphWidth[cp] = font.Glyphs[i].AdvanceX > 0 ? font.Glyphs[i].AdvanceX : r.Width;
        }

        if (atlas._glyphWidth[Fallback] <= 0f)
        {
            // Without glyphs labels draw as blocks rather than not at all.
            var w = layout.White;
            atlas._glyphSource[Fallback] = new Rectangle(w.X, w.Y, w.Width, w.Height);
            atlas._glyphWidth[Fallback] = 6f;
        }

        var white = layout.White;
        Raylib.SetShapesTexture(texture, new Rectangle(white.X, white.Y, white.Width, white.Height));
        return atlas;
    }

    /// <summary>The window's icon: the virus, from the painted layout (the window copies it).</summary>
    public static void SetWindowIcon(AtlasLayout layout, string sprite)
    {
        if (!layout.Regions.TryGetValue(sprite, out var r))
        {
            return;
        }

        var icon = new byte[r.Width * r.Height * 4];
        for (int y = 0; y < r.Height; y++)
        {
            Array.Copy(layout.Pixels, (((r.Y + y) * AtlasLayout.Size) + r.X) * 4, icon, y * r.Width * 4, r.Width * 4);
        }

        fixed (byte* p = icon)
        {
            Raylib.SetWindowIcon(new Image { Data = p, Width = r.Width, Height = r.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
