using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Replays;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Reliability;

namespace QuadShot.Tests.Replays;

/// <summary>
/// Replays forged with a checksum made right, as anyone can: every header field is held to the command line's bounds,
/// the frames to what the file can hold, and no text from the file reaches the terminal unescaped or at length.
/// </summary>
[Collection("Game")]
public sealed class ForgedReplayTests : IDisposable
{
    private const string Escape = "\u001b]0;owned\u0007\u001b[2J";

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Forged_headers_are_refused_with_one_escaped_line_and_exit_code_2()
    {
        var data = _dir.File("data");
        Assert.Equal(0, GameRun.Start(_dir.File("t.jsonl"), "--scene", "E1", "--frames", "2500", "--data-dir", data, "--autoplay").Code);
        var good = Directory.GetFiles(Path.Combine(data, AttemptRecorder.Folder), "*-E1-won.replay").Single();
        var r = ReplayFile.Decode(File.ReadAllBytes(good));
        var h = r.Header;

        var forged = new (string What, byte[] Bytes, string Says)[]
        {
            ("a huge screen", Encode(r, h with { Width = 16384, Height = 16384 }), "its screen 16384x16384 is out of range"),
            ("a screen past --resolution", Encode(r, h with { Width = 8192, Height = 8193 }), "its screen 8192x8193 is out of range"),
            ("no screen", Encode(r, h with { Width = 0, Height = 0 }), "its screen 0x0 is out of range"),
            ("a clock before its start", Encode(r, h with { GameTime = -1 }), "its clock is out of range"),
            ("more frames than bytes", ReplayFile.Encode(h, r.Frames, int.MaxValue, r.Outcome), $"it claims {int.MaxValue} frames"),
            ("a result that writes to the terminal", ReplayFile.Encode(h, r.Frames, r.FrameCount, r.Outcome with { Result = "won" + Escape }), "its result \"won\\u001b]0;owned\\u0007"),
            ("a version that writes to the terminal", Encode(r, h with { Version = "9" + Escape + "\nreplay of E1: won, as recorded" }), "it was recorded with Quad Shot 9\\u001b]0;owned"),
            ("a 5 MB version", Encode(r, h with { Version = new string('v', 5 << 20) }), "it was recorded with Quad Shot vvvv"),
            ("a step that would stall the run", ReplayFile.Encode(h, Stalling(), 1, r.Outcome), "a frame's step 1E+30 is out of range"),
            ("a scene that writes to the terminal", Encode(r, h with { Scene = "E1" + Escape }), "the level E1\\u001b]0;owned"),
        };

        foreach (var (what, bytes, says) in forged)
        {
            var file = _dir.File("forged.replay");
            File.WriteAllBytes(file, bytes);
            var (code, error) = GameProcess.Run("--headless", "--replay", file, "--data-dir", data);
            Assert.True(code == GameCommandLine.BadUsage, $"{what}: exit {code}: {error}");
            // A replay that starts says where the data folder is first, as every run does.
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.Contains("[info] data folder: ", StringComparison.Ordinal));
            Assert.True(line.Contains(says, StringComparison.Ordinal), $"{what}: {line}");
            Assert.DoesNotContain('\u001b', line);
            Assert.True(line.Length < 400, $"{what}: a line of {line.Length} characters");
        }
    }

    // One frame, not held, whose step is 10^30 seconds, the pointer at the origin and no fingers.
    private static byte[] Stalling()
    {
        var frame = new byte[14];
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(frame.AsSpan(1), 1e30f);
        return frame;
    }

    private static byte[] Encode(ReplayRecording r, ReplayHeader header) => ReplayFile.Encode(header, r.Frames, r.FrameCount, r.Outcome);
}
