using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// For an object that moves as one (the path), a bounding sphere of each child's subtree in the object's own frame:
/// every sprite's centre with its half diagonal. A bound is made again only when its child is another object or its
/// subtree changed (<see cref="GameObject.TreeVersion"/>: a placement, a child or a component), so a frame costs one
/// check a part and the walk of the parts that can be on the picture. A part with a canvas or particles below it
/// has no bound (it is always walked); one with no sprite draws nothing. A sprite's size is read when the bound is
/// made: the game sets sizes when it builds its templates.
/// </summary>
internal sealed class PathBounds
{
    private GameObject?[] _child = new GameObject?[64];
    private int[] _version = new int[64];
    private Vector3[] _centre = new Vector3[64];
    private float[] _radius = new float[64];

    public PathBounds(GameObject mover) => Mover = mover;

    public GameObject Mover { get; }

    /// <summary>Child i's bound in the mover's frame: radius -1 for nothing to draw, infinity for no bound.</summary>
    public (Vector3 Centre, float Radius) Bound(int i, GameObject child)
    {
        if (i >= _child.Length)
        {
            int n = Math.Max(i + 1, _child.Length * 2);
            Array.Resize(ref _child, n);
            Array.Resize(ref _version, n);
            Array.Resize(ref _centre, n);
            Array.Resize(ref _radius, n);
        }

        int version = child.TreeVersion;
        if (!ReferenceEquals(_child[i], child) || _version[i] != version)
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            bool unbounded = false;
            Extend(child, Matrix4x4.Identity, ref min, ref max, ref unbounded);
            _child[i] = child;
            _version[i] = version;
            if (unbounded)
            {
                _centre[i] = Vector3.Zero;
                _radius[i] = float.PositiveInfinity;
            }
            else if (min.X > max.X)
            {
                _centre[i] = Vector3.Zero;
                _radius[i] = -1f;
            }
            else
            {
                _centre[i] = (min + max) * 0.5f;
                _radius[i] = (max - min).Length() * 0.5f;
            }
        }

        return (_centre[i], _radius[i]);
    }

    private static void Extend(GameObject o, in Matrix4x4 parent, ref Vector3 min, ref Vector3 max, ref bool unbounded)
    {
        var m = Placement.Under(o, parent);
        for (int c = 0; c < o.ComponentCount && !unbounded; c++)
        {
            var comp = o.GetComponentAt(c);
            if (comp is Canvas or ParticleSystem)
            {
                unbounded = true;
            }
            else if (comp is SpriteRenderer sr)
            {
                float r = (sr.Size * Placement.Scale2(m)).Length() * 0.5f;
                if (!float.IsFinite(r))
                {
                    unbounded = true;
                    return;
                }

                var p = m.Translation;
                min = Vector3.Min(min, p - new Vector3(r));
                max = Vector3.Max(max, p + new Vector3(r));
            }
        }

        for (int i = 0; i < o.ChildCount && !unbounded; i++)
        {
            Extend(o.GetChild(i), m, ref min, ref max, ref unbounded);
        }
    }

    /// <summary>The bounds of every mover the renderer has met, dropped once their mover is removed.</summary>
    internal sealed class Set
    {
        private readonly List<PathBounds> _all = new();

        public PathBounds Of(GameObject mover)
        {
            for (int i = 0; i < _all.Count; i++)
            {
                if (ReferenceEquals(_all[i].Mover, mover))
                {
                    return _all[i];
                }
            }

            var b = new PathBounds(mover);
            _all.Add(b);
            return b;
        }

        public void Prune()
        {
            for (int i = _all.Count - 1; i >= 0; i--)
            {
                if (!_all[i].Mover.Exists)
                {
                    _all.RemoveAt(i);
                }
            }
        }
    }
}
