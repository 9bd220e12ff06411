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
/// Bytes allocated on the loop's thread by frames of a real level: at the gate, the frames that make nothing; on the
/// path, once the world has played the level, every frame: volleys reuse removed shots and their behaviours, targets
/// made hittable reuse removed behaviours and bursts, and a scene's per-frame lists start as large as the scene
/// before them had them.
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
    public void Every_frame_of_a_level_played_again_allocates_nothing_volleys_and_targets_included()
    {
        // One world, as in the game: the level is loaded again the way a retry loads it. The first play warms up what
        // the process makes once (the runtime's caches) and fills the stores of removed shots, bursts and behaviours
        // that later plays reuse.
        var (world, host, _) = Start(Longest);
        host.InputScript = (input, _) => Bot.Describe(world, input);

        Dictionary<int, long> Play()
        {
            var allocating = new Dictionary<int, long>();
            var player = world.Scene.FindComponent<Corona>()!;
            int fired = 0;
            var banner = world.Scene.FindComponent<Banner>()!;
            bool shown = false;
            var exploded = new HashSet<GameObject>();
            var last = new ObjectRef[player.GunLife.Length];
            for (int f = 0; f < 20_000 && !player.Ended; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // The load and the set-up's first frames build the level; the frames after the end belong to the next.
                int shots = 0;
                for (int k = 0; k < last.Length; k++)
                {
                    if (!player.GunLife[k].IsSameLife(last[k]))
                    {
                        shots++;
                        last[k] = player.GunLife[k];
                    }
                }

                fired += shots;
                // Held here: every frame from the set-up to the end, but the one that shows the win (its banner's
                // lines are written once an attempt).
                bool won = banner.Kind.Length != 0 && !shown;
                shown = banner.Kind.Length != 0;
                if (f >= SetUpFrames && !player.Ended && !won && bytes != 0)
                {
                    allocating[f] = bytes;
                }

                Exploded(player.MovingPart, exploded);
            }

            Assert.True(player.Ended, "the bot reached the end of the path");
            Assert.DoesNotContain(player.Tmp, t => t != null && t.Value == "X");
            Assert.True(fired > 300 && exploded.Count > 100, $"shots fired: {fired}, targets exploded: {exploded.Count}");
            return allocating;
        }

        Play();
        var plays = new List<Dictionary<int, long>>();
        for (int p = 0; p < 2; p++)
        {
            Game.ResetForTests();
            world.Scenes.LoadImmediately(Longest);
            plays.Add(Play());
        }

        // The plays are the same frame for frame, so what the game allocates it allocates in both; a frame that
        // allocated in one play only is the process around it (another thread's timing, the runtime).
        var both = plays[0].Keys.Where(plays[1].ContainsKey).Order().Take(10)
            .Select(f => $"frame {f}: {plays[0][f]} B and {plays[1][f]} B").ToList();
        Assert.True(both.Count == 0, "frames that allocate in both plays: " + string.Join("; ", both));
    }

    [Fact]
    public void The_stores_of_removed_copies_keep_nothing_of_a_replaced_scene()
    {
        var (world, host, _) = Start(Longest);
        host.InputScript = (input, _) => Bot.Describe(world, input);
        host.Run(900);
        var old = world.Scene;
        world.Scenes.LoadImmediately(Longest);
        var copies = world.RecycledCopies.SelectMany(p => p.Value.Select(c => (Key: p.Key, Copy: c))).ToList();
        var components = world.RecycledComponents.Values.SelectMany(l => l).ToList();
        Assert.True(copies.Count > 0 && components.Count > 0, "the play left removed copies and behaviours");

        static bool Inside(GameObject? o, Scene scene)
        {
            for (; o != null; o = o.Parent)
            {
                if (o.Scene == scene)
                {
                    return true;
                }
            }

            return false;
        }

        // Nothing a store holds leads into the replaced scene: not its objects, their parents or its contact world.
        Assert.All(copies, e => Assert.False(Inside(e.Key, old) || Inside(e.Copy, old) || e.Copy.RemovedIn == old.Physics, $"a kept {e.Copy.Name} leads into the old scene"));
        Assert.All(copies, e => Assert.All(Enumerable.Range(0, e.Copy.ChildCount).Select(e.Copy.GetChild), c => Assert.Null(c.Scene)));
        Assert.All(components, c => Assert.False(Inside(c.GameObject, old), $"a kept {c.GetType().Name} leads into the old scene"));

        // And the next play takes them.
        host.Run(900);
        Assert.True(world.RecycledCopies.Values.Sum(l => l.Count(c => c.Scene == null)) < copies.Count, "the new scene took none of the kept copies");
    }

    private const int SetUpFrames = 10;

    /// <summary>Adds the targets whose behaviour says they exploded (behaviours are reused; targets are not).</summary>
    private static void Exploded(GameObject moving, HashSet<GameObject> into)
    {
        for (int s = 0; s < moving.ChildCount; s++)
        {
            var seg = moving.GetChild(s);
            for (int t = 0; t < seg.ChildCount; t++)
            {
                var target = seg.GetChild(t);
                if (target.GetComponent<Rush>() is { Exploded: true })
                {
                    into.Add(target);
                }
            }
        }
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
