/*
 * Runs small skill scripts on a test caster and checks what their behaviours do in the world:
 * moving, turning, summoning, damage boxes, traps and weapons. Each test writes its script through
 * EnemySkillRig, casts by ID and steps time. It then reads the caster's transform, the state of
 * the current skill, or the pools and logs the behaviour writes to. The caster's Current becomes
 * null once a skill is over, so tests that need the skill or a behaviour later take hold of it
 * first.
 */
using Property;
using Skill;
using Table;
using Velzo.Combat;
using Velzo.Game.Tests.Combat;
using Velzo.Game.Tests.Data;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Skills;

/// <summary>The behaviours that matter on a caster in a battle world.</summary>
public sealed class EnemySkillBehaviourTests
{
    [Fact]
    public void MoveWithMinusOneCoversTheFlatDistanceToTheTargetInItsTime()
    {
        using var r = new EnemySkillRig();
        r.Script("skill(20)\nSkillDuration:2\n{\nMove(0,1,-1,1)\n}");
        var c = r.Caster();
        var target = r.World.CreateObject("target");
        // The target is 3 up and 8 ahead. The caster must cover the 8 and stay on the ground.
        target.Transform.Position = new Vector3(0f, 3f, 8f);
        c.Cast(20, target);
        r.Run(1.2f);
        Assert.InRange(c.Transform.Position.Z, 7.8f, 8.2f);
        Assert.Equal(0f, c.Transform.Position.Y, 3);
    }

    [Fact]
    public void AMoveIntoAStopLayerBreaksItsSkill()
    {
        using var r = new EnemySkillRig();
        r.Script("skill(21)\nSkillDuration:3\n{\nMove(0,2,10,0,1,Terrain,1,Player)\n}");
        var c = r.Caster();
        Colliders.Box(r.World, "player", "Player", new Vector3(0f, 0f, 4f));
        c.Cast(21, null);
        var skill = c.Current!;
        // Ten units in 2 s are 5 per second, so the caster is near z = 2.5 now, short of the box
        // at 4, and meets it within the next 0.2 s.
        r.Run(0.5f);
        Assert.True(skill.m_bEnable);
        r.Run(0.2f);
        Assert.True(!skill.m_bEnable || skill.m_bInBreakSkill, "the stop layer breaks the skill");
        Assert.InRange(c.Transform.Position.Z, 3f, 3.6f);
    }

    [Fact]
    public void AMoveReboundsOffAWallAndTurnsTheCaster()
    {
        using var r = new EnemySkillRig();
        r.Script("skill(22)\nSkillDuration:3\n{\nMove(0,2,10,0,1,Terrain,1,Player)\n}");
        var c = r.Caster();
        var wall = Colliders.Box(r.World, "wall", "Terrain", new Vector3(0f, 0f, 5f));
        // One unit thick around z = 5, the wall has its near face at 4.5. A free move would end at
        // 10.
        wall.Transform.LocalScale = new Vector3(20f, 4f, 1f);
        c.Cast(22, null);
        r.Run(2.1f);
        Assert.True(c.Transform.Position.Z < 4.5f, $"at {c.Transform.Position}");
        Assert.True(c.Transform.Forward.Z < -0.99f, "the caster turned round");
        // Hitting the terrain only turns the caster; unlike the stop layer, it must not break the
        // skill.
        Assert.True(c.Current == null || c.Current.m_bEnable);
    }

    /// <summary>
    /// Four sectors from 45 are 90 degrees wide. Bearing 100 lies in 45 to 135, middle 90; bearing
    /// 10 lies in the sector across north, 315 to 45, middle 0. Three sectors from 0 are 120 wide,
    /// so 350 lies in 240 to 360, middle 300.
    /// </summary>
    [Theory]
    [InlineData(45, 4, 100f, 90f)]
    [InlineData(45, 4, 10f, 0f)]
    [InlineData(45, 4, 200f, 180f)]
    [InlineData(0, 3, 350f, 300f)]
    public void FaceToTargetExPicksTheMiddleOfTheSectorHoldingTheTarget(int start, int count, float bearing, float heading)
    {
        Assert.Equal(heading, FaceToTargetExBehavior.SectorHeading(start, count, bearing));
    }

    [Fact]
    public void FaceToTargetExTurnsTheCasterToItsSectorMiddleAndABadSectorCountIsLogged()
    {
        using var log = new LogCapture();
        using var r = new EnemySkillRig();
        r.Script("skill(23)\nSkillDuration:3\n{\nFaceToTargetEx(0,4,2,BuffNode,45,4)\n}\nskill(24)\nSkillDuration:1\n{\nFaceToTargetEx(0,4,2,BuffNode,45,0)\n}");
        var c = r.Caster();
        var target = r.World.CreateObject("target");
        // Bearings run clockwise from +Z, so x takes the sine and z the cosine; Atan2(X, Z) below
        // is the reverse.
        float rad = 100f * MathF.PI / 180f;
        target.Transform.Position = new Vector3(MathF.Sin(rad) * 5f, 0f, MathF.Cos(rad) * 5f);
        c.Cast(23, target);
        r.Run(2f);
        var f = c.Transform.Forward;
        // The heading is the sector's middle, 90, and not the target's bearing of 100.
        Assert.InRange(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 84f, 96f);
        // Ends the first skill before the second is cast. Skill 24 asks for zero sectors, which
        // must lead to a log entry.
        c.OnSkillEnd();
        c.Cast(24, target);
        r.Run(0.1f);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("技能行为:固定方向旋转出错", StringComparison.Ordinal));
    }

    /// <summary>
    /// With limit 3 the live count goes 1, 2, 3 at 0.1, 1.05 and 1.65 s. With limit 1 it stays at
    /// 1, and the two refused summons are logged.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void SummonMakesOneAtOnceOnePerIntervalAndTheRestAtTheEndWithinTheLimit(int limit, int made)
    {
        using var log = new LogCapture();
        using var r = new EnemySkillRig();
        r.Script("skill(25)\nSkillDuration:1.5\n{\nSummon(0,0,3,0,1,2,4,-60,60,1)\n}");
        var c = r.Caster();
        c.EnemyProperty_!.m_EnemyCfg = new TableNpc { ID = 10003, SummonIDs = [10001], SummonMaxCounts = [limit] };
        c.Cast(25, null);
        // Fetched now, because the skill lasts 1.5 s and is over by the time Left is read.
        var summon = (SummonBehavior)c.Current!.m_SkillBehaviors[0];
        r.Run(0.1f);
        Assert.Equal(1, r.Skills.LiveSummonCount(c));
        r.Run(0.95f);
        Assert.Equal(Math.Min(2, limit), r.Skills.LiveSummonCount(c));
        r.Run(0.6f);
        Assert.Equal(made, r.Skills.LiveSummonCount(c));
        // Refused summons are used up as well, so nothing is left with either limit.
        Assert.Equal(0, summon.Left);
        foreach (var e in r.World.FindObjectsOfType<Velzo.Enemies.EnemyController>(true))
        {
            // The script's radius runs from 2 to 4; the margin of 0.1 allows for small shifts.
            Assert.InRange(Vector3.Distance(e.Transform.Position, c.Transform.Position), 1.9f, 4.1f);
        }

        Assert.Equal(3 - made, log.Entries.Count(e => e.Message.StartsWith("召唤物超过最大数量", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(eControllerType.eControllerType_Player, true)]
    [InlineData(eControllerType.eControllerType_BigEnemy, true)]
    [InlineData(eControllerType.eControllerType_GroupEnemy, false)]
    public void AHitBreakDamageBoxBreaksOnThePlayerAndBigEnemiesButNotOnAGroupEnemy(eControllerType kind, bool breaks)
    {
        using var r = new EnemySkillRig();
        r.Script("skill(26)\nSkillDuration:3\n{\nDamageBox(0,2,ChargeBox,1)\n}");
        var c = r.Caster();
        var boxObj = Colliders.Box(r.World, "ChargeBox", "Enemy", Vector3.Zero, 1f, true);
        boxObj.Transform.SetParent(c.Transform, false);
        var box = boxObj.AddComponent<ColliderDamage>();
        // Starts switched off, so that finding it active after the cast shows the behaviour turned
        // it on.
        boxObj.SetActive(false);
        var victim = r.W.Actor();
        victim.Kind = kind;
        c.Cast(26, null);
        var skill = c.Current!;
        r.Run(0.1f);
        Assert.True(boxObj.ActiveSelf);
        // Raises the hit by hand, so the outcome depends on the victim's kind alone and not on a
        // physics contact.
        box.OnColliderDamageHit?.Invoke(box, victim);
        Assert.Equal(breaks, !skill.m_bEnable || skill.m_bInBreakSkill);
        // A break also switches the box off; without one it stays on for the rest of its time.
        Assert.Equal(!breaks, boxObj.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TrapsThatDieWithTheSkillGoBackToTheEffectPoolOthersStay(bool dies)
    {
        using var r = new EnemySkillRig();
        r.Script("skill(27)\nSkillDuration:1\n{\nSetTrap(0,Effects/FX_BuffFlame,BuffNode,2,1,1," + (dies ? "1" : "0") + ",0)\n}");
        var c = r.Caster();
        // The effect pool is shared, so the test compares with the count before the cast instead
        // of with zero.
        int parked = GameEffectPool.I.ParkedCount("Effects/FX_BuffFlame");
        c.Cast(27, null);
        r.Run(0.1f);
        // Copied while the skill still runs. Only traps that die with the skill are in this list;
        // in the other case it is empty.
        var traps = ((SetTrapBehavior)c.Current!.m_SkillBehaviors[0]).Traps.ToList();
        r.Run(1f);
        Assert.Null(c.Current);
        // Both traps are parked again once the skill has ended, or the count has not moved because
        // they outlive it.
        Assert.Equal(dies ? parked + 2 : parked, GameEffectPool.I.ParkedCount("Effects/FX_BuffFlame"));
        Assert.Equal(dies ? 2 : 0, traps.Count);
    }

    [Fact]
    public void ABulletWithoutAutoFireOrTargetSwitchesItsWeaponOffAtOnce()
    {
        using var r = new EnemySkillRig();
        r.Script("skill(28)\nSkillDuration:1\n{\nBullet(0,0,Gun)\n}");
        var c = r.Caster();
        var gun = r.World.CreateObject("Gun", c.Transform);
        gun.AddComponent<WeaponController>();
        gun.SetActive(false);
        c.Cast(28, null);
        r.Run(0.1f);
        // Checked shortly after the start and again after the skill's 1 s, so neither the
        // behaviour's start nor its end may leave the weapon on.
        Assert.False(gun.ActiveSelf);
        r.Run(1f);
        Assert.False(gun.ActiveSelf);
    }
}
