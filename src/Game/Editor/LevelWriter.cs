using System.Globalization;
using System.Numerics;
using System.Text;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Levels;

namespace QuadShot.Gameplay.Editor;

/// <summary>
/// Writes a level document as a level file, laid out as tools/levelgen.py lays out the shipped ones: one line per
/// template. Numbers are written in their shortest form that reads back to the same float.
/// </summary>
public static class LevelWriter
{
    public static byte[] Write(LevelDocument d) => Encoding.UTF8.GetBytes(Text(d));

    public static string Text(LevelDocument d)
    {
        var b = new StringBuilder(4096);
        b.Append("{\n");
        b.Append("  \"Part\": ").Append(d.Part.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        b.Append("  \"Speed\": ").Append(Number(d.Speed)).Append(",\n");
        b.Append("  \"Name\": [");
        for (int i = 0; i < d.Name.Count; i++)
        {
            b.Append(i > 0 ? ", " : "").Append(System.Text.Json.JsonSerializer.Serialize(d.Name[i], EditorJson.Default.String));
        }

        b.Append("],\n");
        b.Append("  \"Space\": [");
        for (int i = 0; i < d.Space.Count; i++)
        {
            b.Append(i > 0 ? ", " : "").Append(d.Space[i].ToString(CultureInfo.InvariantCulture));
        }

        b.Append("],\n");
        if (d.Tack)
        {
            b.Append("  \"tack\": true,\n");
        }

        b.Append("  \"Segments\": [\n");
        for (int t = 0; t < LevelPlan.Templates; t++)
        {
            b.Append("    {\"Targets\": [");
            var targets = d.Templates[t];
            for (int j = 0; j < targets.Count; j++)
            {
                b.Append(j > 0 ? ", " : "").Append(Position(targets[j]));
            }

            b.Append("]}").Append(t + 1 < LevelPlan.Templates ? ",\n" : "\n");
        }

        b.Append("  ]\n}\n");
        return b.ToString();
    }

    /// <summary>A float in its shortest round-trip form, with a decimal point so that it reads as a number of units.</summary>
    public static string Number(float v)
    {
        if (v == 0f)
        {
            // Negative zero is still zero on the path.
            return "0.0";
        }

        string s = v.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.', StringComparison.Ordinal) || s.Contains('E', StringComparison.Ordinal) ? s : s + ".0";
    }

    private static string Position(Vector3 p) => $"[{Number(p.X)}, {Number(p.Y)}, {Number(p.Z)}]";
}
