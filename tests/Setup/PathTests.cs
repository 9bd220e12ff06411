using System.Numerics;

namespace QuadShot.Tests.Setup;

using Game = QuadShot.Game.Game;

[Collection("Game")]
public class PathTests
{
    private readonly SetupScene _s = new();

    public PathTests() => Game.ResetForTests();

    [Fact]
    public void Targets_take_their_segments_colours_and_are_named_by_ascending_digits()
    {
        var segs = new[] { _s.Segment("2", 2), _s.Segment("31", 2), _s.Segment("013", 2), _s.Segment("11", 2), _s.Segment("3210", 2) };
        _s.Corona.StartGame();

        string[] names = { "2", "13", "013", "1", "0123" };
        for (int s = 0; s < segs.Length; s++)
        {
            string segName = segs[s].Name;
            for (int j = 0; j < 2; j++)
            {
                var t = segs[s].GetChild(j);
                Assert.Equal(names[s], t.Name);
                Assert.Equal("C", t.Tag);
                Assert.Equal(0.6f, t.GetComponent<SphereCollider>()!.Radius);
                int kept = segName.Length - 2;
                for (int h = 0; h < 3; h++)
                {
                    Assert.Equal(h != kept, t.GetChild(h).IsRemovalPending);
                }

                if (kept < 0)
                {
                    Assert.True(t.GetComponent<SpriteRenderer>()!.Enabled);
                    Assert.Same(_s.Corona.Sprites[2], t.GetComponent<SpriteRenderer>()!.Sprite);
                    continue;
                }

                var holder = t.GetChild(kept);
                Assert.True(holder.ActiveSelf);
                for (int i = 0; i < segName.Length; i++)
                {
                    int d = segName[i] - '0';
                    Assert.Equal(segName[i].ToString(), holder.GetChild(i).Name);
                    Assert.Same(_s.Corona.Sprites[d], holder.GetChild(i).GetComponent<SpriteRenderer>()!.Sprite);
                }
            }
        }

        Assert.Equal(1 + 10 + 6, _s.Corona.vCount);
        _s.EndFrame();
        Assert.Equal(1, segs[1].GetChild(0).ChildCount);
        Assert.Equal(0, segs[0].GetChild(0).ChildCount);
    }

    [Fact]
    public void Path_points_follow_the_segments_and_six_tail_points_climb_beyond_the_last()
    {
        var a = _s.Segment("3", new Vector3(1, 0, 0), new Vector3(-1, 0, 1));
        var b = _s.Segment("12", new Vector3(0, 1, 0), new Vector3(0, -1, 1));
        _s.Corona.StartGame();

        Assert.Equal(Vector3.Zero, a.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 2), b.LocalPosition);
        Vector3[] expected =
        {
            new(0, 0, -10), new(1, 0, 0), new(-1, 0, 1), new(0, 1, 2), new(0, -1, 3),
            new(1, 0, 4), new(-1, 0, 6), new(0, 1, 9), new(0, -1, 13), new(1, 0, 18), new(-1, 0, 24),
        };
        Assert.Equal(expected, _s.Corona.v2all);
        Assert.Equal(11, _s.Corona.vCount);
        Assert.Equal(new Vector3(0, 0, 10), _s.Moving.LocalPosition);
    }

    [Fact]
    public void A_trailing_gap_removes_the_last_targets_at_the_end_of_the_frame_and_keeps_their_points()
    {
        var g = _s.Segment("1", 5);
        _s.Corona.Space = new[] { 2 };
        _s.Corona.StartGame();

        for (int j = 0; j < 5; j++)
        {
            Assert.Equal("C", g.GetChild(j).Tag);
            Assert.Equal(j >= 3, g.GetChild(j).IsRemovalPending);
        }

        Assert.Equal(5, g.ChildCount);
        var points = _s.Corona.v2all.ToArray();
        Assert.Equal(1 + 5 + 6, points.Length);

        _s.EndFrame();
        Assert.Equal(3, g.ChildCount);
        Assert.Equal(points, _s.Corona.v2all);
    }

    [Fact]
    public void A_segment_without_a_slot_set_name_is_placed_but_keeps_its_targets_and_adds_no_points()
    {
        _s.Segment("0", 2);
        var odd = _s.Segment("abcde", 3);
        var after = _s.Segment("1", 2);
        _s.Corona.Space = new[] { 0, 3, 0 };
        _s.Corona.StartGame();

        Assert.Equal(new Vector3(0, 0, 3), odd.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 5), after.LocalPosition);
        for (int j = 0; j < 3; j++)
        {
            var t = odd.GetChild(j);
            Assert.Equal("t" + j, t.Name);
            Assert.NotEqual("C", t.Tag);
            Assert.False(t.IsRemovalPending);
            Assert.False(t.GetChild(0).IsRemovalPending);
        }

        Assert.Equal(1 + 2 + 2 + 6, _s.Corona.vCount);
    }
}
