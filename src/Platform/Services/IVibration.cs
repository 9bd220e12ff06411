

namespace QuadShot.Platform.Services;

/// <summary>The device's vibration: one-shot, waveform, and a global switch that silences every request.</summary>
public interface IVibration
{
    /// <summary>True silences every request.</summary>
    bool Silenced { get; set; }

    /// <summary>One-shot of a number of milliseconds; amplitude -1 is the device's default.</summary>
    void Vibrate(long milliseconds, int amplitude = -1, bool cancel = false);

    /// <summary>Alternating off and on durations in milliseconds, starting with off; repeat -1 plays once.</summary>
    void Vibrate(long[] pattern, int[]? amplitudes = null, int repeat = -1, bool cancel = false);
}
