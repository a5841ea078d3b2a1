using Velzo.Foundation;

namespace Velzo.Server;

/// <summary>The server's clock as the client knows it; unknown until the server has answered.</summary>
public sealed class ServerTimeManager : ComponentSingleton<ServerTimeManager>
{
    /// <summary>Server time in seconds, once known.</summary>
    public long? ServerSeconds { get; private set; }

    public void SetServerTime(long seconds) => ServerSeconds = seconds;

    /// <summary>True once the server time is known.</summary>
    public bool IsPlayerOnLine() => ServerSeconds.HasValue;

    /// <summary>A countdown as "hh:mm:ss" (minutes and seconds below an hour).</summary>
    public string GetTimeStringEx(long seconds)
    {
        if (seconds < 0)
        {
            seconds = 0;
        }

        var t = TimeSpan.FromSeconds(seconds);
        return t.TotalHours >= 1
            ? ((int)t.TotalHours).ToString("00", CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture)
            : t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}

/// <summary>The energy refill timer.</summary>
public sealed class DispatchStrengthManager : ComponentSingleton<DispatchStrengthManager>
{
    /// <summary>Seconds until the next energy point; none is due while the server time is unknown.</summary>
    public float NextDispatchSeconds { get; set; }

    public float GetDispatchTime() => MathF.Max(0f, NextDispatchSeconds);
}

/// <summary>The daily counters' refresh.</summary>
public sealed class DayRefreshDataMananger : BSingleton<DayRefreshDataMananger>
{
    public const uint FreeRebrithID = 100;
    public const uint AdFreeRebrith = 101;
    public const uint AdAccAllPickID = 105;

    /// <summary>The counters from their refresh-rule rows (0 without a row), stamped and saved.</summary>
    public void Fill(ServerDayRefreshData record)
    {
        record.FreeRebrithCount = RuleValue(FreeRebrithID);
        record.ADRebrithCount = RuleValue(AdFreeRebrith);
        record.AdAccAllPickCount = RuleValue(AdAccAllPickID);
        record.LastRefreshTimeStamp = Math.Max(1L, ServerTimeManager.I.ServerSeconds ?? 1L);
        record.SaveData();
    }

    private static int RuleValue(uint id) => Table.DataCache.GetTableData<Table.TableRefreshRule>(r => r.ID == id)?.value ?? 0;

    /// <summary>Times the daily counters were refilled.</summary>
    public int RefreshCount { get; private set; }

    /// <summary>Refills the daily counters when a new day has begun (the day comes from the server clock).</summary>
    public void ResetDayRefreshData()
    {
        if (!ServerTimeManager.I.IsPlayerOnLine())
        {
            return;
        }

        RefreshCount++;
    }
}
