using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop;

/// <summary>
/// The single-instance step of a start: the data folder's lock, taken before anything in the folder is read or
/// written and held until the world is shut down. A run that only reads (a replay beside a game) skips it.
/// </summary>
internal static class FolderOwnership
{
    /// <summary>
    /// The lock, or null when the folder cannot hold one (it cannot be written then, which the store reports).
    /// Throws <see cref="DataFolderBusyException"/> when another process owns the folder.
    /// </summary>
    public static DataFolderLock? Take(string folder, out string? problem)
    {
        problem = null;
        try
        {
            return DataFolderLock.TryTake(folder, out var owner) ?? throw new DataFolderBusyException(folder, owner);
        }
        catch (FileRefusedException e)
        {
            // Run without the lock and a second copy could share the folder: the player clears the name first.
            throw new BootException($"data folder: the lock {e.Message}; the game does not run on a folder it cannot lock: remove it and start again", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"data folder: no lock file can be made in {folder} ({e.Message}); another copy of the game would not be noticed";
            return null;
        }
    }

    public static void Keep(World world, DataFolderLock? held)
    {
        if (held != null)
        {
            world.Service<Owned>().Lock = held;
        }
    }

    public static void Release(World world)
    {
        if (world.ExistingService<Owned>() is { Lock: { } held } owned)
        {
            owned.Lock = null;
            held.Dispose();
        }
    }

    /// <summary>The lock a world holds on its data folder, until it is shut down.</summary>
    private sealed class Owned
    {
        public DataFolderLock? Lock;
    }
}
