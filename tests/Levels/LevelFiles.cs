using System.Text.Json.Nodes;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;

namespace QuadShot.Tests.Levels;

/// <summary>Where the shipped level files are, and a small valid level to break in tests.</summary>
internal static class LevelFiles
{
    public static string ShippedDirectory { get; } = Find();

    /// <summary>Levels per difficulty in the shipped folder, as the catalog counts them for the build.</summary>
    public static int PerDifficulty { get; } = QuadShot.Gameplay.Levels.LevelCatalog.Load(ShippedDirectory).LevelsPerDifficulty;

    /// <summary>Part 2, 10 groups, 20 templates of 3 targets on the axis: valid as it stands.</summary>
    public static JsonObject Valid()
    {
        var segments = new JsonArray();
        for (int s = 0; s < 20; s++)
        {
            segments.Add(new JsonObject { ["Targets"] = new JsonArray(Pos(0, 0, -2), Pos(0.2, 0, -1), Pos(0, 0, 0)) });
        }

        var names = new JsonArray("0", "1", "2", "3", "01", "12", "23", "013", "0123", "2");
        var space = new JsonArray(2, 2, 2, 2, 2, 2, 2, 2, 2, 2);
        return new JsonObject { ["Part"] = 2, ["Speed"] = 2.5, ["Name"] = names, ["Space"] = space, ["Segments"] = segments };
    }

    public static byte[] Bytes(JsonNode node) => System.Text.Encoding.UTF8.GetBytes(node.ToJsonString());

    /// <summary>A fresh folder holding copies of every shipped level file.</summary>
    public static string CopyShipped()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quadshot-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(ShippedDirectory, "*.json"))
        {
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        }

        return dir;
    }

    /// <summary>The shipped level whose path has the most points (one per target, gaps included).</summary>
    public static string Longest()
    {
        var catalog = QuadShot.Gameplay.Levels.LevelCatalog.Load(ShippedDirectory);
        string longest = "";
        int most = -1;
        foreach (string scene in catalog.SceneNames())
        {
            if (catalog.Find(scene)?.Level is { } level)
            {
                int points = 0;
                for (int s = 0; s < level.Name.Count * level.Part; s++)
                {
                    points += level.Segments[s % level.Segments.Count].Length;
                }

                if (points > most)
                {
                    (longest, most) = (scene, points);
                }
            }
        }

        return longest;
    }

    /// <summary>The first shipped level of a difficulty whose first slot set is <paramref name="set"/>.</summary>
    public static string FirstOpeningOn(char letter, string set)
    {
        var catalog = QuadShot.Gameplay.Levels.LevelCatalog.Load(ShippedDirectory);
        foreach (string scene in catalog.SceneNames())
        {
            if (scene[0] == letter && catalog.Find(scene)?.Level is { } level && level.Name[0] == set)
            {
                return scene;
            }
        }

        throw new InvalidOperationException($"no shipped {letter} level opens on {set}");
    }

    private static JsonArray Pos(double x, double y, double z) => new(x, y, z);

    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content", "levels");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("content/levels not found above " + AppContext.BaseDirectory);
    }
}
