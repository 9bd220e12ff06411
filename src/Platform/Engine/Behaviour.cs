using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Engine;

/// <summary>
/// Game logic attached to an object. Lifecycle: added (Alive) → start step once (Started) → per-frame steps →
/// removed. The start step runs before the first per-frame step and before any contact or animation event reaches it.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Runs once, before the first per-frame step and before any contact reaches the behaviour.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Per-frame step, while enabled and active.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs when the behaviour is added enabled, and each time it is enabled again.</summary>
    protected virtual void OnEnable()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>An animation event naming an operation of this behaviour, with its integer.</summary>
    protected internal virtual void OnAnimationEvent(string function, int argument)
    {
    }

    /// <summary>Starts a timed routine owned by this behaviour; it runs at once up to its first wait and dies with its owner.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Scene.Routines.Start(this, routine);

    public ITime Time => World.Time;

    public IInput Input => World.Input;

    public IScreen Screen => World.Screen;

    // The engine calls game code only through these, each behind the exception barrier (see EngineFaults).
    internal void RunStart()
    {
        State = LifecycleState.Started;
        try
        {
            Start();
        }
        catch (Exception e)
        {
            World.Faults.Report(this, GameObject, FaultSite.Start, e);
        }
    }

    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            World.Faults.Report(this, GameObject, FaultSite.Update, e);
        }
    }

    internal void RunOnEnable()
    {
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            World.Faults.Report(this, GameObject, FaultSite.OnEnable, e);
        }
    }

    internal void RunTrigger(Collider other, bool begin)
    {
        try
        {
            if (begin)
            {
                OnTriggerEnter(other);
            }
            else
            {
                OnTriggerExit(other);
            }
        }
        catch (Exception e)
        {
            World.Faults.Report(this, GameObject, begin ? FaultSite.OnTriggerEnter : FaultSite.OnTriggerExit, e);
        }
    }

    internal void RunAnimationEvent(string function, int argument)
    {
        try
        {
            OnAnimationEvent(function, argument);
        }
        catch (Exception e)
        {
            World.Faults.Report(this, GameObject, FaultSite.OnAnimationEvent, e);
        }
    }

    internal override void OnEnabledChanged()
    {
        if (GameObject?.Scene != null && State != LifecycleState.Removed)
        {
            RunOnEnable();
        }
    }

    /// <summary>Runs the start step now if it has not run yet (a contact or event may reach a fresh behaviour).</summary>
    internal void EnsureStarted()
    {
        if (State == LifecycleState.Alive)
        {
            RunStart();
        }
    }
}
