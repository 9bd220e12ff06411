using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Hosting;

/// <summary>
/// Where a host's frame input comes from: scripted input, the bot, the window's devices, a replay. The host calls
/// it between <see cref="InputState.BeginFrame"/> and <see cref="InputState.EndFrame"/>, once for every frame that
/// takes input, stepped or held.
/// </summary>
public interface IInputSource
{
    /// <summary>Holds this frame's fingers and sets its pointer; <paramref name="frame"/> counts the host's input frames from 1.</summary>
    void Describe(InputState input, long frame);
}

/// <summary>Small input sources made from others.</summary>
public static class InputSources
{
    /// <summary>A delegate as a source (tests, the soak's bot).</summary>
    public static IInputSource From(Action<InputState, long> describe) => new DelegateSource(describe);

    /// <summary>Both sources, <paramref name="first"/> first, so the second may add to what the first held.</summary>
    public static IInputSource? Then(IInputSource? first, IInputSource? second) =>
        first == null ? second : second == null ? first : new PairSource(first, second);

    private sealed class DelegateSource(Action<InputState, long> describe) : IInputSource
    {
        public void Describe(InputState input, long frame) => describe(input, frame);
    }

    private sealed class PairSource(IInputSource first, IInputSource second) : IInputSource
    {
        public void Describe(InputState input, long frame)
        {
            first.Describe(input, frame);
            second.Describe(input, frame);
        }
    }
}
