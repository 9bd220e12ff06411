namespace QuadShot.Platform;

/// <summary>
/// Routes the primary pointer to interface controls at the start of a frame: the topmost enabled button or slider
/// under the pointer takes the press; it gets the release (and a click when still under the pointer).
/// </summary>
internal static class UiEvents
{
    public static void Dispatch(Scene scene, IInput input)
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
                b.OnPress?.Invoke();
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
                b.OnRelease?.Invoke();
                if (b.Contains(p) && b.IsActiveAndEnabled)
                {
                    b.OnClick?.Invoke();
                }
            }
        }
    }

    /// <summary>The topmost interactive control under a point: canvases by sort order, later objects on top.</summary>
    public static UiElement? HitTest(Scene scene, System.Numerics.Vector2 p)
    {
        UiElement? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            var canvas = root.GetComponent<Canvas>();
            if (canvas == null || !root.ActiveInHierarchy)
            {
                continue;
            }

            var hit = HitTree(root, p);
            if (hit != null && canvas.SortOrder >= bestOrder)
            {
                best = hit;
                bestOrder = canvas.SortOrder;
            }
        }

        return best;
    }

    private static UiElement? HitTree(GameObject o, System.Numerics.Vector2 p)
    {
        if (!o.ActiveSelf || !o.Exists)
        {
            return null;
        }

        UiElement? hit = null;
        var b = o.GetComponent<Button>();
        if (b != null && b.Enabled && b.Interactable && b.Contains(p))
        {
            hit = b;
        }

        var s = o.GetComponent<Slider>();
        if (s != null && s.Enabled && s.Contains(p))
        {
            hit = s;
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            var h = HitTree(o.GetChild(i), p);
            if (h != null)
            {
                hit = h;
            }
        }

        return hit;
    }
}
