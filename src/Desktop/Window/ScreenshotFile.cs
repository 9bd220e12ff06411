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
        if (!Raylib.ExportImage(image, Path.GetFullPath(file)))
        {
            Console.Error.WriteLine($"cannot write the window shot {file}");
        }

        Raylib.UnloadImage(image);
    }

    public static bool Write(RenderTexture2D target, string file, World world)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Render textures read back bottom row first.
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);

            // Translucent interface leaves the target's alpha below 1; the window shows it over black, so does the file.
            Raylib.ImageAlphaPremultiply(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                Console.Error.WriteLine($"cannot write the screenshot {file}");
                return false;
            }

            world.Devices.Trace.Record("capture", ("file", full));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cannot write the screenshot {file}: {e.Message}");
            return false;
        }
    }
}
