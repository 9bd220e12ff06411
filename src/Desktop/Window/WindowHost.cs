using System.Numerics;
using QuadShot.Desktop;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Audio;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Editor;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Replays;
using QuadShot.Desktop.TestModes;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Editor;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using QuadShot.Platform.Rendering;

namespace QuadShot.Desktop.Window;

/// <summary>
/// The game in a real window: the shared frame driver (<see cref="GameHost"/>) with the window's clock (real frame
/// time through the <see cref="FramePacer"/>), its input and its draw step, joined from parts: the devices' input
/// (<see cref="WindowInput"/>, read late by <see cref="LatePoll"/>), the window's own keys (<see cref="HostKeys"/>),
/// the picture (<see cref="WindowPicture"/>), the place on the desktop (<see cref="WindowPlacer"/>), the audio, the
/// level editor, and the observers of the start (<see cref="StartupReport"/>) and of the steady frames' bytes
/// (<see cref="AllocationWatch"/>). While the window has no focus the game is not stepped and shows "Paused".
/// <see cref="WindowStart"/> opens the window and makes one.
/// </summary>
internal sealed class WindowHost : GameHost, IDisposable
{
    private readonly GameOptions _options;
    private readonly WindowDevices _devices;
    private readonly WindowPicture _picture;
    private readonly SceneRenderer _renderer;
    private readonly RaylibAudio _audio;
    private readonly WindowInput _input;
    private readonly DevicePresses _presses;
    private readonly MouseTaps _mouse;
    private readonly HostKeys _keys;
    private readonly FramePacer _pacer;
    private readonly LatePoll _latePoll;
    private readonly Task<Dictionary<string, short[]>> _synthesis;
    private readonly StartupReport _startup;
    private readonly AllocationWatch _allocation;
    private readonly WindowAbuse? _abuse;
    private readonly WindowPlacer _placer;
    private readonly ReplayPlayback? _replay;
    private readonly AttemptRecorder? _recorder;
    private readonly long _firstFrame;
    private readonly EditorWindow _editor;
    private bool _shotWanted;
    private bool _editing;
    private float _real;
    private Letterbox _box;

    public WindowHost(
        GameOptions options, World world, WindowDevices devices, AtlasLayout layout, IInputSource? scripted,
        Task<Dictionary<string, short[]>> synthesis, StartupClock clock, WindowPlacer placer, ReplayPlayback? replay)
        : base(world)
    {
        _replay = replay;
        _options = options;
        _placer = placer;
        _devices = devices;
        _synthesis = synthesis;
        var log = world.Devices.Log;
        _picture = new WindowPicture(options, layout, devices.Capture, log);
        _renderer = _picture.Renderer;
        clock.Mark("atlas");

        devices.Log = log;
        RaylibLog.Attach(log);
        _audio = devices.Audio;
        _audio.Log = log;
        _audio.Bind(world.Mixer);
        var bindings = KeyBindings.FromSettings(world.Devices.Settings, log);
        var pads = PadBindings.FromSettings(world.Devices.Settings, log);
        var hints = new KeyHints(bindings, _renderer.Painter);
        // The light and the corner badges lie under the world and the interface: the panels and cards cover them.
        _renderer.Underlay = (w, p) =>
        {
            hints.Light.Draw(w, p);
            hints.Draw(w, p);
        };
        _input = new WindowInput(bindings, pads, scripted);
        _presses = _input.Presses;
        _mouse = MouseTaps.Open(log);
        _presses.Mouse = _mouse;
        var panelPad = new PanelPad(world, new KeyRebinder(world, bindings, pads) { Changed = () => hints.Refresh(bindings) }, _presses);
        Renderer = _renderer;

        // The level editor draws over everything, cards included; --edit and --play-level open it at once.
        _editor = new EditorWindow(world, _renderer, _input, bindings, Boot.LevelsDirectory(options));
        _renderer.TopOverlay = (w, p) =>
        {
            panelPad.Draw(w, p);
            _editor.Draw(w, p);
        };
        var editorCard = EditorCard.For(world);
        editorCard.Hosted = replay == null;
        if (options.Autoplay)
        {
            _editor.WatchBotOnPlay();
        }

        if (options.Edit)
        {
            editorCard.Show(options.EditFile, quitOnClose: true);
        }
        else if (options.PlayLevelFile != null)
        {
            editorCard.Show(options.PlayLevelFile, quitOnClose: true, playOnly: true);
        }

        // A replay's fingers are all recorded ones; a played attempt is recorded.
        Input = replay ?? (IInputSource)_input;
        if (replay == null)
        {
            _recorder = new AttemptRecorder(Boot.LevelsDirectory(options), headless: false);
            Observer = _recorder;
        }

        _keys = new HostKeys(world, _presses, panelPad, _recorder, replay != null);
        _pacer = new FramePacer(options.Frames != null, options.Step);
        _latePoll = new LatePoll(sleeps: options.Frames == null);
        _startup = new StartupReport(clock, options.Frames != null);
        _allocation = new AllocationWatch(options.Frames);
        _abuse = options.WindowAbuse ? new WindowAbuse(options.Width, options.Height, log) : null;
        _firstFrame = InputFrames;
    }

    /// <summary>Runs until the window closes, the game quits, or --frames are done; then the --screenshot.</summary>
    public int Play()
    {
        Run(_options.Frames);
        if (StopSignals.Requested)
        {
            return StopSignals.Stopped(World.Devices.Log);
        }

        return _options.ScreenshotFile != null && !_picture.WriteScreenshot(_options.ScreenshotFile, World) ? 1 : 0;
    }

    public void Dispose()
    {
        _editor.Dispose();
        _recorder?.Complete(World);
        if (_replay == null)
        {
            _placer.Save(World.Devices.DataFolder.Resolve(SettingsFile.FileName));
        }

        World.Devices.Log.Info($"window: missed {_latePoll.Missed} of {_latePoll.Frames} display frames");
        _mouse.Dispose();
        _picture.Dispose();
        RaylibLog.Detach();
        Boot.Shutdown(World);
    }

    protected override bool BeforeFrame()
    {
        // The editor asks about unsaved changes before the window closes.
        bool close = Raylib.WindowShouldClose();
        bool editing = _editor.Active || (_replay == null && EditorCard.Shown(World) != null);
        _editing = editing;
        if (close && !editing)
        {
            return false;
        }

        if (_replay?.Done == true)
        {
            return false;
        }

        _abuse?.Tick();
        _placer.Track();
        _real = Raylib.GetFrameTime();
        bool refocused = _pacer.UpdateFocus(Raylib.IsWindowFocused()) && !_pacer.Paused;
        _box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _options.Width, _options.Height);
        _input.Box = _box;
        if (editing ? !EditorFrame(close) : _keys.Read(refocused))
        {
            return false;
        }

        _renderer.ShowScale = _box.Scale;

        // The --screenshot and F12 read this frame's logical picture: it is drawn at both sizes.
        _shotWanted = _presses.Pressed(KeyboardKey.F12);
        _renderer.LogicalWanted = _shotWanted || (_options.ScreenshotFile != null && _options.Frames is long total && InputFrames - _firstFrame == total - 1);
        return true;
    }

    protected override string? HostPause() => _pacer.Paused ? "focus" : null;

    protected override float NextStep() => _replay?.Step ?? _pacer.Step(_real);

    protected override void PauseChanged(string? why)
    {
        _audio.SetPaused(why != null);
        if (why == "focus")
        {
            _input.Mapper.Release(World.Input);
        }
    }

    protected override void AfterFrame()
    {
        _replay?.AfterFrame(this);
        bool paused = PausedBy != null;
        _audio.Update();
        var offset = _devices.Shake.Offset(paused ? 0f : Math.Clamp(_real, 0f, FramePacer.MaxStep), 14f * _box.Scale);
        Raylib.BeginDrawing();
        _picture.Show(_box, offset, PausedBy == "focus");
        long frames = InputFrames - _firstFrame;
        if (_options.WindowShotFile != null && _options.Frames is long last && frames == last)
        {
            ScreenshotFile.WriteWindow(_options.WindowShotFile);
        }

        // The frame's presses are spent; the swap's poll and the late one gather the next frame's. The editor reads
        // Raylib's own pressed keys and buttons, which a second poll would lose: while it is open, one poll a frame.
        _presses.Clear();
        _latePoll.WorkDone();
        Raylib.EndDrawing();
        _latePoll.AfterSwap(_presses, late: !_editing);
        RaylibSaveHook.AfterDrawing();
        if (_shotWanted)
        {
            _shotWanted = false;
            PlayerScreenshot.Save(World, TimeProvider.System.GetLocalNow());
        }

        if (_startup.AfterFrame(frames, World.Devices.Log))
        {
            _audio.Start(_synthesis.Result, SoundSynth.Rate, SoundNames.Music);
        }

        _allocation.AfterFrame(frames, PausedBy == "focus", World.Devices.Log);
    }

    /// <summary>The editor's frame: its keys and mouse, or its test play; false when the process should end.</summary>
    private bool EditorFrame(bool close)
    {
        try
        {
            return _editor.BeforeFrame(this, _box, _real, () => _pacer.Step(_real), Raylib.IsWindowFocused(), close);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World.Devices.Log.Error($"level editor: {e.GetType().Name}: {e.Message}; the editor goes on");
            return !close;
        }
    }
}
