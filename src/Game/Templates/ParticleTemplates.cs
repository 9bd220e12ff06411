using System.Globalization;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Rendering;
namespace QuadShot.Gameplay.Templates;

/// <summary>"Particle/E", the failure explosion, and "Particle/0".."3", a cleared colour's burst and sound; still and silent until played.</summary>
internal static class ParticleTemplates
{
    public static GameObject Explosion()
    {
        var o = new GameObject("E");
        var ps = o.AddComponent<ParticleSystem>();
        ps.Color = SlotColours.Fault;
        ps.Count = 48;
        ps.Lifetime = 0.9f;
        ps.Speed = 4f;
        ps.Size = 0.18f;
        ps.Seed = 7;
        return o;
    }

    public static GameObject Slot(int k, RunSounds sounds)
    {
        // Copied under every target that becomes hittable and removed with it: the engine reuses the removed copies.
        var o = new GameObject(k.ToString(CultureInfo.InvariantCulture)) { RecycleCopies = true };
        var ps = o.AddComponent<ParticleSystem>();
        ps.Color = SlotColours.Of(k);
        ps.Count = 28;
        ps.Lifetime = 0.7f;
        ps.Speed = 3.5f;
        ps.Size = 0.14f;
        ps.Seed = 3 + k;
        o.AddComponent<AudioSource>().Clip = sounds.Explosion;
        return o;
    }
}
