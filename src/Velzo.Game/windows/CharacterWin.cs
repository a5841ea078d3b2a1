/*
 * Runs the garage window, mainly its weapon side: a bag list built from the item manager and slot
 * buttons drawn from the player's mounted weapons. OnInit looks up the controls, numbers the slot
 * buttons and subscribes to item and weapon events; OnDestroy undoes the subscriptions. Clicks,
 * drags and events change a little shared state (the filter fields, the pick mode pair
 * isEquipWeapon and EquipWeapon, the dirty flag), and RefreshWeaponPanel or InitBagByType then
 * redraws from it. Each slot button must carry its slot number as an int in UserData, because
 * click, drag and drop handlers identify the slot by it.
 */
using Table;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace QuarnelUI;

/// <summary>
/// The garage: the "Base" page grows the vehicle and fits its chips, the "Weapon" page shows the
/// bag of spare weapons (filtered and sorted) and arranges the four weapon slots by tap, by pick
/// mode and by drag and drop. This file holds the window as a whole and the weapon side.
/// </summary>
public sealed partial class CharacterWin : UiBase
{
    public const int MaxWeaponSlotCount = 4;
    public const int MaxSmallBuffListCount = 6;
    /// <summary>
    /// A minimum, not a limit: InitBagByType pads a smaller bag with empty cells and lets a larger
    /// one grow past this number.
    /// </summary>
    public const int BagItemCount = 60;
    public const string PlayerCameraName = "PlayerMeshViewCamera";
    public const string BagSortError = "武器包裹排序自定义数据错误,value:";

    /// <summary>The 18 filter and order buttons of the bag; each carries "group,value" as package data.</summary>
    public static readonly string[] BagSortButtons =
    [
        "ALL1", "WeaponTypeMeun1", "WeaponTypeMeun2", "WeaponTypeMeun3", "WeaponTypeMeun4",
        "ALL2", "Main", "Off Hand", "Cover", "Support",
        "WeaponTypeALL", "WeaponType1", "WeaponType2", "WeaponType3", "WeaponType4",
        "By Level", "By Quality", "By Rare",
    ];

    /// <summary>
    /// Refilled and sorted by each InitBagByType call, so an index into it is only valid until the
    /// next rebuild.
    /// </summary>
    public readonly List<ItemBase> AllWeapons = new();
    public readonly List<UiButton> WeaponBtns = new();
    public UiList? WeaponItemList;
    public UiComponent? bag;
    public UiScrollPane? ItemScroll;
    public int ListSortType;
    /// <summary>
    /// Shown on the "MeunSelect2" controller as index value + 1, so the default -1 selects index 0.
    /// </summary>
    public int ListSortSlotType = -1;
    public int ListSortWeaponType;
    /// <summary>
    /// Pick mode needs both this flag and a non-null EquipWeapon; either one alone is treated as
    /// normal mode.
    /// </summary>
    public bool isEquipWeapon;
    public ItemBase? EquipWeapon;
    public RenderImage? renderImage;
    public Vector3 modeloffset = Vector3.Zero;
    public Vector3 modelrot = new(0f, -110f, 0f);
    public BaseWin? BaseWin;

    private MainPlayerLogic? m_MainPlayer;
    private SceneMainUI? _Scene;
    /// <summary>
    /// The delegates are kept in fields so that OnDestroy can unregister the same instances that
    /// InitEvent registered.
    /// </summary>
    private DelegateCallBack<ItemBase>? _onResetBag;
    private DelegateCallBack<ItemBase>? _onItemLevelChanged;
    private DelegateCallBack<ItemBase>? _onEquipLevelUp;
    private DelegateCallBack? _onUpdateItems;
    private DelegateCallBack? _onWeaponChanged;
    private Action<object?>? _rebuildLater;
    /// <summary>
    /// True from the first MarkBagDirty until the next InitBagByType, whichever caller triggers
    /// that rebuild.
    /// </summary>
    private bool _bagDirty;
    /// <summary>
    /// Set only while a drag started here is running, so that OnWeaponDragEnd and OnDestroy know
    /// which agent to detach from.
    /// </summary>
    private UiDragDrop? _dragAgent;

    public override string WinName => "CharacterWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>How often the bag was rebuilt since the window was made (for the refresh benchmark and tests).</summary>
    public int BagRebuildCount { get; private set; }

    public MainPlayerLogic? MainPlayer
    {
        get
        {
            // A cached player that has been destroyed is looked up again, so callers should read
            // this property anew rather than keep its result. It is null while there is no scene
            // manager or no player, and the callers here check for that.
            if (m_MainPlayer == null || m_MainPlayer.IsDestroyed)
            {
                m_MainPlayer = SceneMgr.HasInstance ? SceneMgr.I.MainPlayer : null;
            }

            return m_MainPlayer;
        }
    }

    public SceneMainUI? Scene
    {
        get
        {
            // Only a main UI scene of the matching type is cached. A failed lookup is not
            // remembered, so the next read tries again.
            if (_Scene == null && SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneMainUI { m_CurrentType: eSceneType.eSceneType_MainUI } scene)
            {
                _Scene = scene;
            }

            return _Scene;
        }
    }

    /// <summary>The page of "MechPageWin" ("Base" or "Weapon").</summary>
    public string? Page => UiCtrls.GetValueOrDefault("MechPageWin")?.SelectedPage;

    protected override void OnInit()
    {
        base.OnInit();
        // The bag comes first because the weapon list, sort buttons, slot buttons and scroll pane
        // below are all looked up inside it. A missing control stays null and its wiring is
        // skipped.
        bag = GetObjectByName("ItemBag") as UiComponent;
        PlayerBuffBG = GetObjectByName("BuffLIst") as UiComponent;
        EquipBG = GetObjectByName("SkillPick") as UiComponent;
        WeaponItemList = bag?.GetChild("WeaponList") as UiList;
        SelectEquipList = EquipBG?.GetChild("SkillList") as UiList;

        GetObjectByName("SwitchWeaponLock_Button")?.OnClick.Add(OnNotOpenLockBtnTips);
        GetObjectByName("PilotPageLock_Button")?.OnClick.Add(OnNotOpenLockBtnTips);
        GetObjectByName("ModifiedPageLock_Button")?.OnClick.Add(OnNotOpenLockBtnTips);
        Bind("Btn_Return", HideWindow);
        Bind("Tab_Base", () => SelectPage("Base"));
        Bind("Tab_Weapon", () => SelectPage("Weapon"));
        InitGrowthButtons();

        foreach (var name in BagSortButtons)
        {
            if (bag?.GetChild(name) is { } button)
            {
                // The package's "group,value" text travels as the button's data.
                button.UserData = button.CustomData;
                button.OnClick.Add(OnClickBagSort);
            }
        }

        bag?.GetController("PickPosition")?.OnChanged.Add((UiEventContext _) => OnPickWeaponShow());
        ItemScroll = bag?.ScrollPane;
        ItemScroll?.OnScroll.Add(OnItemBagScroll);

        WeaponBtns.Clear();
        // The position in this array becomes the slot number. If a button is missing the others
        // keep their numbers: without "WeaponB", "WeaponC" still carries 2.
        string[] slots = ["WeaponA", "WeaponB", "WeaponC", "WeaponD"];
        for (int i = 0; i < slots.Length; i++)
        {
            if (bag?.GetChild(slots[i]) is not UiButton button)
            {
                continue;
            }

            // Stored as a boxed int; the slot handlers test for int and ignore a button that
            // carries anything else.
            button.UserData = i;
            button.Draggable = true;
            button.OnClick.Add(OnWeaponPositionClick);
            button.OnDragStart.Add(OnWeaponDragStart);
            button.OnDrop.Add(OnWeaponDrop);
            WeaponBtns.Add(button);
        }

        InitEquipCells();
        GetChildButton(bag, "BtnCompound")?.OnClick.Add(OnCompoundBtnClick);
        UiCtrls.GetValueOrDefault("MechPageWin")?.OnChanged.Add((UiEventContext _) => OnMechPageChange());
        InitAddValueInfos();
        BaseWin = UiManager.Instance.GetWindow("BaseWin") as BaseWin;
        InitEvent();
        InitRenderImage();
    }

    protected override void OnShown()
    {
        base.OnShown();
        // Drops a pick left over from the previous showing before anything is drawn, since
        // RefreshWeaponPanel marks slots according to this flag.
        isEquipWeapon = false;
        ItemScroll?.ScrollTop();
        InitBags();
        OnMechPageChange();
        RefreshEquipPanel();
        RefreshWeaponPanel(false);
        ResetMergeBtn();
        SetWeaponSlotPosition();
    }

    protected override void OnHide()
    {
        base.OnHide();
        UiCtrls.GetValueOrDefault("MechPageWin")?.SetSelectedPage("Base");
        // The filters live in fields that outlast a hide, so they are cleared here to let the next
        // showing start from the unfiltered defaults.
        ResetBagSortType();
        StopPropertyAction();
        BaseWin?.ReturnToBase();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // One delegate serves three events, so it has to be removed once for each of them.
        EventManager.RemoveListener(GameEventType.CreateItem, _onResetBag);
        EventManager.RemoveListener(GameEventType.DeleteItem, _onResetBag);
        EventManager.RemoveListener(GameEventType.ItemNumChanged, _onResetBag);
        EventManager.RemoveListener(GameEventType.ItemLevelChanged, _onItemLevelChanged);
        EventManager.RemoveListener(GameEventType.UpdateItems, _onUpdateItems);
        EventManager.RemoveListener(GameEventType.EquipItemLevelUp, _onEquipLevelUp);
        EventManager.RemoveListener(GameEventType.PlayerWeaponChanged, _onWeaponChanged);
        if (_rebuildLater != null)
        {
            // Cancels a bag rebuild that is still queued; RebuildIfDirty also checks IsDisposed
            // before it touches the list.
            _timers?.Remove(_rebuildLater);
        }

        _dragAgent?.OnDragEnd.Remove(OnWeaponDragEnd);
        _timers?.Remove(_resetUpgrade);
        // The window creates this image in InitRenderImage and therefore releases it; clearing the
        // field would let a later InitRenderImage call build a new one.
        renderImage?.Release();
        renderImage = null;
    }

    public void InitEvent()
    {
        // The delegates must be assigned before the registrations below, which pass the field
        // values. MarkBagDirty also ignores requests until _rebuildLater is set here.
        _onResetBag = OnResetBag;
        _onItemLevelChanged = OnItemLevelChanged;
        _onEquipLevelUp = OnEquipLevelUp;
        _onUpdateItems = InitBags;
        _onWeaponChanged = OnWeaponChanged;
        _rebuildLater = _ => RebuildIfDirty();
        EventManager.AddListenr(GameEventType.CreateItem, _onResetBag);
        EventManager.AddListenr(GameEventType.DeleteItem, _onResetBag);
        EventManager.AddListenr(GameEventType.ItemNumChanged, _onResetBag);
        EventManager.AddListenr(GameEventType.ItemLevelChanged, _onItemLevelChanged);
        EventManager.AddListenr(GameEventType.UpdateItems, _onUpdateItems);
        EventManager.AddListenr(GameEventType.EquipItemLevelUp, _onEquipLevelUp);
        EventManager.AddListenr(GameEventType.PlayerWeaponChanged, _onWeaponChanged);
    }

    public void InitRenderImage()
    {
        // Keeps a single image per window: a repeat call does nothing, and a call made while no
        // main UI scene is available leaves the field null so that it can be tried again.
        if (renderImage != null || Scene == null)
        {
            return;
        }

        var camera = Velzo.Windows.MainUI.GetCameraByName(PlayerCameraName);
        if (camera != null && bag?.GetChild("PlayerView") is UiGraph graph)
        {
            renderImage = new RenderImage(graph, camera, modeloffset, modelrot);
        }
    }

    /// <summary>Sets the page of "MechPageWin" as the tabs do (with its change notification).</summary>
    public void SelectPage(string page)
    {
        // A page the controller does not know is ignored and the current one stays. A real change
        // reaches OnMechPageChange through the handler added in OnInit.
        if (UiCtrls.GetValueOrDefault("MechPageWin") is { } c && c.HasPage(page))
        {
            c.SelectedPage = page;
        }
    }

    public void OnMechPageChange()
    {
        // Without a main UI scene the whole switch is skipped, including the bag refill and the
        // analytics call.
        if (Scene == null)
        {
            return;
        }

        switch (Page)
        {
            case "Weapon":
                ItemManager.I.PullServerItemData(false, null);
                // Must come before InitBagByType below, which reads the filter and order fields;
                // otherwise the page would open with the previous selection still applied to the
                // list.
                ResetBagSortType();
                Scene.ChangeUIScene(MainUISceneType.MainUISceneType_Weapon);
                UiCtrls.GetValueOrDefault("CharcterInforHide")?.SetSelectedPage("show");
                ItemScroll?.ScrollTop();
                // Clears both halves of pick mode together with its panel, so entering the page
                // never resumes a half-finished pick.
                isEquipWeapon = false;
                EquipWeapon = null;
                bag?.GetController("PickPosition")?.SetSelectedPage("hide");
                InitBagByType(WeaponItemList, eBagItemType.Weapon);
                break;
            case "Base":
                Scene.ChangeUIScene(MainUISceneType.MainUISceneType_SimpeUpdate);
                UiCtrls.GetValueOrDefault("CharcterInforHide")?.SetSelectedPage("show");
                HideEquipPick();
                ItemScroll?.ScrollTop();
                ResetUpgradeBtn();
                RefreshEquipPanel();
                break;
        }

        AnalyticsServices.I.Tap_Equipment();
    }

    /// <summary>The bag and the two page hints.</summary>
    public void InitBags()
    {
        InitBagByType(WeaponItemList, eBagItemType.Weapon);
        var items = ItemManager.I;
        // The "||" binds tighter than "?:", so the hint is "true" when either the role or a chip
        // can be upgraded. The weapon hint below works the same way for upgrade and merge.
        SetPage(GetObjectByName("SimpleUpgrade"), "note", items.CheckCurrentRoleCanUpgrade() || items.CheckChipCanUpgrade() ? "true" : "false");
        SetPage(GetObjectByName("SwitchWeapon"), "note", items.CheckWeaponCanUpgrade() || items.CheckWeaponCanMerge() ? "true" : "false");
    }

    /// <summary>Fills the list with the spare items of that kind in bag order, padded to <see cref="BagItemCount"/> cells.</summary>
    public void InitBagByType(UiList? list, eBagItemType type)
    {
        // Cleared first, so a rebuild already queued by MarkBagDirty finds nothing to do and the
        // list is not filled twice.
        _bagDirty = false;
        BagRebuildCount++;
        AllWeapons.Clear();
        // Filtering happens in the query and ordering in the sort below. AllWeapons is brought up
        // to date even when there is no list control to fill.
        AllWeapons.AddRange(ItemManager.I.GetAllItemByType(type, ListSortWeaponType, ListSortSlotType));
        AllWeapons.Sort(ItemSort);
        if (list == null)
        {
            return;
        }

        // Old cells go back to the pool and are reused, so both branches below must set UserData
        // and the "empty" page; otherwise a reused cell could still show or carry an earlier
        // weapon.
        list.RemoveChildrenToPool();
        // With 3 weapons this gives 60 cells, 57 of them empty; with 75 weapons it gives 75 cells
        // and no padding.
        int count = Math.Max(AllWeapons.Count, BagItemCount);
        for (int k = 0; k < count; k++)
        {
            if (list.AddItemFromPool() is not UiComponent cell)
            {
                break;
            }

            if (k < AllWeapons.Count)
            {
                var weapon = AllWeapons[k];
                BaseWin.SetItemInfo(cell, weapon.ItemUniqueID, true);
                // Assigned after SetItemInfo because that call may put an instance id into
                // UserData, while a bag cell has to carry the item itself.
                cell.UserData = weapon;
                SetPage(cell, "empty", "false");
                SetPage(cell, "Background", "Hide");
            }
            else
            {
                cell.UserData = null;
                SetPage(cell, "empty", "true");
            }
        }

        list.ResizeToFit();
    }

    /// <summary>The bag order for the current <see cref="ListSortType"/>.</summary>
    public int ItemSort(ItemBase item1, ItemBase item2) => global::QuarnelUI.ItemSort.Compare(item1, item2, ListSortType);

    /// <summary>A filter or order button: its data is "group,value"; group 0 weapon type, 1 slot, 2 order.</summary>
    public void OnClickBagSort(UiEventContext context)
    {
        var text = context?.Sender?.UserData as string;
        // A missing or malformed text is dropped silently. The error below is logged only for a
        // well-formed pair with a group other than 0, 1 or 2.
        if (!TryParseSort(text, out int group, out int value))
        {
            return;
        }

        switch (group)
        {
            case 0:
                ListSortWeaponType = value;
                bag?.GetController("WeaponType")?.SetSelectedIndex(Math.Max(0, value));
                break;
            case 1:
                ListSortSlotType = value;
                // Slot values start at -1 but controller indexes at 0: "1,-1" selects index 0 and
                // "1,2" selects index 3.
                bag?.GetController("MeunSelect2")?.SetSelectedIndex(Math.Max(0, value + 1));
                break;
            case 2:
                ListSortType = value;
                bag?.GetController("MenuSelect1")?.SetSelectedIndex(Math.Max(0, value));
                break;
            default:
                BLog.LogError(BagSortError + text);
                // Returns instead of breaking, so an unknown group does not cause a pointless
                // rebuild of an unchanged bag.
                return;
        }

        InitBagByType(WeaponItemList, eBagItemType.Weapon);
    }

    /// <summary>Exactly two integers separated by ",".</summary>
    public static bool TryParseSort(string? text, out int group, out int value)
    {
        // On failure the outputs are not a usable pair: "2,x" returns false with group 2 and value
        // 0, so callers must check the result first. Null becomes an empty text, which splits into
        // one part and fails. A leading sign is accepted but spaces are not, so "1,-1" parses and
        // "1, 2" does not.
        group = value = 0;
        var parts = (text ?? string.Empty).Split(',');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out group)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public void ResetBagSortType()
    {
        ListSortType = 0;
        ListSortSlotType = -1;
        ListSortWeaponType = 0;
        bag?.GetController("WeaponType")?.SetSelectedIndex(0);
        bag?.GetController("MenuSelect1")?.SetSelectedIndex(0);
        bag?.GetController("MeunSelect2")?.SetSelectedIndex(ListSortSlotType + 1);
    }

    public void SetWeaponSlotPosition()
    {
        var player = MainPlayer;
        if (player == null)
        {
            return;
        }

        // A vehicle without controller or property data counts as having no mounts, which hides
        // every slot button. With 2 mounts the first two buttons in the list stay visible.
        int mounts = player.CarController?.CarProperty_?.WeaponMountPointCount ?? 0;
        for (int i = 0; i < WeaponBtns.Count; i++)
        {
            WeaponBtns[i].Visible = i < mounts;
        }
    }

    /// <summary>Redraws the four slots, then the bag and the stat panel.</summary>
    public void RefreshWeaponPanel(bool IsEquip)
    {
        var player = MainPlayer;
        if (player == null)
        {
            return;
        }

        // The argument sets the mode for the whole window, so every RefreshWeaponPanel(false),
        // including those raised by item events, also ends pick mode.
        isEquipWeapon = IsEquip;
        bool picking = isEquipWeapon && EquipWeapon != null;
        var pickRow = picking ? WeaponRow(EquipWeapon) : null;
        foreach (var button in WeaponBtns)
        {
            // The slot is read before SetItemInfo can overwrite UserData and is written back at
            // the end of the loop; this cast relies on that on the next refresh.
            int slot = (int)button.UserData!;
            SetPage(button, "readyUpgrade", "false");
            if (pickRow != null && MainPlayerLogic.IsMatchSlot(pickRow.EquipSlot ?? [], slot))
            {
                SetPage(button, "readyUpgrade", "Change");
            }

            long id = player.GetWeaponItemIDBySlot(slot);
            // An id of 0 or less means nothing is mounted. A slot whose item or weapon row cannot
            // be found is drawn as empty too.
            var item = id > 0 ? ItemManager.I.GetItem(id) : null;
            if (item != null && WeaponRow(item) != null)
            {
                // While picking, the mark on a filled slot tells whether the waiting weapon fits
                // there, so the upgrade hint must not overwrite it.
                if (!picking)
                {
                    SetPage(button, "readyUpgrade", ItemManager.I.IsItemCanLevelUp(item.ItemUniqueID) ? "true" : "false");
                }

                SetPage(button, "empty", "false");
                button.Draggable = true;
                BaseWin.SetItemInfo(button, item.ItemUniqueID, false);
            }
            else
            {
                SetPage(button, "readyUpgrade", "false");
                SetPage(button, "empty", "true");
                button.Draggable = false;
                ClearSlotIcon(button);
            }

            // Filling the slot may have replaced the slot key with an instance id.
            button.UserData = slot;
        }

        // Rebuilds the bag at once instead of through MarkBagDirty, because mounting or removing a
        // weapon can change which ones are spare.
        InitBagByType(WeaponItemList, eBagItemType.Weapon);
        RefreshRolePanel();
    }

    public void OnWeaponPositionClick(UiEventContext context)
    {
        var player = MainPlayer;
        if (player == null || context.Sender.UserData is not int slot)
        {
            return;
        }

        // A click has three outcomes, tested in this order: in pick mode it mounts the waiting
        // weapon, on a filled slot it opens the item info, and on an empty slot it opens the
        // weapon pick window for that slot.
        if (isEquipWeapon && EquipWeapon != null)
        {
            var row = WeaponRow(EquipWeapon);
            if (row == null || !MainPlayerLogic.IsMatchSlot(row.EquipSlot ?? [], slot))
            {
                // A slot that does not admit the weapon ignores the click and leaves pick mode on,
                // so the player can tap another one.
                return;
            }

            player.EquipCarWeaponByPosition(EquipWeapon.ItemUniqueID, slot);
            isEquipWeapon = false;
            EquipWeapon = null;
            bag?.GetController("PickPosition")?.SetSelectedPage("hide");
            return;
        }

        long id = player.GetWeaponItemIDBySlot(slot);
        var item = id > 0 ? ItemManager.I.GetItem(id) : null;
        if (item != null)
        {
            UiManager.Instance.ShowItemInfo(item.Data, slot, true, false);
            return;
        }

        if (PanelManager.Instance.CurrentScene?.ShowWindow("WeaponPickWin") is WeaponPickWin pick)
        {
            pick.InitItems(slot);
        }
    }

    /// <summary>Enters pick mode: the weapon waits for a slot that admits it.</summary>
    public void ShowEquipWeapon(ItemBase? item)
    {
        ItemScroll?.ScrollTop();
        bag?.GetController("PickPosition")?.SetSelectedPage("show");
        if (item != null)
        {
            BaseWin.SetItemInfo(bag?.GetChild("PickPosition_Weapon"), item.ItemUniqueID, false);
        }

        // Must be set before RefreshWeaponPanel(true), which reads it to decide which slots get
        // the "Change" mark. With a null item the panel is drawn as in normal mode.
        EquipWeapon = item;
        RefreshWeaponPanel(true);
        if (ItemScroll != null)
        {
            // Stops the bag from being scrolled by touch while a slot is being chosen;
            // OnPickWeaponShow turns it back on when the controller goes to "hide".
            ItemScroll.TouchEffect = false;
        }
    }

    public void OnPickWeaponShow()
    {
        var page = bag?.GetController("PickPosition")?.SelectedPage;
        if (page == "hide")
        {
            if (ItemScroll != null)
            {
                ItemScroll.TouchEffect = true;
            }

            // Passing false ends pick mode and brings the upgrade hints back in place of the
            // "Change" marks.
            RefreshWeaponPanel(false);
        }
        else if (page == "show" && ItemScroll != null)
        {
            ItemScroll.TouchEffect = false;
        }
    }

    public void OnWeaponDragStart(UiEventContext context)
    {
        // The button stays in place: the agent carries its picture.
        context.PreventDefault();
        var player = MainPlayer;
        if (player == null || context.Sender is not UiButton button || button.UserData is not int key)
        {
            return;
        }

        // The weapon is looked up by slot number in the player's mounted weapons; an empty slot or
        // an unknown item ends here, before any marks are drawn or an agent is started.
        var item = player.CarweaponDatas.TryGetValue(key, out var data) ? ItemManager.I.GetItem(data.itemID) : null;
        if (item == null)
        {
            return;
        }

        ShowWeaponBtnCanEquip(item, key, true);
        var agent = (button.Root ?? UiRoot.Instance).DragDrop;
        // The picture sits two levels down, a loader named "Icon" inside a component named "Icon".
        // If either is missing the url is null and the drag still starts.
        var url = ((button.GetChild("Icon") as UiComponent)?.GetChild("Icon") as UiLoader)?.Url;
        // The slot number travels as the drag data; OnWeaponDrop reads it back as the source
        // position.
        agent.StartDrag(button, url, key, -1);
        // Removing before adding keeps one registration of the handler, even if an earlier drag on
        // the same agent never reported its end.
        agent.OnDragEnd.Remove(OnWeaponDragEnd);
        agent.OnDragEnd.Add(OnWeaponDragEnd);
        _dragAgent = agent;
    }

    public void OnWeaponDragEnd(UiEventContext context)
    {
        _dragAgent?.OnDragEnd.Remove(OnWeaponDragEnd);
        _dragAgent = null;
        // A null weapon and slot -1 are enough here, because with bShow false neither is used for
        // the marks.
        ShowWeaponBtnCanEquip(null, -1, false);
    }

    /// <summary>During a drag, "Change" marks the slots the two weapons can trade with; without bShow the upgrade marks return.</summary>
    public void ShowWeaponBtnCanEquip(ItemBase? item, int weaponslot, bool bShow)
    {
        var player = MainPlayer;
        if (player == null)
        {
            return;
        }

        var dragged = WeaponRow(item);
        foreach (var button in WeaponBtns)
        {
            int s = (int)button.UserData!;
            long id = player.GetWeaponItemIDBySlot(s);
            // Empty slots get no trade mark and cannot be dragged, since a trade needs a weapon on
            // both sides.
            if (id <= 0)
            {
                SetPage(button, "empty", "true");
                button.Draggable = false;
                continue;
            }

            var own = ItemManager.I.GetItem(id);
            var row = WeaponRow(own);
            if (own == null || row == null)
            {
                continue;
            }

            if (bShow)
            {
                // The match must hold both ways, because the two weapons swap places. Dragging
                // from slot 0, slot 2 is marked only if the dragged weapon admits slot 2 and the
                // weapon in slot 2 admits slot 0.
                bool both = dragged != null && MainPlayerLogic.IsMatchSlot(dragged.EquipSlot ?? [], s) && MainPlayerLogic.IsMatchSlot(row.EquipSlot ?? [], weaponslot);
                SetPage(button, "readyUpgrade", both ? "Change" : "false");
            }
            else
            {
                SetPage(button, "readyUpgrade", ItemManager.I.IsItemCanLevelUp(id) ? "true" : "false");
            }

            SetPage(button, "empty", "false");
            button.Draggable = true;
        }
    }

    public void OnWeaponDrop(UiEventContext context)
    {
        // Drops are ignored on a grayed button, and also when the dragged data is not an int, as
        // with something other than a weapon slot.
        if (context.Sender is not UiButton target || target.Grayed || context.Data is not int pos1 || target.UserData is not int pos2)
        {
            return;
        }

        // Dropping a weapon back on its own slot changes nothing, so no exchange is requested.
        if (pos1 != pos2 && pos1 >= 0 && pos2 >= 0)
        {
            MainPlayer?.ExchangeCarWeaponByPosition(pos1, pos2);
        }
    }

    public void ResetMergeBtn() => SetPage(GetChildButton(bag, "BtnCompound"), "CanCompound", ItemManager.I.CheckWeaponCanMerge() ? "true" : "false");

    public void OnCompoundBtnClick() => PanelManager.Instance.CurrentScene?.ShowWindow("WeaponMergeWin");

    public void OnItemBagScroll(UiEventContext context)
    {
        if (Page != "Weapon" || ItemScroll == null)
        {
            return;
        }

        // The character info hides once the bag is scrolled past 0.05 of its range and returns
        // near the top: 0.04 and exactly 0.05 show it, 0.06 hides it.
        UiCtrls.GetValueOrDefault("CharcterInforHide")?.SetSelectedPage(ItemScroll.PercY > 0.05f ? "hide" : "show");
    }

    /// <summary>An item came, went or changed count: the upgrade area is redrawn, and for a weapon the bag (once per frame).</summary>
    public void OnResetBag(ItemBase? item)
    {
        if (item == null)
        {
            return;
        }

        // Runs for every kind of item, not only weapons, since upgrades may depend on materials
        // whose count just changed.
        ResetUpgradeBtn();
        if (item.ItemCfg?.ItemType == (int)eBagItemType.Weapon)
        {
            MarkBagDirty();
        }
    }

    public void OnItemLevelChanged(ItemBase? item)
    {
        OnResetBag(item);
        // For a weapon this redraws the panel and rebuilds the bag immediately, which clears the
        // flag OnResetBag has just set, so the queued callback does nothing. If there is no player
        // the panel returns early and the queued rebuild still refreshes the bag.
        OnEquipLevelUp(item);
    }

    public void OnEquipLevelUp(ItemBase? item)
    {
        // A null item or one without a config row gives a null type, which matches no case and is
        // ignored, as are other kinds of item.
        switch (item?.ItemCfg?.ItemType)
        {
            case (int)eBagItemType.Weapon:
                RefreshWeaponPanel(false);
                break;
            case (int)eBagItemType.Equip:
                RefreshEquipPanel();
                break;
        }
    }

    public void OnWeaponChanged() => RefreshWeaponPanel(false);

    public void OnUpdateAllItems()
    {
        InitBags();
        RefreshWeaponPanel(false);
    }

    public void ShowHasNewItem()
    {
    }

    public void UpdateBtnTips()
    {
    }

    public void ShowWeaponBtnTips()
    {
    }

    public void ShowEquipBtnTips()
    {
    }

    /// <summary>Item events come in storms (one per item of a reload): the bag is rebuilt once, on the next frame.</summary>
    private void MarkBagDirty()
    {
        // Ten item events in one frame queue a single callback: the first sets the flag and the
        // other nine return here.
        if (_bagDirty || _rebuildLater == null)
        {
            return;
        }

        _bagDirty = true;
        (_timers ?? UiTimers.Instance).CallLater(_rebuildLater);
    }

    private void RebuildIfDirty()
    {
        // The flag may have been cleared by a direct rebuild since the callback was queued; in
        // that case the list is already current.
        if (_bagDirty && !IsDisposed)
        {
            InitBagByType(WeaponItemList, eBagItemType.Weapon);
        }
    }

    /// <summary>The weapon row of a weapon item (its item row's correlation id), or none.</summary>
    public static TableWeapon? WeaponRow(ItemBase? item) =>
        item?.ItemCfg == null ? null : DataCache.GetTableData<TableWeapon>(r => r.ID == item.ItemCfg.CorrelationID);

    private static void ClearSlotIcon(UiComponent button)
    {
        // Follows the same nested "Icon" path that OnWeaponDragStart reads, so a cleared slot no
        // longer has a picture to hand to a drag.
        if ((button.GetChild("Icon") as UiComponent)?.GetChild("Icon") is UiLoader loader)
        {
            loader.Url = null;
        }
    }

    private static UiComponent? GetChildButton(UiComponent? parent, string name) => parent?.GetChild(name) as UiComponent;

    private static void SetPage(UiObject? o, string controller, string page)
    {
        // A null object, a missing controller or an unknown page is skipped silently, so callers
        // can pass lookup results straight in. A misspelled page name therefore shows up only as a
        // state that never changes.
        if ((o as UiComponent)?.GetController(controller) is { } c && c.HasPage(page))
        {
            c.SetSelectedPage(page);
        }
    }
}
