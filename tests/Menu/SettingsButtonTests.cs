/*
 * Tests a level's settings panel: opening and closing, the press near the screen centre, the sound
 * and vibration switches, and the difficulty buttons. The nested Panel helper takes the panel from
 * MenuFixture.LevelPanel, wired to a start gate that is itself disabled. A test first writes any
 * stored values, then calls Start to run the panel's first frame, and calls Settle after a toggle,
 * since the panel ignores another one while busy. Results are read from the panel, the store, the
 * mixer and the recorded analytics events.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;
using QuadShot.Tests.Engine;

namespace QuadShot.Tests.Menu;


[Collection("Game")]
public class SettingsButtonTests
{
    // Inside the centre circle and on none of the panel's controls, on the default 720 x 1280 screen.
    private const float FreeX = 360f;
    /// <summary>
    /// The screen centre is (360, 640), so this point lies 120 pixels above it.
    /// </summary>
    private const float FreeY = 760f;

    private sealed class Panel
    {
        public Panel(int width = 720, int height = 1280)
        {
            F = new MenuFixture(width, height);
            Button = F.LevelPanel();
            Root = Button.GameObject;
            Gate = Button.TaptoStart!.GetComponent<TapToStart>()!;
        }

        public MenuFixture F { get; }

        public GameObject Root { get; }

        public SettingsButton Button { get; }

        public TapToStart Gate { get; }

        public GameObject Back => Button.Back!;

        /// <summary>Runs past the clip that holds the panel busy.</summary>
        public void Settle() => F.Frames(30);

        /// <summary>
        /// The panel reads the stored switches in this frame, so a test must write them beforehand.
        /// </summary>
        public void Start() => F.Frames(1);
    }

    [Fact]
    public void Opening_arms_the_centre_press_and_only_the_press_itself_disarms_it()
    {
        var p = new Panel();
        p.Start();

        p.Button.OpenAndClose();
        Assert.True(p.Button.Open && p.Gate.TapOpen && p.Back.ActiveSelf);
        Assert.Equal(1, p.F.Analytics.Count("Settings_Open"));
        p.Settle();

        int closeSounds = p.Root.GetComponent<AudioSource>()!.PlayCount;
        // Closing plays a sound and logs nothing; Settings_Open is counted on opening only.
        p.Button.OpenAndClose();
        Assert.False(p.Button.Open || p.Gate.TapOpen || p.Back.ActiveSelf);
        Assert.Equal(closeSounds + 1, p.Root.GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(1, p.F.Analytics.Count("Settings_Open"));
        Assert.True(p.Button.ok);
        p.Settle();

        // Still armed: a centre press opens the closed panel again, then disarms.
        p.F.Click(FreeX, FreeY);
        Assert.True(p.Button.Open);
        Assert.False(p.Button.ok);
        Assert.Equal(2, p.F.Analytics.Count("Settings_Open"));
        p.Settle();

        // The press above used up the arming even though it opened the panel, so this one changes
        // nothing.
        p.F.Click(FreeX, FreeY);
        Assert.True(p.Button.Open);
    }

    [Fact]
    public void While_busy_the_panel_stays_put_but_a_switch_still_switches_and_a_centre_press_still_disarms()
    {
        var p = new Panel();
        p.Start();
        p.Button.OpenAndClose();
        p.F.Frames(1);
        Assert.True(p.Button.Busy);

        p.Button.OpenAndClose();
        Assert.True(p.Button.Open);

        // The switch takes effect and is stored, but the toggle of the panel that goes with it is
        // dropped while busy.
        p.Button.SettingsAudios();
        Assert.True(p.Button.Open);
        Assert.True(p.Button.AudioClosed);
        Assert.Equal(1, p.F.Store.GetInt("AudiosClosed"));

        // Held by hand instead of through Click, so that the result is read after a single frame,
        // with the panel still busy.
        p.F.Pointer = new System.Numerics.Vector2(FreeX, FreeY);
        p.F.PointerHeld = true;
        p.F.Frames(1);
        Assert.True(p.Button.Open);
        Assert.False(p.Button.ok);

        p.F.PointerHeld = false;
        p.Settle();
        Assert.False(p.Button.Busy);
        p.Button.OpenAndClose();
        Assert.False(p.Button.Open);
    }

    [Fact]
    public void On_600_by_800_a_press_390_pixels_from_the_centre_closes_and_one_500_pixels_away_does_not()
    {
        var p = new Panel(600, 800);
        p.Start();
        Assert.Equal(new System.Numerics.Vector2(300f, 400f), p.Button.v0);
        p.Button.OpenAndClose();
        p.Settle();

        // The corner is 500 pixels from the centre (300, 400), as a 3-4-5 triangle; a press
        // outside the circle leaves the panel armed.
        p.F.Click(0f, 0f);
        Assert.True(p.Button.Open);
        Assert.True(p.Button.ok);

        p.F.Click(300f, 790f);
        Assert.False(p.Button.Open);
        Assert.False(p.Button.ok);
    }

    [Fact]
    public void A_press_on_a_switch_of_the_open_panel_is_the_switch_s_and_closes_the_panel_through_it()
    {
        var p = new Panel();
        p.Start();
        p.Button.OpenAndClose();
        p.Settle();

        var sound = p.Back.GetChild(2).GetComponent<Button>()!;
        var (min, max) = sound.ScreenRect;
        p.F.Click((min.X + max.X) / 2f, (min.Y + max.Y) / 2f);

        Assert.True(p.Button.AudioClosed);
        Assert.Equal(1, p.F.Analytics.Count("Audios_Mute"));
        Assert.False(p.Button.Open);
        // Had the press also counted as a centre press, the panel would have opened again and
        // logged a second Settings_Open.
        Assert.Equal(1, p.F.Analytics.Count("Settings_Open"));
    }

    /// <summary>
    /// A stored value of -1 means the key is not written. A missing vibration key leaves the device
    /// as it was, so silencedBefore carries over, while 0 lifts an earlier silence and 1 imposes
    /// it.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, false, false, false, false)]
    [InlineData(1, -1, false, true, false, false)]
    [InlineData(-1, 1, false, false, true, true)]
    [InlineData(-1, 0, true, false, false, false)]
    [InlineData(-1, -1, true, false, false, true)]
    [InlineData(0, 1, false, false, true, true)]
    public void Stored_switches_show_at_start_and_vibration_is_applied(int audios, int vibration, bool silencedBefore, bool muted, bool vibrationOff, bool silencedAfter)
    {
        var p = new Panel();
        if (audios >= 0)
        {
            p.F.Store.SetInt("AudiosClosed", audios);
        }

        if (vibration >= 0)
        {
            p.F.Store.SetInt("VibrationClosed", vibration);
        }

        p.F.Vibration.Silenced = silencedBefore;
        p.F.World.Mixer.SetFloat("Mix", -12f);
        p.Start();

        Assert.Equal(muted, p.Button.AudioClosed);
        Assert.Equal(muted, p.Button.SettingsAudiosClosed!.ActiveSelf);
        Assert.Equal(vibrationOff, p.Button.VibrationClosed);
        Assert.Equal(vibrationOff, p.Button.SettingsVibrationClosed!.ActiveSelf);
        Assert.Equal(silencedAfter, p.F.Vibration.Silenced);
        // Starting shows the stored sound switch but does not touch the mixer, even when the
        // switch says muted.
        Assert.Equal(-12f, p.F.Mix);
        Assert.Equal(new System.Numerics.Vector3(p.Root.LocalPosition.X, 0f, 0f), p.Back.LocalPosition);
    }

    [Fact]
    public void The_switches_store_apply_and_log_each_choice_and_close_the_panel()
    {
        var p = new Panel();
        p.F.Store.SetInt("AudiosClosed", 1);
        p.Start();
        p.Button.OpenAndClose();
        p.Settle();

        p.Button.SettingsAudios();
        Assert.Equal(("Audios_Play", "Audios_Play", 1), p.F.Analytics.Events[^1]);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, p.F.Store.GetInt("AudiosClosed", -1));
        Assert.Equal(0f, p.F.Mix);
        Assert.False(p.Button.SettingsAudiosClosed!.ActiveSelf);
        Assert.False(p.Button.Open);
        // Without this wait the next switch would still be stored, but the panel would not move
        // and the event positions below would shift.
        p.Settle();

        p.Button.SettingsAudios();
        // Each switch toggles the panel. Here it was closed, so Settings_Open is logged after the
        // switch's own event, which therefore stands second from the end; when the switch closes
        // the panel, its event is the last.
        Assert.Equal(("Audios_Mute", "Audios_Mute", 1), p.F.Analytics.Events[^2]);
        Assert.Equal(-80f, p.F.Mix);
        Assert.True(p.Button.Open);
        p.Settle();

        p.Button.SettingsVibration();
        Assert.Equal(("Vibration_Disable", "Vibration_Disable", 1), p.F.Analytics.Events[^1]);
        Assert.True(p.F.Vibration.Silenced);
        Assert.Equal(1, p.F.Store.GetInt("VibrationClosed", -1));
        p.Settle();

        p.Button.SettingsVibration();
        Assert.Equal(("Vibration_Enable", "Vibration_Enable", 1), p.F.Analytics.Events[^2]);
        Assert.False(p.F.Vibration.Silenced);
        Assert.Equal(0, p.F.Store.GetInt("VibrationClosed", -1));

        p.Button.PrivacyPolicy();
        Assert.Equal(("PrivacyPolicy_View", "PrivacyPolicy_View", 1), p.F.Analytics.Events[^1]);
        Assert.Equal(new[] { MenuFixture.PrivacyAddress }, p.F.Url.Opened);
    }

    [Theory]
    [InlineData(0, "Easy_Mode", "E3")]
    [InlineData(1, "Middle_Mode", "M1")]
    [InlineData(2, "Hard_Mode", "H2")]
    public void A_difficulty_button_logs_marks_stores_and_loads_that_difficulty_s_level(int e, string name, string scene)
    {
        var p = new Panel();
        // Set after the panel is built, because the fixture's constructor resets Game. Each entry
        // is the level number of one difficulty, so index 0 with 3 leads to E3 and index 2 with 2
        // to H2.
        Game.level = new[] { 3, 1, 2 };
        p.F.World.Scenes.Add(new SceneDefinition(scene, static _ => { }));
        p.Start();
        Assert.True(p.Button.emh[0].GetChild(0).ActiveSelf);

        p.Button.emh[e].GetComponent<Button>()!.OnClick!();
        Assert.Equal((name, name, 1), p.F.Analytics.Events[^1]);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == e, p.Button.emh[i].GetChild(0).ActiveSelf);
        }

        Assert.Equal(e, p.F.Store.GetInt("EMH", -1));
        Assert.Equal(e, Game.emh);
        // The new scene becomes active only once a frame has run after the click.
        p.F.Frames(1);
        Assert.Equal(scene, p.F.World.Scenes.ActiveName);
    }
}
