using QuadShot.Platform.Audio;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Platform.Engine;

/// <summary>Draws the frame; the desktop host's renderer, or nothing headless.</summary>
public interface IRenderer
{
    void Render(World world);
}

/// <summary>
/// The engine instance: clock, input, screen, devices, templates and scene flow. It outlives scene loads.
/// </summary>
public sealed class World
{
    private readonly ScreenSize _screen;
    private readonly List<IWorldStep> _steps = new();
    private readonly List<IWorldHold> _holds = new();
    private readonly Dictionary<Type, object> _services = new();
    private Scene _scene;

    public World(Devices devices, int screenWidth = 720, int screenHeight = 1280, int seed = 1)
    {
        Devices = devices;
        _screen = new ScreenSize(screenWidth, screenHeight);
        Seed = seed;
        Random = new Random(seed);
        Scenes = new SceneManager(this);
        Faults = new EngineFaults(this);
        _scene = new Scene(this, "", -1);
        Time.TimeScaleChanged = v => Devices.Trace.Record("timescale", ("value", v));
    }

    public GameClock Time { get; } = new();

    /// <summary>Exceptions the engine caught from game code, with the first of each logged.</summary>
    public EngineFaults Faults { get; }

    public InputState Input { get; } = new();

    public IScreen Screen => _screen;

    public Devices Devices { get; }

    public TemplateRegistry Templates { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>The game's audio mixer, with its decibel parameters.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>The seed of <see cref="Random"/>.</summary>
    public int Seed { get; }

    /// <summary>Seeded: every run with the same seed and input plays the same.</summary>
    public Random Random { get; }

    /// <summary>The active scene.</summary>
    public Scene Scene => _scene;

    private long _componentSequence;

    /// <summary>Removed copies of each template that recycles its copies, kept across scene loads.</summary>
    internal Dictionary<GameObject, List<GameObject>> RecycledCopies { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Removed instances of each component class that recycles them, kept across scene loads.</summary>
    internal Dictionary<Type, List<Component>> RecycledComponents { get; } = new();

    internal long NextComponentSequence() => ++_componentSequence;

    internal long CurrentComponentSequence => _componentSequence;

    public void ResizeScreen(int width, int height) => _screen.Set(width, height);

    /// <summary>
    /// The world's one <typeparamref name="T"/>, made on first use: state that belongs to this world and lives as
    /// long as it (the attempt feed, the bot's memory, an open card), rather than in a static or a table keyed by world.
    /// </summary>
    public T Service<T>()
        where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var service))
        {
            service = new T();
            _services.Add(typeof(T), service);
        }

        return (T)service;
    }

    /// <summary>The world's one <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T Service<T>(Func<World, T> make)
        where T : class
    {
        if (!_services.TryGetValue(typeof(T), out var service))
        {
            service = make(this);
            _services.Add(typeof(T), service);
        }

        return (T)service;
    }

    /// <summary>The world's <typeparamref name="T"/> if one was made; makes none.</summary>
    public T? ExistingService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>Adds work that outlives scene loads (the service clients' timers and overlays); it runs every frame.</summary>
    public void AddStep(IWorldStep step)
    {
        if (!_steps.Contains(step))
        {
            _steps.Add(step);
        }
    }

    /// <summary>Adds something that can hold the game still while it is up (see <see cref="HeldFrame"/>).</summary>
    public void AddHold(IWorldHold hold)
    {
        if (!_holds.Contains(hold))
        {
            _holds.Add(hold);
        }
    }

    /// <summary>Why the game is held this frame (the last added hold that is up), or null while it runs.</summary>
    public string? HoldReason
    {
        get
        {
            for (int i = _holds.Count - 1; i >= 0; i--)
            {
                if (_holds[i].HoldReason is { } why)
                {
                    return why;
                }
            }

            return null;
        }
    }

    /// <summary>Set by the game to end the process (the pause card's Quit); the host stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// One frame, in this order:
    /// 1. input: the host has filled <see cref="Input"/> before calling;
    /// 2. advance time by the host's real step times the time scale;
    /// 3. start steps of behaviours added since the last frame;
    /// 4. interface events from the pointer (press, release, click, slider drag), after the start steps so that
    ///    a control's handler never meets a behaviour that has not started;
    /// 5. contacts (physics step: begin and end reports);
    /// 6. per-frame steps of behaviours;
    /// 7. timed routines whose wait is over (game seconds, next frame, finished operations), then the world's steps;
    /// 8. animation, sounds and particles advance by game time;
    /// 9. render (desktop only);
    /// 10. end-of-frame waits;
    /// 11. removals that are due (this frame's and delayed ones whose game time has come), then a requested
    ///     scene load replaces the scene.
    /// </summary>
    public void Frame(float realDelta, IRenderer? renderer = null)
    {
        var scene = _scene;
        Time.Advance(realDelta);
        scene.StartPending();
        UiEvents.Dispatch(scene, Input);
        scene.Physics.Step(scene);
        scene.UpdateBehaviours();
        scene.Routines.RunTimed();
        for (int i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            try
            {
                step.Step(this);
            }
            catch (Exception e)
            {
                Faults.Report(step, null, FaultSite.WorldStep, e);
            }
        }

        scene.Tick(Time.DeltaTime);
        renderer?.Render(this);
        scene.Routines.RunEndOfFrame();
        scene.ApplyRemovals();
        Scenes.ApplyPendingLoad();
    }

    /// <summary>
    /// A frame while a hold is up (a card over the game): game time stands still and no behaviour, contact, routine or
    /// world step runs, so nothing of the game sees the frame's input. In this order:
    /// 1. interface events from the pointer: the card is the topmost control under it, so only the card gets them;
    /// 2. the holds' own steps (a card's frame count);
    /// 3. render;
    /// 4. removals due this frame (a closed card's objects).
    /// </summary>
    public void HeldFrame(IRenderer? renderer = null)
    {
        var scene = _scene;
        UiEvents.Dispatch(scene, Input);
        for (int i = 0; i < _holds.Count; i++)
        {
            var hold = _holds[i];
            try
            {
                hold.HeldStep(this);
            }
            catch (Exception e)
            {
                Faults.Report(hold, null, FaultSite.WorldStep, e);
            }
        }

        renderer?.Render(this);
        scene.ApplyRemovals();
    }

    internal void ReplaceScene(Scene next)
    {
        _scene.Unload();
        _scene = next;
    }

    private sealed class ScreenSize : IScreen
    {
        public ScreenSize(int w, int h) => Set(w, h);

        public int Width { get; private set; }

        public int Height { get; private set; }

        public void Set(int w, int h)
        {
            Width = Math.Max(1, w);
            Height = Math.Max(1, h);
        }
    }
}
