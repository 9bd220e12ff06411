

namespace QuadShot.Gameplay.Levels;

/// <summary>A level file read and checked: the level when every check passed, otherwise only the problems.</summary>
public sealed class LevelParseResult
{
    internal LevelParseResult(string file, LevelData? level, IReadOnlyList<string> problems)
    {
        File = file;
        Level = level;
        Problems = problems;
    }

    public string File { get; }

    /// <summary>Null whenever <see cref="Problems"/> is not empty: a level is never half-accepted.</summary>
    public LevelData? Level { get; }

    /// <summary>Lines of the form "file: field: reason".</summary>
    public IReadOnlyList<string> Problems { get; }

    public bool IsValid => Level != null;
}
