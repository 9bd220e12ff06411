using QuadShot.Desktop.Input;
using QuadShot.Gameplay.Content;
using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Testing;
using QuadShot.Tests.Menu;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Services;


/// <summary>
/// A fresh process for the scene-flow and service tests: Game reset and attached to a world whose build list is
/// the menu and n empty level scenes of each difficulty, with the local clients in their headless form.
/// </summary>
internal sealed class ServiceWorld
{
    public ServiceWorld(int levelsPerDifficulty = 6, ServiceOptions? options = null, IAdvertClient? adverts = null, string start = "E1")
    {
        Game.ResetForTests();
        Game.level = new[] { 1, 1, 1 };
        Trace = new RecordingTrace();
        Log = new MemoryLog();
        Folder = new MemoryFolder();
        Store = new MemoryStore();
        Clients = ServiceClients.CreateHeadless(Log, Trace, Folder, options ?? new ServiceOptions());
        var devices = OfflineDevices.Create(Log, adverts ?? Clients.Adverts, Clients.Analytics, Clients.Review) with
        {
            Store = Store,
            DataFolder = Folder,
            Trace = Trace,
            KeyLabels = SettingsKeyLabels.Instance,
        };
        var build = new List<SceneDefinition> { new("Menu", static _ => { }) };
        foreach (var letter in new[] { "E", "M", "H" })
        {
            for (int n = 1; n <= levelsPerDifficulty; n++)
            {
                build.Add(new SceneDefinition(letter + n, static _ => { }));
            }
        }

        World = WorldBuilder.New().WithDevices(devices, Clients).WithScenes(build.ToArray()).Start(start);
        Host = new HeadlessHost(World);
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public RecordingTrace Trace { get; }

    public MemoryLog Log { get; }

    public MemoryFolder Folder { get; }

    public MemoryStore Store { get; }

    public ServiceClients Clients { get; }

    public string SceneName => World.Scene.Name;

    public List<string> AnalyticsLines => Folder.Lines(JsonlAnalyticsClient.FileName);

    public int Count(string kind, string action) => Trace.Actions(kind).FindAll(a => a == action).Count;

    public void Frames(int n) => Host.Run(n);

    /// <summary>A press and release of the pointer on a point of the screen, over two frames.</summary>
    public void Click(Vector2 at)
    {
        Host.InputScript = (input, _) => input.SetPointer(at, true);
        Host.Frame();
        Host.InputScript = (input, _) => input.SetPointer(at, false);
        Host.Frame();
        Host.InputScript = null;
    }

    public static Vector2 CentreOf(GameObject o) => new(o.Position.X, o.Position.Y);
}
