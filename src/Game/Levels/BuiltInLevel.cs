using QuadShot.Gameplay.Layout;
using System.Numerics;
using QuadShot.Platform.Physics;

namespace QuadShot.Gameplay.Levels;

/// <summary>A slow one- and two-colour level in code: what a difficulty plays when none of its files is valid.</summary>
internal static class BuiltInLevel
{
    public static readonly LevelData Data = Make();

    private static LevelData Make()
    {
        var segments = new Vector3[LevelPlan.Templates][];
        for (int s = 0; s < segments.Length; s++)
        {
            segments[s] = new Vector3[4];
            for (int t = 0; t < 4; t++)
            {
                // A template's targets fill the stretch just before its own origin (see content/levels/README.md).
                segments[s][t] = new Vector3(0f, 0f, t - 3);
            }
        }

        string[] name = { "0", "1", "2", "3", "01", "23", "0", "2", "1", "3" };
        int[] space = { 2, 2, 2, 2, 2, 2, 2, 2, 2, 2 };
        return new LevelData("built-in", 2, 2f, name, space, false, segments);
    }
}
