using System.Collections.Concurrent;
using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Engine;

/// <summary>
/// The copy code of every component class, written at build time by the component copy generator: per class, a
/// remapper over the reference fields that class itself declares (its base classes have their own) and the names of
/// those fields. Generated code registers itself when its assembly loads; nothing here looks at fields at run time,
/// so copies behave the same when the game is compiled ahead of time.
/// </summary>
public static class ComponentCopy
{
    /// <summary>Points the reference fields one class declares on <paramref name="copy"/> through the map.</summary>
    public delegate void Remapper(Component copy, CopyMap map);

    private sealed record Declared(Remapper? Remap, string[] Fields);

    private static readonly ConcurrentDictionary<Type, Declared> ByClass = new();
    private static readonly ConcurrentDictionary<Type, Remapper[]> Chains = new();
    private static readonly ConcurrentDictionary<Type, Func<object, CopyMap, object>> Lists = new();

    /// <summary>Called by generated code: the remapper (null when no field can point into a subtree) and the names of
    /// the reference fields <paramref name="type"/> declares.</summary>
    public static void Register(Type type, Remapper? remap, params string[] fields) => ByClass[type] = new Declared(remap, fields);

    /// <summary>Called by generated code for each list type a component field can hold, so a list met through an
    /// object, interface or array element can be copied without knowing its element type.</summary>
    public static void RegisterList<T>() => Lists.TryAdd(typeof(List<T>), static (list, map) => map.List((List<T>)list));

    /// <summary>The reference fields <paramref name="type"/> declares, as the generator saw them; null when it has no copy code.</summary>
    internal static IReadOnlyList<string>? FieldsOf(Type type) => ByClass.TryGetValue(type, out var d) ? d.Fields : null;

    internal static bool CanCopyList(Type listType) => Lists.ContainsKey(listType);

    /// <summary>The remappers of a concrete class and each of its bases below <see cref="Behaviour"/>.</summary>
    internal static Remapper[] For(Type type) => Chains.GetOrAdd(type, static t =>
    {
        var chain = new List<Remapper>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour); cur = cur.BaseType)
        {
            if (!ByClass.TryGetValue(cur, out var d))
            {
                throw new InvalidOperationException($"{cur.FullName} has no copy code: is the component copy generator referenced by its project?");
            }

            if (d.Remap != null)
            {
                chain.Add(d.Remap);
            }
        }

        return chain.ToArray();
    });

    internal static object CopyList(object list, CopyMap map) =>
        Lists.TryGetValue(list.GetType(), out var copy)
            ? copy(list, map)
            : throw new InvalidOperationException($"no copy code for {list.GetType()}: only list types that some component field declares can be copied through an object or interface field");
}
