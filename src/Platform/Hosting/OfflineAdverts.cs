namespace QuadShot.Platform;

/// <summary>
/// Adverts where there is no advert service: initialising completes at once and every load fails with a message,
/// so the game's pacing finds no advert to show. Stands in until the house-advert client is in the build.
/// </summary>
public sealed class OfflineAdverts : IAdvertClient
{
    private readonly ITrace _trace;

    public OfflineAdverts(ITrace? trace = null) => _trace = trace ?? NullTrace.Instance;

    public void Initialize(Action onComplete) => onComplete?.Invoke();

    public IInterstitialAd CreateInterstitial(string unitId) => new OfflineInterstitial(_trace);

    private sealed class OfflineInterstitial : IInterstitialAd
    {
        private readonly ITrace _trace;

        public OfflineInterstitial(ITrace trace) => _trace = trace;

        public event EventHandler? Loaded
        {
            add { }
            remove { }
        }

        public event EventHandler<AdFailedEventArgs>? FailedToLoad;

        public event EventHandler? Opening
        {
            add { }
            remove { }
        }

        public event EventHandler? Closed
        {
            add { }
            remove { }
        }

        public event EventHandler? LeavingApplication
        {
            add { }
            remove { }
        }

        public void LoadAd(AdRequest request)
        {
            _trace.Record("advert", ("action", "request"));
            _trace.Record("advert", ("action", "failed"));
            FailedToLoad?.Invoke(this, new AdFailedEventArgs("no advert service in this build"));
        }

        public bool IsLoaded() => false;

        // Never loaded, so there is nothing to show and the other events never come.
        public void Show()
        {
        }
    }
}
