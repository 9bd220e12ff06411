using System.Numerics;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Menu;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// One checked level file: the layout component's values and the 20 segment templates with their targets' local
/// positions. Only the parser makes these, and only from a file that passed every check.
/// </summary>
public sealed class LevelData
{
    internal LevelData(string file, int part, float speed, string[] name, int[] space, bool tack, Vector3[][] segments)
    {
        File = file;
        Part = part;
        Speed = speed;
        Name = name;
        Space = space;
        Tack = tack;
        Segments = segments;
    }

    /// <summary>The file's name, such as "E1.json", for messages.</summary>
    public string File { get; }

    public int Part { get; }

    public float Speed { get; }

    /// <summary>Slot set of each segment group, in level order.</summary>
    public IReadOnlyList<string> Name { get; }

    /// <summary>Trailing gap of each segment group, in level order.</summary>
    public IReadOnlyList<int> Space { get; }

    /// <summary>Screenshot mode of the player (optional in the file, off by default).</summary>
    public bool Tack { get; }

    /// <summary>Exactly <see cref="LevelPlan.Templates"/> templates; each lists its targets' local positions in path order.</summary>
    public IReadOnlyList<Vector3[]> Segments { get; }

    /// <summary>Targets in the segment at a position of the multiplied level (segment k copies template k mod 20).</summary>
    public int TargetsOfSegment(int segment) => Segments[segment % LevelPlan.Templates].Length;
}
