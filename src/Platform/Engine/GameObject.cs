using System.Numerics;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Engine;

/// <summary>
/// A node of the scene tree: name, tag, layer, active flag, ordered children, placement and components.
/// Objects are never freed by hand; <see cref="Scene.Destroy(GameObject, float)"/> queues their removal,
/// and until the end of that frame the object and its child indices stay where they were.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private long _worldStamp = -1;
    private Matrix4x4 _worldCache;
    private float _worldScaleCache = 1f;
    private int _layer;
    private bool _movesAsOne;
    private int _treeVersion;

    public GameObject(string name = "GameObject")
    {
        Name = name;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer (0..31); the scene's layer matrix decides which layers meet.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            _layer = value;
            PlacementChanged();
            if (_movesAsOne)
            {
                Scene?.Physics.FrameLayerChanged(this);
            }
        }
    }

    /// <summary>
    /// Says that everything below this object keeps its placement relative to it while it moves, as a path of targets
    /// does: contacts then index the shapes below it once, in its frame, and each step looks only at those near the
    /// shapes that move on their own. Contacts stay the same either way; a change below the object only costs a new
    /// index. Takes effect for an object of a scene.
    /// </summary>
    public bool MovesAsOne
    {
        get => _movesAsOne;
        set
        {
            if (_movesAsOne == value)
            {
                return;
            }

            _movesAsOne = value;
            PlacementChanged();
            Scene?.Physics.SetFrame(this, value);
        }
    }

    // The contact index this object leads to (an entry's object or one above it), as of the index's build.
    internal PhysicsBody? MarkBody;
    internal int MarkSerial;

    // Something that changes where the shapes below this object stand relative to their index makes it stale.
    private void PlacementChanged()
    {
        var body = MarkBody;
        if (body != null && body.Serial == MarkSerial)
        {
            body.Dirty = true;
        }
    }

    /// <summary>
    /// Changes whenever this object or one below it is placed anew, gains or loses a child or a component: the
    /// renderer keeps a bound of the subtree while it stays the same.
    /// </summary>
    internal int TreeVersion => _treeVersion;

    internal void TreeChanged()
    {
        for (var o = this; o != null; o = o._parent)
        {
            o._treeVersion++;
        }
    }

    /// <summary>The scene that owns the object; null for a template, which lives outside every scene.</summary>
    public Scene? Scene { get; internal set; }

    internal LifecycleState State { get; set; } = LifecycleState.Alive;

    /// <summary>False once the removal has taken effect: a removed object counts as none.</summary>
    public bool Exists => State != LifecycleState.Removed;

    /// <summary>
    /// How many times this object's removal has taken effect. A copy the engine reuses (see <see cref="RecycleCopies"/>)
    /// starts a new life with the next number, so an <see cref="ObjectRef"/> taken before counts it as none.
    /// </summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Set on a template whose copies are made often and live briefly (shots, bursts): once a copy's removal has taken
    /// effect, a later copy of the same original may reuse its objects and components, made again exactly as a fresh
    /// copy would be. Whoever must see such a copy as none after its removal holds it as an <see cref="ObjectRef"/>.
    /// Carried over to copies of the template.
    /// </summary>
    public bool RecycleCopies { get; set; }

    /// <summary>
    /// The template whose copies (and copies of copies, as a scene's gun slots hold the game's shot template) share
    /// one store of removed copies across scene loads; null unless <see cref="RecycleCopies"/>.
    /// </summary>
    internal GameObject? RecycleKey => RecycleCopies ? _recycleKey ?? this : null;

    private GameObject? _recycleKey;

    internal void CopyRecycleKey(GameObject src) => _recycleKey = src.RecycleKey;

    /// <summary>True for a copy made whole by an instantiation of an original that recycles its copies.</summary>
    internal bool IsRecycledCopy { get; set; }

    /// <summary>The contact world and its step count when this recycled copy's removal took effect.</summary>
    internal PhysicsWorld? RemovedIn { get; set; }

    internal long RemovedAtStep { get; set; }

    internal void CountRemoval() => Generation++;

    /// <summary>
    /// Makes this removed copy of <paramref name="original"/> (or one of its objects) what a fresh copy of it would be:
    /// its own fields as the copier sets them, outside every scene and, for the root, without a parent.
    /// </summary>
    internal void RenewAsCopyOf(GameObject original, bool root)
    {
        if (root && _parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }

        Name = original.Name;
        Tag = original.Tag;
        _layer = original._layer;
        _localPosition = original._localPosition;
        _localRotation = original._localRotation;
        _localScale = original._localScale;
        _activeSelf = original._activeSelf;
        RecycleCopies = original.RecycleCopies;
        _recycleKey = original.RecycleKey;
        _worldStamp = -1;
        _worldCache = default;
        _worldScaleCache = 1f;
        _movesAsOne = false;
        MarkBody = null;
        MarkSerial = 0;
        Scene = null;
        State = LifecycleState.Alive;
        IsRemovalPending = false;
        TreeChanged();
    }

    /// <summary>True while a removal is queued but has not yet taken effect.</summary>
    public bool IsRemovalPending { get; internal set; }

    internal int Id { get; set; }

    /// <summary>True when this object or an ancestor waits for its removal at the end of the frame.</summary>
    public bool IsRemovalPendingInHierarchy
    {
        get
        {
            for (GameObject? o = this; o != null; o = o._parent)
            {
                if (o.IsRemovalPending)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public GameObject? Parent => _parent;

    public int ChildCount => _children.Count;

    public GameObject GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {_children.Count} children; child {index} does not exist");
        }

        return _children[index];
    }

    /// <summary>Child by name, first match; null when none.</summary>
    public GameObject? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].Name == name)
            {
                return _children[i];
            }
        }

        return null;
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (GameObject? o = this; o != null; o = o._parent)
            {
                if (!o._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void SetActive(bool active) => _activeSelf = active;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            PlacementChanged();
            TreeChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            PlacementChanged();
            TreeChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            PlacementChanged();
            TreeChanged();
        }
    }

    /// <summary>Scale, then rotation, then translation; built in place rather than as three multiplied matrices.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X;
            m.M12 *= s.X;
            m.M13 *= s.X;
            m.M21 *= s.Y;
            m.M22 *= s.Y;
            m.M23 *= s.Y;
            m.M31 *= s.Z;
            m.M32 *= s.Z;
            m.M33 *= s.Z;
            m.M41 = _localPosition.X;
            m.M42 = _localPosition.Y;
            m.M43 = _localPosition.Z;
            return m;
        }
    }

    /// <summary>
    /// The world matrix, worked out once per stamp: a physics step stamps its pass so that shapes sharing
    /// ancestors (the targets of one segment) share their ancestors' matrices.
    /// </summary>
    internal Matrix4x4 WorldMatrixAt(long stamp)
    {
        if (_worldStamp != stamp)
        {
            var m = LocalMatrix;
            float scale = MathF.Max(MathF.Abs(_localScale.X), MathF.Max(MathF.Abs(_localScale.Y), MathF.Abs(_localScale.Z)));
            if (_parent != null)
            {
                m *= _parent.WorldMatrixAt(stamp);
                scale *= _parent._worldScaleCache;
            }

            _worldCache = m;
            _worldScaleCache = scale;
            _worldStamp = stamp;
        }

        return _worldCache;
    }

    /// <summary>Largest world scale factor as of the stamp last passed to <see cref="WorldMatrixAt"/>.</summary>
    internal float WorldScaleAtStamp => _worldScaleCache;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (GameObject? p = _parent; p != null; p = p._parent)
            {
                m *= p.LocalMatrix;
            }

            return m;
        }
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = _localRotation;
            for (GameObject? p = _parent; p != null; p = p._parent)
            {
                q = p._localRotation * q;
            }

            return q;
        }
        set
        {
            var parentRot = _parent?.Rotation ?? Quaternion.Identity;
            LocalRotation = Quaternion.Inverse(parentRot) * value;
        }
    }

    /// <summary>Largest absolute world scale factor, for shapes that must stay round.</summary>
    public float WorldScaleMax
    {
        get
        {
            float s = 1f;
            for (GameObject? o = this; o != null; o = o._parent)
            {
                var l = o._localScale;
                s *= MathF.Max(MathF.Abs(l.X), MathF.Max(MathF.Abs(l.Y), MathF.Abs(l.Z)));
            }

            return s;
        }
    }

    /// <summary>Turns the object about its own axes by Euler angles in degrees (z, then x, then y).</summary>
    public void Rotate(float xDeg, float yDeg, float zDeg) =>
        LocalRotation = _localRotation * MathUtil.Euler(xDeg, yDeg, zDeg);

    /// <summary>Moves the object under a new parent, keeping its local placement.</summary>
    public void SetParent(GameObject? parent, bool keepWorldPlacement = false)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"cannot parent '{Name}' under its own subtree");
        }

        if (parent != null && parent.Scene != Scene)
        {
            throw new InvalidOperationException($"cannot parent '{Name}' under '{parent.Name}': they belong to different scenes");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        PlacementChanged();
        _parent?.TreeChanged();
        var roots = Scene != null && Exists ? Scene.Roots : null;
        if (_parent != null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            roots?.Remove(this);
        }

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else
        {
            roots?.Add(this);
        }

        TreeChanged();

        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
    }

    public bool IsDescendantOf(GameObject other)
    {
        for (GameObject? p = _parent; p != null; p = p._parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    internal List<GameObject> ChildList => _children;

    /// <summary>Children this object has room for without growing its list (carried over to copies).</summary>
    internal int ChildRoom { get; private set; }

    /// <summary>
    /// Makes room for <paramref name="count"/> children up front, for an object that gains a child in the middle of play
    /// (a target's colour gets its burst when the target becomes hittable), so that frame allocates nothing.
    /// </summary>
    public void ReserveChildren(int count)
    {
        ChildRoom = Math.Max(ChildRoom, count);
        if (_children.Capacity < ChildRoom)
        {
            _children.Capacity = ChildRoom;
        }
    }

    internal void SetParentRaw(GameObject? parent) => _parent = parent;

    internal List<Component> ComponentList => _components;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    /// <summary>First live component of type T, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && _components[i].State != LifecycleState.Removed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>First live component of type T in this object or its descendants (depth first), or null.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i].GetComponentInChildren<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Adds a new component; for a class that recycles its instances, a removed one of this scene made new again.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(Scene?.TakeRecycled<T>() ?? new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.GameObject != null)
        {
            throw new InvalidOperationException($"component {component.GetType().Name} already belongs to '{component.GameObject.Name}'");
        }

        if (!Exists)
        {
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to removed object '{Name}'");
        }

        component.GameObject = this;
        _components.Add(component);
        TreeChanged();
        Scene?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Queues removal of this object (and its subtree) at the end of the frame, or after a delay of game time.</summary>
    public void Destroy(float delay = 0f)
    {
        if (Scene == null)
        {
            throw new InvalidOperationException($"'{Name}' is a template or detached object; it cannot be removed from a scene");
        }

        Scene.Destroy(this, delay);
    }

    /// <summary>True when the reference is null or the object has been removed.</summary>
    public static bool IsNone(GameObject? obj) => obj is null || !obj.Exists;

    /// <summary>True when the held object has been removed (also when it has since been reused for a new copy).</summary>
    public static bool IsNone(ObjectRef held) => held.Object is null;

    public override string ToString() => $"GameObject '{Name}'";
}
