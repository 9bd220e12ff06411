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
        var data = Path.Combine(dir.File("file"), "sub");
        var (run, echo) = Play(dir, data);

        AssertPlayedOn(run);
        Assert.Equal(1, run.ErrorsContaining("data folder: cannot create the data folder " + data));
        Assert.Equal(1, run.ErrorsContaining("store: cannot write " + Path.Combine(data, "store.json")));
        Assert.Equal(1, run.ErrorsContaining("analytics: could not append"));
        Assert.Contains("cannot write the log file " + Path.Combine(data, "quadshot.log"), echo, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_read_only_data_folder_leaves_the_game_playing_in_memory()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), """{"int": {"Level0": 2}}""");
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
            Assert.Equal("""{"int": {"Level0": 2}}""", File.ReadAllText(Path.Combine(data, "store.json")));
        }
        finally
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void A_full_disk_under_the_store_the_event_log_and_the_log_file_is_logged_once_and_writing_resumes()
    {
        Assert.SkipUnless(File.Exists("/dev/full"), "no /dev/full to stand for a full disk");
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);

        // Every write to /dev/full fails with "no space left on device". The store's next temporary file, the
        // event log and the log file lead there.
        File.CreateSymbolicLink(Path.Combine(data, ".store.json.tmp"), "/dev/full");
        File.CreateSymbolicLink(Path.Combine(data, "analytics.jsonl"), "/dev/full");
        File.CreateSymbolicLink(Path.Combine(data, "quadshot.log"), "/dev/full");
        var (run, echo) = Play(dir, data);

        AssertPlayedOn(run);
        Assert.Equal(1, run.ErrorsContaining("store: cannot write " + Path.Combine(data, "store.json")));
        Assert.Equal(1, run.ErrorsContaining("analytics: could not append"));
        Assert.Equal(1, run.ErrorsContaining("data folder: cannot append"));
        Assert.Contains("[error] log file stopped: No space left on device", echo, StringComparison.Ordinal);

        // The first win's write hit the full disk; the second one's reached the file, with both wins in it.
        Assert.Contains("\"Level0\": 3", File.ReadAllText(Path.Combine(data, "store.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_on_a_full_disk_is_logged_the_game_goes_on_and_the_next_one_is_written()
    {
        Assert.SkipUnless(File.Exists("/dev/full"), "no /dev/full to stand for a full disk");
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var folder = new DataFolder(dir.File("data"), log);
        Directory.CreateDirectory(dir.File("data/screenShot"));
        File.CreateSymbolicLink(dir.File("data/screenShot/.0.jpg.tmp"), "/dev/full");
        var t = TestWorld.HeadlessDevicesForTests();
        var world = new World(t with { DataFolder = folder, Log = log }, 64, 64);

        int counter = 0;
        Assert.False(ScreenshotCapture.Capture(world, ref counter));
        Assert.Equal(0, counter);
        Assert.True(ScreenshotCapture.Capture(world, ref counter));
        Assert.Equal(1, counter);
        Assert.True(File.Exists(dir.File("data/screenShot/0.jpg")));
        Assert.Single(log.Lines, l => l.Text.StartsWith("data folder: cannot write", StringComparison.Ordinal) && l.Text.Contains("No space left", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Text == "screenshot screenShot/0.jpg not written");
    }

    /// <summary>From the menu, two levels won by the bot, with standard error caught.</summary>
    private static (GameRun Run, string Echo) Play(TempFolder dir, string data)
    {
        var echo = new StringWriter();
        var before = Console.Error;
        Console.SetError(echo);
        try
        {
            return (GameRun.Start(dir.File("t.jsonl"), "--data-dir", data, "--autoplay", "--frames", "5000"), echo.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    private static void AssertPlayedOn(GameRun run)
    {
        Assert.True(run.Code == 0, run.Error);
        Assert.Equal(new[] { "Menu", "E1", "E2", "E3" }, run.Scenes.Take(4));
        Assert.Equal(new[] { "E1 won", "E2 won" }, run.Attempts);
    }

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
