/*
 * Stands in for a vibration device by keeping each request as text and passing it to the trace.
 * Both overloads consult Silenced at the time of the call, and a silenced request is still
 * recorded.
 */
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Testing;

/// <summary>Vibration that records its requests, silent while the switch is set.</summary>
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
        // A silenced pattern of 0, 100 becomes "silenced 0,100"; amplitudes, repeat and cancel
        // leave no mark.
        Requests.Add((Silenced ? "silenced " : "") + string.Join(",", pattern));
        _trace.Record("vibrate", ("pattern", pattern), ("silenced", Silenced));
    }
}
