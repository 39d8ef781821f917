namespace Slingsong.Engine.Tests.Diagnostics;

/// <summary>A wall clock that shows one chosen local time until moved, in a fixed zone.</summary>
internal sealed class FixedClock(DateTime localTime) : TimeProvider
{
    private DateTimeOffset _now = new(DateTime.SpecifyKind(localTime, DateTimeKind.Unspecified), TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
