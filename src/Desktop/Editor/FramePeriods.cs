using System.Diagnostics;
using System.Globalization;

namespace QuadShot.Desktop.Editor;

/// <summary>
/// The editor's frame periods (from one frame's start to the next), kept apart for frames while the live check runs
/// and frames without it: the log's last editor line says whether the check slowed the editor down.
/// </summary>
internal sealed class FramePeriods
{
    private const int Kept = 20000;

    private readonly List<float> _checking = new();
    private readonly List<float> _idle = new();
    private long _last = -1;
    private bool _lastChecking;

    public bool Any => _checking.Count + _idle.Count > 0;

    public void Frame(bool checking)
    {
        long now = Stopwatch.GetTimestamp();
        if (_last >= 0)
        {
            var list = _lastChecking ? _checking : _idle;
            if (list.Count < Kept)
            {
                list.Add((float)Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            }
        }

        _last = now;
        _lastChecking = checking;
    }

    public void Clear()
    {
        _checking.Clear();
        _idle.Clear();
        _last = -1;
    }

    public string Summary() => $"frame period while the check ran: {Figures(_checking)}; without it: {Figures(_idle)}";

    private static string Figures(List<float> periods)
    {
        if (periods.Count == 0)
        {
            return "no frames";
        }

        var sorted = periods.ToArray();
        Array.Sort(sorted);
        float Pick(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return string.Create(CultureInfo.InvariantCulture, $"{sorted.Length} frames, median {Pick(0.5):0.00} ms, p99 {Pick(0.99):0.00} ms, longest {sorted[^1]:0.00} ms");
    }
}
