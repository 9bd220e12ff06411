using System.Numerics;
using QuadShot.Desktop.Art;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;
using RlColor = Raylib_cs.Color;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// World sprites and particles as camera-facing billboards, sorted far to near. Canvases met on the way are handed
/// to the interface pass.
/// </summary>
internal sealed class WorldPass
{
    private const ulong SequenceMask = 0xFFFFFF;
    private readonly Painter _painter;
    private readonly SpriteLookup _sprites;
    private readonly int _spark;
    private Item[] _items = new Item[256];
    private ulong[] _keys = new ulong[256];
    private int _count;
    private int _visited;
    private readonly PathBounds.Set _bounds = new();
    private CameraProjection _view;
    private float _width;
    private float _height;

    public WorldPass(Painter painter, SpriteLookup sprites)
    {
        _painter = painter;
        _sprites = sprites;
        _spark = painter.Atlas.SlotOf(QuadShot.Gameplay.Content.SpriteNames.Spark);
    }

    /// <summary>Items drawn by the last frame (for tests and the bench).</summary>
    public int LastCount { get; private set; }

    /// <summary>
    /// Off, every object is walked each frame; on (the default), the parts of a path that moves as one that cannot
    /// be on the picture are passed over whole (see <see cref="PathBounds"/>). The picture is the same either way.
    /// </summary>
    public bool Culls { get; set; } = true;

    /// <summary>Objects looked at by the last frame's walk (for tests and the bench).</summary>
    public int Visited { get; private set; }

    public void Draw(Scene scene, Camera? camera, int width, int height, List<GameObject> canvases)
    {
        Collect(scene, camera, width, height, canvases);
        if (_count > 0)
        {
            _painter.BeginQuads();
            for (int i = 0; i < _count; i++)
            {
                ref var it = ref _items[(int)(_keys[i] & SequenceMask)];
                _painter.Quad(it.Slot, it.Centre, it.Size, it.Degrees, it.Tint);
            }

            _painter.EndQuads();
        }
    }

    /// <summary>The quads of a frame, sorted far to near, without drawing them.</summary>
    internal void Collect(Scene scene, Camera? camera, int width, int height, List<GameObject> canvases)
    {
        _count = 0;
        _visited = 0;
        _width = width;
        _height = height;
        bool hasView = camera != null && camera.IsActiveAndEnabled;
        if (hasView)
        {
            _view = CameraProjection.Of(camera!, width, height);
        }

        for (int i = 0; i < scene.RootCount; i++)
        {
            Collect(scene.GetRoot(i), Matrix4x4.Identity, hasView, canvases);
        }

        // Each key ends with its item's index, so sorting the keys alone orders the items without moving them
        // (ten times cheaper for a thousand sprites than sorting the items beside their keys).
        Array.Sort(_keys, 0, _count);
        LastCount = _count;
        Visited = _visited;
        _bounds.Prune();
    }

    /// <summary>The i-th quad of the last frame in drawing order: atlas slot, centre, size, degrees and tint.</summary>
    internal (int Slot, Vector2 Centre, Vector2 Size, float Degrees, RlColor Tint) ItemAt(int i)
    {
        ref var it = ref _items[(int)(_keys[i] & SequenceMask)];
        return (it.Slot, it.Centre, it.Size, it.Degrees, it.Tint);
    }

    private void Collect(GameObject o, in Matrix4x4 parent, bool hasView, List<GameObject> canvases)
    {
        if (!o.ActiveSelf || !o.Exists)
        {
            return;
        }

        _visited++;

        // One look at the components: a canvas found after some sprites takes the object back out of the world.
        int first = _count;
        var world = Placement.Under(o, parent);
        for (int c = 0; c < o.ComponentCount; c++)
        {
            var comp = o.GetComponentAt(c);
            if (comp is Canvas && comp.Exists)
            {
                _count = first;
                canvases.Add(o);
                return;
            }

            if (hasView)
            {
                if (comp is SpriteRenderer { Sprite: not null } sr && sr.Enabled && sr.Exists)
                {
                    AddSprite(world, sr);
                }
                else if (comp is ParticleSystem ps && ps.Enabled && ps.IsPlaying && ps.Exists)
                {
                    AddParticles(world, ps);
                }
            }
        }

        if (hasView && Culls && o.MovesAsOne)
        {
            // The path's parts keep their places below it: each part's bound, kept while the part is unchanged,
            // says whether it can reach the picture this frame.
            var bounds = _bounds.Of(o);
            float scale = Placement.ScaleMax(world);
            for (int i = 0; i < o.ChildCount; i++)
            {
                var child = o.GetChild(i);
                var (centre, radius) = bounds.Bound(i, child);
                if (radius < 0f || (radius < float.PositiveInfinity && !_view.SphereVisible(Vector3.Transform(centre, world), radius * scale)))
                {
                    continue;
                }

                Collect(child, world, hasView, canvases);
            }

            return;
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            Collect(o.GetChild(i), world, hasView, canvases);
        }
    }

    private void AddSprite(in Matrix4x4 m, SpriteRenderer sr)
    {
        var pos = m.Translation;
        if (!_view.Project(pos, out var screen, out float depth, out float ppu))
        {
            return;
        }

        var scale = Placement.Scale2(m);
        Add(depth, sr.Order, _sprites.Slot(sr.Sprite), screen, sr.Size * scale * ppu, _view.ScreenDegrees(Placement.AxisX(m)), Painter.ToRaylib(sr.Color));
    }

    private void AddParticles(in Matrix4x4 m, ParticleSystem ps)
    {
        var origin = m.Translation;
        float scale = Placement.ScaleMax(m);
        for (int i = 0; i < ps.Count; i++)
        {
            if (!ParticleMath.Particle(ps.Seed, ps.PlayCount, i, ps.Count, ps.Elapsed, ps.Lifetime, ps.Duration, ps.Loop, ps.Speed, out var offset, out float size, out float alpha))
            {
                continue;
            }

            if (!_view.Project(origin + (offset * scale), out var screen, out float depth, out float ppu))
            {
                continue;
            }

            float px = ps.Size * scale * size * ppu;
            Add(depth, int.MaxValue, _spark, screen, new Vector2(px, px), i * 37f, Painter.ToRaylib(ps.Color, alpha));
        }
    }

    /// <summary>Keeps a quad for the sort unless it would draw nothing: clear, empty, or wholly off the picture.</summary>
    private void Add(float depth, int order, int slot, Vector2 centre, Vector2 size, float degrees, RlColor tint)
    {
        if (tint.A == 0 || !(size.X > 0f) || !(size.Y > 0f))
        {
            return;
        }

        // Upright, the half size reaches the edges; turned, at most the half diagonal.
        float rx = size.X * 0.5f;
        float ry = size.Y * 0.5f;
        if (degrees != 0f)
        {
            rx = ry = MathF.Sqrt((rx * rx) + (ry * ry));
        }

        if (centre.X + rx < 0f || centre.X - rx > _width || centre.Y + ry < 0f || centre.Y - ry > _height)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _keys, _items.Length);
        }

        ref var it = ref _items[_count];
        it.Slot = slot;
        it.Centre = centre;
        it.Size = size;
        it.Degrees = degrees;
        it.Tint = tint;
        _keys[_count] = SortKey(depth, order, _count);
        _count++;
    }

    /// <summary>
    /// Far to near; depths are compared in quarter units so that the layered sprites of one target (a base and its
    /// colours, a little apart) keep their orders whatever the camera's tilt; then lower orders first, then the order
    /// met in the tree. One integer key, so the sort compares numbers and needs no comparer.
    /// </summary>
    internal static ulong SortKey(float depth, int order, int sequence)
    {
        const long depthSteps = (1L << 23) - 1;
        long quarter = Math.Clamp((long)MathF.Round(depth * 4f), 0L, depthSteps);
        ulong near = (ulong)(depthSteps - quarter);
        ulong rank = (ulong)Math.Clamp((long)order + 32768L, 0L, 65535L);
        return (near << 40) | (rank << 24) | ((ulong)sequence & SequenceMask);
    }

    private struct Item
    {
        public int Slot;
        public Vector2 Centre;
        public Vector2 Size;
        public float Degrees;
        public RlColor Tint;
    }
}
