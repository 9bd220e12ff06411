using System.Numerics;

namespace QuadShot.Platform;

/// <summary>Narrow phase for spheres and capsules (a sphere is a capsule of zero length).</summary>
internal static class Shapes
{
    public static bool Overlap(Collider a, Collider b)
    {
        Core(a, out var a0, out var a1, out float ra);
        Core(b, out var b0, out var b1, out float rb);
        float d2 = SegmentSegmentDistanceSquared(a0, a1, b0, b1);
        float r = ra + rb;
        return d2 < r * r;
    }

    private static void Core(Collider c, out Vector3 p0, out Vector3 p1, out float r)
    {
        if (c is SphereCollider s)
        {
            p0 = p1 = s.WorldCenter;
            r = s.WorldRadius;
        }
        else
        {
            var cap = (CapsuleCollider)c;
            cap.WorldSegment(out p0, out p1);
            r = cap.WorldRadius;
        }
    }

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
