using QuadShot.Platform.Hosting;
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

    /// <summary>The labels of the keys bound to the game's inputs, from <see cref="Settings"/>; none without a keyboard.</summary>
    public IKeyLabels KeyLabels { get; init; } = NoKeyLabels.Instance;

    /// <summary>Settings the game reads (privacy-policy address, advert unit, ...).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// The in-memory profile: a store in memory, no data folder, addresses checked but never opened, no capture or
    /// sound. Nothing leaves the process; the level check, the tests and the benchmarks run with it.
    /// </summary>
    public static Devices InMemory(ILog log, IAdvertClient adverts, IAnalyticsClient analytics, IReviewClient review) => new()
    {
        Store = new MemoryStore(),
        DataFolder = new NoDataFolder(),
        Url = SafeUrlOpener.Headless(log),
        Log = log,
        Vibration = new DeviceVibration(),
        Capture = new BlankCapture(),
        Audio = new SilentAudio(),
        Adverts = adverts,
        Analytics = analytics,
        Review = review,
    };
}
