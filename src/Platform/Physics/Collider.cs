using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Physics;

/// <summary>A trigger contact shape. Contacts begin and end between shapes whose layers meet in the scene's matrix.</summary>
public abstract class Collider : Component
{
    private Vector3 _center;

    /// <summary>Centre in the object's own coordinates.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The index of an object that moves as one that holds this shape; null while it moves on its own.</summary>
    internal PhysicsBody? Body;

    /// <summary>The physics step that last worked out this shape's world form.</summary>
    internal long EvalStamp;

    /// <summary>A change of size or centre makes the index that holds the shape stale.</summary>
    protected void ShapeChanged()
    {
        if (Body != null)
        {
            Body.Dirty = true;
        }
    }

    // The world shape as the last physics step saw it: a core segment (a point for a sphere) and a radius.
    internal Vector3 CoreA;
    internal Vector3 CoreB;
    internal float CoreRadius;
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;
    internal int StepLayer;

    /// <summary>Took part in the last physics step.</summary>
    internal bool Live;

    internal int PhysicsId { get; set; } = -1;

    /// <summary>Where the physics world's registration list holds this shape, while it does.</summary>
    internal int ShapeSlot { get; set; } = -1;

    internal override void RenewFrom(Component original)
    {
        base.RenewFrom(original);
        var o = (Collider)original;
        _center = o._center;
        Body = o.Body;
        EvalStamp = o.EvalStamp;
        CoreA = o.CoreA;
        CoreB = o.CoreB;
        CoreRadius = o.CoreRadius;
        BoundsMin = o.BoundsMin;
        BoundsMax = o.BoundsMax;
        StepLayer = o.StepLayer;
        Live = o.Live;
        PhysicsId = o.PhysicsId;
    }

    /// <summary>World-space bounds, for the broad phase.</summary>
    internal void GetBounds(out Vector3 min, out Vector3 max)
    {
        GetCore(out var a, out var b, out float r);
        var rv = new Vector3(r);
        min = Vector3.Min(a, b) - rv;
        max = Vector3.Max(a, b) + rv;
    }

    internal bool Overlaps(Collider other)
    {
        GetCore(out var a0, out var a1, out float ra);
        other.GetCore(out var b0, out var b1, out float rb);
        return Shapes.CoresOverlap(a0, a1, ra, b0, b1, rb);
    }

    /// <summary>The shape's core segment in world space and its world radius.</summary>
    internal abstract void GetCore(out Vector3 a, out Vector3 b, out float radius);

    /// <summary>The core and radius from a world matrix and the largest world scale factor.</summary>
    internal abstract void GetCore(in Matrix4x4 world, float scale, out Vector3 a, out Vector3 b, out float radius);

    /// <summary>Caches the world shape for this step; false when it cannot take part (non-finite placement).</summary>
    internal bool CacheWorldShape(long stamp)
    {
        var world = GameObject.WorldMatrixAt(stamp);
        GetCore(world, GameObject.WorldScaleAtStamp, out CoreA, out CoreB, out CoreRadius);
        var r = new Vector3(CoreRadius);
        BoundsMin = Vector3.Min(CoreA, CoreB) - r;
        BoundsMax = Vector3.Max(CoreA, CoreB) + r;
        StepLayer = GameObject.Layer & 31;
        float s = BoundsMin.X + BoundsMin.Y + BoundsMin.Z + BoundsMax.X + BoundsMax.Y + BoundsMax.Z;
        return float.IsFinite(s);
    }

    internal bool Participates =>
        Enabled && !IsRemovalPending && State != LifecycleState.Removed && GameObject.ActiveInHierarchy && !GameObject.IsRemovalPendingInHierarchy;
}
