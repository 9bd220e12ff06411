/*
 * Draws the interface by walking object trees and handing each visible component to the painter.
 * Draw stores the picture height, sorts the caller's canvas list in place and starts DrawTree for
 * the canvases on the requested side of the card order. DrawTree combines each object's placement
 * with its parent's, flips it to screen coordinates and picks a drawing helper by component type
 * before it goes down to the children. Nothing here sorts by depth, so the order of painter calls
 * decides what covers what.
 */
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
/// The interface under each canvas, canvases by sort order, objects in tree order (later ones on top). Elements sit
/// in logical pixels with the origin at the lower left; they are turned into Raylib's top-left pixels here.
/// </summary>
internal sealed class UiPass
{
    private readonly Painter _painter;
    private readonly SpriteLookup _sprites;
    /// <summary>
    /// These four atlas slots are looked up by name once, in the constructor, so drawing only
    /// passes indices.
    /// </summary>
    private readonly int _buttonFace;
    private readonly int _panel;
    private readonly int _disc;
    private readonly int _spark;
    /// <summary>
    /// Set by Draw before any tree is walked; DrawTree needs it to flip y.
    /// </summary>
    private float _height;

    public UiPass(Painter painter, SpriteLookup sprites)
    {
        _painter = painter;
        _sprites = sprites;
        _buttonFace = painter.Atlas.SlotOf(QuadShot.Gameplay.Content.SpriteNames.ButtonFace);
        _panel = painter.Atlas.SlotOf(QuadShot.Gameplay.Content.SpriteNames.Panel);
        _disc = painter.Atlas.SlotOf(Art.SpriteArt.Disc);
        _spark = painter.Atlas.SlotOf(QuadShot.Gameplay.Content.SpriteNames.Spark);
    }

    /// <summary>Draws the canvases below the cards' order, or (with <paramref name="cards"/>) the cards, in sort order.</summary>
    public void Draw(List<GameObject> canvases, int height, bool cards = false)
    {
        _height = height;

        // Stable insertion sort by sort order: canvases are few.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int key = c.GetComponent<Canvas>()!.SortOrder;
            int j = i - 1;
            // The strict comparison keeps canvases of equal order as they were in the list: orders
            // 5, 1, 5 become 1, 5, 5 with the first 5 still ahead. Every object in the list must
            // carry a Canvas.
            while (j >= 0 && canvases[j].GetComponent<Canvas>()!.SortOrder > key)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }

        for (int i = 0; i < canvases.Count; i++)
        {
            // The >= binds tighter than ==, so this reads (order >= CardOrder) == cards: a canvas
            // at exactly CardOrder counts as a card, and one list given to both kinds of call
            // draws each canvas once.
            if (canvases[i].GetComponent<Canvas>()!.SortOrder >= Canvas.CardOrder == cards)
            {
                DrawTree(canvases[i], PlacementOf(canvases[i].Parent));
            }
        }
    }

    private void DrawTree(GameObject o, in Matrix4x4 parent)
    {
        // Returning before the child loop hides the whole subtree, not just this object.
        if (!o.ActiveSelf || !o.Exists)
        {
            return;
        }

        var m = Placement.Under(o, parent);
        var scale = Placement.Scale2(m);
        // Flips y: with a height of 720, an element at y 100 is centred at 620.
        var centre = new Vector2(m.Translation.X, _height - m.Translation.Y);
        float degrees = ScreenDegrees(Placement.AxisX(m));
        // Looked up before the component loop because the button's state changes how the Image
        // beside it is drawn.
        var button = o.GetComponent<Button>();
        bool pressed = button != null && button.Enabled && button.IsPressed;
        bool dimmed = button != null && !button.Interactable;
        for (int c = 0; c < o.ComponentCount; c++)
        {
            switch (o.GetComponentAt(c))
            {
                case Image img when img.Enabled && img.Exists:
                    DrawImage(img, centre, img.Size * scale, degrees, pressed, dimmed);
                    break;
                case Slider s when s.Enabled && s.Exists:
                    DrawSlider(s, centre, s.Size * scale);
                    break;
                case Button b when b.Enabled && b.Exists && o.GetComponent<Image>() == null:
                    // A button with no Image draws its own face: grey 219 at rest, 158 while
                    // pressed, and half transparent when it is not interactable.
                    float shade = b.IsPressed ? 0.62f : 0.86f;
                    var tint = new RlColor((byte)(255 * shade), (byte)(255 * shade), (byte)(255 * shade), (byte)(dimmed ? 128 : 255));
                    _painter.Region(_buttonFace, centre, b.Size * scale, degrees, tint);
                    break;
                case Text t when t.Enabled && t.Exists:
                    DrawText(o, t, centre, t.Size * scale, scale.Y);
                    break;
                // The null check matters: SpriteLookup.Slot answers null with the white slot,
                // which would draw a square.
                case SpriteRenderer sr when sr.Enabled && sr.Exists && sr.Sprite != null:
                    _painter.Region(_sprites.Slot(sr.Sprite), centre, sr.Size * scale, degrees, Painter.ToRaylib(sr.Color));
                    break;
                case ParticleSystem ps when ps.Enabled && ps.IsPlaying && ps.Exists:
                    DrawParticles(ps, centre, MathF.Max(scale.X, scale.Y));
                    break;
            }
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            DrawTree(o.GetChild(i), m);
        }
    }

    private void DrawImage(Image img, Vector2 centre, Vector2 size, float degrees, bool pressed, bool dimmed)
    {
        var tint = img.Color;
        if (pressed)
        {
            // Darkens the colour but keeps alpha, so a pressed image is no more or less
            // see-through.
            tint = new QuadShot.Platform.Rendering.Color(tint.R * 0.75f, tint.G * 0.75f, tint.B * 0.75f, tint.A);
        }

        var rl = Painter.ToRaylib(tint, dimmed ? 0.5f : 1f);
        int slot = _sprites.Slot(img.Sprite);
        float fill = img.FillAmount;
        // A full image takes the plain path; a fill of zero or less draws nothing.
        if (fill >= 1f)
        {
            _painter.Region(slot, centre, size, degrees, rl);
        }
        else if (fill > 0f)
        {
            switch (img.FillMethod)
            {
                case FillMethod.Radial:
                    _painter.Radial(slot, centre, size, fill, degrees, rl);
                    break;
                default:
                    _painter.Partial(slot, centre, size, fill, img.FillMethod == FillMethod.Vertical, rl);
                    break;
            }
        }
    }

    private void DrawSlider(Slider s, Vector2 centre, Vector2 size)
    {
        float range = s.MaxValue - s.MinValue;
        // An empty or reversed range gives 0 instead of a division by zero. With limits 10 and 20,
        // a value of 15 gives 0.5, and values outside the limits stop at the ends.
        float t = range > 0f ? Math.Clamp((s.Value - s.MinValue) / range, 0f, 1f) : 0f;
        float barHeight = MathF.Max(4f, size.Y * 0.32f);
        var bar = new Vector2(size.X, barHeight);
        _painter.Region(_panel, centre, bar, 0f, Painter.ToRaylib(s.TrackColor));
        if (t > 0f)
        {
            var filled = new Vector2(size.X * t, barHeight);
            // Region takes a centre, so this one is shifted to hold the left edge still. At width
            // 200 and t 0.25 the filled part is 50 wide and centred 75 left of the middle, ending
            // at -50, where the knob sits.
            _painter.Region(_panel, new Vector2(centre.X - (size.X * 0.5f) + (filled.X * 0.5f), centre.Y), filled, 0f, Painter.ToRaylib(s.FillColor));
        }

        var knob = new Vector2(centre.X - (size.X * 0.5f) + (size.X * t), centre.Y);
        float d = MathF.Max(size.Y, barHeight * 2f);
        // Drawn before the knob and 4 pixels wider, so a dark rim 2 pixels wide shows around it.
        _painter.Region(_disc, knob, new Vector2(d + 4f, d + 4f), 0f, new RlColor(0, 0, 0, 90));
        _painter.Region(_disc, knob, new Vector2(d, d), 0f, RlColor.White);
    }

    private void DrawText(GameObject o, Text t, Vector2 centre, Vector2 size, float scaleY)
    {
        var tint = Painter.ToRaylib(t.Color);
        float fontSize = t.FontSize * scaleY;
        var curve = o.GetComponent<CurvedText>();
        // Curved text uses its own arc and radius, and skips the LabelSize step and the text box
        // below.
        if (curve != null && curve.Enabled)
        {
            _painter.CurvedText(t.Value, centre, fontSize, curve.ArcDegrees, curve.Radius * scaleY, tint);
            return;
        }

        fontSize = _painter.LabelSize(t, size.X, fontSize);
        // Text is placed by the box's top-left corner, hence half the size is taken off the
        // centre.
        _painter.Text(t.Value, centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y, fontSize, t.Align, tint);
    }

    /// <summary>A burst under a canvas: its units are pixels.</summary>
    private void DrawParticles(ParticleSystem ps, Vector2 centre, float scale)
    {
        for (int i = 0; i < ps.Count; i++)
        {
            // Each particle is computed afresh from the seed, its index and the elapsed time, so
            // no particle state is kept here; a false result skips that one.
            if (ParticleMath.Particle(ps.Seed, ps.PlayCount, i, ps.Count, ps.Elapsed, ps.Lifetime, ps.Duration, ps.Loop, ps.Speed, out var offset, out float size, out float alpha))
            {
                // Offsets count y upwards and the screen downwards, so y is negated.
                var at = centre + (new Vector2(offset.X, -offset.Y) * scale);
                float px = ps.Size * size * scale;
                _painter.Region(_spark, at, new Vector2(px, px), i * 37f, Painter.ToRaylib(ps.Color, alpha));
            }
        }
    }

    /// <summary>A canvas found below the top level keeps its ancestors' placement.</summary>
    private static Matrix4x4 PlacementOf(GameObject? o) => o == null ? Matrix4x4.Identity : o.LocalToWorld;

    /// <summary>An element's turn about the screen's normal (from its world x axis), clockwise on screen, in degrees.</summary>
    private static float ScreenDegrees(Vector3 x)
    {
        // The minus sign turns the counterclockwise angle into a clockwise one: an axis of (0, 1)
        // gives -90. An axis with almost no length in the screen plane has no dependable direction
        // and counts as unturned.
        return (x.X * x.X) + (x.Y * x.Y) < 1e-8f ? 0f : -MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }
}
