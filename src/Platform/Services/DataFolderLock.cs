using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;

namespace QuadShot.Platform.Services;

/// <summary>
/// One process owns a data folder at a time: an OS lock on "quadshot.lock" in it, held while this object lives and
/// let go by the system when the process ends however it ends, so a killed game never leaves a stale lock.
/// The file holds the owner's process id, for the second copy's message. The lock is only as good as its name: a
/// lock file deleted or replaced under the owner (a player clearing a "stale" lock, a cleaner, the whole folder
/// recreated) would let a second copy lock a new one. So before every write into the folder
/// (<see cref="CheckWrite"/>) the owner checks that the name still leads to the file it locked; once it does not, the
/// lock is lost for good: nothing more is written there, and <see cref="Lost"/> is told once.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quadshot.lock";

    private static readonly object LiveGate = new();

    // Replaced whole on a change, so a check reads it without a lock or a copy (the log checks at every line).
    private static DataFolderLock[] _live = [];

    private readonly string _folder;
    private readonly string _path;
    private readonly FileIdentity? _identity;
    private FileStream? _file;
    private readonly byte[] _nativePath;
    private bool _lost;

    private DataFolderLock(FileStream file, string folder, string path, FileIdentity? identity)
    {
        _file = file;
        _folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _path = path;
        _identity = identity;
        _nativePath = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        lock (LiveGate)
        {
            _live = [.. _live, this];
        }
    }

    /// <summary>Told once, with the line to log, when the lock is found lost.</summary>
    public Action<string>? Lost { get; set; }

    /// <summary>False once the lock file's name no longer leads to the file this process locked.</summary>
    public bool IsHeld
    {
        get
        {
            if (_lost || _file == null)
            {
                return !_lost;
            }

            if (_identity is not { } locked || UnixFiles.Identity(_nativePath) is { } now && now.Same(locked))
            {
                return true;
            }

            lock (LiveGate)
            {
                if (_lost)
                {
                    return false;
                }

                _lost = true;
            }

            Lost?.Invoke($"data folder: the lock {_path} was removed or replaced while the game ran, so another copy could take the folder; progress is kept in memory for the rest of this run and nothing more is written to {_folder}");
            return false;
        }
    }

    /// <summary>
    /// Throws <see cref="DataFolderLostException"/> when <paramref name="path"/> lies in a data folder whose lock this
    /// process took and has lost. Every writer into the data folder calls it first.
    /// </summary>
    public static void CheckWrite(string path)
    {
        var live = _live;
        if (live.Length == 0)
        {
            return;
        }

        // The writers pass full paths already; only another form is made full.
        var full = Path.IsPathFullyQualified(path) && !path.Contains("..", StringComparison.Ordinal) ? path : Path.GetFullPath(path);
        foreach (var held in live)
        {
            if ((full == held._folder || full.StartsWith(held._folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) && !held.IsHeld)
            {
                throw new DataFolderLostException($"the data folder's lock {held._path} was lost; nothing more is written there");
            }
        }
    }

    /// <summary>
    /// Takes the lock. Null with <paramref name="owner"/> set to the owner's process id (or "") when another process
    /// holds it. Throws <see cref="FileRefusedException"/> when something other than a file (a folder, a link, a pipe)
    /// has the lock's name, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the
    /// folder cannot hold a lock file at all (it cannot be written, then, and nothing will be).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? owner)
    {
        owner = null;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        for (int attempt = 0; ; attempt++)
        {
            var kind = SafeFile.Kind(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                throw new FileRefusedException($"{path} is {SafeFile.Describe(kind)}, not a file");
            }

            var file = Open(path, out owner);
            if (file == null)
            {
                return null;
            }

            // Between the open and the lock the name may have been given to another file: lock the one it names now.
            var identity = UnixFiles.Available ? UnixFiles.Identity("", false, file.SafeFileHandle) : null;
            if (identity is { } id && !(SafeFile.Identity(path, followLinks: false) is { } named && named.Same(id)) && attempt < 3)
            {
                file.Dispose();
                continue;
            }

            WriteOwner(file);
            return new DataFolderLock(file, folder, path, identity);
        }
    }

    /// <summary>Lets go of the lock (the process's end does the same).</summary>
    public void Dispose()
    {
        lock (LiveGate)
        {
            _live = _live.Where(l => l != this).ToArray();
        }

        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
        }
    }

    private static FileStream? Open(string path, out string? owner)
    {
        owner = null;
        if (UnixFiles.Available)
        {
            var handle = UnixFiles.Open(path, UnixFiles.ReadWrite | UnixFiles.Create | UnixFiles.NoFollow | UnixFiles.NonBlocking);
            if (!UnixFiles.TryLock(handle))
            {
                handle.Dispose();
                owner = ReadOwner(path);
                return null;
            }

            return new FileStream(handle, FileAccess.ReadWrite, 1);
        }

        // FileShare.None is the system's own exclusive lock on Windows and macOS.
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            owner = "";
            return null;
        }
    }

    private static void WriteOwner(FileStream file)
    {
        try
        {
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.SetLength(0);
            file.Write(id);
            file.Flush();
        }
        catch (IOException)
        {
            // A full disk still locks; only the id for the message is missing.
        }
    }

    private static string ReadOwner(string path)
    {
        try
        {
            var text = System.Text.Encoding.ASCII.GetString(SafeFile.ReadAll(path, 32)).Trim();
            return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _) ? text : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}

/// <summary>A write refused because the data folder's lock was lost: another copy may own the folder now.</summary>
public sealed class DataFolderLostException(string message) : IOException(message);
