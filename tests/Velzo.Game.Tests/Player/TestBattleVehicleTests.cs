/*
 * Runs the player's vehicle through whole test battles, entered by way of the scene manager
 * instead of a hand-built rig. Most tests start from SceneFlowHarness.EnterTestBattle; those about
 * the loadout first write a seed profile, then call GotoTestScene and wait for Settle, because the
 * role's weapons are mounted while the scene loads. From there a test reaches the vehicle through
 * h.Mgr.MainPlayer and its CarController, and moves time on with h.Tick or h.RunUntil. Each
 * harness is disposed at the end of its test, so none is shared.
 */
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Player;

/// <summary>The test battle through the scene manager: the saved role's vehicle placed and driven for real.</summary>
public class TestBattleVehicleTests
{
    private static SceneFlowHarness EnterTestBattle()
    {
        var h = SceneFlowHarness.EnterTestBattle();
        return h;
    }

    [Fact]
    public void TheSavedRolesVehicleStandsAtTheLevelStartWithItsRobotAndHpBar()
    {
        using var h = EnterTestBattle();
        var player = h.Mgr.MainPlayer!;
        var car = player.CarController!;
        Assert.NotNull(player.CarObject);
        Assert.Same(player.CarObject, car.GameObject);
        var start = h.World.Find("LevelStart")!;
        // The start point is matched within 0.2 units, not exactly, which leaves room for the
        // vehicle to settle on the floor.
        Assert.True(Vector3.Distance(start.Transform.Position, car.Transform.Position) < 0.2f);
        Assert.Equal(1u, car.CarID);
        Assert.NotNull(car.vp);
        Assert.NotNull(car.vp!.robotInfo);
        Assert.Equal(4, car.vp.robotInfo!.WeaponPoints.Length);
        Assert.All(car.vp.robotInfo.WeaponPoints, p => Assert.NotNull(p));
        Assert.NotNull(car.vp.carInfo);
        // The car body is hidden while the robot is present, so a fresh vehicle starts in robot
        // form.
        Assert.False(car.vp.CarRender!.ActiveSelf);
        Assert.Equal(1000f, car.CurHP);
        Assert.Equal(36f, car.vp.RobotSpeed);
        Assert.Same(car.vp.HpBarNode, car.HpAttachNode);
        Assert.NotNull(car._HeadBloodBar);
        Assert.Equal(4, car.DamageFilterDefaultTimes.Count);
    }

    [Fact]
    public void TheHudStickDrivesTheVehicleAwayFromTheCameraAndItStopsOnRelease()
    {
        using var h = EnterTestBattle();
        var car = h.Mgr.MainPlayer!.CarController!;
        var hud = h.Mgr.MainUI!;
        Assert.True(hud.IsJoystickActive);
        var stick = hud.GetComponentInChildren<Joystick>()!;
        var root = UiRoot.Get(h.World);
        var from = car.Transform.Position;
        // The finger must land on the stick's centre before it moves, and the ticks between the
        // two touches let the UI handle the press first. Design Y grows downwards, so an offset of
        // -120 is a push up, which must carry the vehicle along +Z.
        root.HandleTouch(1, UiTouchPhase.Began, root.DesignToScreen(stick.Position));
        h.Tick(2);
        root.HandleTouch(1, UiTouchPhase.Moved, root.DesignToScreen(stick.Position + new Vector2(0f, -120f)));
        h.Tick(60);
        var moved = car.Transform.Position - from;
        Assert.True(moved.Z > 3f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Y) < 0.2f, "the floor holds the vehicle");

        root.HandleTouch(1, UiTouchPhase.Ended, root.DesignToScreen(stick.Position));
        // Two ticks let the release reach the vehicle before its resting place is sampled; after
        // that, 30 more ticks may shift it by less than 0.01.
        h.Tick(2);
        var at = car.Transform.Position;
        h.Tick(30);
        Assert.True(Vector3.Distance(at, car.Transform.Position) < 0.01f);
    }

    [Fact]
    public void FromTheSeedProfileTheTwoWeaponsMountOnRobotPointsZeroAndOneAndPauseWithTheLoadout()
    {
        using var h = new SceneFlowHarness();
        Assert.True(PlayerSeed.ApplyIfEmpty());
        // The second call returns false because the first has already filled the profile, so
        // seeding again cannot overwrite a role.
        Assert.False(PlayerSeed.ApplyIfEmpty());
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var player = h.Mgr.MainPlayer!;
        var robot = player.CarController!.vp!.robotInfo!;
        // Slots can exist with a null controller, so only the filled ones are compared, and they
        // must come in slot order.
        Assert.Equal([0, 1], player.CarWeaponCtrlers.Where(kv => kv.Value != null).Select(kv => kv.Key));
        Assert.Equal(101u, player.CarweaponDatas[0].weaponID);
        Assert.Equal(102u, player.CarweaponDatas[1].weaponID);
        for (int slot = 0; slot < 2; slot++)
        {
            var w = player.CarWeaponCtrlers[slot]!;
            Assert.Same(robot.WeaponPoints[slot], w.Transform.Parent);
            Assert.Same(player.CarController, w.WeaponOwner);
            Assert.Equal(slot, w.WeaponIndex);
        }

        player.PaushWeapon(true);
        Assert.All(player.CarWeaponCtrlers.Values.OfType<Velzo.Combat.WeaponController>(), w => Assert.True(w.IsPaush));
        // A weapon that fails to mount is reported as an error, so the log is searched for the
        // Chinese word for weapon as well as the slots being checked.
        Assert.DoesNotContain(h.Errors, e => e.Contains("武器", StringComparison.Ordinal));
    }

    [Fact]
    public void AStunHoldsTheWeaponsUntilItEnds()
    {
        using var h = TempWeaponTests.EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        var weapons = player.CarWeaponCtrlers.Values.OfType<Velzo.Combat.WeaponController>().ToList();
        Assert.NotEmpty(weapons);
        // The flag reads backwards at first sight: false begins the stun and pauses the weapons,
        // true ends it and releases them.
        player.CarController!.StunAction(false);
        Assert.All(weapons, w => Assert.True(w.IsPaush));
        player.CarController.StunAction(true);
        Assert.All(weapons, w => Assert.False(w.IsPaush));
    }

    /// <summary>
    /// Values are clamped to the range 0 to 1: 1.5 is kept as 1, -0.2 as 0, and 0.3 passes
    /// unchanged. The actor and its property object must agree on the result.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void TheVehiclesDamageReductionStaysAFraction(float set, float kept)
    {
        using var h = EnterTestBattle();
        var car = h.Mgr.MainPlayer!.CarController!;
        car.ReduceDamageRatio = set;
        Assert.Equal(kept, car.ReduceDamageRatio, 4);
        Assert.Equal(kept, car.CarProperty_!.ReduceDamageRatio, 4);
    }

    [Fact]
    public void ASlotWithAnUnknownItemIsLoggedAndSkippedTheRestMount()
    {
        using var h = new SceneFlowHarness();
        PlayerSeed.ApplyIfEmpty();
        var role = ServerDataManager.I.MainPlayerData.CurrentRole!;
        // Inserting the unknown ID at the front pushes the two seeded weapons from slots 0 and 1
        // to 1 and 2. It has to happen before GotoTestScene, since the list is read during
        // loading.
        role.CarWeaponIDs.Insert(0, 99);
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var player = h.Mgr.MainPlayer!;
        Assert.Equal([1, 2], player.CarWeaponCtrlers.Where(kv => kv.Value != null).Select(kv => kv.Key));
        // The skipped slot keeps its index with a weapon ID of 0, so later weapons are not moved
        // up to fill the gap.
        Assert.Equal(0u, player.CarweaponDatas[0].weaponID);
        Assert.Equal(2, h.World.FindObjectsOfType<Velzo.Combat.WeaponController>(true).Count(w => w.WeaponOwner == player.CarController));
    }

    [Fact]
    public void ControlsAreLockedWhilePlacedUnlockedWhenReadyAndAroundTheBossFinish()
    {
        using var h = EnterTestBattle();
        var car = h.Mgr.MainPlayer!.CarController!;
        Assert.False(car.LockOperate);
        Assert.True(car.vp!.character!.Enabled);

        // Placing the vehicle locks the controls and disables the character; InitLevelEnd is the
        // step that hands both back, so a placement without it leaves the player unable to move.
        h.Mgr.ResetSetCarPosition();
        Assert.True(car.LockOperate);
        Assert.False(car.vp.character.Enabled);
        h.Mgr.CurrentScene!.InitLevelEnd();
        Assert.False(car.LockOperate);
        Assert.True(car.vp.character.Enabled);

        var battle = (SceneBattle)h.Mgr.CurrentScene;
        battle.ClearBossLevel(h.World.Find("LevelStart")!.Transform);
        Assert.True(car.LockOperate);
        Assert.False(car.vp.GetHitCollider!.Enabled);
        // The hit collider is off for as long as the controls are locked after the boss, and both
        // must return within the limit of 600 given to RunUntil.
        Assert.True(h.RunUntil(() => !car.LockOperate, 600), "the controls come back after the slow motion");
        Assert.True(car.vp.GetHitCollider.Enabled);
    }

    [Fact]
    public void TheHitBoxOfThePlayerStandsForTheVehicleActor()
    {
        using var h = EnterTestBattle();
        var car = h.Mgr.MainPlayer!.CarController!;
        var box = car.vp!.GetHitCollider!;
        // Damage code that meets only the hit box's object has to get back to the vehicle actor,
        // so the lookup must return the same instance.
        Assert.Same(car, Common.CommonFunction.GetTriggerController(box.GameObject));
    }
}
