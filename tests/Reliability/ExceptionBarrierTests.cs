/*
 * Makes game code throw from behaviour callbacks, routines, interface handlers, world steps and a
 * scene build, and checks that the frames go on. The private classes at the end are the throwing
 * parts and the counters that show what still ran. A test builds a world, runs it through
 * HeadlessHost, then compares two records: world.Faults, which counts the exceptions, and the
 * error lines of the memory log, which hold only the first of a kind.
 */
using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.Engine;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// Game code that throws never stops the frame: the engine catches at the call site, logs the first exception of
/// each behaviour and callback kind with the type, the object and the exception, counts the rest, and goes on.
/// </summary>
public class ExceptionBarrierTests
{
    /// <summary>
    /// Must be even, so that the visitor's entries and exits come to half of it each, and a
    /// constant, so that the attributes can use it.
    /// </summary>
    private const int Frames = 12;

    /// <summary>
    /// The second value is how many exceptions the site gives in 12 frames. Start and the routine
    /// throw once, Update, OnEnable and the animation event once a frame, and the trigger callbacks
    /// on alternate frames: entries on 0, 2, 4, 6, 8 and 10, exits on 1, 3, 5, 7, 9 and 11.
    /// </summary>
    [Theory]
    [InlineData(FaultSite.Start, 1)]
    [InlineData(FaultSite.Update, Frames)]
    [InlineData(FaultSite.OnEnable, Frames)]
    [InlineData(FaultSite.OnTriggerEnter, Frames / 2)]
    [InlineData(FaultSite.OnTriggerExit, Frames / 2)]
    [InlineData(FaultSite.OnAnimationEvent, Frames)]
    [InlineData(FaultSite.Routine, 1)]
    public void A_behaviour_that_throws_is_logged_once_counted_after_and_the_frame_goes_on(FaultSite site, int expected)
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world, 0.1f);
        var scene = world.Scene;
        var holder = scene.CreateObject("Holder");
        var obj = scene.CreateObject("Bomb", holder);
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        var anim = obj.AddComponent<Animation>();
        // The clip is as long as the host's step of 0.1, so a frame plays exactly one loop and
        // passes the event at 0.05 once. Changing either length changes the expected count.
        anim.AddClip(new AnimationClip("Tick", 0.1f, WrapMode.Loop).Event(0.05f, "boom", 1));
        var thrower = obj.AddComponent<Thrower>();
        // Set before the first frame, so that Start, which has only one chance to throw, already
        // sees it.
        thrower.Site = site;
        var witness = scene.CreateObject("Witness").AddComponent<Counter>();
        var visitor = scene.CreateObject("Visitor");
        visitor.AddComponent<SphereCollider>().Radius = 0.5f;
        anim.Play("Tick");

        for (int f = 0; f < Frames; f++)
        {
            // The visitor comes in on even frames and leaves on odd ones; the thrower is switched off and on.
            visitor.Position = f % 2 == 0 ? Vector3.Zero : new Vector3(50, 0, 0);
            thrower.Enabled = false;
            thrower.Enabled = true;
            host.Frame();
        }

        // The witness is a separate object; a frame cut short by the thrower would leave its count
        // below 12.
        Assert.Equal(Frames, witness.Updates);
        Assert.Equal(expected, world.Faults.Count(site));
        // Equal to the count for the site, so no other site has reported a fault.
        Assert.Equal(expected, world.Faults.Total);
        var line = Assert.Single(Errors(world));
        Assert.StartsWith($"Thrower on 'Holder/Bomb' threw in {site}: InvalidOperationException: bomb in {site}", line, StringComparison.Ordinal);
        if (site == FaultSite.Routine)
        {
            Assert.Contains("the routine ends", line, StringComparison.Ordinal);
            // Survivors is 1 here, so exactly one routine must be left: Bad has been removed and
            // Good is still scheduled.
            Assert.Equal(0, scene.Routines.Count - thrower.Survivors);
            Assert.Equal(Frames, thrower.SurvivorSteps);
        }
    }

    /// <summary>
    /// Both objects have the same type and the same fault, so two lines show that the first
    /// exception is tracked by instance and not by type. Two throwers over five frames give the
    /// count of 10.
    /// </summary>
    [Fact]
    public void Two_instances_each_log_their_first_exception()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        world.Scene.CreateObject("A").AddComponent<Thrower>().Site = FaultSite.Update;
        world.Scene.CreateObject("B").AddComponent<Thrower>().Site = FaultSite.Update;
        host.Run(5);
        Assert.Equal(2, Errors(world).Count);
        Assert.Equal(10, world.Faults.Count(FaultSite.Update));
    }

    [Fact]
    public void Interface_handlers_that_throw_are_reported_and_the_press_still_completes()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world)
        {
            InputScript = (input, frame) =>
            {
                // Press on the button on odd frames; release on it every fourth frame (a click), else off it.
                bool odd = frame % 2 == 1;
                // Over frames 1 to 10 the presses fall on 1, 3, 5, 7 and 9 and the releases on the
                // even frames after them. Only the releases on 4 and 8 are over the button, hence
                // five presses, five releases and two clicks.
                input.SetPointer(odd || frame % 4 == 0 ? new Vector2(100, 100) : new Vector2(300, 600), odd);
            },
        };
        var canvas = world.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The handlers live on the canvas while the button is on "Go", so the log lines below show
        // that a fault is reported under the owner of the handler, not under the control that
        // called it.
        var handlers = canvas.AddComponent<Handlers>();
        var bObj = world.Scene.CreateObject("Go", canvas);
        bObj.LocalPosition = new Vector3(100, 100, 0);
        var button = bObj.AddComponent<Button>();
        button.Size = new Vector2(100, 100);
        button.OnPress = handlers.Press;
        button.OnRelease = handlers.Release;
        button.OnClick = handlers.Click;
        var sObj = world.Scene.CreateObject("Volume", canvas);
        sObj.LocalPosition = new Vector3(400, 600, 0);
        var slider = sObj.AddComponent<Slider>();
        slider.Size = new Vector2(200, 40);
        slider.OnValueChanged = handlers.Changed;

        host.Run(10);
        // The last release also threw, yet the button has let go of its pressed state.
        Assert.False(button.IsPressed);
        Assert.Equal(5, world.Faults.Count(FaultSite.OnPress));
        Assert.Equal(5, world.Faults.Count(FaultSite.OnRelease));
        Assert.Equal(2, world.Faults.Count(FaultSite.OnClick));

        // The slider is reached by a press from the game itself, too: the value is taken, the handler reported.
        slider.Value = 0.25f;
        Assert.Equal(0.25f, slider.Value);
        Assert.Equal(1, world.Faults.Count(FaultSite.OnValueChanged));

        var lines = Errors(world);
        // Thirteen exceptions (5 + 5 + 2 + 1) from one behaviour give four lines, one for each
        // kind of callback.
        Assert.Equal(4, lines.Count);
        Assert.Contains(lines, l => l.StartsWith("Handlers on 'Canvas' threw in OnClick", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Handlers on 'Canvas' threw in OnPress: InvalidOperationException: press", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Handlers on 'Canvas' threw in OnRelease", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Handlers on 'Canvas' threw in OnValueChanged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_world_step_that_throws_does_not_stop_the_steps_after_it()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var bad = new FailingStep { Throws = true };
        var good = new FailingStep();
        // The failing step is added first; in the other order the good step would have run before
        // the exception and proved nothing.
        world.AddStep(bad);
        world.AddStep(good);
        host.Run(7);
        Assert.Equal(7, good.Steps);
        Assert.Equal(7, world.Faults.Count(FaultSite.WorldStep));
        Assert.StartsWith("FailingStep threw in WorldStep: InvalidOperationException: step", Assert.Single(Errors(world)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_build_that_throws_leaves_what_it_built_and_the_scene_plays()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        // Taken out of the build through the closure, because the build never returns normally.
        Counter? counter = null;
        world.Scenes.SetBuild(new[]
        {
            new SceneDefinition("Broken", s =>
            {
                counter = s.CreateObject("Built").AddComponent<Counter>();
                // Thrown after the object is complete, so the test can tell a scene that keeps its
                // parts from one that is emptied.
                throw new InvalidOperationException("half way");
            }),
        });
        world.Scenes.LoadImmediately("Broken");
        host.Run(3);
        Assert.Equal("Broken", world.Scenes.ActiveName);
        Assert.Equal(1, world.Scene.CountObjects());
        // The object built before the exception is updated in all three frames, so the scene is
        // live and not just loaded.
        Assert.Equal(3, counter!.Updates);
        var line = Assert.Single(Errors(world));
        Assert.StartsWith("the build of scene 'Broken' threw in SceneBuild: InvalidOperationException: half way", line, StringComparison.Ordinal);
        Assert.Contains("the scene keeps what was built", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works only on a world whose log is a MemoryLog; with another log the cast throws.
    /// </summary>
    private static List<string> Errors(World world) =>
        ((MemoryLog)world.Devices.Log).Lines.FindAll(l => l.Level == "error").ConvertAll(l => l.Text);

    /// <summary>
    /// Throws from the one callback that Site names and passes quietly through the others, so a
    /// single class serves all the rows of the theory.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public FaultSite Site;
        public int Survivors;
        public int SurvivorSteps;

        protected override void Start()
        {
            Throw(FaultSite.Start);
            if (Site == FaultSite.Routine)
            {
                // The failing routine is started before the good one, so the good one has to get
                // past its neighbour's exception to go on.
                StartRoutine(Bad());
                StartRoutine(Good());
                Survivors = 1;
            }
        }

        protected override void Update() => Throw(FaultSite.Update);

        protected override void OnEnable() => Throw(FaultSite.OnEnable);

        protected internal override void OnTriggerEnter(Collider other) => Throw(FaultSite.OnTriggerEnter);

        protected internal override void OnTriggerExit(Collider other) => Throw(FaultSite.OnTriggerExit);

        protected internal override void OnAnimationEvent(string function, int argument) => Throw(FaultSite.OnAnimationEvent);

        private void Throw(FaultSite site)
        {
            if (site == Site)
            {
                throw new InvalidOperationException($"bomb in {site}");
            }
        }

        /// <summary>
        /// Waits once before throwing, so the exception comes from resuming a routine that is
        /// already under way. The last yield is not reached when Site is Routine.
        /// </summary>
        private IEnumerator<Wait> Bad()
        {
            yield return Wait.NextFrame;
            Throw(FaultSite.Routine);
            yield return Wait.NextFrame;
        }

        /// <summary>
        /// Never ends by itself, so it must still be scheduled after the last frame, and its steps
        /// count the frames it was resumed in.
        /// </summary>
        private IEnumerator<Wait> Good()
        {
            while (true)
            {
                SurvivorSteps++;
                yield return Wait.NextFrame;
            }
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private sealed class Handlers : Behaviour
    {
        public void Press() => throw new InvalidOperationException("press");

        public void Release() => throw new InvalidOperationException("release");

        public void Click() => throw new InvalidOperationException("click");

        public void Changed(float v) => throw new InvalidOperationException("changed");
    }

    private sealed class FailingStep : IWorldStep
    {
        public bool Throws;
        public int Steps;

        /// <summary>
        /// Throws before counting, so Steps grows only on an instance whose Throws is false.
        /// </summary>
        public void Step(World world)
        {
            if (Throws)
            {
                throw new InvalidOperationException("step");
            }

            Steps++;
        }
    }
}
