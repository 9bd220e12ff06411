/*
 * Puts the game on data folders that fail in different ways: a path that cannot exist, a read-only
 * folder, a full disk and symbolic links. Four tests go through Play, which runs the game from its
 * command line and returns both the trace's records and the text caught from standard error;
 * trouble with the log file itself is looked for in that text. The remaining test drives the store
 * and the screenshots directly on a small disk, so that it can free the space half way. Tests that
 * depend on the user's rights or the platform skip themselves where the condition cannot be set
 * up.
 */
using QuadShot.Gameplay.Content;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Engine;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// A data folder the game cannot use (it cannot be made, it is read-only, its disk is full): the game plays on,
/// every failure is logged once however often it recurs, and what could not be written is kept for the run.
/// </summary>
[Collection("Game")]
public class DataFolderEndToEndTests
{
    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_game_playing_in_memory()
    {
        using var dir = new TempFolder();

        // Creation fails even for root: the path runs through a regular file.
        File.WriteAllText(dir.File("file"), "not a folder");
        // The parent of "sub" is a regular file, so no user can create the folder, whatever their
        // rights.
        var data = Path.Combine(dir.File("file"), "sub");
        var (run, echo) = Play(dir, data);

        AssertPlayedOn(run);
        // Two levels are won, so progress is saved more than once, yet a count of exactly 1 is
        // required: a repeated failure must not add lines.
        Assert.Equal(1, run.ErrorsContaining("data folder: cannot create the data folder " + data));
        Assert.Equal(1, run.ErrorsContaining("store: cannot write " + Path.Combine(data, "store.json")));
        Assert.Equal(1, run.ErrorsContaining("analytics: could not append"));
        Assert.Contains("cannot write the log file " + Path.Combine(data, "quadshot.log"), echo, StringComparison.Ordinal);
        // Shows that the run did not get its folder after all, which would make the checks above
        // meaningless.
        Assert.False(Directory.Exists(data));
    }

    // Root writes through the mode bits; CI runs this as an unprivileged user too (.ci/run).
    [Fact]
    [Trait("User", "unprivileged")]
    public void A_read_only_data_folder_leaves_the_game_playing_in_memory()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // Stored before the folder is locked. The folder stays readable, so the run is expected to
        // take up this progress and begin at E2 instead of E1.
        File.WriteAllText(Path.Combine(data, "store.json"), """{"int": {"Level0": 2}}""");
        // Without the write bit on the folder no file can be created or renamed in it, even though
        // store.json itself keeps its own mode.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Root writes through the mode bits; the test above covers that case.
            Assert.SkipWhen(CanWrite(data), "the mode bits do not stop this user's writes (root)");
            var (run, _) = Play(dir, data);

            Assert.True(run.Code == 0, run.Error);
            Assert.Equal(new[] { "Menu", "E2", "E3" }, run.Scenes.Take(3));
            Assert.Contains("E2 won", run.Attempts);
            Assert.Equal(1, run.ErrorsContaining("store: cannot write " + Path.Combine(data, "store.json")));
            Assert.Equal(1, run.ErrorsContaining("analytics: could not append"));
            // The win of E2 moved the game on to E3 in memory only; the file still holds the old
            // progress.
            Assert.Equal("""{"int": {"Level0": 2}}""", File.ReadAllText(Path.Combine(data, "store.json")));
        }
        finally
        {
            // The write bit has to come back even after a failure or a skip, or the temporary
            // folder could not be emptied by an unprivileged user.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void A_full_disk_under_the_data_folder_leaves_the_game_playing_each_failure_logged_once()
    {
        using var dir = new TempFolder();
        // Declared after the folder it is mounted in, so it is disposed first, before that folder
        // is.
        using var disk = SmallDisk.TryMount(dir.File("disk"));
        Assert.SkipWhen(disk == null, "a small disk of its own needs root to mount");
        var data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        const string Stored = """{"int": {"Level0": 2}}""";
        File.WriteAllText(Path.Combine(data, "store.json"), Stored);
        // The disk is filled only after the old store is written; the other way round there would
        // be no old store to compare with.
        disk.Fill();

        var (run, echo) = Play(dir, data);

        Assert.True(run.Code == 0, run.Error);
        // E2 and E3 must both be won to reach E4, so progress made in memory carries over from one
        // level to the next.
        Assert.Equal(new[] { "Menu", "E2", "E3", "E4" }, run.Scenes.Take(4));
        Assert.Equal(1, run.ErrorsContaining("store: cannot write " + Path.Combine(data, "store.json")));
        Assert.Equal(1, run.ErrorsContaining("analytics: could not append"));
        Assert.Contains("[error] log file stopped: No space left on device", echo, StringComparison.Ordinal);

        // The store on the disk is the old one, whole, and no temporary file was left behind.
        Assert.Equal(Stored, File.ReadAllText(Path.Combine(data, "store.json")));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    /// <summary>
    /// Uses one store and one data folder object throughout, since the test is about the same
    /// objects recovering, which a restarted game would not show.
    /// </summary>
    [Fact]
    public void After_a_full_disk_the_store_and_the_screenshots_are_written_again_once_there_is_room()
    {
        using var dir = new TempFolder();
        using var disk = SmallDisk.TryMount(dir.File("disk"));
        Assert.SkipWhen(disk == null, "a small disk of its own needs root to mount");
        var log = new MemoryLog();
        var folder = new DataFolder(Path.Combine(disk.Path, "data"), log);
        var store = new FileKeyValueStore(folder.Resolve("store.json"), log);
        // The world, the store and the folder share one log, so the counts of lines below cover
        // all three.
        var world = WorldBuilder.New().WithDevices(TestWorld.HeadlessDevicesForTests() with { DataFolder = folder, Log = log, Store = store }).WithScreen(64, 64).Build();
        disk.Fill();

        int counter = 0;
        // Two failing writes and two failing captures, so that the single log lines expected at
        // the end prove that repeats are left out.
        store.SetInt("Level0", 3);
        store.SetInt("Level0", 4);
        Assert.False(ScreenshotCapture.Capture(world, ref counter));
        Assert.False(ScreenshotCapture.Capture(world, ref counter));
        Assert.False(store.IsPersisting);

        disk.Free();
        // Nothing tells the store that there is room again; the next SetInt is what makes it try,
        // and the value 5 replaces the 3 and 4 that never reached the disk.
        store.SetInt("Level0", 5);
        Assert.True(ScreenshotCapture.Capture(world, ref counter));

        Assert.Contains("\"Level0\":5", File.ReadAllText(store.FilePath), StringComparison.Ordinal);
        // The name is 0.jpg although this is the third capture: the two that failed did not use up
        // a number.
        Assert.True(File.Exists(folder.Resolve("screenShot/0.jpg")));
        Assert.Single(log.Lines, l => l.Text.StartsWith("store: cannot write", StringComparison.Ordinal));
        // Recovery is logged once as well, so the log shows where the failure ended.
        Assert.Single(log.Lines, l => l.Text.StartsWith("store: " + store.FilePath + " is written again", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Text.StartsWith("data folder: cannot write", StringComparison.Ordinal) && l.Text.Contains("No space left", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Links_in_the_data_folder_are_kept_aside_or_refused_the_game_plays_on_and_nothing_outside_changes()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "links as Linux makes them");
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var outside = dir.File("outside");
        Directory.CreateDirectory(outside);
        // The target is itself a valid store with Level0 at 9. If the game followed the link when
        // reading, the run would not begin at E1 as AssertPlayedOn requires.
        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, """{"int": {"Level0": 9}}""");
        // The links share one target, so comparing its text once after the run covers a write
        // through any of them.
        foreach (var name in new[] { "store.json", "settings.json", "analytics.jsonl", "quadshot.log", ".store.json.tmp" })
        {
            File.CreateSymbolicLink(Path.Combine(data, name), victim);
        }

        Directory.CreateSymbolicLink(Path.Combine(data, "screenShot"), outside);
        var (run, echo) = Play(dir, data);

        AssertPlayedOn(run);
        Assert.Equal("""{"int": {"Level0": 9}}""", File.ReadAllText(victim));
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        // The link was moved aside and a regular store took its place. Winning E1 and E2 from a
        // fresh start leaves Level0 at 3.
        Assert.Contains("\"Level0\":3", File.ReadAllText(Path.Combine(data, "store.json")), StringComparison.Ordinal);
        // The kept file is still a link, so it was renamed and not copied from its target.
        Assert.Equal(FileKind.Link, SafeFile.Kind(Path.Combine(data, "store.json.bad-1")));
        Assert.Equal(1, run.ErrorsContaining("(it is a symbolic link, not a regular file); it is kept as"));
        Assert.Equal(1, run.ErrorsContaining("settings: cannot read " + Path.Combine(data, "settings.json") + ": it is a symbolic link"));
        Assert.Equal(1, run.ErrorsContaining("not appending to " + Path.Combine(data, "analytics.jsonl") + ": it is a symbolic link"));
        Assert.Contains("cannot write the log file " + Path.Combine(data, "quadshot.log") + ": it is a symbolic link", echo, StringComparison.Ordinal);
    }

    /// <summary>From the menu, two levels won by the bot, with standard error caught.</summary>
    private static (GameRun Run, string Echo) Play(TempFolder dir, string data)
    {
        // Console.Error belongs to the whole process, so the old writer is put back in the finally
        // block even if the run throws.
        var echo = new StringWriter();
        var before = Console.Error;
        Console.SetError(echo);
        try
        {
            // The tuple is evaluated from left to right, so the run has ended before the caught
            // text is read. The trace goes beside the data folder, where it can be written even
            // when that folder cannot.
            return (GameRun.Start(dir.File("t.jsonl"), "--data-dir", data, "--autoplay", "--frames", "5000"), echo.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    /// <summary>
    /// Fits only runs that start without usable progress: with a stored Level0 of 2 the scenes
    /// would begin at E2.
    /// </summary>
    private static void AssertPlayedOn(GameRun run)
    {
        Assert.True(run.Code == 0, run.Error);
        Assert.Equal(new[] { "Menu", "E1", "E2", "E3" }, run.Scenes.Take(4));
        Assert.Equal(new[] { "E1 won", "E2 won" }, run.Attempts);
    }

    /// <summary>
    /// Tries a real write instead of reading the mode bits, because root gets past them. Only a
    /// refusal for lack of rights counts as "no"; another I/O error goes up and fails the test.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, ".probe"), "");
            File.Delete(Path.Combine(folder, ".probe"));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
