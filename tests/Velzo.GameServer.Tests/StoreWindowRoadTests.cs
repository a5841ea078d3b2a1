/*
 * Drives the store, chest, advert and battle-pass windows of a real client against a running
 * server and checks both what the windows show and which requests were sent. Each test enters the
 * lobby, opens a window by a tap or through the UI manager, and runs frames until a condition
 * holds. The rig's Wire counts requests per path and can rewrite, replace or fail answers. A
 * rewrite only affects answers that arrive after it is set, so the tests install it before the
 * step that fetches the data.
 */
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Engine.UI;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.GameServer.Tests;

/// <summary>The store, chest and battle-pass windows against the real host, through the frame loop.</summary>
[Collection(ClientCollection.Name)]
public sealed class StoreWindowRoadTests
{
    private const string Returning = "demo-returning";

    private static BaseWin EnterLobby(LobbyRig game)
    {
        game.StartAndLeave();
        var hub = game.Window<BaseWin>();
        Assert.True(hub is { IsShowing: true });
        Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting));
        // The extra half second lets the hub's late work finish, so that request counts taken
        // afterwards aren't disturbed by it.
        game.Wait(0.5);
        return hub;
    }

    private static OutsideStoreWin OpenStore(LobbyRig game, BaseWin hub)
    {
        game.Tap(hub, "Btn_Store");
        // Showing comes before the shelves are filled; bUpdate and the end of the modal wait
        // together mark the point where the lists can be read.
        Assert.True(game.RunUntil(() => game.Window<OutsideStoreWin>() is { IsShowing: true, bUpdate: true } && !game.Root.IsModalWaiting));
        return game.Window<OutsideStoreWin>()!;
    }

    /// <summary>
    /// Throws when the panel has no child of that name or the child is no component, so a renamed
    /// element fails the test at once.
    /// </summary>
    private static UiComponent In(OutsideStoreWin store, string name) => (UiComponent)store.StorePanel!.GetChild(name)!;

    /// <summary>The advert stand-in, started; with <paramref name="failLoads"/> no advert ever loads.</summary>
    private static AdvertStandIn Advert(LobbyRig game, bool failLoads = false)
    {
        var mgr = ADMgr.I;
        var sdk = (AdvertStandIn)Velzo.Foundation.GameSetup.CreateAdvertSdk(mgr);
        mgr.Sdk = sdk;
        sdk.WatchSeconds = 0.2f;
        // The number only has to exceed the loads a test can cause; 1000 means that none succeeds.
        sdk.FailNextLoads = failLoads ? 1000 : 0;
        mgr.Initialize(string.Empty, "unit", false);
        game.Wait(0.6);
        // Confirms the setup itself: ready after a normal load, not ready when the loads fail, so
        // a later missing advert window has a known cause.
        Assert.Equal(!failLoads, sdk.IsRewardedAdReady("unit"));
        return sdk;
    }

    [Fact]
    public async Task TheStoreShowsFourShelvesAndAWatchedAdvertOpensTheBlueChestAndStartsItsCoolDown()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var hub = EnterLobby(game);
        var store = OpenStore(game, hub);

        Assert.Equal((4, 2), (store.dailyList!.NumChildren, store.gemList!.NumChildren));
        Assert.Equal(10010u, ((UiComponent)In(store, "WeaponGift").GetChild("Base")!).UserData);
        // The button carries its purchase as text; the same string is passed to OpenWeaponChest in
        // the endpoint test below.
        Assert.Equal("4,3110,50", In(store, "ChestTen").GetChild("BuyButton")!.UserData);
        Assert.Equal((221u, 222u, 223u), (store.greenKeyID, store.purpleKeyID, store.orangeKeyID));
        Assert.Equal("Show", In(store, "NormalChest").GetController("AD")!.SelectedPage);

        // A full watch reports the reward, then the close: one purchase.
        var sdk = Advert(game);
        game.Tap(In(store, "NormalChest"), "ADButton");
        Assert.NotNull(sdk.Window);
        game.Wait(0.4);
        sdk.Window!.CloseButton.FireClick();
        Assert.True(game.RunUntil(() => game.Window<OpenChestWin>()?.IsShowing == true && !game.Root.IsModalWaiting));
        // Exactly one purchase: the reward and the close are two reports, and buying on both would
        // give 2 here.
        Assert.Equal(1, game.Wire.Count(ServiceConfig.Adr_ShopBuy));
        Assert.Equal(["BlueAD"], sdk.Shown);
        var chest = game.Window<OpenChestWin>()!;
        Assert.Equal((0, 3010u), (chest.chestType, chest.SlotID));
        Assert.Equal(3, chest.Items.Count);

        // Closing the chest reloads the chest shelf: the blue chest now counts down its ten minutes.
        int shelves = game.Wire.Count(ServiceConfig.Adr_ShopShelfDetail);
        chest.HideWindow();
        Assert.True(game.RunUntil(() => store.isShowgreenChestADLimitTime));
        Assert.Equal(shelves + 1, game.Wire.Count(ServiceConfig.Adr_ShopShelfDetail));
        Assert.Equal(("Show", "Hide"), (In(store, "NormalChest").GetController("Time")!.SelectedPage, In(store, "NormalChest").GetController("AD")!.SelectedPage));
        // Ten minutes are 600 seconds; the lower bound leaves room for the time that passes
        // between the purchase and this check.
        Assert.InRange(store.greenChestADLimitTime, 590, 600);
        long left = store.greenChestADLimitTime;
        // Waits for a smaller value than the one just read, which proves that the countdown runs
        // and isn't only a number set once.
        Assert.True(game.RunUntil(() => store.greenChestADLimitTime < left));
    }

    [Theory]
    [InlineData("closed early")]
    [InlineData("none ready")]
    public async Task AnAdvertWithoutTheRewardBuysNothing(string how)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var hub = EnterLobby(game);
        var store = OpenStore(game, hub);
        var sdk = Advert(game, how == "none ready");
        if (how == "none ready")
        {
            game.Tap(In(store, "PurpleChset"), "ADButton");
            Assert.Null(sdk.Window);
        }
        else
        {
            game.Tap(In(store, "PurpleChset"), "ADButton");
            sdk.Window!.CloseButton.FireClick();
        }

        // Something that must not happen can't be awaited, so the test gives a wrong request half
        // a second to appear.
        game.Wait(0.5);
        Assert.Equal(0, game.Wire.Count(ServiceConfig.Adr_ShopBuy));
        Assert.Null(game.Window<OpenChestWin>());
    }

    [Fact]
    public async Task ASoldOutDailySlotStillSendsItsPurchaseAndItsShelfIsReloaded()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        // Every shelf answer is changed, the reload after the purchase included, so slot 3004
        // looks sold out to the client while the server's own count stays as it was.
        game.Wire.Rewrite[ServiceConfig.Adr_ShopShelfDetail] = data =>
        {
            foreach (var slot in data.AsArray().SelectMany(static s => s!["slotConfigList"]!.AsArray()))
            {
                if ((uint)slot!["id"]! == 3004)
                {
                    // The count is written as a string, while the id above is read as a number.
                    slot["hasChargeCnt"] = "3";
                }
            }
        };
        var hub = EnterLobby(game);
        var store = OpenStore(game, hub);
        // The fourth row, index 3, is the one that shows slot 3004.
        var row = (UiComponent)store.dailyList!.GetChildAt(3);
        Assert.Equal("SoldOut", row.GetController("State")!.SelectedPage);

        int shelves = game.Wire.Count(ServiceConfig.Adr_ShopShelfDetail);
        game.Tap(row, "ItemIcon");
        // A higher shelf count shows that the reload was sent, and the end of the modal wait that
        // it was answered.
        Assert.True(game.RunUntil(() => game.Wire.Count(ServiceConfig.Adr_ShopShelfDetail) > shelves && !game.Root.IsModalWaiting));
        Assert.Contains(game.Wire.Sent, s => s.Path == ServiceConfig.Adr_ShopBuy && s.Body.Contains("3004", StringComparison.Ordinal));
        // Only shelf type 3 is asked for again, not the whole store; Last picks the reload and not
        // the request made on opening.
        Assert.Contains("\"shelfTypesStr\":\"3\"", game.Wire.Sent.Last(s => s.Path == ServiceConfig.Adr_ShopShelfDetail).Body, StringComparison.Ordinal);
        Assert.Equal(4, store.dailyList.NumChildren);
    }

    [Fact]
    public async Task AGoldChestBoughtForDiamondsCanBeBoughtAgainWhichRestartsTheReveal()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var hub = EnterLobby(game);
        var store = OpenStore(game, hub);
        game.Tap(In(store, "ChestTen"), "BuyButton");
        Assert.True(game.RunUntil(() => game.Window<OpenChestWin>()?.IsShowing == true && !game.Root.IsModalWaiting));
        var chest = game.Window<OpenChestWin>()!;
        // "Continue" marks the pause in the reveal at which a tap on the mask moves on to the full
        // list.
        Assert.True(game.RunUntil(() => chest.UiCtrls["WordType"].SelectedPage == "Continue"));
        game.Tap(chest, "BtnMaskSkip");
        // The buy button shows only after the reveal, so both conditions are needed before it can
        // be tapped again.
        Assert.True(game.RunUntil(() => chest.ItemList!.NumChildren == 2 && chest.UiCtrls["BuyButton"].SelectedPage == "Show"));

        // The diamonds left pay for one more.
        game.Tap(chest, "BuyButton");
        Assert.True(game.RunUntil(() => game.Wire.Count(ServiceConfig.Adr_ShopBuy) == 2 && !game.Root.IsModalWaiting));
        // The second purchase puts the same window back to its single-item page with an empty
        // list, which is how the restart shows.
        Assert.Equal(("One", 0), (chest.UiCtrls["List"].SelectedPage, chest.ItemList!.NumChildren));
        // Either word is accepted, as what the second chest yields decides how its reveal goes on.
        Assert.True(game.RunUntil(() => chest.UiCtrls["WordType"].SelectedPage == "Return" || chest.UiCtrls["WordType"].SelectedPage == "Continue"));
        Assert.True(chest.IsShowing);
    }

    /// <summary>
    /// Five endpoints, each once with a failed request and once with the answer "null", give ten
    /// runs of the test below.
    /// </summary>
    public static TheoryData<string, string> Endpoints => new()
    {
        { ServiceConfig.Adr_ShopShelfDetail, "fail" },
        { ServiceConfig.Adr_ShopShelfDetail, "empty" },
        { ServiceConfig.Adr_ShopBuy, "fail" },
        { ServiceConfig.Adr_ShopBuy, "empty" },
        { ServiceConfig.Adr_BattlePassDetail, "fail" },
        { ServiceConfig.Adr_BattlePassDetail, "empty" },
        { ServiceConfig.Adr_GetRewardBattlePass, "fail" },
        { ServiceConfig.Adr_GetRewardBattlePass, "empty" },
        { ServiceConfig.Adr_BattlePassUpgrade, "fail" },
        { ServiceConfig.Adr_BattlePassUpgrade, "empty" },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task AFailingOrEmptyAnswerLeavesNoWaitIndicator(string path, string mode)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        // The client is given 500 diamonds so that the steps costing diamonds can get as far as
        // sending their request.
        game.Wire.Rewrite[ServiceConfig.Adr_UserInfo] = data => data["diamond"] = 500;
        var hub = EnterLobby(game);
        // The fault is set only after the lobby is entered, so the login and the first refresh run
        // on normal answers.
        if (mode == "fail")
        {
            game.Wire.Fail[path] = true;
        }
        else
        {
            game.Wire.Answer[path] = _ => "null";
        }

        var store = (OutsideStoreWin)UiManager.Instance.ShowWind("OutsideStoreWin")!;
        Assert.True(game.RunUntil(() => store.bUpdate && !game.Root.IsModalWaiting));
        store.OpenWeaponChest("4,3110,50");
        Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting));
        game.Wait(0.3);
        // The chest window exists only if the purchase succeeded, hence the null check; with a
        // broken purchase there is nothing to hide.
        game.Window<OpenChestWin>()?.HideWindow();
        store.HideWindow();
        Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting));

        var pass = (BattlePassWin)UiManager.Instance.ShowWind("BattlePassWin")!;
        Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting));
        game.Wait(0.3);
        // With a broken detail answer the pass may have no rows; the claim is then skipped and the
        // level purchase still runs.
        var row = pass.AwardList is { NumChildren: > 0 } rows ? (UiComponent)rows.GetChildAt(0) : null;
        if (row != null)
        {
            ((UiButton)row.GetChild("FreeReward")!).FireClick();
            Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting));
            game.Wait(0.3);
            game.Window<OpenChestWin>()?.HideWindow();
        }

        pass.OnPayLevelUp();
        Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting));
        game.Wait(0.8);
        Assert.False(game.Root.IsModalWaiting);
        // Guards against an empty pass: without a request on the broken path the checks above
        // would prove nothing.
        Assert.True(game.Wire.Count(path) > 0);
    }

    [Fact]
    public async Task ThePassLevellingFromThreeToSixFlashesThreeRowsInTurnThenRebuildsAndScrolls()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        int level = 3;
        // The lambda captures the variable, not its value, so setting level to 6 later changes the
        // next answer without a new rewrite.
        game.Wire.Rewrite[ServiceConfig.Adr_BattlePassDetail] = data => data["level"] = level;
        EnterLobby(game);
        var pass = (BattlePassWin)UiManager.Instance.ShowWind("BattlePassWin")!;
        Assert.True(game.RunUntil(() => pass.CurrentTokenLevel == 3 && !game.Root.IsModalWaiting));
        game.Tick(5);
        // The scroll from opening must be over, or it would be counted with the one after the
        // flashes.
        Assert.False(pass.needUpdateScrollView);

        level = 6;
        // The event makes the open window fetch its detail again, which now says level 6.
        EventManager.DispatchEvent(GameEventType.TokenExpChange);
        var seen = new List<(int Flashes, int Level, bool Scroll)>();
        // The condition also samples once per frame. It ends only after a scroll request was seen
        // and cleared, so the list holds the whole run from level 3 to 6.
        Assert.True(game.RunUntil(() =>
        {
            seen.Add((pass.FlashCount, pass.CurrentTokenLevel, pass.needUpdateScrollView));
            return pass.CurrentTokenLevel == 6 && !pass.needUpdateScrollView && seen.Any(static s => s.Scroll);
        }));
        Assert.Equal(3, pass.FlashCount);

        // Each flash starts after the one before has ended; the scroll is set once, after the third, and done the next frame.
        var flashes = seen.Select(static s => s.Flashes).Distinct().ToList();
        // Distinct keeps the order of first appearance, so this checks the sequence 1, 2, 3 as
        // well as the values; the 0 from before the first flash is dropped.
        Assert.Equal([1, 2, 3], flashes.Where(static f => f > 0));
        // More than five samples at 2 show that the third flash waited for the second; flashes
        // started together would jump to 3 within a frame or two.
        Assert.True(seen.Count(static s => s.Flashes == 2) > 5);
        Assert.All(seen.Where(static s => s.Scroll), s => Assert.Equal(3, s.Flashes));
        Assert.Equal(1, seen.Count(static s => s.Scroll));
        Assert.Equal(4, pass.CurrentIndex);
    }

    [Fact]
    public async Task AFreeRewardClaimedTwiceGivesTheAlreadyClaimedToastOnceTheChestHasClosed()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var hub = EnterLobby(game);
        game.Tap(hub, "Btn_BattlePass");
        Assert.True(game.RunUntil(() => game.Window<BattlePassWin>() is { IsShowing: true, CurrentTokenLevel: 1 } && !game.Root.IsModalWaiting));
        var pass = game.Window<BattlePassWin>()!;
        var free = (UiComponent)((UiComponent)pass.AwardList!.GetChildAt(0)).GetChild("FreeReward")!;
        Assert.Equal("FreeReady", free.GetController("Type")!.SelectedPage);

        game.Tap(free.Parent!, "FreeReward");
        Assert.True(game.RunUntil(() => game.Window<OpenChestWin>()?.IsShowing == true && !game.Root.IsModalWaiting));
        var chest = game.Window<OpenChestWin>()!;
        Assert.Equal((6, "Hide"), (chest.chestType, chest.UiCtrls["BuyButton"].SelectedPage));
        // The claim was already answered, yet the award isn't marked as taken while the chest is
        // open; that happens on closing.
        Assert.False(ServerDataManager.I.MainPlayerData.tokenInfo!.GetFreeAwards.ContainsKey(1));

        chest.HideWindow();
        game.Tick(2);
        Assert.True(ServerDataManager.I.MainPlayerData.tokenInfo!.GetFreeAwards.ContainsKey(1));
        // Looked up again through the list, so the check also holds if closing the chest has
        // rebuilt the rows.
        free = (UiComponent)((UiComponent)pass.AwardList.GetChildAt(0)).GetChild("FreeReward")!;
        Assert.Equal("Get", free.GetController("State")!.SelectedPage);
        ((UiButton)free).FireClick();
        Assert.Equal("Tips_111", game.Toasts.Last());
        // Still one request: the second click is answered on the client with a toast and never
        // reaches the server.
        Assert.Equal(1, game.Wire.Count(ServiceConfig.Adr_GetRewardBattlePass));
    }

    [Fact]
    public async Task ALevelBoughtAtTheLastRowFillsTheBarAtOnceAndTakesTheDiamonds()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        // The pass is set to level 8 and the upgrade answer to level 9, so the step onto the last
        // row can be tested without earning the levels.
        game.Wire.Rewrite[ServiceConfig.Adr_BattlePassDetail] = data => data["level"] = 8;
        game.Wire.Rewrite[ServiceConfig.Adr_UserInfo] = data => data["diamond"] = 500;
        game.Wire.Answer[ServiceConfig.Adr_BattlePassUpgrade] = _ => "{\"level\":9,\"exp\":2000,\"status\":0,\"time\":0,\"drawList\":[]}";
        EnterLobby(game);
        var pass = (BattlePassWin)UiManager.Instance.ShowWind("BattlePassWin")!;
        Assert.True(game.RunUntil(() => pass.CurrentTokenLevel == 8 && !game.Root.IsModalWaiting));
        // Read after the rewritten user info has arrived; the price of 150 is checked against this
        // value and not against a fixed 500.
        long diamonds = ServerDataManager.I.MainPlayerData.DiamondCount;

        pass.OnPayLevelUp();
        Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting && ServerDataManager.I.MainPlayerData.tokenInfo!.TokenLevel == 9));
        var bar = (UiProgressBar)pass.Find("BattlePassEXPBar")!;
        // At the last level there is no next goal, so the bar stands at 1 of 1 and not at the 2000
        // experience of the answer.
        Assert.Equal((1d, 1d, "9"), (bar.Value, bar.Max, bar.GetChild("LevelText")!.Text));
        Assert.Equal(diamonds - 150, ServerDataManager.I.MainPlayerData.DiamondCount);
    }

    [Theory]
    [InlineData("watched", 1, 0)]
    [InlineData("closed early", 0, 0)]
    [InlineData("refused", 0, 1)]
    public async Task AnAdvertChestFromTheBagOpensOnlyAfterAWatchedAdvertAndARefusalDiscardsIt(string how, int opened, int discarded)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        EnterLobby(game);
        Assert.True(game.Client.GMItemAdd(5001, 1, out _));
        // The chest was added on the server only; the client must pull its items before GetChest
        // can find it.
        ItemManager.I.PullServerItemData(true, null);
        Assert.True(game.RunUntil(() => ItemManager.I.GetChest(5001) > 0));
        // 5001 is the kind of item, while the offer window and the requests work with the id of
        // this one chest.
        long chestId = ItemManager.I.GetChest(5001);
        var sdk = Advert(game);

        var offer = (AdRewardSelectWin)UiManager.Instance.ShowWind("AdRewardSelectWin")!;
        offer.UpdateItems(chestId);
        Assert.Equal(chestId, offer.ChestID);
        if (how == "refused")
        {
            game.Tap(offer, "RefuseBtn");
        }
        else
        {
            game.Tap(offer, "AdRewardBtn");
            Assert.False(offer.IsShowing);
            if (how == "watched")
            {
                // Only the watched case waits past the 0.2 seconds; the other closes the advert at
                // once and so earns no reward.
                game.Wait(0.4);
            }

            sdk.Window!.CloseButton.FireClick();
        }

        game.Wait(1.0);
        Assert.False(game.Root.IsModalWaiting);
        Assert.Equal((opened, discarded), (game.Wire.Count(ServiceConfig.Adr_OpenChest), game.Wire.Count(ServiceConfig.Adr_DeleteItem)));
        // Closing early must leave the chest in the bag; opening and refusing both use it up.
        Assert.Equal(how == "closed early", ItemManager.I.GetItem(chestId) != null);
    }
}
