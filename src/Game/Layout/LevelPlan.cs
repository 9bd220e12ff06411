using System.Numerics;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Layout;

/// <summary>
/// The arithmetic of a level's layout and path, once: which slot set a segment group gets under the rotation by
/// <c>Game.RET</c>, which template a segment copies, where the trailing gaps go, how far each segment is pushed along z,
/// the start point and the six tail points. <see cref="Home"/> and the run set-up apply it to the scene's objects; the
/// level check and the report ask it of a level's data (<see cref="Of"/>) without building a scene.
/// </summary>
public sealed class LevelPlan
{
    /// <summary>Segment templates in every level scene: the children of the moving part before the layout.</summary>
    public const int Templates = 20;

    /// <summary>Points the path runs on past its last target.</summary>
    public const int TailPoints = 6;

    /// <summary>Where the path starts; the moving part starts at its negation in x and y, at z 10.</summary>
    public static readonly Vector3 StartPoint = new(0f, 0f, -10f);

    private LevelPlan(LevelData level, int rotation)
    {
        Level = level;
        Rotation = rotation;
        int n = level.Name.Count;
        int segments = n * level.Part;
        var points = new List<Vector3> { StartPoint };
        var targets = new List<PlacedTarget>();
        float z = 0f;
        for (int s = 0; s < segments; s++)
        {
            int template = TemplateOf(s);
            var shape = level.Segments[template];
            z = SegmentZ(z, s, shape.Length);
            int group = s / level.Part;
            string set = level.Name[NameIndex(rotation, group, n)];
            int gap = s == LastSegmentOf(group, level.Part) ? level.Space[group] : 0;
            for (int j = 0; j < shape.Length; j++)
            {
                var p = new Vector3(0f, 0f, z) + shape[j];
                points.Add(p);
                targets.Add(new PlacedTarget(s, template, j, z, p, set, j >= FirstRemoved(shape.Length, gap)));
            }
        }

        AddTail(points);
        Points = points;
        Targets = targets;
        float length = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            length += Vector3.Distance(points[i - 1], points[i]);
        }

        Length = length;
    }

    public LevelData Level { get; }

    public int Rotation { get; }

    /// <summary>The path points: the start point, one per target (removed ones too), the tail.</summary>
    public IReadOnlyList<Vector3> Points { get; }

    /// <summary>Every target of the multiplied level, in path order.</summary>
    public IReadOnlyList<PlacedTarget> Targets { get; }

    /// <summary>Units the moving part travels from its start to the last path point.</summary>
    public float Length { get; }

    /// <summary>Game seconds the path takes at the level's speed (the wait at the gate not included).</summary>
    public float Seconds => Length / Level.Speed;

    /// <summary>The level laid out at a rotation, as a scene of it is laid out when <c>Game.RET</c> is that.</summary>
    public static LevelPlan Of(LevelData level, int rotation = 0) => new(level, rotation);

    /// <summary>The entry of the name list that segment group <paramref name="group"/> gets under rotation r.</summary>
    public static int NameIndex(int rotation, int group, int groups) => Repeat(rotation + group, groups);

    /// <summary>The template segment <paramref name="segment"/> is (a copy of): the templates over and over.</summary>
    public static int TemplateOf(int segment) => Repeat(segment, Templates);

    /// <summary>The last segment of a group, the one whose end the group's trailing gap removes.</summary>
    public static int LastSegmentOf(int group, int part) => (part * (group + 1)) - 1;

    /// <summary>The first of a segment's targets that its trailing gap removes (their points stay on the path).</summary>
    public static int FirstRemoved(int targets, int gap) => targets - gap;

    /// <summary>The running z after segment s: each segment after the first is pushed on by its own target count.</summary>
    public static float SegmentZ(float z, int segment, int targets) => segment > 0 ? z + targets : z;

    /// <summary>Where the moving part starts: the start point's x and y negated, at z 10.</summary>
    public static Vector3 MovingStart(Vector3 start) => new(-start.X, -start.Y, 10f);

    /// <summary>
    /// The six tail points: point i repeats the x and y of point i (counted from the start point as 0) at the z of the
    /// last point so far plus i, so the z values climb by 1, 2, 3, 4, 5 and 6.
    /// </summary>
    public static void AddTail(List<Vector3> points)
    {
        for (int i = 1; i <= TailPoints; i++)
        {
            var p = points[i];
            points.Add(new Vector3(p.X, p.Y, points[^1].Z + i));
        }
    }

    /// <summary>Targets left on the path, by number of colours: index 0 holds the one-colour targets.</summary>
    public int[] TargetsByColours()
    {
        var counts = new int[4];
        foreach (var t in Targets)
        {
            if (!t.Removed)
            {
                counts[SlotText.MaskOf(t.Set) switch { 0 => 0, var m => BitOperations.PopCount((uint)m) - 1 }]++;
            }
        }

        return counts;
    }

    /// <summary>How often the slot set changes from one target left on the path to the next.</summary>
    public int SetChanges()
    {
        int changes = 0;
        string? previous = null;
        foreach (var t in Targets)
        {
            if (t.Removed)
            {
                continue;
            }

            string name = Corona.Ascending(t.Set);
            if (previous != null && name != previous)
            {
                changes++;
            }

            previous = name;
        }

        return changes;
    }

    // Floating-point repeat of value over length, truncated: the plain remainder for the values that occur.
    private static int Repeat(int value, int length)
    {
        int idx = (int)MathUtil.Repeat(value, length);
        return idx >= length ? 0 : idx;
    }
}

/// <summary>One target of the multiplied level: its segment, the template and index it copies, and its path point.</summary>
public readonly record struct PlacedTarget(int Segment, int Template, int Index, float SegmentZ, Vector3 Point, string Set, bool Removed)
{
    public string Field => $"Segments[{Template}].Targets[{Index}]";
}
