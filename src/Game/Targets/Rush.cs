using QuadShot.Gameplay.Core;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Targets;

/// <summary>
/// A hittable target: consumes whatever enters it, counts projectiles whose slot set is exactly its own and explodes
/// when it has counted as many as it has colours. Wrong shots leave their slot digits in <see cref="th"/>.
/// </summary>
public sealed class Rush : Behaviour, IRecycledComponent
{
    private const float RemoveDelay = 1.5f;

    // Names have one to four digits: the arrays this instance made for each count, kept for when the engine hands
    // it to another target (cleared, they are what new ones would be).
    private const int KeptCounts = 5;

#pragma warning disable CS0169, CS0414, CS0649 // ok and Gm are kept for the scene and the design
    public bool ok;
    public string th = "";
    private int i0;
    private string[] St = Array.Empty<string>();
    private GameObject?[] Gm = Array.Empty<GameObject?>();
    public SpriteRenderer?[] Sp = Array.Empty<SpriteRenderer?>();
    private ParticleSystem?[] Pa = Array.Empty<ParticleSystem?>();
    private AudioSource?[] Au = Array.Empty<AudioSource?>();
    private int n;
#pragma warning restore CS0169, CS0414, CS0649

    private readonly string[]?[] _st = new string[]?[KeptCounts];
    private readonly GameObject?[]?[] _gm = new GameObject?[]?[KeptCounts];
    private readonly SpriteRenderer?[]?[] _sp = new SpriteRenderer?[]?[KeptCounts];
    private readonly ParticleSystem?[]?[] _pa = new ParticleSystem?[]?[KeptCounts];
    private readonly AudioSource?[]?[] _au = new AudioSource?[]?[KeptCounts];

    /// <summary>Matching hits counted so far.</summary>
    internal int Count => i0;

    /// <summary>True once the count has reached the colours: the contact shape is gone.</summary>
    internal bool Exploded { get; private set; }

    protected override void Start()
    {
        var o = GameObject;
        n = o.Name.Length;
        St = Entries(_st, n);
        Gm = Entries(_gm, n);
        Sp = Entries(_sp, n);
        Pa = Entries(_pa, n);
        Au = Entries(_au, n);
        if (n >= 2)
        {
            var holder = o.GetChild(0);
            for (int k = 0; k < n; k++)
            {
                var g = holder.GetChild(k);
                Gm[k] = g;
                St[k] = g.Name;
                Sp[k] = g.GetComponent<SpriteRenderer>();
                AttachParticles(k, g);
            }
        }
        else if (n == 1)
        {
            St[0] = o.Name;
            Sp[0] = o.GetComponent<SpriteRenderer>();
            AttachParticles(0, o);
        }
    }

    void IRecycledComponent.Renew()
    {
        ok = false;
        th = "";
        i0 = 0;
        St = Array.Empty<string>();
        Gm = Array.Empty<GameObject?>();
        Sp = Array.Empty<SpriteRenderer?>();
        Pa = Array.Empty<ParticleSystem?>();
        Au = Array.Empty<AudioSource?>();
        n = 0;
        Exploded = false;
    }

    /// <summary>An array of n empty entries: the one kept for n, cleared, or a new one.</summary>
    private static T[] Entries<T>(T[]?[] kept, int n)
    {
        if (n >= kept.Length)
        {
            return new T[n];
        }

        var a = kept[n];
        if (a == null)
        {
            a = new T[n];
            kept[n] = a;
        }
        else
        {
            Array.Clear(a);
        }

        return a;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        string name = o.Name;
        string tag = o.Tag;
        Scene.Destroy(o);
        if (name == GameObject.Name)
        {
            for (int k = 0; k < n; k++)
            {
                if (tag == St[k])
                {
                    i0++;
                }

                if (i0 == n)
                {
                    Explode();
                }
            }
        }
        else if (!th.Contains(tag, StringComparison.Ordinal))
        {
            th = SlotText.Append(th, tag);
        }
    }

    private void AttachParticles(int k, GameObject at)
    {
        var path = St[k].Length == 1 && (uint)(St[k][0] - '0') < 4 ? SlotText.ParticlePath[St[k][0] - '0'] : "Particle/" + St[k];
        var copy = Scene.Instantiate(World.Templates.Load(path), at.Position, at.Rotation, at);
        Pa[k] = copy.GetComponentInChildren<ParticleSystem>();
        Au[k] = copy.GetComponentInChildren<AudioSource>();
    }

    private void Explode()
    {
        Exploded = true;
        var shape = GetComponent<SphereCollider>();
        if (shape != null)
        {
            Scene.Destroy(shape);
        }

        for (int m = 0; m < n; m++)
        {
            if (Sp[m] != null)
            {
                Sp[m]!.Enabled = false;
            }

            Pa[m]?.Play();
            Au[m]?.Play();
        }

        GameObject.Destroy(RemoveDelay);
    }
}
