using System.Runtime.InteropServices;

namespace QuadShot.Platform.Physics;

/// <summary>
/// Trigger contacts of one scene. Each step finds the overlapping pairs whose layers meet, reports begins for new
/// pairs and ends for pairs that stopped overlapping. A shape that is removed, disabled or whose object is removed
/// or deactivated while inside drops out silently: no end is reported for it.
/// </summary>
/// <remarks>
/// Broad phase: sweep and prune on one axis. The shapes stay sorted by the low end of their bounds from step to
/// step, so the insertion sort only moves the few that overtook a neighbour; the sweep then tests only shapes whose
/// spans on that axis overlap. Begins and ends are reported in the order of shape registration, whatever the axis.
/// </remarks>
public sealed class PhysicsWorld
{
    // Above this many fresh shapes in one step a full sort beats the insertion sort.
    private const int InsertionSortLimit = 64;

    // Stamps of matrix passes, unique across worlds so that no object mistakes another pass's matrix for its own.
    private static long _stampSource;

    // A cached delegate: sorting with a comparer object would make a new delegate every step.
    private static readonly Comparison<ContactPair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    private readonly bool[] _matrix = new bool[32 * 32];
    private readonly List<Collider> _shapes = new();
    private readonly List<ContactPair> _begins = new();
    private readonly List<ContactPair> _ends = new();
    private List<ContactPair> _current = new();
    private List<ContactPair> _previous = new();
    private Collider[] _order = new Collider[64];
    private float[] _keys = new float[64];
    private int _orderCount;
    private int _fresh;
    private bool _needsCompact;
    private bool _needsFullSort = true;
    private int _axis = 2;
    private int _nextId;
    private long _stepSequence;

    public PhysicsWorld()
    {
        for (int i = 0; i < _matrix.Length; i++)
        {
            _matrix[i] = true;
        }
    }

    public int ShapeCount => _shapes.Count;

    /// <summary>Pairs in contact after the last step.</summary>
    public int ContactCount => _previous.Count;

    /// <summary>All pairs tested each step: the baseline the broad phase is measured and checked against.</summary>
    internal bool AllPairs { get; set; }

    /// <summary>Whether shapes on two layers meet (symmetric).</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        _matrix[(a * 32) + b] = meet;
        _matrix[(b * 32) + a] = meet;
    }

    public bool LayersMeet(int a, int b) => _matrix[(a * 32) + b];

    /// <summary>The pairs in contact after the last step, lower registration first, in registration order.</summary>
    internal void CopyContacts(List<(Collider A, Collider B)> into)
    {
        into.Clear();
        for (int i = 0; i < _previous.Count; i++)
        {
            into.Add((_previous[i].A, _previous[i].B));
        }
    }

    internal void Register(Collider c)
    {
        c.PhysicsId = _nextId++;
        c.Live = false;
        _shapes.Add(c);
        if (_orderCount == _order.Length)
        {
            Array.Resize(ref _order, _order.Length * 2);
            Array.Resize(ref _keys, _keys.Length * 2);
        }

        _order[_orderCount] = c;
        _keys[_orderCount] = float.PositiveInfinity;
        _orderCount++;
        _fresh++;
    }

    // The shape is already marked removed; it leaves the lists at the start of the next step.
    internal void Unregister(Collider c)
    {
        c.Live = false;
        _needsCompact = true;
    }

    internal void Clear()
    {
        _shapes.Clear();
        Array.Clear(_order, 0, _orderCount);
        _orderCount = 0;
        _fresh = 0;
        _needsCompact = false;
        _needsFullSort = true;
        _current.Clear();
        _previous.Clear();
        _begins.Clear();
        _ends.Clear();
    }

    internal void Step(Scene scene)
    {
        _stepSequence = scene.World.CurrentComponentSequence;
        if (_needsCompact)
        {
            Compact();
        }

        CacheShapes();
        _current.Clear();
        if (AllPairs)
        {
            FindAllPairs();
        }
        else
        {
            SortOnAxis();
            Sweep();
        }

        CollectionsMarshal.AsSpan(_current).Sort(ByKey);
        Diff();
        (_previous, _current) = (_current, _previous);
        DispatchBegins();
        DispatchEnds();
    }

    private void Compact()
    {
        _needsCompact = false;
        int kept = 0;
        for (int i = 0; i < _shapes.Count; i++)
        {
            if (_shapes[i].State != LifecycleState.Removed)
            {
                _shapes[kept++] = _shapes[i];
            }
        }

        _shapes.RemoveRange(kept, _shapes.Count - kept);
        kept = 0;
        for (int i = 0; i < _orderCount; i++)
        {
            var c = _order[i];
            if (c.State != LifecycleState.Removed)
            {
                _order[kept] = c;
                _keys[kept] = _keys[i];
                kept++;
            }
        }

        Array.Clear(_order, kept, _orderCount - kept);
        _orderCount = kept;
    }

    // Caches every live shape's world form and picks the sweep axis: the one along which the shapes spread most.
    private void CacheShapes()
    {
        long stamp = Interlocked.Increment(ref _stampSource);
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var c = _shapes[i];
            c.Live = c.Participates && c.CacheWorldShape(stamp);
            if (c.Live)
            {
                var m = c.BoundsMin;
                minX = MathF.Min(minX, m.X);
                minY = MathF.Min(minY, m.Y);
                minZ = MathF.Min(minZ, m.Z);
                maxX = MathF.Max(maxX, m.X);
                maxY = MathF.Max(maxY, m.Y);
                maxZ = MathF.Max(maxZ, m.Z);
            }
        }

        float sx = maxX - minX, sy = maxY - minY, sz = maxZ - minZ;
        float cur = _axis == 0 ? sx : _axis == 1 ? sy : sz;
        int best = sx >= sy && sx >= sz ? 0 : sy >= sz ? 1 : 2;
        float bestSpread = best == 0 ? sx : best == 1 ? sy : sz;

        // Only a clearly better axis is worth the full sort that a switch costs.
        if (best != _axis && bestSpread > cur * 1.5f)
        {
            _axis = best;
            _needsFullSort = true;
        }
    }

    private void SortOnAxis()
    {
        int n = _orderCount;
        var order = _order;
        var keys = _keys;
        for (int i = 0; i < n; i++)
        {
            var c = order[i];
            keys[i] = c.Live ? Component(c.BoundsMin, _axis) : float.PositiveInfinity;
        }

        if (_needsFullSort || _fresh > InsertionSortLimit)
        {
            keys.AsSpan(0, n).Sort(order.AsSpan(0, n));
        }
        else
        {
            for (int i = 1; i < n; i++)
            {
                float k = keys[i];
                if (keys[i - 1] <= k)
                {
                    continue;
                }

                var c = order[i];
                int j = i - 1;
                while (j >= 0 && keys[j] > k)
                {
                    keys[j + 1] = keys[j];
                    order[j + 1] = order[j];
                    j--;
                }

                keys[j + 1] = k;
                order[j + 1] = c;
            }
        }

        _needsFullSort = false;
        _fresh = 0;
    }

    private void Sweep()
    {
        int n = _orderCount;
        var order = _order;
        var keys = _keys;
        int axis = _axis;
        for (int i = 0; i < n; i++)
        {
            if (float.IsPositiveInfinity(keys[i]))
            {
                break; // shapes that do not take part sort last
            }

            var a = order[i];
            float reach = Component(a.BoundsMax, axis);
            for (int j = i + 1; j < n && keys[j] <= reach; j++)
            {
                Test(a, order[j]);
            }
        }
    }

    private void FindAllPairs()
    {
        _fresh = 0;
        int n = _shapes.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _shapes[i];
            if (!a.Live)
            {
                continue;
            }

            for (int j = i + 1; j < n; j++)
            {
                var b = _shapes[j];
                if (b.Live)
                {
                    Test(a, b);
                }
            }
        }
    }

    private void Test(Collider a, Collider b)
    {
        if (a.BoundsMax.X < b.BoundsMin.X || b.BoundsMax.X < a.BoundsMin.X ||
            a.BoundsMax.Y < b.BoundsMin.Y || b.BoundsMax.Y < a.BoundsMin.Y ||
            a.BoundsMax.Z < b.BoundsMin.Z || b.BoundsMax.Z < a.BoundsMin.Z)
        {
            return;
        }

        if (a.GameObject == b.GameObject || !_matrix[(a.StepLayer * 32) + b.StepLayer] || !Shapes.Overlap(a, b))
        {
            return;
        }

        _current.Add(a.PhysicsId < b.PhysicsId ? new ContactPair(a, b) : new ContactPair(b, a));
    }

    // Both lists are sorted by key: a merge finds the pairs that began and the ones that ended.
    private void Diff()
    {
        _begins.Clear();
        _ends.Clear();
        int i = 0, j = 0;
        while (i < _current.Count || j < _previous.Count)
        {
            long ck = i < _current.Count ? _current[i].Key : long.MaxValue;
            long pk = j < _previous.Count ? _previous[j].Key : long.MaxValue;
            if (ck == pk)
            {
                i++;
                j++;
            }
            else if (ck < pk)
            {
                _begins.Add(_current[i++]);
            }
            else
            {
                var p = _previous[j++];
                if (IsLive(p.A) && IsLive(p.B))
                {
                    _ends.Add(p);
                }
            }
        }
    }

    private static bool IsLive(Collider c) => c.Live && c.State != LifecycleState.Removed;

    private void DispatchBegins()
    {
        for (int i = 0; i < _begins.Count; i++)
        {
            var p = _begins[i];
            Send(p.A, p.B, true);
            Send(p.B, p.A, true);
        }

        _begins.Clear();
    }

    // Checked again as each end goes out: a begin reported earlier in this step may have removed or disabled a shape.
    private void DispatchEnds()
    {
        for (int i = 0; i < _ends.Count; i++)
        {
            var p = _ends[i];
            if (p.A.Participates && p.B.Participates)
            {
                Send(p.A, p.B, false);
                Send(p.B, p.A, false);
            }
        }

        _ends.Clear();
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
                b.RunTrigger(other, begin);
            }
        }
    }

    private static float Component(System.Numerics.Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private readonly struct ContactPair
    {
        public ContactPair(Collider a, Collider b)
        {
            A = a;
            B = b;
            Key = ((long)a.PhysicsId << 32) | (uint)b.PhysicsId;
        }

        public Collider A { get; }

        public Collider B { get; }

        public long Key { get; }
    }

}
