using QuadShot.Desktop.Input;
using QuadShot.Desktop.Replays;
using QuadShot.Platform.Engine;
using Raylib_cs;

namespace QuadShot.Desktop.Window;

/// <summary>
/// The window's own keys, before each frame, from the presses since the last one: the pad and the focus keys in the
/// panels and cards (<see cref="PanelPad"/>); F11 and Alt+Enter toggle borderless full screen; Esc closes a card, a
/// panel or the settings view, quits from the menu, or pauses a level; P and the pad's Back pause and resume; Start
/// opens the panel; the focus come back starts the countdown. What acted on the game goes to the attempt recorder.
/// During a replay only F11 and Esc (which ends it) are the player's.
/// </summary>
internal sealed class HostKeys
{
    private readonly World _world;
    private readonly DevicePresses _presses;
    private readonly PanelPad _panelPad;
    private readonly AttemptRecorder? _recorder;
    private readonly bool _replay;

    public HostKeys(World world, DevicePresses presses, PanelPad panelPad, AttemptRecorder? recorder, bool replay)
    {
        _world = world;
        _presses = presses;
        _panelPad = panelPad;
        _recorder = recorder;
        _replay = replay;
    }

    /// <summary>True when the keys end the run (Esc from the menu, or during a replay).</summary>
    public bool Read(bool refocused) => Apply(!_replay && PadKeys(), refocused);

    /// <summary>The pad and the focus keys in the panels and cards; true when Esc was taken by the key card.</summary>
    private bool PadKeys()
    {
        // Game code runs here, outside the frame; a throw is logged, never the end of the window.
        try
        {
            return _panelPad.BeforeFrame();
        }
        catch (Exception e)
        {
            _world.Devices.Log.Error($"pad keys: {e.GetType().Name}: {e.Message}; the game goes on");
            return false;
        }
    }

    private bool Apply(bool escapeTaken, bool refocused)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (_presses.Pressed(KeyboardKey.F11) || (alt && _presses.Pressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (_replay)
        {
            return _presses.Pressed(KeyboardKey.Escape);
        }

        var commands = WindowCommand.None;
        if (_presses.PadPressed(GamepadButton.MiddleRight))
        {
            commands |= WindowCommand.Start;
        }

        if (_presses.Pressed(KeyboardKey.P) || _presses.PadPressed(GamepadButton.MiddleLeft))
        {
            commands |= WindowCommand.Pause;
        }

        if (!escapeTaken && _presses.Pressed(KeyboardKey.Escape))
        {
            commands |= WindowCommand.Escape;
        }

        if (refocused)
        {
            commands |= WindowCommand.Refocus;
        }

        if (_recorder != null)
        {
            _recorder.Commands = ReplayFile.Commands(_panelPad.Applied, commands);
        }

        // The panel keys call game code outside the frame; a throw there is logged, never the end of the window.
        try
        {
            return WindowCommands.Apply(_world, commands);
        }
        catch (Exception e)
        {
            _world.Devices.Log.Error($"window keys: {e.GetType().Name}: {e.Message}; the game goes on");
            return false;
        }
    }
}
