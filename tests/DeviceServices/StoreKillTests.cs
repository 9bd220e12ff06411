using System.Diagnostics;
using QuadShot.Desktop.Headless;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.TestModes;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Tests.DeviceServices;

/// <summary>
/// A writer process is killed (SIGKILL) at random moments while it writes the store; every time, the file left
/// behind must read cleanly as the state before or after one write.
/// </summary>
public class StoreKillTests
{
    [Fact]
    public void A_kill_during_writes_leaves_the_old_or_the_new_file_never_a_broken_one()
    {
        using var dir = new TempFolder();
        var file = dir.File("store.json");
        var random = new Random(20261223);
        int kills = 0;
        int mostRounds = 0;
        for (int attempt = 0; attempt < 24; attempt++)
        {
            using var writer = StartWriter(file);
            Assert.Equal("ready", writer.StandardOutput.ReadLine());

            // Let it write for a random while, then kill it where it stands.
            writer.WaitForExit(random.Next(0, 40));
            if (!writer.HasExited)
            {
                writer.Kill();
                kills++;
            }

            writer.WaitForExit();

            var problems = new List<string>();
            var values = StoreFile.Parse(File.ReadAllBytes(file), problems);
            Assert.Empty(problems);
            int counter = values[StoreStress.CounterKey].Int;
            var payload = values[StoreStress.PayloadKey].Text!;
            int payloadRound = int.Parse(payload[..payload.IndexOf(':', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);

            // Each round writes the counter, then the payload: the file is between those two writes or after both.
            Assert.Equal(StoreStress.Payload(payloadRound), payload);
            Assert.InRange(counter - payloadRound, 0, 1);
            // Each writer counts from 1 again; some got past their first round.
            mostRounds = Math.Max(mostRounds, counter);
        }

        Assert.True(kills >= 12, $"only {kills} of 24 writers were killed while writing");
        Assert.True(mostRounds > 1, $"no writer got past its first round");
    }

    [Fact]
    public void Writers_racing_on_one_file_never_move_a_half_written_file_into_place()
    {
        // Without the game's lock (this hidden mode takes none), each writer still writes a temporary file of its own.
        using var dir = new TempFolder();
        var file = dir.File("store.json");
        var writers = new List<Process>();
        try
        {
            for (int i = 0; i < 4; i++)
            {
                var w = StartWriter(file);
                writers.Add(w);
                Assert.Equal("ready", w.StandardOutput.ReadLine());
            }

            for (int read = 0; read < 400; read++)
            {
                var problems = new List<string>();
                var values = StoreFile.Parse(File.ReadAllBytes(file), problems);
                Assert.True(problems.Count == 0, $"read {read}: {string.Join("; ", problems)}");
                var payload = values[StoreStress.PayloadKey].Text!;
                int round = int.Parse(payload[..payload.IndexOf(':', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(StoreStress.Payload(round), payload);
            }
        }
        finally
        {
            foreach (var w in writers)
            {
                w.Kill();
                w.WaitForExit();
                w.Dispose();
            }
        }
    }

    private static Process StartWriter(string file)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(typeof(StoreStress).Assembly.Location);
        info.ArgumentList.Add("--store-stress");
        info.ArgumentList.Add(file);
        return Process.Start(info) ?? throw new InvalidOperationException("the writer did not start");
    }
}
