using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace QuadShot.Desktop.Art;

/// <summary>
/// The one texture everything is drawn from: sprites, glyphs (as distance fields, see <see cref="GlyphArt"/>) and a
/// white patch (also Raylib's shapes texture), so consecutive draws share a batch.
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

    /// <summary>The shader every atlas draw goes through (see <see cref="GlyphShader"/>), or null without one.</summary>
    public Shader? Shader { get; private set; }

    public AtlasRegion White { get; private set; }

    /// <summary>Glyph box height in atlas pixels: what a font size measures.</summary>
    public float GlyphHeight => GlyphArt.Height;

    /// <summary>Space between glyphs in atlas pixels; the advances hold the font's own spacing.</summary>
    public float GlyphSpacing => 0f;

    /// <summary>Room around each glyph's box in its cell, in atlas pixels.</summary>
    public float GlyphPad => GlyphArt.Pad;

    /// <summary>Region slot of a sprite name, or -1 when the atlas has none.</summary>
    public int SlotOf(string name) => _slots.TryGetValue(name, out var s) ? s : -1;

    public AtlasRegion Region(int slot) => _regions[slot];

    public Rectangle Source(in AtlasRegion r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>Atlas rectangle of a character's glyph cell, padding included (unknown characters show as '?').</summary>
    public ref readonly Rectangle Glyph(char c) => ref _glyphSource[c < 256 && _glyphWidth[c] > 0f ? c : Fallback];

    /// <summary>Advance width of a character in atlas pixels.</summary>
    public float GlyphWidth(char c) => _glyphWidth[c < 256 && _glyphWidth[c] > 0f ? c : Fallback];

    /// <summary>Uploads the painted layout. Needs the window.</summary>
    public static Atlas Create(AtlasLayout layout, ILog? log = null)
    {
        var pixels = layout.Pixels;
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
        var atlas = new Atlas(texture) { White = layout.White, Shader = GlyphShader.Load(log) };
        atlas.Fill(layout);
        var white = layout.White;
        Raylib.SetShapesTexture(texture, new Rectangle(white.X, white.Y, white.Width, white.Height));
        return atlas;
    }

    /// <summary>The layout's regions and glyphs with no texture, for what only looks things up (tests of the passes).</summary>
    public static Atlas WithoutTexture(AtlasLayout layout)
    {
        var atlas = new Atlas(default) { White = layout.White };
        atlas.Fill(layout);
        return atlas;
    }

    private void Fill(AtlasLayout layout)
    {
        var atlas = this;
        foreach (var (name, region) in layout.Regions)
        {
            atlas._slots[name] = atlas._regions.Count;
            atlas._regions.Add(region);
        }

        var glyphs = layout.Glyphs;
        for (int c = 0; c < 256; c++)
        {
            var r = glyphs.Cells[c];
            if (r.Width > 0)
            {
                atlas._glyphSource[c] = new Rectangle(r.X, r.Y, r.Width, r.Height);
                atlas._glyphWidth[c] = glyphs.Advance[c];
            }
        }

        if (atlas._glyphWidth[Fallback] <= 0f)
        {
            // Without glyphs labels draw as blocks rather than not at all.
            var w = layout.White;
            atlas._glyphSource[Fallback] = new Rectangle(w.X, w.Y, w.Width, w.Height);
            atlas._glyphWidth[Fallback] = 6f;
        }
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

    public void Dispose()
    {
        if (Shader is Shader shader)
        {
            Raylib.UnloadShader(shader);
        }

        Raylib.UnloadTexture(Texture);
    }
}
