/*
 * Shows the battle-pass ladder and the window that sells its activation. Both work on the
 * tokenInfo of the main player's profile: a server answer is written there and saved, then the
 * rows, the experience bar and the buttons are redrawn from it. InitTokenLevel is the usual way
 * in, run on show and on TokenExpChange, and it ends in ResetTokenAwardList either directly or
 * after the level-up flashes. A tap on a row goes through Claim to GetReward, and a bought level
 * goes through ShowPayLevelUpMsg to OnPayLevelUp. When BattlePassDetailWin completes a purchase it
 * marks the pass active and calls OnBuyTokenSuccess on the ladder window.
 */
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Server;
using Velzo.Services;

namespace QuarnelUI;

/// <summary>The kind of a battle-pass reward text's third part.</summary>
public enum eBattlePassRewardType
{
    /// <summary>
    /// The numbers are matched against the third part of the table's reward texts by a plain cast,
    /// so renumbering a member changes which branch those texts reach.
    /// </summary>
    Item = 0,
    Weapon = 1,
    Chest = 2,
    Helper = 3,
}

/// <summary>The battle-pass ladder: one row per level, claims, the next level for diamonds, the big-reward panel.</summary>
public sealed class BattlePassWin : UiBase
{
    public const uint PayLevelBoxID = 10003;

    /// <summary>
    /// Row objects that already carry click handlers. The list takes its rows from a pool, so one
    /// object can come back in a later rebuild, and a second binding would make one tap fire twice.
    /// </summary>
    private readonly HashSet<UiObject> _boundRows = new();
    /// <summary>
    /// Held so that OnDestroy removes the same delegate that OnInit registered.
    /// </summary>
    private DelegateCallBack? _onTokenExp;
    /// <summary>
    /// True between OnShown and OnHide; InitTokenLevel does nothing while it is false.
    /// </summary>
    private bool _shown;

    public override string WinName => "BattlePassWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>
    /// The name has to match the key that OnBuyTokenSuccess looks up in UiTions.
    /// </summary>
    public override string[]? TionNameArray => ["BattlePayActive"];

    /// <summary>The rows shown: every row whose level is not 0, in table order.</summary>
    public List<Table.TableBattlePassMedal> AllDatas { get; } = new();

    /// <summary>
    /// Index into AllDatas used for scrolling. After a rebuild that finds the current level it is
    /// one row before that level's row, or 0 if that row is the first.
    /// </summary>
    public int CurrentIndex { get; private set; }

    /// <summary>
    /// One-based position in AllDatas of the big reward on the panel; -1 means none has been chosen
    /// since the last load.
    /// </summary>
    public int BigRewardIndex { get; private set; } = -1;

    /// <summary>
    /// The level this window has already presented, -1 until the first successful load. It trails
    /// the profile's level while OnTokenLevelUp works through the gained levels.
    /// </summary>
    public int CurrentTokenLevel { get; private set; } = -1;

    /// <summary>
    /// Request for a scroll to CurrentIndex, consumed by the next OnUpdate.
    /// </summary>
    public bool needUpdateScrollView { get; private set; }

    /// <summary>How many times the level-up chain has played a row's "flash".</summary>
    public int FlashCount { get; private set; }

    public UiComponent? OrderPane => GetObjectByName("orderlist") as UiComponent;

    public UiList? AwardList => OrderPane?.GetChild("Order") as UiList;

    /// <summary>
    /// Prefers the scroll pane of the surrounding component and falls back to the list's own.
    /// </summary>
    public UiScrollPane? ListScroll => OrderPane?.ScrollPane ?? AwardList?.ScrollPane;

    private static TokenInfo Token
    {
        get
        {
            var profile = ServerDataManager.I.MainPlayerData;
            // A missing tokenInfo is created and stored in the profile, so awards that GetReward
            // marks through this property end up in the data that SaveData is called on.
            return profile.tokenInfo ??= new TokenInfo();
        }
    }

    /// <summary>The row of the current level, or none.</summary>
    public static Table.TableBattlePassMedal? TokenCfg
    {
        get
        {
            int level = Token.TokenLevel;
            // A negative level is rejected before the cast, which would otherwise turn it into a
            // huge uint. The search covers the whole table, so unlike AllDatas it can also return
            // a row for level 0.
            return level < 0 ? null : Table.DataCache.GetTableData<Table.TableBattlePassMedal>(r => r.MedalLevel == (uint)level);
        }
    }

    protected override void OnInit()
    {
        base.OnInit();
        Bind("Return", HideWindow);
        Bind("Btn_GoUP", OnClickGoUpBtn);
        Bind("BigRewardBtn", OnClickBigRewardBtn);
        Bind("ActiveTokenBtn", OnClickShowDetail);
        ListScroll?.OnScrollEnd.Add(OnPlaneScrollEnd);
        _onTokenExp = OnTokenExpChange;
        EventManager.AddListenr(GameEventType.TokenExpChange, _onTokenExp);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The field is still null if OnInit never ran, and then there is nothing to remove.
        if (_onTokenExp != null)
        {
            EventManager.RemoveListener(GameEventType.TokenExpChange, _onTokenExp);
        }
    }

    protected override void OnShown()
    {
        base.OnShown();
        _shown = true;
        InitTokenLevel();
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Must be cleared before the dispatch below: this window listens to TokenExpChange itself,
        // and with the flag still set, hiding would start another server load.
        _shown = false;
        EventManager.DispatchEvent(GameEventType.TokenExpChange);
        UiManager.Instance.GetWindow<BaseWin>()?.ReturnToBase();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // The scroll waits for an update after the rebuild instead of running inside it. Clearing
        // the flag afterwards makes each request scroll once.
        if (needUpdateScrollView)
        {
            ScrollToViewByIndex(CurrentIndex);
            needUpdateScrollView = false;
        }
    }

    private void OnTokenExpChange() => InitTokenLevel();

    public void OnClickShowDetail() => UiManager.Instance.ShowWind("BattlePassDetailWin");

    /// <summary>Loads the pass from the server and shows it; nothing while the window is hidden.</summary>
    public void InitTokenLevel()
    {
        if (!_shown)
        {
            return;
        }

        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.GetBattlePassDetailAsync((ok, _, detail) =>
        {
            // Closed ahead of the success check, so a failed request does not leave the wait
            // overlay up.
            root.CloseModalWait();
            if (!ok || detail == null)
            {
                return;
            }

            var profile = ServerDataManager.I.MainPlayerData;
            // Has to come before the reads of Token and TokenCfg below, which take their values
            // from the profile.
            profile.ResetTokenData(detail);
            profile.SaveData();
            // Forgets the panel's row so that SetBigReward below refills it even if it picks the
            // same row again.
            BigRewardIndex = -1;
            WinParts.Page(GetObjectByName("ActiveTokenBtn"), "Active", Token.IsActiveToken ? "True" : "False");
            // Without a table row for the level, the list, bar and timer stay as they were, and
            // CurrentTokenLevel is not advanced.
            if (TokenCfg == null)
            {
                return;
            }

            // The first load adopts the level silently; only a rise seen by a later load is
            // flashed.
            if (CurrentTokenLevel < 0)
            {
                CurrentTokenLevel = Token.TokenLevel;
                ResetTokenAwardList(true);
            }
            else if (CurrentTokenLevel < Token.TokenLevel)
            {
                OnTokenLevelUp();
            }
            else
            {
                ResetTokenAwardList(true);
            }

            // Needs AllDatas filled. The first load does that just above, and while flashes run
            // the rows of the previous build are still there.
            SetBigReward(0f);
            var token = Token;
            token.GetTokenExp(out var current, out var next);
            SetBar(current, next, token.TokenLevel);
            var time = GetObjectByName("TimeLeftTitle");
            long now = ServerTimeManager.I.GetCurrentTimeStamp();
            if (time != null)
            {
                // At exactly EndTime the label is already hidden, so the remaining time formatted
                // below is always positive.
                time.Visible = now < token.EndTime;
                if (time.Visible)
                {
                    WinParts.Var(time, "Time", ServerTimeManager.I.GetTimeStringEx(token.EndTime - now));
                }
            }
        });
    }

    private void SetBar(double value, double max, int level)
    {
        if (GetObjectByName("BattlePassEXPBar") is UiProgressBar bar)
        {
            bar.Max = max;
            bar.Value = value;
            if (bar.GetChild("LevelText") is { } text)
            {
                text.Text = WinParts.Num(level);
            }
        }
    }

    /// <summary>Flashes each level gained in turn, then rebuilds the list.</summary>
    public void OnTokenLevelUp()
    {
        if (CurrentTokenLevel == Token.TokenLevel)
        {
            return;
        }

        // The old level serves as the zero-based index of the row just gained, which fits rows
        // that run 1, 2, 3 without gaps. Going from level 3 to 5 flashes child 3 (level 4), then
        // child 4 (level 5), and rebuilds once at the end.
        var row = AwardList is { } list && CurrentTokenLevel >= 0 && CurrentTokenLevel < list.NumChildren ? list.GetChildAt(CurrentTokenLevel) as UiComponent : null;
        CurrentTokenLevel++;
        // Reads the profile's level afresh after each flash, so a level that arrives during the
        // animation extends the chain. The rebuild waits for the last step because it would return
        // the flashing rows to the pool.
        void Next()
        {
            if (CurrentTokenLevel < Token.TokenLevel)
            {
                OnTokenLevelUp();
            }
            else
            {
                ResetTokenAwardList(true);
            }
        }

        if (row?.GetTransition("flash") is { } flash)
        {
            FlashCount++;
            flash.Play(Next);
        }
        else
        {
            // Without a row or a "flash" transition the chain moves on at once, so the rebuild is
            // still reached.
            Next();
        }
    }

    /// <summary>Builds one row per level; with <paramref name="scroll"/> the list scrolls to the current level on the next frame.</summary>
    public void ResetTokenAwardList(bool scroll)
    {
        AllDatas.Clear();
        AllDatas.AddRange(Table.DataCache.GetTable<Table.TableBattlePassMedal>().Where(static r => r.MedalLevel != 0));
        var token = Token;
        // AllDatas is already filled at this point, so SetBigReward and the scroll arithmetic have
        // their rows even when there is no list.
        if (AwardList is not { } list)
        {
            return;
        }

        list.RemoveChildrenToPool();
        for (int i = 0; i < AllDatas.Count; i++)
        {
            var r = AllDatas[i];
            if (list.AddItemFromPool() is not UiComponent row)
            {
                continue;
            }

            if (row.GetChild("levelTitle") is { } title)
            {
                title.Text = WinParts.Num(r.MedalLevel);
            }

            // A reused row may still show the button from its earlier place in the list, so it is
            // hidden first and shown again only for the next level.
            WinParts.Page(row, "SpeedPay", "hide");
            var gold = row.GetChild("GoldReward");
            var free = row.GetChild("FreeReward");
            if (gold != null)
            {
                // Written on every rebuild, outside the one-time binding below: the handlers read
                // the level from here, so a reused row claims its present level.
                gold.UserData = r.MedalLevel;
            }

            if (free != null)
            {
                free.UserData = r.MedalLevel;
            }

            if (_boundRows.Add(row))
            {
                gold?.OnClick.Add(OnClickGoldAwardBtn);
                free?.OnClick.Add(OnClickFreeAwardBtn);
                WinParts.Child(row.GetChild("DiamondButton"), "diamond")?.OnClick.Add(ShowPayLevelUpMsg);
            }

            if (token.TokenLevel == r.MedalLevel)
            {
                CurrentIndex = i;
            }

            if (!string.IsNullOrEmpty(r.MedalRewardDropIcon))
            {
                SetBattlePassItem(gold as UiComponent, r.MedalRewardDropIcon);
            }

            if (!string.IsNullOrEmpty(r.CheapRewardDropIcon))
            {
                SetBattlePassItem(free as UiComponent, r.CheapRewardDropIcon);
            }

            if (token.TokenLevel < r.MedalLevel)
            {
                // Picks the one row right after the current level, given ascending levels. At
                // level 4, row 5 qualifies because its predecessor's 4 is reached; row 6 does not,
                // since 5 is not. The first row has no predecessor and qualifies only at level 0.
                bool next = (i == 0 && token.TokenLevel == 0) || (i > 0 && AllDatas[i - 1].MedalLevel <= token.TokenLevel);
                if (next)
                {
                    WinParts.Page(row, "SpeedPay", "show");
                }

                WinParts.Page(row, "Active", "Unactive");
                WinParts.Page(free, "Type", "Free");
                WinParts.Page(gold, "Type", "Gold");
                WinParts.Page(free, "State", "Lock");
                WinParts.Page(gold, "State", "Lock");
                continue;
            }

            // A row counts as passed once the following level is reached too. At level 4, rows 1
            // to 3 become "Pass" and row 4 "Active"; the last row has no follower and so stays
            // "Active".
            bool passed = i + 1 < AllDatas.Count && token.TokenLevel >= AllDatas[i + 1].MedalLevel;
            WinParts.Page(row, "Active", passed ? "Pass" : "Active");
            // The presence of the key marks the reward as taken; its value is not read. This is
            // tested before the activation, so a taken reward shows "Get" either way.
            if (token.GetTokenAwards.ContainsKey(r.MedalLevel))
            {
                WinParts.Page(gold, "Type", "Gold");
                WinParts.Page(gold, "State", "Get");
            }
            else if (token.IsActiveToken)
            {
                WinParts.Page(gold, "Type", "GoldReady");
                WinParts.Page(gold, "State", "normal");
            }
            else
            {
                WinParts.Page(gold, "Type", "Gold");
                WinParts.Page(gold, "State", "Lock");
            }

            bool freeTaken = token.GetFreeAwards.ContainsKey(r.MedalLevel);
            WinParts.Page(free, "Type", freeTaken ? "Free" : "FreeReady");
            WinParts.Page(free, "State", freeTaken ? "Get" : "normal");
        }

        list.ResizeToFit();
        // Steps back one row so that the scroll aims just above the current one. With levels 1 to
        // 50 and level 5 reached, index 4 becomes 3 and the scroll goes to 3 / 50 = 0.06.
        if (CurrentIndex > 0)
        {
            CurrentIndex--;
        }

        // Passing false also drops a scroll that was still pending.
        needUpdateScrollView = scroll;
    }

    /// <summary>Shows a reward text "a,b,kind" on a reward button; another shape leaves it as it was.</summary>
    public static void SetBattlePassItem(UiComponent? comp, string? text)
    {
        // A null text splits into one empty part and is turned away by the length check.
        var parts = (text ?? string.Empty).Split(',');
        if (comp == null || parts.Length != 3)
        {
            return;
        }

        int kind = WinParts.Int(parts[2]);
        WinParts.Index(comp, "RewardType", kind);
        // The kind decides what the first two parts mean: package and item name for a chest, item
        // id and count for an item, and for a weapon only the id is used. If the id has no table
        // row, the guard fails and just the RewardType set above changes.
        switch ((eBattlePassRewardType)kind)
        {
            case eBattlePassRewardType.Chest:
                SetLoader(comp.GetChild("RewardChest"), UiPackages.GetItemUrl(parts[0], parts[1]));
                break;
            case eBattlePassRewardType.Weapon when ItemRow(parts[0]) is { } weapon:
                var url = UiPackages.GetItemUrl(BaseWin.IconPackage, weapon.Itemicon ?? string.Empty);
                SetLoader(comp.GetChild("Weapon"), url);
                SetLoader(comp.GetChild("WeaponShadow"), url);
                WinParts.Index(comp.GetChild("RARE"), "Rare", weapon.ItemRarity);
                WinParts.Index(comp.GetChild("Quality"), "state", weapon.ItemQualityLevel);
                break;
            case eBattlePassRewardType.Item when ItemRow(parts[0]) is { } item:
                SetLoader(comp.GetChild("Reward"), UiPackages.GetItemUrl(BaseWin.IconPackage, item.Itemicon ?? string.Empty));
                if (comp.GetChild("Title") is { } title)
                {
                    title.Text = "X" + parts[1];
                }

                break;
        }
    }

    private static Table.TableItem? ItemRow(string id)
    {
        uint itemId = WinParts.UInt(id);
        return Table.DataCache.GetTableData<Table.TableItem>(r => r.ID == itemId);
    }

    private static void SetLoader(UiObject? o, string url)
    {
        // A missing child, or one that is not a loader, is skipped silently.
        if (o is UiLoader loader)
        {
            loader.Url = url;
        }
    }

    /// <summary>
    /// Without a scroll pane the top of the list is assumed.
    /// </summary>
    private void OnPlaneScrollEnd() => SetBigReward(ListScroll?.PercY ?? 0f);

    /// <summary>Fills the big-reward panel with the first big reward at or after the scroll position (0 to 1).</summary>
    public void SetBigReward(float position)
    {
        if (AllDatas.Count == 0)
        {
            return;
        }

        // Position must lie within 0 to 1, so that the start is a valid index. With 50 rows, 0.5
        // gives 49 * 0.5 = 24.5, cut to 24, and the search runs from there to the end.
        int start = (int)((AllDatas.Count - 1) * position);
        int chosen = AllDatas.FindIndex(start, static r => r.IsBigReward);
        if (chosen < 0)
        {
            // No big reward from here to the end: the first row is shown instead, whether or not
            // it is marked as big.
            chosen = 0;
        }

        // Scrolling that ends on the same reward leaves the panel untouched.
        if (chosen + 1 == BigRewardIndex)
        {
            return;
        }

        BigRewardIndex = chosen + 1;
        var r = AllDatas[chosen];
        if (GetObjectByName("BigRewardDetail") is { } detail)
        {
            detail.Text = string.IsNullOrEmpty(r.BigRewardDest) ? string.Empty : LocalizationManager.I.GetValue(r.BigRewardDest);
        }

        var parts = (r.MedalRewardDropIcon ?? string.Empty).Split(',');
        if (parts.Length != 3 || GetObjectByName("BigRewardBtn") is not UiComponent button)
        {
            return;
        }

        int kind = WinParts.Int(parts[2]);
        WinParts.Index(button, "RewardType", kind);
        switch ((eBattlePassRewardType)kind)
        {
            case eBattlePassRewardType.Chest:
                SetLoader(button.GetChild("RewardChest"), UiPackages.GetItemUrl(parts[0], parts[1]));
                break;
            case eBattlePassRewardType.Weapon when ItemRow(parts[0]) is { } weapon:
                var url = UiPackages.GetItemUrl(BaseWin.IconPackage, weapon.Itemicon ?? string.Empty);
                SetLoader(button.GetChild("BigReward"), url);
                SetLoader(button.GetChild("BigRewardShadow"), url);
                WinParts.Index(button.GetChild("Rare"), "Rare", weapon.ItemRarity);
                break;
            case eBattlePassRewardType.Item when ItemRow(parts[0]) is { } item:
                SetLoader(button.GetChild("RewardItem"), UiPackages.GetItemUrl(BaseWin.IconPackage, item.Itemicon ?? string.Empty));
                if (button.GetChild("Title") is { } title)
                {
                    title.Text = "X" + parts[1];
                }

                break;
        }
    }

    /// <summary>Scrolls, animated, to the row's share of the list; 0 without rows or past their end.</summary>
    public void ScrollToViewByIndex(int index)
    {
        int rows = AllDatas.Count;
        // An index equal to the row count is allowed and gives 1, the very end; the one-based
        // BigRewardIndex can reach it.
        float at = rows == 0 || index > rows ? 0f : index / (float)rows;
        ListScroll?.SetPercY(at, true);
    }

    public void OnClickGoUpBtn() => needUpdateScrollView = true;

    /// <summary>
    /// The one-based index makes the scroll land where SetBigReward finds the same row again: for
    /// row index 9 of 50 it goes to 10 / 50 = 0.2, and 49 * 0.2 = 9.8 is cut back to 9.
    /// </summary>
    public void OnClickBigRewardBtn() => ScrollToViewByIndex(BigRewardIndex);

    public void OnClickGoldAwardBtn(UiEventContext context) => Claim(context, false);

    public void OnClickFreeAwardBtn(UiEventContext context) => Claim(context, true);

    private void Claim(UiEventContext context, bool free)
    {
        // The pattern accepts only a boxed uint, so a level stored in UserData as an int would be
        // ignored. A level without a table row ends here too.
        if (context?.Sender?.UserData is not uint level || Table.DataCache.GetTableData<Table.TableBattlePassMedal>(r => r.MedalLevel == level) == null)
        {
            return;
        }

        var token = Token;
        if (free)
        {
            if (token.TokenLevel < level)
            {
                UiManager.Instance.ShowPopupMessage("Tips_112", string.Empty);
                ShowTips(level, true);
            }
            else if (token.GetFreeAwards.ContainsKey(level))
            {
                UiManager.Instance.ShowPopupMessage("Tips_111", string.Empty);
            }
            else
            {
                GetReward(level, 0);
            }

            return;
        }

        // Activation is tested before the level, so without the pass a player gets that message
        // even on rows not yet reached.
        if (!token.IsActiveToken)
        {
            UiManager.Instance.ShowPopupMessage("Tips_113", string.Empty);
            ShowTips(level, false);
        }
        else if (token.TokenLevel < level)
        {
            UiManager.Instance.ShowPopupMessage("Tips_112", string.Empty);
            ShowTips(level, false);
        }
        else if (token.GetTokenAwards.ContainsKey(level))
        {
            UiManager.Instance.ShowPopupMessage("Tips_111", string.Empty);
        }
        else
        {
            GetReward(level, 1);
        }
    }

    /// <summary>
    /// A medalType of 1 claims the gold reward and 0 the free one; the same number selects the
    /// dictionary marked below.
    /// </summary>
    private void GetReward(uint level, int medalType)
    {
        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.GetRewardBattlePassAsync(level, medalType, (ok, _, items) =>
        {
            root.CloseModalWait();
            if (!ok || items == null)
            {
                return;
            }

            // The reward is marked as taken in the callback given to OpenChest, not on the
            // server's answer, so until it runs the profile still lists the reward as unclaimed.
            BaseWin.OpenChest(items, ((int)eChestUIType.BattlePassChest).ToString(CultureInfo.InvariantCulture), () =>
            {
                AnalyticsServices.I.Tap_BattlePassReward((int)level);
                var token = Token;
                (medalType == 1 ? token.GetTokenAwards : token.GetFreeAwards)[level] = true;
                ServerDataManager.I.MainPlayerData.SaveData();
                // Runs after the mark is set, so the row turns to "Get"; false keeps the player's
                // scroll position after a claim.
                ResetTokenAwardList(false);
            });
        });
    }

    /// <summary>The paid (or free) tooltip text of a level's row, when it has one.</summary>
    public static void ShowTips(uint level, bool free)
    {
        var row = Table.DataCache.GetTableData<Table.TableBattlePassMedal>(r => r.MedalLevel == level);
        // A missing row gives a null key, which becomes an empty text below, and no tooltip
        // appears.
        var key = free ? row?.CheapLanguageID : row?.MedalLanguageID;
        var text = string.IsNullOrEmpty(key) ? string.Empty : LocalizationManager.I.GetValue(key);
        if (!string.IsNullOrEmpty(text))
        {
            UiRoot.Instance.ShowTooltips(text);
        }
    }

    /// <summary>Asks whether to buy the next level for the current row's diamond price.</summary>
    public void ShowPayLevelUpMsg()
    {
        if (TokenCfg is not { } cfg)
        {
            return;
        }

        // The price stands on the row of the level being left: going from 4 to 5 costs what row 4
        // says.
        if (cfg.PayGemCount <= 0)
        {
            BLog.LogError("钻石购买战令等级失败,该等级对应的钻石数量必须大于0 level:" + Token.TokenLevel.ToString(CultureInfo.InvariantCulture));
            return;
        }

        UiManager.Instance.ShowMessageBox(PayLevelBoxID, OnPayLevelUp, null, null, "null;null;Count," + WinParts.Num(cfg.PayGemCount));
    }

    public void OnPayLevelUp()
    {
        if (TokenCfg is not { } cfg)
        {
            return;
        }

        // Checked again on confirmation, since the level or the diamonds may have changed while
        // the box was open.
        if (cfg.PayGemCount <= 0 || ServerDataManager.I.MainPlayerData.DiamondCount < cfg.PayGemCount)
        {
            UiManager.Instance.ShowPopupMessage("Tips_101", string.Empty);
            return;
        }

        // Taken before the request, because once the new token data is in the profile TokenCfg
        // points at the next level's row and its price.
        int price = cfg.PayGemCount;
        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.BattlePassUpgradeAsync((ok, msg, detail) =>
        {
            root.CloseModalWait();
            if (!ok || detail == null)
            {
                return;
            }

            // Diamonds are taken from the local count only after the server has confirmed the
            // upgrade.
            ItemManager.I.UseDiamond(price);
            // Read before ResetTokenData replaces the level, since the bar is first filled up to
            // the old level's requirement.
            Token.GetTokenExp(out _, out var oldNext);
            var profile = ServerDataManager.I.MainPlayerData;
            profile.ResetTokenData(detail);
            profile.SaveData();
            // With no requirement to fill towards, or no bar to animate, the new state is shown at
            // once, with any bar drawn full.
            if (oldNext <= 0 || GetObjectByName("BattlePassEXPBar") is not UiProgressBar bar)
            {
                SetBar(1, 1, Token.TokenLevel);
                ResetTokenAwardList(true);
                return;
            }

            bar.Max = oldNext;
            bar.TweenValue(oldNext, 0.5f);
            // The delay equals the tween's length, so change both together: a shorter one would
            // cut the fill off by switching the bar to the new level's values.
            UiRoot.Instance.Timers.Add(0.5f, 1, _ =>
            {
                Token.GetTokenExp(out var current, out var next);
                SetBar(current, next, Token.TokenLevel);
                ResetTokenAwardList(true);
            });
        });
    }

    /// <summary>After the activation: the "BattlePayActive" play, then the list and the button.</summary>
    public void OnBuyTokenSuccess()
    {
        // The rebuild reads IsActiveToken, so the caller must have set it in the profile
        // beforehand.
        void Done()
        {
            ResetTokenAwardList(true);
            WinParts.Page(GetObjectByName("ActiveTokenBtn"), "Active", "True");
        }

        if (UiTions.GetValueOrDefault("BattlePayActive") is { } play)
        {
            play.Play(Done);
        }
        else
        {
            Done();
        }
    }
}

/// <summary>The rewards of the pass and its activation, sold from shelf 1.</summary>
public sealed class BattlePassDetailWin : UiBase
{
    public override string WinName => "BattlePassDetailWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>The activation slot; 0 until the shelf has answered.</summary>
    public uint BattlePassStoreSlotID { get; private set; }

    /// <summary>
    /// Looked up on each use; the result may be null, in which case the purchase completes without
    /// the ladder's animation.
    /// </summary>
    private BattlePassWin? parentWin => UiManager.Instance.GetWindow<BattlePassWin>();

    protected override void OnInit()
    {
        base.OnInit();
        SetAllMedalItems();
        Bind("DetailClose", HideWindow);
        Bind("BuyButton", OnBuyToken);
    }

    protected override void OnShown()
    {
        base.OnShown();
        UpdateBattlePassPrice();
    }

    /// <summary>
    /// A missing tokenInfo counts as not active and, unlike in BattlePassWin.Token, is not created.
    /// </summary>
    private static bool Active => ServerDataManager.I.MainPlayerData.tokenInfo?.IsActiveToken == true;

    public void SetAllMedalItems()
    {
        // The level 1 row carries the item list for the whole pass. The list is filled once, from
        // OnInit, and does not depend on the player's progress.
        var row = Table.DataCache.GetTableData<Table.TableBattlePassMedal>(static r => r.MedalLevel == 1);
        if (row == null || string.IsNullOrEmpty(row.AllMedalRewardItems) || GetObjectByName("ItemList") is not UiList list)
        {
            return;
        }

        list.RemoveChildrenToPool();
        foreach (var (id, count) in WinParts.Pairs(row.AllMedalRewardItems))
        {
            BaseWin.SetItemInfo(list.AddItemFromPool(), id, count, true);
        }

        list.ResizeToFit();
    }

    public void UpdateBattlePassPrice()
    {
        bool active = Active;
        // The page is checked first, so a controller that lacks it keeps its current one.
        if (UiCtrls.GetValueOrDefault("Active") is { } c && c.HasPage(active ? "True" : "False"))
        {
            c.SelectedPage = active ? "True" : "False";
        }

        if (active)
        {
            return;
        }

        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.FestivalShopInfoAsync("1", (ok, _, shelves) =>
        {
            root.CloseModalWait();
            // The activation is taken to be the first slot of the first shelf. If any of these
            // levels is missing or empty, the slot id keeps its value and the next showing of the
            // window asks again.
            if (ok && shelves is { Count: > 0 } && shelves[0]?.slotConfigList is { Count: > 0 } slots && slots[0] is { } slot)
            {
                BattlePassStoreSlotID = slot.id;
                WinParts.Var(WinParts.Child(GetObjectByName("BuyButton"), "title"), "price", WinParts.Num(slot.price));
            }
        });
    }

    public void OnBuyToken()
    {
        // Nothing can be bought until a shelf answer has supplied the slot id, nor once the pass
        // is active.
        if (Active || BattlePassStoreSlotID == 0)
        {
            return;
        }

        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.Adr_ShopBuy(BattlePassStoreSlotID, (ok, _, data) =>
        {
            root.CloseModalWait();
            if (!ok || data == null)
            {
                return;
            }

            // The flag is set and saved before the parent is told, because the parent's rebuild
            // uses it to decide which gold rewards are ready to claim.
            var profile = ServerDataManager.I.MainPlayerData;
            (profile.tokenInfo ??= new TokenInfo()).IsActiveToken = true;
            profile.SaveData();
            parentWin?.OnBuyTokenSuccess();
            HideWindow();
        });
    }
}
