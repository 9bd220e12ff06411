using Raylib_cs;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// Draws the active scene into the logical frame (a render texture of the game's screen size): world billboards far
/// to near, the host's underlay, then the interface, then the host's overlay, then the cards over everything.
/// </summary>
internal sealed class SceneRenderer : IRenderer
{
    private static readonly QuadShot.Platform.Rendering.Color NoCameraBackground = new(0.08f, 0.09f, 0.14f);
    private readonly List<GameObject> _canvases = new();
    private readonly WorldPass _world;
    private readonly UiPass _ui;
    private bool _trilinear;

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

    /// <summary>
    /// Set by the host while the frame is shown smaller than it is drawn: each frame then gets mipmaps and is sampled
    /// through them, so the shrunk picture and its text keep their shapes instead of dropping texels.
    /// </summary>
    public bool Shrunk { get; set; }

    /// <summary>Frames rendered so far.</summary>
    public long Frames { get; private set; }

    public void Render(World world)
    {
        int w = Target.Texture.Width;
        int h = Target.Texture.Height;
        var scene = world.Scene;
        var camera = scene.MainCamera;
        bool live = camera != null && camera.Exists;
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(Painter.ToRaylib(live ? camera!.Background : NoCameraBackground));
        Painter.BeginShaded();
        _canvases.Clear();
        _world.Draw(scene, live ? camera : null, w, h, _canvases);
        Underlay?.Invoke(world, Painter);
        _ui.Draw(_canvases, h);
        Overlay?.Invoke(world, Painter);

        // A card covers the whole game, the host's overlay included.
        _ui.Draw(_canvases, h, cards: true);
        Painter.EndShaded();
        Raylib.EndTextureMode();
        if (Shrunk)
        {
            // Raylib reports every mipmap generation as an information line, which the window's log takes in
            // (RaylibLog): quiet for this call, so a shrunk window does not write a line a frame.
            var texture = Target.Texture;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            if (!_trilinear && texture.Mipmaps > 1)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                _trilinear = true;
            }
        }

        Frames++;
    }
}
