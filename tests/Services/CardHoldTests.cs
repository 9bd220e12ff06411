using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Headless;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Services;


/// <summary>
/// Cards and the pause card stop the game: under them the world's frames and game time stand still, the level's
/// gate never sees the fingers held on its keys, and the first frame after them steps one ordinary step. Headless,
/// a card nobody closes closes itself after 180 frames; the window's cards wait; the bot closes cards as a player.
/// </summary>
[Collection("Game")]
public sealed class CardHoldTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly TempFolder _dir = new();
    private readonly World _world;
    private readonly HeadlessHost _host;
    private readonly string _trace;
    private int _gateKeys;

    public CardHoldTests()
    {
        Game.ResetForTests();
        _trace = _dir.File("t.jsonl");
        _world = Boot.CreateWorld(
            new GameOptions { Headless = true, DataDir = _dir.File("data"), TraceFile = _trace, Scene = "E1" },
            new DesktopDeviceParts { Url = SafeUrlOpener.Headless });
        _host = new HeadlessHost(_world, Step) { InputScript = (input, _) => HoldGateKeys(input) };
    }

    public void Dispose()
    {
        Boot.Shutdown(_world);
        _dir.Dispose();
    }

    private TapToStart Gate => _world.Scene.FindComponent<TapToStart>()!;

    [Theory]
    [InlineData("advert")]
    [InlineData("rating")]
    [InlineData("pause")]
    public void Under_a_card_no_game_time_passes_no_input_reaches_the_game_and_the_return_makes_no_jump(string card)
    {
        _host.Run(10);
        var close = Open(card);
        long frame = _world.Time.FrameCount;
        float time = _world.Time.GameTime;

        // Fingers on exactly the keys that open the gate, for longer than the gate needs.
        _gateKeys = SlotText.MaskOf(Gate.Tag);
        Assert.NotEqual(0, _gateKeys);
        _host.Run(170);
        Assert.Equal(card == "pause" ? "key" : "card", _world.HoldReason);
        Assert.Equal(frame, _world.Time.FrameCount);
        Assert.Equal(time, _world.Time.GameTime);
        Assert.False(Gate.TapOpen);
        Assert.False(Game.StartGame);

        close();
        Assert.Null(_world.HoldReason);
        _host.Frame();
        Assert.Equal(frame + 1, _world.Time.FrameCount);
        Assert.Equal(Step, _world.Time.UnscaledDeltaTime);
        Assert.Equal(time + _world.Time.DeltaTime, _world.Time.GameTime, 5);

        // The same fingers, now reaching the game, open the gate: the hold was all that kept them out.
        _host.Run(120);
        Assert.True(Game.StartGame);
        var why = card == "pause" ? "key" : "card";
        Assert.Equal(new[] { $"True {why}", $"False {why}" }, PauseLines());
    }

    [Fact]
    public void A_headless_card_nobody_closes_closes_itself_after_180_frames_and_a_window_card_waits()
    {
        _host.Run(10);
        Open("advert");
        _host.Run(ServiceOptions.HeadlessAutoCloseFrames - 1);
        Assert.Equal("card", _world.HoldReason);
        _host.Frame();
        Assert.Null(_world.HoldReason);

        var desktop = ServiceClients.CreateDesktop(NullTrace.Instance, new MemoryFolder(), new MemoryLog());
        Assert.Null(desktop.Options.AutoCloseFrames);
    }

    [Theory]
    [InlineData("advert", "closed")]
    [InlineData("rating", "not_now")]
    public void The_bot_closes_a_card_through_its_close_control_after_about_a_second(string card, string outcome)
    {
        _host.Run(10);
        Open(card);
        _host.Input = new Autoplay(_world, misses: false);
        _host.Run(Bot.CardReadFrames);
        Assert.Equal("card", _world.HoldReason);
        _host.Frame(); // the press was on the last frame, the release and its click on this one
        Assert.Null(_world.HoldReason);
        Assert.Contains(TraceLines(), l => l.Contains($"\"action\":\"{outcome}\"", StringComparison.Ordinal));

        // The bot plays on: its fingers open the gate.
        _host.Run(120);
        Assert.True(Game.StartGame);
    }

    [Fact]
    public void Esc_pauses_a_level_and_resumes_it_P_toggles_and_Quit_ends_the_run()
    {
        _host.Run(10);
        Assert.False(PanelKeys.Escape(_world));
        Assert.Equal("key", _world.HoldReason);
        Assert.False(PanelKeys.Escape(_world));
        Assert.Null(_world.HoldReason);

        PanelKeys.Pause(_world);
        Assert.Equal("key", _world.HoldReason);
        _host.Run(2);
        var quit = PauseCard.For(_world).Root!.FindChild(PauseCard.QuitControl)!.GetComponent<Button>()!;
        var (min, max) = quit.ScreenRect;
        _host.InputScript = (input, frame) => input.SetPointer((min + max) * 0.5f, frame % 2 == 1);
        _host.Run(null);
        Assert.True(_world.QuitRequested);

        // Nothing pauses where there is no level to pause.
        _world.Scenes.LoadImmediately(MenuContent.MenuSceneName);
        Assert.False(PauseCard.Pause(_world));
    }

    /// <summary>Opens a card over the level and returns what its player would do to close it.</summary>
    private Action Open(string card)
    {
        switch (card)
        {
            case "advert":
                var ad = _world.Devices.Adverts.CreateInterstitial("test");
                ad.LoadAd(AdRequest.Default());
                _host.Run(70);
                Assert.True(ad.IsLoaded());
                ad.Show();
                return () => Assert.False(PanelKeys.Escape(_world));
            case "rating":
                var review = _world.Devices.Review;
                var request = review.RequestReviewFlow();
                _host.Frame();
                review.LaunchReviewFlow(request.Result!);
                return () => Assert.False(PanelKeys.Escape(_world));
            default:
                Assert.True(PauseCard.Pause(_world));
                return () => PanelKeys.Pause(_world);
        }
    }

    /// <summary>Fingers on exactly the keys that open the gate, once the test has read them.</summary>
    private void HoldGateKeys(InputState input)
    {
        for (int s = 0; s < 4; s++)
        {
            if ((_gateKeys & (1 << s)) != 0)
            {
                input.HoldFinger(s, Quadrants.Centre(s, _world.Screen.Width, _world.Screen.Height));
            }
        }
    }

    private string[] TraceLines() => File.ReadAllLines(_trace);

    private string[] PauseLines() => TraceLines()
        .Where(l => l.Contains("\"kind\":\"pause\"", StringComparison.Ordinal))
        .Select(l =>
        {
            using var doc = System.Text.Json.JsonDocument.Parse(l);
            return $"{doc.RootElement.GetProperty("paused").GetBoolean()} {doc.RootElement.GetProperty("why").GetString()}";
        })
        .ToArray();
}
