/*
 * Runs the game as a child process, disturbs it from outside, and checks the exit code, the
 * messages and the files left in its data folder. Tests that need a live game start it, wait for
 * its "data folder:" line, and only then act, so that the disturbance does not land before the
 * folder is in use. Tests that need only the outcome give a frame count and read the result after
 * the process ends. Each test has its own temporary folder and skips where the system lacks what
 * it relies on.
 */
using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// The game's edges with the operating system, from real processes: one owner per data folder, stop signals, a
/// terminal and a trace on a full device, and pipes where files should be.
/// </summary>
public class ProcessEdgeTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_refuses_with_its_own_exit_code_and_a_killed_owner_leaves_no_stale_lock()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "signals and locks as Linux has them");
        using var dir = new TempFolder();
        var data = dir.File("data");
        // No --frames here, so the owner keeps the folder until it is killed below.
        using (var owner = GameProcess.Start(new[] { "--headless", "--autoplay", "--data-dir", data }))
        {
            // Without this wait the second copy could reach the folder first and become the owner
            // itself.
            owner.WaitFor("data folder: " + data);

            var (code, error) = GameProcess.Run("--headless", "--autoplay", "--frames", "600", "--data-dir", data);
            Assert.Equal(DataFolderBusyException.ExitCode, code);
            Assert.Contains($"(process {owner.Id}) is using the data folder {data}", error, StringComparison.Ordinal);

            // Another folder runs beside it.
            Assert.Equal(0, GameProcess.Run("--headless", "--frames", "60", "--data-dir", dir.File("other")).Code);

            owner.Kill();
            // Waits for the killed process to be gone, so that the checks after this block do not
            // race with it.
            owner.Exit();
        }

        // The second copy never opened the log; the killed owner's lock went with it.
        Assert.Single(File.ReadAllLines(Path.Combine(data, Boot.LogFileName)), l => l.EndsWith("[info] Quad Shot " + LogHeader.Version, StringComparison.Ordinal));
        // A lock that outlived its process would give the busy exit code here instead of 0. This
        // start comes after the log check, which expects the version line of one start only.
        Assert.Equal(0, GameProcess.Run("--headless", "--frames", "60", "--data-dir", data).Code);
    }

    /// <summary>
    /// The codes are 128 plus the signal number: TERM is 15 and gives 143, INT is 2 and gives 130,
    /// HUP is 1 and gives 129.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void A_stop_signal_ends_the_game_in_order_with_a_last_log_line_and_the_usual_exit_code(string signal, int exitCode)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "signals as Linux has them");
        using var dir = new TempFolder();
        var data = dir.File("data");
        var trace = dir.File("t.jsonl");
        using var game = GameProcess.Start(new[] { "--headless", "--autoplay", "--data-dir", data, "--trace", trace });
        game.WaitFor("data folder: " + data);
        game.Signal(signal);

        Assert.Equal(exitCode, game.Exit());
        // Taking the very last line proves order as well as presence: anything logged after the
        // stop message would fail the test. The log puts a prefix before the text, hence EndsWith.
        var last = File.ReadAllLines(Path.Combine(data, Boot.LogFileName))[^1];
        Assert.EndsWith($"[info] stopped by SIG{signal}: the store is written, closing the files", last, StringComparison.Ordinal);
        // The trace must also end with this message, as a complete record that still parses, so it
        // has to be written out before the process exits.
        Assert.Equal($"stopped by SIG{signal}: the store is written, closing the files", GameRun.FromTrace(trace).Records[^1].GetProperty("text").GetString());
    }

    [Fact]
    public void Standard_error_and_the_trace_on_a_full_device_leave_the_run_its_own_exit_code()
    {
        // The test needs the device itself, so it looks for that rather than for a system by name.
        Assert.SkipUnless(File.Exists("/dev/full"), "no /dev/full to stand for a full disk");
        using var dir = new TempFolder();
        var data = dir.File("data");
        // Writes to /dev/full fail with "no space left". The shell line points standard error
        // there before the game starts, so no message can be read back, and the exit code and the
        // store are the only evidence.
        using var game = GameProcess.Start(new[] { "--headless", "--autoplay", "--frames", "7000", "--data-dir", data, "--trace", "/dev/full" }, shell: "exec 2>/dev/full");

        Assert.Equal(0, game.Exit());
        // It played on: levels were won and stored.
        var values = StoreFile.Parse(File.ReadAllBytes(Path.Combine(data, "store.json")), new List<string>());
        // Exit code 0 alone would not show that play went on after the failed writes; stored
        // progress of at least 2 does.
        Assert.True(values["Level0"].Int >= 2, $"Level0 = {values["Level0"].Int}");
    }

    /// <summary>
    /// Opening a named pipe for reading normally waits until someone opens it for writing, and
    /// nobody does here, so a reader that opens the path without checking its kind would hang.
    /// </summary>
    [Fact]
    public void Pipes_in_place_of_the_store_settings_developer_file_log_a_level_file_and_an_input_script_never_block()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "named pipes as Linux makes them");
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var levels = dir.File("levels");
        Directory.CreateDirectory(levels);
        // The levels are copied so that E1 can be replaced without touching the folder the other
        // tests read.
        foreach (var f in Directory.GetFiles(Boot.LevelsDirectory(new GameOptions())))
        {
            File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        }

        // A pipe cannot be made under a name that is already taken.
        File.Delete(Path.Combine(levels, "E1.json"));
        foreach (var pipe in new[] { Path.Combine(data, "store.json"), Path.Combine(data, "settings.json"), Path.Combine(data, DeveloperFile.FileName), Path.Combine(data, Boot.LogFileName), Path.Combine(levels, "E1.json"), dir.File("input.jsonl") })
        {
            Special.MakeFifo(pipe);
        }

        var (code, error) = GameProcess.Run("--headless", "--autoplay", "--frames", "3000", "--data-dir", data, "--levels-dir", levels);
        Assert.True(code == 0, error);
        Assert.Contains($"cannot write the log file {Path.Combine(data, Boot.LogFileName)}: it is a named pipe, not a regular file", error, StringComparison.Ordinal);
        Assert.Contains("(it is a named pipe, not a regular file); it is kept as", error, StringComparison.Ordinal);
        Assert.Contains($"settings: cannot read {Path.Combine(data, "settings.json")}: it is a named pipe", error, StringComparison.Ordinal);
        Assert.Contains($"developer file {Path.Combine(data, DeveloperFile.FileName)} is not a small plain file (it is a named pipe", error, StringComparison.Ordinal);
        Assert.Contains("E1.json: file: it is a named pipe, not a regular file", error, StringComparison.Ordinal);
        // The pipe itself was moved aside under the first backup name, which shows that it was
        // renamed and not read and copied.
        Assert.Equal(FileKind.Pipe, SafeFile.Kind(Path.Combine(data, "store.json.bad-1")));
        Assert.NotEqual(FileKind.Pipe, SafeFile.Kind(Path.Combine(data, "store.json")));

        // An input script is asked for on the command line, so a pipe there is a usage error that
        // stops the run, while the run above reported its pipes and still ended with 0.
        var (inputCode, inputError) = GameProcess.Run("--headless", "--frames", "10", "--data-dir", data, "--input", dir.File("input.jsonl"));
        Assert.Equal(GameCommandLine.BadUsage, inputCode);
        Assert.Contains("it is a named pipe, not a regular file", inputError, StringComparison.Ordinal);
    }
}
