namespace Velzo.Engine.Platform;

/// <summary>Wall-clock time: UTC now and the local offset. Game clocks (sign-in days, idle rewards) read this.</summary>
public interface IClock
{
    DateTimeOffset UtcNow { get; }

    /// <summary>The local time zone's offset from UTC at <see cref="UtcNow"/>.</summary>
    TimeSpan LocalOffset { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    public TimeSpan LocalOffset => TimeZoneInfo.Local.GetUtcOffset(DateTimeOffset.UtcNow);
}

/// <summary>A clock that only moves when told to, for tests.</summary>
public sealed class FixedClock(DateTimeOffset utcNow, TimeSpan localOffset) : IClock
{
    private DateTimeOffset _now = utcNow.ToUniversalTime();

    public FixedClock(DateTimeOffset utcNow)
        : this(utcNow, TimeSpan.Zero)
    {
    }

    public DateTimeOffset UtcNow
    {
        get => _now;
        set => _now = value.ToUniversalTime();
    }

    public TimeSpan LocalOffset { get; set; } = localOffset;

    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>Clock helpers. Unix times are always seconds or milliseconds since 1970-01-01 UTC.</summary>
public static class ClockExtensions
{
    /// <summary>Now in the clock's local zone.</summary>
    public static DateTimeOffset LocalNow(this IClock clock) => clock.UtcNow.ToOffset(clock.LocalOffset);

    public static long UnixSeconds(this IClock clock) => clock.UtcNow.ToUnixTimeSeconds();

    public static long UnixMilliseconds(this IClock clock) => clock.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>A Unix time in seconds as a moment in the clock's local zone.</summary>
    public static DateTimeOffset LocalFromUnixSeconds(this IClock clock, long seconds) =>
        DateTimeOffset.FromUnixTimeSeconds(seconds).ToOffset(clock.LocalOffset);

    /// <summary>A Unix time in milliseconds as a moment in the clock's local zone.</summary>
    public static DateTimeOffset LocalFromUnixMilliseconds(this IClock clock, long milliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(milliseconds).ToOffset(clock.LocalOffset);
}

/// <summary>Text forms of new GUIDs.</summary>
public static class GuidText
{
    /// <summary>A new random GUID as 32 lower-case hex digits in 8-4-4-4-12 groups.</summary>
    public static string New() => Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);

    /// <summary>A new random GUID as 32 lower-case hex digits without separators.</summary>
    public static string NewCompact() => Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
}
