/*
 * Shows two gift pages, each built from two separate server answers: a shop shelf, which gives the
 * title, price and bought state, and a task list, which gives the reward rows. OnInit caches both
 * panels and wires the buttons, so it has to run before the rest. After that, opening the window,
 * changing the page, claiming a reward and buying a gift each ask the server again and redraw from
 * the answer. UserData links drawing to tapping: the shelf answer puts a slot id on the buy
 * button, and the task answer puts a task id on a claimable row.
 */
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>
/// The two growth gifts: the level gift (page "Red": shelf 13, tasks of type 4, progress through the
/// planet's unlock order) and the player gift (page "Purple": shelf 14, tasks of type 5). A completed
/// task that still needs the gift's unlock shows inactive and points at the buy button.
/// </summary>
public sealed class NewPlayerGiftWin : UiBase
{
    public const string LevelShelf = "13";
    public const string PlayerShelf = "14";
    /// <summary>
    /// ActivityID of the TableActivity row whose UIBtnName captions the page button; it plays no
    /// part in the shop or task requests.
    /// </summary>
    public const uint LevelGiftTitleActivity = 11;
    public const uint PlayerGiftTitleActivity = 12;

    /// <summary>
    /// Null until OnInit, and still null afterwards if the layout lacks the part, so users of these
    /// four fields have to test for null.
    /// </summary>
    public UiComponent? LevelGiftPanel;
    public UiComponent? playerGiftPanel;
    public UiTransition? levelGiftTipsAni;
    public UiTransition? playerGiftTipsAni;

    public override string WinName => "NewPlayerGiftWin";

    public override string PanelName => "02_BaseWin";

    private UiController? Gift => UiCtrls.GetValueOrDefault("Gift");

    protected override void OnInit()
    {
        base.OnInit();
        LevelGiftPanel = GetObjectByName("GiftRed") as UiComponent;
        playerGiftPanel = GetObjectByName("GiftPurple") as UiComponent;
        levelGiftTipsAni = LevelGiftPanel?.GetTransition("Ani");
        playerGiftTipsAni = playerGiftPanel?.GetTransition("Ani");
        // This subscription is what loads the second page: OnShown requests only the level gift,
        // and the player gift is asked for once its page is picked.
        Gift?.OnChanged.Add(_ => OnPageChanged());
        Bind("Base", HideWindow);
        // A tap does nothing until UpdateShopInfo has put a slot id on the button, because Buy
        // ignores a sender without one.
        playerGiftPanel?.GetChild("BuyBTN")?.OnClick.Add(OnBuyPlayerRewardAuthority);
        LevelGiftPanel?.GetChild("BuyBTN")?.OnClick.Add(OnBuyLevelRewardAuthority);
        SetPageBtnName();
    }

    protected override void OnShown()
    {
        base.OnShown();
        // Each opening starts from the first page. The level gift is then loaded explicitly, so
        // the first load does not depend on the controller reporting a change.
        Gift?.SetSelectedIndex(0);
        UpdateLevelRewardShopInfo();
        ResetLevelRewardPanel();
        UpdateBtnState();
    }

    protected override void OnHide()
    {
        base.OnHide();
        StopAllAni();
    }

    private void SetPageBtnName()
    {
        Title("Red", LevelGiftTitleActivity);
        Title("Purple", PlayerGiftTitleActivity);
    }

    /// <summary>
    /// Captions one page button at init. A missing activity row or button leaves the layout's own
    /// text in place.
    /// </summary>
    private void Title(string button, uint activity)
    {
        var row = Table.DataCache.GetTableData<Table.TableActivity>(r => r.ActivityID == activity);
        if (row != null && GetObjectByName(button) is { } b)
        {
            b.Text = LocalizationManager.I.GetValue(row.UIBtnName ?? string.Empty);
        }
    }

    /// <summary>
    /// Undoes PlayHint on both panels, because the page has already changed when OnPageChanged
    /// calls this and the hint may belong to the page just left.
    /// </summary>
    private void StopAllAni()
    {
        foreach (var panel in (ReadOnlySpan<UiComponent?>)[LevelGiftPanel, playerGiftPanel])
        {
            if (panel?.GetChild("Hand") is { } hand)
            {
                hand.Visible = false;
            }
        }

        levelGiftTipsAni?.Stop();
        playerGiftTipsAni?.Stop();
    }

    public void OnPageChanged()
    {
        StopAllAni();
        switch (Gift?.SelectedPage)
        {
            case "Red":
                UpdateLevelRewardShopInfo();
                ResetLevelRewardPanel();
                break;
            case "Purple":
                UpdatePlayerRewardShopInfo();
                ResetPlayerRewardPanel();
                break;
            default:
                BLog.LogError("不可知的控制器名称:" + Gift?.SelectedPage);
                break;
        }
    }

    public void UpdateLevelRewardShopInfo() => UpdateShopInfo(LevelShelf, LevelGiftPanel);

    public void UpdatePlayerRewardShopInfo() => UpdateShopInfo(PlayerShelf, playerGiftPanel);

    /// <summary>
    /// The names cross over: the level gift lists CHECKPOINT_UP tasks, while LEVEL_UP belongs to
    /// the player gift. The last argument picks the reward layout and the handlers in FillRow, so
    /// it has to match the panel.
    /// </summary>
    public void ResetLevelRewardPanel() => ResetPanel(TaskDataType.CHECKPOINT_UP, LevelGiftPanel, true);

    public void ResetPlayerRewardPanel() => ResetPanel(TaskDataType.LEVEL_UP, playerGiftPanel, false);

    /// <summary>
    /// Asks for one shelf and draws only its first slot. A failed or empty answer leaves the panel
    /// as it was.
    /// </summary>
    private static void UpdateShopInfo(string shelf, UiComponent? panel)
    {
        var root = UiRoot.Instance;
        NetWorkDataServices.I.FestivalShopInfoAsync(shelf, (ok, _, shelves) =>
        {
            root.CloseModalWait();
            if (!ok || shelves is not { Count: > 0 } || shelves[0].slotConfigList is not { Count: > 0 } slots || panel == null)
            {
                return;
            }

            var slot = slots[0];
            var row = Table.DataCache.GetTableData<Table.Tableslot>(r => r.ID == slot.id);
            if (row != null)
            {
                var name = LocalizationManager.I.GetValue(row.Name ?? string.Empty);
                SetText(panel.GetChild("Title"), name);
                SetText(panel.GetChild("TitleShadow"), name);
            }

            // The count arrives as text: "1" gives the page "Purchased", while "0", null or text
            // that is no number gives "Normal".
            bool bought = int.TryParse(slot.hasChargeCnt, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) && count > 0;
            SetPage(panel.GetController("Active"), bought ? "Purchased" : "Normal");
            if (panel.GetChild("BuyBTN") is UiComponent buy)
            {
                // Buy matches this value as a boxed uint; an id stored as another type would make
                // the button ignore taps.
                buy.UserData = slot.id;
                foreach (var name in (ReadOnlySpan<string>)["title", "TitleShadow"])
                {
                    if (buy.GetChild(name) is UiText text)
                    {
                        text.SetVar("Cost", slot.price.ToString(CultureInfo.InvariantCulture));
                        text.FlushVars();
                    }
                }
            }
        });
    }

    /// <summary>
    /// Loads the tasks of one type under a modal wait and rebuilds the rows. The answer closes the
    /// wait before anything else, so the early returns below cannot leave the screen blocked.
    /// </summary>
    private void ResetPanel(TaskDataType type, UiComponent? panel, bool levelGift)
    {
        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.GetTaskDetailAsync(type, (ok, _, tasks) =>
        {
            root.CloseModalWait();
            if (!ok || tasks == null)
            {
                return;
            }

            // The tasks are handed on before the list is looked up, so TaskMananger receives them
            // even when there is no list to draw.
            TaskMananger.I.ResetTaskData(type, tasks);
            if (panel?.GetChild("RewardList") is not UiList list)
            {
                return;
            }

            // Rows go back to the pool and are reused, so FillRow has to overwrite what an earlier
            // task left on them.
            list.RemoveChildrenToPool();
            foreach (var task in tasks)
            {
                if (list.AddItemFromPool() is UiComponent item)
                {
                    FillRow(item, task, levelGift);
                }
            }
        });
    }

    private void FillRow(UiComponent item, TaskDetailInfo task, bool levelGift)
    {
        var row = Table.DataCache.GetTableData<Table.TableTasks>(r => r.TaskID == (uint)task.TaskID);
        if (row == null)
        {
            return;
        }

        var rewards = RewardTexts.ForGifts(row.TaskReward);
        // The level gift shows its rewards in a nested pooled list; the player gift has a single
        // place and shows just the first reward.
        if (levelGift)
        {
            if (item.GetChild("RewardList") is UiList slots)
            {
                slots.RemoveChildrenToPool();
                foreach (var reward in rewards)
                {
                    BaseWin.SetItemInfo(slots.AddItemFromPool(), reward.ItemID, reward.ItemCount, true);
                }
            }
        }
        else if (rewards.Count > 0)
        {
            BaseWin.SetItemInfo(item.GetChild("Reward1"), rewards[0].ItemID, rewards[0].ItemCount, true);
        }

        var get = item.GetChild("Btn_Get");
        // A reused row may already carry the handler, and adding it again would run one tap twice.
        // The handler depends on the gift, so the check assumes that a row is not passed to the
        // other gift's list.
        if (get != null && !get.HasListener(UiEvents.Click))
        {
            get.OnClick.Add(levelGift ? OnLevelRewardComplete : OnPlayerRewardComplete);
        }

        var unactive = item.GetChild("Btn_Unactive");
        if (unactive != null && !unactive.HasListener(UiEvents.Click))
        {
            unactive.OnClick.Add(levelGift ? OnLevelRewardPayTips : OnPlayerRewardPayTips);
        }

        SetText(item.GetChild("Titile"), LocalizationManager.I.GetValue(row.LanguageID ?? string.Empty));
        var ready = item.GetController("Ready");
        switch (task.status)
        {
            case (int)eTaskState.NotComplete:
                SetPage(ready, "Normal");
                // Cleared in the states that cannot be claimed, because the reused button may
                // still hold the id of a claimable task it showed before.
                SetData(get, null);
                int progress, target;
                if (levelGift)
                {
                    (progress, target) = GetTaskLevelProgress(row.TaskParameter);
                }
                else
                {
                    // The player gift counts completions: a CompleteCount of 3 with the parameter
                    // "10" is drawn as "3/10". A parameter that is no number gives the target 0.
                    progress = task.CompleteCount;
                    target = int.TryParse(row.TaskParameter, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0;
                }

                if (item.GetChild("Bar") is UiProgressBar bar)
                {
                    bar.Max = target;
                    bar.Value = progress;
                    SetText(bar.GetChild("Titile"), progress.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture));
                }

                break;
            case (int)eTaskState.CompleteNotReceived:
                SetPage(ready, "Get");
                SetData(get, (uint)task.TaskID);
                break;
            case (int)eTaskState.Received:
                SetPage(ready, "Received");
                SetData(get, null);
                break;
            case (int)eTaskState.CompleteCanNotReceive or (int)eTaskState.CompleteNeedBuy:
                SetPage(ready, "Unactive");
                SetData(get, null);
                break;
        }
    }

    /// <summary>Positions (from 1) of the current level and of the target "planet,level" in the planet's unlock order; 0 for either not found.</summary>
    public static (int Progress, int Target) GetTaskLevelProgress(string? levelTarget)
    {
        // With "2,105", an unlock order of 101, 103, 105 for planet 2 and the current level 103,
        // the result is (2, 3), drawn as "2/3".
        var parts = (levelTarget ?? string.Empty).Split(',');
        if (parts.Length != 2
            || !uint.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var planet)
            || Table.DataCache.GetTableData<Table.TableMainLevels>(r => r.ID == planet) is not { } row)
        {
            return (0, 0);
        }

        // A failed parse leaves the level at 0, which finds no position unless the order itself
        // holds a 0.
        uint.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level);
        // The player's current level may lie on another planet; it is then absent from this order
        // and the progress stays 0.
        uint current = ServerDataManager.I.LevelData.CurrentLevelID;
        int progress = 0, target = 0;
        var seq = row.UnlockSeq ?? [];
        // The loop runs to the end instead of stopping at a match, since both positions are sought
        // in one pass; for a repeated id the last position counts.
        for (int i = 0; i < seq.Length; i++)
        {
            if (seq[i] == current)
            {
                progress = i + 1;
            }

            if (seq[i] == level)
            {
                target = i + 1;
            }
        }

        return (progress, target);
    }

    private void OnLevelRewardComplete(UiEventContext context) => Claim(context, true);

    private void OnPlayerRewardComplete(UiEventContext context) => Claim(context, false);

    /// <summary>
    /// The reload runs even when the callback brings no row, so the page is drawn from the server's
    /// state again; only the award step needs the row.
    /// </summary>
    private void Claim(UiEventContext context, bool levelGift) => TaskClaims.Claim(context, row =>
    {
        if (row != null)
        {
            ItemManager.I.GetNewAwards(RewardTexts.ForGifts(row.TaskReward), null);
        }

        Reload(levelGift);
        UpdateBtnState();
    });

    /// <summary>
    /// Requests both halves of the page, since the bought state comes from the shelf and the row
    /// states come from the task list.
    /// </summary>
    private void Reload(bool levelGift)
    {
        if (levelGift)
        {
            UpdateLevelRewardShopInfo();
            ResetLevelRewardPanel();
        }
        else
        {
            UpdatePlayerRewardShopInfo();
            ResetPlayerRewardPanel();
        }
    }

    public void OnBuyLevelRewardAuthority(UiEventContext context) => Buy(context, true);

    public void OnBuyPlayerRewardAuthority(UiEventContext context) => Buy(context, false);

    /// <summary>
    /// The purchase answer itself draws nothing: the reload it triggers is what turns the panel to
    /// "Purchased". A failed purchase only closes the wait.
    /// </summary>
    private void Buy(UiEventContext context, bool levelGift)
    {
        if (context?.Sender?.UserData is not uint slot)
        {
            return;
        }

        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.Adr_ShopBuy(slot, (ok, _, data) =>
        {
            root.CloseModalWait();
            if (ok && data != null)
            {
                Reload(levelGift);
            }
        });
    }

    private void OnLevelRewardPayTips(UiEventContext _) => PlayHint(LevelGiftPanel, levelGiftTipsAni);

    private void OnPlayerRewardPayTips(UiEventContext _) => PlayHint(playerGiftPanel, playerGiftTipsAni);

    /// <summary>
    /// The hand stays visible after the animation ends, until StopAllAni hides it on a page change
    /// or when the window hides.
    /// </summary>
    private static void PlayHint(UiComponent? panel, UiTransition? ani)
    {
        if (panel?.GetChild("Hand") is { } hand)
        {
            hand.Visible = true;
        }

        if (ani != null)
        {
            // A run in progress is stopped first, so that a repeated tap starts the hint over.
            if (ani.IsPlaying)
            {
                ani.Stop();
            }

            ani.Play();
        }
    }

    /// <summary>The page buttons' red dots from the local task record; a shown dot is never hidden here.</summary>
    public void UpdateBtnState()
    {
        var lists = ServerDataManager.I.TaskData.TaskDatas;
        if (Waits(lists, TaskDataType.LEVEL_UP))
        {
            SetPage((GetObjectByName("Purple") as UiComponent)?.GetController("Note"), "Show");
        }

        if (Waits(lists, TaskDataType.CHECKPOINT_UP))
        {
            SetPage((GetObjectByName("Red") as UiComponent)?.GetController("Note"), "Show");
        }
    }

    /// <summary>
    /// Three states count as waiting: ready to claim, and the two in which the task is complete but
    /// cannot be claimed yet. A missing record, or no list under the type's number, counts as
    /// nothing waiting.
    /// </summary>
    private static bool Waits(Dictionary<int, List<TaskInfo>>? lists, TaskDataType type) =>
        lists != null && lists.TryGetValue((int)type, out var list) && list.Exists(static t =>
            t.state is eTaskState.CompleteCanNotReceive or eTaskState.CompleteNeedBuy or eTaskState.CompleteNotReceived);

    private static void SetData(UiObject? o, object? data)
    {
        if (o != null)
        {
            o.UserData = data;
        }
    }

    private static void SetText(UiObject? o, string text)
    {
        if (o != null)
        {
            o.Text = text;
        }
    }

    /// <summary>
    /// A page name the layout does not define is ignored, which leaves the current page standing.
    /// </summary>
    private static void SetPage(UiController? c, string page)
    {
        if (c != null && c.HasPage(page))
        {
            c.SelectedPage = page;
        }
    }
}
