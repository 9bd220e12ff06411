/*
 * Follows the counters that decide when a retry or a win brings an advert. For retries, ReturnAd
 * reaches 2 with a request and 3 with a showing, provided the advert has loaded and the level is
 * past 1; for wins, UpAd requests at 1 and shows at 2. A showing sets the counter back to 0 and
 * the cycle can repeat. A missed showing leaves it counting upwards, past the values that trigger
 * anything.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Tests.Services;


[Collection("Game")]
public class AdvertPacingTests
{
    /// <summary>
    /// Frames given to the local client to finish a load, whether it succeeds or fails.
    /// </summary>
    private const int LoadFrames = 70;

    [Fact]
    public void First_retry_of_a_process_counts_logs_and_reloads_without_an_advert()
    {
        var w = new ServiceWorld();
        // The reload keeps the name E1, so comparing with this instance is what proves that a new
        // scene was made.
        var before = w.World.Scene;

        Game.Return();

        Assert.Equal(2, Game.RETURN);
        Assert.Equal(1, Game.ReturnAd);
        Assert.Equal(new[] { """{"event":"Game_Return","params":{"Game_Return":1}}""" }, w.AnalyticsLines);
        Assert.Null(Game.interstitial);
        Assert.Empty(w.Trace.Actions("advert"));
        w.Frames(1);
        Assert.Equal("E1", w.SceneName);
        Assert.NotSame(before, w.World.Scene);
    }

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    public void Third_retry_shows_only_a_loaded_advert_past_level_one(int levelNumber, bool loads, bool shows)
    {
        var w = new ServiceWorld(options: new ServiceOptions { AdvertFailure = loads ? null : "No fill" }, start: "E" + levelNumber);
        Game.level[0] = levelNumber;

        Game.Return();
        Game.Return();
        // The second retry made the request, one retry ahead of the showing, which leaves the
        // advert time to load.
        Assert.Equal(1, w.Count("advert", "request"));
        w.Frames(LoadFrames);
        Assert.Equal(loads, Game.interstitial!.IsLoaded());

        Game.Return();
        if (shows)
        {
            Assert.Equal(0, Game.ReturnAd);
            Assert.Equal(1, w.Count("advert", "show"));
            Assert.True(w.Log.Contains("HandleAdOpened event received"));

            // The card outlives the reload that the same retry asked for.
            w.Frames(2);
            var card = ((HouseInterstitial)Game.interstitial).CardRoot;
            Assert.NotNull(card);
            // By now the reload has replaced the scene, so the card must have been carried over
            // into the new one.
            Assert.Same(w.World.Scene, card.Scene);

            // After the reset the cycle starts again: the second retry that follows requests a new advert.
            Game.Return();
            Game.Return();
            Assert.Equal(2, w.Count("advert", "request"));
            return;
        }

        // Nothing was shown, so there was no reset: the next retries count 4 and 5, and neither
        // requests nor shows.
        Assert.Equal(3, Game.ReturnAd);
        Game.Return();
        Game.Return();
        w.Frames(LoadFrames);
        Assert.Equal(5, Game.ReturnAd);
        Assert.Equal(1, w.Count("advert", "request"));
        Assert.Equal(0, w.Count("advert", "show"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Second_win_shows_a_loaded_advert_or_level_ups_stop_pacing_for_good(bool loads)
    {
        var w = new ServiceWorld(options: new ServiceOptions { AdvertFailure = loads ? null : "No fill" });

        Game.LevelUp();
        Assert.Equal(1, Game.UpAd);
        Assert.Equal(1, w.Count("advert", "request"));
        w.Frames(LoadFrames);

        Game.LevelUp();
        if (loads)
        {
            Assert.Equal(0, Game.UpAd);
            Assert.Equal(1, w.Count("advert", "show"));
            return;
        }

        // The advert was not loaded at the second win, so the counter runs on to 4 and the single
        // request from the first win remains the last.
        Assert.Equal(2, Game.UpAd);
        Game.LevelUp();
        w.Frames(LoadFrames);
        Game.LevelUp();
        Assert.Equal(4, Game.UpAd);
        Assert.Equal(1, w.Count("advert", "request"));
        Assert.Equal(0, w.Count("advert", "show"));
    }
}
