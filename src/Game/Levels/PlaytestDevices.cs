using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// Devices for the level check's plays: nothing leaves the process (a store in memory, no data folder, no browser), and
/// the log keeps its first error so that a play that made the game complain is reported.
/// </summary>
internal static class PlaytestDevices
{
    public static Devices Create(PlaytestLog log, ServiceClients clients) => new()
    {
        Store = new Store(),
        DataFolder = new NoFolder(),
        Url = SafeUrlOpener.Headless(log),
        Log = log,
        Vibration = new DeviceVibration(),
        Capture = new BlankCapture(),
        Audio = new SilentAudio(),
        Adverts = clients.Adverts,
        Analytics = clients.Analytics,
        Review = clients.Review,
    };

    private sealed class Store : IKeyValueStore
    {
        private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

        public bool HasKey(string key) => _values.ContainsKey(key);

        public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

        public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

        public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

        public void SetInt(string key, int value) => _values[key] = value;

        public void SetFloat(string key, float value) => _values[key] = value;

        public void SetString(string key, string value) => _values[key] = value;

        public void DeleteKey(string key) => _values.Remove(key);

        public void DeleteAll() => _values.Clear();
    }

    private sealed class NoFolder : IDataFolder
    {
        public string Path => "";

        public string Resolve(string relative) => relative;

        public bool Exists(string relative) => false;

        public bool CreateFolder(string relative) => false;

        public bool WriteFile(string relative, ReadOnlySpan<byte> bytes) => false;

        public bool AppendLine(string relative, string line) => false;
    }
}

/// <summary>Keeps the first error line of a play; the rest is dropped.</summary>
internal sealed class PlaytestLog : ILog
{
    public string? FirstError { get; private set; }

    public void Clear() => FirstError = null;

    public void Info(string text)
    {
    }

    public void Error(string text) => FirstError ??= text;
}
