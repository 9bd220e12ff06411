/*
 * Turns the Segments array of a level file into one array of positions per template, in file
 * order, adding problem lines for what it refuses. ReadSegments walks the templates, ReadTargets
 * the list of one template, and ReadPosition a single [x, y, z]. Null is the mark of failure on
 * the way up and comes only after a line has gone into the shared LevelProblems, so a caller
 * passes it on without reporting again.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Gameplay.Levels;

/// <summary>The segment templates of a level file: 20 lists of target positions.</summary>
public static partial class LevelParser
{
    private static Vector3[][]? ReadSegments(JsonElement root, LevelProblems p)
    {
        if (!Required(root, "Segments", JsonValueKind.Array, "an array of segment templates", p, out var e))
        {
            return null;
        }

        // The count has to match exactly, because segment k of the level is looked up as template
        // k mod LevelPlan.Templates.
        int n = e.GetArrayLength();
        if (n != LevelPlan.Templates)
        {
            p.Add("Segments", $"has {n} segment templates; a level has exactly {LevelPlan.Templates}");
            return null;
        }

        var segments = new Vector3[n][];
        bool ok = true;
        int s = 0;
        foreach (var seg in e.EnumerateArray())
        {
            var targets = ReadTargets(seg, s, p);
            ok &= targets != null;
            // An empty array takes the place of a bad template so that the loop goes on and
            // reports the rest; ok is false by then, so the array never leaves this method.
            segments[s] = targets ?? Array.Empty<Vector3>();
            s++;
        }

        // Tested only while ok holds, or a bad first template would also be reported as empty.
        // Later templates may be empty.
        if (ok && segments[0].Length == 0)
        {
            p.Add("Segments[0].Targets", "is empty; the first segment needs a target, whose colours the start gate asks for");
            ok = false;
        }

        return ok ? segments : null;
    }

    private static Vector3[]? ReadTargets(JsonElement seg, int s, LevelProblems p)
    {
        string field = $"Segments[{s}]";
        if (seg.ValueKind != JsonValueKind.Object)
        {
            p.Add(field, $"must be an object with Targets (got {Kind(seg)})");
            return null;
        }

        bool ok = true;
        foreach (var prop in seg.EnumerateObject())
        {
            if (prop.Name != "Targets")
            {
                p.Add($"{field}.{prop.Name}", "unknown field (a segment holds only Targets)");
                ok = false;
            }
        }

        if (!seg.TryGetProperty("Targets", out var arr))
        {
            p.Add($"{field}.Targets", "missing");
            return null;
        }

        if (arr.ValueKind != JsonValueKind.Array)
        {
            p.Add($"{field}.Targets", $"must be an array of [x, y, z] positions (got {Kind(arr)})");
            return null;
        }

        // The limit is tested before the array is allocated; an empty list passes here.
        int n = arr.GetArrayLength();
        if (n > LevelLimits.MaxTargetsPerTemplate)
        {
            p.Add($"{field}.Targets", $"has {n} targets; at most {LevelLimits.MaxTargetsPerTemplate}");
            return null;
        }

        var targets = new Vector3[n];
        int t = 0;
        foreach (var item in arr.EnumerateArray())
        {
            var v = ReadPosition(item, $"{field}.Targets[{t}]", p);
            ok &= v.HasValue;
            targets[t] = v.GetValueOrDefault();
            t++;
        }

        return ok ? targets : null;
    }

    private static Vector3? ReadPosition(JsonElement item, string field, LevelProblems p)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3)
        {
            p.Add(field, $"must be a position [x, y, z] (got {Kind(item)})");
            return null;
        }

        Span<float> xyz = stackalloc float[3];
        int k = 0;
        foreach (var c in item.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number)
            {
                p.Add(field, $"coordinate {k} must be a number (got {Kind(c)})");
                return null;
            }

            // The range is tested on the double, before rounding: 1000.00001 is refused, though as
            // a float it would become 1000.
            if (!c.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > LevelLimits.MaxCoordinate)
            {
                p.Add(field, $"coordinate {k} must be finite and within ±{LevelLimits.MaxCoordinate.ToString(CultureInfo.InvariantCulture)} (got {c.GetRawText()})");
                return null;
            }

            xyz[k++] = (float)d;
        }

        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }
}
