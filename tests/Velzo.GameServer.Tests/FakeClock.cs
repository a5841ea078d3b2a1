namespace Velzo.GameServer.Tests;

/// <summary>A clock that moves only when told, in a fixed time zone (UTC+8, no daylight saving).</summary>
public sealed class FakeClock : TimeProvider
{
    private static readonly TimeZoneInfo s_zone = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");
    private DateTimeOffset _now;

    public FakeClock(DateTimeOffset start)
    {
        _now = start;
    }

    /// <summary>2026-03-10 09:30:00 local (01:30 UTC).</summary>
    public FakeClock()
        : this(new DateTimeOffset(2026, 3, 10, 1, 30, 0, TimeSpan.Zero))
    {
    }

    public override TimeZoneInfo LocalTimeZone => s_zone;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;

    /// <summary>A moment as the server's local date text.</summary>
    public string Text(DateTimeOffset at) => TimeZoneInfo.ConvertTime(at, s_zone).ToString("yyyy-MM-dd HH:mm:ss", global::System.Globalization.CultureInfo.InvariantCulture);

    public string NowText => Text(_now);
}
