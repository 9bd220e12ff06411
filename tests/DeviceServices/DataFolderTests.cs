/*
 * Checks that file access through DataFolder stays inside one folder and that its failures come
 * back as false with a log line instead of an exception. Each of those tests builds a DataFolder
 * on "data" inside a temporary folder, which leaves room beside it to see whether anything landed
 * outside. A MemoryLog shows how often a failure was reported. DataFolderLocation.Choose, which
 * picks the folder's place, is tested apart, with made-up environment answers.
 */
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.Engine;

namespace QuadShot.Tests.DeviceServices;

public class DataFolderTests
{
    /// <summary>
    /// The rows climb out directly or by way of an inner folder, start at the root, or are no
    /// usable name: empty, or holding a NUL character. "/screenShot/0.jpg" is refused too, although
    /// the same path without its leading slash is allowed.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../outside.txt")]
    [InlineData("screenShot/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("/screenShot/0.jpg")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void A_path_that_leaves_the_folder_is_refused(string relative)
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var folder = new DataFolder(dir.File("data"), log);

        // Resolve is the one call that throws; the others answer false for the same path.
        Assert.Throws<ArgumentException>(() => folder.Resolve(relative));
        Assert.False(folder.WriteFile(relative, new byte[] { 1 }));
        Assert.False(folder.AppendLine(relative, "x"));
        Assert.False(folder.CreateFolder(relative));
        Assert.False(folder.Exists(relative));
        Assert.Equal(4, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Contains("refused", l.Text, StringComparison.Ordinal));
        // The single entry is the data folder itself. Had "../outside.txt" been written, it would
        // be a second one here.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void Paths_inside_are_written_appended_and_found()
    {
        using var dir = new TempFolder();
        var folder = new DataFolder(dir.File("data"), new MemoryLog());
        Assert.Equal(Path.Combine(folder.Path, "screenShot", "0.jpg"), folder.Resolve("screenShot/0.jpg"));
        // Going up is allowed as long as the result does not leave the folder: "a/.." ends at the
        // folder itself, and "a" need not exist.
        Assert.Equal(folder.Path, folder.Resolve("a/.."));
        Assert.True(folder.CreateFolder("screenShot"));
        Assert.True(folder.WriteFile("screenShot/0.jpg", new byte[] { 1, 2, 3 }));
        Assert.True(folder.AppendLine("analytics.jsonl", "{\"a\":1}"));
        Assert.True(folder.AppendLine("analytics.jsonl", "{\"a\":2}"));
        Assert.True(folder.Exists("screenShot/0.jpg"));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(folder.Resolve("screenShot/0.jpg")));
        Assert.Equal(new[] { "{\"a\":1}", "{\"a\":2}" }, File.ReadAllLines(folder.Resolve("analytics.jsonl")));
    }

    [Fact]
    public void A_failing_write_is_logged_once_for_each_kind_and_never_thrown()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var folder = new DataFolder(dir.File("data"), log);

        // A file where a folder is needed fails the same way for every user, root included.
        File.WriteAllText(folder.Resolve("screenShot"), "");
        for (int i = 0; i < 3; i++)
        {
            Assert.False(folder.WriteFile($"screenShot/{i}.jpg", new byte[] { 1 }));
            Assert.False(folder.CreateFolder("screenShot/inner"));
        }

        // Six calls failed but only two kinds of them, writing a file and making a folder. The
        // changing file names 0.jpg to 2.jpg do not make new kinds.
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_the_folder_still_answers()
    {
        using var dir = new TempFolder();
        // A plain file stands where the data folder's parent should be, so the folder cannot be
        // created under it.
        File.WriteAllText(dir.File("blocked"), "");
        var log = new MemoryLog();
        var folder = new DataFolder(Path.Combine(dir.File("blocked"), "data"), log);
        Assert.False(folder.IsUsable);
        Assert.False(folder.WriteFile("x", new byte[] { 1 }));
        Assert.Contains("cannot create the data folder", log.Lines[0].Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// On Linux XDG_DATA_HOME counts only when it is an absolute path; a relative or empty one
    /// gives way to .local/share under HOME. Elsewhere the application data folder comes first,
    /// then the same home path, then the temporary folder. "TEMP" is a marker, as that path differs
    /// between machines.
    /// </summary>
    [Theory]
    [InlineData(true, "/x/data", null, "/home/u", "/x/data/quadshot")]
    [InlineData(true, "relative", null, "/home/u", "/home/u/.local/share/quadshot")]
    [InlineData(true, "", null, "/home/u", "/home/u/.local/share/quadshot")]
    [InlineData(false, null, "/appdata", "/home/u", "/appdata/quadshot")]
    [InlineData(false, null, "", "/home/u", "/home/u/.local/share/quadshot")]
    [InlineData(false, null, "", "", "TEMP")]
    public void The_folder_follows_the_platform_with_a_fallback_for_empty_answers(bool linux, string? xdg, string? appData, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The null means that no folder was given on the command line. The environment and the
        // special folders are passed in as functions, so the result does not depend on the machine
        // running the test.
        var chosen = DataFolderLocation.Choose(
            null,
            linux,
            k => env.GetValueOrDefault(k),
            f => f == Environment.SpecialFolder.ApplicationData ? appData ?? "" : "",
            Environment.SpecialFolder.ApplicationData);
        Assert.Equal(expected == "TEMP" ? Path.Combine(Path.GetTempPath(), "quadshot") : expected, chosen);
    }

    [Fact]
    public void The_command_line_folder_wins()
    {
        // The given folder beats a valid XDG_DATA_HOME, and a relative one is made absolute
        // against the current directory.
        Assert.Equal(Path.GetFullPath("some/where"), DataFolderLocation.Choose("some/where", true, _ => "/xdg", _ => "/app", Environment.SpecialFolder.ApplicationData));
    }

    [Fact]
    public void An_appended_file_is_rotated_by_size_during_the_run_keeping_three_old_ones()
    {
        using var dir = new TempFolder();
        var folder = new DataFolder(dir.File("data"), new MemoryLog(), appendLimit: 100);
        // Each record is 9 characters, 10 bytes with a one-byte line end, so 50 of them make 500
        // bytes. Four files of at most 100 bytes hold 400, so the oldest records have to be
        // dropped.
        for (int i = 0; i < 50; i++)
        {
            Assert.True(folder.AppendLine("analytics.jsonl", $"{{\"n\":{i:D3}}}"));
        }

        var files = Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "analytics.jsonl", "analytics.jsonl.1", "analytics.jsonl.2", "analytics.jsonl.3" }, files);
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(folder.Path, f!)).Length <= 100));
        // The newest record is in the file without a number; the numbered ones are older.
        Assert.Equal("{\"n\":049}", File.ReadAllLines(folder.Resolve("analytics.jsonl"))[^1]);
    }

    [Fact]
    public void Links_inside_the_data_folder_are_refused_once_each_and_nothing_lands_outside()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "links as Linux makes them");
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var folder = new DataFolder(dir.File("data"), log);
        var outside = dir.File("outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(dir.File("outside.txt"), "untouched");
        // One link stands for a folder and two for files, so every kind of write below meets a
        // link whose target really exists and could be changed.
        Directory.CreateSymbolicLink(folder.Resolve("screenShot"), outside);
        File.CreateSymbolicLink(folder.Resolve("analytics.jsonl"), dir.File("outside.txt"));
        File.CreateSymbolicLink(folder.Resolve("0.jpg"), dir.File("outside.txt"));

        for (int i = 0; i < 2; i++)
        {
            Assert.False(folder.CreateFolder("screenShot"));
            Assert.False(folder.WriteFile("screenShot/0.jpg", new byte[] { 1 }));
            Assert.False(folder.AppendLine("analytics.jsonl", "{}"));
            Assert.False(folder.WriteFile("0.jpg", new byte[] { 1 }));
        }

        Assert.Empty(Directory.GetFileSystemEntries(outside));
        Assert.Equal("untouched", File.ReadAllText(dir.File("outside.txt")));
        // Two rounds make eight refusals, but the second round repeats the first and adds no
        // lines.
        Assert.Equal(4, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Contains("is a symbolic link", l.Text, StringComparison.Ordinal));
    }
}
