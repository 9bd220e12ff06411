/*
 * Runs the built game in a child process for a set number of frames and returns its screenshot as
 * raw pixels. Start skips the test when no window can be opened or no build is found, and
 * otherwise makes a temp folder. Frames launches the game there, waits for it to end, checks the
 * exit code and passes the picture to a small PNG decoder. Frames calls on one instance share the
 * data folder, so a later run finds what an earlier one left. Dispose deletes the folder, so logs
 * and files must be read before it.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Desktop.Art;

namespace QuadShot.Tests.Support;

/// <summary>A child process running the built game's window, with its own data folder and a null sound card.</summary>
internal sealed class WindowRun : IDisposable
{
    private readonly DirectoryInfo _temp;
    private readonly string _game;
    /// <summary>
    /// Null when a display already exists; the game is then started directly through dotnet instead
    /// of through this wrapper.
    /// </summary>
    private readonly string? _xvfb;

    private WindowRun(DirectoryInfo temp, string game, string? xvfb)
    {
        _temp = temp;
        _game = game;
        _xvfb = xvfb;
    }

    public static WindowRun Start()
    {
        // One display variable, X11 or Wayland, is enough; an empty value counts as unset.
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                          !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        string? xvfb = hasDisplay ? null : FindOnPath("xvfb-run");
        Assert.SkipWhen(!OperatingSystem.IsLinux() && !hasDisplay, "the smoke test drives the window on Linux only");
        Assert.SkipWhen(!hasDisplay && xvfb == null, "no display and no xvfb-run: install xvfb (see .ci/run) to open the window");
        var game = FindGame();
        Assert.SkipWhen(game == null, "the built game (quadshot.dll) was not found next to the tests or under src/Desktop/bin");
        // Created only after the skips, which end the method by throwing, so a skipped test leaves
        // no folder behind.
        return new WindowRun(Directory.CreateTempSubdirectory("quadshot-window-"), game!, xvfb);
    }

    /// <summary>Runs the window for a number of frames and reads the screenshot it writes.</summary>
    public (int Width, int Height, byte[] Rgba) Frames(int frames, params string[] more)
    {
        var shot = Path.Combine(_temp.FullName, "shot.png");

        // ALSA's null device stands in for a sound card, so the audio path runs too.
        var home = Directory.CreateDirectory(Path.Combine(_temp.FullName, "home"));
        File.WriteAllText(Path.Combine(home.FullName, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(_xvfb ?? dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (_xvfb != null)
        {
            // "-a" picks a free display number, so parallel runs do not collide. "-s" takes the
            // whole screen setting as one argument, and dotnet becomes the command that the
            // wrapper runs.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (var a in new[] { _game, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", Path.Combine(_temp.FullName, "data") })
        {
            start.ArgumentList.Add(a);
        }

        foreach (var a in more)
        {
            start.ArgumentList.Add(a);
        }

        // ALSA looks for .asoundrc under HOME, so this is what makes the null device take effect,
        // for the child only.
        start.Environment["HOME"] = home.FullName;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs: if one filled up unread, the child would
        // block on writing and never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Under the wrapper the game is a descendant, not the process started here, so the
            // whole tree has to go.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not end within two minutes");
        }

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + stderr.Result);
        return ReadPng(File.ReadAllBytes(shot));
    }

    /// <summary>A path in the run's own folder, for files a run is asked to write.</summary>
    public string OwnFile(string name) => Path.Combine(_temp.FullName, name);

    /// <summary>A PNG the run wrote: width, height and RGBA pixels, rows from the top.</summary>
    public static (int Width, int Height, byte[] Rgba) Picture(string file) => ReadPng(File.ReadAllBytes(file));

    public string Log() => File.ReadAllText(Path.Combine(_temp.FullName, "data", "quadshot.log"));

    /// <summary>A file of the run's data folder.</summary>
    public string DataFile(string name) => Path.Combine(_temp.FullName, "data", name);

    /// <summary>True when the runs get a virtual display of their own (1280 x 1024, no window manager).</summary>
    public bool OwnDisplay => _xvfb != null;

    public void Dispose() => _temp.Delete(true);

    /// <summary>The built game, as the window runs use it; null when it was not built.</summary>
    public static string? FindGameFile() => FindGame();

    /// <summary>A program on PATH, or null.</summary>
    public static string? FindTool(string name) => FindOnPath(name);

    private static string? FindGame()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "quadshot.dll");
        // The dll alone is not enough: dotnet needs the runtimeconfig beside it to launch the
        // game.
        if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "quadshot.runtimeconfig.json")))
        {
            return here;
        }

        // Climbs from the test output towards the root. The first ancestor with src/Desktop/bin
        // settles the search, even when that folder holds no dll and the result is null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "src", "Desktop", "bin");
            if (Directory.Exists(bin))
            {
                // With several configurations built, the most recently written one wins.
                return Directory.GetFiles(bin, "quadshot.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
            }
        }

        return null;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            // An empty PATH entry would make the path relative to the current directory, so it is
            // passed over.
            if (dir.Length > 0 && File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>Width, height and RGBA pixels (rows from the top) of an 8-bit RGB or RGBA PNG.</summary>
    private static (int Width, int Height, byte[] Rgba) ReadPng(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
        // The first chunk starts at byte 8: length, then type at 12, then data from 16 (width,
        // height, bit depth at 24, colour type at 25).
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.Equal(8, png[24]);
        int channels = png[25] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {png[25]}") };
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT")
            {
                // The compressed stream may be split over several IDAT chunks, so they are joined
                // before inflating.
                idat.Write(png, at + 8, len);
            }

            // Length, type and checksum take 4 bytes each around the data: a 13-byte IHDR at 8
            // puts the next chunk at 33.
            at += 12 + len;
        }

        // Writing left the position at the end, where the decompressor would read nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte before its pixels: 720 RGBA pixels give a
            // stride of 2880, so row 1 starts at 2881.
            int filter = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = data[(y * (stride + 1)) + 1 + i];
                // Left, above and upper-left neighbours, taken from rows already decoded, hence
                // the top-down, left-to-right order. "Left" is the same channel one pixel back;
                // outside the picture it is 0.
                int a = i >= channels ? rows[(y * stride) + i - channels] : 0;
                int b = y > 0 ? rows[((y - 1) * stride) + i] : 0;
                int c = i >= channels && y > 0 ? rows[((y - 1) * stride) + i - channels] : 0;
                // The cast wraps modulo 256, as PNG filters require: 200 + 100 becomes 44.
                rows[(y * stride) + i] = (byte)(filter switch
                {
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) / 2),
                    4 => x + Paeth(a, b, c),
                    _ => x,
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[(p * 4) + 1] = rows[(p * channels) + 1];
            rgba[(p * 4) + 2] = rows[(p * channels) + 2];
            // RGB pictures get opaque alpha, so callers can count on four bytes per pixel.
            rgba[(p * 4) + 3] = channels == 4 ? rows[(p * channels) + 3] : (byte)255;
        }

        return (width, height, rgba);
    }

    /// <summary>
    /// Returns the neighbour closest to a + b - c. For 10, 20, 12 the estimate is 18, the distances
    /// are 8, 2 and 6, and b wins. Ties go to a, then b; another order would decode wrong pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : (pb <= pc ? b : c);
    }
}
