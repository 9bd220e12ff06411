using QuadShot.Platform;

namespace QuadShot.Tests;

/// <summary>A world with headless devices, for tests.</summary>
internal static class TestWorld
{
    public static World Create(int width = 720, int height = 1280) => new(HeadlessDevicesForTests(), width, height);

    public static Devices HeadlessDevicesForTests() => new()
    {
        Store = new MemoryStore(),
        DataFolder = new NoDataFolder(),
        Url = new NoUrl(),
        Log = new MemoryLog(),
        Vibration = new RecordingVibration(),
        Capture = new BlankCapture(),
        Audio = new SilentAudio(),
        Adverts = new NoAdverts(),
        Analytics = new NoAnalytics(),
        Review = new NoReview(),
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

    private sealed class NoAdverts : IAdvertClient
    {
        public void Initialize(Action onComplete) => onComplete();

        public IInterstitialAd CreateInterstitial(string unitId) => throw new NotSupportedException();
    }

    private sealed class NoAnalytics : IAnalyticsClient
    {
        public string EventLevelUp => "level_up";

        public string EventLogin => "login";

        public string ParameterCharacter => "character";

        public string ParameterLevel => "level";

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

        public void LogEvent(string name)
        {
        }

        public void LogEvent(string name, string parameterName, int value)
        {
        }

        public void LogEvent(string name, params AnalyticsParameter[] parameters)
        {
        }
    }

    private sealed class NoReview : IReviewClient
    {
        public IReviewOperation RequestReviewFlow() => throw new NotSupportedException();

        public IAsyncOperation LaunchReviewFlow(object reviewInfo) => throw new NotSupportedException();
    }
}
