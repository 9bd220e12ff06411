using System.Numerics;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Platform.Engine;

/// <summary>
/// The objects, behaviours, routines and contact shapes of one loaded scene. A scene load replaces all of it at the
/// end of the frame; the world (clock, input, devices, templates) stays.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _behaviours;
    private readonly List<Behaviour> _pendingStart;
    private readonly List<ITicking> _ticking;
    private readonly List<GameObject> _removeQueue;
    private readonly List<Component> _componentRemoveQueue;
    private readonly List<(GameObject Obj, float Due, int Generation)> _delayed;
    private int _nextId = 1;

    /// <param name="before">
    /// The scene this one replaces: the lists that every frame fills and empties start as large as they grew there, so
    /// a level played again allocates nothing when its first targets and explosions come.
    /// </param>
    internal Scene(World world, string name, int buildIndex, Scene? before = null)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(before?.Physics);
        _behaviours = new(before?._behaviours.Capacity ?? 0);
        _pendingStart = new(before?._pendingStart.Capacity ?? 0);
        _ticking = new(before?._ticking.Capacity ?? 0);
        _removeQueue = new(before?._removeQueue.Capacity ?? 0);
        _componentRemoveQueue = new(before?._componentRemoveQueue.Capacity ?? 0);
        _delayed = new(before?._delayed.Capacity ?? 0);
    }

    public World World { get; }

    /// <summary>The control that took the pointer's press, until its release.</summary>
    internal UiElement? CapturedUi { get; set; }

    public string Name { get; }

    public int BuildIndex { get; }

    public RoutineScheduler Routines { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The camera the renderer draws through; set by the scene's builder.</summary>
    public Camera? MainCamera { get; set; }

    public int RootCount => _roots.Count;

    public GameObject GetRoot(int index) => _roots[index];

    public int BehaviourCount => _behaviours.Count;

    internal List<GameObject> Roots => _roots;

    internal List<ITicking> Ticking => _ticking;

    internal bool IsUnloaded { get; private set; }

    /// <summary>Makes a new object in this scene, at the top level or under a parent.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(name);
        Adopt(o, parent);
        return o;
    }

    /// <summary>Copies an object (a template or an object of this scene) under a parent, keeping its local placement.</summary>
    public GameObject Instantiate(GameObject original, GameObject? parent)
    {
        var copy = Copy(original);
        Adopt(copy, parent);
        return copy;
    }

    /// <summary>Copies an object and puts the copy at a world position and rotation, as a child of parent (or at the top level).</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        var copy = Copy(original);
        Adopt(copy, parent);
        copy.Position = position;
        copy.Rotation = rotation;
        return copy;
    }

    /// <summary>Copies an object to the top level at the world placement of the original.</summary>
    public GameObject Instantiate(GameObject original) =>
        Instantiate(original, original.Position, original.Rotation, null);

    // A removed copy made again when the original recycles its copies and one is free, otherwise a fresh copy.
    private GameObject Copy(GameObject original)
    {
        if (original.RecycleCopies && original.Exists)
        {
            var reused = TakeRecycledCopy(original);
            if (reused != null)
            {
                return reused;
            }

            var copy = ObjectCopier.Copy(original, this);
            copy.IsRecycledCopy = true;
            return copy;
        }

        return ObjectCopier.Copy(original, this);
    }

    private GameObject? TakeRecycledCopy(GameObject original)
    {
        if (!World.RecycledCopies.TryGetValue(original.RecycleKey!, out var free))
        {
            return null;
        }

        long step = Physics.StepCount;
        for (int i = free.Count - 1; i >= 0; i--)
        {
            var copy = free[i];
            // Its shapes leave the contact step's lists in the first step after the removal.
            if (copy.RemovedIn == Physics && copy.RemovedAtStep >= step)
            {
                continue;
            }

            free.RemoveAt(i);
            if (!ObjectRecycling.Fits(copy, original))
            {
                continue; // the original changed its make-up since: this one is left to the collector
            }

            ObjectRecycling.Renew(copy, original);
            copy.IsRecycledCopy = true;
            return copy;
        }

        return null;
    }

    /// <summary>A removed instance of <typeparamref name="T"/> made new again, when the class recycles them and one is free.</summary>
    internal T? TakeRecycled<T>()
        where T : Component
    {
        if (!World.RecycledComponents.TryGetValue(typeof(T), out var free) || free.Count == 0)
        {
            return null;
        }

        var c = free[^1];
        free.RemoveAt(free.Count - 1);
        // The removed object it came from no longer lists it.
        c.GameObject?.ComponentList.Remove(c);
        c.RenewAsNew();
        ((IRecycledComponent)c).Renew();
        return (T)c;
    }

    /// <summary>Queues removal of an object and its subtree at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (!obj.Exists || obj.Scene != this)
        {
            return;
        }

        // NaN counts as no delay, so a bad number never leaves an object behind for good.
        if (!(delay > 0f))
        {
            if (!obj.IsRemovalPending)
            {
                obj.IsRemovalPending = true;
                _removeQueue.Add(obj);
            }

            return;
        }

        float due = World.Time.GameTime + delay;
        for (int i = 0; i < _delayed.Count; i++)
        {
            if (_delayed[i].Obj == obj && _delayed[i].Generation == obj.Generation)
            {
                if (due < _delayed[i].Due)
                {
                    _delayed[i] = (obj, due, obj.Generation);
                }

                return;
            }
        }

        _delayed.Add((obj, due, obj.Generation));
    }

    /// <summary>Queues removal of one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.State == LifecycleState.Removed || component.IsRemovalPending || component.GameObject?.Scene != this)
        {
            return;
        }

        component.IsRemovalPending = true;
        _componentRemoveQueue.Add(component);
    }

    /// <summary>Depth-first search of the scene for an object by name; null when none.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, name);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>First live component of type T anywhere in the scene.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var r in _roots)
        {
            if (r.Exists)
            {
                var c = r.GetComponentInChildren<T>();
                if (c != null)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject o, string name)
    {
        if (!o.Exists)
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            var f = FindIn(o.GetChild(i), name);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }

    private void Adopt(GameObject root, GameObject? parent)
    {
        if (parent != null && (parent.Scene != this || !parent.Exists))
        {
            throw new InvalidOperationException($"parent '{parent.Name}' is not a live object of scene '{Name}'");
        }

        if (parent == null)
        {
            _roots.Add(root);
        }
        else
        {
            parent.ChildList.Add(root);
            root.SetParentRaw(parent);
            parent.TreeChanged();
        }

        Register(root);
    }

    // The whole subtree joins the scene before any component hears of it, so an OnEnable that reaches into
    // the children finds them already in the scene.
    private void Register(GameObject root)
    {
        Claim(root);
        AnnounceComponents(root);
    }

    private void Claim(GameObject o)
    {
        o.Scene = this;
        o.Id = _nextId++;
        for (int i = 0; i < o.ChildList.Count; i++)
        {
            Claim(o.ChildList[i]);
        }
    }

    private void AnnounceComponents(GameObject o)
    {
        for (int i = 0; i < o.ComponentList.Count; i++)
        {
            OnComponentAdded(o.ComponentList[i]);
        }

        for (int i = 0; i < o.ChildList.Count; i++)
        {
            AnnounceComponents(o.ChildList[i]);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        c.AddedSequence = World.NextComponentSequence();
        if (c is Collider col)
        {
            Physics.Register(col);
        }

        if (c is ITicking t)
        {
            _ticking.Add(t);
        }

        if (c is Behaviour b)
        {
            _behaviours.Add(b);
            _pendingStart.Add(b);
            if (b.Enabled)
            {
                b.RunOnEnable();
            }
        }
    }

    /// <summary>Start step of every behaviour added since the last frame that is enabled and active.</summary>
    internal void StartPending()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.State == LifecycleState.Alive && b.IsActiveAndEnabled)
            {
                b.RunStart();
            }
        }

        // Keep the ones that could not start yet (disabled or inactive); they start when they can.
        _pendingStart.RemoveAll(static b => b.State != LifecycleState.Alive);
    }

    internal void UpdateBehaviours()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b.State == LifecycleState.Started && b.IsActiveAndEnabled && !IsUnloaded)
            {
                b.RunUpdate();
            }
        }
    }

    internal void Tick(float dt)
    {
        int n = _ticking.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _ticking[i];
            if (t.NeedsTick && ((Component)t).IsActiveAndEnabled)
            {
                t.Tick(dt);
            }
        }
    }

    /// <summary>Applies queued removals: due delayed ones, then this frame's, then component removals.</summary>
    internal void ApplyRemovals()
    {
        float now = World.Time.GameTime;
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var (obj, due, generation) = _delayed[i];
            // A removal asked of an earlier life of a reused copy does not reach its new one.
            if (!obj.Exists || obj.Generation != generation)
            {
                _delayed.RemoveAt(i);
            }
            else if (now >= due)
            {
                _delayed.RemoveAt(i);
                if (!obj.IsRemovalPending)
                {
                    obj.IsRemovalPending = true;
                    _removeQueue.Add(obj);
                }
            }
        }

        bool any = _removeQueue.Count > 0 || _componentRemoveQueue.Count > 0;
        for (int i = 0; i < _removeQueue.Count; i++)
        {
            var o = _removeQueue[i];
            if (!o.Exists)
            {
                continue;
            }

            if (o.Parent != null)
            {
                o.Parent.ChildList.Remove(o);
                o.Parent.TreeChanged();
            }
            else
            {
                _roots.Remove(o);
            }

            MarkRemoved(o, recycle: true);
        }

        _removeQueue.Clear();
        for (int i = 0; i < _componentRemoveQueue.Count; i++)
        {
            var c = _componentRemoveQueue[i];
            if (c.State == LifecycleState.Removed)
            {
                continue;
            }

            c.GameObject.ComponentList.Remove(c);
            c.GameObject.TreeChanged();
            RemoveComponent(c);
        }

        _componentRemoveQueue.Clear();
        if (any)
        {
            _behaviours.RemoveAll(static b => b.State == LifecycleState.Removed);
            _pendingStart.RemoveAll(static b => b.State == LifecycleState.Removed);
            _ticking.RemoveAll(static t => ((Component)t).State == LifecycleState.Removed);
            Routines.Prune();
        }
    }

    private void MarkRemoved(GameObject o, bool recycle = false)
    {
        o.State = LifecycleState.Removed;
        o.IsRemovalPending = false;
        o.CountRemoval();
        for (int i = 0; i < o.ComponentList.Count; i++)
        {
            RemoveComponent(o.ComponentList[i]);
        }

        // A recycled copy's objects go back whole; the copies below it are part of it then.
        bool kept = recycle && o.IsRecycledCopy && KeepForReuse(o);
        for (int i = 0; i < o.ChildList.Count; i++)
        {
            MarkRemoved(o.ChildList[i], recycle && !kept);
        }
    }

    private bool KeepForReuse(GameObject copy)
    {
        var key = copy.RecycleKey;
        if (key == null || !ObjectRecycling.MovesOnItsOwn(copy))
        {
            return false;
        }

        if (!World.RecycledCopies.TryGetValue(key, out var free))
        {
            free = new List<GameObject>();
            World.RecycledCopies[key] = free;
        }

        copy.IsRecycledCopy = false;
        copy.RemovedIn = Physics;
        copy.RemovedAtStep = Physics.StepCount;
        free.Add(copy);
        return true;
    }

    private void RemoveComponent(Component c)
    {
        if (c.State == LifecycleState.Removed)
        {
            return;
        }

        c.State = LifecycleState.Removed;
        c.IsRemovalPending = false;
        if (c is Collider col)
        {
            Physics.Unregister(col);
        }

        c.OnRemoved();
        if (c is IRecycledComponent)
        {
            var type = c.GetType();
            if (!World.RecycledComponents.TryGetValue(type, out var free))
            {
                free = new List<Component>();
                World.RecycledComponents[type] = free;
            }

            free.Add(c);
        }
    }

    /// <summary>Ends the scene: every object and routine goes; no contact end is reported.</summary>
    internal void Unload()
    {
        IsUnloaded = true;
        Routines.StopAll();
        // Recycled copies and components go back to the world's stores for the next scene.
        foreach (var r in _roots)
        {
            MarkRemoved(r, recycle: true);
        }

        ReleaseStores();
        _roots.Clear();
        _behaviours.Clear();
        _pendingStart.Clear();
        _ticking.Clear();
        _removeQueue.Clear();
        _componentRemoveQueue.Clear();
        _delayed.Clear();
        Physics.Clear();
    }

    // What the world's stores keep from this scene forgets its objects, its parents and its contact world, so the
    // stores never keep a replaced scene alive; a store whose template belonged to this scene goes.
    private void ReleaseStores()
    {
        foreach (var free in World.RecycledComponents.Values)
        {
            for (int i = 0; i < free.Count; i++)
            {
                var owner = free[i].GameObject;
                if (owner != null && owner.Scene == this)
                {
                    owner.ComponentList.Remove(free[i]);
                    free[i].GameObject = null!;
                }
            }
        }

        List<GameObject>? gone = null;
        foreach (var (key, free) in World.RecycledCopies)
        {
            if (key.Scene == this)
            {
                (gone ??= new List<GameObject>()).Add(key);
                continue;
            }

            for (int i = 0; i < free.Count; i++)
            {
                if (free[i].Scene == this)
                {
                    ObjectRecycling.Release(free[i]);
                }
            }
        }

        if (gone != null)
        {
            foreach (var key in gone)
            {
                World.RecycledCopies.Remove(key);
            }
        }
    }

    /// <summary>Live objects in the scene, counted through the tree (for leak checks).</summary>
    public int CountObjects()
    {
        int n = 0;
        foreach (var r in _roots)
        {
            n += CountTree(r);
        }

        return n;
    }

    private static int CountTree(GameObject o)
    {
        int n = o.Exists ? 1 : 0;
        for (int i = 0; i < o.ChildCount; i++)
        {
            n += CountTree(o.GetChild(i));
        }

        return n;
    }
}

/// <summary>A component the engine advances every frame by game time (animation, particles).</summary>
internal interface ITicking
{
    /// <summary>False while there is nothing to advance (a clip not playing): the frame skips it cheaply.</summary>
    bool NeedsTick { get; }

    void Tick(float deltaTime);
}
