using System.Numerics;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Tests.Run;


[Collection("Game")]
public class RunEndTests
{
    [Fact]
    public void The_first_running_frame_reaches_point_0_and_points_advance_at_most_one_a_frame()
    {
        // Steps of half a second at the fastest speed a level may have: one step covers several points.
        var f = new RunFixture(20f, false, 0.5f, "0", "1", "2");
        f.Corona.GetComponent<CapsuleCollider>()!.Enabled = false; // travel only: no target meets the player
        f.StartRun();
        Assert.Equal(0, f.Corona.i);
        f.Frames(1);
        Assert.Equal(1, f.Corona.i);

        // One step covers several points, yet i grows by one a frame.
        for (int n = 2; n < f.Corona.vCount - 1; n++)
        {
            f.Frames(1);
            Assert.Equal(n, f.Corona.i);
        }
    }

    [Fact]
    public void The_win_comes_on_the_last_point_without_arriving_and_scores_the_row()
    {
        // Row 3 of the scoreboard is the current one from the set-up on.
        var f = new RunFixture(
            () =>
            {
                Game.RETURN = 2;
                Game.loard = 3;
                Game.level[1] = 3;
            },
            5f,
            "13");
        var c = f.Corona;
        c.GetComponent<CapsuleCollider>()!.Enabled = false; // travel only: the target passes without contact
        c.iTm[2] = 5; // slot 2's count on the row, as earlier sets of the run would have left it
        f.StartRun();
        for (int n = 0; n < 2000 && c.i < c.vCount - 1; n++)
        {
            f.Frames(1); // until point vCount - 2 is reached
        }

        Assert.Equal(c.vCount - 1, c.i);

        // The last tail point lies six units on, 60 frames away at this speed.
        f.Frames(1); // one step towards the last point: the win
        Assert.True(System.Numerics.Vector3.Distance(c.MovingPart.LocalPosition, -c.v2all[^1]) > 5f);
        Assert.False(c.Go);
        Assert.True(c.Go2);
        Assert.True(c.Go3);
        Assert.False(Game.StartGame);
        Assert.Equal(new[] { 0, 1, 5, 1 }, Row(3));
        Assert.Equal("1", c.Tmp[1].Value);
        Assert.Equal("1", c.Tmp[3].Value);
        Assert.Equal(3, Game.loard);
        Assert.Equal(c.vCount / 2, Game.SCORE);
        Assert.Equal(0, f.Devices.Review.Requests);
        var attempt = Assert.Single(f.Devices.Trace.Of("attempt"));
        Assert.Equal("won", attempt.Single(x => x.Key == "result").Value);
        Assert.Equal(new[] { 0, 1, 5, 1 }, (int[])attempt.Single(x => x.Key == "row").Value!);

        // No travel and no spin after the win; 0.5 s later the next level is asked for.
        var rot = c.GameObject.LocalRotation;
        f.Frames(10);
        Assert.Equal(rot, c.GameObject.LocalRotation);
        f.Frames(30);
        Assert.Equal(1, Game.level[0]);
    }

    [Theory]
    [InlineData(10, 2, 28)] // 57 points: the start, 5 a target's group, 6 at the tail
    [InlineData(1, 13, 0)] // 12 points
    public void The_score_is_the_points_divided_by_the_retries(int targets, int retries, int score)
    {
        // Half-second steps at the fastest speed, with nothing meeting the player: the path runs out at once.
        var f = new RunFixture(() => Game.RETURN = retries, 20f, false, 0.5f, Enumerable.Repeat("0", targets).ToArray());
        f.Corona.GetComponent<CapsuleCollider>()!.Enabled = false;
        Assert.Equal(1 + (5 * targets) + 6, f.Corona.vCount);
        f.StartRun();
        for (int i = 0; i < 200 && !f.Corona.Ended; i++)
        {
            f.Frames(1);
        }

        var outcome = f.Corona.Outcome!;
        Assert.True(outcome.Won);
        Assert.Equal(score, Game.SCORE);
        Assert.Equal((score, f.Corona.vCount - 1, (MissedTarget?)null), (outcome.Score, outcome.Point, outcome.Missed));
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void A_win_asks_for_a_review_only_past_level_3_of_the_middle_difficulty(int middleLevel, int requests)
    {
        // Half-second steps at the fastest speed, with nothing meeting the player: the path runs out at once.
        var f = new RunFixture(20f, false, 0.5f, "0");
        f.Corona.GetComponent<CapsuleCollider>()!.Enabled = false;
        Game.level[0] = 9;
        Game.level[1] = middleLevel;
        f.StartRun();
        for (int i = 0; i < 100 && !f.Corona.Ended; i++)
        {
            f.Frames(1);
        }

        Assert.True(f.Corona.Ended);
        Assert.Equal(requests, f.Devices.Review.Requests);
    }

    [Fact]
    public void A_raised_start_flag_starts_the_run_after_one_reverse_spin()
    {
        var f = new RunFixture(1f, "0");
        Game.StartGame = true;
        f.Frames(1);
        Assert.True(f.Corona.Go);
        Assert.True(f.Corona.Go3);
        Assert.False(f.Corona.SettingsButton!.ActiveSelf);
        Assert.NotEqual(Quaternion.Identity, f.Corona.GameObject.LocalRotation);
        Assert.Equal(new Vector3(0, 0, 10), f.Corona.MovingPart.LocalPosition);
    }

    private static int[] Row(int r) => Enumerable.Range(0, 4).Select(k => Game.Board[r, k]).ToArray();
}
