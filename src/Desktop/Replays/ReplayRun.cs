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
            error.WriteLine($"cannot replay {file}: {why}");
            return Refused;
        }

        var h = recording!.Header;
        var replayOptions = options with { Scene = h.Scene, Width = h.Width, Height = h.Height, Seed = h.Seed, Autoplay = false, InputFile = null, LockDataFolder = false };
        var playback = new ReplayPlayback(recording);
        int code = options.Headless ? Headless(replayOptions, playback, error) : WindowHost.Run(replayOptions, playback);
        if (code != 0)
        {
            return code;
        }

        if (playback.Mismatch() is { } mismatch)
        {
            error.WriteLine($"replay of {h.Scene} is not the recorded attempt: {mismatch}");
            return Refused;
        }

        output.WriteLine($"replay of {h.Scene}: {recording.Outcome}, as recorded");
        return 0;
    }

    /// <summary>Reads and checks a recording against this game and its levels.</summary>
    public static bool TryOpen(string file, string levelsDirectory, out ReplayRecording? recording, out string? why)
    {
        recording = null;
        try
        {
            recording = ReplayFile.Decode(ReadBounded(file));
        }
        catch (ReplayFileException e)
        {
            why = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }

        var h = recording.Header;
        if (h.Version != GameVersion.Text)
        {
            why = $"it was recorded with Quad Shot {h.Version}; this is {GameVersion.Text}";
            return false;
        }

        if (!AttemptWatch.IsLevelScene(h.Scene) || AttemptRecorder.LevelHash(levelsDirectory, h.Scene) != h.LevelHash)
        {
            why = $"the level {h.Scene} is not the one it was recorded on (its file changed or is missing)";
            return false;
        }

        if (h.Width < 1 || h.Height < 1 || h.Width > 16384 || h.Height > 16384)
        {
            why = $"its screen {h.Width}x{h.Height} is out of range";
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
            error.WriteLine(e.Message);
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

    /// <summary>At most the replay limit: a regular file, read up to one byte past the limit whatever its size says.</summary>
    private static byte[] ReadBounded(string file)
    {
        var info = new FileInfo(file);
        if (info.LinkTarget != null)
        {
            info = (FileInfo?)info.ResolveLinkTarget(true) ?? info;
        }

        if (!info.Exists)
        {
            throw new FileNotFoundException("there is no such file");
        }

        if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0)
        {
            throw new ReplayFileException("it is not a regular file");
        }

        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        using var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, n);
            if (bytes.Length > ReplayFile.MaxBytes)
            {
                throw new ReplayFileException($"it is larger than {ReplayFile.MaxBytes} bytes");
            }
        }

        return bytes.ToArray();
    }
}
