/*
 * Checks how speed factors, AI switches and buff actions change an enemy's agent, behaviour trees,
 * animator and running skill. Each test makes its own EnemyRig, calls one of the controller's
 * actions directly, and mostly reads the result at once, without running frames in between. Tests
 * of the AI switches use WithTrees, which gives the enemy one tree in the default group and one in
 * group 2. The status actions come in pairs, a start and an end call, told apart by a flag
 * argument, and the end call must undo what the start call did.
 */
using Velzo.Engine.BehaviourTrees;
using Velzo.Enemies;
using Velzo.Services;

namespace Velzo.Game.Tests.Enemies;

/// <summary>Agent speeds, behaviour switches and the status actions of buffs on the 3D enemy.</summary>
public class EnemyMovementTests
{
    /// <summary>
    /// The trees are added and listed in behaviors before Ready, because the reset in there
    /// switches the AI on and has to find them. The object comes straight from the template instead
    /// of the pool.
    /// </summary>
    private static (EnemyController Enemy, BehaviourTree Main, BehaviourTree Group2) WithTrees(EnemyRig rig)
    {
        var obj = Velzo.Scenes.TemplateFactory.createFromTemplate("Enemy/Enemy_10001")!;
        var main = obj.AddComponent<BehaviourTree>();
        var extra = obj.AddComponent<BehaviourTree>();
        extra.Group = 2;
        var e = obj.GetComponent<EnemyController>()!;
        e.behaviors = [main, extra];
        rig.Ready(e);
        return (e, main, extra);
    }

    /// <summary>
    /// The agent's own values are 3.5 and 240. In the second row 0.5 * 2 * 3.5 gives 3.5 again,
    /// while turning gets 0.5 * 1 * 240 = 120. A negative rate stops the movement at 0 but leaves
    /// turning alone, so the third row still turns at 480. A slow-down of 0 stops both.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 3.5f, 240f)]
    [InlineData(0.5f, 2f, 1f, 3.5f, 120f)]
    [InlineData(1f, -1f, 2f, 0f, 480f)]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    public void TheAgentMovesBySlowDownTimesFactorTimesItsOwnSpeed(float slow, float rate, float turn, float speed, float angular)
    {
        // The mesh is built before the enemy is made, and the agent is enabled after that, so that
        // it finds itself on the mesh; the speeds are written to the agent only there.
        using var rig = new EnemyRig();
        var floor = rig.World.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<Velzo.Engine.Navigation.NavMeshSourceTag>().Size = new Vector3(20f, 1f, 20f);
        rig.World.CreateObject("surface").AddComponent<Velzo.Engine.Navigation.NavMeshSurface>().BuildNavMesh();
        var e = rig.Make(10001);
        var agent = e.navMeshAgent!;
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        e.SlowSpeed = slow;
        e.SetMoveSpeedRate(rate, turn);
        Assert.Equal((speed, angular), (agent.Speed, agent.AngularSpeed));

        // Off the mesh the agent keeps its values; the factors are stored all the same.
        agent.Enabled = false;
        e.SetMoveSpeedRate(2f, 2f);
        Assert.Equal((speed, angular, 2f), (agent.Speed, agent.AngularSpeed, e.m_SpeedRate));
    }

    /// <summary>
    /// While IsPauseAIByEnemyPoint is set, the one-argument switch cannot start the trees. The
    /// two-argument form clears the hold first, and with a null condition it starts the default
    /// group and leaves group 2 off.
    /// </summary>
    [Fact]
    public void TheSpawnersHoldWinsUntilTheTwoArgumentSwitchReleasesIt()
    {
        using var rig = new EnemyRig();
        var (e, main, extra) = WithTrees(rig);
        e.EnableBehaviors(false);
        e.IsPauseAIByEnemyPoint = true;
        e.EnableBehaviors(true);
        Assert.False(main.Enabled);
        e.EnableBehaviors(true, null);
        Assert.Equal((false, true, false), (e.IsPauseAIByEnemyPoint, main.Enabled, extra.Enabled));
    }

    [Fact]
    public void AConditionForGroupTwoStartsOnlyThoseTrees()
    {
        using var rig = new EnemyRig();
        var (e, main, extra) = WithTrees(rig);
        e.EnableBehaviors(false);
        // A condition list replaces the default choice instead of adding to it: with [2] the main
        // tree stays off.
        e.EnableBehaviors(true, [2]);
        Assert.Equal((false, true), (main.Enabled, extra.Enabled));
    }

    /// <summary>
    /// The first argument marks the end of the stun. The start sets the flag, stops the trees and
    /// halts the animator; an end that arrives after death is ignored, so the flag stays set and a
    /// dead enemy's AI is not started again.
    /// </summary>
    [Fact]
    public void AStunThatEndsAfterDeathChangesNothing()
    {
        using var rig = new EnemyRig();
        var (e, main, _) = WithTrees(rig);
        e.StunAction(false, true);
        Assert.Equal((true, false, 0f), (e.IsDizzy, main.Enabled, e.animator!.Speed));
        e.Death();
        e.StunAction(true, true);
        Assert.Equal((true, false), (e.IsDizzy, main.Enabled));
    }

    /// <summary>
    /// The second argument tells a plain slow-down from a freeze. With false the factor goes to the
    /// animator as well as to the movement, and the end call passes 1 to restore both.
    /// </summary>
    [Fact]
    public void AFreezeOfPointThreeSlowsAnimationAndMovementUntilItEnds()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        e.SlowDownAction(0.3f, false, false);
        Assert.Equal((0.3f, 0.3f), (e.animator!.Speed, e.SlowSpeed));
        e.SlowDownAction(1f, false, true);
        Assert.Equal((1f, 1f), (e.animator.Speed, e.SlowSpeed));

        // A plain slow-down leaves the animation alone.
        e.SlowDownAction(0.2f, true, false);
        Assert.Equal((1f, 0.2f), (e.animator.Speed, e.SlowSpeed));
    }

    [Theory]
    [InlineData(0f, false, false)]  // halted: the running skill breaks
    [InlineData(0.2f, false, true)] // slowed: the skill runs on
    [InlineData(0f, true, true)]    // the end of a slow-down breaks nothing
    public void OnlyASlowDownToZeroInterruptsTheRunningSkill(float value, bool isEnd, bool stillRunning)
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        var skill = rig.World.CreateObject("skill3001").AddComponent<Skill.SkillBase>();
        skill.SkillID = 3001;
        // A duration of 10 s keeps the skill from running out by itself, so only the slow-down can
        // end it.
        skill.m_SkillDuration = 10f;
        Skill.SkillSystem.I.AddSkillToPool(3001, skill);
        Assert.True(e.UseSkill(3001));
        e.SlowDownAction(value, true, isEnd);
        Assert.Equal(stillRunning, e.IsSkillRelease(3001));
        // The value is stored in every case, even when an end call carries 0.
        Assert.Equal(value, e.SlowSpeed);
    }

    /// <summary>
    /// Each start adds its ratio and each end takes its own away: 0.3 + 0.3 = 0.6, then 0.3 after
    /// one end. Ending one of 0.5 would give -0.2 and is held at 0, as a negative ratio would raise
    /// the damage.
    /// </summary>
    [Fact]
    public void DamageReductionsAddUpAndNeverGoBelowZero()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        e.ReduceDamageAction(false, 0.8f, 0f, 0.3f, null);
        e.ReduceDamageAction(false, 0.8f, 0f, 0.3f, null);
        Assert.Equal(0.6f, e.ReduceDamageRatio, 4);
        e.ReduceDamageAction(true, 0.8f, 0f, 0.3f, null);
        Assert.Equal(0.3f, e.ReduceDamageRatio, 4);
        e.ReduceDamageAction(true, 0.8f, 0f, 0.5f, null);
        Assert.Equal(0f, e.ReduceDamageRatio);
        Assert.Equal(e.OriScale, e.Transform.LocalScale);
    }

    /// <summary>
    /// The animator's speed is limited to 0.001 up to 1 and multiplied by the baked controller's
    /// default rate. So 0 still leaves a tiny positive rate, and 1.5 plays no faster than 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.001f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    public void TheBakedAnimationFollowsThePlaybackSpeedWithinItsRange(float playback, float factor)
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        var baked = e.animator!.GameObject.AddComponent<AnimationMapController>();
        e.GPUAnimationController = baked;
        e.animator.Speed = playback;
        e.UpdateGPUAnimationSpeed();
        // The rate is read from the enemy's property block, where the update writes it under the
        // controller's FrameRate key.
        Assert.Equal(factor * baked.DefaultRate, e.GetMaterialPropertyBlock()!.GetFloat(baked.FrameRate), 3);
    }
}
