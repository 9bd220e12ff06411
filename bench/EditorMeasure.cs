using System.Diagnostics;
using QuadShot.Gameplay.Editor;
using QuadShot.Gameplay.Levels;

namespace QuadShot.Bench;

/// <summary>
/// xvfb-run -a dotnet run -c Release --project bench -- --editor
/// The level editor's frame period while its live check runs in the child process, against its frames without it:
/// the game opens the editor (--edit) on the longest shipped level stretched to 400 segments, whose check takes
/// seconds, for a counted run, and its log's editor line is printed.
/// </summary>
internal static class EditorMeasure
{
    public static string Run(int frames)
    {
        string data = Path.Combine(Path.GetTempPath(), "quadshot-bench-editor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "levels"));
        try
        {
            string longest = LevelPlay.Longest();
            var parsed = LevelParser.ReadFile(Path.Combine(LevelPlay.LevelsDirectory, longest + ".json"));
            var d = LevelDocument.From(parsed.Level ?? throw new InvalidOperationException(longest + " does not read"));
            d.Part = Math.Max(d.Part, LevelLimits.MaxSegments / d.Name.Count);
            File.WriteAllBytes(Path.Combine(data, "levels", "long.json"), LevelWriter.Write(d));

            string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "quadshot.exe" : "quadshot");
            var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { "--data-dir", data, "--edit", "long.json", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--levels-dir", LevelPlay.LevelsDirectory })
            {
                info.ArgumentList.Add(a);
            }

            var watch = Stopwatch.StartNew();
            using var game = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
            game.StandardOutput.ReadToEnd();
            game.StandardError.ReadToEnd();
            game.WaitForExit();
            string line = File.ReadLines(Path.Combine(data, "quadshot.log")).LastOrDefault(l => l.Contains("] editor: ", StringComparison.Ordinal)) ?? "no editor line in the log";
            return $"Editor ({longest} at {d.SegmentCount} segments, {frames} frames in {watch.Elapsed.TotalSeconds:0.0} s): {line[(line.IndexOf("editor: ", StringComparison.Ordinal) + 8)..]}";
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
