using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Engine;

/// <summary>Object templates under resource paths ("Perfab/Button", "Particle/E", ...). Built on first use and kept.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<GameObject>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);

    public void Register(string path, Func<GameObject> factory)
    {
        _factories[path] = factory;
        _built.Remove(path);
    }

    public void Register(string path, GameObject template)
    {
        _factories[path] = () => template;
        _built[path] = template;
    }

    public bool Contains(string path) => _factories.ContainsKey(path);

    /// <summary>The template at a path. An unregistered path is an error that names it.</summary>
    public GameObject Load(string path)
    {
        if (_built.TryGetValue(path, out var t))
        {
            return t;
        }

        if (!_factories.TryGetValue(path, out var f))
        {
            throw new KeyNotFoundException($"no object template is registered at resource path '{path}'");
        }

        t = f();
        _built[path] = t;
        return t;
    }
}
