/*
 * Pins down how an actor takes damage: which hits are refused, how buffs, reduction and armour
 * change the amount, what is shown and queued, and what a death leaves behind. Each test builds
 * its own CombatWorld, puts a probe actor in a chosen state, calls OnHit with plain damage or a
 * weapon and reads HP and the probe's records. Where a critical roll matters, the world's gameplay
 * random stream is replaced by scripted draws before the hit. The remaining tests cover ground
 * traps after kills and how hit boxes find their actor.
 */
using Property;
using Velzo.Combat;
using Velzo.Game.Tests.Foundation;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Combat;

public class DamageIntakeTests
{
    /// <summary>One intake case: the actor's state, the hit, and what must follow.</summary>
    public sealed record Case(
        string Name,
        float Damage,
        eStrikeAttackType Source = eStrikeAttackType.eStrikeAttackType_Npc,
        bool Crit = false,
        WeaponType Type = WeaponType.Min,
        float MaxHp = 100f,
        float StartHp = 100f,
        float Reduce = 0f,
        bool Paused = false,
        bool Dead = false,
        bool Birthing = false,
        bool Buffs = false,
        float SprintArmor = 0f,
        float? Armor = null,
        float HpAfter = 100f,
        eHurtNumType Kind = eHurtNumType.eHurtNumType_None,
        long Shown = 0,
        bool BarShown = true,
        int Queued = 1,
        int Deaths = 0)
    {
        /// <summary>
        /// Shows the short name in the test list in place of the record's long dump of its
        /// properties.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A row names only what differs from an actor at 100 HP that keeps its HP, shows no number,
    /// gets its bar shown and queues one hit. Refused hits therefore have to state BarShown false
    /// and Queued 0. Hits swallowed whole by armour state only Queued 0, so their bar still appears
    /// although HP stays at 100.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("zero damage", 0f, BarShown: false, Queued: 0),
        new Case("negative damage", -5f, BarShown: false, Queued: 0),
        new Case("paused scene", 50f, Paused: true, BarShown: false, Queued: 0),
        new Case("dead", 50f, Dead: true, BarShown: false, Queued: 0),
        new Case("spawning", 50f, Birthing: true, BarShown: false, Queued: 0),
        new Case("quarter reduction", 100f, MaxHp: 200f, StartHp: 200f, Reduce: 0.25f, HpAfter: 125f, Kind: eHurtNumType.eHurtNumType_Normal, Shown: 75),
        new Case("fraction shown truncated", 3.9f, HpAfter: 96.1f, Kind: eHurtNumType.eHurtNumType_Normal, Shown: 3),
        new Case("critical", 10f, Crit: true, HpAfter: 90f, Kind: eHurtNumType.eHurtNumType_Crit, Shown: 10),
        new Case("bump shows environment", 10f, eStrikeAttackType.eStrikeAttackType_CarBumb, Crit: true, HpAfter: 90f, Kind: eHurtNumType.eHurtNumType_Environment, Shown: 10),
        new Case("sprint shows environment", 10f, eStrikeAttackType.eStrikeAttackType_CarSprint, Crit: true, HpAfter: 90f, Kind: eHurtNumType.eHurtNumType_Environment, Shown: 10),
        new Case("object strike shows environment", 10f, eStrikeAttackType.eStrikeAttackType_EvnObjectHit, Crit: true, HpAfter: 90f, Kind: eHurtNumType.eHurtNumType_Environment, Shown: 10),
        new Case("flat then compounding buffs", 100f, Type: WeaponType.Bullet, MaxHp: 1000f, StartHp: 1000f, Buffs: true, HpAfter: 752.5f, Kind: eHurtNumType.eHurtNumType_Normal, Shown: 247),
        new Case("Min skips the percentages", 100f, MaxHp: 1000f, StartHp: 1000f, Buffs: true, HpAfter: 890f, Kind: eHurtNumType.eHurtNumType_Normal, Shown: 110),
        new Case("sprint armour takes all", 80f, SprintArmor: 5f, Queued: 0),
        new Case("armour takes all", 30f, Armor: 40f, Queued: 0),
        new Case("armour takes part", 30f, Armor: 10f, HpAfter: 80f, Kind: eHurtNumType.eHurtNumType_Normal, Shown: 20),
        new Case("exactly zero kills", 100f, HpAfter: 0f, Kind: eHurtNumType.eHurtNumType_Normal, Shown: 100, Deaths: 1),
        new Case("a hundredth left lives", 100f, MaxHp: 200f, StartHp: 100.01f, HpAfter: 0.01f, Kind: eHurtNumType.eHurtNumType_Normal, Shown: 100),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheIntakeRunsInItsFixedOrder(Case k)
    {
        using var c = new CombatWorld();
        // The bar name is needed because the checks below read HpInfoObject for every row, even
        // where the bar must stay hidden.
        var a = c.Actor(k.MaxHp, bar: CombatWorld.EnemyBar);
        // The state is written after Actor has initialised the probe, so that InitProperty cannot
        // overwrite it.
        a.CurHP = k.StartHp;
        a.ReduceDamageRatio = k.Reduce;
        a.CurSprintArmor = k.SprintArmor;
        a.ArmorTakes = k.Armor;
        a.IsAlive = !k.Dead;
        a.IsBirthing = k.Birthing;
        c.Battle.IsPaush = k.Paused;
        if (k.Buffs)
        {
            // The flat 10 comes first and the percentages then multiply. For a Bullet hit of 100
            // that is 110 x 1.5 x 1.5 = 247.5, leaving 752.5 of 1000 and showing 247; adding the
            // percentages together would give 220. Min is in neither list, so such a hit stays at
            // 110.
            a.buffCtr!.AddBuff(new DamageAddBuff { DamageAddValue = 10f });
            a.buffCtr.AddBuff(new WeaponTypeDamageAddBuff { DamageAddValue = 0.5f, types = { WeaponType.Bullet } });
            a.buffCtr.AddBuff(new WeaponTypeDamageAddBuff { DamageAddValue = 0.5f, types = { WeaponType.Bullet, WeaponType.Energy } });
        }

        a.OnHit(k.Damage, k.Source, 7u, k.Crit, k.Type);

        // Compared to three decimals, because values such as 96.1 have no exact float form.
        Assert.Equal(k.HpAfter, a.CurHP, 3);
        if (k.Kind == eHurtNumType.eHurtNumType_None)
        {
            Assert.Empty(a.Numbers);
        }
        else
        {
            Assert.Equal((k.Kind, k.Shown), Assert.Single(a.Numbers));
        }

        Assert.Equal(k.BarShown, a.HpInfoObject!.ActiveSelf);
        Assert.Equal(k.Queued, a.GetHitStatus.Count);
        Assert.Equal(k.Deaths, a.Deaths);
        Assert.Equal(k.Deaths, a.DeathEffects);
        // A row that starts dead expects no new death, yet the actor must stay dead, so both
        // conditions are needed.
        Assert.Equal(!k.Dead && k.Deaths == 0, a.IsAlive);
        // The hit effect belongs to hits that show a number and leave the actor alive; a killing
        // blow plays the death effect instead.
        Assert.Equal(k.Kind != eHurtNumType.eHurtNumType_None && k.Deaths == 0 ? 1 : 0, a.HitEffects);
    }

    [Fact]
    public void DeathHappensOncePerLifeAndResetBringsTheActorBack()
    {
        using var c = new CombatWorld();
        var a = c.Actor(50f);
        a.OnHit(60f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        // The second hit lands on a dead actor and must change nothing: one death, and HP held at
        // 0 instead of going negative.
        a.OnHit(60f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        Assert.Equal((1, 0f, false), (a.Deaths, a.CurHP, a.IsAlive));

        // Left in place, this ratio would cut the last hit to 30 and leave 20 of 50 HP, so the
        // second death also shows that Reset cleared it.
        a.ReduceDamageRatio = 0.5f;
        a.Reset();
        Assert.Equal((50f, 0f, true), (a.CurHP, a.ReduceDamageRatio, a.IsAlive));
        a.OnHit(60f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        Assert.Equal(2, a.Deaths);
    }

    /// <summary>
    /// The draw times 100 is held against the rate: 0.49 gives 49 and is critical at rate 50, 0.51
    /// gives 51 and is not. The ends differ: 0 against 0 must fail while 100 against 100 must
    /// succeed, which no single comparison can deliver.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(-5f, 0f, false)]
    [InlineData(100f, 0.999f, true)]
    [InlineData(100f, 1f, true)]
    [InlineData(150f, 1f, true)]
    [InlineData(50f, 0.49f, true)]
    [InlineData(50f, 0.51f, false)]
    public void TheCriticalRollIsAPercentAgainstADrawTimesAHundred(float rate, float draw, bool crit)
    {
        using var c = new CombatWorld();
        // RollCrit takes no random source, so the draw has to be planted in the world's gameplay
        // stream beforehand.
        RandomStreams.Of(c.World).UseGameplay(new ScriptedRandom(draw));
        Assert.Equal(crit, BaseController.RollCrit(rate));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(100f, true)]
    public void AWeaponHitRollsItsCritShowsItsEffectQueuesItselfAndAddsItsCritDamage(float critRate, bool crit)
    {
        using var c = new CombatWorld();
        // Rates 0 and 100 must give the same answer for all three hits, whatever the draws are.
        RandomStreams.Of(c.World).UseGameplay(new ScriptedRandom(0.5f, 1f, 0f));
        var a = c.Actor(1000f);
        var weapon = new WeaponProperty
        {
            BaseHurt = 40f, CritRate = critRate, CritHurt = 0.5f, m_WeaponID = 101, eWeaponType = WeaponType.Bullet,
            CritModel = "Effects/FX_Hit", BeHurtModel = "Effects/FX_Hit",
        };

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(crit, a.OnHit(weapon, a.Transform.Position, 0.5f));
        }

        // Base 40 at a damage rate of 0.5 is 20, and a critical hit adds half of that, making 30.
        // Three hits leave 940 HP, or 910 when critical.
        float per = crit ? 30f : 20f;
        Assert.Equal(1000f - (3 * per), a.CurHP, 3);
        Assert.All(a.Numbers, n => Assert.Equal(crit ? eHurtNumType.eHurtNumType_Crit : eHurtNumType.eHurtNumType_Normal, n.Kind));
        Assert.True(a.IsHit);
        // A weapon hit leaves two entries, the weapon and then a null, whereas a plain damage hit
        // in the case table leaves one.
        Assert.Equal(new object?[] { weapon, null, weapon, null, weapon, null }, a.GetHitStatus.ToArray());

        // One effect of a kind per attach point: the later hits restart it.
        Assert.Equal(1, CountChildren(a.Transform, "FX_Hit(Clone)"));
    }

    [Fact]
    public void AnInvulnerableActorWithItsBuffShowsOneNumberForFiveHitsAndTellsTheBuffOfEach()
    {
        using var c = new CombatWorld();
        var a = c.Actor(100f, bar: CombatWorld.EnemyBar);
        var buff = new CountingInvincible();
        a.buffCtr!.AddBuff(buff);
        a.IsInvulnerable = true;
        for (int i = 0; i < 5; i++)
        {
            a.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
            // Puts each hit in a frame of its own, so the single number shows a limit over time
            // and not merely one per frame.
            c.Frames(1);
        }

        Assert.Equal((eHurtNumType.eHurtNumType_Invincible, 1L), Assert.Single(a.Numbers));
        Assert.Equal(5, buff.Hits);
        Assert.Equal(100f, a.CurHP);
        // A hit turned away by invulnerability does not bring up the HP bar.
        Assert.False(a.HpInfoObject!.ActiveSelf);

        // After another second the number may appear again, so the limit is a pause and not once
        // per life.
        c.Run(1f);
        a.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        Assert.Equal(2, a.Numbers.Count);

        // Without the buff an invulnerable actor shows no number at all, so the number depends on
        // the buff and not on the flag alone.
        var plain = c.Actor(100f, "plain");
        plain.IsInvulnerable = true;
        plain.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        Assert.Empty(plain.Numbers);
    }

    [Fact]
    public void AKillOfABigActorLeavesOneTrapWhereItDiedThoughMoreHitsLandOnTheCorpse()
    {
        using var c = new CombatWorld();
        var a = c.Actor(50f);
        a.Weight = MonsterWeightType.Big;
        // A place and a turn away from the defaults, so a trap left at the origin or unrotated
        // would be noticed.
        a.Transform.Position = new Vector3(4f, 0f, 2f);
        a.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        var weapon = new WeaponProperty
        {
            BaseHurt = 30f, m_WeaponID = 9,
            WeightTypeKillValues = new() { [MonsterWeightType.Big] = new WeightTypeKillInfo { AddDamage = 2f, GroundDamageModel = "Traps/Trap_Kill" } },
        };

        // Base damage of 30 alone would leave 20 of 50 HP; the first hit kills only through the
        // AddDamage entry for the Big weight.
        a.OnHit(weapon, a.Transform.Position);
        Assert.False(a.IsAlive);
        for (int i = 0; i < 5; i++)
        {
            a.OnHit(weapon, a.Transform.Position);
        }

        // Buff damage on the corpse calls the trap step too.
        a.CheckWeaponKillAddTrap(weapon.WeightTypeKillValues, weapon.BaseHurt);

        var traps = c.World.FindObjectsOfType<GroundColliderDamage>();
        var trap = Assert.Single(traps);
        Assert.Equal(new Vector3(4f, 0f, 2f), trap.Transform.Position);
        Assert.Equal(a.Transform.Rotation, trap.Transform.Rotation);
        // The trap carries the weapon's plain base damage, without the bonus that made the hit
        // lethal.
        Assert.Equal(30f, trap.BaseDamage);
        Assert.Equal(1, a.Deaths);
    }

    [Fact]
    public void ATrapKillLeavesNoWeaponTrapForALaterWeaponHitOnTheCorpse()
    {
        using var c = new CombatWorld();
        var a = c.Actor(10f);
        a.Weight = MonsterWeightType.Big;
        var kill = new Dictionary<MonsterWeightType, WeightTypeKillInfo> { [MonsterWeightType.Big] = new() { GroundDamageModel = "Traps/Trap_Kill" } };
        // The kill comes from plain damage with no weapon. The weapon hit that follows does carry
        // a trap for Big, but it finds a corpse it did not make, so no trap may appear.
        a.OnHit(20f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        a.OnHit(new WeaponProperty { BaseHurt = 5f, WeightTypeKillValues = kill }, a.Transform.Position);
        Assert.Empty(c.World.FindObjectsOfType<GroundColliderDamage>());
    }

    [Fact]
    public void HitBoxesResolveThePlayersVehicleOrTheirOwnActor()
    {
        using var c = new CombatWorld();
        var car = c.World.CreateObject("car").AddComponent<Velzo.Player.NewCarController>();
        SceneMgr.I.MainPlayer!.CarController = car;
        var enemy = c.Actor();
        var playerBox = Colliders.Box(c.World, "pbox", "GetHit", Vector3.Zero).AddComponent<GetHitBox>();
        playerBox.IsPlayer = true;
        var enemyBox = Colliders.Box(c.World, "ebox", "GetHit", Vector3.Zero).AddComponent<GetHitBox>();
        enemyBox.baseController = enemy;
        c.Frames(1);

        Assert.Same(car, playerBox.Target());
        Assert.Same(enemy, enemyBox.Target());
        Assert.Same(car, Common.CommonFunction.GetTriggerController(playerBox.GameObject));
        // The trigger lookup answers with the vehicle for a player box but with null for an
        // enemy's box, even though that box's own Target does find the enemy.
        Assert.Null(Common.CommonFunction.GetTriggerController(enemyBox.GameObject));
    }

    /// <summary>
    /// Looks at direct children only and needs the exact name, including the suffix that copies
    /// carry.
    /// </summary>
    private static int CountChildren(Transform t, string name)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.Name == name)
            {
                n++;
            }
        }

        return n;
    }
}
