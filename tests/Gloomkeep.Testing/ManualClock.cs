namespace Gloomkeep.Testing;

/// <summary>A clock that stands still until the test moves it. Local time is UTC unless a zone is given.</summary>
public sealed class ManualClock : TimeProvider
{
    readonly TimeZoneInfo zone;
    DateTimeOffset now;

    public ManualClock(DateTime localStart, TimeZoneInfo? zone = null)
    {
        this.zone = zone ?? TimeZoneInfo.Utc;
        SetLocal(localStart);
    }

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => now;

    /// <summary>Sets the local wall-clock time.</summary>
    public void SetLocal(DateTime local)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        now = new DateTimeOffset(unspecified, zone.GetUtcOffset(unspecified)).ToUniversalTime();
    }

    public void Advance(TimeSpan by) => now += by;
}
