using QuadShot.Gameplay.Input;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Replays;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Services;
using QuadShot.Testing;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// Every reader of a file from outside (settings, developer file, store, level, input script, replay) over the same
/// hostile bytes, in a key and in a value: none throws; the settings, developer file and store lose only that entry,
/// with a log line, and keep the one after it; a level, a script and a replay are refused with their message. A
/// byte-order mark is accepted by all of them.
/// </summary>
public class HostileBytesTests
{
    public static TheoryData<string, byte[]> Hostile => new()
    {
        { "a Latin-1 byte", new byte[] { (byte)'c', (byte)'a', (byte)'f', 0xE9 } },
        { "an escaped lone surrogate", "\\ud800"u8.ToArray() },
        { "an encoded surrogate", new byte[] { (byte)'x', 0xED, 0xA0, 0x80 } },
        { "bytes never in UTF-8", new byte[] { 0xFF, 0xFE, (byte)'k' } },
        { "a cut-off sequence", new byte[] { (byte)'k', 0xE2, 0x82 } },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Every_reader_takes_hostile_text_in_a_key_or_a_value_as_data_never_as_a_crash(string what, byte[] bad)
    {
        using var dir = new TempFolder();
        foreach (var inKey in new[] { true, false })
        {
            string where = $"{what} in a {(inKey ? "key" : "value")}";
            byte[] Entry(string key, string value) => inKey ? Join("\"", bad, $"\": \"{value}\"") : Join($"\"{key}\": \"", bad, "\"");

            // Settings: only that entry falls back; the one after it is read.
            var settingsFile = dir.File("settings.json");
            File.WriteAllBytes(settingsFile, Join("{", Entry(SettingsFile.AdvertUnitId, "x"), ", \"advertUnitId\": \"after\"}"));
            var log = new MemoryLog();
            var settings = SettingsFile.Load(settingsFile, log);
            Assert.True(settings[SettingsFile.AdvertUnitId] == "after", where);
            Assert.Single(log.Lines, l => l.Text.Contains("not valid text; its default stands", StringComparison.Ordinal));

            // The window's place is still saved into it, the rest kept.
            Assert.True(SettingsFile.Update(settingsFile, new[] { KeyValuePair.Create("windowX", "5") }, log), where);
            Assert.Equal("5", SettingsFile.Load(settingsFile, new MemoryLog())["windowX"]);

            var developerFile = dir.File(DeveloperFile.FileName);
            File.WriteAllBytes(developerFile, Join("{", Entry("reviewError", "x"), ", \"reviewError\": \"Failed\"}"));
            log = new MemoryLog();
            Assert.True(DeveloperFile.Load(developerFile, log)["reviewError"] == "Failed", where);
            Assert.Single(log.Lines, l => l.Text.Contains("not valid text; it is ignored", StringComparison.Ordinal));

            // The store: kept aside once, every readable value kept, the one after the bad key included.
            var storeFile = dir.File("store.json");
            File.WriteAllBytes(storeFile, inKey
                ? Join("{\"int\": {\"", bad, "\": 1, \"Level0\": 9}, \"text\": {\"t\": \"ok\"}}")
                : Join("{\"text\": {\"name\": \"", bad, "\", \"t\": \"ok\"}, \"int\": {\"Level0\": 9}}"));
            log = new MemoryLog();
            var store = new FileKeyValueStore(storeFile, log);
            Assert.True(store.GetInt("Level0") == 9 && store.GetString("t") == "ok", where);
            Assert.NotNull(store.BackupPath);
            Assert.Contains("not valid text", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
            File.Delete(store.BackupPath);

            // A level is refused with a reason, and the nearest valid one plays instead.
            var level = File.ReadAllText(Path.Combine(Boot.LevelsDirectory(new GameOptions()), "E1.json"));
            var levelBytes = inKey
                ? Join("{\"", bad, "\": 1, " + level.TrimStart()[1..])
                : Inject(level, bad);
            var parsed = LevelParser.Parse("E1.json", levelBytes);
            Assert.False(parsed.IsValid, where);
            Assert.NotEmpty(parsed.Problems);

            // An input script names the line and is not run.
            var script = dir.File("input.jsonl");
            File.WriteAllBytes(script, inKey ? Join("{\"frame\": 1, \"", bad, "\": [0]}\n") : Join("{\"frame\": 1, \"hold\": [\"", bad, "\"]}\n"));
            var e = Assert.Throws<ScriptedInputException>(() => ScriptedInput.Load(script));
            Assert.Contains("input.jsonl:1:", e.Message, StringComparison.Ordinal);

            // A replay whose header holds them is refused, however its checksum was made.
            var replay = dir.File("forged.replay");
            File.WriteAllBytes(replay, Forged(inKey ? Join("{\"", bad, "\": 1}") : Join("{\"version\": \"", bad, "\"}")));
            Assert.False(ReplayRun.TryOpen(replay, Boot.LevelsDirectory(new GameOptions()), out _, out var why), where);
            Assert.NotNull(why);
        }
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_by_every_reader()
    {
        using var dir = new TempFolder();
        byte[] Marked(string text) => Join("", [0xEF, 0xBB, 0xBF], text);

        var log = new MemoryLog();
        File.WriteAllBytes(dir.File("settings.json"), Marked("{\"advertUnitId\": \"marked\"}"));
        Assert.Equal("marked", SettingsFile.Load(dir.File("settings.json"), log)[SettingsFile.AdvertUnitId]);
        Assert.True(SettingsFile.Update(dir.File("settings.json"), new[] { KeyValuePair.Create("windowX", "5") }, log));
        Assert.Equal("5", SettingsFile.Load(dir.File("settings.json"), log)["windowX"]);

        File.WriteAllBytes(dir.File(DeveloperFile.FileName), Marked("{\"reviewError\": \"Failed\"}"));
        Assert.Equal("Failed", DeveloperFile.Load(dir.File(DeveloperFile.FileName), log)["reviewError"]);

        File.WriteAllBytes(dir.File("store.json"), Marked("{\"int\": {\"Level0\": 4}}"));
        Assert.Equal(4, new FileKeyValueStore(dir.File("store.json"), log).GetInt("Level0"));

        var level = File.ReadAllText(Path.Combine(Boot.LevelsDirectory(new GameOptions()), "E1.json"));
        Assert.True(LevelParser.Parse("E1.json", Marked(level)).IsValid);

        File.WriteAllBytes(dir.File("input.jsonl"), Marked("{\"frame\": 1, \"hold\": [0]}\n"));
        Assert.Equal(1, ScriptedInput.Load(dir.File("input.jsonl")).StepCount);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Hostile_settings_and_developer_files_start_the_game_as_a_process_with_one_line_each()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "settings.json"), [0xEF, 0xBB, 0xBF, .. "{\"k\\ud800\": \"1\", \"advertUnitId\": \"caf"u8, 0xE9, .. "\"}"u8]);
        File.WriteAllBytes(Path.Combine(data, DeveloperFile.FileName), [.. "{\"reviewError\": \"\\udc00\"}"u8]);

        var (code, error) = GameProcess.Run("--headless", "--autoplay", "--frames", "300", "--data-dir", data);

        Assert.True(code == 0, error);
        Assert.Equal(2, error.Split('\n').Count(l => l.Contains("settings: ", StringComparison.Ordinal) && l.Contains("not valid text", StringComparison.Ordinal)));
        Assert.Single(error.Split('\n'), l => l.Contains("developer file", StringComparison.Ordinal) && l.Contains("not valid text", StringComparison.Ordinal));
    }

    private static byte[] Inject(string level, byte[] bad)
    {
        int at = level.IndexOf("\"Name\": [", StringComparison.Ordinal) + "\"Name\": [".Length;
        return Join(level[..at] + "\"", bad, "\", " + level[at..]);
    }

    private static byte[] Join(string before, byte[] middle, string after) =>
        [.. Encoding.UTF8.GetBytes(before), .. middle, .. Encoding.UTF8.GetBytes(after)];

    private static byte[] Join(string before, byte[] middle) => Join(before, middle, "");

    // A replay file laid out as the game writes one, around a header of our choosing, with its checksum made right.
    internal static byte[] Forged(byte[] header, int frameCount = 0, byte[]? frames = null, string result = "won")
    {
        frames ??= [];
        var body = new List<byte>("QSREPLAY"u8.ToArray());
        void Int(int v)
        {
            var b = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            body.AddRange(b);
        }

        Int(1);
        Int(header.Length);
        body.AddRange(header);
        Int(frameCount);
        Int(frames.Length);
        body.AddRange(frames);
        var r = Encoding.UTF8.GetBytes(result);
        Int(r.Length);
        body.AddRange(r);
        for (int k = 0; k < 6; k++)
        {
            Int(0);
        }

        var bytes = body.ToArray();
        return [.. bytes, .. SHA256.HashData(bytes)];
    }
}
