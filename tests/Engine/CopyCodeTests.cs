/*
 * Checks the copying of components from two sides. One test walks types by reflection and compares
 * the reference fields a class declares with the names that ComponentCopy.FieldsOf lists for it.
 * The other builds a template by hand, instantiates it and looks at where the copied references
 * and delegates lead. The nested behaviours serve as fixtures for the second test and, because
 * their own assembly is among those scanned, are subjects of the first as well.
 */
using System.Reflection;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Testing;
using QuadShot.Tests.Reliability;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

/// <summary>The build-time copy code: present for every component class, covering every field the copier must see.</summary>
public class CopyCodeTests
{
    /// <summary>
    /// One known type stands for each assembly to scan, so a component class is checked only if its
    /// assembly is reached from this list.
    /// </summary>
    private static readonly Assembly[] Assemblies =
    {
        typeof(Component).Assembly, typeof(Game).Assembly, typeof(WindowHost).Assembly, typeof(QuadShot.Testing.MemoryLog).Assembly,
        typeof(CopyCodeTests).Assembly,
    };

    [Fact]
    public void Every_component_class_has_copy_code_naming_each_reference_field_it_declares()
    {
        var problems = new List<string>();
        int classes = 0;
        foreach (var type in Assemblies.SelectMany(a => a.GetTypes()))
        {
            // Component and Behaviour themselves are skipped, but abstract subclasses and private
            // nested ones such as Aimed stay in, because GetTypes returns them too.
            if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Component) || type == typeof(Behaviour))
            {
                continue;
            }

            classes++;
            var generated = ComponentCopy.FieldsOf(type);
            if (generated == null)
            {
                problems.Add($"{type.FullName}: no copy code");
                continue;
            }

            // DeclaredOnly limits the check to the class's own fields: Aimed answers for _aim and
            // Rows, and Kinds only for what it adds. Auto-properties and field-like events count
            // through their backing fields.
            var declared = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsValueType && !f.FieldType.IsPointer)
                .Select(f => f.Name)
                .Order(StringComparer.Ordinal);
            // Comparing both ways also catches a name that is still listed after its field was
            // renamed or removed.
            var missing = declared.Except(generated).ToList();
            var extra = generated.Except(declared).ToList();
            if (missing.Count > 0 || extra.Count > 0)
            {
                problems.Add($"{type.FullName}: not copied [{string.Join(", ", missing)}], unknown [{string.Join(", ", extra)}]");
            }
        }

        // A scan that found no classes would leave the problem list empty and pass, so a minimum
        // count is required first.
        Assert.True(classes > 30, $"only {classes} component classes found");
        Assert.Empty(problems);
    }

    private sealed class Counter : Behaviour
    {
        public int Count;

        public void Add(int n) => Count += n;

        public void Press() => Count++;
    }

    private abstract class Aimed : Behaviour
    {
        /// <summary>
        /// Private to the base class, so a copy of Kinds gets it right only if the copying covers
        /// the inherited level too.
        /// </summary>
        private GameObject? _aim;
        protected List<List<GameObject>> Rows = new();

        public GameObject? Aim { get => _aim; set => _aim = value; }

        public List<List<GameObject>> RowsOf => Rows;
    }

    private sealed class Kinds : Aimed
    {
        /// <summary>
        /// The declared type says nothing about components here; only the value held at run time
        /// shows that the reference points into the template.
        /// </summary>
        public object? Boxed;
        /// <summary>
        /// Holds an array in the test, so it must be copied as one although the field is declared
        /// as an interface.
        /// </summary>
        public IReadOnlyList<GameObject>? Viewed;
        public Component? Any;
        public Action<int>? Inherited;
        public Action? Both;
        public Dictionary<string, GameObject> Named = new();

        public event Action? Fired;

        public GameObject? Auto { get; set; }

        public void Fire() => Fired?.Invoke();
    }

    [Fact]
    public void Fields_of_every_kind_follow_the_copy_through_base_classes_properties_events_and_run_time_types()
    {
        var world = TestWorld.Create();
        var outside = world.Scene.CreateObject("outside").AddComponent<Counter>();
        var template = new GameObject("template");
        var child = new GameObject("child");
        child.SetParent(template);
        var counter = child.AddComponent<Counter>();
        var kinds = template.AddComponent<Kinds>();
        kinds.Aim = child;
        kinds.RowsOf.Add(new List<GameObject> { child, outside.GameObject });
        kinds.Boxed = counter;
        kinds.Viewed = new[] { child };
        kinds.Any = counter;
        kinds.Inherited = counter.Add;
        kinds.Both = counter.Press;
        kinds.Both += outside.Press;
        kinds.Named["child"] = child;
        kinds.Fired += counter.Press;
        kinds.Auto = child;

        var copy = world.Scene.Instantiate(template, null);
        var k = copy.GetComponent<Kinds>()!;
        var c = copy.GetChild(0);
        var cc = c.GetComponent<Counter>()!;
        Assert.Same(c, k.Aim);
        Assert.Same(c, k.Auto);
        Assert.NotSame(kinds.RowsOf, k.RowsOf);
        Assert.NotSame(kinds.RowsOf[0], k.RowsOf[0]);
        Assert.Equal(new[] { c, outside.GameObject }, k.RowsOf[0]);
        Assert.Same(cc, k.Boxed);
        Assert.Same(cc, k.Any);
        Assert.NotSame(kinds.Viewed, k.Viewed);
        Assert.Same(c, k.Viewed![0]);
        Assert.Same(kinds.Named, k.Named); // only arrays and lists are copied

        // The calls add 10 through Inherited, 1 through Both and 1 through Fired, which makes 12
        // on the copied counter. The template's counter stays at 0 because the delegates' targets
        // moved to the copy.
        k.Inherited!(10);
        k.Both!();
        k.Fire();
        Assert.Equal(12, cc.Count);
        Assert.Equal(0, counter.Count);
        Assert.Equal(1, outside.Count); // the outside part of a combined delegate stays bound to the outside
    }
}
