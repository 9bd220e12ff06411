/*
 * Checks when the physics step reports that two shapes begin or stop touching, and that the fast
 * search for pairs agrees with a plain test of all pairs. The first tests place a few shapes by
 * hand, move them between frames and compare each Probe's log, whose entries end in the frame
 * number. The later ones run two equal worlds side by side, one with AllPairs set, and compare
 * contacts after each step. That comparison holds only if both worlds are built and moved
 * identically, so random numbers come from fixed seeds and are drawn in the same order.
 */
using System.Numerics;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

public class ContactTests
{
    /// <summary>
    /// Two spheres of the default radius touch when their centres are less than 1 apart. The Probe
    /// is added last and logs what reaches the object.
    /// </summary>
    private static (GameObject Obj, SphereCollider Shape, Probe Probe) Sphere(Scene scene, string name, Vector3 at, float radius = 0.5f, int layer = 0)
    {
        var o = scene.CreateObject(name);
        o.Layer = layer;
        o.LocalPosition = at;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        return (o, c, o.AddComponent<Probe>());
    }

    /// <summary>
    /// Start and update lines are dropped, leaving only begins and ends in the order they came.
    /// </summary>
    private static List<string> Contacts(List<string> log) => log.FindAll(l => l.StartsWith("enter", StringComparison.Ordinal) || l.StartsWith("exit", StringComparison.Ordinal));

    [Fact]
    public void A_sphere_passing_a_capsule_begins_once_and_ends_once()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var player = world.Scene.CreateObject("player");
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleAxis.X;
        capsule.Height = 3f;
        capsule.Radius = 0.5f;
        var playerProbe = player.AddComponent<Probe>();
        var target = Sphere(world.Scene, "13", new Vector3(0, 0, -3));
        for (int f = 0; f < 12; f++)
        {
            // The move comes before the frame, so at frame n the target is at z = -3 + 0.5n; frame
            // 4 puts it at -1, where the surfaces just touch, and no begin is reported.
            target.Obj.LocalPosition += new Vector3(0, 0, 0.5f);
            host.Frame();
        }

        // Inside while |z| < 1 (touching does not count): z = -0.5 at frame 5 to z = 0.5 at frame 7; out at z = 1.
        Assert.Equal(new[] { "enter 13@5", "exit 13@8" }, Contacts(playerProbe.Log));
        Assert.Equal(new[] { "enter player@5", "exit player@8" }, Contacts(target.Probe.Log));
    }

    /// <summary>
    /// The ways a shape can vanish other than by moving apart; for each of them the shape still
    /// inside must get no end reported.
    /// </summary>
    public enum Leave
    {
        ShapeRemoved,
        ObjectRemoved,
        ParentRemoved,
        ShapeDisabled,
        ObjectDeactivated,
    }

    [Theory]
    [InlineData(Leave.ShapeRemoved)]
    [InlineData(Leave.ObjectRemoved)]
    [InlineData(Leave.ParentRemoved)]
    [InlineData(Leave.ShapeDisabled)]
    [InlineData(Leave.ObjectDeactivated)]
    public void No_end_is_reported_for_a_shape_that_goes_while_inside(Leave how)
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var player = Sphere(world.Scene, "player", Vector3.Zero);
        var holder = world.Scene.CreateObject("segment");
        var target = Sphere(world.Scene, "target", new Vector3(0.2f, 0, 0));
        target.Obj.SetParent(holder);
        host.Run(2);
        // The contact must exist before the shape goes, or the missing end would prove nothing.
        Assert.Equal(new[] { "enter target@1" }, Contacts(player.Probe.Log));
        switch (how)
        {
            case Leave.ShapeRemoved:
                world.Scene.Destroy(target.Shape);
                break;
            case Leave.ObjectRemoved:
                target.Obj.Destroy();
                break;
            case Leave.ParentRemoved:
                holder.Destroy();
                break;
            case Leave.ShapeDisabled:
                target.Shape.Enabled = false;
                break;
            case Leave.ObjectDeactivated:
                target.Obj.SetActive(false);
                break;
        }

        host.Run(1);
        target.Obj.LocalPosition = new Vector3(50, 0, 0); // even moving away afterwards reports nothing
        host.Run(3);
        Assert.Equal(new[] { "enter target@1" }, Contacts(player.Probe.Log));
    }

    [Fact]
    public void A_shape_removed_by_a_begin_reports_no_end_in_the_same_step()
    {
        // The target leaves the player in the very step a projectile clears it and it drops its shape.
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var player = Sphere(world.Scene, "player", Vector3.Zero);
        var target = Sphere(world.Scene, "target", new Vector3(0.5f, 0, 0));
        var shot = Sphere(world.Scene, "shot", new Vector3(10, 0, 0), 0.1f);
        // The callback drops the target's own collider while the step is still handing out its
        // contacts. In frame 2 the target has both left the player and met the shot, so an end for
        // the player is due in the same step and must be withheld.
        target.Probe.OnEnter = (self, other) =>
        {
            if (other.GameObject.Name == "shot")
            {
                world.Scene.Destroy(self.GetComponent<SphereCollider>()!);
            }
        };
        host.Run(1);
        target.Obj.LocalPosition = new Vector3(5, 0, 0);
        shot.Obj.LocalPosition = new Vector3(5, 0, 0);
        host.Run(2);
        Assert.Equal(new[] { "enter target@1" }, Contacts(player.Probe.Log));
        // Shows that the shot's begin really ran, and with it the removal.
        Assert.Contains("enter shot@2", target.Probe.Log);
    }

    [Fact]
    public void A_shape_follows_its_ancestors_placement_and_scale_from_step_to_step()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var player = Sphere(world.Scene, "player", Vector3.Zero, 0.5f);
        var movingPart = world.Scene.CreateObject("movingPart");
        var segment = world.Scene.CreateObject("segment", movingPart);
        segment.LocalRotation = MathUtil.Euler(0, 90, 0);
        var target = Sphere(world.Scene, "target", new Vector3(0, 0, 2), 0.5f);
        target.Obj.SetParent(segment);
        movingPart.LocalPosition = new Vector3(0, 0, 5);

        // The segment turns local z into world x: the target sits at (2, 0, 5) and must come to (2, 0, 0).
        host.Run(1);
        movingPart.LocalPosition = Vector3.Zero;
        host.Run(1);
        Assert.Empty(Contacts(player.Probe.Log));
        movingPart.LocalScale = new Vector3(2.5f); // now at (5, 0, 0) but with radius 1.25: still apart
        host.Run(1);
        Assert.Empty(Contacts(player.Probe.Log));
        // The local offset 0.6 grows with the parent's scale: 0.6 * 2.5 = 1.5, which is less than
        // the radii's sum of 1.75.
        target.Obj.LocalPosition = new Vector3(0, 0, 0.6f); // (1.5, 0, 0): 1.5 < 0.5 + 1.25
        host.Run(1);
        Assert.Equal(new[] { "enter target@4" }, Contacts(player.Probe.Log));
        Assert.Equal(1.25f, target.Shape.WorldRadius, 5);
    }

    [Fact]
    public void Layers_that_do_not_meet_never_touch()
    {
        var world = TestWorld.Create();
        world.Scene.Physics.SetLayersMeet(3, 4, false);
        var host = new HeadlessHost(world);
        var player = Sphere(world.Scene, "player", Vector3.Zero, layer: 3);
        Sphere(world.Scene, "shot", Vector3.Zero, layer: 4);
        Sphere(world.Scene, "target", Vector3.Zero, layer: 5);
        host.Run(2);
        Assert.Equal(new[] { "enter target@1" }, Contacts(player.Probe.Log));
        // The pair was set as (3, 4) and is asked for as (4, 3): the setting holds in both
        // directions.
        Assert.False(world.Scene.Physics.LayersMeet(4, 3));
    }

    [Fact]
    public void A_behaviour_starts_before_its_first_contact_and_one_added_in_the_step_misses_that_steps_begins()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var player = Sphere(world.Scene, "player", Vector3.Zero);
        var target = Sphere(world.Scene, "target", new Vector3(0.3f, 0, 0));
        var shot = Sphere(world.Scene, "shot", new Vector3(-0.3f, 0, 0), 0.3f);
        Probe? attached = null;
        // A second Probe is put on the target from inside the step's first round of begins, while
        // the target's contact with the shot belongs to that same step.
        player.Probe.OnEnter = (_, other) =>
        {
            if (other.GameObject.Name == "target")
            {
                attached = other.GameObject.AddComponent<Probe>();
            }
        };
        host.Run(1);
        // This is the order within a frame: start, then contacts, then update. The shot counts
        // too, as 0.6 apart is less than the radii's sum of 0.8.
        Assert.Equal(new[] { "start@1", "enter player@1", "enter shot@1", "update@1" }, target.Probe.Log);
        host.Run(1);

        // The shot was already inside when the behaviour came; only a contact begun later reaches it.
        Assert.Equal(new[] { "start@2", "update@2" }, attached!.Log);
        var late = Sphere(world.Scene, "late", new Vector3(0.3f, 0, 0), 0.1f);
        host.Run(1);
        Assert.Equal(new[] { "start@2", "update@2", "enter late@3", "update@3" }, attached.Log);
        // An object made between frames also gets its start before its first contact.
        Assert.Equal("start@3", late.Probe.Log[0]);
    }

    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 300)]
    [InlineData(3, 1000)]
    public void The_broad_phase_finds_exactly_the_pairs_of_the_all_pairs_test(int seed, int shapes)
    {
        // Both worlds get the same seed, so they hold the same shapes in the same places and
        // differ only in how pairs are found.
        var fast = Build(seed, shapes, allPairs: false);
        var slow = Build(seed, shapes, allPairs: true);
        var a = new List<(Collider A, Collider B)>();
        var b = new List<(Collider A, Collider B)>();
        int total = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            Move(fast.World, frame, seed);
            Move(slow.World, frame, seed);
            fast.Host.Frame();
            slow.Host.Frame();
            fast.World.Scene.Physics.CopyContacts(a);
            slow.World.Scene.Physics.CopyContacts(b);
            // Names are compared because the objects belong to different worlds. The lists must
            // match in order as well as in content, so the fast search may not reorder contacts.
            Assert.Equal(Names(b), Names(a));
            total += a.Count;
        }

        // A contact is counted again in each frame it lasts. For 1000 shapes the total must pass
        // 250, which keeps a nearly empty run from counting as agreement.
        Assert.True(total > shapes / 4, $"only {total} contacts over the run: the case tests too little");
        // The logs also compare the begin and end calls, with their frame and order, which the
        // contact lists alone do not show.
        Assert.Equal(Names(slow.Log), Names(fast.Log));
    }

    [Fact]
    public void The_broad_phase_keeps_up_when_the_shapes_turn_from_one_axis_to_another()
    {
        // World 0 uses the fast search and world 1 the all-pairs test.
        var worlds = new[] { TestWorld.Create(), TestWorld.Create() };
        worlds[1].Scene.Physics.AllPairs = true;
        var objs = new List<GameObject>[] { new(), new() };
        for (int w = 0; w < 2; w++)
        {
            for (int i = 0; i < 200; i++)
            {
                var o = worlds[w].Scene.CreateObject($"s{i}");
                // Spacing 0.7 is less than the two radii's 0.8, so each sphere touches its
                // neighbours but not the next one along, at 1.4.
                o.LocalPosition = new Vector3(i * 0.7f, 0, 0);
                o.AddComponent<SphereCollider>().Radius = 0.4f;
                objs[w].Add(o);
            }
        }

        var a = new List<(Collider A, Collider B)>();
        var b = new List<(Collider A, Collider B)>();
        // The loop includes frame 20, so u reaches exactly 1 and the row ends up fully along y.
        // Along the way the order by x and the order by y are opposite, and the spread moves from
        // one axis to the other.
        for (int frame = 0; frame <= 20; frame++)
        {
            // The row turns from lying along x to standing along y, in reverse order.
            float u = frame / 20f;
            for (int w = 0; w < 2; w++)
            {
                for (int i = 0; i < 200; i++)
                {
                    objs[w][i].LocalPosition = new Vector3(i * 0.7f * (1 - u), (199 - i) * 0.7f * u, 0);
                }

                // Physics is stepped directly, without a host, as only the contact list matters
                // here.
                worlds[w].Scene.Physics.Step(worlds[w].Scene);
            }

            worlds[0].Scene.Physics.CopyContacts(a);
            worlds[1].Scene.Physics.CopyContacts(b);
            Assert.Equal(Names(b), Names(a));
        }

        Assert.NotEmpty(a);
    }

    private static List<string> Names(List<(Collider A, Collider B)> pairs) => pairs.ConvertAll(p => p.A.GameObject.Name + "-" + p.B.GameObject.Name);

    /// <summary>
    /// Lets the log be passed through the same call as the contact pairs; it returns the list
    /// unchanged.
    /// </summary>
    private static List<string> Names(List<string> log) => log;

    private static (World World, HeadlessHost Host, List<string> Log) Build(int seed, int count, bool allPairs)
    {
        var world = TestWorld.Create();
        world.Scene.Physics.AllPairs = allPairs;
        // Layers are drawn from 0 to 3, so some overlapping pairs are ruled out by layer and both
        // searches have to leave them out.
        world.Scene.Physics.SetLayersMeet(1, 2, false);
        // Every draw below depends on the ones before it, so adding or moving one changes all
        // later shapes for the same seed.
        var rnd = new Random(seed);
        var log = new List<string>();
        var root = world.Scene.CreateObject("root");
        root.LocalRotation = MathUtil.Euler(0, 30, 0);
        // The side grows with the cube root of the count, so the density stays the same: 1000
        // shapes fill a cube of side 20, or 8 cubic units each.
        float extent = MathF.Cbrt(count) * 2f;
        for (int i = 0; i < count; i++)
        {
            // Every third shape hangs under the turned root, so world placement through a parent
            // is tested along with free shapes.
            var o = world.Scene.CreateObject($"s{i}", i % 3 == 0 ? root : null);
            o.Layer = rnd.Next(4);
            o.LocalPosition = new Vector3(rnd.NextSingle() * extent, rnd.NextSingle() * extent, rnd.NextSingle() * extent);
            // Every fifth shape is a tilted capsule. Since 5 and 3 share no factor, i % 3 goes
            // through all three directions: 0, 5 and 10 give 0, 2 and 1.
            if (i % 5 == 0)
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.Direction = (CapsuleAxis)(i % 3);
                c.Height = 1f + rnd.NextSingle();
                c.Radius = 0.3f;
                o.LocalRotation = MathUtil.Euler(rnd.NextSingle() * 90, 0, rnd.NextSingle() * 90);
            }
            else
            {
                o.AddComponent<SphereCollider>().Radius = 0.2f + (rnd.NextSingle() * 0.6f);
            }

            // All recorders of a world write to one list, which keeps the order of calls between
            // objects.
            o.AddComponent<Recorder>().Log = log;
        }

        return (world, new HeadlessHost(world), log);
    }

    // Every shape drifts; some switch off, some are removed, some are added, all the same way in both worlds.
    private static void Move(World world, int frame, int seed)
    {
        // The seed mixes run and frame, such as 2007 for seed 2 at frame 7, so both worlds draw
        // the same numbers in a given frame.
        var rnd = new Random((seed * 1000) + frame);
        // The roots are copied first, since the loop below creates and destroys objects; one added
        // now starts to drift in the next frame.
        var roots = new List<GameObject>();
        for (int i = 0; i < world.Scene.RootCount; i++)
        {
            roots.Add(world.Scene.GetRoot(i));
        }

        foreach (var o in roots)
        {
            var step = new Vector3(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f) * 0.4f;
            // A free shape moves up to 0.2 along each axis, while the root, which carries a third
            // of the shapes, moves a fifth of that.
            o.LocalPosition += o.Name == "root" ? step * 0.2f : step;
            // The roll is drawn for each root whatever happens to it, which keeps the sequence
            // equal in both worlds. Of 100 values, 0 and 1 switch a shape on or off, 2 removes the
            // object, 3 adds a sphere on the same spot, and the rest only drift.
            int roll = rnd.Next(100);
            var shape = o.GetComponent<Collider>();
            if (roll < 2 && shape != null)
            {
                shape.Enabled = !shape.Enabled;
            }
            else if (roll == 2 && o.Name != "root")
            {
                o.Destroy();
            }
            else if (roll == 3)
            {
                // Frame and source name together make the new name unique, so the compared pairs
                // stay unambiguous. The new object has no Recorder; its contacts show up in the
                // log through the other shape's.
                var n = world.Scene.CreateObject($"n{frame}-{o.Name}");
                n.LocalPosition = o.LocalPosition;
                n.AddComponent<SphereCollider>().Radius = 0.4f;
            }
        }
    }

    /// <summary>
    /// Writes a begin as "+" and an end as "-" between the two names, after the frame number, so a
    /// contact reported a frame late makes the logs differ.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = new();

        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{World.Time.FrameCount} {GameObject.Name}+{other.GameObject.Name}");

        protected internal override void OnTriggerExit(Collider other) => Log.Add($"{World.Time.FrameCount} {GameObject.Name}-{other.GameObject.Name}");
    }
}
