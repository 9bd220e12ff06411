/*
 * Maps relative names to full paths under one root folder, and there checks for files, makes
 * folders, replaces files whole and appends lines. The public operations go through TryResolve,
 * which answers null for a name outside the root. The writing ones then check the folder lock,
 * then the folders on the way, and only then touch the disk, so that order must be kept. Resolve
 * itself throws on a bad name, while the others turn the failures they expect into false through
 * Report.
 */
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Platform.Services;

/// <summary>
/// The data folder on disk. Paths given to it are relative and never leave it, by name or through a link: a link or a
/// special file where a file or folder of ours should be is refused. Failures (a read-only folder, a full disk, a
/// refused file) are logged once for each kind and answered with false, never thrown to the game.
/// </summary>
public sealed class DataFolder : IDataFolder
{
    /// <summary>
    /// Decides whether a path that differs from the root only in case counts as inside it.
    /// </summary>
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// Guards _reported, and makes an append's checks, rotation and write one step among threads
    /// using this object. WriteFile does not take it.
    /// </summary>
    private readonly object _gate = new();
    private readonly ILog _log;
    /// <summary>
    /// Keys of failures already logged. It is never cleared, so a failure that returns after a
    /// recovery stays silent.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    /// <summary>
    /// Ends in a separator so that with root "/a/data" the sibling "/a/database" fails the prefix
    /// test in Resolve.
    /// </summary>
    private readonly string _prefix;

    /// <summary>An appended file that would grow past this is moved to "name.1" first (a few old ones kept).</summary>
    public const long AppendLimitBytes = 4 << 20;

    private readonly long _appendLimit;

    public DataFolder(string path, ILog log, long appendLimit = AppendLimitBytes)
    {
        _log = log;
        _appendLimit = appendLimit;
        Path = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(path));
        // Trimming leaves a bare root such as "/" its separator, and adding a second would make
        // the prefix match nothing.
        _prefix = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        try
        {
            Directory.CreateDirectory(Path);
            IsUsable = true;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            Report("create", e, $"cannot create the data folder {Path}: {e.Message}; progress is kept in memory only");
        }
    }

    public string Path { get; }

    /// <summary>False when the folder could not be made at start.</summary>
    public bool IsUsable { get; }

    public string Resolve(string relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.Contains('\0'))
        {
            throw new ArgumentException("a path inside the data folder must not be empty", nameof(relative));
        }

        // Path.Combine drops its first part when the second is rooted, so such a path would
        // replace the root.
        if (System.IO.Path.IsPathRooted(relative))
        {
            throw new ArgumentException($"'{relative}' is not relative to the data folder", nameof(relative));
        }

        // Collapses ".." before the test: under "/d", "a/../b" becomes "/d/b" and passes, while
        // "../x" becomes "/x" and is refused. This is text only; links are checked by the writing
        // methods.
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, relative));
        var trimmed = System.IO.Path.TrimEndingDirectorySeparator(full);
        // The root itself (from "." or "a/..") lacks the prefix's last separator, so it is
        // admitted by equality.
        if (!string.Equals(trimmed, Path, PathComparison) && !full.StartsWith(_prefix, PathComparison))
        {
            throw new ArgumentException($"'{relative}' leaves the data folder", nameof(relative));
        }

        return full;
    }

    public bool Exists(string relative)
    {
        var full = TryResolve(relative);
        return full != null && (File.Exists(full) || Directory.Exists(full));
    }

    public bool CreateFolder(string relative)
    {
        var full = TryResolve(relative);
        if (full == null)
        {
            return false;
        }

        try
        {
            DataFolderLock.CheckWrite(full);
            // The added "." puts the new folder where a file's parent would be, so it is checked
            // as well.
            SafeFile.CheckFoldersInside(Path, System.IO.Path.Combine(full, "."));
            Directory.CreateDirectory(full);
            return true;
        }
        catch (FileRefusedException e)
        {
            // The message is part of the key, so refusals with different messages each get a line.
            Report("create " + e.Message, e, $"not creating {full}: {e.Message}");
            return false;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            Report("create", e, $"cannot create the folder {full}: {e.Message}");
            return false;
        }
    }

    public bool WriteFile(string relative, ReadOnlySpan<byte> bytes)
    {
        var full = TryResolve(relative);
        if (full == null)
        {
            return false;
        }

        try
        {
            DataFolderLock.CheckWrite(full);
            SafeFile.CheckFoldersInside(Path, full);
            var kind = SafeFile.Kind(full);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                throw new FileRefusedException($"{full} is {SafeFile.Describe(kind)}, not a regular file");
            }

            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                // Comes after the folder check, because creating folders would follow a link out
                // of the root.
                Directory.CreateDirectory(dir);
            }

            AtomicFile.Write(full, bytes);
            return true;
        }
        catch (FileRefusedException e)
        {
            Report("write " + e.Message, e, $"not writing {full}: {e.Message}");
            return false;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            Report("write", e, $"cannot write {full}: {e.Message}");
            return false;
        }
    }

    public bool AppendLine(string relative, string line)
    {
        var full = TryResolve(relative);
        if (full == null)
        {
            return false;
        }

        try
        {
            // The newline is counted in the length given to the rotation: "abc" is 4 bytes.
            var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
            lock (_gate)
            {
                DataFolderLock.CheckWrite(full);
                SafeFile.CheckFoldersInside(Path, full);
                // Must precede the open, so the line goes to the file that has the name after any
                // move.
                RotatingFile.RotateIfOver(full, _appendLimit, bytes.Length);
                using var stream = SafeFile.OpenAppend(full);
                stream.Write(bytes);
            }

            return true;
        }
        catch (FileRefusedException e)
        {
            Report("append " + full, e, $"not appending to {full}: {e.Message}");
            return false;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            Report("append", e, $"cannot append to {full}: {e.Message}");
            return false;
        }
    }

    private string? TryResolve(string relative)
    {
        try
        {
            return Resolve(relative);
        }
        catch (ArgumentException e)
        {
            // Logged directly, so each refused call writes a line.
            _log.Error($"data folder: refused path: {e.Message}");
            return null;
        }
    }

    private void Report(string operation, Exception e, string message)
    {
        bool first;
        lock (_gate)
        {
            // A second full-disk failure in the same operation gives the same key and is silent,
            // even for another file.
            first = _reported.Add($"{operation}:{e.GetType().Name}:{e.HResult}");
        }

        // A lost lock is announced by DataFolderLock through Lost, so it is not logged here.
        if (first && e is not DataFolderLostException)
        {
            _log.Error($"data folder: {message}");
        }
    }

    /// <summary>
    /// Exceptions of other types pass through to the caller.
    /// </summary>
    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
