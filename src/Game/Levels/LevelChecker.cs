namespace QuadShot.Game.Levels;

/// <summary>Checks a folder of level files the way the game loads them; the command line's --check-levels.</summary>
public static class LevelChecker
{
    /// <summary>One line "file: field: reason" per problem; empty when every level of the build is sound.</summary>
    public static IReadOnlyList<string> CheckAll(string dir) => LevelCatalog.Load(dir).Problems;
}
