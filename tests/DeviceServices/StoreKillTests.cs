using System.Diagnostics;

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
        int lastRound = 0;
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
            lastRound = counter;
        }

        Assert.True(kills >= 12, $"only {kills} of 24 writers were killed while writing");
        Assert.True(lastRound > 1);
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
