/*
 * Pins down the JSON-lines output of TraceRecorder: the exact text of each record, when it reaches
 * the disk, and that parallel callers do not tangle their lines. Two tests write to a memory
 * stream and decode it afterwards; the other reads a real file while the recorder still has it
 * open. Frame and time come from the world clock passed to Bind, which the headless host advances.
 */
using System.Text;
using System.Text.Json;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Trace;
using QuadShot.Tests.Support;
using QuadShot.Platform.Services;

namespace QuadShot.Tests.DeviceServices;

public class TraceRecorderTests
{
    [Fact]
    public void Each_record_is_one_line_with_frame_game_time_and_kind_first()
    {
        using var buffer = new MemoryStream();
        // With ownsStream false the buffer is left to its own using statement.
        using var trace = new TraceRecorder(buffer, ownsStream: false);
        var world = TestWorld.Create();
        trace.Bind(world.Time);
        trace.Record("log", ("level", "info"), ("text", "before the first frame"));
        // Three frames of 0.5 s put the clock at frame 3, time 1.5, which the next four records
        // carry.
        new HeadlessHost(world, 0.5f).Run(3);
        trace.Record("scene", ("name", "E1"), ("index", 1));
        trace.Record("vibrate", ("pattern", new long[] { 0, 100, 50, 200 }), ("silenced", false));
        trace.Record("analytics", ("event", "level_up"), ("params", new[] { AnalyticsParameter.Of("character", "level_up"), AnalyticsParameter.Of("level", 5L) }));
        trace.Record("attempt", ("scene", "E3"), ("result", "won"), ("row", new[] { 1, -1, 0, 2 }));
        // One more frame of about 0.0333 s gives 1.5333333, the shortest text for that float.
        new HeadlessHost(world, 0.1f / 3f).Run(1);
        trace.Record("timescale", ("value", float.NaN));

        var lines = Encoding.UTF8.GetString(buffer.ToArray()).Split('\n');
        // Six records each end with a newline, so the split yields a seventh, empty piece.
        Assert.Equal(7, lines.Length);
        Assert.Equal("", lines[6]);
        Assert.Equal("""{"frame":0,"time":0,"kind":"log","level":"info","text":"before the first frame"}""", lines[0]);
        Assert.Equal("""{"frame":3,"time":1.5,"kind":"scene","name":"E1","index":1}""", lines[1]);
        Assert.Equal("""{"frame":3,"time":1.5,"kind":"vibrate","pattern":[0,100,50,200],"silenced":false}""", lines[2]);
        Assert.Equal("""{"frame":3,"time":1.5,"kind":"analytics","event":"level_up","params":{"character":"level_up","level":5}}""", lines[3]);
        Assert.Equal("""{"frame":3,"time":1.5,"kind":"attempt","scene":"E3","result":"won","row":[1,-1,0,2]}""", lines[4]);
        // NaN has no JSON number and is written as null, which keeps the line parseable.
        Assert.Equal("""{"frame":4,"time":1.5333333,"kind":"timescale","value":null}""", lines[5]);
    }

    [Fact]
    public void Lines_are_on_disk_as_soon_as_they_are_recorded()
    {
        using var dir = new TempFolder();
        var file = dir.File("t.jsonl");
        var trace = TraceRecorder.Create(file);
        trace.Record("url", ("address", "https://example.com/\"x\""));

        // Read while the recorder still holds the file open, as after a crash.
        using (var reader = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var text = new StreamReader(reader))
        {
            // The address contains quotes, so this parses only if the recorder escapes them.
            using var doc = JsonDocument.Parse(text.ReadLine()!);
            Assert.Equal("https://example.com/\"x\"", doc.RootElement.GetProperty("address").GetString());
        }

        trace.Dispose();
        // Recording after Dispose must neither throw nor add a line.
        trace.Record("url", ("address", "after the end"));
        Assert.Single(File.ReadAllLines(file));
    }

    [Fact]
    public void Records_from_several_threads_never_mix_within_a_line()
    {
        using var buffer = new MemoryStream();
        using var trace = new TraceRecorder(buffer, ownsStream: false);
        Parallel.For(0, 400, i => trace.Record("analytics", ("event", "e" + i), ("params", Array.Empty<AnalyticsParameter>())));
        var lines = Encoding.UTF8.GetString(buffer.ToArray()).TrimEnd('\n').Split('\n');
        // A torn or merged line shows up either in this count or as a parse error below.
        Assert.Equal(400, lines.Length);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            Assert.Equal("analytics", doc.RootElement.GetProperty("kind").GetString());
        }
    }
}
