/*
 * Shows a single weapon and runs the actions on it: level up, level reset, fitting and replacing.
 * SetItem is the one place that redraws everything; the level-up and reset answers store the
 * refreshed item, pass its level to the player and call SetItem again. CurrentItem and
 * CurrentWeaponSlot are the state the button handlers rely on, and OnHide clears both, so handlers
 * read them before hiding. Attributes come from the table row, or from the live weapon's property
 * when a slot is given and the player has a weapon there. Skill cells are rebuilt from the row's
 * text and carry their skill row for the click handler.
 */
using Common;
using Velzo.Data;
using Property;
using Table;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using TarnwickNetServices;

namespace QuarnelUI;

/// <summary>The weapon attributes the information window formats.</summary>
public enum AttributeType
{
    /// <summary>
    /// Min and Max have no value of their own: TableBase returns null for them, so both
    /// SetWeaponAttribute overloads leave the text alone.
    /// </summary>
    Min = -1,
    Atk = 0,
    Speed = 1,
    Crit = 2,
    Range = 3,
    Crithurt = 4,
    Angle = 5,
    Dps = 6,
    Max = 7,
}

/// <summary>
/// One weapon in detail: attributes (from the table in the bag, from the live weapon when fitted), the
/// slots it fits, five skill cells, a turning model and the next level's materials; levels it up,
/// resets its level, fits it or replaces the weapon of its slot.
/// </summary>
public sealed class WeaponInforWin : UiBase
{
    public const int weaponSkillCount = 5;
    public const string CameraName = "WeaponMeshViewCamera";

    public UiComponent? EquipInfoBG;
    public UiList? weaponPosList;
    public UiList? needItemList;
    public RenderImage? renderImage;
    /// <summary>
    /// Defaults for the model's placement; InitRenderImage replaces both vectors when the camera
    /// carries a MeshViewInfo.
    /// </summary>
    public Vector3 modeloffset = new(1.2f, 0f, 26f);
    public Vector3 modelrot = new(0f, -110f, 0f);

    public override string WinName => "WeaponInforWin";

    public override string PanelName => "02_BaseWin";

    public ItemBase? CurrentItem { get; private set; }

    /// <summary>
    /// The slot the weapon is shown for. With -1 there is no slot, so attributes come from the
    /// table and OnChangeBtnClick does nothing.
    /// </summary>
    public int CurrentWeaponSlot { get; private set; } = -1;

    public bool IsShowBtn { get; private set; }

    public bool IsTempItem { get; private set; }

    /// <summary>Set while a level-up request is under way.</summary>
    public bool UpgradeLimit { get; private set; }

    /// <summary>
    /// Null when no scene manager exists or it has no player, so callers use it with a null check.
    /// </summary>
    private static MainPlayerLogic? MainPlayer => SceneMgr.HasInstance ? SceneMgr.I.MainPlayer : null;

    protected override void OnInit()
    {
        base.OnInit();
        Bind("Mask", HideWindow);
        // Has to be assigned before the Child and BindChild calls below, because Child searches
        // this component first and the window itself second.
        EquipInfoBG = GetObjectByName("EpuInfor") as UiComponent;
        weaponPosList = Child("WeaponPosition") as UiList;
        needItemList = Child("UpgradItemList") as UiList;
        BindChild("Equip", OnEquipBtnClick);
        BindChild("Upgrade", OnUpgradeBtnClick);
        BindChild("UnUpgrade", OnUnUpgradeBtnClick);
        BindChild("Change", OnChangeBtnClick);
        BindChild("MaxUpgrade", OnAutoUpgradeBtnClick);
        BindChild("LevelDown", OnWeaponUpgradeBackBtnClick);
        InitRenderImage();
    }

    public void InitRenderImage()
    {
        var camera = Velzo.Windows.MainUI.GetCameraByName(CameraName);
        // Without the camera renderImage stays null; the other uses are null-conditional, so the
        // window works without a model.
        if (camera == null)
        {
            return;
        }

        if (camera.GameObject.GetComponent<Velzo.Windows.MeshViewInfo>() is { } info)
        {
            modeloffset = info.modeloffset;
            modelrot = info.modelrot;
        }

        if (Child("WeaponView") is UiGraph graph)
        {
            renderImage = new RenderImage(graph, camera, modeloffset, modelrot);
        }
    }

    /// <summary>Fills the window for one weapon; anything but a weapon is ignored.</summary>
    public void SetItem(ItemBase? item, int EquipIndex, bool ShowBtn, bool IsTemp)
    {
        var cfg = item?.ItemCfg;
        // Leaves before any state changes, so a rejected item keeps the previous weapon on
        // display.
        if (item == null || cfg == null || cfg.ItemType != (int)eBagItemType.Weapon)
        {
            return;
        }

        CurrentItem = item;
        IsShowBtn = ShowBtn;
        CurrentWeaponSlot = EquipIndex;
        IsTempItem = IsTemp;
        var lang = LocalizationManager.I;
        Ctrl(Child("BaseTop"), "state")?.SetSelectedIndex(cfg.ItemQualityLevel);
        Ctrl(Child("quality"), "state")?.SetSelectedIndex(cfg.ItemQualityLevel);
        PageOf("Switch")?.SetSelectedPage("AllInfor");
        SetText(Child("InforText"), lang.GetValue(cfg.ItemDest ?? string.Empty));
        if (Child("LevelCount") is UiText level)
        {
            level.TemplateVars = true;
            level.SetVar("LVCount", item.ItemLevel.ToString(CultureInfo.InvariantCulture));
            level.FlushVars();
        }

        Ctrl(Child("RARE"), "Rare")?.SetSelectedIndex(cfg.ItemRarity);
        if (Child("LevelDown") is { } down)
        {
            // A level 1 weapon has nothing to reset, so the button appears from level 2 on.
            down.Visible = item.ItemLevel > 1;
        }

        // CorrelationID links the item row to its weapon row. Without a weapon row the attributes,
        // model, slots and skills are not redrawn, while the item's name, level and materials are.
        var row = DataCache.GetTableData<TableWeapon>(r => r.ID == cfg.CorrelationID);
        if (row != null)
        {
            ShowAttributes(row, item.ItemLevel);
            // weaponType counts from 1 and controller pages from 0, so type 1 selects page 0.
            Ctrl(Child("WeaponType01"), "WeaponType")?.SetSelectedIndex(row.weaponType - 1);
            Ctrl(Child("WeaponDetail"), "WeaponType")?.SetSelectedIndex(row.weaponType - 1);
            if (!string.IsNullOrEmpty(row.WeaponViewModel))
            {
                renderImage?.LoadModel(row.WeaponViewModel, 0.5f, 0f);
            }

            if (weaponPosList != null)
            {
                weaponPosList.RemoveChildrenToPool();
                foreach (var slot in row.EquipSlot ?? [])
                {
                    // Page 0 is for slot -1 and slot n uses page n + 1: slot 2 gives page 3.
                    // Anything below -1 is clamped to -1 and also lands on page 0.
                    Ctrl(weaponPosList.AddItemFromPool(), "PosiitonType")?.SetSelectedIndex(Math.Max(slot, -1) + 1);
                }
            }

            ResetWeaponSkill(row, item.ItemLevel);
        }

        // A temporary item takes precedence over ShowBtn and gets no buttons at all by page
        // "NoBtn".
        PageOf("BagSwitch")?.SetSelectedPage(IsTemp ? "NoBtn" : ShowBtn ? "NotInBag" : "InBag");
        SetText(Child("WeaponName"), lang.GetValue(cfg.ItemName ?? string.Empty));
        var items = ItemManager.I;
        PageOf("upgrade")?.SetSelectedPage(items.IsItemCanLevelUp(item.ItemUniqueID) ? "true" : "false");
        // Emptied before both early returns below, so a temporary or fully levelled weapon does
        // not keep the materials of the one shown before.
        needItemList?.RemoveChildrenToPool();
        if (IsTemp)
        {
            return;
        }

        // No level-up info is shown as the "Full" page. Otherwise ids and counts are read in
        // parallel, so counts must have an entry for each id.
        if (!items.GetItemLevelUpInfo(item.ItemUniqueID, out var ids, out var counts))
        {
            PageOf("UpgradFull")?.SetSelectedPage("Full");
            return;
        }

        for (int i = 0; i < ids.Length && needItemList != null; i++)
        {
            if (needItemList.AddItemFromPool() is not UiComponent entry)
            {
                continue;
            }

            int owned = items.GetItemCount(ids[i], true);
            SetText(entry.GetChild("UpgradCount"), items.GetItemCountString(owned) + "/" + items.GetItemCountString(counts[i]));
            // Owning exactly the needed count is enough: 5 of 5 is "Normal", 4 of 5 is "Red".
            entry.GetController("TitleColor")?.SetSelectedPage(owned < counts[i] ? "Red" : "Normal");
            BaseWin.SetItemInfoEx(entry.GetChild("Icon"), ids[i]);
        }

        PageOf("UpgradFull")?.SetSelectedPage("NotFull");
    }

    private void ShowAttributes(TableWeapon row, int level)
    {
        WeaponProperty? live = null;
        // The live property is looked up through the slot: the first weapon index in it, then that
        // index in CarweaponDatas. If either step fails, live stays null and the table values are
        // used.
        if (CurrentWeaponSlot >= 0 && MainPlayer is { } player)
        {
            int index = player.GetFirstWeaponIndexBySlot(CurrentWeaponSlot);
            if (index >= 0 && player.CarweaponDatas.TryGetValue(index, out var data))
            {
                live = data.property;
            }
        }

        ReadOnlySpan<(AttributeType Kind, string Field, bool Title)> fields =
        [
            (AttributeType.Atk, "ATK", true), (AttributeType.Speed, "Speed", true), (AttributeType.Crit, "Ctri", true),
            (AttributeType.Crithurt, "CtriAtk", true), (AttributeType.Angle, "Angle", true), (AttributeType.Dps, "DPS_Value", false),
        ];
        foreach (var (kind, field, title) in fields)
        {
            // Most fields keep their text in a "title" child of a component, while the DPS field
            // is itself the text.
            var target = title ? (Child(field) as UiComponent)?.GetChild("title") : Child(field);
            if (target is not UiText text)
            {
                continue;
            }

            // The live overload returns without writing when the property has no row, so that case
            // is sent to the table overload instead.
            if (CurrentWeaponSlot < 0 || live?.m_WeaponCfg == null)
            {
                SetWeaponAttribute(kind, row, level, text);
            }
            else
            {
                SetWeaponAttribute(kind, live, text);
            }
        }
    }

    /// <summary>One attribute from the table at a level: "base" set, "add" empty.</summary>
    public static void SetWeaponAttribute(AttributeType type, TableWeapon? row, int level, UiText? text)
    {
        // Null from TableBase means the type has no value; the text then keeps what it had.
        if (row == null || text == null || TableBase(type, row, level) is not { } value)
        {
            return;
        }

        Write(text, value, string.Empty);
    }

    /// <summary>One attribute of the live weapon: "base" from its row at its level, "add" only where the live value is above the row's.</summary>
    public static void SetWeaponAttribute(AttributeType type, WeaponProperty? property, UiText? text)
    {
        var row = property?.m_WeaponCfg;
        if (property == null || row == null || text == null)
        {
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        // DPS is the exception among the base values: it comes whole from the live weapon, so it
        // gets no separate "add" part.
        string? value = type == AttributeType.Dps ? CommonFunction.GetHitNumString(property.WeaponDPS) : TableBase(type, row, property.weaponLevel);
        if (value == null)
        {
            return;
        }

        string add = string.Empty;
        switch (type)
        {
            case AttributeType.Atk:
                // With baseHurt 100, levelHurtValue 5 and level 3 the row gives 115. A live
                // BaseHurt of 130 then passes 15 to GetHitNumString for the "add" part; a live
                // value of 115 or less leaves it empty.
                float atk = TableAtk(row, property.weaponLevel);
                if (property.BaseHurt > atk)
                {
                    add = " +" + CommonFunction.GetHitNumString((long)(property.BaseHurt - atk));
                }

                break;
            case AttributeType.Speed when property.FireRate > row.fireRate:
                add = " -" + (property.FireRate - row.fireRate).ToString(inv);
                break;
            case AttributeType.Crit when property.CritRate > row.critRate:
                add = " -" + (property.CritRate - row.critRate).ToString("F2", inv) + "%";
                break;
            case AttributeType.Crithurt when property.CritHurt > row.critHurt:
                add = " -" + ((property.CritHurt - row.critHurt) * 100f).ToString("F1", inv) + "%";
                break;
        }

        Write(text, value, add);
    }

    /// <summary>
    /// Growth is multiplied by the level itself, not by level minus one, so level 1 already
    /// includes one step: 100 + 5 * 1 = 105.
    /// </summary>
    private static float TableAtk(TableWeapon row, int level) => row.baseHurt + (row.levelHurtValue * level);

    /// <summary>
    /// Units differ between the two critical values: critRate is printed as it stands (5 gives
    /// "5.00%"), while critHurt is a factor turned into a percentage (1.5 gives "150.0%"). Numbers
    /// use the invariant culture so the decimal point is the same on every device.
    /// </summary>
    private static string? TableBase(AttributeType type, TableWeapon row, int level)
    {
        var inv = CultureInfo.InvariantCulture;
        return type switch
        {
            AttributeType.Atk => CommonFunction.GetHitNumString(Truncate(TableAtk(row, level))),
            AttributeType.Speed => row.fireRate.ToString(inv),
            AttributeType.Crit => row.critRate.ToString("F2", inv) + "%",
            AttributeType.Range => row.WeaponRange.ToString(inv),
            AttributeType.Crithurt => (row.critHurt * 100f).ToString("F1", inv) + "%",
            AttributeType.Angle => row.WeaponAngle.ToString(inv),
            AttributeType.Dps => CommonFunction.GetHitNumString(Truncate(row.WeaponDpsBase + (row.WeaponDpsLevelGrowth * level))),
            _ => null,
        };
    }

    /// <summary>
    /// Drops the fraction toward zero, 12.9 to 12, and turns NaN or infinity into 0, for which a
    /// cast to long has no meaningful result.
    /// </summary>
    private static long Truncate(float value) => float.IsFinite(value) ? (long)value : 0;

    private static void Write(UiText text, string value, string add)
    {
        // Template variables are switched on before they are set. Both are written on every call,
        // so an empty "add" wipes the bonus left by an earlier weapon.
        text.TemplateVars = true;
        text.SetVar("base", value);
        text.SetVar("add", add);
        text.FlushVars();
    }

    /// <summary>The five skill cells from the row's skill text at a weapon level.</summary>
    public void ResetWeaponSkill(TableWeapon? row, int level)
    {
        if (row == null || string.IsNullOrEmpty(row.WeaponSkillInfo))
        {
            return;
        }

        // Entries are "unlock level,skill id" joined by semicolons. For "1,101;10,102" at weapon
        // level 5, cell 1 is unlocked, cell 2 is locked and shows 10, and cells 3 to 5 are empty.
        var entries = row.WeaponSkillInfo.Split(';');
        bool lockShown = false;
        for (int i = 1; i <= weaponSkillCount; i++)
        {
            if (Child("Skill0" + i.ToString(CultureInfo.InvariantCulture)) is not UiComponent cell)
            {
                continue;
            }

            // Cells beyond the last entry are marked empty and made untouchable, so a skill left
            // in UserData from an earlier weapon cannot be opened.
            if (i > entries.Length)
            {
                cell.GetController("empty")?.SetSelectedPage("true");
                cell.Touchable = false;
                continue;
            }

            var parts = entries[i - 1].Split(',');
            // A malformed entry is logged and its cell skipped, and the remaining entries still
            // run. A trailing semicolon counts as one, since it yields an empty last entry.
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var unlock)
                || !uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var skillId))
            {
                BLog.LogError("武器技能信息解析出错 ID:" + row.ID.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            var skill = DataCache.GetTableData<TableWeaponSkill>(r => r.WeaponSkillID == skillId);
            if (skill == null)
            {
                BLog.LogError("武器技能信息解析出错 TableWeaponSkill ID:" + skillId.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            cell.GetController("empty")?.SetSelectedPage("false");
            if (cell.GetChild("icon") is UiLoader icon)
            {
                icon.Url = UiPackages.GetItemUrl("02_BaseWin", skill.SkillIcon ?? string.Empty);
            }

            // Hidden first because cells are reused between weapons; only the first locked cell
            // shows it again below.
            cell.GetController("UnlockLevel")?.SetSelectedPage("hide");
            cell.UserData = skill;
            // Removing before adding keeps a single handler per cell, as this method runs again at
            // each redraw.
            cell.OnClick.Remove(OnSkillBtnClick);
            cell.OnClick.Add(OnSkillBtnClick);
            cell.Touchable = true;
            if (level < unlock)
            {
                cell.GetController("Lock")?.SetSelectedPage("lock");
                // Only the first locked entry in text order shows its unlock level, so the entries
                // need to run in ascending level for it to be the next one reached.
                if (!lockShown)
                {
                    lockShown = true;
                    cell.GetController("UnlockLevel")?.SetSelectedPage("show");
                    if (cell.GetChild("LockLevelText") is UiText lockText)
                    {
                        lockText.TemplateVars = true;
                        lockText.SetVar("UnLockLv", unlock.ToString(CultureInfo.InvariantCulture));
                        lockText.FlushVars();
                    }
                }
            }
            else
            {
                cell.GetController("Lock")?.SetSelectedPage("Unlock");
            }
        }
    }

    /// <summary>Plays "Unlock" on the first skill cell whose unlock level is the weapon's level now.</summary>
    public void ShowWeaponSkillUnlock()
    {
        var cfg = CurrentItem?.ItemCfg;
        var row = cfg == null ? null : DataCache.GetTableData<TableWeapon>(r => r.ID == cfg.CorrelationID);
        if (row == null || string.IsNullOrEmpty(row.WeaponSkillInfo))
        {
            return;
        }

        // Walks the same text as ResetWeaponSkill, here from index 0, so entry i belongs to cell
        // "Skill0" plus i + 1.
        var entries = row.WeaponSkillInfo.Split(';');
        for (int i = 0; i < entries.Length && i < weaponSkillCount; i++)
        {
            var parts = entries[i].Split(',');
            if (parts.Length != 2)
            {
                BLog.LogError("武器技能信息解析出错 ID:" + row.ID.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            // The match is exact: at level 10 an entry unlocking at 10 plays, one unlocking at 5
            // does not. CurrentItem must therefore already be the refreshed item. It cannot be
            // null here, because row was found through it.
            if (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var unlock) && unlock == CurrentItem!.ItemLevel)
            {
                (Child("Skill0" + (i + 1).ToString(CultureInfo.InvariantCulture)) as UiComponent)?.GetTransition("Unlock")?.Play();
                return;
            }
        }
    }

    /// <summary>
    /// Called from OnHide so that an unlock animation does not keep running on a closed window.
    /// </summary>
    public void ResetWeaponSkillAction()
    {
        for (int i = 1; i <= weaponSkillCount; i++)
        {
            if ((Child("Skill0" + i.ToString(CultureInfo.InvariantCulture)) as UiComponent)?.GetTransition("Unlock") is { IsPlaying: true } t)
            {
                t.Stop();
            }
        }
    }

    public void OnSkillBtnClick(UiEventContext context)
    {
        // The skill row was stored on the cell by ResetWeaponSkill, so no table lookup is needed
        // here. A sender without one is ignored.
        if (context?.Sender?.UserData is not TableWeaponSkill skill || Child("Text_WeaponSkillInfor") is not UiComponent detail)
        {
            return;
        }

        var lang = LocalizationManager.I;
        if (detail.GetChild("icon") is UiLoader icon)
        {
            icon.Url = UiPackages.GetItemUrl("02_BaseWin", skill.SkillIcon ?? string.Empty);
        }

        if (detail.GetChild("title") is UiText title)
        {
            title.TemplateVars = true;
            title.SetVar("SkillType", lang.GetValue(skill.NameDescription ?? string.Empty));
            title.FlushVars();
        }

        SetText(detail.GetChild("SkillInfor"), lang.GetValue(skill.BuffDescription ?? string.Empty));
    }

    public void OnUpgradeBtnClick() => LevelUp(false);

    public void OnAutoUpgradeBtnClick() => LevelUp(true);

    public void OnUnUpgradeBtnClick()
    {
    }

    private void LevelUp(bool auto)
    {
        // A null item or configuration also fails this comparison, so CurrentItem is non-null
        // below.
        if (UpgradeLimit || CurrentItem?.ItemCfg?.ItemType != (int)eBagItemType.Weapon)
        {
            return;
        }

        // Set before the request, so that an answer arriving during the call itself still ends
        // with the flag cleared. A false return clears it at once and allows another try.
        UpgradeLimit = true;
        if (!ItemManager.I.ItemLevelUp(CurrentItem.ItemUniqueID, auto, OnLevelUpAnswered))
        {
            UpgradeLimit = false;
        }
    }

    private void OnLevelUpAnswered(ItemBase? item)
    {
        // Released before the failure check, otherwise one failed upgrade would block the button
        // from then on.
        UpgradeLimit = false;
        if (item == null)
        {
            BLog.LogError("武器升级失败!");
            return;
        }

        CurrentItem = item;
        // The player gets the new level before the redraw, because SetItem may read the attributes
        // from the fitted weapon. The unlock animation comes after it, once the cells have been
        // rebuilt.
        MainPlayer?.SetWeaponLevel(CurrentWeaponSlot, item.ItemLevel);
        SetItem(item, CurrentWeaponSlot, IsShowBtn, IsTempItem);
        ContentPane?.GetTransition("WeaponLVUP")?.Play();
        ShowWeaponSkillUnlock();
        // Listeners are told only about a weapon the player has fitted; levelling one in the bag
        // raises no event.
        if (MainPlayer?.IsWeaponEquiped(item.ItemUniqueID) == true)
        {
            EventManager.DispatchEvent(GameEventType.EquipItemLevelUp, item);
        }
    }

    /// <summary>Resets the weapon to level 1 on the server; the materials come back and the window redraws from the refreshed item.</summary>
    public void OnWeaponUpgradeBackBtnClick()
    {
        if (CurrentItem?.ItemCfg?.ItemType != (int)eBagItemType.Weapon)
        {
            return;
        }

        // The id is captured now because CurrentItem may be cleared or replaced before the answer
        // comes.
        long id = CurrentItem.ItemUniqueID;
        NetWorkDataServices.I.WeaponUpgradeBackAsync(
            (ok, _, list) =>
            {
                if (!ok || list == null)
                {
                    return;
                }

                ItemManager.I.GetNewAwards(list, () =>
                {
                    // Fetched by id once the returned materials have been taken in, so the window
                    // shows the refreshed item rather than the one it held before the reset.
                    var item = ItemManager.I.GetItem(id);
                    if (item == null)
                    {
                        return;
                    }

                    CurrentItem = item;
                    MainPlayer?.SetWeaponLevel(CurrentWeaponSlot, item.ItemLevel);
                    SetItem(item, CurrentWeaponSlot, IsShowBtn, IsTempItem);
                    ShowWeaponSkillUnlock();
                    if (MainPlayer?.IsWeaponEquiped(id) == true)
                    {
                        EventManager.DispatchEvent(GameEventType.EquipItemLevelUp, item);
                    }
                });
            },
            id);
    }

    public void OnEquipBtnClick()
    {
        if (CurrentItem == null)
        {
            BLog.LogError("装备的武器不能为空!");
        }
        else if (UiManager.Instance.GetWindow<CharacterWin>() is { } garage)
        {
            // Runs before HideWindow, whose OnHide clears CurrentItem. The window closes in the
            // two error cases as well.
            garage.ShowEquipWeapon(CurrentItem);
        }
        else
        {
            BLog.LogError("不能在包裹页面没打开的情况下装备武器!");
        }

        if (IsShowing)
        {
            HideWindow();
        }
    }

    public void OnChangeBtnClick()
    {
        if (CurrentItem == null || CurrentWeaponSlot < 0)
        {
            return;
        }

        if (PanelManager.Instance.CurrentScene?.ShowWindow("WeaponPickWin") is WeaponPickWin pick)
        {
            // The slot must be set before ResetList and read before HideWindow, since OnHide puts
            // CurrentWeaponSlot back to -1.
            pick.PickWeaponIndex = CurrentWeaponSlot;
            pick.ResetList();
        }

        if (IsShowing)
        {
            HideWindow();
        }
    }

    protected override void OnShown()
    {
        base.OnShown();
        renderImage?.ShowAlone(true);
    }

    protected override void OnHide()
    {
        renderImage?.ShowAlone(false);
        CurrentItem = null;
        CurrentWeaponSlot = -1;
        ResetWeaponSkillAction();
        base.OnHide();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Released once and then set to null, so the null-conditional calls elsewhere skip the
        // freed image.
        renderImage?.Release();
        renderImage = null;
    }

    /// <summary>
    /// Looks inside the inner component first and falls back to the window, so a control may sit in
    /// either place. PageOf follows the same order for controllers.
    /// </summary>
    private UiObject? Child(string name) => EquipInfoBG?.GetChild(name) ?? Find(name);

    private UiController? PageOf(string name) => EquipInfoBG?.GetController(name) ?? (UiCtrls.TryGetValue(name, out var c) ? c : null);

    private void BindChild(string name, Action onClick) => Child(name)?.OnClick.Add(onClick);

    private static UiController? Ctrl(UiObject? o, string name) => (o as UiComponent)?.GetController(name);

    private static void SetText(UiObject? o, string text)
    {
        if (o != null)
        {
            o.Text = text;
        }
    }
}
