using QuadShot.Gameplay;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Desktop.Replays;


/// <summary>
/// Follows one level scene's attempt and takes its outcome as the run published it (the result, the row written,
/// the path point and the score, the same row as the trace's attempt line).
/// </summary>
internal sealed class AttemptWatch
{
    private Scene? _scene;
    private Corona? _player;
    private int _seen;

    public ReplayOutcome? Outcome { get; private set; }

    public void Watch(Scene scene)
    {
        _scene = scene;
        _player = null;
        _seen = AttemptFeed.Of(scene.World).Count;
        Outcome = null;
    }

    /// <summary>Once a frame; finds the player once the level's set-up has made it. Allocates only for the outcome.</summary>
    public void Poll()
    {
        if (_scene == null || Outcome != null)
        {
            return;
        }

        _player ??= _scene.FindComponent<Corona>();
        var feed = AttemptFeed.Of(_scene.World);
        if (feed.Count != _seen && feed.Last is { } last && ReferenceEquals(_scene, _scene.World.Scene))
        {
            Outcome = new ReplayOutcome(last.Result, last.Row, last.Point, last.Score);
        }
    }

    /// <summary>The outcome, or where an attempt that has not ended stands now.</summary>
    public ReplayOutcome Final() => Outcome ?? new ReplayOutcome("unfinished", new int[4], _player?.PathPoint ?? 0, Game.SCORE);

    /// <summary>Level scenes are named by difficulty letter and number (E1, M12, H3).</summary>
    public static bool IsLevelScene(string name) =>
        name.Length >= 2 && name[0] is 'E' or 'M' or 'H' && name.AsSpan(1).IndexOfAnyExceptInRange('0', '9') < 0;
}
