/*
 * Draws the store from the server's shelves and buys from it. Opening the window requests four
 * shelves; each open one goes to its own drawing method, which leaves a slot id or a parameter
 * text in the UserData of rows and buttons. A tap reads that data back, shows an advert first
 * where the slot asks for one, sends the purchase and then requests just the shelf concerned.
 * Beside this, OnUpdate feeds a one-second tick for the countdowns, which pauses during a full
 * load, and the item event keeps the key counts current from OnInit to OnDestroy.
 */
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Server;
using Velzo.Services;

namespace QuarnelUI;

/// <summary>The lobby's store: the daily shop, gem packs, the gift bundle and the weapon chests, bought slot by slot from the server's shelves.</summary>
public sealed class OutsideStoreWin : UiBase
{
    /// <summary>
    /// The shelves of a full load, as one comma-separated request. The answer is sorted by each
    /// shelf's Type in TableShelfMsg, not by its position in this list.
    /// </summary>
    public const string ShelfListString = "3,7,10,12";

    /// <summary>
    /// UpdateWeaponChestUI switches on these same eight numbers as literals, because case labels
    /// must be constants, so a changed id has to be changed in both places.
    /// </summary>
    public readonly uint greenChestADID = 3010;
    public readonly uint greenChestKeyID = 3011;
    public readonly uint purpleChestADID = 3020;
    public readonly uint purpleChestKeyID = 3021;
    public readonly uint orangeOneChestID = 3110;
    public readonly uint orangeOneChestKeyID = 3111;
    public readonly uint orangeTenChestID = 3120;
    public readonly uint orangeTenChestKeyID = 3121;

    /// <summary>
    /// Kept in a field so that OnDestroy removes the same delegate that OnInit registered.
    /// </summary>
    private DelegateCallBack? _onItems;

    public override string WinName => "OutsideStoreWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>
    /// False while a full load is under way, which holds Tick still; true again after the answer,
    /// whether it succeeded or not.
    /// </summary>
    public bool bUpdate { get; private set; }

    /// <summary>
    /// Seconds gathered since the last tick; it returns to 0 when it reaches 1 and when a load
    /// starts.
    /// </summary>
    public float updateTime { get; private set; }

    /// <summary>
    /// Item id of the key that slot 3011 takes as payment; 0 until a chest shelf with that slot has
    /// been drawn.
    /// </summary>
    public uint greenKeyID { get; private set; }

    public uint purpleKeyID { get; private set; }

    /// <summary>
    /// Read from slot 3111 alone, yet its count also decides the ten-draw button, so both orange
    /// key slots are taken to use the same key.
    /// </summary>
    public uint orangeKeyID { get; private set; }

    /// <summary>
    /// Seconds left, set when the chest shelf is drawn and lowered by Tick; meaningful only while
    /// isShowgreenChestADLimitTime is true.
    /// </summary>
    public long greenChestADLimitTime { get; private set; }

    public long purpleChestADLimitTime { get; private set; }

    public bool isShowgreenChestADLimitTime { get; private set; }

    public bool isShowpurpleChestADLimitTime { get; private set; }

    /// <summary>The child "Store", which holds every other control.</summary>
    public UiComponent? StorePanel => GetObjectByName("Store") as UiComponent;

    public UiList? gemList => In("DiamondList") as UiList;

    public UiList? dailyList => In("GoldList") as UiList;

    private UiObject? In(string name) => StorePanel?.GetChild(name);

    private UiObject? In(string parent, string name) => WinParts.Child(In(parent), name);

    protected override void OnInit()
    {
        base.OnInit();
        Bind("Return", HideWindow);
        In("WeaponGift", "Base")?.OnClick.Add(OnGiftBtnClicked);
        // The eight draw buttons share one handler; the parameter text in each button's UserData
        // tells them apart. Until the chest shelf has been drawn there is no such text and a tap
        // is ignored.
        foreach (var (parent, button) in new[]
        {
            ("ChestTen", "BuyButton"), ("ChestTen", "BuyButtonKey"), ("ChestTen", "BuyButtonTen"), ("ChestTen", "BuyButtonTenKey"),
            ("NormalChest", "ADButton"), ("NormalChest", "BuyButtonKeyBlue"), ("PurpleChset", "ADButton"), ("PurpleChset", "BuyButtonKey"),
        })
        {
            In(parent, button)?.OnClick.Add(OnDrawWeaponChest);
        }

        foreach (var parent in new[] { "ChestTen", "NormalChest", "PurpleChset" })
        {
            In(parent, "Detail")?.OnClick.Add(OnChestInfoBtnClicked);
        }

        In("NormalChest", "BuyButtonKeyBlueGray")?.OnClick.Add(OnGrayKeyBtnClicked);
        In("PurpleChset", "BuyButtonKeyGray")?.OnClick.Add(OnGrayKeyBtnClicked);
        // The click is taken from the list and not from its rows, so reusing pooled rows cannot
        // pile up handlers.
        dailyList?.OnClickItem.Add(OnDailyShopSlotClicked);
        gemList?.OnClickItem.Add(OnGemShopSlotClicked);
        _onItems = UpdateAllItem;
        // Registered for the window's whole life, not per showing, so the key counts follow item
        // changes while it is hidden too.
        EventManager.AddListenr(GameEventType.UpdateItems, _onItems);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onItems != null)
        {
            EventManager.RemoveListener(GameEventType.UpdateItems, _onItems);
        }
    }

    protected override void OnShown()
    {
        base.OnShown();
        // Prices, limits and cool-downs are requested afresh on each opening, which also sets the
        // countdowns to the server's values again.
        UpdateServerData();
    }

    protected override void OnHide()
    {
        base.OnHide();
        UiManager.Instance.GetWindow<BaseWin>()?.ReturnToBase();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        Tick(World.Current.Time.DeltaTime);
    }

    /// <summary>The once-per-second tick: the day's time left and the advert chests' cool-downs; the remainder is dropped.</summary>
    public void Tick(float dt)
    {
        if (!bUpdate)
        {
            return;
        }

        // With frames of 0.4 s the sum reaches 1.2 on the third frame, the tick runs once and
        // counting restarts from 0.
        updateTime += dt;
        if (updateTime < 1f)
        {
            return;
        }

        updateTime = 0f;
        var time = ServerTimeManager.I;
        WinParts.Var(In("Gold", "TimeLeftTitle"), "Time", time.GetTimeStringEx(time.GetLeftTimeInDay()));
        if (isShowgreenChestADLimitTime)
        {
            // CountDown gets the value before it is lowered. From 2 the ticks show 1, then 0, and
            // the third finds 0, switches the pages and clears the flag; the field then drops to
            // -1, which is not read while the flag is off.
            isShowgreenChestADLimitTime = CountDown(In("NormalChest"), greenChestADLimitTime);
            greenChestADLimitTime--;
        }

        if (isShowpurpleChestADLimitTime)
        {
            isShowpurpleChestADLimitTime = CountDown(In("PurpleChset"), purpleChestADLimitTime);
            purpleChestADLimitTime--;
        }
    }

    /// <summary>
    /// Draws one second of a chest's cool-down and returns whether it goes on. At 0 it hides the
    /// time and brings the advert button back without asking the server.
    /// </summary>
    private static bool CountDown(UiObject? chest, long left)
    {
        if (left <= 0)
        {
            WinParts.Page(chest, "Time", "Hide");
            WinParts.Page(chest, "AD", "Show");
            return false;
        }

        // One less than the value passed in, because that value is already on screen from the load
        // or the previous tick.
        WinParts.Var(WinParts.Child(chest, "FreeTime"), "Time", ServerTimeManager.I.GetTimeStringEx(left - 1));
        return true;
    }

    /// <summary>Loads the four shelves; the tick stops until the answer.</summary>
    public void UpdateServerData()
    {
        bUpdate = false;
        updateTime = 0f;
        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.FestivalShopInfoAsync(ShelfListString, (ok, _, shelves) =>
        {
            if (ok && shelves is { Count: > 0 })
            {
                // Both lists are emptied once here because the Add methods only append. A failed
                // or empty answer skips this and keeps the old rows.
                gemList?.RemoveChildrenToPool();
                dailyList?.RemoveChildrenToPool();
                WinParts.Page(In("Gold"), "Time", "Show");
                foreach (var shelf in shelves)
                {
                    // A closed shelf draws nothing: its list stays empty, while the gift or the
                    // chests keep what they showed before.
                    if (shelf == null || shelf.isOpen <= 0)
                    {
                        continue;
                    }

                    var slots = shelf.slotConfigList ?? [];
                    switch (ShelfType(shelf))
                    {
                        case 3:
                            AddDailyShopUI(slots);
                            break;
                        case 7:
                            AddGemShopUI(slots);
                            break;
                        case 10:
                            UpdateGiftUI(slots);
                            break;
                        case 12:
                            UpdateWeaponChestUI(slots);
                            break;
                    }
                }
            }

            // Set after a failed answer as well, so the day's remaining time keeps running.
            bUpdate = true;
            // The lists are sized only now, when their rows are in place.
            gemList?.ResizeToFit();
            dailyList?.ResizeToFit();
            root.CloseModalWait();
        });
    }

    /// <summary>The text of a row's name key; none for an empty key.</summary>
    private static string Localised(string? key) => string.IsNullOrEmpty(key) ? string.Empty : LocalizationManager.I.GetValue(key);

    /// <summary>
    /// A shelf without a table row gives -1, which matches no case and so is passed over.
    /// </summary>
    private static int ShelfType(StoreShelfList shelf) =>
        Table.DataCache.GetTableData<Table.TableShelfMsg>(r => r.ID == shelf.id)?.Type ?? -1;

    private static Table.Tableslot? SlotRow(uint id) => Table.DataCache.GetTableData<Table.Tableslot>(r => r.ID == id);

    /// <summary>
    /// Appends one row per slot, so the caller has to empty the list first and resize it
    /// afterwards.
    /// </summary>
    public void AddDailyShopUI(List<SlotConfigListItem> slots)
    {
        if (dailyList is not { } list)
        {
            return;
        }

        foreach (var slot in slots)
        {
            // The pool is asked last on purpose: a null slot or one without a table row is dropped
            // before a row is taken, so no blank row stays in the list.
            if (slot == null || SlotRow(slot.id) == null || list.AddItemFromPool() is not UiComponent row)
            {
                continue;
            }

            row.UserData = slot.id;
            if (row.GetChild("Limit") is { } limit)
            {
                limit.Visible = slot.isLimit;
            }

            int bought = WinParts.Int(slot.hasChargeCnt);
            // A limited slot with limitCnt 3 and "3" bought is sold out; at "2" it still shows its
            // price or advert. A slot without a limit skips this test, whatever its count.
            if (slot.isLimit && bought >= slot.limitCnt)
            {
                WinParts.Page(row, "State", "SoldOut");
            }
            else
            {
                switch (slot.purchaseType)
                {
                    case 2:
                        WinParts.Page(row, "State", "Diamond");
                        WinParts.Var(row.GetChild("Cost"), "Cost", WinParts.Num(slot.price));
                        break;
                    case 1:
                        // More than a look: OnDailyShopSlotClicked reads this page name back to
                        // decide whether an advert has to run first, so both places must use the
                        // same name.
                        WinParts.Page(row, "State", "ADFree");
                        break;
                    case 0:
                        WinParts.Page(row, "State", "Free");
                        break;
                }
            }

            if (row.GetChild("ItemIcon") is UiLoader icon)
            {
                var item = Table.DataCache.GetTableData<Table.TableItem>(r => r.ID == (uint)slot.itemId);
                icon.Url = UiPackages.GetItemUrl(BaseWin.IconPackage, item?.Itemicon ?? string.Empty);
            }

            WinParts.Var(row.GetChild("Limit"), "Buy", WinParts.Num(bought));
            WinParts.Var(row.GetChild("Limit"), "Can", WinParts.Num(slot.limitCnt));
            if (row.GetChild("Title1") is { } count)
            {
                count.Text = WinParts.Num(slot.count);
            }
        }
    }

    public void AddGemShopUI(List<SlotConfigListItem> slots)
    {
        if (gemList is not { } list)
        {
            return;
        }

        foreach (var slot in slots)
        {
            if (slot == null)
            {
                continue;
            }

            var cfg = SlotRow(slot.id);
            // The table row is checked before a list row is taken, so a slot that is unknown to
            // the table is logged and leaves no gap.
            if (cfg == null)
            {
                BLog.LogError("添加钻石商店失败,商店表数据没找到 slotID:" + slot.id);
                continue;
            }

            if (list.AddItemFromPool() is not UiComponent row)
            {
                continue;
            }

            if (row.GetChild("Title") is { } title)
            {
                title.Text = Localised(cfg.Name);
            }

            // The whole-number price is written with two decimals and a point in any culture: 6
            // becomes "6.00".
            WinParts.Var(row.GetChild("Cost"), "Cost", slot.price.ToString("0.00", CultureInfo.InvariantCulture));
            row.UserData = slot.id;
            // Page 1 stands for a slot without an original price; page 0 carries the ribbon that
            // shows it.
            if (string.IsNullOrEmpty(cfg.OriginalPrice))
            {
                WinParts.Index(row, "Ribbon", 1);
            }
            else
            {
                WinParts.Index(row, "Ribbon", 0);
                WinParts.Var(WinParts.Child(row.GetChild("Ribbon"), "Add"), "Count", cfg.OriginalPrice);
            }
        }
    }

    /// <summary>
    /// Draws the gift bundle from the first slot of its shelf; an empty shelf or a missing table
    /// row leaves the previous bundle on screen.
    /// </summary>
    public void UpdateGiftUI(List<SlotConfigListItem>? slots)
    {
        if (slots is not { Count: > 0 } || slots[0] is not { } slot)
        {
            return;
        }

        var cfg = SlotRow(slot.id);
        if (cfg == null)
        {
            BLog.LogError("刷新商店礼包错误，表数据没找到 slotID:" + slot.id);
            return;
        }

        var gift = In("WeaponGift") as UiComponent;
        var button = WinParts.Child(gift, "Base") as UiComponent;
        if (button != null)
        {
            // OnGiftBtnClicked reads the id from this button, so without it a tap buys nothing.
            button.UserData = slot.id;
            WinParts.Page(button.GetChild("RewardIcon1"), "Type", cfg.UIImageCtrlName ?? string.Empty);
        }

        var entries = (cfg.UIItemInfo ?? string.Empty).Split(';');
        if (gift?.GetChild("List") is UiList list)
        {
            list.RemoveChildrenToPool();
            foreach (var (id, count) in WinParts.Pairs(cfg.UIItemInfo))
            {
                BaseWin.SetItemInfo(list.AddItemFromPool(), id, count, true);
            }

            list.ResizeToFit();
        }

        // The number of parts between semicolons names the page: three parts choose "3". An empty
        // text still splits into one part and chooses "1".
        WinParts.Page(gift, "List", WinParts.Num(entries.Length));
        // The texts are sought in the button first and in "WeaponGift" second, so either layout
        // works.
        var holder = (UiObject?)button ?? gift;
        string gemPrice = slot.price.ToString("0.00", CultureInfo.InvariantCulture);
        foreach (var name in new[] { "Need", "NeedS" })
        {
            WinParts.Var(Find(holder, name), "Count", gemPrice);
        }

        foreach (var name in new[] { "NeedO", "NeedOS" })
        {
            WinParts.Var(Find(holder, name), "Count", cfg.OriginalPrice ?? string.Empty);
        }

        if (Find(holder, "Name") is { } title)
        {
            title.Text = Localised(cfg.Name);
        }

        if (Find(holder, "Name2") is { } times)
        {
            times.Visible = slot.isLimit;
            if (slot.isLimit)
            {
                // One purchase out of three is shown as "1/3"; a missing count reads as 0.
                WinParts.Var(times, "Times", (slot.hasChargeCnt ?? "0") + "/" + WinParts.Num(slot.limitCnt));
            }
        }
    }

    /// <summary>A child of the gift button, or of "WeaponGift" when the button does not hold it.</summary>
    private UiObject? Find(UiObject? button, string name) => WinParts.Child(button, name) ?? In("WeaponGift", name);

    /// <summary>
    /// Draws the three chest panels. Each slot id has its own case writing its own controls, so the
    /// order of the slots does not matter, and an unknown id is passed over.
    /// </summary>
    public void UpdateWeaponChestUI(List<SlotConfigListItem>? slots)
    {
        var ten = In("ChestTen");
        var normal = In("NormalChest");
        var purple = In("PurpleChset");
        foreach (var slot in slots ?? [])
        {
            if (slot == null)
            {
                continue;
            }

            string param;
            switch (slot.id)
            {
                case 3110:
                    param = Param(eChestUIType.OrangeGemOne, slot.id, slot.price);
                    // The price goes into the title and into the parameter text that a tap later
                    // hands to OpenWeaponChest.
                    SetButton(ten, "BuyButton", WinParts.Num(slot.price), param);
                    break;
                case 3120:
                    param = Param(eChestUIType.OrangeGemTen, slot.id, slot.price);
                    SetButton(ten, "BuyButtonTen", WinParts.Num(slot.price), param);
                    // The number shown is the maximum less the count so far: 50 with "12" gives
                    // 38.
                    WinParts.Var(WinParts.Child(ten, "Title"), "times", WinParts.Num(slot.superLimitDropMaxCnt - WinParts.Int(slot.hasSuperLimitDropCnt)));
                    WinParts.Var(WinParts.Child(ten, "TitleA"), "times", WinParts.Num(slot.limitDropMaxCnt - WinParts.Int(slot.hasLimitDropCnt)));
                    // The single "Detail" button of this panel carries the ten-draw slot, whose
                    // table row therefore supplies the odds for the one-draw as well.
                    SetData(ten, "Detail", slot.id);
                    break;
                case 3010:
                    if (!string.IsNullOrEmpty(slot.lastChargeTime))
                    {
                        long left = CoolDownLeft(slot);
                        isShowgreenChestADLimitTime = false;
                        // Below one whole second there is nothing to count, so the chest goes
                        // straight to its advert button.
                        if (left >= 1)
                        {
                            isShowgreenChestADLimitTime = true;
                            greenChestADLimitTime = left;
                            WinParts.Var(WinParts.Child(normal, "FreeTime"), "Time", ServerTimeManager.I.GetTimeStringEx(left));
                        }
                    }

                    AdvertChest(normal, isShowgreenChestADLimitTime, slot.id, Param(eChestUIType.BlueAD, slot.id, 0));
                    break;
                case 3020:
                    WinParts.Var(WinParts.Child(purple, "Word"), "times", WinParts.Num(slot.limitDropMaxCnt - WinParts.Int(slot.hasLimitDropCnt)));
                    isShowpurpleChestADLimitTime = false;
                    if (!string.IsNullOrEmpty(slot.lastChargeTime))
                    {
                        long left = CoolDownLeft(slot);
                        if (left >= 1)
                        {
                            isShowpurpleChestADLimitTime = true;
                            purpleChestADLimitTime = left;
                            WinParts.Var(WinParts.Child(purple, "FreeTime"), "Time", ServerTimeManager.I.GetTimeStringEx(left));
                        }
                    }

                    AdvertChest(purple, isShowpurpleChestADLimitTime, slot.id, Param(eChestUIType.PurpleAD, slot.id, 0));
                    break;
                case 3011:
                    greenKeyID = slot.moneyItemID;
                    // A key slot sends price 0 and adds the key's item id as a fourth part, the
                    // form that Param gives only to key chests.
                    SetData(normal, "BuyButtonKeyBlue", Param(eChestUIType.BlueKey, slot.id, 0, slot.moneyItemID));
                    break;
                case 3021:
                    purpleKeyID = slot.moneyItemID;
                    SetData(purple, "BuyButtonKey", Param(eChestUIType.PurpleKey, slot.id, 0, slot.moneyItemID));
                    break;
                case 3111:
                    orangeKeyID = slot.moneyItemID;
                    SetData(ten, "BuyButtonKey", Param(eChestUIType.OrangeKeyOne, slot.id, 0, slot.moneyItemID));
                    break;
                case 3121:
                    SetData(ten, "BuyButtonTenKey", Param(eChestUIType.OrangeKeyTen, slot.id, 0, slot.moneyItemID));
                    break;
            }
        }

        // Has to come after the loop, because the loop sets the key ids whose counts are read
        // here.
        SetChestKeyCount();
    }

    /// <summary>
    /// The two pages are opposites: either the time or the advert button shows. CountDown switches
    /// the same pair when the time runs out.
    /// </summary>
    private static void AdvertChest(UiObject? chest, bool counting, uint slotId, string param)
    {
        WinParts.Page(chest, "Time", counting ? "Show" : "Hide");
        WinParts.Page(chest, "AD", counting ? "Hide" : "Show");
        SetData(chest, "Detail", slotId);
        SetData(chest, "ADButton", param);
    }

    /// <summary>Seconds left of an advert chest's cool-down: last purchase plus the cool-down minutes.</summary>
    private static long CoolDownLeft(SlotConfigListItem slot)
    {
        // A time that cannot be read counts as no cool-down left.
        if (!DateTime.TryParse(slot.lastChargeTime, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var last))
        {
            return 0;
        }

        // A last purchase at 10:00 with a cdTime of 30 ends at 10:30, and the time left is
        // measured to that moment.
        return ServerTimeManager.I.GetTimeLeft(DateTime.SpecifyKind(last, DateTimeKind.Local).AddMinutes(slot.cdTime));
    }

    /// <summary>"type,slot,price" or, for a key chest, "type,slot,0,key id".</summary>
    public static string Param(eChestUIType type, uint slotId, int price, uint? keyId = null) =>
        ((int)type).ToString(CultureInfo.InvariantCulture) + "," + WinParts.Num(slotId) + "," + WinParts.Num(price)
        + (keyId is { } k ? "," + WinParts.Num(k) : string.Empty);

    private static void SetButton(UiObject? parent, string name, string title, string param)
    {
        if (WinParts.Child(parent, name) is { } button)
        {
            button.Text = title;
            button.UserData = param;
        }
    }

    /// <summary>
    /// The type of the data is part of the contract: "Detail" needs a uint and the draw buttons
    /// need a string, since their handlers ignore anything else.
    /// </summary>
    private static void SetData(UiObject? parent, string name, object data)
    {
        if (WinParts.Child(parent, name) is { } o)
        {
            o.UserData = data;
        }
    }

    /// <summary>
    /// An item change refreshes only the key counts and the pages that depend on them; no shelf is
    /// requested.
    /// </summary>
    private void UpdateAllItem() => SetChestKeyCount();

    /// <summary>The keys held: uncapped in the bag texts, at most 99 on the buttons, and the pages that follow them.</summary>
    public void SetChestKeyCount()
    {
        var items = ItemManager.I;
        int blue = items.GetItemCount(greenKeyID, true);
        int purple = items.GetItemCount(purpleKeyID, true);
        int orange = items.GetItemCount(orangeKeyID, true);
        var normal = In("NormalChest");
        var purpleChest = In("PurpleChset");
        var ten = In("ChestTen");
        SetText(In("KeyInBagBlue", "KeyCount"), items.GetItemCountString(blue));
        SetText(In("KeyInBagPurple", "KeyCount"), items.GetItemCountString(purple));
        SetText(In("KeyInBagGold", "KeyCount"), items.GetItemCountString(orange));
        // One key is enough to leave the gray page, whose button only explains that a key is
        // missing.
        WinParts.Page(normal, "KeyGray", blue > 0 ? "False" : "True");
        WinParts.Page(purpleChest, "KeyGray", purple > 0 ? "False" : "True");
        WinParts.Page(ten, "OneBtnType", orange > 0 ? "Key" : "Diamond");
        // The ten-draw takes ten keys: with 9 the one-draw button offers the key and the ten-draw
        // button still asks for gems.
        WinParts.Page(ten, "TenBtenType", orange > 9 ? "Key" : "Diamond");
        // The usual and the gray button get the same text, so it is right on either page. With 120
        // keys it reads "99/1", while the bag text is made from the full 120.
        SetText(WinParts.Child(normal, "BuyButtonKeyBlue"), Capped(blue) + "/1");
        SetText(WinParts.Child(normal, "BuyButtonKeyBlueGray"), Capped(blue) + "/1");
        SetText(WinParts.Child(purpleChest, "BuyButtonKey"), Capped(purple) + "/1");
        SetText(WinParts.Child(purpleChest, "BuyButtonKeyGray"), Capped(purple) + "/1");
        SetText(WinParts.Child(ten, "BuyButtonKey"), Capped(orange) + "/1");
        SetText(WinParts.Child(ten, "BuyButtonTenKey"), Capped(orange) + "/10");
    }

    private static string Capped(int count) => WinParts.Num(Math.Min(99, count));

    private static void SetText(UiObject? o, string text)
    {
        if (o != null)
        {
            o.Text = text;
        }
    }

    public void OnDailyShopSlotClicked(UiEventContext context)
    {
        // For a list click the tapped row comes in the event's Data, not in its Sender as with the
        // single buttons.
        if (context?.Data is not UiComponent row || row.UserData is not uint slotId)
        {
            return;
        }

        if (row.GetController("State")?.SelectedPage == "ADFree")
        {
            ADMgr.I.ShowRewardedVideo(rewarded =>
            {
                // The purchase is sent only if the advert reports a reward. The slot id was copied
                // before it started, so a row reused in the meantime cannot change what is bought.
                if (rewarded)
                {
                    BuyDailyShopItem(slotId);
                }
            }, false, "GetDiamond");
            return;
        }

        BuyDailyShopItem(slotId);
    }

    /// <summary>
    /// The callback runs only after a successful purchase and reload, so a failure keeps the old
    /// rows instead of an empty list.
    /// </summary>
    public void BuyDailyShopItem(uint slotId) => Buy(slotId, "3", shelves =>
    {
        dailyList?.RemoveChildrenToPool();
        // The null and open test comes first because ShelfType reads the shelf's id.
        foreach (var shelf in shelves.Where(s => s is { isOpen: > 0 } && ShelfType(s) == 3))
        {
            AddDailyShopUI(shelf.slotConfigList ?? []);
        }

        dailyList?.ResizeToFit();
    });

    public void OnGemShopSlotClicked(UiEventContext context)
    {
        if (context?.Data is not UiComponent row || row.UserData is not uint slotId)
        {
            return;
        }

        Buy(slotId, "7", shelves =>
        {
            gemList?.RemoveChildrenToPool();
            foreach (var shelf in shelves.Where(s => s is { isOpen: > 0 } && ShelfType(s) == 7))
            {
                AddGemShopUI(shelf.slotConfigList ?? []);
            }

            gemList?.ResizeToFit();
        });
    }

    public void OnGiftBtnClicked()
    {
        // This handler receives no event, so it looks up the button and reads the slot id from it.
        if (In("WeaponGift", "Base")?.UserData is not uint slotId)
        {
            return;
        }

        Buy(slotId, "10", shelves =>
        {
            // Only one shelf was requested, so the first of the answer is the gift's.
            if (shelves.Count > 0)
            {
                UpdateGiftUI(shelves[0]?.slotConfigList);
            }
        });
    }

    /// <summary>One shop-buy, then the award and a reload of the shelf; the reload's answer closes the wait.</summary>
    private static void Buy(uint slotId, string shelf, Action<List<StoreShelfList>> rebuild)
    {
        // The wait spans two requests, purchase and reload, so a second tap cannot fall between
        // them. It has to be closed on both ways out: here after a failed purchase, or in the
        // reload's answer.
        var root = UiRoot.Instance;
        root.ShowModalWait();
        var client = NetWorkDataServices.I;
        client.Adr_ShopBuy(slotId, (ok, _, data) =>
        {
            if (!ok || data == null)
            {
                root.CloseModalWait();
                return;
            }

            // The award is handed over before the reload is sent, so it does not depend on the
            // reload succeeding.
            if (data.res is { Count: > 0 })
            {
                ItemManager.I.GetNewAwards(data.res, null);
            }

            client.FestivalShopInfoAsync(shelf, (reloaded, _, shelves) =>
            {
                root.CloseModalWait();
                if (reloaded && shelves != null)
                {
                    rebuild(shelves);
                }
            });
        });
    }

    public void OnDrawWeaponChest(UiEventContext context)
    {
        if (context?.Sender?.UserData is not string param)
        {
            return;
        }

        // The first part of "type,slot,price" is the number of the chest type; only the two advert
        // types take the detour through a video.
        var type = (eChestUIType)WinParts.Int(param.Split(',')[0]);
        if (type is eChestUIType.BlueAD or eChestUIType.PurpleAD)
        {
            ADMgr.I.ShowRewardedVideo(rewarded =>
            {
                if (rewarded)
                {
                    OpenWeaponChest(param);
                }
            }, false, type.ToString());
            return;
        }

        OpenWeaponChest(param);
    }

    /// <summary>Buys the chest of the parameter's slot and opens it; closing the chest reloads the chest shelf.</summary>
    public void OpenWeaponChest(string param)
    {
        var parts = param.Split(',');
        // The second part is the slot to buy: 3010 in a text whose middle part is "3010". A text
        // without a second part gives 0.
        uint slotId = parts.Length > 1 ? WinParts.UInt(parts[1]) : 0;
        var root = UiRoot.Instance;
        root.ShowModalWait();
        var client = NetWorkDataServices.I;
        client.Adr_ShopBuy(slotId, (ok, _, data) =>
        {
            // Unlike in Buy, the wait ends with the purchase, because the chest is opened next and
            // the shelf is reloaded only when that is closed.
            root.CloseModalWait();
            if (ok && data != null)
            {
                BaseWin.OpenChest(data.res ?? [], param, () => client.FestivalShopInfoAsync("12", (reloaded, _, shelves) =>
                {
                    if (reloaded && shelves is { Count: > 0 })
                    {
                        // Redrawing the chest shelf brings the new cool-down, the remaining draw
                        // counts and the key pages up to date.
                        UpdateWeaponChestUI(shelves[0]?.slotConfigList);
                    }
                }));
            }

            AnalyticsServices.I.OpenChest((int)slotId);
        });
    }

    /// <summary>
    /// Only shows a message; no purchase is sent from the gray buttons.
    /// </summary>
    public void OnGrayKeyBtnClicked() => UiManager.Instance.ShowPopupMessage("ErrorCode_2003000007", string.Empty);

    public void OnChestInfoBtnClicked(UiEventContext context)
    {
        // The odds come from the local slot table, so no request is needed. A slot without odds
        // text, or a button not yet given its slot id, opens nothing.
        if (context?.Sender?.UserData is not uint slotId || SlotRow(slotId) is not { OddsInfo: { Length: > 0 } odds })
        {
            return;
        }

        (UiManager.Instance.ShowWind("ChestDetailWin") as ChestDetailWin)?.SetChestDetailInfo(odds);
    }
}
