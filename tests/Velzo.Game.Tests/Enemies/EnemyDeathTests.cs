/*
 * Follows 3D enemies from the killing hit to the moment they are parked in the pool, and checks
 * what each stage leaves behind. A test makes an enemy through EnemyRig, kills it with OnHit,
 * KillBy or Death, then advances simulated time around fadeTime or crushTime to catch the sink,
 * the effect or the hide. Table rows and stored settings are shared state, so they are changed
 * before the enemy or the hit that reads them. The remaining tests cover the material flashes and
 * the trap an accessory pays at a kill.
 */
using Property;
using Table;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Game.Tests.Foundation;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills;

namespace Velzo.Game.Tests.Enemies;

/// <summary>Death variants, rewards at death, sinking, the hide step and flashes of the 3D enemy.</summary>
public class EnemyDeathTests
{
    /// <summary>
    /// Goes through OnHit instead of Death, because the weapon id and the critical flag decide the
    /// crush and have to arrive with the killing hit. 1 HP against 100 damage makes the kill sure.
    /// </summary>
    private static void KillBy(EnemyController e, uint weaponId, bool crit)
    {
        e.CurHP = 1f;
        e.OnHit(100f, eStrikeAttackType.eStrikeAttackType_CarWeapon, weaponId, crit);
    }

    [Theory]
    [InlineData(0, false, 0f, false)]  // no crush
    [InlineData(1, false, 0f, true)]   // always
    [InlineData(2, false, 0f, false)]  // only critical kills
    [InlineData(2, true, 0f, true)]
    [InlineData(3, false, 50f, true)]  // the draw 0.4 × 100 is within 50 %
    [InlineData(3, false, 30f, false)]
    [InlineData(3, false, 0f, false)]  // a random crush without a rate is logged
    public void AWeaponsCrushTypeDecidesTheCrush(int crushType, bool crit, float rate, bool crushed)
    {
        using var rig = new EnemyRig();
        // The fixed draw becomes 0.4 × 100 = 40, so a rate of 50 crushes and a rate of 30 does
        // not.
        RandomStreams.Of(rig.World).UseGameplay(new ScriptedRandom(0.4f));
        var weapon = DataCache.GetTableData<TableWeapon>(w => w.ID == 201)!;
        // Changes the cached row itself, which the hit later finds by id 201, so this has to come
        // before the kill.
        weapon.CrushType = crushType;
        weapon.CrushRate = rate;
        var shooter = rig.Make(10002);
        shooter.CurArmor = 0f;
        KillBy(shooter, 201, crit);
        Assert.Equal(crushed, shooter.m_bBodyCrush);
        // An error is expected for type 3 with a rate of zero or less, and its absence is checked
        // for the other rows.
        Assert.Equal(crushType == 3 && rate <= 0f, rig.C.Log.Errors.Any(m => m.StartsWith(EnemyController.CrushRateError, StringComparison.Ordinal)));
    }

    [Fact]
    public void NoWeaponRowNoCrush()
    {
        using var rig = new EnemyRig();
        var shooter = rig.Make(10002);
        shooter.CurArmor = 0f;
        // Id 9999 matches no weapon row; the critical flag is set to show that it cannot cause a
        // crush by itself.
        KillBy(shooter, 9999, true);
        Assert.False(shooter.m_bBodyCrush);
    }

    [Theory]
    [InlineData(eCarBumpState.eCarBumpState_HitFly)]
    [InlineData(eCarBumpState.eCarBumpState_HitDown)]
    public void AFlyingOrDownedBodyIsNeverCrushed(eCarBumpState state)
    {
        using var rig = new EnemyRig();
        var shooter = rig.Make(10002);
        shooter.BumpState = state;
        // Calls the crush directly, with no weapon or draw involved, so the refusal can be put
        // down to the bump state.
        shooter.DeadCrush(Vector3.Zero);
        Assert.False(shooter.m_bBodyCrush);
    }

    [Fact]
    public void ACrushedEnemyStillPaysAndIsHiddenWithoutAnimationOrSink()
    {
        using var rig = new EnemyRig();
        var weapon = DataCache.GetTableData<TableWeapon>(w => w.ID == 201)!;
        weapon.CrushType = 1;
        var shooter = rig.Make(10002);
        shooter.CurArmor = 0f;
        int deaths = 0;
        shooter.DeathHander += _ => deaths++;
        // Read before the kill, because the test measures the gain of 2 points and not the total.
        float ult = Velzo.Skills.Player.PlayerSkillMgr.I.UltPoints;
        KillBy(shooter, 201, false);
        Assert.Equal((1, ult + 2f), (deaths, Velzo.Skills.Player.PlayerSkillMgr.I.UltPoints));
        // The crush takes the place of the death animation, so its trigger must stay unset.
        Assert.False(shooter.animator!.GetTrigger("Dead"));

        // The body vanishes after the crush time, the enemy is parked after the fade time.
        rig.Run(shooter.crushTime + 0.05f);
        Assert.False(shooter.NeedResetRenderers[0].GameObject.ActiveSelf);
        float parked = rig.RunUntilParked(shooter);
        // RunUntilParked counts from its own call, so the time already run is added before
        // comparing with fadeTime.
        Assert.InRange(parked + shooter.crushTime + 0.05f, shooter.fadeTime - 0.05f, shooter.fadeTime + 0.05f);
        Assert.False(shooter.m_bDeadSink);
    }

    [Fact]
    public void AFlameKillBurnsThenDiesNormallyAndSinks()
    {
        using var rig = new EnemyRig();
        var grunt = rig.Make(10001);
        // Finds the row by buff type so that the test does not depend on an id. The returned buff
        // is passed to OnHit below, which is how the kill is known as a flame kill.
        var flame = grunt.buffCtr!.AddBuff((int)DataCache.GetTable<TableBuff>().First(b => b.buffType == (int)BuffType.Flame).ID, 0f, Vector3.Zero, 0f, 0f, ReleaserType.eNpc)!;
        grunt.CurHP = 1f;
        grunt.OnHit(10f, eStrikeAttackType.eStrikeAttackType_BuffHurt, (uint)flame.buffId, false, WeaponType.Min, flame);
        Assert.Equal(1, rig.Shown("FX_EnemyBurn"));
        Assert.True(grunt.animator!.GetTrigger("Dead"));
        rig.Run(grunt.fadeTime + 0.05f);
        Assert.True(grunt.m_bDeadSink);
    }

    [Fact]
    public void ABodyOneAndAHalfHighSinksThreeUnitsInTwoSecondsThenIsHidden()
    {
        using var rig = new EnemyRig();
        var grunt = rig.Make(10001);
        var sink = grunt.DeadSink!;
        sink.MaxTime = 2f;
        var body = grunt.NeedResetRenderers[0];
        body.Transform.LocalScale = new Vector3(0.6f, 0.75f, 0.6f); // a capsule of 2 × 0.75 = 1.5 high
        // Measured after the scaling, since the sink depth follows from the height: twice 1.5 is 3
        // units, or 1.5 units per second over 2 s.
        float height = body.Bounds.Size.Y;
        Assert.Equal(1.5f, height, 3);
        float start = sink.Transform.Position.Y;
        grunt.Death();
        int frames = 0;
        // The cap of 200 frames turns a sink that never starts into a failed range check instead
        // of an endless loop.
        while (!grunt.m_bDeadSink && frames++ < 200)
        {
            rig.Frames(1);
        }

        Assert.InRange(frames * rig.Step, grunt.fadeTime - 0.02f, grunt.fadeTime + 0.02f);
        // Stops two frames short of the end, so the body is almost 3 units down but not yet
        // hidden.
        rig.Run(2f - (2f * rig.Step));
        Assert.InRange(start - sink.Transform.Position.Y, 2.85f, 3.0f);
        Assert.False(grunt.bDeathToPool);
        Assert.InRange(rig.RunUntilParked(grunt), rig.Step, 3f * rig.Step);
        // The sink moved this transform, so its local position has to be back at the start for the
        // next life of the pooled enemy.
        Assert.Equal(new Vector3(0f, sink.StartPosition.Y, 0f), sink.Transform.LocalPosition);
    }

    [Fact]
    public void ABossWithoutSinkVanishesWithItsEffectAndLeavesItsCorpse()
    {
        using var rig = new EnemyRig();
        var boss = rig.Make(10003, new Vector3(1f, 0f, 2f));
        boss.Death();
        // Brackets the vanish: nothing 0.1 s before fadeTime, then 0.15 s more ends 0.05 s after
        // it.
        rig.Run(boss.fadeTime - 0.1f);
        Assert.Equal(0, rig.Shown("FX_EnemyVanish"));
        rig.Run(0.15f);
        Assert.Equal((true, false), (boss.bDeathToPool, boss.m_bDeadSink));
        Assert.Equal(1, rig.Shown("FX_EnemyVanish"));
        var corpse = Assert.Single(rig.World.FindObjectsOfType<Velzo.Engine.Rendering.Renderer>(true), r => r.GameObject.Name == "Remains");
        // The boss is already parked here, so finding the remains at its old place shows that they
        // did not go with it.
        Assert.Equal(new Vector3(1f, 0f, 2f), corpse.Transform.Parent!.Position);
    }

    [Fact]
    public void TheDeadMaterialGoesOnEveryBodyRendererAndAReuseTakesEachOwnBack()
    {
        using var rig = new EnemyRig();
        var grunt = rig.Make(10001);
        // ToArray takes the materials now; a lazy query would read them after the death had
        // replaced them.
        var own = grunt.NeedResetRenderers.Select(r => r.SharedMaterial).ToArray();
        grunt.Death();
        Assert.All(grunt.NeedResetRenderers, r => Assert.Equal("EnemyDead", r.SharedMaterial.Name));
        rig.RunUntilParked(grunt);
        var again = rig.Make(10001);
        // The pool must return the same object, or the material check below would prove nothing
        // about the reset.
        Assert.Same(grunt, again);
        Assert.Equal(own, again.NeedResetRenderers.Select(r => r.SharedMaterial));
    }

    [Fact]
    public void TheSecondHideIsLoggedAndChangesNothing()
    {
        using var rig = new EnemyRig();
        var grunt = rig.Make(10001);
        grunt.Death();
        rig.RunUntilParked(grunt);
        int parked = GamePool.I.ParkedEnemyCount(10001);
        // RunUntilParked has already seen the first hide. A second entry in the pool could hand
        // one enemy to two takers, so the parked count must not grow.
        grunt.DeathHide();
        Assert.Equal(parked, GamePool.I.ParkedEnemyCount(10001));
        Assert.Contains(rig.C.Log.Errors, m => m.StartsWith(EnemyController.HideTwiceError, StringComparison.Ordinal));
    }

    [Fact]
    public void TwoFlashesOfOneTypeRestartAndAnotherTypeBecomesCurrent()
    {
        using var rig = new EnemyRig();
        var grunt = rig.Make(10001);
        var looks = grunt.ChangeMaterialController!;
        looks.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Weapon);
        rig.Run(0.08f);
        // Restarting at 0.08 s moves the end of the 0.12 s flash from 0.12 to 0.20 s.
        looks.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Weapon);
        rig.Run(0.08f);

        // 0.16 s after the first flash of 0.12 s the restarted one still runs.
        Assert.Equal(eChangeMaterialType.etStrikeChangeMaterialType_Weapon, looks.m_CurrentChangeType);
        grunt.ChangeMaterial((int)eChangeMaterialType.etStrikeChangeMaterialType_Burn);
        Assert.Equal(eChangeMaterialType.etStrikeChangeMaterialType_Burn, looks.m_CurrentChangeType);
        // With true the call ends the flash instead of starting it, which shows in the type's data
        // no longer updating.
        grunt.ChangeMaterial((int)eChangeMaterialType.etStrikeChangeMaterialType_Burn, true);
        Assert.False(looks.GetData(eChangeMaterialType.etStrikeChangeMaterialType_Burn)!.datas[0].EnableUpdate);
    }

    [Fact]
    public void OnTheLowestQualityARowThatForbidsFlashesLosesTheLookController()
    {
        using var rig = new EnemyRig();
        // Set before Make, which is where the look controller is kept or dropped. The setting
        // outlives the rig, hence the finally.
        Velzo.Engine.Settings.StoredSettings.SetInt("QualtyLevel", 0);
        try
        {
            EnemyRig.Row(10001).LowQualityIsEnableChangeMaterial = false;
            var grunt = rig.Make(10001);
            Assert.Null(grunt.ChangeMaterialController);
            grunt.OnHit(10f, eStrikeAttackType.eStrikeAttackType_ColliderDamageHit, 0u);
            // The hit must pass without a look controller, and it starts no stagger: the level
            // stays 0.
            Assert.Equal(0, grunt.CurrentHitLevel);

            EnemyRig.Row(10002).LowQualityIsEnableChangeMaterial = true;
            Assert.NotNull(rig.Make(10002).ChangeMaterialController);
        }
        finally
        {
            Velzo.Engine.Settings.StoredSettings.DeleteKey("QualtyLevel");
        }
    }
}

/// <summary>Rewards the killing weapon's accessories pay at the body.</summary>
public class EnemyKillRewardTests
{
    [Fact]
    public void AKillRewardTrapAppearsAtTheBodyWithTheWeaponsDamage()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001, new Vector3(2f, 0f, 3f));
        var weapon = new WeaponProperty { BaseHurt = 500f, m_WeaponID = 301 };
        weapon.AccessoriesPropertys.Add(new AccessoriesProperty
        {
            TriggerType = eAccessoriesTriggerType.eAccessoriesTriggerType_KillTarget,
            AccessoriesType = eAccessoriesType.eAccessoriesType_AddTrap,
            Rate = [1f],
            stringParam = "Effects/FX_Explosion",
        });

        // Another kind of trigger pays nothing at a kill.
        weapon.AccessoriesPropertys.Add(new AccessoriesProperty
        {
            TriggerType = eAccessoriesTriggerType.eAccessoriesTriggerType_None,
            AccessoriesType = eAccessoriesType.eAccessoriesType_AddTrap,
            Rate = [1f],
            stringParam = "Effects/FX_Explosion",
        });
        // Counted before the kill, so that one more effect shows the kill trigger paid and the
        // other trigger did not.
        int before = rig.Shown("FX_Explosion");
        e.OnHit(weapon, e.Transform.Position);
        Assert.False(e.IsAlive);
        Assert.Equal(before + 1, rig.Shown("FX_Explosion"));
        // Instances at RemovePos are parked in the pool and must be left out, or Single could meet
        // more than one.
        var trap = rig.World.FindObjectsOfType<ColliderDamage>(false).Single(v => v.GameObject.Name.StartsWith("FX_Explosion", StringComparison.Ordinal) && v.Transform.Position != GamePool.RemovePos);
        // The trap takes its damage from the weapon's BaseHurt of 500 and its place from the body.
        Assert.Equal((new Vector3(2f, 0f, 3f), 500f), (trap.Transform.Position, trap.BaseDamage));
    }
}
