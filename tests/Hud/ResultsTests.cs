using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.UI;
using QuadShot.Tests.Levels;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Hud;

/// <summary>
/// What a won level's tail and a failure's pause tell: the results panel's figures, how far a failed attempt got, and
/// the ending of a difficulty with the bonus runs after it. All of it reads the run and changes none of the game's state.
/// </summary>
[Collection("Game")]
public class ResultsTests
{
    private const int MaxFrames = 60 * 60 * 4;

    private static (World World, HeadlessHost Host, RunDevices Devices) Load(string scene, int difficulty, int level)
    {
        Game.ResetForTests();
        var devices = new RunDevices();
        var world = WorldBuilder.New()
            .WithDevices(devices.Devices, devices.Clients)
            .WithContent(new GameContentOptions(LevelFiles.ShippedDirectory))
            .Build();
        Game.level = new[] { 1, 1, 1 };
        Game.emh = difficulty;
        Game.level[difficulty] = level;
        world.Scenes.LoadImmediately(scene);
        return (world, new HeadlessHost(world), devices);
    }

    private static Banner BannerOf(World world) => world.Scene.FindComponent<Banner>()!;

    [Fact]
    public void After_a_failure_the_banner_says_how_far_the_attempt_got_and_the_won_retry_shows_score_best_attempts_and_time()
    {
        var (world, host, devices) = Load("E2", 0, 2);
        devices.Devices.Store.SetInt(LevelRecords.BestPrefix + "E2", 5);
        var feed = AttemptFeed.Of(world);

        // The first attempt opens the gate and lets every target by; the retry is the bot's.
        host.InputScript = (input, _) =>
        {
            if (feed.Count > 0 || !Game.StartGame)
            {
                Bot.Describe(world, input);
            }
        };
        while (feed.Count == 0)
        {
            host.Frame();
        }

        var failed = feed.Last!;
        var corona = world.Scene.FindComponent<Corona>()!;
        host.Frame();
        var banner = BannerOf(world);
        Assert.Equal("failed", banner.Kind);
        Assert.Equal((failed.Point * 100 / (corona.vCount - 1)) + "% of the path", banner.Extra!.Value);
        Assert.True(banner.Extra.GameObject.ActiveSelf);
        Assert.False(banner.Results!.GameObject.ActiveSelf);

        // The retry: the panel comes with the last clearance, before the path's tail has run out.
        string[]? shown = null;
        int scoreBefore = Game.SCORE;
        for (int i = 0; i < MaxFrames && feed.Count < 2; i++)
        {
            host.Frame();
            banner = BannerOf(world);
            if (shown == null && banner.Results!.GameObject.ActiveSelf)
            {
                shown = banner.ResultLines.Select(t => t.Value).ToArray();
                corona = world.Scene.FindComponent<Corona>()!;
                Assert.Null(corona.Outcome);
                Assert.Equal(scoreBefore, Game.SCORE);
            }
        }

        Assert.NotNull(shown);
        Assert.True(feed.Last!.Won);
        int score = corona.vCount / 2; // RETURN is 2 after one retry
        Assert.Equal(score, feed.Last.Score);
        Assert.Equal("Score " + score, shown![0]);
        Assert.Equal(score > 5 ? $"Best {score} (new)" : "Best 5", shown[1]);
        Assert.Equal("Attempts 2", shown[2]);
        Assert.Matches(@"^Time \d+\.\d s$", shown[3]);
        Assert.Equal("", shown[4]);
        Assert.Equal(Math.Max(score, 5), devices.Devices.Store.GetInt(LevelRecords.BestPrefix + "E2"));
        Assert.Equal(2, devices.Devices.Store.GetInt(LevelRecords.TriesPrefix + "E2"));

        // The level's time: from the run's start to the last clearance, in real seconds (game time over 1.2).
        double seconds = double.Parse(shown[3][5..^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 5, 120);
    }

    [Fact]
    public void The_win_of_a_difficultys_last_level_tells_the_ending_and_the_repeats_after_it_are_bonus_runs()
    {
        Game.ResetForTests();
        int last;
        {
            var (probe, _, _) = Load("E1", 0, 1);
            last = LevelRecords.LevelsPerDifficulty(probe);
        }

        Assert.True(last >= 20, $"{last} levels a difficulty");
        var (world, host, devices) = Load("E" + last, 0, last);
        var store = devices.Devices.Store;
        store.SetInt(LevelRecords.BestPrefix + "E1", 40);
        store.SetInt(LevelRecords.TriesPrefix + "E1", 3);
        store.SetInt(LevelRecords.BestPrefix + "E2", 50);
        store.SetInt(LevelRecords.TriesPrefix + "E2", 1);
        host.InputScript = (input, _) => Bot.Describe(world, input);
        host.Frame();
        Assert.StartsWith("Level " + last + "  Easy", world.Scene.FindComponent<RunHud>()!.Level!.Value, StringComparison.Ordinal);

        Banner? banner = null;
        for (int i = 0; i < MaxFrames && banner == null; i++)
        {
            host.Frame();
            if (BannerOf(world).Kind == "won")
            {
                banner = BannerOf(world);
            }
        }

        Assert.NotNull(banner);
        int score = world.Scene.FindComponent<Corona>()!.ScoreNow;
        Assert.Equal("All Easy levels cleared", banner!.Title!.Value);
        Assert.Equal("3 levels won in 5 attempts", banner.Line!.Value);
        Assert.Equal("Best scores " + (90 + score) + " in all", banner.Extra!.Value);
        Assert.Equal("Next: Middle, in Settings", banner.ResultLines[4].Value);
        var trace = devices.Trace.Of("banner").Last();
        Assert.Equal("All Easy levels cleared, 3 levels won in 5 attempts", trace.Single(x => x.Key == "text").Value);

        // The Parts go on as ever: the level number rises and is stored, and "H1" is loaded.
        while (world.Scenes.ActiveName != Game.LastResortScene)
        {
            host.Frame();
        }

        Assert.Equal(last + 1, Game.level[0]);
        Assert.Equal(last + 1, store.GetInt("Level0"));
        host.Frame();

        // Our HUD calls it a bonus run; the gate keeps its own level label.
        Assert.True(LevelRecords.IsBonusRun(world));
        Assert.Equal("Bonus run  Easy", world.Scene.FindComponent<RunHud>()!.Level!.Value);
        var gateLabel = world.Scene.FindComponent<Corona>()!.LEVEL!.Value;
        Assert.Contains((last + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), gateLabel, StringComparison.Ordinal);
        Assert.DoesNotContain("Bonus", gateLabel, StringComparison.Ordinal);

        // At its gate the way on is pointed to through the settings panel's own buttons, and pressing is left to them.
        var pointer = world.Scene.FindComponent<NextDifficultyPointer>()!;
        host.InputScript = null;
        host.Frame();
        Assert.Equal(1, pointer.Next);
        Assert.True(pointer.Line!.GameObject.ActiveSelf);
        Assert.Equal("Middle still has levels: open Settings", pointer.Line.Value);
        var panel = world.Scene.FindComponent<QuadShot.Gameplay.Menu.SettingsButton>()!;
        panel.OpenAndClose();
        host.Run(30);
        Assert.True(pointer.Tag!.ActiveSelf);
        Assert.False(pointer.Line.GameObject.ActiveSelf);
        Assert.Equal(panel.emh[1].LocalToWorld.Translation.X, pointer.Tag.LocalPosition.X, 1);
        panel.OpenAndClose();
        host.Run(30);
        Assert.False(pointer.Tag.ActiveSelf);
        Assert.Equal(0, Game.emh);
        host.InputScript = (input, _) => Bot.Describe(world, input);

        for (int i = 0; i < MaxFrames && BannerOf(world).Kind != "won"; i++)
        {
            host.Frame();
        }

        Assert.Equal("Bonus run complete", BannerOf(world).Title!.Value);
        Assert.Equal("Next: Middle, in Settings", BannerOf(world).ResultLines[4].Value);
    }

    [Fact]
    public void A_level_played_on_its_own_is_neither_a_bonus_run_nor_an_ending()
    {
        // As the editor's play and the level check build it: one level scene, not the game's list of scenes.
        var f = new RunFixture("0", "1");
        Assert.False(LevelRecords.IsBonusRun(f.World));
        Assert.False(LevelRecords.UsesUpDifficulty(f.World));
        Assert.StartsWith("Level ", f.Scene.FindComponent<RunHud>()!.Level!.Value, StringComparison.Ordinal);
    }
}
