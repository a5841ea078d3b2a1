/*
 * Runs the tree challenge map and the detail window of one of its nodes. OnInit indexes the map's
 * node components by line and rank once; SelectTrunk then picks from that index the nodes of the
 * current trunk and difficulty, and clicks resolve through the result. PlaySelectTrunkAction wraps
 * the swap in the door animation, while SetTrunkUI redraws the carousel from the same trunk list.
 * A tapped node either claims its chest, whose follow-up unlocks nodes, trunks or a difficulty, or
 * opens TreeBattleRewardWin, which must be filled by ResetUI before its start button can enter the
 * right battle.
 */
using Table;
using TarnwickNetServices;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>One node of the shown trunk: its record, its branch row and its map component.</summary>
public sealed class BranchInfo
{
    /// <summary>
    /// The three fields start as null and are set together by the object initializer in
    /// SelectTrunk, so code that gets an instance from Node reads them without null checks.
    /// </summary>
    public ServerTreeChallengeBranchData BranchData = null!;
    public Tabletreebranch cfg = null!;
    public UiComponent UiCom = null!;
}

/// <summary>
/// The tree challenge's map: one trunk at a time with its nodes, a carousel of the neighbouring
/// trunks, a door that closes over locked trunks and the difficulty list. A node's chest is
/// claimed on the game server; the progress lives in the level record.
/// </summary>
public sealed class TreebattleWin : UiBase
{
    /// <summary>
    /// These values are matched against Tabletreebranch.PointType. 1 and 2 are handled alike, 3
    /// differs from them only in its icon loader and page names, and 4 is claimed without a battle.
    /// </summary>
    public const int PointBattle = 1;
    public const int PointBattle2 = 2;
    public const int PointBoss = 3;
    public const int PointChest = 4;

    /// <summary>
    /// The order matters: SetTrunkUI turns the array position into an offset from the selected
    /// trunk, with position 2 as the centre.
    /// </summary>
    private static readonly string[] Slots = ["Battle00", "Battle01", "Battle02", "Battle03", "Battle04"];

    /// <summary>
    /// Line, then rank, to the map component. Filled in OnInit and shared by all trunks, so a
    /// component shows whichever record SelectTrunk last gave it.
    /// </summary>
    public readonly Dictionary<int, Dictionary<int, UiComponent>> Branchs = new();
    /// <summary>
    /// Same keys as Branchs, but holding only the nodes of the shown trunk. It is rebuilt by each
    /// successful SelectTrunk, so a BranchInfo kept from before is no longer the one Node returns.
    /// </summary>
    public readonly Dictionary<int, Dictionary<int, BranchInfo>> CurrentBranchs = new();
    public ServerTreeChallengeTrunkData? CurrentTrunkData;
    public UiComponent? BranchBg;
    public UiList? TrunkDiffculityList;
    public int CurrentSelectTrunkIndex;
    /// <summary>
    /// True from an accepted trunk change until its slide ends; ChangeTrunk ignores taps meanwhile.
    /// </summary>
    public bool IsPlayTion;
    /// <summary>
    /// True while PlaySelectTrunkAction is moving the door, for a trunk change as well as a
    /// difficulty change. It blocks opening the difficulty list and choosing from it.
    /// </summary>
    public bool IsChangeDiffculity;
    /// <summary>
    /// The door's logical position: true means shut. PlaySelectTrunkAction reads it to decide
    /// whether the door has to close before the nodes are swapped.
    /// </summary>
    public bool IsClose;

    /// <summary>A chest claim is out to the server.</summary>
    public bool IsClaiming { get; private set; }

    public override string WinName => "TreebattleWin";

    public override string PanelName => "02_BaseWin";

    public override string[]? TionNameArray => ["MoveLeft", "MoveRight", "OpenDoor"];

    /// <summary>
    /// A missing list is created and stored in the level record itself, so changes made through
    /// this property are what SaveData later finds there.
    /// </summary>
    private static List<ServerTreeChallengeAllTrunk> Trunks => ServerDataManager.I.LevelData.TreeChallengeDatas ??= [];

    private UiComponent? BranchList => GetObjectByName("BranchList") as UiComponent;

    protected override void OnInit()
    {
        base.OnInit();
        Bind("ReturnBtn", HideWindow);
        // The handlers are named after the slide direction, not the button: the left button moves
        // the row right and goes to the previous trunk, and the right button does the reverse.
        Bind("trunkLeftBtn", OnTrunkRightBtnClick);
        Bind("trunkRightBtn", OnTrunkLeftBtnClick);
        Bind("ListBtn", OnChangeLevelDiffculityBtnClick);
        TrunkDiffculityList = GetObjectByName("RoundList") as UiList;
        TrunkDiffculityList?.OnClickItem.Add(OnDiffculityListItemClick);
        BranchBg = (BranchList?.GetChild("TreeBattleBar")) as UiComponent;
        Branchs.Clear();
        foreach (var child in BranchBg?.Children ?? [])
        {
            if (child is not UiComponent node || !TryLineRank(child.CustomData, out var line, out var rank))
            {
                continue;
            }

            if (!Branchs.TryGetValue(line, out var ranks))
            {
                Branchs[line] = ranks = new Dictionary<int, UiComponent>();
            }

            ranks[rank] = node;
            node.OnClick.Add(OnBranchClick);
        }
    }

    protected override void OnShown()
    {
        // OnEnterBattle stores the trunk index there, so the map reopens on the trunk whose battle
        // was entered. With 0 the window keeps its own current index.
        if (SceneMgr.I.CurrentTreeBattleIndex > 0)
        {
            CurrentSelectTrunkIndex = SceneMgr.I.CurrentTreeBattleIndex;
        }

        ResetUI();
        base.OnShown();
    }

    protected override void OnHide()
    {
        base.OnHide();
        UiManager.Instance.GetWindow<BaseWin>()?.ReturnToBase();
    }

    /// <summary>Two integers separated by ",".</summary>
    public static bool TryLineRank(string? data, out int line, out int rank)
    {
        line = rank = 0;
        var parts = (data ?? string.Empty).Split(',');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out line)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out rank);
    }

    public void ResetUI()
    {
        IsPlayTion = false;
        IsChangeDiffculity = false;
        // Has to agree with the door being put in its shut position below: PlaySelectTrunkAction
        // then swaps the nodes at once and only plays the opening, if the trunk is enabled.
        IsClose = true;
        if (UiTions.TryGetValue("OpenDoor", out var door))
        {
            // The door shut at once.
            door.Play();
            door.Stop(true, false);
        }

        SelectTrunk(CurrentSelectTrunkIndex);
        SetTrunkUI();
        PlaySelectTrunkAction(CurrentSelectTrunkIndex);
    }

    /// <summary>Shows the nodes of trunk <paramref name="index"/> at its current difficulty.</summary>
    public void SelectTrunk(int index)
    {
        var trunks = Trunks;
        // An index outside the list is logged and changes nothing; the trunk shown before stays
        // selected with its nodes.
        if (index < 0 || index >= trunks.Count)
        {
            BLog.LogError("树状关卡UI越界！");
            return;
        }

        // The components are shared between trunks, so all are hidden first. Without this, nodes
        // of the previous trunk would stay visible where the new one has no record.
        CurrentBranchs.Clear();
        foreach (var ranks in Branchs.Values)
        {
            foreach (var node in ranks.Values)
            {
                node.Visible = false;
            }
        }

        // Data and index are set before the table row is checked. If the row is missing, the trunk
        // is still selected, but with an empty map on which clicks find no node.
        CurrentTrunkData = trunks[index].GetCurrentTrunkData();
        CurrentSelectTrunkIndex = index;
        var row = GetTrunkTableData(index);
        if (row == null || CurrentTrunkData == null)
        {
            return;
        }

        if (row.LevelUISize is { Length: 2 } size && BranchBg != null)
        {
            BranchBg.SetSize(size[0], size[1]);
        }

        foreach (var record in CurrentTrunkData.BranckDatas ?? [])
        {
            var cfg = DataCache.GetTableData<Tabletreebranch>(r => r.ID == record.ID);
            if (cfg == null)
            {
                continue;
            }

            // The table places a node at a line and rank that the map component does not contain.
            // Only this node is dropped; the rest are still shown.
            if (!Branchs.TryGetValue(cfg.line, out var ranks) || !ranks.TryGetValue(cfg.rank, out var node))
            {
                BLog.LogError("UI组件没找到 line:" + cfg.line.ToString(CultureInfo.InvariantCulture) + " rank:" + cfg.rank.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            if (!CurrentBranchs.TryGetValue(cfg.line, out var shown))
            {
                CurrentBranchs[cfg.line] = shown = new Dictionary<int, BranchInfo>();
            }

            shown.TryAdd(cfg.rank, new BranchInfo { BranchData = record, cfg = cfg, UiCom = node });
            node.GetController("Ground")?.SetSelectedIndex(cfg.GroundIconIndex);
            SetNodeLook(node, record, cfg);
            node.Visible = true;
        }

        // The pair is line and rank, and it is looked up among the nodes just shown, so a pair
        // without a record in this trunk leaves the scroll position alone.
        if (row.ScollToViewUIIndex is { Length: 2 } at && Node(at[0], at[1]) is { } target && BranchList?.ScrollPane is { } pane)
        {
            pane.ScrollToView(target.UiCom, true, true);
        }
    }

    /// <summary>The icons and the "State" page of a node from its record.</summary>
    public static void SetNodeLook(UiComponent node, ServerTreeChallengeBranchData record, Tabletreebranch cfg)
    {
        string? page;
        switch (cfg.PointType)
        {
            case PointBattle or PointBattle2:
                SetIcon(node, "normalIcon", cfg.EnemyIcon);
                SetIcon(node, "RewardIcon", cfg.SmallChestIcon);
                // Passed splits on the award: not yet taken gives "PassMonsterChest", the state in
                // which OnBranchClick claims, and taken gives "PassMonsterGetChest".
                page = record.LevelState switch
                {
                    eTreeChallengeLevelState.Disable => "UnactiveMonster",
                    eTreeChallengeLevelState.Enable => "ActiveMonster",
                    eTreeChallengeLevelState.Passed => record.IsGetAward ? "PassMonsterGetChest" : "PassMonsterChest",
                    _ => null,
                };
                break;
            case PointBoss:
                SetIcon(node, "BossIcon", cfg.EnemyIcon);
                SetIcon(node, "RewardIcon", cfg.SmallChestIcon);
                page = record.LevelState switch
                {
                    eTreeChallengeLevelState.Disable => "UnactiveBoss",
                    eTreeChallengeLevelState.Enable => "ActiveBoss",
                    eTreeChallengeLevelState.Passed => record.IsGetAward ? "GetBossChest" : "PassBossChest",
                    _ => null,
                };
                break;
            case PointChest:
                SetIcon(node, "ChestIcon", cfg.BigChestIcon);
                // A chest node has no battle to pass, so it becomes claimable as soon as it is
                // Enable, and IsGetAward alone separates "ReadyChest" from "GetChest".
                page = record.LevelState switch
                {
                    eTreeChallengeLevelState.Disable => "UnactiveChest",
                    eTreeChallengeLevelState.Enable => record.IsGetAward ? "GetChest" : "ReadyChest",
                    _ => null,
                };
                break;
            default:
                page = null;
                break;
        }

        // With no page for the state, or a component lacking that page, the controller stays on
        // the page it had.
        if (page != null && node.GetController("State") is { } state && state.HasPage(page))
        {
            state.SetSelectedPage(page);
        }
    }

    private static void SetIcon(UiComponent node, string loader, string? icon)
    {
        if (!string.IsNullOrEmpty(icon) && node.GetChild(loader) is UiLoader l)
        {
            l.Url = UiPackages.GetItemUrl("02_BaseWin", icon);
        }
    }

    /// <summary>The carousel: the shown trunk in "Battle02", up to two neighbours on each side.</summary>
    public void SetTrunkUI()
    {
        int count = Trunks.Count;
        for (int k = 0; k < Slots.Length; k++)
        {
            if (GetObjectByName(Slots[k]) is not UiComponent slot)
            {
                continue;
            }

            // With trunk 0 selected, the five slots ask for trunks -2, -1, 0, 1 and 2; the first
            // two have no data and are hidden. The centre slot is always the selected trunk.
            int index = CurrentSelectTrunkIndex + k - 2;
            var data = GetTrunkDataByIndex(index);
            var row = GetTrunkTableData(index);
            if (data == null || row == null)
            {
                slot.Visible = false;
                continue;
            }

            slot.Visible = true;
            if (slot.GetChild("trunkname") is { } name)
            {
                name.Text = LocalizationManager.I.GetValue(row.name ?? string.Empty);
            }

            if (slot.GetChild("difficultyname") is { } difficulty)
            {
                difficulty.Text = LocalizationManager.I.GetValue(row.DifficultyName ?? string.Empty);
            }

            SetTrunkActive(slot, index);
            SetTrunkProgress(slot.GetChild("levelprogress"), data.LevelProgress);
        }
    }

    /// <summary>The trunk row of the current difficulty of trunk <paramref name="index"/>; none outside the trunks.</summary>
    public Tabletreetrunk? GetTrunkTableData(int index)
    {
        var data = GetTrunkDataByIndex(index);
        // The row is found by the ID of the current difficulty's data, so names, lock text, map
        // size and the unlock node can differ between difficulties of one trunk.
        return data == null ? null : DataCache.GetTableData<Tabletreetrunk>(r => r.ID == data.ID);
    }

    public ServerTreeChallengeTrunkData? GetTrunkDataByIndex(int index)
    {
        var trunks = Trunks;
        return index >= 0 && index < trunks.Count ? trunks[index].GetCurrentTrunkData() : null;
    }

    public void SetTrunkActive(UiComponent comp, int index)
    {
        var trunks = Trunks;
        if (comp == null || index < 0 || index >= trunks.Count)
        {
            return;
        }

        comp.GetController("Active")?.SetSelectedPage(trunks[index].IsEnable ? "Active" : "Unactive");
    }

    public static void SetTrunkProgress(UiObject? text, float progress)
    {
        if (text != null)
        {
            // The progress is a fraction: 0.256 is shown as "25.60%". The invariant culture keeps
            // the decimal point the same on every device.
            text.Text = (progress * 100f).ToString("0.00", CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>The door around showing trunk <paramref name="index"/>: it stays shut over a locked trunk.</summary>
    public void PlaySelectTrunkAction(int index)
    {
        var trunks = Trunks;
        if (index < 0 || index >= trunks.Count)
        {
            return;
        }

        var trunk = trunks[index];
        if (GetObjectByName("DoorTitle") is { } title)
        {
            title.Visible = !trunk.IsEnable;
            if (!trunk.IsEnable)
            {
                title.Text = LocalizationManager.I.GetValue(GetTrunkTableData(index)?.LockText ?? string.Empty);
            }
        }

        // Set before any branch below, and each path must clear it again, either directly or when
        // the door has finished opening; otherwise the difficulty list would stay blocked.
        IsChangeDiffculity = true;
        var door = UiTions.GetValueOrDefault("OpenDoor");
        // The door already covers the map, so the nodes can be swapped right away. A locked trunk
        // ends here with the door left shut; an enabled one goes on to open it.
        if (IsClose)
        {
            SelectTrunk(index);
            if (!trunk.IsEnable || door == null)
            {
                IsChangeDiffculity = false;
                IsClose = !trunk.IsEnable;
                return;
            }

            IsClose = false;
            door.PlayReverse(() => IsChangeDiffculity = false);
            return;
        }

        if (door == null)
        {
            SelectTrunk(index);
            IsChangeDiffculity = false;
            return;
        }

        // From an open door the order is close, swap, open. The swap waits for the end of the
        // closing so that it happens out of sight, which also means CurrentSelectTrunkIndex
        // changes only then, not when this method returns.
        door.Play(() =>
        {
            IsClose = true;
            SelectTrunk(index);
            if (trunk.IsEnable)
            {
                IsClose = false;
                door.PlayReverse(() => IsChangeDiffculity = false);
            }
            else
            {
                IsChangeDiffculity = false;
            }
        });
    }

    /// <summary>"trunkRightBtn": the next trunk.</summary>
    public void OnTrunkLeftBtnClick() => ChangeTrunk(CurrentSelectTrunkIndex + 1, "MoveLeft");

    /// <summary>"trunkLeftBtn": the previous trunk.</summary>
    public void OnTrunkRightBtnClick() => ChangeTrunk(CurrentSelectTrunkIndex - 1, "MoveRight");

    private void ChangeTrunk(int target, string slide)
    {
        // A target before the first or after the last trunk is ignored, so the carousel does not
        // wrap around.
        if (IsPlayTion || target < 0 || target >= Trunks.Count)
        {
            return;
        }

        IsPlayTion = true;
        PlaySelectTrunkAction(target);
        // The carousel is redrawn at the end of the slide, when the slots are to show the trunks
        // around the new selection. Without the named animation this runs immediately, which also
        // keeps IsPlayTion from staying set.
        void Done()
        {
            SetTrunkUI();
            IsPlayTion = false;
        }

        if (UiTions.TryGetValue(slide, out var move))
        {
            move.Play(Done);
        }
        else
        {
            Done();
        }
    }

    private BranchInfo? Node(int line, int rank) =>
        CurrentBranchs.TryGetValue(line, out var ranks) && ranks.TryGetValue(rank, out var info) ? info : null;

    public void OnBranchClick(UiEventContext context)
    {
        // Node searches only the shown trunk, so a component without a record there does nothing
        // when tapped.
        if (!TryLineRank(context?.Sender?.CustomData, out var line, out var rank) || Node(line, rank) is not { } info)
        {
            return;
        }

        var record = info.BranchData;
        if (info.cfg.PointType is PointBattle or PointBattle2 or PointBoss)
        {
            // An unclaimed award takes precedence: the first tap on a passed node claims it, and
            // later taps open the detail window. A Disable node falls through both tests and does
            // not react.
            if (record.LevelState == eTreeChallengeLevelState.Passed && !record.IsGetAward)
            {
                OpenChest(line, rank);
            }
            else if (record.LevelState is eTreeChallengeLevelState.Enable or eTreeChallengeLevelState.Passed)
            {
                // The window is shown first and then filled, because ResetUI stores the IDs its
                // start button uses.
                if (PanelManager.Instance.CurrentScene?.ShowWindow("TreeBattleRewardWin") is TreeBattleRewardWin detail && CurrentTrunkData != null)
                {
                    detail.ResetUI(CurrentSelectTrunkIndex, CurrentTrunkData, record, info.cfg);
                }
            }

            return;
        }

        if (info.cfg.PointType == PointChest)
        {
            if (record.LevelState == eTreeChallengeLevelState.Enable && !record.IsGetAward)
            {
                OpenChest(line, rank);
            }
            else if (record.LevelState == eTreeChallengeLevelState.Disable)
            {
                UiRoot.Instance.ShowTooltips(LocalizationManager.I.GetValue("Tips_114"));
            }
        }
    }

    /// <summary>
    /// Claims the node's awards on the game server; once granted the node's award is taken, the
    /// award window shows what the server gave, and its closing runs the follow-up.
    /// </summary>
    public void OpenChest(int line, int rank)
    {
        if (Node(line, rank) is not { } info || IsClaiming)
        {
            return;
        }

        var record = info.BranchData;
        var trunk = CurrentTrunkData;
        // Award IDs and counts are parallel lists, matched by position, so a claim is sent only if
        // both exist, are equally long and are not empty.
        if (record.AwardIDs is not { Count: > 0 } ids || record.AwardCounts is not { } counts || ids.Count != counts.Count || trunk == null)
        {
            BLog.LogError("树状挑战开启宝箱失败，宝箱数据出错 line:" + line.ToString(CultureInfo.InvariantCulture) + " rank:" + rank.ToString(CultureInfo.InvariantCulture));
            return;
        }

        IsClaiming = true;
        var root = UiRoot.Instance;
        root.ShowModalWait();
        // The callback works on the record and trunk captured above, so the result lands on the
        // node that was claimed even if CurrentTrunkData has been replaced by then.
        NetWorkDataServices.I.TreeChestDrawAsync(trunk.ID, record.ID, ids, counts, (ok, _, granted) =>
        {
            root.CloseModalWait();
            // Released before the result is looked at, so a refused or empty answer leaves the
            // record unclaimed and the node can be tapped again.
            IsClaiming = false;
            if (!ok || granted is not { Count: > 0 })
            {
                return;
            }

            record.IsGetAward = true;
            // Has to come after IsGetAward is set and before SetTrunkUI, which prints the trunk's
            // LevelProgress.
            trunk.CalculationProgress();

            // The server holds the claim now; the record says so at once.
            ServerDataManager.I.LevelData.SaveData();
            // The player may have closed the window while the request was out; the record is
            // updated either way, only the drawing is skipped.
            if (IsShowing)
            {
                SetNodeLook(info.UiCom, record, info.cfg);
                SetTrunkUI();
            }

            BaseWin.GetAwards([.. granted.Select(static g => g.ItemID)], [.. granted.Select(static g => g.ItemCount)], () => EnableNextBranch(info.cfg));
        });
    }

    /// <summary>After a chest: its followers open, perhaps the next trunk, and with every award taken the next difficulty.</summary>
    public void EnableNextBranch(Tabletreebranch current)
    {
        bool enabled = false;
        // Followers are named by ID, but Node needs line and rank, so the table row translates
        // between them. A follower that is not on the shown trunk is passed over.
        foreach (var id in current.CorrelationIDs ?? [])
        {
            var row = DataCache.GetTableData<Tabletreebranch>(r => r.ID == id);
            if (row != null && Node(row.line, row.rank) is { } next)
            {
                next.BranchData.LevelState = eTreeChallengeLevelState.Enable;
                enabled = true;
            }
        }

        EnableNextTrunk(current.line, current.rank);
        if (enabled)
        {
            // The loop changed only the records; selecting the same trunk again is what redraws
            // its nodes with the new state.
            SelectTrunk(CurrentSelectTrunkIndex);
            // The difficulty advances only if this chest opened no follower and every award is
            // taken. The count test matters because TrueForAll is true for an empty list.
            SetTrunkUI();
        }
        else if (CurrentTrunkData?.BranckDatas is { Count: > 0 } all && all.TrueForAll(static b => b.IsGetAward))
        {
            Trunks[CurrentSelectTrunkIndex].EnableNextDifficulty();
            PlaySelectTrunkAction(CurrentSelectTrunkIndex);
            SetTrunkUI();
        }

        ServerDataManager.I.LevelData.SaveData();
    }

    /// <summary>The node named by the shown trunk's row opens the next trunk.</summary>
    public void EnableNextTrunk(int line, int rank)
    {
        var row = GetTrunkTableData(CurrentSelectTrunkIndex);
        var trunks = Trunks;
        if (row?.EnableNextTrunkIndex is { Length: 2 } at && at[0] == line && at[1] == rank && CurrentSelectTrunkIndex + 1 < trunks.Count)
        {
            trunks[CurrentSelectTrunkIndex + 1].IsEnable = true;
            SetTrunkUI();
        }
    }

    /// <summary>"ListBtn": the difficulty list of an open trunk, while the door is still.</summary>
    public void OnChangeLevelDiffculityBtnClick()
    {
        var trunks = Trunks;
        if (CurrentSelectTrunkIndex < 0 || CurrentSelectTrunkIndex >= trunks.Count || !trunks[CurrentSelectTrunkIndex].IsEnable || IsChangeDiffculity)
        {
            return;
        }

        SetCurrentTrunkDiffculity();
        UiCtrls.GetValueOrDefault("ListShowHid")?.SetSelectedPage("on");
    }

    public void SetCurrentTrunkDiffculity()
    {
        var list = TrunkDiffculityList;
        var trunks = Trunks;
        if (list == null || CurrentSelectTrunkIndex < 0 || CurrentSelectTrunkIndex >= trunks.Count)
        {
            return;
        }

        var trunk = trunks[CurrentSelectTrunkIndex];
        // Items come back from a pool with their old content, so title, custom data and "Active"
        // page are set again for each one below.
        list.RemoveChildrenToPool();
        list.ClearSelection();
        foreach (var data in trunk.AllTrunks.Values)
        {
            var row = DataCache.GetTableData<Tabletreetrunk>(r => r.ID == data.ID);
            if (row == null || list.AddItemFromPool() is not UiComponent item)
            {
                continue;
            }

            if (item.GetChild("title") is { } title)
            {
                title.Text = LocalizationManager.I.GetValue(row.DifficultyName ?? string.Empty);
            }

            // Carries the difficulty to OnDiffculityListItemClick, which parses it back, so the
            // click does not depend on the item's position in the list.
            item.CustomData = data.LevelDifficulty.ToString(CultureInfo.InvariantCulture);
            // With EnableDifficultyLevel 2, difficulties 1 and 2 are "active" and 3 is "unactive".
            // The click handler refuses by the same comparison, so the two must change together.
            item.GetController("Active")?.SetSelectedPage(data.LevelDifficulty > trunk.EnableDifficultyLevel ? "unactive" : "active");
            if (data.LevelDifficulty == trunk.CurrentDifficulty)
            {
                list.SelectedIndex = list.ItemIndexOf(item);
            }
        }
    }

    public void OnDiffculityListItemClick(UiEventContext context)
    {
        if (IsChangeDiffculity)
        {
            return;
        }

        UiCtrls.GetValueOrDefault("ListShowHid")?.SetSelectedPage("false");
        var trunks = Trunks;
        if (context?.Data is not UiObject item
            || !int.TryParse(item.CustomData, NumberStyles.Integer, CultureInfo.InvariantCulture, out var difficulty)
            || CurrentSelectTrunkIndex < 0 || CurrentSelectTrunkIndex >= trunks.Count)
        {
            return;
        }

        var trunk = trunks[CurrentSelectTrunkIndex];
        // Choosing the difficulty already in use only closes the list: no save and no door
        // movement.
        if (difficulty == trunk.CurrentDifficulty)
        {
            return;
        }

        if (difficulty > trunk.EnableDifficultyLevel)
        {
            UiManager.Instance.ShowPopupMessage("Tips_106", string.Empty);
            return;
        }

        // Must precede the calls below, since both the map and the carousel read the trunk's
        // current difficulty data. The carousel shows it at once, the nodes when the door has
        // shut.
        trunk.ChangeDifficulty(difficulty);
        ServerDataManager.I.LevelData.SaveData();
        PlaySelectTrunkAction(CurrentSelectTrunkIndex);
        SetTrunkUI();
    }
}

/// <summary>A node's detail: its name, description, awards and required robot and weapons; "StartButton" enters its battle.</summary>
public sealed class TreeBattleRewardWin : UiBase
{
    /// <summary>
    /// These three are written by ResetUI and read by OnEnterBattle; together they name the trunk,
    /// its difficulty's data and the node to fight.
    /// </summary>
    public int currenttrunkindex;
    public uint trunkid;
    public uint branchid;

    public override string WinName => "TreeBattleRewardWin";

    public override string PanelName => "02_BaseWin";

    protected override void OnInit()
    {
        base.OnInit();
        Bind("return", HideWindow);
        Bind("StartButton", OnEnterBattle);
    }

    public void ResetUI(int trunkIndex, ServerTreeChallengeTrunkData trunk, ServerTreeChallengeBranchData branch, Tabletreebranch row)
    {
        currenttrunkindex = trunkIndex;
        trunkid = trunk.ID;
        branchid = branch.ID;
        if (GetObjectByName("Title") is { } title)
        {
            title.Text = LocalizationManager.I.GetValue(row.name ?? string.Empty);
        }

        if (GetObjectByName("Details") is { } details)
        {
            details.Text = LocalizationManager.I.GetValue(row.dest ?? string.Empty);
        }

        UiCtrls.GetValueOrDefault("Pass")?.SetSelectedPage(branch.IsGetAward ? "true" : "false");
        if (GetObjectByName("AwardList") is UiList awards)
        {
            awards.RemoveChildrenToPool();
            var ids = branch.AwardIDs ?? [];
            var counts = branch.AwardCounts ?? [];
            // Stops at the end of the shorter list, so an ID without a count is not shown.
            for (int i = 0; i < ids.Count && i < counts.Count; i++)
            {
                BaseWin.SetItemInfo(awards.AddItemFromPool(), ids[i], counts[i], true);
            }
        }

        // A node without a required role ends here, so its weapon list is not filled; "normal" is
        // the page for that case.
        if (string.IsNullOrEmpty(row.LevelLimitRole))
        {
            UiCtrls.GetValueOrDefault("AwardCount")?.SetSelectedPage("normal");
            return;
        }

        UiCtrls.GetValueOrDefault("AwardCount")?.SetSelectedPage("requirement");
        var role = row.LevelLimitRole.Split(',');
        // The text is a car ID and an index into that car's AppearanceList: "12,0" means car 12
        // with its first appearance. The index is checked against the array before it is used, and
        // if any step fails the "Armor" image stays as it was.
        if (role.Length == 2
            && uint.TryParse(role[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var carId)
            && int.TryParse(role[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var skin)
            && DataCache.GetTableData<TableCar>(r => r.ID == carId) is { } car
            && car.AppearanceList is { } looks && skin >= 0 && skin < looks.Length
            && DataCache.GetTableData<TableCarAppearance>(r => r.ID == looks[skin]) is { } look
            && GetObjectByName("Armor") is UiLoader armor)
        {
            armor.Url = string.IsNullOrEmpty(look.Icon) ? null : UiPackages.GetItemUrl(PanelName, look.Icon);
        }

        if (GetObjectByName("WeaponList") is UiList weapons)
        {
            weapons.RemoveChildrenToPool();
            foreach (var id in row.LevelLimitWeaponID ?? [])
            {
                BaseWin.SetItemInfo(weapons.AddItemFromPool(), id, 1, true);
            }
        }
    }

    /// <summary>Enters the node's battle; a refusal's toast shows and the window stays.</summary>
    public void OnEnterBattle()
    {
        var mgr = SceneMgr.I;
        // Stored before the scene is entered, because TreebattleWin reads it in OnShown to reopen
        // on this trunk.
        mgr.CurrentTreeBattleIndex = currenttrunkindex;
        mgr.GotoTreeChallengeScene(mgr.TreeBattleLevelID, trunkid, branchid);
    }
}
