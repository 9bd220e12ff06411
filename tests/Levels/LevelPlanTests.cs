using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Run;
using QuadShot.Testing;

namespace QuadShot.Tests.Levels;

/// <summary>
/// The level plan worked out from a level's data agrees with the scene the layout and the run set-up build from the
/// same level, for every shipped level at every rotation that brings another first set (and one past a full turn).
/// </summary>
[Collection("Game")]
public class LevelPlanTests
{
    private static readonly LevelCatalog Shipped = LevelCatalog.Load(LevelFiles.ShippedDirectory);

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var scene in Shipped.SceneNames())
        {
            data.Add(scene);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_plan_of_a_shipped_level_is_the_scene_its_layout_and_set_up_build(string scene)
    {
        var level = Shipped.Find(scene)!.Level!;
        var rotations = new List<int>(LevelChecker.Rotations(level)) { level.Name.Count + 1 };
        foreach (int rotation in rotations)
        {
            var plan = LevelPlan.Of(level, rotation);
            var (home, player) = Build(scene, rotation);
            string at = $"{scene} at rotation {rotation}";

            // The layout: names rotated by the counter, the gaps on each group's last segment.
            Assert.True(plan.Rotation == rotation, at);
            for (int g = 0; g < level.Name.Count; g++)
            {
                Assert.True(level.Name[LevelPlan.NameIndex(rotation, g, level.Name.Count)] == home.S[g], $"{at}: group {g}");
                Assert.True(level.Space[g] == player.Space[LevelPlan.LastSegmentOf(g, level.Part)], $"{at}: gap of group {g}");
            }

            // The path: every point to the bit, the moving part's start, and each target where the plan puts it.
            Assert.Equal(plan.Points, player.v2all);
            Assert.Equal(plan.Points.Count, player.vCount);
            Assert.Equal(LevelPlan.MovingStart(LevelPlan.StartPoint), player.MovingPart.LocalPosition);
            Assert.Equal(level.Name.Count * level.Part, player.MovingPart.ChildCount);
            foreach (var t in plan.Targets)
            {
                var segment = player.MovingPart.GetChild(t.Segment);
                var target = segment.GetChild(t.Index);
                string where = $"{at}: segment {t.Segment}, target {t.Index}";
                Assert.True(segment.Name == t.Set, where);
                Assert.True(segment.LocalPosition.Z == t.SegmentZ, where);
                Assert.True(LevelChecker.TargetName(t.Set) == target.Name, where);
                Assert.True(t.Removed == target.IsRemovalPending, where);
                Assert.True(segment.LocalPosition + target.LocalPosition == t.Point, where);
            }
        }
    }

    /// <summary>
    /// The level's scene with the layout counter at <paramref name="rotation"/>, laid out and set up as its first frame
    /// starts it, looked at before that frame's end takes the removed targets away.
    /// </summary>
    private static (Home Home, Corona Player) Build(string scene, int rotation)
    {
        Game.ResetForTests();
        Game.level = new[] { 1, 1, 1 };
        Game.RET = rotation;
        var world = WorldBuilder.New()
            .InMemory(new MemoryLog())
            .WithContent(new GameContentOptions(LevelFiles.ShippedDirectory))
            .Build();
        world.Scenes.LoadImmediately(scene);
        var home = world.Scene.FindComponent<Home>()!;
        home.LayOut();
        return (home, world.Scene.FindComponent<Corona>()!);
    }
}
