using System.Numerics;

namespace QuadShot.Tests.Setup;

using Game = QuadShot.Game.Game;

[Collection("Game")]
public class RunSetupTests
{
    private readonly SetupScene _s = new();

    public RunSetupTests() => Game.ResetForTests();

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void Hint_markers_show_up_to_level_9_of_the_selected_difficulty(int level, bool shown)
    {
        Game.emh = 1;
        Game.level[1] = level;
        _s.Segment("0", 1);
        _s.Corona.StartGame();
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(shown, _s.Corona.TxM[k].GetChild(19).GetChild(0).ActiveSelf);
        }
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void The_tutorial_overlay_comes_with_the_runs_own_flag_or_the_game_wide_one(bool own, bool gameWide, bool overlay)
    {
        Game.Hand = gameWide;
        _s.Corona.Hand = own;
        _s.Segment("0", 1);
        _s.Corona.StartGame();
        Assert.Equal(overlay, _s.Corona.Hand);
        Assert.Equal(overlay, _s.Corona.Hands != null);
        Assert.Equal(overlay, _s.Corona.Hands?.Parent == _s.Canvas);
    }

    [Fact]
    public void Half_screen_sizes_are_halved_in_integers()
    {
        var s = new SetupScene(721, 1281);
        s.Segment("0", 1);
        s.Corona.StartGame();
        Assert.Equal(360f, s.Corona.sw);
        Assert.Equal(640f, s.Corona.sh);
    }

    [Fact]
    public void The_gate_panel_and_gun_slots_are_wired_and_the_run_is_ready()
    {
        _s.Corona.RadiusGun = 0.25f;
        _s.Segment("2", 1);
        _s.Corona.StartGame();
        var c = _s.Corona;
        var gate = _s.Gate;

        Assert.Same(c.Buttons, c.TapToStart!.Parent);
        Assert.Same(_s.Canvas, c.Buttons!.Parent);
        Assert.Same(_s.Canvas, c.SettingsButton!.Parent);
        Assert.Same(_s.Player, gate.corona);
        Assert.Equal(new Vector2(660, 1220), gate.v2);
        Assert.Same(c.TapToStart, c.SettingsButton.GetComponent<SettingsButton>()!.TaptoStart);
        Assert.Same(c.TapToStart.GetChild(0).GetComponent<Text>(), c.LEVEL);
        Assert.Same(c.TapToStart.GetChild(1).GetComponent<Text>(), c.SCORE);
        Assert.Same(_s.Player.Parent, c.GunHomes!.Parent);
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

        Assert.Equal(1.2f, _s.World.Time.TimeScale);
        Assert.True(_s.Trigger.Enabled);
        Assert.True(c.Go2);
        Assert.Equal(new Vector3(0, 0, 10), _s.Moving.LocalPosition);
    }

    [Fact]
    public void The_first_targets_slots_are_announced_and_handed_to_the_gate()
    {
        _s.Segment("310", 2);
        _s.Segment("2", 1);
        _s.Corona.StartGame();
        Assert.Equal("013", _s.Corona.n1);
        Assert.Equal("013", _s.Gate.Tag);
        Assert.True(_s.Corona.TxM[0].GetComponent<Animation>()!.IsPlayingClip("Button0"));
        Assert.True(_s.Corona.TxM[1].GetComponent<Animation>()!.IsPlayingClip("Button1"));
        Assert.False(_s.Corona.TxM[2].GetComponent<Animation>()!.IsPlaying);
        Assert.True(_s.Corona.TxM[3].GetComponent<Animation>()!.IsPlayingClip("Button3"));
    }

    [Theory]
    [InlineData(12, 0, "12 LEVEL", 80, "SCORE 0", 70)]
    [InlineData(3, 125, "3 LEVEL", 70, "SCORE 125", 90)]
    public void Level_and_score_labels_lie_on_arcs_of_ten_degrees_per_character(int level, int score, string levelText, float levelArc, string scoreText, float scoreArc)
    {
        Game.emh = 2;
        Game.level[2] = level;
        Game.SCORE = score;
        _s.Segment("0", 1);
        _s.Corona.StartGame();
        Assert.Equal(levelText, _s.Corona.LEVEL!.Value);
        Assert.Equal(levelArc, _s.Corona.LEVEL.GameObject.GetComponent<CurvedText>()!.ArcDegrees);
        Assert.Equal(scoreText, _s.Corona.SCORE!.Value);
        Assert.Equal(scoreArc, _s.Corona.SCORE.GameObject.GetComponent<CurvedText>()!.ArcDegrees);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("7")]
    [InlineData("12345")]
    public void A_path_the_set_up_cannot_build_stops_it_with_a_message_and_no_run(string first)
    {
        if (first == "empty")
        {
            _s.Segment("0", 0);
        }
        else
        {
            _s.Segment(first, 2);
        }

        _s.Corona.StartGame();

        Assert.False(_s.Corona.Go2);
        Assert.False(_s.Trigger.Enabled);
        Assert.True(((MemoryLog)_s.World.Devices.Log).Contains("run set-up stopped"));
    }
}
