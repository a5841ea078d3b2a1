/*
 * Drives the car in and out of pick-up zones in the test battle and measures, in fixed frames, how
 * they fill, drain, deliver and disappear. `Battle` enters the battle and parks the car away from
 * the zones; `Zone` builds a coin zone whose settings a test can alter before it goes live. Tests
 * then set the car's position directly, tick the harness and turn frame counts into seconds with
 * `Step`. The last two tests use the battle's own heal zone and accessory drops made from
 * templates.
 */
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Player;

/// <summary>Hold-to-collect zones and the accessory marker in the test battle, frame by frame at 60 fps.</summary>
public class HoldZoneTests
{
    private const float Step = SceneFlowHarness.Step;

    private static Vector3 Away => new(0f, 0.05f, -10f);

    private static (SceneFlowHarness H, NewCarController Car) Battle()
    {
        // The caller owns the returned harness and has to dispose it, which the tests do with a
        // `using` on the tuple's first item.
        var h = TempWeaponTests.EnterFromSeed();
        var car = h.Mgr.MainPlayer!.CarController!;
        Move(car, Away);
        h.Tick();
        return (h, car);
    }

    private static void Move(NewCarController car, Vector3 to) => car.Transform.Position = to;

    /// <summary>A coin zone made in code at (10, 0, -10) with its ring.</summary>
    private static PickUpController Zone(SceneFlowHarness h, Action<PickUpController>? set = null)
    {
        var obj = h.World.CreateObject("TestZone");
        obj.Transform.Position = new Vector3(10f, 0f, -10f);
        var ring = h.World.CreateObject("Ring", obj.Transform);
        ring.AddComponent<ProgressRing>();
        // The object is inactive while the component is added and configured, so the zone starts
        // up with its full settings, including those from `set`.
        obj.SetActive(false);
        var zone = obj.AddComponent<PickUpController>();
        zone._PickUpType = PickUpType.GoldCoin;
        zone.value = 5f;
        zone.Radius = 2f;
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.PickUpTime = 3f;
        zone.DampSpeed = 0.5f;
        zone.DelayStartTime = 0f;
        zone.UIProcess = ring;
        set?.Invoke(zone);
        obj.SetActive(true);
        // This frame already counts towards the zone's delays; tests that time its whole life add
        // 1 for it.
        h.Tick();
        return zone;
    }

    /// <summary>
    /// Goes from each renderer, inactive ones included, up to its parent and keeps rocks within
    /// 0.01 of the spot. It yields one entry per renderer, so a rock with two renderers would be
    /// listed twice.
    /// </summary>
    private static IEnumerable<GameObject> Rocks(SceneFlowHarness h, Vector3 at) =>
        h.World.FindObjectsOfType<Velzo.Engine.Rendering.Renderer>(true).Select(r => r.Transform.Parent?.GameObject).OfType<GameObject>()
            .Where(o => o.Name.StartsWith("Rock_Round", StringComparison.Ordinal) && Vector3.Distance(o.Transform.Position, at) < 0.01f);

    private static Vector3 Inside(PickUpController zone) => zone.Transform.Position + new Vector3(0f, 0.05f, 0f);

    private static int Gold(NewCarController car) => car.CarProperty_!.GoldCionCount;

    /// <summary>
    /// Gives up after `max` frames without throwing. The default of 1200 frames is 20 seconds, far
    /// outside the ranges the callers assert, so a timeout fails there.
    /// </summary>
    private static int FramesUntil(SceneFlowHarness h, Func<bool> until, int max = 1200)
    {
        int n = 0;
        while (!until() && n < max)
        {
            h.Tick();
            n++;
        }

        return n;
    }

    [Fact]
    public void TheFillDrainsFromSixtyPercentInOnePointTwoSecondsAndResumesWhereItStands()
    {
        var (h, car) = Battle();
        using var _ = h;
        var zone = Zone(h);
        Move(car, Inside(zone));
        int fill = FramesUntil(h, () => zone.ProcessValue >= 0.6f);
        // 60 % of a 3 second fill is 1.8 seconds, or 108 frames, with two frames of slack either
        // way.
        Assert.InRange(fill * Step, 1.8f - (2 * Step), 1.8f + (2 * Step));
        Assert.True(zone.IsEnter);

        Move(car, Away);
        float left = zone.ProcessValue;
        int drain = FramesUntil(h, () => zone.ProcessValue <= 0f);
        // The ring loses 0.5 per second, so about 0.6 is gone after 1.2 seconds.
        Assert.InRange(drain * Step, (left / 0.5f) - (2 * Step), (left / 0.5f) + (2 * Step));
        Assert.False(zone.IsEnter);
        Assert.True(zone.UIProcess!.ActiveSelf, "the empty ring stays visible");

        // Out again at 60 %, back after 0.6 s: it goes on from 30 %.
        Move(car, Inside(zone));
        FramesUntil(h, () => zone.ProcessValue >= 0.6f);
        Move(car, Away);
        // 36 frames are 0.6 seconds and drain 0.3, which leaves 0.3 of the 0.6.
        h.Tick(36);
        Assert.InRange(zone.ProcessValue, 0.28f, 0.32f);
        Move(car, Inside(zone));
        h.Tick(3);
        // Three frames inside add at most 3 / 180, about 0.017. A zone that started over would
        // stand near 0.017 instead of 0.3.
        Assert.InRange(zone.ProcessValue, 0.28f, 0.36f);
        Assert.Equal(zone.ProcessValue, zone.Ring!.fillAmount);
    }

    [Fact]
    public void DuringTheStartDelayTheRingShowsButDoesNotFillAndTheContentComesOnceAtTheEnd()
    {
        var (h, car) = Battle();
        using var _ = h;
        int gold = Gold(car);
        var zone = Zone(h, z =>
        {
            z.DelayStartTime = 2f;
            z.DropItem = "Scenery/Rock_Round";
        });
        Move(car, Inside(zone));
        // 100 frames are about 1.67 seconds, still inside the 2 second delay.
        h.Tick(100);
        Assert.True(zone.IsEnter);
        Assert.True(zone.UIProcess!.ActiveSelf);
        Assert.Equal(0f, zone.ProcessValue);

        // Object and position are read now because the zone is destroyed on delivery.
        var obj = zone.GameObject;
        var at = obj.Transform.Position;
        // The 101 are the 100 frames above and the one in `Zone`. Together it takes 2 seconds of
        // delay plus 3 of filling.
        int done = FramesUntil(h, () => obj.IsDestroyed) + 101;
        Assert.InRange(done * Step, 5f - (3 * Step), 5f + (3 * Step));
        Assert.Equal(gold + 5, Gold(car));
        Assert.Equal(1, zone.Delivered);
        Assert.Single(Rocks(h, at));
        // Another second shows that neither the coins nor the rock come twice.
        h.Tick(60);
        Assert.Equal(gold + 5, Gold(car));
        Assert.Single(Rocks(h, at));
    }

    /// <summary>
    /// With a flying coin the flier brings the gold. With no name, or with an item that lacks the
    /// fly script, the zone delivers by itself, and the missing script is logged as well.
    /// </summary>
    [Theory]
    [InlineData("Loot/Coin_Fly", false, true)]
    [InlineData("", false, false)]
    [InlineData("Loot/Coin_1", true, false)]
    public void AnAutomaticZoneCollectsItselfFiveSecondsAfterItStartsAndAlwaysDelivers(string fly, bool logged, bool flies)
    {
        var (h, car) = Battle();
        using var _ = h;
        int gold = Gold(car);
        var zone = Zone(h, z =>
        {
            z.DelayStartTime = 2f;
            z.AutoPickDelayTime = 3f;
            z.AutoFlyItemName = fly;
        });
        // Six units from the centre of a zone of radius 2, so holding cannot fill it and the
        // automatic collection has to act.
        Move(car, new Vector3(10f, 0.05f, -4f));
        var obj = zone.GameObject;
        int gone = FramesUntil(h, () => obj.IsDestroyed) + 1;
        Assert.InRange(gone * Step, 5f - (3 * Step), 5f + (3 * Step));
        Assert.True(zone.UIProcess!.ActiveSelf, "the ring worked normally until then");

        // A flying coin is still on its way when the zone goes, so nothing is delivered yet; the
        // 120 frames below give it time to arrive.
        Assert.Equal(flies ? 0 : 1, zone.Delivered);
        h.Tick(120);
        Assert.Equal(gold + 5, Gold(car));
        Assert.Equal(logged, h.Errors.Contains("自动拾取道具飞行脚本没配 PickItemAutoFlyController"));
    }

    [Fact]
    public void TheTestBattleHasAHealZoneWithItsRingAndATemporaryWeaponPickUp()
    {
        var (h, car) = Battle();
        using var _ = h;
        var zone = h.World.FindObjectsOfType<PickUpController>().Single();
        Assert.Equal((PickUpType.Health, 3f, 2.5f), (zone._PickUpType, zone.PickUpTime, zone.Radius));
        Assert.True(zone.Ring!.Filled);
        Assert.Equal(32, zone.Ring.RingRenderer!.Parts.Count);
        Assert.NotNull(zone.GetComponent<SphereCollider>());
        var pick = h.World.FindObjectsOfType<PickUpTempWeapon>().Single();
        Assert.Equal(("2901,2901", 3), (pick.TempWeapons, pick.UseCount));

        // Lowered first so that the heal of 30 % of the maximum has room to show in full.
        car.CurHP = 100f;
        Move(car, Inside(zone));
        Assert.True(h.RunUntil(() => zone.IsDestroyed, 600));
        Assert.Equal(100f + (0.3f * car.MaxHP), car.CurHP);
    }

    [Fact]
    public void TheNearestAccessoryDropIsMarkedTheMarksSwapAndNoneNearUnmarksOnce()
    {
        var (h, car) = Battle();
        using var _ = h;
        var select = car.GetComponent<WeaponAccessoriesSelect>()!;
        Move(car, new Vector3(0f, 0.05f, -10f));
        // From the car at x = 0 this drop is 3 units away and the other one 8.
        var near = TemplateFactory.createFromTemplate("Loot/WeaponAccessories_Drop", new Vector3(3f, 0f, -10f), Quaternion.Identity)!.GetComponent<PickUpControllerEx>()!;
        var far = TemplateFactory.createFromTemplate("Loot/WeaponAccessories_Drop", new Vector3(-8f, 0f, -10f), Quaternion.Identity)!.GetComponent<PickUpControllerEx>()!;
        // As after their hop: landed and touchable.
        near.PickTrigger!.Enabled = true;
        far.PickTrigger!.Enabled = true;
        h.Tick(2);
        Assert.Same(near.LootAnimator, select.CurrentPickupAni);
        Assert.True(near.LootAnimator!.GetBool("Close"));
        Assert.False(far.LootAnimator!.GetBool("Close"));

        // At x = -5 the distances are reversed: 8 to the first drop and 3 to the second.
        Move(car, new Vector3(-5f, 0.05f, -10f));
        h.Tick(2);
        Assert.Same(far.LootAnimator, select.CurrentPickupAni);
        Assert.Equal((false, true), (near.LootAnimator.GetBool("Close"), far.LootAnimator.GetBool("Close")));

        // Both drops are now more than 20 units away.
        Move(car, new Vector3(-5f, 0.05f, 10f));
        h.Tick(2);
        Assert.Null(select.CurrentPickupAni);
        Assert.True(select.bLeaveAccessories);
        Assert.False(far.LootAnimator.GetBool("Close"));

        // While a delivered accessory shows, the search rests.
        car.RecivePickUP((int)PickUpType.WeaponAccessories, 7f, "0,7");
        Assert.True(select.bPickUpShow);
        Move(car, new Vector3(0f, 0.05f, -10f));
        // One second after the delivery the search still rests, although a drop lies 3 units away;
        // it is back by 130 frames, about 2.2 seconds.
        h.Tick(60);
        Assert.Null(select.CurrentPickupAni);
        h.Tick(70);
        Assert.Same(near.LootAnimator, select.CurrentPickupAni);
        Assert.False(select.bLeaveAccessories);
    }
}
