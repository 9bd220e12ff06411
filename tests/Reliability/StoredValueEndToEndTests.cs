using QuadShot.Gameplay;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// A store.json written by hand with values out of range or of the wrong kind: the game, started from the menu,
/// says what it replaced, loads a level that exists and plays a run of it.
/// </summary>
[Collection("Game")]
public class StoredValueEndToEndTests
{
    [Theory]
    [InlineData("""{"int": {"EMH": 7}}""", "E1", "stored difficulty 'EMH' = 7 is not 0, 1 or 2; using 0")]
    [InlineData("""{"int": {"EMH": -1, "Level0": 2}}""", "E2", "stored difficulty 'EMH' = -1 is not 0, 1 or 2; using 0")]
    [InlineData("""{"int": {"Level0": 0}}""", "E1", "stored level 'Level0' = 0 is below 1; using 1")]
    [InlineData("""{"int": {"Level0": -5}}""", "E1", "stored level 'Level0' = -5 is below 1; using 1")]
    [InlineData("""{"float": {"soundSlider": 5}}""", "E1", "stored volume 'soundSlider' = 5 is not a number from 0 to 1; using 0.9")]
    [InlineData("""{"float": {"soundSlider": -0.5}, "int": {"EMH": 1, "Level1": 4}}""", "M4", "stored volume 'soundSlider' = -0.5")]
    public void An_out_of_range_value_gets_a_fallback_and_a_log_line_and_the_level_plays(string store, string level, string logged)
    {
        using var dir = new TempFolder();
        var run = Play(dir, store);

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal(new[] { "Menu", level }, run.Scenes.Take(2));
        Assert.Equal(1, run.ErrorsContaining(logged));
        Assert.Contains(run.Attempts, a => a.StartsWith(level + " ", StringComparison.Ordinal));

        // The game does not rewrite what it could read; it only writes what it plays.
        Assert.Empty(Directory.GetFiles(dir.File("data"), "store.json.bad-*"));
    }

    // The counter climbs past the last level as the player wins it again: the game's own value, so no error.
    [Theory]
    [InlineData("""{"int": {"Level0": 1000000000}}""", "E{last}", "stored level 'Level0' = 1000000000 is past the last level E{last}; using {last}")]
    [InlineData("""{"int": {"EMH": 2, "Level2": 1000000000}}""", "H{last}", "past the last level H{last}; using {last}")]
    public void A_level_past_the_last_plays_the_last_with_an_info_line_not_an_error(string store, string level, string logged)
    {
        // The last level is the shipped folder's, whatever its number.
        string last = QuadShot.Tests.Levels.LevelFiles.PerDifficulty.ToString(System.Globalization.CultureInfo.InvariantCulture);
        level = level.Replace("{last}", last, StringComparison.Ordinal);
        logged = logged.Replace("{last}", last, StringComparison.Ordinal);
        using var dir = new TempFolder();
        var run = Play(dir, store);

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal(new[] { "Menu", level }, run.Scenes.Take(2));
        Assert.Empty(run.Errors);
        Assert.Single(run.Records, r => r.GetProperty("kind").GetString() == "log" && r.GetProperty("level").GetString() == "info"
            && r.GetProperty("text").GetString()!.Contains(logged, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"int": {"EMH": 1, "Level1": 3}, "float": {"soundSlider": NaN}}""", "M3", "not valid JSON")]
    [InlineData("""{"int": {"EMH": "hard", "Level0": 99999999999, "Level2": 4, "Extra": 3}, "float": {"soundSlider": "loud"}, "colour": {"x": 1}, "text": {"mine": 5}}""", "E1", "is not a 32-bit integer")]
    [InlineData("""{"int": {"EMH": 2, "Level2": 5}""", "H5", "not valid JSON")]
    [InlineData("\u0000\u0001garbage\u00ff", "E1", "not valid JSON")]
    [InlineData("", "E1", "the file is empty")]
    public void A_file_that_is_not_a_whole_store_is_kept_aside_and_the_game_starts_with_what_it_could_read(string store, string level, string why)
    {
        using var dir = new TempFolder();
        var run = Play(dir, store);

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal(new[] { "Menu", level }, run.Scenes.Take(2));
        var line = Assert.Single(run.Errors, e => e.StartsWith("store: ", StringComparison.Ordinal));
        Assert.Contains(why, line, StringComparison.Ordinal);
        Assert.Contains("it is kept as " + dir.File("data/store.json.bad-1"), line, StringComparison.Ordinal);
        Assert.Equal(store, File.ReadAllText(dir.File("data/store.json.bad-1")));
        Assert.Contains(run.Attempts, a => a.StartsWith(level + " ", StringComparison.Ordinal));
    }

    private static GameRun Play(TempFolder dir, string store)
    {
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), store);

        // From the menu (no --scene): its three seconds, then the whole first run of the level with the bot.
        return GameRun.Start(dir.File("t.jsonl"), "--data-dir", data, "--autoplay", "--frames", "9000");
    }
}
