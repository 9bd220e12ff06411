/*
 * Reduces a capsule to a core segment and a radius, the form in which the base class works out
 * bounds and overlaps. Both GetCore overloads go through Segment: one reads the object's current
 * placement, the other takes the matrix and scale that CacheWorldShape fetched for the step. Each
 * setter reports the change, so an index holding the shape is rebuilt at the next step.
 */
using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Physics;

public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule: a segment along one local axis with a radius; Height is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>End to end, caps included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    public float WorldRadius => Radius * GameObject.WorldScaleMax;

    /// <summary>The capsule's core segment in world space.</summary>
    public void WorldSegment(out Vector3 a, out Vector3 b) => Segment(GameObject.LocalToWorld, out a, out b);

    internal override void GetCore(out Vector3 a, out Vector3 b, out float radius)
    {
        WorldSegment(out a, out b);
        radius = WorldRadius;
    }

    internal override void GetCore(in Matrix4x4 world, float scale, out Vector3 a, out Vector3 b, out float radius)
    {
        Segment(world, out a, out b);
        radius = Radius * scale;
    }

    private void Segment(in Matrix4x4 m, out Vector3 a, out Vector3 b)
    {
        // The caps take one radius off each end: height 2 and radius 0.5 give 0.5, so the segment
        // runs from -0.5 to 0.5 about Center. A height of twice the radius or less gives 0, and
        // the capsule becomes a sphere.
        float half = MathF.Max(0f, (Height * 0.5f) - Radius);
        var axis = Direction switch
        {
            CapsuleAxis.X => Vector3.UnitX,
            CapsuleAxis.Y => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
        a = Vector3.Transform(Center - (axis * half), m);
        b = Vector3.Transform(Center + (axis * half), m);
    }
}
