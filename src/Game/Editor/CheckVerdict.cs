using System.Globalization;
using System.Text.RegularExpressions;
using QuadShot.Gameplay.Levels;

namespace QuadShot.Gameplay.Editor;

/// <summary>One problem line of the check, with what it names: a template's target, a group, or the whole level.</summary>
public sealed record CheckProblem(string Line, string Field, string Reason)
{
    /// <summary>The template named by "Segments[t]…", or -1.</summary>
    public int Template { get; init; } = -1;

    /// <summary>The target named by "Segments[t].Targets[j]", or -1.</summary>
    public int Target { get; init; } = -1;

    /// <summary>The group named by "Name[i]" or "Space[i]", or -1.</summary>
    public int Group { get; init; } = -1;

    /// <summary>The segment of the multiplied level the reason names ("of segment 14", "segment 3 puts it"), or -1.</summary>
    public int Segment { get; init; } = -1;
}

/// <summary>
/// What the check said about one level, read from the lines of <c>--check-levels FILE --report</c>: the problems in
/// the check's own words and what each names, the report's row and the level's place on the shipped curve.
/// </summary>
public sealed partial class CheckVerdict
{
    private CheckVerdict(IReadOnlyList<CheckProblem> problems, string? row, string? place, bool finished)
    {
        Problems = problems;
        Row = row;
        Place = place;
        Finished = finished;
    }

    public IReadOnlyList<CheckProblem> Problems { get; }

    /// <summary>The report's row for the level (points, colours, seconds, the difficulty model's figures, the bot at each rotation).</summary>
    public string? Row { get; }

    /// <summary>
    /// The row with each value after its column's name from the report's header ("points 67, colours 1/2/3/4
    /// 52/0/0/0, …, bot r0 won, r1 won"), so the editor's line reads the same columns the report prints.
    /// </summary>
    public string? LabelledRow => Row == null ? null : Labelled(Row);

    /// <summary>The level's place on the shipped curve, without its prefix and file name.</summary>
    public string? Place { get; }

    /// <summary>False when the check did not run to its end (it could not start, or it stopped).</summary>
    public bool Finished { get; }

    public bool Sound => Finished && Problems.Count == 0;

    public static CheckVerdict NotRun(string why) => new(new[] { new CheckProblem(why, "check", why) }, null, null, finished: false);

    public static CheckVerdict Parse(string file, IEnumerable<string> lines, bool finished)
    {
        var problems = new List<CheckProblem>();
        string? row = null, place = null;
        string stem = file.EndsWith(".json", StringComparison.Ordinal) ? file[..^5] : file;
        string prefix = file + ": ";
        string placePrefix = UserLevelCheck.PlacePrefix + prefix;
        foreach (string line in lines)
        {
            if (line.StartsWith(placePrefix, StringComparison.Ordinal))
            {
                place = line[placePrefix.Length..];
            }
            else if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                problems.Add(Problem(line, line[prefix.Length..]));
            }
            else if (line.StartsWith(stem + " ", StringComparison.Ordinal) && row == null)
            {
                row = line[stem.Length..].Trim();
            }
        }

        return new CheckVerdict(problems, row, place, finished);
    }

    private static string Labelled(string row)
    {
        // The header's columns are two spaces apart; the first names the level, which the row no longer has.
        var names = LevelReport.Header.Split("  ", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[1..];
        var values = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var parts = new List<string>();
        int last = names.Length - 1;
        for (int i = 0; i < last && i < values.Length; i++)
        {
            parts.Add($"{names[i]} {values[i]}");
        }

        if (values.Length > last)
        {
            // The bot's column is the rest of the row: one entry a rotation.
            parts.Add($"{names[last]} {string.Join(' ', values[last..])}");
        }

        return string.Join(", ", parts);
    }

    private static CheckProblem Problem(string line, string rest)
    {
        int colon = rest.IndexOf(": ", StringComparison.Ordinal);
        string field = colon < 0 ? "" : rest[..colon];
        string reason = colon < 0 ? rest : rest[(colon + 2)..];
        var p = new CheckProblem(line, field, reason);
        var m = TargetField().Match(field);
        if (m.Success)
        {
            p = p with { Template = Int(m.Groups[1].Value), Target = m.Groups[2].Success ? Int(m.Groups[2].Value) : -1 };
        }

        var g = GroupField().Match(field);
        if (g.Success)
        {
            p = p with { Group = Int(g.Groups[1].Value) };
        }

        var s = SegmentInReason().Match(reason);
        if (s.Success)
        {
            p = p with { Segment = Int(s.Groups[1].Value) };
        }

        return p;
    }

    private static int Int(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : -1;

    [GeneratedRegex(@"^Segments\[(\d+)\](?:\.Targets(?:\[(\d+)\])?)?")]
    private static partial Regex TargetField();

    [GeneratedRegex(@"^(?:Name|Space)\[(\d+)\]")]
    private static partial Regex GroupField();

    [GeneratedRegex(@"\bsegment (\d+)\b")]
    private static partial Regex SegmentInReason();
}
