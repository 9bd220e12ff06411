using System.Numerics;

namespace QuadShot.Platform;

/// <summary>A trigger contact shape. Contacts begin and end between shapes whose layers meet in the scene's matrix.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre in the object's own coordinates.</summary>
    public Vector3 Center;

    internal int PhysicsId { get; set; } = -1;

    /// <summary>World-space bounds, for the broad phase.</summary>
    internal abstract void GetBounds(out Vector3 min, out Vector3 max);

    internal abstract bool Overlaps(Collider other);

    internal bool Participates => Enabled && State != LifecycleState.Removed && GameObject.ActiveInHierarchy && !GameObject.IsRemovalPending;
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public Vector3 WorldCenter => Vector3.Transform(Center, GameObject.LocalToWorld);

    public float WorldRadius => Radius * GameObject.WorldScaleMax;

    internal override void GetBounds(out Vector3 min, out Vector3 max)
    {
        var c = WorldCenter;
        var r = new Vector3(WorldRadius);
        min = c - r;
        max = c + r;
    }

    internal override bool Overlaps(Collider other) => Shapes.Overlap(this, other);
}

public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule: a segment along one local axis with a radius; Height is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public CapsuleAxis Direction = CapsuleAxis.Y;

    public float WorldRadius => Radius * GameObject.WorldScaleMax;

    /// <summary>The capsule's core segment in world space.</summary>
    public void WorldSegment(out Vector3 a, out Vector3 b)
    {
        float half = MathF.Max(0f, (Height * 0.5f) - Radius);
        var axis = Direction switch
        {
            CapsuleAxis.X => Vector3.UnitX,
            CapsuleAxis.Y => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
        var m = GameObject.LocalToWorld;
        a = Vector3.Transform(Center - (axis * half), m);
        b = Vector3.Transform(Center + (axis * half), m);
    }

    internal override void GetBounds(out Vector3 min, out Vector3 max)
    {
        WorldSegment(out var a, out var b);
        var r = new Vector3(WorldRadius);
        min = Vector3.Min(a, b) - r;
        max = Vector3.Max(a, b) + r;
    }

    internal override bool Overlaps(Collider other) => Shapes.Overlap(this, other);
}
