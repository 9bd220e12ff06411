using System.Text.Json.Nodes;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;

namespace QuadShot.Tests.Levels;

/// <summary>Where the shipped level files are, and a small valid level to break in tests.</summary>
internal static class LevelFiles
{
    public static string ShippedDirectory { get; } = Find();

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
