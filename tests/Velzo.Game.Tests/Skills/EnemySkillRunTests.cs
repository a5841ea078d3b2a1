/*
 * Follows a cast from start to pool on a rig that steps 50 times a second. Scripts are parsed, a
 * SkillCaster casts by id, and Run moves the world on so that behaviours start at their times and
 * the skill ends by its duration, a break or the loss of its caster. The checks stand a little
 * before and a little after each expected moment, so they do not hang on one exact step.
 */
using Skill;

namespace Velzo.Game.Tests.Skills;

/// <summary>A skill's clock on physics steps at the caster's slow factor, its end, its break and its pool.</summary>
public sealed class EnemySkillRunTests
{
    /// <summary>
    /// The first argument of a behaviour is its start time: in skill 10 Scale waits 0.4 s and
    /// Rotate starts at once, while the Scale of skill 11 starts at 0.
    /// </summary>
    private const string Script = "skill(10)\nSkillDuration:1\n{\nScale(0.4,0.5,0.2)\nRotate(0)\n}\nskill(11)\nSkillDuration:2\n{\nScale(0,0.5,0.2)\n}";

    /// <summary>
    /// At a factor of 0.5 the four checks fall at 0.75, 0.85, 1.95 and 2.05 s, around a start at
    /// 0.8 s and an end at 2 s. At 1 they fall at 0.35, 0.45, 0.95 and 1.05 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)]
    public void TheSlowFactorStretchesStartTimesAndTheDuration(float slow, float seconds)
    {
        using var r = new EnemySkillRig();
        r.Script(Script);
        var c = r.Caster();
        c.Slow = slow;
        Assert.True(c.Cast(10, null));
        var skill = c.Current!;
        var scale = (ScaleBehavior)skill.m_SkillBehaviors[0];
        r.Run((0.4f * seconds) - 0.05f);
        Assert.False(scale.IsExecuted);
        r.Run(0.1f);
        Assert.True(scale.IsExecuted);
        r.Run((0.6f * seconds) - 0.1f);
        Assert.True(skill.m_bEnable);
        r.Run(0.1f);
        Assert.False(skill.m_bEnable);
        Assert.Equal(1, c.EndHooks);
        Assert.Same(r.Skills.Transform, skill.Transform.Parent);
    }

    [Fact]
    public void ASlowFactorOfZeroFreezesTheSkill()
    {
        using var r = new EnemySkillRig();
        r.Script(Script);
        var c = r.Caster();
        c.Slow = 0f;
        c.Cast(10, null);
        r.Run(3f);
        Assert.True(c.Current!.m_bEnable);
        // Three seconds pass, three times the duration, and the skill's own clock has not moved.
        Assert.Equal(0f, c.Current.m_UpdateTime);
    }

    /// <summary>
    /// Both scripts have the same body, so the one-second break time of 3003 comes with its id and
    /// not from the text.
    /// </summary>
    [Fact]
    public void ABreakWithoutABreakTimeEndsAtOnceAndOneOfASecondIsBackInThePoolASecondLater()
    {
        using var r = new EnemySkillRig();
        r.Script("skill(12)\nSkillDuration:5\n{\nScale(0,0.5,0.2)\n}\nskill(3003)\nSkillDuration:5\n{\nScale(0,0.5,0.2)\n}");
        var c = r.Caster();
        c.Cast(12, null);
        var unbreakable = c.Current!;
        r.Run(0.1f);
        unbreakable.OnBreakSkill();
        Assert.False(unbreakable.m_bEnable);
        Assert.Equal(1, c.EndHooks);

        c.Cast(3003, null);
        var skill = c.Current!;
        r.Run(0.2f);
        Assert.Equal(1f, skill.m_SkillBreakTime);
        skill.OnBreakSkill();
        Assert.True(skill.m_bInBreakSkill);
        // The break ends the behaviours at once and gives the scale back, while the skill itself
        // stays enabled until the break time has passed.
        Assert.False(skill.m_SkillBehaviors[0].IsExecuted);
        Assert.Equal(Vector3.One, c.Transform.LocalScale);
        r.Run(0.95f);
        Assert.True(skill.m_bEnable);
        r.Run(0.1f);
        Assert.False(skill.m_bEnable);
        Assert.Contains(skill, r.Skills.m_SkillPool[3003]);

        Assert.True(c.Cast(3003, null));
        Assert.Same(skill, c.Current);
        Assert.False(c.Current!.m_bInBreakSkill);
        // One second is as long as the break time, so a break left over on the reused instance
        // would have ended this cast by now.
        r.Run(1f);
        Assert.True(c.Current.m_bEnable, "the next cast is not affected by the break");
    }

    [Fact]
    public void ABehaviourNotYetStartedIsLeftUntouchedAtTheEnd()
    {
        using var r = new EnemySkillRig();
        r.Script(Script);
        var c = r.Caster();
        c.Cast(10, null);
        var scale = (ScaleBehavior)c.Current!.m_SkillBehaviors[0];
        r.Run(0.2f);
        c.OnSkillEnd();
        Assert.False(scale.IsExecuted);
        // NeedUpdate is still true because the end passes over behaviours that were not executed;
        // Scale would have started at 0.4 s.
        Assert.True(scale.NeedUpdate, "an unstarted behaviour is not ended");
    }

    [Fact]
    public void RotateStartsAgainInEveryStep()
    {
        using var r = new EnemySkillRig();
        r.Script(Script);
        var c = r.Caster();
        c.Cast(10, null);
        var rotate = (RotateBehavior)c.Current!.m_SkillBehaviors[1];
        r.Run(0.2f);
        // 0.2 s at 50 steps a second is 10 starts, with one step of slack on each side.
        Assert.InRange(rotate.StartCount, 9, 11);
    }

    [Fact]
    public void TwoCastsOfOneIdBuildTwoInstancesAndLeaveTwoIdle()
    {
        using var r = new EnemySkillRig();
        r.Script(Script);
        var a = r.Caster(new Vector3(-3f, 0f, 0f), "a");
        var b = r.Caster(new Vector3(3f, 0f, 0f), "b");
        a.Cast(11, null);
        b.Cast(11, null);
        Assert.NotSame(a.Current, b.Current);
        // Runs just past the two-second duration. The second cast came while the first instance
        // was in use, so neither could reuse the other's.
        r.Run(2.1f);
        Assert.Equal(2, r.Skills.m_SkillPool[11].Count);
        Assert.Equal(2, r.Skills.CreatedCount);
    }

    [Fact]
    public void ASkillWhoseCasterDiesOrIsPooledEndsAndComesHome()
    {
        using var r = new EnemySkillRig();
        r.Script(Script);
        var a = r.Caster(name: "a");
        var b = r.Caster(new Vector3(3f, 0f, 0f), "b");
        a.Cast(11, null);
        b.Cast(11, null);
        var sa = a.Current!;
        var sb = b.Current!;
        // The caster is lost in two ways: one is marked dead while its object stays active, the
        // other has its object switched off.
        a.IsAlive = false;
        b.GameObject.SetActive(false);
        r.Run(0.1f);
        Assert.False(sa.m_bEnable);
        Assert.False(sb.m_bEnable);
        Assert.Same(r.Skills.Transform, sa.Transform.Parent);
        Assert.Same(r.Skills.Transform, sb.Transform.Parent);
        Assert.Equal(0, r.Skills.RunningCount);
    }

    [Fact]
    public void ResetDropsTemplatesAndDestroysIdleInstances()
    {
        using var r = new EnemySkillRig();
        r.Script(Script);
        var c = r.Caster();
        c.Cast(11, null);
        var skill = c.Current!;
        // The cast has not ended, so Reset meets an instance that is still running; the short run
        // after it comes before the destroyed flag is read.
        r.Skills.Reset();
        r.Run(0.05f);
        Assert.Empty(r.Skills.m_SkillTemplates);
        Assert.Empty(r.Skills.m_SkillPool);
        Assert.True(skill.IsDestroyed);
        Assert.False(c.Cast(11, null));
    }
}
