using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Services;

/// <summary>
/// Replaces a file so that a crash or a kill at any moment leaves either the old file or the new one: the bytes go
/// to a temporary file of its own, created exclusively in the same folder (so no link or other writer's file is ever
/// opened), are flushed to the disk, the temporary file is renamed over the old one, and the folder is flushed so
/// the rename itself survives a power cut. A leftover from a killed process is removed by <see cref="CleanLeftovers"/>.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, null, bytes);

    /// <summary>The same, the bytes written by <paramref name="write"/> as it goes (through a buffer of its own).</summary>
    public static void Write(string path, Action<Stream> write) => Write(path, write, default);

    private static void Write(string path, Action<Stream>? write, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        DataFolderLock.CheckWrite(full);
        var dir = Path.GetDirectoryName(full) ?? ".";
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            // CreateNew fails on any existing name, a dangling link included.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 << 10))
            {
                if (write != null)
                {
                    write(stream);
                }
                else
                {
                    stream.Write(bytes);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        SafeFile.SyncFolder(dir);
    }

    /// <summary>Removes temporary files a killed process left beside <paramref name="path"/>; returns how many.</summary>
    public static int CleanLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        int removed = 0;
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(dir, "." + Path.GetFileName(full) + "*" + TempSuffix))
            {
                // Deleting a link removes the link, never what it points at.
                if (TryDelete(leftover))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot list cannot be written either; the store says so.
        }

        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: every write uses a name of its own, and the next start cleans it.
            return false;
        }
    }
}
