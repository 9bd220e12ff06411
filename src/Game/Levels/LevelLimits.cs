

namespace QuadShot.Gameplay.Levels;

/// <summary>What a level file may hold. Beyond these a file is a typing error, not a design.</summary>
public static class LevelLimits
{
    /// <summary>Segments of the multiplied level (groups × Part).</summary>
    public const int MaxSegments = 400;

    public const int MaxTargetsPerTemplate = 40;

    /// <summary>Units per second of game time; far above what anyone can shoot.</summary>
    public const float MaxSpeed = 20f;

    /// <summary>Largest absolute coordinate of a target's local position.</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>Level files above this size are refused unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Levels of one difficulty are numbered 1 to this at most.</summary>
    public const int MaxLevelNumber = 99;

    /// <summary>Levels per difficulty that the build always holds.</summary>
    public const int LevelsPerDifficulty = 20;

    public static readonly string[] Letters = { "E", "M", "H" };
}
