/*
 * Checks the Jpeg and Png encoders by reading the dimensions straight from the bytes they produce,
 * without decoding the picture. The JPEG size sits behind a chain of segments that FrameSize
 * walks, while the PNG size has a fixed place.
 */
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Tests.DeviceServices;

public class JpegTests
{
    [Fact]
    public void The_header_carries_the_image_size_and_quality_changes_the_size_of_the_file()
    {
        var image = Noise(160, 90);
        var low = Jpeg.Encode(image, 10);
        var high = Jpeg.Encode(image, 95);

        Assert.Equal((160, 90), FrameSize(low));
        Assert.Equal((160, 90), FrameSize(high));
        Assert.True(low.Length < high.Length, $"quality 10 gave {low.Length} bytes, quality 95 gave {high.Length}");
        // FF D9 is the end-of-image marker.
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, high[^2..]);
    }

    [Fact]
    public void The_png_of_the_headless_screenshot_has_the_image_size()
    {
        var png = Png.Encode(new RgbImage(7, 3));
        // The signature, chunk length and chunk type take 16 bytes, then come width and height,
        // highest byte first: 0, 0, 0, 7 gives 7.
        Assert.Equal(7, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Equal(3, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
    }

    private static RgbImage Noise(int w, int h)
    {
        var image = new RgbImage(w, h);
        // The fixed seed repeats the same pixels, and noise compresses poorly, so quality shows
        // clearly in the length.
        new Random(7).NextBytes(image.Pixels);
        return image;
    }

    /// <summary>Width and height from the baseline frame header (SOF0).</summary>
    private static (int W, int H) FrameSize(byte[] jpeg)
    {
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);
        int i = 2;
        while (i + 4 <= jpeg.Length)
        {
            Assert.Equal(0xFF, jpeg[i]);
            byte marker = jpeg[i + 1];
            int length = (jpeg[i + 2] << 8) | jpeg[i + 3];
            if (marker == 0xC0)
            {
                // Marker, length and precision fill offsets 0 to 4; height comes before width.
                int height = (jpeg[i + 5] << 8) | jpeg[i + 6];
                int width = (jpeg[i + 7] << 8) | jpeg[i + 8];
                return (width, height);
            }

            // The length counts its own two bytes but not the marker's: 16 at offset 2 leads to
            // 20.
            i += 2 + length;
        }

        throw new InvalidDataException("no SOF0 header");
    }
}
