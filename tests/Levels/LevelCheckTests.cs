/*
 * Checks that the level parser and the folder checker accept well-formed level files and answer
 * broken ones with problem lines instead of exceptions. Most tests take a valid JSON level from
 * LevelFiles, change one thing in it, turn it into bytes and hand those to LevelParser.Parse under
 * a made-up file name. The table of bad levels and the Break method work as a pair, joined by the
 * case name: the table holds the expected field and reason, Break makes the damage. Other tests
 * feed raw text, cut or random bytes to the same parser, and the last ones run LevelChecker over
 * whole folders. The tests share no mutable state, since the folder test that changes files works
 * on a copy.
 */
using System.Text.Json.Nodes;
using CsCheck;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Levels;

public class LevelCheckTests
{
    /// <summary>
    /// The first column must match a case label in Break exactly. The second is the path as the
    /// parser prints it, with indexes from 0, while the reason may count segments from 1: a fault
    /// at Space[0] speaks of segment 1. The third is only a fragment, so the rest of a message can
    /// be reworded without touching the table.
    /// </summary>
    public static TheoryData<string, string, string> BadLevels() => new()
    {
        // case, field named in the problem, fragment of the reason
        { "missing Part", "Part", "missing" },
        { "Part as text", "Part", "must be a whole number" },
        { "Part fractional", "Part", "whole number" },
        { "Part zero", "Part", "from 1" },
        { "Speed missing", "Speed", "missing" },
        { "Speed zero", "Speed", "above 0" },
        { "Speed negative", "Speed", "above 0" },
        { "Speed as NaN text", "Speed", "must be a number" },
        { "Speed overflow", "Speed", "above 0" },
        { "Speed too fast", "Speed", "at most" },
        { "Name empty", "Name", "is empty" },
        { "Name not array", "Name", "must be an array" },
        { "Name entry number", "Name[0]", "must be a text" },
        { "Name entry empty text", "Name[1]", "1 to 4" },
        { "Name entry too long", "Name[1]", "1 to 4" },
        { "Name bad digit", "Name[2]", "only the slot digits" },
        { "Name letter", "Name[2]", "only the slot digits" },
        { "groups x Part below 20", "Part", "at least 20" },
        { "groups x Part above limit", "Part", "at most 400" },
        { "Space too short", "Space", "needs one per group" },
        { "Space negative", "Space[3]", "negative" },
        { "Space fractional", "Space[3]", "whole number" },
        { "Space larger than segment", "Space[0]", "more than the 3 targets of segment 1" },
        { "Segments 19", "Segments", "exactly 20" },
        { "Segments 21", "Segments", "exactly 20" },
        { "Segments missing", "Segments", "missing" },
        { "segment not object", "Segments[4]", "must be an object" },
        { "segment without Targets", "Segments[4].Targets", "missing" },
        { "first segment empty", "Segments[0].Targets", "needs a target" },
        { "position of two numbers", "Segments[3].Targets[1]", "[x, y, z]" },
        { "position coordinate text", "Segments[3].Targets[1]", "must be a number" },
        { "position huge", "Segments[3].Targets[1]", "within" },
        { "unknown field", "speed", "unknown field" },
        { "tack not bool", "tack", "true or false" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_level_that_breaks_an_expectation_is_rejected_naming_file_field_and_reason(string name, string field, string reason)
    {
        // Break edits the tree in place, so each case needs a level of its own.
        var level = LevelFiles.Valid();
        Break(level, name);
        var result = LevelParser.Parse("E7.json", LevelFiles.Bytes(level));
        Assert.False(result.IsValid);
        Assert.Null(result.Level);
        // The prefix ties file and field together, and the colon after the field stops "Space"
        // from matching a line about "Space[3]". Further problems are tolerated, because one break
        // may upset more than one rule.
        Assert.Contains(result.Problems, p => p.StartsWith($"E7.json: {field}: ", StringComparison.Ordinal) && p.Contains(reason, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{\"Part\": 2,", "not well-formed JSON")]
    [InlineData("{\"Part\": 2, \"Part\": 3}", "more than once")]
    [InlineData("null", "must be a JSON object")]
    public void A_file_that_is_not_a_level_object_is_one_problem(string text, string reason)
    {
        // There is no field to name when the text is not a level object, so only the file name is
        // expected in front of the reason.
        var result = LevelParser.Parse("M3.json", System.Text.Encoding.UTF8.GetBytes(text));
        Assert.False(result.IsValid);
        Assert.Contains(result.Problems, p => p.StartsWith("M3.json: ", StringComparison.Ordinal) && p.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void The_valid_fixture_passes_and_keeps_its_values()
    {
        var result = LevelParser.Parse("E1.json", LevelFiles.Bytes(LevelFiles.Valid()));
        Assert.Empty(result.Problems);
        var level = Assert.IsType<LevelData>(result.Level);
        Assert.Equal(2, level.Part);
        Assert.Equal(2.5f, level.Speed);
        Assert.Equal("0123", level.Name[8]);
        Assert.Equal(20, level.Segments.Count);
        Assert.Equal(new System.Numerics.Vector3(0.2f, 0, -1), level.Segments[5][1]);
        Assert.False(level.Tack);

        // The first parse had no true tack and gave false; this second level shows that the value
        // is really read from the file.
        var withTack = LevelFiles.Valid();
        withTack["tack"] = true;
        Assert.True(LevelParser.Parse("E1.json", LevelFiles.Bytes(withTack)).Level!.Tack);
    }

    /// <summary>
    /// Both names keep to one to four characters and to the digits 0 to 3, so repetition is the
    /// only thing under test.
    /// </summary>
    [Theory]
    [InlineData("11")]
    [InlineData("3300")]
    public void A_slot_set_with_a_repeated_digit_stays_legal(string name)
    {
        var level = LevelFiles.Valid();
        level["Name"]![0] = name;
        Assert.True(LevelParser.Parse("H2.json", LevelFiles.Bytes(level)).IsValid);
    }

    [Fact]
    public void A_gap_equal_to_its_segments_targets_and_extra_space_entries_are_legal()
    {
        var level = LevelFiles.Valid();
        // The first segment has 3 targets, so 3 is the largest gap allowed there; the bad case
        // "Space larger than segment" uses 4, and together they pin the limit from both sides.
        level["Space"]![0] = 3;
        level["Space"]!.AsArray().Add(1);
        Assert.True(LevelParser.Parse("H2.json", LevelFiles.Bytes(level)).IsValid);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped_and_bad_utf8_in_a_text_is_one_problem()
    {
        var valid = LevelFiles.Bytes(LevelFiles.Valid());
        Assert.True(LevelParser.Parse("E1.json", [0xEF, 0xBB, 0xBF, .. valid]).IsValid);

        var level = LevelFiles.Valid();
        // The # is a marker that can be found again in the bytes. It has to be the first # in the
        // file, since IndexOf returns the first match.
        level["Name"]![0] = "#";
        var bad = LevelFiles.Bytes(level);
        // 0x9B is a UTF-8 continuation byte, which is invalid with no lead byte before it. It
        // replaces one byte with one, so the JSON around it stays intact and the encoding is the
        // only fault.
        bad[Array.IndexOf(bad, (byte)'#')] = 0x9B;
        var line = Assert.Single(LevelParser.Parse("E1.json", bad).Problems);
        Assert.Equal("E1.json: file: not valid UTF-8 text", line);
    }

    [Fact]
    public void Every_truncation_of_a_valid_file_is_rejected_without_throwing()
    {
        var bytes = LevelFiles.Bytes(LevelFiles.Valid());
        // The loop starts at 0, the empty file, and stops one byte short of the whole. Even the
        // last cut must lose something that matters, so this relies on LevelFiles.Bytes ending
        // with the closing brace and no trailing newline.
        for (int n = 0; n < bytes.Length; n++)
        {
            var result = LevelParser.Parse("E1.json", bytes.AsSpan(0, n));
            Assert.False(result.IsValid);
            Assert.NotEmpty(result.Problems);
        }
    }

    [Fact]
    public void Fuzzed_bytes_never_throw_and_are_valid_only_without_problems()
    {
        var valid = LevelFiles.Bytes(LevelFiles.Valid());
        Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Byte, Gen.Int[1, 4])
            .Sample((at, value, count) =>
            {
                // Each sample damages its own copy; writing into the shared array would pile up
                // the damage from sample to sample.
                var bytes = (byte[])valid.Clone();
                // Writes the same value over one to four neighbouring bytes, cut off at the end of
                // the file: starting at the last byte with a count of 4 changes just that byte.
                for (int k = 0; k < count && at + k < bytes.Length; k++)
                {
                    bytes[at + k] = value;
                }

                // An exception here fails the sample, which is how the "never throw" half is
                // tested. A changed byte may leave the level legal, so the assertion asks only
                // that IsValid and an empty problem list agree.
                var result = LevelParser.Parse("E1.json", bytes);
                Assert.Equal(result.Problems.Count == 0, result.IsValid);
            }, iter: 3000);
        // Arbitrary arrays of 0 to 300 bytes reach the parser's earliest checks, which a lightly
        // damaged valid file seldom does.
        Gen.Byte.Array[0, 300].Sample(bytes => Assert.Equal(result(bytes).Problems.Count == 0, result(bytes).IsValid), iter: 2000);

        static LevelParseResult result(byte[] b) => LevelParser.Parse("E1.json", b);
    }

    [Fact]
    public void Every_shipped_level_file_passes()
    {
        // Playing them all is CI's own step (.ci/run): it takes too long for every test run.
        Assert.Empty(LevelChecker.CheckFiles(LevelFiles.ShippedDirectory));
    }

    [Fact]
    public void A_missing_folder_is_one_problem_line()
    {
        // The fresh GUID makes it practically certain that the folder does not exist.
        var problems = LevelChecker.CheckAll(Path.Combine(Path.GetTempPath(), "no-such-levels-" + Guid.NewGuid().ToString("N")));
        var line = Assert.Single(problems);
        Assert.Contains("folder: not found", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_folder_check_reports_bad_files_missing_levels_and_stray_names()
    {
        // The test overwrites, deletes and adds files, so it needs a copy; the shipped folder is
        // read by other tests.
        string dir = LevelFiles.CopyShipped();
        try
        {
            File.WriteAllText(Path.Combine(dir, "M4.json"), "{\"Part\": 0}");
            File.Delete(Path.Combine(dir, "H9.json"));
            File.WriteAllText(Path.Combine(dir, "X1.json"), "{}");
            var problems = LevelChecker.CheckFiles(dir);
            Assert.Contains(problems, p => p.StartsWith("M4.json: Part: ", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("H9.json: file: missing", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("X1.json: file: not a level file name", StringComparison.Ordinal));
            // E1.json was left alone, so a line about it would mean that one file's fault spills
            // over to another.
            Assert.DoesNotContain(problems, p => p.StartsWith("E1.json", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Expects an unbroken level, because Segments is fetched as an array before the switch, even
    /// for cases that never use it.
    /// </summary>
    private static void Break(JsonObject level, string name)
    {
        var segments = level["Segments"]!.AsArray();
        switch (name)
        {
            case "missing Part": level.Remove("Part"); break;
            case "Part as text": level["Part"] = "2"; break;
            case "Part fractional": level["Part"] = 2.5; break;
            case "Part zero": level["Part"] = 0; break;
            case "Speed missing": level.Remove("Speed"); break;
            case "Speed zero": level["Speed"] = 0; break;
            case "Speed negative": level["Speed"] = -1.5; break;
            case "Speed as NaN text": level["Speed"] = "NaN"; break;
            // The number is parsed from text because 1e400 is too large for a C# double literal;
            // the node keeps it as a JSON number, so the parser meets the overflow itself.
            case "Speed overflow": level["Speed"] = JsonNode.Parse("1e400"); break;
            case "Speed too fast": level["Speed"] = 500; break;
            case "Name empty": level["Name"] = new JsonArray(); break;
            case "Name not array": level["Name"] = "0123"; break;
            case "Name entry number": level["Name"]![0] = 1; break;
            case "Name entry empty text": level["Name"]![1] = ""; break;
            case "Name entry too long": level["Name"]![1] = "01230"; break;
            case "Name bad digit": level["Name"]![2] = "04"; break;
            case "Name letter": level["Name"]![2] = "a"; break;
            // For this case and the next the fixture needs 10 to 19 groups: Part 1 must stay under
            // 20, the untouched Part 2 must reach it, and Part 41 must pass 400, as 10 x 41 = 410
            // does.
            case "groups x Part below 20": level["Part"] = 1; break;
            case "groups x Part above limit": level["Part"] = 41; break;
            case "Space too short": level["Space"]!.AsArray().RemoveAt(9); break;
            case "Space negative": level["Space"]![3] = -1; break;
            case "Space fractional": level["Space"]![3] = 1.5; break;
            case "Space larger than segment": level["Space"]![0] = 4; break;
            case "Segments 19": segments.RemoveAt(19); break;
            // A JsonNode can have only one parent, so adding segments[0] again without a clone
            // would throw.
            case "Segments 21": segments.Add(segments[0]!.DeepClone()); break;
            case "Segments missing": level.Remove("Segments"); break;
            case "segment not object": segments[4] = new JsonArray(); break;
            case "segment without Targets": segments[4] = new JsonObject(); break;
            case "first segment empty": segments[0]!["Targets"] = new JsonArray(); break;
            case "position of two numbers": segments[3]!["Targets"]![1] = new JsonArray(1, 2); break;
            case "position coordinate text": segments[3]!["Targets"]![1] = new JsonArray(1, "y", 2); break;
            case "position huge": segments[3]!["Targets"]![1] = new JsonArray(1, 2, 1e9); break;
            // Lower-case "speed" joins the valid "Speed" rather than replacing it, so this also
            // shows that field names are case-sensitive.
            case "unknown field": level["speed"] = 2; break;
            case "tack not bool": level["tack"] = 1; break;
            // Fails a table row whose name has no case here, which would otherwise test an
            // undamaged level.
            default: throw new ArgumentException(name);
        }
    }
}
