/*
 * Puts values of the wrong range or type into the store, opens the menu on them and checks the
 * level loaded or the volume set, together with the number of error lines that name the key. Put
 * writes each value under the type a row asks for, before the scene is loaded. Two tests are the
 * counterpart: a level number that is too high and a set of good values must log no error.
 */
using System.Globalization;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Tests.Menu;


/// <summary>Bad values in a hand-edited store: each gets a sound value and one error line, and the menu still loads.</summary>
[Collection("Game")]
public class StoredValueFallbackTests
{
    /// <summary>
    /// Each row ends in E1 because a bad difficulty falls back to 0, the letter E, and a bad level
    /// to 1. The float row stores a fraction under a key that otherwise holds an int.
    /// </summary>
    [Theory]
    [InlineData("int", "EMH", "5", "E1")]
    [InlineData("int", "EMH", "-1", "E1")]
    [InlineData("text", "EMH", "hard", "E1")]
    [InlineData("int", "Level0", "0", "E1")]
    [InlineData("int", "Level0", "-3", "E1")]
    [InlineData("float", "Level0", "2.5", "E1")]
    public void A_bad_difficulty_or_level_falls_back_and_the_menu_loads_a_real_level(string type, string key, string value, string loaded)
    {
        var f = new MenuFixture(step: 0.5f, levels: new[] { "E1", "E2", "E3", "M1", "H1" });
        Put(f, type, key, value);
        f.World.Scenes.LoadImmediately(MenuContent.MenuSceneName);
        f.World.Scene.FindComponent<StartMenu>()!.t = 1f;
        // Three steps of 0.5 bring the clock to 1.5; after two it would only equal t, which loads
        // nothing.
        f.Frames(3);

        Assert.Equal(loaded, f.World.Scenes.ActiveName);
        Assert.Equal(1, f.ErrorLines("'" + key + "'"));
    }

    [Fact]
    public void A_level_past_the_last_loads_the_last_without_an_error_since_the_game_counts_on_past_it()
    {
        var f = new MenuFixture(step: 0.5f, levels: new[] { "E1", "E2", "E3", "M1", "H1" });
        Put(f, "int", "Level0", "99");
        f.World.Scenes.LoadImmediately(MenuContent.MenuSceneName);
        f.World.Scene.FindComponent<StartMenu>()!.t = 1f;
        f.Frames(3);

        // 99 comes down to 3, the highest E level in the fixture's list; M1 and H1 do not count
        // for this difficulty.
        Assert.Equal("E3", f.World.Scenes.ActiveName);
        Assert.Equal(0, f.ErrorLines("'Level0'"));
    }

    [Theory]
    [InlineData("float", "1.5")]
    [InlineData("float", "-0.1")]
    [InlineData("float", "NaN")]
    [InlineData("text", "loud")]
    public void A_volume_that_is_not_a_number_from_0_to_1_gives_nine_tenths(string type, string value)
    {
        var f = new MenuFixture();
        Put(f, type, "soundSlider", value);
        f.World.Scenes.LoadImmediately(MenuContent.MenuSceneName);
        f.Frames(1);

        Assert.Equal(StartMenu.Decibels(0.9f), f.Mix);
        Assert.Equal(0.9f, f.World.Scene.FindComponent<StartMenu>()!.soundSlider);
        // Exactly one line: a value reported twice would fail here as well as one not reported.
        Assert.Equal(1, f.ErrorLines("'soundSlider'"));
    }

    [Fact]
    public void Good_values_are_used_as_read_without_a_log_line()
    {
        var f = new MenuFixture(levels: new[] { "E1", "M1", "M2", "H1" });
        f.Store.SetInt("EMH", 1);
        f.Store.SetInt("Level1", 2);
        f.Store.SetFloat("soundSlider", 0.25f);
        f.World.Scenes.LoadImmediately(MenuContent.MenuSceneName);
        f.Frames(1);

        // The root of 0.25 is 0.5, and half of -80 is -40.
        Assert.Equal(-40f, f.Mix);
        Assert.Equal(new[] { 1, 2, 1 }, Game.level);
        Assert.Equal(1, Game.emh);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == "error");
    }

    /// <summary>
    /// Values arrive as text so that one theory can mix types. Parsing with the invariant culture
    /// keeps "2.5" and "NaN" the same on every machine, and any type other than int or float is
    /// stored as the raw string.
    /// </summary>
    private static void Put(MenuFixture f, string type, string key, string value)
    {
        switch (type)
        {
            case "int":
                f.Store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
                break;
            case "float":
                f.Store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture));
                break;
            default:
                f.Store.SetString(key, value);
                break;
        }
    }
}
