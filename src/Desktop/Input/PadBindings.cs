using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using Raylib_cs;

namespace QuadShot.Desktop.Input;

/// <summary>
/// The gamepad button of each quadrant, from the settings ("padSlot0" .. "padSlot3": Raylib's button names such as
/// "LeftTrigger1"); by default LB upper left, RB upper right, LT lower left, RT lower right. The buttons that work the
/// panels and cards (A, B, the D-pad, Start, Back) are never a quadrant's.
/// </summary>
internal sealed class PadBindings
{
    public const string SettingPrefix = "padSlot";

    private static readonly GamepadButton[] Defaults =
    {
        GamepadButton.RightTrigger2, GamepadButton.LeftTrigger2, GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1,
    };

    private readonly GamepadButton[] _buttons = (GamepadButton[])Defaults.Clone();

    public static PadBindings FromSettings(IReadOnlyDictionary<string, string> settings, ILog? log)
    {
        var b = new PadBindings();
        for (int s = 0; s < 4; s++)
        {
            string key = SettingPrefix + (char)('0' + s);
            if (!settings.TryGetValue(key, out var text))
            {
                continue;
            }

            if (TryParse(text, out var button) && !IsReserved(button))
            {
                b._buttons[s] = button;
            }
            else
            {
                log?.Error($"settings: {key} = \"{text}\" is no pad button a quadrant can have; slot {s} keeps {Defaults[s]}");
            }
        }

        return b;
    }

    public GamepadButton Button(int slot) => _buttons[slot];

    public void Set(int slot, GamepadButton button) => _buttons[slot] = button;

    public string LabelOf(int slot) => Label(_buttons[slot]);

    /// <summary>The slot a button is bound to, or -1.</summary>
    public int SlotOf(GamepadButton button) => Array.IndexOf(_buttons, button);

    /// <summary>The buttons the panels, cards and pause use.</summary>
    public static bool IsReserved(GamepadButton b) => b is GamepadButton.Unknown
        or GamepadButton.RightFaceDown or GamepadButton.RightFaceRight
        or GamepadButton.LeftFaceUp or GamepadButton.LeftFaceDown or GamepadButton.LeftFaceLeft or GamepadButton.LeftFaceRight
        or GamepadButton.MiddleLeft or GamepadButton.Middle or GamepadButton.MiddleRight;

    public static bool TryParse(string text, out GamepadButton button) =>
        Enum.TryParse(text.Trim(), true, out button) && !char.IsAsciiDigit(text.Trim().FirstOrDefault()) && Enum.IsDefined(button);

    /// <summary>As pads print them: A, B, X, Y, LB, RB, LT, RT, LS, RS.</summary>
    public static string Label(GamepadButton b) => b switch
    {
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.LeftTrigger2 => "LT",
        GamepadButton.RightTrigger2 => "RT",
        GamepadButton.LeftThumb => "LS",
        GamepadButton.RightThumb => "RS",
        GamepadButton.MiddleLeft => "Back",
        GamepadButton.MiddleRight => "Start",
        GamepadButton.LeftFaceUp => "D-pad up",
        GamepadButton.LeftFaceDown => "D-pad down",
        GamepadButton.LeftFaceLeft => "D-pad left",
        GamepadButton.LeftFaceRight => "D-pad right",
        _ => b.ToString(),
    };
}
