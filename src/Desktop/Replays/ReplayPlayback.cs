using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.Replays;


/// <summary>
/// A recording played into a host: it puts the world where the attempt began, then is the host's input source and
/// clock, frame by frame, and checks that each frame is stepped or held as it was when recorded.
/// </summary>
internal sealed class ReplayPlayback : IInputSource
{
    private readonly ReplayRecording _recording;
    private readonly AttemptWatch _watch = new();
    private int _at;
    private int _played;
    private bool _held;
    private bool _described;
    private readonly PadFocus _focus = new();
    private World? _world;

    public ReplayPlayback(ReplayRecording recording) => _recording = recording;

    public ReplayHeader Header => _recording.Header;

    /// <summary>The step of the frame being played, in real seconds.</summary>
    public float Step { get; private set; }

    public bool Done => _played >= _recording.FrameCount || Divergence != null;

    /// <summary>Why the replay stopped following the recording, or null.</summary>
    public string? Divergence { get; private set; }


    /// <summary>The world as the attempt found it: the game's state, its scene, the clock, the fingers down.</summary>
    public void Start(World world)
    {
        var h = _recording.Header;
        Game.Restore(h.Game);
        world.Scenes.LoadImmediately(h.Scene);
        world.Time.Restore(h.GameTime, h.FrameCount, h.TimeScale);
        var input = world.Input;
        input.BeginFrame();
        foreach (var (id, at) in h.Fingers)
        {
            input.HoldFinger(id, at);
        }

        input.SetPointer(h.Pointer, h.PointerHeld);
        input.EndFrame();
        _watch.Watch(world.Scene);
        _world = world;
    }

    public void Describe(InputState input, long frame)
    {
        if (Done)
        {
            Step = 0f;
            return;
        }

        _described = true;
        try
        {
            ReplayFile.ReadFrame(_recording.Frames, ref _at, input, out float step, out _held, out ushort commands);
            Step = step;
            if (commands != 0 && _world != null)
            {
                // The window's keys and pad acted before this frame; they act again at the same moment.
                _focus.Apply(_world, ReplayFile.PadOf(commands));
                WindowCommands.Apply(_world, ReplayFile.KeysOf(commands));
            }
        }
        catch (ReplayFileException e)
        {
            Divergence = e.Message;
        }
    }

    /// <summary>After each frame of the host: false once the replay is over or no longer follows the recording.</summary>
    public bool AfterFrame(GameHost host)
    {
        if (Divergence != null)
        {
            return false;
        }

        // A frame the window paused on its own (no focus) took no input: not one of the recording's.
        if (!_described)
        {
            return true;
        }

        _described = false;
        bool held = host.PausedBy != null;
        if (held != _held)
        {
            Divergence = $"frame {_played + 1} of the recording was {(_held ? "held" : "played")}, but here it was {(held ? "held" : "played")}";
            return false;
        }

        _played++;
        _watch.Poll();
        return !Done;
    }

    /// <summary>Compares the replay's end with the recording's; null when they agree.</summary>
    public string? Mismatch()
    {
        if (Divergence != null)
        {
            return "it stopped following the recording: " + Divergence;
        }

        var recorded = _recording.Outcome;
        var played = _watch.Final();
        return played.Same(recorded) ? null : $"it came out {played}, but was recorded {recorded}";
    }
}
