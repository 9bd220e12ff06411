using Raylib_cs;

namespace QuadShot.Desktop.Input;

/// <summary>
/// Every key and pad button that went down since the last frame, whether or not it is still down: Raylib's own
/// "pressed" compares two polls, so a key pressed and let go between them is lost to it, and so is a press seen by
/// a poll that is not the frame's last (the window polls again just before the frame, see <see cref="LatePoll"/>).
/// Taken after every poll, read by the frame, cleared when the frame is done. A key pressed twice between two
/// frames counts once: the frame acts once per press it sees.
/// </summary>
internal sealed class DevicePresses
{
    private const int Pad = 0;
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();
    private readonly List<KeyboardKey> _keys = new();
    private int _pad;

    /// <summary>Quick left clicks between two polls, where the display tells of them (X11); null elsewhere.</summary>
    public MouseTaps? Mouse { get; set; }

    /// <summary>A left click went down and up between two polls since the last frame, and Raylib never saw it down.</summary>
    public bool Clicked { get; private set; }

    /// <summary>The keys in the order they went down, each once.</summary>
    public IReadOnlyList<KeyboardKey> Keys => _keys;

    /// <summary>Raylib's queue of key presses and the pad's pressed buttons, after a poll.</summary>
    public void Take()
    {
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            Add((KeyboardKey)key);
        }

        if (Raylib.IsGamepadAvailable(Pad))
        {
            foreach (var b in Buttons)
            {
                if (b != GamepadButton.Unknown && Raylib.IsGamepadButtonPressed(Pad, b))
                {
                    AddPad(b);
                }
            }
        }

        if (Mouse != null)
        {
            var at = Raylib.GetMousePosition();
            bool inside = Raylib.IsWindowFocused() && at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
            Clicked |= Mouse.Take(Raylib.IsMouseButtonDown(MouseButton.Left), inside);
        }
    }

    public void Add(KeyboardKey key)
    {
        if (!_keys.Contains(key))
        {
            _keys.Add(key);
        }
    }

    public void AddPad(GamepadButton button) => _pad |= 1 << (int)button;

    public bool Pressed(KeyboardKey key) => _keys.Contains(key);

    public bool PadPressed(GamepadButton button) => (_pad & (1 << (int)button)) != 0;

    /// <summary>The pad buttons pressed, lowest first; Unknown when none is left after <paramref name="after"/>.</summary>
    public GamepadButton NextPad(GamepadButton after = GamepadButton.Unknown)
    {
        for (int b = (int)after + 1; b < 32; b++)
        {
            if ((_pad & (1 << b)) != 0)
            {
                return (GamepadButton)b;
            }
        }

        return GamepadButton.Unknown;
    }

    public void Clear()
    {
        _keys.Clear();
        _pad = 0;
        Clicked = false;
    }
}
