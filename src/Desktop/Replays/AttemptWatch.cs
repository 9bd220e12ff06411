using QuadShot.Gameplay;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Desktop.Replays;


/// <summary>
/// Follows one level scene's player and reads the attempt's outcome the frame after it ends, as the scoreboard holds
/// it: the result and the row written (the same four cells as the trace's attempt line).
/// </summary>
internal sealed class AttemptWatch
{
    private Scene? _scene;
    private Corona? _player;

    public ReplayOutcome? Outcome { get; private set; }

    public void Watch(Scene scene)
    {
        _scene = scene;
        _player = null;
        Outcome = null;
    }

    /// <summary>Once a frame; finds the player once the level's set-up has made it. Allocates only for the outcome.</summary>
    public void Poll()
    {
        if (_scene == null || Outcome != null)
        {
            return;
        }

        _player ??= FindPlayer(_scene);
        if (_player is { Ended: true } p)
        {
            int r = Game.loard - (p.Won ? 0 : 1);
            var row = new int[4];
            if ((uint)r < (uint)Game.Board.GetLength(0))
            {
                for (int k = 0; k < 4; k++)
                {
                    row[k] = Game.Board[r, k];
                }
            }

            Outcome = new ReplayOutcome(p.Won ? "won" : "failed", row, p.i, Game.SCORE);
        }
    }

    /// <summary>The outcome, or where an attempt that has not ended stands now.</summary>
    public ReplayOutcome Final() => Outcome ?? new ReplayOutcome("unfinished", new int[4], _player?.i ?? 0, Game.SCORE);

    private static Corona? FindPlayer(Scene scene)
    {
        for (int i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            for (int c = 0; c < root.ChildCount; c++)
            {
                if (root.GetChild(c).GetComponent<Corona>() is { } player)
                {
                    return player;
                }
            }
        }

        return null;
    }

    /// <summary>Level scenes are named by difficulty letter and number (E1, M12, H3).</summary>
    public static bool IsLevelScene(string name) =>
        name.Length >= 2 && name[0] is 'E' or 'M' or 'H' && name.AsSpan(1).IndexOfAnyExceptInRange('0', '9') < 0;
}
