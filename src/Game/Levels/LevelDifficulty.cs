using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Run;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// What makes a level hard for a player, measured on paper at rotation 0: how many targets come a second at the
/// level's speed, how many colours each needs, how often the chord changes, the shortest time between the last target
/// of one chord and the first of the next, and how much of a kind of target the difficulty had not asked for before.
/// </summary>
public readonly record struct LevelFigures(
    float TargetsPerSecond,
    float ColoursPerTarget,
    float ChangesPerSecond,
    float ShortestWindow,
    float Introductions)
{
    /// <summary>Share of targets by number of colours (index 0: one colour), for the next level's introductions.</summary>
    public float[] Shares { get; init; } = new float[4];
}

/// <summary>
/// The difficulty model: one number per level from its figures, a product of powers so that "10 % harder" means the
/// same at every point of the curve, scaled to the human bot's expected failures per attempt (1 − e^−d of its attempts
/// fail). The exponents were fitted to the human bot's failure rate (tools/difficultyfit.py)
/// with the human bot's reaction and error rate fixed first; the report prints both side by side.
/// </summary>
public static class LevelDifficulty
{
    // Fitted on the 60 levels shipped before the 120 (tools/difficultyfit.py). The human bot fails only where the
    // chord changes, so the targets of a group and the first sight of a new kind of target cost it nothing: their
    // powers came out 0 and stay in the model as figures the report shows.

    /// <summary>Makes the difficulty the human bot's expected failures per attempt.</summary>
    public const float Scale = 1.822f;

    public const float TargetsPerSecondPower = 0f;

    public const float ColoursPerTargetPower = 0.75f;

    public const float ChangesPerSecondPower = 2.30f;

    public const float WindowPower = 0.49f;

    public const float IntroductionPower = 0f;

    /// <summary>The difficulty of a level from its figures.</summary>
    public static float Of(LevelFigures f) =>
        Scale
        * MathF.Pow(Math.Max(f.TargetsPerSecond, 0.01f), TargetsPerSecondPower)
        * MathF.Pow(Math.Max(f.ColoursPerTarget, 1f), ColoursPerTargetPower)
        * MathF.Pow(Math.Max(f.ChangesPerSecond, 0.01f), ChangesPerSecondPower)
        * MathF.Pow(1f / Math.Max(f.ShortestWindow, 0.05f), WindowPower)
        * MathF.Pow(1f + f.Introductions, IntroductionPower);

    /// <summary>
    /// Every level's figures and difficulty, each difficulty in level-number order, with the introductions measured
    /// against the shares that the difficulty's earlier levels reached.
    /// </summary>
    internal static List<RatedLevel> Rate(IEnumerable<(string Scene, LevelData Level)> levels)
    {
        var rated = new List<RatedLevel>();
        foreach (string letter in LevelLimits.Letters)
        {
            var run = new List<(string Scene, LevelData Level)>();
            foreach (var l in levels)
            {
                if (l.Scene.StartsWith(letter, StringComparison.Ordinal))
                {
                    run.Add(l);
                }
            }

            run.Sort((a, b) => Number(a.Scene).CompareTo(Number(b.Scene)));
            float[]? reached = null;
            foreach (var (scene, level) in run)
            {
                var figures = Figures(level, reached);
                reached ??= new float[4];
                for (int k = 0; k < 4; k++)
                {
                    reached[k] = Math.Max(reached[k], figures.Shares[k]);
                }

                rated.Add(new RatedLevel(scene, level, figures, Of(figures)));
            }
        }

        return rated;
    }

    /// <summary>The level number of a scene name such as "M12"; 0 for a name without one.</summary>
    public static int Number(string scene) =>
        int.TryParse(scene.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>The figures of a level; <paramref name="before"/> holds the shares the difficulty's earlier levels reached.</summary>
    internal static LevelFigures Figures(LevelData level, float[]? before)
    {
        var shape = LevelPlan.Of(level);
        var byColours = shape.TargetsByColours();
        int targets = byColours[0] + byColours[1] + byColours[2] + byColours[3];
        float seconds = shape.Seconds;
        var shares = new float[4];
        float colours = 0f;
        for (int k = 0; k < 4; k++)
        {
            shares[k] = targets == 0 ? 0f : byColours[k] / (float)targets;
            colours += (k + 1) * byColours[k];
        }

        float introductions = 0f;
        for (int k = 1; k < 4; k++)
        {
            introductions += Math.Max(0f, shares[k] - (before == null ? 0f : before[k]));
        }

        return new LevelFigures(
            seconds <= 0f ? 0f : targets / seconds,
            targets == 0 ? 0f : colours / targets,
            seconds <= 0f ? 0f : shape.SetChanges() / seconds,
            ShortestWindow(shape),
            introductions)
        { Shares = shares };
    }

    /// <summary>Game seconds from a target to the next one of another chord, the shortest on the path.</summary>
    private static float ShortestWindow(LevelPlan shape)
    {
        float shortest = float.PositiveInfinity;
        PlacedTarget? previous = null;
        foreach (var t in shape.Targets)
        {
            if (t.Removed)
            {
                continue;
            }

            if (previous is PlacedTarget p && Corona.Ascending(p.Set) != Corona.Ascending(t.Set))
            {
                shortest = Math.Min(shortest, (t.Point.Z - p.Point.Z) / shape.Level.Speed);
            }

            previous = t;
        }

        return float.IsPositiveInfinity(shortest) ? shape.Seconds : shortest;
    }
}

/// <summary>A level with its figures and difficulty.</summary>
internal sealed record RatedLevel(string Scene, LevelData Level, LevelFigures Figures, float Difficulty);
