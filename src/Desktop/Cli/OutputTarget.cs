// OutputTarget: the one check for a file the command line asks the game to write (--trace, --screenshot, and any new
// output). Call it before anything runs, and refuse the run with its line (exit code 2, GameCommandLine.BadUsage):
//
//     var folder = DataFolderLocation.Choose(options.DataDir);
//     if (OutputTarget.Refusal("--report-plot", options.ReportPlot, folder, OutputWrite.Replace) is { } why)
//     {
//         error.WriteLine(why);
//         return GameCommandLine.BadUsage;
//     }
//
// and write a replaced output (a whole file at the end: a PNG, a report) with OutputTarget.Replace(path, bytes),
// which checks again just before the rename. OutputWrite.Stream is for a file written as it goes (the trace).
using QuadShot.Desktop.Editor;
using QuadShot.Desktop.Replays;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Cli;

/// <summary>How an output is written.</summary>
public enum OutputWrite
{
    /// <summary>Opened and written as the run goes (the trace): outside the data folder a pipe or a device is fine.</summary>
    Stream,

    /// <summary>Written whole beside the name and renamed over it (a screenshot): only a regular file or a new name.</summary>
    Replace,
}

/// <summary>
/// Whether a command-line output may be written where it is aimed. Never over one of the data folder's own files
/// (the store, settings, the lock, the log, analytics, replays, screenshots, crash reports, the designer's levels and
/// the editor's check copies, their backups and temporaries), by any
/// name: a link or a hard link to one counts as the file itself. Never a folder. A replaced output never lands on a
/// pipe, a device, a socket or a link, since the rename would put a file in its place.
/// </summary>
public static class OutputTarget
{
    private static readonly string[] OwnedFiles =
    {
        FileKeyValueStore.FileName, SettingsFile.FileName, DeveloperFile.FileName, DataFolderLock.FileName,
        Boot.LogFileName, JsonlAnalyticsClient.FileName,
    };

    private static readonly string[] OwnedFolders =
    {
        AttemptRecorder.Folder, PlayerScreenshot.Folder, ScreenshotCapture.Folder, CrashReport.FolderName, LevelFolder.Folder, LiveCheck.Folder,
    };

    private static readonly StringComparison Names =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The one line that refuses <paramref name="path"/> for <paramref name="option"/>, or null when it may be written.</summary>
    public static string? Refusal(string option, string? path, string dataFolder, OutputWrite write)
    {
        if (path == null)
        {
            return null;
        }

        var shown = $"{option} {FileLog.Escape(path)}";
        try
        {
            var target = SafeFile.Canonical(path);
            var folder = SafeFile.Canonical(dataFolder);
            if (Owned(target, folder) is { } owned)
            {
                if (owned.Length == 0)
                {
                    return $"{shown}: it is the game's data folder, not a file";
                }

                return $"{shown}: that is {owned}, one of the game's own files in its data folder {FileLog.Escape(folder)}; choose another file";
            }

            // The name as given (a link there is the rename's to replace) and the file it leads to.
            var given = SafeFile.Kind(Path.GetFullPath(path));
            var reached = SafeFile.Kind(target);
            if (reached == FileKind.Folder)
            {
                return $"{shown}: it is a folder, not a file";
            }

            bool inside = Inside(target, folder) != null;
            var kind = given == FileKind.Link ? given : reached;
            if ((write == OutputWrite.Replace || inside) && kind is not (FileKind.Missing or FileKind.Regular))
            {
                return $"{shown}: it is {SafeFile.Describe(kind)}, not a regular file";
            }

            if (SafeFile.Identity(target) is { Links: > 1 } id && HardLinkOf(id, folder) is { } linked)
            {
                return $"{shown}: it is another name of {linked}, one of the game's own files in its data folder {FileLog.Escape(folder)}; choose another file";
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{shown}: {e.Message}";
        }
    }

    /// <summary>
    /// Writes a replaced output: the bytes beside it, then renamed over it, its folder made if need be. Checked again
    /// just before, as the name may have changed since the start. Throws <see cref="IOException"/> with the reason.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var kind = SafeFile.Kind(full);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new FileRefusedException($"it is {SafeFile.Describe(kind)}, not a regular file");
        }

        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        AtomicFile.Write(full, bytes);
    }

    // The first name inside the data folder when the target is in it (the folder itself is "").
    private static string? Inside(string target, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(folder);
        if (string.Equals(target, root, Names))
        {
            return "";
        }

        if (!target.StartsWith(root + Path.DirectorySeparatorChar, Names))
        {
            return null;
        }

        var rest = target[(root.Length + 1)..];
        int slash = rest.IndexOf(Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return slash < 0 ? rest : rest[..slash];
    }

    private static string? Owned(string target, string folder)
    {
        var first = Inside(target, folder);
        if (first == null)
        {
            return null;
        }

        if (first.Length == 0)
        {
            return "";
        }

        // Backups, rotated logs and temporaries carry the file's name: "store.json.bad-1", ".store.json.123-ab.tmp".
        var name = first.TrimStart('.');
        foreach (var owned in OwnedFiles)
        {
            if (string.Equals(name, owned, Names) || name.StartsWith(owned + ".", Names))
            {
                return owned;
            }
        }

        foreach (var owned in OwnedFolders)
        {
            if (string.Equals(first, owned, Names))
            {
                return owned + Path.DirectorySeparatorChar;
            }
        }

        return null;
    }

    private static string? HardLinkOf(FileIdentity id, string folder)
    {
        var places = new List<string> { folder };
        places.AddRange(OwnedFolders.Select(f => Path.Combine(folder, f)));
        foreach (var place in places)
        {
            try
            {
                foreach (var file in Directory.EnumerateFiles(place))
                {
                    if (SafeFile.Identity(file, followLinks: false) is { } other && other.Same(id)
                        && Owned(SafeFile.Canonical(file), folder) is { } owned)
                    {
                        return owned;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be listed holds nothing the game wrote.
            }
        }

        return null;
    }
}
