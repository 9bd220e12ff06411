using QuadShot.Desktop.Replays;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop;

/// <summary>
/// The devices a host brings to <see cref="Boot.CreateWorld"/>: the window's capture, audio and vibration.
/// Anything left null is the headless kind (blank capture, silence, vibration that only records).
/// </summary>
public sealed record DesktopDeviceParts
{
    public IScreenCapture? Capture { get; init; }

    public IAudioDevice? Audio { get; init; }

    /// <summary>Makes the vibration from the trace (for example a <see cref="DeviceVibration"/> that shakes the screen).</summary>
    public Func<ITrace, IVibration>? Vibration { get; init; }

    /// <summary>Makes the web-address opener from the log and trace; null for the system opener (headless runs only record).</summary>
    public Func<ILog, ITrace, IUrlOpener>? Url { get; init; }

    /// <summary>The GPU renderer for the log's header; null when the window reports it once it is open.</summary>
    public string? Renderer { get; init; } = "none (no window)";

    /// <summary>A recorded attempt's start: the replay plays with its store and settings and writes nothing.</summary>
    public ReplayHeader? Replay { get; init; }
}
