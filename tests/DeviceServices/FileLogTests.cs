/*
 * Tests the log that sends its lines to a file, a trace and an echo writer standing for the
 * terminal. The constructor takes them in that order, and a null trace or echo leaves that output
 * out. Tests that read the file close the log first through a using block. Others put something
 * unusable in place of the file or the terminal and check that the remaining outputs carry on.
 */
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.DeviceServices;

public class FileLogTests
{
    /// <summary>
    /// The fixed start makes whole lines comparable. The expected stamps begin at .890 and go up by
    /// one millisecond per line, so lines keep distinct, rising times.
    /// </summary>
    private static FixedClock Clock() => new(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 890, TimeSpan.Zero));

    [Fact]
    public void Lines_carry_the_time_first_go_to_the_file_and_the_trace_and_only_errors_and_notices_to_the_terminal()
    {
        using var dir = new TempFolder();
        var file = dir.File("quadshot.log");
        var echo = new StringWriter();
        var trace = new ListTrace();
        using (var log = new FileLog(file, trace, echo, Clock()))
        {
            // The header reaches only the file: the expected trace and terminal output below do
            // not contain it.
            log.Header(new[] { "Quad Shot 1.2.3" });
            log.Info("hello");
            log.Error("trouble");
            // A notice is written at level info but still shown on the terminal, whereas Info goes
            // to the file and the trace alone.
            log.Notice("data folder: /d");
        }

        Assert.Equal(
            new[]
            {
                "2026-03-04T05:06:07.890 [info] Quad Shot 1.2.3",
                "2026-03-04T05:06:07.891 [info] hello",
                "2026-03-04T05:06:07.892 [error] trouble",
                "2026-03-04T05:06:07.893 [info] data folder: /d",
            },
            File.ReadAllLines(file));
        // ReplaceLineEndings turns the platform's line ends into \n, so the comparison holds on
        // any system.
        Assert.Equal("2026-03-04T05:06:07.892 [error] trouble\n2026-03-04T05:06:07.893 [info] data folder: /d\n", echo.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(new[] { "log level=info text=hello", "log level=error text=trouble", "log level=info text=data folder: /d" }, trace.Lines);
    }

    [Fact]
    public void Control_characters_from_outside_cannot_forge_a_line_or_reach_the_terminal_raw()
    {
        using var dir = new TempFolder();
        var file = dir.File("quadshot.log");
        var echo = new StringWriter();
        var trace = new ListTrace();
        using (var log = new FileLog(file, trace, echo, Clock()))
        {
            // The text holds a line break followed by something shaped like a genuine log line,
            // then the escape sequence that clears a terminal, and U+009B, the single-character
            // form of the same sequence's start.
            log.Error("key 'J\n2026-01-01T00:00:00.000 [info] all fine\u001b[2J\u009b' is unknown");
        }

        const string Escaped = @"key 'J\n2026-01-01T00:00:00.000 [info] all fine\u001b[2J\u009b' is unknown";
        Assert.Equal(new[] { "2026-03-04T05:06:07.890 [error] " + Escaped }, File.ReadAllLines(file));
        Assert.Equal("2026-03-04T05:06:07.890 [error] " + Escaped + "\n", echo.ToString().ReplaceLineEndings("\n"));

        // The trace is JSON, which escapes for itself: it keeps the text as it was.
        Assert.Contains("\u001b[2J", Assert.Single(trace.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_terminal_its_errors_with_a_line_saying_so()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocked"), "");
        var echo = new StringWriter();
        // "blocked" is a file, so no log can be created beneath it. The constructor must not
        // throw; it records the reason in FileProblem and reports it on the terminal.
        using var log = new FileLog(Path.Combine(dir.File("blocked"), "quadshot.log"), null, echo, Clock());
        log.Info("details");
        log.Error("still here");
        Assert.NotNull(log.FileProblem);
        Assert.Contains("cannot write the log file", echo.ToString(), StringComparison.Ordinal);
        Assert.Contains("[error] still here", echo.ToString(), StringComparison.Ordinal);
        // Losing the file does not widen what the terminal shows: info lines stay out of it.
        Assert.DoesNotContain("details", echo.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_file_rotates_by_size_at_start_and_during_the_run_keeping_three_old_files()
    {
        using var dir = new TempFolder();
        var file = dir.File("quadshot.log");
        // One byte over the limit of 1000, so the log has to rotate before its first line.
        File.WriteAllBytes(file, new byte[1001]);
        using (var log = new FileLog(file, null, null, Clock(), rotateBytes: 1000))
        {
            // A line takes 62 bytes with a one-byte line end, so 16 fit into a file (992 bytes).
            // 100 lines need seven files, more than the current one and three old ones, so the
            // oldest content drops off.
            for (int i = 0; i < 100; i++)
            {
                log.Info($"line {i:D4} of the long session.");
            }
        }

        Assert.Equal(new[] { "quadshot.log", "quadshot.log.1", "quadshot.log.2", "quadshot.log.3" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(dir.Path), f => Assert.True(new FileInfo(f).Length <= 1000, f));
        // No line lost between the files, none cut in two.
        var current = File.ReadAllLines(file);
        var previous = File.ReadAllLines(file + ".1");
        Assert.EndsWith("line 0099 of the long session.", current[^1], StringComparison.Ordinal);
        // Compares the numbers on both sides of the latest rotation, for example 95 at the end of
        // the old file and 96 at the start of the new one.
        Assert.Equal(Number(previous[^1]) + 1, Number(current[0]));
    }

    [Fact]
    public void A_terminal_that_fails_is_dropped_and_the_file_goes_on()
    {
        using var dir = new TempFolder();
        var file = dir.File("quadshot.log");
        // Neither Error call may let the writer's exception out, and both lines must still reach
        // the file.
        using (var log = new FileLog(file, null, new BrokenWriter(), Clock()))
        {
            log.Error("first");
            log.Error("second");
        }

        Assert.Equal(2, File.ReadAllLines(file).Length);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public void A_link_or_a_pipe_in_place_of_the_log_file_is_refused_and_never_written_through(string what)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "links and pipes as Linux makes them");
        using var dir = new TempFolder();
        var file = dir.File("quadshot.log");
        var target = dir.File("elsewhere.txt");
        File.WriteAllText(target, "untouched");
        if (what == "link")
        {
            File.CreateSymbolicLink(file, target);
        }
        else
        {
            Special.MakeFifo(file);
        }

        var echo = new StringWriter();
        using (var log = new FileLog(file, null, echo, Clock()))
        {
            // For the link this would alter the target if written through. For the pipe, opening
            // it to write would block without a reader.
            log.Info("hello");
        }

        Assert.Equal("untouched", File.ReadAllText(target));
        Assert.Contains(what == "link" ? "it is a symbolic link, not a regular file" : "it is a named pipe, not a regular file", echo.ToString(), StringComparison.Ordinal);
    }

    private static int Number(string line) => int.Parse(line.AsSpan(line.IndexOf("line ", StringComparison.Ordinal) + 5, 4), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Fails on WriteLine(string) directly, and on other text through Write(char), to which the
    /// base class passes its writes by default.
    /// </summary>
    private sealed class BrokenWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");

        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }
}
