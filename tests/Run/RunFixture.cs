using System.Numerics;

namespace QuadShot.Tests.Run;

using Game = QuadShot.Game.Game;

/// <summary>
/// A hand-made level scene: a player with its trigger, four gun slots, four HUD slot buttons with row labels, a start
/// gate and a moving part of targets laid out as the run set-up leaves them (names, tags, points, layers).
/// </summary>
internal sealed class RunFixture
{
    public const float TargetRadius = 0.6f;

    public RunFixture(params string[] targets)
        : this(5f, targets)
    {
    }

    public RunFixture(float speed, params string[] targets)
    {
        Game.ResetForTests();
        World = new World(Devices.Devices);
        Game.Attach(World);
        Devices.Clients.Attach(World);
        Host = new HeadlessHost(World);
        Host.InputScript = (input, _) => Script?.Invoke(input);
        RegisterTemplates(World);
        World.Scenes.SetBuild(new[] { new SceneDefinition("T1", s => Build(s, speed, targets)), new SceneDefinition("T2", s => Build(s, speed, targets)) });
        World.Scenes.LoadImmediately("T1");
    }

    public World World { get; }

    public RunDevices Devices { get; } = new();

    public HeadlessHost Host { get; }

    public Action<InputState>? Script { get; set; }

    public Scene Scene => World.Scene;

    public Corona Corona { get; private set; } = null!;

    public TapToStart Gate { get; private set; } = null!;

    public GameObject[] Buttons { get; } = new GameObject[4];

    public List<GameObject> Targets { get; } = new();

    public MemoryLog Log => (MemoryLog)World.Devices.Log;

    public RecordingVibration Vibration => (RecordingVibration)World.Devices.Vibration;

    public void Frames(int n) => Host.Run(n);

    /// <summary>Fingers at the centres of the given quadrants.</summary>
    public void Hold(params int[] slots) => Script = input =>
    {
        foreach (int s in slots)
        {
            input.HoldFinger(s, Quadrants.Centre(s, 720, 1280));
        }
    };

    public void Lift() => Script = null;

    /// <summary>Skips the gate: the start flag is up, so the next frame starts the run.</summary>
    public void StartRun()
    {
        Game.StartGame = true;
        Frames(1);
    }

    public static void RegisterTemplates(World world)
    {
        for (int d = 0; d < 4; d++)
        {
            var p = new GameObject("Particle" + d);
            p.AddComponent<ParticleSystem>();
            p.AddComponent(new AudioSource { Clip = new AudioClip("boom", 0.3f) });
            world.Templates.Register("Particle/" + d, p);
        }

        var e = new GameObject("E");
        e.AddComponent<ParticleSystem>();
        world.Templates.Register("Particle/E", e);
    }

    private void Build(Scene s, float speed, string[] targets)
    {
        Targets.Clear();
        Layers.Apply(s.Physics);
        var cam = s.CreateObject("Main Camera");
        s.MainCamera = cam.AddComponent<Camera>();
        cam.AddComponent(new AudioSource { Clip = new AudioClip("music", 10f), Loop = true }).Play();

        var player = s.CreateObject("Corona");
        player.Layer = Layers.Player;
        player.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 1f, Direction = CapsuleAxis.Z });
        var c = player.AddComponent<Corona>();
        Corona = c;
        c.speed = speed;
        c.sw = 360;
        c.sh = 640;

        var group = s.CreateObject("GunHome");
        c.GunHomes = group;
        c.Aud = group.AddComponent(new AudioSource { Clip = new AudioClip("fail", 1f) });
        for (int k = 0; k < 4; k++)
        {
            var slot = s.CreateObject(k.ToString(), group);
            slot.AddComponent(new AudioSource { Clip = new AudioClip("shot", 0.1f) });
            var shot = s.CreateObject("shot", slot);
            shot.Layer = Layers.Projectile;
            shot.LocalPosition = new Vector3(0, 0, 5);
            shot.AddComponent(new SphereCollider { Radius = 0.3f, Enabled = false });
            shot.AddComponent(new SpriteRenderer { Enabled = false });
            c.GunHome[k] = slot;
        }

        for (int k = 0; k < 4; k++)
        {
            var holder = s.CreateObject("fx" + k, group);
            c.Part[k] = s.CreateObject("fx", holder).AddComponent<ParticleSystem>();
        }

        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        c.Canvas = canvas;
        var buttons = s.CreateObject("Buttons", canvas);
        c.Buttons = buttons;
        for (int k = 0; k < 4; k++)
        {
            var b = s.CreateObject("Button" + k, buttons);
            b.Tag = "S";
            var anim = b.AddComponent<Animation>();
            foreach (var clip in new[] { "Button", "TxM", "Ex" })
            {
                anim.AddClip(new AnimationClip(clip + k, 0.2f));
            }

            for (int r = 0; r < 19; r++)
            {
                var row = s.CreateObject("row" + r, b);
                row.AddComponent<Text>().Value = "0";
                row.AddComponent<Animation>().AddClip(new AnimationClip("blink", 0.3f));
            }

            var hold = s.CreateObject("holder", b);
            s.CreateObject("hint", hold);
            s.CreateObject("total", hold);
            c.TxM[k] = b;
            c.Tmp[k] = b.GetChild(Game.loard).GetComponent<Text>()!;
            Buttons[k] = b;
        }

        var gateObj = s.CreateObject("TapToStart", buttons);
        var gate = gateObj.AddComponent<TapToStart>();
        Gate = gate;
        c.TapToStart = gateObj;
        gate.corona = player;
        gate.v2 = new Vector2(600, 1200);
        for (int k = 0; k < 4; k++)
        {
            gate.Button[k] = Buttons[k].GetComponent<Animation>()!;
            gate.GunHome[k] = c.GunHome[k];
            gate.Part[k] = c.Part[k];
        }

        var settings = s.CreateObject("SettingsButton", canvas);
        c.SettingsButton = settings;

        var moving = s.CreateObject("MovingPart");
        c.MovingPart = moving;
        c.v2all.Add(new Vector3(0, 0, -10));
        float z = 0;
        foreach (var name in targets)
        {
            var seg = s.CreateObject(name, moving);
            seg.LocalPosition = new Vector3(0, 0, z);
            var t = s.CreateObject(SlotText.Set(SlotText.MaskOf(name)), seg);
            t.Tag = "C";
            t.Layer = Layers.Target;
            t.AddComponent(new SphereCollider { Radius = TargetRadius });
            if (name.Length == 1)
            {
                t.AddComponent<SpriteRenderer>();
            }
            else
            {
                var holder = s.CreateObject("holder", t);
                foreach (char ch in name)
                {
                    s.CreateObject(ch.ToString(), holder).AddComponent<SpriteRenderer>();
                }
            }

            Targets.Add(t);
            c.v2all.Add(seg.LocalPosition + t.LocalPosition);
            z += 4;
        }

        for (int i = 1; i <= 6; i++)
        {
            c.v2all.Add(new Vector3(0, 0, c.v2all[^1].Z + i));
        }

        moving.LocalPosition = new Vector3(0, 0, 10);
        c.vCount = c.v2all.Count;
        c.n1 = targets.Length > 0 ? SlotText.Set(SlotText.MaskOf(targets[0])) : "";
        gate.Tag = c.n1;
        c.Go2 = true;
    }
}
