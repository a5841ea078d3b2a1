/*
 * Drives the windows around chests: revealing granted items, listing odds, offering an advert
 * chest and stepping through a queue of items. In the reveal, SetChestInfo reads the parameter
 * text and InitItems fills two queues, one for the single reveals and one for the summary.
 * OpenChest and OnNextChest then hand control back and forth through the chest animation until the
 * first queue is empty, after which ShowNextItem adds summary rows by re-arming a timer. Buying
 * again re-enters at InitItems with the server's new items, so type, slot and cost must already be
 * set by SetChestInfo. The static helpers tolerate missing controls, so a layout lacking one is
 * skipped.
 */
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Server;
using Velzo.Services;

namespace QuarnelUI;

/// <summary>The kind of a chest purchase, first part of the chest parameter text.</summary>
public enum eChestUIType
{
    None = -1,
    BlueAD = 0,
    BlueKey = 1,
    PurpleAD = 2,
    PurpleKey = 3,
    OrangeGemOne = 4,
    OrangeGemTen = 5,
    BattlePassChest = 6,
    OrangeKeyOne = 7,
    OrangeKeyTen = 8,
}

/// <summary>Small helpers of the store's windows: controller pages, text variables, reward entries.</summary>
internal static class WinParts
{
    /// <summary>
    /// Yields null when the owner is null or not a component, which lets callers chain lookups
    /// without checking each level.
    /// </summary>
    public static UiController? Ctrl(UiObject? owner, string name) => (owner as UiComponent)?.GetController(name);

    public static void Page(UiObject? owner, string controller, string page)
    {
        // A page the controller does not have is ignored, so the previous page stays selected.
        if (Ctrl(owner, controller) is { } c && c.HasPage(page))
        {
            c.SelectedPage = page;
        }
    }

    public static void Index(UiObject? owner, string controller, int index)
    {
        // Indexes often come from parsed text, so one outside 0 to PageCount - 1 leaves the
        // selection alone.
        if (Ctrl(owner, controller) is { } c && index >= 0 && index < c.PageCount)
        {
            c.SelectedIndex = index;
        }
    }

    public static UiObject? Child(UiObject? owner, string name) => (owner as UiComponent)?.GetChild(name);

    public static void Var(UiObject? text, string name, string value)
    {
        if (text is UiText t)
        {
            t.SetVar(name, value);
            t.FlushVars();
        }
    }

    public static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Text that is missing, malformed or too large for an int gives 0, so a caller cannot tell it
    /// from a real zero.
    /// </summary>
    public static int Int(string? s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Digits only: NumberStyles.None rejects signs and spaces, so " 12" and "-1" both give 0.
    /// </summary>
    public static uint UInt(string? s) => uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>"id,count" entries joined by ";"; entries of another shape are skipped.</summary>
    public static IEnumerable<(uint Id, int Count)> Pairs(string? text)
    {
        // Null and empty text both split into one empty entry, which has a single part and is
        // skipped. "12,3;bad;7,x" yields (12, 3) and (7, 0): only the number of parts is checked
        // here, not the numbers.
        foreach (var entry in (text ?? string.Empty).Split(';'))
        {
            var parts = entry.Split(',');
            if (parts.Length == 2)
            {
                yield return (UInt(parts[0]), Int(parts[1]));
            }
        }
    }

    public static UiList? List(UiObject? o) => o as UiList;
}

/// <summary>Plays the opening of a chest the server has granted: one item at a time, then the summary, and buying the same again.</summary>
public sealed class OpenChestWin : UiBase
{
    /// <summary>Items still to reveal, first in front.</summary>
    public readonly List<ItemBase> CurrentItems = new();

    /// <summary>Items still to add to the summary, first in front.</summary>
    public readonly List<ItemBase> ShowItemList = new();

    /// <summary>
    /// Replaced by SetChestInfo and invoked on each hide; it is not cleared afterwards.
    /// </summary>
    private DelegateCallBack? callback;
    /// <summary>
    /// True while a summary tick is pending. ShowItems checks it so that two timer chains never
    /// drain the same queue.
    /// </summary>
    private bool tweener;
    /// <summary>
    /// Set when the chest holds more than one item; a single item ends on its own reveal without a
    /// summary.
    /// </summary>
    private bool isShowList;
    /// <summary>
    /// Holds one delegate instance, so the timer that was added can be named again when it is
    /// removed.
    /// </summary>
    private Action<object?>? _nextStep;

    public override string WinName => "OpenChestWin";

    public override string PanelName => "02_BaseWin";

    public int chestType { get; private set; } = (int)eChestUIType.None;

    /// <summary>
    /// Sent to the server when buying again. A battle pass chest does not write it, so the value of
    /// an earlier chest stays.
    /// </summary>
    public uint SlotID { get; private set; }

    /// <summary>
    /// The item counted as a key; written for key chests and otherwise left as it was.
    /// </summary>
    public uint CostItemID { get; private set; }

    public string price { get; private set; } = string.Empty;

    /// <summary>The items of the chest as last set, for callers that look back.</summary>
    public IReadOnlyList<ItemAndCount> Items { get; private set; } = [];

    /// <summary>The chest parameter last set.</summary>
    public string ChestParam { get; private set; } = string.Empty;

    public UiList? ItemList => GetObjectByName("ItemListAll") as UiList;

    public bool IsSummaryRunning => tweener;

    private UiComponent? ChestPart => GetObjectByName("Chest") as UiComponent;

    protected override void OnInit()
    {
        base.OnInit();
        Bind("BtnMaskReturn", HideWindow);
        Bind("BtnMaskSkip", OnSkipChest);
        Bind("BtnMask", OpenChest);
        // All cost buttons share one handler, because the purchase depends on SlotID and not on
        // which button was pressed.
        foreach (var name in new[] { "BuyButtonKey", "BuyButtonKeyBlue", "BuyButtonTen", "BuyButton", "BuyButtonGoldKey", "BuyButtonGoldKeyTen" })
        {
            Bind(name, OnBuyMore);
        }

        SetPage("LeftTime", "Hide");
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Stops the pending tick before the close handler runs, so no rows are added to a hidden
        // window.
        StopSummary();
        callback?.Invoke();
    }

    /// <summary>Keeps the close handler, reads the chest parameter and starts the reveal.</summary>
    public void SetChestInfo(List<ItemAndCount>? items, string? param, DelegateCallBack? closeHandler)
    {
        callback = closeHandler;
        ChestParam = param ?? string.Empty;
        var parts = ChestParam.Split(',');
        // The parts are type, slot, price and key item. "3,12,1,40" gives PurpleKey, slot 12,
        // price "1" and key item 40. An unreadable first part gives None, which matches no page
        // below and can't be bought again.
        chestType = int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : (int)eChestUIType.None;
        var type = (eChestUIType)chestType;
        if (type != eChestUIType.BattlePassChest)
        {
            SlotID = parts.Length > 1 ? WinParts.UInt(parts[1]) : 0;
            price = parts.Length > 2 ? parts[2] : string.Empty;
            if (IsKeyType(type))
            {
                CostItemID = parts.Length > 3 ? WinParts.UInt(parts[3]) : 0;
            }
        }

        // The first name picks this window's layout and the second the look of the nested chest
        // picture. Advert and pass chests share "Nothing", as they have no cost button.
        var (page, look) = type switch
        {
            eChestUIType.BlueAD => ("Nothing", "StoreNormal"),
            eChestUIType.BlueKey => ("BlueKey", "StoreNormal"),
            eChestUIType.PurpleAD => ("Nothing", "StoreHigh"),
            eChestUIType.PurpleKey => ("PurpleKey", "StoreHigh"),
            eChestUIType.OrangeGemOne => ("Onetimes", "StoreHigh"),
            eChestUIType.OrangeGemTen => ("Tentimes", "StoreHigh"),
            eChestUIType.BattlePassChest => ("Nothing", "BattleNormal"),
            eChestUIType.OrangeKeyOne => ("OnetimesGoldKey", "StoreHigh"),
            eChestUIType.OrangeKeyTen => ("TentimesGoldKey", "StoreHigh"),
            _ => (null, null),
        };
        // An unknown type leaves both controllers on the pages they had.
        if (page != null)
        {
            SetPage("ChestType", page);
            WinParts.Page(WinParts.Child(ChestPart, "Chest"), "ChestType", look!);
        }

        // Needs chestType and CostItemID from above, since it picks the button by type and counts
        // that item.
        SetBuyCost();
        // The pattern groups both gem types before the &&, so the button lookup applies to either
        // of them. Key chests got their text from SetBuyCost.
        if (type is eChestUIType.OrangeGemOne or eChestUIType.OrangeGemTen && CostButton(type) is { } gem)
        {
            gem.Text = price;
        }

        // Comes last because it starts the reveal at once, and with no items it goes straight to
        // ChestCost, which reads the type, key item and price set above.
        InitItems(items);
    }

    /// <summary>Whether the same chest can be paid for again: keys for key chests, diamonds for gem chests; never for advert or pass chests.</summary>
    public bool ChestCost()
    {
        var type = (eChestUIType)chestType;
        // A gem price that is not a number is tested as 0 diamonds, through WinParts.Int.
        return type switch
        {
            eChestUIType.BlueKey or eChestUIType.PurpleKey or eChestUIType.OrangeKeyOne => ItemManager.I.GetItemCount(CostItemID, true) >= 1,
            eChestUIType.OrangeKeyTen => ItemManager.I.GetItemCount(CostItemID, true) >= 10,
            eChestUIType.OrangeGemOne or eChestUIType.OrangeGemTen => ItemManager.I.IsDiamondEnough(WinParts.Int(price)),
            _ => false,
        };
    }

    /// <summary>Reveals the next item; nothing once all are revealed.</summary>
    public void OpenChest()
    {
        if (CurrentItems.Count == 0)
        {
            return;
        }

        var item = CurrentItems[0];
        var chest = ChestPart;
        var shown = WinParts.Child(chest, "Item");
        if (WinParts.Child(shown, "Title") is { } title)
        {
            title.Text = LocalizationManager.I.GetValue(item.ItemCfg?.ItemName ?? string.Empty);
        }

        BaseWin.SetItemInfo(WinParts.Child(shown, "Item"), item.ItemID, item.ItemCount, true);
        // Weapons are graded by rarity first, then quality: rarity 2 is "Gold" whatever its
        // quality, while rarity 1 gives "Purple" at quality 4, "Blue" at 3 and "Nothing" at 2. A
        // missing configuration or another item type gives null and ends the reveal.
        string? level = item.ItemCfg?.ItemType switch
        {
            (int)eBagItemType.Weapon => item.ItemCfg.ItemRarity > 1 ? "Gold" : item.ItemCfg.ItemQualityLevel > 3 ? "Purple" : item.ItemCfg.ItemQualityLevel == 3 ? "Blue" : "Nothing",
            (int)eBagItemType.Item => "Nothing",
            _ => null,
        };
        if (level == null)
        {
            BLog.LogError("意外的道具类型 itemid:" + item.ItemID);
            // The item is dropped before hiding, so it does not stay at the front of the queue.
            // Hiding also runs the close handler through OnHide.
            CurrentItems.RemoveAt(0);
            HideWindow();
            return;
        }

        WinParts.Page(chest, "ItemLevel", level);
        WinParts.Page(shown, "ItemLevel", level);
        // Removed before the animation starts, because OnNextChest decides by the remaining count,
        // and without an animation it runs immediately.
        CurrentItems.RemoveAt(0);
        SetPage("WordType", "NoWord");
        if (chest?.GetTransition("Ani") is { } ani)
        {
            // Passing false makes the next item wait for a press on the mask instead of opening by
            // itself.
            ani.Play(() => OnNextChest(false));
        }
        else
        {
            OnNextChest(false);
        }
    }

    /// <summary>Jumps to the summary.</summary>
    public void OnSkipChest()
    {
        // Empties the reveal queue, so an animation still playing finds nothing left when it ends
        // and repeats this closing step. The tweener flag keeps that repeat from starting a second
        // chain.
        ShowItems();
        SetPage("WordType", "Return");
        SetPage("Skip", "Hide");
        // Must follow ShowItems, which shows the buy button unconditionally; this line hides it
        // again when the cost can't be met.
        SetPage("BuyButton", ChestCost() ? "Show" : "Hide");
    }

    /// <summary>Buys the same chest from the same slot and reveals it from the start.</summary>
    public void OnBuyMore()
    {
        var root = UiRoot.Instance;
        // The wait overlay is closed on both paths: at once when the purchase fails, otherwise
        // after both pulls have called back.
        root.ShowModalWait();
        NetWorkDataServices.I.Adr_ShopBuy(SlotID, (ok, _, data) =>
        {
            if (!ok || data == null)
            {
                root.CloseModalWait();
                return;
            }

            var inventory = ItemManager.I;
            // The pulls are nested so that the key count and the ChestCost check run after both
            // have reported back, not with the counts from before the purchase.
            inventory.PullServerItemData(true, () => inventory.PullServerUserInfo(true, () =>
            {
                root.CloseModalWait();
                SetBuyCost();
                InitItems(data.res);
            }));
        });
    }

    private static bool IsKeyType(eChestUIType type) =>
        type is eChestUIType.BlueKey or eChestUIType.PurpleKey or eChestUIType.OrangeKeyOne or eChestUIType.OrangeKeyTen;

    /// <summary>
    /// Null for advert, pass and unknown chests; callers treat that as having no cost to show.
    /// </summary>
    private UiObject? CostButton(eChestUIType type) => type switch
    {
        eChestUIType.BlueKey => GetObjectByName("BuyButtonKeyBlue"),
        eChestUIType.PurpleKey => GetObjectByName("BuyButtonKey"),
        eChestUIType.OrangeGemOne => GetObjectByName("BuyButton"),
        eChestUIType.OrangeGemTen => GetObjectByName("BuyButtonTen"),
        eChestUIType.OrangeKeyOne => GetObjectByName("BuyButtonGoldKey"),
        eChestUIType.OrangeKeyTen => GetObjectByName("BuyButtonGoldKeyTen"),
        _ => null,
    };

    /// <summary>The key count on the cost button of a key chest, capped at 99.</summary>
    private void SetBuyCost()
    {
        var type = (eChestUIType)chestType;
        if (!IsKeyType(type) || CostButton(type) is not { } button)
        {
            return;
        }

        // With 240 keys a ten-fold chest reads "99/10", and with 4 it reads "4/10". The cap
        // affects the text only; ChestCost counts again without it.
        int keys = Math.Min(99, ItemManager.I.GetItemCount(CostItemID, true));
        button.Text = WinParts.Num(keys) + (type == eChestUIType.OrangeKeyTen ? "/10" : "/1");
    }

    private void InitItems(List<ItemAndCount>? items)
    {
        items ??= [];
        // Copied into an array, so later changes to the caller's list do not alter what is
        // reported here.
        Items = items.ToArray();
        isShowList = items.Count > 1;
        SetPage("Skip", isShowList ? "Show" : "Hide");
        SetPage("BuyButton", "Hide");
        SetPage("List", "One");
        // The old tick must go before the queues are refilled, or it would put a new item in the
        // summary before its reveal.
        StopSummary();
        ItemList?.RemoveChildrenToPool();
        CurrentItems.Clear();
        ShowItemList.Clear();
        foreach (var entry in items)
        {
            var item = new ItemBase(entry.ItemID, 0, 1, entry.ItemCount);
            CurrentItems.Add(item);
            // Both queues hold the same ItemBase object, but each is emptied at its own pace.
            if (isShowList)
            {
                ShowItemList.Add(item);
            }
        }

        // The first item opens without a press. With an empty list this goes directly to the
        // closing pages.
        OnNextChest(true);
    }

    /// <summary>
    /// Runs after the queues are filled and again after each reveal; autoOpen chooses between
    /// opening the next item now and inviting the player to continue.
    /// </summary>
    private void OnNextChest(bool autoOpen)
    {
        if (CurrentItems.Count > 0)
        {
            if (autoOpen)
            {
                OpenChest();
            }
            else
            {
                SetPage("WordType", "Continue");
            }

            return;
        }

        if (isShowList)
        {
            ShowItems();
        }

        SetPage("WordType", "Return");
        SetPage("Skip", "Hide");
        SetPage("BuyButton", ChestCost() ? "Show" : "Hide");
    }

    private void ShowItems()
    {
        // Dropping unrevealed items loses nothing from the summary, which is fed from
        // ShowItemList.
        CurrentItems.Clear();
        SetPage("List", "All");
        SetPage("BuyButton", "Show");
        if (!tweener)
        {
            ShowNextItem(null);
        }
    }

    /// <summary>
    /// The argument is unused and exists to fit the timer's callback type.
    /// </summary>
    private void ShowNextItem(object? _)
    {
        // Cleared on entry, so the tick that finds the queue empty also marks the summary as
        // finished.
        tweener = false;
        if (ShowItemList.Count == 0 || ItemList is not { } list)
        {
            return;
        }

        var item = ShowItemList[0];
        // Taken off before the row is made, so the chain moves on even when the list gives no
        // usable row.
        ShowItemList.RemoveAt(0);
        if (list.AddItemFromPool() is UiComponent row)
        {
            if (row.GetChild("Title") is { } title)
            {
                title.Text = LocalizationManager.I.GetValue(item.ItemCfg?.ItemName ?? string.Empty);
            }

            BaseWin.SetItemInfo(row.GetChild("Item"), item.ItemID, item.ItemCount, true);
            row.GetTransition("GetItem")?.Play();
        }

        tweener = true;
        _nextStep ??= ShowNextItem;
        // Each call schedules a single further one. Three items appear at about 0, 0.1 and 0.2
        // seconds, and the tick at 0.3 finds nothing and ends the chain.
        UiRoot.Instance.Timers.Add(0.1f, 1, _nextStep);
    }

    private void StopSummary()
    {
        // The field is null until a first summary row has been scheduled, so there may be nothing
        // to remove.
        if (_nextStep != null)
        {
            UiRoot.Instance.Timers.Remove(_nextStep);
        }

        tweener = false;
    }

    private void SetPage(string controller, string page)
    {
        if (UiCtrls.GetValueOrDefault(controller) is { } c && c.HasPage(page))
        {
            c.SelectedPage = page;
        }
    }
}

/// <summary>The odds of a store chest, from the odds text of its slot row.</summary>
public sealed class ChestDetailWin : UiBase
{
    public override string WinName => "ChestDetailWin";

    public override string PanelName => "02_BaseWin";

    protected override void OnInit()
    {
        base.OnInit();
        Bind("Mask", HideWindow);
    }

    /// <summary>
    /// Rows "page,quality,chance|id,id…" joined by ";": row n fills "Top"+n; a malformed row is
    /// skipped but keeps its number.
    /// </summary>
    public void SetChestDetailInfo(string? odds)
    {
        // Without odds there is nothing to list, so the window closes instead of showing earlier
        // rows.
        if (string.IsNullOrEmpty(odds))
        {
            HideWindow();
            return;
        }

        var list = GetObjectByName("List") as UiComponent;
        var rows = odds.Split(';');
        // The list's page follows the row count: four rows select index 3. Malformed rows count
        // too, as does the empty row after a trailing ";".
        WinParts.Index(list, "List", rows.Length - 1);
        for (int n = 1; n <= rows.Length; n++)
        {
            var parts = rows[n - 1].Split('|');
            var head = parts[0].Split(',');
            // The length tests come first so that head[1] and head[2] are not read from a short
            // row. "1,3,2.50|101,102" passes with s 1, quality 3, a chance shown as "2.5" and two
            // rewards.
            if (parts.Length != 2 || head.Length != 3
                || !int.TryParse(head[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
                || !int.TryParse(head[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var quality)
                || !double.TryParse(head[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var chance))
            {
                continue;
            }

            if (list?.GetChild("Top" + n.ToString(CultureInfo.InvariantCulture)) is not UiComponent top)
            {
                continue;
            }

            WinParts.Index(top, "S", s);
            WinParts.Index(WinParts.Child(top, "Quality"), "state", quality);
            WinParts.Var(top.GetChild("title"), "Luck", chance.ToString(CultureInfo.InvariantCulture));
            if (top.GetChild("RewardList1") is UiList rewards)
            {
                // Entries from an earlier call go back to the pool first, otherwise the rewards
                // would pile up.
                rewards.RemoveChildrenToPool();
                foreach (var id in parts[1].Split(','))
                {
                    // An unreadable id is skipped without taking an entry from the pool.
                    if (uint.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var itemId))
                    {
                        BaseWin.SetItemInfo(rewards.AddItemFromPool(), itemId, 1, true);
                    }
                }

                rewards.ResizeToFit();
            }
        }

        list?.ScrollPane?.ScrollTop();
    }
}

/// <summary>Offers an advert chest from the bag: opened on the server after a rewarded video, or discarded.</summary>
public sealed class AdRewardSelectWin : UiBase
{
    public override string WinName => "AdRewardSelectWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>The chest offered.</summary>
    public ItemBase? CurrentItem { get; private set; }

    /// <summary>The instance id of the chest offered; 0 for none.</summary>
    public long ChestID => CurrentItem?.ItemUniqueID ?? 0;

    private UiList? ItemList => GetObjectByName("RewardList") as UiList;

    protected override void OnInit()
    {
        base.OnInit();
        Bind("AdRewardBtn", OnApplyClicked);
        Bind("RefuseBtn", OnCancelClicked);
    }

    /// <summary>Offers the chest held under the instance id, listing what it may hold; hides when there is none.</summary>
    public void UpdateItems(long chestId)
    {
        // Cleared before the lookup, so a failed lookup does not leave another chest's rewards
        // listed.
        ItemList?.RemoveChildrenToPool();
        CurrentItem = ItemManager.I.GetItem(chestId);
        if (CurrentItem == null)
        {
            BLog.LogError("广告箱子开启出错，ChestItem不能为空");
            HideWindow();
            return;
        }

        if (ItemList is not { } list)
        {
            return;
        }

        foreach (var (id, count) in WinParts.Pairs(CurrentItem.ItemCfg?.ItemParam))
        {
            BaseWin.SetItemInfo(list.AddItemFromPool(), id, count, true);
        }

        list.ResizeToFit();
    }

    public void OnApplyClicked()
    {
        // Copied before the video starts, because the window may be offering a different chest
        // when the callback runs.
        long id = ChestID;
        ADMgr.I.ShowRewardedVideo(rewarded =>
        {
            // The chest is used only if the video reports a reward; otherwise it is neither opened
            // nor deleted here.
            if (rewarded && id != 0)
            {
                ItemManager.I.UseChest(id);
            }
        }, false, string.Empty);
        // Hides straight away and does not wait for the video; the callback needs only the copied
        // id.
        HideWindow();
    }

    public void OnCancelClicked()
    {
        // Refusing asks for the chest to be deleted, whereas closing through the base HideWindow
        // alone does not.
        if (ChestID != 0)
        {
            ItemManager.I.DeleteItemByServer(ChestID);
        }

        HideWindow();
    }
}

/// <summary>A chest reveal with a queue of items that starts empty; nothing opens it.</summary>
public sealed class ChestItemWin : UiBase
{
    public readonly List<ItemBase> ChestItems = new();

    public override string WinName => "ChestItemWin";

    public override string PanelName => "02_BaseWin";

    public override string[]? TionNameArray => ["ChestDrop", "ItemShow"];

    private UiList? ItemUIList => GetObjectByName("ItemList") as UiList;

    protected override void OnInit()
    {
        base.OnInit();
        Bind("return", HideWindow);
        Bind("BackMask", HideWindow);
        Bind("ChestApply", OnChestApplyBtnClick);
        Bind("btn_Chest", OnChestOpenBtnClick);
    }

    protected override void OnShown()
    {
        Select("ShowItemList", "false");
        Select("ProbabilityWin", "false");
        Select("OpenChest", "flase");
        base.OnShown();
    }

    public void OnChestApplyBtnClick()
    {
    }

    /// <summary>
    /// Shows one queued item per click, both in the large chest item and as a new row in the list.
    /// </summary>
    public void OnChestOpenBtnClick()
    {
        if (ChestItems.Count == 0)
        {
            return;
        }

        var show = UiTions.GetValueOrDefault("ItemShow");
        // Stops a show still playing from the previous click, so this item's show begins afresh.
        show?.Stop();
        var item = ChestItems[0];
        var row = ItemUIList?.AddItemFromPool();
        var chestItem = GetObjectByName("ChestItem");
        if (chestItem != null)
        {
            chestItem.Visible = true;
        }

        // Either target may be null; WinParts.Child then returns null and that target is passed
        // over.
        foreach (var target in new[] { chestItem, row })
        {
            if (WinParts.Child(target, "icon") is UiLoader icon)
            {
                icon.Url = UiPackages.GetItemUrl(BaseWin.IconPackage, item.ItemCfg?.Itemicon ?? string.Empty);
            }

            if (WinParts.Child(target, "title") is { } title)
            {
                title.Text = WinParts.Num(item.ItemCount);
            }
        }

        ChestItems.RemoveAt(0);
        // Fixed at the time of the click, so the callback reports on this item even if the queue
        // changes while the show plays.
        bool last = ChestItems.Count == 0;
        show?.Play(() =>
        {
            if (last)
            {
                Select("ShowItemList", "true");
            }
        });
    }

    private void Select(string controller, string page)
    {
        if (UiCtrls.GetValueOrDefault(controller) is { } c && c.HasPage(page))
        {
            c.SelectedPage = page;
        }
    }
}
