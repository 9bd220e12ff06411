namespace QuadShot.Tests.Setup;

using Game = QuadShot.Game.Game;

[Collection("Game")]
public class LayoutTests
{
    private readonly SetupScene _s = new();

    public LayoutTests() => Game.ResetForTests();

    /// <summary>The 20 segment templates: template i has i % 3 + 1 targets, the first at x = i, so copies show their source.</summary>
    private void Templates()
    {
        for (int i = 0; i < 20; i++)
        {
            var g = _s.Segment("seg" + i, (i % 3) + 1);
            g.GetChild(0).LocalPosition = new System.Numerics.Vector3(i, 0, 0);
        }
    }

    [Theory]
    [InlineData(0, "0", "1", "2", "3")]
    [InlineData(6, "2", "3", "0", "1")]
    public void Slot_sets_rotate_by_the_counter_while_gaps_stay_in_level_order(int ret, string g0, string g1, string g2, string g3)
    {
        Game.RET = ret;
        Templates();
        _s.Layout(5, new[] { "0", "1", "2", "3" }, new[] { 0, 0, 0, 2 });

        Assert.Equal(20, _s.Moving.ChildCount);
        string[] groups = { g0, g1, g2, g3 };
        for (int s = 0; s < 20; s++)
        {
            Assert.Equal(groups[s / 5], _s.Moving.GetChild(s).Name);
            Assert.Equal(s == 19 ? 2 : 0, _s.Corona.Space[s]);
        }

        Assert.Equal(20, _s.Corona.Space.Length);
        Assert.Equal(ret + 1, Game.RET);
        Assert.Equal(5f, _s.Corona.speed);
        Assert.True(_s.Corona.Go2);
    }

    [Fact]
    public void A_level_longer_than_20_segments_copies_the_templates_in_turn()
    {
        Templates();
        var home = _s.Layout(5, new[] { "0", "1", "2", "3", "01", "23" }, new[] { 0, 0, 0, 0, 0, 0 });

        Assert.Equal(new[] { "0", "1", "2", "3", "01", "23" }, home.S);
        Assert.Equal(30, _s.Moving.ChildCount);
        Assert.Equal(30, _s.Corona.Space.Length);
        for (int s = 20; s < 30; s++)
        {
            var copy = _s.Moving.GetChild(s);
            Assert.Equal(((s - 20) % 3) + 1, copy.ChildCount);
            Assert.Equal(s - 20, copy.GetChild(0).LocalPosition.X);
        }

        Assert.Equal("23", _s.Moving.GetChild(27).Name);
        Assert.Equal(7f, _s.Moving.GetChild(27).GetChild(0).LocalPosition.X);
    }

    [Fact]
    public void Groups_of_one_segment_take_every_gap_from_the_level()
    {
        for (int i = 0; i < 20; i++)
        {
            _s.Segment("seg" + i, 2);
        }

        var names = new string[20];
        var gaps = new int[20];
        for (int i = 0; i < 20; i++)
        {
            names[i] = (i % 4).ToString();
            gaps[i] = i % 3 == 0 ? 1 : 0;
        }

        Game.RET = 1;
        _s.Layout(1, names, gaps);

        Assert.Equal(gaps, _s.Corona.Space);
        for (int s = 0; s < 20; s++)
        {
            Assert.Equal(((s + 1) % 4).ToString(), _s.Moving.GetChild(s).Name);
        }
    }

    [Fact]
    public void A_gap_list_shorter_than_the_groups_is_read_as_no_gap_with_a_message()
    {
        Templates();
        _s.Layout(10, new[] { "0", "1" }, new[] { 1 });

        Assert.Equal(1, _s.Corona.Space[9]);
        Assert.Equal(0, _s.Corona.Space[19]);
        Assert.True(((MemoryLog)_s.World.Devices.Log).Contains("no trailing gap for segment group 1"));
        Assert.True(_s.Corona.Go2);
    }

    [Fact]
    public void The_layout_and_set_up_run_at_the_scene_start_and_their_removals_land_at_the_end_of_that_frame()
    {
        for (int i = 0; i < 20; i++)
        {
            _s.Segment("seg" + i, 3);
        }

        _s.AddHome(5, new[] { "0", "12", "3", "013" }, new[] { 0, 0, 0, 1 });
        new HeadlessHost(_s.World).Frame();

        Assert.Equal(1, Game.RET);
        Assert.True(_s.Corona.Go2);
        Assert.Equal(1 + 60 + 6, _s.Corona.vCount);
        Assert.Equal(2, _s.Moving.GetChild(19).ChildCount);
        Assert.Equal(0, _s.Moving.GetChild(0).GetChild(0).ChildCount);
        Assert.Equal(1, _s.Moving.GetChild(5).GetChild(0).ChildCount);
    }
}
