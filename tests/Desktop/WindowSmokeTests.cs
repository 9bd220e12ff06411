using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace QuadShot.Tests.Desktop;

/// <summary>
/// Opens the real window: the built game runs 150 frames and writes its last logical frame. It needs a display or
/// Xvfb (xvfb-run); with neither it is skipped, saying why.
/// </summary>
public class WindowSmokeTests
{
    [SkippableFact]
    public void The_window_renders_the_logical_frame_to_a_picture_of_the_game()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                          !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        string? xvfb = hasDisplay ? null : FindOnPath("xvfb-run");
        Skip.If(!OperatingSystem.IsLinux() && !hasDisplay, "the smoke test drives the window on Linux only");
        Skip.If(!hasDisplay && xvfb == null, "no display and no xvfb-run: install xvfb (see .ci/run) to open the window");
        var game = FindGame();
        Skip.If(game == null, "the built game (quadshot.dll) was not found next to the tests or under src/Desktop/bin");

        var temp = Directory.CreateTempSubdirectory("quadshot-window-");
        try
        {
            var shot = Path.Combine(temp.FullName, "shot.png");

            // ALSA's null device stands in for a sound card, so the audio path runs too.
            var home = Directory.CreateDirectory(Path.Combine(temp.FullName, "home"));
            File.WriteAllText(Path.Combine(home.FullName, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var args = new List<string>();
            string file = dotnet;
            if (xvfb != null)
            {
                file = xvfb;
                args.AddRange(new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet });
            }

            args.AddRange(new[] { game!, "--frames", "150", "--screenshot", shot, "--data-dir", Path.Combine(temp.FullName, "data") });
            var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            start.Environment["HOME"] = home.FullName;
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the window run did not end within two minutes");
            }

            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + stderr.Result);

            var (width, height, pixels) = ReadPng(File.ReadAllBytes(shot));
            Assert.Equal(720, width);
            Assert.Equal(1280, height);
            Assert.True(DistinctColours(pixels) > 50, "the picture is blank");
            Assert.Contains("first frame after", File.ReadAllText(Path.Combine(temp.FullName, "data", "quadshot.log")));
        }
        finally
        {
            temp.Delete(true);
        }
    }

    private static string? FindGame()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "quadshot.dll");
        if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "quadshot.runtimeconfig.json")))
        {
            return here;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "src", "Desktop", "bin");
            if (Directory.Exists(bin))
            {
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
            if (dir.Length > 0 && File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>Width, height and the raw filtered scanlines of an 8-bit RGB or RGBA PNG.</summary>
    private static (int Width, int Height, byte[] Data) ReadPng(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT")
            {
                idat.Write(png, at + 8, len);
            }

            at += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return (width, height, raw.ToArray());
    }

    /// <summary>Counts distinct byte triples in the data: crude, but a blank frame gives a handful at most.</summary>
    private static int DistinctColours(byte[] data)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < data.Length && seen.Count < 1000; i += 7)
        {
            seen.Add((data[i] << 16) | (data[i + 1] << 8) | data[i + 2]);
        }

        return seen.Count;
    }
}
