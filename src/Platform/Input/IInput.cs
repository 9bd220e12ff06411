using System.Numerics;

namespace QuadShot.Platform.Input;

/// <summary>Input as a phone gives it: touches with phases, and the primary pointer button.</summary>
public interface IInput
{
    int TouchCount { get; }

    Touch GetTouch(int index);

    /// <summary>The primary pointer button went down this frame.</summary>
    bool PointerDown { get; }

    /// <summary>The primary pointer button went up this frame.</summary>
    bool PointerUp { get; }

    /// <summary>The primary pointer button is held this frame.</summary>
    bool PointerHeld { get; }

    /// <summary>Pointer position in pixels, origin at the lower left.</summary>
    Vector2 PointerPosition { get; }
}

public interface IScreen
{
    int Width { get; }

    int Height { get; }
}
