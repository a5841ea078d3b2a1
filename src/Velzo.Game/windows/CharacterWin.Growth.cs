/*
 * Drives the growth half of the garage window: levelling the vehicle, counting its stats up or
 * down, listing active gains, and levelling, advancing or fitting chips. The Init methods wire the
 * buttons and fill EquipBtns and AddValueInfos, which later methods walk. Upgrade requests answer
 * through callbacks that update the player's gains and then redraw the panels. CurrentSelectEquip
 * carries the chosen chip from SelectEquip to the step buttons, and AfterChipStep finds it again
 * after a change. Slot numbers, chips and shown stat values live in the UserData of the UI
 * objects.
 */
using System.Text;
using Common;
using Property;
using Table;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace QuarnelUI;

/// <summary>The stats the floating change markers belong to.</summary>
public enum eCarGrowthType
{
    Hp = 0,
    SkillAttack = 1,
    WeaponAttack = 2,
}

/// <summary>One floating "+ n" / "-n" marker beside a stat; its component's first transition is the float.</summary>
public sealed class AddPropertyValueInfo
{
    public eCarGrowthType PropertyType;
    public bool isAdd;
    public UiComponent? UiCom;

    /// <summary>
    /// Looked up on each read, and null when the marker's component was not found;
    /// OnAddPlayerProperty relies on that null to pass such a marker over.
    /// </summary>
    public UiTransition? Float => UiCom?.GetTransitionAt(0);
}

/// <summary>The growth side of the garage: vehicle upgrade, the stat panel with its markers, the gains and the chips.</summary>
public sealed partial class CharacterWin
{
    public const float StatTweenSeconds = 0.5f;
    public const string UpgradeRefusedError = "机器人等级不够,金币不足!";
    public const string UnknownCostError = "ResetUpgradeBtn error 道具没找到 id:";
    public const string ChipLevelError = "芯片升级出错 ID:";
    public const string ChipGoldError = "芯片成长是不是忘记配金币数量了";
    public const string ChipUpgradeFailed = "芯片升级失败!";

    public readonly List<AddPropertyValueInfo> AddValueInfos = new();
    public readonly List<UiComponent> EquipBtns = new();
    public UiList? SelectEquipList;
    public UiComponent? PlayerBuffBG;
    public UiComponent? EquipBG;
    /// <summary>
    /// The car, skin and driver indexes hold the window's own choice. SelectCarByData overwrites
    /// them from the profile when the player could be set up from saved data, and otherwise hands
    /// them to the player.
    /// </summary>
    public int CurrentSelectCarIndex;
    public int CurrentSelectCarSkinIndex;
    public int CurrentSelectDriverIndex;
    public EquipItemBase? CurrentSelectEquip;
    /// <summary>
    /// Latch for the vehicle upgrade. OnClickUpgrade clears it and a one-second timer sets it
    /// again, whether or not the server has answered by then.
    /// </summary>
    public bool isUpgradeEnable = true;
    /// <summary>
    /// Latch for the chip level-up, true while a request is out. Unlike isUpgradeEnable it is
    /// released by the answer and not by a timer.
    /// </summary>
    public bool UpgradeLimit;

    /// <summary>
    /// Last count-up started for each stat label. Finished tweens stay in here until they are
    /// replaced or StopPropertyAction clears the map, so a found entry still needs its IsPlaying
    /// test.
    /// </summary>
    private readonly Dictionary<UiText, UiTweener> _statTweens = new();
    /// <summary>
    /// Kept as one delegate so that the timer's Add and Remove are given the same callback.
    /// </summary>
    private readonly Action<object?> _resetUpgrade;
    private UiTimers? _timers;

    public CharacterWin() => _resetUpgrade = ResetUpgradeState;

    private UiComponent? UpgradeArea => GetObjectByName("Btn_UpGrade") as UiComponent;

    /// <summary>
    /// Wires the upgrade buttons and then the chip pick panel. EquipBG and SelectEquipList have to
    /// be set before this runs, because a null one is passed over and its buttons stay without
    /// handlers.
    /// </summary>
    private void InitGrowthButtons()
    {
        _timers = UiTimers.Instance;
        (UpgradeArea?.GetChild("UpGradeButton"))?.OnClick.Add(OnClickUpgrade);
        (UpgradeArea?.GetChild("UpGradeButtonF"))?.OnClick.Add(OnClickUpGradeFail);
        if (EquipBG == null)
        {
            return;
        }

        EquipBG.GetChild("Return")?.OnClick.Add(HideEquipPick);
        (EquipBG.GetChild("Btn_UpGrade") as UiComponent)?.GetChild("Upgrade_Button")?.OnClick.Add(OnEquipLevelUpClick);
        EquipBG.GetChild("Btn_UpGradeF")?.OnClick.Add(OnEquipUnLevelUpClick);
        EquipBG.GetChild("Btn_Improve")?.OnClick.Add(OnEquipAdvanceClick);
        EquipBG.GetChild("Btn_ImproveF")?.OnClick.Add(OnEquipUnAdvanceClick);
        EquipBG.GetChild("Btn_Equip")?.OnClick.Add(OnEquipChangeClick);
        SelectEquipList?.OnClickItem.Add(OnEquipListClick);
    }

    /// <summary>
    /// Collects the cells Skill1 to Skill6 in that order, leaving out those the panel lacks. The
    /// order matters to RefreshEquipPanel, which treats the first locked cell it meets as the next
    /// one to open. A cell whose custom data is not a number gets slot -1.
    /// </summary>
    private void InitEquipCells()
    {
        EquipBtns.Clear();
        for (int i = 1; i <= 6; i++)
        {
            if (GetObjectByName("Skill" + i.ToString(CultureInfo.InvariantCulture)) is not UiComponent cell)
            {
                continue;
            }

            // The package gives each cell its chip slot number.
            cell.UserData = int.TryParse(cell.CustomData, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var slot) ? slot : -1;
            cell.GetChild("SkillButton")?.OnClick.Add(OnEquipPositionClick);
            cell.GetChild("LockButton")?.OnClick.Add(OnCarLevelLimitLockBtnTips);
            EquipBtns.Add(cell);
        }
    }

    /// <summary>
    /// Registers five markers for each stat and direction, thirty in all, so several changes can
    /// float at once. The digit after the prefix picks the stat: 1 is Hp, 2 weapon attack, 3 skill
    /// attack. So "add2-3" is the third rising marker of weapon attack. Clearing first keeps a
    /// second run from doubling the entries.
    /// </summary>
    private void InitAddValueInfos()
    {
        AddValueInfos.Clear();
        for (int i = 1; i <= 5; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            AddValueInfo(eCarGrowthType.Hp, "add1-" + n, "Equip_1001_ParamName", true);
            AddValueInfo(eCarGrowthType.WeaponAttack, "add2-" + n, "Equip_1003_ParamName", true);
            AddValueInfo(eCarGrowthType.SkillAttack, "add3-" + n, "Equip_1002_ParamName", true);
            AddValueInfo(eCarGrowthType.Hp, "Minus1-" + n, "Equip_1001_ParamName", false);
            AddValueInfo(eCarGrowthType.WeaponAttack, "Minus2-" + n, "Equip_1003_ParamName", false);
            AddValueInfo(eCarGrowthType.SkillAttack, "Minus3-" + n, "Equip_1002_ParamName", false);
        }
    }

    /// <summary>
    /// Adds an entry even when the component is missing; such an entry has no Float and is never
    /// picked. The caption is set once here, while the amount is written each time the marker
    /// plays.
    /// </summary>
    public void AddValueInfo(eCarGrowthType type, string name, string title, bool isAdd)
    {
        var com = GetObjectByName(name) as UiComponent;
        AddValueInfos.Add(new AddPropertyValueInfo { PropertyType = type, isAdd = isAdd, UiCom = com });
        if (com?.GetChild(isAdd ? "Add_Title" : "Minus_Title") is { } text)
        {
            text.Text = LocalizationManager.I.GetValue(title);
        }
    }

    // ---------------------------------------------------------------- vehicle upgrade

    /// <summary>The costs of the current level's growth row; colours follow a running flag, so after a shortfall every later entry is red.</summary>
    public void ResetUpgradeBtn()
    {
        var area = UpgradeArea;
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        // The growth row is matched on the vehicle's present level, so the costs are those of
        // leaving this level. Without a role, the area or a row, the button keeps its last look.
        var row = role == null ? null : DataCache.GetTableData<TableCarGrowthLevel>(r => r.level == role.CarLevel);
        if (area == null || row == null)
        {
            return;
        }

        var ids = row.NeedItemIDs ?? [];
        var counts = row.NeedItemCounts ?? [];
        int n = ids.Length;
        // The area has pages for one to four costs only. Zero or more than four entries select the
        // "True" page and fill in no cost.
        if (n == 0 || n > 4)
        {
            SetPage(area, "Upgrade", "True");
            return;
        }

        // The page name counts the entries besides one gold entry. Gold plus two items makes n =
        // 3, which selects "Two" and fills the cells Item1 and Item2.
        SetPage(area, "Item", n switch { 1 => "None", 2 => "One", 3 => "Two", _ => "Three" });
        // Stays true only while each cost so far is covered. If an item needing 5 has 3 owned and
        // gold follows, gold turns red even with plenty of it; with gold listed first it would be
        // yellow.
        bool flag = true;
        // Number of the next item cell, kept apart from i because gold and unknown items take no
        // cell. For costs of item, gold, item, the second item has i = 2 but still goes to Item2.
        int k = 1;
        var items = ItemManager.I;
        for (int i = 0; i < n; i++)
        {
            uint id = ids[i];
            int owned = items.GetItemCount(id, true);
            // A cost without a matching count needs 0, so it is covered by whatever is owned.
            int need = i < counts.Length ? counts[i] : 0;
            if (id == ItemManager.GoldItemID)
            {
                // The gold price goes on both the normal and the refused button, since which of
                // them shows is settled only by the final flag after the loop.
                var fail = area.GetChild("UpGradeButtonF") as UiComponent;
                SetText(fail?.GetChild("GoldCount"), "Need", items.GetItemCountString(need));
                SetText((area.GetChild("UpGradeButton") as UiComponent)?.GetChild("GoldCount"), "Need", items.GetItemCountString(need));
                flag = flag && owned >= need;
                SetPage(fail, "Gold", flag ? "Yellow" : "Red");
                continue;
            }

            if (DataCache.GetTableData<TableItem>(r => r.ID == id) == null)
            {
                BLog.LogError(UnknownCostError + id.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            var cell = area.GetChild("Item" + k.ToString(CultureInfo.InvariantCulture)) as UiComponent;
            if (cell?.GetChild("ItemTitle") is UiText title)
            {
                title.SetVar("Get", items.GetItemCountString(owned)).SetVar("Need", items.GetItemCountString(need));
                title.FlushVars();
            }

            BaseWin.SetItemInfoEx(cell?.GetChild("Item"), id);
            flag = flag && owned >= need;
            SetPage(cell, "ItemColor", flag ? "Blue" : "Red");
            k++;
        }

        SetPage(area, "Upgrade", flag ? "True" : "False");
    }

    public void OnClickUpGradeFail() => UiManager.Instance.ShowPopupMessage("Tips_101", string.Empty);

    /// <summary>Asks the server to level the vehicle up; a second tap within a second is ignored.</summary>
    public void OnClickUpgrade()
    {
        if (!isUpgradeEnable)
        {
            return;
        }

        var items = ItemManager.I;
        // Asked again at the click, because the button's page reflects the stock at the last
        // redraw. On refusal the button is redrawn and the latch stays open, so the next tap is
        // not held back.
        if (!items.CheckCurrentRoleCanUpgrade())
        {
            BLog.LogError(UpgradeRefusedError);
            ResetUpgradeBtn();
            return;
        }

        isUpgradeEnable = false;
        (_timers ?? UiTimers.Instance).Add(1f, 1, _resetUpgrade);
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        NetWorkDataServices.I.RobotUpgradeAsync(role?.CarServerID ?? 0, (ok, msg, info) =>
        {
            // An answer without level data, or one that arrives after the window is disposed,
            // changes nothing here.
            if (info?.levelUpgrade == null || IsDisposed)
            {
                return;
            }

            var profile = ServerDataManager.I.MainPlayerData;
            var current = profile.CurrentRole;
            items.PullServerItemData(false, null);
            items.PullServerUserInfo(false, null);
            // Reported before SetCarLevel, while the role still has its old level, hence the + 1.
            // A vehicle going from 7 to 8 is reported as 8.
            AnalyticsServices.I.Tap_RobotUpgrade((current?.CarLevel ?? 0) + 1);
            // The level is taken from the server's answer and not counted up locally. It must be
            // set before the steps below: the player is rebuilt from it, the role panel shows it,
            // and ResetUpgradeBtn looks up the next level's costs by it.
            current?.SetCarLevel(info.levelUpgrade.resValue);
            MainPlayer?.SetCarEquipByData();
            MainPlayer?.UpdatePlayerConduce();
            profile.SaveData();
            RefreshRolePanel();
            RefreshEquipPanel();
            ResetUpgradeBtn();
        });
    }

    /// <summary>
    /// Timer callback that opens the upgrade latch again and takes itself off the timers; param is
    /// not used.
    /// </summary>
    public void ResetUpgradeState(object? param)
    {
        isUpgradeEnable = true;
        (_timers ?? UiTimers.Instance).Remove(_resetUpgrade);
    }

    // ---------------------------------------------------------------- stat panel

    public void RefreshRolePanel()
    {
        var player = MainPlayer;
        // The stats are read from the car's property object, so until a car is loaded the whole
        // panel, level and gain lists included, is left as it was.
        if (player?.CarController?.CarProperty_ == null)
        {
            return;
        }

        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        if (GetObjectByName("lvCount") is { } lv)
        {
            lv.Text = (role?.CarLevel ?? 1).ToString(CultureInfo.InvariantCulture);
        }

        SetPlayerHpValue();
        SetPlayerWeaponValue();
        SetPlayerSkillValue();
        RefreshBuffLists();
    }

    /// <summary>
    /// The two gain lists: the first six in "List1", all in "List2", each kind at most its display
    /// limit times. An entry over its kind's limit is passed over; later gains still show.
    /// </summary>
    private void RefreshBuffLists()
    {
        var small = PlayerBuffBG?.GetChild("List1") as UiList;
        var full = PlayerBuffBG?.GetChild("List2") as UiList;
        small?.RemoveChildrenToPool();
        full?.RemoveChildrenToPool();
        // Counts how often each gain id has been listed. With a limit of 2 and three active gains
        // of one id, the first two are listed and raise c to 2, and the third is skipped.
        var perKind = new Dictionary<uint, int>();
        int c = 0;
        foreach (var entry in PlayerConduceSystem.I.playerConduceDatas)
        {
            var cfg = entry?.cfg;
            if (entry == null || cfg == null || !entry.isActive || !cfg.IsShowInList)
            {
                continue;
            }

            int listed = perKind.GetValueOrDefault(cfg.ID);
            if (cfg.ShowInListMaxCount < 1 || listed >= cfg.ShowInListMaxCount)
            {
                continue;
            }

            perKind[cfg.ID] = listed + 1;
            // The text is built once and shared by both lists, where AddBuff stores it in the
            // cell's UserData.
            var tip = GetBuffDest(entry);
            if (c < MaxSmallBuffListCount)
            {
                AddBuff(small?.AddItemFromPool(), cfg.icon, tip);
            }

            AddBuff(full?.AddItemFromPool(), cfg.icon, tip);
            c++;
        }

        var more = PlayerBuffBG?.GetChild("BuffButton") as UiComponent;
        if (more == null)
        {
            return;
        }

        more.Visible = c >= MaxSmallBuffListCount;
        if (more.Visible)
        {
            // Shows how many gains only the full list holds: with a small list of 6 and 9 gains
            // listed, the figure is 3.
            SetText(more.GetChild("title"), "Count", (c - MaxSmallBuffListCount).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The number of listed gains beyond the small list, as "BuffButton" shows it; -1 while it is hidden.</summary>
    public int BuffOverflow =>
        PlayerBuffBG?.GetChild("BuffButton") is UiComponent { Visible: true } more && more.GetChild("title") is UiText t
        && int.TryParse(t.ShownText.TrimStart('+'), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;

    public void AddBuff(UiObject? cell, string? icon, string tip)
    {
        if (cell is not UiComponent c)
        {
            return;
        }

        if (c.GetChild("icon") is UiLoader loader)
        {
            loader.Url = string.IsNullOrEmpty(icon) ? null : UiPackages.GetItemUrl("02_BaseWin", icon);
        }

        c.UserData = tip;
    }

    /// <summary>
    /// Gives the literal text "null" when the gain has no owner item or that item is no longer
    /// held. Only a gain owned by an equip item and having an expression gets a computed value,
    /// worked out at the owner's level; others use their plain description.
    /// </summary>
    public string GetBuffDest(PlayerConduceData? entry)
    {
        if (entry == null || entry.OwnerItemID <= 0 || ItemManager.I.GetItem(entry.OwnerItemID) is not { } owner)
        {
            return "null";
        }

        var cfg = entry.cfg;
        var loc = LocalizationManager.I;
        if (owner.ItemCfg?.ItemType != (int)eBagItemType.Equip || string.IsNullOrEmpty(cfg.Expression))
        {
            return loc.GetValue(cfg.dest ?? string.Empty);
        }

        float value = Expression(cfg, owner.ItemLevel);
        return loc.GetValue(cfg.dest ?? string.Empty, new Dictionary<string, string> { ["Expression"] = value.ToString(CultureInfo.InvariantCulture) });
    }

    /// <summary>
    /// The three setters drop the fraction before SetStat compares values, so a change from 120.2
    /// to 120.9 shows nothing. Without a car the value is 0.
    /// </summary>
    public void SetPlayerHpValue() => SetStat("hpValue", eCarGrowthType.Hp, (long)(MainPlayer?.CarController?.CarProperty_?.MaxHP ?? 0f));

    public void SetPlayerSkillValue() => SetStat("sAtkValue", eCarGrowthType.SkillAttack, (long)(MainPlayer?.CarController?.CarProperty_?.SkillAttack ?? 0f));

    public void SetPlayerWeaponValue() => SetStat("wAtkValue", eCarGrowthType.WeaponAttack, GetPlayerWeaponAtkValue());

    /// <summary>
    /// Sums WeaponDPS over the fitted weapons. Slots with weapon id 0 or without property data add
    /// nothing, and no player gives 0.
    /// </summary>
    public long GetPlayerWeaponAtkValue()
    {
        long sum = 0;
        foreach (var data in MainPlayer?.CarweaponDatas.Values ?? Enumerable.Empty<stWeaponDataInfo>())
        {
            if (data.weaponID != 0 && data.property != null)
            {
                sum += data.property.WeaponDPS;
            }
        }

        return sum;
    }

    /// <summary>Shows a stat: the first value at once, a change counted up over half a second with a marker.</summary>
    public void SetStat(string box, eCarGrowthType type, long value)
    {
        if ((GetObjectByName(box) as UiComponent)?.GetChild("value") is not UiText text)
        {
            return;
        }

        // The label's UserData holds the number now on screen. Until a long is stored there, this
        // is the first showing, so the value is written directly without a count-up or marker.
        if (text.UserData is not long shown)
        {
            text.UserData = value;
            text.Text = value.ToString(CultureInfo.InvariantCulture);
            return;
        }

        if (shown == value)
        {
            return;
        }

        // A change during a running count-up stops it and starts again from the number on screen,
        // without a second marker. Otherwise the marker shows the difference: from 1200 to 1500 it
        // reads "+ 300".
        if (_statTweens.TryGetValue(text, out var running) && running.IsPlaying)
        {
            BLog.LogError("iskill" + "False");
            running.Kill();
        }
        else
        {
            OnAddPlayerProperty(type, value - shown);
        }

        _statTweens[text] = UiTween.To(shown, value, StatTweenSeconds).SetTarget(text).OnUpdate(t =>
        {
            long now = (long)t.X;
            // Stored on every update so that an interrupting call starts from what the player
            // sees. If a count from 1200 to 1500 is cut at 1350, the next one begins at 1350.
            text.UserData = now;
            text.Text = now.ToString(CultureInfo.InvariantCulture);
        }).OnComplete(() =>
        {
            // Writes the exact target, because the updates pass through the tween's floating-point
            // value and a cast that drops the fraction.
            text.UserData = value;
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        });
    }

    /// <summary>Floats the first idle marker of that stat and direction; with all five floating, nothing.</summary>
    public void OnAddPlayerProperty(eCarGrowthType type, long value)
    {
        if (value == 0)
        {
            return;
        }

        bool add = value > 0;
        var info = AddValueInfos.FirstOrDefault(i => i.PropertyType == type && i.isAdd == add && i.Float is { IsPlaying: false });
        if (info?.UiCom == null)
        {
            return;
        }

        var label = info.UiCom.GetChild(add ? "AddPoint_Title" : "MinusPoint_Title");
        if (label != null)
        {
            // A negative number brings its own minus sign, so only gains need a prefix.
            label.Text = add ? "+ " + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
        }

        // Float cannot be null here, since the search above matches only entries whose Float
        // exists and is idle.
        info.Float!.Play();
    }

    /// <summary>Ends the markers and the stat count-ups at their end, then stops the toolkit's other tweens.</summary>
    public void StopPropertyAction()
    {
        foreach (var info in AddValueInfos)
        {
            if (info.Float is { IsPlaying: true } t)
            {
                t.Stop(true, true);
            }
        }

        foreach (var tween in _statTweens.Values)
        {
            // Completing each count-up runs its OnComplete, which leaves the label and its
            // UserData on the final value. This has to come before KillAll, so that no stat is
            // left showing a number from the middle of its count.
            tween.Kill(true);
        }

        _statTweens.Clear();
        UiTween.KillAll();
    }

    // ---------------------------------------------------------------- chips

    /// <summary>The six chip cells: open ones show their chip, only the next locked one shows its level.</summary>
    public void RefreshEquipPanel()
    {
        var player = MainPlayer;
        if (player == null)
        {
            return;
        }

        var car = player.CarController?.CarProperty_;
        var levels = car?.m_carCfg?.ChipSlotActiveLevels ?? [];
        // Set once the first locked cell is met. If Skill1 to Skill3 are active and the rest
        // locked, Skill4 gets page 1, and Skill5 and Skill6 get page 2. Other states use their
        // enum number as the page.
        bool lockShown = false;
        foreach (var cell in EquipBtns)
        {
            int slot = cell.UserData is int s ? s : -1;
            var state = car?.GetChipSlotState(slot) ?? eCarEquipSlotState.UnActive;
            int index = (int)state;
            if (state == eCarEquipSlotState.Lock)
            {
                index = lockShown ? 2 : 1;
                lockShown = true;
                var lockButton = cell.GetChild("LockButton") as UiComponent;
                SetText(lockButton?.GetChild("UnlockLevel"), "lv", levels[slot].ToString(CultureInfo.InvariantCulture));
            }

            cell.GetController("State")?.SetSelectedIndex(index);
            var button = cell.GetChild("SkillButton") as UiComponent;
            if (state != eCarEquipSlotState.Active || button == null)
            {
                continue;
            }

            var chip = player.GetEquipBySlot(slot);
            // An empty slot stores null here, which makes OnEquipPositionClick ignore a tap on it.
            button.UserData = chip;
            if (button.GetChild("icon") is UiLoader icon)
            {
                icon.Url = chip?.ItemCfg?.Itemicon is { Length: > 0 } key ? UiPackages.GetItemUrl("02_BaseWin", key) : null;
            }

            SetText(button.GetChild("SkillLevel"), "lv", chip == null ? string.Empty : chip.ItemLevel.ToString(CultureInfo.InvariantCulture));
            // The mark shows when the fitted chip can take its next step now, be it a level or,
            // for a chip that needs advancing, an advance.
            bool up = chip != null && (ItemManager.I.IsItemCanLevelUp(chip.ItemUniqueID) || (chip.IsNeedAdvance && ItemManager.I.IsItemCanAdvance(chip.ItemUniqueID)));
            SetPage(cell, "Upgrade", up ? "True" : "False");
        }
    }

    /// <summary>
    /// The sender is the cell's SkillButton, whose UserData RefreshEquipPanel filled with the
    /// fitted chip.
    /// </summary>
    public void OnEquipPositionClick(UiEventContext context)
    {
        if (context.Sender.UserData is EquipItemBase chip)
        {
            ShowEquipPick(chip);
        }
    }

    public void ShowEquipPick(EquipItemBase chip)
    {
        UiCtrls.GetValueOrDefault("SkillPick")?.SetSelectedPage("Open");
        RefreshEquipPickPanel(chip, true);
    }

    public void HideEquipPick() => UiCtrls.GetValueOrDefault("SkillPick")?.SetSelectedPage("false");

    /// <summary>Lists every owned chip of the chip's slot; selects the first, or the remembered entry (the last when it is gone).</summary>
    public void RefreshEquipPickPanel(EquipItemBase? chip, bool needfirst)
    {
        var list = SelectEquipList;
        if (list == null || chip?.EquipCfg == null)
        {
            return;
        }

        // Read before the list is emptied, so that the old position can be restored on the new
        // entries.
        int remembered = list.SelectedIndex;
        list.RemoveChildrenToPool();
        var chips = ItemManager.I.GetAllItemByType(eBagItemType.Equip, 0, chip.EquipCfg.EquipSlot);
        foreach (var entry in chips)
        {
            if (list.AddItemFromPool() is not UiComponent cell)
            {
                break;
            }

            if (cell.GetChild("icon") is UiLoader icon)
            {
                icon.Url = entry.ItemCfg?.Itemicon is { Length: > 0 } key ? UiPackages.GetItemUrl("02_BaseWin", key) : null;
            }

            SetText(cell.GetChild("Lv"), "lv", entry.ItemLevel.ToString(CultureInfo.InvariantCulture));
            SetPage(cell, "Equip", MainPlayer?.IsEquipEquiped(entry.ItemUniqueID) == true ? "True" : "False");
            cell.UserData = entry;
        }

        // Keeps the position inside the new list: with 4 remembered and three chips left, index 2
        // is selected. With nothing remembered (-1) or no chips, the selection is cleared instead.
        int index = needfirst ? 0 : Math.Min(remembered, chips.Count - 1);
        if (chips.Count == 0 || index < 0)
        {
            SelectEquip(null);
            return;
        }

        list.SelectedIndex = index;
        // Setting the list's index only marks the row, so the details are filled by this direct
        // call. The cells were added in the order of chips, which lets one index serve both.
        SelectEquip(chips[index]);
    }

    public void OnEquipListClick(UiEventContext context) => SelectEquip((context.Data as UiObject)?.UserData as ItemBase);

    /// <summary>
    /// Fills the detail panel for one item and makes it the target of the step buttons. A null item
    /// only clears the selection. An item that is not a chip still gets its title and fitted mark,
    /// but leaves no chip selected.
    /// </summary>
    public void SelectEquip(ItemBase? item)
    {
        var panel = EquipBG;
        if (item == null)
        {
            CurrentSelectEquip = null;
            return;
        }

        var chip = item as EquipItemBase;
        SetPage(panel, "Equip", MainPlayer?.IsEquipEquiped(item.ItemUniqueID) == true ? "True" : "False");
        if (panel?.GetChild("SkillTitle") is { } title)
        {
            title.Text = LocalizationManager.I.GetValue(item.ItemCfg?.ItemName ?? string.Empty);
        }

        CurrentSelectEquip = chip;
        if (chip == null)
        {
            return;
        }

        var items = ItemManager.I;
        // Three cases follow: a chip that can still gain levels shows the level-up, one that needs
        // advancing and may advance shows the advance, and one that needs it but may not is full.
        if (!chip.IsNeedAdvance)
        {
            if (!items.GetItemLevelUpInfo(chip.ItemUniqueID, out var ids, out var counts))
            {
                BLog.LogError(ChipLevelError + chip.ItemID.ToString(CultureInfo.InvariantCulture) + " level:" + chip.ItemLevel.ToString(CultureInfo.InvariantCulture));
                return;
            }

            SetDetail("SkillDetail", GetEquipDest(chip.EquipCfg, chip.ItemLevel, false));
            // A level-up stays on the same chip row, so the preview only raises the level by one.
            SetDetail("NextLevelDetail", GetEquipDest(chip.EquipCfg, chip.ItemLevel + 1, false));
            SetEquipNeedItems(ids, counts, true);
            SetPage(panel, "UpgradFull", "NotFull");
        }
        else if (chip.ItemCfg?.IsAdvance == true)
        {
            if (!items.GetItemAdvanceInfo(chip.ItemUniqueID, out var ids, out var counts))
            {
                return;
            }

            SetDetail("SkillDetail", GetEquipDest(chip.EquipCfg, chip.ItemLevel, true));
            // An advance moves to another item: the next quality's item row leads through
            // CorrelationID to its chip row. The level stays the same in the preview, so the two
            // texts differ by row alone.
            var next = DataCache.GetTableData<TableItem>(r => r.ID == chip.ItemCfg.NextQualityLevelID);
            if (next != null)
            {
                SetDetail("NextLevelDetail", GetEquipDest(DataCache.GetTableData<TableEquip>(r => r.ID == next.CorrelationID), chip.ItemLevel, true));
            }

            SetEquipNeedItems(ids, counts, false);
            SetPage(panel, "UpgradFull", "NotFull");
        }
        else
        {
            SetPage(panel, "UpgradFull", "Full");
        }
    }

    /// <summary>What a chip row gives at a level: its parameter, the advance's extra line, then its gain's text.</summary>
    public static string GetEquipDest(TableEquip? row, int level, bool isShowAdvance)
    {
        if (row == null)
        {
            return string.Empty;
        }

        var loc = LocalizationManager.I;
        var sb = new StringBuilder();
        if (row.BaseParam > 0f)
        {
            // The parameter grows in a straight line with the level, and its fraction is dropped
            // before formatting. A base of 100 with 10 per level gives 150 at level 5. A base of 0
            // or less leaves out this line and the advance's extra line with it.
            var value = CommonFunction.GetHitNumString((long)(row.BaseParam + (row.LevelParams * level)));
            sb.Append(loc.GetValue(row.ParamName ?? string.Empty, new Dictionary<string, string> { ["value"] = value }));
            if (isShowAdvance && row.AdditionalProperty > 0f)
            {
                var extra = CommonFunction.GetHitNumString((long)row.AdditionalProperty);
                sb.Append('\n').Append(loc.GetValue(row.AdditionalPropertyDest ?? string.Empty, new Dictionary<string, string> { ["value"] = extra }));
            }

            sb.Append('\n');
        }

        // Buff id 0 means the chip has no gain. A gain without an expression uses its fixed text;
        // otherwise the value is worked out for the level passed in, which may be a preview level.
        if (row.PlayerBuffID != 0 && DataCache.GetTableData<TablePlayerBuff>(r => r.ID == row.PlayerBuffID) is { } buff)
        {
            sb.Append(string.IsNullOrEmpty(buff.Expression)
                ? loc.GetValue(buff.dest ?? string.Empty)
                : loc.GetValue(buff.dest ?? string.Empty, new Dictionary<string, string> { ["Expression"] = Expression(buff, level).ToString(CultureInfo.InvariantCulture) }));
        }

        return sb.ToString();
    }

    /// <summary>The step's item costs, each coloured by itself; the gold entry decides which step button shows.</summary>
    public void SetEquipNeedItems(uint[]? ids, int[]? counts, bool isLevelup)
    {
        var panel = EquipBG;
        var list = panel?.GetChild("NeedItemLIst") as UiList;
        list?.RemoveChildrenToPool();
        var items = ItemManager.I;
        // Minus one means no gold entry was seen, which keeps a price of 0 valid.
        int goldNeed = -1;
        bool covered = true;
        ids ??= [];
        counts ??= [];
        for (int i = 0; i < ids.Length; i++)
        {
            int need = i < counts.Length ? counts[i] : 0;
            int owned = items.GetItemCount(ids[i], true);
            if (ids[i] == ItemManager.GoldItemID)
            {
                goldNeed = need;
                covered &= owned >= need;
                continue;
            }

            // Counted before the cell is made, so a cost still matters when the list gives no cell
            // for it.
            covered &= owned >= need;
            if (list?.AddItemFromPool() is not UiComponent cell)
            {
                continue;
            }

            if (cell.GetChild("ItemTitle") is UiText title)
            {
                title.SetVar("Get", items.GetItemCountString(owned)).SetVar("Need", items.GetItemCountString(need));
                title.FlushVars();
            }

            SetPage(cell, "ItemColor", owned < need ? "Red" : "Blue");
            SetPage(cell, "BackGround", "Empty");
            BaseWin.SetItemInfoEx(cell.GetChild("Item"), ids[i]);
        }

        // The button and its price are chosen from here on, so a cost list without gold logs the
        // error and leaves the "Type" page as it was.
        if (goldNeed < 0)
        {
            BLog.LogError(ChipGoldError);
            return;
        }

        string need2 = goldNeed.ToString(CultureInfo.InvariantCulture);
        string button = isLevelup ? (covered ? "Upgrade_Button" : "Btn_UpGradeF") : (covered ? "Btn_Improve" : "Btn_ImproveF");
        // Upgrade_Button sits inside the Btn_UpGrade component, while the other three buttons are
        // direct children of the panel.
        var target = button == "Upgrade_Button" ? (panel?.GetChild("Btn_UpGrade") as UiComponent)?.GetChild(button) : panel?.GetChild(button);
        SetText((target as UiComponent)?.GetChild("GoldCount"), "Need", need2);
        SetPage(panel, "Type", isLevelup ? (covered ? "UpgradeTrue" : "UpgradeFalse") : (covered ? "ImproveTrue" : "ImproveFalse"));
    }

    /// <summary>Levels the selected chip up; the latch holds until the answer, or is released at once when nothing was sent.</summary>
    public void OnEquipLevelUpClick()
    {
        var chip = CurrentSelectEquip;
        if (UpgradeLimit || chip == null)
        {
            return;
        }

        // Set before the call, not after it: a callback that ran inside ItemLevelUp would
        // otherwise release the latch first and then see it closed again.
        UpgradeLimit = true;
        bool sent = ItemManager.I.ItemLevelUp(chip.ItemUniqueID, false, item =>
        {
            UpgradeLimit = false;
            if (item == null)
            {
                BLog.LogError(ChipUpgradeFailed);
                return;
            }

            // Reported from the selection before it is replaced by the item in the answer.
            AnalyticsServices.I.Tap_ChipUpgrade(CurrentSelectEquip?.ItemID ?? 0, CurrentSelectEquip?.ItemLevel ?? 0);
            // The answer may come as another item type; then the chip is looked up by its instance
            // id.
            CurrentSelectEquip = item as EquipItemBase ?? ItemManager.I.GetItem(item.ItemUniqueID) as EquipItemBase;
            AfterChipStep();
        });
        if (!sent)
        {
            UpgradeLimit = false;
        }
    }

    public void OnEquipUnLevelUpClick()
    {
    }

    public void OnEquipAdvanceClick()
    {
        if (CurrentSelectEquip is { } chip)
        {
            ItemManager.I.ItemAdvance(chip, AfterChipStep);
        }
    }

    public void OnEquipUnAdvanceClick()
    {
    }

    public void OnEquipChangeClick()
    {
        // A chip already fitted is left alone, so a second tap on it sends nothing.
        if (CurrentSelectEquip is { } chip && MainPlayer is { } player && !player.IsEquipEquiped(chip.ItemUniqueID))
        {
            player.EquipCarEquipByPosition(chip.ItemUniqueID, AfterChipStep);
        }
    }

    /// <summary>
    /// Common end of the chip steps: levelling, advancing and fitting all come here to redraw.
    /// </summary>
    private void AfterChipStep()
    {
        if (IsDisposed)
        {
            return;
        }

        // Every reload makes new item objects: take the selected chip again by its instance id.
        if (CurrentSelectEquip != null && ItemManager.I.GetItem(CurrentSelectEquip.ItemUniqueID) is EquipItemBase again)
        {
            CurrentSelectEquip = again;
        }

        RefreshEquipPanel();
        // Passing false keeps the list position instead of jumping to the first chip. This also
        // selects the entry at that position, so CurrentSelectEquip may change here.
        RefreshEquipPickPanel(CurrentSelectEquip, false);
        // The gains are updated before RefreshRolePanel, which reads the gain list and the stats
        // to show them.
        MainPlayer?.UpdatePlayerConduce();
        RefreshRolePanel();
    }

    // ---------------------------------------------------------------- vehicle and skin choice

    public void SelectCarByData()
    {
        var player = MainPlayer;
        if (player == null)
        {
            return;
        }

        var profile = ServerDataManager.I.MainPlayerData;
        // On true the profile's indexes become the window's choice. On false the window's indexes
        // are pushed to the player, driver first and then car and skin.
        if (player.SelectCarByData())
        {
            CurrentSelectCarIndex = profile.CurrentRoleIndex;
            CurrentSelectCarSkinIndex = profile.CurrentRole?.CarAppearanceIndex ?? 0;
            CurrentSelectDriverIndex = profile.CurrentDriverIndex;
        }
        else
        {
            player.SelectCarDriverByIndex(CurrentSelectDriverIndex, 0);
            player.SelectCarByIndex(CurrentSelectCarIndex, CurrentSelectCarSkinIndex);
        }

        SelectCar(CurrentSelectCarIndex);
        RefreshWeaponPanel(false);
        SetWeaponSlotPosition();
    }

    /// <summary>
    /// Ignores an index outside the car list. The profile's current car opens with its saved skin,
    /// any other car with skin 0. The car index is stored before SelectSkin is called, because
    /// SelectSkin reads it.
    /// </summary>
    public void SelectCar(int index)
    {
        var player = MainPlayer;
        if (player == null || index < 0 || index >= player.CarCfgList.Count)
        {
            return;
        }

        CurrentSelectCarIndex = index;
        var profile = ServerDataManager.I.MainPlayerData;
        SelectSkin(index == profile.CurrentRoleIndex ? profile.CurrentRole?.CarAppearanceIndex ?? 0 : 0);
    }

    public void SelectSkin(int index)
    {
        CurrentSelectCarSkinIndex = index;
        Scene?.SelectRobotSkin(CurrentSelectCarIndex, index);
    }

    /// <summary>Previews a won skin's robot model in the model window.</summary>
    public void OnGetCarSkin(uint carId, uint skinId)
    {
        var row = DataCache.GetTableData<TableCarAppearance>(r => r.ID == skinId);
        if (row != null && PanelManager.Instance.CurrentScene?.ShowWindow("MeshViewWin") is MeshViewWin view)
        {
            view.SetModel(row.RobotModel ?? string.Empty);
        }
    }

    /// <summary>True when every "id,count" entry of the ";"-list is owned that often (fitted items count); a malformed entry fails.</summary>
    public static bool CheckRoleGrowthNeedItems(string? text)
    {
        foreach (var entry in (text ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(',');
            if (parts.Length != 2
                || !uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count))
            {
                return false;
            }

            if (ItemManager.I.GetItemCount(id, true) < count)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Shows or hides the note on the bag button; count is written only when the note is shown.
    /// </summary>
    public void ShowHasCanLevelUpEquip(bool show, int count)
    {
        var note = (GetObjectByName("OutsideBag") as UiComponent)?.GetChild("note") as UiComponent;
        if (note == null)
        {
            return;
        }

        note.Visible = show;
        if (show)
        {
            SetPage(note, "Color", "green");
            if (note.GetChild("title") is { } title)
            {
                title.Text = count.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// Evaluates the row's formula with B as the base value, A as the added value and L as the
    /// level. A formula B+A*L with 10, 2 and level 3 would give 16.
    /// </summary>
    private static float Expression(TablePlayerBuff row, int level) =>
        CommonFunction.Calculate(row.Expression, new Dictionary<string, float> { ["B"] = row.BaseValue, ["A"] = row.AddValue, ["L"] = level });

    private void SetDetail(string name, string text)
    {
        if ((EquipBG?.GetChild(name) as UiComponent)?.GetChild("RewardDetail") is { } t)
        {
            t.Text = text;
        }
    }

    /// <summary>
    /// Sets one template variable and flushes it at once, as each call here changes a single
    /// variable. Objects that are missing or not text are ignored, which lets callers pass the
    /// result of a failed lookup.
    /// </summary>
    private static void SetText(UiObject? o, string var, string value)
    {
        if (o is UiText t)
        {
            t.SetVar(var, value);
            t.FlushVars();
        }
    }
}
