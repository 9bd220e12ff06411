using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Replays;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Tests.Levels;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Perf;

/// <summary>
/// Bytes allocated on the loop's thread by frames of a real level. Only the frames that make nothing are held to
/// zero: at the gate between its demonstration volleys, and on the path between the frames that fire a volley (a
/// projectile copy and its behaviour), make a target hittable (its behaviour, and particle copies made the frame
/// after) or explode one.
/// </summary>
[Collection("Game")]
public class FrameAllocationTests
{
    // The shipped level whose path has the most points.
    private static readonly string Longest = QuadShot.Tests.Levels.LevelFiles.Longest();

    [Fact]
    public void Frames_that_make_nothing_allocate_nothing_at_the_gate()
    {
        FrameWatch AtTheGate()
        {
            var (world, host, player) = Start(Longest);
            host.Run(120);
            Assert.True(player.Go2 && !player.Go3, "the run is set up and waits at the gate");

            var watch = new FrameWatch(world, player);
            for (int f = 0; f < 3000; f++)
            {
                watch.Frame(host);
            }

            Assert.False(player.Go3);
            return watch;
        }

        FrameWatch.AssertQuietFramesAllocateNothing(AtTheGate(), AtTheGate(), minimum: 1000);
    }

    [Fact]
    public void Frames_that_make_nothing_allocate_nothing_while_the_bot_wins_the_longest_level()
    {
        FrameWatch Play()
        {
            var (world, host, player) = Start(Longest);
            host.InputScript = (input, _) => Bot.Describe(world, input);
            host.Run(10); // the set-up, and the bot's own state made on its first frame

            var watch = new FrameWatch(world, player);
            for (int f = 0; f < 20_000 && !player.Ended; f++)
            {
                watch.Frame(host);
            }

            Assert.True(player.Ended, "the bot reached the end of the path");
            Assert.DoesNotContain(player.Tmp, t => t != null && t.Value == "X");
            Assert.True(watch.Exploded > 100, $"targets exploded: {watch.Exploded}");
            return watch;
        }

        // The first play warms up: what the process makes once, on first use (the runtime's caches, lazily made
        // tables), is made by whichever test gets there first, and the tests run in a random order.
        Play();
        FrameWatch.AssertQuietFramesAllocateNothing(Play(), Play(), minimum: 1500);
    }

    /// <summary>
    /// Sorts frames into quiet ones and the rest: a frame is not quiet when it or the frame before added a
    /// component anywhere (a copy, a behaviour; their start steps run a frame later), when a target exploded, or
    /// once the attempt has ended.
    /// </summary>
    private sealed class FrameWatch
    {
        private readonly World _world;
        private readonly Corona _player;
        private readonly HashSet<Rush> _seen = new();
        private readonly List<Rush> _rushes = new();
        private readonly Dictionary<long, long> _allocating = new();
        private bool _madeBefore;

        public FrameWatch(World world, Corona player)
        {
            _world = world;
            _player = player;
        }

        public long QuietFrames { get; private set; }

        public int Exploded { get; private set; }

        public void Frame(HeadlessHost host)
        {
            long sequence = _world.CurrentComponentSequence;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            bool made = _world.CurrentComponentSequence != sequence;
            Collect(_player.MovingPart, _seen, _rushes);
            int exploded = _rushes.Count(r => r.Exploded);
            bool quiet = !made && !_madeBefore && exploded == Exploded && !_player.Ended;
            _madeBefore = made;
            Exploded = exploded;
            if (!quiet)
            {
                // What the other frames cost is measured in bench/.
                return;
            }

            QuietFrames++;
            if (bytes != 0)
            {
                _allocating[_world.Time.FrameCount] = bytes;
            }
        }

        /// <summary>
        /// Two plays of the same level are the same frame for frame, so what the game allocates in a quiet frame it
        /// allocates in both; a frame that allocated in one play only is the process around it (the runtime, another
        /// thread's timing), not the game.
        /// </summary>
        public static void AssertQuietFramesAllocateNothing(FrameWatch first, FrameWatch second, int minimum)
        {
            Assert.True(first.QuietFrames >= minimum && second.QuietFrames >= minimum, $"quiet frames: {first.QuietFrames}, {second.QuietFrames}");
            var both = first._allocating.Keys.Where(second._allocating.ContainsKey).Order().Take(10)
                .Select(f => $"frame {f}: {first._allocating[f]} B and {second._allocating[f]} B").ToList();
            Assert.True(both.Count == 0, "quiet frames that allocate in both plays: " + string.Join("; ", both));
        }
    }

    /// <summary>Adds the targets newly made hittable.</summary>
    private static void Collect(GameObject moving, HashSet<Rush> seen, List<Rush> rushes)
    {
        for (int s = 0; s < moving.ChildCount; s++)
        {
            var seg = moving.GetChild(s);
            for (int t = 0; t < seg.ChildCount; t++)
            {
                var rush = seg.GetChild(t).GetComponent<Rush>();
                if (rush != null && seen.Add(rush))
                {
                    rushes.Add(rush);
                }
            }
        }

    }

    private static (World World, HeadlessHost Host, Corona Player) Start(string scene)
    {
        Game.ResetForTests();
        var world = TestWorld.Create();
        GameContent.Install(world, new GameContentOptions(LevelFiles.ShippedDirectory));
        GameContent.StartAt(world, scene);
        // The attempt recorder watches every frame, as it does in the game.
        var host = new HeadlessHost(world) { Observer = new AttemptRecorder(LevelFiles.ShippedDirectory, headless: true) };
        return (world, host, world.Scene.FindComponent<Corona>()!);
    }
}
