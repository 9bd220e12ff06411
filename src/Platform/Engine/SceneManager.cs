using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Engine;

/// <summary>A scene in the build: its name and the code that fills a fresh scene with its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>The build list and scene flow. A requested load replaces the active scene at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _build = new();
    private int _pending = -1;

    internal SceneManager(World world) => _world = world;

    public int Count => _build.Count;

    /// <summary>Build position of the active scene; -1 before the first load.</summary>
    public int ActiveIndex => _world.Scene.BuildIndex;

    public string ActiveName => _world.Scene.Name;

    public bool IsLoadPending => _pending >= 0;

    public string NameAt(int index) => _build[index].Name;

    public void SetBuild(IEnumerable<SceneDefinition> scenes)
    {
        _build.Clear();
        _build.AddRange(scenes);
    }

    public void Add(SceneDefinition scene) => _build.Add(scene);

    public int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++)
        {
            if (_build[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>Requests a load by name; a name not in the build is logged and changes nothing.</summary>
    public bool Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _world.Devices.Log.Error($"scene '{name}' is not in the build; the current scene stays");
            return false;
        }

        _pending = i;
        return true;
    }

    /// <summary>Requests a load by build position.</summary>
    public bool Load(int index)
    {
        if ((uint)index >= (uint)_build.Count)
        {
            _world.Devices.Log.Error($"scene position {index} is not in the build of {_build.Count} scenes; the current scene stays");
            return false;
        }

        _pending = index;
        return true;
    }

    /// <summary>Replaces the scene now: for hosts at start-up, before the first frame.</summary>
    public void LoadImmediately(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            throw new ArgumentException($"scene '{name}' is not in the build", nameof(name));
        }

        _pending = i;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pending < 0)
        {
            return;
        }

        int index = _pending;
        _pending = -1;
        var def = _build[index];
        var next = new Scene(_world, def.Name, index, _world.Scene);
        _world.ReplaceScene(next);
        _world.Devices.Trace.Record("scene", ("name", def.Name), ("index", index));
        try
        {
            def.Build(next);
        }
        catch (Exception e)
        {
            _world.Faults.Report(def, $"the build of scene '{def.Name}'", FaultSite.SceneBuild, e, "the scene keeps what was built");
        }
    }
}
