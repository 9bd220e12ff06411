using System.Numerics;
using QuadShot.Platform.Engine;

namespace QuadShot.Platform.Physics;

/// <summary>
/// The shapes under an object that moves as one (<see cref="GameObject.MovesAsOne"/>), indexed once: their world
/// bounds as they stood when the index was built, sorted on one axis. While the frame object only translates, each
/// step shifts a query by the distance it moved instead of moving every shape, so a step looks only at the entries
/// near the shapes that move on their own. Anything that changes an entry's placement or shape relative to the frame
/// marks the index for a rebuild.
/// </summary>
internal sealed class PhysicsBody
{
    private static int _serialSource;

    // Linear part and translation of the frame's world matrix when the index was built.
    private Matrix4x4 _linear;
    private Vector3 _builtAt;

    public PhysicsBody(GameObject frame)
    {
        Frame = frame;
    }

    public GameObject Frame { get; }

    /// <summary>Set when an entry moved or changed relative to the frame, or the layers changed: rebuilt next step.</summary>
    public bool Dirty = true;

    /// <summary>Unique per build: objects on the way to an entry carry it, so a change elsewhere costs nothing.</summary>
    public int Serial;

    public Collider[] Entries = Array.Empty<Collider>();
    public float[] Keys = Array.Empty<float>();
    public Vector3[] Min = Array.Empty<Vector3>();
    public Vector3[] Max = Array.Empty<Vector3>();
    public int Count;
    public int Dead;
    public int Axis;

    /// <summary>Longest entry on the sort axis: the query's reach back from its low end.</summary>
    public float Extent;

    /// <summary>Per layer: whether some entry's layer meets it.</summary>
    public readonly bool[] Meets = new bool[32];

    /// <summary>Entries of this body whose layers meet and whose bounds touched when it was built (index pairs).</summary>
    public readonly List<(int A, int B)> Pairs = new();

    /// <summary>How far the frame moved since the build, valid after <see cref="Moved"/> returned true.</summary>
    public Vector3 Shift;

    /// <summary>Slack added to every query: covers the rounding of world forms worked out at another translation.</summary>
    public float Margin;

    /// <summary>Starts a new build: marks of earlier builds no longer count.</summary>
    public void NewMark() => Serial = Interlocked.Increment(ref _serialSource);

    public void SetBuiltFrame(in Matrix4x4 world)
    {
        _linear = world;
        _linear.M41 = _linear.M42 = _linear.M43 = 0f;
        _builtAt = world.Translation;
    }

    /// <summary>True when the frame only translated since the build (its rotation and scale are the same floats).</summary>
    public bool Moved(in Matrix4x4 world)
    {
        if (world.M11 != _linear.M11 || world.M12 != _linear.M12 || world.M13 != _linear.M13 || world.M14 != _linear.M14 ||
            world.M21 != _linear.M21 || world.M22 != _linear.M22 || world.M23 != _linear.M23 || world.M24 != _linear.M24 ||
            world.M31 != _linear.M31 || world.M32 != _linear.M32 || world.M33 != _linear.M33 || world.M34 != _linear.M34 ||
            world.M44 != _linear.M44)
        {
            return false;
        }

        var t = world.Translation;
        Shift = t - _builtAt;
        float s = Shift.X + Shift.Y + Shift.Z;
        if (!float.IsFinite(s))
        {
            return false;
        }

        float reach = MathF.Max(MathF.Abs(t.X), MathF.Max(MathF.Abs(t.Y), MathF.Abs(t.Z)));
        Margin = BaseMargin + (reach * 1e-5f);
        return true;
    }

    /// <summary>Slack from the entries' own coordinates, set at the build.</summary>
    public float BaseMargin;

    /// <summary>First entry whose low end on the axis is at or above the key.</summary>
    public int LowerBound(float key)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Keys[mid] < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
