using System.Text.Json;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Hud;
using QuadShot.Tests.Levels;
using QuadShot.Tests.Reliability;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Menu;

/// <summary>The first-run practice: a card over the menu where nothing fails, which a new player meets before E1.</summary>
[Collection("Game")]
public class PracticeTests
{
    private static (World World, HeadlessHost Host, RunDevices Devices) FromMenu()
    {
        Game.ResetForTests();
        var devices = new RunDevices();
        var world = WorldBuilder.New()
            .WithDevices(devices.Devices, devices.Clients)
            .WithContent(new GameContentOptions(LevelFiles.ShippedDirectory))
            .Start(MenuContent.MenuSceneName);
        return (world, new HeadlessHost(world), devices);
    }

    private static (World World, HeadlessHost Host) FromMenuWithKeys(Dictionary<string, string> settings)
    {
        Game.ResetForTests();
        var devices = new RunDevices();
        var world = WorldBuilder.New()
            .WithDevices(devices.Devices with { Settings = settings }, devices.Clients)
            .WithContent(new GameContentOptions(LevelFiles.ShippedDirectory))
            .Start(MenuContent.MenuSceneName);
        return (world, new HeadlessHost(world));
    }

    private static IEnumerable<Text> Texts(GameObject o)
    {
        if (o.GetComponent<Text>() is { } text)
        {
            yield return text;
        }

        for (int c = 0; c < o.ChildCount; c++)
        {
            foreach (var t in Texts(o.GetChild(c)))
            {
                yield return t;
            }
        }
    }

    /// <summary>Holds a finger at the centre of each quadrant whose bit is set in <paramref name="mask"/>.</summary>
    private static void Hold(InputState input, int mask)
    {
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1 << k)) != 0)
            {
                input.HoldFinger(20 + k, Quadrants.Centre(k, 720, 1280));
            }
        }
    }

    private static string[] Actions(RunDevices d) =>
        d.Trace.Of("practice").Select(r => (string)r.Single(x => x.Key == "action").Value!).ToArray();

    [Fact]
    public void A_literal_new_player_from_an_empty_store_goes_through_the_practice_and_wins_E1_at_the_first_attempt()
    {
        var (world, host, devices) = FromMenu();
        var player = new LiteralPlayer(world);
        host.InputScript = (input, _) => player.Describe(input);
        host.Frame();
        Assert.True(PracticeCard.Shown(world) != null);

        // The analytics readiness lands from another thread on its own; let it, so only the practice could change the state.
        Game.AnalyticsReadiness?.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        string before = JsonSerializer.Serialize(Game.Capture());

        while (PracticeCard.Shown(world) != null && host.InputFrames < 5000)
        {
            host.Frame();
        }

        // Every target was answered by the keys it named, and the practice left Game's fields and the stored progress keys alone.
        Assert.Equal(new[] { "shown", "done" }, Actions(devices));
        Assert.Equal(
            new[] { "Hold U", "Hold F", "Hold R + U", "Hold F + J", "Hold R + U + F", "Hold U + F + J", "Hold R + U + F + J" },
            player.Hints);
        Assert.Equal(before, JsonSerializer.Serialize(Game.Capture()));
        var store = world.Devices.Store;
        Assert.Equal(1, store.GetInt(PracticeCard.DoneKey));
        Assert.All(new[] { "EMH", "Level0", "Level1", "Level2", "soundSlider", "AudiosClosed", "VibrationClosed" }, k => Assert.False(store.HasKey(k), k));

        for (int i = 0; i < 60 * 60 && devices.Trace.Of("attempt").Count == 0; i++)
        {
            host.Frame();
        }

        // The menu went on into E1, whose gate the player opened from its own correct hold, and won at once.
        var attempt = Assert.Single(devices.Trace.Of("attempt"));
        Assert.Equal("E1", (string)attempt.Single(x => x.Key == "scene").Value!);
        Assert.Equal("won", (string)attempt.Single(x => x.Key == "result").Value!);
        Assert.Equal("Hold U", player.Hints[7]);
        Assert.Empty(devices.Trace.Of("tutorial"));
    }

    [Fact]
    public void A_target_waits_at_the_virus_for_exactly_its_keys_and_a_wrong_key_is_answered_in_the_same_frame()
    {
        var (world, host, _) = FromMenu();
        int held = 0;
        host.InputScript = (input, _) => Hold(input, held);
        host.Run(1);
        var card = PracticeCard.Shown(world)!;
        var answer = card.Root!.FindChild("Answer")!.GetComponent<Text>()!;
        var tile = card.Root.FindChild("Tile1")!.GetComponent<Image>()!;

        // Nothing held: the first target (U) comes down and waits.
        host.Run(100);
        Assert.Equal(0, card.TargetIndex);
        Assert.Equal("", answer.Value);

        // F is not one of its keys: red and said at once; U with F is still not exactly its keys.
        var calm = tile.Color;
        held = 1 << 1;
        host.Run(1);
        Assert.Equal("Not F: let go of it", answer.Value);
        Assert.True(tile.Color.R > calm.R + 0.3f, tile.Color.ToString());
        held = (1 << 1) | (1 << 3);
        host.Run(60);
        Assert.Equal(0, card.TargetIndex);

        // Each step twice: exactly the named keys clear each target, and every target of the table is met.
        var seen = new List<int>();
        while (PracticeCard.Shown(world) != null && host.InputFrames < 3000)
        {
            held = card.Wanted;
            if (held != 0 && (seen.Count == 0 || seen[^1] != card.TargetIndex))
            {
                seen.Add(card.TargetIndex);
            }

            host.Run(1);
        }

        Assert.Equal(Enumerable.Range(0, 8), seen);
        Assert.Equal(new[] { 1, 1, 2, 2, 3, 3, 4, 4 }, PracticeCard.Targets.Select(m => System.Numerics.BitOperations.PopCount((uint)m)));
        Assert.Equal(1, world.Devices.Store.GetInt(PracticeCard.DoneKey));
    }

    [Fact]
    public void A_key_still_held_from_the_target_just_cleared_is_wrong_only_once_the_next_target_waits()
    {
        var (world, host, _) = FromMenu();
        int held = 0;
        host.InputScript = (input, _) => Hold(input, held);
        host.Run(1);
        var card = PracticeCard.Shown(world)!;
        var answer = card.Root!.FindChild("Answer")!.GetComponent<Text>()!;
        int first = card.Wanted;
        var tile = card.Root.FindChild("Tile" + System.Numerics.BitOperations.TrailingZeroCount(first))!.GetComponent<Image>()!;
        bool Red() => MathF.Abs(tile.Color.R - SlotColours.Fault.R) + MathF.Abs(tile.Color.G - SlotColours.Fault.G) + MathF.Abs(tile.Color.B - SlotColours.Fault.B) < 0.05f;
        while (card.TargetIndex == 0 && host.InputFrames < 600)
        {
            held = card.Wanted == 0 ? held : card.Wanted;
            host.Run(1);
        }

        // Still holding the first target's key while the second comes down: no answer, no red.
        Assert.Equal(1, card.TargetIndex);
        Assert.NotEqual(first, PracticeCard.Targets[1] & first);
        host.Run(10);
        Assert.Equal("", answer.Value);
        Assert.False(Red(), tile.Color.ToString());

        // Once it waits at the virus, the key still held is the one to let go of.
        host.Run(60);
        Assert.StartsWith("Not ", answer.Value, StringComparison.Ordinal);
        Assert.True(Red(), tile.Color.ToString());

        // Let go and pressed again: a new press is wrong at once, during the approach too.
        held = 0;
        host.Run(30);
        held = first;
        host.Run(1);
        Assert.StartsWith("Not ", answer.Value, StringComparison.Ordinal);
        Assert.True(Red(), tile.Color.ToString());
    }

    [Theory]
    [InlineData("Down", "Left", "Up", "Right")] // the arrows, a layout players choose
    [InlineData("RightBracket", "KpMultiply", "LeftControl", "PrintScreen")] // the longest names, W and M among them
    public void Every_line_of_the_practice_fits_on_one_line_of_its_place_whatever_keys_are_bound(string k0, string k1, string k2, string k3)
    {
        var keys = new[] { k0, k1, k2, k3 };
        var settings = new Dictionary<string, string>();
        for (int s = 0; s < 4; s++)
        {
            settings[QuadShot.Desktop.Input.KeyBindings.SettingPrefix + s] = keys[s];
        }

        var (world, host) = FromMenuWithKeys(settings);
        int held = 0;
        host.InputScript = (input, _) => Hold(input, held);
        host.Run(1);
        var card = PracticeCard.Shown(world)!;
        var painter = new Painter(Atlas.WithoutTexture(AtlasLayout.Paint()));
        var seen = new HashSet<string>();

        // Measured with the window's own typeface: a line wider than its box wraps onto the line below it.
        void AllFit()
        {
            foreach (var text in Texts(card.Root!))
            {
                string value = text.Value;
                float width = painter.Measure(value, 0, value.Length, text.FontSize);
                Assert.True(width <= text.Size.X, $"\"{value}\" at {text.FontSize:0.#} is {width:0} wide, its place {text.Size.X:0}");
                Assert.True(text.Size.X <= world.Screen.Width, text.GameObject.Name);
                seen.Add(value);
            }

            for (int s = 0; s < 4; s++)
            {
                var tile = card.Root!.FindChild("Tile" + s)!;
                var key = tile.FindChild("Key")!.GetComponent<Text>()!;
                Assert.True(key.Size.X <= tile.GetComponent<Image>()!.Size.X, key.Value);
            }
        }

        // Each target with every key it does not want held (the longest answer), then with its own keys.
        while (PracticeCard.Shown(world) != null && host.InputFrames < 3000)
        {
            int index = card.TargetIndex;
            held = 15 & ~card.Wanted;
            host.Run(2);
            AllFit();
            held = card.Wanted;
            while (PracticeCard.Shown(world) != null && card.TargetIndex == index && card.Wanted != 0 && host.InputFrames < 3000)
            {
                host.Run(1);
            }

            AllFit();
            if (card.Wanted == 0)
            {
                held = 0;
                host.Run(1);
                AllFit();
                break;
            }
        }

        string[] labels = keys.Select(QuadShot.Desktop.Input.KeyBindings.Display).ToArray();
        Assert.Contains($"Hold {labels[2]} + {labels[3]} + {labels[1]} + {labels[0]}", seen);
        Assert.Contains(seen, v => v.StartsWith("Not ", StringComparison.Ordinal) && v.Contains(" and ", StringComparison.Ordinal));
        Assert.Contains("Well done!", seen);
    }

    [Theory]
    [InlineData("esc")] // as the desktop's Esc closes the top card
    [InlineData("skip")] // the card's own Skip control
    public void The_practice_skips_with_esc_or_its_control_and_the_menu_goes_on(string how)
    {
        var (world, host, devices) = FromMenu();
        host.Run(10);
        if (how == "esc")
        {
            Assert.True(OverlayCards.CloseTop(world));
        }
        else
        {
            PracticeCard.Shown(world)!.Root!.FindChild(PracticeCard.SkipControl)!.GetComponent<Button>()!.OnClick!();
        }

        host.Run(1);
        Assert.Equal(new[] { "shown", "skipped" }, Actions(devices));
        Assert.Null(world.HoldReason);
        host.Run((int)(MenuSceneBuilder.LoadingTime * 60f) + 2);
        Assert.Equal("E1", world.Scenes.ActiveName);
    }

    [Fact]
    public void The_pause_card_and_the_menu_settings_open_it_again_and_it_ends_where_it_was_opened()
    {
        var (world, host, devices) = FromMenu();
        world.Devices.Store.SetInt(PracticeCard.DoneKey, 1);
        host.Run(1);
        Assert.Null(PracticeCard.Shown(world)); // done once: the menu does not bring it again

        // From the menu's settings view: the loading bar waits under it.
        world.Scene.FindComponent<StartMenu>()!.Settings();
        host.Run(20);
        var howTo = world.Scene.FindComponent<PracticeButton>()!;
        howTo.Open();
        long clock = world.Time.FrameCount;
        host.Run(150);
        Assert.Equal(clock, world.Time.FrameCount);
        OverlayCards.CloseTop(world);

        // From a level's pause card: the level stays held, and the pause card is back after it.
        host.Run((int)(MenuSceneBuilder.LoadingTime * 60f) + 2);
        Assert.Equal("E1", world.Scenes.ActiveName);
        // The analytics readiness lands from another thread on its own; let it, so only the practice could change the state.
        Game.AnalyticsReadiness?.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        string before = JsonSerializer.Serialize(Game.Capture());
        Assert.True(PauseCard.Pause(world));
        host.Run(1);
        PauseCard.For(world).Root!.FindChild(PauseCard.PracticeControl)!.GetComponent<Button>()!.OnClick!();
        host.Run(1);
        Assert.NotNull(PracticeCard.Shown(world));
        host.Run(200); // no one plays it: headless, it goes by itself
        Assert.Null(PracticeCard.Shown(world));
        Assert.True(PauseCard.For(world).Open);
        Assert.Equal(before, JsonSerializer.Serialize(Game.Capture()));
        Assert.Equal(new[] { "shown", "skipped", "shown", "skipped" }, Actions(devices));
    }

    [Fact]
    public void Headless_a_practice_no_one_plays_skips_itself_after_180_frames_and_only_a_new_player_meets_it()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        var first = GameRun.Start(dir.File("first.jsonl"), "--data-dir", data, "--frames", "400");
        var practice = first.Records.Where(r => r.GetProperty("kind").GetString() == "practice").Select(r => r.GetProperty("action").GetString()).ToArray();
        Assert.Equal(new[] { "shown", "skipped" }, practice);
        Assert.Contains("E1", first.Scenes);

        var again = GameRun.Start(dir.File("again.jsonl"), "--data-dir", data, "--frames", "200");
        Assert.DoesNotContain(again.Records, r => r.GetProperty("kind").GetString() == "practice");
        Assert.Contains("E1", again.Scenes);

        // A returning player's store without the practice's key: progress is enough.
        string returning = dir.File("returning");
        Directory.CreateDirectory(returning);
        File.WriteAllText(Path.Combine(returning, "store.json"), "{\"int\": {\"Level0\": 2}}");
        var back = GameRun.Start(dir.File("back.jsonl"), "--data-dir", returning, "--frames", "200");
        Assert.DoesNotContain(back.Records, r => r.GetProperty("kind").GetString() == "practice");
        Assert.Contains("E2", back.Scenes);
    }
}
