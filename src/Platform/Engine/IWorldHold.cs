

namespace QuadShot.Platform.Engine;

/// <summary>
/// Something over the game that stops it while it is up (a card, the pause card). While any hold has a reason the
/// host runs <see cref="World.HeldFrame"/> instead of <see cref="World.Frame"/>: no game time passes and nothing of
/// the game runs, only the interface on top.
/// </summary>
public interface IWorldHold
{
    /// <summary>Why the game is held now ("card", "key"), or null when this hold is not up.</summary>
    string? HoldReason { get; }

    /// <summary>Once a held frame, after the interface events: the hold's own frame work (its timers count frames).</summary>
    void HeldStep(World world);
}
