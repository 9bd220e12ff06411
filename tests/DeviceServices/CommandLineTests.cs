/*
 * Runs the game's command line in-process and checks the exit code, the text on both writers and
 * the files left behind. Nearly all tests go through Run, which hands its arguments to
 * GameRunner.Run; Options_fill_the_game_options calls GameCommandLine.Parse directly, so no game
 * starts there. The codes expected are 0 for success, 1 when the level check finds problems and 2
 * for arguments or inputs that cannot be used. Tests that get as far as starting a game reset the
 * static Game first and point --data-dir into a temporary folder of their own.
 */
using System.Text.Json;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Headless;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Tests.DeviceServices;

/// <summary>
/// Game holds static state, so this class shares the "Game" collection: xunit does not run classes
/// of one collection in parallel with each other.
/// </summary>
[Collection("Game")]
public class CommandLineTests
{
    /// <summary>
    /// The third column is text the error must contain, and it is not always the option given:
    /// "--screenshot shot.png" is refused for want of --frames, so --frames is what the message
    /// names. In the last row "--autoplay" is a second option rather than a value.
    /// </summary>
    [Theory]
    [InlineData("--step", "abc", "--step")]
    [InlineData("--step", "0", "--step")]
    [InlineData("--step", "-0.5", "--step")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--resolution", "720", "--resolution")]
    [InlineData("--resolution", "0x1280", "--resolution")]
    [InlineData("--resolution", "99999x99999", "--resolution")]
    [InlineData("--seed", "x", "--seed")]
    [InlineData("--autoplay", "often", "--autoplay")]
    [InlineData("--nonsense", "1", "--nonsense")]
    [InlineData("--screenshot", "shot.png", "--frames")]
    [InlineData("--data-dir", "", "--data-dir")]
    [InlineData("--report", "--autoplay", "--report goes with --check-levels")]
    public void A_bad_value_is_answered_with_a_message_and_exit_code_2(string option, string value, string named)
    {
        var (code, output, error) = Run("--headless", option, value);
        Assert.Equal(2, code);
        // The complaint goes to the error writer alone, so a caller that pipes the normal output
        // gets nothing unexpected in it.
        Assert.Equal("", output);
        Assert.Contains(named, error, StringComparison.Ordinal);
        Assert.Contains("--help", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[]
                 {
                     "--data-dir", "--scene", "--headless", "--step", "--frames", "--autoplay", "--input", "--trace",
                     "--screenshot", "--levels-dir", "--check-levels", "--report", "--resolution",
                 })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }

        Assert.DoesNotContain("--store-stress", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Options_fill_the_game_options()
    {
        var options = GameCommandLine.Parse(
            new[] { "--headless", "--step", "1/50", "--frames", "12", "--resolution", "360x640", "--scene", "E2", "--data-dir", "d", "--autoplay" },
            TextWriter.Null,
            TextWriter.Null,
            out int code);
        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.True(options.Headless);
        // The step may be written as a fraction: "1/50" must give the same float as 0.02f, with no
        // tolerance.
        Assert.Equal(0.02f, options.Step);
        Assert.Equal(12L, options.Frames);
        Assert.Equal((360, 640), (options.Width, options.Height));
        Assert.Equal("E2", options.Scene);
        Assert.Equal("d", options.DataDir);
        Assert.True(options.Autoplay);
        // With no arguments at all the step falls back to a sixtieth of a second.
        Assert.Equal(1f / 60f, GameCommandLine.Parse(Array.Empty<string>(), TextWriter.Null, TextWriter.Null, out _)!.Step);
    }

    [Fact]
    public void A_headless_run_steps_the_frames_and_writes_the_trace_and_the_screenshot()
    {
        // Static state left by an earlier test would otherwise carry over into this run.
        Game.ResetForTests();
        using var dir = new TempFolder();
        var trace = dir.File("t.jsonl");
        var shot = dir.File("shot.png");
        var (code, _, error) = Run("--headless", "--frames", "10", "--data-dir", dir.File("data"), "--trace", trace, "--screenshot", shot, "--resolution", "64x128");
        Assert.True(code == 0, error);

        var kinds = new List<string>();
        foreach (var line in File.ReadAllLines(trace))
        {
            // The trace is one JSON object per line, so each line is parsed alone; a record broken
            // over two lines would throw here.
            using var doc = JsonDocument.Parse(line);
            kinds.Add(doc.RootElement.GetProperty("kind").GetString()!);
            Assert.True(doc.RootElement.TryGetProperty("frame", out _));
            Assert.True(doc.RootElement.TryGetProperty("time", out _));
        }

        Assert.Contains("scene", kinds);
        // The capture has to be the very last record, so nothing may be traced after it.
        Assert.Equal("capture", kinds[^1]);
        var png = File.ReadAllBytes(shot);
        // These are the first four bytes of the PNG signature. The header chunk's data starts at
        // byte 16, after the 8-byte signature and the chunk's 4-byte length and 4-byte type, with
        // the width first and the height at byte 20.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        // Width and height of the PNG's header chunk, big-endian.
        Assert.Equal(64, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Equal(128, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
    }

    /// <summary>
    /// Lines count from 1. The first script is valid JSON but has a bad hold value, so ":1:" is
    /// expected; the second has a good first line and fails on the next, hence ":2:".
    /// </summary>
    [Theory]
    [InlineData("{\"frame\":1,\"hold\":[4]}", ":1:")]
    [InlineData("{\"frame\":1}\nnot json", ":2:")]
    public void A_bad_input_script_names_the_file_and_line_and_exits_2(string script, string where)
    {
        Game.ResetForTests();
        using var dir = new TempFolder();
        var input = dir.File("in.jsonl");
        File.WriteAllText(input, script);
        var (code, _, error) = Run("--headless", "--frames", "1", "--data-dir", dir.File("data"), "--input", input);
        Assert.Equal(2, code);
        Assert.Contains(input + where, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_store_at_start_is_kept_aside_the_game_runs_and_the_log_file_says_why()
    {
        Game.ResetForTests();
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // The JSON stops before its closing braces, as a half-finished write would leave it.
        File.WriteAllText(Path.Combine(data, "store.json"), "{\"int\": {\"EMH\": 2, \"Level0\": 3");
        // A damaged store must not stop the start: the run still exits with 0, the damaged file is
        // found under the name store.json.bad-1, and the reason is in quadshot.log inside the same
        // data folder.
        var (code, _, error) = Run("--headless", "--frames", "5", "--data-dir", data);
        Assert.True(code == 0, error);
        Assert.True(File.Exists(Path.Combine(data, "store.json.bad-1")));
        var log = File.ReadAllText(Path.Combine(data, "quadshot.log"));
        Assert.Contains(Path.Combine(data, "store.json") + " is unreadable", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_levels_folder_that_does_not_exist_is_a_clear_error()
    {
        Game.ResetForTests();
        using var dir = new TempFolder();
        // The folder "none" is never created, so the path is well formed and only its absence can
        // cause the error.
        var (code, _, error) = Run("--headless", "--frames", "1", "--data-dir", dir.File("data"), "--levels-dir", dir.File("none"));
        Assert.Equal(2, code);
        Assert.Contains("levels folder", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_not_in_the_build_is_a_clear_error()
    {
        Game.ResetForTests();
        using var dir = new TempFolder();
        var (code, _, error) = Run("--headless", "--frames", "1", "--data-dir", dir.File("data"), "--scene", "Nowhere");
        Assert.Equal(2, code);
        Assert.Contains("'Nowhere' is not in the build", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_levels_prints_one_line_per_problem_and_exits_1()
    {
        using var dir = new TempFolder();
        // The JSON ends after the colon, so the file cannot be parsed.
        File.WriteAllText(dir.File("E1.json"), "{\"broken\": ");
        var (code, output, _) = Run("--check-levels", "--levels-dir", dir.Path);
        // Problems in the levels give 1, which keeps them apart from the 2 of a wrong command
        // line.
        Assert.Equal(1, code);
        var lines = output.TrimEnd('\n').Split('\n');
        // Only one line has to start with the file's name; the check may report other problems
        // beside it.
        Assert.Contains(lines, l => l.StartsWith("E1.json: ", StringComparison.Ordinal));
        // Without --levels-dir the same check must find nothing wrong, so this also fails when a
        // level checked by default is broken.
        Assert.Equal(0, Run("--check-levels").Code);
    }

    /// <summary>
    /// Collects both outputs in memory and reads them only after the run has returned, so the texts
    /// are complete.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameRunner.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
