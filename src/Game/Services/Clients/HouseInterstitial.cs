/*
 * Runs one advert through its states: LoadAd starts a wait, Step counts it down to Loaded or
 * Failed, Show puts up the card and Close spends the advert. HouseAdvertClient steps an advert
 * only while it is tracked and drops it when Step returns false, so LoadAd, Show and Restore track
 * it on entering a state that needs frames. The state changes before the trace line and the event
 * go out, so handlers see the new one.
 */
using System.Numerics;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>One house advert. Its state lives outside the scenes; only its card is made in the active scene.</summary>
internal sealed class HouseInterstitial : IInterstitialAd, ICardContent
{
    public const string Title = "Quad Shot - house advert";
    public const string CloseControlName = "Close";

    private readonly HouseAdvertClient _client;
    private readonly OverlayCard _card;
    private AdState _state;
    /// <summary>
    /// Game time left to load, counted down only in Loading; it may end slightly below zero.
    /// </summary>
    private float _wait;

    public HouseInterstitial(HouseAdvertClient client, string unitId)
    {
        _client = client;
        UnitId = unitId;
        _card = new OverlayCard("AdvertCard", this, Close, CloseControlName);
    }

    /// <summary>
    /// Idle comes first so that a new advert starts there by default. Snapshot stores these names
    /// as text and Restore parses them, so a renamed state no longer matches an earlier snapshot.
    /// </summary>
    private enum AdState
    {
        Idle,
        Loading,
        Loaded,
        Failed,
        Showing,
        Closed,
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdFailedEventArgs>? FailedToLoad;

    public event EventHandler? Opening;

    public event EventHandler? Closed;

#pragma warning disable CS0067 // a house advert links nowhere, so it never leaves the application
    public event EventHandler? LeavingApplication;
#pragma warning restore CS0067

    public string UnitId { get; }

    /// <summary>The card's root while it is up, for tests and the renderer's checks.</summary>
    internal GameObject? CardRoot => _card.Root;

    internal OverlayCard Card => _card;

    public void LoadAd(AdRequest request)
    {
        // Ignored while a load or a showing is under way. From any other state a request starts
        // afresh, so a failed or closed advert can be loaded again.
        if (_state is AdState.Loading or AdState.Showing)
        {
            return;
        }

        Record("request");
        // Without a world nothing would step the wait, so the request fails at once and
        // FailedToLoad is raised before LoadAd returns.
        if (_client.World == null)
        {
            Fail("advert client is not attached to a world");
            return;
        }

        _state = AdState.Loading;
        _wait = _client.Options.AdvertLoadDelay;
        _client.Track(this);
    }

    public bool IsLoaded() => _state == AdState.Loaded;

    public void Show()
    {
        var world = _client.World;
        // A call in any state but Loaded does nothing and raises no event.
        if (_state != AdState.Loaded || world == null)
        {
            return;
        }

        _state = AdState.Showing;
        _card.Show(world);
        // Needed again because Step returned false when loading ended. The client also looks for a
        // hold reason only among tracked adverts.
        _client.Track(this);
        Record("show");
        Opening?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The card's close control. An advert is shown once; it is spent after closing.</summary>
    public void Close()
    {
        // The close button, the card's callback and the automatic close can all arrive here; the
        // guard lets Closed fire once per showing.
        if (_state != AdState.Showing)
        {
            return;
        }

        _state = AdState.Closed;
        _card.Hide();
        Record("closed");
        Closed?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>One frame, or a held one (no game time: a load waits); false once the advert needs no more frames.</summary>
    internal bool Step(World world, bool held)
    {
        switch (_state)
        {
            // Stays tracked with its wait untouched, so loading resumes when the hold ends.
            case AdState.Loading when held:
                return true;
            case AdState.Loading:
                // With a delay of 1 and frames of 0.25, the fourth step finishes the load. Even a
                // zero delay finishes in a step, not inside LoadAd.
                _wait -= world.Time.DeltaTime;
                if (_wait > 0f)
                {
                    return true;
                }

                // A configured failure message turns the finished load into a failure; null lets
                // it succeed.
                if (_client.Options.AdvertFailure is { } message)
                {
                    Fail(message);
                }
                else
                {
                    _state = AdState.Loaded;
                    Record("loaded");
                    Loaded?.Invoke(this, EventArgs.Empty);
                }

                return false;
            case AdState.Showing:
                _card.Step(world);
                // Checked after the card's own step; when no frame limit is set, the card waits
                // for its close control.
                if (_client.Options.AutoCloseFrames is { } after && _card.ShownFrames >= after)
                {
                    Close();
                }

                // Read afresh because Close may have run just above, in which case the client
                // should drop the advert.
                return _state == AdState.Showing;
            default:
                return false;
        }
    }

    /// <summary>
    /// Laid out from the screen size: on 720 by 1280 the panel is 612 by 640 and the close button
    /// sits at (610, 1210).
    /// </summary>
    void ICardContent.Fill(Scene scene, GameObject root, Vector2 screen)
    {
        var mid = screen * 0.5f;
        Ui.Image(scene, root, "Panel", mid, new Vector2(screen.X * 0.85f, screen.Y * 0.5f), new Color(0.16f, 0.12f, 0.3f));
        Ui.Label(scene, root, "Title", new Vector2(mid.X, mid.Y + (screen.Y * 0.12f)), Title, 44f);
        Ui.Label(scene, root, "Pitch", mid, "Four quadrants, four colours.", 32f);
        Ui.Label(scene, root, "Pitch2", new Vector2(mid.X, mid.Y - 50f), "Hold them together to clear the path!", 32f);
        var close = Ui.Button(scene, root, CloseControlName, new Vector2(screen.X - 110f, screen.Y - 70f), new Vector2(180f, 80f), "Close", new Color(0.95f, 0.95f, 0.95f), Close);
        close.GameObject.Tag = "AdvertClose";
    }

    /// <summary>Where this advert stands, for a recording of the attempt it is part of.</summary>
    internal AdvertSnapshot Snapshot() => new(_state.ToString(), _wait, _card.Visible, _card.ShownFrames);

    /// <summary>Puts the advert back where a recording found it, without a request or a trace line.</summary>
    internal void Restore(AdvertSnapshot snapshot)
    {
        // An unrecognised state name falls back to Idle, from which a new request can be made.
        _state = Enum.TryParse<AdState>(snapshot.State, out var state) ? state : AdState.Idle;
        _wait = snapshot.Wait;
        _card.Restore(snapshot.CardVisible, snapshot.CardShownFrames);
        // Only these two states need frames; tracking is not part of the snapshot, so it is
        // renewed here.
        if (_state is AdState.Loading or AdState.Showing)
        {
            _client.Track(this);
        }
    }

    private void Fail(string message)
    {
        _state = AdState.Failed;
        Record("failed");
        FailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
    }

    private void Record(string action)
    {
        if (_client.Trace.Enabled)
        {
            _client.Trace.Record("advert", ("action", action));
        }
    }
}
