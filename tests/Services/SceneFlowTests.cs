/*
 * Checks how Game moves between level scenes: winning a level, loading the saved one and changing
 * difficulty. Each test sets the static state by hand after building a ServiceWorld, because
 * building one resets Game. A load is only requested by the call, so a frame is run before the
 * scene's name is read. Difficulty indexes 0, 1 and 2 go with the scene letters E, M and H.
 */
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Engine;
using QuadShot.Platform.UI;

namespace QuadShot.Tests.Services;


[Collection("Game")]
public class SceneFlowTests
{
    [Theory]
    [InlineData(5, "H1")] // 16 scenes: 16 / 3 = 5, and 5 is not below it
    [InlineData(6, "M5")] // 19 scenes
    public void Winning_middle_level_four_stores_five_and_loads_by_the_scene_count(int levelsPerDifficulty, string expected)
    {
        // The build holds the menu plus three times the levels. Winning level 4 makes 5: with 19
        // scenes the limit is 19 / 3 = 6, so M5 loads, while with 16 it is 5 and play moves on to
        // H1.
        var w = new ServiceWorld(levelsPerDifficulty, start: "M4");
        Game.emh = 1;
        Game.level[1] = 4;

        Game.LevelUp();
        w.Frames(1);

        Assert.Equal(5, Game.level[1]);
        Assert.Equal(5, w.Store.GetInt("Level1"));
        Assert.False(w.Store.HasKey("Level0"));
        Assert.Equal(expected, w.SceneName);
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { """{"event":"level_up","params":{"character":"level_up","level":3}}""" })]
    public void Level_up_event_waits_for_the_analytics_check(bool ready, string[] expected)
    {
        var w = new ServiceWorld();
        Game.level[0] = 2;
        Game.AnalyticsCheck = ready;

        Game.LevelUp();

        Assert.Equal(expected, w.AnalyticsLines);
    }

    [Theory]
    [InlineData(3, "M3", false)]
    [InlineData(9, "M6", true)] // past the last middle level: its highest level instead of a failed load
    [InlineData(0, "M1", true)]
    public void GoGame_loads_the_saved_level_of_the_difficulty(int saved, string expected, bool logged)
    {
        var w = new ServiceWorld(6, start: "Menu");
        Game.level[1] = saved;

        Game.GoGame("M", 1);
        w.Frames(1);

        Assert.Equal(expected, w.SceneName);
        // The index passed in selects the saved level, yet emh still reads 0 afterwards.
        Assert.Equal(0, Game.emh);
        Assert.Equal(logged, w.Log.Lines.Count > 0);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_difficulty_outside_the_three_changes_nothing_and_says_so(int index)
    {
        var w = new ServiceWorld(start: "E2");
        Game.emh = 0;

        Game.GoGame("M", index);
        Game.LevelChange(index);
        w.Frames(1);

        Assert.Equal("E2", w.SceneName);
        Assert.Equal(0, Game.emh);
        Assert.False(w.Store.HasKey("EMH"));
        // Two errors are expected, one from GoGame and one from LevelChange, each naming the
        // rejected index.
        Assert.Equal(2, w.Log.Lines.FindAll(l => l.Level == "error" && l.Text.Contains(index.ToString(), StringComparison.Ordinal)).Count);
    }

    [Fact]
    public void Picking_the_current_difficulty_stores_it_again_and_reloads_its_level()
    {
        var w = new ServiceWorld(start: "M2");
        Game.emh = 1;
        Game.level[1] = 2;
        Game.RETURN = 3;
        Game.ReturnAd = 1;
        Game.UpAd = 1;
        var before = w.World.Scene;

        Game.LevelChange(1);
        w.Frames(1);

        Assert.Equal(1, w.Store.GetInt("EMH", -1));
        Assert.Equal("M2", w.SceneName);
        // The name is M2 before and after, so only a different scene object proves the reload.
        Assert.NotSame(before, w.World.Scene);
        Assert.Equal((3, 1, 1), (Game.RETURN, Game.ReturnAd, Game.UpAd));
        Assert.Empty(w.AnalyticsLines);
    }

    [Fact]
    public void Switching_to_a_difficulty_whose_stored_level_is_past_the_end_plays_its_last_level()
    {
        var w = new ServiceWorld(5);
        Game.level[2] = 40;

        Game.LevelChange(2);
        w.Frames(1);

        Assert.Equal(2, Game.emh);
        // Falling back to H5 leaves the stored 40 untouched.
        Assert.Equal(40, Game.level[2]);
        Assert.Equal("H5", w.SceneName);
        Assert.True(w.Log.Contains("'H40' is not in the build"));
    }
}
