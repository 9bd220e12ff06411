using System.Numerics;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Editor;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Services;
using Raylib_cs;

namespace QuadShot.Desktop.Editor;

/// <summary>
/// The editor in the window. It opens when the game's <see cref="EditorCard"/> is up (from the menu's settings view,
/// or at start for --edit and --play-level) and holds the world beneath it, which therefore stands still and keeps
/// its state; closing it lets the world go on as it was. While it edits, it takes the keys and the mouse and draws
/// over the frame; during a test play it steps the play's own world in the window's place (<see cref="PlayHost"/>).
/// </summary>
internal sealed partial class EditorWindow : IDisposable
{
    private readonly World _world;
    private readonly SceneRenderer _renderer;
    private readonly WindowInput _input;
    private readonly KeyBindings _bindings;
    private readonly string _shippedLevels;
    private readonly bool _liveCheck;
    private readonly List<EditorButton> _buttons = new();
    private EditorSession? _session;
    private int _opened;
    private GameHost? _mainHost;
    private IRenderer? _mainRenderer;
    private IInputSource? _mainInput;
    private PlayWorld? _play;
    private PlayHost? _playHost;
    private bool _watching;
    private int _playFrom;
    private Vector2 _mouse;
    private int _dragging = -1;
    private Vector2 _dragAt;
    private Modal _modal;
    private bool _quitAfterConfirm;
    private bool _playOnly;
    private IReadOnlyList<string> _files = Array.Empty<string>();
    private readonly FramePeriods _periods = new();

    public EditorWindow(World world, SceneRenderer renderer, WindowInput input, KeyBindings bindings, string shippedLevels, bool liveCheck = true)
    {
        _world = world;
        _renderer = renderer;
        _input = input;
        _bindings = bindings;
        _shippedLevels = shippedLevels;
        _liveCheck = liveCheck;
    }

    private enum Modal
    {
        None,
        ConfirmClose,
        OpenList,
        SaveAs,
    }

    /// <summary>The editor is up (editing or test playing).</summary>
    public bool Active => _session != null;

    public bool Playing => _play != null;

    internal EditorSession? Session => _session;

    /// <summary>Frames drawn while a check was running, for the bench.</summary>
    public long FramesWhileChecking { get; private set; }

    /// <summary>
    /// Before the window's frame: opens or closes with the card, then takes this frame's keys and mouse (or steps the
    /// test play). True when the window should go on; false when the process should end (the editor of --edit or
    /// the play of --play-level closed).
    /// </summary>
    public bool BeforeFrame(GameHost host, Letterbox box, float real, Func<float> step, bool focused, bool closeAsked)
    {
        var card = EditorCard.Shown(_world);
        if (card == null)
        {
            if (_session != null)
            {
                Leave(host);
            }

            return !closeAsked;
        }

        if (_session == null || card.Opened != _opened)
        {
            Enter(host, card);
        }

        var session = _session!;
        if (closeAsked)
        {
            if (_play != null && card.PlayOnly)
            {
                return false;
            }

            if (!session.History.Dirty)
            {
                return Close(host, card, quitting: true);
            }

            StopPlay();
            _modal = Modal.ConfirmClose;
            _quitAfterConfirm = true;
        }

        // The window's own keys stay the window's while the editor is up.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        var raw = Raylib.GetMousePosition();
        var logical = box.ToLogical(raw);
        _mouse = Design(new Vector2(logical.X, _world.Screen.Height - logical.Y));
        if (_play != null)
        {
            return PlayFrame(host, card, step, focused);
        }

        session.Poll(real);
        bool checking = session.Check?.Busy == true;
        _periods.Frame(checking);
        if (checking)
        {
            FramesWhileChecking++;
        }

        if (!focused)
        {
            return true;
        }

        BuildButtons(session);
        return _modal switch
        {
            Modal.ConfirmClose => ConfirmKeys(host, card, session),
            Modal.OpenList => OpenKeys(session),
            Modal.SaveAs => SaveAsKeys(session),
            _ => EditKeys(host, card, session),
        };
    }

    private void Enter(GameHost host, EditorCard card)
    {
        _session?.Dispose();
        _opened = card.Opened;
        _playOnly = card.PlayOnly;
        _mainHost = host;
        _mainRenderer = host.Renderer;
        _mainInput = host.Input;

        // The world beneath stands still and sees no input while the editor is up.
        host.Input = null;
        _input.Mapper.Release(_world.Input);
        _session = new EditorSession(_world.Devices.DataFolder, _shippedLevels, _world.Devices.Log, _liveCheck && !card.PlayOnly);
        _modal = Modal.None;
        if (card.File != null)
        {
            _session.Open(card.File);
        }

        if (card.PlayOnly)
        {
            StartPlay(watch: _botForPlayOnly, from: 0);
        }
    }

    /// <summary>--play-level --autoplay: the bot plays.</summary>
    private bool _botForPlayOnly;

    public void WatchBotOnPlay() => _botForPlayOnly = true;

    private void Leave(GameHost host)
    {
        if (_session != null && _periods.Any)
        {
            _world.Devices.Log.Info($"editor: {_periods.Summary()}; checks started {_session.Check?.Started ?? 0}");
            _periods.Clear();
        }

        StopPlay();
        _session?.Dispose();
        _session = null;
        host.Input = _mainInput;
        host.Renderer = _mainRenderer;
    }

    /// <summary>Closes the editor: back to the world beneath, or the end of the process for --edit.</summary>
    private bool Close(GameHost host, EditorCard card, bool quitting)
    {
        bool quit = quitting || card.QuitOnClose || card.PlayOnly;
        card.Close();
        Leave(host);
        return !quit;
    }

    /// <summary>What a test play takes from the window's devices: its sound, and the settings and key labels the HUD and gate name the keys by.</summary>
    internal static Func<Devices, Devices> HostParts(Devices host) =>
        d => d with { Audio = host.Audio, Settings = host.Settings, KeyLabels = host.KeyLabels };

    public void StartPlay(bool watch, int? from = null)
    {
        var session = _session!;
        int start = TestLevel.StartSegment(session.Document, from ?? session.Segment);
        if (start < 0)
        {
            session.Message = "nothing to play: no segment from here on has a target";
            return;
        }

        var level = TestLevel.From(session.Document, start);
        var devices = _world.Devices;
        var play = PlayWorld.Start(level, session.FileName, _world.Screen.Width, _world.Screen.Height, HostParts(devices), out var problems);
        if (play == null)
        {
            session.Message = $"cannot play: the level breaks the format ({ProblemCount.Of(problems.Count)}, listed below)";
            return;
        }

        _play = play;
        _playFrom = start;
        _watching = watch;
        _input.Mapper.Release(_world.Input);
        _playHost = new PlayHost(play.World) { Renderer = _renderer };
        if (watch)
        {
            _playHost.InputScript = (input, _) => Bot.Describe(play.World, input);
        }
        else
        {
            _playHost.Input = _input;
        }

        // The frame is the play's now: the world beneath draws nothing until the play ends.
        _mainHost!.Renderer = null;
    }

    public void StopPlay()
    {
        if (_play == null)
        {
            return;
        }

        _input.Mapper.Release(_play.World.Input);
        _play.Dispose();
        _play = null;
        _playHost = null;
        if (_mainHost != null)
        {
            _mainHost.Renderer = _mainRenderer;
        }

        if (_session != null)
        {
            _session.Message = "back from the test play";
        }
    }

    private bool PlayFrame(GameHost host, EditorCard card, Func<float> step, bool focused)
    {
        var play = _play!;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || play.World.QuitRequested)
        {
            if (card.PlayOnly)
            {
                return Close(host, card, quitting: true);
            }

            StopPlay();
            return true;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.P))
        {
            PauseCard.Toggle(play.World);
        }

        if (!focused)
        {
            return true;
        }

        float s = step();
        play.BeforeFrame(s);
        _playHost!.Step = s;
        _playHost.Frame();
        return true;
    }

    /// <summary>The logical screen's point in the design space (the layout is scaled to the logical screen).</summary>
    private Vector2 Design(Vector2 logical)
    {
        var (scale, ox, oy) = Fit(_world.Screen.Width, _world.Screen.Height);
        return new Vector2((logical.X - ox) / scale, (logical.Y - oy) / scale);
    }

    internal static (float Scale, float X, float Y) Fit(int w, int h)
    {
        float scale = MathF.Min(w / EditorLayout.Width, h / EditorLayout.Height);
        return (scale, (w - (EditorLayout.Width * scale)) / 2f, (h - (EditorLayout.Height * scale)) / 2f);
    }

    public void Dispose()
    {
        if (_session != null && _mainHost != null)
        {
            Leave(_mainHost);
        }

        StopPlay();
        _session?.Dispose();
    }

    /// <summary>The test play's frame driver: the play's world, the window's clock step, the window's input or the bot.</summary>
    private sealed class PlayHost : GameHost
    {
        public PlayHost(World world)
            : base(world)
        {
        }

        public float Step { get; set; }

        protected override float NextStep() => Step;
    }
}
