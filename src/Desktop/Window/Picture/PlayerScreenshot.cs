using System.Globalization;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Window;

/// <summary>
/// F12: the logical frame as a PNG in the data folder, <c>screenshots/quadshot-&lt;local date and time&gt;.png</c>
/// (a second picture within the same second gets -2, -3, ...). Nothing is written outside the data folder.
/// </summary>
internal static class PlayerScreenshot
{
    public const string Folder = "screenshots";

    /// <summary>The picture's path inside the data folder, or null (and a log line) when it could not be written.</summary>
    public static string? Save(World world, DateTimeOffset now)
    {
        var folder = world.Devices.DataFolder;
        var log = world.Devices.Log;
        if (!folder.CreateFolder(Folder))
        {
            return null;
        }

        var stamp = now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var name = $"{Folder}/quadshot-{stamp}.png";
        for (int n = 2; folder.Exists(name); n++)
        {
            name = $"{Folder}/quadshot-{stamp}-{n}.png";
        }

        var png = Png.Encode(world.Devices.Capture.Capture(world.Screen.Width, world.Screen.Height));
        if (!folder.WriteFile(name, png))
        {
            return null;
        }

        var full = folder.Resolve(name);
        world.Devices.Trace.Record("capture", ("file", full));
        log.Info($"screenshot: {full}");
        return full;
    }
}
