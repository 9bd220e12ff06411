/*
 * Starts the game as a child process with --trace and --screenshot aimed at paths it must not
 * overwrite, and judges it by exit code, standard error and what is left on disk. The first test
 * plays one real run to fill a data folder, adds by hand files for the cases that run does not
 * cover, records the bytes, and only then tries both options on each path. The second aims at
 * special files and a folder outside the data folder, then ends with a run that must be accepted.
 * Both work in a temporary folder of their own and skip outside Linux.
 */
using System.Diagnostics;
using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Replays;
using QuadShot.Platform.Services;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// Outputs of the command line aimed at the game's own files, from real processes: every one is refused with one line
/// and exit code 2 and the file is left byte for byte; a screenshot never replaces a pipe, a device or a folder.
/// </summary>
public class OutputTargetTests
{
    [Fact]
    public void An_output_aimed_at_any_file_the_data_folder_owns_is_refused_and_the_file_is_left_as_it_was()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "links and hard links as Linux makes them");
        using var dir = new TempFolder();
        var data = dir.File("data");

        // A played folder: progress, a replay, the log, the settings, analytics and a kept-aside store.
        Assert.Equal(0, GameProcess.Run("--headless", "--autoplay", "--scene", "E1", "--frames", "1500", "--data-dir", data).Code);
        File.WriteAllText(Path.Combine(data, "store.json"), "{\"int\": {\"Level0\": 1}}"); // the unfinished E1 stored nothing
        File.WriteAllText(Path.Combine(data, "store.json.bad-1"), "{\"int\": {\"Level0\": 1}}");
        File.WriteAllText(Path.Combine(data, DeveloperFile.FileName), "{}");
        // First() throws when the run above left no replay, so this setup relies on 1500 frames
        // being enough to record one.
        var replay = Directory.GetFiles(Path.Combine(data, AttemptRecorder.Folder), "*.replay").First();
        foreach (var kept in new[] { Path.Combine("crashes", "quadshot-crash-2026-01-01_00-00-00.txt"), Path.Combine("levels", "mine.json") })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(data, kept))!);
            File.WriteAllText(Path.Combine(data, kept), "kept");
        }

        // Both names lie outside the data folder, so comparing paths as text would let them
        // through. The symbolic link can be resolved to its target, but the hard link has no
        // target to follow: only the identity of the file shows that it is settings.json.
        File.CreateSymbolicLink(dir.File("link-to-store"), Path.Combine(data, "store.json"));
        Link(Path.Combine(data, "settings.json"), dir.File("hard-settings"));

        var owned = new[]
        {
            "store.json", "settings.json", DeveloperFile.FileName, DataFolderLock.FileName, Boot.LogFileName, "analytics.jsonl",
            "store.json.bad-1", Path.Combine(AttemptRecorder.Folder, Path.GetFileName(replay)),
            Path.Combine("crashes", "quadshot-crash-2026-01-01_00-00-00.txt"), Path.Combine("levels", "mine.json"),
        }.Select(f => Path.Combine(data, f)).ToList();
        // The folder x is never created, so the dotted path reaches store.json only once its ".."
        // is worked out as text.
        var aimed = owned.Concat(new[] { dir.File("link-to-store"), dir.File("hard-settings"), Path.Combine(dir.Path, "x", "..", "data", "store.json") }).ToList();
        // Only the owned paths need recording, since the three extra ones lead to store.json or
        // settings.json. Reading them here also fails the test at once if the setup missed a file.
        var before = owned.ToDictionary(f => f, File.ReadAllBytes);

        // Two options over thirteen targets make 26 processes.
        foreach (var option in new[] { "--trace", "--screenshot" })
        {
            foreach (var target in aimed)
            {
                var (code, error) = GameProcess.Run("--headless", "--autoplay", "--frames", "300", "--data-dir", data, option, target);
                Assert.True(code == GameCommandLine.BadUsage, $"{option} {target}: exit {code}: {error}");
                // A single line in all means that the refusal comes before any start-up message
                // reaches standard error.
                var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                // The message must repeat the path as it was given, not the file it resolves to.
                Assert.StartsWith($"{option} {target}: ", line, StringComparison.Ordinal);
                Assert.Contains("one of the game's own files in its data folder", line, StringComparison.Ordinal);
            }
        }

        // The log is among these files, so a refused run may not even append a line to it.
        foreach (var (file, bytes) in before)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{file} changed");
        }

        Assert.Equal(before.Count(f => f.Key.Contains(AttemptRecorder.Folder, StringComparison.Ordinal)), Directory.GetFiles(Path.Combine(data, AttemptRecorder.Folder)).Length);
    }

    [Fact]
    public void A_screenshot_never_replaces_a_pipe_a_device_or_a_folder_and_a_trace_outside_may_still_be_a_device()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "pipes and devices as Linux has them");
        using var dir = new TempFolder();
        var data = dir.File("data");
        Special.MakeFifo(dir.File("pipe"));
        Directory.CreateDirectory(dir.File("folder"));

        foreach (var (option, target, says) in new[]
        {
            ("--screenshot", dir.File("pipe"), "it is a named pipe, not a regular file"),
            ("--screenshot", "/dev/null", "it is a device, not a regular file"),
            ("--screenshot", dir.File("folder"), "it is a folder, not a file"),
            ("--trace", dir.File("folder"), "it is a folder, not a file"),
        })
        {
            var (code, error) = GameProcess.Run("--headless", "--frames", "10", "--data-dir", data, option, target);
            Assert.Equal(GameCommandLine.BadUsage, code);
            Assert.Equal($"{option} {target}: {says}", error.Trim());
        }

        // The kinds are read again after the attempts, because writing a new file and renaming it
        // over the target would have turned the pipe into a regular file.
        Assert.Equal(FileKind.Pipe, SafeFile.Kind(dir.File("pipe")));
        Assert.Equal(FileKind.Device, SafeFile.Kind("/dev/null"));
        Assert.Empty(Directory.GetFileSystemEntries(dir.File("folder")));

        // The same /dev/null refused above as a screenshot is accepted as a trace.
        var (traceCode, traceError) = GameProcess.Run("--headless", "--frames", "10", "--data-dir", data, "--trace", "/dev/null", "--screenshot", dir.File("shot.png"));
        Assert.True(traceCode == 0, traceError);
        Assert.Equal(FileKind.Regular, SafeFile.Kind(dir.File("shot.png")));
    }

    private static void Link(string existing, string name)
    {
        using var p = Process.Start(new ProcessStartInfo("ln", new[] { existing, name }) { UseShellExecute = false })!;
        p.WaitForExit();
        // Without this check a failed ln would leave hard-settings missing, and the caller would
        // be aiming at an ordinary new path.
        Assert.Equal(0, p.ExitCode);
    }
}
