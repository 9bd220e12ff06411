namespace QuadShot.Platform;

/// <summary>
/// Trigger contacts of one scene. Each step finds the overlapping pairs whose layers meet, reports begins for new
/// pairs and ends for pairs that stopped overlapping. A shape that is removed, disabled or whose object is removed
/// or deactivated while inside drops out silently: no end is reported for it.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly bool[] _matrix = new bool[32 * 32];
    private HashSet<long> _current = new();
    private HashSet<long> _previous = new();
    private readonly List<(Collider A, Collider B)> _begins = new();
    private readonly List<(Collider A, Collider B)> _ends = new();
    private readonly Dictionary<int, Collider> _byId = new();
    private int _nextId;
    private long _stepSequence;

    public PhysicsWorld()
    {
        for (int i = 0; i < _matrix.Length; i++)
        {
            _matrix[i] = true;
        }
    }

    public int ShapeCount => _colliders.Count;

    /// <summary>Whether shapes on two layers meet (symmetric).</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        _matrix[(a * 32) + b] = meet;
        _matrix[(b * 32) + a] = meet;
    }

    public bool LayersMeet(int a, int b) => _matrix[(a * 32) + b];

    internal void Register(Collider c)
    {
        c.PhysicsId = _nextId++;
        _colliders.Add(c);
        _byId[c.PhysicsId] = c;
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        _byId.Remove(c.PhysicsId);
    }

    internal void Clear()
    {
        _colliders.Clear();
        _byId.Clear();
        _current.Clear();
        _previous.Clear();
    }

    internal void Step(Scene scene)
    {
        _stepSequence = scene.World.CurrentComponentSequence;
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _begins.Clear();
        _ends.Clear();
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (!a.Participates)
            {
                continue;
            }

            for (int j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                if (!b.Participates || a.GameObject == b.GameObject || !LayersMeet(a.GameObject.Layer, b.GameObject.Layer))
                {
                    continue;
                }

                if (a.Overlaps(b))
                {
                    long key = Key(a, b);
                    _current.Add(key);
                    if (!_previous.Contains(key))
                    {
                        _begins.Add((a, b));
                    }
                }
            }
        }

        foreach (long key in _previous)
        {
            if (!_current.Contains(key))
            {
                var a = Lookup((int)(key >> 32));
                var b = Lookup((int)(key & 0xffffffff));
                if (a != null && b != null && a.Participates && b.Participates)
                {
                    _ends.Add((a, b));
                }
            }
        }

        Dispatch(_begins, true);
        Dispatch(_ends, false);
    }

    private Collider? Lookup(int id) => _byId.TryGetValue(id, out var c) ? c : null;

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.PhysicsId, b.PhysicsId);
        int hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    private void Dispatch(List<(Collider A, Collider B)> pairs, bool begin)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var (a, b) = pairs[i];
            Send(a, b, begin);
            Send(b, a, begin);
        }
    }

    // Reports to every behaviour on the shape's object that was there when the step began; a fresh one gets its start step first.
    private void Send(Collider self, Collider other, bool begin)
    {
        var o = self.GameObject;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.State != LifecycleState.Removed && b.Enabled && b.AddedSequence <= _stepSequence)
            {
                b.EnsureStarted();
                if (begin)
                {
                    b.OnTriggerEnter(other);
                }
                else
                {
                    b.OnTriggerExit(other);
                }
            }
        }
    }
}
