using System.Numerics;
using QuadShot.Platform;
using RlColor = Raylib_cs.Color;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// World sprites and particles as camera-facing billboards, sorted far to near. Canvases met on the way are handed
/// to the interface pass.
/// </summary>
internal sealed class WorldPass
{
    private readonly Painter _painter;
    private readonly SpriteLookup _sprites;
    private readonly int _spark;
    private static readonly Comparison<Item> Order = ItemOrder.Compare;
    private Item[] _items = new Item[256];
    private int _count;
    private CameraProjection _view;

    public WorldPass(Painter painter, SpriteLookup sprites)
    {
        _painter = painter;
        _sprites = sprites;
        _spark = painter.Atlas.SlotOf(Game.SpriteNames.Spark);
    }

    /// <summary>Items drawn by the last frame (for tests and the bench).</summary>
    public int LastCount { get; private set; }

    public void Draw(Scene scene, Camera? camera, int width, int height, List<GameObject> canvases)
    {
        _count = 0;
        bool hasView = camera != null && camera.IsActiveAndEnabled;
        if (hasView)
        {
            _view = CameraProjection.Of(camera!, width, height);
        }

        for (int i = 0; i < scene.RootCount; i++)
        {
            Collect(scene.GetRoot(i), hasView, canvases);
        }

        _items.AsSpan(0, _count).Sort(Order);
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            _painter.Region(it.Slot, it.Centre, it.Size, it.Degrees, it.Tint);
        }

        LastCount = _count;
    }

    private void Collect(GameObject o, bool hasView, List<GameObject> canvases)
    {
        if (!o.ActiveSelf || !o.Exists)
        {
            return;
        }

        if (o.GetComponent<Canvas>() != null)
        {
            canvases.Add(o);
            return;
        }

        if (hasView)
        {
            for (int c = 0; c < o.ComponentCount; c++)
            {
                var comp = o.GetComponentAt(c);
                if (comp is SpriteRenderer { Sprite: not null } sr && sr.Enabled && sr.Exists)
                {
                    AddSprite(o, sr);
                }
                else if (comp is ParticleSystem ps && ps.Enabled && ps.IsPlaying && ps.Exists)
                {
                    AddParticles(o, ps);
                }
            }
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            Collect(o.GetChild(i), hasView, canvases);
        }
    }

    private void AddSprite(GameObject o, SpriteRenderer sr)
    {
        var m = o.LocalToWorld;
        var pos = m.Translation;
        if (!_view.Project(pos, out var screen, out float depth, out float ppu))
        {
            return;
        }

        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        Add(new Item
        {
            Depth = depth,
            Order = sr.Order,
            Slot = _sprites.Slot(sr.Sprite),
            Centre = screen,
            Size = new Vector2(sr.Size.X * sx * ppu, sr.Size.Y * sy * ppu),
            Degrees = _view.ScreenDegrees(o.Rotation),
            Tint = Painter.ToRaylib(sr.Color),
        });
    }

    private void AddParticles(GameObject o, ParticleSystem ps)
    {
        var origin = o.Position;
        float scale = o.WorldScaleMax;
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
            Add(new Item
            {
                Depth = depth,
                Order = int.MaxValue,
                Slot = _spark,
                Centre = screen,
                Size = new Vector2(px, px),
                Degrees = i * 37f,
                Tint = Painter.ToRaylib(ps.Color, alpha),
            });
        }
    }

    private void Add(in Item item)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count] = item;
        _items[_count].Sequence = _count;
        _count++;
    }

    private struct Item
    {
        public float Depth;
        public int Order;
        public int Sequence;
        public int Slot;
        public Vector2 Centre;
        public Vector2 Size;
        public float Degrees;
        public RlColor Tint;
    }

    /// <summary>
    /// Far to near; depths are compared in quarter units so that the layered sprites of one target (a base and its
    /// colours, a little apart) keep their orders whatever the camera's tilt; then the order met in the tree.
    /// </summary>
    private static class ItemOrder
    {
        public static int Compare(Item a, Item b)
        {
            int c = MathF.Round(b.Depth * 4f).CompareTo(MathF.Round(a.Depth * 4f));
            if (c != 0)
            {
                return c;
            }

            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
