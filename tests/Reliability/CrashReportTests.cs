using QuadShot.Desktop;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Reliability;

/// <summary>A crash nothing else caught, from a real process: the report in the data folder, one line, exit code 70.</summary>
public class CrashReportTests
{
    [Fact]
    public void A_first_frame_that_throws_leaves_a_report_and_one_line_naming_it_and_exits_70()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");

        var (code, error) = GameProcess.Run("--headless", "--frames", "60", "--data-dir", data, "--crash-test");

        Assert.Equal(CrashReport.ExitCode, code);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, CrashReport.FolderName)));
        Assert.Matches(@"quadshot-crash-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.txt$", report);
        var crashLines = error.Split('\n').Where(l => l.Contains("crash", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Equal($"Quad Shot crashed: System.InvalidOperationException: the crash test's first frame. The report is {report}", Assert.Single(crashLines));
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);

        var text = File.ReadAllText(report);
        Assert.StartsWith($"Quad Shot {LogHeader.Version} crashed at ", text, StringComparison.Ordinal);
        Assert.Contains("\nsystem: ", text, StringComparison.Ordinal);
        Assert.Contains("\nruntime: .NET ", text, StringComparison.Ordinal);
        Assert.Contains("the crash test's first frame, in frame 0", text, StringComparison.Ordinal);
        // The stack names the game's files from the repository's root, not from the machine that built it.
        Assert.Contains(" in src/Desktop/Headless/HeadlessRun.cs:line ", text, StringComparison.Ordinal);
        Assert.DoesNotContain(Path.GetFullPath("src"), text, StringComparison.Ordinal);
        // The log's last lines, up to the start the crash ended.
        Assert.Matches(@"last lines of quadshot\.log:\n(.*\n)*.*\[info\] data folder: ", text);
    }
}
