/*
 * Drives the start menu frame by frame and checks what it takes from the store, when it loads a
 * level, and how its slider, settings panel and privacy link behave. Most tests build a
 * MenuFixture, fill its store, load the menu scene through OpenMenu and then run frames, so stored
 * values must be in place before the first frame. Results are read from the fixture and from the
 * static fields of Game. The last two tests bypass the menu scene: one starts in a level directly,
 * the other calls the name parser alone.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;

namespace QuadShot.Tests.Menu;


/// <summary>
/// The tests read static state of Game, and xUnit runs the classes of one collection one after
/// another, so no other class in it can change those values midway.
/// </summary>
[Collection("Game")]
public class StartMenuTests
{
    /// <summary>
    /// Loads the scene but runs no frame, so a caller can still set fields such as DeleteAll before
    /// the menu acts on them. A large t keeps the menu from leaving for a level during a test.
    /// </summary>
    private static StartMenu OpenMenu(MenuFixture f, float t = 1f)
    {
        f.World.Scenes.LoadImmediately(MenuContent.MenuSceneName);
        var menu = f.World.Scene.FindComponent<StartMenu>()!;
        menu.t = t;
        return menu;
    }

    [Fact]
    public void An_empty_store_plays_at_nine_tenths_and_loads_E1_after_t()
    {
        var f = new MenuFixture(step: 0.25f);
        var menu = OpenMenu(f);
        f.Frames(1);

        Assert.Equal(-4.105f, f.Mix, 0.001f);
        // The square root of 0.9 is about 0.9487; the remaining 0.0513 times -80 gives about
        // -4.105.
        Assert.Equal((1f - MathF.Sqrt(0.9f)) * -80f, f.Mix);
        Assert.Equal(0.9f, menu.SoundSlider!.Value);
        Assert.Equal(0, Game.emh);
        Assert.Equal(new[] { 1, 1, 1 }, Game.level);
        Assert.False(Game.Hand); // the menu's own tutorial flag is off

        // One frame has already run, so four more bring the clock to 1.25, past t = 1.
        f.Frames(4);
        Assert.Equal("E1", f.World.Scenes.ActiveName);
    }

    [Fact]
    public void DeleteAll_erases_the_store_before_anything_is_read()
    {
        var f = new MenuFixture(levels: new[] { "E1", "H7" });
        f.Store.SetInt("EMH", 2);
        f.Store.SetInt("Level2", 7);
        f.Store.SetFloat("soundSlider", 0.25f);
        f.Store.SetInt("AudiosClosed", 1);
        var menu = OpenMenu(f);
        menu.DeleteAll = true;
        f.Frames(1);

        Assert.False(f.Store.HasKey("AudiosClosed"));
        Assert.False(f.Store.HasKey("EMH"));
        Assert.Equal(-4.105f, f.Mix, 0.001f);
        Assert.Equal(new[] { 1, 1, 1 }, Game.level);
        Assert.Equal(0, Game.emh);
    }

    [Fact]
    public void A_returning_player_on_hard_level_7_goes_to_H7_without_the_tutorial()
    {
        var f = new MenuFixture(step: 0.25f, levels: new[] { "E1", "H1", "H7" });
        f.Store.SetInt("EMH", 2);
        // The digit in the key is the difficulty index: 2 selects the letter H and the third entry
        // of Game.level. The entries without a key come out as 1.
        f.Store.SetInt("Level2", 7);
        OpenMenu(f);
        f.Frames(5);

        Assert.Equal(2, Game.emh);
        Assert.Equal(new[] { 1, 1, 7 }, Game.level);
        Assert.False(Game.Hand);
        Assert.Equal("H7", f.World.Scenes.ActiveName);
    }

    [Fact]
    public void The_label_shows_the_rounded_percentage_less_one_and_the_bar_fills()
    {
        // t = 1 and steps of 1/8 s put the clock exactly on the quarters and eighths.
        var f = new MenuFixture(step: 0.125f);
        var menu = OpenMenu(f);
        // With time stopped the frame leaves the clock at 0, and 0 less one shows as -1.
        f.World.Time.TimeScale = 0f;
        f.Frames(1);
        Assert.Equal("Loading  %-1", menu.text!.Value);

        f.World.Time.TimeScale = 1f;
        // A half rounds to the even neighbour before one is taken off, so 12.5 ends as 11 and 37.5
        // as 37.
        f.Frames(1);
        Assert.Equal("Loading  %11", menu.text.Value); // 12.5 goes to 12
        Assert.Equal(0.125f, menu.image!.FillAmount);
        f.Frames(2);
        Assert.Equal("Loading  %37", menu.text.Value); // 37.5 goes to 38
        f.Frames(1);
        Assert.Equal("Loading  %49", menu.text.Value);
    }

    [Fact]
    public void A_clock_equal_to_t_loads_nothing_and_the_next_frame_loads_once()
    {
        var f = new MenuFixture(step: 0.25f);
        var menu = OpenMenu(f);
        f.Frames(4);
        // Quarters add up without rounding error, so the clock equals t exactly and shows that the
        // load needs a clock greater than t.
        Assert.Equal(1f, f.World.Time.GameTime);
        Assert.False(menu.one);
        Assert.False(f.World.Scenes.IsLoadPending);
        Assert.Equal(MenuContent.MenuSceneName, f.World.Scenes.ActiveName);

        f.Frames(1);
        Assert.Equal("E1", f.World.Scenes.ActiveName);
        // Frames after the load would expose a second one.
        f.Frames(3);
        Assert.Equal(1, f.SceneLoads("E1"));
    }

    [Fact]
    public void The_slider_sets_the_mix_at_once_and_Return_stores_it_for_the_next_start()
    {
        var f = new MenuFixture();
        var menu = OpenMenu(f, t: 100f);
        f.Frames(1);
        var view = menu.GameObject.GetChild(MenuSceneBuilder.SettingsView);

        menu.Settings();
        f.Frames(1);
        Assert.True(view.ActiveSelf);

        menu.SoundSlider!.Value = 0f;
        Assert.Equal(-80f, f.Mix);
        Assert.False(f.Store.HasKey("soundSlider"));

        menu.Return();
        f.Frames(30);
        // The default of -1 tells a missing key apart from a stored 0.
        Assert.Equal(0f, f.Store.GetFloat("soundSlider", -1f));
        Assert.False(view.ActiveSelf);

        // Moves the mix away from -80, so the final check passes only if the reopened menu applies
        // the stored value.
        f.World.Mixer.SetFloat("Mix", 0f);
        OpenMenu(f, t: 100f);
        f.Frames(1);
        Assert.Equal(-80f, f.Mix);
    }

    [Fact]
    public void Dragging_the_slider_with_the_pointer_calls_sound()
    {
        var f = new MenuFixture();
        var menu = OpenMenu(f, t: 100f);
        f.Frames(1);
        menu.Settings();
        f.Frames(20);

        var (min, max) = menu.SoundSlider!.ScreenRect;
        f.Click((min.X + max.X) / 2f, (min.Y + max.Y) / 2f);
        Assert.Equal(0.5f, menu.soundSlider, 0.01f);
        // Compares with the value the click really gave, since the pointer hits the middle only to
        // within 0.01.
        Assert.Equal(StartMenu.Decibels(menu.soundSlider), f.Mix);
    }

    [Theory]
    [InlineData("https://quadshot.example/privacy", true)]
    [InlineData("http://quadshot.example/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_privacy_policy_opens_the_set_web_address_or_else_the_default_and_logs_nothing_to_analytics(string address, bool used)
    {
        var f = new MenuFixture(privacy: address);
        var menu = OpenMenu(f, t: 100f);
        f.Frames(1);
        menu.PrivacyPolicy();

        Assert.Equal(new[] { used ? address : GameSettings.DefaultPrivacyPolicyUrl }, f.Url.Opened);
        Assert.Equal(used ? 0 : 1, f.ErrorLines("not an http or https address"));
        Assert.Equal(0, f.Analytics.Count("PrivacyPolicy_View"));
    }

    [Fact]
    public void Opening_a_level_first_reads_the_store_as_the_menu_does_and_takes_the_level_from_the_name()
    {
        var f = new MenuFixture(levels: new[] { "E1", "H1", "H5" });
        f.Store.SetInt("Level2", 3);
        f.Store.SetFloat("soundSlider", 0.25f);
        // The stored level 3 and the name's 5 differ on purpose: the name wins for this run, while
        // the store keeps 3 and gains no EMH key. The volume still comes from the store: 0.25 has
        // the root 0.5, hence -40.
        GameContent.StartAt(f.World, "H5");
        f.Frames(0);

        Assert.Equal("H5", f.World.Scenes.ActiveName);
        Assert.Equal(2, Game.emh);
        Assert.Equal(new[] { 1, 1, 5 }, Game.level);
        Assert.Equal(3, f.Store.GetInt("Level2"));
        Assert.False(f.Store.HasKey("EMH"));
        Assert.Equal(-40f, f.Mix);
        Assert.False(Game.Hand);
    }

    /// <summary>
    /// Refused are level zero, a leading zero, a missing number, a word that is no level name and a
    /// number too large for an int. The numbers in the refused rows are fillers that nothing
    /// checks.
    /// </summary>
    [Theory]
    [InlineData("H12", true, 2, 12)]
    [InlineData("E1", true, 0, 1)]
    [InlineData("E0", false, 0, 0)]
    [InlineData("M07", false, 0, 0)]
    [InlineData("Menu", false, 0, 0)]
    [InlineData("E", false, 0, 0)]
    [InlineData("E99999999999", false, 0, 0)]
    public void Only_a_difficulty_letter_and_a_level_number_name_a_level(string name, bool parsed, int difficulty, int level)
    {
        Assert.Equal(parsed, StartMenu.TryParseLevel(name, out int e, out int n));
        if (parsed)
        {
            Assert.Equal((difficulty, level), (e, n));
        }
    }
}
