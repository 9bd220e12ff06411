/*
 * Reduces a sphere to a core segment whose two ends coincide, plus a world-space radius, the form
 * in which the narrow phase compares spheres and capsules.
 */
using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override bool Renewable => true;

    internal override void RenewFrom(Component original)
    {
        base.RenewFrom(original);
        // Copies the field directly, so the setter's ShapeChanged call does not run here.
        _radius = ((SphereCollider)original)._radius;
    }

    public Vector3 WorldCenter => Vector3.Transform(Center, GameObject.LocalToWorld);

    /// <summary>
    /// One factor scales the whole sphere: radius 0.5 at WorldScaleMax 3 gives 1.5.
    /// </summary>
    public float WorldRadius => Radius * GameObject.WorldScaleMax;

    internal override void GetCore(out Vector3 a, out Vector3 b, out float radius)
    {
        a = b = WorldCenter;
        radius = WorldRadius;
    }

    /// <summary>
    /// Reads placement only from the arguments, so world and scale must describe the same
    /// transform.
    /// </summary>
    internal override void GetCore(in Matrix4x4 world, float scale, out Vector3 a, out Vector3 b, out float radius)
    {
        a = b = Vector3.Transform(Center, world);
        radius = Radius * scale;
    }
}
