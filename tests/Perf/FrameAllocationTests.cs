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
    private const string Longest = "E14";

    [Fact]
    public void Frames_that_make_nothing_allocate_nothing_at_the_gate()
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
        watch.AssertQuietFramesAllocateNothing(minimum: 1000);
    }

    [Fact]
    public void Frames_that_make_nothing_allocate_nothing_while_the_bot_wins_the_longest_level()
    {
        // Warm-up: one whole play first. What the process makes once, on first use (the runtime's caches, lazily
        // made tables), is made by whichever test gets there first, and the tests run in a random order.
        PlayThrough(Longest);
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
        watch.AssertQuietFramesAllocateNothing(minimum: 1500);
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
        private readonly List<string> _allocating = new();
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
            if (bytes != 0 && _allocating.Count < 10)
            {
                _allocating.Add($"frame {_world.Time.FrameCount}: {bytes} B");
            }
        }

        public void AssertQuietFramesAllocateNothing(int minimum)
        {
            Assert.True(QuietFrames >= minimum, $"quiet frames: {QuietFrames}");
            Assert.True(_allocating.Count == 0, "quiet frames that allocate: " + string.Join("; ", _allocating));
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

    private static void PlayThrough(string scene)
    {
        var (world, host, player) = Start(scene);
        host.InputScript = (input, _) => Bot.Describe(world, input);
        for (int f = 0; f < 20_000 && !player.Ended; f++)
        {
            host.Frame();
        }
    }

    private static (World World, HeadlessHost Host, Corona Player) Start(string scene)
    {
        Game.Game.ResetForTests();
        var world = TestWorld.Create();
        GameContent.Install(world, new GameContentOptions(LevelFiles.ShippedDirectory));
        GameContent.StartAt(world, scene);
        // The attempt recorder watches every frame, as it does in the game.
        var host = new HeadlessHost(world) { Observer = new AttemptRecorder(LevelFiles.ShippedDirectory, headless: true) };
        return (world, host, world.Scene.FindComponent<Corona>()!);
    }
}
