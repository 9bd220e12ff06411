using System.Numerics;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using Raylib_cs;
using QuadShot.Platform.Rendering;

namespace QuadShot.Desktop.Window;

/// <summary>
/// The pad in the panels and cards, before each frame: the D-pad or the left stick moves the focus, A presses, B closes
/// the top card or panel (Tab, Shift+Tab and Enter do the same from the keyboard); and while the key card waits for a
/// quadrant's key, the next key or pad button goes to it instead. Draws the focus frame (white, lined dark) over the frame.
/// </summary>
internal sealed class PanelPad
{
    private const int Pad = 0;
    private const float StickDown = 0.6f;
    private const float StickUp = 0.3f;

    private readonly World _world;
    private readonly KeyRebinder _rebinder;
    private readonly DevicePresses _presses;
    private bool _stickHeld;
    private bool _leftPulled;
    private bool _rightPulled;

    public PanelPad(World world, KeyRebinder rebinder, DevicePresses presses)
    {
        _world = world;
        _rebinder = rebinder;
        _presses = presses;
    }

    public PadFocus Focus { get; } = new();

    /// <summary>The commands applied to the focus in the last frame, for the attempt recorder.</summary>
    public PadCommand Applied { get; private set; }

    /// <summary>True when Esc was taken this frame (a key card's cancel), so the window's keys leave it alone.</summary>
    public bool BeforeFrame()
    {
        Applied = PadCommand.None;
        var card = KeyBindingCard.Shown(_world);
        if (card != null)
        {
            for (int s = 0; s < 4; s++)
            {
                card.Show(s, _rebinder.Keys.LabelOf(s), _rebinder.Pads.LabelOf(s));
            }

            if (card.Capturing >= 0)
            {
                return Capture(card);
            }
        }

        Applied = ReadCommand();
        Focus.Apply(_world, Applied);
        return false;
    }

    private bool Capture(KeyBindingCard card)
    {
        int slot = card.Capturing;
        if (_presses.Keys.Count > 0)
        {
            var k = _presses.Keys[0];
            if (k == KeyboardKey.Escape)
            {
                card.Answer($"{KeyRebinder.SlotName(slot)} quadrant kept");
                return true;
            }

            Answer(card, _rebinder.BindKey(slot, k));
            return false;
        }

        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return false;
        }

        // Some pads give their triggers only as axes: a pull past half way counts as the trigger's press.
        var pulled = Pulled(GamepadAxis.LeftTrigger, ref _leftPulled, GamepadButton.LeftTrigger2)
            ?? Pulled(GamepadAxis.RightTrigger, ref _rightPulled, GamepadButton.RightTrigger2);
        if (pulled is GamepadButton trigger)
        {
            Answer(card, _rebinder.BindPad(slot, trigger));
            return false;
        }

        var b = _presses.NextPad();
        if (b != GamepadButton.Unknown)
        {
            if (b == GamepadButton.RightFaceRight)
            {
                card.Answer($"{KeyRebinder.SlotName(slot)} quadrant kept");
            }
            else
            {
                Answer(card, _rebinder.BindPad(slot, b));
            }

            return false;
        }

        return false;
    }

    private static GamepadButton? Pulled(GamepadAxis axis, ref bool was, GamepadButton button)
    {
        bool now = Raylib.GetGamepadAxisMovement(Pad, axis) > 0.5f;
        bool edge = now && !was;
        was = now;
        return edge ? button : null;
    }

    // A refused key leaves the card waiting for another.
    private static void Answer(KeyBindingCard card, RebindAnswer answer)
    {
        if (answer.Bound)
        {
            card.Answer(answer.Message);
        }
        else
        {
            card.Refuse(answer.Message);
        }
    }

    private PadCommand ReadCommand()
    {
        var c = PadCommand.None;
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (_presses.Pressed(KeyboardKey.Tab))
        {
            c |= shift ? PadCommand.Previous : PadCommand.Next;
        }

        if (!alt && (_presses.Pressed(KeyboardKey.Enter) || _presses.Pressed(KeyboardKey.KpEnter)))
        {
            c |= PadCommand.Press;
        }

        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return c;
        }

        if (_presses.PadPressed(GamepadButton.LeftFaceUp))
        {
            c |= PadCommand.Up;
        }

        if (_presses.PadPressed(GamepadButton.LeftFaceDown))
        {
            c |= PadCommand.Down;
        }

        if (_presses.PadPressed(GamepadButton.LeftFaceLeft))
        {
            c |= PadCommand.Left;
        }

        if (_presses.PadPressed(GamepadButton.LeftFaceRight))
        {
            c |= PadCommand.Right;
        }

        if (_presses.PadPressed(GamepadButton.RightFaceDown))
        {
            c |= PadCommand.Press;
        }

        if (_presses.PadPressed(GamepadButton.RightFaceRight))
        {
            c |= PadCommand.Back;
        }

        return c | Stick();
    }

    // The stick moves one step each time it is pushed past the edge, and again only after it came back.
    private PadCommand Stick()
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        float m = MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y));
        if (_stickHeld)
        {
            _stickHeld = m > StickUp;
            return PadCommand.None;
        }

        if (m < StickDown)
        {
            return PadCommand.None;
        }

        _stickHeld = true;

        // The pad's y axis points down.
        return MathF.Abs(v.X) > MathF.Abs(v.Y)
            ? v.X > 0 ? PadCommand.Right : PadCommand.Left
            : v.Y > 0 ? PadCommand.Down : PadCommand.Up;
    }

    /// <summary>The ring around the focused control, in the logical frame (y down).</summary>
    public void Draw(World world, Painter painter)
    {
        var e = Focus.Focused;
        if (!Focus.Visible || e == null || !e.Exists || !e.IsActiveAndEnabled)
        {
            return;
        }

        var (min, max) = e.ScreenRect;
        float h = world.Screen.Height;
        float pad = 8f;
        float t = 5f;
        float x = min.X - pad;
        float y = h - max.Y - pad;
        float w = max.X - min.X + (2f * pad);
        float hh = max.Y - min.Y + (2f * pad);
        // White with a dark line inside it: the yellow brackets are the difficulty marker's, not the focus.
        Frame(painter, x, y, w, hh, t, new Raylib_cs.Color(255, 255, 255, 255));
        Frame(painter, x + t, y + t, w - (2f * t), hh - (2f * t), 2f, new Raylib_cs.Color(12, 14, 24, 230));
    }

    private static void Frame(Painter painter, float x, float y, float w, float h, float t, Raylib_cs.Color colour)
    {
        painter.Rect(x, y, w, t, colour);
        painter.Rect(x, y + h - t, w, t, colour);
        painter.Rect(x, y, t, h, colour);
        painter.Rect(x + w - t, y, t, h, colour);
    }
}
