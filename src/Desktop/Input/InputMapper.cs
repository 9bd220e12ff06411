using QuadShot.Platform;

namespace QuadShot.Desktop.Input;

/// <summary>
/// Turns the devices' frame into the phone-like input the game reads. The mouse's left button is the first finger
/// (id 0) and the pointer; each held slot key is a finger resting at its quadrant's centre; real touches keep their
/// own ids above those. A mouse press that starts on a bar is no finger: the game only sees its picture.
/// </summary>
internal sealed class InputMapper
{
    public const int MouseFinger = 0;
    public const int SlotFingerBase = 1;
    public const int TouchFingerBase = 16;

    private bool _mouseActive;

    /// <summary>One frame's input; a script (scripted input, the bot) may add fingers for that frame number.</summary>
    public void Apply(RawInput raw, Letterbox box, InputState input, Action<InputState, long>? script = null, long frame = 0)
    {
        if (!raw.MouseHeld)
        {
            _mouseActive = false;
        }
        else if (!_mouseActive && box.Contains(raw.Mouse))
        {
            _mouseActive = true;
        }

        var pointer = box.ToLogical(raw.Mouse);
        input.BeginFrame();
        if (_mouseActive)
        {
            input.HoldFinger(MouseFinger, pointer);
        }

        for (int s = 0; s < 4; s++)
        {
            if (raw.Slot[s])
            {
                input.HoldFinger(SlotFingerBase + s, ScreenQuadrants.Centre(s, box.LogicalWidth, box.LogicalHeight));
            }
        }

        for (int t = 0; t < raw.TouchCount && t < RawInput.MaxTouches; t++)
        {
            // The desktop backend mirrors the mouse as a touch; that one is already the first finger.
            if (raw.MouseHeld && raw.TouchCount == 1 && raw.TouchPosition[t] == raw.Mouse)
            {
                continue;
            }

            if (box.Contains(raw.TouchPosition[t]))
            {
                input.HoldFinger(TouchFingerBase + Math.Clamp(raw.TouchId[t], 0, 1000), box.ToLogical(raw.TouchPosition[t]));
            }
        }

        input.SetPointer(pointer, _mouseActive);
        script?.Invoke(input, frame);
        input.EndFrame();
    }

    /// <summary>Focus lost: drop every finger so nothing stays held while the game is paused.</summary>
    public void Release(InputState input)
    {
        _mouseActive = false;
        input.Clear();
    }
}
