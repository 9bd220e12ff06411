/*
 * Breaks one small valid level in a known way, has the level check judge and play it, and looks
 * for the lines that name the mistake. The case name in the theory data picks the edit, so it has
 * to match a branch of the switch exactly. An edited level must still parse without problems,
 * because what is under test is the check's verdict on a level the parser accepts. The other two
 * tests use the unbroken level to pin which rotations are played and what the report prints.
 */
using System.Text.Json.Nodes;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Tests.Levels;

/// <summary>The level check plays each sound level with the bot and names the designer mistakes the format allows.</summary>
[Collection("Game")]
public class LevelPlayCheckTests
{
    public static TheoryData<string, string[]> Mistakes() => new()
    {
        // case, then fragments "field: reason" that the check's lines must hold, in order
        { "target behind its segment at z = +30", new[] { "Segments[3].Targets[2]: off the path: at z = 30", ": the bot cannot win: at rotation 0 it fails in scene E7 at frame " } },
        { "targets listed backwards", new[] { "Segments[5].Targets[1]: off the path: at z = -2 it comes after a target at z = 0" } },
        { "first template reaching the player", new[] { "Segments[0].Targets[1]: on the player at the start: segment 0 puts it 0 units", "Segments[0].Targets[2]: the bot cannot win: at rotation 0 it fails in scene E7 at frame 14: target \"0\" of segment 0" } },
        { "four digits with a repeat", new[] { "Name[8]: repeated digit: \"0000\" shows one colour four times" } },
        { "too fast for the volleys", new[] { "Segments[1].Targets[0]: the bot cannot win: at rotation 0 it fails in scene E7 at frame 40: target \"0\" of segment 1 (slot set \"0\") left the player uncleared" } },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void An_accepted_level_that_cannot_be_won_as_designed_is_named_with_its_reason(string name, string[] fragments)
    {
        var file = LevelFiles.Valid();
        // The level has 10 groups of 2 parts and 20 templates, so the path uses each template once
        // and template 3 is also segment 3 in the expected texts.
        var segments = file["Segments"]!.AsArray();
        switch (name)
        {
            case "target behind its segment at z = +30": segments[3]!["Targets"]![2] = new JsonArray(0, 0, 30); break;
            case "targets listed backwards": segments[5]!["Targets"] = new JsonArray(new JsonArray(0, 0, 0), new JsonArray(0, 0, -2), new JsonArray(0, 0, -1)); break;
            case "first template reaching the player": segments[0]!["Targets"] = Axis(12); break;
            case "four digits with a repeat": file["Name"]![8] = "0000"; break;
            case "too fast for the volleys": file["Speed"] = 20; break;
            default: throw new ArgumentException(name);
        }

        // The expected texts speak of rotation 0 alone, so playing the other first sets would add
        // nothing.
        var lines = Check(file, allRotations: false);
        int at = 0;
        foreach (string fragment in fragments)
        {
            // The search starts at the line found last, not after it: fragments must come in
            // order, but two of them may match the same line.
            int found = lines.FindIndex(at, l => l.StartsWith("E7.json: ", StringComparison.Ordinal) && l.Contains(fragment, StringComparison.Ordinal));
            Assert.True(found >= 0, $"no line with '{fragment}' in:\n{string.Join("\n", lines)}");
            at = found;
        }
    }

    [Fact]
    public void A_sound_level_passes_and_is_played_at_every_first_set_the_rotation_brings()
    {
        var level = Parse(LevelFiles.Valid());
        var problems = new List<string>();
        var check = LevelChecker.Judge(level, "E7", play: true, allRotations: true, problems);
        Assert.Empty(problems);

        // Slot sets 0, 1, 2, 3, 01, 12, 23, 013, 0123, 2: the last brings no first set of its own.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, check.Attempts.Select(a => a.Rotation));
        Assert.All(check.Attempts, a => Assert.Equal(PlayOutcome.Won, a.Outcome));
    }

    [Fact]
    public void The_report_gives_a_row_per_level_with_its_figures_and_the_bots_results()
    {
        var problems = new List<string>();
        var checks = new List<LevelVerdict>
        {
            LevelChecker.Judge(Parse(LevelFiles.Valid(), "E1.json"), "E1", play: true, allRotations: true, problems, humanAttempts: 2),
        };
        var output = new StringWriter();
        var curve = LevelReport.Write(checks, output);

        // A gap of 2 leaves 3 + 1 = 4 targets a group. Five groups show one colour (20 targets),
        // three show two (12), one shows three (4) and one four (4), hence 20/12/4/4. That is 72
        // colours over 40 targets, or 1.80; 40 targets in 35.5 seconds are 1.13 a second, and 9
        // changes are 0.25 a second.
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(LevelReport.Header, lines[0]);

        // 67 points: the start, 60 targets (gaps keep theirs), 6 tail points; 40 targets left, by colours.
        Assert.StartsWith("E1         67  20/12/4/4        1.80     35.5        9       1.13       0.25    1.20  0.50  ", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("  r0 won, r1 won, r2 won, r3 won, r4 won, r5 won, r6 won, r7 won, r8 won", lines[1], StringComparison.Ordinal);
        // The 2 is the humanAttempts passed above; the figure before the slash is left unpinned.
        Assert.Contains("/2  r0 won", lines[1], StringComparison.Ordinal);
        Assert.Equal(2, lines.Length);
        Assert.Equal("E1", Assert.Single(curve).Scene);
        Assert.Empty(problems);
    }

    private static List<string> Check(JsonObject file, bool allRotations)
    {
        var problems = new List<string>();
        LevelChecker.Judge(Parse(file), "E7", play: true, allRotations, problems);
        return problems;
    }

    private static LevelData Parse(JsonObject file, string name = "E7.json")
    {
        // A problem here means the edit broke the format itself, and the test stops before the
        // check sees the level.
        var result = LevelParser.Parse(name, LevelFiles.Bytes(file));
        Assert.Empty(result.Problems);
        return result.Level!;
    }

    /// <summary>n targets one unit apart on the axis, ending at the template's origin.</summary>
    private static JsonArray Axis(int n)
    {
        // Counts z upwards so that the targets are not listed backwards, which the check reports
        // as a mistake of its own. With n = 12 they run from -11 to 0, and target 1, at z = -10,
        // is the one reported at 0 units.
        var a = new JsonArray();
        for (int z = -(n - 1); z <= 0; z++)
        {
            a.Add(new JsonArray(0, 0, z));
        }

        return a;
    }
}
