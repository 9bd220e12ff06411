using System.Diagnostics;
using QuadShot.Desktop.Input;
using Raylib_cs;

namespace QuadShot.Desktop.Window;

/// <summary>
/// Reads input as late as the frame's own work allows. Raylib polls the devices right after the buffer swap, so a
/// press then waits a whole display frame before the game sees it. After the swap this sleeps until just before the
/// next one, less the longest recent work and a margin, then polls again: the frame is updated and drawn from input
/// a few milliseconds old and shown at the next swap. Presses seen by either poll go to the frame
/// (<see cref="DevicePresses"/>). It also counts the display frames missed: a swap later than one and a half periods
/// after the one before.
/// </summary>
internal sealed class LatePoll
{
    /// <summary>Room left before the swap for the driver and for a frame a little longer than the recent ones.</summary>
    public const double Margin = 0.002;

    private const int Window = 30;
    private readonly double[] _work = new double[Window];
    private readonly double[] _overslept = new double[Window];
    private readonly bool _sleeps;
    private int _next;
    private long _workStart;
    private long _swapStart;
    private long _lastSwap;
    private double _deadline;

    /// <param name="sleeps">False for a counted run (--frames), which runs as fast as it can.</param>
    public LatePoll(bool sleeps) => _sleeps = sleeps;

    /// <summary>Swaps after the first, and those that came more than one and a half periods after the one before.</summary>
    public long Frames { get; private set; }

    public long Missed { get; private set; }

    /// <summary>
    /// Seconds to sleep after a swap: up to the next swap, less the work expected and the margin; none when that leaves
    /// under a millisecond.
    /// </summary>
    public static double SleepFor(double untilSwap, double work) => untilSwap - work - Margin is var s && s >= 0.001 ? s : 0;

    /// <summary>Just before the frame is presented: the frame's own work ends here.</summary>
    public void WorkDone()
    {
        _swapStart = Stopwatch.GetTimestamp();
        if (_workStart != 0)
        {
            _work[_next] = Stopwatch.GetElapsedTime(_workStart, _swapStart).TotalSeconds;
            _next = (_next + 1) % Window;
        }
    }

    /// <summary>After the swap (and Raylib's poll in it): takes its presses, sleeps, polls again and takes those.</summary>
    /// <param name="late">False: no sleep and no second poll this frame (what reads Raylib's own presses is open).</param>
    public void AfterSwap(DevicePresses presses, bool late = true)
    {
        long now = Stopwatch.GetTimestamp();
        presses.Take();
        double period = Period();
        if (_lastSwap != 0)
        {
            Frames++;
            Missed += Stopwatch.GetElapsedTime(_lastSwap, now).TotalSeconds > period * 1.5 ? 1 : 0;
        }

        _lastSwap = now;
        double t = Stopwatch.GetElapsedTime(0, now).TotalSeconds;

        // A swap that waited for the display starts the next period itself; one that did not (no vertical sync, as
        // under Xvfb) keeps the game's own beat, unless the frame fell a period behind it.
        bool waited = _swapStart != 0 && Stopwatch.GetElapsedTime(_swapStart, now).TotalSeconds > 0.001;
        _deadline = !waited && Math.Abs(_deadline - t) < period ? _deadline + period : t + period;

        // A loaded machine wakes a sleeper late: the longest recent lateness is taken off the sleep too.
        double sleep = _sleeps && late ? SleepFor(_deadline - t, Longest(_work) + Longest(_overslept)) : 0;
        _overslept[_next] = 0;
        if (sleep > 0)
        {
            long asleep = Stopwatch.GetTimestamp();
            Thread.Sleep(TimeSpan.FromSeconds(sleep));
            _overslept[_next] = Math.Max(0, Stopwatch.GetElapsedTime(asleep).TotalSeconds - sleep);
            Raylib.PollInputEvents();
            presses.Take();
        }

        _workStart = Stopwatch.GetTimestamp();
    }

    private static double Longest(double[] recent)
    {
        double most = 0;
        foreach (double w in recent)
        {
            most = Math.Max(most, w);
        }

        return most;
    }

    private static double Period()
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return 1.0 / (hz is > 0 and <= 1000 ? hz : 60);
    }
}
