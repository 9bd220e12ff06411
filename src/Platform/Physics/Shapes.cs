using System.Numerics;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Physics;

/// <summary>Narrow phase for spheres and capsules (a sphere is a capsule of zero length).</summary>
internal static class Shapes
{
    /// <summary>Whether two cores (segments, a point for a sphere) with radii overlap; touching does not count.</summary>
    public static bool CoresOverlap(Vector3 a0, Vector3 a1, float ra, Vector3 b0, Vector3 b1, float rb)
    {
        float r = ra + rb;
        float d2 = a0 == a1 && b0 == b1 ? Vector3.DistanceSquared(a0, b0) : SegmentSegmentDistanceSquared(a0, a1, b0, b1);
        return d2 < r * r;
    }

    /// <summary>Narrow phase on the shapes cached by the step.</summary>
    public static bool Overlap(Collider a, Collider b) =>
        CoresOverlap(a.CoreA, a.CoreB, a.CoreRadius, b.CoreA, b.CoreB, b.CoreRadius);

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points by clamped parameters).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        const float Eps = 1e-12f;
        if (a <= Eps && e <= Eps)
        {
            return Vector3.Dot(r, r);
        }

        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                s = denom != 0f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        var c1 = p1 + (d1 * s);
        var c2 = p2 + (d2 * t);
        return Vector3.DistanceSquared(c1, c2);
    }
}
