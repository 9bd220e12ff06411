using System.Globalization;
using QuadShot.Gameplay.Layout;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// The designer's table of --check-levels --report: one row per level at rotation 0 with the figures of the
/// difficulty model and the difficulty itself, the human bot's failure rate, the built-in bot's result at each
/// rotation played; then, per difficulty, how well the model's order agrees with the human bot's.
/// </summary>
internal static class LevelReport
{
    public const string Header = "level  points  colours 1/2/3/4  mean  seconds  changes  targets/s  changes/s  window  new   difficulty  human  bot";

    /// <summary>Writes the table and the agreement lines; returns the curve, each difficulty in level order.</summary>
    public static IReadOnlyList<CurvePoint> Write(IReadOnlyList<LevelVerdict> levels, TextWriter output)
    {
        var rated = Rate(levels);
        var curve = new List<CurvePoint>();
        output.WriteLine(Header);
        foreach (var level in levels)
        {
            output.WriteLine(Row(level, rated[level.Scene]));
            curve.Add(new CurvePoint(level.Scene, rated[level.Scene].Difficulty, level.HumanFailureRate));
        }

        foreach (string letter in LevelLimits.Letters)
        {
            var model = new List<double>();
            var human = new List<double>();
            foreach (var level in levels)
            {
                if (level.Scene.StartsWith(letter, StringComparison.Ordinal) && level.HumanPlayed > 0)
                {
                    model.Add(rated[level.Scene].Difficulty);
                    human.Add(level.HumanFailureRate);
                }
            }

            if (model.Count >= 2)
            {
                output.WriteLine(string.Format(
                    CultureInfo.InvariantCulture,
                    "agreement {0}: rank correlation {1:0.00} of difficulty and the human bot's failure rate over {2} levels",
                    letter,
                    Ranks.Spearman(model, human),
                    model.Count));
            }
        }

        return curve;
    }

    /// <summary>The rated levels of a check, by scene.</summary>
    public static Dictionary<string, RatedLevel> Rate(IReadOnlyList<LevelVerdict> levels)
    {
        var list = new List<(string, LevelData)>();
        foreach (var l in levels)
        {
            list.Add((l.Scene, l.Level));
        }

        var byScene = new Dictionary<string, RatedLevel>(StringComparer.Ordinal);
        foreach (var r in LevelDifficulty.Rate(list))
        {
            byScene[r.Scene] = r;
        }

        return byScene;
    }

    /// <summary>A level's row on its own, measured as the first of its difficulty.</summary>
    public static string Row(LevelVerdict check)
    {
        var figures = LevelDifficulty.Figures(check.Level, null);
        return Row(check, new RatedLevel(check.Scene, check.Level, figures, LevelDifficulty.Of(figures)));
    }

    public static string Row(LevelVerdict check, RatedLevel rated)
    {
        var shape = LevelPlan.Of(check.Level);
        var byColours = shape.TargetsByColours();
        var f = rated.Figures;
        var bot = new List<string>();
        foreach (var a in check.Attempts)
        {
            bot.Add(a.Short);
        }

        return string.Format(
            CultureInfo.InvariantCulture,
            "{0,-5}  {1,6}  {2,-15}  {3,4:0.00}  {4,7:0.0}  {5,7}  {6,9:0.00}  {7,9:0.00}  {8,6:0.00}  {9,4:0.00}  {10,10:0.00}  {11,5}  {12}",
            check.Scene,
            shape.Points.Count,
            string.Join('/', byColours),
            f.ColoursPerTarget,
            shape.Seconds,
            shape.SetChanges(),
            f.TargetsPerSecond,
            f.ChangesPerSecond,
            f.ShortestWindow,
            f.Introductions,
            rated.Difficulty,
            check.HumanPlayed == 0 ? "-" : $"{check.HumanFailed}/{check.HumanPlayed}",
            bot.Count == 0 ? "not played" : string.Join(", ", bot));
    }
}

/// <summary>One level on the report's curve: its difficulty and the human bot's failure rate (NaN when not played).</summary>
public sealed record CurvePoint(string Scene, float Difficulty, float HumanFailureRate);
