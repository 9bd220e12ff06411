using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Services;

/// <summary>
/// Reads and writes that a hostile file system cannot turn against the game: no link at the end of a path is
/// followed (unless asked), only regular files are opened, nothing blocks on a pipe, and every read is bounded by
/// reading at most one byte past its limit, whatever length the file claims.
/// </summary>
public static class SafeFile
{
    /// <summary>What the path names; a link at its end counts as a link unless <paramref name="followLinks"/>.</summary>
    public static FileKind Kind(string path, bool followLinks = false)
    {
        if (UnixFiles.Available)
        {
            var kind = UnixFiles.Kind(path, followLinks);
            if (kind != null)
            {
                return kind.Value;
            }
        }

        // Elsewhere .NET tells links and folders apart, not pipes or devices; bounded reads cover those.
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null)
        {
            return FileKind.Link;
        }

        if (info.Exists)
        {
            return FileKind.Regular;
        }

        return Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
    }

    /// <summary>The file a path names (links followed when asked), or null where the system cannot tell or it is missing.</summary>
    public static FileIdentity? Identity(string path, bool followLinks = true) =>
        UnixFiles.Available ? UnixFiles.Identity(path, followLinks) : null;

    /// <summary>
    /// The path as the system will open it: every link followed (one at the end included, dangling or not) and every
    /// "." and ".." resolved, so two names of one file compare equal. Parts that do not exist yet are kept as given.
    /// </summary>
    public static string Canonical(string path)
    {
        var full = Path.GetFullPath(path);
        for (int hops = 0; hops < 40; hops++)
        {
            if (Kind(full) != FileKind.Link)
            {
                break;
            }

            var target = new FileInfo(full).LinkTarget;
            if (target == null)
            {
                break;
            }

            full = Path.GetFullPath(target, Path.GetDirectoryName(full) ?? "/");
        }

        // The nearest folder that exists is resolved; the names after it are not links, since they do not exist.
        var rest = new List<string>();
        var at = full;
        while (true)
        {
            var real = Resolve(at);
            if (real != null)
            {
                rest.Reverse();
                return rest.Count == 0 ? real : Path.Combine(real, Path.Combine(rest.ToArray()));
            }

            var parent = Path.GetDirectoryName(at);
            if (parent == null)
            {
                return full;
            }

            rest.Add(Path.GetFileName(at));
            at = parent;
        }
    }

    private static string? Resolve(string path)
    {
        if (UnixFiles.Available)
        {
            return UnixFiles.RealPath(path);
        }

        try
        {
            var info = new FileInfo(path);
            if (info.Exists || Directory.Exists(path))
            {
                return (info.ResolveLinkTarget(returnFinalTarget: true) ?? info).FullName;
            }
        }
        catch (IOException)
        {
        }

        return null;
    }

    /// <summary>How a log line names a kind of file.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Folder => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// The whole file, at most <paramref name="limit"/> bytes. Throws <see cref="FileNotFoundException"/> when it is
    /// missing, <see cref="FileRefusedException"/> when it is not a regular file or is larger than the limit.
    /// </summary>
    public static byte[] ReadAll(string path, int limit, bool followLinks = false)
    {
        using var stream = OpenRegular(path, followLinks);
        var buffer = new byte[Math.Min(limit + 1, 64 << 10)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > limit)
                {
                    break;
                }

                Array.Resize(ref buffer, (int)Math.Min((long)limit + 1, buffer.Length * 2L));
            }

            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                return total == buffer.Length ? buffer : buffer[..total];
            }

            total += n;
        }

        // The reported length is only good for the message; the bytes read decide.
        long reported = stream.CanSeek ? stream.Length : 0;
        throw new FileRefusedException(reported > limit
            ? $"it is {reported} bytes, more than the {limit} allowed"
            : $"it holds more than the {limit} bytes allowed");
    }

    /// <summary>
    /// Opens a regular file to read, as <see cref="ReadAll"/> does, for a reader that streams it and bounds itself.
    /// Throws <see cref="FileNotFoundException"/> or <see cref="FileRefusedException"/> as it does.
    /// </summary>
    public static FileStream OpenRegular(string path, bool followLinks = false)
    {
        var kind = Kind(path, followLinks);
        if (kind == FileKind.Missing)
        {
            throw new FileNotFoundException("the file does not exist", path);
        }

        if (kind != FileKind.Regular)
        {
            throw new FileRefusedException($"it is {Describe(kind)}, not a regular file");
        }

        return OpenRead(path, followLinks);
    }

    /// <summary>Opens a regular file (or a new one) to append to; refuses a link, a pipe or a device in its place.</summary>
    public static FileStream OpenAppend(string path)
    {
        DataFolderLock.CheckWrite(path);
        var kind = Kind(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new FileRefusedException($"it is {Describe(kind)}, not a regular file");
        }

        if (UnixFiles.Available)
        {
            var handle = UnixFiles.Open(path, UnixFiles.WriteOnly | UnixFiles.Append | UnixFiles.Create | UnixFiles.NoFollow | UnixFiles.NonBlocking);
            return new FileStream(handle, FileAccess.Write, 1);
        }

        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>
    /// Throws <see cref="FileRefusedException"/> when a folder between <paramref name="root"/> and
    /// <paramref name="path"/> is a link or not a folder, so a write there would land outside the root.
    /// </summary>
    public static void CheckFoldersInside(string root, string path)
    {
        var rel = Path.GetRelativePath(root, Path.GetDirectoryName(path) ?? root);
        if (rel == ".")
        {
            return;
        }

        var current = root;
        foreach (var part in rel.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            var kind = Kind(current);
            if (kind == FileKind.Missing)
            {
                return;
            }

            if (kind != FileKind.Folder)
            {
                throw new FileRefusedException($"{current} is {Describe(kind)}, not a folder");
            }
        }
    }

    /// <summary>Flushes a folder's entries to the disk where the system allows; never throws.</summary>
    public static void SyncFolder(string folder)
    {
        if (!UnixFiles.Available)
        {
            return;
        }

        try
        {
            UnixFiles.SyncFolder(folder);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask: the rename is durable once the system flushes the folder.
        }
    }

    private static FileStream OpenRead(string path, bool followLinks)
    {
        if (UnixFiles.Available)
        {
            var handle = UnixFiles.Open(path, UnixFiles.ReadOnly | UnixFiles.NonBlocking | (followLinks ? 0 : UnixFiles.NoFollow));
            return new FileStream(handle, FileAccess.Read, 1);
        }

        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
    }
}
