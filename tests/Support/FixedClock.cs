using QuadShot.Platform.Physics;

namespace QuadShot.Tests.Support;

/// <summary>A wall clock that reads one fixed local time, a millisecond later at each reading.</summary>
internal sealed class FixedClock : TimeProvider
{
    private DateTimeOffset _now;

    public FixedClock(DateTimeOffset start) => _now = start;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow()
    {
        var now = _now;
        _now = _now.AddMilliseconds(1);
        return now;
    }
}
