/*
 * Lets the player pick copies of one item into three slots, and shows an item before and after
 * compounding. Item events keep the weapon and chip lists current, and InitList draws one page of
 * the list chosen by the "equipPage" controller. A click passes through OnListItemClick and
 * SelectItem to OnFlown, which stores the item in the slot's UserData and redraws the page. That
 * UserData is the shared state: entry states, the next free slot and the compound button all
 * follow from it. The result window stands apart and is filled by one call with both items.
 */
using Table;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>
/// A second compound front end: three slots that take three copies of one item, chosen from paged
/// lists of the player's weapons and chips, each choice flying from the list to its slot. Its
/// compound button does nothing.
/// </summary>
public sealed class CompoundWin : UiBase
{
    /// <summary>
    /// Compared with ItemCfg.ItemType, here and in CompoundInforWin.
    /// </summary>
    public const int WeaponType = 3;
    public const int ChipType = 2;

    /// <summary>
    /// SortItems reorders this list in place, and new items are appended, so the order holds only
    /// until the next creation.
    /// </summary>
    public readonly List<ItemBase> WeaponItems = new();
    public readonly List<ItemBase> EquipItems = new();
    /// <summary>
    /// Copies owned per ItemID, within the list sorted last. It is rebuilt only by SortItems, so
    /// creations and deletions do not show in it until then.
    /// </summary>
    public readonly Dictionary<uint, int> ItemCountDic = new();
    /// <summary>
    /// The slot's UserData holds the chosen item. Null means empty, even while the slot displays a
    /// preview of the copy still wanted.
    /// </summary>
    public UiComponent? FirstBtn;
    public UiComponent? SecondBtn;
    public UiComponent? ThirdBtn;
    public UiList? WeaponList;
    public UiList? EquipList;
    /// <summary>
    /// Counted from zero. The arrows may push it out of range for a moment; InitList brings it
    /// back.
    /// </summary>
    public int CurrentPage;

    /// <summary>
    /// Kept in a field so that adding and removing the listener pass the same delegate.
    /// </summary>
    private readonly DelegateCallBack<ItemBase> _onCreate;
    private readonly DelegateCallBack<ItemBase> _onDelete;

    public CompoundWin()
    {
        _onCreate = OnCreateItem;
        _onDelete = OnDeleteItem;
    }

    /// <summary>Entries per page.</summary>
    public int MaxPageCount => 24;

    /// <summary>Seconds a chosen item flies from the list to its slot.</summary>
    public float FlyTime => 0.3f;

    public override string WinName => "CompoundWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>
    /// Builds a new array in slot order on each read; before OnInit has found the slots its
    /// elements are null.
    /// </summary>
    public UiComponent?[] Slots => [FirstBtn, SecondBtn, ThirdBtn];

    protected override void OnInit()
    {
        base.OnInit();
        Bind("return", HideWindow);
        Bind("Btn_CompoundItems", OnCanNotCompound);
        Bind("Btn_CompoundItems1", OnCompound);
        Bind("LeftArrow", OnPageLeft);
        Bind("RightArrow", OnPageRight);
        WeaponList = GetObjectByName("WeaponsList") as UiList;
        EquipList = GetObjectByName("EquipmentList") as UiList;
        WeaponList?.OnClickItem.Add(OnListItemClick);
        EquipList?.OnClickItem.Add(OnListItemClick);
        FirstBtn = GetObjectByName("CompoundItem0") as UiComponent;
        SecondBtn = GetObjectByName("CompoundItem1") as UiComponent;
        ThirdBtn = GetObjectByName("CompoundItem2") as UiComponent;
        foreach (var slot in Slots)
        {
            slot?.OnClick.Add(OnCompoundItemBtnClick);
        }

        // A change of tab goes through ResetUI, which also drops the choices made so far.
        UiCtrls.GetValueOrDefault("equipPage")?.OnChanged.Add(OnPageChanged);

        // The package's tabs switch the page (the change redraws through OnPageChanged).
        Bind("WeaponTab", () => SelectListPage("weapon"));
        Bind("EquipTab", () => SelectListPage("equip"));
        EventManager.AddListenr(GameEventType.CreateItem, _onCreate);
        EventManager.AddListenr(GameEventType.DeleteItem, _onDelete);
        // Fills the lists from the items already owned; later changes arrive through the two
        // listeners.
        InitItems();
    }

    protected override void OnShown()
    {
        base.OnShown();
        UiCtrls.GetValueOrDefault("equipPage")?.SetSelectedPage("weapon");
        // Called directly, so reopening resets the window even when the weapon page was already
        // selected and nothing changed.
        ResetUI();
    }

    protected override void OnDestroy()
    {
        // Both listeners must be removed here, or the event manager would keep calling into a
        // destroyed window.
        EventManager.RemoveListener(GameEventType.CreateItem, _onCreate);
        EventManager.RemoveListener(GameEventType.DeleteItem, _onDelete);
        base.OnDestroy();
    }

    public void InitItems()
    {
        // Clearing first makes a second call harmless to the lists: items are not entered twice.
        WeaponItems.Clear();
        EquipItems.Clear();
        foreach (var item in ItemManager.I.Items.Values)
        {
            OnCreateItem(item);
        }
    }

    public void OnCreateItem(ItemBase item)
    {
        // Null items, items without configuration and other kinds match no case and are ignored.
        // Nothing is redrawn here.
        switch (item?.ItemCfg?.ItemType)
        {
            case WeaponType:
                WeaponItems.Add(item);
                break;
            case ChipType:
                EquipItems.Add(item);
                break;
        }
    }

    public void OnDeleteItem(ItemBase item)
    {
        if (item == null)
        {
            return;
        }

        // Whatever is not a chip is looked for among the weapons; an item of another kind is
        // simply not found there.
        var list = item.ItemCfg?.ItemType == ChipType ? EquipItems : WeaponItems;
        // Matched by instance id, because several copies can share one ItemID.
        int i = list.FindIndex(x => x.ItemUniqueID == item.ItemUniqueID);
        if (i >= 0)
        {
            list.RemoveAt(i);
        }
    }

    public ItemBase? GetWeaponItemByID(long id) => WeaponItems.Find(x => x.ItemUniqueID == id);

    public ItemBase? GetEquipItemByID(long id) => EquipItems.Find(x => x.ItemUniqueID == id);

    /// <summary>The list of that kind: complete sets first, each part by quality, level and id, all descending.</summary>
    public List<ItemBase>? SortItems(int itemType)
    {
        var list = itemType switch { ChipType => EquipItems, WeaponType => WeaponItems, _ => null };
        if (list == null)
        {
            return null;
        }

        // Counts of the other kind, or from before a deletion, must not remain, as they decide
        // what makes a complete set.
        ItemCountDic.Clear();
        foreach (var item in list)
        {
            ItemCountDic[item.ItemID] = ItemCountDic.GetValueOrDefault(item.ItemID) + 1;
        }

        // ToList runs the query now. Left lazy, it would read the list after it is cleared below
        // and lose the items.
        var sets = list.Where(i => ItemCountDic[i.ItemID] >= ItemManager.CompoundItemCount).ToList();
        var rest = list.Where(i => ItemCountDic[i.ItemID] < ItemManager.CompoundItemCount).ToList();
        sets.Sort(SortItemQuality);
        rest.Sort(SortItemQuality);
        // Refilled in place, so later draws without sorting keep this order.
        list.Clear();
        list.AddRange(sets);
        list.AddRange(rest);
        return list;
    }

    public static int SortItemQuality(ItemBase a, ItemBase b)
    {
        // Comparing b with a gives descending order, and an item without configuration counts as
        // quality 0. For example, quality 4 level 1 comes before quality 3 level 9, because level
        // is reached only on equal quality.
        int c = (b.ItemCfg?.ItemQualityLevel ?? 0).CompareTo(a.ItemCfg?.ItemQualityLevel ?? 0);
        if (c == 0)
        {
            c = b.ItemLevel.CompareTo(a.ItemLevel);
        }

        return c != 0 ? c : b.ItemID.CompareTo(a.ItemID);
    }

    /// <summary>First page, no overlay, empty slots, the compound button off, the page sorted again.</summary>
    public void ResetUI()
    {
        // Reset before the draw below, which reads it to pick the entries.
        CurrentPage = 0;
        Show(GetObjectByName("Mask"), false);
        foreach (var slot in Slots)
        {
            EmptySlot(slot);
        }

        SetPage(ContentPane, "btn_compound", "nromal");
        // Runs after the slots are emptied, since the state of each entry depends on what they
        // hold.
        ResetCurrentPage(true);
    }

    /// <summary>
    /// Falls back to the weapon list when the controller is missing. Pass false for sort to keep
    /// entries where the player last saw them.
    /// </summary>
    public void ResetCurrentPage(bool sort) => InitList(UiCtrls.GetValueOrDefault("equipPage")?.SelectedPage ?? "weapon", sort);

    /// <summary>Draws the current page of the list of the page's kind: exactly one page of entries.</summary>
    public void InitList(string pageName, bool sort)
    {
        // Any other page name maps to 0, finds no list and leaves the screen unchanged.
        int type = pageName switch { "weapon" => WeaponType, "equip" => ChipType, _ => 0 };
        var ui = type == WeaponType ? WeaponList : type == ChipType ? EquipList : null;
        if (ui == null)
        {
            return;
        }

        // SortItems returns null only for other kinds, and those have already returned above.
        var items = sort ? SortItems(type)! : type == WeaponType ? WeaponItems : EquipItems;
        ui.RemoveChildrenToPool();
        // Rounds up: 24 items make one page and 25 make two. The minimum of 1 keeps an empty list
        // at "1/1" instead of "1/0".
        int pages = Math.Max(1, (items.Count + MaxPageCount - 1) / MaxPageCount);
        var left = GetObjectByName("LeftArrow");
        var right = GetObjectByName("RightArrow");
        if (CurrentPage <= 0)
        {
            CurrentPage = 0;
            Lock(left, true);
        }
        else
        {
            Lock(left, false);
        }

        // Also pulls the page back when items have gone: on CurrentPage 2 with 30 items left there
        // are two pages, so it becomes 1.
        if (CurrentPage < pages - 1)
        {
            Lock(right, false);
        }
        else
        {
            CurrentPage = pages - 1;
            Lock(right, true);
        }

        if (GetObjectByName("PageCount") is { } count)
        {
            count.Text = (CurrentPage + 1).ToString(CultureInfo.InvariantCulture) + "/" + pages.ToString(CultureInfo.InvariantCulture);
        }

        // Runs over the whole page and not just the items, so 30 items give 6 filled and 18 blank
        // entries on the second page.
        for (int i = 0; i < MaxPageCount; i++)
        {
            if (ui.AddItemFromPool() is not UiComponent entry)
            {
                continue;
            }

            int index = (CurrentPage * MaxPageCount) + i;
            var slot = entry.GetChild("item");
            if (index >= items.Count)
            {
                // Pooled entries may still carry an earlier item; with null here a click on a
                // blank entry is ignored.
                entry.UserData = null;
                SetPage(entry, "state", "normal");
                SetPage(slot, "empty", "true");
                continue;
            }

            var item = items[index];
            entry.UserData = item;
            BaseWin.SetItemInfo(slot, item.ItemUniqueID, false);
            SetPage(slot, "empty", "false");
            SetPage(entry, "state", EntryState(item));
        }
    }

    /// <summary>The list the current page draws.</summary>
    public UiList? GetCurrentList() => UiCtrls.GetValueOrDefault("equipPage")?.SelectedPage == "equip" ? EquipList : WeaponList;

    /// <summary>Whether an entry may be chosen now: with a first choice only "ready" or "wait", else anything but "Max".</summary>
    public bool CheckItemState(UiComponent entry)
    {
        // Reads the state drawn by InitList, so it is as current as the last redraw. With a first
        // choice made, "selected" and "lock" entries are refused.
        var state = entry.GetController("state")?.SelectedPage;
        return FirstBtn?.UserData is ItemBase ? state is "ready" or "wait" : state != "Max";
    }

    /// <summary>The slot a chosen item goes to; none when a full set holds it already.</summary>
    public UiComponent? GetEmptyGrid(ItemBase item)
    {
        var first = FirstBtn?.UserData as ItemBase;
        var second = SecondBtn?.UserData as ItemBase;
        if (first == null)
        {
            return FirstBtn;
        }

        // The second slot may be empty while the third is filled, after the player has cleared it;
        // it is then filled next.
        if (second == null)
        {
            return first == item ? null : SecondBtn;
        }

        // The third slot is returned even when occupied, so another matching copy takes the place
        // of the third choice.
        return first == item || second == item ? null : ThirdBtn;
    }

    public void OnListItemClick(UiEventContext context)
    {
        if (context?.Initiator is not UiObject hit)
        {
            return;
        }

        // The initiator can be a part deep inside the entry, so the entry itself has to be found
        // first.
        var entry = EntryOf(hit);
        // The order matters: CheckItemState needs the entry that the first test has established,
        // and a null slot means the item has nowhere to go.
        if (entry?.UserData is not ItemBase item || !CheckItemState(entry) || GetEmptyGrid(item) is not { } slot)
        {
            return;
        }

        SelectItem(entry, slot);
    }

    /// <summary>Flies the entry's item to the slot, then fills the slot and redraws the page.</summary>
    public void SelectItem(UiComponent entry, UiComponent slot)
    {
        var item = (ItemBase)entry.UserData!;
        var mask = GetObjectByName("Mask");
        var fly = GetObjectByName("flyitem");
        // Shown for the length of the flight; OnFlown hides it again together with the flying
        // picture.
        Show(mask, true);
        if (fly != null)
        {
            fly.Visible = true;
            BaseWin.SetItemInfo(fly, item.ItemUniqueID, false);
            fly.Position = FlyStart(entry);
            // Turns the slot's pivot-based position into its top left corner: x 300 with width 100
            // and pivot 0.5 gives 250.
            var to = slot.Position - new Vector2(slot.Width * slot.PivotX, slot.Height * slot.PivotY);
            // The slot is filled on arrival, so until then its UserData is unchanged.
            UiTween.Move(fly, to, FlyTime).OnComplete(() => OnFlown(item, slot));
            return;
        }

        // Without a flying picture in the layout, the choice takes effect immediately.
        OnFlown(item, slot);
    }

    /// <summary>Where the flying picture starts: the list's position less its size times its pivot, plus the entry's position.</summary>
    public Vector2 FlyStart(UiObject entry)
    {
        var list = entry.Parent;
        if (list == null)
        {
            return entry.Position;
        }

        // Scrolling moves entries against the offset, hence the subtraction. A list at x 400 with
        // width 200 and pivot 0.5 starts at 300; an entry at 60 with the list scrolled by 20 gives
        // 340.
        return list.Position - new Vector2(list.Width * list.PivotX, list.Height * list.PivotY) + entry.Position - list.ScrollOffset;
    }

    public void OnCompoundItemBtnClick(UiEventContext context)
    {
        var slot = context?.Sender as UiComponent;
        // A slot that is empty or only shows a preview has no item in UserData, so clicking it
        // does nothing.
        if (slot?.UserData is not ItemBase)
        {
            return;
        }

        // The other slots hold copies of the first choice, so clearing the first clears them as
        // well.
        if (slot == FirstBtn)
        {
            foreach (var s in Slots)
            {
                EmptySlot(s);
            }
        }
        else
        {
            slot.UserData = null;
            // The first slot is filled whenever another one is, because it is filled first and
            // clearing it empties them all. The cleared slot goes back to previewing that item.
            Preview(slot, (ItemBase)FirstBtn!.UserData!);
        }

        // With one slot cleared the set is no longer full, so the button leaves its active page.
        SetPage(ContentPane, "btn_compound", "nromal");
        ResetCurrentPage(false);
    }

    public void OnPageChanged() => ResetUI();

    private void SelectListPage(string page)
    {
        // Pressing the tab already open does nothing, which keeps the current choices.
        if (UiCtrls.GetValueOrDefault("equipPage") is { } c && c.SelectedPage != page)
        {
            c.SelectedPage = page;
        }
    }

    public void OnPageLeft()
    {
        // May reach -1; InitList sets it back to 0 and locks the arrow.
        CurrentPage--;
        ResetCurrentPage(false);
    }

    public void OnPageRight()
    {
        CurrentPage++;
        ResetCurrentPage(false);
    }

    public void OnCanNotCompound() => UiManager.Instance.ShowPopupMessage("Tips_103", string.Empty);

    /// <summary>The compound itself is not defined: the active button does nothing.</summary>
    public void OnCompound()
    {
    }

    private string EntryState(ItemBase item)
    {
        // Comes first, so an item with no next quality, or with no configuration, is "Max"
        // whatever the slots hold.
        if (item.ItemCfg is not { NextQualityLevelID: > 0 })
        {
            return "Max";
        }

        // Must precede the comparison by ItemID below, because a chosen copy shares its ItemID
        // with the first choice and would otherwise read "ready".
        if (Slots.Any(s => s?.UserData == item))
        {
            return "selected";
        }

        if (FirstBtn?.UserData is ItemBase first)
        {
            return item.ItemID == first.ItemID ? "ready" : "lock";
        }

        // Reached while no first choice exists: "wait" marks an item owned in enough copies for a
        // full set, and "normal" one with too few.
        return ItemCountDic.GetValueOrDefault(item.ItemID) < ItemManager.CompoundItemCount ? "normal" : "wait";
    }

    private void OnFlown(ItemBase item, UiComponent slot)
    {
        Show(GetObjectByName("Mask"), false);
        Show(GetObjectByName("flyitem"), false);
        // Set before the redraw at the end, which reads the slots to mark this entry as selected.
        slot.UserData = item;
        BaseWin.SetItemInfo(slot.GetChild("item"), item.ItemUniqueID, false);
        SetPage(slot.GetChild("item"), "empty", "false");
        // The first choice fixes which item is wanted, so the other two slots start to preview it.
        if (slot == FirstBtn)
        {
            Preview(SecondBtn, item);
            Preview(ThirdBtn, item);
        }
        else
        {
            SetPage(slot, "state", "normal");
            // Previews don't count here, as they leave UserData null; the button turns active only
            // with three chosen items.
            bool full = Slots.All(s => s?.UserData is ItemBase);
            SetPage(ContentPane, "btn_compound", full ? "active" : "nromal");
        }

        // Redrawn without sorting, so the entries stay in place and only their states change.
        ResetCurrentPage(false);
    }

    /// <summary>A slot showing the first choice's item (count 1) as the copy still wanted.</summary>
    private static void Preview(UiComponent? slot, ItemBase item)
    {
        if (slot == null)
        {
            return;
        }

        // Drawn by ItemID and not by instance, since no particular copy is meant. UserData is left
        // alone, so the slot still counts as empty.
        BaseWin.SetItemInfo(slot.GetChild("item"), item.ItemID, 1, false);
        SetPage(slot.GetChild("item"), "empty", "false");
        SetPage(slot, "state", "wait");
    }

    private static void EmptySlot(UiComponent? slot)
    {
        if (slot == null)
        {
            return;
        }

        slot.UserData = null;
        SetPage(slot.GetChild("item"), "empty", "true");
        SetPage(slot, "state", "normal");
    }

    private UiComponent? EntryOf(UiObject hit)
    {
        // Climbs from the clicked part until the parent is one of the two lists; a hit outside
        // both ends in null.
        for (UiObject? o = hit; o != null; o = o.Parent)
        {
            if (o.Parent == WeaponList || o.Parent == EquipList)
            {
                return o as UiComponent;
            }
        }

        return null;
    }

    private static void Lock(UiObject? arrow, bool locked)
    {
        if (arrow != null)
        {
            // The arrow is greyed and made untouchable together, so a locked arrow can't send
            // CurrentPage past the end.
            arrow.Grayed = locked;
            arrow.Touchable = !locked;
        }
    }

    private static void SetPage(UiObject? o, string controller, string page)
    {
        if ((o as UiComponent)?.GetController(controller) is { } c && c.HasPage(page))
        {
            c.SetSelectedPage(page);
        }
    }

    private static void Show(UiObject? o, bool visible)
    {
        if (o != null)
        {
            o.Visible = visible;
        }
    }
}

/// <summary>The compound result: an item before and after, side by side.</summary>
public sealed class CompoundInforWin : UiBase
{
    public const string TypeError = "物品合成出错！用于合成的道具类型不对";

    public override string WinName => "CompoundInforWin";

    public override string PanelName => "02_BaseWin";

    protected override void OnInit()
    {
        base.OnInit();
        Bind("apply", HideWindow);
    }

    /// <summary>Fills both sides; a missing item or a kind other than weapon or chip hides the window.</summary>
    public void SetItemInfo(ItemBase? oldItem, ItemBase? newItem)
    {
        if (oldItem == null || newItem == null)
        {
            HideWindow();
            return;
        }

        var lang = LocalizationManager.I;
        // These are the maximum levels of the two items, not the levels they have reached.
        SetText("Level_Value_old", (oldItem.ItemCfg?.ItemMaxLevel ?? 0).ToString(CultureInfo.InvariantCulture));
        SetText("level_Value", (newItem.ItemCfg?.ItemMaxLevel ?? 0).ToString(CultureInfo.InvariantCulture));
        SetText("ItemName", lang.GetValue(newItem.ItemCfg?.ItemName ?? string.Empty));
        // The old item's kind decides the layout for both sides; the new item's kind is not
        // checked.
        switch (oldItem.ItemCfg?.ItemType)
        {
            case CompoundWin.WeaponType:
                UiCtrls.GetValueOrDefault("State")?.SetSelectedPage("weapon");
                WeaponSide(oldItem, "ATK_Value_old", "CRITD_Value_old");
                WeaponSide(newItem, "ATK_Value", "CRITD_Value");
                break;
            case CompoundWin.ChipType:
                UiCtrls.GetValueOrDefault("State")?.SetSelectedPage("equip");
                // A chip that is not an EquipItemBase becomes null here and shows "0.0" with empty
                // names instead of failing.
                var oldChip = oldItem as EquipItemBase;
                var newChip = newItem as EquipItemBase;
                SetText("EquMain_Value", (newChip?.GetParamValue() ?? 0f).ToString("0.0", CultureInfo.InvariantCulture));
                SetText("EquMain_Value_old", (oldChip?.GetParamValue() ?? 0f).ToString("0.0", CultureInfo.InvariantCulture));
                SetText("EquMain", lang.GetValue(newChip?.EquipCfg?.ParamName ?? string.Empty));
                SetText("EquSide", lang.GetValue(newChip?.EquipCfg?.AdditionalPropertyDest ?? string.Empty));
                SetText("EquSide_old", lang.GetValue(oldChip?.EquipCfg?.AdditionalPropertyDest ?? string.Empty));
                break;
            // Also taken when the old item has no configuration. The level and name texts are
            // already written by then, but the window hides.
            default:
                BLog.LogError(TypeError);
                HideWindow();
                return;
        }

        // Reached for weapons and chips only, as the default case returns before it.
        BaseWin.SetItemInfo(GetObjectByName("Icon"), newItem.ItemUniqueID, true);
        Quality("quality_old", oldItem.ItemCfg?.ItemQualityLevel ?? 0);
        Quality("quality_new", newItem.ItemCfg?.ItemQualityLevel ?? 0);
    }

    /// <summary>Attack at the item's level with one decimal, and the total crit damage as a whole percentage.</summary>
    private void WeaponSide(ItemBase item, string attack, string crit)
    {
        var id = item.ItemCfg?.CorrelationID ?? 0;
        // Without a matching weapon row both texts keep what they showed before.
        if (DataCache.GetTableData<TableWeapon>(r => r.ID == id) is not { } weapon)
        {
            return;
        }

        // With base damage 10, 2.5 per level and level 4 the text is "20.0".
        SetText(attack, (weapon.baseHurt + (weapon.levelHurtValue * item.ItemLevel)).ToString("0.0", CultureInfo.InvariantCulture));
        // In decimal, so that 0.3 reads 130 and not 129.
        SetText(crit, ((int)(((decimal)weapon.critHurt + 1m) * 100m)).ToString(CultureInfo.InvariantCulture) + "%");
    }

    private void SetText(string name, string text)
    {
        if (GetObjectByName(name) is { } o)
        {
            o.Text = text;
        }
    }

    private void Quality(string name, int index)
    {
        // A quality outside the controller's pages leaves the current frame in place.
        if ((GetObjectByName(name) as UiComponent)?.GetController("state") is { } c && index >= 0 && index < c.PageCount)
        {
            c.SetSelectedIndex(index);
        }
    }
}
