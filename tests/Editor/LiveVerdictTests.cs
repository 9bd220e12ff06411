/*
 * Edits a template level into a state with known faults, has LiveCheck judge it, then undoes the
 * edits and has it judged again. A round takes four calls in order: Request hands over the
 * document and its version, Poll with the Settle time starts the child, WaitForChild blocks until
 * it is done, and a last Poll takes the verdict in. The same check and history serve both rounds,
 * so the second also shows that a new verdict replaces the old one.
 */
using System.Numerics;
using QuadShot.Desktop.Editor;
using QuadShot.Gameplay.Editor;
using QuadShot.Platform.Services;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Levels;
using QuadShot.Testing;

namespace QuadShot.Tests.Editor;

/// <summary>The editor's check runs in a child process of the game and names the targets it blames, in the check's words.</summary>
public class LiveVerdictTests
{
    [Fact]
    public void The_child_check_names_a_target_behind_the_path_and_one_on_the_player()
    {
        using var dir = new TempFolder();
        var data = new DataFolder(dir.File("data"), new MemoryLog());
        var history = new EditHistory(LevelDocument.Template());
        // Two separate faults are planted: target 1 of segment 3 moves to z = 5, past the 3 units
        // its template owns, and nine targets are added to segment 0, where the player stands at
        // the start.
        history.Do(new MoveTarget(3, 1, new Vector3(0f, 0f, 5f)));
        for (int i = 0; i < 9; i++)
        {
            history.Do(new AddTarget(0, 0, 0f, 0f));
        }

        using var check = new LiveCheck(data, LevelFiles.ShippedDirectory, new MemoryLog());
        check.Request(history.Document, history.Version, "mine.json");
        check.Poll(LiveCheck.Settle);
        // Busy shows that the settle time has passed and a child is at work; without it the wait
        // below would prove nothing.
        Assert.True(check.Busy, check.Verdict?.Problems[0].Line);
        check.WaitForChild();
        check.Poll(0f);

        var verdict = check.Verdict!;
        // The verdict carries the version it was asked about, which ties it to this state of the
        // document.
        Assert.Equal(history.Version, check.VerdictVersion);
        Assert.True(verdict.Finished);
        var behind = verdict.Problems.First(p => p.Field == "Segments[3].Targets[1]");
        Assert.StartsWith("off the path: at z = 5 it lies outside the 3 units its template owns", behind.Reason, StringComparison.Ordinal);
        Assert.Equal((3, 1), (behind.Template, behind.Target));
        var onPlayer = verdict.Problems.First(p => p.Reason.StartsWith("on the player at the start", StringComparison.Ordinal));
        Assert.Equal((0, 0), (onPlayer.Template, onPlayer.Segment));
        Assert.Contains(verdict.Problems, p => p.Reason.StartsWith("the bot cannot win", StringComparison.Ordinal));
        Assert.StartsWith("difficulty ", verdict.Place, StringComparison.Ordinal);
        Assert.Contains("nearest shipped level", verdict.Place, StringComparison.Ordinal);

        // The template as it stands is sound.
        history.Undo();
        while (history.CanUndo)
        {
            history.Undo();
        }

        check.Request(history.Document, history.Version, "mine.json");
        check.Poll(LiveCheck.Settle);
        check.WaitForChild();
        check.Poll(0f);
        Assert.True(check.Verdict!.Sound, string.Join("\n", check.Verdict.Problems.Select(p => p.Line)));
        Assert.Contains("r0 won", check.Verdict.Row, StringComparison.Ordinal);

        // The editor's report line names each value by the report's own column: the template is single colours only.
        string labelled = check.Verdict.LabelledRow!;
        // With one colour only, the last three counts are 0 and the mean is exactly 1.00; the
        // other figures are matched by shape, not value.
        Assert.Matches(@"^points \d+, colours 1/2/3/4 \d+/0/0/0, mean 1\.00, seconds [\d.]+, changes \d+, targets/s [\d.]+, changes/s [\d.]+, window [\d.]+, new [\d.]+, difficulty [\d.]+, human [-\d/]+, bot r0 won", labelled);
    }
}
