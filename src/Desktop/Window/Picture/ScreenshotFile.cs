using QuadShot.Desktop.Cli;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using Raylib_cs;

namespace QuadShot.Desktop.Window;

/// <summary>--screenshot: the last logical frame as a PNG, upright.</summary>
internal static class ScreenshotFile
{
    /// <summary>Hidden --window-shot: the window's picture as drawn so far this frame (call before EndDrawing).</summary>
    public static void WriteWindow(string file)
    {
        // The frame's draws are still in the batch until it is flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        Export(image, file);
        Raylib.UnloadImage(image);
    }

    public static bool Write(RenderTexture2D target, string file, World world)
    {
        // Render textures read back bottom row first.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);

        // Translucent interface leaves the target's alpha below 1; the window shows it over black, so does the file.
        Raylib.ImageAlphaPremultiply(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Export(image, file);
        Raylib.UnloadImage(image);
        if (ok)
        {
            world.Devices.Trace.Record("capture", ("file", Path.GetFullPath(file)));
        }

        return ok;
    }

    /// <summary>
    /// The image as a PNG at <paramref name="file"/>, written the way every replaced output is
    /// (<see cref="OutputTarget.Replace"/>): never over a pipe, a device or a folder. False after a line on standard error.
    /// </summary>
    public static unsafe bool Export(Raylib_cs.Image image, string file)
    {
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
        {
            png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }

        if (png == null || size <= 0)
        {
            Console.Error.WriteLine($"cannot write the screenshot {FileLog.Escape(file)}: the frame could not be encoded");
            return false;
        }

        try
        {
            OutputTarget.Replace(file, new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cannot write the screenshot {FileLog.Escape(file)}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }
}
