using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Gameplay.Levels;

/// <summary>Collects the problems of one level file as "file: field: reason" lines.</summary>
internal sealed class LevelProblems
{
    private readonly string _file;
    private readonly List<string> _lines = new();

    public LevelProblems(string file) => _file = file;

    public int Count => _lines.Count;

    public void Add(string field, string reason) => _lines.Add($"{_file}: {field}: {reason}");

    public LevelParseResult Result(LevelData? level) => new(_file, _lines.Count == 0 ? level : null, _lines);
}
