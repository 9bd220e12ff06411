/*
 * Runs the soak inside the test process through Soak.Play and checks both the report it returns
 * and the text it writes, then checks how the command line takes the soak's own option.
 */
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.TestModes;
using QuadShot.Desktop.Headless;
using QuadShot.Gameplay;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Reliability;

/// <summary>The short form of the soak (the long one is a README command): every level once, then 50 failures.</summary>
[Collection("Game")]
public class SoakTests
{
    [Fact]
    public void Every_level_then_fifty_failed_attempts_in_one_process_leave_nothing_behind()
    {
        Game.ResetForTests();
        using var dir = new TempFolder();
        var output = new StringWriter();
        var report = Soak.Play(new GameOptions { Headless = true, DataDir = dir.File("data") }, 50, output);

        var text = output.ToString();
        // Escaped doubles as the assertion's message, so a failing run prints what it held.
        Assert.True(report.Escaped == null, report.Escaped);
        Assert.Equal(0, report.Faults);
        // Three difficulties, E, M and H, with PerDifficulty levels apiece, so the expected wins
        // follow the shipped level folder; the fifty failures are counted apart, in Failed.
        Assert.Equal(3 * QuadShot.Tests.Levels.LevelFiles.PerDifficulty, report.Won);
        Assert.Equal(50, report.Failed);
        Assert.Equal(0, report.Stuck);
        Assert.NotNull(report.Census);
        Assert.True(report.Census.Compared >= 15, text);
        Assert.True(report.Census.Differing == 0 && report.Census.LeftBehind == 0, text);
        Assert.True(report.Census.Watched > 0, text);
        Assert.Equal(0, report.ScenesAlive);
        Assert.Equal(3, report.Memory.Count);
        Assert.True(report.Passed, text);
        Assert.EndsWith("soak: passed" + Environment.NewLine, text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_soak_is_a_hidden_option()
    {
        var options = GameCommandLine.Parse(new[] { "--soak", "7", "--data-dir", "d" }, TextWriter.Null, TextWriter.Null, out int code);
        Assert.Equal(0, code);
        Assert.Equal(7, options!.SoakAttempts);
        // A negative count gives null instead of options, and the same code variable then carries
        // BadUsage.
        Assert.Null(GameCommandLine.Parse(new[] { "--soak", "-1" }, TextWriter.Null, TextWriter.Null, out code));
        Assert.Equal(GameCommandLine.BadUsage, code);
    }
}
