/*
 * Checks the reuse of removed objects when a template has RecycleCopies set. The tests take a
 * copy, change it, destroy it and step the host, then ask for a new one and expect the same
 * instance in the state of a fresh copy. References taken during the removed life must count as
 * none, and components added to it must not linger. The comparison is made field by field through
 * reflection, with named exceptions for fields that may differ.
 */
using System.Numerics;
using System.Reflection;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

/// <summary>A removed copy of a template that recycles its copies comes back as a fresh copy would, and only as that.</summary>
public class RecycledCopyTests
{
    /// <summary>
    /// Gives the template settings that differ from plain ones, such as a tag, a layer,
    /// switched-off components and a child with its own components, so that a reset to defaults
    /// would not pass for a copy of the template.
    /// </summary>
    private static GameObject Template(Scene scene, GameObject slot)
    {
        var shot = scene.CreateObject("shot", slot);
        shot.RecycleCopies = true;
        shot.Tag = "T";
        shot.Layer = 4;
        shot.LocalPosition = new Vector3(0f, 0f, 3f);
        shot.AddComponent(new SpriteRenderer { Size = new Vector2(0.2f), Color = Color.White, Enabled = false });
        shot.AddComponent(new SphereCollider { Radius = 0.3f, Enabled = false });
        var burst = scene.CreateObject("burst", shot);
        burst.AddComponent(new ParticleSystem { Count = 5, Seed = 9 });
        burst.AddComponent(new AudioSource { Volume = 0.5f });
        return shot;
    }

    [Fact]
    public void A_removed_shot_held_elsewhere_counts_as_none_after_its_objects_are_reused_and_the_reuse_equals_a_fresh_copy()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var scene = world.Scene;
        var slot = scene.CreateObject("0");
        var template = Template(scene, slot);

        var first = scene.Instantiate(template, slot);
        // Added to the copy and not part of the template, so it has to be taken off before the
        // object is used again.
        var gun = first.AddComponent<Gun>();
        ObjectRef held = first;
        var child = first.GetChild(0);
        ObjectRef heldChild = child;
        host.Frame();
        Assert.False(GameObject.IsNone(held));
        // These changes must all be undone by the reuse; the comparison with a fresh copy further
        // down would show one that survived.
        first.Tag = "changed in flight";
        first.LocalPosition = new Vector3(5f, 5f, 5f);
        first.GetComponent<SphereCollider>()!.Center = Vector3.One;
        first.Destroy();
        host.Frame();
        Assert.True(GameObject.IsNone(held));
        host.Frame(); // a contact step runs between the removal and the reuse

        // Meanwhile the template changes: the reuse follows it as a fresh copy would.
        template.GetComponent<SphereCollider>()!.Radius = 0.4f;
        var second = scene.Instantiate(template, slot);
        var secondGun = second.AddComponent<Gun>();
        // Both the object and the separately added component must be the earlier instances;
        // otherwise the checks that follow would look at new objects and prove nothing about
        // recycling.
        Assert.Same(first, second);
        Assert.Same(gun, secondGun);
        Assert.True(GameObject.IsNone(held), "a reference taken in the removed life counts as none");
        Assert.True(GameObject.IsNone(heldChild));
        Assert.Null(held.Object);
        // The instance is the same one that held refers to, so the reference must tell the two
        // lives apart by more than identity.
        Assert.False(GameObject.IsNone(second));
        Assert.Same(slot, second.Parent);
        Assert.Equal(1, slot.ChildList.Count(c => ReferenceEquals(c, second)));
        Assert.Same(secondGun, second.GetComponent<Gun>());
        Assert.Equal(3, second.ComponentCount); // the earlier life's Gun went with it

        // Made after the template's radius changed to 0.4, so a reused collider still at 0.3 would
        // fail the comparison.
        var fresh = ObjectCopier.Copy(template, scene);
        AssertSameState(fresh, second);
        AssertSameState(fresh.GetChild(0), second.GetChild(0));

        // A removal asked of the earlier life does not reach the new one, and the new one's shape takes part once.
        host.Frame();
        Assert.False(GameObject.IsNone(second));
        Assert.Equal(2, scene.Physics.EntriesOf(c => ReferenceEquals(c.GameObject, second))); // once in each list
    }

    [Fact]
    public void A_reused_gun_starts_as_a_new_one_does()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var scene = world.Scene;
        var slot = scene.CreateObject("0");
        var template = Template(scene, slot);
        var first = scene.Instantiate(template, slot);
        var gun = first.AddComponent<Gun>();
        // A value left over from the removed life would show up in the comparison with a new Gun
        // below.
        gun.S = "set by hand";
        host.Frame();
        first.Destroy();
        host.Frame();
        host.Frame();

        var other = scene.CreateObject("other");
        var reused = other.AddComponent<Gun>();
        Assert.Same(gun, reused);
        // Compared before the host steps again, while the reused component has not yet run in its
        // new life.
        AssertSameFields(new Gun(), reused, typeof(Gun), "<GameObject>k__BackingField", "<AddedSequence>k__BackingField");
        Assert.True(reused.Enabled);
        Assert.Same(other, reused.GameObject);
        // The component now belongs to another object, so the removed copy must no longer list it.
        Assert.DoesNotContain(reused, Enumerable.Range(0, first.ComponentCount).Select(first.GetComponentAt));
    }

    // Every field the object and its components carry, but for the engine's own numbering and the index of the
    // contact step's list.
    private static void AssertSameState(GameObject fresh, GameObject reused)
    {
        // The exceptions are raw field names, so auto-properties appear under their backing
        // fields. Renaming such a property means changing the name here too, or the field is
        // compared again.
        AssertSameFields(fresh, reused, typeof(GameObject), "_treeVersion", "<Id>k__BackingField", "<Generation>k__BackingField",
            "<Scene>k__BackingField", "_parent", "_children", "_components", "<IsRecycledCopy>k__BackingField", "<RemovedIn>k__BackingField",
            "<RemovedAtStep>k__BackingField", "<State>k__BackingField");
        // The fresh copy has no Gun, so the one added by the test is subtracted. It was added
        // last, which keeps the template's components at equal indices in the loop.
        Assert.Equal(fresh.ComponentCount, reused.ComponentCount - (reused.GetComponent<Gun>() != null ? 1 : 0));
        for (int i = 0; i < fresh.ComponentCount; i++)
        {
            var f = fresh.GetComponentAt(i);
            var r = reused.GetComponentAt(i);
            Assert.Equal(f.GetType(), r.GetType());
            AssertSameFields(f, r, f.GetType(), "<GameObject>k__BackingField", "<AddedSequence>k__BackingField", "<PhysicsId>k__BackingField",
                "<ShapeSlot>k__BackingField", "<State>k__BackingField", "Body", "EvalStamp", "Live");
        }
    }

    private static void AssertSameFields(object fresh, object reused, Type type, params string[] except)
    {
        // Climbs the base classes one level at a time, because reflection on a derived type does
        // not return the private fields of its bases.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (except.Contains(field.Name))
                {
                    continue;
                }

                // Equals compares reference types by identity unless they override it. A shared
                // reference passes, while a separate list for each instance would not, which is
                // why the child and component lists are among the exceptions.
                Assert.True(Equals(field.GetValue(fresh), field.GetValue(reused)), $"{t.Name}.{field.Name}: fresh {field.GetValue(fresh)}, reused {field.GetValue(reused)}");
            }
        }
    }
}
