/*
 * Switches off contact for all 32 by 32 layer pairs of a physics world, then enables two, so no
 * pair enabled earlier survives.
 */
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Gameplay.Content;

/// <summary>Physics layers: projectiles meet targets, targets meet the player, nothing else meets.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Player = 8;
    public const int Target = 9;
    public const int Projectile = 10;

    public static void Apply(PhysicsWorld physics)
    {
        // Must run before the two pairs below are enabled, or it would switch them off again.
        for (int a = 0; a < 32; a++)
        {
            for (int b = 0; b < 32; b++)
            {
                physics.SetLayersMeet(a, b, false);
            }
        }

        physics.SetLayersMeet(Projectile, Target, true);
        physics.SetLayersMeet(Target, Player, true);
    }
}
