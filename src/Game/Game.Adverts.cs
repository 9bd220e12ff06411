using QuadShot.Gameplay.Services;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Gameplay;

/// <summary>Interstitial adverts: client start-up, loading a new advert, and the advert's event lines.</summary>
public static partial class Game
{
    public static void MobileAd() => World.Devices.Adverts.Initialize(static () => { });

    /// <summary>Creates, wires and loads a new interstitial; it replaces the one held before.</summary>
    public static void RequestInterstitial() => NewInterstitial().LoadAd(AdRequest.Default());

    /// <summary>A new interstitial, wired to the event lines, held in place of the one before.</summary>
    private static IInterstitialAd NewInterstitial()
    {
        var ad = World.Devices.Adverts.CreateInterstitial(GameSettings.AdvertUnitId(World.Devices));
        interstitial = ad;
        ad.Loaded += HandleOnAdLoaded;
        ad.FailedToLoad += HandleOnAdFailedToLoad;
        ad.Opening += HandleOnAdOpened;
        ad.Closed += HandleOnAdClosed;
        ad.LeavingApplication += HandleOnAdLeavingApplication;
        return ad;
    }

    public static void HandleOnAdLoaded(object? sender, EventArgs args) =>
        World.Devices.Log.Info("HandleAdLoaded event received");

    public static void HandleOnAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        World.Devices.Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public static void HandleOnAdOpened(object? sender, EventArgs args) =>
        World.Devices.Log.Info("HandleAdOpened event received");

    public static void HandleOnAdClosed(object? sender, EventArgs args) =>
        World.Devices.Log.Info("HandleAdClosed event received");

    public static void HandleOnAdLeavingApplication(object? sender, EventArgs args) =>
        World.Devices.Log.Info("HandleAdLeavingApplication event received");
}
