using System.Numerics;
using QuadShot.Platform.Engine;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// World matrices worked out on the way down the tree, each from its parent's, so a frame composes every object's
/// placement once instead of walking up to the root for each renderer.
/// </summary>
internal static class Placement
{
    /// <summary>World matrix of a child under a parent's world matrix; a plain offset (the common case) is cheap.</summary>
    public static Matrix4x4 Under(GameObject o, in Matrix4x4 parent)
    {
        if (o.LocalRotation.IsIdentity && o.LocalScale == Vector3.One)
        {
            var m = parent;
            m.Translation = Vector3.Transform(o.LocalPosition, parent);
            return m;
        }

        return o.LocalMatrix * parent;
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
