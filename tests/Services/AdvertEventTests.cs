/*
 * Covers what surrounds a single interstitial: how a request wires it, what a failed load leaves
 * behind, how the shown card closes, and which privacy address the settings may supply. The wiring
 * test uses recording doubles that merely note calls, while the failure and card tests run the
 * local advert client in a ServiceWorld, step frames until loading has ended, and compare log
 * lines and trace actions in order. The address test needs no world, just devices with a log and a
 * settings dictionary.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Services;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Services;

using GameSettings = QuadShot.Gameplay.Services.GameSettings;

/// <summary>
/// The tests work on static members of Game, and xUnit does not run classes of one collection in
/// parallel with each other.
/// </summary>
[Collection("Game")]
public class AdvertEventTests
{
    [Fact]
    public void Each_request_replaces_the_advert_and_wires_a_new_one_in_order()
    {
        var fake = new RecordingAdverts();
        var w = new ServiceWorld(adverts: fake);

        Game.RequestInterstitial();
        var first = Game.interstitial;
        Game.RequestInterstitial();

        Assert.NotSame(first, Game.interstitial);
        Assert.Same(fake.Made[1], Game.interstitial);
        // LoadAd has to come last: a load that finishes at once would otherwise raise its event
        // before the handlers are attached.
        string[] wiring = { "+Loaded", "+FailedToLoad", "+Opening", "+Closed", "+LeavingApplication", "LoadAd" };
        Assert.Equal(wiring, fake.Made[0].Calls);
        Assert.Equal(wiring, fake.Made[1].Calls);
        Assert.Equal(new[] { GameSettings.DefaultAdvertUnitId, GameSettings.DefaultAdvertUnitId }, fake.Units);
    }

    [Fact]
    public void A_failed_load_logs_its_message_and_nothing_follows()
    {
        var w = new ServiceWorld(options: new ServiceOptions { AdvertFailure = "No fill" });

        Game.RequestInterstitial();
        // Far more than the 70 frames in which a load completes in the next test, so an automatic
        // second request would show up in the trace.
        w.Frames(200);

        Assert.Equal(new[] { ("info", "HandleFailedToReceiveAd event received with message: No fill") }, w.Log.Lines);
        Assert.Equal(new[] { "request", "failed" }, w.Trace.Actions("advert"));
        Assert.False(Game.interstitial!.IsLoaded());
    }

    [Fact]
    public void The_card_covers_the_game_until_its_close_control_is_clicked()
    {
        var w = new ServiceWorld();
        Game.RequestInterstitial();
        w.Frames(70);
        Assert.Equal(new[] { ("info", "HandleAdLoaded event received") }, w.Log.Lines);

        Game.interstitial!.Show();
        // The card is fetched while it is showing, so that its removal can be checked on the same
        // object after the click.
        var card = ((HouseInterstitial)Game.interstitial).CardRoot!;
        Assert.Equal(OverlayCard.SortOrder, card.GetComponent<Canvas>()!.SortOrder);
        w.Click(ServiceWorld.CentreOf(card.FindChild("Close")!));

        Assert.False(card.Exists);
        // An advert is used up by being shown: once closed it no longer counts as loaded, and
        // another showing needs a new request.
        Assert.False(Game.interstitial.IsLoaded());
        Assert.Equal(new[] { "request", "loaded", "show", "closed" }, w.Trace.Actions("advert"));
        Assert.Equal(
            new[] { "HandleAdLoaded event received", "HandleAdOpened event received", "HandleAdClosed event received" },
            w.Log.Lines.ConvertAll(l => l.Text));
    }

    [Theory]
    [InlineData(null, GameSettings.DefaultPrivacyPolicyUrl, false)]
    [InlineData("https://quadshot.example.org/p", "https://quadshot.example.org/p", false)]
    [InlineData("javascript:alert(1)", GameSettings.DefaultPrivacyPolicyUrl, true)]
    [InlineData("file:///etc/passwd", GameSettings.DefaultPrivacyPolicyUrl, true)]
    public void The_privacy_address_is_taken_from_the_settings_only_when_it_is_http(string? setting, string expected, bool logged)
    {
        var log = new MemoryLog();
        var settings = new Dictionary<string, string>();
        if (setting != null)
        {
            // For null the key stays absent, which is the case of a missing setting: it falls back
            // to the default silently, whereas a refused address also leaves one log line.
            settings[GameSettings.PrivacyPolicyKey] = setting;
        }

        var devices = TestWorld.HeadlessDevicesForTests() with { Log = log, Settings = settings };

        Assert.Equal(expected, GameSettings.PrivacyPolicyUrl(devices));
        Assert.Equal(logged, log.Lines.Count == 1);
    }

    private sealed class RecordingAdverts : IAdvertClient
    {
        public List<RecordingAd> Made { get; } = new();

        public List<string> Units { get; } = new();

        /// <summary>
        /// Completes synchronously, so no frames are needed before the first request.
        /// </summary>
        public void Initialize(Action onComplete) => onComplete();

        public IInterstitialAd CreateInterstitial(string unitId)
        {
            Units.Add(unitId);
            var ad = new RecordingAd();
            Made.Add(ad);
            return ad;
        }
    }

    private sealed class RecordingAd : IInterstitialAd
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// The accessors note the subscription and drop the handler, so this double never raises an
        /// event; the test sees the order of wiring and nothing else.
        /// </summary>
        public event EventHandler? Loaded { add => Calls.Add("+Loaded"); remove { } }

        public event EventHandler<AdFailedEventArgs>? FailedToLoad { add => Calls.Add("+FailedToLoad"); remove { } }

        public event EventHandler? Opening { add => Calls.Add("+Opening"); remove { } }

        public event EventHandler? Closed { add => Calls.Add("+Closed"); remove { } }

        public event EventHandler? LeavingApplication { add => Calls.Add("+LeavingApplication"); remove { } }

        public void LoadAd(AdRequest request) => Calls.Add("LoadAd");

        public bool IsLoaded() => false;

        public void Show() => Calls.Add("Show");
    }
}
