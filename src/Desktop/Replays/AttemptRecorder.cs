using System.Numerics;
using QuadShot.Desktop;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Desktop.Replays;


/// <summary>
/// Records every attempt at a level into the data folder's replays/ folder, one file an attempt: where it started
/// and each frame's step and input. Frames go into one buffer made with the recorder, so recording allocates nothing
/// per frame; the file is written when the attempt's scene is replaced (or the run stops), and only the newest
/// <see cref="Kept"/> files within <see cref="BudgetBytes"/> are kept. Progress comes first: a replay is written only
/// when the disk keeps room for the store after it (old replays go first to make that room), else it is skipped.
/// </summary>
internal sealed class AttemptRecorder : IFrameObserver
{
    public const string Folder = "replays";
    public const int Kept = 20;

    /// <summary>What all the kept replays may take together.</summary>
    public const long BudgetBytes = 8L << 20;

    /// <summary>Room left free on the disk after a replay, beyond twice the store's size, so the store can always be written.</summary>
    public const long ReserveBytes = 256 << 10;
    private const int MaxFingers = 32;

    private readonly byte[] _frames;
    private readonly string _levelsDirectory;
    private readonly bool _headless;
    private readonly AttemptWatch _watch = new();
    private readonly int[] _lastIds = new int[MaxFingers];
    private readonly Vector2[] _lastAt = new Vector2[MaxFingers];
    private int _lastCount;
    private Vector2 _lastPointer;
    private bool _lastPointerHeld;
    private Scene? _scene;
    private ReplayHeader? _header;
    private int _used;
    private int _frameCount;
    private bool _overflow;
    private int _next = -1;
    private Dictionary<string, string>? _switches;
    private bool _skipReported;

    public AttemptRecorder(string levelsDirectory, bool headless, int bufferBytes = 8 * 1024 * 1024)
    {
        _levelsDirectory = levelsDirectory;
        _headless = headless;
        _frames = new byte[bufferBytes];
    }

    /// <summary>The window's commands for the coming frame (see <see cref="ReplayFile.Commands"/>); taken by it.</summary>
    public ushort Commands { get; set; }

    /// <summary>The file of the last attempt written, or null.</summary>
    public string? LastWritten { get; private set; }

    public void BeforeFrame(World world, InputState input, float step, bool held)
    {
        if (!ReferenceEquals(world.Scene, _scene))
        {
            Finish(world);
            _scene = world.Scene;
            if (AttemptWatch.IsLevelScene(_scene.Name))
            {
                Begin(world);
            }
        }

        if (_header != null && !_overflow)
        {
            if (ReplayFile.TryWriteFrame(_frames, ref _used, input, step, held, Commands))
            {
                _frameCount++;
            }
            else
            {
                _overflow = true;
                world.Devices.Log.Error($"replay of {_header.Scene}: the attempt outgrew its buffer; it is not recorded");
            }
        }

        Commands = 0;
        _watch.Poll();
        Remember(input);
    }

    /// <summary>Writes the attempt in progress as unfinished: the run stops.</summary>
    public void Complete(World world) => Finish(world);

    private void Begin(World world)
    {
        var devices = world.Devices;
        var fingers = new (int, Vector2)[_lastCount];
        for (int i = 0; i < _lastCount; i++)
        {
            fingers[i] = (_lastIds[i], _lastAt[i]);
        }

        _header = new ReplayHeader
        {
            Version = GameVersion.Text,
            Scene = world.Scene.Name,
            LevelHash = LevelHash(_levelsDirectory, world.Scene.Name),
            Seed = world.Seed,
            Width = world.Screen.Width,
            Height = world.Screen.Height,
            Headless = _headless,
            Settings = new Dictionary<string, string>(devices.Settings, StringComparer.Ordinal),
            Switches = Switches(devices.DataFolder),
            Store = (devices.Store as FileKeyValueStore)?.Snapshot() ?? Array.Empty<KeyValuePair<string, StoreValue>>(),
            Game = Game.Capture(),
            GameTime = world.Time.ExactGameTime,
            FrameCount = world.Time.FrameCount,
            TimeScale = world.Time.TimeScale,
            Fingers = fingers,
            Pointer = _lastPointer,
            PointerHeld = _lastPointerHeld,
        };
        _used = 0;
        _frameCount = 0;
        _overflow = false;
        _watch.Watch(world.Scene);
    }

    private void Finish(World world)
    {
        var header = _header;
        _header = null;
        if (header == null || _overflow)
        {
            return;
        }

        var outcome = _watch.Final();
        var folder = world.Devices.DataFolder;
        if (!folder.CreateFolder(Folder))
        {
            return;
        }

        var bytes = ReplayFile.Encode(header, _frames.AsSpan(0, _used), _frameCount, outcome);
        if (_next < 0)
        {
            _next = ReplayFiles.NextNumber(ReplayFiles.List(folder.Resolve(Folder)));
        }

        string name = ReplayFiles.Name(_next++, header.Scene, outcome.Result);
        var replays = folder.Resolve(Folder);
        var log = world.Devices.Log;
        ReplayFiles.KeepNewest(replays, Kept - 1, BudgetBytes - bytes.Length, log);
        if (!MakeRoom(world, replays, bytes.Length, header.Scene))
        {
            return;
        }

        if (folder.WriteFile(Folder + "/" + name, bytes))
        {
            LastWritten = folder.Resolve(Folder + "/" + name);
            ReplayFiles.KeepNewest(replays, Kept, BudgetBytes, log);
        }
    }

    // Old replays go until the disk keeps room for the store after this one; false (said once) when they cannot.
    private bool MakeRoom(World world, string replays, int size, string scene)
    {
        long reserve = ReserveBytes + (2 * StoreBytes(world));
        while (FreeBytes(replays) is long free && free - size < reserve)
        {
            if (!ReplayFiles.DeleteOldest(replays, world.Devices.Log))
            {
                if (!_skipReported)
                {
                    _skipReported = true;
                    world.Devices.Log.Error($"replay of {scene} not written: the disk has {free} bytes free, which are kept for the store; later replays are written once there is room");
                }

                return false;
            }
        }

        return true;
    }

    private static long StoreBytes(World world)
    {
        try
        {
            return world.Devices.Store is FileKeyValueStore store ? new FileInfo(store.FilePath).Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Free bytes on the disk that holds <paramref name="path"/> (or its nearest folder), or null when the system does not say.</summary>
    internal static long? FreeBytes(string path)
    {
        try
        {
            var at = path;
            while (!Directory.Exists(at) && Path.GetDirectoryName(at) is { } up)
            {
                at = up;
            }

            return new DriveInfo(at).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private void Remember(InputState input)
    {
        _lastCount = 0;
        for (int i = 0; i < input.TouchCount && _lastCount < MaxFingers; i++)
        {
            var t = input.GetTouch(i);
            if (ReplayFile.IsDown(t.Phase))
            {
                _lastIds[_lastCount] = t.FingerId;
                _lastAt[_lastCount] = t.Position;
                _lastCount++;
            }
        }

        _lastPointer = input.PointerPosition;
        _lastPointerHeld = input.PointerHeld;
    }

    /// <summary>The developer file's switches, read as the start read them (the replay's clients need them).</summary>
    private Dictionary<string, string> Switches(IDataFolder folder) =>
        _switches ??= DeveloperFile.Load(folder.Resolve(DeveloperFile.FileName), NullLog.Instance);

    /// <summary>SHA-256 of the scene's level file, so a replay can tell that the level changed since.</summary>
    public static string LevelHash(string levelsDirectory, string scene)
    {
        var path = Path.Combine(levelsDirectory, scene + ".json");
        try
        {
            return Convert.ToHexStringLower(Sha256.HashData(SafeFile.ReadAll(path, 4 * 1024 * 1024, followLinks: true)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileRefusedException)
        {
            return "missing";
        }
    }
}
