using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Services;

/// <summary>The device services a world runs with. Hosts fill it: headless fakes in tests, real clients on the desktop.</summary>
public sealed record Devices
{
    public required IKeyValueStore Store { get; init; }

    public required IDataFolder DataFolder { get; init; }

    public required IUrlOpener Url { get; init; }

    public required ILog Log { get; init; }

    public required IVibration Vibration { get; init; }

    public required IScreenCapture Capture { get; init; }

    public required IAudioDevice Audio { get; init; }

    public required IAdvertClient Adverts { get; init; }

    public required IAnalyticsClient Analytics { get; init; }

    public required IReviewClient Review { get; init; }

    public ITrace Trace { get; init; } = NullTrace.Instance;

    /// <summary>Settings the game reads (privacy-policy address, advert unit, ...).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
}
