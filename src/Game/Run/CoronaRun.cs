using QuadShot.Gameplay;
using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Run;

/// <summary>Travel along the path, the spin, the start of the run, the win and the end-of-run routine.</summary>
public sealed partial class Corona
{
    private const float PointReached = 0.01f;
    private const float WaitingSpin = -15f;

    /// <summary>
    /// How the attempt ended, set once by the win or the failure: one attempt ends once, so a target that ends contact
    /// during the pause before the next scene neither rewrites the scoreboard row nor starts a second
    /// <see cref="Finsh"/> (which would load a scene twice and count a retry too many).
    /// </summary>
    public AttemptOutcome? Outcome { get; private set; }

    internal bool Ended => Outcome != null;

    /// <summary>The index of the path point the moving part is heading for (<c>i</c>), for readers outside the run.</summary>
    public int PathPoint => i;

    /// <summary>The score a win now would give: the path's points divided by the retries so far.</summary>
    internal int ScoreNow => vCount / Math.Max(1, Game.RETURN);

    protected override void Update()
    {
        if (!Go2)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (Go)
        {
            GameObject.Rotate(0f, 0f, 2f * speed * dt);
            var q = -v2all[i];
            var moved = MathUtil.MoveTowards(MovingPart.LocalPosition, q, dt * speed);
            MovingPart.LocalPosition = moved;
            if (i + 1 < vCount)
            {
                if (System.Numerics.Vector3.Distance(moved, q) < PointReached)
                {
                    i++;
                }
            }
            else if (i + 1 == vCount)
            {
                Win();
            }
        }
        else if (i + 1 < vCount)
        {
            GameObject.Rotate(0f, 0f, WaitingSpin * dt);
        }

        if (Go3)
        {
            FireControls();
        }
        else if (Game.StartGame)
        {
            Go = true;
            SettingsButton?.SetActive(false);
            Go3 = true;
        }
    }

    private void Win()
    {
        Go = false;
        CountTargets(n1);
        Scoreboard.WriteWon(iTm);

        Game.SCORE = ScoreNow;
        Game.StartGame = false;
        if (Game.level[1] > 3)
        {
            StartRoutine(requireRate());
        }

        EndAttempt(true, null);
    }

    /// <summary>Counts the colours of a slot set as cleared on the current row.</summary>
    private void CountTargets(string set)
    {
        for (int j = 0; j < set.Length; j++)
        {
            int d = set[j] - '0';
            if ((uint)d >= 4)
            {
                continue;
            }

            iTm[d]++;
            if (Tmp[d] != null)
            {
                Tmp[d].Value = iTm[d].ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Publishes the attempt's end once, with the row just written (the failure has already moved on to the next row).</summary>
    private void EndAttempt(bool won, MissedTarget? missed)
    {
        var row = Scoreboard.Row(Game.loard - (won ? 0 : 1));
        Outcome = new AttemptOutcome(Scene.Name, won, row, i, Game.SCORE, missed);
        AttemptFeed.Of(World).Publish(World, Outcome);
        StartRoutine(Finsh(won));
    }

    /// <summary>Closes the run: the next level half a second after a win, the same level 3.5 s after a failure.</summary>
    internal IEnumerator<Wait> Finsh(bool Up)
    {
        yield return Wait.ForSeconds(0.5f);
        if (Up)
        {
            Game.LevelUp();
            yield break;
        }

        yield return Wait.ForSeconds(3f);
        Game.Return();
    }
}
