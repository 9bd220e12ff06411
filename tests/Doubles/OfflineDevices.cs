using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Testing;

/// <summary>Devices for tests and benchmarks: in memory, offline, writing nothing to disk.</summary>
public static class OfflineDevices
{
    public static Devices Create(ILog log, IAdvertClient adverts, IAnalyticsClient analytics, IReviewClient review) => new()
    {
        Store = new MemoryStore(),
        DataFolder = new NoDataFolder(),
        Url = new NoUrl(),
        Log = log,
        Vibration = new RecordingVibration(),
        Capture = new BlankCapture(),
        Audio = new SilentAudio(),
        Adverts = adverts,
        Analytics = analytics,
        Review = review,
    };

    private sealed class NoDataFolder : IDataFolder
    {
        public string Path => "/nonexistent";

        public string Resolve(string relative) => System.IO.Path.Combine(Path, relative);

        public bool Exists(string relative) => false;

        public bool CreateFolder(string relative) => false;

        public bool WriteFile(string relative, ReadOnlySpan<byte> bytes) => false;

        public bool AppendLine(string relative, string line) => false;
    }

    private sealed class NoUrl : IUrlOpener
    {
        public bool Open(string address) => false;
    }
}
