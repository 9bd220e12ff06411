using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Hud;

/// <summary>After a pause of a moving level the world stays held through 3-2-1, then runs on from where it stood.</summary>
[Collection("Game")]
public class ResumeCountdownTests
{
    [Fact]
    public void Resuming_a_moving_level_holds_the_world_for_a_counted_three_two_one_and_a_replay_sees_held_frames()
    {
        var f = new RunFixture("0", "1", "2");
        var frames = new Frames();
        f.Host.Observer = frames;
        f.StartRun();
        f.Frames(20);
        var corona = f.Corona;
        Assert.True(corona.Go);

        // Resumed from the pause card, as its Resume control or P would.
        Assert.True(PauseCard.Pause(f.World));
        f.Frames(30);
        float time = f.World.Time.GameTime;
        int point = corona.i;
        var at = corona.MovingPart.LocalPosition;

        // A player who let go while paused sets their hands during the count: the world does not see them, but their
        // quadrants light at once (under the card they did not).
        var light = new QuadShot.Desktop.Window.InputLight();
        f.Hold(0, 1, 2, 3);
        f.Frames(1);
        Assert.Equal(0, light.Lit(f.World));
        PauseCard.For(f.World).Resume();
        frames.Held.Clear();
        var countdown = ResumeCountdown.For(f.World);
        var digits = new List<string>();
        int held = 0;
        while (held < 200)
        {
            f.Frames(1);
            if (!frames.Held[^1])
            {
                break;
            }

            held++;
            Assert.Equal(0b1111, light.Lit(f.World));
            Assert.Equal(time, f.World.Time.GameTime);
            Assert.Equal(point, corona.i);
            Assert.Equal(at, corona.MovingPart.LocalPosition);
            if (digits.Count == 0 || digits[^1] != countdown.Shown)
            {
                digits.Add(countdown.Shown);
            }
        }

        // 1.5 s at the level's 60 frames a second; the digits in order; nothing of the game moved meanwhile.
        Assert.Equal(90, held);
        Assert.Equal(new[] { "3", "2", "1" }, digits);
        Assert.Equal("", countdown.Shown);
        Assert.Equal(new[] { true, false }, f.Devices.Trace.Of("pause").Skip(1).Select(r => (bool)r.Single(x => x.Key == "paused").Value!).ToArray());
        Assert.Equal(ResumeCountdown.Reason, f.Devices.Trace.Of("pause")[1].Single(x => x.Key == "why").Value);

        // Then the world runs on, and the held keys fire from its first frame.
        Assert.True(f.World.Time.GameTime > time);
        f.Frames(10);
        Assert.NotEqual(at, corona.MovingPart.LocalPosition);
        Assert.All(corona.TxM, b => Assert.Equal("P", b.Tag));
    }

    [Fact]
    public void No_countdown_at_the_gate_and_a_pause_during_the_count_starts_it_afresh()
    {
        var f = new RunFixture("0", "1");
        var frames = new Frames();
        f.Host.Observer = frames;

        // At the gate nothing moves, so there is nothing to count down for.
        Assert.True(PauseCard.Pause(f.World));
        f.Frames(5);
        PauseCard.For(f.World).Resume();
        frames.Held.Clear();
        f.Frames(1);
        Assert.False(frames.Held[^1]);

        f.StartRun();
        f.Frames(10);
        Assert.True(PauseCard.Pause(f.World));
        f.Frames(5);
        PauseCard.For(f.World).Resume();
        f.Frames(40);
        Assert.Equal(50, ResumeCountdown.For(f.World).FramesLeft);

        // Paused again during the count: the card holds the world, and its Resume counts the whole 1.5 s again.
        Assert.True(PauseCard.Pause(f.World));
        f.Frames(5);
        Assert.Equal(PauseCard.Reason, f.World.HoldReason);
        PauseCard.For(f.World).Resume();
        f.Frames(1);
        Assert.Equal(89, ResumeCountdown.For(f.World).FramesLeft);
    }

    [Theory]
    [InlineData("card")] // another card over the level (the key card on its own)
    [InlineData("focus")] // the window had its focus back: its recorded command, as a replay applies it again
    public void A_card_closed_or_the_focus_come_back_counts_down_as_the_pause_card_does(string how)
    {
        var f = new RunFixture("0", "1", "2");
        var frames = new Frames();
        f.Host.Observer = frames;
        f.StartRun();
        f.Frames(20);
        if (how == "card")
        {
            KeyBindingCard.For(f.World).Open();
            f.Frames(10);
            Assert.True(frames.Held[^1]);
            KeyBindingCard.For(f.World).Close();
        }
        else
        {
            QuadShot.Desktop.Window.WindowCommands.Apply(f.World, QuadShot.Desktop.Window.WindowCommand.Refocus);
        }

        frames.Held.Clear();
        f.Frames(100);
        Assert.Equal(90, frames.Held.TakeWhile(h => h).Count());
        Assert.All(frames.Held.Skip(90), Assert.False);
    }

    private sealed class Frames : IFrameObserver
    {
        public List<bool> Held { get; } = new();

        public void BeforeFrame(World world, InputState input, float step, bool held) => Held.Add(held);
    }
}
