/*
 * Checks what PanelKeys does with Start and Escape in a level, on the menu and over cards. Start
 * opens the level's panel. Escape closes the topmost open thing, one per call, and its return
 * value tells the caller whether to quit: true comes back only on the menu with nothing left to
 * close.
 */
using QuadShot.Desktop.Window;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Tests.Menu;
using QuadShot.Tests.Services;

namespace QuadShot.Tests.Desktop;


/// <summary>
/// The tests here use the static Game and its interstitial; xUnit does not run tests of one
/// collection in parallel, so they cannot disturb each other.
/// </summary>
[Collection("Game")]
public class PanelKeyTests
{
    [Fact]
    public void Start_opens_the_panel_Esc_closes_it_and_neither_quits_a_level()
    {
        var f = new MenuFixture();
        var panel = f.LevelPanel();
        f.Frames(1);

        // With nothing open in a level, Escape neither quits nor opens the panel.
        Assert.False(PanelKeys.Escape(f.World));
        Assert.False(panel.Open);

        PanelKeys.Start(f.World);
        Assert.True(panel.Open);
        f.Frames(30);

        Assert.False(PanelKeys.Escape(f.World));
        Assert.False(panel.Open);
    }

    [Fact]
    public void Esc_on_the_menu_quits()
    {
        var f = new MenuFixture();
        f.World.Scenes.LoadImmediately(MenuContent.MenuSceneName);
        Assert.True(PanelKeys.Escape(f.World));
        f.Frames(1);
    }

    [Fact]
    public void Esc_closes_the_top_card_first_then_the_one_below_and_never_quits_a_level()
    {
        var w = new ServiceWorld();
        Game.RequestInterstitial();
        w.Frames(70);
        Game.interstitial!.Show();
        // Launched after the advert is shown, so the rating card lies on top and is the first to
        // close.
        w.Clients.Review.LaunchReviewFlow(new ReviewInfo());
        w.Frames(1);
        var advert = ((HouseInterstitial)Game.interstitial).CardRoot!;
        var rating = w.Clients.Review.CardRoot!;

        Assert.False(PanelKeys.Escape(w.World));
        w.Frames(1);
        Assert.False(rating.Exists);
        Assert.True(advert.Exists);
        Assert.Equal(0, w.Store.GetInt(RatingCardReviewClient.ChoiceKey, -1)); // as "Not now"

        Assert.False(PanelKeys.Escape(w.World));
        w.Frames(1);
        Assert.False(advert.Exists);
        // The advert reports closed once, from the second Escape; the first touched only the
        // rating card.
        Assert.Equal(new[] { "request", "loaded", "show", "closed" }, w.Trace.Actions("advert"));
        Assert.False(OverlayCards.CloseTop(w.World));
    }

    [Fact]
    public void Esc_on_the_menu_closes_the_settings_view_before_it_quits()
    {
        var f = new MenuFixture();
        f.World.Scenes.LoadImmediately(MenuContent.MenuSceneName);
        var menu = f.World.Scene.FindComponent<StartMenu>()!;
        menu.Settings();
        f.Frames(20);

        Assert.False(PanelKeys.Escape(f.World));
        f.Frames(20);
        Assert.False(menu.SettingsOpen);
        // The child is found by its index, so a change in the order of the menu's children breaks
        // this line.
        Assert.False(menu.GameObject.GetChild(7).ActiveSelf);
        // The same key now quits, because the first press already closed the view.
        Assert.True(PanelKeys.Escape(f.World));
    }
}
