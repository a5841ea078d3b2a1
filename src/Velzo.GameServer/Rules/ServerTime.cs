namespace Velzo.GameServer.Rules;

/// <summary>The server's clock in the forms its rules and answers use.</summary>
public sealed class ServerTime(TimeProvider clock)
{
    /// <summary>Whole seconds since 1970 (UTC).</summary>
    public long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Local date-time text, "yyyy-MM-dd HH:mm:ss", of a stored moment.</summary>
    public string Text(long unixSeconds) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), clock.LocalTimeZone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The local calendar day of now, the key of the day's limits.</summary>
    public string Today => TimeZoneInfo.ConvertTime(clock.GetUtcNow(), clock.LocalTimeZone).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Now as local wall-clock milliseconds counted from 1970 (the battle pass's time).</summary>
    public long LocalMilliseconds
    {
        get
        {
            var local = TimeZoneInfo.ConvertTime(clock.GetUtcNow(), clock.LocalTimeZone);
            return (long)(local.DateTime - DateTime.UnixEpoch).TotalMilliseconds;
        }
    }
}
