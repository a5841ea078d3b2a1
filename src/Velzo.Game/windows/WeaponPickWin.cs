/*
 * Fills a pick list with the bag's weapons for one vehicle slot and puts on or takes off that
 * slot's weapon. The slot comes in through InitItems, which calls ResetList; showing the window
 * only resets filter and order. ResetList reads the slot's weapon from the player, splits the
 * bag's weapons into two lists, sorts them and passes each to ResetItem, which leaves the item in
 * the entry's UserData for the click handler. The filter and order handlers store their index and
 * run ResetList again. Equipping goes through the player and hides the window, while taking off is
 * a server request.
 */
using Common;
using Velzo.Data;
using Table;
using TarnwickNetServices;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>
/// Chooses the weapon of one vehicle slot: the slot's weapon on top, then the bag's weapons that fit
/// (touchable) and those that do not (greyed); filter by type, three orders, take the slot's weapon off.
/// </summary>
public sealed class WeaponPickWin : UiBase
{
    public UiList? WeaponList;
    public int ListSortType;
    public int ListSortWeaponType;
    /// <summary>
    /// Item id of the slot's weapon as ResetList last found it, with 0 for an empty slot; taking a
    /// weapon off needs it above 0.
    /// </summary>
    public long CurrentPickItemID;
    public readonly List<ItemBase> CurrentItems = new();
    public readonly List<ItemBase> UnUseCurrentItems = new();

    private MainPlayerLogic? m_MainPlayer;

    public override string WinName => "WeaponPickWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>The slot being filled, 0 to 3.</summary>
    public int PickWeaponIndex { get; set; } = -1;

    /// <summary>
    /// The cached player is looked up again once it is missing or destroyed, so a scene change
    /// leaves no stale reference. It is null while there is no scene manager or no player, hence
    /// the null checks in callers.
    /// </summary>
    public MainPlayerLogic? MainPlayer
    {
        get
        {
            if (m_MainPlayer == null || m_MainPlayer.IsDestroyed)
            {
                m_MainPlayer = SceneMgr.HasInstance ? SceneMgr.I.MainPlayer : null;
            }

            return m_MainPlayer;
        }
    }

    protected override void OnInit()
    {
        base.OnInit();
        WeaponList = GetObjectByName("WeaponList") as UiList;
        WeaponList?.OnClickItem.Add(OnClickEquipWeapon);
        Bind("Mask_Award", HideWindow);
        Bind("UnEquip", OnClickUnEquipWeapon);
        Controller("WeaponType")?.OnChanged.Add(OnWeaponTypeChanged);
        Controller("MenuSelect")?.OnChanged.Add(OnSortTypeChanged);
        ControllerButtons.Bind(this);
    }

    protected override void OnShown()
    {
        base.OnShown();
        // Both fields go to 0 before the controllers do, so a change event raised by the selection
        // finds an equal index and does not rebuild the list.
        ListSortType = 0;
        ListSortWeaponType = 0;
        Controller("WeaponType")?.SetSelectedIndex(0);
        Controller("MenuSelect")?.SetSelectedIndex(0);
    }

    /// <summary>
    /// Sets the slot before the rebuild, because ResetList uses it to find the fitted weapon and to
    /// decide which items fit.
    /// </summary>
    public void InitItems(int slot)
    {
        PickWeaponIndex = slot;
        ResetList();
    }

    public void ResetList()
    {
        var player = MainPlayer;
        // Without a player the id falls back to 0, which is handled like an empty slot.
        long id = player?.GetWeaponItemIDBySlot(PickWeaponIndex) ?? 0;
        if (id <= 0)
        {
            CurrentPickItemID = 0;
            Controller("WeaponEquiped")?.SetSelectedPage("False");
        }
        else if (ItemManager.I.GetItem(id) is { } equipped)
        {
            CurrentPickItemID = id;
            ResetItem(equipped, GetObjectByName("WeaponEquiped") as UiComponent, true);
            Controller("WeaponEquiped")?.SetSelectedPage("True");
        }

        Controller("Type")?.SetSelectedIndex(PickWeaponIndex);
        CurrentItems.Clear();
        UnUseCurrentItems.Clear();
        foreach (var item in ItemManager.I.GetAllItemByType(eBagItemType.Weapon, ListSortWeaponType, -1))
        {
            // An item without a weapon row has no slot data to match and nothing to draw, so it
            // goes in neither list. A row with null EquipSlot is matched as an empty array.
            var row = WeaponRow(item);
            if (row == null)
            {
                continue;
            }

            (MainPlayerLogic.IsMatchSlot(row.EquipSlot ?? [], PickWeaponIndex) ? CurrentItems : UnUseCurrentItems).Add(item);
        }

        if (CurrentItems.Count > 1)
        {
            CurrentItems.Sort(SortItem);
        }

        if (UnUseCurrentItems.Count > 1)
        {
            UnUseCurrentItems.Sort(SortItem);
        }

        if (WeaponList == null)
        {
            return;
        }

        // Old entries go back to the pool first; otherwise each rebuild would add its rows below
        // the previous ones.
        WeaponList.RemoveChildrenToPool();
        // Fitting weapons are added first, so they stand above the greyed ones whatever the sort
        // order.
        foreach (var (list, fits) in (ReadOnlySpan<(List<ItemBase>, bool)>)[(CurrentItems, true), (UnUseCurrentItems, false)])
        {
            foreach (var item in list)
            {
                if (WeaponList.AddItemFromPool() is not UiComponent entry)
                {
                    continue;
                }

                ResetItem(item, entry, false);
                entry.GetController("Position")?.SetSelectedPage(fits ? "True" : "false");
                // Set for both outcomes, since a pooled entry may still carry the state of the
                // weapon it showed before.
                entry.Touchable = fits;
                entry.Grayed = !fits;
            }
        }
    }

    /// <summary>Draws one weapon card into the entry's "Weapon" part; a fitted card carries no item.</summary>
    public void ResetItem(ItemBase? item, UiComponent? entry, bool isEquiped)
    {
        if (item == null || entry == null)
        {
            BLog.LogError("设置道具LIST 失败!");
            return;
        }

        var row = WeaponRow(item);
        var cfg = item.ItemCfg;
        if (row == null || cfg == null)
        {
            return;
        }

        if (entry.GetChild("Weapon") is UiComponent card)
        {
            // One url serves both the icon and its shadow, so the two pictures stay the same.
            var url = UiPackages.GetItemUrl(BaseWin.IconPackage, row.weaponIcon ?? string.Empty);
            if (card.GetChild("Icon") is UiLoader icon)
            {
                icon.Url = url;
            }

            if (card.GetChild("IconShadow") is UiLoader shadow)
            {
                shadow.Url = url;
            }

            (card.GetChild("RARE") as UiComponent)?.GetController("Rare")?.SetSelectedIndex(cfg.ItemRarity);
            if (card.GetChild("ItemLevel") is { } level)
            {
                level.Text = item.ItemLevel.ToString(CultureInfo.InvariantCulture);
            }

            (card.GetChild("Quality") as UiComponent)?.GetController("state")?.SetSelectedIndex(cfg.ItemQualityLevel);
            card.GetController("Quality")?.SetSelectedIndex(cfg.ItemQualityLevel);
            // Weapon types in the table count from 1 and controller pages from 0: type 1 selects
            // page 0, type 3 page 2.
            card.GetController("Type")?.SetSelectedIndex(row.weaponType - 1);
            if (card.GetChild("title") is UiText title)
            {
                // The title text is a template: variables are switched on, WeaponName gets the
                // localized name, and the flush comes last, once the value is set.
                title.TemplateVars = true;
                title.SetVar("WeaponName", LocalizationManager.I.GetValue(row.weaponName ?? string.Empty));
                title.FlushVars();
            }

            if (card.GetChild("AtkCount") is { } atk)
            {
                // The figure is worked out from the weapon row at this item's level, so two copies
                // of one weapon can show different numbers.
                atk.Text = CommonFunction.GetHitNumString(CommonFunction.GetWeaponCfgDps(row, item.ItemLevel));
            }
        }

        if (!isEquiped)
        {
            entry.UserData = item;
        }
    }

    /// <summary>
    /// Reads ListSortType at the time of the comparison, so the field must hold the new order
    /// before ResetList sorts.
    /// </summary>
    public int SortItem(ItemBase a, ItemBase b) => ItemSort.Compare(a, b, ListSortType);

    public void OnWeaponTypeChanged()
    {
        int index = Controller("WeaponType")?.SelectedIndex ?? 0;
        // An unchanged index is ignored, which saves a full rebuild of the list.
        if (index != ListSortWeaponType)
        {
            ListSortWeaponType = index;
            ResetList();
        }
    }

    public void OnSortTypeChanged()
    {
        int index = Controller("MenuSelect")?.SelectedIndex ?? 0;
        if (index != ListSortType)
        {
            ListSortType = index;
            ResetList();
        }
    }

    public void OnClickEquipWeapon(UiEventContext context)
    {
        // The object in the event's Data is taken first and the sender only when Data holds no
        // UiObject. A click on anything without an item in UserData does nothing.
        if ((context?.Data as UiObject ?? context?.Sender)?.UserData is not ItemBase item)
        {
            return;
        }

        SceneMgr.I.MainPlayer?.EquipCarWeaponByPosition(item.ItemUniqueID, PickWeaponIndex);
        Velzo.Services.AnalyticsServices.I.Tap_WeaponChange(PickWeaponIndex, (int)item.ItemID);
        if (IsShowing)
        {
            HideWindow();
        }
    }

    /// <summary>Takes the slot's weapon off with a blocking request; the window stays and lists it again.</summary>
    public void OnClickUnEquipWeapon()
    {
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        if (CurrentPickItemID <= 0 || role == null)
        {
            return;
        }

        // If the request fails or brings no data, the method ends here and the role, the vehicle
        // and the list stay as they were.
        if (!NetWorkDataServices.I.EquipOpreate(role.CarServerID, PickWeaponIndex, CurrentPickItemID, 1, out var data, out _) || data == null)
        {
            return;
        }

        // The server's weapon ids go into the role first, so the vehicle reset, the event's
        // listeners and the rebuilt list all run after the role is up to date.
        role.UpdateWeaponByServerData(data.WeaponIDs);
        SceneMgr.I.MainPlayer?.ResetCarWeapon();
        EventManager.DispatchEvent(GameEventType.PlayerWeaponChanged);
        ResetList();
        CurrentPickItemID = 0;
    }

    private static TableWeapon? WeaponRow(ItemBase item)
    {
        // The item's CorrelationID is the key into the weapon table; 0, also used when the item
        // has no configuration, means no row.
        uint id = item.ItemCfg?.CorrelationID ?? 0;
        return id == 0 ? null : DataCache.GetTableData<TableWeapon>(r => r.ID == id);
    }

    /// <summary>
    /// An unknown name gives null instead of throwing, so a layout without that controller just
    /// skips the step.
    /// </summary>
    private UiController? Controller(string name) => UiCtrls.TryGetValue(name, out var c) ? c : null;
}
