using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Engine;

/// <summary>
/// Deep copy of a subtree. Components are cloned field by field; references to objects and components inside the
/// copied subtree (also inside arrays, lists and delegates bound to component methods) are pointed into the copy,
/// references outside it are kept. Arrays and lists are copied so no two objects share one. Which fields hold
/// references is known at build time (<see cref="ComponentCopy"/>).
/// </summary>
internal static class ObjectCopier
{
    public static GameObject Copy(GameObject original, Scene? scene)
    {
        if (!original.Exists)
        {
            throw new InvalidOperationException($"cannot copy '{original.Name}': it has been removed");
        }

        // The maps are kept between copies (a volley copies a projectile every few frames); a copy made from
        // inside OnCopied gets maps of its own.
        var maps = _spare ?? new CopyMap();
        _spare = null;
        try
        {
            var root = CopyTree(original, null, maps.Objects, maps.Components);
            foreach (var pair in maps.Components)
            {
                foreach (var remap in ComponentCopy.For(pair.Value.GetType()))
                {
                    remap(pair.Value, maps);
                }
            }

            foreach (var pair in maps.Components)
            {
                pair.Value.OnCopied();
            }

            return root;
        }
        finally
        {
            maps.Objects.Clear();
            maps.Components.Clear();
            _spare = maps;
        }
    }

    [ThreadStatic]
    private static CopyMap? _spare;

    private static GameObject CopyTree(GameObject src, GameObject? parent, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        var dst = new GameObject(src.Name)
        {
            Tag = src.Tag,
            RecycleCopies = src.RecycleCopies,
            Layer = src.Layer,
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        dst.SetActive(src.ActiveSelf);
        dst.CopyRecycleKey(src);
        if (src.ChildRoom > 0)
        {
            dst.ReserveChildren(src.ChildRoom);
        }
        objects[src] = dst;
        if (parent != null)
        {
            parent.ChildList.Add(dst);
            dst.SetParentRaw(parent);
            parent.TreeChanged();
        }

        foreach (var c in src.ComponentList)
        {
            if (c.State == LifecycleState.Removed)
            {
                continue;
            }

            var clone = c.CloneRaw();
            clone.GameObject = dst;
            dst.ComponentList.Add(clone);
            components[c] = clone;
        }

        foreach (var child in src.ChildList)
        {
            if (child.Exists)
            {
                CopyTree(child, dst, objects, components);
            }
        }

        return dst;
    }
}
