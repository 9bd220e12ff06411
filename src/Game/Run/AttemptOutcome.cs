namespace QuadShot.Gameplay.Run;

/// <summary>
/// How one attempt at a level ended, as the run saw it when it ended: the scene, won or failed, the scoreboard row
/// it wrote, the path point the player was heading for, the score, and for a failure the target that got through.
/// The run publishes it once (<see cref="AttemptFeed"/>); the trace, the HUD, the replay recorder, the soak and the
/// level check read it instead of working it out again.
/// </summary>
public sealed record AttemptOutcome(string Scene, bool Won, int[] Row, int Point, int Score, MissedTarget? Missed)
{
    /// <summary>"won" or "failed", as the trace and the replay files name it.</summary>
    public string Result => Won ? "won" : "failed";
}

/// <summary>
/// The target that ended contact uncleared: its slot set, and where it stood in the laid-out level (segment position
/// under the moving part, child index in the segment). Values only, so an outcome keeps no scene alive.
/// </summary>
public sealed record MissedTarget(string Name, int Segment, int Index);
