using QuadShot.Gameplay.Content;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;

namespace QuadShot.Bench;

/// <summary>
/// One contact step of a path of targets in five lanes with shots flying through them, as in a level run, at
/// growing sizes. The sweep-and-prune step is set against the all-pairs test in the same run.
/// </summary>
public class ContactStepBench
{
    private ContactScene _sweep = null!;
    private ContactScene _allPairs = null!;

    [Params(100, 1_000, 10_000)]
    public int Shapes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _sweep = new ContactScene(Shapes, allPairs: false);
        _allPairs = new ContactScene(Shapes, allPairs: true);
    }

    [Benchmark(Baseline = true)]
    public int AllPairs() => _allPairs.Step();

    [Benchmark]
    public int SweepAndPrune() => _sweep.Step();
}

/// <summary>Targets 1 unit apart along z in five lanes drift towards the player; a tenth of the shapes are shots flying the other way.</summary>
internal sealed class ContactScene
{
    private const int TargetLayer = 1;
    private const int ShotLayer = 2;
    private readonly Scene _scene;
    private readonly GameObject[] _targets;
    private readonly GameObject[] _shots;
    private readonly float[] _shotPhase;
    private readonly float _length;
    private readonly Hits _hits;
    private float _t;

    public ContactScene(int shapes, bool allPairs)
    {
        var world = WorldBuilder.New().WithDevices(HeadlessDevices.Create()).Build();
        _scene = world.Scene;
        var physics = _scene.Physics;
        physics.AllPairs = allPairs;
        physics.SetLayersMeet(TargetLayer, TargetLayer, false);
        physics.SetLayersMeet(ShotLayer, ShotLayer, false);
        int shots = Math.Max(1, shapes / 10);
        int targets = shapes - shots - 1;
        _length = MathF.Ceiling(targets / 5f);
        _hits = new Hits();

        var player = _scene.CreateObject("player");
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleAxis.X;
        capsule.Height = 6f;
        player.AddComponent(_hits);

        var movingPart = _scene.CreateObject("movingPart");
        _targets = new GameObject[targets];
        for (int i = 0; i < targets; i++)
        {
            var t = _scene.CreateObject("13", movingPart);
            t.Layer = TargetLayer;
            t.LocalPosition = new Vector3((i % 5) - 2f, 0f, i / 5);
            t.AddComponent<SphereCollider>().Radius = 0.6f;
            _targets[i] = t;
        }

        _shots = new GameObject[shots];
        _shotPhase = new float[shots];
        for (int i = 0; i < shots; i++)
        {
            var s = _scene.CreateObject("3");
            s.Layer = ShotLayer;
            _shotPhase[i] = (i * 7919 % (int)(2 * _length)) + 0.5f;
            s.LocalPosition = new Vector3((i % 5) - 2f, 0f, 0f);
            s.AddComponent<SphereCollider>().Radius = 0.3f;
            _shots[i] = s;
        }

        Step();
    }

    /// <summary>Moves the path and the shots one frame and runs the contact step; returns the pairs in contact.</summary>
    public int Step()
    {
        const float Dt = 1f / 60f;
        _t += Dt;
        _targets[0].Parent!.LocalPosition = new Vector3(0, 0, -MathUtil.Repeat(_t * 2f, _length));
        // The path spans z from -length to length; each shot crosses it and comes round again.
        for (int i = 0; i < _shots.Length; i++)
        {
            var p = _shots[i].LocalPosition;
            p.Z = MathUtil.Repeat(_shotPhase[i] + (_t * 9f), 2f * _length) - _length;
            _shots[i].LocalPosition = p;
        }

        _scene.Physics.Step(_scene);
        return _scene.Physics.ContactCount + (int)(_hits.Count & 1);
    }

    private sealed class Hits : Behaviour
    {
        public long Count;

        protected internal override void OnTriggerEnter(Collider other) => Count++;
    }
}
