using QuadShot.Game.Services;
using QuadShot.Platform;

namespace QuadShot.Tests;

/// <summary>A world with headless devices, for tests.</summary>
internal static class TestWorld
{
    public static World Create(int width = 720, int height = 1280)
    {
        var log = new MemoryLog();
        var services = ServiceClients.CreateHeadless(log);
        var world = new World(HeadlessDevicesForTests(log, services), width, height);
        services.Attach(world);
        return world;
    }

    /// <summary>Devices with the local service clients unattached: adverts fail to load and reviews are unavailable.</summary>
    public static Devices HeadlessDevicesForTests() => HeadlessDevicesForTests(new MemoryLog(), null);

    private static Devices HeadlessDevicesForTests(MemoryLog log, ServiceClients? services)
    {
        services ??= ServiceClients.CreateHeadless(log);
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
