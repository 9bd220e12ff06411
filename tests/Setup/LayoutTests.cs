/*
 * Checks how the layout turns a level's groups and its 20 segment templates into the row of
 * segments under Moving. Each test builds a SetupScene and plays one frame, which runs the layout
 * and then the run set-up, and reads the outcome from Moving, Corona and the static Game. Game.RET
 * decides which group comes first, so a test that needs a rotation sets it before that frame.
 */
using System.Numerics;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Physics;
using QuadShot.Tests.Engine;

namespace QuadShot.Tests.Setup;


/// <summary>
/// Game is static state, so the shared collection keeps these tests from running in parallel with
/// others that change it.
/// </summary>
[Collection("Game")]
public class LayoutTests
{
    public LayoutTests() => Game.ResetForTests();

    /// <summary>The 20 segment templates: template i has i % 3 + 1 targets, the first at x = i, so copies show their source.</summary>
    private static Vector3[][] Marked() => SetupScene.Each(i =>
    {
        var row = SetupScene.Row((i % 3) + 1);
        row[0].X = i;
        return row;
    });

    [Theory]
    [InlineData(0, "0", "1", "2", "3")]
    [InlineData(6, "2", "3", "0", "1")]
    public void Slot_sets_rotate_by_the_counter_while_gaps_stay_in_level_order(int ret, string g0, string g1, string g2, string g3)
    {
        // The first group is the counter modulo the number of groups: 6 % 4 = 2 gives the order 2,
        // 3, 0, 1.
        Game.RET = ret;
        var s = new SetupScene(SetupScene.Level(5, new[] { "0", "1", "2", "3" }, new[] { 0, 0, 0, 2 }, Marked()));
        s.FirstFrame();

        Assert.Equal(20, s.Moving.ChildCount);
        string[] groups = { g0, g1, g2, g3 };
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(groups[i / 5], s.Moving.GetChild(i).Name);
            // The fourth gap lands on segment 19, the last of the fourth group, whichever name the
            // rotation puts there.
            Assert.Equal(i == 19 ? 2 : 0, s.Corona.Space[i]);
        }

        Assert.Equal(20, s.Corona.Space.Length);
        Assert.Equal(ret + 1, Game.RET);
        Assert.Equal(5f, s.Corona.speed);
        Assert.True(s.Corona.Go2);
    }

    [Fact]
    public void A_level_longer_than_20_segments_copies_the_templates_in_turn()
    {
        var s = new SetupScene(SetupScene.Level(5, new[] { "0", "1", "2", "3", "01", "23" }, new[] { 0, 0, 0, 0, 0, 0 }, Marked()));
        s.FirstFrame();

        Assert.Equal(new[] { "0", "1", "2", "3", "01", "23" }, s.Home.S);
        Assert.Equal(30, s.Moving.ChildCount);
        Assert.Equal(30, s.Corona.Space.Length);
        for (int i = 20; i < 30; i++)
        {
            // Segment 24, for example, copies template 4: 4 % 3 + 1 = 2 targets, the first at x =
            // 4.
            var copy = s.Moving.GetChild(i);
            Assert.Equal(((i - 20) % 3) + 1, copy.ChildCount);
            Assert.Equal(i - 20, copy.GetChild(0).LocalPosition.X);
        }

        Assert.Equal("23", s.Moving.GetChild(27).Name);
        Assert.Equal(7f, s.Moving.GetChild(27).GetChild(0).LocalPosition.X);
    }

    [Fact]
    public void Groups_of_one_segment_take_every_gap_from_the_level()
    {
        var names = new string[20];
        var gaps = new int[20];
        for (int i = 0; i < 20; i++)
        {
            names[i] = (i % 4).ToString();
            gaps[i] = i % 3 == 0 ? 1 : 0;
        }

        Game.RET = 1;
        var s = new SetupScene(SetupScene.Level(1, names, gaps, SetupScene.Each(_ => SetupScene.Row(2))));
        s.FirstFrame();

        Assert.Equal(gaps, s.Corona.Space);
        for (int i = 0; i < 20; i++)
        {
            // The shift by one wraps round: segment 19 takes names[0], and (19 + 1) % 4 = 0.
            Assert.Equal(((i + 1) % 4).ToString(), s.Moving.GetChild(i).Name);
        }
    }

    [Fact]
    public void A_gap_list_shorter_than_the_groups_is_read_as_no_gap_with_a_message()
    {
        // The level files need one gap per group, so this level comes from the constructor.
        var s = new SetupScene(SetupScene.Unchecked(10, new[] { "0", "1" }, new[] { 1 }, Marked()));
        s.FirstFrame();

        // A group's gap is stored on its last segment, so groups of ten use entries 9 and 19.
        Assert.Equal(1, s.Corona.Space[9]);
        Assert.Equal(0, s.Corona.Space[19]);
        Assert.True(s.Log.Contains("no trailing gap for segment group 1"));
        Assert.True(s.Corona.Go2);
    }

    [Fact]
    public void The_layout_and_set_up_run_at_the_scene_start_and_their_removals_land_at_the_end_of_that_frame()
    {
        var s = new SetupScene(SetupScene.Level(5, new[] { "0", "12", "3", "013" }, new[] { 0, 0, 0, 1 }, SetupScene.Each(_ => SetupScene.Row(3))));
        s.FirstFrame();

        Assert.Equal(1, Game.RET);
        Assert.True(s.Corona.Go2);
        // One starting point, 20 * 3 targets and six tail points; the target removed by the gap
        // still counts.
        Assert.Equal(1 + 60 + 6, s.Corona.vCount);
        Assert.Equal(2, s.Moving.GetChild(19).ChildCount);
        Assert.Equal(0, s.Moving.GetChild(0).GetChild(0).ChildCount);
        Assert.Equal(1, s.Moving.GetChild(5).GetChild(0).ChildCount);
    }
}
