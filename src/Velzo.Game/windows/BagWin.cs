using Common;
using Velzo.Data;
using Table;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>
/// The lobby's bag of chests and plain items, by descending slot weight; rebuilt on every showing and
/// once per frame after item events (also while hidden).
/// </summary>
public sealed class BagWin : UiBase
{
    public UiList? ItemList;
    public readonly List<ItemBase> CurrentItems = new();

    private DelegateCallBack? _onUpdateItems;
    private DelegateCallBack<ItemBase>? _onDeleteItem;
    private bool _dirty;

    public override string WinName => "BagWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>How many times the list was rebuilt.</summary>
    public int RebuildCount { get; private set; }

    protected override void OnInit()
    {
        base.OnInit();
        ItemList = GetObjectByName("ItemList") as UiList;
        Bind("DetailClose", HideWindow);
        _onUpdateItems = MarkDirty;
        _onDeleteItem = DeleteItem;
        EventManager.AddListenr(GameEventType.UpdateItems, _onUpdateItems);
        EventManager.AddListenr(GameEventType.DeleteItem, _onDeleteItem);
    }

    protected override void OnShown()
    {
        base.OnShown();
        UpdateItems();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.RemoveListener(GameEventType.UpdateItems, _onUpdateItems);
        EventManager.RemoveListener(GameEventType.DeleteItem, _onDeleteItem);
        _onUpdateItems = null;
        _onDeleteItem = null;
    }

    public void DeleteItem(ItemBase item) => MarkDirty();

    // A burst of item events rebuilds once, in the next frame's update.
    private void MarkDirty() => _dirty = true;

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (_dirty)
        {
            UpdateItems();
        }
    }

    /// <summary>Rebuilds the list now: chests, then plain items, sorted by weight, only those shown in the bag.</summary>
    public void UpdateItems()
    {
        _dirty = false;
        RebuildCount++;
        ItemList?.RemoveChildrenToPool();
        CurrentItems.Clear();
        var items = ItemManager.I;
        CurrentItems.AddRange(items.GetAllItemByType(eBagItemType.Chest, 0, -1));
        CurrentItems.AddRange(items.GetAllItemByType(eBagItemType.Item, 0, -1));
        CurrentItems.Sort(SortItems);
        if (ItemList == null)
        {
            return;
        }

        foreach (var item in CurrentItems)
        {
            if (item.ItemCfg?.IsShowInBag == true)
            {
                BaseWin.SetItemInfo(ItemList.AddItemFromPool(), item.ItemUniqueID, true);
            }
        }
    }

    public static int SortItems(ItemBase a, ItemBase b) => (b.ItemCfg?.ItemSlotWeight ?? 0).CompareTo(a.ItemCfg?.ItemSlotWeight ?? 0);
}

/// <summary>A small pop-up with an item's name, description and icon; a chest also offers its open button.</summary>
public sealed class ItemInfoWin : UiBase
{
    public override string WinName => "ItemInfoWin";

    public override string PanelName => "02_BaseWin";

    public ItemBase? CurrentItem { get; private set; }

    protected override void OnInit()
    {
        base.OnInit();
        Bind("Mask", HideWindow);
        Bind("AdRewardBtn", OpenChest);
    }

    public void SetItem(ItemBase? item)
    {
        CurrentItem = item;
        var row = item?.ItemCfg;
        if (row == null)
        {
            return;
        }

        var lang = LocalizationManager.I;
        if (Find("ItemName") is { } name)
        {
            name.Text = lang.GetValue(row.ItemName ?? string.Empty);
        }

        if (Find("ItemDetail") is { } detail)
        {
            detail.Text = lang.GetValue(row.ItemDest ?? string.Empty);
        }

        if (Find("icon") is UiLoader icon)
        {
            icon.Url = UiPackages.GetItemUrl(BaseWin.IconPackage, row.Itemicon ?? string.Empty);
        }

        if (UiCtrls.TryGetValue("OpenBtn", out var open))
        {
            open.SetSelectedPage(row.ItemType == (int)eBagItemType.Chest ? "Show" : "Hide");
        }
    }

    /// <summary>A chest goes to the advert chest window, which lists what it may hold; the pop-up then hides in every case.</summary>
    public void OpenChest()
    {
        if (CurrentItem?.ItemCfg?.ItemType == (int)eBagItemType.Chest
            && PanelManager.Instance.CurrentScene?.ShowWindow("AdRewardSelectWin") is AdRewardSelectWin chest)
        {
            chest.UpdateItems(CurrentItem.ItemUniqueID);
        }

        HideWindow();
    }
}
