using QuadShot.Game.Services;
using QuadShot.Platform;

namespace QuadShot.Bench;

/// <summary>Devices for benchmarks: in memory, offline, writing nothing to disk.</summary>
internal static class HeadlessDevices
{
    public static Devices Create()
    {
        var log = new MemoryLog();
        var services = ServiceClients.CreateHeadless(log);
        return new()
        {
            Store = new MemoryStore(),
            DataFolder = new NoDataFolder(),
            Url = new NoUrl(),
            Log = log,
            Vibration = new RecordingVibration(),
            Capture = new BlankCapture(),
            Audio = new SilentAudio(),
            Adverts = services.Adverts,
            Analytics = services.Analytics,
            Review = services.Review,
        };
    }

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
