/*
 * Turns the bytes of a level file into a LevelData or a list of problem lines. ReadFile fetches
 * the bytes and hands them to Parse, which settles size, encoding and JSON syntax and stops at the
 * first fault. CheckFormat then runs one reader per field, all adding to the same LevelProblems,
 * and compares the fields with each other where the readers delivered them. A reader returns null
 * once it has reported its field, and a level is built only when no problem was added.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// Reads a level file and checks every expectation of the layout and the path building, so that a level scene is
/// either built whole or not at all. Nothing throws: a bad file comes back as a list of problems.
/// </summary>
public static partial class LevelParser
{
    /// <summary>
    /// A valid level nests five deep (root, Segments, segment, Targets, position). Nesting beyond
    /// 16 makes the JSON parser throw, and the file is reported as not well-formed.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 16 };

    /// <summary>
    /// Matching is by exact case: "tack" is known, "Tack" is an unknown field.
    /// </summary>
    private static readonly HashSet<string> KnownFields = new(StringComparer.Ordinal) { "Part", "Speed", "Name", "Space", "tack", "Segments" };

    /// <summary>
    /// Only the file name, without its folder, goes into the result and the problem lines.
    /// </summary>
    public static LevelParseResult ReadFile(string path)
    {
        string file = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            // Level files may be links (a packaged content folder), but only to a regular file, read bounded.
            bytes = SafeFile.ReadAll(path, LevelLimits.MaxFileBytes, followLinks: true);
        }
        catch (FileNotFoundException)
        {
            // FileNotFoundException is an IOException, so this catch must stay ahead of the broad
            // one below to keep its shorter reason.
            return Fail(file, "file", "not found");
        }
        catch (FileRefusedException e)
        {
            return Fail(file, "file", e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            return Fail(file, "file", "cannot be read: " + e.Message);
        }

        return Parse(file, bytes);
    }

    /// <summary>
    /// The order of the steps matters: the byte order mark is cut off before the test for
    /// emptiness, and the encoding is checked before the JSON parser runs. The size is tested here
    /// as well, for callers that bring their own bytes.
    /// </summary>
    public static LevelParseResult Parse(string file, ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > LevelLimits.MaxFileBytes)
        {
            return Fail(file, "file", $"larger than {LevelLimits.MaxFileBytes} bytes");
        }

        // Editors on some systems start the file with a byte order mark; it is not part of the JSON.
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }

        if (utf8.IsEmpty)
        {
            // A file holding nothing but a byte order mark ends here too.
            return Fail(file, "file", "empty");
        }

        // The JSON reader passes bad bytes inside a text through and only fails when the text is read.
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            return Fail(file, "file", "not valid UTF-8 text");
        }

        JsonDocument doc;
        try
        {
            // The document keeps using the memory it is given until it is disposed, and a span
            // cannot be kept, hence the copy.
            doc = JsonDocument.Parse(utf8.ToArray(), DocumentOptions);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" (line {line + 1}, byte {e.BytePositionInLine + 1})" : "";
            return Fail(file, "file", "not well-formed JSON" + where);
        }
        catch (ArgumentException)
        {
            return Fail(file, "file", "not well-formed JSON");
        }

        // The elements are valid only until the document is disposed, so the readers copy strings,
        // numbers and vectors out of them before this block ends.
        using (doc)
        {
            try
            {
                // Escapes are decoded only when a name or text is read, so the failure caught
                // below can come from the middle of the checks. The problems collected until then
                // are dropped for the single line.
                return CheckFormat(file, doc.RootElement);
            }
            catch (InvalidOperationException)
            {
                // Valid UTF-8 can still escape a lone surrogate ("\ud800"), which no text can hold.
                return Fail(file, "file", "holds an escaped text that is not valid (a lone surrogate)");
            }
        }
    }

    private static LevelParseResult CheckFormat(string file, JsonElement root)
    {
        var p = new LevelProblems(file);
        if (root.ValueKind != JsonValueKind.Object)
        {
            p.Add("file", "must be a JSON object");
            return p.Result(null);
        }

        // Repeats need a check of their own because TryGetProperty quietly takes the last of
        // several equal names.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in root.EnumerateObject())
        {
            if (!KnownFields.Contains(prop.Name))
            {
                p.Add(prop.Name, "unknown field (fields: Part, Speed, Name, Space, Segments, tack)");
            }
            else if (!seen.Add(prop.Name))
            {
                p.Add(prop.Name, "given more than once");
            }
        }

        // All readers run even after one has failed, so a designer sees the faults of every field
        // in one pass.
        int? part = ReadPart(root, p);
        float? speed = ReadSpeed(root, p);
        string[]? names = ReadNames(root, p);
        int[]? space = ReadSpace(root, p);
        bool tack = ReadTack(root, p);
        Vector3[][]? segments = ReadSegments(root, p);

        if (part is int pt && names != null)
        {
            // With 20 templates, 2 groups × Part 10 gives 20 segments and just passes; 25 groups ×
            // Part 17 gives 425 and is over the limit of 400.
            long total = (long)pt * names.Length;
            if (total < LevelPlan.Templates)
            {
                p.Add("Part", $"groups × Part is {total}; the level needs at least {LevelPlan.Templates} segments, one per template");
            }
            else if (total > LevelLimits.MaxSegments)
            {
                p.Add("Part", $"groups × Part is {total}; at most {LevelLimits.MaxSegments} segments");
            }
        }

        // Only too few entries are a problem; surplus ones at the end are accepted and not
        // compared with any group.
        if (names != null && space != null && space.Length < names.Length)
        {
            p.Add("Space", $"has {space.Length} entries; needs one per group of Name ({names.Length})");
        }

        if (part is int pp && names != null && space != null && segments != null)
        {
            // Space may be shorter than Name here, which is already reported, so the loop stops at
            // the shorter of the two.
            int groups = Math.Min(names.Length, space.Length);
            for (int i = 0; i < groups; i++)
            {
                // Group i covers Part segments in a row, and its gap is measured against the last
                // of them. With Part 3, group 6 ends at segment 3 × 7 − 1 = 20, which copies
                // template 0. A gap equal to the target count is allowed.
                long last = ((long)pp * (i + 1)) - 1;
                int template = (int)(last % LevelPlan.Templates);
                int count = segments[template].Length;
                if (space[i] > count)
                {
                    p.Add($"Space[{i}]", $"{space[i]} is more than the {count} targets of segment {last} (template {template})");
                }
            }
        }

        // The count catches faults that leave all values readable, such as an unknown field or a
        // bad tack; the null tests are what allows the values to be unwrapped below.
        if (p.Count > 0 || part == null || speed == null || names == null || space == null || segments == null)
        {
            return p.Result(null);
        }

        return p.Result(new LevelData(file, part.Value, speed.Value, names, space, tack, segments));
    }

    private static int? ReadPart(JsonElement root, LevelProblems p)
    {
        if (!Required(root, "Part", JsonValueKind.Number, "a whole number", p, out var e))
        {
            return null;
        }

        // The written form counts: 2.5, 2.0 and 1e2 are all refused, as is a number too large for
        // an int.
        if (!e.TryGetInt32(out int v))
        {
            p.Add("Part", $"must be a whole number (got {e.GetRawText()})");
            return null;
        }

        if (v < 1 || v > LevelLimits.MaxSegments)
        {
            p.Add("Part", $"must be from 1 to {LevelLimits.MaxSegments} (got {v})");
            return null;
        }

        return v;
    }

    private static float? ReadSpeed(JsonElement root, LevelProblems p)
    {
        if (!Required(root, "Speed", JsonValueKind.Number, "a number", p, out var e))
        {
            return null;
        }

        // A double first: a literal such as 1e39 overflows float and must be refused, not read as infinity.
        if (!e.TryGetDouble(out double v) || !double.IsFinite(v) || v <= 0 || v > LevelLimits.MaxSpeed)
        {
            p.Add("Speed", $"must be above 0 and at most {LevelLimits.MaxSpeed.ToString(CultureInfo.InvariantCulture)} (got {e.GetRawText()})");
            return null;
        }

        return (float)v;
    }

    private static string[]? ReadNames(JsonElement root, LevelProblems p)
    {
        if (!Required(root, "Name", JsonValueKind.Array, "an array of slot sets", p, out var e))
        {
            return null;
        }

        int n = e.GetArrayLength();
        if (n == 0)
        {
            p.Add("Name", "is empty; the level needs at least one slot set");
            return null;
        }

        if (n > LevelLimits.MaxSegments)
        {
            p.Add("Name", $"has {n} entries; at most {LevelLimits.MaxSegments}");
            return null;
        }

        var names = new string[n];
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string field = $"Name[{i}]";
            if (item.ValueKind != JsonValueKind.String)
            {
                p.Add(field, $"must be a text of slot digits (got {Kind(item)})");
                ok = false;
            }
            else
            {
                // Never null, since the kind is String, but a lone surrogate makes it throw; Parse
                // catches that.
                string s = item.GetString()!;
                // Length comes first, so the digit test sees at most four characters and its
                // message can quote them whole. A repeated digit such as "0000" passes here and is
                // left to LevelMistakes.
                if (s.Length < 1 || s.Length > 4)
                {
                    p.Add(field, $"\"{Shorten(s)}\" must have 1 to 4 slot digits");
                    ok = false;
                }
                else if (!AllSlotDigits(s))
                {
                    p.Add(field, $"\"{s}\" may hold only the slot digits 0 to 3");
                    ok = false;
                }

                // A refused text is stored too, but the array is handed out only if every entry
                // passed.
                names[i] = s;
            }

            i++;
        }

        return ok ? names : null;
    }

    /// <summary>
    /// An empty array passes here; CheckFormat compares the length with Name and each gap with its
    /// template's targets.
    /// </summary>
    private static int[]? ReadSpace(JsonElement root, LevelProblems p)
    {
        if (!Required(root, "Space", JsonValueKind.Array, "an array of whole numbers", p, out var e))
        {
            return null;
        }

        int n = e.GetArrayLength();
        if (n > LevelLimits.MaxSegments)
        {
            p.Add("Space", $"has {n} entries; at most {LevelLimits.MaxSegments}");
            return null;
        }

        var space = new int[n];
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string field = $"Space[{i}]";
            // The kind must be tested first: TryGetInt32 throws InvalidOperationException on a
            // non-number, which Parse would report as a lone surrogate.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int v))
            {
                p.Add(field, $"must be a whole number (got {Kind(item)})");
                ok = false;
            }
            else if (v < 0)
            {
                p.Add(field, $"must not be negative (got {v})");
                ok = false;
            }
            else
            {
                space[i] = v;
            }

            i++;
        }

        return ok ? space : null;
    }

    /// <summary>
    /// False stands for absent, false and malformed alike; the malformed case adds a problem, which
    /// keeps the level from being built. JSON has separate kinds for true and false, so Required,
    /// which tests a single kind, does not fit.
    /// </summary>
    private static bool ReadTack(JsonElement root, LevelProblems p)
    {
        if (!root.TryGetProperty("tack", out var e))
        {
            return false;
        }

        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            p.Add("tack", $"must be true or false (got {Kind(e)})");
            return false;
        }

        return e.GetBoolean();
    }

    /// <summary>
    /// Adds the problem line itself, so callers only return null. On true the element has the
    /// wanted kind, which their array and number calls depend on.
    /// </summary>
    private static bool Required(JsonElement root, string name, JsonValueKind kind, string what, LevelProblems p, out JsonElement e)
    {
        if (!root.TryGetProperty(name, out e))
        {
            p.Add(name, "missing");
            return false;
        }

        if (e.ValueKind != kind)
        {
            p.Add(name, $"must be {what} (got {Kind(e)})");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Compares with the ASCII digits, so digits of other scripts are refused. An empty text would
    /// pass; ReadNames rules it out beforehand.
    /// </summary>
    private static bool AllSlotDigits(string s)
    {
        foreach (char c in s)
        {
            if (c < '0' || c > '3')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Numbers are quoted because they can be of the right kind and still be refused, as 1.5 is in
    /// Space.
    /// </summary>
    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "the number " + Shorten(e.GetRawText()),
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps an overlong value from flooding a problem line: 30 characters become the first 24 and
    /// an ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 24 ? s : s[..24] + "…";

    /// <summary>
    /// For faults that end the reading before or outside the field checks: one line and no level.
    /// </summary>
    private static LevelParseResult Fail(string file, string field, string reason) =>
        new(file, null, new[] { $"{file}: {field}: {reason}" });
}
