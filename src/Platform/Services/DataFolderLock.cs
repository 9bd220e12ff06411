using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;

namespace QuadShot.Platform.Services;

/// <summary>
/// One process owns a data folder at a time: an OS lock on "quadshot.lock" in it, held while this object lives and
/// let go by the system when the process ends however it ends, so a killed game never leaves a stale lock.
/// The file holds the owner's process id, for the second copy's message.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quadshot.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock. Null with <paramref name="owner"/> set to the owner's process id (or "") when another process
    /// holds it. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot
    /// hold a lock file at all (it cannot be written, then, and nothing will be).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? owner)
    {
        owner = null;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        var kind = SafeFile.Kind(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            // Not ours: move the name aside (a rename never touches what a link points at).
            File.Move(path, path + ".bad", overwrite: true);
        }

        FileStream file;
        if (UnixFiles.Available)
        {
            var handle = UnixFiles.Open(path, UnixFiles.ReadWrite | UnixFiles.Create | UnixFiles.NoFollow | UnixFiles.NonBlocking);
            if (!UnixFiles.TryLock(handle))
            {
                handle.Dispose();
                owner = ReadOwner(path);
                return null;
            }

            file = new FileStream(handle, FileAccess.ReadWrite, 1);
        }
        else
        {
            // FileShare.None is the system's own exclusive lock on Windows and macOS.
            try
            {
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
            {
                owner = "";
                return null;
            }
        }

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

        return new DataFolderLock(file);
    }

    /// <summary>Lets go of the lock (the process's end does the same).</summary>
    public void Dispose()
    {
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
