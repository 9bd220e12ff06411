/*
 * Plays attempts frame by frame through RunFixture, one with Bot writing the input and one with no
 * input, and checks the slot counts left in row 0 of Game.Board. That row is static state, so the
 * shared xUnit collection "Game" keeps these tests from running beside others in it.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;

namespace QuadShot.Tests.Run;


[Collection("Game")]
public class BotTests
{
    [Fact]
    public void The_bot_opens_the_gate_and_clears_every_target_of_a_small_path()
    {
        var f = new RunFixture(3f, "13", "2", "0123", "013", "3", "12");
        f.Script = input => Bot.Describe(f.World, input);
        var scene = f.Scene;
        for (int i = 0; i < 3000 && f.Devices.Trace.Of("attempt").Count == 0; i++)
        {
            f.Frames(1);
        }

        var attempt = Assert.Single(f.Devices.Trace.Of("attempt"));
        Assert.Equal("won", attempt.Single(x => x.Key == "result").Value);
        // Counts the digits over the six targets: 0 is in two names, 1 in four, 2 in three and 3
        // in four.
        Assert.Equal(new[] { 2, 4, 3, 4 }, (int[])attempt.Single(x => x.Key == "row").Value!);
        Assert.Equal(new[] { 2, 4, 3, 4 }, Enumerable.Range(0, 4).Select(k => Game.Board[0, k]).ToArray());
        Assert.Same(scene, f.Scene);
    }

    [Fact]
    public void Without_a_player_nobody_shoots_and_the_first_target_fails()
    {
        var f = new RunFixture(3f, "13", "2");
        f.StartRun();
        for (int i = 0; i < 3000 && f.Corona.Go2; i++)
        {
            f.Frames(1);
        }

        // The missed "13" marks slots 1 and 3 with -1.
        Assert.Equal(new[] { 0, -1, 0, -1 }, Enumerable.Range(0, 4).Select(k => Game.Board[0, k]).ToArray());
    }
}
