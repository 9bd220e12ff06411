using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Platform.Hosting;

/// <summary>
/// The frame driver every run shares. A host is this driver with three parts of its own: the clock
/// (<see cref="NextStep"/>), the draw step (<see cref="Renderer"/> and <see cref="AfterFrame"/>) and the input
/// source (<see cref="Input"/>). <see cref="HeadlessHost"/> has a fixed step and draws nothing; the desktop window
/// host paces real time, reads the devices and presents the frame.
/// Each frame: the host may pause it on its own (the window without focus: nothing runs, no input is taken);
/// otherwise the input source describes the frame, then the world steps, or, while something is held over the
/// game (a card, the pause card), runs a held frame in which no game time passes. Every change of pause is traced.
/// </summary>
public abstract class GameHost
{
    private Action<InputState, long>? _script;
    private string? _pausedBy;

    protected GameHost(World world)
    {
        World = world;

        // A host made for a world that has run already goes on from its frames, as scripts count them.
        InputFrames = world.Time.FrameCount;
    }

    public World World { get; }

    /// <summary>Describes each frame's input; null leaves every frame empty.</summary>
    public IInputSource? Input { get; set; }

    /// <summary>A delegate as the input source, for tests and short scripts.</summary>
    public Action<InputState, long>? InputScript
    {
        get => _script;
        set
        {
            _script = value;
            Input = value == null ? null : InputSources.From(value);
        }
    }

    public IRenderer? Renderer { get; set; }

    /// <summary>Sees every frame that takes input just before it runs: its input, its step and whether it is held.</summary>
    public IFrameObserver? Observer { get; set; }

    /// <summary>Frames that took input, stepped or held; the frame number given to the input source.</summary>
    public long InputFrames { get; private set; }

    /// <summary>Why the game did not step in the last frame ("focus", "card", "key"), or null when it stepped.</summary>
    public string? PausedBy => _pausedBy;

    /// <summary>Runs one frame; false when the host paused it on its own and took no input.</summary>
    public bool Frame()
    {
        if (HostPause() is { } why)
        {
            Track(why);
            return false;
        }

        var input = World.Input;
        input.BeginFrame();
        Input?.Describe(input, ++InputFrames);
        input.EndFrame();
        var held = World.HoldReason;
        Track(held);
        float step = held == null ? NextStep() : 0f;
        Observer?.BeforeFrame(World, input, step, held != null);
        if (held == null)
        {
            World.Frame(step, Renderer);
        }
        else
        {
            World.HeldFrame(Renderer);
        }

        return true;
    }

    /// <summary>
    /// Runs frames until <paramref name="frames"/> have taken input (null: until the host or the game stops). A
    /// frame's escaped exception is marked with its frame and goes on to the caller, which ends the process with a
    /// crash report. Game code's own exceptions never get here; the world's barrier catches them.
    /// </summary>
    public void Run(long? frames)
    {
        long ran = 0;
        while ((frames == null || ran < frames.Value) && !World.QuitRequested && BeforeFrame())
        {
            try
            {
                if (Frame())
                {
                    ran++;
                }
            }
            catch (Exception e)
            {
                // The game's crash report takes it on from here; it says which frame.
                e.Data["frame"] = World.Time.FrameCount;
                throw;
            }

            AfterFrame();
        }
    }

    /// <summary>The world step of the next stepped frame, in real seconds (the host's clock).</summary>
    protected abstract float NextStep();

    /// <summary>Why the host itself pauses this frame (the window without focus), or null.</summary>
    protected virtual string? HostPause() => null;

    /// <summary>Before each frame of <see cref="Run"/>; false ends the run (the window closed).</summary>
    protected virtual bool BeforeFrame() => true;

    /// <summary>After each frame of <see cref="Run"/>: the window presents the frame.</summary>
    protected virtual void AfterFrame()
    {
    }

    private void Track(string? why)
    {
        if (why == _pausedBy)
        {
            return;
        }

        // A pause that only changes its reason (focus lost under a card) is one line: paused, and why now.
        World.Devices.Trace.Record("pause", ("paused", why != null), ("why", why ?? _pausedBy));

        _pausedBy = why;
        PauseChanged(why);
    }

    /// <summary>The pause began, ended or changed its reason (the window pauses its audio).</summary>
    protected virtual void PauseChanged(string? why)
    {
    }
}
