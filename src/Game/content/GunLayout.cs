using System.Numerics;

namespace QuadShot.Game;

/// <summary>
/// Where the gun slots fire from. The gun-slot group sits at the player's place (the origin of the player's parent);
/// the level camera looks along +z from <see cref="CameraDistance"/> in front of the player, world +x to the right and
/// +y up. Each gun slot is turned half a turn about y, so that its local +z points at the camera: a projectile, which
/// flies to its slot's origin and goes once its local z falls below 0.1, leaves from near the screen edge of its
/// quadrant and ends at the player.
/// </summary>
public static class GunLayout
{
    public const float CameraDistance = 10f;
    public const float FieldOfView = 60f;

    /// <summary>How far in front of the player, towards the camera, a shot starts.</summary>
    public const float StartDepth = 4f;

    /// <summary>Share of the half screen, from the centre, at which a shot starts (1 would be the screen edge).</summary>
    public const float EdgeShare = 0.8f;

    public const float ShotSpeed = 15f;

    /// <summary>Quadrant of each slot as screen signs: 0 lower right, 1 lower left, 2 upper left, 3 upper right.</summary>
    private static readonly Vector2[] Signs = { new(1, -1), new(-1, -1), new(-1, 1), new(1, 1) };

    public static Quaternion SlotRotation { get; } = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>Start of a shot of the slot in the gun-slot group's (the player parent's) space.</summary>
    public static Vector3 ShotStartInGroup(int slot, float aspect)
    {
        float halfHeight = (CameraDistance - StartDepth) * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var s = Signs[slot & 3];
        return new Vector3(s.X * halfHeight * aspect * EdgeShare, s.Y * halfHeight * EdgeShare, -StartDepth);
    }

    /// <summary>The same start in the gun slot's own (turned) space: where the projectile template sits.</summary>
    public static Vector3 ShotStartInSlot(int slot, float aspect) =>
        Vector3.Transform(ShotStartInGroup(slot, aspect), Quaternion.Inverse(SlotRotation));
}
