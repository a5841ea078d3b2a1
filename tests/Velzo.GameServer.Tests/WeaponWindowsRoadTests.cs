/*
 * Drives the lobby's weapon windows with simulated touches against a running server, then checks
 * the outcome in the client, in the requests sent and in the server's own item list. Each test
 * starts a ServerRig, gets a rig standing in the lobby from Lobby, opens a window, taps in it and
 * pumps frames until the answer has taken effect. TapEntry handles list entries, which may first
 * need scrolling into view. Client state is read through shared singletons such as ItemManager.I,
 * so the grants and the item pull in Lobby must be done before a test looks items up.
 */
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Engine.UI;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.GameServer.Tests;

/// <summary>The weapon information, pick and merge windows in the lobby, tapped through the toolkit, against the real host.</summary>
[Collection(ClientCollection.Name)]
public sealed class WeaponWindowsRoadTests
{
    private const string Returning = "demo-returning";
    private const uint Common = 2110;
    private const uint Rare = 2210;

    /// <summary>
    /// Grants are made through the client's GM call and the local item store is then pulled, so
    /// tests can find the new items in ItemManager. The caller owns the returned rig and must
    /// dispose it.
    /// </summary>
    private static LobbyRig Lobby(ServerRig server, params (uint Item, int Count)[] grants)
    {
        var game = new LobbyRig(server, Returning);
        game.StartAndLeave();
        Assert.IsType<SceneMainUI>(game.Mgr.CurrentScene);
        Assert.True(game.RunUntil(() => game.Window<BaseWin>() is { IsShowing: true }));
        game.Wait(0.5);
        foreach (var (item, count) in grants)
        {
            Assert.True(game.Client.GMItemAdd(item, count, out _), "grant " + item);
        }

        Assert.True(ItemManager.I.PullServerItemData(false, null));
        return game;
    }

    /// <summary>
    /// Asks the server afresh instead of reading ItemManager, so a change made only in the client
    /// fails the test. Each instance gives its own entry: six copies of one table id give six, and
    /// none gives an empty list.
    /// </summary>
    private static List<ItemInfoLite> ServerItems(LobbyRig game, uint itemId)
    {
        Assert.True(game.Client.GetAllItems(out var items, out _));
        return items!.Where(i => i.ItemID == itemId).Select(i => new ItemInfoLite(i.ID, i.ItemLevel, i.status)).ToList();
    }

    private sealed record ItemInfoLite(long Id, int Level, int Status);

    private static UiComponent Panel(WeaponInforWin win) => Assert.IsAssignableFrom<UiComponent>(win.EquipInfoBG);

    [Fact]
    public async Task TwoQuickTapsOnUpgradeSendOneRequestAndTheResetBringsTheLevelBack()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = Lobby(server, (Common, 1));
        // Taken before the first upgrade; after two upgrades and a reset the coin count must be
        // back at exactly this figure.
        long gold = ServerDataManager.I.MainPlayerData.coinCount;
        var weapon = ItemManager.I.GetItemByTableID(Common)!;
        UiManager.Instance.ShowItemInfo(weapon, -1, false, false);
        var win = game.Window<WeaponInforWin>()!;
        game.Tick();
        Assert.Equal("true", Panel(win).GetController("upgrade")!.SelectedPage);

        // While this path is held the first request stays unanswered, so the second tap lands in
        // the very interval where a duplicate could be sent.
        game.Wire.Hold[ServiceConfig.Adr_WeaponUpgrade] = true;
        game.Tap(Panel(win), "Upgrade");
        game.Tap(Panel(win), "Upgrade");
        Assert.True(game.RunUntil(() => game.Wire.Held.Count == 1));
        // Leaves time for a second request to turn up; without the wait, the count of one could
        // pass merely because it was taken too early.
        game.Wait(0.2);
        Assert.Equal(1, game.Wire.Count(ServiceConfig.Adr_WeaponUpgrade));
        // The hold is lifted before the release so that the later upgrade request is not caught as
        // well.
        game.Wire.Hold.Clear();
        game.Wire.ReleaseHeld();
        // Waits for the latch as well as the level, since the next tap is only meaningful once
        // UpgradeLimit is down.
        Assert.True(game.RunUntil(() => !win.UpgradeLimit && win.CurrentItem?.ItemLevel == 2));
        Assert.Equal(2, ServerItems(game, Common).Single().Level);
        Assert.Equal("Lv 2", ((UiText)Panel(win).GetChild("LevelCount")!).ShownText);
        Assert.True(Panel(win).GetChild("LevelDown")!.Visible);

        // The latch is released by the answer: the next tap sends again.
        game.Tap(Panel(win), "Upgrade");
        Assert.True(game.RunUntil(() => win.CurrentItem?.ItemLevel == 3));
        Assert.Equal(2, game.Wire.Count(ServiceConfig.Adr_WeaponUpgrade));

        // The returned materials show in the award window; the window redraws when it closes.
        game.Tap(Panel(win), "LevelDown");
        Assert.True(game.RunUntil(() => game.Window<AwardWin>() is { IsShowing: true }));
        // The server is already back at level 1 while the award window is open; the weapon
        // window's own item is checked only after that window is hidden.
        Assert.Equal(1, ServerItems(game, Common).Single().Level);
        game.Window<AwardWin>()!.HideWindow();
        Assert.True(game.RunUntil(() => win.CurrentItem?.ItemLevel == 1), win.CurrentItem?.ItemLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(Panel(win).GetChild("LevelDown")!.Visible);
        Assert.True(game.RunUntil(() => ServerDataManager.I.MainPlayerData.coinCount == gold));
    }

    [Fact]
    public async Task TakingTheSlotsWeaponOffListsItAgainAndAnEmptySlotSendsNothing()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = Lobby(server);
        var player = game.Mgr.MainPlayer!;
        long fitted = player.GetWeaponItemIDBySlot(0);
        // A slot holds an item's instance id, and 0 stands for an empty slot, as the check after
        // the tap shows.
        Assert.True(fitted > 0);
        var pick = Assert.IsType<WeaponPickWin>(PanelManager.Instance.CurrentScene!.ShowWindow("WeaponPickWin"));
        pick.InitItems(0);
        game.Tick();
        Assert.Equal("True", pick.UiCtrls["WeaponEquiped"].SelectedPage);
        Assert.DoesNotContain(Listed(pick), i => i.ItemUniqueID == fitted);

        game.Tap(pick, "UnEquip");
        Assert.True(pick.IsShowing);
        Assert.Equal(0, player.GetWeaponItemIDBySlot(0));
        Assert.Equal("False", pick.UiCtrls["WeaponEquiped"].SelectedPage);
        Assert.Contains(Listed(pick), i => i.ItemUniqueID == fitted);
        // The server is searched by table id and then by instance id, because another copy of the
        // same weapon could share the table id.
        Assert.Equal(0, ServerItems(game, ItemManager.I.GetItem(fitted)!.ItemID).Single(i => i.Id == fitted).Status);

        // The count is taken here and compared after the tap, so requests sent earlier in the test
        // do not matter.
        int sent = game.Wire.Count(ServiceConfig.Adr_EquipOpreate);
        game.Tap(pick, "UnEquip");
        Assert.Equal(sent, game.Wire.Count(ServiceConfig.Adr_EquipOpreate));

        // Fitting it again from the list closes the window.
        var entry = Enumerable.Range(0, pick.WeaponList!.NumItems).Select(i => (UiComponent)pick.WeaponList.GetChildAt(i)).First(e => ((ItemBase)e.UserData!).ItemUniqueID == fitted);
        TapEntry(game, pick.WeaponList, entry);
        Assert.True(game.RunUntil(() => player.GetWeaponItemIDBySlot(0) == fitted));
        Assert.False(pick.IsShowing);
    }

    /// <summary>
    /// Reads the items from the entries' UserData, so it reflects what the list displays, in
    /// display order, not what the item store holds.
    /// </summary>
    private static List<ItemBase> Listed(WeaponPickWin pick) =>
        Enumerable.Range(0, pick.WeaponList!.NumItems).Select(i => (ItemBase)pick.WeaponList.GetChildAt(i).UserData!).ToList();

    /// <summary>
    /// An entry without an item is passed over, but a missing instance makes First throw, so
    /// finding the entry is itself a check.
    /// </summary>
    private static UiComponent Entry(UiList list, long instance) =>
        Enumerable.Range(0, list.NumItems).Select(i => (UiComponent)list.GetChildAt(i)).First(e => (e.UserData as ItemBase)?.ItemUniqueID == instance);

    /// <summary>Taps a list entry where it is on screen.</summary>
    private static void TapEntry(LobbyRig game, UiList list, UiComponent entry)
    {
        // The scroll and the tick come before the position is worked out, because scrolling moves
        // the entry and an earlier position would be stale.
        list.ScrollToView(list.ItemIndexOf(entry));
        game.Tick();
        // Half the size is the entry's centre in its own coordinates; it goes to root coordinates
        // and then to screen coordinates, which HandleTouch is given.
        var at = game.Root.DesignToScreen(entry.LocalToRoot(entry.Size / 2f));
        game.Root.HandleTouch(0, UiTouchPhase.Began, at);
        game.Tick();
        game.Root.HandleTouch(0, UiTouchPhase.Ended, at);
        game.Tick();
    }

    [Fact]
    public async Task ReadyPlansCloseThePickerAndBtnMergeSendsThemAllInOneRequest()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = Lobby(server, (Common, 6));
        // Sorting the instance ids gives a fixed order for choosing the main weapons.
        var commons = ItemManager.I.Items.Values.Where(i => i.ItemID == Common).Select(i => i.ItemUniqueID).Order().ToList();
        Assert.Equal(6, commons.Count);
        var merge = Assert.IsType<WeaponMergeWin>(PanelManager.Instance.CurrentScene!.ShowWindow("WeaponMergeWin"));
        game.Tick();
        Assert.Equal("False", merge.UiCtrls["Merge"].SelectedPage);

        // Each pass uses one main weapon and two materials, so two passes consume all six commons
        // and should yield two rares.
        for (int plan = 0; plan < 2; plan++)
        {
            // The main weapon: the first common not yet in a plan.
            var main = commons.First(id => merge.IsItemParticipationMerge(ItemManager.I.GetItem(id)) < 0);
            TapEntry(game, merge.WeaponList!, Entry(merge.WeaponList!, main));
            var pick = game.Window<WeaponMergePickWin>()!;
            Assert.True(pick.IsShowing);
            for (int m = 0; m < 2; m++)
            {
                // Looked up again for each material: the first entry whose check mark is hidden,
                // which skips the one ticked in the pass before.
                var candidate = Enumerable.Range(0, pick.WeaponList!.NumItems).Select(i => (UiComponent)pick.WeaponList.GetChildAt(i))
                    .First(e => e.GetController("Check")!.SelectedPage == "hide");
                TapEntry(game, pick.WeaponList, candidate);
                // The picker must stay open after the first material and close by itself after the
                // second, which completes the plan.
                Assert.Equal(m == 0, pick.IsShowing);
            }

            Assert.False(pick.IsShowing);
            Assert.True(merge.Merges[plan].IsReady());
        }

        Assert.Equal("True", merge.UiCtrls["Merge"].SelectedPage);
        game.Tap(merge, "BtnMerge");
        // Waits until the rares have arrived, the plans are cleared and the modal wait is over, so
        // the checks below do not run on a half-updated page. The long string is only the failure
        // message.
        Assert.True(game.RunUntil(() => ItemManager.I.Items.Values.Count(i => i.ItemID == Rare) == 2 && merge.Merges.Count == 0 && !game.Root.IsModalWaiting), $"sent {game.Wire.Count(ServiceConfig.Adr_WeaponSynthesis)}, rares {ItemManager.I.Items.Values.Count(i => i.ItemID == Rare)}, plans {merge.Merges.Count}, wait {game.Root.IsModalWaiting}, {string.Join(";", game.Toasts)} {string.Join(";", server.LogLines.TakeLast(3))}");
        Assert.Equal(1, game.Wire.Count(ServiceConfig.Adr_WeaponSynthesis));
        var body = game.Wire.Sent.Single(s => s.Path == ServiceConfig.Adr_WeaponSynthesis).Body;
        // Splitting gives one piece more than there are occurrences: two plans in the body make
        // three pieces, hence the subtraction.
        Assert.Equal(2, body.Split("mainSerializableId").Length - 1);
        Assert.Equal(2, ServerItems(game, Rare).Count);
        Assert.Empty(ServerItems(game, Common));

        // The page was rebuilt from the answer: the two new weapons are listed, the plan list holds only the free slot.
        Assert.Equal(2, Enumerable.Range(0, merge.WeaponList!.NumItems).Count(i => ((ItemBase)merge.WeaponList.GetChildAt(i).UserData!).ItemID == Rare));
        Assert.Equal(1, merge.MergeList!.NumItems);
        Assert.Equal("False", merge.UiCtrls["Merge"].SelectedPage);
    }

    [Fact]
    public async Task TheMergeTypeFilterNeverHidesTheVehiclesOwnWeapons()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = Lobby(server, (Common, 1));
        var merge = Assert.IsType<WeaponMergeWin>(PanelManager.Instance.CurrentScene!.ShowWindow("WeaponMergeWin"));
        game.Tick();
        var fitted = game.Mgr.MainPlayer!.GetWeaponsItemData();
        Assert.Equal(4, fitted.Length);

        // Type 2 is the common weapon's; the vehicle carries type-1 weapons only.
        merge.UiCtrls["WeaponType"].SelectedIndex = 2;
        var listed = Enumerable.Range(0, merge.WeaponList!.NumItems).Select(i => (ItemBase)merge.WeaponList.GetChildAt(i).UserData!).ToList();
        // With the fitted weapons removed by instance id, exactly the one granted common must
        // remain; an unfitted weapon of another type would make the lists differ.
        Assert.Equal([Common], listed.Where(i => !fitted.Any(f => f.ItemUniqueID == i.ItemUniqueID)).Select(i => i.ItemID));
        Assert.All(fitted, f => Assert.Equal("True", Entry(merge.WeaponList, f.ItemUniqueID).GetController("Equip")!.SelectedPage));
    }
}
