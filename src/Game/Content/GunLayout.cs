using System.Numerics;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Gameplay.Content;

/// <summary>
/// Where the gun slots fire from. The gun-slot group sits at the player's place (the origin of the player's parent).
/// A shot starts on the level camera's line of sight through a point near the outer corner of its quadrant, part of
/// the way from the camera to the player, and flies straight to the player. Each gun slot is turned half a turn about
/// y, so that its local +z points back at the camera: the projectile, which goes once its local z falls below 0.1,
/// is removed just before it reaches the player.
/// </summary>
public static class GunLayout
{
    /// <summary>How far along the camera's view a shot starts.</summary>
    public const float StartDepth = 2.5f;

    /// <summary>Share of the half screen, from the centre, at which a shot starts (1 would be the screen edge).</summary>
    public const float EdgeShare = 0.8f;

    public const float ShotSpeed = 15f;

    /// <summary>Quadrant of each slot as screen signs: 0 lower right, 1 lower left, 2 upper left, 3 upper right.</summary>
    private static readonly Vector2[] Signs = { new(1, -1), new(-1, -1), new(-1, 1), new(1, 1) };

    public static Quaternion SlotRotation { get; } = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>Start of a shot of the slot in the gun-slot group's (the player parent's) space.</summary>
    public static Vector3 ShotStartInGroup(int slot, float aspect)
    {
        var look = MathUtil.Euler(LevelGeometry.CameraPitch, 0f, 0f);
        float tanHalf = MathF.Tan(LevelGeometry.CameraFieldOfView * 0.5f * MathUtil.Deg2Rad);
        var s = Signs[slot & 3] * EdgeShare * tanHalf;
        var ray = new Vector3(s.X * aspect, s.Y, 1f);
        return LevelGeometry.CameraPosition + (Vector3.Transform(ray, look) * StartDepth);
    }

    /// <summary>The same start in the gun slot's own (turned) space: where the projectile template sits.</summary>
    public static Vector3 ShotStartInSlot(int slot, float aspect) =>
        Vector3.Transform(ShotStartInGroup(slot, aspect), Quaternion.Inverse(SlotRotation));
}
