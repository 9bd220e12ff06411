using System.Globalization;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Levels;

namespace QuadShot.Gameplay.Editor;

/// <summary>
/// --check-levels FILE…: level files checked on their own, as the build's are (the format, the named mistakes, the
/// bot at every first-target set), never as scenes of the build. With the report, each file's row and its place
/// on the shipped curve: the shipped level nearest in difficulty, and the range of each difficulty.
/// </summary>
public static class UserLevelCheck
{
    /// <summary>Starts the line that places a level on the shipped curve.</summary>
    public const string PlacePrefix = "place: ";

    /// <summary>Problem lines; the report's lines (when asked) go to <paramref name="output"/> first.</summary>
    public static IReadOnlyList<string> Run(IReadOnlyList<string> files, string shippedDirectory, TextWriter? report)
    {
        var problems = new List<string>();
        var checks = new List<LevelVerdict>();
        foreach (string path in files)
        {
            var parsed = LevelParser.ReadFile(path);
            problems.AddRange(parsed.Problems);
            if (parsed.Level is LevelData level)
            {
                string scene = Path.GetFileNameWithoutExtension(parsed.File);
                checks.Add(LevelChecker.Judge(level, scene, play: true, allRotations: report != null, problems));
            }
        }

        if (report != null)
        {
            report.WriteLine(LevelReport.Header);
            foreach (var check in checks)
            {
                report.WriteLine(LevelReport.Row(check));
            }

            var curve = Curve(shippedDirectory);
            foreach (var check in checks)
            {
                report.WriteLine(Place(check.Level, curve));
            }
        }

        return problems;
    }

    /// <summary>Difficulty and seconds of every sound shipped level, by scene.</summary>
    internal static List<(string Scene, float Load, float Seconds)> Curve(string directory)
    {
        var curve = new List<(string, float, float)>();
        var catalog = LevelCatalog.Load(directory);
        var sound = new List<(string, LevelData)>();
        foreach (string scene in catalog.SceneNames())
        {
            if (catalog.Find(scene)?.Level is LevelData level)
            {
                sound.Add((scene, level));
            }
        }

        foreach (var rated in LevelDifficulty.Rate(sound))
        {
            curve.Add((rated.Scene, rated.Difficulty, LevelPlan.Of(rated.Level).Seconds));
        }

        return curve;
    }

    internal static string Place(LevelData level, List<(string Scene, float Load, float Seconds)> curve)
    {
        var shape = LevelPlan.Of(level);
        float load = LevelDifficulty.Of(LevelDifficulty.Figures(level, null));
        string head = $"{PlacePrefix}{level.File}: difficulty {Num(load)} over {Num1(shape.Seconds)} s";
        if (curve.Count == 0)
        {
            return head + "; no shipped levels to compare with";
        }

        var nearest = curve[0];
        foreach (var c in curve)
        {
            if (MathF.Abs(c.Load - load) < MathF.Abs(nearest.Load - load))
            {
                nearest = c;
            }
        }

        var ranges = new List<string>();
        string[] names = { "easy", "middle", "hard" };
        for (int d = 0; d < LevelLimits.Letters.Length; d++)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var c in curve)
            {
                if (c.Scene.StartsWith(LevelLimits.Letters[d], StringComparison.Ordinal))
                {
                    lo = MathF.Min(lo, c.Load);
                    hi = MathF.Max(hi, c.Load);
                }
            }

            if (lo <= hi)
            {
                ranges.Add($"{names[d]} {Num(lo)} to {Num(hi)}");
            }
        }

        return $"{head}; nearest shipped level {nearest.Scene} (difficulty {Num(nearest.Load)}, {Num1(nearest.Seconds)} s); shipped difficulties: {string.Join(", ", ranges)}";
    }

    private static string Num(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Num1(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
