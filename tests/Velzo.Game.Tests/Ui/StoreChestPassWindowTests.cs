/*
 * Opens the store, chest, odds and battle-pass windows in a local lobby and hands them slot lists,
 * item lists or pass data directly, with no server reply involved. Results are read from
 * controller pages, child counts and texts, through the helpers Part, Page, Text and Row. Player
 * data, inventory and windows are shared singletons, so a test sets keys, diamonds or pass state
 * before it fills the window that reads them. Bad input is expected to be skipped, and in several
 * tests logged, which h.Errors reveals.
 */
using System.Globalization;
using QuarnelUI;
using Table;
using TarnwickNetServices.ServerStructs;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Ui;

/// <summary>The store, chest and battle-pass windows on the shipped package, in the server-less lobby, fed their data directly.</summary>
public sealed class StoreChestPassWindowTests
{
    private const uint BlueKey = 221;
    private const uint OrangeKey = 223;
    private const uint Diamond = 101;

    private static SceneFlowHarness Lobby(Action<OverlayContent>? tables = null)
    {
        var h = new SceneFlowHarness(tables);
        h.GotoLocalLogin();
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI));
        Assert.True(h.Settle());
        return h;
    }

    /// <summary>
    /// Fails at once if the name leads to a window of another type. The tick gives the new window
    /// one frame before a test fills it.
    /// </summary>
    private static T Open<T>(SceneFlowHarness h, string name)
        where T : UiBase
    {
        var win = Assert.IsType<T>(UiManager.Instance.ShowWind(name));
        h.Tick();
        return win;
    }

    /// <summary>
    /// The first name is looked up through the window's Find, the later ones as children of the
    /// part before. At least one name is required, and a missing step makes the test fail.
    /// </summary>
    private static UiComponent Part(UiBase win, params string[] path)
    {
        UiObject o = win.Find(path[0])!;
        foreach (var name in path.Skip(1))
        {
            o = ((UiComponent)o).GetChild(name)!;
        }

        return Assert.IsAssignableFrom<UiComponent>(o);
    }

    /// <summary>
    /// Gives null, not an exception, when the object is no component or has no controller of that
    /// name.
    /// </summary>
    private static string? Page(UiObject? o, string controller) => (o as UiComponent)?.GetController(controller)?.SelectedPage;

    /// <summary>
    /// Joins the runs, so a label made of several runs compares as one string.
    /// </summary>
    private static string Text(UiObject o) => string.Concat(((UiText)o).Runs.Select(static r => r.Text));

    /// <summary>
    /// The purchase and drop counters are strings and start at "0", so a test sets just the fields
    /// it is about.
    /// </summary>
    private static SlotConfigListItem Slot(uint id, Action<SlotConfigListItem>? edit = null)
    {
        var s = new SlotConfigListItem { id = id, hasChargeCnt = "0", hasLimitDropCnt = "0", hasSuperLimitDropCnt = "0" };
        edit?.Invoke(s);
        return s;
    }

    private static List<SlotConfigListItem> KeySlots() =>
    [
        Slot(3011, s => s.moneyItemID = BlueKey),
        Slot(3021, s => s.moneyItemID = 222),
        Slot(3111, s => s.moneyItemID = OrangeKey),
        Slot(3121, s => s.moneyItemID = OrangeKey),
    ];

    /// <summary>
    /// Nine keys pay for one draw but not for ten, so the two pages differ there. With 150 keys the
    /// bag shows the true number, while both button titles stop at 99.
    /// </summary>
    public static TheoryData<int, string, string, string, string, string> OrangeKeys => new()
    {
        // keys held → one draw's page, ten draws' page, bag text, one-key title, ten-key title
        { 0, "Diamond", "Diamond", "0", "0/1", "0/10" },
        { 9, "Key", "Diamond", "9", "9/1", "9/10" },
        { 10, "Key", "Key", "10", "10/1", "10/10" },
        { 150, "Key", "Key", "150", "99/1", "99/10" },
    };

    [Theory]
    [MemberData(nameof(OrangeKeys))]
    public void OrangeKeysPickTheDrawPagesAndAreCappedAt99OnTheButtonsOnly(int keys, string one, string ten, string bag, string oneTitle, string tenTitle)
    {
        using var h = Lobby();
        // With zero keys no item is created at all, so that row covers an inventory without the
        // key, not a stack of size 0.
        if (keys > 0)
        {
            ItemManager.I.CreateItem(OrangeKey, keys, 1);
        }

        var store = Open<OutsideStoreWin>(h, "OutsideStoreWin");
        store.UpdateWeaponChestUI(KeySlots());

        var chest = Part(store, "Store", "ChestTen");
        Assert.Equal((one, ten), (Page(chest, "OneBtnType"), Page(chest, "TenBtenType")));
        Assert.Equal(bag, Part(store, "Store", "KeyInBagGold").GetChild("KeyCount")!.Text);
        Assert.Equal((oneTitle, tenTitle), (chest.GetChild("BuyButtonKey")!.Text, chest.GetChild("BuyButtonTenKey")!.Text));
        // The parameter packs the chest type's number, the slot id and the diamond price. A button
        // paid with keys adds the key's item id as a fourth field.
        Assert.Equal("4,3110,0", OutsideStoreWin.Param(eChestUIType.OrangeGemOne, 3110, 0));
        Assert.Equal("7,3111,0,223", chest.GetChild("BuyButtonKey")!.UserData);

        // Without a blue key the grey button shows.
        Assert.Equal("True", Page(Part(store, "Store", "NormalChest"), "KeyGray"));
    }

    [Fact]
    public void AdvertChestCoolDownsFollowTheirLastPurchaseAndTheTickCountsThemDown()
    {
        using var h = Lobby();
        var store = Open<OutsideStoreWin>(h, "OutsideStoreWin");
        Assert.True(h.RunUntil(() => store.bUpdate, 1200));
        var time = ServerTimeManager.I;
        // Stamps count back from the server clock, not the local one. The time left is then cdTime
        // minus minutesAgo, so 10 and 5 leave 5 minutes.
        string Stamp(double minutesAgo) => time.GetCurrentDateTime().AddMinutes(-minutesAgo).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        var normal = Part(store, "Store", "NormalChest");
        var purple = Part(store, "Store", "PurpleChset");

        // Cool-downs already past: the advert pages and no timers.
        store.UpdateWeaponChestUI([Slot(3010, s => { s.cdTime = 10; s.lastChargeTime = Stamp(11); }), Slot(3020, s => { s.cdTime = 30; s.lastChargeTime = Stamp(31); })]);
        Assert.Equal(("Show", "Hide", false), (Page(normal, "AD"), Page(normal, "Time"), store.isShowgreenChestADLimitTime));
        Assert.Equal(("Show", "Hide", false), (Page(purple, "AD"), Page(purple, "Time"), store.isShowpurpleChestADLimitTime));

        // Both counting: 5 and 10 minutes left.
        store.UpdateWeaponChestUI([Slot(3010, s => { s.cdTime = 10; s.lastChargeTime = Stamp(5); }), Slot(3020, s => { s.cdTime = 30; s.lastChargeTime = Stamp(20); })]);
        Assert.True(store.isShowgreenChestADLimitTime && store.isShowpurpleChestADLimitTime);
        // 10 minutes of cool-down less 5 elapsed leave 300 s. The range allows for up to two
        // seconds passing between making the stamp and reading the value.
        Assert.InRange(store.greenChestADLimitTime, 298, 300);
        Assert.Equal(("Hide", "Show"), (Page(normal, "AD"), Page(normal, "Time")));

        // A later chest shelf without a last purchase: the blue chest keeps counting, the purple one stops.
        store.UpdateWeaponChestUI([Slot(3010, s => s.cdTime = 10), Slot(3020, s => s.cdTime = 30)]);
        Assert.True(store.isShowgreenChestADLimitTime);
        Assert.False(store.isShowpurpleChestADLimitTime);
        long before = store.greenChestADLimitTime;

        // The tick at 1.7 s of gathered time fires once and restarts from 0: one second off.
        store.Tick(0f);
        float start = store.updateTime;
        // Tops up what the window has gathered so far to exactly 1.7 s, whatever the earlier
        // frames added.
        store.Tick(1.7f - start);
        Assert.Equal(0f, store.updateTime);
        Assert.Equal(before - 1, store.greenChestADLimitTime);
        // The 0.7 s above the full second were dropped. Had they been kept, 0.7 + 0.9 = 1.6 s
        // would have fired the countdown again.
        store.Tick(0.9f);
        Assert.Equal(before - 1, store.greenChestADLimitTime);
        Assert.Equal(0.9f, store.updateTime, 3);
    }

    [Fact]
    public void AGiftOfThreeEntriesOneMalformedAddsTwoSlotsAndSelectsListPage3()
    {
        // Entries are split at semicolons, and "101" lacks a count. Two slots remain, yet the
        // selected page is "3", in line with the three entries written.
        const string slots = """[{"ID": 10010, "ShelfId": 1001, "Name": "Slot_Name_10010", "OriginalPrice": "120", "UIItemInfo": "100,1000;101;213,2", "UIImageCtrlName": "Chest", "OddsInfo": ""}]""";
        using var h = Lobby(t => t.Table<Tableslot>(slots));
        var store = Open<OutsideStoreWin>(h, "OutsideStoreWin");
        // One purchase allowed and a purchase counter still at "0" give the text "Limit 0/1".
        store.UpdateGiftUI([Slot(10010, s => { s.price = 60; s.isLimit = true; s.limitCnt = 1; })]);

        var gift = Part(store, "Store", "WeaponGift");
        Assert.Equal(2, ((UiList)gift.GetChild("List")!).NumChildren);
        Assert.Equal("3", Page(gift, "List"));
        var button = (UiComponent)gift.GetChild("Base")!;
        Assert.Equal(10010u, button.UserData);
        Assert.Equal("Chest", Page(button.GetChild("RewardIcon1"), "Type"));
        Assert.Equal("60.00", Text(button.GetChild("Need")!));
        Assert.Equal("Limit 0/1", Text(button.GetChild("Name2")!));
    }

    [Fact]
    public void DailyRowsFollowLimitsAndPurchaseTypesAndGemRowsWithoutATableRowAreLogged()
    {
        using var h = Lobby();
        var store = Open<OutsideStoreWin>(h, "OutsideStoreWin");
        // Rows the window filled by itself would shift the indexes, so the list is emptied before
        // the test's own slots go in.
        store.dailyList!.RemoveChildrenToPool();
        store.AddDailyShopUI(
        [
            Slot(3001, s => { s.isLimit = true; s.limitCnt = 2; s.hasChargeCnt = "2"; s.purchaseType = 2; }),
            Slot(3002, s => s.purchaseType = 1),
            Slot(3003, s => s.purchaseType = 0),
            Slot(3004, s => { s.purchaseType = 2; s.price = 20; }),
            Slot(9999, s => s.purchaseType = 0),
        ]);
        // Five slots went in but four pages are expected, since slot 9999 adds no row.
        var pages = store.dailyList.Children.Select(r => Page(r, "State") ?? string.Empty).ToArray();
        Assert.Equal(["SoldOut", "ADFree", "Free", "Diamond"], pages);
        Assert.Equal("2/2", Text(((UiComponent)store.dailyList.GetChildAt(0)).GetChild("Limit")!));

        store.gemList!.RemoveChildrenToPool();
        store.AddGemShopUI([Slot(7011, s => s.price = 20), Slot(9998)]);
        Assert.Equal(1, store.gemList.NumChildren);
        Assert.Equal("20.00", Text(((UiComponent)store.gemList.GetChildAt(0)).GetChild("Cost")!));
        Assert.Equal("On", Page(store.gemList.GetChildAt(0), "Ribbon"));
        Assert.Contains(h.Errors, e => e == "添加钻石商店失败,商店表数据没找到 slotID:9998");
    }

    private static List<ItemAndCount> Items(params uint[] ids) => ids.Select(static id => new ItemAndCount { ItemID = id, ItemCount = 1 }).ToList();

    /// <summary>
    /// The rows sit on both sides of each limit: 9 and 10 keys for ten draws, 49 diamonds against a
    /// price of 50, and exactly 450 against 450. Types 0 and 6 are refused even with 999 diamonds,
    /// so the balance does not decide there.
    /// </summary>
    public static TheoryData<string, uint, int, int, bool> Costs => new()
    {
        // chest parameter, item held, how many, diamonds → can buy again
        { "1,3011,0,221", BlueKey, 1, 0, true },
        { "1,3011,0,221", BlueKey, 0, 0, false },
        { "8,3121,0,223", OrangeKey, 9, 0, false },
        { "8,3121,0,223", OrangeKey, 10, 0, true },
        { "7,3111,0,223", OrangeKey, 1, 0, true },
        { "4,3110,50", Diamond, 0, 49, false },
        { "5,3120,450", Diamond, 0, 450, true },
        { "0,3010,0", Diamond, 0, 999, false },
        { "6", Diamond, 0, 999, false },
    };

    [Theory]
    [MemberData(nameof(Costs))]
    public void BuyingAgainIsOfferedOnlyWhenTheChestCanBePaidFor(string param, uint item, int count, int diamonds, bool offered)
    {
        using var h = Lobby();
        var inventory = ItemManager.I;
        // Diamonds are read from the player data and keys from the inventory, so both must be set
        // before the chest is shown.
        ServerDataManager.I.MainPlayerData.DiamondCount = diamonds;
        if (count > 0)
        {
            inventory.CreateItem(item, count, 1);
        }

        var win = Open<OpenChestWin>(h, "OpenChestWin");
        win.SetChestInfo(Items(100), param, null);
        // The word "Return" marks the end of the reveal, and the buy button is judged after that.
        Assert.True(h.RunUntil(() => win.UiCtrls["WordType"].SelectedPage == "Return"));

        // One item: no skip, no summary.
        Assert.Equal(("Hide", "One", 0), (win.UiCtrls["Skip"].SelectedPage, win.UiCtrls["List"].SelectedPage, win.ItemList!.NumChildren));
        Assert.Equal(offered ? "Show" : "Hide", win.UiCtrls["BuyButton"].SelectedPage);
        if (param.StartsWith('1'))
        {
            Assert.Equal(count + "/1", win.Find("BuyButtonKeyBlue")!.Text);
        }

        // Tapping the mask once all is revealed changes nothing.
        win.OpenChest();
        h.Tick(10);
        Assert.Equal(("Return", 0), (win.UiCtrls["WordType"].SelectedPage, win.CurrentItems.Count));
    }

    [Fact]
    public void TenItemsSkippedAfterTheFirstRevealFillTheSummaryOneEveryTenthOfASecond()
    {
        using var h = Lobby();
        var win = Open<OpenChestWin>(h, "OpenChestWin");
        win.SetChestInfo(Items(100, 101, 213, 214, 2101, 2102, 100, 101, 213, 214), "5,3120,450", null);
        Assert.Equal("Show", win.UiCtrls["Skip"].SelectedPage);
        // "Continue" appears with the first item revealed, which leaves 9 of the 10 in
        // CurrentItems.
        Assert.True(h.RunUntil(() => win.UiCtrls["WordType"].SelectedPage == "Continue"));
        Assert.Equal(9, win.CurrentItems.Count);

        // Skipping switches to the summary and puts its first row in at once, so nine rows are
        // left for the timer.
        win.OnSkipChest();
        Assert.Equal(("All", 1), (win.UiCtrls["List"].SelectedPage, win.ItemList!.NumChildren));
        int frames = 0;
        var counts = new List<int>();
        // The frame limit turns a summary that stalls into a failed count below, not an endless
        // loop.
        while (win.ItemList.NumChildren < 10 && frames < 600)
        {
            h.Tick();
            frames++;
            counts.Add(win.ItemList.NumChildren);
        }

        // Nine more rows, one per 0.1 s: about 0.9 s after the first.
        Assert.Equal(10, win.ItemList.NumChildren);
        Assert.InRange(frames * SceneFlowHarness.Step, 0.85f, 1.05f);
        // Equal to its own sorted copy means the row count never went down along the way.
        Assert.Equal(counts, counts.Order());
        Assert.Equal(("Return", "Hide"), (win.UiCtrls["WordType"].SelectedPage, win.UiCtrls["Skip"].SelectedPage));
        // Thirty more frames would expose a timer that goes on adding rows after the tenth.
        h.Tick(30);
        Assert.Equal(10, win.ItemList.NumChildren);
    }

    [Fact]
    public void AnUnexpectedItemTypeLogsHidesTheWindowAndStillRunsTheCloseHandler()
    {
        using var h = Lobby();
        int closed = 0;
        var win = Open<OpenChestWin>(h, "OpenChestWin");
        win.SetChestInfo(Items(4001), "6", () => closed++);
        h.Tick(5);
        Assert.False(win.IsShowing);
        Assert.Equal(1, closed);
        Assert.Contains(h.Errors, e => e == "意外的道具类型 itemid:4001");
    }

    [Fact]
    public void OddsWithTheMiddleRowMalformedFillRowsOneAndThreeAndSelectIndexTwo()
    {
        using var h = Lobby();
        var win = Open<ChestDetailWin>(h, "ChestDetailWin");
        var list = (UiComponent)win.Find("List")!;
        var second = (UiComponent)list.GetChild("Top2")!;
        // A marker value: finding 3 here after the fill proves that the malformed entry left this
        // row untouched.
        second.GetController("S")!.SelectedIndex = 3;

        // Each entry holds three numbers, a bar and the reward ids. "1,2,70|100,213" sets
        // controller S to 1, the quality to 2 and the chance to 70%, with two rewards. The middle
        // entry has two numbers before its bar, so it is skipped.
        win.SetChestDetailInfo("1,2,70|100,213;2,3|2103;3,4,5|2203,2901");

        Assert.Equal(2, list.GetController("List")!.SelectedIndex);
        var first = (UiComponent)list.GetChild("Top1")!;
        var third = (UiComponent)list.GetChild("Top3")!;
        Assert.Equal((1, 2), (first.GetController("S")!.SelectedIndex, ((UiComponent)first.GetChild("Quality")!).GetController("state")!.SelectedIndex));
        Assert.Equal("Chance 70%", Text(first.GetChild("title")!));
        Assert.Equal(2, ((UiList)first.GetChild("RewardList1")!).NumChildren);
        Assert.Equal((3, 2), (third.GetController("S")!.SelectedIndex, ((UiList)third.GetChild("RewardList1")!).NumChildren));
        Assert.Equal(3, second.GetController("S")!.SelectedIndex);

        // An empty text hides the window.
        win.SetChestDetailInfo(string.Empty);
        Assert.False(win.IsShowing);
    }

    /// <summary>
    /// Writes the pass state into the shared player data, then opens the window on it. It can be
    /// called again within a test to move to another level. The arrays hold levels whose rewards
    /// were already taken, and null means none.
    /// </summary>
    private static BattlePassWin Pass(SceneFlowHarness h, int level, bool active = false, uint[]? paidTaken = null, uint[]? freeTaken = null)
    {
        var token = ServerDataManager.I.MainPlayerData.tokenInfo ??= new TokenInfo();
        token.TokenLevel = level;
        token.IsActiveToken = active;
        token.GetTokenAwards = (paidTaken ?? []).ToDictionary(static l => l, static _ => true);
        token.GetFreeAwards = (freeTaken ?? []).ToDictionary(static l => l, static _ => true);
        var win = Open<BattlePassWin>(h, "BattlePassWin");
        // A repeated call may find the window already open, so the rows are rebuilt from the state
        // just written.
        win.ResetTokenAwardList(false);
        return win;
    }

    /// <summary>
    /// Row i stands for level i + 1. A child name reads the controller of that reward button, and
    /// without one the row's own controller is read.
    /// </summary>
    private static string Row(BattlePassWin win, int i, string controller, string? child = null)
    {
        var row = (UiComponent)win.AwardList!.GetChildAt(i);
        return Page(child == null ? row : row.GetChild(child), controller)!;
    }

    [Fact]
    public void TheLadderAtLevelZeroInTheMiddleAndAtTheTop()
    {
        using var h = Lobby();

        // Level 0: the first row offers the level for diamonds, all rows locked, scroll target 0.
        var win = Pass(h, 0);
        Assert.Equal(8, win.AwardList!.NumChildren);
        Assert.Equal("show", Row(win, 0, "SpeedPay"));
        Assert.All(Enumerable.Range(1, 7), i => Assert.Equal("hide", Row(win, i, "SpeedPay")));
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(("Unactive", "Lock"), (Row(win, i, "Active"), Row(win, i, "State", "GoldReward"))));
        Assert.Equal(0, win.CurrentIndex);

        // Level 3 with the pass, level 1's paid and level 2's free reward taken.
        win = Pass(h, 3, true, [1], [2]);
        // At level 3 the rows of levels 1 and 2 are passed, level 3 is the active row and level 4
        // is still ahead.
        Assert.Equal(["Pass", "Pass", "Active", "Unactive"], Enumerable.Range(0, 4).Select(i => Row(win, i, "Active")).ToArray());
        Assert.Equal(("Gold", "Get"), (Row(win, 0, "Type", "GoldReward"), Row(win, 0, "State", "GoldReward")));
        // Level 2's paid reward was not in the taken list, so with the pass it is ready, while the
        // same row's free reward is already collected.
        Assert.Equal(("GoldReady", "normal"), (Row(win, 1, "Type", "GoldReward"), Row(win, 1, "State", "GoldReward")));
        Assert.Equal(("Free", "Get"), (Row(win, 1, "Type", "FreeReward"), Row(win, 1, "State", "FreeReward")));
        Assert.Equal("FreeReady", Row(win, 2, "Type", "FreeReward"));
        // Only the next level can be bought with diamonds: row 3, which is level 4.
        Assert.Equal(["hide", "hide", "hide", "show", "hide"], Enumerable.Range(0, 5).Select(i => Row(win, i, "SpeedPay")).ToArray());
        Assert.Equal(1, win.CurrentIndex);

        // The last level: nothing to buy, the current row "Active".
        win = Pass(h, 8);
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal("hide", Row(win, i, "SpeedPay")));
        Assert.Equal("Active", Row(win, 7, "Active"));
        // This call leaves the pass inactive, so the paid reward stays locked although its level
        // is reached.
        Assert.Equal(("Gold", "Lock"), (Row(win, 7, "Type", "GoldReward"), Row(win, 7, "State", "GoldReward")));
    }

    [Fact]
    public void TheBigRewardPanelTakesTheFirstBigRewardFromTheScrollPosition()
    {
        using var h = Lobby();
        var win = Pass(h, 1);
        var detail = win.Find("BigRewardDetail")!;

        // The argument is a scroll position as a fraction. From the top the first big reward is
        // number 5, and the panel's text key carries that same number.
        win.SetBigReward(0f);
        Assert.Equal(5, win.BigRewardIndex);

        // Rows 5 and 6 are both big: a position past row 5 picks row 6.
        win.SetBigReward(0.72f);
        Assert.Equal(6, win.BigRewardIndex);
        Assert.Equal(LocalizationManager.I.GetValue("Medal_Big_6"), detail.Text);
        Assert.Equal("Weapon", Page(win.Find("BigRewardBtn"), "RewardType"));
        win.SetBigReward(0.9f);
        Assert.Equal((8, LocalizationManager.I.GetValue("Medal_Big_8")), (win.BigRewardIndex, detail.Text));
    }

    [Fact]
    public void PaidClaimsWithoutThePassAndLevelsWithoutAPriceAreRefusedLocally()
    {
        using var h = Lobby();
        var win = Pass(h, 3);
        // Row 5 is level 6, out of reach at level 3, and the pass is missing as well. The message
        // is Tips_113, not the Tips_112 that the free reward gets below.
        var gold = (UiButton)((UiComponent)win.AwardList!.GetChildAt(5)).GetChild("GoldReward")!;
        gold.FireClick();
        Assert.Equal("Tips_113", UiManager.Instance.PopupMessages.Last().Key);
        Assert.True(UiRoot.Instance.IsTooltipShowing);

        // Free rewards need no pass, so the level alone refuses this one: row 4 is level 5, above
        // the current 3.
        var free = (UiButton)((UiComponent)win.AwardList.GetChildAt(4)).GetChild("FreeReward")!;
        free.FireClick();
        Assert.Equal("Tips_112", UiManager.Instance.PopupMessages.Last().Key);

        // Level 0's row has no diamond price: logged, no message box.
        win = Pass(h, 0);
        win.ShowPayLevelUpMsg();
        Assert.Contains(h.Errors, e => e == "钻石购买战令等级失败,该等级对应的钻石数量必须大于0 level:0");
        // Passes both when the message box was never created, which gives null, and when it exists
        // but is hidden.
        Assert.NotEqual(true, UiManager.Instance.GetWindow("PopUpWin")?.IsShowing);
    }
}
