namespace FuseParty.Tests.Services;

/// <summary>A device clock the test sets and moves, in a fixed time zone two hours east of UTC.</summary>
internal sealed class FakeTime : TimeProvider
{
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    public FakeTime(DateTimeOffset now) => UtcNow = now.ToUniversalTime();

    /// <summary>A clock at this local time of the test zone.</summary>
    public static FakeTime AtLocal(int year, int month, int day, int hour, int minute = 0) =>
        new(new DateTimeOffset(year, month, day, hour, minute, 0, TimeSpan.FromHours(2)));

    public DateTimeOffset UtcNow { get; private set; }

    public override TimeZoneInfo LocalTimeZone => Zone;

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public void Advance(TimeSpan by) => UtcNow += by;
}
