using System.Globalization;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Replays;

/// <summary>
/// The replays/ folder: files named "000042-E2-failed.replay", a number that rises with every attempt first, so that
/// sorting the names sorts them by time and the last failure is the last name ending in "-failed.replay".
/// </summary>
internal static class ReplayFiles
{
    public static string Name(int number, string scene, string result) =>
        string.Create(CultureInfo.InvariantCulture, $"{number:D6}-{scene}-{result}{ReplayFile.Extension}");

    /// <summary>The replay files in the folder, oldest first; links and other non-files are left out.</summary>
    public static List<string> List(string folder)
    {
        var files = new List<string>();
        try
        {
            foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*" + ReplayFile.Extension))
            {
                if (f.LinkTarget == null && NumberOf(f.Name) >= 0)
                {
                    files.Add(f.FullName);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder yet, or one that cannot be read: nothing to number after or to prune.
        }

        files.Sort(StringComparer.Ordinal);
        return files;
    }

    public static int NextNumber(List<string> files) =>
        files.Count == 0 ? 1 : Math.Max(1, NumberOf(Path.GetFileName(files[^1])) + 1);

    /// <summary>Removes the oldest replay files beyond <paramref name="kept"/>.</summary>
    public static void KeepNewest(string folder, int kept, ILog log)
    {
        var files = List(folder);
        for (int i = 0; i < files.Count - kept; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"old replay {Path.GetFileName(files[i])} not removed: {e.Message}");
                return;
            }
        }
    }

    private static int NumberOf(string name)
    {
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        return dash == 6 && int.TryParse(name.AsSpan(0, 6), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }
}
