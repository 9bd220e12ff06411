using QuadShot.Platform.UI;
using StbImageWriteSharp;

namespace QuadShot.Platform.Services;

/// <summary>Encodes an RGB image as JPEG; the screenshots use quality 75.</summary>
public static class Jpeg
{
    public const int ScreenshotQuality = 75;

    /// <param name="quality">1 (smallest) to 100 (best); values outside are clamped.</param>
    public static byte[] Encode(RgbImage image, int quality)
    {
        using var buffer = new MemoryStream();
        new ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlue, buffer, Math.Clamp(quality, 1, 100));
        return buffer.ToArray();
    }
}
