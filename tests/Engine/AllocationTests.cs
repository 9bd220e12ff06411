/*
 * Builds a busy scene of moving colliders, a text label, a timed routine and a looping animation,
 * warms it up, then runs 10,000 frames and demands zero bytes allocated and zero collections. The
 * private behaviours supply the load and also count it: contacts, label changes, routine ticks and
 * animation events. Those counts are checked at the end, because a scene in which nothing happened
 * would pass the allocation test too. The behaviours must not allocate in their own updates, or
 * the test would blame the engine for them.
 */
using System.Numerics;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

/// <summary>Runs alone: a collection count is process-wide, so no other test may allocate meanwhile.</summary>
[CollectionDefinition("Allocation", DisableParallelization = true)]
public sealed class AllocationCollection
{
}

/// <summary>
/// Joins the collection that has parallel running switched off, which the process-wide collection
/// count depends on.
/// </summary>
[Collection("Allocation")]
public class AllocationTests
{
    [Fact]
    public void A_steady_state_frame_allocates_nothing_and_collects_nothing()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var scene = world.Scene;
        scene.Physics.SetLayersMeet(1, 1, false); // shots do not meet shots

        var player = scene.CreateObject("player");
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleAxis.X;
        capsule.Height = 2f;
        var counter = player.AddComponent<ContactCounter>();

        // Targets travel along z past the player and round again; shots fly back and forth through them.
        var path = scene.CreateObject("movingPart");
        for (int i = 0; i < 200; i++)
        {
            var t = scene.CreateObject("13", path);
            t.AddComponent<SphereCollider>().Radius = 0.6f;
            t.AddComponent<ContactCounter>();
            var m = t.AddComponent<Mover>();
            // The start points are spread over five columns from x = -2 to 2 and over z from -40
            // to 39.6, so targets reach the player in a steady stream.
            m.From = new Vector3((i % 5) - 2, 0, -40 + (i * 0.4f));
            m.Speed = 4f;
            m.Span = 80f;
        }

        for (int i = 0; i < 40; i++)
        {
            var shot = scene.CreateObject("3");
            shot.Layer = 1;
            shot.AddComponent<SphereCollider>().Radius = 0.3f;
            var m = shot.AddComponent<Mover>();
            m.From = new Vector3((i % 5) - 2, 0, -6);
            // Seven speeds from 9 to 15 keep the shots from moving in step, so contacts are spread
            // over many frames.
            m.Speed = 9f + (i % 7);
            m.Span = 12f;
        }

        // A label shows the number of contacts begun, rewritten only when that number changes.
        var label = scene.CreateObject("SCORE").AddComponent<Text>();
        var display = label.GameObject.AddComponent<Label>();
        display.Source = counter;

        // Timed routines waiting game seconds, and a looping clip with an event.
        var blinker = scene.CreateObject("blinker");
        blinker.AddComponent<Blinker>();
        var anim = blinker.AddComponent<Animation>();
        var clip = new AnimationClip("spin", 0.5f, WrapMode.Loop)
            .Curve("", AnimatedProperty.LocalScale, new Keyframe(0, Vector4.One), new Keyframe(0.5f, new Vector4(2)))
            .Event(0.25f, "handGo", 2);
        anim.AddClip(clip);
        anim.Play("spin");

        // The warm-up lets start calls, just-in-time compilation and growing buffers do their
        // allocating before the measurement begins.
        host.Run(600);
        long begunBefore = counter.Begun;
        int labelChangesBefore = label.Version;
        int gen0 = GC.CollectionCount(0);
        // The byte count covers this thread only, while the collection count covers the process.
        // Both are read right around the loop, since the assertions and their message strings
        // allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            host.Frame();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gen0;

        Assert.Equal(0, allocated);
        Assert.Equal(0, collections);

        // The loop did the work it claims: contacts began and ended, routines ran, the label changed.
        Assert.True(counter.Begun - begunBefore > 100, $"player contacts begun: {counter.Begun - begunBefore}");
        // Ended is counted from the start of the run, warm-up included, unlike Begun, for which
        // the earlier value is subtracted.
        Assert.True(counter.Ended > 100, $"player contacts ended: {counter.Ended}");
        Assert.True(blinker.GetComponent<Blinker>()!.Ticks > 300);
        Assert.True(label.Version - labelChangesBefore > 50);
        // Events adds up the event's argument, which is 2, so just over 150 firings are enough.
        Assert.True(blinker.GetComponent<Blinker>()!.Events > 300);
    }

    private sealed class Mover : Behaviour
    {
        public Vector3 From;
        public float Speed;
        public float Span;

        protected override void Update()
        {
            // The distance wraps at Span, so the object jumps back to From instead of turning
            // round: at speed 4 and span 80 that is every 20 game seconds. Position comes from the
            // clock and not from the previous position, so no error builds up.
            float d = MathUtil.Repeat(Time.GameTime * Speed, Span);
            GameObject.LocalPosition = From + new Vector3(0, 0, d);
        }
    }

    private sealed class ContactCounter : Behaviour
    {
        public long Begun;
        public long Ended;

        protected internal override void OnTriggerEnter(Collider other) => Begun++;

        protected internal override void OnTriggerExit(Collider other) => Ended++;
    }

    private sealed class Label : Behaviour
    {
        /// <summary>
        /// The strings are made once in advance, since formatting a number during an update could
        /// allocate.
        /// </summary>
        private static readonly string[] Numbers = MakeNumbers();
        private Text? _text;
        /// <summary>
        /// No count is ever -1, so the first update writes the text even when the count is still 0.
        /// </summary>
        private long _shown = -1;

        public ContactCounter? Source;

        protected override void Start() => _text = GetComponent<Text>();

        protected override void Update()
        {
            // The count wraps at the table's 1000 entries, so contact 1000 shows "0" again; the
            // label is a load and not a true score.
            long n = Source!.Begun % Numbers.Length;
            if (n != _shown)
            {
                _shown = n;
                _text!.Value = Numbers[n];
            }
        }

        private static string[] MakeNumbers()
        {
            var a = new string[1000];
            for (int i = 0; i < a.Length; i++)
            {
                a[i] = i.ToString();
            }

            return a;
        }
    }

    private sealed class Blinker : Behaviour
    {
        public int Ticks;
        public int Events;

        protected override void Start() => StartRoutine(Blink());

        protected internal override void OnAnimationEvent(string function, int argument) => Events += argument;

        /// <summary>
        /// The loop has no end and reuses one enumerator, so waiting again and again is measured
        /// without starting new routines.
        /// </summary>
        private IEnumerator<Wait> Blink()
        {
            while (true)
            {
                yield return Wait.ForSeconds(0.1f);
                Ticks++;
                GameObject.SetActive(true);
            }
        }
    }
}
