using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Content;

/// <summary>
/// Builds a world the one way every host does: a device profile (the desktop's files, memory, a replay's recording),
/// the screen and seed, the host's own wiring, the service clients, <c>Game.Attach</c>, the game's content (the
/// shipped build, or the templates and a build list of the caller's), then the first scene. Boot, the level check,
/// the test fixtures and the benchmarks all start here.
/// </summary>
public sealed class WorldBuilder
{
    private Devices? _devices;
    private ServiceClients? _clients;
    private int _width = 720;
    private int _height = 1280;
    private int _seed = 1;
    private Action<World>? _created;
    private GameContentOptions? _content;
    private bool _templates;
    private IReadOnlyList<SceneDefinition>? _scenes;

    private WorldBuilder()
    {
    }

    public static WorldBuilder New() => new();

    /// <summary>Devices made by the host (the desktop's files, a replay); the clients are the ones in them, to attach.</summary>
    public WorldBuilder WithDevices(Devices devices, ServiceClients? clients = null)
    {
        _devices = devices;
        _clients = clients;
        return this;
    }

    /// <summary>The in-memory profile (<see cref="Devices.InMemory"/>) with the headless clients, or the ones given.</summary>
    public WorldBuilder InMemory(ILog log, ServiceClients? clients = null)
    {
        _clients = clients ?? ServiceClients.CreateHeadless(log);
        _devices = Devices.InMemory(log, _clients.Adverts, _clients.Analytics, _clients.Review);
        return this;
    }

    /// <summary>The logical screen the game sees, in pixels.</summary>
    public WorldBuilder WithScreen(int width, int height)
    {
        _width = width;
        _height = height;
        return this;
    }

    public WorldBuilder WithSeed(int seed)
    {
        _seed = seed;
        return this;
    }

    /// <summary>The host's own wiring, run as soon as the world exists, before the clients and the content.</summary>
    public WorldBuilder OnCreated(Action<World> created)
    {
        _created += created;
        return this;
    }

    /// <summary>The shipped game: its templates, the menu and the levels of the folder given.</summary>
    public WorldBuilder WithContent(GameContentOptions options)
    {
        _content = options;
        return this;
    }

    /// <summary>The game's templates (HUD and menu) without a build list: for a world whose scenes the caller names.</summary>
    public WorldBuilder WithTemplates()
    {
        _templates = true;
        return this;
    }

    /// <summary>The build list, for a world without the shipped content.</summary>
    public WorldBuilder WithScenes(params SceneDefinition[] scenes)
    {
        _scenes = scenes;
        return this;
    }

    /// <summary>The world with everything but its first scene: no scene's game code has run.</summary>
    public World Build()
    {
        var devices = _devices ?? throw new InvalidOperationException("a world needs a device profile");
        var world = new World(devices, _width, _height, _seed);
        _created?.Invoke(world);
        _clients?.Attach(world);
        Game.Attach(world);
        if (_content != null)
        {
            GameContent.Install(world, _content);
        }
        else if (_templates)
        {
            HudTemplates.Register(world);
            MenuContent.Register(world);
        }

        if (_scenes != null)
        {
            world.Scenes.SetBuild(_scenes);
        }

        return world;
    }

    /// <summary>
    /// <see cref="Build"/>, then the first scene: with the shipped content as the process opens it (the menu, or
    /// another scene as if the menu had loaded it), else loaded as it stands.
    /// </summary>
    public World Start(string scene)
    {
        var world = Build();
        if (_content != null)
        {
            GameContent.StartAt(world, scene);
        }
        else
        {
            world.Scenes.LoadImmediately(scene);
        }

        return world;
    }
}
