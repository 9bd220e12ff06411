using System.Diagnostics;
using QuadShot.Desktop;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// The game itself, winning levels headless with the bot, is killed (SIGKILL) at random moments, again and again on
/// one data folder. After every kill the store must read as a whole store, and the progress it holds never goes back.
/// </summary>
public class ProgressKillTests
{
    private readonly ITestOutputHelper _output;

    public ProgressKillTests(ITestOutputHelper output) => _output = output;

    private const int Kills = 12;

    // A loaded machine starts the game slowly, so the random moments may all fall before its first win: kills go on,
    // with more time each, until the progress check has something to check.
    private const int MostKills = 40;

    // Every number past the last level means the same progress: the next start plays the last level again.
    private static readonly int PastTheEnd = QuadShot.Tests.Levels.LevelFiles.PerDifficulty + 1;

    [Fact]
    public void Killing_the_game_while_it_wins_levels_never_breaks_the_store_or_loses_progress()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        var store = Path.Combine(data, FileKeyValueStore.FileName);
        var random = new Random(4242);
        int level = 0;
        var seen = new List<int>();
        int kills = 0;
        for (int k = 0; k < Kills || (level < 2 && k < MostKills); k++)
        {
            kills++;
            using (var game = StartGame(data))
            {
                // From well before the first win to several wins in.
                game.WaitForExit(random.Next(250, 1000) + (k < Kills ? 0 : 250 * (k - Kills + 1)));
                Assert.False(game.HasExited, $"the game stopped by itself with exit code {(game.HasExited ? game.ExitCode : 0)}");
                game.Kill();
                game.WaitForExit();
            }

            if (!File.Exists(store))
            {
                Assert.Equal(0, level);
                seen.Add(0);
                continue;
            }

            var problems = new List<string>();
            var values = StoreFile.Parse(File.ReadAllBytes(store), problems);
            Assert.True(problems.Count == 0, $"after kill {k + 1}: {string.Join("; ", problems)}");
            // Past the last level the counter goes on climbing, and the next start plays the last level again
            // (the menu's fallback): all such numbers mean the same progress.
            int stored = values.TryGetValue("Level0", out var v) ? v.Int : 0;
            int now = Math.Min(stored, PastTheEnd);
            Assert.True(now >= level, $"after kill {k + 1} Level0 went back from {level} to {now}");
            level = now;
            seen.Add(stored);
        }

        _output.WriteLine($"Level0 after each of {kills} kills: {string.Join(", ", seen)}");

        // Each start read what the last one left: no file was ever found broken and kept aside.
        Assert.Empty(Directory.GetFiles(data, FileKeyValueStore.FileName + ".bad-*"));
        Assert.True(level >= 2, $"progress after {kills} kills: {string.Join(", ", seen)}");
    }

    private static Process StartGame(string data)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(typeof(Boot).Assembly.Location);
        foreach (var a in new[] { "--headless", "--autoplay", "--data-dir", data, "--frames", "400000" })
        {
            info.ArgumentList.Add(a);
        }

        var p = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");

        // The log echoes to standard error: drain both pipes so the game never blocks on a full one.
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
