/*
 * Runs the analytics start of the static Game inside a fresh ServiceWorld and reads back what it
 * left in the in-memory analytics file, the log and the trace. Game.Analytics() begins a readiness
 * check whose task must be awaited before anything is asserted. Its result lands in
 * Game.AnalyticsCheck, which gates the level-up event but not the return event.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Tests.Services;


[Collection("Game")]
public class AnalyticsStartTests
{
    private const string Login = """{"event":"login","params":{}}""";

    [Fact]
    public async Task A_failed_readiness_check_logs_once_and_keeps_only_the_level_up_event_off()
    {
        var w = new ServiceWorld(options: new ServiceOptions { AnalyticsStatus = DependencyStatus.UnavailableMissing });

        Game.Analytics();
        await Game.AnalyticsReadiness!;

        Assert.Equal(
            new[] { ("error", "Could not resolve all Firebase dependencies: UnavailableMissing") },
            w.Log.Lines);
        Assert.False(Game.AnalyticsCheck);
        Game.LevelUp();
        Game.Return();
        // LevelUp left no line, while Return wrote its own: the count is 1 after a reset, so the
        // first return reports 2.
        Assert.Equal(new[] { """{"event":"Game_Return","params":{"Game_Return":2}}""" }, w.AnalyticsLines);
    }

    [Fact]
    public async Task A_ready_check_logs_the_login_event_before_level_ups_are_logged()
    {
        var w = new ServiceWorld();

        Game.Analytics();
        await Game.AnalyticsReadiness!;

        Assert.True(Game.AnalyticsCheck);
        Assert.Equal(new[] { Login }, w.AnalyticsLines);
        Assert.Empty(w.Log.Lines);
        Game.LevelUp();
        Assert.Equal(2, w.AnalyticsLines.Count);
    }

    [Fact]
    public void A_refused_write_is_logged_once_and_events_keep_reaching_the_trace()
    {
        var w = new ServiceWorld();
        w.Folder.Refuse = true;

        Game.Return();
        Game.Return();

        Assert.Single(w.Log.Lines, l => l.Level == "error" && l.Text.Contains(JsonlAnalyticsClient.FileName, StringComparison.Ordinal));
        // Both returns reach the trace although neither could be written to the folder.
        Assert.Equal(2, w.Trace.Count("analytics"));
    }
}
