/*
 * Runs the room a player sees before a campaign battle, from showing the level to entering it. A
 * caller passes the level through InitLevelInfo, which stores it, draws the weapon slots and then
 * fills the level number and extra skills from the progress record. A press on "Launch" spends
 * energy in OnEnterBattle, locks the button and starts a timer, and GotoBattle ends the wait by
 * handing the stored level to SceneMgr. Weapon and level-up events redraw the slots while the
 * window exists. The slot number in each button's UserData links drawing, clicking and dropping,
 * and must stay an int.
 */
using Table;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace QuarnelUI;

/// <summary>
/// The preparation room before a campaign battle: the level's number, its extra skills and the four
/// weapon slots; "Launch" spends the energy and enters the battle after the launch time.
/// </summary>
public sealed class Prepare2BattleWin : UiBase
{
    private const int MaxWeaponSlotCount = 4;

    private readonly List<UiButton> WeaponBtns = new();
    /// <summary>
    /// One delegate is kept for the window's life, so that the timer OnEnterBattle adds is the one
    /// OnDestroy removes; a new lambda at either place would not match.
    /// </summary>
    private readonly Action<object?> _gotoBattle;
    private UiList? SkillList;
    private MainPlayerLogic? m_MainPlayer;
    private LevelInfo? levelInfo;
    private int PointIndex = -1;
    private float EnterBattleTime = 4f;
    private bool _launching;
    private DelegateCallBack? _onWeaponChanged;
    private DelegateCallBack<ItemBase>? _onLevelUp;

    public Prepare2BattleWin() => _gotoBattle = _ => GotoBattle();

    public override string WinName => "Prepare2BattleWin";

    public override string PanelName => "02_BaseWin";

    public override string[] TionNameArray => ["Launch"];

    public LevelInfo? Level => levelInfo;

    public int Point => PointIndex;

    /// <summary>True from a successful spend until the window hides: "Launch" does nothing meanwhile.</summary>
    public bool IsLaunching => _launching;

    private MainPlayerLogic? MainPlayer
    {
        get
        {
            // The player object can be destroyed while this window lives on, so it is then looked
            // up again; the result may still be null, and the methods here check for that.
            if (m_MainPlayer == null || m_MainPlayer.IsDestroyed)
            {
                m_MainPlayer = SceneMgr.I.MainPlayer;
            }

            return m_MainPlayer;
        }
    }

    public static string GetLevelIndexString(int index) => BattleWinParts.LevelIndexText(index);

    protected override void OnInit()
    {
        base.OnInit();
        Bind("Back", HideWindow);
        Bind("Launch", OnEnterBattle);
        SkillList = GetObjectByName("SkillList") as UiList;
        WeaponBtns.Clear();
        for (int i = 0; i < MaxWeaponSlotCount; i++)
        {
            // Names run from "Weapon1" to "Weapon4" while slots run from 0 to 3. A missing button
            // is skipped, so an index in WeaponBtns need not be the slot; UserData is.
            if (GetObjectByName("Weapon" + (i + 1).ToString(CultureInfo.InvariantCulture)) is not UiButton button)
            {
                continue;
            }

            button.UserData = i;
            button.Draggable = true;
            button.OnClick.Add(OnWeaponPositionClick);
            button.OnDrop.Add(OnWeaponDrop);
            WeaponBtns.Add(button);
        }

        _onWeaponChanged = RefreshWeaponPanel;
        _onLevelUp = _ => RefreshWeaponPanel();
        EventManager.AddListenr(GameEventType.PlayerWeaponChanged, _onWeaponChanged);
        EventManager.AddListenr(GameEventType.EquipItemLevelUp, _onLevelUp);
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Lets the room launch again on its next showing, since OnEnterBattle returns while the
        // flag is set.
        _launching = false;
        SetLaunchTouchable(true);
        UiManager.Instance.GetWindow<SmallLevelWin>()?.ReturnToSmallLevel();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UiTimers.Instance.Remove(_gotoBattle);
        EventManager.RemoveListener(GameEventType.PlayerWeaponChanged, _onWeaponChanged);
        EventManager.RemoveListener(GameEventType.EquipItemLevelUp, _onLevelUp);
        _onWeaponChanged = null;
        _onLevelUp = null;
    }

    /// <summary>
    /// Stores the level before anything else, because OnEnterBattle and GotoBattle read it later
    /// even when this method stops early. The returns up to the row check leave the level text and
    /// skill list as they were.
    /// </summary>
    public void InitLevelInfo(LevelInfo? level, int pointIndex)
    {
        levelInfo = level;
        PointIndex = pointIndex;
        RefreshWeaponPanel();
        if (level == null)
        {
            return;
        }

        var progress = ServerDataManager.I.LevelData.CurrentLevelProgress;
        if (progress == null || !progress.TryGetValue(SceneMgr.I.CurPlanetIndex, out var planet) || !planet.TryGetValue(level.SublevelIndex, out var record))
        {
            return;
        }

        Tablesublevels? row;
        int levelNumber;
        // A negative point means the sublevel's own record: its row is shown with the count of its
        // challenge entries as the number. With point 2 of 5 entries, the row comes from entry 2
        // and the number is 2; with point 7 of 5 the id becomes 0, no row is found and the method
        // returns.
        if (pointIndex < 0)
        {
            row = DataCache.GetTableData<Tablesublevels>(r => r.ID == record.levelID);
            levelNumber = record.ChallengeLevelDatas.Count;
        }
        else
        {
            var pointId = pointIndex < record.ChallengeLevelDatas.Count ? record.ChallengeLevelDatas[pointIndex].levelID : 0u;
            row = pointId == 0 ? null : DataCache.GetTableData<Tablesublevels>(r => r.ID == pointId);
            levelNumber = pointIndex;
        }

        if (row == null)
        {
            return;
        }

        if (GetObjectByName("Level") is UiText text)
        {
            text.SetVar("C", GetLevelIndexString(level.SublevelIndex)).SetVar("L", GetLevelIndexString(levelNumber));
            text.FlushVars();
        }

        // Entries go back to the pool before the empty check, so a level without extra skills
        // shows an empty list and not the previous level's skills.
        SkillList?.RemoveChildrenToPool();
        if (string.IsNullOrEmpty(row.ExtraSkillIDs))
        {
            return;
        }

        var parts = row.ExtraSkillIDs.Split(',');
        for (int k = 0; k < parts.Length; k++)
        {
            if (string.IsNullOrEmpty(parts[k]))
            {
                BLog.LogError("准备房间额外的技能ID不能为空! 索引:" + k.ToString(CultureInfo.InvariantCulture) + " 关卡ID:" + row.ID.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            // NumberStyles.None takes digits only, so "-3" is logged and skipped, while "0" parses
            // and is passed over silently below. In "12,,30" the empty middle part is logged and
            // the other two are still handled.
            if (!uint.TryParse(parts[k], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                BLog.LogError("技能没有找到 ID:" + parts[k]);
                continue;
            }

            if (id != 0 && SkillList?.AddItemFromPool() is { } entry)
            {
                SetSkillIcon(id, entry);
            }
        }
    }

    /// <summary>Fills one extra-skill entry: the skill's icon and its name as the tooltip.</summary>
    public void SetSkillIcon(uint skillId, UiObject entry)
    {
        var row = DataCache.GetTableData<TableMainPlayerSkill>(r => r.ID == skillId);
        if (row == null)
        {
            BLog.LogError("技能没有找到 ID:" + skillId.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if ((entry as UiComponent)?.GetChild("SkillIcon") is UiLoader icon)
        {
            icon.Url = string.IsNullOrEmpty(row.SkillIcon) ? null : UiPackages.GetItemUrl("01_Base", row.SkillIcon);
        }

        entry.UserData = LocalizationManager.I.GetValue(row.SkillName ?? string.Empty);
    }

    /// <summary>
    /// Redraws the weapon buttons from the player's current loadout, for InitLevelInfo and for both
    /// event listeners. Without a player the buttons keep their last look.
    /// </summary>
    public void RefreshWeaponPanel()
    {
        var player = MainPlayer;
        if (player == null)
        {
            return;
        }

        foreach (var button in WeaponBtns)
        {
            int slot = (int)button.UserData!;
            var item = SlotItem(player, slot);
            if (item != null)
            {
                button.GetController("readyUpgrade")?.SetSelectedPage(ItemManager.I.IsItemCanLevelUp(item.ItemUniqueID) ? "true" : "false");
                button.GetController("empty")?.SetSelectedPage("false");
                button.Draggable = true;
                BaseWin.SetItemInfo(button, item.ItemID, item.ItemCount, false);
                // Written again after SetItemInfo so that UserData surely holds the slot number;
                // the cast above and the click and drop handlers depend on it.
                button.UserData = slot;
            }
            else
            {
                button.GetController("readyUpgrade")?.SetSelectedPage("false");
                button.GetController("empty")?.SetSelectedPage("true");
                button.Draggable = false;
                if (button.GetChild("icon") is { } icon)
                {
                    icon.Icon = null;
                }
            }
        }
    }

    /// <summary>The weapon item in a slot when its item and weapon row exist.</summary>
    public static ItemBase? SlotItem(MainPlayerLogic player, int slot)
    {
        // An id of 0 or less counts as no item. The weapon row is matched through the item
        // config's CorrelationID, so an item without such a row is drawn as an empty slot.
        long id = player.GetWeaponItemIDBySlot(slot);
        var item = id > 0 ? ItemManager.I.GetItem(id) : null;
        return item?.ItemCfg != null && DataCache.GetTableData<TableWeapon>(r => r.ID == item.ItemCfg.CorrelationID) != null ? item : null;
    }

    /// <summary>The "Launch" button: spends the energy and starts the launch, or offers energy.</summary>
    public void OnEnterBattle()
    {
        if (levelInfo == null || _launching)
        {
            return;
        }

        if (!ItemManager.I.UsePlayerStrength(levelInfo.NeedStrength))
        {
            ShowBuyEnergy();
            AnalyticsServices.I.Tap_BattleStart(0);
            return;
        }

        // Set only after the energy is spent, so a refused launch leaves the button usable; once
        // set, a second press cannot spend energy again.
        _launching = true;
        SetLaunchTouchable(false);
        (SceneMgr.I.CurrentScene as SceneMainUI)?.ChangeUIScene(MainUISceneType.MainUISceneType_EnterBattle);
        if (UiTions.TryGetValue("Launch", out var launch))
        {
            launch.Play();
        }

        // The battle waits for this timer and not for the transition, so a missing "Launch"
        // transition does not stop it.
        UiTimers.Instance.Add(EnterBattleTime, 1, _gotoBattle);
        AnalyticsServices.I.Tap_BattleStart(1);
    }

    public void ShowBuyEnergy()
    {
        DayRefreshDataMananger.I.ResetDayRefreshData();
        PanelManager.Instance.CurrentScene?.ShowWindow("BuyEnergyWin");
    }

    /// <summary>The end of the launch: the level goes to the scene manager and the battle starts.</summary>
    public void GotoBattle()
    {
        var level = levelInfo;
        if (level == null)
        {
            return;
        }

        var mgr = SceneMgr.I;
        // The level is set first, then the sublevel and point, and both before GotoScene, so the
        // choice is made when the battle scene is entered. HideWindow also runs OnHide, which
        // sends SmallLevelWin back to its own view.
        mgr.InitLevels(level.levelID);
        mgr.SetSubLevelByIndex(level.SublevelIndex, PointIndex);
        HideWindow();
        mgr.GotoScene(eSceneType.eSceneType_battleCommon);
    }

    public void OnWeaponPositionClick(UiEventContext context)
    {
        var player = MainPlayer;
        if (player == null || context.Sender.UserData is not int slot)
        {
            return;
        }

        var item = ItemManager.I.GetItem(player.GetWeaponItemIDBySlot(slot));
        if (item != null)
        {
            UiManager.Instance.ShowItemInfo(item, slot, true, false);
            return;
        }

        if (PanelManager.Instance.CurrentScene?.ShowWindow("WeaponPickWin") is WeaponPickWin pick)
        {
            pick.InitItems(slot);
        }
    }

    /// <summary>A slot dropped on another: the loadout swaps them through the server.</summary>
    public void OnWeaponDrop(UiEventContext context)
    {
        // Data carries one slot number and the target's UserData the other; a drag whose data is
        // not an int does nothing. No button is redrawn here: that happens when
        // PlayerWeaponChanged arrives.
        if (context.Sender is not UiButton target || target.Grayed || context.Data is not int pos1 || target.UserData is not int pos2)
        {
            return;
        }

        if (pos1 != pos2 && pos1 >= 0 && pos2 >= 0)
        {
            MainPlayer?.ExchangeCarWeaponByPosition(pos1, pos2);
        }
    }

    private void SetLaunchTouchable(bool touchable)
    {
        if (GetObjectByName("Launch") is { } launch)
        {
            launch.Touchable = touchable;
        }
    }
}
