using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.Art;

/// <summary>Signed distances of simple shapes, in pixels (negative inside).</summary>
internal static class Sdf
{
    public static float Circle(float px, float py, float cx, float cy, float r) =>
        MathF.Sqrt(((px - cx) * (px - cx)) + ((py - cy) * (py - cy))) - r;

    /// <summary>A box of half sizes hw, hh with rounded corners of radius r.</summary>
    public static float Box(float px, float py, float cx, float cy, float hw, float hh, float r = 0f)
    {
        float qx = MathF.Abs(px - cx) - hw + r;
        float qy = MathF.Abs(py - cy) - hh + r;
        float ox = MathF.Max(qx, 0f);
        float oy = MathF.Max(qy, 0f);
        return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>A capsule: the segment a-b thickened by r.</summary>
    public static float Segment(float px, float py, float ax, float ay, float bx, float by, float r)
    {
        float pax = px - ax;
        float pay = py - ay;
        float bax = bx - ax;
        float bay = by - ay;
        float h = Math.Clamp(((pax * bax) + (pay * bay)) / ((bax * bax) + (bay * bay)), 0f, 1f);
        float dx = pax - (bax * h);
        float dy = pay - (bay * h);
        return MathF.Sqrt((dx * dx) + (dy * dy)) - r;
    }

    /// <summary>A closed polygon given as x0, y0, x1, y1, ...; the sign follows the even-odd rule.</summary>
    public static float Polygon(float px, float py, float[] v)
    {
        int n = v.Length / 2;
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float ax = v[j * 2];
            float ay = v[(j * 2) + 1];
            float bx = v[i * 2];
            float by = v[(i * 2) + 1];
            d = MathF.Min(d, Segment(px, py, ax, ay, bx, by, 0f));
            if ((by > py) != (ay > py) && px < ((ax - bx) * (py - by) / (ay - by)) + bx)
            {
                inside = !inside;
            }
        }

        return inside ? -d : d;
    }

    /// <summary>A regular polygon of n corners, first corner straight up, with circumradius r.</summary>
    public static float[] RegularPolygon(float cx, float cy, float r, int n, float turnDegrees = 0f)
    {
        var v = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            float a = ((turnDegrees / 180f) + (2f * i / n)) * MathF.PI;
            v[i * 2] = cx + (r * MathF.Sin(a));
            v[(i * 2) + 1] = cy - (r * MathF.Cos(a));
        }

        return v;
    }

    /// <summary>A star of n points between outer and inner radii, first point up.</summary>
    public static float[] Star(float cx, float cy, float outer, float inner, int n)
    {
        var v = new float[n * 4];
        for (int i = 0; i < n * 2; i++)
        {
            float r = (i & 1) == 0 ? outer : inner;
            float a = i * MathF.PI / n;
            v[i * 2] = cx + (r * MathF.Sin(a));
            v[(i * 2) + 1] = cy - (r * MathF.Cos(a));
        }

        return v;
    }
}
