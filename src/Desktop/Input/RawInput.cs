using System.Numerics;

namespace QuadShot.Desktop.Input;

/// <summary>What the devices report in one frame, before mapping: window pixels, keys per slot, touches.</summary>
internal sealed class RawInput
{
    public const int MaxTouches = 10;

    public Vector2 Mouse;
    public bool MouseHeld;

    /// <summary>Per gun slot: a bound key or gamepad control is held.</summary>
    public readonly bool[] Slot = new bool[4];

    public int TouchCount;
    public readonly int[] TouchId = new int[MaxTouches];
    public readonly Vector2[] TouchPosition = new Vector2[MaxTouches];

    public void Clear()
    {
        MouseHeld = false;
        Array.Clear(Slot);
        TouchCount = 0;
    }
}
