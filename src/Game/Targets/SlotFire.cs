using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Targets;

/// <summary>
/// Firing a gun slot, for the run, the start gate and the tutorial alike: copy the slot's projectile template (child 0
/// of the gun-slot object) under that object keeping its local placement, attach <see cref="Gun"/>, play the slot's
/// audio source. Their differences are the arguments: the run and the gate play the slot's particle effect (the
/// tutorial does not), and only the run tags the projectile with the slot's digit (the others keep the template's).
/// </summary>
public static class SlotFire
{
    public static GameObject Fire(Scene scene, GameObject slot, ParticleSystem? effect = null, string? tag = null)
    {
        effect?.Play();
        var shot = scene.Instantiate(slot.GetChild(0), slot);
        if (tag != null)
        {
            shot.Tag = tag;
        }

        shot.AddComponent<Gun>();
        slot.GetComponent<AudioSource>()?.Play();
        return shot;
    }
}
