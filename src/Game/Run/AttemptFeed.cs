using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Run;

/// <summary>
/// Where a world's runs publish the end of each attempt (<c>world.Service&lt;AttemptFeed&gt;()</c>). It keeps the
/// last outcome and a count, so a reader that polls can tell a new one from the one it saw.
/// </summary>
public sealed class AttemptFeed
{
    /// <summary>Attempts ended in this world so far.</summary>
    public int Count { get; private set; }

    /// <summary>The latest outcome, or null before the first attempt ends.</summary>
    public AttemptOutcome? Last { get; private set; }

    /// <summary>Raised once an attempt, in the frame it ends, after the trace line.</summary>
    public event Action<AttemptOutcome>? Ended;

    public static AttemptFeed Of(World world) => world.Service<AttemptFeed>();

    internal void Publish(World world, AttemptOutcome outcome)
    {
        Last = outcome;
        Count++;
        var trace = world.Devices.Trace;
        if (trace.Enabled)
        {
            trace.Record("attempt", ("scene", outcome.Scene), ("result", outcome.Result), ("row", outcome.Row));
        }

        Ended?.Invoke(outcome);
    }
}
