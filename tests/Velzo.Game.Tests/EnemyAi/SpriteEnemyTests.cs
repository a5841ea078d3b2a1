/*
 * Checks the behaviour of the sprite enemy, the release of its swarm in a battle and the set-up of
 * the captain templates. The single-enemy tests open an EnemyRig, build one sprite through Make
 * and then let game time pass with rig.Run, so they can look at its state before and after a timed
 * step. The battle test enters the test battle instead and follows the eight sprites of one
 * spawner towards the vehicle. The captain tests create a template, call InitCaptain where they
 * read its settings, and compare those with fixed numbers. With a level rate of 1 the sprite has
 * 30 health and a base speed of 4, and many expected values build on these two.
 */
using GroupAI;
using Property;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Game.Tests.Data;
using Velzo.Game.Tests.Enemies;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.EnemyAi;

/// <summary>The sprite enemy of the swarm, made from its template on the game's content.</summary>
public class SpriteEnemyTests
{
    /// <summary>
    /// Gives a sprite in one of two states. With rebirth it goes through ReBrith and is still being
    /// born when returned; without it the level growth is applied and the hit box enabled by hand,
    /// so it can be hit at once. The level rates must be set before either branch because growth
    /// reads them: a base of 30 with hpRate 2 gives 60.
    /// </summary>
    private static SpriteEnemyController Make(EnemyRig rig, float hpRate = 1f, bool rebirth = false)
    {
        var obj = TemplateFactory.createFromTemplate("Enemy/SpriteEnemy_20001")!;
        var e = obj.GetComponent<SpriteEnemyController>()!;
        e.Reset(true);
        e.EnemyProperty_!.LevelHpRate = hpRate;
        e.EnemyProperty_.LevelDamageRate = 1f;
        if (rebirth)
        {
            e.ReBrith(true);
        }
        else
        {
            e.GrowEnemyWithLevel();
            e.EnableHitBox(true);
        }

        // One frame passes before the test looks at the sprite, so its assertions see an enemy
        // that has been through an update.
        rig.Frames(1);
        return e;
    }

    private static bool SpriteShown(SpriteEnemyController e) => e.animator!.SpriteRenderer!.Enabled;

    [Fact]
    public void ARefillBirthHidesGrowsAndShieldsTheSpriteForTheRowsDuration()
    {
        using var rig = new EnemyRig();
        var e = Make(rig, hpRate: 2f, rebirth: true);
        Assert.Equal(0.5f, e.Row!.RebrithDuration);
        Assert.Equal(60f, e.MaxHP);
        Assert.True(e.IsBirthing);
        Assert.True(e.IsInvulnerable);
        Assert.False(SpriteShown(e));

        // The birth task is asked for with the behaviours just switched off, so the pause rule makes it Idle.
        Assert.Equal(GroupAITaskType.GroupAITaskType_Idle, e.CurrentAITask?.TaskType);

        // The run is slightly longer than the row's 0.5 seconds, so the birth is over whatever
        // small rounding the frame steps bring.
        rig.Run(0.55f);
        Assert.False(e.IsBirthing);
        Assert.False(e.IsInvulnerable);
        Assert.False(e.IsRebrith);
        Assert.True(SpriteShown(e));
        Assert.True(e.IsEnableBehavior);
    }

    /// <summary>
    /// With a duration of 0 ReBrith starts no birth and does not apply the level growth: the health
    /// rate is 2, yet the health stays at the 30 that Reset gave and does not become 60.
    /// </summary>
    [Fact]
    public void WithoutABirthDurationTheRefillKeepsTheHealthTheResetGave()
    {
        using var rig = new EnemyRig();
        var e = Make(rig);
        var row = e.Row!;
        float saved = row.RebrithDuration;
        try
        {
            row.RebrithDuration = 0f;
            e.EnemyProperty_!.LevelHpRate = 2f;
            e.Reset(true);
            e.ReBrith(true);
            Assert.Equal(30f, e.MaxHP);
            Assert.Equal(30f, e.CurHP);
            Assert.False(e.IsBirthing);
            Assert.NotEqual(GroupAITaskType.GroupAITaskType_Birth, e.CurrentAITask?.TaskType);
        }
        finally
        {
            // The duration is put back even when an assertion throws, so a row that outlives this
            // enemy does not carry the 0 into other tests.
            row.RebrithDuration = saved;
        }
    }

    /// <summary>
    /// Covers both ways damage comes in, a weapon hit and a collision. A hit of 10 leaves the
    /// health at 30 during the birth, and the same hit takes it to 20 once the 0.5 seconds are
    /// over, which shows that the birth and not the call's arguments blocked the first one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HitsDuringTheBirthAreIgnored(bool weapon)
    {
        using var rig = new EnemyRig();
        var e = Make(rig, rebirth: true);
        void Hit()
        {
            if (weapon)
            {
                e.OnHit(10f, eStrikeAttackType.eStrikeAttackType_CarWeapon, 0, false, WeaponType.Min, null, null);
            }
            else
            {
                e.OnHitCollision(10f, 0f, 0f, 0f, Vector3.Zero, eStrikeAttackType.eStrikeAttackType_CarBumb);
            }
        }

        Hit();
        Assert.Equal(30f, e.CurHP);
        rig.Run(0.55f);
        Hit();
        Assert.Equal(20f, e.CurHP);
    }

    /// <summary>
    /// The expected speed is slow * rate * 4, so 0.5 * 1 * 4 gives 2 and 1 * 0.25 * 4 gives 1. A
    /// rate of -1 would give -4, but the agent gets 0: a negative rate stops the sprite and does
    /// not send it backwards.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 2f)]
    [InlineData(1f, 1f, 4f)]
    [InlineData(1f, -1f, 0f)]
    [InlineData(1f, 0.25f, 1f)]
    public void TheAgentMovesAtSlowTimesRateTimesBaseSpeed(float slow, float rate, float expected)
    {
        using var rig = new EnemyRig();
        var e = Make(rig);
        Assert.Equal(4f, e.moveSpeed);
        e.SlowSpeed = slow;
        e.SetMoveSpeedRate(rate, 1f);
        Assert.Equal(expected, e.agent!.MoveSpeed, 4);
    }

    /// <summary>
    /// The type is worked out from the current weight at the call, so changing the property after
    /// the spawn is enough. A weight of None still maps to the static enemy type, while EnvObject
    /// is the one that maps to no controller type.
    /// </summary>
    [Theory]
    [InlineData(MonsterWeightType.Small, eControllerType.eControllerType_GroupEnemy)]
    [InlineData(MonsterWeightType.Middle, eControllerType.eControllerType_MidEnemy)]
    [InlineData(MonsterWeightType.Big, eControllerType.eControllerType_BigEnemy)]
    [InlineData(MonsterWeightType.None, eControllerType.eControllerType_StaticEnemy)]
    [InlineData(MonsterWeightType.EnvObject, eControllerType.eControllerType_None)]
    public void TheControllerTypeFollowsTheWeight(MonsterWeightType weight, eControllerType expected)
    {
        using var rig = new EnemyRig();
        var e = Make(rig);
        e.EnemyProperty_!.eWeightType = weight;
        Assert.Equal(expected, e.GetControllerType());
    }

    [Fact]
    public void AStunThatStopsTheAnimatorFreezesItAndSwitchesTheContactOffUntilItEnds()
    {
        using var rig = new EnemyRig();
        var e = Make(rig);
        // The first argument tells whether the stun is ending, the second whether it also stops
        // the animator. Start and end pass the same second value here, so what the start switched
        // off is switched on again by the end.
        e.StunAction(false, true);
        Assert.Equal(0f, e.animator!.SpeedRate);
        Assert.False(e.HitBox!.Enabled);
        Assert.True(e.agent!.IsStop);
        Assert.True(e.IsAITaskPaush());

        e.StunAction(true, true);
        Assert.Equal(1f, e.animator.SpeedRate);
        Assert.True(e.HitBox.Enabled);
        Assert.False(e.agent.IsStop);
        Assert.False(e.IsDizzy);
    }

    /// <summary>
    /// The id matters for BuffHurt: 7001 and 1005 give the weapon flash, 200 and 99999 give none.
    /// The other kinds pass 0 and are told apart by the attack type alone, and CarBumb leaves the
    /// material unchanged.
    /// </summary>
    [Theory]
    [InlineData(eStrikeAttackType.eStrikeAttackType_BuffHurt, 7001u, eChangeMaterialType.etStrikeChangeMaterialType_Weapon)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_BuffHurt, 1005u, eChangeMaterialType.etStrikeChangeMaterialType_Weapon)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_BuffHurt, 200u, eChangeMaterialType.etStrikeChangeMaterialType_None)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_BuffHurt, 99999u, eChangeMaterialType.etStrikeChangeMaterialType_None)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_CarWeapon, 0u, eChangeMaterialType.etStrikeChangeMaterialType_Weapon)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_CarSprint, 0u, eChangeMaterialType.etStrikeChangeMaterialType_Bumb)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_CarBumb, 0u, eChangeMaterialType.etStrikeChangeMaterialType_None)]
    public void AHitFlashesByItsKindAndABuffHurtsWithAFlashOnlyAsAScopeBuff(eStrikeAttackType type, uint id, eChangeMaterialType expected)
    {
        using var rig = new EnemyRig();
        var e = Make(rig);
        e.OnHitEffect(type, id);
        Assert.Equal(expected, e.ChangeMaterialController!.m_CurrentChangeType);
    }

    [Fact]
    public void TheContactIsOffFromDeathAndBackAtTheNextSpawn()
    {
        using var rig = new EnemyRig();
        var e = Make(rig);
        // The hit of 100 exceeds the 30 health, so the sprite dies within this call. Contact and
        // renderer are off at once, while the return to the pool needs the time run below.
        e.OnHit(100f, eStrikeAttackType.eStrikeAttackType_CarWeapon, 0, false, WeaponType.Min, null, null);
        Assert.False(e.IsAlive);
        Assert.False(e.HitBox!.Enabled);
        Assert.False(e.NeedResetRenderers[0].Enabled);
        rig.Run(0.6f);
        Assert.True(e.bDeathToPool);

        // A pooled enemy is used again, so Reset has to undo what death switched off. Without
        // that, a recycled sprite would come back unseen and untouchable.
        e.Reset(true);
        Assert.True(e.HitBox.Enabled);
        Assert.True(e.NeedResetRenderers[0].Enabled);
        Assert.Equal(30f, e.CurHP);
    }

    [Fact]
    public void ADeathIsCountedOnceAndASecondRecyclingIsRefused()
    {
        using var rig = new EnemyRig();
        using var log = new LogCapture();
        var e = Make(rig);
        int deaths = 0;
        e.DeathHander += _ => deaths++;
        // The second call meets an enemy that is already dead and must not raise the event again,
        // or one kill would count twice.
        e.Death();
        e.Death();
        Assert.Equal(1, deaths);
        rig.Run(0.6f);
        // The 0.6 seconds above already let the death recycle the sprite, so this call is the
        // second recycling. It is refused with a logged error and no exception.
        e.DeathHide();
        Assert.Contains(log.Entries, m => m.Message.StartsWith(SpriteEnemyController.HideTwiceError, StringComparison.Ordinal));
    }

    [Fact]
    public void SwitchingTheAiOffHaltsAWalkingSprite()
    {
        using var rig = new EnemyRig();
        var e = Make(rig);
        // At speed 4 the sprite covers less than 1 of the 20 units in 0.2 seconds, so it is still
        // on its way when the behaviours go off.
        e.agent!.SetDestination(e.Transform.Position + new Vector3(20f, 0f, 0f));
        rig.Run(0.2f);
        e.EnableBehaviors(false);
        var at = e.Transform.Position;
        rig.Run(0.5f);
        Assert.Equal(at, e.Transform.Position);

        // Switched on again it waits for its next destination.
        e.EnableBehaviors(true);
        rig.Run(0.2f);
        Assert.Equal(at, e.Transform.Position);
    }

    /// <summary>
    /// At speed 4 the 1.3 units take about 0.33 seconds, so one second is plenty. The agent may
    /// stop up to 0.1 short of the target but must not pass it, and the second run shows that it
    /// does not drift on afterwards.
    /// </summary>
    [Fact]
    public void AWalkingSpriteStopsAtItsTarget()
    {
        using var rig = new EnemyRig();
        var e = Make(rig);
        var target = e.Transform.Position + new Vector3(1.3f, 0f, 0f);
        e.agent!.SetDestination(target);
        rig.Run(1f);
        Assert.InRange(e.Transform.Position.X, target.X - 0.1001f, target.X + 1e-4f);
        Assert.True(e.agent.IsStop);
        rig.Run(0.5f);
        Assert.InRange(e.Transform.Position.X, target.X - 0.1001f, target.X + 1e-4f);
    }
}

/// <summary>The swarm of the test battle.</summary>
public class SpriteSwarmBattleTests
{
    [Fact]
    public void TheSwarmIsReleasedAndWalksToTheVehicle()
    {
        using var h = AiBattleTests.EnterTestBattle();
        // Errors logged while entering the battle are counted first, so the last assertion fails
        // only for those added by the swarm.
        int errorsAtEntry = h.Errors.Count();
        var spawner = h.World.FindObjectsOfType<UpdateEnemys>(true).Single(s => s.GameObject.Name == "SpawnerSwarm");
        Assert.True(h.RunUntil(() => spawner.AICaptain is { Soldiers.Count: 8 }, 120));
        Assert.IsType<GroupAICaptainSprite>(spawner.AICaptain);
        var sprites = spawner.AllEnemys.OfType<SpriteEnemyController>().ToList();
        Assert.Equal(8, sprites.Count);
        var car = SceneMgr.I.MainPlayer!.CarObject!;
        // Reads the live positions at each call. The list of sprites is fixed above, so both
        // averages cover the same eight and a late spawn cannot shift the result.
        float Mean() => sprites.Average(s => Vector3.Distance(s.Transform.Position, car.Transform.Position));
        float start = Mean();
        h.Tick(120);
        Assert.True(Mean() < start - 3f, $"the swarm did not close in: {start} then {Mean()}");
        Assert.Contains(sprites, s => s.animator!.currentAnimation != null);
        Assert.Equal(errorsAtEntry, h.Errors.Count());
    }
}

/// <summary>The captain templates the rows can name.</summary>
public class CaptainTemplateTests
{
    [Fact]
    public void TheFlockShooterTemplateCarriesItsCoolDownAndLogsNothingAtItsSetUp()
    {
        using var rig = new EnemyRig();
        // The capture opens before the template is created, so errors from its creation count as
        // well as those from InitCaptain.
        using var log = new LogCapture();
        var c = TemplateFactory.createFromTemplate("AI/GroupAICaptainFlockShooter")!.GetComponent<GroupAICaptainFlockShooter>()!;
        c.InitCaptain();
        Assert.Equal(5f, c.SkillCD);
        Assert.Equal((100f, 80f, 30f, 3f), (c.FindEnemyDistance, c.UseSkillDistance, c.MoveDistance, c.UseSkillTime));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheMultiSkillTemplateSortsItsSkillsByTaskAtItsSetUp()
    {
        using var rig = new EnemyRig();
        using var log = new LogCapture();
        var c = TemplateFactory.createFromTemplate("AI/GroupAICaptainMulitSkill")!.GetComponent<GroupAICaptainMulitSkill>()!;
        c.InitCaptain();
        // The comparison is by position, so it checks the order too: the UseSkill_1 entry has to
        // come before UseSkill_2.
        Assert.Equal(
            [(GroupAITaskType.GroupAITaskType_UseSkill_1, 20f, 5f), (GroupAITaskType.GroupAITaskType_UseSkill_2, 60f, 8f)],
            c.skills.Select(s => (s.SkillTaskType, s.UseSkillDistance, s.SkillCD)));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("AI/GroupAICaptainZombie", typeof(GroupAICaptainZombie))]
    [InlineData("AI/GroupAICaptainSprite", typeof(GroupAICaptainSprite))]
    [InlineData("AI/GroupAICaptainFlockShooter", typeof(GroupAICaptainFlockShooter))]
    [InlineData("AI/GroupAICaptainMulitSkill", typeof(GroupAICaptainMulitSkill))]
    public void EachCaptainTemplateMakesItsCaptain(string template, Type kind)
    {
        using var rig = new EnemyRig();
        var obj = TemplateFactory.createFromTemplate(template);
        Assert.NotNull(obj);
        // The lookup goes through the base type, as code that does not know the kind would do,
        // while IsType accepts the exact type only and fails for a subclass.
        Assert.IsType(kind, obj!.GetComponent<GroupAICaptain>());
    }
}
