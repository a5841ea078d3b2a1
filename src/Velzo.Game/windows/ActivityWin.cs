/*
 * Shows the open activities as tabs over panels cached by activity id. SetCurrentActivity rebuilds
 * the tabs, creates the missing panels, prepares festival panels from the tables and selects the
 * first tab. SelectActivity reveals a panel and, by activity type, asks the server for its data.
 * Sign-in rows are rebuilt from the reply; festival replies update the TaskInfos entries, which
 * FestivalTasks shares, before ShowDayTasks draws them. Claims go to the server and then refresh
 * the view. The reply handlers work on Selected, so CurrentSelectID must be set before a load
 * starts.
 */
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>
/// The open activities, one tab and one panel each; the panels are made at run time from the
/// component their row names. The sign-in panel lists one reward a day; the festival panel has day
/// tabs with the day's tasks, festival points and point-level rewards.
/// </summary>
public sealed class ActivityWin : UiBase
{
    /// <summary>
    /// The two type constants are compared with a row's ActivityType and choose the loader in
    /// SelectActivity; a panel of another type is shown without a server request.
    /// </summary>
    public const int SignType = 5;
    public const int FestivalType = 1;
    public const int FullBarSubType = 21;

    public UiComponent? ActivityPanel;
    public UiList? BtnList;
    public UiList? FestivalDayList;
    public UiList? FestivalTaskList;
    public readonly Dictionary<uint, UiComponent> ActiveActivitys = new();
    /// <summary>
    /// Tasks by day number. The lists hold the same objects as TaskInfos, so a status written
    /// through one is seen through the other.
    /// </summary>
    public readonly Dictionary<int, List<TaskDetailInfo>> FestivalTasks = new();
    public readonly Dictionary<uint, TaskDetailInfo> TaskInfos = new();
    public uint CurrentSelectID;
    public int CurrentFestivalDay;
    /// <summary>
    /// Counted from 1, unlike the tab index; FestivalTime sets it.
    /// </summary>
    public int FestivalDayNow = 1;
    public DateTime festivalStartTime;

    public override string WinName => "ActivityWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>The ids and the festival start the hub last passed.</summary>
    public IReadOnlyList<uint> ActivityIds { get; private set; } = [];

    public string FestivalStart { get; private set; } = string.Empty;

    /// <summary>
    /// Null until a selection has succeeded, as CurrentSelectID starts at 0 and SelectActivity
    /// refuses that id.
    /// </summary>
    private UiComponent? Selected => ActiveActivitys.GetValueOrDefault(CurrentSelectID);

    protected override void OnInit()
    {
        base.OnInit();
        ActivityPanel = GetObjectByName("EventList") as UiComponent;
        BtnList = GetObjectByName("ActivityList") as UiList;
        BtnList?.OnClickItem.Add(c =>
        {
            // The pattern matches a boxed uint only, so the tab's UserData must be stored as uint
            // and not as int.
            if ((c.Data as UiObject)?.UserData is uint id)
            {
                SelectActivity(id);
            }
        });
    }

    protected override void OnHide()
    {
        base.OnHide();
        UiManager.Instance.GetWindow<BaseWin>()?.CheckActivityReward();
    }

    public void SetCurrentActivity(IReadOnlyList<uint> ids, string festivalStart)
    {
        ActivityIds = ids?.ToArray() ?? [];
        FestivalStart = festivalStart ?? string.Empty;
        // Hidden before anything else, so that no old panel stays visible when the new list is
        // empty.
        if (Selected is { } shown)
        {
            shown.Visible = false;
        }

        // An empty start text leaves the earlier festivalStartTime in place; a text that cannot be
        // parsed sets DateTime.MinValue, which FestivalTime treats as no start.
        if (FestivalStart.Length > 0)
        {
            festivalStartTime = ServerTimeManager.TryParseServerTime(FestivalStart, out var start) ? start : DateTime.MinValue;
        }

        var state = UiCtrls.GetValueOrDefault("State");
        if (ActivityIds.Count == 0)
        {
            SetPage(state, "False");
            return;
        }

        SetPage(state, "True");
        BtnList?.RemoveChildrenToPool();
        // Zero means that no id with a table row has been met yet.
        uint first = 0;
        foreach (var id in ActivityIds)
        {
            var row = Table.DataCache.GetTableData<Table.TableActivity>(r => r.ActivityID == id);
            if (row == null)
            {
                continue;
            }

            if (first == 0)
            {
                first = id;
            }

            if (BtnList?.AddItemFromPool() is { } tab)
            {
                tab.UserData = id;
                if ((tab as UiComponent)?.GetChild("title") is { } title)
                {
                    title.Text = LocalizationManager.I.GetValue(row.UIBtnName ?? string.Empty);
                }
            }

            // Tabs are rebuilt on each call but panels are kept, so the creation and festival
            // set-up below run only for an id without a panel.
            if (ActiveActivitys.ContainsKey(id))
            {
                continue;
            }

            if (UiPackages.CreateObject(PanelName, row.UIPanelPagName ?? string.Empty) is not UiComponent panel)
            {
                // Without a panel the id stays out of ActiveActivitys, and SelectActivity ignores
                // it.
                BLog.LogError("活动界面创建失败:" + row.UIPanelPagName);
                continue;
            }

            panel.Visible = false;
            ActivityPanel?.AddChild(panel);
            ActiveActivitys[id] = panel;
            if (row.ActivityType == FestivalType)
            {
                // The order matters: PrepareFestival fills the day list, and FestivalTime marks
                // those tabs and limits the current day by their number.
                PrepareFestival(panel);
                FestivalTime(panel, row);
            }
        }

        if (first != 0 && BtnList is { NumChildren: > 0 } tabs)
        {
            SelectActivity(first);
            tabs.SelectedIndex = 0;
        }
    }

    public void SelectActivity(uint id)
    {
        if (id == 0 || !ActiveActivitys.TryGetValue(id, out var panel))
        {
            return;
        }

        // Hiding comes before showing, so selecting the panel already on show leaves it visible.
        if (Selected is { } shown)
        {
            shown.Visible = false;
        }

        panel.Visible = true;
        // Set before the loaders run, because they read CurrentSelectID and Selected.
        CurrentSelectID = id;
        switch (Table.DataCache.GetTableData<Table.TableActivity>(r => r.ActivityID == id)?.ActivityType)
        {
            case SignType:
                LoadSignIn();
                break;
            case FestivalType:
                LoadFestival(FestivalDayNow);
                break;
        }
    }

    // ---------------------------------------------------------------- sign-in

    public void LoadSignIn()
    {
        // The modal wait covers the request; the reply handler closes it before its first return,
        // so a failed reply cannot leave the screen blocked.
        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.GetTaskDetailAsync(TaskDataType.SIGN, (ok, _, tasks) =>
        {
            root.CloseModalWait();
            // Selected is read when the reply arrives. If another panel without a "NewPlayerList"
            // has been chosen meanwhile, the reply is dropped.
            if (!ok || tasks == null || Selected?.GetChild("NewPlayerList") is not UiList list)
            {
                return;
            }

            list.RemoveChildrenToPool();
            // Carried by reference through the rows so that only the first row not yet claimable
            // becomes "Next". Received, claimable, unfinished, unfinished gives Received, Ready,
            // Next, Unactive; the result therefore depends on the order of the tasks in the reply.
            bool next = false;
            foreach (var task in tasks)
            {
                if (list.AddItemFromPool() is UiComponent item)
                {
                    FillSignRow(item, task, ref next);
                }
            }
        });
    }

    private void FillSignRow(UiComponent item, TaskDetailInfo task, ref bool next)
    {
        var row = Table.DataCache.GetTableData<Table.TableTasks>(r => r.TaskID == (uint)task.TaskID);
        if (item.GetChild("Reward") is UiList rewards)
        {
            rewards.RemoveChildrenToPool();
            foreach (var reward in RewardTexts.ForActivities(row?.TaskReward))
            {
                BaseWin.SetItemInfo(rewards.AddItemFromPool(), reward.ItemID, reward.ItemCount, true);
            }
        }

        int day = int.TryParse(row?.TaskParameter, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) ? d : 0;
        foreach (var name in (ReadOnlySpan<string>)["Titile", "TitileShadow"])
        {
            if (item.GetChild(name) is UiText text)
            {
                text.SetVar("Day", ServerTimeManager.toDoubleDigitNumber(day));
                text.FlushVars();
            }
        }

        // Rows come from a pool and may still carry a listener from earlier use, which is why it
        // goes through Once.
        Once(item.GetChild("Btn_UnReady"), OnLockedByTime);
        var ready = item.GetController("ready");
        switch (task.status)
        {
            case (int)eTaskState.CompleteNotReceived:
                SetPage(ready, "Ready");
                if (item.GetChild("Btn_Get") is { } get)
                {
                    // The task id is renewed on each fill while the listener is added only if none
                    // is there. A reused row thus claims its present task, and a tap does not
                    // claim twice.
                    get.UserData = (uint)task.TaskID;
                    if (!get.HasListener(UiEvents.Click))
                    {
                        get.OnClick.Add(OnSignClaim);
                    }
                }

                break;
            case (int)eTaskState.Received:
                SetPage(ready, "Received");
                break;
            case (int)eTaskState.NotComplete or (int)eTaskState.CompleteCanNotReceive or (int)eTaskState.CompleteNeedBuy:
                if (!next)
                {
                    next = true;
                    if (item.GetChild("TimeLeftTitle") is { } left)
                    {
                        var clock = ServerTimeManager.I;
                        left.Text = clock.GetTimeStringEx(clock.GetLeftTimeInDay());
                    }

                    SetPage(ready, "Next");
                }
                else
                {
                    SetPage(ready, "Unactive");
                }

                break;
        }
    }

    private void OnSignClaim(UiEventContext context) => ClaimTask(context, LoadSignIn);

    /// <summary>
    /// The day is read when the reload runs, so the list returns to the day then on view and not to
    /// FestivalDayNow.
    /// </summary>
    private void OnFestivalTaskClaim(UiEventContext context) => ClaimTask(context, () => LoadFestival(CurrentFestivalDay));

    /// <summary>
    /// The awards shown are parsed from the task row's reward text, not taken from a server reply;
    /// the reload then fetches the new status.
    /// </summary>
    private static void ClaimTask(UiEventContext context, Action reload) => TaskClaims.Claim(context, row =>
    {
        ItemManager.I.GetNewAwards(RewardTexts.ForActivities(row?.TaskReward), null);
        reload();
    });

    // ---------------------------------------------------------------- festival

    private void PrepareFestival(UiComponent panel)
    {
        int maxExp = 0;
        foreach (var row in Table.DataCache.GetTable<Table.TableFestivalReward>() ?? [])
        {
            if (panel.GetChild("Reward" + row.FestivalLevel.ToString(CultureInfo.InvariantCulture)) is not UiComponent reward)
            {
                BLog.LogError("FestivalReward表中的嘉年华奖励和UI控件不匹配 嘉年华等级:" + row.FestivalLevel.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            if (reward.GetChild("Exp") is UiText exp)
            {
                exp.SetVar("Exp", row.ExpNeeded.ToString(CultureInfo.InvariantCulture));
                exp.FlushVars();
            }

            if (!string.IsNullOrEmpty(row.RewardIcon))
            {
                SetRewardPicture(reward, row.RewardIcon);
            }

            // Each matched row overwrites the value, so the bar's maximum is the need of the last
            // one: 100, 250, 600 gives 600. This relies on the table listing the needs in rising
            // order.
            maxExp = row.ExpNeeded;
        }

        if (panel.GetChild("EXP") is UiProgressBar bar)
        {
            bar.Max = maxExp;
            bar.Value = 0;
        }

        // The day tabs and task objects are built once; a later call leaves them, and the statuses
        // already merged into them, untouched.
        if (FestivalTasks.Count > 0)
        {
            return;
        }

        // Finding the list only once also keeps its click handler from being added twice.
        if (FestivalDayList == null)
        {
            FestivalDayList = panel.GetChild("DaylList") as UiList;
            FestivalDayList?.OnClickItem.Add(c =>
            {
                if ((c.Data as UiObject)?.UserData is int day)
                {
                    ShowDayTasks(day);
                }
            });
        }

        FestivalTaskList ??= panel.GetChild("CarnivalList") as UiList;
        FestivalDayList?.RemoveChildrenToPool();
        foreach (var row in Table.DataCache.GetTable<Table.TableFestivalQuest>() ?? [])
        {
            if (FestivalDayList?.AddItemFromPool() is UiComponent tab)
            {
                if (tab.GetChild("title") is UiText title)
                {
                    title.SetVar("Day", row.DaysSequence.ToString(CultureInfo.InvariantCulture));
                    title.FlushVars();
                }

                tab.UserData = row.DaysSequence;
            }

            var tasks = new List<TaskDetailInfo>();
            foreach (var id in row.TaskSequence ?? [])
            {
                // A task belongs to one day only. A repeated id is logged and stays with the day
                // that listed it first.
                if (TaskInfos.ContainsKey(id))
                {
                    BLog.LogError("请检查FestivalQuest表格,嘉年华包含的任务有重复! id:" + id.ToString(CultureInfo.InvariantCulture));
                    continue;
                }

                // Carries just the id for now; LoadFestival copies in the status and count from
                // the server.
                var task = new TaskDetailInfo { TaskID = (int)id };
                tasks.Add(task);
                TaskInfos[id] = task;
            }

            FestivalTasks[row.DaysSequence] = tasks;
        }
    }

    /// <summary>A festival reward's picture from "id,count,kind,page": an item slot (kind 0 or 1) or a package picture (kind 2).</summary>
    private static void SetRewardPicture(UiComponent reward, string text)
    {
        // For example, "1001,5,0,2" selects page 2 of "RewardType" and puts 5 of item 1001 in
        // "Icon". With kind 2 the first two fields are instead the package and the picture name. A
        // text without exactly four fields is ignored.
        var parts = text.Split(',');
        if (parts.Length != 4)
        {
            return;
        }

        if (int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var page))
        {
            reward.GetController("RewardType")?.SetSelectedIndex(page);
        }

        var inner = reward.GetChild("Reward") as UiComponent;
        // The starting state; ApplyFestival moves it on to "Ready" or "Received".
        SetPage(inner?.GetController("State"), "Normal");
        switch (parts[2])
        {
            case "0" or "1":
                // The parse results are not tested, since a failed TryParse leaves 0 in the value.
                uint.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var item);
                int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count);
                BaseWin.SetItemInfo(inner?.GetChild("Icon"), item, count, true);
                SetPage(inner?.GetController("ItemType"), "Item");
                break;
            case "2":
                if (inner?.GetChild("Gift") is UiLoader gift)
                {
                    gift.Url = UiPackages.GetItemUrl(parts[0], parts[1]);
                }

                SetPage(inner?.GetController("ItemType"), "Chest");
                break;
        }
    }

    private void FestivalTime(UiComponent panel, Table.TableActivity row)
    {
        var clock = ServerTimeManager.I;
        var now = clock.GetCurrentDateTime();
        if (panel.GetChild("TimeLeftTitle") is { } left)
        {
            var end = festivalStartTime == DateTime.MinValue ? DateTime.MinValue : festivalStartTime.AddHours(row.Duration);
            // With no start this is a hugely negative number, halved so that subtracting the
            // present time cannot overflow a long; the time left then comes out far below zero.
            long endSeconds = end == DateTime.MinValue ? long.MinValue / 2 : ComponentExtents.ToUnixTime(end);
            left.Text = clock.GetTimeStringEx(endSeconds - ComponentExtents.ToUnixTime(now));
        }

        // Compares dates, not hours: a start at 23:00 is one day ago by 01:00. The day is then
        // held within the tabs and counted from 1. With 7 tabs, a difference of 2 gives day 3, 9
        // gives day 7 and -3 gives day 1.
        int d = (int)Math.Clamp((now.Date - festivalStartTime.Date).TotalDays, int.MinValue, int.MaxValue);
        // With no day list this is 0, which makes the current day 1.
        int last = (FestivalDayList?.NumChildren ?? 1) - 1;
        if (d >= 0 && FestivalDayList != null)
        {
            for (int i = 0; i < FestivalDayList.NumChildren; i++)
            {
                // A difference of 2 opens the tabs at index 0, 1 and 2 and closes the later ones.
                // Before the start the loop is not entered and the tabs keep their pages.
                SetPage((FestivalDayList.GetChildAt(i) as UiComponent)?.GetController("Active"), d < i ? "Unactive" : "Active");
            }
        }

        // A start later than today shows the first day.
        FestivalDayNow = Math.Max(0, Math.Min(d, last)) + 1;
    }

    public void LoadFestival(int day)
    {
        // Sends two requests in a row under one modal wait: first the points and claimed levels,
        // then the task statuses. Each way out of the handlers closes the wait. A failure of the
        // first also hides the window, while a failure of the second keeps the points already
        // applied.
        var root = UiRoot.Instance;
        root.ShowModalWait();
        var client = NetWorkDataServices.I;
        client.FestivalDetailAsync(CurrentSelectID, (ok, _, info) =>
        {
            if (!ok || info == null)
            {
                root.CloseModalWait();
                HideWindow();
                return;
            }

            ApplyFestival(info);
            client.GetTaskDetailAsync(TaskDataType.FESTIVAL, (tok, _, tasks) =>
            {
                root.CloseModalWait();
                if (!tok || tasks == null)
                {
                    return;
                }

                foreach (var task in tasks)
                {
                    if (TaskInfos.TryGetValue((uint)task.TaskID, out var entry))
                    {
                        // Values are copied into the existing entry because FestivalTasks holds
                        // that same object; replacing it would leave the day lists with stale
                        // data.
                        entry.status = task.status;
                        entry.CompleteCount = task.CompleteCount;
                    }
                    else
                    {
                        BLog.LogError("客户端嘉年华任务数据和服务器不符，请检查! 任务ID：" + task.TaskID.ToString(CultureInfo.InvariantCulture));
                    }
                }

                ShowDayTasks(day);
                // Days count from 1 and tabs from 0, so day 3 selects index 2; a day outside the
                // tabs moves no selection.
                if (FestivalDayList is { } days && day - 1 >= 0 && day - 1 < days.NumChildren)
                {
                    days.SelectedIndex = day - 1;
                    days.ScrollToView(day - 1, true);
                }
            });
        });
    }

    private void ApplyFestival(FestivalInfo info)
    {
        if (Selected is not { } panel)
        {
            return;
        }

        if (panel.GetChild("EXP") is UiProgressBar bar)
        {
            bar.Value = info.exp;
        }

        var claimed = new HashSet<int>();
        foreach (var entry in info.drawList ?? [])
        {
            // An entry reads "level_flag": "3_1" marks level 3 as claimed, while "3_0" or a
            // malformed entry does not.
            var parts = (entry ?? string.Empty).Split('_');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var flag)
                && flag > 0)
            {
                claimed.Add(level);
            }
        }

        foreach (var row in Table.DataCache.GetTable<Table.TableFestivalReward>() ?? [])
        {
            if (panel.GetChild("Reward" + row.FestivalLevel.ToString(CultureInfo.InvariantCulture)) is not UiComponent reward)
            {
                continue;
            }

            var inner = reward.GetChild("Reward") as UiComponent;
            var mask = inner?.GetChild("BTMask");
            if (info.exp < row.ExpNeeded)
            {
                // Clearing the data disarms the button even if a listener is still attached, as
                // OnFestivalRewardClaim returns unless it finds an int level.
                SetData(mask, null);
            }
            else if (claimed.Contains(row.FestivalLevel))
            {
                SetPage(inner?.GetController("State"), "Received");
                SetData(mask, null);
                mask?.OnClick.Clear();
            }
            else
            {
                SetPage(inner?.GetController("State"), "Ready");
                // Must be an int, the type OnFestivalRewardClaim tests for. The listener is added
                // only when there is none, because this method runs again after each load and
                // claim.
                SetData(mask, row.FestivalLevel);
                if (mask != null && !mask.HasListener(UiEvents.Click))
                {
                    mask.OnClick.Add(OnFestivalRewardClaim);
                }
            }
        }
    }

    public void ShowDayTasks(int day)
    {
        if (Selected == null)
        {
            return;
        }

        // Remembered before the list is checked, as reloading after a task claim returns to this
        // day.
        CurrentFestivalDay = day;
        if (FestivalTaskList is not { } list)
        {
            return;
        }

        var tasks = FestivalTasks.GetValueOrDefault(day) ?? [];
        // Claimable tasks come first, then those at 1 or 2, then 0, with received ones last:
        // statuses 4, 0, 3, 1 are shown as 3, 1, 0, 4. Tasks of equal rank keep their table order,
        // and a status outside 0 to 4 is not listed.
        var ordered = tasks.Where(static t => t.status == 3)
            .Concat(tasks.Where(static t => t.status is 1 or 2))
            .Concat(tasks.Where(static t => t.status == 0))
            .Concat(tasks.Where(static t => t.status == 4));
        list.RemoveChildrenToPool();
        foreach (var task in ordered)
        {
            var row = Table.DataCache.GetTableData<Table.TableTasks>(r => r.TaskID == (uint)task.TaskID);
            // The row is tested first, so a task missing from the table takes no item from the
            // pool.
            if (row == null || list.AddItemFromPool() is not UiComponent item)
            {
                continue;
            }

            if (item.GetChild("Titile") is { } title)
            {
                title.Text = LocalizationManager.I.GetValue(row.LanguageID ?? string.Empty);
            }

            Once(item.GetChild("Btn_UnReady"), OnLockedByTime);
            Once(item.GetChild("Btn_Go"), OnNotDone);
            if (item.GetChild("ProgressBar") is UiProgressBar bar)
            {
                // This subtype shows no partial count: the bar is empty below status 3 and full
                // from there on.
                if (row.TaskSubType == FullBarSubType)
                {
                    bar.Max = 1;
                    bar.Value = task.status >= 3 ? 1 : 0;
                }
                else
                {
                    // A parameter that is not a number gives a maximum of 0.
                    bar.Max = int.TryParse(row.TaskParameter, NumberStyles.Integer, CultureInfo.InvariantCulture, out var target) ? target : 0;
                    bar.Value = task.CompleteCount;
                }
            }

            FillTaskRewards(item, row.TaskReward);
            var ready = item.GetController("Ready");
            switch (task.status)
            {
                case 0:
                    SetPage(ready, "Unfinish");
                    break;
                case 1:
                    SetPage(ready, "Normal");
                    break;
                case 3:
                    SetPage(ready, "Get");
                    if (item.GetChild("Btn_Get") is { } get)
                    {
                        get.UserData = (uint)task.TaskID;
                        if (!get.HasListener(UiEvents.Click))
                        {
                            get.OnClick.Add(OnFestivalTaskClaim);
                        }
                    }

                    break;
                case 4:
                    SetPage(ready, "Received");
                    break;
            }
        }
    }

    /// <summary>A festival task's rewards: kind 2 an item in "Reward1", kind 1 festival points on "StarCount".</summary>
    private static void FillTaskRewards(UiComponent item, string? text)
    {
        // Entries are split by ";" and read as "kind,id,count". "2,1001,3;1,0,20" puts 3 of item
        // 1001 in "Reward1" and 20 on "StarCount". Each kind has one place, so a later entry of
        // the same kind replaces the earlier one. A malformed entry is skipped silently, an
        // unknown kind is logged, and null text gives no entries.
        foreach (var entry in (text ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(',');
            if (parts.Length != 3
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind)
                || !uint.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                continue;
            }

            switch (kind)
            {
                case 2:
                    BaseWin.SetItemInfo(item.GetChild("Reward1"), id, count, true);
                    break;
                case 1:
                    if (item.GetChild("StarCount") is UiText stars)
                    {
                        stars.SetVar("Count", count.ToString(CultureInfo.InvariantCulture));
                        stars.FlushVars();
                    }

                    break;
                default:
                    BLog.LogError("嘉年华任务奖励配置错误!");
                    break;
            }
        }
    }

    private void OnFestivalRewardClaim(UiEventContext context)
    {
        // ApplyFestival stores a level only for a reached, unclaimed reward, so taps on other
        // rewards end here.
        if (context?.Sender?.UserData is not int level)
        {
            return;
        }

        var root = UiRoot.Instance;
        root.ShowModalWait();
        var client = NetWorkDataServices.I;
        // Kept in a local so that the claim and the refresh after it name the same activity even
        // if another tab is selected meanwhile.
        uint activity = CurrentSelectID;
        client.GetFestivalRewardAsync(activity, level, (ok, _, items) =>
        {
            root.CloseModalWait();
            if (ok && items is { Count: > 0 })
            {
                ItemManager.I.GetNewAwards(items, null);
            }

            // Sent whether or not the claim succeeded, so the reward states follow the server's
            // answer; the modal wait is already closed by then.
            client.FestivalDetailAsync(activity, (dok, _, info) =>
            {
                if (dok && info != null)
                {
                    ApplyFestival(info);
                }
            });
        });
    }

    /// <summary>
    /// Kept in a static field so that the same delegate is passed each time, which Once needs to
    /// find and remove it.
    /// </summary>
    private static readonly Action<UiEventContext> OnLockedByTime = static _ => UiManager.Instance.ShowPopupMessage("Tips_123", string.Empty);

    private static readonly Action<UiEventContext> OnNotDone = static _ => UiManager.Instance.ShowPopupMessage("Tips_124", string.Empty);

    /// <summary>
    /// Removing before adding leaves the handler on the button once, however often a pooled item is
    /// filled; otherwise one tap would open the message several times.
    /// </summary>
    private static void Once(UiObject? button, Action<UiEventContext> handler)
    {
        if (button != null)
        {
            button.OnClick.Remove(handler);
            button.OnClick.Add(handler);
        }
    }

    private static void SetData(UiObject? o, object? data)
    {
        if (o != null)
        {
            o.UserData = data;
        }
    }

    /// <summary>
    /// A missing controller or an unknown page name is passed over, so a panel that lacks one of
    /// these states keeps its present page.
    /// </summary>
    private static void SetPage(UiController? c, string page)
    {
        if (c != null && c.HasPage(page))
        {
            c.SelectedPage = page;
        }
    }
}
