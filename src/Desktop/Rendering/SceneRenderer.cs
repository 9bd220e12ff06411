using QuadShot.Desktop.Art;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using Raylib_cs;
using QuadShot.Platform.Rendering;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// Draws the active scene into the logical frame (a render texture of the game's screen size): world billboards far
/// to near, the host's underlay, then the interface, then the host's overlay, then the cards over everything.
/// </summary>
internal sealed class SceneRenderer : IRenderer, IDisposable
{
    private static readonly QuadShot.Platform.Rendering.Color NoCameraBackground = new(0.08f, 0.09f, 0.14f);
    private readonly List<GameObject> _canvases = new();
    private readonly WorldPass _world;
    private readonly UiPass _ui;
    private bool _trilinear;
    private RenderTexture2D _display;
    private bool _hasDisplay;
    private bool _sharp;
    private bool _logicalStale;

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

    /// <summary>Drawn between the world and the interface in logical pixels (the light of held quadrants).</summary>
    public Action<World, Painter>? Underlay { get; set; }

    /// <summary>Drawn over the interface in logical pixels (the key hints).</summary>
    public Action<World, Painter>? Overlay { get; set; }

    /// <summary>Drawn last, over the cards too (the pad's focus frame, which marks a card's controls as well).</summary>
    public Action<World, Painter>? TopOverlay { get; set; }

    /// <summary>
    /// Window pixels per logical pixel, set by the host each frame. Shown smaller, the frame gets mipmaps and is
    /// sampled through them, so the shrunk picture and its text keep their shapes. Shown larger, the scene is drawn
    /// at the window's size into a frame of its own (<see cref="Shown"/>), so it is never blown up and stays sharp;
    /// the logical frame is then made from it only when something reads it (<see cref="RefreshLogical"/>).
    /// </summary>
    public float ShowScale { get; set; } = 1f;

    /// <summary>The frame the host puts in the window: the logical one, or the one drawn at the window's size.</summary>
    public Texture2D Shown => _sharp ? _display.Texture : Target.Texture;

    /// <summary>Frames rendered so far.</summary>
    public long Frames { get; private set; }

    public void Render(World world)
    {
        int w = Target.Texture.Width;
        int h = Target.Texture.Height;
        var scene = world.Scene;
        var camera = scene.MainCamera;
        bool live = camera != null && camera.Exists;
        _sharp = ShowScale > 1.02f && Display(w, h);
        Raylib.BeginTextureMode(_sharp ? _display : Target);
        Raylib.ClearBackground(Painter.ToRaylib(live ? camera!.Background : NoCameraBackground));
        if (_sharp)
        {
            // Everything below draws in logical pixels; the camera scales them to the larger frame.
            Raylib.BeginMode2D(new Camera2D { Zoom = (float)_display.Texture.Width / w });
        }

        Painter.BeginShaded();
        _canvases.Clear();
        _world.Draw(scene, live ? camera : null, w, h, _canvases);
        Underlay?.Invoke(world, Painter);
        _ui.Draw(_canvases, h);
        Overlay?.Invoke(world, Painter);

        // A card covers the whole game, the host's overlay included.
        _ui.Draw(_canvases, h, cards: true);
        TopOverlay?.Invoke(world, Painter);
        Painter.EndShaded();
        if (_sharp)
        {
            Raylib.EndMode2D();
        }

        Raylib.EndTextureMode();
        _logicalStale = _sharp;
        if (!_sharp && ShowScale < 1f)
        {
            // Raylib reports every mipmap generation as an information line; the window takes only its warnings
            // once it is open (RaylibLog), so this writes no line a frame.
            var texture = Target.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            if (!_trilinear && texture.Mipmaps > 1)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                _trilinear = true;
            }
        }

        Frames++;
    }

    /// <summary>Makes the logical frame current from the larger one, for captures and screenshots that read it.</summary>
    public void RefreshLogical()
    {
        if (!_logicalStale)
        {
            return;
        }

        _logicalStale = false;
        var d = _display.Texture;
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));

        // Copied as it is, alpha included, as if it had been drawn here.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(d, new Rectangle(0, 0, d.Width, -d.Height), new Rectangle(0, 0, Target.Texture.Width, Target.Texture.Height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_hasDisplay)
        {
            Raylib.UnloadRenderTexture(_display);
            _hasDisplay = false;
        }
    }

    /// <summary>The frame at the window's size, made again when that size changes; false if it cannot be made.</summary>
    private bool Display(int w, int h)
    {
        // In steps of an eighth, so a window being dragged larger does not make a new frame every display frame.
        float scale = MathF.Min(MathF.Ceiling(ShowScale * 8f) / 8f, 4f);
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
