using System.Globalization;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Replays;

/// <summary>
/// The replays/ folder: files named "000042-E2-failed.replay", a number that rises with every attempt first (six
/// digits or more), so that by number they sort by time and the last failure is the last one ending in
/// "-failed.replay". Replays are the only files the game deletes to make room: progress comes first.
/// </summary>
internal static class ReplayFiles
{
    // An old replay that cannot be deleted is named once a run, not at every attempt.
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public static string Name(int number, string scene, string result) =>
        string.Create(CultureInfo.InvariantCulture, $"{number:D6}-{scene}-{result}{ReplayFile.Extension}");

    /// <summary>The replay files in the folder, oldest first; links and other non-files are left out.</summary>
    public static List<string> List(string folder) => Entries(folder).Select(e => e.Path).ToList();

    public static int NextNumber(List<string> files)
    {
        long last = 0;
        foreach (var f in files)
        {
            last = Math.Max(last, NumberOf(Path.GetFileName(f)));
        }

        return (int)Math.Min(int.MaxValue, last + 1);
    }

    /// <summary>
    /// Removes the oldest replay files until at most <paramref name="kept"/> are left and they take at most
    /// <paramref name="budgetBytes"/>. One that cannot be removed is logged once and passed over.
    /// </summary>
    public static void KeepNewest(string folder, int kept, long budgetBytes, ILog log)
    {
        var entries = Entries(folder);
        int count = entries.Count;
        long total = entries.Sum(e => e.Bytes);
        foreach (var e in entries)
        {
            if (count <= kept && total <= budgetBytes)
            {
                return;
            }

            if (TryDelete(e.Path, log))
            {
                count--;
                total -= e.Bytes;
            }
        }
    }

    /// <summary>Removes the oldest replay that can be removed, to make room on a full disk; false when none could be.</summary>
    public static bool DeleteOldest(string folder, ILog log)
    {
        foreach (var e in Entries(folder))
        {
            if (TryDelete(e.Path, log))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Removes the temporary files of replay writes a killed run left; only the folder's owner calls it.</summary>
    public static int CleanLeftovers(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var f in new DirectoryInfo(folder).EnumerateFiles("." + "*" + ReplayFile.Extension + ".*.tmp"))
            {
                if (TryDelete(f.FullName, NullLog.Instance))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder yet.
        }

        return removed;
    }

    private static List<(string Path, long Number, long Bytes)> Entries(string folder)
    {
        var files = new List<(string Path, long Number, long Bytes)>();
        try
        {
            foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*" + ReplayFile.Extension))
            {
                long n = NumberOf(f.Name);
                if (f.LinkTarget == null && n >= 0)
                {
                    files.Add((f.FullName, n, f.Length));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder yet, or one that cannot be read: nothing to number after or to prune.
        }

        files.Sort((a, b) => a.Number != b.Number ? a.Number.CompareTo(b.Number) : string.CompareOrdinal(a.Path, b.Path));
        return files;
    }

    private static bool TryDelete(string path, ILog log)
    {
        try
        {
            DataFolderLock.CheckWrite(path);
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first;
            lock (Reported)
            {
                first = Reported.Add(path);
            }

            if (first && e is not DataFolderLostException)
            {
                log.Error($"old replay {FileLog.Escape(Path.GetFileName(path))} not removed: {e.Message}; the others are pruned past it");
            }

            return false;
        }
    }

    // The leading number of a name the game writes: six digits or more, then a dash.
    private static long NumberOf(string name)
    {
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        return dash >= 6 && dash <= 18 && long.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : -1;
    }
}
