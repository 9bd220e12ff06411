using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Engine;

public enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Operation,
}

/// <summary>What a timed routine waits for. A struct, so yielding it allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, IAsyncOperation? operation)
    {
        Kind = kind;
        Seconds = seconds;
        Operation = operation;
    }

    public WaitKind Kind { get; }

    public float Seconds { get; }

    public IAsyncOperation? Operation { get; }

    /// <summary>Game seconds: stalls while the time scale is 0.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>The end of the current frame, after rendering; independent of the time scale.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);

    public static Wait For(IAsyncOperation operation) => new(WaitKind.Operation, 0, operation);
}

/// <summary>An operation that completes later, possibly on another thread.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
