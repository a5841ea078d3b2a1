using Table;
using Velzo.Engine.Platform;
using Velzo.Foundation;

namespace Velzo.Server;

/// <summary>
/// The game's one notion of "now": the server's wall-clock time learnt at login, advanced by the
/// device's clock. Before login it is the device's own time. Lives for the whole run.
/// </summary>
public sealed class ServerTimeManager : ComponentSingleton<ServerTimeManager>
{
    public const string ServerTimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The server time is known.</summary>
    public bool IsGetServerTime;

    /// <summary>Debug: use the device's own clock.</summary>
    public bool IsUseDebugTime;

    /// <summary>Variables of the countdown text, replaced by every call.</summary>
    public readonly Dictionary<string, string> vars = new(StringComparer.Ordinal);

    /// <summary>Seconds to add to the device's clock to get server time.</summary>
    public long utc_offset;

    /// <summary>The pending online-check callback; dropped whenever a scene is left.</summary>
    public Action<bool>? CallBack;

    private Velzo.Scenes.SceneMgr? _scenes;

    protected override void OnStart()
    {
        if (Velzo.Scenes.SceneMgr.HasInstance)
        {
            _scenes = Velzo.Scenes.SceneMgr.I;
            _scenes.OnLeaveScene += OnLeaveScene;
        }
    }

    protected override void OnDestroy()
    {
        if (_scenes != null)
        {
            _scenes.OnLeaveScene -= OnLeaveScene;
            _scenes = null;
        }
    }

    /// <summary>
    /// Learns the server time from the login's time text (local wall-clock time). The offset is fixed
    /// for the rest of the run; a text that does not read is logged and leaves the time unknown.
    /// </summary>
    public void SetServerTime(string? stringTime)
    {
        if (!TryParseServerTime(stringTime, out var serverTime))
        {
            BLog.LogError("服务器时间无法解析 stringTime:" + stringTime);
            return;
        }

        BLog.LogError("服务器时间:" + serverTime.ToString(ServerTimeFormat, CultureInfo.InvariantCulture) + " \n stringTime:" + stringTime);
        IsGetServerTime = true;
        utc_offset = ComponentExtents.ToUnixTime(serverTime) - DeviceNow();
    }

    /// <summary>Now as a time stamp: the device clock plus the server offset once it is known (and debug time is off).</summary>
    public long GetCurrentTimeStamp()
    {
        long now = DeviceNow();
        return IsUseDebugTime || !IsGetServerTime ? now : now + utc_offset;
    }

    public DateTime GetCurrentDateTime() => ComponentExtents.UnixToDate(GetCurrentTimeStamp());

    public DateTime GetDateTimeByTimeStamp(long stamp) => ComponentExtents.UnixToDate(stamp);

    /// <summary>True for 0; otherwise, once the time is known, true when now is later than the stamp on another calendar date.</summary>
    public bool IsBeforeDay(long stamp)
    {
        if (stamp == 0)
        {
            return true;
        }

        if (!IsGetServerTime && !IsUseDebugTime)
        {
            return false;
        }

        long now = GetCurrentTimeStamp();
        return now > stamp && ComponentExtents.UnixToDate(now).Date != ComponentExtents.UnixToDate(stamp).Date;
    }

    public bool IsPlayerOnLine() => IsGetServerTime || IsUseDebugTime;

    /// <summary>Keeps the callback and calls it with true at once when the player is online.</summary>
    public void BeginCheckPlayerOnLine(Action<bool>? callBack)
    {
        CallBack = callBack;
        if (IsPlayerOnLine() && callBack != null)
        {
            callBack(true);
        }
    }

    /// <summary>Marks the server time known and stores now as the profile's last start of play.</summary>
    public void SetPlayerOnLine()
    {
        IsGetServerTime = true;
        var profile = ServerDataManager.I.MainPlayerData;
        profile.LastLoginTimeStamp = GetCurrentTimeStamp();
        profile.SaveData();
    }

    /// <summary>00:00 on the first day of the month after the stamp's month; 0 for 0.</summary>
    public long GetNextMonthFirstTime(long stamp)
    {
        if (stamp == 0)
        {
            return 0;
        }

        var date = ComponentExtents.UnixToDate(stamp);
        var first = new DateTime(date.Year, date.Month, 1, 0, 0, 0, DateTimeKind.Local).AddMonths(1);
        return ComponentExtents.ToUnixTime(first);
    }

    /// <summary>Whole seconds from now to the next 00:00.</summary>
    public long GetLeftTimeInDay()
    {
        var next = GetCurrentDateTime().Date.AddDays(1);
        return ComponentExtents.ToUnixTime(DateTime.SpecifyKind(next, DateTimeKind.Local)) - GetCurrentTimeStamp();
    }

    /// <summary>Seconds from 00:00 of the stamp's day to the stamp.</summary>
    public float GetDeltaTimeInDay(long stamp)
    {
        var midnight = ComponentExtents.UnixToDate(stamp).Date;
        return stamp - ComponentExtents.ToUnixTime(DateTime.SpecifyKind(midnight, DateTimeKind.Local));
    }

    /// <summary>Whole seconds from now to that local time; negative once it has passed.</summary>
    public long GetTimeLeft(DateTime time) => ComponentExtents.ToUnixTime(time) - GetCurrentTimeStamp();

    /// <summary>Debug: the device's own clock from now on.</summary>
    public void UseLocalTime() => IsUseDebugTime = true;

    /// <summary>The decimal text, with a leading "0" below 10.</summary>
    public static string toDoubleDigitNumber(int number) =>
        number is >= 0 and <= 9 ? "0" + number.ToString(CultureInfo.InvariantCulture) : number.ToString(CultureInfo.InvariantCulture);

    /// <summary>"hh:mm:ss" of the whole seconds; the hours are not limited to 24.</summary>
    public static string GetTimeString(float seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return toDoubleDigitNumber(s / 3600) + ":" + toDoubleDigitNumber(s % 3600 / 60) + ":" + toDoubleDigitNumber(s % 60);
    }

    /// <summary>
    /// The localised countdown: days and hours from a day on ("Time_01"), then hours, minutes and
    /// seconds ("Time_02"), minutes and seconds ("Time_03"), seconds ("Time_04"). Below 0 counts as 0.
    /// </summary>
    public string GetTimeStringEx(long seconds)
    {
        int s = (int)Math.Clamp(seconds, 0, int.MaxValue);
        vars.Clear();
        string key;
        if (s >= 86400)
        {
            key = "Time_01";
            vars["Day"] = toDoubleDigitNumber(s / 86400);
            vars["Hour"] = toDoubleDigitNumber(s % 86400 / 3600);
        }
        else if (s >= 3600)
        {
            key = "Time_02";
            vars["Hour"] = toDoubleDigitNumber(s / 3600);
            vars["Min"] = toDoubleDigitNumber(s % 3600 / 60);
            vars["Sec"] = toDoubleDigitNumber(s % 60);
        }
        else if (s >= 60)
        {
            key = "Time_03";
            vars["Min"] = toDoubleDigitNumber(s / 60);
            vars["Sec"] = toDoubleDigitNumber(s % 60);
        }
        else
        {
            key = "Time_04";
            vars["Sec"] = toDoubleDigitNumber(s);
        }

        return Velzo.Data.LocalizationManager.I.GetValue(key, vars);
    }

    /// <summary>The login time text as a local calendar time.</summary>
    public static bool TryParseServerTime(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        if (DateTime.TryParseExact(text.Trim(), ServerTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out time)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out time))
        {
            time = time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : DateTime.SpecifyKind(time, DateTimeKind.Local);
            return true;
        }

        return false;
    }

    private static long DeviceNow() => Application.Clock.UtcNow.ToUnixTimeSeconds();

    private void OnLeaveScene(uint _) => CallBack = null;
}

/// <summary>
/// The energy refill countdown: from the server's last energy change one refill interval, then an
/// awaitable user refresh brings the new energy, whose answer starts it again. Runs every physics
/// step outside battle, also in the lobby.
/// </summary>
public sealed class DispatchStrengthManager : ComponentSingleton<DispatchStrengthManager>
{
    /// <summary>Seconds before a stopped countdown asks again while energy is still below its cap.</summary>
    public const float RetrySeconds = 10f;

    private float CheckTimeInterval;
    private float updateTime;
    private bool isNeedUpdate;

    // Since the countdown fired without a restart; a refresh that fails or comes too early cannot leave it stopped.
    private bool _fired;
    private float _retryTime;

    /// <summary>Seconds until the next refill, as the resource bar shows it.</summary>
    public float NextDispatchSeconds
    {
        get => GetDispatchTime();
        set => updateTime = Interval() - value;
    }

    /// <summary>The countdown is running.</summary>
    public bool IsCounting => isNeedUpdate;

    /// <summary>User refreshes the countdown asked for (for checks).</summary>
    public int RefreshCount { get; private set; }

    // On creation rather than start: a countdown set in the frame the manager is made is kept.
    protected override void OnCreate()
    {
        base.OnCreate();
        updateTime = 0f;
        CheckTimeInterval = Velzo.Scenes.SceneMgr.I.GetConfigInt(2);
    }

    /// <summary>The lobby hub calls it when shown; nothing to do.</summary>
    public void Init()
    {
    }

    /// <summary>Seconds to the next refill; never below 0.</summary>
    public float GetDispatchTime() => MathF.Max(0f, Interval() - updateTime);

    /// <summary>
    /// Restarts the countdown from the server's last energy change (its text, local calendar time):
    /// stopped when energy is at its cap; a change already known keeps the time since it.
    /// </summary>
    public void ResetDispatchStrengthTime(string? lastChange)
    {
        var profile = ServerDataManager.I.MainPlayerData;
        if (!profile.IsNeedDisPatchStrength())
        {
            isNeedUpdate = false;
            _fired = false;
            return;
        }

        if (!ServerTimeManager.TryParseServerTime(lastChange, out var changed))
        {
            BLog.LogError("体力恢复时间无法解析:" + lastChange);
            return;
        }

        long stamp = ComponentExtents.ToUnixTime(changed);
        long now = ServerTimeManager.I.GetCurrentTimeStamp();
        float interval = Interval();
        if (stamp == profile.LastDispatchStrengthTimeStamp)
        {
            updateTime = now - stamp;
            if (!isNeedUpdate)
            {
                // The server has not refilled yet: ask again a little later rather than never.
                updateTime = MathF.Min(updateTime, interval - RetrySeconds);
                isNeedUpdate = true;
                _fired = false;
            }

            return;
        }

        profile.LastDispatchStrengthTimeStamp = stamp;
        updateTime = now - stamp;
        isNeedUpdate = true;
        _fired = false;
    }

    protected override void OnFixedStep()
    {
        if (Velzo.Scenes.SceneMgr.HasInstance && Velzo.Scenes.SceneMgr.I.CurrentScene?.IsBattleScene() == true)
        {
            return;
        }

        float step = World.Time.FixedDeltaTime;
        if (isNeedUpdate)
        {
            updateTime += step;
            if (updateTime > Interval())
            {
                isNeedUpdate = false;
                Fire();
            }

            return;
        }

        // Stopped after firing with no restart since: a failed or early answer.
        if (_fired && ServerDataManager.I.MainPlayerData.IsNeedDisPatchStrength())
        {
            _retryTime += step;
            if (_retryTime >= RetrySeconds)
            {
                Fire();
            }
        }
    }

    private void Fire()
    {
        _fired = true;
        _retryTime = 0f;
        RefreshCount++;
        ItemManager.I.PullServerUserInfo(true, null);
    }

    private float Interval()
    {
        if (CheckTimeInterval <= 0f && Velzo.Scenes.SceneMgr.HasInstance)
        {
            CheckTimeInterval = Velzo.Scenes.SceneMgr.I.GetConfigInt(2);
        }

        return CheckTimeInterval;
    }
}

/// <summary>
/// Idle time for the idle reward: from the server's idle start to now on the server clock, capped at
/// the server's limit; recomputed every physics step while it grows.
/// </summary>
public sealed class AFKManager : ComponentSingleton<AFKManager>
{
    public float MAXAfkTime;
    public long StartTimeStamp;
    public float TimeNowInSec;
    private bool bUpdate;

    /// <summary>Starts measuring from <paramref name="start"/> up to <paramref name="limit"/> seconds.</summary>
    public void Init(long start, float limit)
    {
        StartTimeStamp = start;
        MAXAfkTime = limit;
        bUpdate = true;
        InitAFKTime();
    }

    /// <summary>Recomputes the idle time from the server clock; stops growing at the limit, for a start in the future, or without server time.</summary>
    public void InitAFKTime()
    {
        var clock = ServerTimeManager.I;
        if (StartTimeStamp > 0 && clock.IsGetServerTime)
        {
            long t = clock.GetCurrentTimeStamp() - StartTimeStamp;
            TimeNowInSec = t;
            if (t < 0)
            {
                BLog.LogError("初始化挂机系统出错,时间穿越了! 重新获得挂机起始时间");
                bUpdate = false;
            }
            else if (t > MAXAfkTime)
            {
                TimeNowInSec = MAXAfkTime;
                bUpdate = false;
            }

            return;
        }

        bUpdate = false;
    }

    public bool IsTimeOver() => !bUpdate;

    /// <summary>True once the idle time has reached the minimum before a claim (configuration value 23).</summary>
    public bool CheckGetTime() => TimeNowInSec >= Velzo.Scenes.SceneMgr.I.GetConfigInt(23);

    /// <summary>The reward tier 1 to 4: the first quarter of the limit the idle time is within.</summary>
    public int GetAfkAwardLevel()
    {
        int q = (int)MAXAfkTime / 4;
        for (int i = 1; i <= 4; i++)
        {
            if (TimeNowInSec <= i * q)
            {
                return i;
            }
        }

        return 4;
    }

    protected override void OnFixedStep()
    {
        if (!bUpdate)
        {
            return;
        }

        if (TimeNowInSec < MAXAfkTime)
        {
            InitAFKTime();
        }
        else
        {
            TimeNowInSec = MAXAfkTime;
            bUpdate = false;
        }
    }
}

/// <summary>The server's task lists mirrored into the task record, with the claimable count per type.</summary>
public sealed class TaskMananger : BSingleton<TaskMananger>
{
    private TaskMananger()
    {
    }

    public Dictionary<TarnwickNetServices.ServerStructs.TaskDataType, int> TaskCanCompleteCount { get; } = new();

    /// <summary>Replaces the record's list of that type by the server's, in its order, counts the claimable ones and saves.</summary>
    public void ResetTaskData(TarnwickNetServices.ServerStructs.TaskDataType type, IReadOnlyList<TarnwickNetServices.ServerStructs.TaskDetailInfo>? tasks)
    {
        var record = ServerDataManager.I.TaskData;
        record.TaskDatas ??= new();
        if (!record.TaskDatas.TryGetValue((int)type, out var list))
        {
            list = new List<TaskInfo>();
            record.TaskDatas[(int)type] = list;
        }

        list.Clear();
        int claimable = 0;
        foreach (var task in tasks ?? [])
        {
            list.Add(new TaskInfo { TaskID = (uint)task.TaskID, CompleteCount = task.CompleteCount, state = (eTaskState)task.status });
            if (task.status == (int)eTaskState.CompleteNotReceived)
            {
                claimable++;
            }
        }

        TaskCanCompleteCount[type] = claimable;
        record.SaveData();
    }
}

/// <summary>
/// What a chest contains: the "id,count;…" entries of its item row's parameter, in order; nothing for
/// a chest without them (the server rolls those) or an id that is no chest.
/// </summary>
public sealed class ChestItemManager : BSingleton<ChestItemManager>
{
    private ChestItemManager()
    {
    }

    public TarnwickNetServices.ServerStructs.ItemAndCount[] OpenChest(uint chestId)
    {
        var row = chestId == 0 ? null : Table.DataCache.GetTableData<Table.TableItem>(r => r.ID == chestId);
        if (row == null || row.ItemType != (int)eBagItemType.Chest || string.IsNullOrEmpty(row.ItemParam))
        {
            return [];
        }

        var items = new List<TarnwickNetServices.ServerStructs.ItemAndCount>();
        foreach (var (id, count) in QuarnelUI.SmallLevelWin.Pairs(row.ItemParam))
        {
            if (count > 0)
            {
                items.Add(new TarnwickNetServices.ServerStructs.ItemAndCount { ItemID = id, ItemCount = count });
            }
        }

        return [.. items];
    }
}

/// <summary>The daily counters' refill from the refresh-rule rows, once per calendar day of server time.</summary>
public sealed class DayRefreshDataMananger : BSingleton<DayRefreshDataMananger>
{
    public const uint FreeRebrithID = 100;
    public const uint AdFreeRebrith = 101;
    public const uint AdLevelAwardID = 102;
    public const uint GemRebrithLevel = 103;
    public const uint AddStrengthCountID = 104;
    public const uint AdAccAllPickID = 105;
    public const uint AdAddStrengthCountID = 106;

    private DayRefreshDataMananger()
    {
    }

    /// <summary>True when a new day has begun since the last refill.</summary>
    public bool CheckNeedRefresh() => ServerTimeManager.I.IsBeforeDay(ServerDataManager.I.DayRefreshData.LastRefreshTimeStamp);

    /// <summary>On a new day: refills every counter from its rule row, stamps now and saves; otherwise nothing.</summary>
    public void ResetDayRefreshData()
    {
        if (!CheckNeedRefresh())
        {
            return;
        }

        var record = ServerDataManager.I.DayRefreshData;
        record.FreeRebrithCount = RuleValue(FreeRebrithID);
        record.ADRebrithCount = RuleValue(AdFreeRebrith);
        record.ADLevelAwardCount = RuleValue(AdLevelAwardID);
        record.GemRebrithLevel = RuleValue(GemRebrithLevel);
        record.AddStrengthCount = RuleValue(AddStrengthCountID);
        record.AdAccAllPickCount = RuleValue(AdAccAllPickID);
        record.ADAddStrengthCount = RuleValue(AdAddStrengthCountID);
        record.LastRefreshTimeStamp = ServerTimeManager.I.GetCurrentTimeStamp();
        record.SaveData();
    }

    private static int RuleValue(uint id) => DataCache.GetTableData<TableRefreshRule>(r => r.ID == id)?.value ?? 0;
}
