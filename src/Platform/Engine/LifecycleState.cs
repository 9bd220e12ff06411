

namespace QuadShot.Platform.Engine;

/// <summary>Explicit lifecycle of objects and components.</summary>
public enum LifecycleState
{
    /// <summary>Exists; for a behaviour, added but its start step has not run yet.</summary>
    Alive,

    /// <summary>Behaviour whose start step has run.</summary>
    Started,

    /// <summary>Removal has taken effect: the object or component counts as none.</summary>
    Removed,
}
