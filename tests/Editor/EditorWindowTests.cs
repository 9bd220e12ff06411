using QuadShot.Tests.Levels;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Editor;

/// <summary>The editor in the real window: a broken file opens, the live check runs beside it, and the file is left alone.</summary>
public class EditorWindowTests
{
    [Fact]
    public void A_broken_file_opens_in_the_window_with_the_check_s_problem_shown_and_stays_as_it_was()
    {
        using var run = WindowRun.Start();
        var json = LevelFiles.Valid();
        json["Segments"]![3]!["Targets"]![2] = new System.Text.Json.Nodes.JsonArray(0, 0, 30);
        json["Speed"] = "fast";
        byte[] bytes = LevelFiles.Bytes(json);
        Directory.CreateDirectory(run.DataFile("levels"));
        File.WriteAllBytes(run.DataFile("levels/broken.json"), bytes);

        var (width, _, pixels) = run.Frames(240, "--edit", "broken.json");

        var log = run.Log();
        Assert.Contains("editor: frame period while the check ran: ", log, StringComparison.Ordinal);
        Assert.Contains("checks started 1", log, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(run.DataFile("levels/broken.json")));
        Assert.False(File.Exists(run.DataFile("levels/broken.json.bak")));

        // The verdict's first line is in the problems' red: the check answered in the window.
        int red = 0;
        for (int y = 990; y < 1015; y++)
        {
            for (int x = 12; x < 200; x++)
            {
                int i = ((y * width) + x) * 4;
                if (pixels[i] > 200 && pixels[i + 1] < 110 && pixels[i + 2] < 110)
                {
                    red++;
                }
            }
        }

        Assert.True(red > 20, $"no red verdict line ({red} red pixels)");
    }
}
