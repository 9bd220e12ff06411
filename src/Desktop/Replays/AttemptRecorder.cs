using System.Numerics;
using System.Security.Cryptography;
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
/// <see cref="Kept"/> files are kept.
/// </summary>
internal sealed class AttemptRecorder : IFrameObserver
{
    public const string Folder = "replays";
    public const int Kept = 20;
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
        if (folder.WriteFile(Folder + "/" + name, bytes))
        {
            LastWritten = folder.Resolve(Folder + "/" + name);
            ReplayFiles.KeepNewest(folder.Resolve(Folder), Kept, world.Devices.Log);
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
            return Convert.ToHexStringLower(SHA256.HashData(SafeFile.ReadAll(path, 4 * 1024 * 1024, followLinks: true)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileRefusedException)
        {
            return "missing";
        }
    }
}
