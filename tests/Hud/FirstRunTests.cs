using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Levels;
using QuadShot.Tests.Reliability;
using QuadShot.Tests.Run;
using QuadShot.Platform.Rendering;

namespace QuadShot.Tests.Hud;


/// <summary>A new player's first level: the tutorial once, no trap after it, and banners that say what happened.</summary>
[Collection("Game")]
public class FirstRunTests
{
    private const int MaxFrames = 60 * 60 * 3;

    private static (World World, HeadlessHost Host, RunDevices Devices) Load(string scene, int rotation, bool tutorial = true)
    {
        Game.ResetForTests();
        var devices = new RunDevices();
        var world = WorldBuilder.New()
            .WithDevices(devices.Devices, devices.Clients)
            .WithContent(new GameContentOptions(LevelFiles.ShippedDirectory))
            .Build();
        Game.level = new[] { 1, 1, 1 };
        Game.Hand = tutorial; // as the menu sets it for a new player
        Game.RET = rotation;
        world.Scenes.LoadImmediately(scene);
        return (world, new HeadlessHost(world), devices);
    }

    [Theory]
    [InlineData(0)] // as a new player meets E1: it opens on the quadrant of the tutorial's first hint
    [InlineData(1)] // another rotation: the first target wants other keys than the tutorial's last hint
    public void A_new_player_who_does_exactly_what_each_hint_says_wins_E1(int rotation)
    {
        var (world, host, devices) = Load("E1", rotation);
        var player = new LiteralPlayer(world);
        host.InputScript = (input, _) => player.Describe(input);
        for (int i = 0; i < MaxFrames && devices.Trace.Of("attempt").Count == 0; i++)
        {
            host.Frame();
        }

        var attempt = Assert.Single(devices.Trace.Of("attempt"));
        Assert.Equal("won", (string)attempt.Single(x => x.Key == "result").Value!);
        Assert.Equal(new[] { "shown", "closed" }, devices.Trace.Of("tutorial").Select(r => (string)r.Single(x => x.Key == "action").Value!));

        // The tutorial's hint was followed (and started the run); where the first target wanted other keys, the
        // hand-over said so and was followed too, before the bot took the rest of the level.
        Assert.Equal("Hold U", player.Hints.First(h => h.StartsWith("Hold ", StringComparison.Ordinal)));
        Assert.Equal(8, player.Held[0]);
        Assert.Equal(rotation == 0 ? 1 : 2, player.Held.Count);
        if (rotation != 0)
        {
            Assert.StartsWith("Now hold ", player.Hints[^1], StringComparison.Ordinal);
        }

        Assert.True(player.BotPlays);

        // Tutorial mode is the process's: its end leaves the flag up for the next run.
        Assert.True(Game.Hand);
    }

    [Fact]
    public void The_gate_guide_marks_the_first_targets_quadrant_and_answers_a_wrong_one_at_once()
    {
        var (world, host, _) = Load("E1", 0, tutorial: false);
        var guide = world.Scene.FindComponent<GateGuide>()!;
        host.Frame();
        host.Frame();
        Assert.Equal("Hold U", guide.Prompt!.Value);
        Assert.True(guide.Strip!.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { false, false, false, true }, guide.Rings.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal(new[] { true, true, true, false }, guide.Veils.Select(v => v.GameObject.ActiveSelf));
        var calm = guide.Veils[2].Color;

        // A finger on the upper left, which the hint does not ask for: that quadrant turns red in the same frame.
        host.InputScript = (input, _) => input.HoldFinger(1, Quadrants.Centre(2, 720, 1280));
        host.Frame();
        var wrong = guide.Veils[2].Color;
        Assert.True(wrong.R > calm.R + 0.3f && wrong.R > wrong.G * 2f, wrong.ToString());
        Assert.Equal(calm, guide.Veils[1].Color);

        // The settings panel open over the waiting gate is not covered by the guide.
        world.Scene.FindComponent<SettingsButton>()!.OpenAndClose();
        host.Frame();
        Assert.False(guide.Strip.GameObject.ActiveSelf);
        Assert.All(guide.Veils, v => Assert.False(v.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData("", "[]", "Missed R + F (square + triangle)")]
    [InlineData("\"keySlot1\": \"D\", \"keySlot2\": \"Kp7,E\"", "[]", "Missed KP7 + D (square + triangle)")]
    [InlineData("", "[0,1,2]", "Missed R + F, not J (square + triangle)")] // J fired along: every shot is the wrong set
    public void A_failure_banner_names_the_bound_keys_and_symbols_of_the_target_that_got_through(string keys, string after, string text)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), "{" + keys + "}");
        // A store from before, with the record the tutorial used to leave: it is ignored.
        File.WriteAllText(dir.File("store.json"), "{\"int\": {\"TutorialSeen\": 1}}");
        File.WriteAllText(dir.File("input.jsonl"), "{\"frame\":10,\"hold\":[1,2]}\n{\"frame\":20,\"hold\":" + after + "}\n");

        // A middle level that opens on slots 1 and 2: held to open the gate, then let go (or joined by slot 0), so the
        // first target gets through.
        string scene = LevelFiles.FirstOpeningOn('M', "12");
        var run = GameRun.Start(dir.File("trace.jsonl"), "--data-dir", dir.Path, "--scene", scene, "--frames", "600", "--input", dir.File("input.jsonl"));

        Assert.Equal(0, run.Code);
        var banner = Assert.Single(run.Records, r => r.GetProperty("kind").GetString() == "banner");
        Assert.Equal("failed", banner.GetProperty("result").GetString());
        Assert.Equal(text, banner.GetProperty("text").GetString());
        Assert.Equal(new[] { scene + " failed" }, run.Attempts);
    }

    [Fact]
    public void With_tutorial_every_run_of_the_process_gets_the_overlay_and_without_it_none()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");

        // --tutorial from the menu of an empty folder: the bot plays the practice, then two levels, each run with the
        // overlay (the gate opens first, so each closes at the start).
        var levels = GameRun.Start(dir.File("levels.jsonl"), "--data-dir", data, "--tutorial", "--autoplay", "--frames", "4600");
        Assert.Equal(new[] { "shown", "done" }, levels.Records.Where(r => r.GetProperty("kind").GetString() == "practice").Select(r => r.GetProperty("action").GetString()));
        int runs = levels.Scenes.Count(s => s != MenuContent.MenuSceneName);
        Assert.True(runs >= 3, string.Join(", ", levels.Scenes));
        Assert.Equal(Enumerable.Repeat(new[] { "shown", "closed" }, runs).SelectMany(a => a), Actions(levels));
        Assert.Equal(new[] { "E1 won", "E2 won" }, levels.Attempts.Take(2));
        Assert.Equal(new[] { "Level 1 complete, score 47", "Level 2 complete, score 58" }, Banners(levels, "won").Take(2));

        // --scene with --tutorial: the gate opened and let go, the attempt fails, and the retry has the overlay again.
        File.WriteAllText(dir.File("input.jsonl"), "{\"frame\":10,\"hold\":[3]}\n{\"frame\":20,\"hold\":[]}\n");
        var retries = GameRun.Start(dir.File("retries.jsonl"), "--data-dir", dir.File("fresh"), "--scene", "E1", "--tutorial", "--frames", "700", "--input", dir.File("input.jsonl"));
        Assert.Equal(new[] { "shown", "closed", "shown" }, Actions(retries));
        Assert.Equal(new[] { "E1 failed" }, retries.Attempts);

        // Without the option, a new player's first level (here opened directly) and a later process: no overlay.
        var plain = GameRun.Start(dir.File("plain.jsonl"), "--data-dir", dir.File("plain"), "--scene", "E1", "--autoplay", "--frames", "400");
        Assert.Empty(Actions(plain));
        var again = GameRun.Start(dir.File("again.jsonl"), "--data-dir", data, "--autoplay", "--frames", "400");
        Assert.Contains(again.Scenes, s => s.StartsWith('E') && s != "E1");
        Assert.Empty(Actions(again));
    }

    private static IEnumerable<string> Actions(GameRun run) =>
        run.Records.Where(r => r.GetProperty("kind").GetString() == "tutorial").Select(r => r.GetProperty("action").GetString()!);

    private static IEnumerable<string> Banners(GameRun run, string result) =>
        run.Records.Where(r => r.GetProperty("kind").GetString() == "banner" && r.GetProperty("result").GetString() == result)
            .Select(r => r.GetProperty("text").GetString()!);
}
