

namespace QuadShot.Platform.Services;

/// <summary>A file that is not ours to read or write: a link, a pipe, a device, or larger than its limit.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string message)
        : base(message)
    {
    }

    public FileRefusedException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public FileRefusedException()
    {
    }
}
