using QuadShot.Platform.UI;
using StbImageWriteSharp;

namespace QuadShot.Platform.Services;

/// <summary>Encodes an RGB image as PNG, for the command line's screenshot.</summary>
public static class Png
{
    public static byte[] Encode(RgbImage image)
    {
        using var buffer = new MemoryStream();
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlue, buffer);
        return buffer.ToArray();
    }
}
