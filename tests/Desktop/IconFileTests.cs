/*
 * Compares the committed PNG, ICO and ICNS files with what IconArt produces, and walks their bytes
 * independently to check the structure. Packaging is located once, by a static initializer which
 * can also rewrite all the icons before any test reads them. The PNG test compares decoded pixels,
 * while the two container tests compare whole files packed from the committed PNGs and then decode
 * each picture inside with DecodePng.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Tests.Desktop;

/// <summary>
/// The icon files under packaging/ are the virus as the art code paints it. After a change to the virus's art, write
/// them anew with <c>QUADSHOT_WRITE_ICONS=1 dotnet test --filter IconFileTests</c>.
/// </summary>
public class IconFileTests
{
    /// <summary>
    /// Only the value "1" turns writing on. As the writing happens inside this initializer, a run
    /// with it set tests the files it has just written.
    /// </summary>
    private static readonly string Packaging = FindPackaging(write: Environment.GetEnvironmentVariable("QUADSHOT_WRITE_ICONS") == "1");

    private static string IconsDir => Path.Combine(Packaging, "icons");

    private static string PngPath(int size) => Path.Combine(IconsDir, $"quadshot-{size}.png");

    [Fact]
    public void The_png_icons_are_the_virus_at_each_size()
    {
        foreach (int size in IconArt.PngSizes)
        {
            var (w, h, committed) = DecodePng(File.ReadAllBytes(PngPath(size)));
            Assert.Equal((size, size), (w, h));
            var painted = IconArt.Rgba(size);
            // A machine with another maths library may round a shade differently; the picture must be the same.
            int worst = 0;
            // Bytes are subtracted as ints, so 2 - 5 gives -3 and a difference of 3 instead of
            // wrapping round.
            for (int i = 0; i < painted.Length; i++)
            {
                worst = Math.Max(worst, Math.Abs(painted[i] - committed[i]));
            }

            Assert.True(worst <= 3, $"quadshot-{size}.png differs from the painted virus by up to {worst} in a channel");
        }

        // The virus fills the icon: opaque at the centre, clear in the corners.
        var (_, _, big) = DecodePng(File.ReadAllBytes(PngPath(256)));
        // Alpha of the pixel at (128, 128), the fourth byte of its RGBA group.
        Assert.Equal(255, big[((128 * 256) + 128) * 4 + 3]);
        Assert.Equal(0, big[3]);
    }

    [Fact]
    public void The_ico_holds_each_windows_size_as_png_and_is_packed_from_the_committed_pngs()
    {
        var ico = File.ReadAllBytes(Path.Combine(Packaging, "windows", "quadshot.ico"));
        // Packing from the committed PNGs and not from fresh paint keeps this an exact comparison,
        // free of the rounding tolerated in the PNG test.
        Assert.Equal(IconArt.Ico(s => File.ReadAllBytes(PngPath(s))), ico);

        // An ICO header is three 16-bit little-endian numbers: a reserved 0, type 1 for icons, and
        // the count of pictures.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The size has only one byte in the entry, so 256 is stored as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length);
            var (w, h, _) = DecodePng(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((size, size), (w, h));
            sizes.Add(size);
        }

        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);
    }

    [Fact]
    public void The_icns_walks_entry_by_entry_to_its_stated_length_and_is_packed_from_the_committed_pngs()
    {
        var icns = File.ReadAllBytes(Path.Combine(Packaging, "macos", "quadshot.icns"));
        Assert.Equal(IconArt.Icns(s => File.ReadAllBytes(PngPath(s))), icns);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // ICNS numbers are big-endian, and the stated length includes the eight-byte file header.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length counts its own eight bytes of type and length, so the picture is
            // length - 8 bytes. Asking for more than 8 also guarantees that the walk moves on.
            Assert.True(length > 8 && at + length <= icns.Length, $"entry {type} runs past the file");
            var (w, _, _) = DecodePng(icns.AsSpan(at + 8, length - 8).ToArray());
            found.Add((type, w));
            at += length;
        }

        // 16, 32, 64, 128, 256 and 512 points at 1x; 16, 32, 128, 256 and 512 points @2x.
        Assert.Equal(new[] { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512) }, found);
    }

    /// <summary>
    /// The PNGs must be written first, because the two containers are packed from the files read
    /// back from disk.
    /// </summary>
    private static void WriteAll(string packaging)
    {
        string iconsDir = Path.Combine(packaging, "icons");
        // Hides the class's own PngPath on purpose of need: this runs while Packaging is still
        // being initialized, so anything that goes through that field would find it null.
        string PngPath(int size) => Path.Combine(iconsDir, $"quadshot-{size}.png");
        foreach (int size in IconArt.PngSizes)
        {
            File.WriteAllBytes(PngPath(size), IconArt.Png(size));
        }

        File.WriteAllBytes(Path.Combine(packaging, "windows", "quadshot.ico"), IconArt.Ico(s => File.ReadAllBytes(PngPath(s))));
        File.WriteAllBytes(Path.Combine(packaging, "macos", "quadshot.icns"), IconArt.Icns(s => File.ReadAllBytes(PngPath(s))));
    }

    /// <summary>Width, height and RGBA8 pixels of an 8-bit RGBA PNG (what the icon writer makes).</summary>
    private static (int W, int H, byte[] Rgba) DecodePng(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, png[..8]);
        int w = 0;
        int h = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            // A chunk is a four-byte length, a four-byte type, the data and a four-byte checksum,
            // hence the step of 12 + length: an IHDR with 13 bytes of data takes 25. The checksum
            // is not verified.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                w = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                h = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]); // bit depth
                Assert.Equal(6, data[9]); // RGBA
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks together form one zlib stream that may be split anywhere, so
                // they are joined before inflating.
                idat.Write(data);
            }

            at += 12 + length;
        }

        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        var raw = inflated.ToArray();
        int stride = w * 4;
        var pixels = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            // Each row is one filter byte followed by its pixels: at 16 pixels wide the stride is
            // 64 and rows start 65 bytes apart.
            int filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The filters work on decoded neighbours, so rows go from the top and bytes from
                // the left. Four bytes back is the same channel of the pixel before; neighbours
                // outside the picture count as 0.
                int left = x >= 4 ? pixels[(y * stride) + x - 4] : 0;
                int up = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                int upLeft = x >= 4 && y > 0 ? pixels[((y - 1) * stride) + x - 4] : 0;
                int value = raw[(y * (stride + 1)) + 1 + x];
                // The cast keeps the low eight bits, as PNG filters add modulo 256: 250 + 10
                // becomes 4.
                pixels[(y * stride) + x] = (byte)(filter switch
                {
                    0 => value,
                    1 => value + left,
                    2 => value + up,
                    3 => value + ((left + up) / 2),
                    4 => value + Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
        }

        return (w, h, pixels);
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to a + b - c, with ties going in that
    /// order. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is
    /// 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first ancestor with packaging/icons, so that
    /// folder must exist even when the icons are to be written.
    /// </summary>
    private static string FindPackaging(bool write)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "packaging");
            if (Directory.Exists(Path.Combine(candidate, "icons")))
            {
                if (write)
                {
                    WriteAll(candidate);
                }

                return candidate;
            }
        }

        throw new DirectoryNotFoundException("packaging/icons not found above " + AppContext.BaseDirectory);
    }
}
