/*
 * Tests the store file format and FileKeyValueStore with generated and hand-picked content. The
 * generators build stores of valid keys and values, which go through StoreFile.Serialize and back
 * through Parse, whole or cut short. The last two tests work on a real file: one reopens it after
 * every possible cut, the other offers text that has no valid encoding.
 */
using CsCheck;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;

namespace QuadShot.Tests.DeviceServices;

public class StorePropertyTests
{
    /// <summary>
    /// Keeps only strings for which CheckText returns null, so the properties run on text the
    /// format accepts; refused text has a test of its own below.
    /// </summary>
    private static readonly Gen<string> Text = Gen.String.Where(s => StoreFile.CheckText(s) == null);

    /// <summary>
    /// NaN and the infinities are filtered out because JSON has no number for them.
    /// </summary>
    private static readonly Gen<StoreValue> Value = Gen.OneOf(
        Gen.Int.Select(StoreValue.Of),
        Gen.Float.Where(float.IsFinite).Select(StoreValue.Of),
        Text.Select(StoreValue.Of));

    private static readonly Gen<Dictionary<string, StoreValue>> Stores = Gen.Dictionary(Text, Value)[0, 12];

    [Fact]
    public void Every_store_reads_back_as_written()
    {
        Stores.Sample(values =>
        {
            var problems = new List<string>();
            var back = StoreFile.Parse(StoreFile.Serialize(values), problems);
            Assert.Empty(problems);
            Assert.Equal(values.Count, back.Count);
            foreach (var (k, v) in values)
            {
                Assert.Equal(v, back[k]);
            }
        });
    }

    [Fact]
    public void Every_truncation_of_a_valid_file_reads_without_throwing_and_only_gives_values_that_were_there()
    {
        // Parses every prefix of the file, so the work grows with the square of its length; iter:
        // 200 bounds it.
        Stores.Where(v => v.Count > 0).Sample(values =>
        {
            var bytes = StoreFile.Serialize(values);
            for (int n = 0; n < bytes.Length; n++)
            {
                var problems = new List<string>();
                var back = StoreFile.Parse(bytes.AsSpan(0, n), problems);
                foreach (var (k, v) in back)
                {
                    // The lookup throws for a key that was never stored, so a key cut short and
                    // taken as whole fails here too.
                    Assert.Equal(values[k], v);
                }

                // Only the closing brace and the newline may go without losing anything.
                if (n < bytes.Length - 2)
                {
                    Assert.NotEmpty(problems);
                }
            }
        }, iter: 200);
    }

    [Fact]
    public void A_store_on_any_truncation_of_its_file_starts_with_what_could_be_read()
    {
        using var dir = new TempFolder();
        var file = dir.File("store.json");
        var full = new FileKeyValueStore(file, new MemoryLog());
        full.SetInt("EMH", 2);
        full.SetInt("Level0", 15);
        full.SetFloat("soundSlider", 0.75f);
        full.SetString("who", "ÿou");
        var bytes = File.ReadAllBytes(file);

        for (int n = 0; n < bytes.Length; n++)
        {
            File.WriteAllBytes(file, bytes[..n]);
            // Clears the backup of the previous cut, so each round starts with the damaged file
            // alone.
            foreach (var backup in Directory.GetFiles(dir.Path, "store.json.bad-*"))
            {
                File.Delete(backup);
            }

            var log = new MemoryLog();
            var store = new FileKeyValueStore(file, log);

            // The fallback equals the value written, so a lost key passes and only a wrongly read
            // one fails.
            Assert.True(store.GetInt("EMH", 2) == 2, $"cut at {n}");
            Assert.True(store.GetInt("Level0", 15) == 15, $"cut at {n}");
            Assert.Equal(0.75f, store.GetFloat("soundSlider", 0.75f));
            Assert.Equal("ÿou", store.GetString("who", "ÿou"));
            if (n < bytes.Length - 2)
            {
                Assert.Equal(bytes[..n], File.ReadAllBytes(store.BackupPath!));
                Assert.Single(log.Lines);
            }
        }
    }

    [Fact]
    public void Texts_and_keys_json_cannot_hold_are_refused_without_breaking_the_file()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var trace = new TraceRecorder(new MemoryStream());
        var store = new FileKeyValueStore(dir.File("store.json"), log, trace);
        store.SetString("ok", "fine");
        store.SetString("bad", "\ud800");
        store.SetInt("\udc00", 1);
        store.DeleteKey("\udc00");
        // Three calls use a lone surrogate, which has no UTF-8 form, yet two log lines are
        // expected in all.
        Assert.Equal(2, log.Lines.Count);
        var again = new FileKeyValueStore(dir.File("store.json"), new MemoryLog());
        Assert.Equal("fine", again.GetString("ok"));
        Assert.False(again.HasKey("bad"));
    }
}
