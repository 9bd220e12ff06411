/*
 * Checks the path that the run set-up builds from the laid-out segments: the look and names of the
 * targets, the points in v2all and the removals. Tests that look at pending removals call
 * StartStep, which queues them, and then EndFrame, which applies them; the others play a whole
 * frame. In these tests the point count is one starting point, one point per target in a segment
 * with a valid slot set, and six tail points.
 */
using System.Numerics;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Tests.Engine;

namespace QuadShot.Tests.Setup;


[Collection("Game")]
public class PathTests
{
    public PathTests() => Game.ResetForTests();

    [Fact]
    public void Targets_take_their_segments_colours_and_are_named_by_ascending_digits()
    {
        string[] sets = { "2", "31", "013", "11", "3210" };
        var s = new SetupScene(SetupScene.Level(4, sets, new int[5], SetupScene.Each(_ => SetupScene.Row(2))));
        s.StartStep();

        // Target names hold the digits sorted and without repeats, so "31" becomes "13" and "11"
        // becomes "1", while the segment keeps the name as written.
        string[] names = { "2", "13", "013", "1", "0123" };
        for (int i = 0; i < 20; i++)
        {
            // Four segments a group: segment i has its group's slot set.
            var segment = s.Moving.GetChild(i);
            string segName = sets[i / 4];
            Assert.Equal(segName, segment.Name);
            for (int j = 0; j < 2; j++)
            {
                var t = segment.GetChild(j);
                Assert.Equal(names[i / 4], t.Name);
                Assert.Equal("C", t.Tag);
                Assert.Equal(0.6f, t.GetComponent<SphereCollider>()!.Radius);
                // A target starts with three holders, for two, three and four digits. The length
                // of the written name picks one: "11" keeps holder 0 and "3210" holder 2, while
                // "2" gives -1, so the three are removed and the target's own sprite is used.
                int kept = segName.Length - 2;
                for (int h = 0; h < 3; h++)
                {
                    Assert.Equal(h != kept, t.GetChild(h).IsRemovalPending);
                }

                if (kept < 0)
                {
                    Assert.True(t.GetComponent<SpriteRenderer>()!.Enabled);
                    Assert.Same(s.Corona.Sprites[2], t.GetComponent<SpriteRenderer>()!.Sprite);
                    continue;
                }

                var holder = t.GetChild(kept);
                Assert.True(holder.ActiveSelf);
                for (int c = 0; c < segName.Length; c++)
                {
                    int d = segName[c] - '0';
                    Assert.Equal(segName[c].ToString(), holder.GetChild(c).Name);
                    Assert.Same(s.Corona.Sprites[d], holder.GetChild(c).GetComponent<SpriteRenderer>()!.Sprite);
                }
            }
        }

        Assert.Equal(1 + 40 + 6, s.Corona.vCount);
        s.EndFrame();
        // Segment 4 is the first of group "31" and keeps its two-digit holder; segment 0 belongs
        // to "2" and keeps none.
        Assert.Equal(1, s.Moving.GetChild(4).GetChild(0).ChildCount);
        Assert.Equal(0, s.Moving.GetChild(0).GetChild(0).ChildCount);
    }

    [Fact]
    public void Path_points_follow_the_segments_and_six_tail_points_climb_beyond_the_last()
    {
        // Empty templates take no room along z and add no points, so templates 0 and 10 (one of each group) lie as if
        // they were the only two segments.
        var level = SetupScene.Level(10, new[] { "3", "12" }, new[] { 0, 0 }, SetupScene.Only(
            (0, new[] { new Vector3(1, 0, 0), new Vector3(-1, 0, 1) }),
            (10, new[] { new Vector3(0, 1, 0), new Vector3(0, -1, 1) })));
        var s = new SetupScene(level);
        s.FirstFrame();

        Assert.Equal(Vector3.Zero, s.Moving.GetChild(0).LocalPosition);
        // The first group's targets lie at z = 0 and 1, so the next segment starts at 2.
        Assert.Equal(new Vector3(0, 0, 2), s.Moving.GetChild(10).LocalPosition);
        // The tail repeats the x and y of the targets from the first one on, wrapping after the
        // fourth. Its steps along z grow by one each time: from 3 it goes to 4, 6, 9, 13, 18 and
        // 24.
        Vector3[] expected =
        {
            new(0, 0, -10), new(1, 0, 0), new(-1, 0, 1), new(0, 1, 2), new(0, -1, 3),
            new(1, 0, 4), new(-1, 0, 6), new(0, 1, 9), new(0, -1, 13), new(1, 0, 18), new(-1, 0, 24),
        };
        Assert.Equal(expected, s.Corona.v2all);
        Assert.Equal(11, s.Corona.vCount);
        Assert.Equal(new Vector3(0, 0, 10), s.Moving.LocalPosition);
    }

    [Fact]
    public void A_trailing_gap_removes_the_last_targets_at_the_end_of_the_frame_and_keeps_their_points()
    {
        // Groups of one segment: the first group's gap of 2 falls on segment 0, the only one with targets.
        var spaces = new int[20];
        spaces[0] = 2;
        var s = new SetupScene(SetupScene.Level(1, Enumerable.Repeat("1", 20).ToArray(), spaces, SetupScene.Only((0, SetupScene.Row(5)))));
        s.StartStep();

        var g = s.Moving.GetChild(0);
        for (int j = 0; j < 5; j++)
        {
            Assert.Equal("C", g.GetChild(j).Tag);
            // Five targets less a gap of 2 leaves indexes 0 to 2; 3 and 4 are only marked here, so
            // the child count stays 5 until EndFrame.
            Assert.Equal(j >= 3, g.GetChild(j).IsRemovalPending);
        }

        Assert.Equal(5, g.ChildCount);
        var points = s.Corona.v2all.ToArray();
        Assert.Equal(1 + 5 + 6, points.Length);

        s.EndFrame();
        Assert.Equal(3, g.ChildCount);
        // The path keeps the points of removed targets, so a gap does not change its course.
        Assert.Equal(points, s.Corona.v2all);
    }

    [Fact]
    public void A_segment_without_a_slot_set_name_is_placed_but_keeps_its_targets_and_adds_no_points()
    {
        // Neither "abcde" nor three segments in all pass the level parser. Segments 3 to 19 keep the builder's names
        // ("Segment 3" …), which are no slot sets either; their templates are empty.
        var level = SetupScene.Unchecked(1, new[] { "0", "abcde", "1" }, new[] { 0, 3, 0 }, SetupScene.Only(
            (0, SetupScene.Row(2)), (1, SetupScene.Row(3)), (2, SetupScene.Row(2))));
        var s = new SetupScene(level);
        s.StartStep();

        var odd = s.Moving.GetChild(1);
        // Row places targets back from the origin, so three targets after one at z = 0 fill 1 to 3
        // and put the origin at 3. The next two fill 4 and 5.
        Assert.Equal(new Vector3(0, 0, 3), odd.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 5), s.Moving.GetChild(2).LocalPosition);
        for (int j = 0; j < 3; j++)
        {
            var t = odd.GetChild(j);
            Assert.Equal("Target", t.Name); // the builder's name, not one of a slot set
            Assert.NotEqual("C", t.Tag);
            // The gap of 3 given to this group removes nothing, because the set-up passes over a
            // segment whose name is not a slot set.
            Assert.False(t.IsRemovalPending);
            Assert.False(t.GetChild(0).IsRemovalPending);
        }

        // The three targets of "abcde" are missing from the sum, though the segment still takes up
        // room along z.
        Assert.Equal(1 + 2 + 2 + 6, s.Corona.vCount);
    }
}
