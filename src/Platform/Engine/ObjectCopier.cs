using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace QuadShot.Platform.Engine;

/// <summary>
/// Deep copy of a subtree. Components are cloned field by field; references to objects and components inside the
/// copied subtree (also inside arrays, lists and delegates bound to component methods) are pointed into the copy,
/// references outside it are kept. Arrays and lists are copied so no two objects share one.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Copy(GameObject original, Scene? scene)
    {
        if (!original.Exists)
        {
            throw new InvalidOperationException($"cannot copy '{original.Name}': it has been removed");
        }

        // The maps are kept between copies (a volley copies a projectile every few frames); a copy made from
        // inside OnCopied gets maps of its own.
        var maps = _spare ?? new Maps();
        _spare = null;
        try
        {
            var root = CopyTree(original, null, maps.Objects, maps.Components);
            foreach (var pair in maps.Components)
            {
                Remap(pair.Value, maps.Objects, maps.Components);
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
    private static Maps? _spare;

    private sealed class Maps
    {
        public readonly Dictionary<GameObject, GameObject> Objects = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Component, Component> Components = new(ReferenceEqualityComparer.Instance);
    }

    private static GameObject CopyTree(GameObject src, GameObject? parent, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        var dst = new GameObject(src.Name)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        dst.SetActive(src.ActiveSelf);
        objects[src] = dst;
        if (parent != null)
        {
            parent.ChildList.Add(dst);
            dst.SetParentRaw(parent);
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

    private static void Remap(Component c, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null)
            {
                continue;
            }

            var mapped = MapValue(value, f.FieldType, objects, components);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(c, mapped);
            }
        }
    }

    private static object? MapValue(object value, Type declared, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case GameObject go:
                return objects.TryGetValue(go, out var g) ? g : go;
            case Component comp:
                return components.TryGetValue(comp, out var m) ? m : comp;
            case Delegate d:
                return MapDelegate(d, components);
            case Array arr:
                {
                    var copy = (Array)arr.Clone();
                    if (NeedsDeepMap(arr.GetType().GetElementType()!))
                    {
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var e = copy.GetValue(i);
                            if (e != null)
                            {
                                copy.SetValue(MapValue(e, e.GetType(), objects, components), i);
                            }
                        }
                    }

                    return copy;
                }

            case IList list when IsList(value.GetType()):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    bool deep = NeedsDeepMap(value.GetType().GetGenericArguments()[0]);
                    foreach (var e in list)
                    {
                        copy.Add(deep && e != null ? MapValue(e, e.GetType(), objects, components) : e);
                    }

                    return copy;
                }

            default:
                return value;
        }
    }

    // Elements that may point into the subtree, or that are themselves arrays or lists, which must not be shared.
    private static bool NeedsDeepMap(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) ||
        t == typeof(object) || t.IsArray || IsList(t);

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static Delegate MapDelegate(Delegate d, Dictionary<Component, Component> components)
    {
        var list = d.GetInvocationList();
        Delegate? result = null;
        foreach (var part in list)
        {
            var mapped = part;
            if (part.Target is Component target && components.TryGetValue(target, out var newTarget))
            {
                mapped = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            }

            result = Delegate.Combine(result, mapped);
        }

        return result!;
    }

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = type; cur != null && cur != typeof(Component) && cur != typeof(Behaviour); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType || f.FieldType.IsArray)
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });
}
