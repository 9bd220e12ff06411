using System.Globalization;
using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Templates;

/// <summary>
/// "Perfab/GunHome", the gun-slot group, copied under the player's parent: children 0 to 3 the gun slots named by
/// their digit, each with its projectile template as child 0; children 4 to 7 the slots' muzzle effects.
/// </summary>
internal static class GunHomeTemplate
{
    public static GameObject Build(RunSounds sounds, float aspect)
    {
        var group = new GameObject("GunHome");
        group.AddComponent<AudioSource>().Clip = sounds.Failure;
        for (int k = 0; k < 4; k++)
        {
            var slot = new GameObject(k.ToString(CultureInfo.InvariantCulture)) { LocalRotation = GunLayout.SlotRotation };
            slot.AddComponent<AudioSource>().Clip = sounds.Shot[k];
            Projectile(k, aspect).SetParent(slot);
            slot.SetParent(group);
        }

        for (int k = 0; k < 4; k++)
        {
            var holder = new GameObject("fx" + k) { LocalPosition = GunLayout.ShotStartInGroup(k, aspect) };
            var flash = new GameObject("flash");
            var ps = flash.AddComponent<ParticleSystem>();
            ps.Color = SlotColours.Of(k);
            ps.Count = 10;
            ps.Lifetime = 0.25f;
            ps.Speed = 1.5f;
            ps.Size = 0.12f;
            ps.Seed = 11 + k;
            flash.SetParent(holder);
            holder.SetParent(group);
        }

        return group;
    }

    // Renderer and collider stay off in the template; each fired copy switches them on when it starts.
    private static GameObject Projectile(int k, float aspect)
    {
        // A volley's copies are made every 0.15 s and live a moment: the engine reuses the removed ones.
        var shot = new GameObject("shot") { LocalPosition = GunLayout.ShotStartInSlot(k, aspect), Layer = Layers.Projectile, RecycleCopies = true };
        var sr = shot.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(SpriteNames.Projectile[k]);
        sr.Color = SlotColours.Of(k);
        sr.Size = new Vector2(0.2f, 0.2f);
        sr.Enabled = false;
        var col = shot.AddComponent<SphereCollider>();
        col.Radius = 0.3f;
        col.Enabled = false;
        return shot;
    }
}
