using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Platform.Services;

/// <summary>
/// The few Linux calls .NET does not offer: open with no-follow and non-blocking flags, the type of a path without
/// following it (statx), and flushing a folder. Other systems take the managed paths in <see cref="SafeFile"/>.
/// </summary>
internal static class UnixFiles
{
    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int ReadWrite = 2;
    public const int Create = 0x40;
    public const int Append = 0x400;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 1;
    private const int StatxModeOffset = 28;
    private const uint StatxIno = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const int StatxLinksOffset = 16;
    private const int StatxInoOffset = 32;
    private const int StatxDevOffset = 136;
    private const int ErrorLoop = 40;
    private const int ErrorWouldBlock = 11;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    private static bool _noStatx;

    /// <summary>True where these calls are used.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux();

    // The flags that differ between Linux's architectures.
    public static int NoFollow { get; } = IsArm ? 0x8000 : 0x20000;

    public static int Directory { get; } = IsArm ? 0x4000 : 0x10000;

    private static bool IsArm => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;

    /// <summary>The kind of a path, or null when statx is not there to tell.</summary>
    public static FileKind? Kind(string path, bool followLinks)
    {
        if (_noStatx)
        {
            return null;
        }

        var buffer = new byte[256];
        int r;
        try
        {
            r = statx(AtFdCwd, NativePath(path), followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            _noStatx = true;
            return null;
        }

        if (r != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is 2 or 20 ? FileKind.Missing : throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }

        int mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    /// <summary>The device and inode a path names (or an open file, with an empty path and its handle), or null.</summary>
    public static FileIdentity? Identity(string path, bool followLinks, SafeFileHandle? handle = null)
    {
        if (_noStatx)
        {
            return null;
        }

        var buffer = new byte[256];
        int r;
        try
        {
            r = handle != null
                ? statx((int)handle.DangerousGetHandle(), NativePath(""), AtEmptyPath, StatxType | StatxIno, buffer)
                : statx(AtFdCwd, NativePath(path), followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxIno, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            _noStatx = true;
            return null;
        }

        if (r != 0)
        {
            return null;
        }

        ulong device = ((ulong)BitConverter.ToUInt32(buffer, StatxDevOffset) << 32) | BitConverter.ToUInt32(buffer, StatxDevOffset + 4);
        return new FileIdentity(device, BitConverter.ToUInt64(buffer, StatxInoOffset), BitConverter.ToUInt32(buffer, StatxLinksOffset));
    }

    /// <summary>
    /// The identity a path names without following a link at its end, the path already encoded for the system
    /// (with its closing zero); allocates nothing, for a check made at every write.
    /// </summary>
    public static FileIdentity? Identity(byte[] nativePath)
    {
        if (_noStatx)
        {
            return null;
        }

        Span<byte> buffer = stackalloc byte[256];
        int r;
        try
        {
            r = statx(AtFdCwd, nativePath, AtSymlinkNoFollow, StatxType | StatxIno, ref MemoryMarshal.GetReference(buffer));
        }
        catch (EntryPointNotFoundException)
        {
            _noStatx = true;
            return null;
        }

        if (r != 0)
        {
            return null;
        }

        ulong device = ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(buffer[StatxDevOffset..]) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(buffer[(StatxDevOffset + 4)..]);
        return new FileIdentity(device, BinaryPrimitives.ReadUInt64LittleEndian(buffer[StatxInoOffset..]), BinaryPrimitives.ReadUInt32LittleEndian(buffer[StatxLinksOffset..]));
    }

    /// <summary>The path with every link and "." or ".." resolved, or null when it does not exist.</summary>
    public static string? RealPath(string path)
    {
        var resolved = new byte[4097];
        if (realpath(NativePath(path), resolved) == IntPtr.Zero)
        {
            return null;
        }

        int end = Array.IndexOf(resolved, (byte)0);
        return System.Text.Encoding.UTF8.GetString(resolved, 0, end < 0 ? resolved.Length : end);
    }

    /// <summary>Opens a file; a link at the end of the path fails with <see cref="FileRefusedException"/>.</summary>
    public static SafeFileHandle Open(string path, int flags, int mode = 0x1A4)
    {
        int fd = open(NativePath(path), flags | CloseOnExec, mode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ErrorLoop && (flags & NoFollow) != 0)
            {
                throw new FileRefusedException("it is a symbolic link");
            }

            throw errno == 2
                ? new FileNotFoundException(Marshal.GetPInvokeErrorMessage(errno), path)
                : new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Takes an exclusive lock on an open file without waiting; false when another process holds it.</summary>
    public static bool TryLock(SafeFileHandle handle)
    {
        int r = flock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking);
        if (r == 0)
        {
            return true;
        }

        int errno = Marshal.GetLastPInvokeError();
        return errno == ErrorWouldBlock ? false : throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
    }

    /// <summary>Flushes a folder's entries (a rename) to the disk; best effort, as not every file system can.</summary>
    public static void SyncFolder(string folder)
    {
        int fd = open(NativePath(folder), ReadOnly | Directory | CloseOnExec, 0);
        if (fd < 0)
        {
            return;
        }

        // A file system that cannot flush folders says so here; the rename stands either way.
        _ = fsync(fd);
        _ = close(fd);
    }

    private static byte[] NativePath(string path) => System.Text.Encoding.UTF8.GetBytes(path + "\0");

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, byte[] path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath(byte[] path, byte[] resolved);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);
}
