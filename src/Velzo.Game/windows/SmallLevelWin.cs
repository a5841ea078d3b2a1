/*
 * Shows the details of whatever is picked on the planet and leads from there to the battle
 * preparation. OnInit listens for two events: SelectBonusLevel fills the level view through
 * ShowLevel, and SelectBonusReward fills the chest view. OnShown takes CurrentLevel from BaseWin,
 * and AreaRecord uses it to find the saved progress, so a level pick does nothing before that. The
 * selection handlers leave their results in fields that later clicks read: IsSelectPoint and
 * CurrentPointLevelIndex for "Start", BonusID, NeedStarCount and RewardItemString for a claim. The
 * claim finishes in a callback once the reply arrives.
 */
using Table;
using TarnwickNetServices;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>
/// The level window over the zoomed planet: the selected level's number, name, boss and stars, or a
/// bonus chest's dialogue and rewards; "Start" opens the battle preparation.
/// </summary>
public sealed class SmallLevelWin : UiBase
{
    private LevelInfo? CurrentLevel;
    /// <summary>
    /// Zero-based number of the selected level. For the area's main level it equals the count of
    /// level points, so IsSelectPoint is needed to tell the two kinds apart.
    /// </summary>
    private int CurrentPointLevelIndex;
    private bool IsSelectPoint;
    private int NeedStarCount;
    private uint BonusID;
    /// <summary>
    /// The chest's reward list, kept so that OnClaimBonus can redraw the entries as claimed without
    /// looking up the table row again.
    /// </summary>
    private string RewardItemString = string.Empty;
    private UiComponent? BonusPanel;
    private UiComponent? AFKRewardPanel;
    private UiComponent? StarDetailPanel;
    private UiList? BonusRewardList;
    private UiTypingEffect? typing;
    private BaseWin? baseWin;
    /// <summary>
    /// Both delegates are stored so that OnDestroy removes the same instances that OnInit
    /// registered.
    /// </summary>
    private DelegateCallBack<int, List<StrongholdStarInfo>>? _onSelectLevel;
    private DelegateCallBack<PlantAreaBonusData>? _onSelectBonus;

    public override string WinName => "SmallLevelWin";

    public override string PanelName => "02_BaseWin";

    public LevelInfo? Level => CurrentLevel;

    public int SelectedLevelNumber => CurrentPointLevelIndex;

    /// <summary>Two-digit level number text: index + 1 with a leading "0" below 10.</summary>
    public static string GetLevelIndexString(int index) => BattleWinParts.LevelIndexText(index);

    /// <summary>Stars not yet earned first.</summary>
    public static int StarSort(StrongholdStarInfo a, StrongholdStarInfo b) => a.IsGetStar.CompareTo(b.IsGetStar);

    protected override void OnInit()
    {
        base.OnInit();
        BonusPanel = GetObjectByName("ChestDetail") as UiComponent;
        AFKRewardPanel = GetObjectByName("AwarwardDetail") as UiComponent;
        StarDetailPanel = GetObjectByName("StarDetail") as UiComponent;
        BonusRewardList = BonusPanel?.GetChild("Reward") as UiList;
        StarDetailPanel?.GetChild("StarHide")?.OnClick.Add(HideStarDetail);
        AFKRewardPanel?.GetChild("btn_close")?.OnClick.Add(HideAFKPanel);
        BonusPanel?.GetChild("ClaimT")?.OnClick.Add(OnClaimBonus);
        BonusPanel?.GetChild("Close")?.OnClick.Add(UnSelect);
        (GetObjectByName("Back") as UiComponent)?.GetChild("Back_button")?.OnClick.Add(HideWindow);
        Bind("NewChapter", HideWindow);
        Bind("Close", UnSelect);
        Bind("Start", OnClickStartBtn);
        baseWin = UiManager.Instance.GetWindow<BaseWin>();
        _onSelectLevel = SelectBonusLevel;
        _onSelectBonus = SelectBonusReward;
        EventManager.AddListenr(GameEventType.SelectBonusLevel, _onSelectLevel);
        EventManager.AddListenr(GameEventType.SelectAreaBonus, _onSelectBonus);
    }

    protected override void OnShown()
    {
        Page("Detail", "hide");
        // BaseWin may not have existed when OnInit ran, so the lookup is repeated while the field
        // is null.
        baseWin ??= UiManager.Instance.GetWindow<BaseWin>();
        // Must be set before SetAFKReward, which finds its record through CurrentLevel and returns
        // early without one.
        CurrentLevel = baseWin?.CurrentLevel;
        // A negative ActiveNextLevelIndex hides the next-chapter control; zero and up shows it.
        Page("NextChapter", ServerDataManager.I.LevelData.ActiveNextLevelIndex < 0 ? "Hide" : "Show");
        SetAFKReward();
        base.OnShown();
    }

    protected override void OnHide()
    {
        base.OnHide();
        Page("Detail", "hide");
        Page("NextChapter", "Hide");
        EventManager.DispatchEvent(GameEventType.FocusLevel, false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.RemoveListener(GameEventType.SelectBonusLevel, _onSelectLevel);
        EventManager.RemoveListener(GameEventType.SelectAreaBonus, _onSelectBonus);
        _onSelectLevel = null;
        _onSelectBonus = null;
    }

    public void SetAFKReward()
    {
        var record = AreaRecord();
        // Progress holds just the level's ID; texts and reward lists come from the table row with
        // that ID.
        var row = record == null ? null : DataCache.GetTableData<Tablesublevels>(r => r.ID == record.levelID);
        if (row == null)
        {
            return;
        }

        var offline = AFKRewardPanel?.GetChild("OffLineDetail") as UiComponent;
        if (offline?.GetChild("RewardDetail") is { } detail)
        {
            detail.Text = LocalizationManager.I.GetValue(row.AFKDest ?? string.Empty);
        }

        // The list is looked for inside "OffLineDetail" first, then directly in the panel.
        if ((offline?.GetChild("OffReward") ?? AFKRewardPanel?.GetChild("OffReward")) is UiList list)
        {
            list.RemoveChildrenToPool();
            foreach (var (id, count) in Pairs(row.AFKAvailableItems))
            {
                BaseWin.SetItemInfo(list.AddItemFromPool(), id, count, true);
            }
        }
    }

    /// <summary>A level point (index 0 and up) or the area's main level (below 0) was picked on the planet.</summary>
    public void SelectBonusLevel(int pointIndex, List<StrongholdStarInfo> stars)
    {
        var record = AreaRecord();
        if (CurrentLevel == null)
        {
            return;
        }

        // The page changes before the row is looked up, so it shows even when no row is found and
        // ShowLevel is skipped.
        Page("Detail", "stronghold");
        Tablesublevels? row = null;
        bool active = false;
        int levelNumber;
        if (pointIndex < 0)
        {
            // The main level is numbered after its points: with three points, numbered 0 to 2, it
            // gets 3, which GetLevelIndexString shows as "04". Without a record the number is 0.
            levelNumber = record?.ChallengeLevelDatas.Count ?? 0;
            if (record != null)
            {
                row = DataCache.GetTableData<Tablesublevels>(r => r.ID == record.levelID);
                active = record.IsLevelActive;
            }

            IsSelectPoint = false;
        }
        else
        {
            levelNumber = pointIndex;
            // An index past the recorded points leaves row null, so the labels, stars and "Start"
            // state stay as they were, while the selection fields still change.
            if (record != null && pointIndex < record.ChallengeLevelDatas.Count)
            {
                var point = record.ChallengeLevelDatas[pointIndex];
                row = DataCache.GetTableData<Tablesublevels>(r => r.ID == point.levelID);
                active = point.IsActive;
            }

            IsSelectPoint = true;
        }

        if (row != null)
        {
            ShowLevel(row, active, levelNumber, stars);
        }

        CurrentPointLevelIndex = levelNumber;
    }

    /// <summary>A bonus chest was picked on the planet.</summary>
    public void SelectBonusReward(PlantAreaBonusData? data)
    {
        // Null data or an ID without a table row ends the method before the panel or the stored
        // chest fields are touched.
        var row = data == null ? null : DataCache.GetTableData<TablePlanetAreaBonus>(r => r.ID == data.ID);
        if (data == null || row == null)
        {
            return;
        }

        if (BonusPanel?.GetChild("StarsCount") is { } count)
        {
            count.Text = data.StarCountString;
        }

        // A received chest and one not yet received have separate dialogue lists; SetTalk picks
        // one line from the chosen list.
        SetTalk(data.state == (int)PlantAreaBonus.eBonusState.Received ? row.GetDialogText : row.NotGetDialogText);
        if (BonusPanel?.GetChild("TalkIcon") is UiLoader icon)
        {
            icon.Url = string.IsNullOrEmpty(row.DialogIcon) ? null : UiPackages.GetItemUrl(PanelName, row.DialogIcon);
        }

        // Has to be stored before SetBonusRewards, which reads this field rather than taking the
        // list as a parameter.
        RewardItemString = row.RewardItems ?? string.Empty;
        SetBonusRewards(data.state == (int)PlantAreaBonus.eBonusState.Received);
        NeedStarCount = row.NeedStarCount;
        // The state number is used directly as the page index, so the order of the controller's
        // pages must match the values of eBonusState.
        BonusPanel?.GetController("State")?.SetSelectedIndex(data.state);
        Page("Detail", "Chest");
        BonusID = data.ID;
    }

    /// <summary>Picks one "seconds per character,key" entry at random and types its text.</summary>
    public void SetTalk(string? texts)
    {
        // In "0.05,talk_a;0.1,talk_b" the first entry types the text of talk_a at 0.05 seconds per
        // character. A null or empty list yields one empty entry, which fails the field check
        // below and leaves the old talk in place.
        var entries = (texts ?? string.Empty).Split(';');
        var entry = entries[entries.Length == 1 ? 0 : GameRandom.Range(0, entries.Length)];
        var fields = entry.Split(',');
        // Parsed with the invariant culture, so the decimal point in the table reads the same
        // under every system language.
        if (fields.Length != 2 || !float.TryParse(fields[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var interval))
        {
            return;
        }

        if ((BonusPanel?.GetChild("TalkTitle") as UiComponent)?.GetChild("Talk") is not UiText talk)
        {
            return;
        }

        talk.Text = LocalizationManager.I.GetValue(fields[1]);
        // One effect object is made for the talk text and reused; Cancel ends a line still being
        // typed before the next one starts.
        typing ??= new UiTypingEffect(talk);
        typing.Cancel();
        typing.Start(interval);
    }

    public void SetBonusRewards(bool claimed)
    {
        if (BonusRewardList == null)
        {
            return;
        }

        // Entries go back to the pool first, so calling this again after a claim replaces the
        // rewards instead of adding them twice.
        BonusRewardList.RemoveChildrenToPool();
        foreach (var (id, count) in Pairs(RewardItemString))
        {
            var entry = BonusRewardList.AddItemFromPool();
            BaseWin.SetItemInfo(entry, id, count, true);
            (entry as UiComponent)?.GetController("Check")?.SetSelectedPage(claimed ? "show" : "hide");
        }
    }

    public void OnClaimBonus()
    {
        var record = AreaRecord();
        if (CurrentLevel == null || record == null)
        {
            return;
        }

        var root = UiRoot.Instance;
        root.ShowModalWait();
        // Copied because BonusID changes when another chest is picked while the request is
        // pending; the callback must mark the chest that was asked for.
        uint bonus = BonusID;
        NetWorkDataServices.I.GetLevelRewardAsync((int)record.levelID, NeedStarCount, (ok, _, result) =>
        {
            // Closed before the result is checked, so a failed or empty reply also ends the wait
            // and leaves the chest unclaimed.
            root.CloseModalWait();
            if (!ok || result?.RewardInfos == null || result.RewardInfos.Count == 0)
            {
                return;
            }

            ItemManager.I.GetNewAwards(result.RewardInfos, null);
            BonusPanel?.GetController("State")?.SetSelectedIndex(2);
            SetBonusRewards(true);
            // Just a chest already listed in the record is marked and saved; the event below is
            // sent in either case.
            if (record.IsGetAreaBonus != null && record.IsGetAreaBonus.ContainsKey(bonus))
            {
                record.IsGetAreaBonus[bonus] = true;
                ServerDataManager.I.LevelData.SaveData();
            }

            EventManager.DispatchEvent(GameEventType.UpdateAreaBonus, bonus);
        });
    }

    public void OnClickStartBtn()
    {
        // Uses the choice made by the last SelectBonusLevel: a point passes its index to the
        // preparation, the main level passes -1.
        if (IsSelectPoint)
        {
            OnClickEnterPointLevelScene();
        }
        else
        {
            OnClickEnterScene();
        }
    }

    public void OnClickEnterPointLevelScene() => EnterPrepare(CurrentPointLevelIndex);

    public void OnClickEnterScene() => EnterPrepare(-1);

    /// <summary>Called by the preparation window whenever it hides.</summary>
    public void ReturnToSmallLevel()
    {
        Page("Detail", "hide");
        Lobby()?.ChangeUIScene(MainUISceneType.MainUISceneType_FocusLevel);
    }

    public void UnSelect()
    {
        Page("Detail", "hide");
        // Tells listeners to drop the planet's selection; unlike OnHide, this leaves the window
        // open.
        EventManager.DispatchEvent(GameEventType.UnSelectPoint);
    }

    public void HideAFKPanel() => Page("AwardDetail", "Hide");

    public void HideStarDetail() => Page("StarDetail", "Hide");

    private void EnterPrepare(int pointIndex)
    {
        if (CurrentLevel == null)
        {
            return;
        }

        // The level is handed over and the lobby switched just when the scene returns the expected
        // window; otherwise this window keeps its current page.
        if (PanelManager.Instance.CurrentScene?.ShowWindow("Prepare2BattleWin") is Prepare2BattleWin prepare)
        {
            prepare.InitLevelInfo(CurrentLevel, pointIndex);
            Lobby()?.ChangeUIScene(MainUISceneType.MainUISceneType_PrepareBattle);
            Page("Detail", "Prepare");
        }
    }

    /// <summary>
    /// Needs a non-null CurrentLevel, which SelectBonusLevel checks before calling. The given star
    /// list is sorted in place, so the caller's list changes order too.
    /// </summary>
    private void ShowLevel(Tablesublevels row, bool active, int levelNumber, List<StrongholdStarInfo> stars)
    {
        if (GetObjectByName("Start") is { } start)
        {
            start.Grayed = !active;
            // An inactive level greys the button and also blocks its touches, so OnClickStartBtn
            // can't be reached by tapping it.
            start.Touchable = active;
        }

        var chapter = GetObjectByName("Chapter") as UiText;
        if (chapter != null)
        {
            // SublevelIndex 0 with level number 3 gives "01" and "04". The variables are flushed
            // before CopyVars passes the text on to the shadow and the star panel.
            chapter.SetVar("Chapter", GetLevelIndexString(CurrentLevel!.SublevelIndex)).SetVar("Level", GetLevelIndexString(levelNumber));
            chapter.FlushVars();
            CopyVars(chapter, GetObjectByName("ChapterShadow"), StarDetailPanel?.GetChild("Chapter"), StarDetailPanel?.GetChild("ChapterShadow"));
        }

        Page("StarDetail", "Hide");
        if (GetObjectByName("LevelName") is UiText name)
        {
            name.SetVar("Name", LocalizationManager.I.GetValue(CurrentLevel!.SublevelName));
            name.FlushVars();
            CopyVars(name, GetObjectByName("LevelNameShadow"), StarDetailPanel?.GetChild("LevelName"), StarDetailPanel?.GetChild("LevelNameShadow"));
        }

        if (!string.IsNullOrEmpty(row.UIBossImage) && GetObjectByName("Boss") is UiComponent boss)
        {
            var url = UiPackages.GetItemUrl(PanelName, row.UIBossImage);
            if (boss.GetChild("BossIcon") is UiLoader icon)
            {
                icon.Url = url;
            }

            if (boss.GetChild("BossIconShadow") is UiLoader shadow)
            {
                shadow.Url = url;
            }
        }

        // The marks follow the sorted order: one earned star among three ends up third, so "Star3"
        // is active and "Star1" and "Star2" are not.
        stars.Sort(StarSort);
        int earned = 0;
        for (int i = 0; i < stars.Count; i++)
        {
            var star = stars[i];
            int n = i + 1;
            if (star.IsGetStar)
            {
                earned++;
            }

            if (GetObjectByName("Star" + n.ToString(CultureInfo.InvariantCulture)) is UiComponent mark)
            {
                mark.GetController("Station")?.SetSelectedPage(star.IsGetStar ? "Active" : "Unactive");
                // The reward preview appears on a single mark, the one at the row's special index
                // after sorting, and just while that star is unearned.
                bool showReward = i == row.StarSpecialRewardIndex && !star.IsGetStar;
                mark.GetController("DetailShow")?.SetSelectedPage(showReward ? "Show" : "Hide");
                if (showReward && star.Item != null)
                {
                    BaseWin.SetItemInfo(mark.GetChild("RewardShow"), star.Item.ItemID, star.Item.ItemCount, false);
                }
            }

            if (StarDetailPanel?.GetChild("S" + n.ToString(CultureInfo.InvariantCulture)) is UiComponent entry)
            {
                entry.GetController("Get")?.SetSelectedPage(star.IsGetStar ? "True" : "False");
                if (entry.GetChild("title") is { } title)
                {
                    title.Text = star.Dest;
                }

                if (star.Item != null)
                {
                    BaseWin.SetItemInfo(entry.GetChild("Reward"), star.Item.ItemID, star.Item.ItemCount, true);
                    BaseWin.SetItemInfo(entry.GetChild("RewardGet"), star.Item.ItemID, star.Item.ItemCount, true);
                }
            }
        }

        // The number of earned stars is the page index, from 0 for none upwards, so the controller
        // needs a page for each possible count.
        StarDetailPanel?.GetController("StarGet")?.SetSelectedIndex(earned);
        var mgr = SceneMgr.I;
        if (mgr.ShowPointArrowGuideID != 0)
        {
            if (ServerDataManager.I.newGuideData.GuideUINextStep(mgr.ShowPointArrowGuideID))
            {
                UiManager.Instance.InitGuideArrow();
            }

            // Cleared whether or not the guide moved on, so the pending arrow is handled once and
            // later picks skip this block.
            mgr.ShowPointArrowGuideID = 0;
        }
    }

    private ServerSubLevelData? AreaRecord()
    {
        if (CurrentLevel == null)
        {
            return null;
        }

        var progress = ServerDataManager.I.LevelData.CurrentLevelProgress;
        // Progress is keyed by planet index, then by sublevel index; a missing entry at either
        // step gives null, which callers treat as no record.
        return progress != null && progress.TryGetValue(SceneMgr.I.CurPlanetIndex, out var planet) && planet.TryGetValue(CurrentLevel.SublevelIndex, out var record) ? record : null;
    }

    private void Page(string controller, string page)
    {
        // A missing controller is ignored, but the page name is passed on without checking that it
        // exists.
        if (UiCtrls.TryGetValue(controller, out var c))
        {
            c.SetSelectedPage(page);
        }
    }

    private static void CopyVars(UiText from, params UiObject?[] to)
    {
        foreach (var o in to)
        {
            if (o is UiText text)
            {
                // Copies the template along with its values, so the shadow and the star panel show
                // the same text as the source label.
                from.CopyTemplateTo(text);
            }
        }
    }

    /// <summary>The "id,count" parts of a ";"-separated list; parts of another shape are skipped.</summary>
    internal static IEnumerable<(uint Id, int Count)> Pairs(string? list)
    {
        // "101,5;7;8,x" yields just (101, 5): the second part has one field and the third has no
        // numeric count. Null or empty input yields nothing, and a negative id is skipped because
        // it doesn't fit uint.
        foreach (var part in (list ?? string.Empty).Split(';'))
        {
            var fields = part.Split(',');
            if (fields.Length == 2
                && uint.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                && int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                yield return (id, count);
            }
        }
    }

    /// <summary>
    /// Null outside the main lobby scene; callers use "?." and then skip the scene change.
    /// </summary>
    private static SceneMainUI? Lobby() => SceneMgr.I.CurrentScene as SceneMainUI;
}
