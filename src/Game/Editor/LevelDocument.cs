using System.Numerics;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Levels;

namespace QuadShot.Gameplay.Editor;

/// <summary>
/// A level as the editor holds it: the fields of a level file, mutable, always with exactly 20 templates. It may break
/// the format's rules while it is being made; the parser is the one judge of that, on the bytes the writer makes.
/// </summary>
public sealed class LevelDocument
{
    // The new level opens on the upper right, the quadrant the tutorial's first step asks for.
    private static readonly string[] TemplateSets = { "3", "1", "2", "0" };

    public LevelDocument()
    {
        for (int t = 0; t < LevelPlan.Templates; t++)
        {
            Templates.Add(new List<Vector3>());
        }
    }

    public int Part { get; set; } = 1;

    public float Speed { get; set; } = 2f;

    /// <summary>Slot set of each segment group, in level order.</summary>
    public List<string> Name { get; } = new();

    /// <summary>Trailing gap of each group; the writer writes as many entries as the file had, at least one per group.</summary>
    public List<int> Space { get; } = new();

    public bool Tack { get; set; }

    /// <summary>The 20 templates, each its targets' local positions in path order.</summary>
    public List<List<Vector3>> Templates { get; } = new();

    /// <summary>Segments of the multiplied level: groups × Part.</summary>
    public int SegmentCount => Name.Count * Part;

    /// <summary>The template a segment of the multiplied level copies.</summary>
    public static int TemplateOf(int segment) => segment % LevelPlan.Templates;

    /// <summary>The group a segment belongs to.</summary>
    public int GroupOf(int segment) => Part <= 0 ? 0 : segment / Part;

    /// <summary>The gap that the layout applies to a segment: its group's, on the group's last segment only.</summary>
    public int GapOf(int segment)
    {
        int group = GroupOf(segment);
        bool last = Part > 0 && segment % Part == Part - 1;
        return last && group < Space.Count ? Space[group] : 0;
    }

    /// <summary>The slot set a segment shows at rotation 0.</summary>
    public string SetOf(int segment)
    {
        int group = GroupOf(segment);
        return group < Name.Count ? Name[group] : "";
    }

    /// <summary>
    /// Where a segment's origin lies along the path: the set-up pushes every segment after the first by its own
    /// number of targets.
    /// </summary>
    public float SegmentZ(int segment)
    {
        float z = 0f;
        for (int s = 1; s <= segment; s++)
        {
            z += Templates[TemplateOf(s)].Count;
        }

        return z;
    }

    public LevelDocument Clone()
    {
        var copy = new LevelDocument { Part = Part, Speed = Speed, Tack = Tack };
        copy.Name.AddRange(Name);
        copy.Space.AddRange(Space);
        for (int t = 0; t < LevelPlan.Templates; t++)
        {
            copy.Templates[t].AddRange(Templates[t]);
        }

        return copy;
    }

    /// <summary>Field by field, positions bit for bit.</summary>
    public bool SameAs(LevelDocument other)
    {
        if (Part != other.Part || Speed.ToString("R", System.Globalization.CultureInfo.InvariantCulture) != other.Speed.ToString("R", System.Globalization.CultureInfo.InvariantCulture) || Tack != other.Tack)
        {
            return false;
        }

        if (!Name.SequenceEqual(other.Name, StringComparer.Ordinal) || !Space.SequenceEqual(other.Space))
        {
            return false;
        }

        for (int t = 0; t < LevelPlan.Templates; t++)
        {
            if (!Templates[t].SequenceEqual(other.Templates[t]))
            {
                return false;
            }
        }

        return true;
    }

    public static LevelDocument From(LevelData level)
    {
        var d = new LevelDocument { Part = level.Part, Speed = level.Speed, Tack = level.Tack };
        d.Name.AddRange(level.Name);
        d.Space.AddRange(level.Space);
        for (int t = 0; t < LevelPlan.Templates; t++)
        {
            d.Templates[t].AddRange(level.Segments[t]);
        }

        return d;
    }

    /// <summary>
    /// A new level: four one-colour groups of five segments, every template three targets on the axis one unit apart,
    /// gaps of two. Short, slow and winnable, to be changed.
    /// </summary>
    public static LevelDocument Template()
    {
        var d = new LevelDocument { Part = 5, Speed = 2f };
        foreach (string set in TemplateSets)
        {
            d.Name.Add(set);
            d.Space.Add(2);
        }

        foreach (var t in d.Templates)
        {
            t.AddRange(new[] { new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, 0f) });
        }

        return d;
    }
}
