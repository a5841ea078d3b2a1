/*
 * Exercises how a WeaponController gathers candidates in one list per trigger and picks
 * FoundTarget from them. Scanner supplies the rig and a weapon that holds its fire; the tests then
 * place actors, run the world long enough for trigger entries and a scan, and inspect targets and
 * FoundTarget. Index 0 of targets belongs to the inner trigger and index 1 to the outer, so a
 * close actor is in both. Deaths alter the lists at once while FoundTarget follows at a later
 * scan, which is why time has to advance between the two checks.
 */
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Combat;

public class TargetSearchTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it. The columns text is spliced into the
    /// JSON row straight after the fireRate value, so a non-empty argument has to begin with a
    /// comma.
    /// </summary>
    private static (CombatRig Rig, WeaponController Weapon) Scanner(string columns = "")
    {
        // A weapon that scans but never fires (a long wind-up), so targets stay put.
        var rig = new CombatRig("[" + FireCycleTests.Weapon(1, "\"fireRate\": 5" + columns) + "]", FireCycleTests.Bullets);
        var weapon = rig.Turret(1, Vector3.Zero);
        weapon.DelayFireTime = 100f;
        return (rig, weapon);
    }

    [Fact]
    public void TheInnerTriggerComesFirstThenTheEarlierArrival()
    {
        var (rig, weapon) = Scanner();
        using (rig)
        {
            var outerFirst = rig.Enemy(new Vector3(3f, 0f, 12f));
            // Lets the first enemy enter the trigger before the second exists. Both stand equally
            // far from the turret, so arrival order is what separates them.
            rig.Run(0.05f);
            var outerSecond = rig.Enemy(new Vector3(-3f, 0f, 12f));
            rig.Run(0.2f);
            Assert.Same(outerFirst, weapon.FoundTarget);

            var inner = rig.Enemy(new Vector3(0f, 0f, 5f));
            rig.Run(0.2f);
            Assert.Same(inner, weapon.FoundTarget);
            // The newcomer is last in the outer list yet wins, because being in the inner list
            // outranks having arrived earlier.
            Assert.Equal([inner], weapon.targets![0]);
            Assert.Equal([outerFirst, outerSecond, inner], weapon.targets[1]);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWallHidesAnEarlierCandidateUnlessTheWeaponShootsThroughWalls(bool throughTheWall)
    {
        var (rig, weapon) = Scanner();
        using (rig)
        {
            weapon._WeaponProperty!.bThroughTheWall = throughTheWall;
            // The line from the turret at the origin to (8, 0, 12) passes through (4, 0, 6), the
            // wall's centre. The mirrored position at x = -8 has a clear line.
            rig.Wall(new Vector3(4f, 0f, 6f), new Vector3(2f, 3f, 0.5f));
            var hidden = rig.Enemy(new Vector3(8f, 0f, 12f));
            // Makes the hidden enemy the earlier arrival, so it is the expected choice as soon as
            // walls are ignored.
            rig.Run(0.05f);
            var seen = rig.Enemy(new Vector3(-8f, 0f, 12f));
            rig.Run(0.3f);
            Assert.Same(throughTheWall ? hidden : seen, weapon.FoundTarget);
        }
    }

    [Theory]
    [InlineData("birthing")]
    [InlineData("refused")]
    public void SpawningOrRefusingCandidatesAreSkipped(string kind)
    {
        var (rig, weapon) = Scanner();
        using (rig)
        {
            // At 5 units this enemy would beat the one at 12 both by trigger and by arrival, so
            // finding the second proves that the first was skipped.
            var first = rig.Enemy(new Vector3(0f, 0f, 5f));
            if (kind == "birthing")
            {
                first.IsBirthing = true;
            }
            else
            {
                first.Allow = false;
            }

            var second = rig.Enemy(new Vector3(0f, 0f, 12f));
            rig.Run(0.3f);
            Assert.Same(second, weapon.FoundTarget);
        }
    }

    [Fact]
    public void InvokingTheDeathHanderTellsTheWeaponsAfterTheHandlersSetThere()
    {
        var (rig, weapon) = Scanner();
        using (rig)
        {
            // An actor that dies by invoking its death chain itself, as a sprite enemy does.
            var enemy = rig.Enemy(new Vector3(0f, 0f, 5f));
            var told = new List<string>();
            // Records the outer list's length at the moment this handler runs. A value of 1 means
            // the enemy was still listed, so the weapon's own removal came afterwards.
            enemy.DeathHander += _ => told.Add("spawner:" + weapon.targets![1].Count);
            rig.Run(0.2f);
            Assert.All(weapon.targets!, list => Assert.Contains(enemy, list));

            enemy.IsAlive = false;
            enemy.DeathHander!.Invoke(enemy);
            Assert.All(weapon.targets!, list => Assert.DoesNotContain(enemy, list));
            Assert.Equal(["spawner:1"], told);

            // Dropping the handlers set there keeps the weapons' own registrations.
            var other = rig.Enemy(new Vector3(1f, 0f, 5f));
            other.DeathHander += _ => told.Add("dropped");
            rig.Run(0.2f);
            // Assigning null discards the handler added above, but the property still yields an
            // invocable chain on the next lines, because the weapon's registrations are held apart
            // from it.
            other.DeathHander = null;
            other.IsAlive = false;
            other.DeathHander!.Invoke(other);
            Assert.All(weapon.targets!, list => Assert.DoesNotContain(other, list));
            // The death released the weapon's registrations too, so now nothing remains for the
            // property to return.
            Assert.Null(other.DeathHander);
            Assert.Equal(["spawner:1"], told);
        }
    }

    [Fact]
    public void ADeadTargetLeavesTheListsAndStaysFoundUntilTheNextScan()
    {
        var (rig, weapon) = Scanner();
        using (rig)
        {
            // A second weapon lists it too: each listener goes, and takes its registrations with it.
            var other = rig.Turret(1, new Vector3(2f, 0f, 0f));
            other.DelayFireTime = 100f;
            var enemy = rig.Enemy(new Vector3(0f, 0f, 5f));
            rig.Run(0.2f);
            Assert.Same(enemy, weapon.FoundTarget);
            // Two weapons with two trigger lists each make 2 * 2 = 4 registrations.
            Assert.Equal(4, enemy.DeathListenerCount);
            // Steps frame by frame until the scan timer is at 0.01 or less, so the death falls at
            // a known point of the scan cycle. Without this, whether the target is still found one
            // tick later would depend on timing.
            while (weapon.FindTargetUpdateTime > 0.01f)
            {
                rig.World.Tick(1f / 60f);
            }

            enemy.Die();
            Assert.All(weapon.targets!.Concat(other.targets!), list => Assert.DoesNotContain(enemy, list));
            Assert.Equal(0, enemy.DeathListenerCount);
            rig.World.Tick(1f / 60f);
            Assert.Same(enemy, weapon.FoundTarget);
            // Long enough to include a scan, which finds the lists empty and clears the target.
            rig.Run(0.12f);
            Assert.Null(weapon.FoundTarget);
        }
    }

    [Fact]
    public void ATargetWhoseObjectIsDestroyedBetweenScansIsDroppedWithoutAnError()
    {
        var (rig, weapon) = Scanner();
        using (rig)
        using (var log = new Velzo.Game.Tests.Data.LogCapture())
        {
            var enemy = rig.Enemy(new Vector3(0f, 0f, 5f));
            rig.Run(0.2f);
            Assert.Same(enemy, weapon.FoundTarget);
            while (weapon.FindTargetUpdateTime > 0.01f)
            {
                rig.World.Tick(1f / 60f);
            }

            // Removes the object without calling Die, unlike the previous test. The log capture is
            // there because an error may be logged by the engine without reaching the test as an
            // exception.
            rig.World.Destroy(enemy.GameObject);
            rig.World.Tick(1f / 60f);
            rig.World.Tick(1f / 60f);
            Assert.Null(weapon.FoundTarget);
            Assert.Empty(log.Errors);
        }
    }

    [Fact]
    public void AnActorIsListedOnceHoweverManyOfItsCollidersEnter()
    {
        var (rig, weapon) = Scanner();
        using (rig)
        {
            var enemy = rig.Enemy(new Vector3(0f, 0f, 5f));
            // A second collider on the same object gives each trigger two overlaps with one actor,
            // which must still produce a single entry.
            var extra = enemy.GameObject.AddComponent<SphereCollider>();
            extra.Radius = 0.3f;
            rig.Run(0.1f);
            Assert.Single(weapon.targets![0]);
            Assert.Single(weapon.targets[1]);
        }
    }

    [Fact]
    public void ThePlayersHitBoxIsListedInRangeAndDroppedWhenItLeaves()
    {
        var (rig, weapon) = Scanner();
        using (rig)
        {
            // Candidates carrying the weapon's own tag are ignored, so the weapon has to change
            // sides before it can list a box tagged Player.
            weapon.GameObject.Tag = "Enemy";
            var car = rig.World.CreateObject("Car");
            var controller = car.AddComponent<NewCarController>();
            SceneMgr.I.MainPlayer.CarController = controller;
            var box = rig.World.CreateObject("HitBox", car.Transform);
            box.Layer = CombatRig.Layer("GetHit");
            box.Tag = "Player";
            box.AddComponent<BoxCollider>().Size = Vector3.One;
            var hit = box.AddComponent<GetHitBox>();
            hit.IsPlayer = true;
            var body = car.AddComponent<Rigidbody>();
            // Kinematic, so the car goes where its position is set and is not moved by forces.
            body.IsKinematic = true;
            car.Transform.Position = new Vector3(0f, 0f, 12f);
            rig.Run(0.2f);
            // The collider sits on the child hit box, but the entry in the list is the car's
            // controller.
            Assert.Contains(controller, weapon.targets![1]);
            Assert.Same(controller, weapon.FoundTarget);

            // At 40 units the box is well beyond the outer radius of 18, whereas 12 was inside it.
            car.Transform.Position = new Vector3(0f, 0f, 40f);
            rig.Run(0.2f);
            Assert.All(weapon.targets!, list => Assert.Empty(list));
            Assert.Null(weapon.FoundTarget);
        }
    }

    [Fact]
    public void OwnTagAndOtherLayersNeverBecomeCandidates()
    {
        var (rig, weapon) = Scanner();
        using (rig)
        {
            // Both actors stand within range, so the tag alone excludes this one and the layer
            // alone excludes the crate.
            rig.Enemy(new Vector3(0f, 0f, 5f), tag: "Player");
            var crate = rig.Enemy(new Vector3(0f, 0f, 8f));
            crate.GameObject.Layer = CombatRig.Layer("InteractiveObject");
            rig.Run(0.3f);
            Assert.All(weapon.targets!, list => Assert.Empty(list));
            Assert.Null(weapon.FoundTarget);
        }
    }

    /// <summary>
    /// 45 degrees gives 4.5, cut to 4, and 35 gives 3.5, cut to 3; 30 already sits on the minimum
    /// of three.
    /// </summary>
    [Theory]
    [InlineData(30f, 3)]
    [InlineData(45f, 4)]
    [InlineData(120f, 12)]
    [InlineData(35f, 3)]
    public void TheFanHasATenthOfItsAngleInSegmentsAndThreeBelowFour(float angle, int segments) =>
        Assert.Equal(segments, WeaponController.FanSegments(angle));

    [Fact]
    public void TheRangeFanTakesTheOuterRadiusAndShowsWhetherThereIsATarget()
    {
        var (rig, weapon) = Scanner();
        using (rig)
        {
            var fanObject = rig.World.CreateObject("Fan");
            var fan = fanObject.AddComponent<FanRender>();
            fan.Ani = fanObject.AddComponent<Velzo.Engine.Animation.Animator>();
            var controller = new Velzo.Engine.Animation.AnimatorController();
            controller.Parameters.Add(new Velzo.Engine.Animation.AnimatorParameter(FanRender.HasEnemyParameter, Velzo.Engine.Animation.AnimatorParameterType.Bool));
            fan.Ani.Controller = controller;
            weapon.WeaponRangeRender = fan;
            // The fan must be assigned before this call, which gives it the weapon's radius, angle
            // and segment count: 120 / 10 = 12.
            weapon.SetWeaponRangeParent(weapon.Transform);
            Assert.Equal(18f, fan.Radius);
            Assert.Equal(120f, fan.angleDegree);
            Assert.Equal(12, fan.Segments);
            Assert.Equal(0f, fan.innerRadius);

            rig.Run(0.2f);
            Assert.False(fan.Ani.GetBool(FanRender.HasEnemyParameter));
            rig.Enemy(new Vector3(0f, 0f, 5f));
            rig.Run(0.2f);
            Assert.True(fan.Ani.GetBool(FanRender.HasEnemyParameter));

            // A null parent is reported as a logged error and does not throw.
            weapon.SetWeaponRangeParent(null);
            Assert.Contains(rig.Log.Errors, m => m.Contains("父节点不能为空", StringComparison.Ordinal));
        }
    }
}
