using System.Numerics;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Physics;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// A level laid out on paper the way the layout and the path set-up lay it out in a scene (segments pushed along z by
/// their own target count, one path point per target, trailing gaps removed, six tail points), without building one.
/// </summary>
internal sealed class LevelShape
{
    /// <summary>Where the path starts; the moving part starts at its negation.</summary>
    public static readonly Vector3 StartPoint = new(0f, 0f, -10f);

    private LevelShape(LevelData level, int rotation)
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
            var template = level.Segments[s % LevelLimits.Templates];
            if (s > 0)
            {
                z += template.Length;
            }

            int group = s / level.Part;
            string set = level.Name[(rotation + group) % n];
            bool last = s % level.Part == level.Part - 1;
            int gap = last ? level.Space[group] : 0;
            for (int j = 0; j < template.Length; j++)
            {
                var p = new Vector3(0f, 0f, z) + template[j];
                points.Add(p);
                targets.Add(new PlacedTarget(s, s % LevelLimits.Templates, j, z, p, set, j >= template.Length - gap));
            }
        }

        for (int i = 1; i <= 6; i++)
        {
            var p = points[i];
            points.Add(new Vector3(p.X, p.Y, points[^1].Z + i));
        }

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

    public static LevelShape Of(LevelData level, int rotation = 0) => new(level, rotation);

    /// <summary>Targets left on the path, by number of colours: index 0 holds the one-colour targets.</summary>
    public int[] TargetsByColours()
    {
        var counts = new int[4];
        foreach (var t in Targets)
        {
            if (!t.Removed)
            {
                counts[SlotText.MaskOf(t.Set) switch { 0 => 0, var m => System.Numerics.BitOperations.PopCount((uint)m) - 1 }]++;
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
}

/// <summary>One target of the multiplied level: its segment, the template and index it copies, and its path point.</summary>
internal readonly record struct PlacedTarget(int Segment, int Template, int Index, float SegmentZ, Vector3 Point, string Set, bool Removed)
{
    public string Field => $"Segments[{Template}].Targets[{Index}]";
}
