namespace Busway.Tests.Engine.Platform;

/// <summary>A clock the test sets by hand; local time is UTC unless another zone is given.</summary>
public sealed class ManualClock : TimeProvider
{
    private readonly TimeZoneInfo _zone;

    public ManualClock(DateTimeOffset now, TimeZoneInfo? zone = null)
    {
        Now = now;
        _zone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => _zone;

    public void Advance(TimeSpan by) => Now += by;
}
