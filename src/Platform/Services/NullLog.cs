

namespace QuadShot.Platform.Services;

/// <summary>A log that keeps nothing: where a device reports before the host hands it the world's log.</summary>
public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();

    public void Info(string text)
    {
    }

    public void Error(string text)
    {
    }
}
