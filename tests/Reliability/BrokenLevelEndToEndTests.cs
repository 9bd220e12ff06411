/*
 * Runs the whole game in this process against a copy of the shipped levels in which E1.json is
 * damaged or deleted. Breakages pairs the expected start of the error message with the bytes to
 * put in E1.json, and the theory writes them, starts an autoplay run through GameRun and reads the
 * outcome from its trace. E2 has to stay valid, because it is the level expected to be played in
 * place of E1.
 */
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Levels;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// The game asked to play a level whose file is rejected (from a fresh start, the menu loads E1): it says which
/// file, field and reason, plays the nearest valid level in its place, and the run goes on as usual.
/// </summary>
[Collection("Game")]
public class BrokenLevelEndToEndTests
{
    /// <summary>
    /// Null content stands for a deleted file, while an empty array stands for a file that exists
    /// with zero bytes; the two expect different messages.
    /// </summary>
    public static TheoryData<string, byte[]?> Breakages()
    {
        var good = File.ReadAllBytes(Path.Combine(LevelFiles.ShippedDirectory, "E1.json"));
        var fuzzed = (byte[])good.Clone();
        // The fixed seed damages the same bytes on each run, so a failure can be repeated.
        // Positions may repeat, so at most 40 bytes change.
        var random = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            fuzzed[random.Next(fuzzed.Length)] = (byte)random.Next(256);
        }

        // The fuzzed row expects only the file name, since the field and reason depend on where
        // the damage lands.
        return new TheoryData<string, byte[]?>
        {
            { "E1.json: file: not well-formed JSON", good[..(good.Length / 2)] },
            { "E1.json: file: empty", Array.Empty<byte>() },
            { "E1.json: Speed:", Replace(good, "\"Speed\":", "\"Speed\": \"fast\", \"Was\":") },
            { "E1.json: Part:", Replace(good, "\"Part\":", "\"Part\": 0, \"Was\":") },
            { "E1.json: ", fuzzed },
            { "E1.json: file: missing", null },
        };
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_rejected_level_is_named_replaced_by_a_playable_one_and_played(string problem, byte[]? content)
    {
        using var dir = new TempFolder();
        var levels = dir.File("levels");
        Directory.CreateDirectory(levels);
        // The damage is done to a copy, so the shipped files that other tests read stay whole.
        foreach (var f in Directory.GetFiles(LevelFiles.ShippedDirectory, "*.json"))
        {
            File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        }

        var e1 = Path.Combine(levels, "E1.json");
        if (content == null)
        {
            File.Delete(e1);
        }
        else
        {
            File.WriteAllBytes(e1, content);
        }

        var run = GameRun.Start(dir.File("t.jsonl"), "--data-dir", dir.File("data"), "--levels-dir", levels, "--autoplay", "--frames", "7000");

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal(new[] { "Menu", "E1" }, run.Scenes.Take(2));
        Assert.Contains(run.Errors, e => e.StartsWith("LEVEL: " + problem, StringComparison.Ordinal));
        // One message for the whole run: the replacement is announced once, not again while the
        // level is being played.
        Assert.Equal(1, run.ErrorsContaining("LEVEL: E1 is not played as designed; playing E2 instead"));
        // The replacement is played under the name E1, so winning it counts for E1 and leads on to
        // the real E2.
        Assert.Contains("E1 won", run.Attempts);
        Assert.Equal("E2", run.Scenes.ElementAt(2));
    }

    /// <summary>
    /// Inserts a bad value by renaming the old one: "Speed": 5 would become "Speed": "fast", "Was":
    /// 5, which is still well-formed JSON, so the field is rejected and not the file. The assertion
    /// stops a case from passing on an undamaged level if the text is no longer there.
    /// </summary>
    private static byte[] Replace(byte[] file, string from, string to)
    {
        var text = System.Text.Encoding.UTF8.GetString(file);
        Assert.Contains(from, text, StringComparison.Ordinal);
        return System.Text.Encoding.UTF8.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }
}
