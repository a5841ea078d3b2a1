/*
 * Covers two weapon widgets: the label that marks a drop as not pickable, and the cool-down
 * display that collects its images from the vehicle's canvas. Drop and Player build the objects by
 * hand; Player also registers itself with SceneMgr, which is why the marker test can drop its
 * return value.
 */
using QuarnelUI;
using Velzo.Game.Tests.Combat;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Hud;

public sealed class WeaponWidgetTests
{
    private static (WeaponAccessoriesPickUpUI Label, GameObject Marker, PickUpControllerEx Drop) Drop(CombatWorld c, string value)
    {
        var obj = c.World.CreateObject("AccessoryDrop");
        var drop = obj.AddComponent<PickUpControllerEx>();
        drop.pickUpType = PickUpType.WeaponAccessories;
        drop.stringValue = value;
        var marker = c.World.CreateObject("CanNotPick", obj.Transform);
        // The marker starts off, so finding it on after Init is the label's doing.
        marker.SetActive(false);
        var label = obj.AddComponent<WeaponAccessoriesPickUpUI>();
        label.PickUp = drop;
        label.CanNotPickObj = marker;
        return (label, marker, drop);
    }

    private static MainPlayerLogic Player(CombatWorld c, params int[] slots)
    {
        var player = c.World.CreateObject("MainPlayer").AddComponent<MainPlayerLogic>();
        foreach (var slot in slots)
        {
            // The weapon object and its data go in at the same index, so the two collections agree
            // on which slots are mounted.
            player.Carweapons[slot] = c.World.CreateObject("Weapon" + slot);
            player.CarweaponDatas[slot] = new stWeaponDataInfo { weaponID = 1, weaponSlot = slot };
        }

        SceneMgr.I.MainPlayer = player;
        return player;
    }

    /// <summary>
    /// The number before the comma is the slot the accessory needs: "2,401" is marked with slots 0
    /// and 1 mounted but not with 0 and 2. A refusing drop is marked even when the slot fits. A
    /// value with no comma or no leading number gives no mark.
    /// </summary>
    [Theory]
    [InlineData("2,401", new[] { 0, 1 }, true, true)]
    [InlineData("2,401", new[] { 0, 2 }, true, false)]
    [InlineData("2,401", new[] { 0, 2 }, false, true)]
    [InlineData("2", new[] { 0 }, true, false)]
    [InlineData("x,401", new[] { 0 }, true, false)]
    public void TheMarkerShowsWhenTheDropCannotBePicked(string value, int[] slots, bool canPick, bool marked)
    {
        using var c = new CombatWorld();
        Player(c, slots);
        var (label, marker, drop) = Drop(c, value);
        drop.bCanPick = canPick;
        label.Init();
        Assert.Equal(marked, marker.ActiveSelf);
    }

    [Fact]
    public void TheCoolDownImagesComeFromTheVehicleCanvasOnePerMountedWeapon()
    {
        using var c = new CombatWorld();
        var player = Player(c, 0, 1);
        var car = c.World.CreateObject("Car").AddComponent<NewCarController>();
        player.CarController = car;
        // The canvas sits two levels below the car, so the widget has to search by name beyond
        // direct children.
        var canvas = c.World.CreateObject(WeaponColdDown.CanvasName, c.World.CreateObject("Model", car.Transform).Transform);
        // Three images exist for two mounted weapons, so the third must be left out.
        for (int n = 1; n <= 3; n++)
        {
            c.World.CreateObject("colddown" + n, canvas.Transform).AddComponent<Velzo.Engine.Rendering.Renderer>();
        }

        var widget = c.World.CreateObject("ColdDown").AddComponent<WeaponColdDown>();
        widget.InitColdDownUI();
        Assert.Equal(["colddown1", "colddown2"], widget.ColdDownImages.Select(r => r.GameObject.Name));
        Assert.Same(canvas, widget.BackCanvas);
    }
}
