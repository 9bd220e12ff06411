using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay.Gate;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Desktop.Input;

/// <summary>What the pad (or Tab and Enter) asks of the panels and cards in one frame.</summary>
[Flags]
internal enum PadCommand
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,

    /// <summary>A: press the focused control.</summary>
    Press = 16,

    /// <summary>B: close the top card or panel.</summary>
    Back = 32,

    /// <summary>Tab: the next stop in reading order, round to the first.</summary>
    Next = 64,

    /// <summary>Shift+Tab: the one before.</summary>
    Previous = 128,
}

/// <summary>
/// A focus over the controls on top, moved by direction and pressed like a click, so that the pad does what the mouse
/// does in the panels and cards. The controls on top are the enabled buttons and sliders of the highest canvas layer
/// (a card over everything else); the quadrant buttons of the HUD are the pad's fingers, not focus stops, and a
/// card's backdrop, which only absorbs presses, is none either. A focused slider takes left and right as its value.
/// </summary>
internal sealed class PadFocus
{
    private const float SliderStep = 0.1f;

    private readonly List<UiElement> _stops = new();
    private Scene? _scene;

    public UiElement? Focused { get; internal set; }

    /// <summary>Shown once the pad or the keys have moved or pressed, until the pointer presses.</summary>
    public bool Visible { get; private set; }

    /// <summary>The focus stops of the scene this moment, in reading order (top to bottom, left to right).</summary>
    public IReadOnlyList<UiElement> Stops(World world)
    {
        Collect(world.Scene);
        return _stops;
    }

    /// <summary>One frame's commands; Back closes the top card or panel (never quits).</summary>
    public void Apply(World world, PadCommand command)
    {
        // A new scene starts without a focus; the pointer hides it until the pad or the keys move it again.
        if (!ReferenceEquals(_scene, world.Scene))
        {
            _scene = world.Scene;
            Focused = null;
            Visible = false;
        }

        if (world.Input.PointerDown)
        {
            Visible = false;
        }

        if (command == PadCommand.None)
        {
            return;
        }

        Visible = true;
        if ((command & PadCommand.Back) != 0)
        {
            PanelKeys.Escape(world, pauses: false);
            FollowTop(world);
            return;
        }

        Collect(world.Scene);
        if (_stops.Count == 0)
        {
            Focused = null;
            return;
        }

        if (Focused == null || !_stops.Contains(Focused))
        {
            Focused = _stops[0];
            return;
        }

        if (Focused is Slider slider && (command & (PadCommand.Left | PadCommand.Right)) != 0)
        {
            float step = (slider.MaxValue - slider.MinValue) * SliderStep;
            slider.Value += (command & PadCommand.Right) != 0 ? step : -step;
            return;
        }

        if ((command & PadCommand.Press) != 0)
        {
            if (Focused is Button button)
            {
                UiEvents.Click(button);
                FollowTop(world);
            }

            return;
        }

        if ((command & (PadCommand.Next | PadCommand.Previous)) != 0)
        {
            int at = _stops.IndexOf(Focused) + ((command & PadCommand.Next) != 0 ? 1 : -1);
            Focused = _stops[(at + _stops.Count) % _stops.Count];
            return;
        }

        var direction = Direction(command);
        if (direction != Vector2.Zero)
        {
            Focused = Nearest(Focused, direction) ?? Focused;
        }
    }

    /// <summary>After a press or a close: a card that came up (or the layer left below one) takes the focus.</summary>
    private void FollowTop(World world)
    {
        Collect(world.Scene);
        if (Focused == null || !_stops.Contains(Focused))
        {
            Focused = _stops.Count > 0 ? _stops[0] : null;
        }
    }

    /// <summary>The stop next in a direction: ahead of the focus, the nearest with the least sideways offset.</summary>
    private UiElement? Nearest(UiElement from, Vector2 direction)
    {
        var c = Centre(from);
        UiElement? best = null;
        float bestScore = float.MaxValue;
        foreach (var e in _stops)
        {
            if (ReferenceEquals(e, from))
            {
                continue;
            }

            var d = Centre(e) - c;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = e;
            }
        }

        return best;
    }

    private static Vector2 Direction(PadCommand c) =>
        (c & PadCommand.Up) != 0 ? Vector2.UnitY
        : (c & PadCommand.Down) != 0 ? -Vector2.UnitY
        : (c & PadCommand.Left) != 0 ? -Vector2.UnitX
        : (c & PadCommand.Right) != 0 ? Vector2.UnitX
        : Vector2.Zero;

    public static Vector2 Centre(UiElement e)
    {
        var (min, max) = e.ScreenRect;
        return (min + max) * 0.5f;
    }

    // The controls of the canvas on top: the highest sort order, and of those the canvas made last (the card over the
    // others, as it is drawn).
    private void Collect(Scene scene)
    {
        _stops.Clear();
        var found = new List<Found>();
        int canvases = 0;
        for (int i = 0; i < scene.RootCount; i++)
        {
            Walk(scene.GetRoot(i), null, -1, ref canvases, found);
        }

        var top = default(Found);
        foreach (var f in found)
        {
            if (top.Element == null || f.Order > top.Order || (f.Order == top.Order && f.Canvas > top.Canvas))
            {
                top = f;
            }
        }

        foreach (var f in found)
        {
            if (f.Order == top.Order && f.Canvas == top.Canvas)
            {
                _stops.Add(f.Element);
            }
        }

        _stops.Sort(static (a, b) =>
        {
            var pa = Centre(a);
            var pb = Centre(b);
            return pa.Y != pb.Y ? pb.Y.CompareTo(pa.Y) : pa.X.CompareTo(pb.X);
        });
    }

    private static void Walk(GameObject o, Canvas? canvas, int canvasIndex, ref int canvases, List<Found> found)
    {
        if (!o.ActiveSelf || !o.Exists || o.IsRemovalPending)
        {
            return;
        }

        var own = o.GetComponent<Canvas>();
        if (own != null && own.Enabled)
        {
            canvas = own;
            canvasIndex = canvases++;
        }

        if (canvas != null)
        {
            var b = o.GetComponent<Button>();
            if (b != null && b.Enabled && b.Interactable && (b.OnClick != null || b.OnPress != null || b.OnRelease != null) && o.GetComponent<TapGun>() == null)
            {
                found.Add(new Found(b, canvas.SortOrder, canvasIndex));
            }

            var s = o.GetComponent<Slider>();
            if (s != null && s.Enabled)
            {
                found.Add(new Found(s, canvas.SortOrder, canvasIndex));
            }
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            Walk(o.GetChild(i), canvas, canvasIndex, ref canvases, found);
        }
    }

    private readonly record struct Found(UiElement Element, int Order, int Canvas);
}
