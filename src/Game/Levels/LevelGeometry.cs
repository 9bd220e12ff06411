using System.Numerics;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// Where things stand in a level scene. The player sits at the origin of "World"; the path comes towards it along
/// −z, so the camera stands behind and above, looking along +z and a little down, far enough back to show the next
/// dozen targets.
/// </summary>
public static class LevelGeometry
{
    /// <summary>The player's capsule lies along z, the direction the targets travel, which lengthens the contact.</summary>
    public const float PlayerRadius = 0.5f;

    /// <summary>End to end, caps included: a target touches over 2 × (0.6 + 0.5) + (1.6 − 2 × 0.5) = 2.8 units of travel.</summary>
    public const float PlayerHeight = 1.6f;

    public const float VirusSize = 1.1f;

    public static readonly Vector3 CameraPosition = new(0f, 3.2f, -5.5f);

    /// <summary>Pitch in degrees (positive looks down).</summary>
    public const float CameraPitch = 18f;

    public const float CameraFieldOfView = 60f;
}
