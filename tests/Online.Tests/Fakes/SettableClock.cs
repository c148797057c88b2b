namespace TessaroOnline.Tests.Fakes;

/// <summary>A clock the test may also set back, as a user can set the device's clock.</summary>
public sealed class SettableClock(DateTimeOffset utcNow, TimeZoneInfo zone) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = utcNow;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => zone;
}
