/*
 * Records attempts in three ways (a headless run, a real window, and a host driven by hand in
 * RecordLive) and feeds the files to Replay, which runs the game's command line in this process
 * and captures its output. Fidelity is judged by comparing attempt lines from the two traces, or
 * by the outcome printed as recorded. Other tests alter a good recording or its levels and expect
 * a refusal, or look at which files the folder keeps. Recording comes first in each test, since
 * the replays are taken from the folder it filled.
 */
using System.Text.Json;
using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Headless;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Replays;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Levels;
using QuadShot.Tests.Reliability;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Replays;

/// <summary>
/// Attempts recorded by real runs of the game and played back through its command line: the same attempt line and
/// scoreboard, whatever host recorded them; and files that cannot be trusted refused with exit code 2.
/// </summary>
[Collection("Game")]
public sealed class ReplayTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Data => _dir.File("data");

    private string ReplaysFolder => Path.Combine(Data, AttemptRecorder.Folder);

    /// <summary>
    /// The second value is the word after --autoplay: empty leaves the bot to win, "miss" makes it
    /// fail, so both results are covered.
    /// </summary>
    [Theory]
    [InlineData("E1", "", "won")] // the bot wins the first level of an empty folder
    [InlineData("E2", "miss", "failed")]
    public void A_recorded_headless_attempt_replays_with_the_same_attempt_line_and_scoreboard(string scene, string autoplay, string result)
    {
        var args = new List<string> { "--scene", scene, "--frames", "4000", "--data-dir", Data, "--autoplay" };
        if (autoplay.Length > 0)
        {
            // Has to follow --autoplay directly to be read as its value, which is why that option
            // ends the list above.
            args.Add(autoplay);
        }

        var played = GameRun.Start(_dir.File("played.jsonl"), args.ToArray());
        Assert.Equal(0, played.Code);
        // Four thousand frames can hold several attempts. The first line of the trace and the
        // lowest numbered file are both the earliest attempt, so they describe the same one.
        var first = AttemptLines(_dir.File("played.jsonl"))[0];
        var file = Directory.GetFiles(ReplaysFolder, $"*-{scene}-{result}.replay").Order(StringComparer.Ordinal).First();

        var (code, output, error) = Replay(file, "--headless", "--trace", _dir.File("replayed.jsonl"));
        Assert.True(code == 0, error);
        Assert.Contains($"replay of {scene}: {result}", output, StringComparison.Ordinal);
        // Compares the whole line as text, frame and time included, so a replay that drifts by a
        // single frame fails. Single also demands that the replay plays one attempt and no more.
        Assert.Equal(first, AttemptLines(_dir.File("replayed.jsonl")).Single());
    }

    [Fact]
    public void An_attempt_with_uneven_frame_times_and_a_pause_from_the_keys_replays_headless_exactly()
    {
        // As the window does it: frames of changing length, and P pressed at frame 400 and again at frame 520, which
        // pauses the level and resumes it before those frames run.
        var (file, recording) = RecordLive(frame => frame is 400 or 520 ? WindowCommand.Pause : WindowCommand.None);
        Assert.Equal("won", recording.Outcome.Result);

        var (code, output, error) = Replay(file, "--headless", "--trace", _dir.File("replayed.jsonl"));
        Assert.True(code == 0, error);
        Assert.Contains($"{recording.Outcome}, as recorded", output, StringComparison.Ordinal);
        // Matches the raw text of the line, so it depends on the trace being written without
        // spaces around the colon.
        var pauses = File.ReadLines(_dir.File("replayed.jsonl")).Where(l => l.Contains("\"kind\":\"pause\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, pauses.Count); // held by the key, then by the countdown, then going on
    }

    [Fact]
    public void A_window_attempt_replays_headless()
    {
        using var run = WindowRun.Start();
        run.Frames(300, "--scene", "E1", "--autoplay");
        // Single holds because 300 frames are too few for a second attempt.
        var file = Directory.GetFiles(run.DataFile(AttemptRecorder.Folder), "*.replay").Single();
        var recording = ReplayFile.Decode(File.ReadAllBytes(file));
        Assert.False(recording.Header.Headless);
        // Guards the test itself: a recording in which nothing had happened yet would replay
        // correctly without proving anything.
        Assert.True(recording.Outcome.Point > 0, "the run had started");

        var (code, output, error) = Replay(file, "--headless");
        Assert.True(code == 0, error);
        Assert.Contains($"{recording.Outcome}, as recorded", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_newest_twenty_attempts_are_kept_and_their_names_sort_by_time()
    {
        var run = GameRun.Start(_dir.File("t.jsonl"), "--scene", "E1", "--frames", "12000", "--data-dir", Data, "--autoplay", "miss");
        int attempts = run.AttemptEnds.Count();
        // The limit is only put to the test if more attempts ended than are kept.
        Assert.True(attempts > AttemptRecorder.Kept, $"attempts: {attempts}");

        var names = Directory.GetFiles(ReplaysFolder).Select(Path.GetFileName).ToList();
        // No pattern is given, so a leftover temporary file would be counted as well and fail the
        // test.
        Assert.Equal(AttemptRecorder.Kept, names.Count);
        // Text order and number order agree because the numbers are padded to six digits: 000009
        // sorts before 000010, while a bare 9 would sort after 10.
        Assert.Equal(names.Order(StringComparer.Ordinal), names.OrderBy(n => int.Parse(n![..6], System.Globalization.CultureInfo.InvariantCulture)));
        // The frame limit stops the run in the middle of an attempt, so the newest file is the one
        // without a result.
        Assert.EndsWith("-E1-unfinished.replay", names.Order(StringComparer.Ordinal).Last(), StringComparison.Ordinal);
        // In an empty folder the numbers start at 1 and each ended attempt takes one; with 25
        // ended, the unfinished attempt is 000026.
        Assert.Equal(attempts + 1, int.Parse(names.Order(StringComparer.Ordinal).Last()![..6], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Damaged_cut_short_foreign_and_changed_level_replays_are_refused_with_exit_code_2()
    {
        GameRun.Start(_dir.File("t.jsonl"), "--scene", "E1", "--frames", "2500", "--data-dir", Data, "--autoplay");
        var good = Directory.GetFiles(ReplaysFolder, "*-E1-won.replay").Single();
        var bytes = File.ReadAllBytes(good);

        // A copy, because the untouched bytes are still needed for the cut and changed cases.
        var damaged = (byte[])bytes.Clone();
        // Flipping one bit changes the byte whatever its value was, and leaves the length as it
        // is.
        damaged[bytes.Length / 2] ^= 0x40;
        var recording = ReplayFile.Decode(bytes);
        // Encoded anew, so the file is whole and its checksum fits; only the version can be the
        // reason for refusing it.
        var foreign = ReplayFile.Encode(recording.Header with { Version = "0.9.0" }, recording.Frames, recording.FrameCount, recording.Outcome);
        var changedLevels = Directory.CreateDirectory(_dir.File("levels")).FullName;
        foreach (var level in Directory.GetFiles(LevelFiles.ShippedDirectory, "*.json"))
        {
            File.Copy(level, Path.Combine(changedLevels, Path.GetFileName(level)));
        }

        // A trailing newline leaves the JSON and the level's meaning as they were, so the refusal
        // shows that the level file's content is compared, not just its name or layout.
        File.AppendAllText(Path.Combine(changedLevels, "E1.json"), "\n");

        var cases = new (string Name, byte[] Bytes, string[] More, string Says)[]
        {
            ("damaged", damaged, Array.Empty<string>(), "damaged"),
            ("cut", bytes[..(bytes.Length - 100)], Array.Empty<string>(), "damaged or cut short"),
            ("empty", Array.Empty<byte>(), Array.Empty<string>(), "not a Quad Shot replay"),
            ("foreign", foreign, Array.Empty<string>(), "recorded with Quad Shot 0.9.0"),
            ("changed", bytes, new[] { "--levels-dir", changedLevels }, "the level E1 is not the one it was recorded on"),
        };
        foreach (var c in cases)
        {
            var file = _dir.File(c.Name + ".replay");
            File.WriteAllBytes(file, c.Bytes);
            var (code, _, error) = Replay(file, c.More.Append("--headless").ToArray());
            Assert.True(code == 2, $"{c.Name}: exit {code}");
            Assert.Contains(c.Says, error, StringComparison.Ordinal);
            // Exactly one such line: the reason is given once and not repeated further on.
            Assert.Single(error.Trim().Split('\n'), l => l.StartsWith("cannot replay", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_replay_writes_nothing_into_the_data_folder()
    {
        GameRun.Start(_dir.File("t.jsonl"), "--scene", "E2", "--frames", "1500", "--data-dir", Data, "--autoplay", "miss");
        var file = Directory.GetFiles(ReplaysFolder, "*-failed.replay").Order(StringComparer.Ordinal).First();
        var before = Listing(Data);

        // Points the replay at the very folder that was recorded into, where a stray store or
        // replay write would show up in the listing.
        var (code, _, error) = Replay(file, "--headless", "--data-dir", Data);
        Assert.True(code == 0, error);
        Assert.Equal(before, Listing(Data));
    }

    /// <summary>
    /// Plays E1 with the bot on a host whose steps change from frame to frame, applying the window's commands given
    /// for a frame before it, as the window host does, and recording it as a window attempt.
    /// </summary>
    private (string File, ReplayRecording Recording) RecordLive(Func<int, WindowCommand> keysAt)
    {
        Game.ResetForTests();
        var world = Boot.CreateWorld(new GameOptions { DataDir = Data, Scene = "E1", Headless = true }, new DesktopDeviceParts { Url = SafeUrlOpener.Headless });
        // Marked as a window recording although the world is created headless, so the replay is
        // tested on a file such as the window host leaves.
        var recorder = new AttemptRecorder(Boot.LevelsDirectory(new GameOptions()), headless: false);
        var host = new UnevenHost(world) { Input = new Autoplay(world, misses: false), Observer = recorder };
        // Stops as soon as the first attempt has been written; 4000 frames is the bound if none
        // ever ends.
        for (int frame = 1; frame <= 4000 && recorder.LastWritten == null; frame++)
        {
            var keys = keysAt(frame);
            // Must be set before the frame runs and from the same keys that are applied next, or
            // the recording would place the pause on another frame than the world saw it.
            recorder.Commands = ReplayFile.Commands(PadCommand.None, keys);
            WindowCommands.Apply(world, keys);
            host.Frame();
        }

        // Still null if the loop ran out of frames, in which case reading the file below throws
        // and fails the test.
        var file = recorder.LastWritten!;
        Boot.Shutdown(world);
        return (file, ReplayFile.Decode(File.ReadAllBytes(file)));
    }

    /// <summary>A host whose steps change from frame to frame, as a window's do.</summary>
    private sealed class UnevenHost(World world) : GameHost(world)
    {
        /// <summary>
        /// Steps from about 13 to 33 ms, used in turn: the seventh call has _n at 6, and 6 % 5 = 1
        /// gives 1/47 again. A replay that assumed an even 1/60 would soon part from the recording.
        /// </summary>
        private static readonly float[] Steps = { 1f / 60f, 1f / 47f, 1f / 75f, 1f / 30f, 0.0161f };
        private int _n;

        protected override float NextStep() => Steps[_n++ % Steps.Length];
    }

    private static (int Code, string Output, string Error) Replay(string file, params string[] more)
    {
        // The recording may have been played in this same process, so the game's state is reset
        // before the replay starts.
        Game.ResetForTests();
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameRunner.Run(new[] { "--replay", file }.Concat(more).ToArray(), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>The attempt lines of a trace, as written (frame, time, scene, result, row).</summary>
    private static List<string> AttemptLines(string trace) =>
        File.ReadLines(trace).Where(l => JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString() == "attempt").ToList();

    /// <summary>
    /// One line per file with its relative path, length and last write time, so a file added,
    /// removed, resized or rewritten makes two listings differ. Sorted, as GetFiles promises no
    /// order.
    /// </summary>
    private static List<string> Listing(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}")
            .Order(StringComparer.Ordinal).ToList();
}
