using QuadShot.Desktop;
using QuadShot.Desktop.Audio;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Window;

/// <summary>
/// The window's own devices for <see cref="Boot.CreateWorld"/>: the frame capture, Raylib's audio, and vibration
/// shown as a screen shake. None of them touches Raylib until the window is up, so the world can be made meanwhile.
/// </summary>
internal sealed class WindowDevices : IDisposable
{
    private bool _rumbleReported;

    public FrameCapture Capture { get; } = new();

    public RaylibAudio Audio { get; } = new();

    public ScreenShake Shake { get; } = new();

    /// <summary>The world's log, once it exists.</summary>
    public ILog? Log { get; set; }

    public DesktopDeviceParts Parts() => new()
    {
        Capture = Capture,
        Audio = Audio,
        Renderer = null,
        Vibration = trace =>
        {
            var v = new DeviceVibration(trace);
            v.Vibrated += OnVibrated;
            return v;
        },
    };

    public void Dispose() => Audio.Dispose();

    /// <summary>Only requests that the vibration switch lets through arrive here.</summary>
    private void OnVibrated(long milliseconds)
    {
        Shake.Start(milliseconds);
        if (!_rumbleReported)
        {
            _rumbleReported = true;
            Log?.Info("vibration: Raylib's desktop backend has no gamepad rumble; the screen shakes instead");
        }
    }
}
