/*
 * Covers the command-line options for user levels at two depths. The theory only parses arguments
 * and checks the options or the usage error that come back. The fact runs GameRunner on one valid
 * and one broken file and checks exit codes and messages. The class belongs to the xunit
 * collection "Game", so it does not run in parallel with other tests of that collection.
 */
using System.Text.Json.Nodes;
using QuadShot.Desktop.Cli;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Levels;

namespace QuadShot.Tests.Editor;

/// <summary>User levels have options of their own: checked by file, played by file, edited; never through the build.</summary>
[Collection("Game")]
public class EditorOptionsTests
{
    /// <summary>
    /// Each row pairs arguments with the error they must cause; null means that they must parse.
    /// </summary>
    public static TheoryData<string[], string?> Lines() => new()
    {
        { new[] { "--edit" }, null },
        { new[] { "--edit", "mine.json" }, null },
        { new[] { "--play-level", "mine.json", "--autoplay" }, null },
        { new[] { "--check-levels", "a.json", "b.json", "--report" }, null },
        { new[] { "--edit", "--play-level", "x.json" }, "--play-level, --edit, --replay and --check-levels each run on their own" },
        { new[] { "--edit", "--headless" }, "--play-level and --edit open the window: they go without --scene, --headless and --input" },
        { new[] { "--play-level", "x.json", "--scene", "E1" }, "--play-level and --edit open the window: they go without --scene, --headless and --input" },
        { new[] { "--edit", "--autoplay" }, "--autoplay goes with --play-level, not --edit (the editor's \"Watch the bot\" plays it)" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_editor_options_parse_or_say_what_goes_with_what(string[] args, string? error)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = GameCommandLine.Parse(args, output, errors, out int code);
        if (error == null)
        {
            Assert.NotNull(options);
            Assert.Equal(args.Contains("--edit"), options!.Edit);
            // The expected list is derived from the row itself: its .json arguments when
            // --check-levels is there, otherwise an empty array.
            Assert.Equal(args.Contains("--check-levels") ? args.Where(a => a.EndsWith(".json", StringComparison.Ordinal)).ToArray() : Array.Empty<string>(), options.CheckFiles);
            // Needs both conditions, since mine.json also appears in the --play-level row, where
            // EditFile has to stay null.
            Assert.Equal(args.Contains("mine.json") && args.Contains("--edit") ? "mine.json" : null, options.EditFile);
        }
        else
        {
            Assert.Null(options);
            Assert.Equal(GameCommandLine.BadUsage, code);
            Assert.Contains(error, errors.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Check_levels_with_files_checks_them_on_their_own_and_play_level_refuses_a_broken_one()
    {
        using var dir = new TempFolder();
        string good = dir.File("good.json"), bad = dir.File("bad.json");
        File.WriteAllBytes(good, LevelFiles.Bytes(LevelFiles.Valid()));
        var broken = LevelFiles.Valid();
        // One below the allowed range of 1 to 400, which makes this the only problem in the file.
        broken["Part"] = 0;
        File.WriteAllBytes(bad, LevelFiles.Bytes(broken));

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, GameRunner.Run(new[] { "--check-levels", good, "--report", "--levels-dir", LevelFiles.ShippedDirectory }, output, errors));
        Assert.Contains("place: good.json: difficulty ", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("good", output.ToString().Split('\n')[1], StringComparison.Ordinal);

        // A fresh writer, because the comparison below takes the whole output: the valid file must
        // add nothing to it when --report is absent.
        output = new StringWriter();
        Assert.Equal(1, GameRunner.Run(new[] { "--check-levels", good, bad }, output, errors));
        Assert.Equal("bad.json: Part: must be from 1 to 400 (got 0)", output.ToString().Trim());

        errors = new StringWriter();
        // The level is refused with exit code 1, and the message repeats the path as it was typed.
        Assert.Equal(1, GameRunner.Run(new[] { "--play-level", bad }, new StringWriter(), errors));
        Assert.Contains($"cannot play {bad}: it is not a sound level file", errors.ToString(), StringComparison.Ordinal);
    }
}
