/*
 * Checks when routines resume, by starting iterators on a Probe behaviour and stepping a
 * HeadlessHost a counted number of frames. A routine is an iterator that yields Wait values; its
 * body records a frame number, a step count or a flag once a wait is over, and the test compares
 * that with what the frame step and time scale predict. Each test builds its own world and host,
 * so frame numbers can be worked out from its Run calls alone.
 */
using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

public class RoutineTests
{
    [Fact]
    public void Time_scale_zero_stalls_game_second_waits_while_end_of_frame_waits_still_end()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world, 0.1f);
        var owner = world.Scene.CreateObject("owner").AddComponent<Probe>();
        var events = new List<string>();
        IEnumerator<Wait> Seconds()
        {
            // The wait starts at game time 0 and is due at 0.25. Frame 1 brings 0.1, frames 2 to
            // 21 add nothing at scale zero, frame 22 reaches 0.2 and frame 23 reaches 0.3, the
            // first time past 0.25.
            yield return Wait.ForSeconds(0.25f);
            events.Add($"seconds@{world.Time.FrameCount}");
        }

        IEnumerator<Wait> Capture()
        {
            yield return Wait.EndOfFrame;
            events.Add($"endOfFrame@{world.Time.FrameCount}");
        }

        owner.StartRoutine(Seconds());
        host.Run(1);
        world.Time.TimeScale = 0f;
        owner.StartRoutine(Capture());
        host.Run(20);
        Assert.Equal(new[] { "endOfFrame@2" }, events);
        Assert.Equal(0.1f, world.Time.GameTime, 5);
        Assert.Equal(0f, world.Time.DeltaTime);

        world.Time.TimeScale = 1f;
        host.Run(1);
        Assert.Single(events);
        host.Run(1);
        Assert.Equal(new[] { "endOfFrame@2", "seconds@23" }, events);
    }

    [Fact]
    public void A_seconds_wait_then_an_end_of_frame_wait_ends_in_the_same_frame()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world, 0.5f);
        var owner = world.Scene.CreateObject("tack").AddComponent<Probe>();
        var frames = new List<long>();
        IEnumerator<Wait> Chain()
        {
            while (true)
            {
                // With steps of 0.5 this ends in frame 3, and the end-of-frame wait ends there
                // too, so the next wait counts from 1.5 and ends in frame 6. Were the second wait
                // to slip a frame, the list would read 4 and 8.
                yield return Wait.ForSeconds(1.5f);
                yield return Wait.EndOfFrame;
                frames.Add(world.Time.FrameCount);
            }
        }

        owner.StartRoutine(Chain());
        host.Run(7);
        Assert.Equal(new long[] { 3, 6 }, frames);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_a_stopped_one_never_resumes()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var owner = world.Scene.CreateObject("o").AddComponent<Probe>();
        int steps = 0;
        IEnumerator<Wait> Body()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }

        var h = owner.StartRoutine(Body());
        // StartRoutine has already run the body to its first yield, so one step is counted before
        // any frame; two frames then add two more.
        Assert.Equal(1, steps);
        host.Run(2);
        Assert.Equal(3, steps);
        h.Stop();
        host.Run(2);
        Assert.Equal(3, steps);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void A_routine_waits_for_an_operation_to_complete()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        var owner = world.Scene.CreateObject("o").AddComponent<Probe>();
        var op = new Operation();
        bool done = false;
        IEnumerator<Wait> Body()
        {
            yield return Wait.For(op);
            done = true;
        }

        owner.StartRoutine(Body());
        // Completion, not the passing of frames, must end the wait, so several frames go by first
        // with IsDone still false.
        host.Run(3);
        Assert.False(done);
        op.IsDone = true;
        host.Run(1);
        Assert.True(done);
    }

    private sealed class Operation : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }
}
