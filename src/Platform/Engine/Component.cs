using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Engine;

/// <summary>A part of a scene object. Engine-owned state lives here; copies get fresh state.</summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The owning object; set when the component is added.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    internal LifecycleState State { get; set; } = LifecycleState.Alive;

    /// <summary>Order in which components joined a scene; contacts begun before a behaviour joined never reach it.</summary>
    internal long AddedSequence { get; set; }

    /// <summary>True while a removal of this component is queued but has not yet taken effect.</summary>
    public bool IsRemovalPending { get; internal set; }

    public bool Exists => State != LifecycleState.Removed && GameObject != null && GameObject.Exists;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (value)
            {
                OnEnabledChanged();
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && State != LifecycleState.Removed && GameObject != null && GameObject.ActiveInHierarchy;

    public Scene Scene => GameObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not in a scene");

    public World World => Scene.World;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Called on the copy after the copier has remapped references; clone per-instance mutable state here.</summary>
    protected internal virtual void OnCopied()
    {
    }

    /// <summary>Called once when the removal of the component (or its object) takes effect.</summary>
    protected internal virtual void OnRemoved()
    {
    }

    internal virtual void OnEnabledChanged()
    {
    }

    /// <summary>
    /// True for an engine component that a reused copy can make again from its original in place
    /// (<see cref="RenewFrom"/>); a template with any other component is always copied afresh.
    /// </summary>
    internal virtual bool Renewable => false;

    /// <summary>
    /// Makes this removed component what <see cref="CloneRaw"/> of <paramref name="original"/> would be, on the object
    /// it already belongs to: every field the clone copies, the engine's state fresh. Classes override it to copy their
    /// own fields and call the base.
    /// </summary>
    internal virtual void RenewFrom(Component original)
    {
        _enabled = original._enabled;
        AddedSequence = original.AddedSequence;
        State = LifecycleState.Alive;
        IsRemovalPending = false;
    }

    /// <summary>Engine state of a removed recycled component taken for a new owner: as a new instance's.</summary>
    internal void RenewAsNew()
    {
        _enabled = true;
        GameObject = null!;
        AddedSequence = 0;
        State = LifecycleState.Alive;
        IsRemovalPending = false;
    }

    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.GameObject = null!;
        c.State = LifecycleState.Alive;
        c.IsRemovalPending = false;
        return c;
    }
}
