/*
 * Gathers the hand-timed figures into one Markdown report: level frames first, then the renderer
 * and start-up if DISPLAY is set. Emit prints each part once it is measured and adds it to the
 * shared text, which Run writes to custom.md under the current directory at the end. The machine's
 * load is noted before and after, which shows how busy it was.
 */
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Bench;

/// <summary>The Stopwatch figures, printed and written beside BenchmarkDotNet's reports.</summary>
internal static class CustomFigures
{
    public static void Run(bool full)
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"Machine: nproc {Environment.ProcessorCount}, load {Load()}");
        string scene = LevelPlay.Longest();
        // Goes before the other measures because its cold figure is the first play after the
        // process started.
        Emit(text, LevelFrameMeasure.Run(scene, full ? 30_000 : 10_000).Report());
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Emit(text, "Renderer and start-up: no display; run under xvfb-run -a for them.");
        }
        else
        {
            Emit(text, RendererMeasure.Run(full ? 1000 : 300, scene));
            Emit(text, StartupMeasure.Run(full ? 11 : 5));
        }

        text.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"Load after: {Load()}");
        string dir = Path.Combine(Directory.GetCurrentDirectory(), "BenchmarkDotNet.Artifacts", "results");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "custom.md"), text.ToString());
        Console.WriteLine(text.ToString());
    }

    private static void Emit(System.Text.StringBuilder text, string part)
    {
        Console.WriteLine(part);
        text.AppendLine(part).AppendLine();
    }

    internal static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Trim();
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
