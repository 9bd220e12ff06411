using System.Numerics;
using QuadShot.Desktop.Window;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;
using Raylib_cs;

namespace QuadShot.Desktop.Input;

/// <summary>Reads Raylib's devices into a <see cref="RawInput"/>: mouse, bound keys, the first gamepad, touches.</summary>
internal sealed class RaylibInputReader
{
    private const int Pad = 0;
    private const float TriggerDown = 0.5f;
    private readonly KeyBindings _bindings;
    private readonly PadBindings _pads;
    private readonly KeyTaps _taps = new();
    private readonly KeyTaps _click = new(1);

    public RaylibInputReader(KeyBindings bindings, PadBindings? pads = null)
    {
        _bindings = bindings;
        _pads = pads ?? PadBindings.FromSettings(new Dictionary<string, string>(), null);
    }

    /// <summary>The presses since the last frame, so a tap between two frames still holds its quadrant.</summary>
    public DevicePresses? Presses { get; set; }

    public void Read(RawInput raw)
    {
        raw.Mouse = Raylib.GetMousePosition();
        raw.MouseHeld = _click.Held(0, Raylib.IsMouseButtonDown(MouseButton.Left), Presses?.Clicked == true);
        bool pad = Raylib.IsGamepadAvailable(Pad);
        for (int s = 0; s < 4; s++)
        {
            bool held = false;
            bool pressed = false;
            var keys = _bindings.Keys(s);
            for (int k = 0; k < keys.Count && !held; k++)
            {
                held = Raylib.IsKeyDown(keys[k]);
                pressed |= Presses?.Pressed(keys[k]) == true;
            }

            var button = _pads.Button(s);
            held |= pad && PadHeld(button);
            pressed |= Presses?.PadPressed(button) == true;
            raw.Slot[s] = _taps.Held(s, held, pressed);
        }

        int touches = Math.Min(Raylib.GetTouchPointCount(), RawInput.MaxTouches);
        raw.TouchCount = touches;
        for (int t = 0; t < touches; t++)
        {
            raw.TouchId[t] = Raylib.GetTouchPointId(t);
            raw.TouchPosition[t] = Raylib.GetTouchPosition(t);
        }
    }

    /// <summary>The quadrant's pad button (LB slot 2, RB slot 3, LT slot 1, RT slot 0 unless rebound); triggers also count by their axis.</summary>
    private static bool PadHeld(GamepadButton button) => Raylib.IsGamepadButtonDown(Pad, button) || button switch
    {
        GamepadButton.RightTrigger2 => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > TriggerDown,
        GamepadButton.LeftTrigger2 => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > TriggerDown,
        _ => false,
    };

    public static Vector2 WindowSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
