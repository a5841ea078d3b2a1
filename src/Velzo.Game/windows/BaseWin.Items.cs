using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Scenes;
using Velzo.Server;
using TarnwickNetServices.ServerStructs;

namespace QuarnelUI;

/// <summary>The item slots every lobby window fills, the award display and the common start of a chest opening.</summary>
public sealed partial class BaseWin
{
    /// <summary>The package whose items are the icons.</summary>
    public const string IconPackage = "01_Base";

    /// <summary>Picture, quality, weapon kind and rarity of an icon part, from an item row.</summary>
    public static void SetItemUI(UiObject? iconComp, Table.TableItem? row)
    {
        if (iconComp is not UiComponent icon || row == null)
        {
            return;
        }

        var loader = icon.GetChild("Icon") as UiLoader;
        var shadow = icon.GetChild("IconShadow") as UiLoader;
        icon.GetController("Quality")?.SetSelectedIndex(row.ItemQualityLevel);
        if (loader == null)
        {
            return;
        }

        switch (row.ItemType)
        {
            case (int)eBagItemType.Weapon:
                var weapon = Table.DataCache.GetTableData<Table.TableWeapon>(w => w.ID == row.CorrelationID);
                if (weapon != null)
                {
                    loader.Url = UiPackages.GetItemUrl(IconPackage, weapon.weaponIcon ?? string.Empty);
                    icon.GetController("Type")?.SetSelectedIndex(weapon.weaponType - 1);
                    (icon.GetChild("RARE") as UiComponent)?.GetController("Rare")?.SetSelectedIndex(row.ItemRarity);
                }

                break;
            case (int)eBagItemType.Item or (int)eBagItemType.Equip or (int)eBagItemType.Chest:
                loader.Url = UiPackages.GetItemUrl(IconPackage, row.Itemicon ?? string.Empty);
                break;
        }

        if (shadow != null)
        {
            shadow.Url = loader.Url;
        }
    }

    /// <summary>
    /// Fills a slot for a table item and a count; with need click, a button slot carries a temporary
    /// item and opens its information when tapped. An id without a row leaves the slot untouched.
    /// </summary>
    public static void SetItemInfo(UiObject? slot, uint itemId, int count, bool needClick)
    {
        var row = slot == null ? null : Table.DataCache.GetTableData<Table.TableItem>(r => r.ID == itemId);
        if (slot is not UiComponent comp || row == null)
        {
            return;
        }

        if (needClick && comp.IsExactly<UiButton>())
        {
            comp.UserData = new ItemBase(itemId, 0, 1, count);
            AddClick(comp);
        }

        var icon = comp.GetChild("Icon") as UiComponent;
        SetItemUI(icon, row);
        comp.GetController("Background")?.SetSelectedPage(row.ItemType == (int)eBagItemType.Weapon ? "Hide" : "Show");
        if (icon?.GetChild("ItemCount") is { } text)
        {
            bool show = count > 0 && row.ItemType == (int)eBagItemType.Item;
            text.Visible = show;
            if (show)
            {
                text.Text = ItemManager.I.GetItemCountString(count);
            }
        }

        HideLevel(icon);
    }

    /// <summary>Fills a slot for an owned item, with its level; nothing for an instance id not held.</summary>
    public static void SetItemInfo(UiObject? slot, long uniqueId, bool needClick)
    {
        var item = slot == null ? null : ItemManager.I.GetItem(uniqueId);
        if (slot is not UiComponent comp || item == null)
        {
            return;
        }

        if (needClick && comp.IsExactly<UiButton>())
        {
            comp.UserData = uniqueId;
            AddClick(comp);
        }

        var icon = comp.GetChild("Icon") as UiComponent;
        SetItemUI(icon, item.ItemCfg);
        if (icon?.GetChild("ItemCount") is { } text)
        {
            text.Visible = item.ItemCount > 1;
            if (text.Visible)
            {
                text.Text = ItemManager.I.GetItemCountString(item.ItemCount);
            }
        }

        if (icon?.GetChild("ItemLevel") is { } level)
        {
            level.Visible = true;
            level.Text = item.ItemLevel.ToString(CultureInfo.InvariantCulture);
        }

        if (icon?.GetChild("Level") is { } label)
        {
            label.Visible = true;
        }
    }

    /// <summary>Only the icon of the slot, from the row of the id; count, level, frame and click stay as they are.</summary>
    public static void SetItemInfoEx(UiObject? slot, uint itemId)
    {
        var row = Table.DataCache.GetTableData<Table.TableItem>(r => r.ID == itemId);
        if (row != null)
        {
            SetItemUI((slot as UiComponent)?.GetChild("Icon"), row);
        }
    }

    /// <summary>The click of item slots: the item's information in the lobby, its description as a tooltip in battle.</summary>
    public static void OnItemClick(UiEventContext context)
    {
        if (context?.Sender is not UiButton button || button.UserData is not { } data)
        {
            return;
        }

        ItemBase? item;
        bool temporary;
        if (data.GetType() == typeof(ItemBase) || data.GetType() == typeof(EquipItemBase))
        {
            item = (ItemBase)data;
            temporary = item.ItemUniqueID == 0;
        }
        else
        {
            item = data is long id ? ItemManager.I.GetItem(id) : null;
            temporary = false;
        }

        if (item == null)
        {
            return;
        }

        if (SceneMgr.I.CurrentScene?.IsBattleScene() != true)
        {
            UiManager.Instance.ShowItemInfo(item, -1, false, temporary);
            return;
        }

        UiRoot.Get(button.Root?.World ?? World.Current).ShowTooltips(LocalizationManager.I.GetValue(item.ItemCfg?.ItemDest ?? string.Empty));
    }

    private static void AddClick(UiComponent slot)
    {
        slot.OnClick.Remove(OnItemClick);
        slot.OnClick.Add(OnItemClick);
    }

    private static void HideLevel(UiComponent? icon)
    {
        if (icon?.GetChild("ItemLevel") is { } level)
        {
            level.Visible = false;
        }

        if (icon?.GetChild("Level") is { } label)
        {
            label.Visible = false;
        }
    }

    /// <summary>Reloads the items and the user record, then shows the award window with what the caller passed.</summary>
    public static void GetAwards(uint[] ids, int[] counts, DelegateCallBack? callback)
    {
        var items = ItemManager.I;
        items.PullServerItemData(true, () => items.PullServerUserInfo(true, () =>
        {
            if (PanelManager.Instance.CurrentScene?.ShowWindow("AwardWin") is AwardWin win)
            {
                win.SetAwardItems(ids, counts, callback);
            }
        }));
    }

    /// <summary>Reloads the items and the user record behind the wait indicator, then opens the chest opening.</summary>
    public static void OpenChest(List<ItemAndCount> items, string param, DelegateCallBack? callback)
    {
        var root = UiRoot.Instance;
        root.ShowModalWait();
        var inventory = ItemManager.I;
        inventory.PullServerItemData(true, () => inventory.PullServerUserInfo(true, () =>
        {
            root.CloseModalWait();
            if (PanelManager.Instance.CurrentScene?.ShowWindow("OpenChestWin") is OpenChestWin win)
            {
                win.SetChestInfo(items, param, callback);
            }
        }));
    }
}

/// <summary>The award window: a list of won items; a chest among them is offered as an advert chest once the window closes.</summary>
public sealed class AwardWin : UiBase
{
    public override string WinName => "AwardWin";

    public override string PanelName => "01_Base";

    /// <summary>Run when the window hides.</summary>
    public DelegateCallBack? GetAwardCallback { get; private set; }

    /// <summary>The instance id of a chest among the shown awards; 0 for none.</summary>
    public long ChestID { get; private set; }

    private UiList? AwardList => GetObjectByName("Award") as UiList;

    public void SetAwardItems(uint[]? ids, int[]? counts, DelegateCallBack? callback)
    {
        GetAwardCallback = callback;
        ChestID = 0;
        if (ids == null || counts == null || ids.Length == 0 || ids.Length != counts.Length || AwardList is not { } list)
        {
            return;
        }

        list.RemoveChildrenToPool();
        for (int i = 0; i < ids.Length; i++)
        {
            if (list.AddItemFromPool() is not UiComponent slot)
            {
                continue;
            }

            long chest = ItemManager.I.GetChest(ids[i]);
            if (chest > 0)
            {
                ChestID = chest;
            }

            BaseWin.SetItemInfo(slot, ids[i], counts[i], true);
        }

        list.ResizeToFit();

        // What the server granted has been shown.
        ItemManager.I.LastAwards.Clear();
        ItemManager.I.LastAwardItems.Clear();
    }

    protected override void OnHide()
    {
        AwardList?.RemoveChildrenToPool();
        GetAwardCallback?.Invoke();
        base.OnHide();
        if (ChestID > 0 && PanelManager.Instance.CurrentScene?.ShowWindow("AdRewardSelectWin") is AdRewardSelectWin offer)
        {
            offer.UpdateItems(ChestID);
        }
    }
}
