namespace QuadShot.Desktop.Input;

/// <summary>
/// A quadrant's key or button pressed and let go between two frames reaches the game as a held key's whole
/// sequence: held in the frame that sees the press (its finger begins) and in the next (the finger is held, so a
/// rule that skips a touch in the frame it begins still sees it), and let go after (the finger ends).
/// </summary>
internal sealed class KeyTaps
{
    private readonly int[] _left;

    /// <param name="slots">The quadrants' four, or one for the mouse's left button.</param>
    public KeyTaps(int slots = 4) => _left = new int[slots];

    /// <summary>Whether the slot counts as held this frame: down now, or tapped in this frame or the one before.</summary>
    public bool Held(int slot, bool down, bool pressed)
    {
        if (down)
        {
            _left[slot] = 0;
            return true;
        }

        if (pressed)
        {
            _left[slot] = 2;
        }

        if (_left[slot] > 0)
        {
            _left[slot]--;
            return true;
        }

        return false;
    }

    public void Clear() => Array.Clear(_left);
}
