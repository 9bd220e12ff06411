/*
 * Follows level files through the editor's reading and writing code. LevelWriter output must parse
 * back to the same document, while LevelReader opens damaged files and reports what it could not
 * take. LevelFolder and EditorSession are then driven on a temporary data folder to check which
 * names a save may use, what it keeps as a backup and what it leaves behind. The strict
 * LevelParser serves as the judge of what was written.
 */
using System.Text;
using QuadShot.Desktop.Editor;
using QuadShot.Gameplay.Editor;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Services;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Levels;
using QuadShot.Testing;

namespace QuadShot.Tests.Editor;

/// <summary>What the editor writes, the parser reads back as the same level; a broken file opens with nothing lost.</summary>
public class LevelFileRoundTripTests
{
    [Fact]
    public void Every_shipped_level_and_the_template_go_through_save_and_parse_unchanged()
    {
        var documents = new List<(string, LevelDocument)> { ("template.json", LevelDocument.Template()) };
        foreach (var path in Directory.GetFiles(LevelFiles.ShippedDirectory, "*.json"))
        {
            var parsed = LevelParser.ReadFile(path);
            Assert.True(parsed.IsValid, string.Join("\n", parsed.Problems));
            documents.Add((parsed.File, LevelDocument.From(parsed.Level!)));
        }

        foreach (var (file, d) in documents)
        {
            byte[] bytes = LevelWriter.Write(d);
            var back = LevelParser.Parse(file, bytes);
            Assert.True(back.IsValid, file + ": " + string.Join("\n", back.Problems));
            var again = LevelDocument.From(back.Level!);
            Assert.True(again.SameAs(d), file);
            // Comparing bytes as well as documents shows that a second save of an unchanged level
            // gives an identical file.
            Assert.Equal(bytes, LevelWriter.Write(again));
        }
    }

    [Fact]
    public void A_hand_broken_file_opens_with_its_problems_and_keeps_what_it_could_read()
    {
        // Puts in three kinds of damage: a value of the wrong type, an unknown field, and a
        // position with two numbers instead of three.
        var json = LevelFiles.Valid();
        json["Speed"] = "fast";
        json["Colour"] = "red";
        json["Segments"]![4]!["Targets"]![1] = new System.Text.Json.Nodes.JsonArray(0, 0);
        var opened = LevelReader.Read("broken.json", LevelFiles.Bytes(json));

        Assert.Contains("broken.json: Speed: must be a number (got a text)", opened.Problems);
        Assert.Contains("broken.json: Colour: unknown field (fields: Part, Speed, Name, Space, Segments, tack)", opened.Problems);
        Assert.Contains(opened.Problems, p => p.StartsWith("broken.json: Segments[4].Targets[1]: must be a position", StringComparison.Ordinal));
        Assert.False(opened.Complete);
        Assert.Equal(2, opened.Document.Part);
        Assert.Equal(new[] { "0", "1", "2", "3", "01", "12", "23", "013", "0123", "2" }, opened.Document.Name);
        // Only the bad position is dropped; the segment's other targets stay.
        Assert.Equal(2, opened.Document.Templates[4].Count);

        // Not JSON at all: the template, and the parser's word for it.
        var garbage = LevelReader.Read("x.json", Encoding.UTF8.GetBytes("{\"Part\": 2,"));
        // Single also requires that the cut-off text gives one problem and not a list of follow-on
        // errors.
        Assert.StartsWith("x.json: file: not well-formed JSON", garbage.Problems.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void Saving_writes_only_what_reads_back_and_keeps_a_file_it_could_not_read_whole_aside()
    {
        using var dir = new TempFolder();
        var data = new DataFolder(dir.File("data"), new MemoryLog());
        var folder = new LevelFolder(data);

        // groups × Part below 20: the parser would refuse it, so nothing is written.
        var small = LevelDocument.Template();
        // The template has four groups, so 4 × 2 = 8 falls short of the 20 needed.
        small.Part = 2;
        Assert.False(folder.Save("small.json", small, null, out string refused));
        Assert.StartsWith("not saved: the file would not read back", refused, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder.Path!, "small.json")));
        // A name that leads out of the levels folder is refused even though the level itself is
        // valid.
        Assert.False(folder.Save("../out.json", LevelDocument.Template(), null, out _));

        byte[] broken = Encoding.UTF8.GetBytes("{\"Part\": 5, \"Speed\": \"fast\"}");
        // The third argument holds the bytes of the file that could not be read whole. Save puts
        // them into mine.json.bak before the test looks at the new file.
        Assert.True(folder.Save("mine.json", LevelDocument.Template(), broken, out string saved), saved);
        Assert.Equal(broken, File.ReadAllBytes(Path.Combine(folder.Path!, "mine.json.bak")));
        var back = LevelParser.ReadFile(Path.Combine(folder.Path!, "mine.json"));
        Assert.True(back.IsValid);
        Assert.True(LevelDocument.From(back.Level!).SameAs(LevelDocument.Template()));
        // The .bak file beside it must not be listed as a level.
        Assert.Equal(new[] { "mine.json" }, folder.List());
        Assert.Equal("level1.json", folder.FreeName());
    }

    [Fact]
    public void A_file_from_elsewhere_saves_into_the_levels_folder_without_taking_another_level_s_name()
    {
        using var dir = new TempFolder();
        var data = new DataFolder(dir.File("data"), new MemoryLog());
        // The live check is off because this test is only about file names.
        using var session = new EditorSession(data, LevelFiles.ShippedDirectory, new MemoryLog(), liveCheck: false);
        Assert.Equal("level1.json", session.FileName);
        Assert.True(session.Save());
        // No fresh.json exists yet, and opening it still succeeds: the session starts a level
        // under that name with nothing to save.
        Assert.True(session.Open("fresh.json"));
        Assert.Equal("fresh.json", session.FileName);
        Assert.False(session.History.Dirty);

        // E5.json from elsewhere, while the folder holds an E5.json of its own.
        Assert.True(session.SaveAs("E5"));
        string outside = dir.File("E5.json");
        File.Copy(Path.Combine(LevelFiles.ShippedDirectory, "E5.json"), outside);
        Assert.True(session.Open(outside));
        // E5.json is taken in the folder by the level saved above, so the opened file gets the
        // next free name.
        Assert.Equal("E5-2.json", session.FileName);
        // level1.json was written by the first Save, and SaveAs must not overwrite another level.
        Assert.False(session.SaveAs("level1"));
        Assert.StartsWith("not saved: level1.json is another level", session.Message, StringComparison.Ordinal);
        Assert.True(session.Save());
        // E5-2.json comes before E5.json because '-' sorts before '.' in ordinal order.
        Assert.Equal(new[] { "E5-2.json", "E5.json", "level1.json" }, session.Folder.List());
        // Saving goes to the copy in the levels folder, so the file opened from outside keeps its
        // bytes.
        Assert.Equal(File.ReadAllBytes(Path.Combine(LevelFiles.ShippedDirectory, "E5.json")), File.ReadAllBytes(outside));
    }

    [Fact]
    public void Closing_the_editor_after_a_save_under_another_name_leaves_no_check_copy_behind()
    {
        using var dir = new TempFolder();
        var data = new DataFolder(dir.File("data"), new MemoryLog());
        // Held without using, because Dispose is the step under test and the folder is examined
        // after it.
        var session = new EditorSession(data, LevelFiles.ShippedDirectory, new MemoryLog());
        // Polling with the settle time lets the live check start, which puts its copy of the level
        // into the check folder.
        session.Poll(LiveCheck.Settle);
        string copies = Path.Combine(dir.File("data"), LiveCheck.Folder);
        Assert.Equal(new[] { "level1.json" }, Directory.GetFiles(copies).Select(Path.GetFileName));
        Assert.True(session.SaveAs("mine"));
        // Polls again after the rename, so clean-up has to cope with both the old and the new
        // name.
        session.Poll(LiveCheck.Settle);
        session.Dispose();
        Assert.Empty(Directory.GetFiles(copies));
        // The clean-up removes check copies only; the level saved by the user stays.
        Assert.Equal(new[] { "mine.json" }, session.Folder.List());
    }

    [Fact]
    public void A_link_in_the_levels_folder_is_neither_listed_nor_opened()
    {
        using var dir = new TempFolder();
        var data = new DataFolder(dir.File("data"), new MemoryLog());
        var folder = new LevelFolder(data);
        Assert.True(folder.Save("real.json", LevelDocument.Template(), null, out _));
        // The link points to a valid level in the same folder, so a refusal can only come from its
        // being a link.
        File.CreateSymbolicLink(Path.Combine(folder.Path!, "link.json"), Path.Combine(folder.Path!, "real.json"));

        Assert.Equal(new[] { "real.json" }, folder.List());
        Assert.Null(folder.Read("link.json", out _, out string? problem));
        Assert.NotNull(problem);
    }
}
