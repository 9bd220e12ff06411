using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Templates;

namespace QuadShot.Gameplay.Editor;

/// <summary>What the editor's views draw of the level scene: where the player stands and how near a target touches it.</summary>
public static class EditorGeometry
{
    /// <summary>The path's z where the player stands when the gate opens: the start point.</summary>
    public static readonly float PlayerStartZ = LevelPlan.StartPoint.Z;

    public const float PlayerRadius = LevelGeometry.PlayerRadius;

    /// <summary>Centre to centre, a target touches the player's axis within this distance.</summary>
    public const float ContactReach = LevelGeometry.PlayerRadius + TargetTemplate.Radius;
}
