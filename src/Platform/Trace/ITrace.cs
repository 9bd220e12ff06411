

namespace QuadShot.Platform.Trace;

/// <summary>What the game did at the platform's edge, one record a call (scene, store, analytics, log, ...).</summary>
public interface ITrace
{
    bool Enabled { get; }

    void Record(string kind, params (string Key, object? Value)[] fields);
}

public sealed class NullTrace : ITrace
{
    public static readonly NullTrace Instance = new();

    public bool Enabled => false;

    public void Record(string kind, params (string Key, object? Value)[] fields)
    {
    }
}
