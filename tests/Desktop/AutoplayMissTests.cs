/*
 * Runs the game twice on scene E2 and reads back the attempts of each run. With the bot set to
 * miss, each attempt must fail; with the plain bot, the first must be a win.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Trace;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Reliability;

namespace QuadShot.Tests.Desktop;

[Collection("Game")]
public class AutoplayMissTests
{
    [Fact]
    public void The_missing_bot_opens_the_gate_and_fails_every_attempt_while_the_plain_bot_wins()
    {
        using var dir = new TempFolder();
        var miss = GameRun.Start(dir.File("miss.jsonl"), "--scene", "E2", "--autoplay", "miss", "--frames", "1500", "--data-dir", dir.File("a"));
        Assert.True(miss.Code == 0, miss.Error);
        var attempts = miss.Attempts.ToList();
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(attempts.Count >= 2, string.Join(", ", attempts));
        Assert.All(attempts, a => Assert.Equal("E2 failed", a));

        var win = GameRun.Start(dir.File("win.jsonl"), "--scene", "E2", "--autoplay", "--frames", "6000", "--data-dir", dir.File("b"));
        Assert.True(win.Code == 0, win.Error);
        Assert.Equal("E2 won", win.Attempts.First());
    }
}
