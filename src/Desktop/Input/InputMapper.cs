using QuadShot.Gameplay.Core;
using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;

namespace QuadShot.Desktop.Input;

/// <summary>
/// Turns the devices' frame into the phone-like input the game reads. The mouse's left button is the first finger
/// (id 0) and the pointer; each held slot key is a finger resting at its quadrant's centre; real touches keep their
/// own ids above those. A mouse press that starts on a bar is no finger: the game only sees its picture.
/// Scripted input (--input, the bot) joins the devices' rather than replacing it: its fingers get ids of their own,
/// and its pointer wins while it presses, the real mouse while only the mouse presses.
/// </summary>
internal sealed class InputMapper
{
    public const int MouseFinger = 0;
    public const int SlotFingerBase = 1;
    public const int TouchFingerBase = 16;

    /// <summary>Past every real touch's id, so a script's quadrant fingers never merge with a held key or the mouse.</summary>
    public const int ScriptFingerBase = 2048;

    private readonly InputState _scripted = new();
    private bool _mouseActive;

    /// <summary>One frame's input, a whole frame (begun and ended here); a script may add fingers for that frame number.</summary>
    public void Apply(RawInput raw, Letterbox box, InputState input, Action<InputState, long>? script = null, long frame = 0)
    {
        input.BeginFrame();
        Describe(raw, box, input, script == null ? null : InputSources.From(script), frame);
        input.EndFrame();
    }

    /// <summary>
    /// Holds one frame's fingers and sets its pointer, between the host's BeginFrame and EndFrame; a script
    /// (scripted input, the bot, a replay) may add its fingers for that frame number.
    /// </summary>
    public void Describe(RawInput raw, Letterbox box, InputState input, IInputSource? script, long frame)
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
        if (_mouseActive)
        {
            input.HoldFinger(MouseFinger, pointer);
        }

        for (int s = 0; s < 4; s++)
        {
            if (raw.Slot[s])
            {
                input.HoldFinger(SlotFingerBase + s, Quadrants.Centre(s, box.LogicalWidth, box.LogicalHeight));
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
        if (script != null)
        {
            AddScript(script, frame, input, pointer);
        }
    }

    /// <summary>The pointer of a frame with both: a pressing script wins, else a pressing mouse, else the script's.</summary>
    public static (Vector2 Position, bool Held) MergePointer(Vector2 real, bool realHeld, Vector2 scripted, bool scriptedHeld) =>
        scriptedHeld || !realHeld ? (scripted, scriptedHeld) : (real, true);

    private void AddScript(IInputSource script, long frame, InputState input, Vector2 pointer)
    {
        _scripted.BeginFrame();
        _scripted.SetPointer(pointer, false);
        script.Describe(_scripted, frame);
        _scripted.EndFrame();
        for (int i = 0; i < _scripted.TouchCount; i++)
        {
            var t = _scripted.GetTouch(i);
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                input.HoldFinger(ScriptFingerBase + t.FingerId, t.Position);
            }
        }

        var (at, held) = MergePointer(pointer, _mouseActive, _scripted.PointerPosition, _scripted.PointerHeld);
        input.SetPointer(at, held);
    }

    /// <summary>Focus lost: drop every finger so nothing stays held while the game is paused.</summary>
    public void Release(InputState input)
    {
        _mouseActive = false;
        input.Clear();
    }
}
