using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Engine;

/// <summary>
/// Originals to copies for one copy of a subtree. Generated copy code maps each reference field through it: objects
/// and components inside the subtree map to their copies, others stay; arrays and lists are copied; delegates bound
/// to components inside the subtree are bound to the copies.
/// </summary>
public sealed class CopyMap
{
    internal readonly Dictionary<GameObject, GameObject> Objects = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<Component, Component> Components = new(ReferenceEqualityComparer.Instance);

    internal CopyMap()
    {
    }

    public GameObject Object(GameObject o) => Objects.TryGetValue(o, out var copy) ? copy : o;

    public Component Component(Component c) => Components.TryGetValue(c, out var copy) ? copy : c;

    public Delegate Delegate(Delegate d)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var mapped = part;
            if (part.Target is Component target && Components.TryGetValue(target, out var newTarget))
            {
                // The runtime keeps what a delegate's method needs, also when compiled ahead of time.
                mapped = System.Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            }

            result = System.Delegate.Combine(result, mapped);
        }

        return result!;
    }

    /// <summary>A copy of the list (of exactly <see cref="List{T}"/>), its elements mapped when they may point into the subtree.</summary>
    public List<T> List<T>(List<T> list)
    {
        if (list.GetType() != typeof(List<T>))
        {
            return list;
        }

        var copy = new List<T>(list.Count);
        if (NeedsDeepMap(typeof(T)))
        {
            foreach (var e in list)
            {
                copy.Add(e is null ? e : (T)Value(e));
            }
        }
        else
        {
            copy.AddRange(list);
        }

        return copy;
    }

    /// <summary>Maps a value by what it is at run time (for fields of object, interface or array type, and elements).</summary>
    public object Value(object value)
    {
        switch (value)
        {
            case GameObject go:
                return Object(go);
            case Component comp:
                return Component(comp);
            case Delegate d:
                return Delegate(d);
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
                                copy.SetValue(Value(e), i);
                            }
                        }
                    }

                    return copy;
                }

            default:
                return IsList(value.GetType()) ? ComponentCopy.CopyList(value, this) : value;
        }
    }

    // Elements that may point into the subtree, or that are themselves arrays or lists, which must not be shared.
    private static bool NeedsDeepMap(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) ||
        t == typeof(object) || t.IsArray || IsList(t);

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
