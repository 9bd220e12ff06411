using System.Numerics;
using Raylib_cs;

namespace QuadShot.Desktop.Input;

/// <summary>Reads Raylib's devices into a <see cref="RawInput"/>: mouse, bound keys, the first gamepad, touches.</summary>
internal sealed class RaylibInputReader
{
    private const int Pad = 0;
    private const float TriggerDown = 0.5f;
    private readonly KeyBindings _bindings;

    public RaylibInputReader(KeyBindings bindings) => _bindings = bindings;

    public void Read(RawInput raw)
    {
        raw.Mouse = Raylib.GetMousePosition();
        raw.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pad = Raylib.IsGamepadAvailable(Pad);
        for (int s = 0; s < 4; s++)
        {
            bool held = false;
            var keys = _bindings.Keys(s);
            for (int k = 0; k < keys.Count && !held; k++)
            {
                held = Raylib.IsKeyDown(keys[k]);
            }

            raw.Slot[s] = held || (pad && PadHeld(s));
        }

        int touches = Math.Min(Raylib.GetTouchPointCount(), RawInput.MaxTouches);
        raw.TouchCount = touches;
        for (int t = 0; t < touches; t++)
        {
            raw.TouchId[t] = Raylib.GetTouchPointId(t);
            raw.TouchPosition[t] = Raylib.GetTouchPosition(t);
        }
    }

    /// <summary>LB slot 2, RB slot 3, LT slot 1, RT slot 0; triggers also count by their axis.</summary>
    private static bool PadHeld(int slot) => slot switch
    {
        0 => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > TriggerDown,
        1 => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger2) || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > TriggerDown,
        2 => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger1),
        _ => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger1),
    };

    public static bool StartPressed() => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight);

    public static Vector2 WindowSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
