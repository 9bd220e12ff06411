/*
 * Runs two worlds side by side, one with the contact index and one testing all pairs, and requires
 * equal contacts after each frame and equal enter and exit logs at the end. Setup builds the same
 * scene for both: a player, six shots and a path of three lanes of targets that moves as one. The
 * random choices are drawn once per frame and handed to both worlds through Apply, which must run
 * before the host steps. A second test checks that motion of the path alone does not rebuild the
 * index.
 */
using System.Numerics;
using QuadShot.Desktop.Art;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

/// <summary>
/// The index of an object that moves as one must report exactly the contacts of the all-pairs test, whatever changes
/// below it: shapes switched off, moved, resized, removed, added, taken out of it or put on another layer, and the
/// frame turned as well as moved.
/// </summary>
public class MovesAsOneContactTests
{
    /// <summary>
    /// Together these give the 180 targets that a random pick can name. Targets added during the
    /// run go to the end of the list, so they are not picked themselves.
    /// </summary>
    private const int Lanes = 3;
    private const int PerLane = 60;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Contacts_under_an_object_that_moves_as_one_are_those_of_the_all_pairs_test(int seed)
    {
        var indexed = new Setup(allPairs: false);
        var plain = new Setup(allPairs: true);
        var rnd = new Random(seed);
        var a = new List<(Collider A, Collider B)>();
        var b = new List<(Collider A, Collider B)>();
        int total = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            // Draw all three numbers on each frame, even if the operation ends up doing nothing:
            // both worlds then get the same input and a seed replays the same run. Values 10 and
            // 11 match no case and leave the targets alone.
            int op = rnd.Next(12);
            int pick = rnd.Next(Lanes * PerLane);
            float value = rnd.NextSingle();
            indexed.Apply(frame, op, pick, value);
            plain.Apply(frame, op, pick, value);
            indexed.Host.Frame();
            plain.Host.Frame();
            indexed.World.Scene.Physics.CopyContacts(a);
            plain.World.Scene.Physics.CopyContacts(b);
            // The worlds hold different collider instances, so pairs are compared by object name.
            // The lists are compared in sequence, which makes the order of the contacts part of
            // the requirement.
            Assert.Equal(Names(b), Names(a));
            total += a.Count;
        }

        Assert.Equal(plain.Log, indexed.Log);
        // Two empty results would agree as well, so the run must have produced enough contacts to
        // mean something.
        Assert.True(total > 200, $"only {total} contacts over the run: the case tests too little");
        // An index rebuilt on each of the 240 frames would pass the comparison yet save nothing;
        // the limit is half of that.
        Assert.True(indexed.World.Scene.Physics.BodyRebuilds < 120, "the index is rebuilt nearly every step");
    }

    [Fact]
    public void A_path_moving_past_still_shapes_is_indexed_once()
    {
        var s = new Setup(allPairs: false);
        for (int frame = 0; frame < 100; frame++)
        {
            // The path starts at Z -62 and travels 40 units, so the last target of each lane goes
            // from -3 to 37, right through the player at the origin. That yields both an enter and
            // an exit.
            s.Frame.LocalPosition += new Vector3(0, 0, 0.4f);
            s.Host.Frame();
        }

        Assert.Equal(1, s.World.Scene.Physics.BodyRebuilds);
        Assert.Contains(s.Log, l => l.Contains("player+", StringComparison.Ordinal));
        Assert.Contains(s.Log, l => l.Contains("player-", StringComparison.Ordinal));
    }

    private static List<string> Names(List<(Collider A, Collider B)> pairs) => pairs.ConvertAll(p => p.A.GameObject.Name + "-" + p.B.GameObject.Name);

    private sealed class Setup
    {
        private readonly List<GameObject> _targets = new();
        private readonly List<GameObject> _segments = new();
        private readonly List<GameObject> _shots = new();
        private int _made;

        /// <summary>
        /// The flag is the sole difference between two setups. Creation order and names must stay
        /// deterministic, since the comparison relies on them.
        /// </summary>
        public Setup(bool allPairs)
        {
            World = TestWorld.Create();
            Host = new HeadlessHost(World);
            var scene = World.Scene;
            scene.Physics.AllPairs = allPairs;
            scene.Physics.SetLayersMeet(1, 1, false); // shots pass each other
            scene.Physics.SetLayersMeet(2, 2, false); // most targets do not meet targets; layer 3 ones do
            scene.Physics.SetLayersMeet(2, 3, false);
            var player = scene.CreateObject("player");
            var capsule = player.AddComponent<CapsuleCollider>();
            // Lying along X, the capsule reaches across the lanes, whose centres are 0.9 apart.
            capsule.Direction = CapsuleAxis.X;
            capsule.Height = 2f;
            capsule.Radius = 0.5f;
            player.AddComponent<Recorder>().Log = Log;
            Frame = scene.CreateObject("path");
            Frame.MovesAsOne = true;
            // Starts the path behind the player: the farthest target, at local Z 59, begins at
            // world Z -3.
            Frame.LocalPosition = new Vector3(0, 0, -PerLane - 2);
            for (int l = 0; l < Lanes; l++)
            {
                var seg = scene.CreateObject("seg" + l, Frame);
                seg.LocalPosition = new Vector3((l - 1) * 0.9f, 0, 0);
                _segments.Add(seg);
                for (int i = 0; i < PerLane; i++)
                {
                    // Each seventh target goes on layer 3, where targets may meet each other.
                    // Those at the same Z in neighbouring lanes overlap, because 0.9 is less than
                    // the two radii of 0.6 together, so there are also contacts inside the path.
                    _targets.Add(Target(seg, new Vector3(0, 0, i), layer: i % 7 == 0 ? 3 : 2));
                }
            }

            for (int k = 0; k < 6; k++)
            {
                var shot = scene.CreateObject("shot" + k);
                shot.Layer = 1;
                shot.LocalPosition = new Vector3((k % 3) - 1f, 0, 2f + k);
                shot.AddComponent<SphereCollider>().Radius = 0.3f;
                shot.AddComponent<Recorder>().Log = Log;
                _shots.Add(shot);
            }
        }

        public World World { get; }

        public HeadlessHost Host { get; }

        public GameObject Frame { get; }

        public List<string> Log { get; } = new();

        public void Apply(int frame, int op, int pick, float value)
        {
            // The path and the shots move before the picked target is looked at, so a frame whose
            // target is already gone still has motion.
            Frame.LocalPosition += new Vector3(0, 0, 0.35f);
            // Turns the frame in frames 59, 119, 179 and 239, so the index is also tried when path
            // and world axes differ.
            if (frame % 60 == 59)
            {
                Frame.LocalRotation = MathUtil.Euler(0, value * 4f, 0);
            }

            for (int k = 0; k < _shots.Count; k++)
            {
                var p = _shots[k].LocalPosition;
                // A shot that has gone below Z -4 is put back to 4, and then takes 14 steps of 0.6
                // to get to -4.4. The shots so keep crossing the area around the player for the
                // whole run.
                _shots[k].LocalPosition = p.Z < -4f ? new Vector3(p.X, p.Y, 4f) : p - new Vector3(0, 0, 0.6f);
            }

            var t = _targets[pick];
            // Destroyed targets stay in the list to keep the indices stable, so a pick may land on
            // one.
            if (!t.Exists)
            {
                return;
            }

            // Null once case 5 has removed the shape from a target that lives on. The guarded
            // cases then fall through to the default and change nothing.
            var shape = t.GetComponent<SphereCollider>();
            switch (op)
            {
                case 0 when shape != null:
                    shape.Enabled = !shape.Enabled;
                    break;
                case 1:
                    t.SetActive(!t.ActiveSelf);
                    break;
                case 2 when shape != null:
                    shape.Radius = 0.2f + value;
                    break;
                case 3:
                    t.LocalPosition += new Vector3(value - 0.5f, 0, 0);
                    break;
                case 4:
                    t.Destroy();
                    break;
                case 5 when shape != null:
                    World.Scene.Destroy(shape);
                    break;
                case 6:
                    // The pick serves as lane and place at once: 65 gives lane 2 and local Z 5.
                    // The new target joins the path while it is under way.
                    _targets.Add(Target(_segments[pick % Lanes], new Vector3(0, value, pick % PerLane), layer: 3));
                    break;
                case 7:
                    // From here on the target keeps its world position and no longer follows the
                    // path, but it can still be picked.
                    t.SetParent(null, keepWorldPlacement: true);
                    break;
                case 8:
                    t.Layer = t.Layer == 2 ? 3 : 2;
                    break;
                case 9 when shape != null:
                    shape.Center = new Vector3(0, value, 0);
                    break;
                default:
                    break;
            }
        }

        private GameObject Target(GameObject seg, Vector3 at, int layer)
        {
            // The running number makes names unique within a world and equal across the two, as
            // long as both create targets in the same order.
            var o = World.Scene.CreateObject("t" + _made++, seg);
            o.Layer = layer;
            o.LocalPosition = at;
            o.AddComponent<SphereCollider>().Radius = 0.6f;
            o.AddComponent<Recorder>().Log = Log;
            return o;
        }
    }

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Setup replaces this with its own list, so all recorders of a world write into one log
        /// and the order between objects is kept.
        /// </summary>
        public List<string> Log = new();

        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{World.Time.FrameCount} {GameObject.Name}+{other.GameObject.Name}");

        protected internal override void OnTriggerExit(Collider other) => Log.Add($"{World.Time.FrameCount} {GameObject.Name}-{other.GameObject.Name}");
    }
}
