using System.Numerics;
using System.Text.Json;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Levels;

namespace QuadShot.Gameplay.Editor;

/// <summary>
/// Opens a level file for editing. A sound file becomes its document; a broken one is read as far as it can be (every
/// field that reads keeps its value, the rest start from the template's) and comes with the parser's problems, so the
/// designer sees both what is wrong and what is left. The file itself is never changed by opening it.
/// </summary>
public static class LevelReader
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static OpenedLevel Read(string file, ReadOnlySpan<byte> bytes)
    {
        var parsed = LevelParser.Parse(file, bytes);
        if (parsed.Level is LevelData level)
        {
            return new OpenedLevel(LevelDocument.From(level), parsed.Problems, Complete: true);
        }

        var d = LevelDocument.Template();
        bool complete = false;
        try
        {
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                bytes = bytes[3..];
            }

            using var doc = JsonDocument.Parse(bytes.ToArray(), Options);
            complete = Fill(d, doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            // Not JSON at all: the template stands, the problems say why.
        }

        return new OpenedLevel(d, parsed.Problems, complete);
    }

    /// <summary>True when every field of the file was taken over as it stood.</summary>
    private static bool Fill(LevelDocument d, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        bool all = true;
        foreach (var prop in root.EnumerateObject())
        {
            var e = prop.Value;
            switch (prop.Name)
            {
                case "Part" when e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int part):
                    d.Part = part;
                    break;
                case "Speed" when e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double speed) && double.IsFinite(speed):
                    d.Speed = (float)speed;
                    break;
                case "tack" when e.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    d.Tack = e.GetBoolean();
                    break;
                case "Name" when e.ValueKind == JsonValueKind.Array:
                    d.Name.Clear();
                    foreach (var item in e.EnumerateArray())
                    {
                        all &= item.ValueKind == JsonValueKind.String;
                        d.Name.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : item.GetRawText());
                    }

                    break;
                case "Space" when e.ValueKind == JsonValueKind.Array:
                    d.Space.Clear();
                    foreach (var item in e.EnumerateArray())
                    {
                        bool whole = item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out _);
                        all &= whole;
                        d.Space.Add(whole ? item.GetInt32() : 0);
                    }

                    break;
                case "Segments" when e.ValueKind == JsonValueKind.Array:
                    all &= FillSegments(d, e);
                    break;
                default:
                    all = false;
                    break;
            }
        }

        return all;
    }

    private static bool FillSegments(LevelDocument d, JsonElement segments)
    {
        bool all = segments.GetArrayLength() == LevelPlan.Templates;
        int t = 0;
        foreach (var seg in segments.EnumerateArray())
        {
            if (t >= LevelPlan.Templates)
            {
                break;
            }

            if (seg.ValueKind == JsonValueKind.Object && seg.TryGetProperty("Targets", out var targets) && targets.ValueKind == JsonValueKind.Array)
            {
                var list = d.Templates[t];
                list.Clear();
                foreach (var p in targets.EnumerateArray())
                {
                    if (Position(p) is Vector3 v)
                    {
                        list.Add(v);
                    }
                    else
                    {
                        all = false;
                    }
                }
            }
            else
            {
                all = false;
            }

            t++;
        }

        return all;
    }

    private static Vector3? Position(JsonElement p)
    {
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3)
        {
            return null;
        }

        Span<float> xyz = stackalloc float[3];
        int k = 0;
        foreach (var c in p.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetDouble(out double v) || !double.IsFinite(v))
            {
                return null;
            }

            xyz[k++] = (float)Math.Clamp(v, -LevelLimits.MaxCoordinate * 10, LevelLimits.MaxCoordinate * 10);
        }

        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }
}

/// <summary>A level file opened for editing: its document, the parser's problems, and whether nothing was left behind.</summary>
/// <param name="Complete">False when the file held something the document could not take over; saving over it then keeps the original aside.</param>
public sealed record OpenedLevel(LevelDocument Document, IReadOnlyList<string> Problems, bool Complete);
