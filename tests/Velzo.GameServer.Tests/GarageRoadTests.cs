/*
 * Plays the garage's weapon page as a user would, with touches sent through the UI toolkit and
 * requests answered by a real server. OpenGarage takes a client from start to the open window,
 * ToWeaponPage switches the page, and ArrangedGarage adds a fixed set of fitted weapons for the
 * drag and pick tests. The tests then check three things against each other: the window's own
 * state, what its slots and cells draw, and how many requests went over the wire. Several helpers
 * are internal because the growth tests use them too.
 */
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.GameServer.Tests;

/// <summary>
/// The garage reached from the hub's "Btn_Mesh" against the real host: the weapon page's bag,
/// filters and slots, the drag between slots, the vehicle upgrade and the chip level-up latches.
/// </summary>
[Collection(ClientCollection.Name)]
public sealed class GarageRoadTests
{
    private const string Returning = "demo-returning";

    /// <summary>The returning account in the lobby, with extra items from the debug endpoint, and the garage open.</summary>
    internal static CharacterWin OpenGarage(LobbyRig game, params (uint Id, int Count)[] extra)
    {
        game.StartAndLeave();
        var hub = game.Window<BaseWin>();
        Assert.True(hub is { IsShowing: true });
        // Waits until the user info has been requested and no modal wait covers the screen, which
        // would keep the tap on the hub from reaching its button.
        Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting && game.Wire.Count(ServiceConfig.Adr_UserInfo) > 0));
        game.Wait(0.5);
        foreach (var (id, count) in extra)
        {
            Assert.True(game.Client.GMItemAdd(id, count, out _));
        }

        if (extra.Length > 0)
        {
            // The debug call adds the items on the server only; the client's item list knows them
            // after this pull.
            Assert.True(ItemManager.I.PullServerItemData(false, null));
        }

        // Collects the client's log while the window opens, so that a failure can show the last 20
        // lines as its message.
        var log = new List<string>();
        void OnLog(string m, BLogLevel l) => log.Add(m);
        BLog.Logged += OnLog;
        game.Tap(hub, "Btn_Mesh");
        bool shown = game.RunUntil(() => game.Window<CharacterWin>() is { IsShowing: true }, 3);
        // Unsubscribed before the assertion: the event is static, and a failing check would
        // otherwise leave the handler attached for later tests.
        BLog.Logged -= OnLog;
        Assert.True(shown, string.Join("\n", log.TakeLast(20)));
        var garage = game.Window<CharacterWin>()!;
        Assert.Equal("Base", garage.Page);
        return garage;
    }

    internal static void ToWeaponPage(LobbyRig game, CharacterWin garage)
    {
        game.Tap(garage, "Tab_Weapon");
        Assert.Equal("Weapon", garage.Page);
    }

    /// <summary>
    /// Gives null when the object, its type or the controller does not match, so a wrong layout
    /// shows up as a failed comparison and not as an exception.
    /// </summary>
    internal static string? PageOf(UiObject? o, string controller) => (o as UiComponent)?.GetController(controller)?.SelectedPage;

    internal static UiButton Slot(CharacterWin garage, int slot) => garage.WeaponBtns[slot];

    /// <summary>
    /// The picture sits two levels down, in a loader inside the "Icon" component. Its address tells
    /// the tests which weapon a slot draws; null means that a level is missing.
    /// </summary>
    internal static string? SlotIcon(CharacterWin garage, int slot) =>
        ((Slot(garage, slot).GetChild("Icon") as UiComponent)?.GetChild("Icon") as UiLoader)?.Url;

    /// <summary>Taps the middle of an object through the toolkit.</summary>
    internal static void TapObject(LobbyRig game, UiObject target)
    {
        // The centre goes from the object's own space to the root's and then to screen pixels, the
        // space in which touches are given. Press and lift each get a frame of their own.
        var at = game.Root.DesignToScreen(target.LocalToRoot(target.Size / 2f));
        game.Root.HandleTouch(0, UiTouchPhase.Began, at);
        game.Tick();
        game.Root.HandleTouch(0, UiTouchPhase.Ended, at);
        game.Tick();
    }

    /// <summary>Presses on one object, moves the finger over a few frames to another and lifts there.</summary>
    internal static void Drag(LobbyRig game, UiObject from, UiObject to)
    {
        var a = game.Root.DesignToScreen(from.LocalToRoot(from.Size / 2f));
        var b = game.Root.DesignToScreen(to.LocalToRoot(to.Size / 2f));

        // Out by a quarter of the screen and back in, so a drop on the slot it started from is a drag too.
        var away = a + new Vector2(game.Root.DesignToScreen(new Vector2(300f, 0f)).X - game.Root.DesignToScreen(Vector2.Zero).X, 0f);
        game.Root.HandleTouch(0, UiTouchPhase.Began, a);
        game.Tick();
        for (int i = 1; i <= 6; i++)
        {
            // Steps 1 to 3 go from the start to the far point, steps 4 to 6 from there to the
            // target, so the last move ends exactly on it.
            var p = i <= 3 ? Vector2.Lerp(a, away, i / 3f) : Vector2.Lerp(away, b, (i - 3) / 3f);
            game.Root.HandleTouch(0, UiTouchPhase.Moved, p);
            game.Tick();
        }

        // Without this check, the tests that expect no request would also pass when no drag had
        // begun.
        Assert.True(game.Root.DragDrop.IsDragging, "the drag started");

        game.Root.HandleTouch(0, UiTouchPhase.Ended, b);
        game.Tick();
    }

    [Theory]
    [InlineData(3, 60)]
    [InlineData(75, 75)]
    public async Task TheBagShowsEverySpareWeaponPaddedToSixtyCellsAndNeverAFittedOne(int spares, int cells)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = OpenGarage(game);
        int have = ItemManager.I.GetAllItemByType(eBagItemType.Weapon).Count;
        // The account may already own spare weapons. They are topped up to the wanted number,
        // which works only if it does not own more than that.
        Assert.InRange(have, 0, spares);
        if (spares > have)
        {
            Assert.True(game.Client.GMItemAdd(2104, spares - have, out _));
        }

        // The switch to the weapon page reloads the items from the server.
        ToWeaponPage(game, garage);
        var list = garage.WeaponItemList!;
        Assert.Equal(spares, garage.AllWeapons.Count);
        Assert.Equal(cells, list.NumChildren);
        // The cells left over must be drawn empty and carry no item: 60 - 3 = 57 of them in the
        // first case, none in the second.
        Assert.Equal(cells - spares, Enumerable.Range(0, cells).Count(k => PageOf(list.GetChildAt(k), "empty") == "true" && list.GetChildAt(k).UserData == null));
        // Ids of zero or below stand for slots without a weapon and are dropped; the set then
        // shows that the four fitted weapons are four different items.
        var fitted = ServerDataManager.I.MainPlayerData.CurrentRole!.CarWeaponIDs.Where(id => id > 0).ToHashSet();
        Assert.Equal(4, fitted.Count);
        Assert.DoesNotContain(garage.AllWeapons, w => fitted.Contains(w.ItemUniqueID));
        for (int s = 0; s < 4; s++)
        {
            Assert.Equal("false", PageOf(Slot(garage, s), "empty"));
            Assert.NotNull(SlotIcon(garage, s));
        }
    }

    [Fact]
    public async Task FiltersApplyTheirPackageDataIgnoreMalformedDataLogUnknownGroupsAndHidingRestoresTheDefaults()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = OpenGarage(game, (2104, 1), (2105, 1), (2106, 1), (2107, 1));
        ToWeaponPage(game, garage);
        var bag = garage.bag!;

        // Slot filter 2 ("Cover"): only weapons whose slot list holds 2 or a negative entry.
        game.Tap(bag, "Cover");
        Assert.Equal(2, garage.ListSortSlotType);
        // 2105 drops out because it fits only slot 3, while 2106 stays because its negative entry
        // admits it to each slot. Sorting by id keeps the bag's own order out of the comparison.
        Assert.Equal(new uint[] { 2104, 2106, 2107 }, garage.AllWeapons.Select(w => w.ItemID).Order());

        // Data straight from a button: "0,3" filters weapon type 3, "2,1" orders by quality.
        game.Tap(bag, "ALL2");
        // The slot filter has to be lifted first, since it would hide 2105, the only weapon that
        // the type filter below should leave.
        Assert.Equal(-1, garage.ListSortSlotType);
        bag.GetChild("Main")!.UserData = "0,3";
        game.Tap(bag, "Main");
        Assert.Equal(new uint[] { 2105 }, garage.AllWeapons.Select(w => w.ItemID));
        bag.GetChild("By Level")!.UserData = "2,1";
        game.Tap(bag, "By Level");
        // Choosing an order leaves both filters as they were.
        Assert.Equal((1, -1, 3), (garage.ListSortType, garage.ListSortSlotType, garage.ListSortWeaponType));

        var log = new List<string>();
        void OnLog(string m, BLogLevel l) => log.Add(m);
        BLog.Logged += OnLog;
        int rebuilds = garage.BagRebuildCount;
        // The first three are not a pair of numbers and are dropped silently. "5,1" is a proper
        // pair whose group is unknown, so it is logged with its data. None of the four may change
        // a setting.
        foreach (var (data, logged) in new[] { ("x", false), ("1", false), ("1,2,3", false), ("5,1", true) })
        {
            log.Clear();
            bag.GetChild("ALL1")!.UserData = data;
            game.Tap(bag, "ALL1");
            Assert.Equal((1, -1, 3), (garage.ListSortType, garage.ListSortSlotType, garage.ListSortWeaponType));
            Assert.Equal(logged, log.Contains(CharacterWin.BagSortError + data));
        }

        BLog.Logged -= OnLog;
        // An ignored choice must not redraw the bag either, so the number of rebuilds is the same
        // as before the four taps.
        Assert.Equal(rebuilds, garage.BagRebuildCount);

        // Hidden and shown again: the "Base" page and the default filters and order.
        game.Tap(garage, "Btn_Return");
        Assert.False(garage.IsShowing);
        Assert.Equal("Base", garage.Page);
        Assert.Equal((0, -1, 0), (garage.ListSortType, garage.ListSortSlotType, garage.ListSortWeaponType));
        // The menus are checked besides the fields, because they would otherwise show a filter
        // that no longer applies.
        Assert.Equal((0, 0, 0), (bag.GetController("MenuSelect1")!.SelectedIndex, bag.GetController("MeunSelect2")!.SelectedIndex, bag.GetController("WeaponType")!.SelectedIndex));
    }

    [Fact]
    public async Task AVehicleWithTwoMountPointsShowsOnlyTheFirstTwoSlots()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = OpenGarage(game);
        var car = garage.MainPlayer!.CarController!.CarProperty_!;
        Assert.All(garage.WeaponBtns, b => Assert.True(b.Visible));
        // Changed only on the client's car; the slots follow when their positions are set again.
        car.WeaponMountPointCount = 2;
        garage.SetWeaponSlotPosition();
        Assert.Equal(new[] { true, true, false, false }, garage.WeaponBtns.Select(b => b.Visible));
    }

    /// <summary>The garage on the weapon page with weapons for slots [0, 2] in A, [-1] in C and [3] in D (B keeps [0, 1]).</summary>
    private static CharacterWin ArrangedGarage(LobbyRig game)
    {
        var garage = OpenGarage(game, (2107, 1), (2106, 1), (2105, 1), (2104, 1));
        // Fits three of the four added weapons and leaves 2104 in the bag as the spare for the
        // pick test. Slot 1 is not touched and keeps 2102.
        foreach (var (id, slot) in new[] { (2107u, 0), (2106u, 2), (2105u, 3) })
        {
            garage.MainPlayer!.EquipCarWeaponByPosition(ItemManager.I.GetItemByTableID(id)!.ItemUniqueID, slot);
        }

        ToWeaponPage(game, garage);
        // Checks the starting order here, so that a failed fitting is not mistaken for a fault of
        // the drag that follows.
        Assert.Equal(new uint[] { 2107, 2102, 2106, 2105 }, Enumerable.Range(0, 4).Select(s => ItemManager.I.GetItem(garage.MainPlayer!.GetWeaponItemIDBySlot(s))!.ItemID));
        return garage;
    }

    /// <summary>
    /// One page name for each slot, in slot order; "Change" marks a slot that can take the weapon
    /// being moved.
    /// </summary>
    private static string[] Marks(CharacterWin garage) => garage.WeaponBtns.Select(b => PageOf(b, "readyUpgrade")!).ToArray();

    [Fact]
    public async Task DraggingWeaponAOntoWeaponCMarksWhereBothFitSwapsThemOnTheServerAndRedrawsTheSlots()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = ArrangedGarage(game);
        var before = Enumerable.Range(0, 4).Select(s => SlotIcon(garage, s)).ToArray();
        // The swap is later recognised by its icons, which works only if the two differ.
        Assert.NotEqual(before[0], before[2]);
        Assert.DoesNotContain("Change", Marks(garage));

        // Half a drag: the agent carries A's icon and slot key; "Change" only where both weapons fit.
        var a = game.Root.DesignToScreen(Slot(garage, 0).LocalToRoot(Slot(garage, 0).Size / 2f));
        var c = game.Root.DesignToScreen(Slot(garage, 2).LocalToRoot(Slot(garage, 2).Size / 2f));
        var startA = Slot(garage, 0).Position;
        game.Root.HandleTouch(0, UiTouchPhase.Began, a);
        game.Tick();
        // Moves straight to C and leaves the finger down, unlike Drag, so the state in the middle
        // of the drag can be checked.
        for (int i = 1; i <= 6; i++)
        {
            game.Root.HandleTouch(0, UiTouchPhase.Moved, Vector2.Lerp(a, c, i / 6f));
            game.Tick();
        }

        Assert.True(game.Root.DragDrop.IsDragging);
        Assert.Equal(0, game.Root.DragDrop.UserData);
        Assert.Equal(before[0], game.Root.DragDrop.Agent.Url);
        Assert.Equal(startA, Slot(garage, 0).Position);
        // 2107 from A fits slots 0 and 2, and 2106 in C fits each slot, so these two can trade
        // places. B and D stay unmarked because 2107 fits neither slot 1 nor slot 3.
        Assert.Equal(new[] { "Change", "false", "Change", "false" }, Marks(garage));

        game.Root.HandleTouch(0, UiTouchPhase.Ended, c);
        game.Tick();
        Assert.DoesNotContain("Change", Marks(garage));
        // The slots are redrawn after the server has answered, so the test waits for C's old icon
        // to appear in A.
        Assert.True(game.RunUntil(() => SlotIcon(garage, 0) == before[2]), string.Join(", ", Enumerable.Range(0, 4).Select(s => SlotIcon(garage, s))));
        Assert.Equal(1, game.Wire.Count(ServiceConfig.Adr_EquipSwap));
        Assert.Equal(before[0], SlotIcon(garage, 2));
        Assert.Equal(new uint[] { 2106, 2102, 2107, 2105 }, Enumerable.Range(0, 4).Select(s => ItemManager.I.GetItem(garage.MainPlayer!.GetWeaponItemIDBySlot(s))!.ItemID));
    }

    [Fact]
    public async Task DropsOnTheSameSlotOnAGreyedSlotOrWithANegativeSlotSendNothing()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = ArrangedGarage(game);
        var b = Slot(garage, 1);

        Drag(game, Slot(garage, 0), Slot(garage, 0));
        b.Grayed = true;
        Drag(game, Slot(garage, 0), b);
        b.Grayed = false;
        // Here the slot is refused for its key and not for its look, so the grey state is taken
        // back first.
        b.UserData = -1;
        Drag(game, Slot(garage, 0), b);
        b.UserData = 1;
        // Leaves time for a request that should not have been sent to reach the wire before the
        // count.
        game.Wait(0.3);
        Assert.Equal(0, game.Wire.Count(ServiceConfig.Adr_EquipSwap));
        Assert.False(game.Root.DragDrop.IsDragging);
        Assert.DoesNotContain("Change", Marks(garage));

        // The same path onto a slot that takes the weapon does swap.
        Drag(game, Slot(garage, 0), Slot(garage, 2));
        // Shows that the drag helper does lead to a swap when the target is valid, which gives the
        // zero count above its meaning.
        Assert.True(game.RunUntil(() => game.Wire.Count(ServiceConfig.Adr_EquipSwap) == 1));
    }

    [Fact]
    public async Task PickModeMarksTheAdmittingSlotsIgnoresOthersAndFitsOnTheServer()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = ArrangedGarage(game);
        var spare = ItemManager.I.GetItemByTableID(2104)!;
        garage.ShowEquipWeapon(spare);
        Assert.Equal("show", PageOf(garage.bag, "PickPosition"));
        // Only C is marked, since the spare 2104 fits slot 2 alone among the four.
        Assert.Equal(new[] { "false", "false", "Change", "false" }, Marks(garage));

        game.Tap(garage.bag!, "WeaponA");
        // A tap on a slot that does not admit the weapon leaves pick mode on, so the player can
        // still choose another slot.
        Assert.True(garage.isEquipWeapon);
        Assert.Equal(0, game.Wire.Count(ServiceConfig.Adr_EquipOpreate + " \"opType\":0"));

        // Fitting the weapons in ArrangedGarage may already have used this address, so the test
        // counts from here and not from zero.
        int ops = game.Wire.Count(ServiceConfig.Adr_EquipOpreate);
        game.Tap(garage.bag!, "WeaponC");
        Assert.Equal(ops + 1, game.Wire.Count(ServiceConfig.Adr_EquipOpreate));
        Assert.False(garage.isEquipWeapon);
        Assert.Equal("hide", PageOf(garage.bag, "PickPosition"));
        Assert.Equal(spare.ItemUniqueID, garage.MainPlayer!.GetWeaponItemIDBySlot(2));
        // The weapon that was in C goes back to the bag when the spare takes its place.
        Assert.Contains(garage.AllWeapons, w => w.ItemID == 2106);
        Assert.DoesNotContain("Change", Marks(garage));
    }
}
