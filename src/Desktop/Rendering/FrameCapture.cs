using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using Raylib_cs;

namespace QuadShot.Desktop.Rendering;

/// <summary>Reads the logical frame back from the render texture: RGB, rows from the top.</summary>
internal sealed unsafe class FrameCapture : IScreenCapture
{
    private RenderTexture2D _target;
    private bool _ready;

    /// <summary>Set once the render texture exists; before that a capture is a dark image.</summary>
    public void Attach(RenderTexture2D target)
    {
        _target = target;
        _ready = true;
    }

    /// <summary>Brings the logical frame up to date before it is read (it may have been drawn at the window's size).</summary>
    public Action? BeforeRead { get; set; }

    /// <summary>
    /// The rectangle (0, 0)-(width, height) from the frame's lower left, as the game's screen coordinates count;
    /// parts outside the frame stay black.
    /// </summary>
    public RgbImage Capture(int width, int height)
    {
        var rgb = new RgbImage(width, height);
        if (!_ready)
        {
            return rgb;
        }

        BeforeRead?.Invoke();
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var src = (byte*)image.Data;
        int fw = image.Width;
        int fh = image.Height;

        // A render texture reads back bottom row first, which is the game's own y-up order.
        for (int row = 0; row < height; row++)
        {
            int fromBottom = height - 1 - row;
            if (fromBottom >= fh)
            {
                continue;
            }

            int n = Math.Min(width, fw);
            byte* s = src + (fromBottom * fw * 4);
            int d = row * width * 3;
            for (int x = 0; x < n; x++)
            {
                rgb.Pixels[d + (x * 3)] = s[x * 4];
                rgb.Pixels[d + (x * 3) + 1] = s[(x * 4) + 1];
                rgb.Pixels[d + (x * 3) + 2] = s[(x * 4) + 2];
            }
        }

        Raylib.UnloadImage(image);
        return rgb;
    }
}
