/*
 * Runs weapon merging and dismantling through two windows that share plan objects. Clicking a
 * weapon in WeaponMergeWin finds or creates its MergeInfo and opens WeaponMergePickWin, which
 * edits that same object in place and closes when it is ready. On closing, an unready plan is
 * removed and the merge window redraws from Merges. Confirming sends copies of the plan list or
 * the dismantling selection to ItemManager. The UpdateItems event then rebuilds the current page,
 * dropping its plans or selection.
 */
using Common;
using Velzo.Data;
using Table;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>
/// Plans several weapon merges and sends them in one request ("Merge" page); its other page dismantles
/// weapons into materials. The plans live here; <see cref="WeaponMergePickWin"/> edits one.
/// </summary>
public sealed class WeaponMergeWin : UiBase
{
    public const string MergePage = "Merge";

    public int ListSortWeaponType;
    public int ListSortType;
    public UiList? WeaponList;
    public UiList? MergeList;
    public UiList? DisasembleWeaponList;
    public UiList? DisasembleMaterialList;
    public readonly List<MergeInfo> Merges = new();
    public readonly List<ItemBase> DisasembleItemList = new();
    /// <summary>
    /// Snapshot of the fitted weapons, taken by ResetList and used by IsEquipped while the entries
    /// are drawn.
    /// </summary>
    public ItemBase[] EquipWeapons = [];
    /// <summary>
    /// Total materials the dismantling selection returns, keyed by item id; it also decides whether
    /// the dismantle button is active.
    /// </summary>
    public readonly Dictionary<uint, int> GetItems = new();

    private DelegateCallBack? _onItemChanged;

    public override string WinName => "WeaponMergeWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>
    /// A missing controller or page name counts as the merge page, which is the default view.
    /// </summary>
    private bool IsMergePage => Controller("Page")?.SelectedPage is null or MergePage;

    protected override void OnInit()
    {
        base.OnInit();
        WeaponList = GetObjectByName("WeaponList") as UiList;
        MergeList = GetObjectByName("WeaponPickList") as UiList;
        DisasembleWeaponList = GetObjectByName("DisList") as UiList;
        DisasembleMaterialList = GetObjectByName("ItemGetList") as UiList;
        WeaponList?.OnClickItem.Add(OnMergeWeaponListItemClicked);
        MergeList?.OnClickItem.Add(OnMergeListItemClicked);
        DisasembleWeaponList?.OnClickItem.Add(OnDisasembleWeaponListClicked);
        Controller("WeaponType")?.OnChanged.Add(OnWeaponTypeSortChanged);
        Controller("MenuSelect")?.OnChanged.Add(OnSortTypeChanged);
        Controller("Page")?.OnChanged.Add(OnPageChanged);
        Bind("Return", HideWindow);
        Bind("BtnMerge", OnMergeClicked);
        Bind("BtnMergeF", OnUnMergeClicked);
        Bind("BtnDisasemble", OnDisasembleBtnClicked);
        Bind("BtnDisasembleF", OnUnDisasembleBtnClicked);
        // Kept in a field so that OnDestroy removes the very delegate added here. The subscription
        // lasts from init to destroy, so the page also rebuilds while the window is hidden.
        _onItemChanged = OnItemChanged;
        EventManager.AddListenr(GameEventType.UpdateItems, _onItemChanged);
        ControllerButtons.Bind(this);
    }

    protected override void OnShown()
    {
        base.OnShown();
        Controller("Page")?.SetSelectedPage(MergePage);
        // Called outright rather than left to the page controller's change event, so reopening on
        // a page that is already "Merge" also starts clean.
        ResetMergePage();
    }

    protected override void OnHide()
    {
        base.OnHide();
        UiManager.Instance.GetWindow<CharacterWin>()?.ResetMergeBtn();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.RemoveListener(GameEventType.UpdateItems, _onItemChanged);
        _onItemChanged = null;
    }

    public void ResetMergePage()
    {
        // Plans go first, because ResetList groups the weapons by the plans it finds.
        Merges.Clear();
        ResetSort();
        ResetList();
        ResetMergeList();
    }

    public void ResetDisasemblePage()
    {
        DisasembleItemList.Clear();
        ResetSort();
        ResetDisasembleWeaponList();
        ResetDisasembleMateriaList();
    }

    public void ResetSort()
    {
        // The fields are zeroed before the controllers move, so the change handlers find an equal
        // index and return instead of rebuilding the list halfway through the reset.
        ListSortWeaponType = 0;
        ListSortType = 0;
        Controller("WeaponType")?.SetSelectedIndex(0);
        Controller("MenuSelect")?.SetSelectedIndex(0);
    }

    /// <summary>The merge page's weapons: those in a plan, those that can merge, the rest; each group in the shared order.</summary>
    public void ResetList()
    {
        var items = ItemManager.I;
        var candidates = items.GetAllItemByType(eBagItemType.Weapon, ListSortWeaponType, -1);
        // Must be refreshed before the entries are drawn, since IsEquipped reads it. Fitted
        // weapons join the candidates and can be picked as a main weapon.
        EquipWeapons = SceneMgr.HasInstance ? SceneMgr.I.MainPlayer?.GetWeaponsItemData() ?? [] : [];
        candidates.AddRange(EquipWeapons);
        var inPlan = new List<ItemBase>();
        var canMerge = new List<ItemBase>();
        var rest = new List<ItemBase>();
        foreach (var item in candidates)
        {
            (IsItemParticipationMerge(item) >= 0 ? inPlan : items.IsItemCanMerge(item.ItemUniqueID) ? canMerge : rest).Add(item);
        }

        Comparison<ItemBase> order = ItemSort;
        inPlan.Sort(order);
        canMerge.Sort(order);
        rest.Sort(order);
        if (WeaponList == null)
        {
            return;
        }

        WeaponList.RemoveChildrenToPool();
        // The three groups are drawn in order with their flags: planned weapons are marked and
        // checked, mergeable ones only marked, the rest neither.
        foreach (var (group, mark, check) in (ReadOnlySpan<(List<ItemBase>, bool, bool)>)[(inPlan, true, true), (canMerge, true, false), (rest, false, false)])
        {
            foreach (var item in group)
            {
                if (WeaponList.AddItemFromPool() is not UiComponent entry)
                {
                    continue;
                }

                // The click handler reads the weapon back from UserData, so it is set again on
                // each pooled entry.
                entry.UserData = item;
                BaseWin.SetItemInfo(entry, item.ItemUniqueID, false);
                entry.GetController("Mark")?.SetSelectedPage(mark ? "True" : "False");
                entry.GetController("Check")?.SetSelectedPage(check ? "show" : "hide");
                entry.GetController("Equip")?.SetSelectedPage(IsEquipped(item) ? "True" : "False");
            }
        }
    }

    /// <summary>The plan list: one entry per plan with its result, then the free slot.</summary>
    public void ResetMergeList()
    {
        if (MergeList != null)
        {
            MergeList.RemoveChildrenToPool();
            foreach (var plan in Merges)
            {
                uint next = plan.MainItem?.ItemCfg?.NextQualityLevelID ?? 0;
                // The result id is tested before the pool is touched, so a plan without a next
                // quality level takes no entry.
                if (next == 0 || MergeList.AddItemFromPool() is not UiComponent entry)
                {
                    continue;
                }

                BaseWin.SetItemInfo(entry, next, 1, false);
                entry.Touchable = true;
                entry.UserData = plan;
                entry.GetController("Select")?.SetSelectedPage("True");
                entry.GetController("empty")?.SetSelectedPage("false");
            }

            if (MergeList.AddItemFromPool() is UiComponent free)
            {
                // Cleared because the pooled entry may still hold an old plan. With null here, a
                // click on the free slot does nothing.
                free.UserData = null;
                free.GetController("Select")?.SetSelectedPage("True");
                free.GetController("empty")?.SetSelectedPage("true");
            }

            // The free slot is last, so scrolling to it keeps the newest plans in view.
            MergeList.ScrollToView(MergeList.NumItems - 1);
        }

        SetMergeBtnState();
    }

    public void ResetDisasembleWeaponList()
    {
        if (DisasembleWeaponList == null)
        {
            return;
        }

        DisasembleWeaponList.RemoveChildrenToPool();
        foreach (var item in ItemManager.I.GetAllItemByType(eBagItemType.Weapon, ListSortWeaponType, -1))
        {
            // Only weapons whose row allows dismantling are listed, and the test comes before an
            // entry is taken from the pool.
            if (item.ItemCfg?.IsDismantling != true || DisasembleWeaponList.AddItemFromPool() is not UiComponent entry)
            {
                continue;
            }

            BaseWin.SetItemInfo(entry, item.ItemUniqueID, false);
            // Selection is matched by unique id, so two weapons of the same kind are ticked
            // separately.
            entry.GetController("Check")?.SetSelectedPage(DisasembleItemList.Exists(i => i.ItemUniqueID == item.ItemUniqueID) ? "show" : "hide");
            entry.UserData = item;
        }
    }

    /// <summary>What the selection returns, one entry per item id with the counts summed.</summary>
    public void ResetDisasembleMateriaList()
    {
        GetItems.Clear();
        DisasembleMaterialList?.RemoveChildrenToPool();
        foreach (var item in DisasembleItemList)
        {
            // The totals are rebuilt from the whole selection each time, so deselecting a weapon
            // needs no subtraction.
            AddGetItems(ItemManager.I.ReturnLevelUpMaterials(item.ItemUniqueID));
        }

        foreach (var (id, count) in GetItems)
        {
            var row = DataCache.GetTableData<TableItem>(r => r.ID == id);
            // An id without an item row gets no entry but stays in GetItems, and so still counts
            // for the button.
            if (row == null || DisasembleMaterialList?.AddItemFromPool() is not UiComponent entry)
            {
                continue;
            }

            if (entry.GetChild("Icon") is UiLoader icon)
            {
                icon.Url = UiPackages.GetItemUrl(BaseWin.IconPackage, row.Itemicon ?? string.Empty);
            }

            if (entry.GetChild("ItemCount") is { } text)
            {
                text.Text = ItemManager.I.GetItemCountString(count);
            }
        }

        SetDisasembleBtnState();
    }

    public void AddGetItems(Dictionary<uint, int>? items)
    {
        foreach (var (id, count) in items ?? [])
        {
            // With 3 of an id already collected, 2 more give 5; an id not seen yet starts from 0.
            // A null dictionary adds nothing.
            GetItems[id] = GetItems.GetValueOrDefault(id) + count;
        }
    }

    public void SetMergeBtnState() => Controller("Merge")?.SetSelectedPage(Merges.Count > 0 ? "True" : "False");

    public void SetDisasembleBtnState() => Controller("Disasemble")?.SetSelectedPage(GetItems.Count > 0 ? "True" : "False");

    /// <summary>
    /// The namespace is spelled out because inside this class the bare name ItemSort means this
    /// method, not the type.
    /// </summary>
    public int ItemSort(ItemBase a, ItemBase b) => QuarnelUI.ItemSort.Compare(a, b, ListSortType);

    /// <summary>The index of the first plan that holds the item as main weapon or material; -1 for none.</summary>
    public int IsItemParticipationMerge(ItemBase? item) => item == null ? -1 : Merges.FindIndex(m => m.IsIncludeItem(item));

    public void CancelMerge(MergeInfo? plan)
    {
        // A null plan removes nothing, but both lists are still redrawn.
        if (plan != null)
        {
            Merges.Remove(plan);
        }

        ResetList();
        ResetMergeList();
    }

    public void RefreshMergeList()
    {
        ResetList();
        ResetMergeList();
    }

    public void ShowMergePickWin(MergeInfo plan)
    {
        // The pick window is shown first and then given the plan, because it fills controls that
        // have to exist. With no current scene nothing opens.
        if (PanelManager.Instance.CurrentScene?.ShowWindow("WeaponMergePickWin") is WeaponMergePickWin pick)
        {
            pick.SetMergePick(plan);
        }
    }

    public void OnMergeWeaponListItemClicked(UiEventContext context)
    {
        if (Clicked(context)?.UserData is not ItemBase item)
        {
            return;
        }

        // A weapon already in a plan, whether as main weapon or material, reopens that plan, which
        // keeps it from starting a second one.
        int k = IsItemParticipationMerge(item);
        if (k >= 0)
        {
            ShowMergePickWin(Merges[k]);
            return;
        }

        if (!ItemManager.I.IsItemCanMerge(item.ItemUniqueID))
        {
            BLog.LogError("武器不能被合成 ID：" + item.ItemUniqueID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        var plan = new MergeInfo { MainItem = item };
        // Added before the pick window opens, so the weapon counts as taken while materials are
        // chosen. If that window closes with the plan unready, its OnHide removes the plan again.
        Merges.Add(plan);
        ShowMergePickWin(plan);
    }

    public void OnMergeListItemClicked(UiEventContext context)
    {
        if (Clicked(context)?.UserData is MergeInfo plan)
        {
            ShowMergePickWin(plan);
        }
    }

    public void OnDisasembleWeaponListClicked(UiEventContext context)
    {
        if (Clicked(context)?.UserData is not ItemBase item)
        {
            return;
        }

        // A click toggles the weapon: it is removed when its unique id is already selected and
        // added otherwise. Both lists are then redrawn, because ticks and returned materials
        // depend on the selection.
        int at = DisasembleItemList.FindIndex(i => i.ItemUniqueID == item.ItemUniqueID);
        if (at >= 0)
        {
            DisasembleItemList.RemoveAt(at);
        }
        else
        {
            DisasembleItemList.Add(item);
        }

        ResetDisasembleWeaponList();
        ResetDisasembleMateriaList();
    }

    /// <summary>Sends every plan in one request; the page rebuilds when the inventory reloads.</summary>
    public void OnMergeClicked()
    {
        if (Merges.Count == 0)
        {
            BLog.LogError("合成失败，没有可合成的物品!");
            return;
        }

        // A copy is sent because ResetMergePage clears Merges when the inventory changes, which
        // would otherwise empty the list handed over. Plans are not checked for readiness here;
        // that rests on WeaponMergePickWin dropping unready ones.
        ItemManager.I.ItemMerge(Merges.ToList());
    }

    public void OnUnMergeClicked()
    {
    }

    public void OnUnDisasembleBtnClicked()
    {
    }

    public void OnDisasembleBtnClicked()
    {
        if (DisasembleItemList.Count > 0)
        {
            // Copied for the same reason as the merge plans: ResetDisasemblePage clears the
            // selection list. An empty selection sends nothing.
            ItemManager.I.ItemDisasemble(DisasembleItemList.ToList());
        }
    }

    public void OnWeaponTypeSortChanged()
    {
        int index = Controller("WeaponType")?.SelectedIndex ?? 0;
        // An unchanged index is ignored, which also keeps ResetSort from triggering a rebuild.
        if (index == ListSortWeaponType)
        {
            return;
        }

        ListSortWeaponType = index;
        RebuildWeapons();
    }

    public void OnSortTypeChanged()
    {
        int index = Controller("MenuSelect")?.SelectedIndex ?? 0;
        if (index == ListSortType)
        {
            return;
        }

        ListSortType = index;
        RebuildWeapons();
    }

    public void OnPageChanged() => ResetPage();

    public void OnItemChanged() => ResetPage();

    /// <summary>
    /// A full reset of the visible page, including sorting and filter. After an inventory change
    /// the planned or selected weapons may no longer exist, so they are not carried over.
    /// </summary>
    private void ResetPage()
    {
        if (IsMergePage)
        {
            ResetMergePage();
        }
        else
        {
            ResetDisasemblePage();
        }
    }

    /// <summary>
    /// Unlike ResetPage this redraws only the weapon list, so plans and selection survive a change
    /// of filter or order.
    /// </summary>
    private void RebuildWeapons()
    {
        if (IsMergePage)
        {
            ResetList();
        }
        else
        {
            ResetDisasembleWeaponList();
        }
    }

    /// <summary>
    /// The snapshot is checked first and the player second, so a weapon fitted according to either
    /// one is shown as equipped.
    /// </summary>
    private bool IsEquipped(ItemBase item) =>
        Array.Exists(EquipWeapons, w => w.ItemUniqueID == item.ItemUniqueID)
        || (SceneMgr.HasInstance && SceneMgr.I.MainPlayer?.IsWeaponEquiped(item.ItemUniqueID) == true);

    /// <summary>
    /// List events carry the clicked entry in Data; for other events the sender is taken instead.
    /// </summary>
    private static UiObject? Clicked(UiEventContext? context) => context?.Data as UiObject ?? context?.Sender;

    private UiController? Controller(string name) => UiCtrls.TryGetValue(name, out var c) ? c : null;
}

/// <summary>
/// Edits one merge plan: the main weapon, the material slots and the weapons allowed to fill them;
/// hides by itself once the plan is ready, and closing it with an unready plan drops the plan.
/// </summary>
public sealed class WeaponMergePickWin : UiBase
{
    /// <summary>
    /// The same object that WeaponMergeWin holds in Merges, so edits here reach the plan without
    /// being copied back.
    /// </summary>
    public MergeInfo? pickinfo;
    public UiList? MaterialList;
    public UiList? WeaponList;
    /// <summary>
    /// Table row of the merge result. Its Combination lists the allowed material ids, and
    /// MaterialCount gives the number of slots.
    /// </summary>
    public TableItem? NextItemData;
    public readonly List<uint> MaterialIDs = new();

    public override string WinName => "WeaponMergePickWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>
    /// Looked up on each use and null when the merge window does not exist, so callers check for
    /// that.
    /// </summary>
    public WeaponMergeWin? MergeWin => UiManager.Instance.GetWindow<WeaponMergeWin>();

    protected override void OnInit()
    {
        base.OnInit();
        MaterialList = GetObjectByName("MergeList") as UiList;
        WeaponList = GetObjectByName("WeaponList") as UiList;
        Bind("Mask_Merge", HideWindow);
        Bind("Weapon1", OnMainItemClicked);
        MaterialList?.OnClickItem.Add(OnMaterialItemClicked);
        WeaponList?.OnClickItem.Add(OnWeaponItemClicked);
    }

    public void SetMergePick(MergeInfo? plan)
    {
        // A null plan closes the window and leaves pickinfo as it was.
        if (plan == null)
        {
            if (IsShowing)
            {
                HideWindow();
            }

            return;
        }

        pickinfo = plan;
        if (plan.MainItem is { } main)
        {
            var weapon = GetObjectByName("Weapon1") as UiComponent;
            BaseWin.SetItemInfo(weapon, main.ItemUniqueID, false);
            weapon?.GetController("Check")?.SetSelectedPage("show");
            bool equipped = SceneMgr.HasInstance && SceneMgr.I.MainPlayer?.IsWeaponEquiped(main.ItemUniqueID) == true;
            weapon?.GetController("Equip")?.SetSelectedPage(equipped ? "True" : "False");
            // An id of 0 means there is no higher quality. NextItemData is then null, and
            // ResetList returns without redrawing.
            uint next = main.ItemCfg?.NextQualityLevelID ?? 0;
            NextItemData = next == 0 ? null : DataCache.GetTableData<TableItem>(r => r.ID == next);
            if (NextItemData != null)
            {
                // The ids are filled before the lists are drawn, because both read them. "101,
                // 102" gives two ids; blanks and parts that are not plain digits are skipped.
                MaterialIDs.Clear();
                foreach (var part in (NextItemData.Combination ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    if (uint.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                    {
                        MaterialIDs.Add(id);
                    }
                }

                ResetMaterialList();
            }
        }

        ResetList();
    }

    public void ResetMaterialList()
    {
        if (MaterialList == null || NextItemData == null || pickinfo == null)
        {
            return;
        }

        MaterialList.RemoveChildrenToPool();
        for (int i = 0; i < NextItemData.MaterialCount; i++)
        {
            if (MaterialList.AddItemFromPool() is not UiComponent slot)
            {
                continue;
            }

            // The slot number is kept for OnMaterialItemClicked, which uses it as an index into
            // MaterialItems.
            slot.UserData = i;
            var icon = slot.GetChild("Icon") as UiComponent;
            // Chosen materials fill the first slots. With MaterialCount 2 and one chosen, slot 0
            // shows it as "Pick"; slot 1 shows "AllWeapon" when several ids are allowed, or the
            // single allowed weapon in "Gray".
            if (i < pickinfo.MaterialItems.Count)
            {
                ShowIcon(icon, pickinfo.MaterialItems[i].ItemCfg);
                icon?.GetController("WeaponState")?.SetSelectedPage("Pick");
            }
            else if (MaterialIDs.Count > 1)
            {
                icon?.GetController("WeaponState")?.SetSelectedPage("AllWeapon");
            }
            else if (MaterialIDs.Count == 1)
            {
                uint only = MaterialIDs[0];
                ShowIcon(icon, DataCache.GetTableData<TableItem>(r => r.ID == only));
                icon?.GetController("WeaponState")?.SetSelectedPage("Gray");
            }
        }
    }

    /// <summary>The candidates: loose weapons allowed as material that no other plan holds, plus this plan's materials, in ascending order.</summary>
    public void ResetList()
    {
        if (NextItemData == null || pickinfo == null || WeaponList == null)
        {
            return;
        }

        var merge = MergeWin;
        var list = new List<ItemBase>();
        foreach (var item in ItemManager.I.GetAllItemByType(eBagItemType.Weapon, 0, -1))
        {
            if (item.ItemUniqueID == pickinfo.MainItem?.ItemUniqueID)
            {
                continue;
            }

            // This plan's own materials are let through first, because the participation check
            // would find them in this very plan and shut them out. Without a merge window no
            // weapon counts as taken.
            bool mine = IsMaterial(item);
            if (mine || ((merge?.IsItemParticipationMerge(item) ?? -1) < 0 && MaterialIDs.Contains(item.ItemID)))
            {
                list.Add(item);
            }
        }

        // Ascending order puts the lowest rarity and quality on top, so the weapons that cost
        // least to give up come first.
        list.Sort(SortItem);
        WeaponList.RemoveChildrenToPool();
        foreach (var item in list)
        {
            if (WeaponList.AddItemFromPool() is not UiComponent entry)
            {
                continue;
            }

            entry.UserData = item;
            BaseWin.SetItemInfo(entry, item.ItemUniqueID, false);
            entry.GetController("Check")?.SetSelectedPage(IsMaterial(item) ? "show" : "hide");
        }
    }

    public void AddMaterialItem(ItemBase item)
    {
        // A ready plan takes no more materials, so a further click on a loose weapon changes
        // nothing.
        if (pickinfo == null || pickinfo.IsReady())
        {
            return;
        }

        pickinfo.MaterialItems.Add(item);
        if (pickinfo.IsReady())
        {
            // The redraw is skipped once the window hides; OnHide has the merge window rebuild its
            // lists instead.
            HideWindow();
            return;
        }

        ResetMaterialList();
        ResetList();
    }

    public void RemoveMaterialItem(ItemBase item)
    {
        // Without a plan, or when the weapon is not one of its materials, the index is -1 and
        // nothing is redrawn.
        int at = pickinfo?.MaterialItems.FindIndex(m => m.ItemUniqueID == item.ItemUniqueID) ?? -1;
        if (at < 0)
        {
            return;
        }

        pickinfo!.MaterialItems.RemoveAt(at);
        ResetMaterialList();
        ResetList();
    }

    /// <summary>Ascending rarity, quality, level, then table id.</summary>
    public static int SortItem(ItemBase a, ItemBase b)
    {
        // Each later key counts only when the earlier ones tie: rarity 1 with quality 3 comes
        // before rarity 2 with quality 1. An item without a configuration sorts as 0.
        int c = (a.ItemCfg?.ItemRarity ?? 0).CompareTo(b.ItemCfg?.ItemRarity ?? 0);
        if (c == 0)
        {
            c = (a.ItemCfg?.ItemQualityLevel ?? 0).CompareTo(b.ItemCfg?.ItemQualityLevel ?? 0);
        }

        if (c == 0)
        {
            c = a.ItemLevel.CompareTo(b.ItemLevel);
        }

        return c != 0 ? c : a.ItemID.CompareTo(b.ItemID);
    }

    public void OnMainItemClicked()
    {
        // The plan is cancelled explicitly because OnHide drops only unready plans, while this
        // click must remove a ready one too. If OnHide cancels it again, there is nothing left to
        // remove.
        MergeWin?.CancelMerge(pickinfo);
        HideWindow();
    }

    public void OnMaterialItemClicked(UiEventContext context)
    {
        // Slots at or beyond the number of chosen materials are still empty, so clicking them has
        // no effect.
        if ((context?.Data as UiObject)?.UserData is int i && pickinfo != null && i < pickinfo.MaterialItems.Count)
        {
            RemoveMaterialItem(pickinfo.MaterialItems[i]);
        }
    }

    public void OnWeaponItemClicked(UiEventContext context)
    {
        if ((context?.Data as UiObject)?.UserData is not ItemBase item)
        {
            return;
        }

        // A click toggles the weapon between material and candidate, judged by unique id.
        if (IsMaterial(item))
        {
            RemoveMaterialItem(item);
        }
        else
        {
            AddMaterialItem(item);
        }
    }

    protected override void OnHide()
    {
        base.OnHide();
        var merge = MergeWin;
        // Closing by the mask, or in any other way, with materials missing discards the plan, so
        // Merges keeps only complete ones for sending.
        if (pickinfo != null && !pickinfo.IsReady())
        {
            merge?.CancelMerge(pickinfo);
        }

        // Also needed when the plan is ready, because the merge window has to show its new result
        // and the weapons now in use.
        merge?.RefreshMergeList();
    }

    private bool IsMaterial(ItemBase item) => pickinfo?.MaterialItems.Exists(m => m.ItemUniqueID == item.ItemUniqueID) == true;

    private static void ShowIcon(UiComponent? icon, TableItem? row)
    {
        // A missing row leaves the icon as it was instead of failing.
        if (icon == null || row == null)
        {
            return;
        }

        BaseWin.SetItemUI(icon, row);
        var weapon = DataCache.GetTableData<TableWeapon>(w => w.ID == row.CorrelationID);
        icon.GetController("Quality")?.SetSelectedIndex(row.ItemQualityLevel);
        if (weapon != null)
        {
            // weaponType counts from 1 and pages from 0, as in the information window. An item
            // without a weapon row keeps the current type page.
            icon.GetController("Type")?.SetSelectedIndex(weapon.weaponType - 1);
        }
    }
}
