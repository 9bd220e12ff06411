using System.Numerics;
using QuadShot.Platform;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// World matrices worked out on the way down the tree, each from its parent's, so a frame composes every object's
/// placement once instead of walking up to the root for each renderer.
/// </summary>
internal static class Placement
{
    /// <summary>The object's local scale, rotation and position as one matrix (the same as its LocalMatrix).</summary>
    public static Matrix4x4 Local(GameObject o)
    {
        var s = o.LocalScale;
        var p = o.LocalPosition;
        var m = Matrix4x4.CreateFromQuaternion(o.LocalRotation);
        m.M11 *= s.X;
        m.M12 *= s.X;
        m.M13 *= s.X;
        m.M21 *= s.Y;
        m.M22 *= s.Y;
        m.M23 *= s.Y;
        m.M31 *= s.Z;
        m.M32 *= s.Z;
        m.M33 *= s.Z;
        m.M41 = p.X;
        m.M42 = p.Y;
        m.M43 = p.Z;
        return m;
    }

    /// <summary>World matrix of a child under a parent's world matrix; a plain offset (the common case) is cheap.</summary>
    public static Matrix4x4 Under(GameObject o, in Matrix4x4 parent)
    {
        if (o.LocalRotation.IsIdentity && o.LocalScale == Vector3.One)
        {
            var m = parent;
            m.Translation = Vector3.Transform(o.LocalPosition, parent);
            return m;
        }

        return Local(o) * parent;
    }

    public static Vector3 AxisX(in Matrix4x4 m) => new(m.M11, m.M12, m.M13);

    public static Vector2 Scale2(in Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length());

    public static float ScaleMax(in Matrix4x4 m)
    {
        var s = Scale2(m);
        return MathF.Max(s.X, MathF.Max(s.Y, new Vector3(m.M31, m.M32, m.M33).Length()));
    }
}
