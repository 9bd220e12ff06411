using System.Globalization;
using System.Numerics;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// Designer mistakes that a well-formed level file can hold: targets off the path, targets on the player before the
/// run starts, and four-digit slot sets with a repeated digit. Each gets its own named reason.
/// </summary>
internal static class LevelMistakes
{
    public const string OffThePath = "off the path";
    public const string OnThePlayer = "on the player at the start";
    public const string RepeatedDigit = "repeated digit";

    /// <summary>Half the player's capsule between the centres of its caps.</summary>
    private const float CapsuleHalf = (LevelGeometry.PlayerHeight / 2f) - LevelGeometry.PlayerRadius;

    private const float Reach = LevelGeometry.PlayerRadius + TargetTemplate.Radius;

    public static void Find(LevelData level, List<string> lines)
    {
        RepeatedDigits(level, lines);
        OffPath(level, lines);
        OnPlayerAtStart(level, lines);
    }

    /// <summary>
    /// A four-digit set always names its targets "0123", so a repeated digit shows fewer colours than the quadrants
    /// the target needs ("0000" shows one colour four times and needs all four). Shorter sets name their targets by
    /// the digits they hold, so a repeat there only shows a colour twice.
    /// </summary>
    private static void RepeatedDigits(LevelData level, List<string> lines)
    {
        for (int i = 0; i < level.Name.Count; i++)
        {
            string set = level.Name[i];
            int distinct = System.Numerics.BitOperations.PopCount((uint)SlotText.MaskOf(set));
            if (set.Length == 4 && distinct < 4)
            {
                lines.Add($"{level.File}: Name[{i}]: {RepeatedDigit}: \"{set}\" shows {Colours(distinct)} on targets that need all four quadrants held at once");
            }
        }
    }

    /// <summary>
    /// A template owns the c units of z just before its origin (its segment is pushed c units past the one before), and
    /// the path visits targets in the order listed. A target outside that stretch, or listed after one further along,
    /// sends the path out and back through targets that are not yet, or no longer, the ones to shoot.
    /// </summary>
    private static void OffPath(LevelData level, List<string> lines)
    {
        for (int t = 0; t < LevelPlan.Templates; t++)
        {
            var targets = level.Segments[t];
            int c = targets.Length;
            for (int j = 0; j < c; j++)
            {
                float z = targets[j].Z;
                string field = $"{level.File}: Segments[{t}].Targets[{j}]: {OffThePath}: ";
                if (z > 0f || z <= -c)
                {
                    lines.Add(field + $"at z = {Num(z)} it lies outside the {c} units its template owns (z above {Num(-c)}, up to 0), so the path runs out to it and back past other targets");
                }
                else if (j > 0 && z < targets[j - 1].Z)
                {
                    lines.Add(field + $"at z = {Num(z)} it comes after a target at z = {Num(targets[j - 1].Z)}, so the path runs back to it past the targets between");
                }
            }
        }
    }

    /// <summary>
    /// The player's trigger is switched on at the end of the set-up, before the gate opens: a target that touches it
    /// then becomes hittable while nobody may shoot, and fails the attempt as soon as the path moves it on.
    /// </summary>
    private static void OnPlayerAtStart(LevelData level, List<string> lines)
    {
        var shape = LevelPlan.Of(level);
        var start = LevelPlan.MovingStart(LevelPlan.StartPoint);
        var seen = new HashSet<(int, int)>();
        foreach (var t in shape.Targets)
        {
            if (t.Removed)
            {
                continue;
            }

            var at = start + t.Point;
            float along = Math.Clamp(at.Z, -CapsuleHalf, CapsuleHalf);
            float distance = Vector3.Distance(at, new Vector3(0f, 0f, along));
            if (distance < Reach && seen.Add((t.Template, t.Index)))
            {
                lines.Add($"{level.File}: {t.Field}: {OnThePlayer}: segment {t.Segment} puts it {Num(distance)} units from the player before the run starts (contact within {Num(Reach)}): it is hittable while the gate waits and leaves in the path's first steps");
            }
        }
    }

    private static string Colours(int n) => n == 1 ? "one colour four times" : $"{n} colours";

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
