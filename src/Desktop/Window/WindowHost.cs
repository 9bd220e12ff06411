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
/// time through the <see cref="FramePacer"/>), its input (the devices through <see cref="WindowInput"/>) and its draw
/// step (the logical frame letterboxed into the window). It owns the atlas, the render target, the renderer and the
/// audio. Before each frame come the window's own keys; while the window has no focus the game is not stepped and
/// shows "Paused".
/// </summary>
internal sealed class WindowHost : GameHost, IDisposable
{
    private readonly GameOptions _options;
    private readonly WindowDevices _devices;
    private readonly Atlas _atlas;
    private readonly RenderTexture2D _target;
    private readonly SceneRenderer _renderer;
    private readonly RaylibAudio _audio;
    private readonly WindowInput _input;
    private readonly PanelPad _panelPad;
    private readonly FramePacer _pacer;
    private readonly LatePoll _latePoll;
    private readonly DevicePresses _presses;
    private readonly Task<Dictionary<string, short[]>> _synthesis;
    private readonly StartupClock _clock;
    private readonly WindowAbuse? _abuse;
    private readonly WindowPlacer _placer;
    private readonly ReplayPlayback? _replay;
    private readonly AttemptRecorder? _recorder;
    private readonly long _steadyFrom;
    private readonly long _firstFrame;
    private readonly EditorWindow _editor;
    private long _allocatedAt;
    private bool _audioStarted;
    private bool _shotWanted;
    private bool _editing;
    private float _real;
    private Letterbox _box;

    private WindowHost(
        GameOptions options, World world, WindowDevices devices, AtlasLayout layout, IInputSource? scripted,
        Task<Dictionary<string, short[]>> synthesis, StartupClock clock, WindowPlacer placer, ReplayPlayback? replay)
        : base(world)
    {
        _replay = replay;
        _options = options;
        _placer = placer;
        _devices = devices;
        _synthesis = synthesis;
        _clock = clock;
        _atlas = Atlas.Create(layout, world.Devices.Log);
        Atlas.SetWindowIcon(layout, SpriteNames.Virus);
        clock.Mark("atlas");
        _target = Raylib.LoadRenderTexture(options.Width, options.Height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        devices.Capture.Attach(_target);

        var log = world.Devices.Log;
        devices.Log = log;
        RaylibLog.Attach(log);
        _audio = devices.Audio;
        _audio.Log = log;
        _audio.Bind(world.Mixer);
        var bindings = KeyBindings.FromSettings(world.Devices.Settings, log);
        var pads = PadBindings.FromSettings(world.Devices.Settings, log);
        _renderer = new SceneRenderer(_atlas, _target, log);
        devices.Capture.BeforeRead = _renderer.RefreshLogical;
        var hints = new KeyHints(bindings, _renderer.Painter);
        // The light and the corner badges lie under the world and the interface: the panels and cards cover them.
        _renderer.Underlay = (w, p) =>
        {
            hints.Light.Draw(w, p);
            hints.Draw(w, p);
        };
        _input = new WindowInput(bindings, pads, scripted);
        _presses = _input.Presses;
        _panelPad = new PanelPad(world, new KeyRebinder(world, bindings, pads) { Changed = () => hints.Refresh(bindings) }, _presses);
        Renderer = _renderer;

        // The level editor draws over everything, cards included; --edit and --play-level open it at once.
        _editor = new EditorWindow(world, _renderer, _input, bindings, Boot.LevelsDirectory(options));
        _renderer.TopOverlay = (w, p) =>
        {
            _panelPad.Draw(w, p);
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

        _pacer = new FramePacer(options.Frames != null, options.Step);
        _latePoll = new LatePoll(sleeps: options.Frames == null);
        _steadyFrom = options.Frames is long total && total >= 60 ? total / 2 : -1;
        _abuse = options.WindowAbuse ? new WindowAbuse(options.Width, options.Height, log) : null;
        _firstFrame = InputFrames;
    }

    /// <param name="replay">A recorded attempt to play instead of the first scene, with its steps and input.</param>
    public static int Run(GameOptions options, ReplayPlayback? replay = null)
    {
        var clock = new StartupClock();
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine(why);
            return DisplayCheck.NoDisplayExitCode;
        }

        if (!RunInput.TryLoad(options, Console.Error, out var script))
        {
            return GameCommandLine.BadUsage;
        }

        // Art, sound and the world's content need no window: they are made while it opens. The first scene is not:
        // it is game code, built below on this thread once the window is up.
        JitWarmup.Start(typeof(World).Assembly, typeof(Game).Assembly, typeof(WindowHost).Assembly);
        var painting = Task.Run(AtlasLayout.Paint);
        var synthesis = Task.Run(SoundSynth.All);
        using var devices = new WindowDevices();
        var preparing = Task.Run(() => Boot.Prepare(options, devices.Parts() with { Replay = replay?.Header }));

        RaylibLog.Install();
        RaylibSaveHook.Install();
        // No multisampling: everything is drawn into the logical frame (a plain texture), so it would only smooth the
        // letterbox blit, and it lengthens the window's start.
        // Hidden until it is placed, so it never shows at a first size and place.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        // A counted run (--frames) opens at the logical size, so its start compares with a bare window of that size.
        var (startW, startH) = options.Frames != null ? (options.Width, options.Height) : WindowSize.Start(options.Width, options.Height);
        // The title at creation becomes the window's class (WM_CLASS), which the menu entry names as StartupWMClass.
        Raylib.InitWindow(startW, startH, "quadshot");
        RaylibLog.WindowOpened();
        clock.Mark("window");
        bool windowReady = Raylib.IsWindowReady();
        var world = Prepared(preparing, out var busy);
        if (!windowReady)
        {
            if (world != null)
            {
                Boot.Shutdown(world);
            }

            // A display is there but the window is not: a crash, with its report (raylib's lines in the log say why).
            throw new InvalidOperationException("the window could not be opened: it needs OpenGL 3.3 (a Mesa or vendor driver)");
        }

        Raylib.SetWindowTitle("Quad Shot");
        try
        {
            if (busy != null)
            {
                return BusyScreen.Show(busy, painting, options.Frames, options.ScreenshotFile);
            }

            if (world == null)
            {
                return GameCommandLine.BadUsage;
            }

            StopSignals.Watch(world);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(180, 320);
            var placer = new WindowPlacer(options.Width, options.Height, world.Devices.Log);
            placer.Open(world.Devices.Settings);
            if (replay != null)
            {
                replay.Start(world);
            }
            else
            {
                Boot.StartFirstScene(world, options);
            }

            using var host = new WindowHost(options, world, devices, painting.Result, RunInput.For(world, script, options), synthesis, clock, placer, replay);
            return host.Play();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Runs until the window closes, the game quits, or --frames are done; then the --screenshot.</summary>
    public int Play()
    {
        if (!Run(_options.Frames, Console.Error))
        {
            return 1;
        }

        if (StopSignals.Requested)
        {
            return StopSignals.Stopped(World.Devices.Log);
        }

        _renderer.RefreshLogical();
        return _options.ScreenshotFile != null && !ScreenshotFile.Write(_target, _options.ScreenshotFile, World) ? 1 : 0;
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
        _renderer.Dispose();
        Raylib.UnloadRenderTexture(_target);
        _atlas.Dispose();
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
        if (editing ? !EditorFrame(close) : WindowKeys(_replay == null && PadKeys(), refocused))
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
        Raylib.ClearBackground(Color.Black);
        var shown = _renderer.Shown;
        Raylib.DrawTexturePro(shown, new Rectangle(0, 0, shown.Width, -shown.Height), new Rectangle(_box.X + offset.X, _box.Y + offset.Y, _box.Width, _box.Height), Vector2.Zero, 0f, Color.White);
        if (PausedBy == "focus")
        {
            var painter = _renderer.Painter;
            painter.Rect(_box.X, _box.Y, _box.Width, _box.Height, new Color(0, 0, 0, 150));
            painter.Text("Paused", _box.X, _box.Y, _box.Width, _box.Height, 72f * _box.Scale, TextAlign.Center, Color.White);
        }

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

        if (!_audioStarted && frames >= 1)
        {
            _audioStarted = true;
            _clock.Mark("first frame");
            string summary = _clock.Summary();
            World.Devices.Log.Info("window: " + summary);
            if (_options.Frames != null)
            {
                // Said on standard error whatever the terminal shows of the log: start-up is measured from it.
                try
                {
                    Console.Error.WriteLine(summary[..(summary.IndexOf(" ms", StringComparison.Ordinal) + 3)]);
                }
                catch (IOException)
                {
                }
            }

            _audio.Start(_synthesis.Result, SoundSynth.Rate, SoundNames.Music);
        }

        if (frames == _steadyFrom && _allocatedAt == 0)
        {
            _allocatedAt = GC.GetAllocatedBytesForCurrentThread();
        }

        if (_steadyFrom > 0 && _options.Frames is long n && frames == n && PausedBy != "focus")
        {
            World.Devices.Log.Info($"window: {GC.GetAllocatedBytesForCurrentThread() - _allocatedAt} bytes allocated on the main thread over frames {_steadyFrom + 1} to {n}");
        }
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
            World.Devices.Log.Error($"pad keys: {e.GetType().Name}: {e.Message}; the game goes on");
            return false;
        }
    }

    /// <summary>The world, or null after printing why it could not be made.</summary>
    private static World? Prepared(Task<World> preparing, out DataFolderBusyException? busy)
    {
        busy = null;
        try
        {
            return preparing.GetAwaiter().GetResult();
        }
        catch (DataFolderBusyException e)
        {
            Console.Error.WriteLine(FileLog.Escape(e.Message));
            busy = e;
            return null;
        }
        catch (BootException e)
        {
            Console.Error.WriteLine(FileLog.Escape(e.Message));
            return null;
        }
    }

    /// <summary>
    /// F11 and Alt+Enter toggle borderless full screen; Esc closes a card, a panel or the settings view, quits from the
    /// menu, or pauses a level; P and the pad's Back pause and resume; Start opens the panel; the focus come back starts the countdown. What acted on the game
    /// goes to the attempt recorder. During a replay only F11 and Esc (which ends it) are the player's.
    /// </summary>
    private bool WindowKeys(bool escapeTaken, bool refocused)
    {
        var world = World;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (_presses.Pressed(KeyboardKey.F11) || (alt && _presses.Pressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (_replay != null)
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
            return WindowCommands.Apply(world, commands);
        }
        catch (Exception e)
        {
            world.Devices.Log.Error($"window keys: {e.GetType().Name}: {e.Message}; the game goes on");
            return false;
        }
    }
}
