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
        Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting && game.Wire.Count(ServiceConfig.Adr_UserInfo) > 0));
        game.Wait(0.5);
        foreach (var (id, count) in extra)
        {
            Assert.True(game.Client.GMItemAdd(id, count, out _));
        }

        if (extra.Length > 0)
        {
            Assert.True(ItemManager.I.PullServerItemData(false, null));
        }

        var log = new List<string>();
        void OnLog(string m, BLogLevel l) => log.Add(m);
        BLog.Logged += OnLog;
        game.Tap(hub, "Btn_Mesh");
        bool shown = game.RunUntil(() => game.Window<CharacterWin>() is { IsShowing: true }, 3);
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

    internal static string? PageOf(UiObject? o, string controller) => (o as UiComponent)?.GetController(controller)?.SelectedPage;

    internal static UiButton Slot(CharacterWin garage, int slot) => garage.WeaponBtns[slot];

    internal static string? SlotIcon(CharacterWin garage, int slot) =>
        ((Slot(garage, slot).GetChild("Icon") as UiComponent)?.GetChild("Icon") as UiLoader)?.Url;

    /// <summary>Presses on one object, moves the finger over a few frames to another and lifts there.</summary>
    internal static void Drag(LobbyRig game, UiObject from, UiObject to)
    {
        var a = game.Root.DesignToScreen(from.LocalToRoot(from.Size / 2f));
        var b = game.Root.DesignToScreen(to.LocalToRoot(to.Size / 2f));
        game.Root.HandleTouch(0, UiTouchPhase.Began, a);
        game.Tick();
        for (int i = 1; i <= 6; i++)
        {
            game.Root.HandleTouch(0, UiTouchPhase.Moved, Vector2.Lerp(a, b, i / 6f));
            game.Tick();
        }

        game.Root.HandleTouch(0, UiTouchPhase.Ended, b);
        game.Tick();
    }

    [Fact]
    public async Task TheWeaponPageShowsTheBagPaddedToSixtyCellsAndTheFourFittedSlots()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = OpenGarage(game, (2104, 1), (2106, 1));
        ToWeaponPage(game, garage);

        var cells = garage.WeaponItemList!;
        Assert.Equal(60, cells.NumChildren);
        var fitted = ServerDataManager.I.MainPlayerData.CurrentRole!.CarWeaponIDs.Where(id => id > 0).ToHashSet();
        Assert.Equal(4, fitted.Count);
        Assert.DoesNotContain(garage.AllWeapons, w => fitted.Contains(w.ItemUniqueID));
        int filled = Enumerable.Range(0, 60).Count(k => cells.GetChildAt(k).UserData is ItemBase);
        Assert.Equal(garage.AllWeapons.Count, filled);
        Assert.Equal(60 - filled, Enumerable.Range(0, 60).Count(k => PageOf(cells.GetChildAt(k), "empty") == "true"));
        for (int s = 0; s < 4; s++)
        {
            Assert.Equal("false", PageOf(Slot(garage, s), "empty"));
            Assert.NotNull(SlotIcon(garage, s));
        }
    }
}
