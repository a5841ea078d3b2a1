/*
 * Checks breakable scene objects: the damage they deal when moving, the hits they take, their
 * change of look, and their death and removal. Make spawns a template and returns its
 * HitObjectController, on which tests call OnHit or OnObjectTriggerEnter directly, then run the
 * CombatWorld so that timers and delayed removal can pass. OnHit is used in two forms, one ending
 * in a bool for strikes under an interval and one ending in a uint for weapon hits.
 */
using Property;
using Table;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Combat;

public class HitObjectTests
{
    private const string Crate = "Objects/Crate";
    private const string Barrel = "Objects/Barrel";

    /// <summary>
    /// Leaving out the position, or passing the zero vector, spawns at (0, 0.5, 0). Gravity is
    /// switched off so that a velocity set by a test stays horizontal and the object does not drop.
    /// </summary>
    private static HitObjectController Make(CombatWorld c, string template = Crate, Vector3 at = default)
    {
        var obj = c.Spawn(template, at == default ? new Vector3(0f, 0.5f, 0f) : at);
        var body = obj.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.UseGravity = false;
        }

        return obj.GetComponent<HitObjectController>()!;
    }

    /// <summary>
    /// Both limits are exclusive, so 20, 25 and 40 km/h fall in no band and give no damage. Inside
    /// a band the base of 20 is scaled: 15 km/h gives 20 × 2 = 40 and 30 km/h gives 20 × 3 = 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(15f, 2f)]
    [InlineData(20f, 0f)]
    [InlineData(25f, 0f)]
    [InlineData(30f, 3f)]
    [InlineData(40f, 0f)]
    public void ASpeedBandPicksTheFactorWithBothLimitsExclusive(float kmh, float factor)
    {
        using var c = new CombatWorld();
        var crate = Make(c);
        crate._HitObjectProperty!.SpeedRanges =
        [
            new HitObjectProperty.SpeedRange { MinSpeed = 10f, MaxSpeed = 20f, Factor = 2f },
            new HitObjectProperty.SpeedRange { MinSpeed = 25f, MaxSpeed = 40f, Factor = 3f },
        ];
        // Bands are in km/h while the body's velocity is in metres per second, hence the division
        // by 3.6. The frame that follows lets the crate pick its band from the new velocity.
        crate.rb!.Velocity = new Vector3(kmh / 3.6f, 0f, 0f);
        c.Frames(1);

        Assert.Equal(factor, crate.CurSpeedRange?.Factor ?? 0f);
        // Placed far from the crate so that the direct call below is the sole source of damage.
        var enemy = c.Enemy(MonsterWeightType.Small, at: new Vector3(40f, 0f, 40f));
        crate.OnObjectTriggerEnter(enemy.GameObject);
        Assert.Equal(20f * factor, enemy.Taken);
        if (factor > 0f)
        {
            Assert.Equal((eHurtNumType.eHurtNumType_Environment, (long)(20f * factor)), Assert.Single(enemy.Numbers));
        }
    }

    [Fact]
    public void AnUnknownDamageSourceDealsAHugeValueAndSaysSo()
    {
        using var c = new CombatWorld();
        var crate = Make(c);
        crate._HitObjectProperty!.DamageType = (MechworkDamageType)42;
        Assert.Equal(999999f, crate.GetDamage());
        Assert.Equal(["不可知的可击碎物伤害来源类型，返回一个超大值方便策划查找!"], c.Log.Errors.ToArray());
    }

    /// <summary>
    /// Timeline: accepted at 0 s, refused at 0.5 s, the sprint let through at 0.5 s, refused at 1.1
    /// s and accepted at 1.6 s.
    /// </summary>
    [Fact]
    public void TheStrikeIntervalLetsOneHitASecondAndASprintThrough()
    {
        using var c = new CombatWorld();
        var crate = Make(c);
        crate.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, false);
        c.Run(0.5f);
        crate.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, false);
        Assert.Equal(190f, crate.CurHP);

        crate.OnHit(10f, eStrikeAttackType.eStrikeAttackType_CarSprint, true);
        Assert.Equal(180f, crate.CurHP);
        // This brings the time to 1.1 s after the first hit but just 0.6 s after the sprint. The
        // refusal shows that the sprint restarts the interval as well as passing it.
        c.Run(0.6f);
        crate.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, false);
        Assert.Equal(180f, crate.CurHP);
        c.Run(0.5f);
        crate.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, false);
        Assert.Equal(170f, crate.CurHP);
    }

    /// <summary>
    /// If the interval never ran down on this variant, the second hit would be dropped and CurHP
    /// would stay at 190.
    /// </summary>
    [Fact]
    public void TheContactVariantCountsItsIntervalDownToo()
    {
        using var c = new CombatWorld();
        var obj = c.World.CreateObject("blade");
        var ex = obj.AddComponent<HitObjectExController>();
        ex.ObjectID = 6002;
        ex.InitProperty();
        ex.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, false);
        c.Run(1.1f);
        ex.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, false);
        Assert.Equal(180f, ex.CurHP);
    }

    /// <summary>
    /// Fractions of 200 decide the model: 0.5 and 0.4 show the damaged one, 0.3 and 0.1 the broken
    /// one, so the change to broken lies between 0.3 and 0.4. Exactly one model may be active.
    /// </summary>
    [Theory]
    [InlineData(200f, "Crate_Intact")]
    [InlineData(100f, "Crate_Damaged")]
    [InlineData(80f, "Crate_Damaged")]
    [InlineData(60f, "Crate_Broken")]
    [InlineData(20f, "Crate_Broken")]
    public void TheLookFollowsTheFirstHpFractionReached(float hpLeft, string look)
    {
        using var c = new CombatWorld();
        var crate = Make(c);
        // The full-health row sends no hit and so checks the look the crate starts with.
        if (hpLeft < 200f)
        {
            crate.OnHit(200f - hpLeft, eStrikeAttackType.eStrikeAttackType_CarWeapon, 0u);
        }

        Assert.Equal(hpLeft, crate.CurHP);
        Assert.Equal(hpLeft / 200f, crate._HeadBloodBar!.CurValue, 4);
        Assert.Equal(look, Assert.Single(crate.StatusModels, m => m.ActiveSelf).Name);
    }

    [Fact]
    public void ABrokenCrateShowsItsEffectAndIsRemovedAfterItsDelayWithItsBar()
    {
        using var c = new CombatWorld();
        var crate = Make(c);
        int told = 0;
        crate.HitObjectDeathHander = _ => told++;
        crate.OnHit(500f, eStrikeAttackType.eStrikeAttackType_CarWeapon, 0u);

        Assert.False(crate.IsAlive);
        Assert.True(crate.rb!.IsKinematic);
        Assert.False(crate.GetComponent<BoxCollider>()!.Enabled);
        Assert.Contains(c.World.FindObjectsOfType<Velzo.Scenes.EffectParticles>(), p => p.Name.StartsWith("FX_CrateBreak", StringComparison.Ordinal));
        // Death has two stages. Physics, collider and effect change at once, while the bar, the
        // handler and the removal wait for the delay that the run below covers.
        Assert.Single(c.Hud.HpBars);

        c.Run(0.25f);
        Assert.Equal(1, told);
        Assert.True(crate.IsDestroyed);
        Assert.Empty(c.Hud.HpBars);
    }

    [Fact]
    public void ARecoverableObjectStaysAndItsHandlerRuns()
    {
        using var c = new CombatWorld();
        var crate = Make(c);
        // The flag is set on a copy which then replaces the crate's row, so the row it was given
        // keeps its value.
        var row = TableRowCopy.Copy(crate._HitObjectProperty!.m_HitObjectCfg!);
        row.IsRecovery = true;
        crate._HitObjectProperty.m_HitObjectCfg = row;
        int told = 0;
        crate.HitObjectDeathHander = _ => told++;
        crate.OnHit(500f, eStrikeAttackType.eStrikeAttackType_CarWeapon, 0u);
        c.Run(0.5f);
        Assert.Equal(1, told);
        Assert.False(crate.IsDestroyed);
    }

    [Fact]
    public void AnObjectWithNoMaximumHpNeverDies()
    {
        using var c = new CombatWorld();
        var crate = Make(c);
        crate.MaxHP = 0f;
        crate.OnHit(1000f, eStrikeAttackType.eStrikeAttackType_Npc, true);
        crate.OnHit(1000f, eStrikeAttackType.eStrikeAttackType_CarWeapon, 0u);
        crate.Death();
        c.Run(0.5f);
        Assert.False(crate.IsDestroyed);
        // A plain division by a maximum of 0 would give NaN or infinity, so the bar needs its own
        // answer of 0 here.
        Assert.Equal(0f, crate._HeadBloodBar!.CurValue);
    }

    [Fact]
    public void ABarrelReleasesItsAreaBuffWhenItGoes()
    {
        using var c = new CombatWorld();
        var barrel = Make(c, Barrel);
        // The manager is a shared instance, so the list is emptied first; otherwise Assert.Single
        // could count buffs from elsewhere.
        BuffMgr.I.RunningBuffs.Clear();
        barrel.OnHit(100f, eStrikeAttackType.eStrikeAttackType_CarWeapon, 0u);
        // The buff is released on removal and not on the killing hit, so nothing runs until the
        // delay has passed.
        Assert.Empty(BuffMgr.I.RunningBuffs);
        c.Run(0.25f);
        var scope = Assert.IsType<ScopeBuff>(Assert.Single(BuffMgr.I.RunningBuffs));
        Assert.Equal(new Vector3(0f, 0.5f, 0f), scope.InitPos);
        Assert.True(barrel.IsDestroyed);
    }

    [Fact]
    public void AMovingCrateStrikesWhatItsTriggerMeetsInTheFrameLoop()
    {
        using var c = new CombatWorld();
        var crate = Make(c, Crate, new Vector3(-3f, 0.5f, 0f));
        var enemy = c.Enemy(MonsterWeightType.Small, at: new Vector3(0f, 0.5f, 0f));
        // At 30 km/h, about 8.3 m/s, the crate covers 5 units in 0.6 s and goes from x = -3
        // through the enemy at 0 to about 2. A total of 20 means it struck once in passing.
        crate.rb!.Velocity = new Vector3(30f / 3.6f, 0f, 0f);
        c.Run(0.6f);
        Assert.Equal(20f, enemy.Taken);
    }
}
