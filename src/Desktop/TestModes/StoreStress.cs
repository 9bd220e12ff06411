using System.Diagnostics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.TestModes;

/// <summary>
/// Hidden mode for the kill-safety test: writes the store in a loop, two keys a round, until it is killed
/// (or gives up after a bounded time, so a lost parent leaves no writer behind).
/// </summary>
internal static class StoreStress
{
    public const string CounterKey = "counter";
    public const string PayloadKey = "payload";

    public static int Run(string file, TextWriter output)
    {
        var store = new FileKeyValueStore(file, NullLog.Instance);
        var clock = Stopwatch.StartNew();
        for (int i = 1; i <= 200_000 && clock.Elapsed < TimeSpan.FromSeconds(20); i++)
        {
            store.SetInt(CounterKey, i);
            store.SetString(PayloadKey, Payload(i));
            if (i == 1)
            {
                output.WriteLine("ready");
                output.Flush();
            }
        }

        return 0;
    }

    /// <summary>A text that names its round and whose length varies, so a torn write could not pass for a whole one.</summary>
    public static string Payload(int round) => $"{round}:" + new string((char)('a' + (round % 26)), round * 37 % 4001);
}
