using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;

namespace QuadShot.Platform.UI;

/// <summary>
/// Routes the primary pointer to interface controls at the start of a frame: the topmost enabled button or slider
/// under the pointer takes the press; it gets the release (and a click when still under the pointer).
/// </summary>
public static class UiEvents
{
    internal static void Dispatch(Scene scene, IInput input)
    {
        if (scene.CapturedUi != null && (!scene.CapturedUi.Exists || scene.CapturedUi.GameObject.Scene != scene))
        {
            scene.CapturedUi = null;
        }

        var p = input.PointerPosition;
        if (input.PointerDown)
        {
            scene.CapturedUi = HitTest(scene, p);
            if (scene.CapturedUi is Button b)
            {
                b.IsPressed = true;
                Call(b.OnPress, b, FaultSite.OnPress);
            }
            else if (scene.CapturedUi is Slider s)
            {
                s.DragTo(p.X);
            }
        }
        else if (input.PointerHeld && scene.CapturedUi is Slider s)
        {
            s.DragTo(p.X);
        }

        if (input.PointerUp && scene.CapturedUi != null)
        {
            var c = scene.CapturedUi;
            scene.CapturedUi = null;
            if (c is Button b && b.Exists)
            {
                b.IsPressed = false;
                Call(b.OnRelease, b, FaultSite.OnRelease);
                if (b.Contains(p) && b.IsActiveAndEnabled)
                {
                    Call(b.OnClick, b, FaultSite.OnClick);
                }
            }
        }
    }

    /// <summary>
    /// A whole click on <paramref name="b"/> at once, as a pointer pressed and released over it gives one: press,
    /// release, then the click while the button is still there and active. For what presses a control without the
    /// pointer (the pad's focus, a recorded pad press).
    /// </summary>
    public static void Click(Button b)
    {
        b.IsPressed = true;
        Call(b.OnPress, b, FaultSite.OnPress);
        b.IsPressed = false;
        Call(b.OnRelease, b, FaultSite.OnRelease);
        if (b.Exists && b.IsActiveAndEnabled)
        {
            Call(b.OnClick, b, FaultSite.OnClick);
        }
    }

    // A handler that throws is reported and skipped; the pointer's press and release still complete.
    private static void Call(Action? handler, Button control, FaultSite site)
    {
        if (handler == null)
        {
            return;
        }

        try
        {
            handler();
        }
        catch (Exception e)
        {
            control.World.Faults.ReportHandler(handler, control, site, e);
        }
    }

    /// <summary>
    /// The topmost interactive control under a point: higher canvas sort order first, then later in tree order.
    /// Canvases may sit anywhere in the tree; a control belongs to its nearest canvas above it.
    /// </summary>
    internal static UiElement? HitTest(Scene scene, System.Numerics.Vector2 p)
    {
        var best = default(Hit);
        for (int i = 0; i < scene.RootCount; i++)
        {
            HitTree(scene.GetRoot(i), p, null, ref best);
        }

        return best.Element;
    }

    private static void HitTree(GameObject o, System.Numerics.Vector2 p, Canvas? canvas, ref Hit best)
    {
        if (!o.ActiveSelf || !o.Exists)
        {
            return;
        }

        var own = o.GetComponent<Canvas>();
        if (own != null && own.Enabled)
        {
            canvas = own;
        }

        if (canvas != null)
        {
            var b = o.GetComponent<Button>();
            if (b != null && b.Enabled && b.Interactable && b.Contains(p))
            {
                Offer(b, canvas.SortOrder, ref best);
            }

            var s = o.GetComponent<Slider>();
            if (s != null && s.Enabled && s.Contains(p))
            {
                Offer(s, canvas.SortOrder, ref best);
            }
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            HitTree(o.GetChild(i), p, canvas, ref best);
        }
    }

    // Later in tree order is drawn on top, so it wins at an equal sort order.
    private static void Offer(UiElement e, int order, ref Hit best)
    {
        if (best.Element == null || order >= best.Order)
        {
            best = new Hit(e, order);
        }
    }

    private readonly record struct Hit(UiElement? Element, int Order);
}
