/*
 * Pins down when changes to a scene take effect: removal of objects, the start of behaviours, the
 * end of routines and the switch to another scene. The tests make a change, either between frames
 * or from a Probe's OnUpdate inside a chosen frame, then step a HeadlessHost and look at the state
 * before and after the frame's end. Removal and Scenes.Load are requests that the end of a frame
 * carries out, so an assertion placed before that point expects the old state. Probe logs its
 * start and update calls with frame numbers, which lets the order be compared as text.
 */
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.Reliability;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

public class SceneLifecycleTests
{
    [Fact]
    public void Removal_waits_for_the_end_of_the_frame_and_child_indices_hold_until_then()
    {
        var world = TestWorld.Create();
        var scene = world.Scene;
        var parent = scene.CreateObject("parent");
        for (int i = 0; i < 3; i++)
        {
            scene.CreateObject(i.ToString(), parent);
        }

        var seen = new List<string>();
        var remover = scene.CreateObject("remover").AddComponent<Probe>();
        remover.OnUpdate = _ =>
        {
            // Acting in the middle of frame 2, the last one run, lets the same test see the
            // children during the frame and, after Run returns, once it has ended.
            if (world.Time.FrameCount != 2)
            {
                return;
            }

            // Remove children 0 and 1 by index, as the path set-up does, then read the indices again.
            parent.GetChild(0).Destroy();
            // Child 0 keeps its place while its removal is pending, so index 1 still means the
            // child named "1". If the list closed up at once, this call would remove "2" and leave
            // "1" behind.
            parent.GetChild(1).Destroy();
            for (int i = 0; i < parent.ChildCount; i++)
            {
                // Exists stays true for a child that is about to go; IsRemovalPending is what
                // tells it from one that stays.
                seen.Add($"{i}:{parent.GetChild(i).Name}:{parent.GetChild(i).Exists}:{parent.GetChild(i).IsRemovalPending}");
            }
        };
        var host = new HeadlessHost(world);
        host.Run(2);

        Assert.Equal(new[] { "0:0:True:True", "1:1:True:True", "2:2:True:False" }, seen);
        // With the frame over, the two marked children are gone and "2" has moved from index 2 to
        // index 0.
        Assert.Equal(1, parent.ChildCount);
        Assert.Equal("2", parent.GetChild(0).Name);
    }

    [Fact]
    public void Delayed_removal_counts_game_time_and_a_second_request_is_harmless()
    {
        var world = TestWorld.Create();
        var obj = world.Scene.CreateObject("target");
        // The child gets no removal request of its own; it has to go together with its parent.
        var child = world.Scene.CreateObject("particle", obj);
        var host = new HeadlessHost(world, 0.1f);
        obj.Destroy(0.5f);
        obj.Destroy(2f); // the earlier due time stands
        // Four steps of 0.1 bring game time to about 0.4, short of the 0.5 that was asked for.
        host.Run(4);
        Assert.True(obj.Exists);
        // Time is now about 0.6, past the first due time and far from 2, so an object still here
        // would mean that the second request had replaced the first. Running two frames rather
        // than one keeps rounding near 0.5 out of the result.
        host.Run(2);
        Assert.False(obj.Exists);
        Assert.True(GameObject.IsNone(obj));
        Assert.True(GameObject.IsNone(child));
        Assert.Equal(0, world.Scene.CountObjects());
        obj.Destroy(); // removing a removed object changes nothing
        host.Run(1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_removal_without_a_positive_delay_takes_effect_at_the_end_of_the_frame(float delay)
    {
        var world = TestWorld.Create();
        var obj = world.Scene.CreateObject("shot");
        // NaN needs its own case because every ordered comparison with it is false: a due time
        // built from it would never be reached.
        obj.Destroy(delay);
        Assert.True(obj.Exists);
        new HeadlessHost(world).Frame();
        Assert.False(obj.Exists);
    }

    [Fact]
    public void IsNone_covers_null_removed_and_live_objects()
    {
        var world = TestWorld.Create();
        var obj = world.Scene.CreateObject("a");
        Assert.True(GameObject.IsNone(null));
        Assert.False(GameObject.IsNone(obj));
        obj.Destroy();
        // A pending removal does not make an object none; that changes only when the frame ends,
        // so code later in the same frame can still use it.
        Assert.False(GameObject.IsNone(obj));
        new HeadlessHost(world).Frame();
        Assert.True(GameObject.IsNone(obj));
        Assert.False(obj.Exists);
        Assert.Null(world.Scene.Find("a"));
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_behaviours_added_in_a_frame_start_in_the_next()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var first = world.Scene.CreateObject("first").AddComponent<Probe>();
        Probe? late = null;
        first.OnUpdate = p =>
        {
            // The null check limits this to the first update; without it each frame would add
            // another probe and replace the one under test.
            if (late == null)
            {
                late = world.Scene.CreateObject("late").AddComponent<Probe>();
            }
        };
        host.Run(3);
        Assert.Equal(new[] { "start@1", "update@1", "update@2", "update@3" }, first.Log);
        // The late probe was added during frame 1, yet its log has no entry for that frame: both
        // its start and its first update come in frame 2.
        Assert.Equal(new[] { "start@2", "update@2", "update@3" }, late!.Log);
    }

    [Fact]
    public void Inactive_behaviours_wait_to_start_until_their_object_is_active()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var obj = world.Scene.CreateObject("off");
        // The object is switched off before the probe is added, so the probe has no active moment
        // in which it could start.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        host.Run(2);
        Assert.Empty(probe.Log);
        obj.SetActive(true);
        host.Run(1);
        // The start is put off, not lost: two frames passed while inactive, so it comes in frame
        // 3, still ahead of the update.
        Assert.Equal(new[] { "start@3", "update@3" }, probe.Log);
    }

    [Fact]
    public void Removing_an_object_stops_its_routines_and_runs_their_cleanup()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var probe = world.Scene.CreateObject("owner").AddComponent<Probe>();
        int steps = 0;
        bool cleaned = false;
        IEnumerator<Wait> Body()
        {
            // The loop has no exit, so the finally block can run only if the iterator is disposed
            // while it is suspended at the yield. Merely dropping the routine would leave cleaned
            // false.
            try
            {
                while (true)
                {
                    steps++;
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                cleaned = true;
            }
        }

        var handle = probe.StartRoutine(Body());
        host.Run(2);
        probe.GameObject.Destroy();
        host.Run(1);
        // The count is read after the frame that carries out the removal, because the routine may
        // still take a step in that frame before its end.
        int atRemoval = steps;
        host.Run(3);
        Assert.False(handle.IsRunning);
        Assert.True(cleaned);
        Assert.Equal(atRemoval, steps);
        Assert.Equal(0, world.Scene.Routines.Count);
    }

    [Fact]
    public void Scene_load_replaces_objects_and_routines_at_the_end_of_the_frame_and_static_state_stays()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        int builds = 0;
        // The order of Add calls sets the positions used below: menu is 0 and E1 is 1.
        world.Scenes.Add(new SceneDefinition("menu", s => s.CreateObject("menuObject")));
        world.Scenes.Add(new SceneDefinition("E1", s =>
        {
            builds++;
            s.CreateObject("levelObject");
        }));
        // This load needs no frame to take effect, so the object can be looked up on the next
        // line.
        world.Scenes.LoadImmediately("menu");
        var menuObject = world.Scene.Find("menuObject")!;
        var probe = menuObject.AddComponent<Probe>();
        int ticks = 0;
        IEnumerator<Wait> Counter()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }

        probe.StartRoutine(Counter());
        probe.OnUpdate = _ =>
        {
            // The request is made from inside an update, by an object of the very scene that is to
            // be replaced; that scene has to last until frame 2 is over.
            if (world.Time.FrameCount == 2)
            {
                Assert.True(world.Scenes.Load("E1"));
                Assert.Equal("menu", world.Scenes.ActiveName); // nothing changes until the end of the frame
            }
        };
        host.Run(2);
        Assert.Equal("E1", world.Scenes.ActiveName);
        Assert.Equal(1, world.Scenes.ActiveIndex);
        Assert.Equal(2, world.Scenes.Count);
        Assert.True(GameObject.IsNone(menuObject));
        Assert.NotNull(world.Scene.Find("levelObject"));
        // The counter belonged to the menu's probe, so from here on it must stand still although
        // frames go on.
        int ticksAtLoad = ticks;
        host.Run(3);
        Assert.Equal(ticksAtLoad, ticks);
        Assert.Equal(1, builds);

        // Loading by position works the same way; the world's clock carries on.
        world.Scenes.Load(0);
        host.Run(1);
        Assert.Equal("menu", world.Scenes.ActiveName);
        // Two, three and one frames were run, six in all; neither scene change set the count back.
        Assert.Equal(6, world.Time.FrameCount);
    }

    [Theory]
    [InlineData("E99")]
    [InlineData("")]
    public void A_scene_name_not_in_the_build_is_logged_and_changes_nothing(string name)
    {
        var world = TestWorld.Create();
        world.Scenes.Add(new SceneDefinition("menu", s => s.CreateObject("keep")));
        world.Scenes.LoadImmediately("menu");
        Assert.False(world.Scenes.Load(name));
        // One scene was added, so position 0 is the only valid one. Like an unknown name, a bad
        // position gives false instead of an exception.
        Assert.False(world.Scenes.Load(7));
        // Loads take effect at the end of a frame, so frames must pass before the unchanged scene
        // proves that nothing was queued.
        new HeadlessHost(world).Run(2);
        Assert.Equal("menu", world.Scenes.ActiveName);
        Assert.NotNull(world.Scene.Find("keep"));
        var log = (MemoryLog)world.Devices.Log;
        Assert.Contains(log.Lines, l => l.Level == "error" && l.Text.Contains($"'{name}'", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == "error" && l.Text.Contains("position 7", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_template_path_and_copy_of_a_removed_object_name_what_was_asked_for()
    {
        var world = TestWorld.Create();
        var missing = Assert.Throws<KeyNotFoundException>(() => world.Templates.Load("Perfab/Nope"));
        Assert.Contains("Perfab/Nope", missing.Message, StringComparison.Ordinal);

        var gone = world.Scene.CreateObject("Gone13");
        gone.Destroy();
        // Until a frame ends the object is only marked for removal; this makes it really gone
        // before the copy is tried.
        new HeadlessHost(world).Frame();
        var copy = Assert.Throws<InvalidOperationException>(() => world.Scene.Instantiate(gone, null));
        Assert.Contains("Gone13", copy.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Reparenting_a_top_level_object_keeps_the_scene_tree_whole()
    {
        var world = TestWorld.Create();
        var a = world.Scene.CreateObject("a");
        var b = world.Scene.CreateObject("b");
        // Gaining a parent must take b off the top level, and losing it must put b back, hence one
        // root and then two. The final total of two shows that b was neither lost nor counted
        // twice.
        b.SetParent(a);
        Assert.Equal(1, world.Scene.RootCount);
        b.SetParent(null);
        Assert.Equal(2, world.Scene.RootCount);
        Assert.Equal(2, world.Scene.CountObjects());
    }
}
