

namespace QuadShot.Desktop;

/// <summary>The game cannot start as asked (a trace file that cannot be made, a scene not in the build).</summary>
public class BootException : Exception
{
    public BootException(string message)
        : base(message)
    {
    }

    public BootException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public BootException()
    {
    }
}
