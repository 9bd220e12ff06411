using QuadShot.Platform.UI;

namespace QuadShot.Platform.Services;

/// <summary>A 24-bit RGB image, rows from the top, 3 bytes a pixel, no alpha.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width} x {height}");
        }

        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }
}

/// <summary>Reads back the frame just rendered.</summary>
public interface IScreenCapture
{
    /// <summary>Reads the rectangle (0, 0)-(width, height) of the last rendered frame into an RGB image.</summary>
    RgbImage Capture(int width, int height);
}
