/*
 * Sends single durations and patterns to DeviceVibration and compares the buzzes raised by its
 * Vibrated event with its counters and trace. Silenced requests are still counted and traced but
 * raise no event.
 */
using QuadShot.Platform.Services;

namespace QuadShot.Tests.DeviceServices;

public class DeviceVibrationTests
{
    [Fact]
    public void Requests_are_traced_and_only_unsilenced_ones_buzz_with_their_on_time()
    {
        var trace = new ListTrace();
        var vibration = new DeviceVibration(trace);
        var buzzes = new List<long>();
        vibration.Vibrated += buzzes.Add;

        vibration.Vibrate(80);
        // A pattern alternates pause and buzz, starting with a pause: 100 + 200 gives 300.
        vibration.Vibrate(new long[] { 0, 100, 50, 200, 30 });
        vibration.Silenced = true;
        vibration.Vibrate(500);
        vibration.Vibrate(new long[] { 10, 20 });
        vibration.Silenced = false;
        // A negative time buzzes for 0, and a sum past the range of long stops at long.MaxValue
        // instead of wrapping round.
        vibration.Vibrate(-5);
        vibration.Vibrate(new long[] { 0, long.MaxValue, 0, long.MaxValue });

        Assert.Equal(new[] { 80L, 300L, 0L, long.MaxValue }, buzzes);
        Assert.Equal(6, vibration.Requests);
        Assert.Equal(2, vibration.SilencedRequests);
        Assert.Equal("vibrate ms=80 silenced=False", trace.Lines[0]);
        Assert.Equal("vibrate ms=500 silenced=True", trace.Lines[2]);
        Assert.StartsWith("vibrate pattern=", trace.Lines[3], StringComparison.Ordinal);
        Assert.EndsWith("silenced=True", trace.Lines[3], StringComparison.Ordinal);
    }
}
