/*
 * Follows drops from their release to the vehicle: a DropOutController releases rows as HP falls,
 * an EjectorController lets a drop hop, and PickUpControllerEx or a flying copy pays the value
 * out. VehicleRig supplies the vehicle and the world, and time passes only through Frames and Run,
 * so a test decides exactly how far a drop has come. Objects come from GamePool under their model
 * name and must return under the same one. Where chance plays a part, a test scripts the gameplay
 * random stream or uses bounds that leave only one result.
 */
using Property;
using Velzo.Enemies;
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Foundation;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Player;

/// <summary>Drops and pick-ups from spawn to the vehicle, in the frame loop of a battle world.</summary>
public class PickUpTests
{
    /// <summary>
    /// The property is built after CarID is set, and the HP values come last, so a test starts at
    /// exactly 500 of 1000 and a heal has room to show.
    /// </summary>
    private static VehicleRig Rig()
    {
        var r = new VehicleRig();
        r.Car.CarID = 1;
        r.Car.InitProperty();
        r.Car.MaxHP = 1000f;
        r.Car.CurHP = 500f;
        SceneMgr.I.MainPlayer!.CarObject = r.Vp.GameObject;
        return r;
    }

    private static int Gold(VehicleRig r) => r.Car.CarProperty_!.GoldCionCount;

    /// <summary>
    /// Each row gives the lowest count, the upper bound and the HP fraction at which it fires.
    /// Everything is set before a frame runs, so the first update already sees all rows.
    /// </summary>
    private static DropOutController Dropper(VehicleRig r, float maxHp, int maxDrop, params (int Min, int Max, float Hp)[] rows)
    {
        var actor = r.C.Actor(maxHp);
        var d = actor.GameObject.AddComponent<DropOutController>();
        d.DropItemName = "Loot/Coin_1";
        d.MaxDropNum = maxDrop;
        d.DropInfos = rows.Select(x => new DropOutInfo { MinNum = x.Min, MaxNum = x.Max, HPPercentage = x.Hp }).ToArray();
        return d;
    }

    [Fact]
    public void ARowAtTheFullFractionFiresOnTheFirstFrameAndTwoRowsCrossedByOneHitFireTogetherInOrder()
    {
        using var r = Rig();
        // Equal bounds take chance out of the counts: the rows give exactly 1, 2, 3 and 4.
        var d = Dropper(r, 100f, 50, (1, 1, 1f), (2, 2, 0.5f), (3, 3, 0.4f), (4, 4, 0.1f));
        r.Frames(1);
        // 100 of 100 HP is the fraction 1, which already meets the first row.
        Assert.Equal([true, false, false, false], d.DropInfos.Select(x => x.bDrop));
        Assert.Equal(1, d.CurrentDropNum);

        // 0.35 is below 0.5 and 0.4 but above 0.1, so one frame fires two rows and leaves the
        // last.
        d.Monster!.CurHP = 35f;
        r.Frames(1);
        Assert.Equal([true, true, true, false], d.DropInfos.Select(x => x.bDrop));
        Assert.Equal(1 + 2 + 3, d.CurrentDropNum);
    }

    /// <summary>
    /// The upper bound is exclusive: between 1 and 3 a draw of 0 gives 1 and a draw of 0.999 gives
    /// 2, never 3. Equal bounds leave an empty range, which gives the lower bound.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0.99f, 3)]
    [InlineData(1, 3, 0f, 1)]
    [InlineData(1, 3, 0.999f, 2)]
    public void RollsTakeTheLowerBoundAndNeverTheExclusiveUpper(int min, int max, float draw, int expected)
    {
        using var r = Rig();
        var d = Dropper(r, 100f, 50, (min, max, 1f));
        // The first frame fires the row with an unscripted draw; only the roll after Reset is
        // measured.
        r.Frames(1);
        RandomStreams.Of(r.World).UseGameplay(new ScriptedRandom(draw));
        // Reset arms the row again and takes the count back to zero, otherwise both rolls would
        // add up.
        d.Reset();
        r.Frames(1);
        Assert.Equal(expected, d.CurrentDropNum);
    }

    [Fact]
    public void TheCapSpillsFourThenOneAndTheDeathAddsNothing()
    {
        using var r = Rig();
        var d = Dropper(r, 100f, 5, (4, 4, 0.8f), (4, 4, 0.5f));
        // At full HP neither the 0.8 nor the 0.5 row fires yet.
        r.Frames(1);
        d.Monster!.CurHP = 70f;
        r.Frames(1);
        Assert.Equal(4, d.CurrentDropNum);
        // The second row wants 4 more, but the cap of 5 leaves room for just 1.
        d.Monster.CurHP = 40f;
        r.Frames(1);
        Assert.Equal(5, d.CurrentDropNum);
        // Inactive pick-ups are counted too, so a drop that Hide made without showing it would
        // also be noticed.
        int before = r.World.FindObjectsOfType<PickUpControllerEx>(true).Count;
        d.Hide();
        Assert.Equal(before, r.World.FindObjectsOfType<PickUpControllerEx>(true).Count);
        Assert.False(d.bUpdate);
    }

    [Fact]
    public void ARadiusBelowOnePutsEveryPlainDropOnTheDropper()
    {
        using var r = Rig();
        var d = Dropper(r, 100f, 0);
        d.Radius = 0.9f;
        d.Transform.Position = new Vector3(3f, 0f, 4f);
        // Repeated because the point could be random; a single match might be luck.
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(d.Transform.Position, d.GetRandomPoint());
        }
    }

    [Fact]
    public void AnEjectedCoinIsUntouchableForItsFlightPlusATenthAndLandsAtTheRawOffsetWithoutANavMesh()
    {
        using var r = Rig();
        var obj = DropRelease.SpawnPickUp("Loot/Coin_1", new Vector3(0f, 0f, 10f))!;
        var ej = obj.GetComponent<EjectorController>()!;
        var pick = obj.GetComponent<PickUpControllerEx>()!;
        // Scripted after the spawn, so that draws made there cannot use up the values. The two
        // zeros give the lower bounds, angle 0 and distance 2, which is the offset (0, 0, 2).
        RandomStreams.Of(r.World).UseGameplay(new ScriptedRandom(0f, 0f, 0.5f));
        ej.StartAngle = 0;
        ej.EndAngle = 1;
        ej.MinDistance = 2;
        ej.MaxDistance = 3;
        ej.OnEject();
        Assert.Equal(new Vector3(0f, 0f, 2f), ej.LastOffset);

        float highest = 0f;
        float t = 0f;
        // Stops two steps before the flight and the settle delay are over, so that rounding in the
        // summed time cannot reach the frame in which the pick-up is switched on.
        while (t < ej.duration + EjectorController.SettleDelay - (2 * r.Step))
        {
            r.Frames(1);
            t += r.Step;
            // The hop is read from the target's local height, separately from the object's own
            // position.
            highest = MathF.Max(highest, ej.Target!.LocalPosition.Y);
            Assert.False(pick.Enabled);
            Assert.False(pick.PickTrigger!.Enabled);
        }

        Assert.True(highest > 1f, $"hop {highest}");
        // A tenth of a second more carries the drop past the end of the delay.
        r.Run(0.1f);
        Assert.True(pick.Enabled);
        Assert.True(pick.PickTrigger!.Enabled);
        Assert.False(ej.Enabled);
        // Start at Z 10 plus the offset of 2.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 12f), obj.Transform.Position) < 0.01f, $"at {obj.Transform.Position}");
    }

    /// <summary>
    /// With range 0 the flight aims at the vehicle itself and follows it; with range 2 it aims at a
    /// random point near it and keeps to that.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AFlyingCopyChasesTheVehicleOnlyWhenItAimsAtItExactly(int range)
    {
        using var r = Rig();
        var obj = GamePool.I.GetObject("Loot/Coin_Fly")!;
        var fly = obj.GetComponent<PickItemAutoFlyController>()!;
        obj.Transform.Position = new Vector3(0f, 0f, 8f);
        fly.value = 3f;
        fly.pickUpType = PickUpType.GoldCoin;
        fly.PathName = "Loot/Coin_Fly";
        fly.RandomRange = range;
        fly.TargetType = FlyToTargetType.FlyToTargetType_Player;
        // Called after the fields are filled in, because it picks the aim from the target type and
        // the range.
        fly.ResetItem();
        var aim = fly.TargetPos;
        r.Frames(3);
        // Moved far away in mid-flight, so that chasing the vehicle and flying to the old aim end
        // in different places.
        r.Vp.Transform.Position = new Vector3(12f, 0.05f, 0f);
        int gold = Gold(r);
        r.Run(4f);
        // The value is paid in both cases, even when the copy lands where the vehicle no longer
        // is.
        Assert.Equal(gold + 3, Gold(r));
        Assert.False(fly.bEnableFly);
        // Four seconds are longer than the flight, so a second payment would show here.
        Assert.Equal(1, fly.Delivered);
        Assert.True(GamePool.I.IsParked("Loot/Coin_Fly", obj));
        if (range == 0)
        {
            Assert.Equal(r.Vp.Transform.Position, fly.TargetPos);
        }
        else
        {
            Assert.Equal(aim, fly.TargetPos);
            Assert.True(Vector3.Distance(aim, Vector3.Zero) <= range + 0.01f);
        }
    }

    /// <summary>
    /// The target type decides about the payment: a flight to the bag is only for show and leaves
    /// the gold as it was.
    /// </summary>
    [Fact]
    public void AFlightToTheBagDeliversNothingAndOnlyGoesBackToThePool()
    {
        using var r = Rig();
        var obj = GamePool.I.GetObject("Loot/Coin_Fly")!;
        var fly = obj.GetComponent<PickItemAutoFlyController>()!;
        var bag = r.World.CreateObject("Bag");
        bag.Transform.Position = new Vector3(4f, 0f, 0f);
        obj.Transform.Position = new Vector3(-4f, 0f, 0f);
        fly.value = 7f;
        fly.pickUpType = PickUpType.GoldCoin;
        fly.PathName = "Loot/Coin_Fly";
        fly.TargetType = FlyToTargetType.FlyToTargetType_Bag;
        // This target type needs its transform given by the caller, before ResetItem.
        fly.Target = bag.Transform;
        fly.ResetItem();
        int gold = Gold(r);
        r.Run(3f);
        Assert.False(fly.bEnableFly);
        Assert.Equal(gold, Gold(r));
        Assert.True(GamePool.I.IsParked("Loot/Coin_Fly", obj));
    }

    /// <summary>
    /// Coins pay their value as it is. Health is a share of the maximum: 0.2 × 1000 on top of 500
    /// gives 700.
    /// </summary>
    [Theory]
    [InlineData(PickUpType.GoldCoin, 4f, 4, 500f)]
    [InlineData(PickUpType.Health, 0.2f, 0, 700f)]
    public void CollectingAllDeliversEvenAPickUpWithoutAFlyingCopy(PickUpType kind, float value, int gold, float hp)
    {
        using var r = Rig();
        var obj = DropRelease.SpawnPickUp("Loot/Drop_Health", new Vector3(20f, 0f, 20f))!;
        var pick = obj.GetComponent<PickUpControllerEx>()!;
        // Kind and value are overwritten on the same model, so both cases run with a pick-up that
        // has no flying copy.
        pick.pickUpType = kind;
        pick.value = value;
        r.Car.DropIcons.Add(pick);
        int before = Gold(r);
        r.Car.CollectDrops();
        // The second call must find an empty list and pay nothing more.
        r.Car.CollectDrops();
        Assert.Empty(r.Car.DropIcons);
        Assert.Equal(before + gold, Gold(r));
        Assert.Equal(hp, r.Car.CurHP);
        Assert.True(pick.IsPicked);
    }

    [Fact]
    public void ADirectPickSwitchesTheTriggerOffAndDrivingBackInPaysNothing()
    {
        using var r = Rig();
        var obj = DropRelease.SpawnPickUp("Loot/Drop_Health", new Vector3(0f, 0f, 6f))!;
        var pick = obj.GetComponent<PickUpControllerEx>()!;
        // The drop hops first; its trigger is off until it has landed.
        r.Run(1f);
        Assert.True(pick.PickTrigger!.Enabled);
        pick.TriggerEnter(0, r.Mover);
        Assert.Equal(700f, r.Car.CurHP);
        Assert.False(pick.PickTrigger.Enabled);
        // Set back to 500, so that a second heal could be seen.
        r.Car.CurHP = 500f;
        pick.TriggerEnter(0, r.Mover);
        r.Run(1f);
        Assert.Equal(500f, r.Car.CurHP);
        // The return to the pool is delayed: by now 3.5 seconds have passed since the pick.
        r.Run(2.5f);
        Assert.True(GamePool.I.IsParked("Loot/Drop_Health", obj));
    }

    /// <summary>
    /// The text is a slot and an accessory ID. Only slot 1 is given a weapon, so "1,2006" is
    /// allowed and "3,2006" is not; a text without both parts names no slot and is not held back.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("5", true)]
    [InlineData("1,2006", true)]
    [InlineData("3,2006", false)]
    public void AnAccessoryPickUpNeedsAWeaponInItsSlot(string text, bool canPick)
    {
        using var r = Rig();
        var player = SceneMgr.I.MainPlayer!;
        player.CarweaponDatas[1] = new CarWeaponData { weaponID = 101 };
        var obj = DropRelease.SpawnPickUp("Loot/WeaponAccessories_Drop", new Vector3(0f, 0f, 30f))!;
        var pick = obj.GetComponent<PickUpControllerEx>()!;
        pick.stringValue = text;
        Assert.Equal(canPick, pick.CheckItemCanPick());
        // The flag overrules the slot check, including the cases that were allowed a line earlier.
        pick.bCanPick = false;
        Assert.False(pick.CheckItemCanPick());
    }

    [Fact]
    public void AnEnemysPendingCoinsComeFromThePoolAtItsPlaceRegisteredWithTheVehicle()
    {
        using var r = Rig();
        var enemy = r.World.CreateObject("Grunt").AddComponent<IEnemyController>();
        enemy.Transform.Position = new Vector3(2f, 0f, 9f);
        enemy.AddDrop("Loot/Coin_5", 5, eDropType.eDropType_Coin, string.Empty);
        enemy.AddDrop("Loot/Coin_1", 1, eDropType.eDropType_Coin, string.Empty);
        DropRelease.DeathDropProc(enemy);
        Assert.Empty(enemy.DropList);
        // The coins are released in the order in which they were added, each with its own value.
        Assert.Equal([5f, 1f], r.Car.DropIcons.Select(p => p.value));
        // No frame has run since the release, so the coins still lie exactly at the enemy's place.
        Assert.All(r.Car.DropIcons, p => Assert.Equal(enemy.Transform.Position, p.Transform.Position));
        // The pool name has to match the model, as the coin later goes back under it.
        Assert.Equal(["Loot/Coin_5", "Loot/Coin_1"], r.Car.DropIcons.Select(p => p.PoolName));
    }

    [Fact]
    public void AMissingCoinModelStopsTheReleaseAndKeepsOnlyWhatIsLeft()
    {
        using var r = Rig();
        var enemy = r.World.CreateObject("Grunt").AddComponent<IEnemyController>();
        enemy.AddDrop("Loot/Coin_1", 1, eDropType.eDropType_Coin, string.Empty);
        enemy.AddDrop("Loot/NoSuchCoin", 1, eDropType.eDropType_Coin, string.Empty);
        enemy.AddDrop("Loot/Coin_5", 5, eDropType.eDropType_Coin, string.Empty);
        DropRelease.DeathDropProc(enemy);
        Assert.Contains("怪物掉落物品没有找到 model:Loot/NoSuchCoin", r.C.Log.Errors);
        Assert.Single(r.Car.DropIcons);
        // An entry leaves the list only once it has been released: the first is gone, the failing
        // one stays at the head, and the one behind it was not tried.
        Assert.Equal(["Loot/NoSuchCoin", "Loot/Coin_5"], enemy.DropList.Select(d => d.model));
    }
}

/// <summary>Drops handed out again by the pool, and the scattered accessory and loot drops of an enemy.</summary>
public class PickUpReuseTests
{
    /// <summary>
    /// A coin's second life must start clean: whatever the first pick changed has to be undone when
    /// the pool hands the object out again.
    /// </summary>
    [Fact]
    public void APickedCoinGoesBackUnderItsKeyAndComesOutAgainReadyToHopAndPay()
    {
        using var r = new VehicleRig();
        r.Car.CarID = 1;
        r.Car.InitProperty();
        SceneMgr.I.MainPlayer!.CarObject = r.Vp.GameObject;
        var obj = DropRelease.SpawnPickUp("Loot/Coin_1", new Vector3(0f, 0f, 20f))!;
        var pick = obj.GetComponent<PickUpControllerEx>()!;
        r.Run(1f);
        pick.ForceLoot();
        // Long enough for the coin to be paid out and to return to the pool.
        r.Run(4f);
        Assert.True(GamePool.I.IsParked("Loot/Coin_1", obj));
        // Read after the first payment, so the final check counts only the second one.
        int gold = r.Car.CarProperty_!.GoldCionCount;

        var again = DropRelease.SpawnPickUp("Loot/Coin_1", new Vector3(10f, 0f, 10f))!;
        // The same object proves reuse; a new one would make the checks below worthless.
        Assert.Same(obj, again);
        Assert.False(pick.IsPicked);
        // The trigger is off again and the ejector on, so the coin hops before it can be picked.
        Assert.False(pick.PickTrigger!.Enabled);
        Assert.True(obj.GetComponent<EjectorController>()!.Enabled);
        r.Run(1f);
        Assert.True(pick.PickTrigger.Enabled);
        Assert.True(pick.PickTrigger.Enabled);
        // The loot animation of the first pick must not still be running.
        Assert.Equal("Idle", pick.LootAnimator!.GetCurrentStateInfo(0).Name);
        pick.TriggerEnter(0, r.Mover);
        r.Run(2f);
        Assert.Equal(gold + 1, r.Car.CarProperty_.GoldCionCount);
    }

    [Fact]
    public void AnAccessoryAndALootItemScatterWithinFiveAndCarryTheirContent()
    {
        using var r = new VehicleRig();
        var enemy = r.World.CreateObject("Grunt").AddComponent<IEnemyController>();
        enemy.Transform.Position = new Vector3(-3f, 0f, 4f);
        // The accessory's value is taken from its text, the 2006 after the comma, and not from the
        // amount 1.
        enemy.AddDrop("Loot/WeaponAccessories_Drop", 1, eDropType.eDropType_WeaponAccessories, "1,2006");
        enemy.AddDrop("Loot/Enemy_Drop_Item", 3, eDropType.eDropType_LootItem, "101");
        DropRelease.DeathDropProc(enemy);
        // Searched for in the world, inactive objects included, by its kind.
        var acc = r.World.FindObjectsOfType<PickUpControllerEx>(true).Single(p => p.pickUpType == PickUpType.WeaponAccessories);
        Assert.Equal(("1,2006", 2006f), (acc.stringValue, acc.value));
        var item = Assert.Single(r.Car.DropItems);
        // A loot item keeps its amount 3 as the value and its text unchanged.
        Assert.Equal((PickUpType.Item, 3f, "101"), (item.pickUpType, item.value, item.stringValue));
        // Both scatter around the enemy within 5 units; the extra 0.01 allows for rounding.
        Assert.All(new Component[] { acc, item }, c => Assert.True(Vector3.Distance(c.Transform.Position, enemy.Transform.Position) <= 5.01f));
        Assert.Empty(enemy.DropList);
    }
}
