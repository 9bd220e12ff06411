using QuadShot.Platform;

namespace QuadShot.Game;

/// <summary>Level scenes built from the level files, in build order.</summary>
public static class LevelContent
{
    public static IReadOnlyList<SceneDefinition> Register(World world, string levelsDirectory) => Array.Empty<SceneDefinition>();
}
