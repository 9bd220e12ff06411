/*
 * Plays the real level files from loading to the end of the first attempt. Load resets the
 * game-wide state, builds a world on the shipped content and sets difficulty and level number
 * before the scene loads. PlayOnce then steps the host until the trace holds an "attempt" record,
 * and its result and scoreboard row are what the tests judge. The bot test supplies input through
 * the host's script; the other test supplies none and raises the start flag itself.
 */
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Testing;
using QuadShot.Tests.Levels;

namespace QuadShot.Tests.Run;


/// <summary>The shipped levels played headless, by the bot and by nobody.</summary>
[Collection("Game")]
public class ShippedLevelTests
{
    /// <summary>
    /// 36,000 frames; a run that has not ended by then is reported as "none", so a stuck level
    /// fails its test instead of hanging it.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 10;

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var letter in "EMH")
        {
            for (int n = 1; n <= LevelFiles.PerDifficulty; n++)
            {
                data.Add(letter + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return data;
    }

    /// <summary>A world with the game installed and the level loaded as the menu would load it.</summary>
    private static (World World, HeadlessHost Host, RunDevices Devices) Load(string scene)
    {
        Game.ResetForTests();
        var devices = new RunDevices();
        var world = WorldBuilder.New()
            .WithDevices(devices.Devices, devices.Clients)
            .WithContent(new GameContentOptions(LevelFiles.ShippedDirectory))
            .Build();

        // Until the menu's templates are installed, a bare panel is all the set-up needs.
        if (!world.Templates.Contains(HudTemplates.SettingsPath))
        {
            var panel = new GameObject("Settings");
            panel.AddComponent<SettingsButton>();
            world.Templates.Register(HudTemplates.SettingsPath, panel);
        }
        // The letter's position is the difficulty index: "M12" gives d = 1 and level[1] = 12,
        // while the other two difficulties stay at level 1.
        int d = "EMH".IndexOf(scene[0], StringComparison.Ordinal);
        Game.level = new[] { 1, 1, 1 };
        Game.emh = d;
        Game.level[d] = int.Parse(scene.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
        world.Scenes.LoadImmediately(scene);
        return (world, new HeadlessHost(world), devices);
    }

    private static (string Result, int[] Row) PlayOnce(HeadlessHost host, RunDevices devices)
    {
        for (int i = 0; i < MaxFrames; i++)
        {
            host.Frame();
            // Polled after each frame, so playing stops at the first recorded attempt and nothing
            // from a later one can reach the result.
            var attempts = devices.Trace.Of("attempt");
            if (attempts.Count > 0)
            {
                var a = attempts[0];
                return ((string)a.Single(x => x.Key == "result").Value!, (int[])a.Single(x => x.Key == "row").Value!);
            }
        }

        return ("none", Array.Empty<int>());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_every_shipped_level_at_the_first_attempt(string scene)
    {
        var (world, host, devices) = Load(scene);
        host.InputScript = (input, _) => Bot.Describe(world, input);
        var (result, row) = PlayOnce(host, devices);
        Assert.True(result == "won", $"{scene}: {result} with row {string.Join(",", row)}");
        Assert.DoesNotContain(((MemoryLog)world.Devices.Log).Lines, l => l.Level == "error");
    }

    [Fact]
    public void A_run_where_nobody_shoots_fails_at_the_first_target_with_its_colours_marked()
    {
        var (world, host, devices) = Load("E3");
        var corona = world.Scene.FindComponent<Corona>()!;
        host.Frame();
        // Read after the set-up frame and before the run starts, to have the first target's
        // colours for the comparison below.
        string first = corona.n1;
        Game.StartGame = true; // past the gate without touching
        var (result, row) = PlayOnce(host, devices);
        Assert.Equal("failed", result);
        for (int k = 0; k < 4; k++)
        {
            // A colour the target asked for is marked -1 and the rest stay 0: for "02" the row
            // would be -1, 0, -1, 0.
            Assert.Equal(first.Contains((char)('0' + k)) ? -1 : 0, row[k]);
        }

        Assert.Equal(1, Game.loard);
    }
}
