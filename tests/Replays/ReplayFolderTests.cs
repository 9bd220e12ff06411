/*
 * Sets up replay folders under stress (a tiny disk, a file that cannot be unlinked, processes
 * killed while playing), lets the game run on them, and then inspects the files left behind. Runs
 * go through GameRun or GameProcess with a data folder inside the test's temporary folder. What
 * the game reported in its trace is compared with what is on disk by LastStored and Stored. Mounts
 * are made and undone within a test, because the temporary folder is disposed only afterwards.
 */
using System.Diagnostics;
using System.Text.Json;
using QuadShot.Desktop;
using QuadShot.Desktop.Replays;
using QuadShot.Platform.Services;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Reliability;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Replays;

/// <summary>
/// The replays/ folder on real disks: replays never take the store's room (a small tmpfs of its own, as root), pruning
/// counts every name the game writes and goes on past a file it cannot delete, and killed writes leave nothing behind.
/// </summary>
[Collection("Game")]
public sealed class ReplayFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's replays or
    /// store.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Replays_on_a_small_disk_never_take_the_room_progress_needs()
    {
        using var disk = SmallDisk.TryMount(_dir.File("disk"), kib: 1024);
        Assert.SkipWhen(disk == null, "a small disk of its own needs root to mount");
        var data = Path.Combine(disk.Path, "data");

        // Replays of ~80 KB each would fill the megabyte within a dozen wins.
        var run = GameRun.Start(_dir.File("t.jsonl"), "--autoplay", "--frames", "60000", "--data-dir", data);

        Assert.True(run.Code == 0, run.Error);
        // Fifteen wins at about 80 KB come to some 1200 KB, more than the 1024 KB disk holds, so a
        // run that kept every replay could not get this far without running out of room.
        Assert.True(run.Attempts.Count(a => a.EndsWith(" won", StringComparison.Ordinal)) >= 15, string.Join(", ", run.Attempts));
        Assert.Equal(0, run.ErrorsContaining("store: cannot write"));
        // The last value the trace says was stored must be the one in the file, which shows that
        // the final write reached the disk.
        Assert.Equal(LastStored(run, "Level0"), Stored(data, "Level0"));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, AttemptRecorder.Folder), "*.replay"));
    }

    [Fact]
    public void A_store_write_that_finds_the_disk_full_takes_the_oldest_replays_room_and_nothing_else()
    {
        using var disk = SmallDisk.TryMount(_dir.File("disk"), kib: 1024);
        Assert.SkipWhen(disk == null, "a small disk of its own needs root to mount");
        var data = Path.Combine(disk.Path, "data");
        var replays = Path.Combine(data, AttemptRecorder.Folder);
        Directory.CreateDirectory(replays);
        Directory.CreateDirectory(Path.Combine(data, "screenshots"));
        File.WriteAllBytes(Path.Combine(data, "screenshots", "quadshot-2026-01-01_00-00-00.png"), new byte[20_000]);
        // The number leads the name and gives the age: 7 is the oldest of the three, and the one
        // expected to go.
        foreach (var n in new[] { 7, 8, 9 })
        {
            File.WriteAllBytes(Path.Combine(replays, ReplayFiles.Name(n, "E1", "failed")), new byte[100_000]);
        }

        // The order matters: filling comes after the replays and the screenshot have their room,
        // and before the game starts, so that its store writes meet a full disk.
        disk.Fill();
        var run = GameRun.Start(_dir.File("t.jsonl"), "--autoplay", "--scene", "E1", "--frames", "2500", "--data-dir", data);

        Assert.True(run.Code == 0, run.Error);
        Assert.Contains("E1 won", run.Attempts);
        Assert.Equal(LastStored(run, "Level0"), Stored(data, "Level0"));
        Assert.Equal(0, run.ErrorsContaining("store: cannot write"));

        // The oldest went first; the screenshot and the filler are as they were.
        Assert.False(File.Exists(Path.Combine(replays, ReplayFiles.Name(7, "E1", "failed"))));
        Assert.Equal(20_000, new FileInfo(Path.Combine(data, "screenshots", "quadshot-2026-01-01_00-00-00.png")).Length);
        Assert.True(File.Exists(Path.Combine(disk.Path, "filler")));
    }

    [Fact]
    public void Pruning_counts_names_past_999999_and_goes_on_past_a_replay_it_cannot_delete_naming_it_once()
    {
        Assert.SkipUnless(Special.IsRoot, "an undeletable file is a bind mount, which needs root");
        var data = _dir.File("data");
        var replays = Path.Combine(data, AttemptRecorder.Folder);
        Directory.CreateDirectory(replays);
        // Fifteen old replays straddle the step from six digits to seven. Sorted as text, 1000000
        // comes before 999990, so pruning by plain name order would take new replays for old ones.
        for (int n = 999_990; n <= 1_000_004; n++)
        {
            File.WriteAllText(Path.Combine(replays, ReplayFiles.Name(n, "E1", "failed")), "old");
        }

        // The oldest is a mount point: unlink fails with "busy", whatever the user.
        var stuck = Path.Combine(replays, ReplayFiles.Name(999_990, "E1", "failed"));
        File.WriteAllText(_dir.File("elsewhere"), "held");
        Assert.True(Run("mount", "--bind", _dir.File("elsewhere"), stuck));
        try
        {
            var run = GameRun.Start(_dir.File("t.jsonl"), "--scene", "E1", "--frames", "12000", "--data-dir", data, "--autoplay", "miss");
            int attempts = run.AttemptEnds.Count();
            // Without more ended attempts than the limit, the old replays would not all have been
            // pushed out and the checks below would prove nothing.
            Assert.True(attempts > AttemptRecorder.Kept, $"attempts: {attempts}");

            var names = Directory.GetFiles(replays, "*.replay").Select(f => Path.GetFileName(f)).ToList();
            // The stuck one counts among the twenty; the others are the newest.
            Assert.Equal(AttemptRecorder.Kept, names.Count);
            Assert.Contains(Path.GetFileName(stuck), names);
            // The number is read up to the first hyphen, since a fixed width of six would cut
            // 1000004 short.
            var numbers = names.Select(n => long.Parse(n[..n.IndexOf('-', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture)).Order().ToList();
            // Numbering goes on from the highest name present, one per ended attempt and one more
            // for the attempt cut off by the frame limit: 21 ended attempts give 1000004 + 21 + 1
            // = 1000026.
            Assert.Equal(1_000_004 + attempts + 1, numbers[^1]);
            // Skipping the stuck 999990 leaves nineteen numbers without a gap. With 1000026 as the
            // newest and twenty kept, they run from 1000008 to 1000026.
            Assert.Equal(Enumerable.Range(0, AttemptRecorder.Kept - 1).Select(i => numbers[^1] - AttemptRecorder.Kept + 2 + i), numbers.Skip(1));
            Assert.Equal(1, run.ErrorsContaining($"old replay {Path.GetFileName(stuck)} not removed"));
        }
        finally
        {
            // Must happen even when an assertion fails, as a file that is still a mount point
            // cannot be deleted with the temporary folder.
            Run("umount", stuck);
        }
    }

    [Fact]
    public void Replay_writes_killed_at_random_moments_leave_whole_replays_and_the_next_start_removes_their_temporaries()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "SIGKILL as Linux has it");
        var data = _dir.File("data");
        var replays = Path.Combine(data, AttemptRecorder.Folder);
        // The fixed seed repeats the same waits on every run, though where a kill lands still
        // depends on the machine.
        var random = new Random(2020);
        for (int k = 0; k < 10; k++)
        {
            using var game = GameProcess.Start(new[] { "--headless", "--autoplay", "miss", "--scene", "E1", "--data-dir", data });
            // Waiting for this line first keeps the process's start-up time out of the random
            // delay.
            game.WaitFor("data folder: " + data);
            using (var wait = Process.GetProcessById(game.Id))
            {
                // Serves as a delay of 100 to 899 ms that ends early if the game exits by itself.
                wait.WaitForExit(random.Next(100, 900));
            }

            game.Kill();
            game.Exit();
        }

        // A write stopped between its temporary file and the rename, as a kill can leave it.
        File.WriteAllText(Path.Combine(replays, ".000999-E1-failed.replay.4242-0123456789abcdef.tmp"), "half");
        // Even if no kill struck in the middle of a write, the temporary planted above gives this
        // start something to remove.
        Assert.Equal(0, GameProcess.Run("--headless", "--frames", "10", "--data-dir", data).Code);

        Assert.Empty(Directory.GetFiles(replays, "*.tmp"));
        var kept = Directory.GetFiles(replays, "*.replay");
        Assert.NotEmpty(kept);
        foreach (var f in kept)
        {
            // The result is not used: the check is that Decode gets through each file without
            // throwing.
            ReplayFile.Decode(File.ReadAllBytes(f));
        }
    }

    private static int Stored(string data, string key) =>
        StoreFile.Parse(File.ReadAllBytes(Path.Combine(data, FileKeyValueStore.FileName)), new List<string>())[key].Int;

    /// <summary>
    /// Both TryGetProperty calls are needed, because GetProperty throws on a record without that
    /// property; Last throws if the key was never stored.
    /// </summary>
    private static int LastStored(GameRun run, string key) =>
        run.Records.Last(r => r.GetProperty("kind").GetString() == "store" && r.TryGetProperty("key", out var k) && k.GetString() == key && r.TryGetProperty("value", out _))
            .GetProperty("value").GetInt32();

    /// <summary>
    /// Runs a system tool and waits for it; true only for exit code 0. The arguments go as a list,
    /// so paths need no quoting.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
