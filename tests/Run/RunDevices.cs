/*
 * Bundles the doubles that the run tests inspect afterwards: files, review requests and trace
 * records all stay in memory. The constructor takes the standard headless devices and swaps in
 * these doubles, so code that is given Devices writes into the same objects that the tests read
 * through Folder, Review and Trace. The log and the service clients are built on that one trace as
 * well, which puts their records in a single list.
 */
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Testing;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Menu;
using QuadShot.Tests.Services;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Run;

/// <summary>Headless devices with a data folder in memory, a review client and a trace that keep what they get.</summary>
internal sealed class RunDevices
{
    public RunDevices()
    {
        // Folder, Review and Trace have initialisers, which run before this body, so they can be
        // passed on here.
        var d = TestWorld.HeadlessDevicesForTests();
        var log = new MemoryLog(Trace);
        Clients = ServiceClients.CreateHeadless(log, Trace);
        Devices = d with { DataFolder = Folder, Log = log, Adverts = Clients.Adverts, Review = Review, Trace = Trace };
    }

    public Devices Devices { get; }

    /// <summary>The local advert client, so that scene flow can pace adverts as it does in the game.</summary>
    public ServiceClients Clients { get; }

    public MemoryFolder Folder { get; } = new();

    public CountingReview Review { get; } = new();

    public RecordingTrace Trace { get; } = new();

    internal sealed class MemoryFolder : IDataFolder
    {
        public Dictionary<string, byte[]> Files { get; } = new();

        public HashSet<string> Folders { get; } = new();

        public bool FailWrites { get; set; }

        public string Path => "/mem";

        public string Resolve(string relative) => Path + "/" + relative;

        public bool Exists(string relative) => Folders.Contains(relative) || Files.ContainsKey(relative);

        /// <summary>
        /// Add returns false for a folder that is already there; the second operand turns that into
        /// success, so creating a folder twice is no failure.
        /// </summary>
        public bool CreateFolder(string relative) => Folders.Add(relative) || true;

        public bool WriteFile(string relative, ReadOnlySpan<byte> bytes)
        {
            if (FailWrites)
            {
                return false;
            }

            // A span cannot be stored and its buffer may be reused by the caller, hence the copy.
            Files[relative] = bytes.ToArray();
            return true;
        }

        public bool AppendLine(string relative, string line) => !FailWrites;
    }

    internal sealed class CountingReview : IReviewClient
    {
        public int Requests { get; private set; }

        public IReviewOperation RequestReviewFlow()
        {
            Requests++;
            // The operation is done from the start with an error and no result, so a caller never
            // has to wait for it.
            return new Failed();
        }

        public IAsyncOperation LaunchReviewFlow(object reviewInfo) => new Failed();

        private sealed class Failed : IReviewOperation
        {
            public bool IsDone => true;

            public ReviewErrorCode Error => ReviewErrorCode.Failed;

            public object? Result => null;
        }
    }

    internal sealed class RecordingTrace : ITrace
    {
        public List<(string Kind, (string Key, object? Value)[] Fields)> Records { get; } = new();

        public bool Enabled => true;

        public void Record(string kind, params (string Key, object? Value)[] fields)
        {
            lock (Records)
            {
                Records.Add((kind, fields));
            }
        }

        /// <summary>
        /// Keeps the order of recording and returns a new list, empty when the kind was not
        /// recorded, so a caller can poll its count.
        /// </summary>
        public List<(string Key, object? Value)[]> Of(string kind) =>
            Records.Where(r => r.Kind == kind).Select(r => r.Fields).ToList();
    }
}
