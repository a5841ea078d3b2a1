/*
 * Drives single enemies through their start, spawn-in, scaling, turning and reuse, and reads the
 * resulting state back from the controller. Each test builds its own EnemyRig and disposes it at
 * the end. Two tests parse a small JSON template to set odd start values; the others take the real
 * templates through rig.Make, which resets the enemy, grows it, turns its hit box on and runs one
 * frame. Battle time moves on when the rig runs frames, so a timed effect is checked after Run or
 * Frames. GamePool, SceneMgr and the table rows are reached through static access, not through the
 * enemy.
 */
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Engine.Serialization;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Enemies;

/// <summary>Start, spawn-in, scale and yaw of the 3D enemy; its combat hooks on the real templates.</summary>
public class EnemyLifeCycleTests
{
    /// <summary>
    /// The crush time is cut only when it does not fit inside the fade time: 0.15 with a fade of
    /// 0.1 becomes 0.08, while 0.15 with a fade of 2 is kept as given.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.15f, 0.08f)]
    [InlineData(2f, 0.15f, 0.15f)]
    public void TheCrushTimeStaysBelowTheFadeTime(float fade, float crush, float kept)
    {
        using var rig = new EnemyRig();
        // The numbers are written with the invariant culture, because a decimal comma would make
        // the JSON invalid.
        var template = TemplateAsset.Parse("t",
            "{\"name\": \"E\", \"layer\": \"Enemy\", \"components\": [{\"type\": \"EnemyController\", \"EnemyID\": 10001, \"fadeTime\": " + fade.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", \"crushTime\": " + crush.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}]}",
            EngineLogReport.Instance, null, null);
        var e = template.Instantiate(rig.World, Vector3.Zero, Quaternion.Identity, null).GetComponent<EnemyController>()!;
        // The corrected value is read after the controller has had one frame to start.
        rig.Frames(1);
        Assert.Equal(kept, e.crushTime, 4);
    }

    /// <summary>
    /// A fade time of zero is refused at start: the controller is removed and an error logged, but
    /// the object itself stays and can still be asked for its components.
    /// </summary>
    [Fact]
    public void AFadeTimeOfZeroRemovesTheController()
    {
        using var rig = new EnemyRig();
        var template = TemplateAsset.Parse("t", "{\"name\": \"E\", \"components\": [{\"type\": \"EnemyController\", \"EnemyID\": 10001, \"fadeTime\": 0}]}", EngineLogReport.Instance, null, null);
        var obj = template.Instantiate(rig.World, Vector3.Zero, Quaternion.Identity, null);
        rig.Frames(2);
        Assert.Null(obj.GetComponent<EnemyController>());
        Assert.Contains(rig.C.Log.Errors, m => m.StartsWith("初始化怪物失败 fadeTime必须大于0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Zero means "no scale given", so the row's 1.1 is used. The result also goes into OriScale,
    /// the size that a later negative change returns to.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.1f)]   // the row's NpcScale
    [InlineData(2f, 2f)]
    public void TheScaleIsTheGivenOneOrTheRows(float scale, float expected)
    {
        using var rig = new EnemyRig();
        var shooter = rig.Make(10002);
        shooter.SetTransformScale(scale);
        Assert.Equal(new Vector3(expected), shooter.Transform.LocalScale);
        Assert.Equal(new Vector3(expected), shooter.OriScale);
    }

    /// <summary>
    /// A change without a duration applies at once, and a negative target stands for the original
    /// scale instead of a size.
    /// </summary>
    [Fact]
    public void ANegativeChangeTweensBackToTheOriginalScale()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        e.SetTransformScale(1f);
        e.ChangeTransformScale(0.5f);
        Assert.Equal(new Vector3(0.5f), e.Transform.LocalScale);
        e.ChangeTransformScale(-1f, 0.5f);
        // Halfway through the 0.5 s the scale must lie between 0.5 and 1; the wide range leaves
        // the shape of the curve open. After 0.55 s in all, the tween is over and the scale is 1
        // again.
        rig.Run(0.25f);
        Assert.InRange(e.Transform.LocalScale.X, 0.55f, 0.95f);
        rig.Run(0.3f);
        Assert.Equal(1f, e.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// As with the scale, zero selects the row's value, here 180 degrees, so a yaw of exactly zero
    /// cannot be asked for through this call.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(0f, 180f)]   // the row's NpcRotate
    public void TheYawIsTheGivenOneOrTheRows(float yaw, float expected)
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        e.SetTransformRotate(yaw);
        Assert.Equal(expected, e.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void TheSpawnInShieldsTheEnemyForItsDurationThenTellsTheHandlerOrStartsTheAI()
    {
        using var rig = new EnemyRig();
        // The first enemy is killed and parked only to fill the pool, so that CreateEnemy below
        // hands out an instance instead of null.
        var a = rig.Make(10001);
        a.Death();
        rig.RunUntilParked(a);
        var e = Assert.IsType<EnemyController>(GamePool.I.CreateEnemy(10001)!.GetComponent<EnemyController>());
        e.Transform.Position = new Vector3(-3f, 0f, 0f);
        // Behaviours are off both for the reset and for the rebirth, so the AI flag checked after
        // the spawn-in can only be on if the rebirth switched it on by itself.
        rig.Ready(e, rebirth: true, enableBehaviours: false);
        Assert.Equal((true, true, true), (e.IsRebrith, e.IsInvulnerable, e.IsBirthing));
        Assert.True(e.animator!.GetCurrentStateInfo(0).IsName("Rebirth"));
        Assert.Equal(1, rig.Shown("FX_EnemyRebirth"));
        Assert.False(e.AllowToAttack());
        // A hit of 50 during the spawn-in must leave the health at its maximum.
        e.OnHit(50f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        Assert.Equal(e.MaxHP, e.CurHP);

        // Without a handler the AI stays off after the spawn-in.
        rig.Run(EnemyRig.Row(10001).RebrithDuration + 0.05f);
        Assert.Equal((false, false, false, false), (e.IsRebrith, e.IsInvulnerable, e.IsBirthing, e.IsEnableBehavior));

        var b = rig.Make(10001, new Vector3(3f, 0f, 0f));
        IEnemyController? told = null;
        // The handler is set before the rebirth begins and must receive this very enemy once the
        // duration has passed.
        b.RebrithHander = x => told = x;
        b.ReBrith(false);
        rig.Run(EnemyRig.Row(10001).RebrithDuration + 0.05f);
        Assert.Same(b, told);
    }

    /// <summary>
    /// The end of the spawn-in clears the rebirth flag in any case, but lifts the invulnerability
    /// only for an enemy that has health.
    /// </summary>
    [Fact]
    public void AnEnemyWithoutHealthStaysInvulnerableAfterItsSpawnIn()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        e.ReBrith(true);
        // The health is taken away after the rebirth has begun, so it is the end of the spawn-in
        // that meets the zero.
        e.MaxHP = 0f;
        rig.Run(1f);
        Assert.Equal((false, true), (e.IsRebrith, e.IsInvulnerable));
    }

    /// <summary>
    /// With a duration of zero the rebirth returns without setting its flag or touching the hit
    /// box. The row is changed before the enemy is made.
    /// </summary>
    [Fact]
    public void ARowWithoutSpawnInTimeMakesTheRebirthANoOp()
    {
        using var rig = new EnemyRig();
        EnemyRig.Row(10001).RebrithDuration = 0f;
        var e = rig.Make(10001);
        // Make has turned the hit box on; it is turned off here so that a rebirth that switched it
        // on would show.
        e.EnableHitBox(false);
        e.ReBrith(true);
        Assert.Equal((false, false), (e.IsRebrith, e.EnemyHitBox!.Enabled));
    }

    [Fact]
    public void NamedVolumesAndWeaponsStayOffUntilASkillUsesThem()
    {
        using var rig = new EnemyRig();
        var boss = rig.Make(10003);
        var melee = Assert.Single(boss.DamageBoxes).Value;
        Assert.False(melee.GameObject.ActiveSelf);

        // A contact volume the row does not name stays armed, and comes back each life.
        var grunt = rig.Make(10001);
        Assert.Empty(grunt.DamageBoxes);
        var contact = grunt.GetComponentInChildren<ColliderDamage>(true)!;
        Assert.True(contact.GameObject.ActiveSelf);
        grunt.Death();
        Assert.False(contact.GameObject.ActiveSelf);
        rig.RunUntilParked(grunt);
        // Make asks the pool first, so the parked grunt itself comes back and the contact volume
        // checked next is the one that death switched off.
        Assert.Same(grunt, rig.Make(10001));
        Assert.True(contact.GameObject.ActiveSelf);
        var shooter = rig.Make(10002);
        Assert.Empty(shooter.DamageBoxes);
        var gun = Assert.Single(shooter.Weapons).Value;
        // A weapon is bound to its owner and given its damage, 15, while its object is still
        // inactive.
        Assert.Equal((false, (BaseController)shooter, 15f), (gun.GameObject.ActiveSelf, gun.WeaponOwner!, gun._WeaponProperty!.BaseHurt));
        Assert.Equal("Enemy", gun.GameObject.Tag);
    }

    [Fact]
    public void NoNumbersShowDuringASceneChange()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        // The flag sits on the scene manager singleton. It suppresses the number of the first hit,
        // and once it is cleared the same hit takes exactly one more text from the pool.
        SceneMgr.I.bSceneChange = true;
        int before = rig.C.Hud.textObjectPool!.pool.Count(n => !n.IsFree);
        e.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        Assert.Equal(before, rig.C.Hud.textObjectPool.pool.Count(n => !n.IsFree));
        SceneMgr.I.bSceneChange = false;
        e.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        Assert.Equal(before + 1, rig.C.Hud.textObjectPool.pool.Count(n => !n.IsFree));
    }
}
