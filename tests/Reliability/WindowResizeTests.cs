using System.Buffers.Binary;
using System.Diagnostics;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// The real window (under Xvfb where there is no display) shrunk to 1 × 1, minimised and restored while the game
/// runs: the run ends normally and its last logical frame is still the whole 720 × 1280 picture.
/// </summary>
public class WindowResizeTests
{
    [SkippableFact]
    public void A_window_shrunk_to_one_pixel_minimised_and_restored_keeps_playing()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var xvfb = hasDisplay ? null : OnPath("xvfb-run");
        Skip.If(!OperatingSystem.IsLinux(), "the window is driven on Linux only");
        Skip.If(!hasDisplay && xvfb == null, "no display and no xvfb-run");
        var game = Path.Combine(AppContext.BaseDirectory, "quadshot.dll");
        Skip.IfNot(File.Exists(game), "the built game is not next to the tests");

        var temp = Directory.CreateTempSubdirectory("quadshot-resize-");
        try
        {
            var home = Directory.CreateDirectory(Path.Combine(temp.FullName, "home"));
            File.WriteAllText(Path.Combine(home.FullName, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            var shot = Path.Combine(temp.FullName, "shot.png");
            var data = Path.Combine(temp.FullName, "data");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var start = new ProcessStartInfo(xvfb ?? dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            var args = new List<string>();
            if (xvfb != null)
            {
                args.AddRange(new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet });
            }

            args.AddRange(new[] { game, "--frames", "150", "--window-abuse", "--autoplay", "--screenshot", shot, "--data-dir", data });
            args.ForEach(start.ArgumentList.Add);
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
            var log = File.ReadAllText(Path.Combine(data, "quadshot.log"));
            Assert.Contains("window abuse: shrunk, the window reports 1x1", log, StringComparison.Ordinal);
            Assert.Contains("window abuse: restored", log, StringComparison.Ordinal);
            Assert.DoesNotContain("threw in", log, StringComparison.Ordinal);
            var png = File.ReadAllBytes(shot);
            Assert.Equal((720, 1280), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }
        finally
        {
            temp.Delete(true);
        }
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
