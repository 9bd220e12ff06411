/*
 * Generates random levels that keep the format's rules, writes them as JSON by hand and checks
 * that the parser returns the same values. The generators cover part, speed, names, templates and
 * the tack flag, while the gaps are computed from the rest because their limit depends on the
 * templates. Floats are compared without tolerance, so the writer must lose no digits.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Tests.Levels;

public class LevelRoundTripTests
{
    /// <summary>
    /// One to four digits from 0 to 3, repeats included: the parser has to accept a set such as
    /// "0000".
    /// </summary>
    private static readonly Gen<string> SlotSet = Gen.Char['0', '3'].Array[1, 4].Select(c => new string(c));

    private static readonly Gen<float> Coordinate = Gen.Float[-50f, 50f];

    private static readonly Gen<float[][][]> Segments =
        Gen.Select(Coordinate, Coordinate, Coordinate, (x, y, z) => new[] { x, y, z }).Array[1, 8].Array[20];

    [Fact]
    public void Any_level_within_the_rules_reads_back_with_the_values_written()
    {
        // The ranges alone allow up to 20 * 40 = 800 segments, so the filter keeps the products
        // from 20 to 400.
        Gen.Select(Gen.Int[1, 20], Gen.Float[0.01f, 20f], SlotSet.Array[1, 40], Segments, Gen.Bool)
            .Where((part, _, names, _, _) => part * names.Length is >= 20 and <= 400)
            .Sample((part, speed, names, segments, tack) =>
            {
                var space = new int[names.Length];
                for (int i = 0; i < space.Length; i++)
                {
                    // Group i ends on segment part * (i + 1) - 1, and templates repeat after 20.
                    // The remainder keeps the gap between 0 and that template's length: with part
                    // 2, i = 3 looks at template 7, and 5 targets there give 21 % 6 = 3.
                    space[i] = (i * 7) % (segments[((part * (i + 1)) - 1) % 20].Length + 1);
                }

                var json = Write(part, speed, names, space, segments, tack);
                var result = LevelParser.Parse("H5.json", Encoding.UTF8.GetBytes(json));
                Assert.True(result.IsValid, string.Join("\n", result.Problems));
                var level = result.Level!;
                Assert.Equal(part, level.Part);
                Assert.Equal(speed, level.Speed);
                Assert.Equal(names, level.Name);
                Assert.Equal(space, level.Space);
                Assert.Equal(tack, level.Tack);
                for (int s = 0; s < 20; s++)
                {
                    // Checked before the points, so a lost target fails here and not as an index
                    // out of range.
                    Assert.Equal(segments[s].Length, level.Segments[s].Length);
                    for (int t = 0; t < segments[s].Length; t++)
                    {
                        Assert.Equal(new System.Numerics.Vector3(segments[s][t][0], segments[s][t][1], segments[s][t][2]), level.Segments[s][t]);
                    }
                }
            }, iter: 300);
    }

    private static string Write(int part, float speed, string[] names, int[] space, float[][][] segments, bool tack)
    {
        var b = new StringBuilder();
        // The invariant culture keeps a decimal comma out of the JSON, and "R" writes enough
        // digits to read the same float back.
        b.Append(CultureInfo.InvariantCulture, $"{{\"Part\": {part}, \"Speed\": {speed.ToString("R", CultureInfo.InvariantCulture)}, \"tack\": {(tack ? "true" : "false")}, \"Name\": [");
        b.AppendJoin(", ", Array.ConvertAll(names, n => "\"" + n + "\""));
        b.Append("], \"Space\": [").AppendJoin(", ", space).Append("], \"Segments\": [");
        for (int s = 0; s < segments.Length; s++)
        {
            b.Append(s == 0 ? "" : ", ").Append("{\"Targets\": [");
            b.AppendJoin(", ", Array.ConvertAll(segments[s], p => "[" + string.Join(", ", Array.ConvertAll(p, c => c.ToString("R", CultureInfo.InvariantCulture))) + "]"));
            b.Append("]}");
        }

        return b.Append("]}").ToString();
    }
}
