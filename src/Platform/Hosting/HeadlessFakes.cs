namespace QuadShot.Platform.Hosting;

/// <summary>Headless vibration: records requests, silent while the switch is set.</summary>
public sealed class RecordingVibration : IVibration
{
    private readonly ITrace _trace;

    public RecordingVibration(ITrace? trace = null) => _trace = trace ?? NullTrace.Instance;

    public bool Silenced { get; set; }

    public List<string> Requests { get; } = new();

    public void Vibrate(long milliseconds, int amplitude = -1, bool cancel = false)
    {
        Requests.Add(Silenced ? $"silenced {milliseconds}" : $"{milliseconds}");
        _trace.Record("vibrate", ("ms", milliseconds), ("silenced", Silenced));
    }

    public void Vibrate(long[] pattern, int[]? amplitudes = null, int repeat = -1, bool cancel = false)
    {
        Requests.Add((Silenced ? "silenced " : "") + string.Join(",", pattern));
        _trace.Record("vibrate", ("pattern", pattern), ("silenced", Silenced));
    }
}

/// <summary>Headless capture: there is no rendered frame, so the image is a plain dark one of the asked size.</summary>
public sealed class BlankCapture : IScreenCapture
{
    public RgbImage Capture(int width, int height) => new(width, height);
}

/// <summary>Headless audio: nothing plays; the sources keep their own state.</summary>
public sealed class SilentAudio : IAudioDevice
{
    public int Plays { get; private set; }

    public void Play(AudioClip clip, float volume, bool loop, AudioSource source) => Plays++;

    public void Stop(AudioSource source)
    {
    }
}
