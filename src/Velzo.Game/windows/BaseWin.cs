/*
 * Drives the lobby hub: clicks open other windows, move the lobby scene or start a battle, and the
 * badges and red dots are painted from the player's records. OnInit binds the buttons and
 * subscribes the delegates built in the constructor, and OnDestroy removes those same delegates.
 * OnShown paints from the local records first, then RefreshFromServer updates them and repaints as
 * answers arrive. The Fade controller ties the hub to the scene: handlers turn it to OUT when they
 * open a covering window, and its change to IN makes OnFadeChanged bring the level page back.
 */
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace QuarnelUI;

/// <summary>
/// The lobby hub window: the player's level and battle-pass badges, the red dots, the buttons to
/// every other lobby window and the planet-map controls. Each showing refreshes the player's state
/// from the game server. "BattleBtn" starts the first campaign node; the model preview turns.
/// </summary>
public sealed partial class BaseWin : UiBase
{
    /// <summary>The model the lobby previews.</summary>
    public const string PreviewModel = "Preview/Robot";

    /// <summary>Task lists the refresh reads one after the other.</summary>
    public static readonly TaskDataType[] TaskChain = [TaskDataType.DAILY_MEDAL, TaskDataType.MAIN, TaskDataType.LEVEL_UP, TaskDataType.CHECKPOINT_UP];

    /// <summary>
    /// Values of activityType that OnClickSign accepts; an open activity of another type is left
    /// out of the window.
    /// </summary>
    public const int SignActivityType = 5;
    public const int FestivalActivityType = 1;

    /// <summary>
    /// The listeners are kept in fields so that OnDestroy hands RemoveListener the very delegates
    /// that OnInit added. A lambda written a second time would be a different delegate and would
    /// not match.
    /// </summary>
    private readonly DelegateCallBack _onPlayerData;
    private readonly DelegateCallBack _onTokenExp;
    private readonly DelegateCallBack<LevelInfo?> _onSelectLevel;
    private readonly DelegateCallBack<bool> _onFocusLevel;
    private readonly DelegateCallBack _onShowUpgrade;
    private readonly DelegateCallBack<bool> _onPlayerReward;
    private readonly DelegateCallBack _onSelectStart;
    private readonly DelegateCallBack _onRotateStart;
    private readonly DelegateCallBack _onActiveLevel;
    private SceneMainUI? _scene;
    private bool _listening;

    public BaseWin()
    {
        _onPlayerData = InitMainPlayerData;
        _onTokenExp = InitTokenLevel;
        _onSelectLevel = OnSelectLevel;
        _onFocusLevel = OnFocusLevel;
        _onShowUpgrade = OnClickMesh;
        _onPlayerReward = OnShowPlayerLevelReward;
        // Locks the arrows and the enter button while a selection is under way; OnSelectLevel
        // unlocks them when the chosen level arrives.
        _onSelectStart = () => SetMapTouchable(false);
        _onRotateStart = () => SetPage(this, "EnterBtnColor", "green");
        _onActiveLevel = () => SetPage(this, "EnterBtnColor", "blue");
    }

    public override string WinName => "BaseWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>The level last selected on the planet map.</summary>
    public LevelInfo? CurrentLevel { get; private set; }

    /// <summary>The lobby scene controller, found on first use while the lobby is the current scene.</summary>
    public SceneMainUI? Scene
    {
        get
        {
            // Only a successful lookup is cached. Before the lobby is the current scene the
            // property gives null and looks again on the next call, which is why callers use it
            // with a null check.
            if (_scene == null && SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneMainUI { m_CurrentType: eSceneType.eSceneType_MainUI } lobby)
            {
                _scene = lobby;
            }

            return _scene;
        }
    }

    /// <summary>How many of the refresh's answers are still out (for checks).</summary>
    public int RefreshPending { get; private set; }

    protected override void OnInit()
    {
        base.OnInit();
        // Wrapped in a lambda because OnClickBattle has optional parameters and so does not
        // convert to a plain Action. The button thus starts node 0 with point -1.
        Bind("BattleBtn", () => OnClickBattle());
        Bind("Enter", OnClickEnter);
        Bind("Retun", () => EventManager.DispatchEvent(GameEventType.SelectLastBonusLevel));
        BindIn("sign", "sign_button", OnClickSign);
        BindIn("DailyQusetBtn", "Task_Button", OnClickTask);
        Bind("Btn_BattlePass", OnClickBattlePass);
        Bind("Btn_PlayerInfor", OnClickPlayerInfo);
        Bind("Btn_Store", OnClickStore);
        Bind("Btn_Mesh", OnClickMesh);
        Bind("Btn_Mission", static () => { });
        Bind("Btn_TreeBattle", OnClickTreeBattle);
        Bind("ArrowL", () => Scene?.OnClickLevelPreviousBtn());
        Bind("ArrowR", () => Scene?.OnClickLevelNextBtn());
        Bind("AFKBtn", OnClickAfk);
        Bind("lock_Button", OnNotOpenLockBtnTips);
        Bind("BPQuestsLock", OnPassLevelLockBtnTips);
        Bind("Btn_Gift", () => Show("NewPlayerGiftWin"));
        Bind("Btn_Bag", () => Show("BagWin"));
        // Every change of the Fade page comes through here, so selecting "IN" anywhere in this
        // class also moves the scene.
        UiCtrls.GetValueOrDefault("Fade")?.OnChanged.Add(_ => OnFadeChanged());
        UiCtrls.GetValueOrDefault("Notice")?.OnChanged.Add(_ =>
            EventManager.DispatchEvent(GameEventType.ShowSceneUIMask, UiCtrls["Notice"].SelectedPage == "ON"));

        EventManager.AddListenr(GameEventType.PlayerDataChanged, _onPlayerData);
        EventManager.AddListenr(GameEventType.TokenExpChange, _onTokenExp);
        EventManager.AddListenr(GameEventType.SelectLevel, _onSelectLevel);
        EventManager.AddListenr(GameEventType.FocusLevel, _onFocusLevel);
        EventManager.AddListenr(GameEventType.ShowUpgradeUI, _onShowUpgrade);
        EventManager.AddListenr(GameEventType.ShowPlayerLevelReward, _onPlayerReward);
        EventManager.AddListenr(GameEventType.SelectLevelStart, _onSelectStart);
        EventManager.AddListenr(GameEventType.PlantRotateStart, _onRotateStart);
        EventManager.AddListenr(GameEventType.PlantActiveLevel, _onActiveLevel);
        // Set once all listeners are in place; OnDestroy relies on it to remove them one time
        // only, and to skip the work when OnInit never got this far.
        _listening = true;

        // The planet may have selected its area before the hub was made.
        if (Scene?.planetLogic?.CurrentArea is { IsSelect: true, levelinfo: { } selected })
        {
            OnSelectLevel(selected);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_listening)
        {
            return;
        }

        _listening = false;
        EventManager.RemoveListener(GameEventType.PlayerDataChanged, _onPlayerData);
        EventManager.RemoveListener(GameEventType.TokenExpChange, _onTokenExp);
        EventManager.RemoveListener(GameEventType.SelectLevel, _onSelectLevel);
        EventManager.RemoveListener(GameEventType.FocusLevel, _onFocusLevel);
        EventManager.RemoveListener(GameEventType.ShowUpgradeUI, _onShowUpgrade);
        EventManager.RemoveListener(GameEventType.ShowPlayerLevelReward, _onPlayerReward);
        EventManager.RemoveListener(GameEventType.SelectLevelStart, _onSelectStart);
        EventManager.RemoveListener(GameEventType.PlantRotateStart, _onRotateStart);
        EventManager.RemoveListener(GameEventType.PlantActiveLevel, _onActiveLevel);
    }

    protected override void OnShown()
    {
        // No level counts as chosen on a fresh showing: the button goes to its empty page and the
        // scene's level information is cleared below, until OnSelectLevel sets both again.
        SetPage(this, "EnterBtnColor", "empty");
        InitMainPlayerData();
        Scene?.SetLevelInfo(null, 0);
        RefreshFromServer();
        DispatchStrengthManager.I.Init();
        EventManager.DispatchEvent(GameEventType.ShowSceneUIMask, false);
        // The store dot comes from a flag on SceneMgr that outlives this window's showings;
        // OnClickStore clears it.
        SetPage(Find("Btn_Store"), "RedNote", SceneMgr.I.isShowStoreNote ? "Show" : "Hide");
        base.OnShown();
        if (PanelManager.Instance.GetPanel("BaseWinPanel")?.ShowWindow("MeshViewWin") is MeshViewWin preview)
        {
            preview.SetModel(PreviewModel);
            preview.OnRotateRight();
        }
    }

    /// <summary>
    /// The refresh: the task chain, the battle pass, the queued level results, the idle reward, the
    /// sign-in state and the items and user record, all sent at once and answered in any order.
    /// </summary>
    public void RefreshFromServer()
    {
        var client = NetWorkDataServices.I;
        // Four answers are counted: the task chain as a whole, the battle pass, the idle view and
        // the user record. The queued level results, the sign-in checks and the item pull are sent
        // without being counted, so a new counted request must raise this number.
        RefreshPending = 4;
        AskTasks(0);

        client.GetBattlePassDetailAsync((ok, _, detail) =>
        {
            // Lowered before the result is tested, so a failed answer counts as answered and only
            // the badge keeps its old state.
            RefreshPending--;
            if (!ok || detail == null)
            {
                return;
            }

            ApplyBattlePass(detail);
        });

        var levels = ServerDataManager.I.LevelData;
        // The pattern also covers a null queue; nothing is sent when no result waits.
        if (levels.DataToServers is { Count: > 0 })
        {
            levels.SendDataToServer();
        }

        client.ViewAFKRewardAsync((ok, view, _) =>
        {
            RefreshPending--;
            if (!ok || view == null)
            {
                return;
            }

            long start = ServerTimeManager.TryParseServerTime(view.AfkStartTime, out var at) ? ComponentExtents.ToUnixTime(at) : 0;
            // The clock has to be set before SetAFKLevel, which reads the reward tier from the
            // same manager. An unreadable start time is passed as 0.
            AFKManager.I.Init(start, view.TimeLimit);
            SetAFKLevel();
        });

        CheckActivityReward();
        var items = ItemManager.I;
        items.PullServerItemData(true, null);
        items.PullServerUserInfo(true, () => RefreshPending--);
    }

    /// <summary>
    /// Asks for the list at index and, from its answer, for the next one, so the lists arrive in
    /// the order of TaskChain. The index must lie inside that array.
    /// </summary>
    private void AskTasks(int index)
    {
        NetWorkDataServices.I.GetTaskDetailAsync(TaskChain[index], (ok, _, tasks) =>
        {
            if (!ok)
            {
                // The chain lowers the counter once in total, here or after its last list. A
                // failure at index 1 keeps the list stored at index 0, asks for no more and leaves
                // the red dots unpainted.
                RefreshPending--;
                return;
            }

            TaskMananger.I.ResetTaskData(TaskChain[index], tasks);
            // With four entries, the answers at index 0 to 2 ask again; at index 3 the test 4 < 4
            // fails and the dots are painted from the complete set.
            if (index + 1 < TaskChain.Length)
            {
                AskTasks(index + 1);
                return;
            }

            RefreshPending--;
            InitTask();
        });
    }

    /// <summary>The player badge: level, experience bar, and the garage's red dot.</summary>
    public void InitMainPlayerData()
    {
        var profile = ServerDataManager.I.MainPlayerData;
        // Zero means the need of this level is not known yet, so it is looked up once and kept in
        // the profile. With no row for the level it stays zero and the badge below shows the
        // maximum.
        if (profile.PlayerMaxExp == 0)
        {
            var row = Table.DataCache.GetTableData<Table.TablePlayerLevel>(r => r.PlayerLevel == profile.PlayerLevel);
            if (row != null)
            {
                profile.PlayerMaxExp = row.NeedExp;
            }
        }

        var info = Find("Btn_PlayerInfor");
        if (ChildOf(info, "LV") is UiText lv)
        {
            lv.SetVar("Lv", profile.PlayerLevel.ToString(CultureInfo.InvariantCulture));
            lv.FlushVars();
        }

        if (ChildOf(info, "Exp") is UiProgressBar exp)
        {
            // No further experience is needed at the top level. The bar is set to 1 of 1, which
            // draws it full and avoids a range of zero.
            if (profile.PlayerMaxExp <= 0)
            {
                exp.Max = 1;
                exp.Value = 1;
                SetPage(info, "Level", "Max");
            }
            else
            {
                exp.Max = profile.PlayerMaxExp;
                exp.Value = profile.PlayerExp;
                SetPage(info, "Level", "Normal");
            }
        }

        SetPage(Find("Btn_Mesh"), "Note", AnyUpgradeWaits() ? "Show" : "Hide");
    }

    /// <summary>Whether the vehicle, a weapon or a chip can be upgraded, or weapons merged.</summary>
    private static bool AnyUpgradeWaits()
    {
        var items = ItemManager.I;
        foreach (var item in items.Items.Values)
        {
            // The kind is null for an item without a table row; the pattern below does not match
            // null, so such an item is skipped.
            var kind = item.ItemCfg?.ItemType;
            if (kind is not ((int)eBagItemType.Weapon or (int)eBagItemType.Equip))
            {
                continue;
            }

            // Merging is asked about for weapons only, while levelling up is checked for both
            // kinds. The first hit ends the search.
            if (items.IsItemCanLevelUp(item.ItemUniqueID) || (kind == (int)eBagItemType.Weapon && items.IsItemCanMerge(item.ItemUniqueID)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The battle-pass badge: level, experience in the level, and its reward mark.</summary>
    public void InitTokenLevel()
    {
        var profile = ServerDataManager.I.MainPlayerData;
        // A profile without token data starts at level 1 with no experience, and the new record is
        // kept in the profile, so the code below can rely on one.
        profile.tokenInfo ??= new TokenInfo { TokenLevel = 1, TokenExp = 0 };
        var token = profile.tokenInfo;
        var row = Table.DataCache.GetTableData<Table.TableBattlePassMedal>(r => r.MedalLevel == token.TokenLevel);
        // Without a row for the level the badge keeps whatever it showed before.
        if (row == null)
        {
            BLog.LogError("战令等级没有配:" + token.TokenLevel.ToString(CultureInfo.InvariantCulture));
            return;
        }

        token.GetTokenExp(out var current, out var next);
        var pass = Find("Btn_BattlePass");
        var exp = ChildOf(pass, "Exp");
        if (ChildOf(exp, "TokenExpBar") is UiProgressBar bar)
        {
            bar.Max = next;
            bar.Value = current;
        }

        if (ChildOf(exp, "LevelCount") is { } count)
        {
            count.Text = token.TokenLevel.ToString(CultureInfo.InvariantCulture);
        }

        // Before the scene manager has a main player there is no award count to ask for, and the
        // badge counts as having no reward.
        bool reward = SceneMgr.I.MainPlayer is { } player && player.GetTokenAwardCount() > 0;
        SetPage(pass, "Ready", reward ? "ready" : "normal");
        BLog.LogError("刷新战令按钮状态 " + (reward ? "有奖励" : "没有奖励"));
    }

    /// <summary>The quest and gift red dots, from the task record; nothing while it holds no list.</summary>
    public void InitTask()
    {
        var lists = ServerDataManager.I.TaskData.TaskDatas;
        if (lists == null || lists.Count == 0)
        {
            return;
        }

        // One finished, unclaimed task in either list is enough for the quest dot.
        bool quest = Any(lists, TaskDataType.DAILY_MEDAL, eTaskState.CompleteNotReceived) || Any(lists, TaskDataType.MAIN, eTaskState.CompleteNotReceived);
        SetPage(ChildOf(Find("DailyQusetBtn"), "Task_Button"), "Ready", quest ? "ready" : "normal");
        bool gift = false;
        // The gift dot accepts three states where the quest dot accepts one, so a gift task in
        // CompleteNeedBuy lights it as well.
        foreach (var state in (ReadOnlySpan<eTaskState>)[eTaskState.CompleteNotReceived, eTaskState.CompleteNeedBuy, eTaskState.CompleteCanNotReceive])
        {
            gift |= Any(lists, TaskDataType.LEVEL_UP, state) || Any(lists, TaskDataType.CHECKPOINT_UP, state);
        }

        SetPage(Find("Btn_Gift"), "Note", gift ? "Show" : "Hide");
    }

    /// <summary>
    /// A type with no stored list counts as no match, so a list that was never fetched cannot light
    /// a dot.
    /// </summary>
    private static bool Any(Dictionary<int, List<TaskInfo>> lists, TaskDataType type, eTaskState state) =>
        lists.TryGetValue((int)type, out var list) && list.Exists(t => t.state == state);

    /// <summary>The idle-reward button shows the current reward tier.</summary>
    public void SetAFKLevel()
    {
        if ((Find("AFKBtn") as UiComponent)?.GetController("Money") is { } money)
        {
            // Tiers count from 1 and pages from 0: tier 1 gives page 0, tier 0 is raised from -1
            // to 0, and tier 6 with four pages stops at 3. The inner Max keeps the upper bound at
            // 0 or more, because Math.Clamp throws when it falls below the lower one.
            money.SelectedIndex = Math.Clamp(AFKManager.I.GetAfkAwardLevel() - 1, 0, Math.Max(0, money.PageCount - 1));
        }
    }

    /// <summary>The sign button's state: "Ready" when a sign-in, else a festival, task waits to be claimed.</summary>
    public void CheckActivityReward()
    {
        var sign = ChildOf(Find("sign"), "sign_button");
        // Reset first, so a mark from an earlier check goes away when neither question finds a
        // waiting task or both fail.
        SetPage(sign, "State", "Normal");
        var client = NetWorkDataServices.I;
        client.GetTaskDetailAsync(TaskDataType.SIGN, (ok, _, tasks) =>
        {
            if (ok && tasks != null && tasks.Exists(static t => t.status == (int)eTaskState.CompleteNotReceived))
            {
                SetPage(sign, "State", "Ready");
                return;
            }

            // Asked only when the sign-in list holds nothing to claim or could not be read; one
            // hit is enough for the button.
            client.GetTaskDetailAsync(TaskDataType.FESTIVAL, (ok2, _, festival) =>
            {
                if (ok2 && festival != null && festival.Exists(static t => t.status == (int)eTaskState.CompleteNotReceived))
                {
                    SetPage(sign, "State", "Ready");
                }
            });
        });
    }

    /// <summary>
    /// Grants the next cumulative sign-in award (the row at the record's position, in table order)
    /// and shows it; the record takes the stamp and moves on. No row there, or no table: nothing.
    /// </summary>
    public void GetSignAwards(long signTimeStamp)
    {
        var record = ServerDataManager.I.CumulativeSignAward;
        var rows = Table.DataCache.GetTable<Table.TableCumulativeSignAward>();
        // ReceiveIndex is the position of the next row, so the valid range is 0 to Count - 1. Once
        // the last row is granted it equals Count and later calls stop here.
        if (rows == null || record.ReceiveIndex < 0 || record.ReceiveIndex >= rows.Count)
        {
            return;
        }

        var row = rows[record.ReceiveIndex];
        ItemManager.I.CreateItem(row.AwardItemID, (int)row.ItemCount, 1);
        GetAwards([row.AwardItemID], [(int)row.ItemCount], null);
        record.LastReceiveTimeStamp = signTimeStamp;
        // Stamp and index both change before SaveData, so the saved record already points past the
        // granted row and the next call takes the following one.
        record.ReceiveIndex++;
        record.SaveData();
    }

    /// <summary>The hub's task red dots, then the fade back in (which moves the lobby camera back to the level page).</summary>
    public void ReturnToBase()
    {
        InitTask();
        // SetPage skips a page that is already selected, so a hub that has not faded out causes no
        // scene change here.
        SetPage(this, "Fade", "IN");
    }

    private void OnFadeChanged()
    {
        // The direct index cannot miss: this handler is attached only when the Fade controller
        // exists. The OUT page needs no work, as the handlers that fade out choose their own scene
        // page.
        if (Scene != null && UiCtrls["Fade"].SelectedPage == "IN")
        {
            Scene.ChangeUIScene(MainUISceneType.MainUISceneType_Level);
            EventManager.DispatchEvent(GameEventType.ShowSceneUIMask, false);
        }
    }

    private void OnClickEnter()
    {
        // Sent as an event rather than a direct call, so other listeners hear it too; this
        // window's own OnFocusLevel then fades out and opens the level window.
        EventManager.DispatchEvent(GameEventType.FocusLevel, true);
        AnalyticsServices.I.Tap_Enter();
    }

    /// <summary>The sign button: the open sign-in (with tasks left to draw) and festival activities, in the activity window.</summary>
    public void OnClickSign()
    {
        var root = UiRoot.Instance;
        root.ShowModalWait();
        // The success flag is not looked at; a null list is what stops the handler. An empty list
        // still opens the activity window, with no ids.
        NetWorkDataServices.I.GetAllActivity((_, _, list) =>
        {
            root.CloseModalWait();
            if (list == null)
            {
                // No list: nothing to offer.
                return;
            }

            var ids = new List<uint>();
            string festivalStart = string.Empty;
            foreach (var activity in list)
            {
                if (activity.isOpen <= 0)
                {
                    continue;
                }

                if (activity.activityType == SignActivityType)
                {
                    // This variant returns its result in place, so the id list is complete when
                    // the window is shown after the loop. The sign-in activity is left out once
                    // all its tasks are received, or when the list cannot be read.
                    if (NetWorkDataServices.I.GetTaskDetail(TaskDataType.SIGN, out var tasks, out _)
                        && tasks != null && tasks.Exists(static t => t.status != (int)eTaskState.Received))
                    {
                        ids.Add(activity.activityId);
                    }
                }
                else if (activity.activityType == FestivalActivityType)
                {
                    ids.Add(activity.activityId);
                    // With several open festivals each id is kept, but the start time is that of
                    // the last one in the list. It stays empty when there is none.
                    festivalStart = activity.userStartTime ?? string.Empty;
                }
            }

            (Show("ActivityWin") as ActivityWin)?.SetCurrentActivity(ids, festivalStart);
        });
    }

    private void OnClickTask()
    {
        Show("QuestWin");
        Scene?.ChangeUIScene(MainUISceneType.MainUISceneType_Other);
        FadeOut();
        AnalyticsServices.I.Tap_TaskEntrance();
    }

    /// <summary>Takes the server's battle-pass detail into the profile and the hub's pass badge.</summary>
    private void ApplyBattlePass(BattlePassDetailInfo detail)
    {
        var profile = ServerDataManager.I.MainPlayerData;
        // The profile must take the detail before the badge is painted, because InitTokenLevel
        // reads the token data from it; the save comes after both.
        profile.ResetTokenData(detail);
        InitTokenLevel();
        profile.SaveData();
    }

    private void OnClickBattlePass()
    {
        // The detail is fetched again on each click, so the pass window opens on a profile just
        // updated. A failed answer opens nothing and leaves the hub in place.
        NetWorkDataServices.I.GetBattlePassDetailAsync((ok, _, detail) =>
        {
            if (!ok || detail == null)
            {
                return;
            }

            ApplyBattlePass(detail);
            Show("BattlePassWin");
            Scene?.ChangeUIScene(MainUISceneType.MainUISceneType_Other);
            FadeOut();
            AnalyticsServices.I.Tap_TaskEntrance();
        });
    }

    private void OnClickPlayerInfo()
    {
        // The State page is set by OnShowPlayerLevelReward; while it marks a waiting reward, the
        // player window opens on its reward page instead of the settings.
        bool ready = (Find("Btn_PlayerInfor") as UiComponent)?.GetController("State")?.SelectedPage == "Ready";
        (Show("PlayerWin") as PlayerWin)?.ShowPage(ready ? "Reward" : "Setting");
        AnalyticsServices.I.Tap_Setting();
    }

    private void OnClickStore()
    {
        AnalyticsServices.I.Tap_Store();
        FadeOut();
        // The flag is cleared along with the page, because OnShown paints the dot from the flag
        // and would bring it back.
        SceneMgr.I.isShowStoreNote = false;
        SetPage(Find("Btn_Store"), "RedNote", "Hide");
        Scene?.ChangeUIScene(MainUISceneType.MainUISceneType_Store);
        Show("OutsideStoreWin");
    }

    /// <summary>The tree challenge's map, its progress built from the tables when the level record has none.</summary>
    private void OnClickTreeBattle()
    {
        if (ServerDataManager.I.LevelData.TreeChallengeDatas == null)
        {
            SceneMgr.I.InitTreeChallengeData();
        }

        FadeOut();
        Scene?.ChangeUIScene(MainUISceneType.MainUISceneType_Other);
        Show("TreebattleWin");
    }

    /// <summary>
    /// Also run by the ShowUpgradeUI event, so it must not depend on a click having happened.
    /// </summary>
    private void OnClickMesh()
    {
        FadeOut();
        Scene?.ChangeUIScene(MainUISceneType.MainUISceneType_SimpeUpdate);
        Show("CharacterWin");
    }

    /// <summary>
    /// The window opens only from the online check's answer; when that reports offline, the click
    /// has no effect.
    /// </summary>
    private void OnClickAfk() => ServerTimeManager.I.BeginCheckPlayerOnLine(online =>
    {
        if (online)
        {
            AnalyticsServices.I.Tap_AFKReward();
            Show("AfkWin");
        }
    });

    private void OnSelectLevel(LevelInfo? level)
    {
        if (level == null || Scene == null)
        {
            return;
        }

        // Recorded before the PointIndex test, so CurrentLevel also follows selections that change
        // nothing else. A level with PointIndex 0 or more stops there; one with -1 goes on to the
        // scene, the controls and the button colour.
        CurrentLevel = level;
        if (level.PointIndex >= 0)
        {
            return;
        }

        Scene.SetLevelInfo(level, 0);
        // Undoes the lock that the SelectLevelStart listener put on the map controls.
        SetMapTouchable(true);
        SetPage(this, "EnterBtnColor", level.IsActive ? "blue" : "lock");
    }

    private void OnFocusLevel(bool focus)
    {
        var fade = UiCtrls.GetValueOrDefault("Fade");
        if (focus)
        {
            // Fading is skipped when already out, but the level window is shown on each focus.
            // Losing focus only fades back in, and OnFadeChanged does the rest.
            if (fade?.SelectedPage != "OUT")
            {
                FadeOut();
            }

            Show("SmallLevelWin");
        }
        else if (fade?.SelectedPage != "IN")
        {
            SetPage(this, "Fade", "IN");
        }
    }

    private void OnShowPlayerLevelReward(bool show)
    {
        // Up to guide step 2 the mark is left as it is, whether the event asks to show or to hide
        // it.
        if (ServerDataManager.I.newGuideData.UIGuideStep > 2)
        {
            SetPage(Find("Btn_PlayerInfor"), "State", show ? "Ready" : "Normal");
        }
    }

    private void SetMapTouchable(bool touchable)
    {
        foreach (var name in (ReadOnlySpan<string>)["ArrowL", "ArrowR", "Enter"])
        {
            if (Find(name) is { } o)
            {
                o.Touchable = touchable;
            }
        }
    }

    private void FadeOut() => SetPage(this, "Fade", "OUT");

    /// <summary>Shows a window of the current panel by name; none when it is not registered.</summary>
    private static UiBase? Show(string name) =>
        UiManager.Instance.IsRegisteredWindowType(name) ? PanelManager.Instance.CurrentScene?.ShowWindow(name) : null;

    /// <summary>
    /// For a button that sits inside a child component, where Bind's single name is not enough.
    /// When the parent or the child is missing, nothing is bound.
    /// </summary>
    private void BindIn(string parent, string child, Action onClick)
    {
        if (ChildOf(Find(parent), child) is { } button)
        {
            button.OnClick.Add(_ => onClick());
        }
    }

    /// <summary>Selects a page of a controller of this window or of one of its children; nothing when either is missing.</summary>
    private static void SetPage(object? owner, string controller, string page)
    {
        // A null owner falls to the last arm, so callers can pass the result of Find or ChildOf
        // unchecked.
        var c = owner switch
        {
            UiBase w => w.UiCtrls.GetValueOrDefault(controller),
            UiComponent comp => comp.GetController(controller),
            _ => null,
        };
        // The comparison with the current page keeps a repeated call from assigning it again,
        // which matters for Fade and Notice, whose change handlers move the scene or send events.
        if (c != null && c.HasPage(page) && c.SelectedPage != page)
        {
            c.SelectedPage = page;
        }
    }

    /// <summary>Selects the first campaign level's node and goes to battle.</summary>
    public void OnClickBattle(int nodeIndex = 0, int pointIndex = -1)
    {
        var mgr = SceneMgr.I;
        var level = mgr.GetLevelIDByType(Property.eLevelPatternType.eLevelPatternType_Clean);
        if (level == null)
        {
            return;
        }

        // The level is set up first, then the node inside it is selected, and the scene change
        // comes last, so the battle scene is entered with both already chosen.
        mgr.InitLevels(level.ID);
        mgr.SetSubLevelByIndex(nodeIndex, pointIndex);
        mgr.GotoScene(eSceneType.eSceneType_battleCommon);
    }
}
