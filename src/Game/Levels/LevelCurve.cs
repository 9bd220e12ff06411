using System.Globalization;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// The climb of each difficulty: every level a little harder than the one before it, never flat, never a wall. A
/// step outside the band is a problem of the level check, named on the later level's file.
/// </summary>
public static class LevelCurve
{
    /// <summary>The smallest step: less than this reads as the same level again.</summary>
    public const float MinStep = 0.02f;

    /// <summary>The largest step: more than this is a wall a player who just won runs into.</summary>
    public const float MaxStep = 0.15f;

    /// <summary>One "file: curve: reason" line per step outside the band, between levels numbered one apart.</summary>
    internal static IReadOnlyList<string> Problems(IReadOnlyList<RatedLevel> rated)
    {
        var lines = new List<string>();
        for (int i = 1; i < rated.Count; i++)
        {
            var before = rated[i - 1];
            var level = rated[i];
            if (before.Scene[0] != level.Scene[0] || LevelDifficulty.Number(before.Scene) + 1 != LevelDifficulty.Number(level.Scene) || before.Difficulty <= 0f)
            {
                continue;
            }

            float step = (level.Difficulty / before.Difficulty) - 1f;
            if (step < MinStep || step > MaxStep)
            {
                string how = step >= 0f ? $"{Percent(step)} % harder than" : $"{Percent(-step)} % easier than";
                lines.Add($"{level.Level.File}: curve: {how} {before.Scene} (difficulty {Num(level.Difficulty)} after {Num(before.Difficulty)}); each level is {Percent(MinStep)} to {Percent(MaxStep)} % harder than the one before");
            }
        }

        return lines;
    }

    private static string Percent(float v) => (v * 100f).ToString("0.#", CultureInfo.InvariantCulture);

    private static string Num(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
