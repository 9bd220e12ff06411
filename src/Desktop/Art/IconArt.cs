using System.Buffers.Binary;
using System.Text;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using StbImageWriteSharp;

namespace QuadShot.Desktop.Art;

/// <summary>
/// The game's icon is the virus, painted by its sprite code at each icon size (not scaled from one picture, so small
/// sizes stay sharp), as PNG files and packed into a Windows .ico and a macOS .icns. The files under packaging/ are
/// made from here; a test keeps them in step with the art.
/// </summary>
internal static class IconArt
{
    /// <summary>The PNG sizes kept: Linux's icon theme sizes, and what the .ico and .icns are packed from.</summary>
    public static readonly int[] PngSizes = { 16, 24, 32, 48, 64, 128, 256, 512, 1024 };

    /// <summary>Sizes in the .ico: what Windows asks for in lists, the taskbar, the title bar and Explorer.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>
    /// The .icns entries whose data is PNG, by their pixel size: each point size at 1x, then the Retina (@2x) entries
    /// of 16, 32, 128 and 256 points (ic10, 1024 pixels, is 512 points @2x).
    /// </summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>The virus as RGBA8, size × size, rows from the top.</summary>
    public static byte[] Rgba(int size)
    {
        var virus = SpriteArt.All().First(s => s.Name == SpriteNames.Virus);
        var canvas = new PixelCanvas(virus.Size, virus.Size, size / (float)virus.Size);
        virus.Paint(canvas);
        var pixels = new byte[size * size * 4];
        canvas.CopyTo(pixels, size * 4, 0, 0);
        return pixels;
    }

    public static byte[] Png(int size)
    {
        using var buffer = new MemoryStream();
        new ImageWriter().WritePng(Rgba(size), size, size, ColorComponents.RedGreenBlueAlpha, buffer);
        return buffer.ToArray();
    }

    /// <summary>An .ico of PNG entries (read by Windows Vista and later), one per size, smallest first.</summary>
    public static byte[] Ico(Func<int, byte[]> png)
    {
        var images = IcoSizes.Select(png).ToArray();
        using var buffer = new MemoryStream();
        var head = new byte[6 + (16 * images.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Length);
        int offset = head.Length;
        for (int i = 0; i < images.Length; i++)
        {
            var entry = head.AsSpan(6 + (16 * i));
            int size = IcoSizes[i];
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            offset += images[i].Length;
        }

        buffer.Write(head);
        foreach (var image in images)
        {
            buffer.Write(image);
        }

        return buffer.ToArray();
    }

    /// <summary>An .icns: the magic and the whole length, then each entry's type, length (with its header) and PNG data; all big-endian.</summary>
    public static byte[] Icns(Func<int, byte[]> png)
    {
        using var body = new MemoryStream();
        var header = new byte[8];
        foreach (var (type, size) in IcnsEntries)
        {
            var data = png(size);
            Encoding.ASCII.GetBytes(type, header);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)(data.Length + 8));
            body.Write(header);
            body.Write(data);
        }

        var file = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }
}
