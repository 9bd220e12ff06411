using System.Globalization;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// The designer's table of --check-levels --report: one row per level at rotation 0, the bot's result at each
/// rotation played, and the levels whose load leaves the curve of their neighbours in the same difficulty.
/// </summary>
internal static class LevelReport
{
    /// <summary>A level this much harder than both neighbours (or easier than both, the other way) breaks the curve.</summary>
    public const float CurveTolerance = 0.15f;

    public const string Header = "level  points  colours 1/2/3/4  mean  seconds  changes  load  bot";

    public static void Write(IReadOnlyList<LevelVerdict> levels, TextWriter output)
    {
        output.WriteLine(Header);
        foreach (var level in levels)
        {
            output.WriteLine(Row(level));
        }

        foreach (string line in CurveBreaks(levels))
        {
            output.WriteLine(line);
        }
    }

    public static string Row(LevelVerdict check)
    {
        var shape = LevelPlan.Of(check.Level);
        var byColours = shape.TargetsByColours();
        int targets = byColours[0] + byColours[1] + byColours[2] + byColours[3];
        float mean = targets == 0 ? 0f : (byColours[0] + (2f * byColours[1]) + (3f * byColours[2]) + (4f * byColours[3])) / targets;
        var bot = new List<string>();
        foreach (var a in check.Attempts)
        {
            bot.Add(a.Short);
        }

        return string.Format(
            CultureInfo.InvariantCulture,
            "{0,-5}  {1,6}  {2,-15}  {3,4:0.00}  {4,7:0.0}  {5,7}  {6,4:0.00}  {7}",
            check.Scene,
            shape.Points.Count,
            string.Join('/', byColours),
            mean,
            shape.Seconds,
            shape.SetChanges(),
            Load(shape),
            bot.Count == 0 ? "not played" : string.Join(", ", bot));
    }

    /// <summary>What a player does per second of game time: colours to shoot plus changes of the fingers' set.</summary>
    public static float Load(LevelPlan shape)
    {
        var byColours = shape.TargetsByColours();
        float colours = byColours[0] + (2f * byColours[1]) + (3f * byColours[2]) + (4f * byColours[3]);
        return shape.Seconds <= 0f ? 0f : (colours + shape.SetChanges()) / shape.Seconds;
    }

    /// <summary>
    /// Within each difficulty, by level number: a spike is a level harder than both neighbours by more than the
    /// tolerance, a dip one easier than both; the first level may not be harder than the second, the last not easier
    /// than the one before.
    /// </summary>
    public static IReadOnlyList<string> CurveBreaks(IReadOnlyList<LevelVerdict> levels)
    {
        var lines = new List<string>();
        foreach (string letter in LevelLimits.Letters)
        {
            var run = new List<(string Scene, float Load)>();
            foreach (var l in levels)
            {
                if (l.Scene.StartsWith(letter, StringComparison.Ordinal))
                {
                    run.Add((l.Scene, Load(LevelPlan.Of(l.Level))));
                }
            }

            run.Sort((a, b) => Number(a.Scene).CompareTo(Number(b.Scene)));
            for (int i = 0; i < run.Count; i++)
            {
                float load = run[i].Load;
                bool hasBefore = i > 0, hasAfter = i + 1 < run.Count;
                float before = hasBefore ? run[i - 1].Load : float.NaN;
                float after = hasAfter ? run[i + 1].Load : float.NaN;
                bool spike = hasAfter && load > (1f + CurveTolerance) * after && (!hasBefore || load > (1f + CurveTolerance) * before);
                bool dip = hasBefore && load < (1f - CurveTolerance) * before && (!hasAfter || load < (1f - CurveTolerance) * after);
                if (spike || dip)
                {
                    string neighbours = string.Join(" and ", Neighbours(run, i));
                    lines.Add($"curve: {run[i].Scene}: {(spike ? "harder" : "easier")} than {neighbours}: load {Num(load)}");
                }
            }
        }

        return lines;
    }

    private static IEnumerable<string> Neighbours(List<(string Scene, float Load)> run, int i)
    {
        if (i > 0)
        {
            yield return $"{run[i - 1].Scene} ({Num(run[i - 1].Load)})";
        }

        if (i + 1 < run.Count)
        {
            yield return $"{run[i + 1].Scene} ({Num(run[i + 1].Load)})";
        }
    }

    private static int Number(string scene) =>
        int.TryParse(scene.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;

    private static string Num(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
