using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;

namespace QuadShot.Desktop.Input;

/// <summary>
/// The window's input source: Raylib's devices read into a raw frame and mapped onto the logical screen, with the
/// run's own source (scripted input, the bot) joined to them.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private readonly RaylibInputReader _reader;
    private readonly RawInput _raw = new();

    public WindowInput(KeyBindings bindings, PadBindings pads, IInputSource? scripted)
    {
        _reader = new RaylibInputReader(bindings, pads) { Presses = Presses };
        Scripted = scripted;
    }

    public InputMapper Mapper { get; } = new();

    /// <summary>Where the logical screen sits in the window this frame; the host sets it before the frame.</summary>
    public Letterbox Box { get; set; }

    public IInputSource? Scripted { get; }

    /// <summary>The presses since the last frame, taps between two frames included.</summary>
    public DevicePresses Presses { get; } = new();

    public void Describe(InputState input, long frame)
    {
        _reader.Read(_raw);
        Mapper.Describe(_raw, Box, input, Scripted, frame);
    }
}
