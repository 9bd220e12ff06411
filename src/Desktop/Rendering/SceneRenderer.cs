using QuadShot.Desktop.Art;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using Raylib_cs;
using QuadShot.Platform.Rendering;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// Draws the active scene into the logical frame (a render texture of the game's screen size): the host's underlay, world
/// billboards far to near, then the interface, then the host's overlay, then the cards over everything.
/// </summary>
internal sealed class SceneRenderer : IRenderer, IDisposable
{
    private static readonly QuadShot.Platform.Rendering.Color NoCameraBackground = new(0.08f, 0.09f, 0.14f);
    private readonly List<GameObject> _canvases = new();
    private readonly WorldPass _world;
    private readonly UiPass _ui;
    private RenderTexture2D _display;
    private bool _hasDisplay;
    private bool _sharp;
    private bool _logicalStale;
    private World? _last;

    public SceneRenderer(Atlas atlas, RenderTexture2D target, ILog log)
    {
        Target = target;
        Painter = new Painter(atlas);
        var sprites = new SpriteLookup(atlas, log);
        _world = new WorldPass(Painter, sprites);
        _ui = new UiPass(Painter, sprites);
    }

    public RenderTexture2D Target { get; }

    public Painter Painter { get; }

    /// <summary>Drawn over the background and under the world, in logical pixels (the light of held quadrants).</summary>
    public Action<World, Painter>? Underlay { get; set; }

    /// <summary>Drawn over the interface in logical pixels (the key hints).</summary>
    public Action<World, Painter>? Overlay { get; set; }

    /// <summary>Drawn last, over the cards too (the pad's focus frame, which marks a card's controls as well).</summary>
    public Action<World, Painter>? TopOverlay { get; set; }

    /// <summary>
    /// Window pixels per logical pixel, set by the host each frame. Whenever it is not 1 the scene is drawn at the
    /// window's own size into a frame of its own (<see cref="Shown"/>): never blown up, so it stays sharp, and never
    /// shrunk, so it needs no mipmaps (text is distance fields, sprites come from the atlas). The logical frame is
    /// drawn only when something reads it (<see cref="LogicalWanted"/>, <see cref="RefreshLogical"/>).
    /// </summary>
    public float ShowScale { get; set; } = 1f;

    /// <summary>Set by the host for a frame whose logical picture will be read (a screenshot): drawn at both sizes.</summary>
    public bool LogicalWanted { get; set; }

    /// <summary>The frame the host puts in the window: the logical one, or the one drawn at the window's size.</summary>
    public Texture2D Shown => _sharp ? _display.Texture : Target.Texture;

    /// <summary>World sprites and particles the last frame drew (for tests and the bench).</summary>
    public int WorldItems => _world.LastCount;

    /// <summary>Scene objects the last frame's world walk looked at.</summary>
    public int WorldVisited => _world.Visited;

    /// <summary>Off: the world pass walks every object (the culled and the full walk draw the same).</summary>
    public bool Culls
    {
        get => _world.Culls;
        set => _world.Culls = value;
    }

    /// <summary>Frames rendered so far.</summary>
    public long Frames { get; private set; }

    public void Render(World world)
    {
        _last = world;
        _sharp = MathF.Abs(ShowScale - 1f) > 0.02f && Display(Target.Texture.Width, Target.Texture.Height);
        Draw(world, _sharp);
        _logicalStale = _sharp;
        if (_sharp && LogicalWanted)
        {
            RefreshLogical();
        }

        Frames++;
    }

    /// <summary>
    /// Makes the logical frame current for captures and screenshots that read it: when the window shows a frame of
    /// its own size, the scene is drawn again at the logical size (not resampled from the window's frame).
    /// </summary>
    public void RefreshLogical()
    {
        if (!_logicalStale || _last == null)
        {
            return;
        }

        _logicalStale = false;
        Draw(_last, display: false);
    }

    public void Dispose()
    {
        if (_hasDisplay)
        {
            Raylib.UnloadRenderTexture(_display);
            _hasDisplay = false;
        }
    }

    private void Draw(World world, bool display)
    {
        int w = Target.Texture.Width;
        int h = Target.Texture.Height;
        var scene = world.Scene;
        var camera = scene.MainCamera;
        bool live = camera != null && camera.Exists;
        Raylib.BeginTextureMode(display ? _display : Target);
        Raylib.ClearBackground(Painter.ToRaylib(live ? camera!.Background : NoCameraBackground));
        if (display)
        {
            // Everything below draws in logical pixels; the camera scales them to the window's frame.
            Raylib.BeginMode2D(new Camera2D { Zoom = (float)_display.Texture.Width / w });
        }

        Painter.BeginShaded();
        _canvases.Clear();
        Underlay?.Invoke(world, Painter);
        _world.Draw(scene, live ? camera : null, w, h, _canvases);
        _ui.Draw(_canvases, h);
        Overlay?.Invoke(world, Painter);

        // A card covers the whole game, the host's overlay included.
        _ui.Draw(_canvases, h, cards: true);
        TopOverlay?.Invoke(world, Painter);
        Painter.EndShaded();
        if (display)
        {
            Raylib.EndMode2D();
        }

        Raylib.EndTextureMode();
    }

    /// <summary>The frame at the window's size, made again when that size changes; false if it cannot be made.</summary>
    private bool Display(int w, int h)
    {
        // In steps of a thirty-second, so a window being dragged does not make a new frame every display frame; the
        // rest (under 3 %) is taken up by the window's own blit.
        float scale = Math.Clamp(MathF.Ceiling(ShowScale * 32f) / 32f, 1f / 32f, 4f);
        int dw = (int)MathF.Round(w * scale);
        int dh = (int)MathF.Round(h * scale);
        if (_hasDisplay && _display.Texture.Width == dw && _display.Texture.Height == dh)
        {
            return true;
        }

        Dispose();
        _display = Raylib.LoadRenderTexture(dw, dh);
        _hasDisplay = _display.Id != 0;
        if (_hasDisplay)
        {
            Raylib.SetTextureFilter(_display.Texture, TextureFilter.Bilinear);
        }

        return _hasDisplay;
    }
}
