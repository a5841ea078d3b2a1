/*
 * Lists the daily and main quests and lets the player claim their rewards. LoadPage picks one of
 * two loads; each asks the server under a modal wait, stores the reply through TaskMananger, then
 * redraws its list from the stored tasks and refreshes the tab notes. A claim goes from a row's
 * button through Claim to the server and, when accepted, back into the same load. The daily load
 * also refreshes the battle-pass badge, whose CurrentTokenLevel is where AddTokenExp starts its
 * animation. ReceiveTaskID and IsShowFlyEffect carry the state of a claim and of the flight
 * between these steps.
 */
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>
/// The daily and main quests kept by the server, sorted by state, with their claims, the tab notes,
/// the battle-pass badge (daily page) and the countdown to the daily reset.
/// </summary>
public sealed class QuestWin : UiBase
{
    public const int FlyCount = 6;

    public readonly List<UiObject> flyList = new();
    public bool IsShowFlyEffect;
    public int CurrentTokenLevel;
    public uint ReceiveTaskID;
    /// <summary>
    /// Shares its name with its type: the SetItemInfo calls below go to the type's static method
    /// and do not need this field to be set. OnHide looks the window up again when OnInit found
    /// none.
    /// </summary>
    public BaseWin? BaseWin;
    public float updateTime;

    public override string WinName => "QuestWin";

    public override string PanelName => "02_BaseWin";

    public override string[]? TionNameArray => ["expfly"];

    public UiList? DailyQuestList => GetObjectByName("QuestList") as UiList;

    public UiList? MainQuestList => GetObjectByName("MainList") as UiList;

    private UiController? Page => UiCtrls.GetValueOrDefault("Page");

    private UiComponent? OrderDoor => GetObjectByName("OrderDoor") as UiComponent;

    protected override void OnInit()
    {
        base.OnInit();
        BaseWin = UiManager.Instance.GetWindow<BaseWin>();
        flyList.Clear();
        for (int i = 0; i < FlyCount; i++)
        {
            if (GetObjectByName("flyexp" + i.ToString(CultureInfo.InvariantCulture)) is { } fly)
            {
                flyList.Add(fly);
            }
        }

        Page?.OnChanged.Add(_ => LoadPage());
        Bind("Mask_Award", HideWindow);
        Bind("OrderDoor", () =>
        {
            HideWindow();
            PanelManager.Instance.CurrentScene?.ShowWindow("BattlePassWin");
        });
    }

    protected override void OnShown()
    {
        ReceiveTaskID = 0;
        foreach (var fly in flyList)
        {
            fly.Visible = false;
        }

        IsShowFlyEffect = false;
        LoadPage();
        DailyQuestList?.ScrollPane?.ScrollTop();
        base.OnShown();
    }

    protected override void OnHide()
    {
        base.OnHide();
        EventManager.DispatchEvent(GameEventType.TokenExpChange);
        (BaseWin ?? UiManager.Instance.GetWindow<BaseWin>())?.ReturnToBase();
    }

    private void LoadPage()
    {
        // The daily page is the fallback for every other page name and for a window without the
        // "Page" controller.
        if (Page?.SelectedPage == "Main")
        {
            LoadMainPage();
        }
        else
        {
            LoadDailyPage();
        }
    }

    public void LoadDailyPage()
    {
        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.GetTaskDetailAsync(TaskDataType.DAILY_MEDAL, (ok, _, tasks) =>
        {
            // The wait closes before the result is checked, so a failed request does not leave it
            // up; the list then stays as it was.
            root.CloseModalWait();
            if (!ok)
            {
                return;
            }

            // The reply has to be stored first: InitDailyList and UpdateNotes take no tasks as
            // arguments and read the stored ones and their counts.
            TaskMananger.I.ResetTaskData(TaskDataType.DAILY_MEDAL, tasks);
            InitDailyList();
            LoadPassBadge();
            UpdateNotes();
        });
    }

    /// <summary>
    /// Takes the same path as LoadDailyPage for the main tasks, without the badge. UpdateNotes
    /// still sets both tabs, using whatever daily count is stored.
    /// </summary>
    public void LoadMainPage()
    {
        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.GetTaskDetailAsync(TaskDataType.MAIN, (ok, _, tasks) =>
        {
            root.CloseModalWait();
            if (!ok)
            {
                return;
            }

            TaskMananger.I.ResetTaskData(TaskDataType.MAIN, tasks);
            InitMainList();
            UpdateNotes();
        });
    }

    private void UpdateNotes()
    {
        Note("Btn_Daily", TaskDataType.DAILY_MEDAL);
        Note("Btn_Main", TaskDataType.MAIN);
    }

    private void Note(string tab, TaskDataType type)
    {
        var button = GetObjectByName(tab) as UiComponent;
        int count = TaskMananger.I.TaskCanCompleteCount.GetValueOrDefault(type);
        SetPage(button?.GetController("Note"), count > 0 ? "Show" : "Hide");
        if (count > 0 && (button?.GetChild("note") as UiComponent)?.GetChild("title") is { } title)
        {
            title.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void LoadPassBadge() => NetWorkDataServices.I.GetBattlePassDetailAsync((ok, _, detail) =>
    {
        if (!ok || detail == null)
        {
            return;
        }

        var profile = ServerDataManager.I.MainPlayerData;
        // The reply goes into the profile and is saved first, as the badge is drawn from tokenInfo
        // and not from the reply. A level without a row in the medal table leaves the badge as it
        // was.
        profile.ResetTokenData(detail);
        profile.SaveData();
        var token = profile.tokenInfo;
        if (token == null || Table.DataCache.GetTableData<Table.TableBattlePassMedal>(r => r.MedalLevel == token.TokenLevel) == null)
        {
            return;
        }

        SetReady();
        token.GetTokenExp(out var exp, out var need);
        var badge = OrderDoor?.GetChild("Exp") as UiComponent;
        if (badge?.GetChild("TokenExpBar") is UiProgressBar bar)
        {
            // When need is 0 or less the bar is set to 1 of 1 and so shows full; with 30 of 100 it
            // gets a maximum of 100 and a value of 30.
            bar.Max = need <= 0 ? 1 : need;
            bar.Value = need <= 0 ? 1 : exp;
        }

        if (badge?.GetChild("LevelCount") is { } level)
        {
            level.Text = token.TokenLevel.ToString(CultureInfo.InvariantCulture);
        }

        // Records the level now drawn, so that a later AddTokenExp counts up from here.
        CurrentTokenLevel = token.TokenLevel;
    });

    private void SetReady()
    {
        bool reward = SceneMgr.I.MainPlayer is { } player && player.GetTokenAwardCount() > 0;
        SetPage(OrderDoor?.GetController("Ready"), reward ? "ready" : "normal");
    }

    /// <summary>The record's list of the type, sorted by state, highest first; null when the record has none.</summary>
    private static List<TaskInfo>? Sorted(TaskDataType type)
    {
        if (ServerDataManager.I.TaskData.TaskDatas?.TryGetValue((int)type, out var list) != true || list == null)
        {
            return null;
        }

        // Stable, so equal states keep the server's order.
        var sorted = list.OrderByDescending(static t => (int)t.state).ToList();
        // ToList has already copied the sorted entries, so emptying the list loses nothing.
        // Refilling the same list object leaves the stored record in the drawn order too.
        list.Clear();
        list.AddRange(sorted);
        return list;
    }

    /// <summary>
    /// Rebuilds the daily rows from the stored tasks without asking the server; LoadDailyPage and
    /// ShowFlyExp both use it. Rows return to the pool first, so having no tasks gives an empty
    /// list.
    /// </summary>
    public void InitDailyList()
    {
        if (DailyQuestList is not { } rows)
        {
            return;
        }

        rows.RemoveChildrenToPool();
        var tasks = Sorted(TaskDataType.DAILY_MEDAL);
        if (tasks == null)
        {
            return;
        }

        foreach (var task in tasks)
        {
            if (task.state is eTaskState.CompleteCanNotReceive or eTaskState.Received)
            {
                continue;
            }

            var row = Table.DataCache.GetTableData<Table.TableTasks>(r => r.TaskID == task.TaskID);
            if (row == null || rows.AddItemFromPool() is not UiComponent item)
            {
                continue;
            }

            UiComponent? view;
            if (task.state == eTaskState.CompleteNotReceived)
            {
                item.GetController("State")?.SetSelectedPage("Ready");
                view = item.GetChild("Ready") as UiComponent;
                if (view != null)
                {
                    // A pooled row may come back with its click handler still attached, and a
                    // second one would send the claim twice. The id below is written each time,
                    // since the reused view may have belonged to another task.
                    if (!view.HasListener(UiEvents.Click))
                    {
                        view.OnClick.Add(OnClickDailyClaim);
                    }

                    view.UserData = task.TaskID;
                }
            }
            else if (task.state == eTaskState.NotComplete)
            {
                SetPage(item.GetController("State"), "Normal");
                view = item.GetChild("DailyQuestPage") as UiComponent;
            }
            else
            {
                continue;
            }

            FillProgress(view, row, task);
            // The row of the last claimed task plays its hide transition once; clearing the id
            // keeps later rebuilds of the list from playing it again.
            if (ReceiveTaskID != 0 && ReceiveTaskID == task.TaskID)
            {
                item.GetTransition("hide")?.Play();
                ReceiveTaskID = 0;
            }

            if (view?.GetChild("Reward") is UiList rewards)
            {
                rewards.RemoveChildrenToPool();
                foreach (var reward in RewardTexts.ForQuests(row.TaskReward))
                {
                    BaseWin.SetItemInfo(rewards.AddItemFromPool(), reward.ItemID, reward.ItemCount, true);
                }
            }
        }
    }

    public void InitMainList()
    {
        if (MainQuestList is not { } rows)
        {
            return;
        }

        rows.RemoveChildrenToPool();
        var tasks = Sorted(TaskDataType.MAIN);
        if (tasks == null)
        {
            return;
        }

        foreach (var task in tasks)
        {
            if (task.state is eTaskState.CompleteCanNotReceive or eTaskState.Received)
            {
                continue;
            }

            var row = Table.DataCache.GetTableData<Table.TableTasks>(r => r.TaskID == task.TaskID);
            if (row == null || rows.AddItemFromPool() is not UiComponent item)
            {
                continue;
            }

            FillProgress(item, row, task);
            var rewards = RewardTexts.ForQuests(row.TaskReward);
            // A main row draws just the first reward, while Claim passes the full list to
            // ItemManager.
            if (rewards.Count > 0)
            {
                BaseWin.SetItemInfo(item.GetChild("Reward1"), rewards[0].ItemID, rewards[0].ItemCount, true);
            }

            var get = item.GetChild("Btn_Get");
            if (get != null)
            {
                // Clears the id left from the row's last use, so Claim ignores this button unless
                // the task is ready and the id is set again below.
                get.UserData = null;
            }

            if (item.GetChild("Btn_UnReady") is { } unready)
            {
                // Removing before adding keeps a reused row at one handler; it works because the
                // same static method gives equal delegates.
                unready.OnClick.Remove(OnClickUnReady);
                unready.OnClick.Add(OnClickUnReady);
            }

            if (task.state == eTaskState.CompleteNotReceived)
            {
                SetPage(item.GetController("Ready"), "Get");
                if (get != null)
                {
                    get.UserData = task.TaskID;
                    if (!get.HasListener(UiEvents.Click))
                    {
                        get.OnClick.Add(OnClickMainClaim);
                    }
                }
            }
            else if (task.state == eTaskState.NotComplete)
            {
                SetPage(item.GetController("Ready"), "Normal");
            }
        }
    }

    private static void OnClickUnReady(UiEventContext _) => UiManager.Instance.ShowPopupMessage("Tips_124", string.Empty);

    private static void FillProgress(UiComponent? view, Table.TableTasks row, TaskInfo task)
    {
        if (view?.GetChild("ProgressBar") is UiProgressBar bar)
        {
            // Sub-type 21 is drawn as 0 or 1 of 1 from the task's state. The others take their
            // target from TaskParameter: "10" with a CompleteCount of 4 gives 4 of 10, and a text
            // that is not a number gives a maximum of 0.
            if (row.TaskSubType == 21)
            {
                bar.Max = 1;
                bar.Value = task.state is eTaskState.CompleteNotReceived or eTaskState.Received ? 1 : 0;
            }
            else
            {
                bar.Max = int.TryParse(row.TaskParameter, NumberStyles.Integer, CultureInfo.InvariantCulture, out var target) ? target : 0;
                bar.Value = task.CompleteCount;
            }
        }

        if (view?.GetChild("Titile") is { } title)
        {
            title.Text = LocalizationManager.I.GetValue(row.LanguageID ?? string.Empty);
        }
    }

    private void OnClickDailyClaim(UiEventContext context)
    {
        // Daily claims are ignored while the experience flight runs; main claims have no such
        // check.
        if (!IsShowFlyEffect)
        {
            Claim(context, daily: true);
        }
    }

    private void OnClickMainClaim(UiEventContext context) => Claim(context, daily: false);

    private void Claim(UiEventContext context, bool daily)
    {
        if (context?.Sender is not UiObject button || button.UserData is not uint id)
        {
            return;
        }

        ReceiveTaskID = id;
        // The reply works with the local id, as ReceiveTaskID may change while the request is
        // under way. GetNewAwards runs only after the server accepts, with the rewards read from
        // the task table and not from the reply.
        NetWorkDataServices.I.GetRewardTaskAsync(id, (ok, _, _) =>
        {
            if (!ok)
            {
                return;
            }

            var row = Table.DataCache.GetTableData<Table.TableTasks>(r => r.TaskID == id);
            if (row != null)
            {
                ItemManager.I.GetNewAwards(RewardTexts.ForQuests(row.TaskReward), null);
            }

            if (daily)
            {
                LoadDailyPage();
            }
            else
            {
                LoadMainPage();
            }
        });
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // Frame time is added up until it passes one second; the countdown is then written and the
        // sum starts from zero, so the text is not formatted on each frame.
        updateTime += (Root?.World ?? World.Current).Time.DeltaTime;
        if (updateTime <= 1f)
        {
            return;
        }

        updateTime = 0f;
        if (GetObjectByName("TimeLeftTitle") is { } left)
        {
            var clock = ServerTimeManager.I;
            left.Text = clock.GetTimeStringEx(clock.GetLeftTimeInDay());
        }
    }

    /// <summary>The experience flight from a claimed row to the pass badge; nothing in the window starts it.</summary>
    public void ShowFlyExp(uint taskId, UiComponent row)
    {
        ArgumentNullException.ThrowIfNull(row);
        IsShowFlyEffect = true;
        foreach (var fly in flyList)
        {
            fly.Visible = true;
        }

        var target = OrderDoor?.Position ?? Vector2.Zero;
        // The list is redrawn after the row's "show" transition when there is one and at once
        // otherwise; the flight below starts without waiting for it.
        if (row.GetTransition("show") is { } show)
        {
            show.Play(InitDailyList);
        }
        else
        {
            InitDailyList();
        }

        void Fly()
        {
            bool first = true;
            foreach (var fly in flyList)
            {
                var tween = UiTween.Move(fly, target, 1f);
                // The tweens start together and last the same 1 second, so the first one's
                // completion stands for the group. A handler on each would run AddTokenExp once
                // per flying object.
                if (first)
                {
                    first = false;
                    tween.OnComplete(() =>
                    {
                        foreach (var f in flyList)
                        {
                            f.Visible = false;
                        }

                        AddTokenExp();
                        IsShowFlyEffect = false;
                        SetReady();
                    });
                }
            }
        }

        if (UiTions.TryGetValue("expfly", out var expfly))
        {
            expfly.Play(Fly);
        }
        else
        {
            Fly();
        }
    }

    /// <summary>Moves the badge's bar to the pass's experience, one level at a time.</summary>
    public void AddTokenExp()
    {
        var token = ServerDataManager.I.MainPlayerData.tokenInfo;
        if (token == null || OrderDoor?.GetChild("TokenExpBar") is not UiProgressBar bar)
        {
            return;
        }

        token.GetTokenExp(out var exp, out var need);
        // The ending case: the drawn level has caught up, or no experience is needed, so the bar
        // moves to its final value. From level 3 to level 5 the method runs three times: it fills
        // the bar and shows 4, fills it again and shows 5, then moves to exp.
        if (token.TokenLevel == CurrentTokenLevel || need <= 0)
        {
            bar.TweenValue(exp, 0.5f);
            IsShowFlyEffect = false;
            CurrentTokenLevel = token.TokenLevel;
            return;
        }

        double from = bar.Value;
        CurrentTokenLevel++;
        UiTween.To((float)from, need, 0.5f).SetTarget(bar).OnUpdate(t => bar.Value = t.X).OnComplete(() =>
        {
            bar.Max = need;
            bar.Value = 0;
            if (OrderDoor?.GetChild("LevelCount") is { } level)
            {
                level.Text = CurrentTokenLevel.ToString(CultureInfo.InvariantCulture);
            }

            AddTokenExp();
        });
    }

    private static void SetPage(UiController? c, string page)
    {
        // A page name the controller lacks is ignored, and the current page stays.
        if (c != null && c.HasPage(page))
        {
            c.SelectedPage = page;
        }
    }
}
