using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Headless;
using QuadShot.Desktop.Window;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Desktop.Replays;

/// <summary>
/// --replay FILE: plays a recorded attempt back, headless or in the window, and says whether it came out as recorded.
/// A file it cannot trust (damaged, cut short, from another version, for a level that changed) is refused with one
/// message and exit code 2. A replay takes no lock and writes nothing, so it runs beside a game on the same folder.
/// </summary>
internal static class ReplayRun
{
    public const int Refused = 2;

    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        var file = options.ReplayFile!;
        if (!TryOpen(file, Boot.LevelsDirectory(options), out var recording, out string? why))
        {
            // The reason may quote the file: a shared replay never writes to the terminal as it is.
            error.WriteLine(FileLog.Escape($"cannot replay {file}: {why}"));
            return Refused;
        }

        var h = recording!.Header;
        var replayOptions = options with { Scene = h.Scene, Width = h.Width, Height = h.Height, Seed = h.Seed, Autoplay = false, InputFile = null, LockDataFolder = false };
        var playback = new ReplayPlayback(recording);
        int code = options.Headless ? Headless(replayOptions, playback, error) : WindowStart.Run(replayOptions, playback);
        if (code != 0)
        {
            return code;
        }

        if (playback.Mismatch() is { } mismatch)
        {
            error.WriteLine(FileLog.Escape($"replay of {h.Scene} is not the recorded attempt: {mismatch}"));
            return Refused;
        }

        output.WriteLine(FileLog.Escape($"replay of {h.Scene}: {recording.Outcome}, as recorded"));
        return 0;
    }

    /// <summary>Reads and checks a recording against this game and its levels.</summary>
    public static bool TryOpen(string file, string levelsDirectory, out ReplayRecording? recording, out string? why)
    {
        recording = null;
        try
        {
            // Read as the game reads its other files: a regular file (a link to one is fine), bounded.
            recording = ReplayFile.Decode(SafeFile.ReadAll(file, ReplayFile.MaxBytes, followLinks: true));
        }
        catch (ReplayFileException e)
        {
            why = e.Message;
            return false;
        }
        catch (FileNotFoundException)
        {
            why = "there is no such file";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or FileRefusedException)
        {
            why = e.Message;
            return false;
        }

        var h = recording.Header;
        if (h.Version != GameVersion.Text)
        {
            why = $"it was recorded with Quad Shot {ReplayFile.Shown(h.Version)}; this is {GameVersion.Text}";
            return false;
        }

        if (!AttemptWatch.IsLevelScene(h.Scene) || AttemptRecorder.LevelHash(levelsDirectory, h.Scene) != h.LevelHash)
        {
            why = $"the level {ReplayFile.Shown(h.Scene)} is not the one it was recorded on (its file changed or is missing)";
            return false;
        }

        why = null;
        return true;
    }

    private static int Headless(GameOptions options, ReplayPlayback playback, TextWriter error)
    {
        World world;
        try
        {
            world = Boot.Prepare(options, new DesktopDeviceParts { Url = SafeUrlOpener.Headless, Replay = playback.Header });
        }
        catch (BootException e)
        {
            error.WriteLine(FileLog.Escape(e.Message));
            return Refused;
        }

        try
        {
            playback.Start(world);
            var host = new ReplayHost(world, playback);
            while (!playback.Done && !world.QuitRequested)
            {
                host.Frame();
                if (!playback.AfterFrame(host))
                {
                    break;
                }
            }

            return 0;
        }
        finally
        {
            Boot.Shutdown(world);
        }
    }
}
