

namespace QuadShot.Platform.Services;

/// <summary>Which file a path or an open handle is, as the system counts files: the same device and inode is the same file.</summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode, uint Links)
{
    public bool Same(FileIdentity other) => Device == other.Device && Inode == other.Inode;
}
