/*
 * Pins down what instantiating an object yields: references within the copied tree lead to the
 * copy, references out of it stay, and arrays and lists become separate ones. The first test uses
 * a template that belongs to no scene, built by MakeTemplate with the Holder and Hit behaviours.
 * The second copies an object that is already running in a scene and steps the host to see the
 * copy start afresh. The last covers the template registry and the difference between world and
 * local placement.
 */
using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

public class CopyTests
{
    private sealed class Holder : Behaviour
    {
        public GameObject? Child;
        public Hit? Part;
        public GameObject? Outside;
        public GameObject[] Items = Array.Empty<GameObject>();
        public int[] Numbers = { 1, 2, 3 };
        /// <summary>
        /// Nested arrays show whether the inner rows are copied as well, which a copy of the outer
        /// array alone would not do.
        /// </summary>
        public int[][] Rows = { new[] { 0, 0 }, new[] { 0, 0 } };
        public List<GameObject> Listed = new();
        public Action? Bound;
        public Sprite? Shared;
    }

    private sealed class Hit : Behaviour
    {
        public int Count;

        public void Press() => Count++;
    }

    /// <summary>
    /// The template and its child are made with the constructor and so stay out of the scene, while
    /// the outside object is created in it. The child is inactive, so the copy must also carry over
    /// a switched-off state and components below it.
    /// </summary>
    private static (GameObject Template, Holder Holder, GameObject Child, GameObject Outside) MakeTemplate(Scene scene)
    {
        var outside = scene.CreateObject("outside");
        var template = new GameObject("Perfab/Thing") { Tag = "S", Layer = 3, LocalPosition = new Vector3(1, 2, 3) };
        var child = new GameObject("child");
        child.SetParent(template);
        child.SetActive(false);
        var hit = child.AddComponent<Hit>();
        var holder = template.AddComponent<Holder>();
        holder.Child = child;
        holder.Part = hit;
        holder.Outside = outside;
        holder.Items = new[] { child, outside };
        holder.Listed.Add(child);
        // The delegate's target sits on the child while the field sits on the root, so re-binding
        // has to work across objects of the tree.
        holder.Bound = hit.Press;
        holder.Shared = new Sprite("virus");
        var button = template.AddComponent<Button>();
        button.OnPress = hit.Press;
        return (template, holder, child, outside);
    }

    [Fact]
    public void References_inside_the_copy_point_into_it_outside_ones_stay_and_nothing_mutable_is_shared()
    {
        var world = TestWorld.Create();
        var (template, holder, child, outside) = MakeTemplate(world.Scene);
        var parent = world.Scene.CreateObject("Canvas");
        // The parent is offset so that the two placement rules give different results: keeping the
        // world position would turn the local X of 1 into -99.
        parent.LocalPosition = new Vector3(100, 0, 0);
        var copy = world.Scene.Instantiate(template, parent);

        Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition); // local placement kept under the new parent
        Assert.Equal(("Perfab/Thing", "S", 3), (copy.Name, copy.Tag, copy.Layer));
        var copiedChild = copy.GetChild(0);
        Assert.NotSame(child, copiedChild);
        Assert.False(copiedChild.ActiveSelf);
        var h = copy.GetComponent<Holder>()!;
        var copiedHit = copiedChild.GetComponent<Hit>()!;
        Assert.Same(copiedChild, h.Child);
        Assert.Same(copiedHit, h.Part);
        Assert.Same(outside, h.Outside);
        Assert.Same(copiedChild, h.Items[0]);
        Assert.Same(outside, h.Items[1]);
        Assert.NotSame(holder.Items, h.Items);
        Assert.NotSame(holder.Numbers, h.Numbers);
        Assert.NotSame(holder.Rows[0], h.Rows[0]);
        Assert.NotSame(holder.Listed, h.Listed);
        Assert.Same(copiedChild, h.Listed[0]);
        Assert.Same(holder.Shared, h.Shared); // assets are shared

        // One press comes from the plain delegate field and one from the engine's own Button,
        // giving 2 on the copied Hit and 0 on the template's.
        h.Bound!();
        copy.GetComponent<Button>()!.OnPress!();
        Assert.Equal(2, copiedHit.Count);
        Assert.Equal(0, child.GetComponent<Hit>()!.Count);

        // Writing through the copy and reading the template proves the separation by effect,
        // beyond the reference checks above.
        h.Numbers[0] = 9;
        h.Rows[0][0] = 9;
        Assert.Equal(1, holder.Numbers[0]);
        Assert.Equal(0, holder.Rows[0][0]);
        Assert.Null(template.Scene); // the template stays outside the scene
    }

    [Fact]
    public void A_copy_of_a_live_scene_object_is_a_fresh_object_whose_behaviours_start_again()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var original = world.Scene.CreateObject("segment");
        var probe = original.AddComponent<Probe>();
        world.Scene.CreateObject("target", original).AddComponent<SphereCollider>();
        // The original must have run a frame before it is copied, otherwise a copy that took over
        // its started state would go unnoticed.
        host.Run(1);
        var copy = world.Scene.Instantiate(original, null);
        var copiedProbe = copy.GetComponent<Probe>()!;
        Assert.NotSame(probe.Log, copiedProbe.Log);
        // The copied list brings along the entries the original logged in frame 1; without
        // clearing it they would stand before those of frame 2.
        copiedProbe.Log.Clear();
        host.Run(1);
        Assert.Equal(new[] { "start@2", "update@2" }, copiedProbe.Log);
        // One shape belongs to the target and one to its copy. The four objects are the segment,
        // the target and a copy of each.
        Assert.Equal(2, world.Scene.Physics.ShapeCount);
        Assert.Equal(4, world.Scene.CountObjects());
    }

    [Fact]
    public void Templates_are_built_once_and_a_copy_at_a_world_placement_lands_there()
    {
        var world = TestWorld.Create();
        int built = 0;
        world.Templates.Register("Particle/E", () =>
        {
            built++;
            var t = new GameObject("E");
            t.AddComponent<ParticleSystem>();
            return t;
        });
        var holder = world.Scene.CreateObject("holder");
        holder.LocalPosition = new Vector3(5, 0, 0);
        // With the holder at (5, 0, 0), the world position (5, 1, 0) becomes the local position
        // (0, 1, 0). The overload without a position, used next, keeps the template's local
        // placement instead.
        var a = world.Scene.Instantiate(world.Templates.Load("Particle/E"), new Vector3(5, 1, 0), Quaternion.Identity, holder);
        world.Scene.Instantiate(world.Templates.Load("Particle/E"), holder);
        Assert.Equal(1, built);
        Assert.Equal(new Vector3(5, 1, 0), a.Position);
        Assert.Equal(new Vector3(0, 1, 0), a.LocalPosition);
        Assert.Equal(2, holder.ChildCount);
    }
}
