/*
 * Replaces the network for the reward window tests. RewardServer's overrides invoke the callback
 * before they return, so an answer is there without waiting, and its data comes from properties
 * the test may change at any moment. RewardLobby puts that server and a fixed clock under a scene
 * harness, enters the lobby and sets the server time from the same clock. A test then fills the
 * server's properties, calls Show and looks at the window or at Asked.
 */
using System.Globalization;
using QuarnelUI;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.Platform;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.RewardWindows;

/// <summary>A game-server client that answers the reward windows' requests at once from what the test set, and records what was asked.</summary>
internal sealed class RewardServer : EmptyStarServer
{
    public ViewAFKReward? View { get; set; }

    /// <summary>
    /// A missing key means a failed request; an empty list means a successful one without tasks.
    /// </summary>
    public Dictionary<TaskDataType, List<TaskDetailInfo>> Tasks { get; } = new();

    public FestivalInfo? Festival { get; set; }

    public Dictionary<string, List<StoreShelfList>> Shelves { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Requests in call order as short texts such as "claim 2" or "tasks " with the enum's number.
    /// The synchronous GetTaskDetail and the item and user requests add nothing here.
    /// </summary>
    public List<string> Asked { get; } = new();

    public override void ViewAFKRewardAsync(Action<bool, ViewAFKReward, string>? callback)
    {
        Asked.Add("view");
        // With no View set the answer is failure, but the callback still gets an empty object,
        // because its parameter may not be null.
        callback?.Invoke(View != null, View ?? new ViewAFKReward(), string.Empty);
    }

    public override void GetTaskDetailAsync(TaskDataType taskType, Action<bool, string, List<TaskDetailInfo>?>? callback)
    {
        Asked.Add("tasks " + (int)taskType);
        bool ok = Tasks.TryGetValue(taskType, out var list);
        // Copies go out, so a window that sorts or edits its list leaves the server's state alone,
        // and a claim made here shows up only after the window asks again.
        callback?.Invoke(ok, string.Empty, ok ? list!.Select(Copy).ToList() : null);
    }

    public override bool GetTaskDetail(TaskDataType taskType, out List<TaskDetailInfo>? data, out string msg)
    {
        msg = string.Empty;
        bool ok = Tasks.TryGetValue(taskType, out var list);
        data = ok ? list!.Select(Copy).ToList() : null;
        return ok;
    }

    public override void GetRewardTaskAsync(uint taskId, Action<bool, string, TaskRewardInfo?>? callback)
    {
        Asked.Add("claim " + taskId);
        // Searches the lists of all task types and changes the stored tasks themselves, which is
        // what makes the next request return them as received. An id that is found nowhere still
        // gets a successful answer.
        foreach (var task in Tasks.Values.SelectMany(static l => l).Where(t => t.TaskID == taskId))
        {
            task.status = (int)eTaskState.Received;
        }

        callback?.Invoke(true, string.Empty, new TaskRewardInfo { TaskID = taskId, Status = 4 });
    }

    public override void FestivalDetailAsync(long activityId, Action<bool, string, FestivalInfo?>? callback)
    {
        Asked.Add("festival " + activityId);
        callback?.Invoke(Festival != null, string.Empty, Festival);
    }

    public override void GetFestivalRewardAsync(long activityId, int level, Action<bool, string, List<ItemAndCount>?>? callback)
    {
        Asked.Add("festival reward " + level);
        // One piece of item 100, whatever the level.
        callback?.Invoke(true, string.Empty, [new ItemAndCount { ItemID = 100, ItemCount = 1 }]);
    }

    public override void FestivalShopInfoAsync(string shelfTypes, Action<bool, string, List<StoreShelfList>?>? callback)
    {
        Asked.Add("shelf " + shelfTypes);
        bool ok = Shelves.TryGetValue(shelfTypes, out var list);
        // Unlike the tasks, the shelf list is handed over itself and not as a copy.
        callback?.Invoke(ok, string.Empty, list);
    }

    public override void Adr_ShopBuy(uint slotId, Action<bool, string, StoreResItem?>? callback)
    {
        Asked.Add("buy " + slotId);
        callback?.Invoke(true, string.Empty, new StoreResItem { res = [] });
    }

    public override void GetAllItemsAsync(Action<bool, string, List<ItemInfo>?>? callback) => callback?.Invoke(false, "none", null);

    public override void GetUserInfoAsync(Action<bool, string, UserInfo?>? callback) => callback?.Invoke(false, "none", null);

    /// <summary>
    /// Carries over these four fields; a value a test sets in any other field would not reach the
    /// window.
    /// </summary>
    private static TaskDetailInfo Copy(TaskDetailInfo t) => new() { TaskID = t.TaskID, TaskType = t.TaskType, status = t.status, CompleteCount = t.CompleteCount };

    public static TaskDetailInfo Task(int id, int status, int count = 0) => new() { TaskID = id, status = status, CompleteCount = count };
}

/// <summary>The lobby on a <see cref="RewardServer"/> with the server time known and a fixed device clock.</summary>
internal sealed class RewardLobby : IDisposable
{
    /// <summary>
    /// The order matters: the fixed clock is in place before the lobby is entered, so code that
    /// reads the time on entry already sees it, and the server time is then taken from that clock.
    /// Without an argument the time is 04:00 UTC on 10 March 2026.
    /// </summary>
    public RewardLobby(Action<OverlayContent>? tables = null, DateTimeOffset? now = null)
    {
        H = new SceneFlowHarness(tables);
        Server = new RewardServer();
        Clock = new FixedClock(now ?? new DateTimeOffset(2026, 3, 10, 4, 0, 0, TimeSpan.Zero));
        PlatformState.Current.Clock = Clock;
        LobbyRoad.EnterLobby(H, Server);
        ServerTimeManager.I.SetServerTime(ComponentExtentsText(Clock.UtcNow));
        H.Tick();
    }

    public SceneFlowHarness H { get; }

    public FixedClock Clock { get; }

    public RewardServer Server { get; }

    public UiRoot Root => UiRoot.Get(H.World);

    public T Show<T>(string name)
        where T : UiBase
    {
        // IsType wants exactly T, so a window that did not open or is of a derived type fails
        // here. The tick gives the window a frame before the test reads it.
        var win = Assert.IsType<T>(PanelManager.Instance.CurrentScene!.ShowWindow(name));
        H.Tick();
        return win;
    }

    /// <summary>The device's local time as the server writes it.</summary>
    public static string ComponentExtentsText(DateTimeOffset at) =>
        at.ToLocalTime().ToString(ServerTimeManager.ServerTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null for an owner that is no component or has no such controller, so a test fails on
    /// the compared value and not on an exception.
    /// </summary>
    public static string? Page(UiObject? owner, string controller) => (owner as UiComponent)?.GetController(controller)?.SelectedPage;

    public void Dispose() => H.Dispose();
}
