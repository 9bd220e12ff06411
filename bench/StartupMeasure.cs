using System.Diagnostics;
using System.Globalization;
using QuadShot.Platform.Physics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using QuadShot.Platform.Rendering;

namespace QuadShot.Bench;

/// <summary>
/// Start to first frame: the game's window (menu scene, fresh data folder) against a bare Raylib-cs window (InitWindow
/// and one frame), each a child process under the same display, run in turn several times; the clock stops when the
/// child says its first frame is on screen (the line "first frame after N ms" that a counted run of the game prints on
/// standard error, the bare window's own line). Both open at 720 x 1280 with the game's window flags.
/// </summary>
internal static class StartupMeasure
{
    public const string BareFlag = "--bare-window";
    private const string FirstFrame = "first frame";

    public static string Run(int runs)
    {
        // The game as built beside the bench (same configuration), with its own runtime settings.
        string repo = Repo();
        string config = AppContext.BaseDirectory.Contains("Debug", StringComparison.Ordinal) ? "Debug" : "Release";
        string game = Path.Combine(repo, "src", "Desktop", "bin", config, "net10.0", "quadshot.dll");
        string self = typeof(StartupMeasure).Assembly.Location;
        var bare = new double[runs];
        var ours = new double[runs];
        for (int r = 0; r < runs; r++)
        {
            bare[r] = Time(self, BareFlag, null);
            string data = Path.Combine(Path.GetTempPath(), "quadshot-bench-" + Guid.NewGuid().ToString("N"));
            ours[r] = Time(game, $"--data-dir {data} --frames 2", null);
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }

        double b = Median(bare);
        double o = Median(ours);
        return string.Create(CultureInfo.InvariantCulture, $"""
            Start to first frame ({runs} runs each, alternating, median; every run: {string.Join(" ", Array.ConvertAll(ours, x => x.ToString("0", CultureInfo.InvariantCulture)))} ms against {string.Join(" ", Array.ConvertAll(bare, x => x.ToString("0", CultureInfo.InvariantCulture)))} ms)
            | window | median |
            |---|---|
            | bare Raylib-cs window | {b:0} ms |
            | the game (menu) | {o:0} ms |
            | ratio | {o / b:0.00} |
            """);
    }

    /// <summary>The bare window: open, one frame, a line on standard error, close.</summary>
    public static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // The game's window flags: resizable, high DPI, vsync, hidden until shown.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(720, 1280, "bare");
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.Error.WriteLine(FirstFrame);
        Console.Error.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    private static double Time(string dll, string args, string? cwd)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = cwd ?? AppContext.BaseDirectory,
        };
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start " + dll);
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        double at = double.NaN;
        string? line;
        while ((line = p.StandardError.ReadLine()) != null)
        {
            if (double.IsNaN(at) && line.Contains(FirstFrame, StringComparison.Ordinal))
            {
                at = clock.Elapsed.TotalMilliseconds;
            }
        }

        p.WaitForExit();
        return double.IsNaN(at) ? throw new InvalidOperationException($"{dll} {args} showed no first frame (exit {p.ExitCode})") : at;
    }

    private static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "src", "Desktop")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("src/Desktop not found above " + AppContext.BaseDirectory);
    }

    private static double Median(double[] v)
    {
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c[c.Length / 2];
    }
}
