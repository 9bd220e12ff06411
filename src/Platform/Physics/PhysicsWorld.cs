using System.Numerics;
using System.Runtime.InteropServices;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Platform.Physics;

/// <summary>
/// Trigger contacts of one scene. Each step finds the overlapping pairs whose layers meet, reports begins for new
/// pairs and ends for pairs that stopped overlapping. A shape that is removed, disabled or whose object is removed
/// or deactivated while inside drops out silently: no end is reported for it.
/// </summary>
/// <remarks>
/// Broad phase: sweep and prune on one axis. The shapes stay sorted by the low end of their bounds from step to
/// step, so the insertion sort only moves the few that overtook a neighbour; the sweep then tests only shapes whose
/// spans on that axis overlap. Shapes under an object that moves as one (<see cref="GameObject.MovesAsOne"/>) are
/// kept out of the sweep: their index (<see cref="PhysicsBody"/>) is queried around each shape that moves on its own,
/// so a step costs what is near those shapes, not what the scene holds. Begins and ends are reported in the order of
/// shape registration, whatever the axis and whichever index found them.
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
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _released = new();
    private readonly List<ContactPair> _begins;
    private readonly List<ContactPair> _ends;
    private List<ContactPair> _current;
    private List<ContactPair> _previous;
    private Collider[] _order = new Collider[64];
    private float[] _keys = new float[64];
    private int _orderCount;
    private int _fresh;
    private bool _needsCompact;
    private bool _needsFullSort = true;
    private int _axis = 2;
    private int _nextId;
    private int _liveShapes;
    private int _removedShapes;
    private long _stepSequence;
    private long _stamp;

    /// <param name="before">The contact world of the scene before: the pair lists start as large as they grew there.</param>
    public PhysicsWorld(PhysicsWorld? before = null)
    {
        int pairs = before == null ? 0 : Math.Max(before._current.Capacity, before._previous.Capacity);
        _begins = new(before?._begins.Capacity ?? 0);
        _ends = new(before?._ends.Capacity ?? 0);
        _current = new(pairs);
        _previous = new(pairs);
        for (int i = 0; i < _matrix.Length; i++)
        {
            _matrix[i] = true;
        }
    }

    public int ShapeCount => _liveShapes;

    /// <summary>Live entries of the registration and sweep lists whose shape is on the object (for checks of reuse).</summary>
    internal int EntriesOf(Func<Collider, bool> on)
    {
        int n = 0;
        for (int i = 0; i < _shapes.Count; i++)
        {
            n += _shapes[i].State != LifecycleState.Removed && on(_shapes[i]) ? 1 : 0;
        }

        for (int i = 0; i < _orderCount; i++)
        {
            n += _order[i].State != LifecycleState.Removed && on(_order[i]) ? 1 : 0;
        }

        return n;
    }

    /// <summary>Indexes of objects that moved as one rebuilt so far: a change below such an object costs one.</summary>
    internal int BodyRebuilds { get; private set; }

    /// <summary>Pairs in contact after the last step.</summary>
    public int ContactCount => _previous.Count;

    /// <summary>All pairs tested each step: the baseline the broad phase is measured and checked against.</summary>
    internal bool AllPairs { get; set; }

    /// <summary>Whether shapes on two layers meet (symmetric).</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        _matrix[(a * 32) + b] = meet;
        _matrix[(b * 32) + a] = meet;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Dirty = true;
        }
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
        c.Body = null; // a copy of a scene object's shape carries the original's
        c.EvalStamp = 0;
        int slot = c.ShapeSlot;
        if ((uint)slot < (uint)_shapes.Count && ReferenceEquals(_shapes[slot], c))
        {
            // A reused shape whose removed entry the list still holds takes that entry back.
            _removedShapes--;
        }
        else
        {
            c.ShapeSlot = _shapes.Count;
            _shapes.Add(c);
        }

        _liveShapes++;
        AddMoving(c);
    }

    // A new shape moves on its own until an index of an object that moves as one takes it in.
    private void AddMoving(Collider c)
    {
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
        _liveShapes--;
        _removedShapes++;
        var body = c.Body;
        if (body != null)
        {
            // Removed entries are skipped where they stand; the index is rebuilt once half of it has gone.
            body.Dead++;
            if (body.Dead * 2 > body.Count)
            {
                body.Dirty = true;
            }
        }
        else
        {
            _needsCompact = true;
        }
    }

    /// <summary>The frame's own shapes changed layer: its index is stale.</summary>
    internal void FrameLayerChanged(GameObject frame)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].Frame == frame)
            {
                _bodies[i].Dirty = true;
            }
        }
    }

    /// <summary>Starts or ends the index of an object that moves as one.</summary>
    internal void SetFrame(GameObject frame, bool on)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].Frame == frame)
            {
                if (!on)
                {
                    Release(_bodies[i]);
                    _bodies.RemoveAt(i);
                }

                return;
            }
        }

        if (on)
        {
            _bodies.Add(new PhysicsBody(frame));
        }
    }

    internal void Clear()
    {
        _shapes.Clear();
        _bodies.Clear();
        _liveShapes = 0;
        _removedShapes = 0;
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

    /// <summary>Steps run so far: a removed shape is out of the sweep's list once a step has run after its removal.</summary>
    internal long StepCount { get; private set; }

    internal void Step(Scene scene)
    {
        StepCount++;
        _stepSequence = scene.World.CurrentComponentSequence;
        _stamp = Interlocked.Increment(ref _stampSource);
        _current.Clear();
        if (AllPairs)
        {
            if (_needsCompact)
            {
                Compact();
            }

            CompactAll();
            CacheAll();
            FindAllPairs();
        }
        else
        {
            UpdateBodies();
            if (_needsCompact)
            {
                Compact();
            }

            // Shapes that the broad phase may not reach this step still need their state for the ends.
            for (int i = 0; i < _previous.Count; i++)
            {
                Evaluate(_previous[i].A);
                Evaluate(_previous[i].B);
            }

            CacheShapes();
            SortOnAxis();
            Sweep();
            QueryBodies();
        }

        CollectionsMarshal.AsSpan(_current).Sort(ByKey);
        Diff();
        (_previous, _current) = (_current, _previous);
        DispatchBegins();
        DispatchEnds();
    }

    // The registration list drops its removed shapes only once they are half of it, so a removal costs no full pass.
    private void CompactAll()
    {
        if (_removedShapes == 0 || (_removedShapes * 2 < _shapes.Count && !AllPairs))
        {
            return;
        }

        _removedShapes = 0;
        int kept = 0;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var c = _shapes[i];
            if (c.State != LifecycleState.Removed)
            {
                c.ShapeSlot = kept;
                _shapes[kept++] = c;
            }
        }

        _shapes.RemoveRange(kept, _shapes.Count - kept);
    }

    // The sweep's own list: shapes that move on their own, without the removed ones and those an index took in.
    private void Compact()
    {
        _needsCompact = false;
        CompactAll();
        int kept = 0;
        for (int i = 0; i < _orderCount; i++)
        {
            var c = _order[i];
            if (c.State != LifecycleState.Removed && c.Body == null)
            {
                _order[kept] = c;
                _keys[kept] = _keys[i];
                kept++;
            }
        }

        Array.Clear(_order, kept, _orderCount - kept);
        _orderCount = kept;
    }

    private void CacheAll()
    {
        for (int i = 0; i < _shapes.Count; i++)
        {
            Evaluate(_shapes[i]);
        }
    }

    // Works out a shape's world form once a step.
    private void Evaluate(Collider c)
    {
        if (c.EvalStamp != _stamp)
        {
            c.EvalStamp = _stamp;
            c.Live = c.Participates && c.CacheWorldShape(_stamp);
        }
    }

    // Caches the world form of every shape that moves on its own and picks the sweep axis: the one along which they
    // spread most.
    private void CacheShapes()
    {
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < _orderCount; i++)
        {
            var c = _order[i];
            Evaluate(c);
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

    // Each index either follows its frame (a translation since the build) or is built again.
    private void UpdateBodies()
    {
        for (int b = _bodies.Count - 1; b >= 0; b--)
        {
            var body = _bodies[b];
            if (body.Frame.State == LifecycleState.Removed || body.Frame.Scene == null)
            {
                Release(body);
                _bodies.RemoveAt(b);
                continue;
            }

            var world = body.Frame.WorldMatrixAt(_stamp);
            if (body.Dirty || !body.Moved(world))
            {
                Rebuild(body, world);
                body.Moved(world);
            }
        }
    }

    // Hands an index's shapes back to the sweep.
    private void Release(PhysicsBody body)
    {
        for (int i = 0; i < body.Count; i++)
        {
            var c = body.Entries[i];
            if (c.Body == body)
            {
                c.Body = null;
                if (c.State != LifecycleState.Removed)
                {
                    AddMoving(c);
                }
            }
        }

        body.Count = 0;
        body.NewMark();
    }

    private void Rebuild(PhysicsBody body, in Matrix4x4 frameWorld)
    {
        BodyRebuilds++;
        body.Dirty = false;
        var old = _released;
        old.Clear();
        for (int i = 0; i < body.Count; i++)
        {
            var c = body.Entries[i];
            if (c.Body == body)
            {
                c.Body = null;
                old.Add(c);
            }
        }

        Array.Clear(body.Entries, 0, body.Count);

        body.NewMark();
        body.Count = 0;
        body.Dead = 0;
        Gather(body, body.Frame, isFrame: true);

        // Shapes that left the frame's subtree go back to the sweep; the ones it took in leave the sweep.
        for (int i = 0; i < old.Count; i++)
        {
            var c = old[i];
            // Entries left the sweep when they were taken in, so the ones let go are not in it.
            if (c.Body == null && c.State != LifecycleState.Removed)
            {
                AddMoving(c);
            }
        }

        old.Clear();
        _needsCompact = true;

        int n = body.Count;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float reach = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = body.Entries[i];
            c.EvalStamp = _stamp;
            bool finite = c.CacheWorldShape(_stamp);
            c.Live = finite && c.Participates;
            if (finite)
            {
                min = Vector3.Min(min, c.BoundsMin);
                max = Vector3.Max(max, c.BoundsMax);
                reach = MathF.Max(reach, MathF.Max(Abs3(c.BoundsMin), Abs3(c.BoundsMax)));
            }
        }

        var spread = max - min;
        body.Axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        body.BaseMargin = 1e-3f + (reach * 1e-5f);
        body.SetBuiltFrame(frameWorld);
        if (body.Keys.Length < n)
        {
            int size = Math.Max(n, body.Keys.Length * 2);
            body.Keys = new float[size];
            body.Min = new Vector3[size];
            body.Max = new Vector3[size];
        }

        float extent = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = body.Entries[i];
            float s = c.BoundsMin.X + c.BoundsMin.Y + c.BoundsMin.Z + c.BoundsMax.X + c.BoundsMax.Y + c.BoundsMax.Z;

            // A shape whose world form is not finite stays so while the frame only translates: no query reaches it.
            body.Keys[i] = float.IsFinite(s) ? Component(c.BoundsMin, body.Axis) : float.PositiveInfinity;
        }

        body.Keys.AsSpan(0, n).Sort(body.Entries.AsSpan(0, n));
        for (int i = 0; i < n; i++)
        {
            var c = body.Entries[i];
            body.Min[i] = c.BoundsMin;
            body.Max[i] = c.BoundsMax;
            if (!float.IsPositiveInfinity(body.Keys[i]))
            {
                extent = MathF.Max(extent, Component(c.BoundsMax, body.Axis) - body.Keys[i]);
            }
        }

        body.Extent = extent;
        Array.Clear(body.Meets);
        for (int i = 0; i < n; i++)
        {
            int layer = body.Entries[i].StepLayer;
            for (int l = 0; l < 32; l++)
            {
                body.Meets[l] |= _matrix[(layer * 32) + l];
            }
        }

        // Pairs inside the index keep their distance while the frame translates: found once, tested every step.
        body.Pairs.Clear();
        float m = body.BaseMargin;
        for (int i = 0; i < n && !float.IsPositiveInfinity(body.Keys[i]); i++)
        {
            var a = body.Entries[i];
            if (!body.Meets[a.StepLayer])
            {
                continue;
            }

            float high = Component(body.Max[i], body.Axis) + m;
            for (int j = i + 1; j < n && body.Keys[j] <= high; j++)
            {
                var c = body.Entries[j];
                if (_matrix[(a.StepLayer * 32) + c.StepLayer] && a.GameObject != c.GameObject && Near(body.Min[i], body.Max[i], body.Min[j], body.Max[j], m))
                {
                    body.Pairs.Add((i, j));
                }
            }
        }
    }

    // The frame's shapes, leaving out those under a nested frame (they have their own index); every object on the
    // way to one is marked, so that a change to it, and only to it, makes the index stale.
    private bool Gather(PhysicsBody body, GameObject o, bool isFrame)
    {
        if (!isFrame && o.MovesAsOne)
        {
            return false;
        }

        bool any = false;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.State != LifecycleState.Removed && c.PhysicsId >= 0 && o.Scene != null)
            {
                if (body.Count == body.Entries.Length)
                {
                    Array.Resize(ref body.Entries, Math.Max(16, body.Entries.Length * 2));

                    // A later rebuild lists every entry it lets go: room for them now, while the index grows,
                    // rather than in whichever quiet frame first rebuilds it.
                    _released.Capacity = Math.Max(_released.Capacity, body.Entries.Length);
                }

                c.Body = body;
                body.Entries[body.Count++] = c;
                any = true;
            }
        }

        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            any |= Gather(body, children[i], isFrame: false);
        }

        // The frame itself is left unmarked: its own moves are what the index follows.
        if (any && !isFrame)
        {
            o.MarkBody = body;
            o.MarkSerial = body.Serial;
        }

        return any;
    }

    private static float Abs3(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private static bool Near(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax, float m) =>
        aMax.X + m >= bMin.X && bMax.X + m >= aMin.X &&
        aMax.Y + m >= bMin.Y && bMax.Y + m >= aMin.Y &&
        aMax.Z + m >= bMin.Z && bMax.Z + m >= aMin.Z;

    // Shapes that move on their own against each index, each index's own pairs, and indexes against each other.
    private void QueryBodies()
    {
        for (int b = 0; b < _bodies.Count; b++)
        {
            var body = _bodies[b];
            for (int i = 0; i < _orderCount && !float.IsPositiveInfinity(_keys[i]); i++)
            {
                var d = _order[i];
                if (body.Meets[d.StepLayer])
                {
                    Query(body, d);
                }
            }

            var pairs = body.Pairs;
            for (int p = 0; p < pairs.Count; p++)
            {
                var a = body.Entries[pairs[p].A];
                var c = body.Entries[pairs[p].B];
                if (a.State == LifecycleState.Removed || c.State == LifecycleState.Removed)
                {
                    continue;
                }

                Evaluate(a);
                Evaluate(c);
                if (a.Live && c.Live)
                {
                    Test(a, c);
                }
            }

            for (int o = b + 1; o < _bodies.Count; o++)
            {
                var other = _bodies[o];
                var (small, large) = body.Count <= other.Count ? (body, other) : (other, body);
                for (int i = 0; i < small.Count && !float.IsPositiveInfinity(small.Keys[i]); i++)
                {
                    var d = small.Entries[i];
                    if (d.State == LifecycleState.Removed)
                    {
                        continue;
                    }

                    Evaluate(d);
                    if (d.Live && large.Meets[d.StepLayer])
                    {
                        Query(large, d);
                    }
                }
            }
        }
    }

    // The entries of an index whose bounds, moved with the frame, may touch a shape already worked out this step.
    private void Query(PhysicsBody body, Collider d)
    {
        float m = body.Margin;
        var lo = d.BoundsMin - body.Shift - new Vector3(m);
        var hi = d.BoundsMax - body.Shift + new Vector3(m);
        int axis = body.Axis;
        float high = Component(hi, axis);
        var keys = body.Keys;
        for (int j = body.LowerBound(Component(lo, axis) - body.Extent); j < body.Count && keys[j] <= high; j++)
        {
            var e = body.Entries[j];
            var eMin = body.Min[j];
            var eMax = body.Max[j];
            if (eMax.X < lo.X || eMin.X > hi.X || eMax.Y < lo.Y || eMin.Y > hi.Y || eMax.Z < lo.Z || eMin.Z > hi.Z ||
                e.State == LifecycleState.Removed)
            {
                continue;
            }

            Evaluate(e);
            if (e.Live)
            {
                Test(d, e);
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

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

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
