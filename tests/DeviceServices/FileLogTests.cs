namespace QuadShot.Tests.DeviceServices;

public class FileLogTests
{
    [Fact]
    public void Lines_go_to_the_echo_the_file_and_the_trace()
    {
        using var dir = new TempFolder();
        var file = dir.File("quadshot.log");
        var echo = new StringWriter();
        var trace = new ListTrace();
        using (var log = new FileLog(file, trace, echo))
        {
            log.Info("hello");
            log.Error("trouble");
        }

        Assert.Equal(new[] { "[info] hello", "[error] trouble" }, File.ReadAllLines(file));
        Assert.Equal("[info] hello\n[error] trouble\n", echo.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(new[] { "log level=info text=hello", "log level=error text=trouble" }, trace.Lines);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_echo_with_a_line_saying_so()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocked"), "");
        var echo = new StringWriter();
        using var log = new FileLog(Path.Combine(dir.File("blocked"), "quadshot.log"), null, echo);
        log.Info("still here");
        Assert.NotNull(log.FileProblem);
        Assert.Contains("cannot write the log file", echo.ToString(), StringComparison.Ordinal);
        Assert.Contains("[info] still here", echo.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_past_its_limit_is_moved_aside_at_start()
    {
        using var dir = new TempFolder();
        var file = dir.File("quadshot.log");
        File.WriteAllBytes(file, new byte[FileLog.RotateBytes + 1]);
        using (var log = new FileLog(file, null, null))
        {
            log.Info("fresh");
        }

        Assert.Equal(FileLog.RotateBytes + 1, new FileInfo(file + ".1").Length);
        Assert.Equal(new[] { "[info] fresh" }, File.ReadAllLines(file));
    }
}
