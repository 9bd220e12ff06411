using QuadShot.Gameplay.Content;
using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Run;
using QuadShot.Tests.Services;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Menu;


/// <summary>
/// A headless world with recording analytics, web opener and trace, the menu's templates registered, a build list of
/// the menu and named empty level scenes, and a pointer and fingers the test moves between frames.
/// </summary>
internal sealed class MenuFixture
{
    public const string PrivacyAddress = "https://quadshot.example/privacy";

    public MenuFixture(int width = 720, int height = 1280, float step = 1f / 60f, string privacy = PrivacyAddress, Dictionary<string, string>? settings = null, params string[] levels)
    {
        var d = TestWorld.HeadlessDevicesForTests();
        Devices = d with
        {
            Url = Url,
            Analytics = Analytics,
            Trace = Trace,
            Settings = new Dictionary<string, string>(settings ?? new Dictionary<string, string>()) { [GameSettings.PrivacyPolicyKey] = privacy },
        };
        Game.ResetForTests();
        var build = new List<SceneDefinition> { MenuContent.MenuScene() };
        foreach (var name in levels.Length > 0 ? levels : new[] { "E1", "M1", "H1" })
        {
            build.Add(new SceneDefinition(name, static _ => { }));
        }

        World = WorldBuilder.New().WithDevices(Devices).WithScreen(width, height).WithTemplates().WithScenes(build.ToArray()).Build();
        Host = new HeadlessHost(World, step)
        {
            InputScript = (input, _) =>
            {
                input.SetPointer(Pointer, PointerHeld);
                for (int i = 0; i < Fingers.Count; i++)
                {
                    input.HoldFinger(i + 1, Fingers[i]);
                }
            },
        };
    }

    public World World { get; }

    public Devices Devices { get; }

    public HeadlessHost Host { get; }

    public IKeyValueStore Store => Devices.Store;

    public MemoryLog Log => (MemoryLog)Devices.Log;

    public RecordingVibration Vibration => (RecordingVibration)Devices.Vibration;

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingUrl Url { get; } = new();

    public RecordingTrace Trace { get; } = new();

    public Vector2 Pointer { get; set; }

    public bool PointerHeld { get; set; }

    public List<Vector2> Fingers { get; } = new();

    public float Mix => World.Mixer.GetFloat("Mix", out var v) ? v : float.NaN;

    /// <summary>Runs frames, then lets a readiness check the menu started finish, so it cannot reach the next test.</summary>
    public void Frames(int n)
    {
        Host.Run(n);
        Game.AnalyticsReadiness?.Wait(TimeSpan.FromSeconds(10));
    }

    /// <summary>A press at a point in one frame and its release in the next.</summary>
    public void Click(float x, float y)
    {
        Pointer = new Vector2(x, y);
        PointerHeld = true;
        Host.Frame();
        PointerHeld = false;
        Frames(1);
    }

    public int ErrorLines(string fragment) =>
        Log.Lines.Count(l => l.Level == "error" && l.Text.Contains(fragment, StringComparison.Ordinal));

    public int SceneLoads(string name) =>
        Trace.Records.Count(r => r.Kind == "scene" && Equals(r.Fields.FirstOrDefault(f => f.Key == "name").Value, name));

    /// <summary>Loads a test scene with a canvas at the origin; returns the canvas.</summary>
    public GameObject LoadCanvasScene(string name = "Test")
    {
        GameObject? canvas = null;
        World.Scenes.Add(new SceneDefinition(name, s =>
        {
            canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
        }));
        World.Scenes.LoadImmediately(name);
        return canvas!;
    }

    /// <summary>
    /// A level's settings panel on a canvas scene of its own, wired to a start gate whose own steps stay off, so only
    /// the gate's flag and object are in play.
    /// </summary>
    public SettingsButton LevelPanel()
    {
        var canvas = LoadCanvasScene();
        var scene = World.Scene;
        var panel = scene.Instantiate(World.Templates.Load("Perfab/SettingsButton"), canvas).GetComponent<SettingsButton>()!;
        var gate = scene.CreateObject("gate", canvas).AddComponent<TapToStart>();
        gate.Enabled = false;
        panel.TaptoStart = gate.GameObject;
        return panel;
    }
}

internal sealed class RecordingAnalytics : IAnalyticsClient
{
    private readonly List<(string Name, string Parameter, int Value)> _events = new();

    /// <summary>A copy: the readiness continuation logs from a worker thread.</summary>
    public List<(string Name, string Parameter, int Value)> Events
    {
        get
        {
            lock (_events)
            {
                return new(_events);
            }
        }
    }

    public string EventLevelUp => "level_up";

    public string EventLogin => "login";

    public string ParameterCharacter => "character";

    public string ParameterLevel => "level";

    public int Count(string name) => Events.Count(e => e.Name == name);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void LogEvent(string name) => Add((name, "", 0));

    public void LogEvent(string name, string parameterName, int value) => Add((name, parameterName, value));

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Add((name, "", 0));

    private void Add((string, string, int) e)
    {
        lock (_events)
        {
            _events.Add(e);
        }
    }
}

internal sealed class RecordingUrl : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}

internal sealed class RecordingTrace : ITrace
{
    public List<(string Kind, (string Key, object? Value)[] Fields)> Records { get; } = new();

    public bool Enabled => true;

    public void Record(string kind, params (string Key, object? Value)[] fields) => Records.Add((kind, fields));
}
