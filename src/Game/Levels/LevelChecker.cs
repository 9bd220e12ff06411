using System.Globalization;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// Checks a folder of level files the way the game loads them, then plays every sound level with the bot: the command
/// line's --check-levels. A level the format accepts can still be unwinnable; the play finds it and the designer
/// mistakes behind the usual cases get their own named reasons.
/// </summary>
public static class LevelChecker
{
    /// <summary>Game time beyond which a level is not played through: no designed level comes near it.</summary>
    public const float MaxPlaySeconds = 3 * 3600f;

    /// <summary>One line "file: field: reason" per problem; empty when every level of the build is sound and won.</summary>
    public static IReadOnlyList<string> CheckAll(string dir) => Run(LevelCatalog.Load(dir), play: true, allRotations: false).Problems;

    /// <summary>The format and the designer mistakes only, without playing: quick enough for every test run.</summary>
    public static IReadOnlyList<string> CheckFiles(string dir) => Run(LevelCatalog.Load(dir), play: false, allRotations: false).Problems;

    /// <summary>--check-levels --report: the designer's table (every rotation played), then the problems as CheckAll gives them.</summary>
    public static IReadOnlyList<string> Report(string dir, TextWriter output, out IReadOnlyList<CurvePoint> curve)
    {
        var run = Run(LevelCatalog.Load(dir), play: true, allRotations: true, humanAttempts: HumanAttempts);
        curve = LevelReport.Write(run.Levels, output);
        return run.Problems;
    }

    /// <summary>
    /// Rotation 0, then the first rotation that brings each other first-target set: the layout rotates the slot sets
    /// by <c>Game.RET</c>, which rises once per attempt and at every change of slot set during a run, so any of them
    /// can open an attempt.
    /// </summary>
    internal static IReadOnlyList<int> Rotations(LevelData level)
    {
        var rotations = new List<int>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int r = 0; r < level.Name.Count; r++)
        {
            if (seen.Add(TargetName(level.Name[r])))
            {
                rotations.Add(r);
            }
        }

        return rotations;
    }

    /// <summary>The name the set-up gives the targets of a slot set: its digits ascending, "0123" for four.</summary>
    internal static string TargetName(string set) => set.Length == 4 ? SlotText.All : Corona.Ascending(set);

    /// <summary>Attempts of the human bot per level in the report: enough for its failure rate to rank the levels.</summary>
    public const int HumanAttempts = 40;

    internal static CheckRun Run(LevelCatalog catalog, bool play, bool allRotations, int humanAttempts = 0)
    {
        var run = new CheckRun();
        run.Problems.AddRange(catalog.Problems);
        foreach (string scene in catalog.SceneNames())
        {
            if (catalog.Find(scene)?.Level is LevelData level)
            {
                run.Levels.Add(Judge(level, scene, play, allRotations, run.Problems, humanAttempts));
            }
        }

        run.Problems.AddRange(LevelCurve.Problems(LevelDifficulty.Rate(Sound(run.Levels))));

        return run;
    }

    /// <summary>One level: its mistakes, then one attempt per rotation until the first that the bot does not win.</summary>
    internal static LevelVerdict Judge(LevelData level, string scene, bool play, bool allRotations, List<string> problems, int humanAttempts = 0)
    {
        var check = new LevelVerdict(scene, level);
        LevelMistakes.Find(level, problems);
        if (!play)
        {
            return check;
        }

        float seconds = LevelPlan.Of(level).Seconds;
        if (seconds > MaxPlaySeconds)
        {
            problems.Add($"{level.File}: Speed: the path takes {Minutes(seconds)} minutes of game time at {Num(level.Speed)} units a second; the check plays levels of up to {Minutes(MaxPlaySeconds)}");
            return check;
        }

        var playtest = new LevelPlaytest(level);
        bool reported = false, errorReported = false;
        foreach (int rotation in Rotations(level))
        {
            var attempt = playtest.Play(rotation);
            check.Attempts.Add(attempt);
            if (attempt.Error != null && !errorReported)
            {
                errorReported = true;
                problems.Add($"{level.File}: play: at rotation {rotation} the game logged an error: {attempt.Error}");
            }

            if (attempt.Outcome != PlayOutcome.Won && !reported)
            {
                problems.Add(Unwinnable(level, attempt));
                reported = true;
            }

            if (reported && !allRotations)
            {
                break;
            }
        }

        PlayHuman(playtest, check, humanAttempts);
        return check;
    }

    /// <summary>
    /// The human bot's attempts, each at the next rotation as a player's retries would come, each with a seed of its
    /// own drawn from the scene's name, so the figure is the same on every machine and every run.
    /// </summary>
    internal static void PlayHuman(LevelPlaytest playtest, LevelVerdict check, int attempts)
    {
        uint seed = 2166136261;
        foreach (char ch in check.Scene)
        {
            seed = (seed ^ ch) * 16777619;
        }

        for (int k = 0; k < attempts; k++)
        {
            var human = new HumanBot(unchecked((int)seed) + k, 1f / 60f);
            var attempt = playtest.Play(k % check.Level.Name.Count, human);
            check.HumanPlayed++;
            if (attempt.Outcome != PlayOutcome.Won)
            {
                check.HumanFailed++;
            }
        }
    }

    private static IEnumerable<(string Scene, LevelData Level)> Sound(List<LevelVerdict> levels)
    {
        foreach (var l in levels)
        {
            yield return (l.Scene, l.Level);
        }
    }

    private static string Unwinnable(LevelData level, BotAttempt a)
    {
        if (a.Outcome == PlayOutcome.Stuck)
        {
            return $"{level.File}: play: the bot cannot win: at rotation {a.Rotation} the attempt in scene {a.Scene} had not ended after {a.Frame} frames";
        }

        if (a.Target is not PlacedTarget t)
        {
            return $"{level.File}: play: the bot cannot win: at rotation {a.Rotation} it fails in scene {a.Scene} at frame {a.Frame}";
        }

        return $"{level.File}: {t.Field}: the bot cannot win: at rotation {a.Rotation} it fails in scene {a.Scene} at frame {a.Frame}: target \"{TargetName(t.Set)}\" of segment {t.Segment} (slot set \"{t.Set}\") left the player uncleared";
    }

    private static string Minutes(float seconds) => (seconds / 60f).ToString("0", CultureInfo.InvariantCulture);

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>All levels of one check, in build order, and every problem line.</summary>
internal sealed class CheckRun
{
    public List<string> Problems { get; } = new();

    public List<LevelVerdict> Levels { get; } = new();
}

/// <summary>What the level check found of one sound level: the bot's attempts at it, by rotation.</summary>
internal sealed record LevelVerdict(string Scene, LevelData Level)
{
    public List<BotAttempt> Attempts { get; } = new();

    /// <summary>Attempts of the human bot, and how many of them it did not win.</summary>
    public int HumanPlayed { get; set; }

    public int HumanFailed { get; set; }

    /// <summary>The human bot's failure rate, or NaN when it did not play.</summary>
    public float HumanFailureRate => HumanPlayed == 0 ? float.NaN : HumanFailed / (float)HumanPlayed;
}
