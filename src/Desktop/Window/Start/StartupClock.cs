/*
 * Times a start from the clock's construction: callers mark each milestone as it ends, and the
 * summary joins the total with each one's share.
 */
using System.Diagnostics;
using System.Text;
using QuadShot.Platform.Physics;

namespace QuadShot.Desktop.Window;

/// <summary>Start-to-first-frame, with the milestones on the way, for the log.</summary>
internal sealed class StartupClock
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<(string Name, double Ms)> _marks = new();
    private double _last;

    public double ElapsedMs => _clock.Elapsed.TotalMilliseconds;

    public void Mark(string name)
    {
        double now = ElapsedMs;
        // Keeps the time since the previous mark, not since the start: marks at 201 and 236 ms
        // store 201 and 35.
        _marks.Add((name, now - _last));
        _last = now;
    }

    /// <summary>"first frame after 512 ms (window 201, atlas 35, ...)".</summary>
    public string Summary()
    {
        var sb = new StringBuilder();
        // StartupReport cuts the text after its first " ms", so the total must come before the
        // milestones.
        sb.Append("first frame after ").Append(ElapsedMs.ToString("0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms (");
        for (int i = 0; i < _marks.Count; i++)
        {
            sb.Append(i == 0 ? "" : ", ").Append(_marks[i].Name).Append(' ').Append(_marks[i].Ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        }

        return sb.Append(')').ToString();
    }
}
