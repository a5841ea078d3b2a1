/*
 * Plays the test battle from the seed profile with pooling on and checks what coins and heals do,
 * from their release to the pay-out, plus the tower setting the robot starts with. A coin does not
 * pay when it is picked up: a flying copy is sent to the vehicle and the gold rises on its
 * arrival, so coin tests have to run frames. A heal raises the hit points within the call. Other
 * sources of loot are kept out where a test counts gold, because the sums are compared exactly.
 */
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Player;

/// <summary>Coins and heal pick-ups in the test battle from the seed profile, played frame by frame at a fixed step.</summary>
public class TestBattlePickUpTests
{
    /// <summary>
    /// Return to the pool is switched on in two places: the flag before the scene is entered, and
    /// the pool itself once the scene has settled. The checks that objects are parked rely on both.
    /// The caller disposes the harness.
    /// </summary>
    private static SceneFlowHarness EnterFromSeed()
    {
        var h = new SceneFlowHarness();
        Assert.True(PlayerSeed.ApplyIfEmpty());
        h.Mgr.IsObjectReturnToPool = true;
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        GamePool.I.EnableRecyle();
        return h;
    }

    [Fact]
    public void TheArenaLaysOutItsCoinsAndHealFromThePool()
    {
        using var h = EnterFromSeed();
        var placed = h.World.FindObjectsOfType<PlacedPickUps>(true).Single();
        // The value means gold for a coin but a share of the maximum hit points for a heal, so 0.2
        // is a fifth.
        Assert.Equal(
            [(PickUpType.GoldCoin, 1f), (PickUpType.GoldCoin, 5f), (PickUpType.Health, 0.2f)],
            placed.Spawned.Select(p => (p.pickUpType, p.value)));
        Assert.Equal(["Loot/Coin_1", "Loot/Coin_5", "Loot/Drop_Health"], placed.Spawned.Select(p => p.PoolName));
        Assert.DoesNotContain(h.Errors, e => e.Contains("掉落", StringComparison.Ordinal));
    }

    [Fact]
    public void ACoinHopsStaysUntouchableForItsFlightPlusATenthFliesToTheVehicleAndPaysOnce()
    {
        using var h = EnterFromSeed();
        var car = h.Mgr.MainPlayer!.CarController!;
        // The weapons hold, so that no kill drops coins of its own meanwhile.
        h.Mgr.MainPlayer.PaushWeapon(true);
        int gold = car.CarProperty_!.GoldCionCount;
        var hud = h.Mgr.MainUI!;

        // Released right at the vehicle, so it would be taken at once if its trigger were live
        // during the hop.
        var obj = DropRelease.SpawnPickUp("Loot/Coin_5", car.Transform.Position)!;
        var pick = obj.GetComponent<PickUpControllerEx>()!;
        var ej = obj.GetComponent<EjectorController>()!;
        ej.StartAngle = 90;
        ej.EndAngle = 91;
        ej.MinDistance = 1;
        ej.MaxDistance = 2;
        // The angles and distances must be set before this call, and the flight time is read after
        // it.
        ej.OnEject();
        float untouchable = ej.duration + EjectorController.SettleDelay;

        float t = 0f;
        float highest = 0f;
        // Every frame until the trigger opens must leave the gold alone; the 5 s limit ends the
        // loop if it never opens, and the range check below then fails.
        while (!pick.PickTrigger!.Enabled && t < 5f)
        {
            Assert.False(pick.Enabled);
            Assert.Equal(gold, car.CarProperty_.GoldCionCount);
            h.Tick();
            t += SceneFlowHarness.Step;
            highest = MathF.Max(highest, ej.Target!.LocalPosition.Y);
        }

        Assert.True(highest > 1f, $"the coin hops ({highest})");
        // Time moves in whole ticks, so the opening can be seen up to a step early or two steps
        // late.
        Assert.InRange(t, untouchable - SceneFlowHarness.Step, untouchable + (2 * SceneFlowHarness.Step));

        PickItemAutoFlyController? fly = null;
        float closest = float.MaxValue;
        for (int i = 0; i < 120 && car.CarProperty_.GoldCionCount == gold; i++)
        {
            h.Tick();
            // Takes the first copy that is really flying and keeps hold of it, so that its
            // delivery and its return to the pool can be checked later.
            fly ??= h.World.FindObjectsOfType<PickItemAutoFlyController>(true).FirstOrDefault(f => f.bEnableFly);
            if (fly != null && fly.bEnableFly)
            {
                closest = MathF.Min(closest, Vector3.Distance(fly.Transform.Position, car.Transform.Position));
            }
        }

        Assert.NotNull(fly);
        Assert.True(pick.IsPicked);
        Assert.False(pick.PickTrigger.Enabled);
        Assert.Equal(gold + 5, car.CarProperty_.GoldCionCount);
        Assert.Equal((gold + 5).ToString(System.Globalization.CultureInfo.InvariantCulture), hud.disGoldCount!.Text);
        Assert.Equal(1, fly!.Delivered);

        // Long enough for a second payment to show, and for both the coin and its flying copy to
        // go back under their own keys.
        h.Tick(240);
        Assert.Equal(gold + 5, car.CarProperty_.GoldCionCount);
        Assert.True(GamePool.I.IsParked("Loot/Coin_5", obj), "the coin goes back to the pool under its key");
        Assert.True(GamePool.I.IsParked("Loot/Coin_Fly", fly.GameObject));
    }

    [Fact]
    public void ACollectAllTakesTheArenaCoinsThroughTheirFlyingCopiesAndTheHealAtOnce()
    {
        using var h = EnterFromSeed();
        var car = h.Mgr.MainPlayer!.CarController!;

        // Only the arena's own pick-ups: the waves are put away, so no kill by the weapons drops more.
        h.World.Find("Spawners")?.SetActive(false);
        var placed = h.World.FindObjectsOfType<PlacedPickUps>(true).Single();
        // Adds only what the vehicle does not already list; a pick-up entered twice would break
        // the count of three and could pay twice.
        foreach (var p in placed.Spawned.Where(p => !car.DropIcons.Contains(p)))
        {
            car.DropIcons.Add(p);
        }

        h.Tick(90);
        int gold = car.CarProperty_!.GoldCionCount;
        car.CurHP = 500f;
        Assert.Equal(3, car.DropIcons.Count);
        Assert.All(car.DropIcons, p => Assert.False(p.IsPicked));
        car.CollectDrops();
        Assert.Empty(car.DropIcons);
        // No tick has run since the collect, so the heal is immediate, while the coins' 1 + 5 gold
        // arrives over the following frames.
        Assert.Equal(500f + (0.2f * car.MaxHP), car.CurHP);
        Assert.True(h.RunUntil(() => car.CarProperty_.GoldCionCount == gold + 6, 600), $"gold {car.CarProperty_.GoldCionCount}");
        h.Tick(60);
        Assert.Equal(gold + 6, car.CarProperty_.GoldCionCount);
    }

    [Fact]
    public void TheHealRowsDropHealsAFifthOfTheMaximumNotTwoHundredTimesIt()
    {
        using var h = EnterFromSeed();
        var car = h.Mgr.MainPlayer!.CarController!;
        var row = Table.DataCache.GetTableData<Table.TablebattleItem>(r => r.ID == 3001)!;
        var enemy = h.World.CreateObject("Grunt").AddComponent<Velzo.Enemies.IEnemyController>();
        // Far out at 30, so that the drop can be told by its position from the heal the arena lays
        // out itself.
        enemy.Transform.Position = new Vector3(0f, 0f, 30f);
        // The drop takes its value as text; the invariant culture keeps a decimal point whatever
        // the machine's settings.
        enemy.AddDrop(row.ItemDropModel!, 1, Velzo.Enemies.eDropType.eDropType_BattleItem, row.ItemData.ToString(System.Globalization.CultureInfo.InvariantCulture));
        DropRelease.DeathDropProc(enemy);
        var heal = h.World.FindObjectsOfType<PickUpControllerEx>(true).Single(p => p.pickUpType == PickUpType.Health && p.Transform.Position.Z > 25f);
        car.CurHP = 300f;
        heal.ForceLoot();
        Assert.Equal(300f + (0.2f * car.MaxHP), car.CurHP);
        // Staying below the maximum matters: a far too large heal cut off at the cap could
        // otherwise hide behind a full bar.
        Assert.True(car.CurHP < car.MaxHP);
    }

    [Fact]
    public void TheShippedGuideStepLetsTheRobotStandAsATowerInTheTestBattle()
    {
        using var h = EnterFromSeed();
        Assert.Equal("0", h.Mgr.GetConfig(25));
        var robot = h.Mgr.MainPlayer!.CarController!.vp!.robotInfo!;
        Assert.True(robot.IsEnableTowerMode);
        // The debug switch is off, so tower mode is not enabled through it.
        Assert.False(robot.Debug_EnableTowerMode);
    }
}
