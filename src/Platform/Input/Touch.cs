using System.Numerics;

namespace QuadShot.Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger as a phone reports it; position in pixels, origin at the lower left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);
