using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Menu;

/// <summary>
/// The capture procedure of both screenshot tools: the frame just rendered, as JPEG at quality 75, written to
/// "screenShot/N.jpg" in the data folder, N being the caller's counter.
/// </summary>
public static class ScreenshotCapture
{
    public const string Folder = "screenShot";
    public const int Quality = 75;

    /// <summary>
    /// Captures and writes one file; the counter grows only when the file was written. A failure is logged and
    /// reported as false, never thrown: a screenshot is a developer's aid and must not stop the game.
    /// </summary>
    public static bool Capture(World world, ref int counter)
    {
        var devices = world.Devices;
        string file = Folder + "/" + counter.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg";
        try
        {
            int w = world.Screen.Width;
            int h = world.Screen.Height;
            var image = devices.Capture.Capture(w, h);
            var bytes = Jpeg.Encode(image, Quality);
            if (!devices.DataFolder.Exists(Folder) && !devices.DataFolder.CreateFolder(Folder))
            {
                devices.Log.Error($"screenshot {file} not written: the folder '{Folder}' cannot be created");
                return false;
            }

            if (!devices.DataFolder.WriteFile(file, bytes))
            {
                devices.Log.Error($"screenshot {file} not written");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            devices.Log.Error($"screenshot {file} not written: {e.Message}");
            return false;
        }

        devices.Trace.Record("capture", ("file", file));
        counter++;
        return true;
    }
}
