

namespace QuadShot.Platform.Services;

/// <summary>An interstitial advert: load with a request, ask whether loaded, show; it raises its events on the main thread.</summary>
public interface IInterstitialAd
{
    event EventHandler? Loaded;

    event EventHandler<AdFailedEventArgs>? FailedToLoad;

    event EventHandler? Opening;

    event EventHandler? Closed;

    event EventHandler? LeavingApplication;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();
}

public sealed class AdFailedEventArgs : EventArgs
{
    public AdFailedEventArgs(string message) => Message = message;

    public string Message { get; }
}

/// <summary>An advert request; the default one has no options.</summary>
public sealed class AdRequest
{
    public static AdRequest Default() => new();
}

public interface IAdvertClient
{
    void Initialize(Action onComplete);

    IInterstitialAd CreateInterstitial(string unitId);
}
