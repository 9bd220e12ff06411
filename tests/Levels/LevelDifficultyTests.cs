using System.Text.Json.Nodes;
using QuadShot.Desktop.Cli;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Run;

namespace QuadShot.Tests.Levels;

/// <summary>The difficulty model's figures, the human bot it was fitted to, the curve rule and the plot.</summary>
[Collection("Game")]
public class LevelDifficultyTests
{
    [Fact]
    public void The_figures_of_two_small_levels_follow_from_their_paths()
    {
        // 10 groups of 2 templates of 3 targets, gaps of 2: 4 targets a group left, 40 in all, 9 changes of chord;
        // the colours 1,1,1,1,2,2,2,3,4,1 a group, 72 in all; a change of chord 3 units after the last target.
        var slow = LevelDifficulty.Figures(Parse(LevelFiles.Valid()), null);
        float seconds = 40f / slow.TargetsPerSecond;
        Assert.Equal(9f / seconds, slow.ChangesPerSecond, 4);
        Assert.Equal(1.8f, slow.ColoursPerTarget, 4);
        Assert.Equal(3f / 2.5f, slow.ShortestWindow, 4);

        // The first level of a difficulty brings in every kind it has: pairs 0.3, triples 0.1, fours 0.1.
        Assert.Equal(0.5f, slow.Introductions, 4);

        // The same shapes at 3.5 units a second: every rate up by 3.5 / 2.5, the window down by it, and the
        // difficulty up by that to the powers of the rates.
        var fileFast = LevelFiles.Valid();
        fileFast["Speed"] = 3.5;
        var fast = LevelDifficulty.Figures(Parse(fileFast), null);
        Assert.Equal(slow.ChangesPerSecond * 1.4f, fast.ChangesPerSecond, 4);
        Assert.Equal(slow.ShortestWindow / 1.4f, fast.ShortestWindow, 4);
        float powers = LevelDifficulty.TargetsPerSecondPower + LevelDifficulty.ChangesPerSecondPower + LevelDifficulty.WindowPower;
        Assert.Equal(MathF.Pow(1.4f, powers), LevelDifficulty.Of(fast) / LevelDifficulty.Of(slow), 3);

        // Measured against what came before, only the growth of a kind is new.
        var after = LevelDifficulty.Figures(Parse(LevelFiles.Valid()), new[] { 0.4f, 0.3f, 0.05f, 0f });
        Assert.Equal(0.05f + 0.1f, after.Introductions, 4);
    }

    [Fact]
    public void The_human_bot_fails_more_often_on_the_faster_of_two_levels_and_the_same_seed_plays_the_same()
    {
        var easy = LevelFiles.Valid();
        var hard = LevelFiles.Valid();
        hard["Speed"] = 4.2;
        int easyFailed = HumanFailures(easy, "E1");
        int hardFailed = HumanFailures(hard, "E2");
        Assert.True(hardFailed > easyFailed, $"human bot failed {easyFailed} at 2.5 and {hardFailed} at 4.2 units a second");
        Assert.Equal(hardFailed, HumanFailures(hard, "E2"));
    }

    [Fact]
    public void A_plateau_or_a_wall_in_a_difficulty_is_a_named_problem_of_the_check()
    {
        // The shipped curve passes: Every_shipped_level_file_passes runs the same check over it.
        string dir = LevelFiles.CopyShipped();
        try
        {
            // M10 as M9 again (M11 after it is two steps up, still within the band); H20 a fifth faster.
            File.Copy(Path.Combine(dir, "M9.json"), Path.Combine(dir, "M10.json"), overwrite: true);
            var level = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "H20.json")))!.AsObject();
            level["Speed"] = level["Speed"]!.GetValue<double>() * 1.2;
            File.WriteAllText(Path.Combine(dir, "H20.json"), level.ToJsonString());

            var curve = LevelChecker.CheckFiles(dir).Where(p => p.Contains(": curve: ", StringComparison.Ordinal)).ToList();
            Assert.Collection(
                curve,
                p => Assert.StartsWith("M10.json: curve: 0 % harder than M9 (difficulty ", p, StringComparison.Ordinal),
                p => Assert.Matches(@"^H20\.json: curve: \d+(\.\d)? % harder than H19 .*each level is 2 to 15 % harder than the one before$", p),
                p => Assert.Matches(@"^H21\.json: curve: \d+(\.\d)? % easier than H20 ", p));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_report_draws_its_curve_as_a_png()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quadshot-plot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.Copy(Path.Combine(LevelFiles.ShippedDirectory, "E1.json"), Path.Combine(dir, "E1.json"));
            File.Copy(Path.Combine(LevelFiles.ShippedDirectory, "E2.json"), Path.Combine(dir, "E2.json"));
            string plot = Path.Combine(dir, "out", "curve.png");
            var output = new StringWriter();
            var error = new StringWriter();
            GameRunner.Run(new[] { "--check-levels", "--levels-dir", dir, "--data-dir", Path.Combine(dir, "data"), "--report-plot", plot }, output, error);

            Assert.Contains("E2       ", output.ToString(), StringComparison.Ordinal);
            var png = File.ReadAllBytes(plot);
            Assert.True(png.Length > 1000, $"{png.Length} bytes");
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static int HumanFailures(JsonObject file, string scene)
    {
        var level = Parse(file, scene + ".json");
        var check = new LevelVerdict(scene, level);
        LevelChecker.PlayHuman(new LevelPlaytest(level), check, 24);
        Assert.Equal(24, check.HumanPlayed);
        return check.HumanFailed;
    }

    private static LevelData Parse(JsonObject file, string name = "E7.json")
    {
        var result = LevelParser.Parse(name, LevelFiles.Bytes(file));
        Assert.Empty(result.Problems);
        return result.Level!;
    }
}
