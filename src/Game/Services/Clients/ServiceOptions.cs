using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>How the local service clients behave: real enough to play with, and scriptable for tests.</summary>
public sealed class ServiceOptions
{
    public const string AdvertFailKey = "advertFail";
    public const string AnalyticsStatusKey = "analyticsStatus";
    public const string ReviewErrorKey = "reviewError";

    /// <summary>Game seconds between a load request and the advert's answer.</summary>
    public float AdvertLoadDelay { get; init; } = 1f;

    /// <summary>When set, every advert load fails with this message.</summary>
    public string? AdvertFailure { get; init; }

    /// <summary>The status the analytics dependency check completes with.</summary>
    public DependencyStatus AnalyticsStatus { get; init; } = DependencyStatus.Available;

    /// <summary>The error code the review-flow request completes with.</summary>
    public ReviewErrorCode ReviewError { get; init; } = ReviewErrorCode.NoError;

    /// <summary>
    /// Frames after which a shown card that no player, bot or script closed closes by itself (headless, where no one
    /// may be there); counted in frames since no game time passes under a card. Null keeps it up for the player.
    /// </summary>
    public int? AutoCloseFrames { get; init; }

    /// <summary>The headless runs' wait: three seconds of frames at 60 a second.</summary>
    public const int HeadlessAutoCloseFrames = 180;

    /// <summary>The choices the desktop build reads from its developer file (never the player's settings); a bad value is logged and ignored.</summary>
    public static ServiceOptions FromSettings(IReadOnlyDictionary<string, string>? settings, ILog log)
    {
        if (settings == null)
        {
            return new ServiceOptions();
        }

        string? failure = null;
        if (settings.TryGetValue(AdvertFailKey, out var fail) && !string.IsNullOrWhiteSpace(fail) && fail.Trim() != "false")
        {
            failure = fail.Trim() == "true" ? "house advert set to fail" : fail.Trim();
        }

        return new ServiceOptions
        {
            AdvertFailure = failure,
            AnalyticsStatus = Parse(settings, AnalyticsStatusKey, DependencyStatus.Available, log),
            ReviewError = Parse(settings, ReviewErrorKey, ReviewErrorCode.NoError, log),
        };
    }

    private static T Parse<T>(IReadOnlyDictionary<string, string> settings, string key, T fallback, ILog log)
        where T : struct, Enum
    {
        if (!settings.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        if (Enum.TryParse<T>(text.Trim(), ignoreCase: true, out var value) && Enum.IsDefined(value))
        {
            return value;
        }

        log.Error($"developer switch {key} '{text}' is not one of {string.Join(", ", Enum.GetNames<T>())}; using {fallback}");
        return fallback;
    }
}
