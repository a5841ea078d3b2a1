/*
 * Tests the vehicle's ramming box and the hit stop that heavy rams trigger, on a small rig without
 * a full battle scene. RamRig builds a car with a HitController in front, and RamProbe stands in
 * for the enemy and notes which reaction was requested. Most ramming tests sprint briefly and then
 * call ExcuteHit on a distant target, so the outcome depends on table rows and enemy state and not
 * on physics contact. Others add rows to the shared tables before waking a second controller. The
 * hit stop tests feed rams at chosen times and watch the scene manager's time scale.
 */
using Property;
using Table;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Enemies;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills;

namespace Velzo.Game.Tests.Combat;

/// <summary>An enemy that records the ram reactions it is asked for.</summary>
internal sealed class RamProbe : IEnemyController
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Health lost so far. It reads zero after a throw, because the probe records the throw without
    /// applying its damage.
    /// </summary>
    public float Taken => MaxHP - CurHP;

    public override bool HasBuff(BuffType type) => buffCtr != null && buffCtr.CheckBuffExist(type);

    /// <summary>
    /// Besides noting the call, this sets the thrown state, which a following ram reads to decide
    /// between another throw and a plain hit.
    /// </summary>
    public override void OnHitCollision(float damage, float distance, float height, float rotateSpeed, Vector3 origin, eStrikeAttackType attackType, float critHurt = 0f, float critRate = 0f)
    {
        Calls.Add("fly");
        BumpState = eCarBumpState.eCarBumpState_HitFly;
    }

    public override void HitDown() => Calls.Add("down");

    public override void HitShake() => Calls.Add("shake");
}

/// <summary>A sprinting vehicle with a ramming box in front, in a battle world on the shipped tables.</summary>
internal sealed class RamRig : IDisposable
{
    public RamRig(uint hitId = 1, float step = 1f / 60f)
    {
        W = new CombatWorld(step);
        (Car, _) = W.Car();
        // With a row's DamageRate of 1 this makes a ram worth 10 damage, the number that the tests
        // expect.
        Car.CarProperty_!.SkillAttack = 10f;
        var obj = Car.GameObject;
        obj.Tag = "Player";
        obj.Layer = CombatRig.Layer("Player");
        obj.AddComponent<CharacterMover>();
        var carParent = W.World.CreateObject("CarParent", obj.Transform);
        Vehicle = obj.AddComponent<VehicleController>();
        Vehicle.CarParent = carParent.Transform;
        // The rig has no floor, so gravity is switched off to keep the car at the height of its
        // targets.
        Vehicle.gravityValue = 0f;
        // The ram object stays inactive until its id, size, offset and layer are set, since the
        // controller takes up its settings when it wakes.
        var hitObj = W.World.CreateObject("Ram", obj.Transform, active: false);
        Hit = hitObj.AddComponent<HitController>();
        Hit.HitID = hitId;
        Hit.HitBoxSize = new Vector3(1f, 1f, 1f);
        Hit.HitOffset = new Vector3(0f, 0f, 1.5f);
        Hit.HitBoxLayer = CombatRig.Layer("HitEnemy");
        hitObj.SetActive(true);
    }

    public CombatWorld W { get; }

    public NewCarController Car { get; }

    public VehicleController Vehicle { get; }

    public HitController Hit { get; }

    /// <summary>
    /// Takes km/h. The speed is set before the mode change, so the sprint starts with it.
    /// </summary>
    public void Sprint(float kmh)
    {
        Vehicle.CarSpeed = kmh;
        Vehicle.ChangeCarMode(false, 0f);
    }

    /// <summary>
    /// Places a probe with a box collider reaching half a unit from its centre. Weight type, health
    /// and an empty buff list are filled in here, because the ram reads them.
    /// </summary>
    public RamProbe Enemy(MonsterWeightType weight, Vector3 at, float hp = 1000f)
    {
        var obj = Colliders.Box(W.World, "enemy", "Enemy", at);
        obj.Tag = "Enemy";
        var e = obj.AddComponent<RamProbe>();
        e.EnemyProperty_ = new EnemyProperty { eWeightType = weight };
        e.MaxHP = hp;
        e.CurHP = hp;
        e.buffCtr = new BuffController(obj.Transform);
        return e;
    }

    public void Dispose() => W.Dispose();
}

public sealed class RammingTests
{
    /// <summary>
    /// Builds a damage row with a rate of 1. Without a speed range it serves as the sprint row for
    /// its weight type; with one it becomes a speed band used outside the sprint.
    /// </summary>
    private static TableHitDetailConfig Row(uint hitId, int weight, int type, float[]? speed = null) => new()
    {
        HitID = hitId,
        WeightType = weight,
        HitEffectType = type,
        SpeedRange = speed ?? [],
        HitDisRange = [3f, 6f],
        HitHight = 2f,
        RotateSpeed = 360f,
        DamageRate = 1f,
    };

    [Fact]
    public void TheBoxIsOffWhenNotSprintingAndOnAtTwentyKilometresAnHour()
    {
        using var rig = new RamRig();
        rig.W.Frames(3);
        Assert.False(rig.Hit.curCollider!.Enabled);
        rig.Sprint(20f);
        rig.W.Frames(3);
        Assert.InRange(rig.Vehicle.CurSpeed, 19.5f, 20.5f);
        Assert.True(rig.Hit.curCollider.Enabled);
    }

    [Fact]
    public void NotSprintingNothingIsRammed()
    {
        using var rig = new RamRig();
        // The enemy stands right where the box would be, so only the switched-off box keeps it
        // from being hit.
        var e = rig.Enemy(MonsterWeightType.Small, new Vector3(0f, 0f, 1.5f));
        rig.W.Run(1f);
        Assert.Empty(e.Calls);
        Assert.Equal(0f, e.Taken);
    }

    [Fact]
    public void ASlowSprintPulsesTheBoxAndReHitsAnEnemyHeldAgainstIt()
    {
        using var rig = new RamRig();
        var e = rig.Enemy(MonsterWeightType.Big, new Vector3(0f, 0f, 1.9f));
        rig.Sprint(10f);
        var states = new List<bool>();
        for (int i = 0; i < 150; i++)
        {
            rig.W.Frames(1);
            // Only changes are stored, so the list alternates and each true in it is one switch-on
            // of the box.
            if (states.Count == 0 || states[^1] != rig.Hit.curCollider!.Enabled)
            {
                states.Add(rig.Hit.curCollider!.Enabled);
            }
        }

        // 2.5 s of flips every 0.5 s: on, off, on, off, on.
        Assert.True(states.Count >= 4, string.Join(",", states));
        int shakes = e.Calls.Count(c => c == "shake");
        int ons = states.Count(s => s);
        // One shake for each switch-on: staying in contact does not hit again, and the box has to
        // go off and on before the same enemy counts once more.
        Assert.Equal(ons, shakes);
        Assert.True(shakes >= 2);
    }

    [Fact]
    public void FlySmallThrowsASmallEnemyAndOneAlreadyThrownTakesAPlainHitAndItsBumpStateResets()
    {
        using var rig = new RamRig();
        rig.Sprint(20f);
        rig.W.Frames(2);
        // At 30 units ahead the enemy is far out of the box's reach, so the direct calls below are
        // the only rams it gets.
        var e = rig.Enemy(MonsterWeightType.Small, new Vector3(0f, 0f, 30f));
        var col = e.GetComponent<BoxCollider>()!;
        rig.Hit.ExcuteHit(col, true);
        Assert.Equal(["fly"], e.Calls);
        // The throw is handed its damage as an argument, and the probe does not apply it. Damage
        // seen here would have come from the ram itself, on top of the throw.
        Assert.Equal(0f, e.Taken);
        rig.Hit.ExcuteHit(col, true);
        Assert.Equal(["fly"], e.Calls);
        Assert.Equal(10f, e.Taken);
        // The plain hit also clears the thrown state, so a later ram can throw the enemy again.
        Assert.Equal(eCarBumpState.eCarBumpState_None, e.BumpState);
    }

    [Theory]
    [InlineData(false, "down")]
    [InlineData(true, "")]
    public void HitDownDamagesAndKnocksDownUnlessTheEnemyHoldsUnHitDown(bool unHitDown, string call)
    {
        using var rig = new RamRig();
        rig.Sprint(20f);
        rig.W.Frames(2);
        var e = rig.Enemy(MonsterWeightType.Middle, new Vector3(0f, 0f, 30f));
        if (unHitDown)
        {
            // The buff goes straight into the list, where HasBuff finds it through CheckBuffExist.
            e.buffCtr!.buffList.Add(new BaseBuff { buffType = BuffType.UnHitDown });
        }

        // The enemy starts out marked as knocked down, so the reset to None in the protected case
        // is a real change and not just the starting value.
        e.BumpState = eCarBumpState.eCarBumpState_HitDown;
        rig.Hit.ExcuteHit(e.GetComponent<BoxCollider>()!, true);
        Assert.Equal(10f, e.Taken);
        Assert.Equal(call, string.Join(",", e.Calls));
        if (unHitDown)
        {
            Assert.Equal(eCarBumpState.eCarBumpState_None, e.BumpState);
        }
    }

    [Fact]
    public void TheRamEffectOfTheEnemysRowIsPlacedOnItsColliderScaledAndTurnedToTheEnemy()
    {
        using var rig = new RamRig();
        rig.Sprint(20f);
        rig.W.Frames(2);
        var e = rig.Enemy(MonsterWeightType.Big, new Vector3(0f, 0f, 6f));
        e.EnemyProperty_!.m_DeadHitConfig = new TableNpcDeadAndHitConfig { BeSprintHitEffect = "Effects/FX_Hit", BeSprintHitEffectScale = 2f };
        // Read before the ram: nothing is parked, so the effect found afterwards was not one
        // already waiting in the pool.
        int before = GameEffectPool.I.ParkedCount("Effects/FX_Hit");
        rig.Hit.ExcuteHit(e.GetComponent<BoxCollider>()!, true);
        var fx = rig.W.World.FindObjectsOfType<Velzo.Services.VibrationController>().Select(v => v.GameObject).Single(o => o.Name.StartsWith("FX_Hit", StringComparison.Ordinal));
        Assert.Equal(new Vector3(2f), fx.Transform.LocalScale);
        // The effect sits on the near face of the enemy's box, 6 - 0.5 = 5.5, and not at its
        // centre.
        Assert.Equal(5.5f, fx.Transform.Position.Z, 3);
        Assert.Equal(0f, before);
    }

    [Fact]
    public void ARamOnACrateGoesThroughItsRamIntakeWithTheRowsRate()
    {
        using var rig = new RamRig();
        rig.Sprint(20f);
        rig.W.Frames(2);
        var crate = rig.W.Spawn("Objects/Crate", new Vector3(0f, 0.5f, 20f));
        // One frame lets the spawned crate start before its health is read as the base value.
        rig.W.Frames(1);
        var hit = crate.GetComponent<HitObjectController>()!;
        float hp = hit.CurHP;
        rig.Hit.ExcuteHit(crate.GetComponent<BoxCollider>()!, true);
        Assert.Equal(hp - 10f, hit.CurHP);
        rig.Hit.ExcuteHit(crate.GetComponent<BoxCollider>()!, true);
        // The second ram takes the full 10 again: unlike an enemy, a crate has no bump state that
        // changes the next hit.
        Assert.Equal(hp - 20f, hit.CurHP);
    }

    [Fact]
    public void ARamThatKillsIsNotFollowedByAKnockDown()
    {
        using var rig = new RamRig();
        rig.Sprint(20f);
        rig.W.Frames(2);
        // Health of 5 is less than the ram's 10, so the enemy dies from the damage. The same
        // weight type is knocked down when it survives, so the empty call list comes from its
        // death.
        var e = rig.Enemy(MonsterWeightType.Middle, new Vector3(0f, 0f, 30f), hp: 5f);
        rig.Hit.ExcuteHit(e.GetComponent<BoxCollider>()!, true);
        Assert.False(e.IsAlive);
        Assert.Empty(e.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PushSmallDoesNoDamageAndHandsOverTheSpeedControl(bool sprinting)
    {
        using var rig = new RamRig();
        // The first row covers the sprint and the second the band from 0 to 30 km/h, with the same
        // flags, so both cases lead to the same push. They have to be in the table before the new
        // controller wakes.
        var push = Row(9, 1, 1);
        push.EnableSpeedCtrl = true;
        push.IsStopSprint = true;
        DataCache.GetTable<TableHitDetailConfig>().Add(push);
        DataCache.GetTable<TableHitDetailConfig>().Add(Row(9, 1, 1, [0f, 30f]));
        DataCache.GetTable<TableHitDetailConfig>()[^1].EnableSpeedCtrl = true;
        DataCache.GetTable<TableHitDetailConfig>()[^1].IsStopSprint = true;
        DataCache.GetTable<TableHitController>().Add(new TableHitController { ID = 9, HitLayer = "Enemy" });
        var obj = rig.W.World.CreateObject("Ram9", rig.Car.Transform, active: false);
        var hit = obj.AddComponent<HitController>();
        hit.HitID = 9;
        obj.SetActive(true);
        var e = rig.Enemy(MonsterWeightType.Small, new Vector3(0f, 0f, 30f));
        rig.Sprint(20f);
        rig.W.Frames(2);
        // Sprint mode is ended and its timer run out before the handler below is attached, so this
        // change is not counted.
        if (!sprinting)
        {
            rig.Vehicle.EndCarMode();
            rig.Vehicle.UpdateCarModeTimer(10f);
            rig.Vehicle.CurMode = CharacterMode.Robot;
        }

        int ended = 0;
        // Counts only the sprint-off signals. Exactly one must come from the hit, whether the car
        // was sprinting or not.
        rig.Vehicle.SprintStatusChanged = on => ended += on ? 0 : 1;
        hit.ExcuteHit(e.GetComponent<BoxCollider>()!, sprinting);
        Assert.Equal(0f, e.Taken);
        Assert.Empty(e.Calls);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void TheFirstBandHoldingTheSpeedIsChosenAndTheFirstSprintRowOfAWeightTypeWins()
    {
        using var w = new CombatWorld();
        var rows = DataCache.GetTable<TableHitDetailConfig>();
        // Two sprint rows for one weight type: the first, type 7, is kept, and the second is
        // reported as a duplicate. The same happens to the last row, which repeats the band from
        // 10 to 40.
        rows.Add(Row(7, 1, 7));
        rows.Add(Row(7, 1, 3));
        rows.Add(Row(7, 1, 1, [0f, 30f]));
        rows.Add(Row(7, 1, 2, [10f, 40f]));
        rows.Add(Row(7, 1, 5, [10f, 40f]));
        DataCache.GetTable<TableHitController>().Add(new TableHitController { ID = 7, HitLayer = "Enemy" });
        var obj = w.World.CreateObject("Ram");
        var hit = obj.AddComponent<HitController>();
        hit.HitID = 7;
        var obj2 = w.World.CreateObject("Ram2", active: false);
        var hit2 = obj2.AddComponent<HitController>();
        hit2.HitID = 7;
        obj2.SetActive(true);
        Assert.Equal(HitCollisionType.HitCollisionType_Hurt, hit2.SprintConfig[MonsterWeightType.Small].HitType);
        // Three banded rows give two bands, because rows with an equal range share one.
        Assert.Equal(2, hit2.ConfigStructs.Length);
        Assert.Equal(HitCollisionType.HitCollisionType_PushMid, hit2.ConfigStructs[1].ConfigDetail[MonsterWeightType.Small].HitType);
        Assert.Contains(w.Log.Entries, e => e.Message.Contains("撞击配置重复", StringComparison.Ordinal));
        // The layer name from the table becomes a bit mask, one shifted left by the layer's
        // number.
        Assert.Equal(1 << CombatRig.Layer("Enemy"), hit2.hitLayer.Value);
    }

    /// <summary>
    /// 20 km/h lies in both bands, 0 to 30 and 10 to 40, and the earlier row wins. 35 lies only in
    /// the second.
    /// </summary>
    [Theory]
    [InlineData(20f, HitCollisionType.HitCollisionType_PushSmall)]
    [InlineData(35f, HitCollisionType.HitCollisionType_PushMid)]
    public void TheBandIsTheFirstThatHoldsTheCurrentSpeed(float kmh, HitCollisionType expected)
    {
        using var rig = new RamRig();
        var rows = DataCache.GetTable<TableHitDetailConfig>();
        rows.Add(Row(8, 1, 1, [0f, 30f]));
        rows.Add(Row(8, 1, 2, [10f, 40f]));
        DataCache.GetTable<TableHitController>().Add(new TableHitController { ID = 8, HitLayer = "Enemy" });
        var obj = rig.W.World.CreateObject("Ram8", rig.Car.Transform, active: false);
        var hit = obj.AddComponent<HitController>();
        hit.HitID = 8;
        obj.SetActive(true);
        rig.Sprint(kmh);
        rig.W.Frames(3);
        // The sprint is ended before the lookup, so the answer comes from the speed bands and not
        // from a sprint row.
        rig.Vehicle.EndCarMode();
        Assert.Equal(expected, hit.GetConfigDetail(MonsterWeightType.Small)!.HitType);
    }

    [Fact]
    public void AMissingControllerRowIsLoggedOnceAndTheControllerSwitchesOff()
    {
        using var w = new CombatWorld();
        var obj = w.World.CreateObject("Ram", active: false);
        var hit = obj.AddComponent<HitController>();
        hit.HitID = 999;
        obj.SetActive(true);
        w.Run(0.5f);
        Assert.False(hit.EnableHit);
        Assert.False(hit.Enabled);
        // Half a second covers many frames, so a single entry shows that the error is not repeated
        // on every update.
        Assert.Single(w.Log.Errors, m => m.Contains("999", StringComparison.Ordinal));
    }
}

public sealed class HitStopTests
{
    /// <summary>
    /// Replaces the controller's freeze settings with one for Big targets: three rams within two
    /// seconds slow time to 0.05 for a tenth of a second. It also gives the scene manager a camera
    /// whose trigger log can be read. The setting is returned so that a test can look at its
    /// running count.
    /// </summary>
    private static FreezeFrameSetting Big(RamRig rig, float coldTime = 5f)
    {
        var s = new FreezeFrameSetting { Duration = 2f, HitCount = 3f, FreezeTime = 0.1f, FreezeValue = 0.05f, ColdTime = coldTime, AniTrigger = "HitFreeze" };
        rig.Hit._FreezeSettings = [new HitController.stFreezeSetting { type = MonsterWeightType.Big, setting = s }];
        var cam = rig.W.World.CreateObject("Cameras").AddComponent<CameraSettings>();
        SceneMgr.I.MainCamSettings = cam;
        return s;
    }

    /// <summary>Runs frames until the game clock reaches a time, counting the frames that start a stop.</summary>
    private static int RunTo(RamRig rig, float t, List<float>? rams = null)
    {
        int stops = 0;
        while (rig.W.World.Time.Time < t)
        {
            if (rams != null && rams.Count > 0 && rig.W.World.Time.Time >= rams[0])
            {
                rams.RemoveAt(0);
                // The ram is given before the frame runs, so a stop it causes starts within that
                // same frame and is counted below.
                rig.Hit.FreezeFrameCount(MonsterWeightType.Big);
            }

            bool before = rig.Hit.IsExcute;
            rig.W.Frames(1);
            // Only the change from not running to running counts, so a stop lasting several frames
            // is one stop.
            if (!before && rig.Hit.IsExcute)
            {
                stops++;
                Assert.True(SceneMgr.I.IsTake);
                Assert.Equal(0.05f, rig.W.World.Time.TimeScale);
            }
        }

        return stops;
    }

    [Fact]
    public void ThreeBigRamsWithinTheWindowGiveOneStopAndNoneComesInsideTheCoolDown()
    {
        using var rig = new RamRig();
        Big(rig);
        float t0 = rig.W.World.Time.Time;
        var rams = new List<float> { t0 + 0.2f, t0 + 0.4f, t0 + 0.6f };
        Assert.Equal(1, RunTo(rig, t0 + 0.61f, rams));
        // The trigger is reset before it is set, so a leftover one from earlier cannot remain.
        Assert.Equal(["-HitFreeze", "+HitFreeze"], SceneMgr.I.MainCamSettings!.TriggerLog);

        // A tenth of a second of real time later the scale is back.
        rig.W.Frames(7);
        Assert.False(rig.Hit.IsExcute);
        Assert.False(SceneMgr.I.IsTake);
        Assert.Equal(1f, rig.W.World.Time.TimeScale);

        // Each group of three fits inside one two-second window and would be enough on its own.
        // Only the cool-down of five seconds after the stop at about 0.6 holds them back, and the
        // run ends at 5, before it is over.
        rams = [t0 + 2.3f, t0 + 2.5f, t0 + 2.7f, t0 + 4.3f, t0 + 4.5f, t0 + 4.7f];
        Assert.Equal(0, RunTo(rig, t0 + 5f, rams));
    }

    /// <summary>
    /// Windows run from 0 to 2 and from 2 to 4. Rams at 1.5, 1.7 and 2.2 are close together but
    /// split by the restart at 2, so neither window reaches three. 0.1, 1.0 and 1.9 are far apart
    /// but share a window and give a stop.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.7f, 2.2f, 0)]
    [InlineData(2.2f, 2.4f, 2.6f, 1)]
    [InlineData(0.1f, 1.0f, 1.9f, 1)]
    public void TheCountWindowRestartsEveryTwoSecondsFromTheControllersStart(float a, float b, float c, int expected)
    {
        using var rig = new RamRig();
        Big(rig);
        float t0 = rig.W.World.Time.Time;
        Assert.Equal(expected, RunTo(rig, t0 + 3f, [t0 + a, t0 + b, t0 + c]));
    }

    [Fact]
    public void APauseDuringTheStopLeavesTimeScaleZeroAndTheNextStopCanRun()
    {
        using var rig = new RamRig();
        // Without a cool-down the second stop can follow at once, so a failure there would point
        // to state left by the paused one.
        Big(rig, coldTime: 0f);
        for (int i = 0; i < 3; i++)
        {
            rig.Hit.FreezeFrameCount(MonsterWeightType.Big);
        }

        rig.W.Frames(1);
        Assert.True(rig.Hit.IsExcute);
        SceneMgr.I.PaushGameTime(true);
        // Twelve frames are 0.2 seconds of real time, past the stop's 0.1. It ends even though
        // game time stands still.
        rig.W.Frames(12);
        Assert.False(rig.Hit.IsExcute);
        // The ending stop must not put the scale back to 1, or the game would run on during the
        // pause.
        Assert.Equal(0f, rig.W.World.Time.TimeScale);
        SceneMgr.I.PaushGameTime(false);
        for (int i = 0; i < 3; i++)
        {
            rig.Hit.FreezeFrameCount(MonsterWeightType.Big);
        }

        rig.W.Frames(1);
        Assert.True(rig.Hit.IsExcute);
        rig.W.Frames(12);
        Assert.Equal(1f, rig.W.World.Time.TimeScale);
        Assert.False(SceneMgr.I.IsTake);
    }

    [Fact]
    public void RamsCountOnlyForSpeedDropTargets()
    {
        using var rig = new RamRig();
        var s = Big(rig);
        rig.Sprint(20f);
        rig.W.Frames(2);
        var counted = rig.Enemy(MonsterWeightType.Big, new Vector3(0f, 0f, 30f));
        var skipped = rig.Enemy(MonsterWeightType.Big, new Vector3(5f, 0f, 30f));
        // Both targets are Big and get the same ram, so this flag is the only thing that sets them
        // apart.
        skipped.IsSpeedDrop = false;
        rig.Hit.ExcuteHit(counted.GetComponent<BoxCollider>()!, true);
        rig.Hit.ExcuteHit(skipped.GetComponent<BoxCollider>()!, true);
        // Two rams landed but one was counted. Both together stay below the three needed, so no
        // stop resets the count before it is read.
        Assert.Equal(1f, s.TempCount);
    }
}
