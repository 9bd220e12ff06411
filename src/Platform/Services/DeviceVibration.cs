using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Services;

/// <summary>
/// Vibration on a device without a motor: it counts the requests, honours the switch, traces each request, and
/// raises <see cref="Vibrated"/> with the length of what would buzz, for the desktop's screen shake or rumble.
/// </summary>
public class DeviceVibration : IVibration
{
    private readonly ITrace _trace;

    public DeviceVibration(ITrace? trace = null) => _trace = trace ?? NullTrace.Instance;

    /// <summary>Raised for each request that is not silenced, with its total "on" time in milliseconds.</summary>
    public event Action<long>? Vibrated;

    public bool Silenced { get; set; }

    public int Requests { get; private set; }

    public int SilencedRequests { get; private set; }

    /// <summary>Total "on" time of the last request that was not silenced.</summary>
    public long LastMilliseconds { get; private set; }

    public void Vibrate(long milliseconds, int amplitude = -1, bool cancel = false)
    {
        _trace.Record("vibrate", ("ms", milliseconds), ("silenced", Silenced));
        Deliver(Math.Max(0, milliseconds));
    }

    public void Vibrate(long[] pattern, int[]? amplitudes = null, int repeat = -1, bool cancel = false)
    {
        pattern ??= Array.Empty<long>();
        _trace.Record("vibrate", ("pattern", pattern), ("silenced", Silenced));

        // Off and on durations alternate, starting with off; a repeating pattern plays once here.
        long on = 0;
        for (int i = 1; i < pattern.Length; i += 2)
        {
            long part = Math.Max(0, pattern[i]);
            on = part > long.MaxValue - on ? long.MaxValue : on + part;
        }

        Deliver(on);
    }

    /// <summary>Called for every request that is not silenced; the default raises <see cref="Vibrated"/>.</summary>
    protected virtual void OnVibrated(long totalMilliseconds) => Vibrated?.Invoke(totalMilliseconds);

    private void Deliver(long totalMilliseconds)
    {
        Requests++;
        if (Silenced)
        {
            SilencedRequests++;
            return;
        }

        LastMilliseconds = totalMilliseconds;
        OnVibrated(totalMilliseconds);
    }
}
