/*
 * Tests the file-backed key-value store against real files in a temporary folder. A typical test
 * changes one store and then opens a second one on the same path, so the values it reads back must
 * have come from disk and not from the first store's memory. Other tests plant a damaged,
 * oversized or irregular file first, because loading, backing up and cleaning happen in the
 * constructor. A MemoryLog collects the messages, and Assert.Single on its lines checks both the
 * wording and that the problem was reported just once.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.Engine;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.DeviceServices;

public class FileKeyValueStoreTests
{
    /// <summary>
    /// No save or dispose call comes between the setters and the second store, so each change must
    /// have reached the file by the time its setter returned.
    /// </summary>
    [Fact]
    public void Values_survive_a_new_store_on_the_same_file_in_the_documented_format()
    {
        using var dir = new TempFolder();
        var file = dir.File("store.json");
        var store = new FileKeyValueStore(file, new MemoryLog());
        store.SetInt("EMH", 2);
        store.SetInt("Level2", 7);
        store.SetFloat("soundSlider", 0.5f);
        // A non-ASCII letter, quotes and a line break make the value depend on correct JSON
        // escaping and encoding in both directions.
        store.SetString("name", "ü \"quoted\"\n");
        // Set and then deleted, so the second store shows that a deletion reaches the file just as
        // a value does.
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        var again = new FileKeyValueStore(file, new MemoryLog());
        Assert.Equal(2, again.GetInt("EMH"));
        Assert.Equal(7, again.GetInt("Level2"));
        Assert.Equal(0.5f, again.GetFloat("soundSlider"));
        Assert.Equal("ü \"quoted\"\n", again.GetString("name"));
        Assert.False(again.HasKey("gone"));

        // Reading the raw JSON pins the layout itself, which a round trip through the store could
        // not: one object per type, named "int", "float" and "text". GetProperty throws if a
        // section is missing.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        Assert.Equal(2, doc.RootElement.GetProperty("int").GetProperty("EMH").GetInt32());
        // 0.5 has an exact binary form, so the float written and the double read here compare
        // equal without a tolerance.
        Assert.Equal(0.5, doc.RootElement.GetProperty("float").GetProperty("soundSlider").GetDouble());
        Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty("text").ValueKind);
    }

    [Fact]
    public void A_key_holds_one_type_and_reading_it_as_another_gives_the_default()
    {
        using var dir = new TempFolder();
        var store = new FileKeyValueStore(dir.File("store.json"), new MemoryLog());
        store.SetInt("k", 3);
        store.SetString("k", "three");
        // The later SetString took the key over, so the integer 3 is gone and the caller's default
        // of -1 comes back. The fresh store below shows that the file agrees.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("three", new FileKeyValueStore(dir.File("store.json"), new MemoryLog()).GetString("k"));
    }

    [Fact]
    public void Delete_all_empties_the_file_and_every_change_is_traced()
    {
        using var dir = new TempFolder();
        var trace = new ListTrace();
        var store = new FileKeyValueStore(dir.File("store.json"), new MemoryLog(), trace);
        store.SetInt("a", 1);
        store.SetFloat("b", 2.5f);
        store.DeleteAll();

        Assert.False(new FileKeyValueStore(dir.File("store.json"), new MemoryLog()).HasKey("a"));
        // The float is traced with a point whatever the machine's culture, and DeleteAll leaves
        // one record for the whole store instead of one per key. The second store was given no
        // trace, so it adds nothing here.
        Assert.Equal(
            new[] { "store key=a value=1", "store key=b value=2.5", "store action=delete_all" },
            trace.Lines);
    }

    /// <summary>
    /// Each row pairs a file's content with a fragment of the reason expected in the log. Duplicate
    /// sections and duplicate keys count as unreadable too: the store does not pick the first or
    /// the last value, it sets the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"int\": {\"EMH\": 2", "not valid JSON")]
    [InlineData("garbage", "not valid JSON")]
    [InlineData("[1, 2, 3]", "array")]
    [InlineData("\"just text\"", "text")]
    [InlineData("{\"int\": [1]}", "section \"int\"")]
    [InlineData("{\"int\": {\"EMH\": 2}} trailing", "not valid JSON")]
    [InlineData("{\"int\": {\"EMH\": 2}, \"int\": {\"Level0\": 3}}", "section \"int\" appears more than once")]
    [InlineData("{\"int\": {\"EMH\": 2, \"EMH\": 0}}", "the key appears more than once")]
    public void An_unreadable_file_is_kept_aside_and_the_log_names_it(string content, string reason)
    {
        using var dir = new TempFolder();
        var file = dir.File("store.json");
        File.WriteAllText(file, content);
        var log = new MemoryLog();

        var store = new FileKeyValueStore(file, log);

        // The folder holds no earlier backup, so numbering starts at 1. The backup must hold the
        // content exactly as it was found.
        Assert.Equal(file + ".bad-1", store.BackupPath);
        Assert.Equal(content, File.ReadAllText(file + ".bad-1"));
        var line = Assert.Single(log.Lines);
        Assert.Equal("error", line.Level);
        Assert.Contains(file, line.Text, StringComparison.Ordinal);
        Assert.Contains(reason, line.Text, StringComparison.Ordinal);

        // The file left in place is a sound one again.
        var problems = new List<string>();
        // Parse reports what it dislikes through the list. No setter has run since the
        // constructor, so the constructor itself must have put the sound file there.
        StoreFile.Parse(File.ReadAllBytes(file), problems);
        Assert.Empty(problems);
    }

    [Fact]
    public void Readable_entries_are_kept_and_wrong_ones_dropped_with_a_backup()
    {
        using var dir = new TempFolder();
        var file = dir.File("store.json");
        // Wrong in "int" are a string, a fraction and a number above 2147483647; in "float" 1e39,
        // which is past the largest float of about 3.4e38, and a boolean; in "text" a number. The
        // section "extra" is not one the store knows. That leaves EMH, Level3, soundSlider and
        // who.
        File.WriteAllText(file, """
            {"int": {"EMH": 2, "Level0": "seven", "Level1": 1.5, "Level2": 99999999999, "Level3": 4},
             "float": {"soundSlider": 0.25, "loud": 1e39, "flag": true},
             "text": {"who": "me", "n": 5},
             "extra": {"x": 1}}
            """);
        // Takes the first backup name, so the store has to move on to ".bad-2" and must not
        // overwrite the older copy.
        File.WriteAllText(file + ".bad-1", "an older backup");
        var log = new MemoryLog();

        var store = new FileKeyValueStore(file, log);

        Assert.Equal(2, store.GetInt("EMH"));
        Assert.Equal(4, store.GetInt("Level3"));
        Assert.Equal(0.25f, store.GetFloat("soundSlider"));
        Assert.Equal("me", store.GetString("who"));
        foreach (var dropped in new[] { "Level0", "Level1", "Level2", "loud", "flag", "n", "x" })
        {
            // The key doubles as the failure message, since the loop would otherwise not tell
            // which entry was still there.
            Assert.False(store.HasKey(dropped), dropped);
        }

        Assert.Equal("an older backup", File.ReadAllText(file + ".bad-1"));
        Assert.Equal(file + ".bad-2", store.BackupPath);
        // The 4 matches the values that were kept, not the six wrong ones that were dropped.
        Assert.Contains("4 values", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_is_refused_with_a_log_line(float value)
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var store = new FileKeyValueStore(dir.File("store.json"), log);
        // A good value goes in first, so the test can tell a refusal that leaves it alone from one
        // that clears or replaces it, both in memory and in the file.
        store.SetFloat("soundSlider", 0.5f);
        store.SetFloat("soundSlider", value);
        Assert.Equal(0.5f, store.GetFloat("soundSlider"));
        Assert.Contains("soundSlider", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        Assert.Equal(0.5f, new FileKeyValueStore(dir.File("store.json"), new MemoryLog()).GetFloat("soundSlider"));
    }

    [Fact]
    public void Extreme_values_round_trip()
    {
        using var dir = new TempFolder();
        var store = new FileKeyValueStore(dir.File("store.json"), new MemoryLog());
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("big", float.MaxValue);
        // float.Epsilon is the smallest positive float, about 1.4e-45. It comes back as zero or as
        // another value if the number is written with too few digits or parsed with rounding.
        store.SetFloat("tiny", float.Epsilon);
        store.SetString("long", new string('x', 100_000));
        var again = new FileKeyValueStore(dir.File("store.json"), new MemoryLog());
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(float.MaxValue, again.GetFloat("big"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.Equal(100_000, again.GetString("long").Length);
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_store_in_memory_and_logs_once()
    {
        using var dir = new TempFolder();

        // A file where the folder should be makes every write fail, whoever runs the test.
        var blocker = dir.File("blocked");
        File.WriteAllText(blocker, "");
        var log = new MemoryLog();
        // The path runs through "blocked", which is a file, so its folder can neither exist nor be
        // created. The constructor must still give a usable store.
        var store = new FileKeyValueStore(Path.Combine(blocker, "store.json"), log);

        store.SetInt("Level0", 3);
        store.SetInt("Level0", 4);
        store.SetFloat("soundSlider", 0.1f);

        // Memory holds the latest value, 4 and not 3, although no write succeeded. The three
        // failing changes together leave a single log line.
        Assert.Equal(4, store.GetInt("Level0"));
        Assert.False(store.IsPersisting);
        var line = Assert.Single(log.Lines);
        Assert.Contains("cannot write", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_of_a_hand_edited_file_are_fine()
    {
        using var dir = new TempFolder();
        var file = dir.File("store.json");
        // The bytes are a UTF-8 byte order mark, a comment line, and JSON with a comma after the
        // last entry and after the last section. An empty log and a null BackupPath mean this is
        // read as an ordinary file and not as a repaired one.
        File.WriteAllBytes(file, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(
            "// edited by hand\n{\"int\": {\"EMH\": 1,},}")).ToArray());
        var log = new MemoryLog();
        var store = new FileKeyValueStore(file, log);
        Assert.Equal(1, store.GetInt("EMH"));
        Assert.Empty(log.Lines);
        Assert.Null(store.BackupPath);
    }

    [Theory]
    [InlineData("link to a file outside")]
    [InlineData("link to /dev/zero")]
    [InlineData("named pipe")]
    [InlineData("dangling link")]
    [InlineData("folder")]
    public void A_store_that_is_no_regular_file_is_kept_aside_unread_and_nothing_outside_is_touched(string what)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "links, pipes and devices as Linux makes them");
        using var dir = new TempFolder();
        var file = dir.File("store.json");
        // The target of the first link. Its Level0 of 9 would change if the store wrote through
        // the link, which the comparison near the end would show.
        var outside = dir.File("outside.json");
        File.WriteAllText(outside, """{"int": {"Level0": 9}}""");
        switch (what)
        {
            case "link to a file outside":
                File.CreateSymbolicLink(file, outside);
                break;
            case "link to /dev/zero":
                // This device yields zeros without end, so a store that tried to read it whole
                // would not finish.
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "named pipe":
                // Opening a pipe for reading blocks until a writer appears, so a store that opened
                // it would hang the test instead of failing an assertion.
                Special.MakeFifo(file);
                break;
            case "folder":
                // Creates store.json as a folder with a child in it. Being non-empty, it cannot be
                // removed by a plain directory delete.
                Directory.CreateDirectory(Path.Combine(file, "inside"));
                break;
            default:
                // The "dangling link" row: its target does not exist, and a write through the link
                // would create it.
                File.CreateSymbolicLink(file, dir.File("nowhere"));
                break;
        }

        var log = new MemoryLog();
        var store = new FileKeyValueStore(file, log);
        // Forces a write after the odd entry was moved aside. The checks below then show a regular
        // file at the path holding the new value.
        store.SetInt("Level0", 2);

        Assert.False(store.HasKey("EMH"));
        Assert.Equal(file + ".bad-1", store.BackupPath);
        Assert.Equal(FileKind.Regular, SafeFile.Kind(file));
        Assert.Contains("\"Level0\":2", File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Equal("""{"int": {"Level0": 9}}""", File.ReadAllText(outside));
        Assert.False(File.Exists(dir.File("nowhere")));
        var line = Assert.Single(log.Lines);
        // The link itself is judged, not what it leads to, so the three link rows share one
        // message, even the one that points at a device.
        Assert.Contains(what switch
        {
            "named pipe" => "it is a named pipe, not a regular file",
            "folder" => "it is a folder, not a regular file",
            _ => "it is a symbolic link, not a regular file",
        }, line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Temporary_files_a_killed_writer_left_are_removed_and_a_link_among_them_is_never_written_through()
    {
        using var dir = new TempFolder();
        var file = dir.File("store.json");
        var outside = dir.File("outside.txt");
        File.WriteAllText(outside, "untouched");
        // JSON cut off in the middle of a key, as a writer stopped halfway would leave it.
        File.WriteAllText(dir.File(".store.json.4242-0123456789abcdef.tmp"), "{\"int\": {\"Lev");
        // A link under a temporary name: writing through it would overwrite the outside file, and
        // removing it must take only the link.
        File.CreateSymbolicLink(dir.File(".store.json.tmp"), outside);
        var log = new MemoryLog();

        var store = new FileKeyValueStore(file, log);
        store.SetInt("Level0", 3);

        // Directory listings come in no promised order, hence the sort. Neither temporary name may
        // be left.
        Assert.Equal(new[] { "outside.txt", "store.json" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
        Assert.Equal("untouched", File.ReadAllText(outside));
        Assert.Equal("store: removed 2 temporary files left by a stopped write", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void The_store_never_writes_what_it_would_refuse_to_read_and_a_large_hand_made_one_is_kept_as_it_is()
    {
        using var dir = new TempFolder();
        var file = dir.File("store.json");
        var log = new MemoryLog();
        var store = new FileKeyValueStore(file, log);
        // 1 << 20 is 1,048,576 characters, one byte each in UTF-8.
        var megabyte = new string('x', 1 << 20);
        int set = 0;
        while (set < 20)
        {
            store.SetString("part" + set, megabyte);
            // The counter goes up whether or not the value was taken, so after the break the
            // refused key is "part" followed by set - 1. If part7 is refused, set ends at 8. The
            // bound of 20 ends the loop if nothing is refused, and the range check below then
            // fails.
            if (!store.HasKey("part" + set++))
            {
                break;
            }
        }

        // Refused past the write limit, with the old value kept in memory as on disk.
        Assert.InRange(set, 2, 9);
        Assert.False(store.HasKey("part" + (set - 1)));
        Assert.Contains($"store: \"part{set - 1}\" not set: the store would grow past the {StoreFile.MaxWriteBytes} bytes", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        Assert.InRange(new FileInfo(file).Length, 1, StoreFile.MaxWriteBytes);
        var again = new FileKeyValueStore(file, log);
        Assert.Null(again.BackupPath);
        Assert.Equal(megabyte, again.GetString("part0"));

        // A hand-made store near the read limit is read whole; a change that would write it is refused, the file kept.
        var big = new StringBuilder("{\"int\":{");
        // Stops less than 64 characters short of the read limit. One more entry and the closing
        // text fit into that margin, and the text is plain ASCII, so characters and bytes count
        // the same.
        for (int i = 0; big.Length < StoreFile.MaxBytes - 64; i++)
        {
            big.Append(CultureInfo.InvariantCulture, $"\"k{i}\":{i},");
        }

        big.Append("\"Level0\":1}}");
        File.WriteAllText(file, big.ToString());
        var before = File.ReadAllBytes(file);
        var handMade = new FileKeyValueStore(file, log);
        Assert.Null(handMade.BackupPath);
        // Going from 1 to 2 does not change the length, so the refusal comes from the size of the
        // whole store and not from growth.
        handMade.SetInt("Level0", 2);
        Assert.Equal(1, handMade.GetInt("Level0"));
        Assert.Equal(before, File.ReadAllBytes(file));
    }
}
