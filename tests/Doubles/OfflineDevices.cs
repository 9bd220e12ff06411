using QuadShot.Platform.Services;

namespace QuadShot.Testing;

/// <summary>Devices for tests and benchmarks: the in-memory profile, with vibration recorded and no address opened.</summary>
public static class OfflineDevices
{
    public static Devices Create(ILog log, IAdvertClient adverts, IAnalyticsClient analytics, IReviewClient review) =>
        Devices.InMemory(log, adverts, analytics, review) with { Url = new NoUrl(), Vibration = new RecordingVibration() };

    private sealed class NoUrl : IUrlOpener
    {
        public bool Open(string address) => false;
    }
}
