using System.Numerics;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;
using QuadShot.Tests.Engine;

namespace QuadShot.Tests.Setup;


[Collection("Game")]
public class RunSetupTests
{
    public RunSetupTests() => Game.ResetForTests();

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void Hint_markers_show_up_to_level_9_of_the_selected_difficulty(int level, bool shown)
    {
        Game.emh = 1;
        Game.level[1] = level;
        var s = new SetupScene(SetupScene.OneSet("0"));
        s.FirstFrame();
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(shown, s.Corona.TxM[k].GetChild(19).GetChild(0).ActiveSelf);
        }
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void The_tutorial_overlay_comes_with_the_runs_own_flag_or_the_game_wide_one(bool own, bool gameWide, bool overlay)
    {
        Game.Hand = gameWide;
        var s = new SetupScene(SetupScene.OneSet("0"));

        // No level or builder sets the player's own flag (the file has no field for it), so the test sets it before
        // the scene's first frame, as a scene made with the flag on would hold it.
        s.Corona.Hand = own;
        s.FirstFrame();
        Assert.Equal(overlay, s.Corona.Hand);
        Assert.Equal(overlay, s.Corona.Hands != null);
        Assert.Equal(overlay, s.Corona.Hands?.Parent == s.Canvas);
    }

    [Fact]
    public void Half_screen_sizes_are_halved_in_integers()
    {
        var s = new SetupScene(SetupScene.OneSet("0"), 721, 1281);
        s.FirstFrame();
        Assert.Equal(360f, s.Corona.sw);
        Assert.Equal(640f, s.Corona.sh);
    }

    [Fact]
    public void The_gate_panel_and_gun_slots_are_wired_and_the_run_is_ready()
    {
        var s = new SetupScene(SetupScene.OneSet("2"));

        // The gun slots' template has the player's default radius, so only another radius shows that the set-up
        // hands the player's own to them; no level sets it, hence the write before the first frame.
        s.Corona.RadiusGun = 0.25f;
        s.FirstFrame();
        var c = s.Corona;
        var gate = s.Gate;

        Assert.Same(c.Buttons, c.TapToStart!.Parent);
        Assert.Same(s.Canvas, c.Buttons!.Parent);
        Assert.Same(s.Canvas, c.SettingsButton!.Parent);
        Assert.Same(s.Player, gate.corona);

        // Where the settings button stands, so that the gate leaves taps on it to the button.
        Assert.Equal(new Vector2(c.SettingsButton.Position.X, c.SettingsButton.Position.Y), gate.v2);
        Assert.NotEqual(Vector2.Zero, gate.v2);
        Assert.Same(c.TapToStart, c.SettingsButton.GetComponent<SettingsButton>()!.TaptoStart);
        Assert.Same(c.TapToStart.GetChild(0).GetComponent<Text>(), c.LEVEL);
        Assert.Same(c.TapToStart.GetChild(1).GetComponent<Text>(), c.SCORE);
        Assert.Same(s.Player.Parent, c.GunHomes!.Parent);
        Assert.Same(c.GunHomes.GetComponent<AudioSource>(), c.Aud);
        for (int k = 0; k < 4; k++)
        {
            Assert.Same(c.Buttons.GetChild(k), c.TxM[k]);
            Assert.Same(c.TxM[k].GetComponent<Animation>(), gate.Button[k]);
            Assert.Equal(k.ToString(), c.GunHome[k].Name);
            Assert.Same(c.GunHome[k], gate.GunHome[k]);
            Assert.Same(c.GunHomes.GetChild(4 + k).GetChild(0).GetComponent<ParticleSystem>(), c.Part[k]);
            Assert.Same(c.Part[k], gate.Part[k]);
            Assert.Equal(0.25f, c.GunHome[k].GetChild(0).GetComponent<SphereCollider>()!.Radius);
        }

        Assert.Equal(1.2f, s.World.Time.TimeScale);
        Assert.True(s.Trigger.Enabled);
        Assert.True(c.Go2);
        Assert.Equal(new Vector3(0, 0, 10), s.Moving.LocalPosition);
    }

    [Fact]
    public void The_first_targets_slots_are_announced_and_handed_to_the_gate()
    {
        var s = new SetupScene(SetupScene.Level(10, new[] { "310", "2" }, new[] { 0, 0 }, SetupScene.Only((0, SetupScene.Row(2)), (10, SetupScene.Row(1)))));
        s.FirstFrame();
        Assert.Equal("013", s.Corona.n1);
        Assert.Equal("013", s.Gate.Tag);
        Assert.True(s.Corona.TxM[0].GetComponent<Animation>()!.IsPlayingClip("Button0"));
        Assert.True(s.Corona.TxM[1].GetComponent<Animation>()!.IsPlayingClip("Button1"));
        Assert.False(s.Corona.TxM[2].GetComponent<Animation>()!.IsPlaying);
        Assert.True(s.Corona.TxM[3].GetComponent<Animation>()!.IsPlayingClip("Button3"));
    }

    [Theory]
    [InlineData(12, 0, "12 LEVEL", 80, "SCORE 0", 70)]
    [InlineData(3, 125, "3 LEVEL", 70, "SCORE 125", 90)]
    public void Level_and_score_labels_lie_on_arcs_of_ten_degrees_per_character(int level, int score, string levelText, float levelArc, string scoreText, float scoreArc)
    {
        Game.emh = 2;
        Game.level[2] = level;
        Game.SCORE = score;
        var s = new SetupScene(SetupScene.OneSet("0"));
        s.FirstFrame();
        Assert.Equal(levelText, s.Corona.LEVEL!.Value);
        Assert.Equal(levelArc, s.Corona.LEVEL.GameObject.GetComponent<CurvedText>()!.ArcDegrees);
        Assert.Equal(scoreText, s.Corona.SCORE!.Value);
        Assert.Equal(scoreArc, s.Corona.SCORE.GameObject.GetComponent<CurvedText>()!.ArcDegrees);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("7")]
    [InlineData("12345")]
    public void A_path_the_set_up_cannot_build_stops_it_with_a_message_and_no_run(string first)
    {
        // The level parser refuses all three (no target in the first template, a name that is not a slot set), so
        // the levels come from the constructor and the set-up's own check is what stops them.
        var level = first == "empty"
            ? SetupScene.Unchecked(20, new[] { "0" }, new[] { 0 }, SetupScene.Only())
            : SetupScene.Unchecked(20, new[] { first }, new[] { 0 }, SetupScene.Only((0, SetupScene.Row(2))));
        var s = new SetupScene(level);
        s.FirstFrame();

        Assert.False(s.Corona.Go2);
        Assert.False(s.Trigger.Enabled);
        Assert.True(s.Log.Contains("run set-up stopped"));
    }
}
