/*
 * Drives PadFocus with pad commands against real menus, panels and cards, and checks which
 * controls can be focused and what a press or Back does to them. Most tests open something, let
 * frames run, and call Reach, which walks the focus in four directions and compares what it found
 * with PadFocus.Stops. Reach leaves the focus wherever its last step ended, so a test sets Focused
 * itself before it presses a given control. Names are sorted ordinally before comparing, so the
 * expected lists have capitals before small letters.
 */
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Tests.Menu;
using QuadShot.Tests.Services;

namespace QuadShot.Tests.Desktop;


/// <summary>The pad's focus in the panels and cards: every control on top is reachable, A presses it, B closes.</summary>
[Collection("Game")]
public class PadFocusTests
{
    private static readonly PadCommand[] Directions = { PadCommand.Up, PadCommand.Down, PadCommand.Left, PadCommand.Right };

    [Fact]
    public void The_level_panel_open_every_button_is_reached_and_a_presses_the_one_focused()
    {
        var f = new MenuFixture();
        var panel = f.LevelPanel();
        f.Frames(1);

        var focus = new PadFocus();
        focus.Apply(f.World, PadCommand.Press); // nothing focused yet: the first press only shows the focus
        Assert.Same(panel.GetComponent<Button>(), focus.Focused);
        focus.Apply(f.World, PadCommand.Press);
        f.Frames(30);
        Assert.True(panel.Open);

        var names = Reach(f.World, focus).Select(e => e.GameObject.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "Easy", "Hard", "Middle", "Privacy", "SettingsButton", "Sound", "Vibration" }, names);

        // Single throws unless exactly one stop has this name, so a missing or doubled control
        // fails here and not at the press.
        focus.Focused = focus.Stops(f.World).Single(e => e.GameObject.Name == "Privacy");
        focus.Apply(f.World, PadCommand.Press);
        Assert.Single(f.Url.Opened);

        focus.Apply(f.World, PadCommand.Back);
        f.Frames(30);
        Assert.False(panel.Open);
        // Closing the panel does not hide the focus mark.
        Assert.True(focus.Visible);
    }

    [Fact]
    public void The_menu_view_reaches_its_slider_and_buttons_and_left_and_right_move_the_slider()
    {
        var f = new MenuFixture();
        f.World.Scenes.LoadImmediately(MenuContent.MenuSceneName);
        var menu = f.World.Scene.FindComponent<StartMenu>()!;
        // The settings view has to be open first: the slider and the buttons listed below belong
        // to it.
        menu.Settings();
        f.Frames(20);

        var focus = new PadFocus();
        var names = Reach(f.World, focus).Select(e => e.GameObject.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "editor", "how to play", "keys", "privacy", "return", "slider" }, names);

        // Tab goes round them in reading order.
        var order = new List<string>();
        // Seven steps over six stops: the seventh must land where the first did. The starting stop
        // depends on where Reach left the focus, so the test compares the set and the wrap, not a
        // fixed sequence.
        for (int i = 0; i < 7; i++)
        {
            focus.Apply(f.World, PadCommand.Next);
            order.Add(focus.Focused!.GameObject.Name);
        }

        Assert.Equal(order.Take(6).OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.Equal(order[0], order[6]);

        var slider = (Slider)focus.Stops(f.World).Single(e => e is Slider);
        focus.Focused = slider;
        // Read before the command, because Left lowers the value by 0.1 and stops at 0: 0.5 would
        // become 0.4, and 0.05 would become 0. The focus stays on the slider.
        float before = slider.Value;
        focus.Apply(f.World, PadCommand.Left);
        Assert.Equal(Math.Max(0f, before - 0.1f), slider.Value, 3);
        Assert.Same(slider, focus.Focused);

        focus.Focused = focus.Stops(f.World).Single(e => e.GameObject.Name == "keys");
        focus.Apply(f.World, PadCommand.Press);
        Assert.True(KeyBindingCard.For(f.World).Visible);
        // No frame runs between the press and this check, so the focus has to be on the card
        // already. Row numbers are not the order on screen: Row2 comes first.
        Assert.Equal("Row2", focus.Focused!.GameObject.Name); // the card's first row takes the focus
    }

    [Fact]
    public void A_card_takes_the_focus_from_what_is_under_it_and_b_closes_it()
    {
        var f = new MenuFixture();
        f.World.Scenes.LoadImmediately(MenuContent.MenuSceneName);
        f.World.Scene.FindComponent<StartMenu>()!.Settings();
        f.Frames(20);
        var card = KeyBindingCard.For(f.World);
        card.Open();
        f.Frames(1);

        var focus = new PadFocus();
        var names = Reach(f.World, focus).Select(e => e.GameObject.Name).OrderBy(n => n, StringComparer.Ordinal);
        // None of the six controls of the settings view underneath is listed, though that view is
        // still open.
        Assert.Equal(new[] { "Done", "Row0", "Row1", "Row2", "Row3" }, names);

        focus.Focused = focus.Stops(f.World).Single(e => e.GameObject.Name == "Row3");
        focus.Apply(f.World, PadCommand.Press);
        Assert.Equal(3, card.Capturing);

        // Row3 is still waiting for a key at this point, and Back closes the whole card even so.
        focus.Apply(f.World, PadCommand.Back);
        f.Frames(1);
        Assert.False(card.Visible);
        Assert.True(f.World.Scene.FindComponent<StartMenu>()!.SettingsOpen); // the view below stays
    }

    [Fact]
    public void The_advert_and_rating_cards_reach_each_of_their_controls()
    {
        var w = new ServiceWorld();
        w.Clients.Review.LaunchReviewFlow(new ReviewInfo());
        w.Frames(1);
        var focus = new PadFocus();
        var names = Reach(w.World, focus).Select(e => e.GameObject.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "NotNow", "Star1", "Star2", "Star3", "Star4", "Star5" }, names);

        focus.Focused = focus.Stops(w.World).Single(e => e.GameObject.Name == "Star4");
        focus.Apply(w.World, PadCommand.Press);
        // The fallback of -1 stands for no stored choice, so a 4 can only come from the star
        // pressed.
        Assert.Equal(4, w.Store.GetInt(RatingCardReviewClient.ChoiceKey, -1));

        Game.RequestInterstitial();
        // The advert has to load before it can be shown, and these frames give it the time.
        w.Frames(70);
        Game.interstitial!.Show();
        w.Frames(1);
        var stops = Reach(w.World, focus);
        // With the advert up its close control is the only stop; no star of the rating card is
        // offered any more.
        var close = Assert.Single(stops);
        focus.Focused = close;
        focus.Apply(w.World, PadCommand.Press);
        w.Frames(1);
        Assert.Null(((HouseInterstitial)Game.interstitial).CardRoot);
    }

    /// <summary>Every stop reached from the first by the four directions, each stop tried in turn.</summary>
    private static HashSet<UiElement> Reach(World world, PadFocus focus)
    {
        // With nothing focused, the first command only brings up the focus, which gives the walk
        // its starting stop.
        focus.Apply(world, PadCommand.Down);
        var first = focus.Focused ?? throw new InvalidOperationException("nothing to focus");
        var reached = new HashSet<UiElement> { first };
        var queue = new Queue<UiElement>(reached);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var d in Directions)
            {
                // The "or" joins the two patterns, so the test reads as a slider and either Left
                // or Right. On a slider those two change the value and do not move the focus, so
                // trying them would alter the control under test.
                if (from is Slider && d is PadCommand.Left or PadCommand.Right)
                {
                    continue;
                }

                // The previous direction may have moved the focus, so it goes back to the stop
                // being tried before each command.
                focus.Focused = from;
                focus.Apply(world, d);
                // Add returns false for a stop already seen, so each one is queued once and the
                // walk ends even where the directions lead in circles.
                if (focus.Focused != null && reached.Add(focus.Focused))
                {
                    queue.Enqueue(focus.Focused);
                }
            }
        }

        // The sets must match both ways: a stop the directions cannot reach fails here, and so
        // does a focused element that is not a stop.
        Assert.Equal(focus.Stops(world).ToHashSet(), reached);
        return reached;
    }
}
