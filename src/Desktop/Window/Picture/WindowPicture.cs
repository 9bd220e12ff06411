using System.Numerics;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace QuadShot.Desktop.Window;

/// <summary>
/// What the window draws with and shows: the atlas (and the window's icon from it), the logical frame, the scene
/// renderer, and each display frame the rendered frame letterboxed into the window, shaken, with "Paused" over it
/// while the window has no focus.
/// </summary>
internal sealed class WindowPicture : IDisposable
{
    private readonly Atlas _atlas;

    public WindowPicture(GameOptions options, AtlasLayout layout, FrameCapture capture, ILog log)
    {
        _atlas = Atlas.Create(layout, log);
        Atlas.SetWindowIcon(layout, SpriteNames.Virus);
        Target = Raylib.LoadRenderTexture(options.Width, options.Height);
        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        capture.Attach(Target);
        Renderer = new SceneRenderer(_atlas, Target, log);
        capture.BeforeRead = Renderer.RefreshLogical;
    }

    /// <summary>The logical frame: what screenshots and the game's captures read.</summary>
    public RenderTexture2D Target { get; }

    public SceneRenderer Renderer { get; }

    public Painter Painter => Renderer.Painter;

    /// <summary>The rendered frame in the window (between BeginDrawing and EndDrawing).</summary>
    public void Show(in Letterbox box, Vector2 shake, bool focusLost)
    {
        Raylib.ClearBackground(Color.Black);
        var shown = Renderer.Shown;
        Raylib.DrawTexturePro(shown, new Rectangle(0, 0, shown.Width, -shown.Height), new Rectangle(box.X + shake.X, box.Y + shake.Y, box.Width, box.Height), Vector2.Zero, 0f, Color.White);
        if (focusLost)
        {
            Painter.Rect(box.X, box.Y, box.Width, box.Height, new Color(0, 0, 0, 150));
            Painter.Text("Paused", box.X, box.Y, box.Width, box.Height, 72f * box.Scale, TextAlign.Center, Color.White);
        }
    }

    /// <summary>--screenshot: the last logical frame, drawn again at the logical size if the window showed another.</summary>
    public bool WriteScreenshot(string file, World world)
    {
        Renderer.RefreshLogical();
        return ScreenshotFile.Write(Target, file, world);
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Raylib.UnloadRenderTexture(Target);
        _atlas.Dispose();
    }
}
