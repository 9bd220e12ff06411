using System.Globalization;
using System.Numerics;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Levels;

namespace QuadShot.Gameplay.Editor;

/// <summary>
/// One edit of a level document. <see cref="Apply"/> changes the document or, when the edit does not fit it (an index
/// out of range, a value the format can never take), leaves it untouched and says false. Its undo is the history's.
/// </summary>
public abstract record LevelEdit
{
    /// <summary>What the edit did, for the status line and the undo list.</summary>
    public abstract string Describe { get; }

    public abstract bool Apply(LevelDocument d);

    /// <summary>The shipped spacing: a template of c targets puts them at z = −(c − 1) … 0, one unit apart, in path order.</summary>
    internal static void Respace(List<Vector3> targets)
    {
        int c = targets.Count;
        for (int j = 0; j < c; j++)
        {
            targets[j] = targets[j] with { Z = j - (c - 1) };
        }
    }

    internal static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

public sealed record SetPart(int Part) : LevelEdit
{
    public override string Describe => $"Part {Part}";

    public override bool Apply(LevelDocument d)
    {
        if (Part < 1 || Part > LevelLimits.MaxSegments || Part == d.Part)
        {
            return false;
        }

        d.Part = Part;
        return true;
    }
}

public sealed record SetSpeed(float Speed) : LevelEdit
{
    public override string Describe => $"Speed {N(Speed)}";

    public override bool Apply(LevelDocument d)
    {
        float v = MathF.Round(Speed * 100f) / 100f;
        if (!float.IsFinite(v) || v <= 0f || v > LevelLimits.MaxSpeed || v == d.Speed)
        {
            return false;
        }

        d.Speed = v;
        return true;
    }
}

/// <summary>A new group at a place of the slot-set list, with its gap.</summary>
public sealed record AddGroup(int At, string Set, int Gap) : LevelEdit
{
    public override string Describe => $"add slot set \"{Set}\" at {At}";

    public override bool Apply(LevelDocument d)
    {
        if (At < 0 || At > d.Name.Count || d.Name.Count >= LevelLimits.MaxSegments || !SlotSets.IsSet(Set) || Gap < 0)
        {
            return false;
        }

        d.Name.Insert(At, Set);
        d.Space.Insert(Math.Min(At, d.Space.Count), Gap);
        return true;
    }
}

public sealed record RemoveGroup(int At) : LevelEdit
{
    public override string Describe => $"remove slot set {At}";

    public override bool Apply(LevelDocument d)
    {
        if (At < 0 || At >= d.Name.Count || d.Name.Count <= 1)
        {
            return false;
        }

        d.Name.RemoveAt(At);
        if (At < d.Space.Count)
        {
            d.Space.RemoveAt(At);
        }

        return true;
    }
}

/// <summary>Moves a group (its slot set and its gap) to another place of the list.</summary>
public sealed record MoveGroup(int From, int To) : LevelEdit
{
    public override string Describe => $"move slot set {From} to {To}";

    public override bool Apply(LevelDocument d)
    {
        int n = d.Name.Count;
        if (From < 0 || From >= n || To < 0 || To >= n || From == To)
        {
            return false;
        }

        string set = d.Name[From];
        d.Name.RemoveAt(From);
        d.Name.Insert(To, set);
        if (From < d.Space.Count && To < d.Space.Count)
        {
            int gap = d.Space[From];
            d.Space.RemoveAt(From);
            d.Space.Insert(To, gap);
        }

        return true;
    }
}

/// <summary>A copy of a group right after it.</summary>
public sealed record CopyGroup(int At) : LevelEdit
{
    public override string Describe => $"copy slot set {At}";

    public override bool Apply(LevelDocument d) =>
        At >= 0 && At < d.Name.Count && new AddGroup(At + 1, d.Name[At], At < d.Space.Count ? d.Space[At] : 0).Apply(d);
}

public sealed record SetSlotSet(int Group, string Set) : LevelEdit
{
    public override string Describe => $"slot set {Group} \"{Set}\"";

    public override bool Apply(LevelDocument d)
    {
        if (Group < 0 || Group >= d.Name.Count || !SlotSets.IsSet(Set) || d.Name[Group] == Set)
        {
            return false;
        }

        d.Name[Group] = Set;
        return true;
    }
}

public sealed record SetGap(int Group, int Gap) : LevelEdit
{
    public override string Describe => $"gap {Group} {Gap}";

    public override bool Apply(LevelDocument d)
    {
        if (Group < 0 || Gap < 0 || Gap > LevelLimits.MaxTargetsPerTemplate)
        {
            return false;
        }

        while (d.Space.Count <= Group && Group < d.Name.Count)
        {
            d.Space.Add(0);
        }

        if (Group >= d.Space.Count || d.Space[Group] == Gap)
        {
            return false;
        }

        d.Space[Group] = Gap;
        return true;
    }
}

/// <summary>A target inserted into a template at an index; the template is then spaced one unit apart.</summary>
public sealed record AddTarget(int Template, int At, float X, float Y) : LevelEdit
{
    public override string Describe => $"add target {At} to template {Template}";

    public override bool Apply(LevelDocument d)
    {
        if (Template < 0 || Template >= LevelPlan.Templates)
        {
            return false;
        }

        var targets = d.Templates[Template];
        if (At < 0 || At > targets.Count || targets.Count >= LevelLimits.MaxTargetsPerTemplate || !float.IsFinite(X) || !float.IsFinite(Y))
        {
            return false;
        }

        targets.Insert(At, new Vector3(X, Y, 0f));
        Respace(targets);
        return true;
    }
}

/// <summary>A target taken out of its template; the rest are spaced one unit apart.</summary>
public sealed record RemoveTarget(int Template, int At) : LevelEdit
{
    public override string Describe => $"remove target {At} of template {Template}";

    public override bool Apply(LevelDocument d)
    {
        if (Template < 0 || Template >= LevelPlan.Templates || At < 0 || At >= d.Templates[Template].Count)
        {
            return false;
        }

        var targets = d.Templates[Template];
        targets.RemoveAt(At);
        Respace(targets);
        return true;
    }
}

/// <summary>A target put at a new local position (x, y and z as given: the designer may move it off the path).</summary>
public sealed record MoveTarget(int Template, int At, Vector3 To) : LevelEdit
{
    public override string Describe => $"move target {At} of template {Template} to ({N(To.X)}, {N(To.Y)}, {N(To.Z)})";

    public override bool Apply(LevelDocument d)
    {
        if (Template < 0 || Template >= LevelPlan.Templates || At < 0 || At >= d.Templates[Template].Count)
        {
            return false;
        }

        if (!float.IsFinite(To.X) || !float.IsFinite(To.Y) || !float.IsFinite(To.Z))
        {
            return false;
        }

        var to = new Vector3(Round(To.X), Round(To.Y), Round(To.Z));
        if (d.Templates[Template][At] == to)
        {
            return false;
        }

        d.Templates[Template][At] = to;
        return true;
    }

    // Positions keep three decimals, as the shipped files do: a drag leaves no float noise in the file.
    private static float Round(float v) => Math.Clamp(MathF.Round(v * 1000f) / 1000f, -LevelLimits.MaxCoordinate, LevelLimits.MaxCoordinate);
}

/// <summary>A copy of a target right after it, at its x and y; the template is spaced one unit apart.</summary>
public sealed record CopyTarget(int Template, int At) : LevelEdit
{
    public override string Describe => $"copy target {At} of template {Template}";

    public override bool Apply(LevelDocument d)
    {
        if (Template < 0 || Template >= LevelPlan.Templates || At < 0 || At >= d.Templates[Template].Count)
        {
            return false;
        }

        var t = d.Templates[Template][At];
        return new AddTarget(Template, At + 1, t.X, t.Y).Apply(d);
    }
}

/// <summary>Every target of one template copied over another's (the segment's shape copied).</summary>
public sealed record CopyTemplate(int From, int To) : LevelEdit
{
    public override string Describe => $"copy template {From} over {To}";

    public override bool Apply(LevelDocument d)
    {
        if (From < 0 || From >= LevelPlan.Templates || To < 0 || To >= LevelPlan.Templates || From == To
            || d.Templates[From].SequenceEqual(d.Templates[To]))
        {
            return false;
        }

        d.Templates[To].Clear();
        d.Templates[To].AddRange(d.Templates[From]);
        return true;
    }
}

/// <summary>A template's targets replaced by a list (a copied segment pasted).</summary>
public sealed record SetTargets(int Template, IReadOnlyList<Vector3> Targets) : LevelEdit
{
    public override string Describe => $"paste {Targets.Count} targets into template {Template}";

    public override bool Apply(LevelDocument d)
    {
        if (Template < 0 || Template >= LevelPlan.Templates || Targets.Count > LevelLimits.MaxTargetsPerTemplate)
        {
            return false;
        }

        d.Templates[Template].Clear();
        d.Templates[Template].AddRange(Targets);
        return true;
    }
}

/// <summary>Two templates trade places (a segment's shape moved along the path).</summary>
public sealed record SwapTemplates(int A, int B) : LevelEdit
{
    public override string Describe => $"swap templates {A} and {B}";

    public override bool Apply(LevelDocument d)
    {
        if (A < 0 || A >= LevelPlan.Templates || B < 0 || B >= LevelPlan.Templates || A == B)
        {
            return false;
        }

        (d.Templates[A], d.Templates[B]) = (d.Templates[B], d.Templates[A]);
        return true;
    }
}

/// <summary>A template emptied (the segment's targets removed; template 0 must keep one, which the check says).</summary>
public sealed record ClearTemplate(int Template) : LevelEdit
{
    public override string Describe => $"clear template {Template}";

    public override bool Apply(LevelDocument d)
    {
        if (Template < 0 || Template >= LevelPlan.Templates || d.Templates[Template].Count == 0)
        {
            return false;
        }

        d.Templates[Template].Clear();
        return true;
    }
}
