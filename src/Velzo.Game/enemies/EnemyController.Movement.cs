using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.BehaviourTrees;
using Velzo.Engine.Navigation;
using Velzo.Skills;

namespace Velzo.Enemies;

/// <summary>Movement, behaviour switching and the status actions of buffs on the 3D enemy.</summary>
public partial class EnemyController
{
    public override NavMeshAgent? GetNavMeshAgent() => navMeshAgent;

    public override Animator? GetAnimator() => animator;

    public override float GetSlowSpeed() => SlowSpeed;

    private bool AgentOnMesh => navMeshAgent != null && navMeshAgent.Enabled && navMeshAgent.IsOnNavMesh;

    /// <summary>Movement and turn factors (not below 0), then the agent's speeds.</summary>
    public override void SetMoveSpeedRate(float speedRate, float angularSpeed)
    {
        speedRate = MathF.Max(0f, speedRate);
        angularSpeed = MathF.Max(0f, angularSpeed);
        base.SetMoveSpeedRate(speedRate, angularSpeed);
        m_SpeedRate = speedRate;
        m_AngularSpeedRate = angularSpeed;
        UpdateMoveSpeed();
    }

    /// <summary>The agent's speeds from the slow-down, the factors and the base values; only on the mesh.</summary>
    public override void UpdateMoveSpeed()
    {
        if (!AgentOnMesh)
        {
            return;
        }

        navMeshAgent!.Speed = SlowSpeed * m_SpeedRate * moveSpeed;
        navMeshAgent.AngularSpeed = SlowSpeed * m_AngularSpeedRate * angularSpeed;
    }

    /// <summary>The agent on or off; the AI with it unless paused.</summary>
    public override void EnableNavMesh(bool bEnable)
    {
        if (navMeshAgent != null)
        {
            navMeshAgent.Enabled = bEnable;
        }

        if (!IsPaush)
        {
            EnableBehaviors(bEnable);
        }
    }

    private static void StopTree(BehaviourTree tree)
    {
        tree.StartWhenEnabled = false;
        tree.Enabled = false;
    }

    private static void StartTree(BehaviourTree tree)
    {
        // A stopped tree waits for this start; without it the restart would never tick.
        tree.StartWhenEnabled = true;
        tree.Enabled = true;
        tree.Restart();
    }

    /// <summary>The ordinary switch: ignored while the spawner holds the AI; group-0 trees only.</summary>
    public override void EnableBehaviors(bool bEnable)
    {
        if (IsPauseAIByEnemyPoint)
        {
            return;
        }

        IsEnableBehavior = bEnable;
        if (IsUseGroupEnemyAI)
        {
            return;
        }

        foreach (var tree in behaviors)
        {
            if (!bEnable)
            {
                StopTree(tree);
            }
            else if (tree.Group == 0)
            {
                StartTree(tree);
            }
        }
    }

    /// <summary>Releases the spawner's hold; the listed groups' trees (group 0 without a list) start.</summary>
    public override void EnableBehaviors(bool bEnable, List<int>? groups)
    {
        IsPauseAIByEnemyPoint = false;
        IsEnableBehavior = bEnable;
        if (navMeshAgent != null)
        {
            navMeshAgent.Enabled = bEnable;
        }

        if (IsUseGroupEnemyAI)
        {
            IsPaush = !bEnable;
            EnableHitBox(bEnable);
            return;
        }

        foreach (var tree in behaviors)
        {
            if (!bEnable)
            {
                StopTree(tree);
            }
            else if (groups != null ? groups.Contains(tree.Group) : tree.Group == 0)
            {
                StartTree(tree);
            }
        }
    }

    /// <summary>Every tree's "ViewDistance"; nothing for group soldiers.</summary>
    public override void SetBehaviorViewDistance(float distance)
    {
        if (IsUseGroupEnemyAI)
        {
            return;
        }

        foreach (var tree in behaviors)
        {
            if (tree.GetVariable("ViewDistance") != null)
            {
                tree.SetVariableValue("ViewDistance", distance);
            }
        }
    }

    private void AllTrees(bool start)
    {
        foreach (var tree in behaviors)
        {
            if (start)
            {
                StartTree(tree);
            }
            else
            {
                StopTree(tree);
            }
        }
    }

    /// <summary>Frozen (a hit down): dizzy, trees off; at the end every tree restarts.</summary>
    public override void FreezeAction(bool IsEnd = false)
    {
        IsDizzy = !IsEnd;
        if (IsUseGroupEnemyAI || !IsAlive)
        {
            return;
        }

        AllTrees(IsEnd);
    }

    public override void StunAction(bool IsEnd = false, bool StopAnimator = false) => Stun(IsEnd, StopAnimator, alwaysBreak: false);

    public override void StunAndBreakSkillAction(bool IsEnd = false, bool StopAnimator = false) => Stun(IsEnd, StopAnimator, alwaysBreak: true);

    private void Stun(bool isEnd, bool stopAnimator, bool alwaysBreak)
    {
        if (!IsAlive)
        {
            return;
        }

        IsDizzy = !isEnd;
        if (!isEnd && (alwaysBreak || !HasBuff(BuffType.UnBreakSkill)))
        {
            BreakSkill();
        }

        if (!IsUseGroupEnemyAI)
        {
            AllTrees(isEnd);
        }

        if (AgentOnMesh)
        {
            navMeshAgent!.IsStopped = !isEnd;
        }

        if (stopAnimator && animator != null)
        {
            animator.Speed = isEnd ? aniSpeed : 0f;
            UpdateGPUAnimationSpeed();
        }
    }

    /// <summary>A slow-down (movement only; 0 interrupts the skill) or a freeze (animation too).</summary>
    public override void SlowDownAction(float value, bool IsOnlySlow = false, bool IsEnd = false)
    {
        if (!IsAlive)
        {
            return;
        }

        if (IsOnlySlow)
        {
            if (value <= 0f && !IsEnd)
            {
                AIBreakSkill();
            }
        }
        else if (animator != null)
        {
            animator.Speed = aniSpeed * value;
            UpdateGPUAnimationSpeed();
        }

        SlowSpeed = value;
        UpdateMoveSpeed();
    }

    /// <summary>Shrinks or grows the enemy and adds or takes back a share of damage reduction (never below 0).</summary>
    public override void ReduceDamageAction(bool IsEnd, float scaleValue, float changeScaleTime, float ReduceDamageValue, string? AniName)
    {
        if (IsEnd)
        {
            ChangeTransformScale(-1f, changeScaleTime);
            ReduceDamageRatio = MathF.Max(0f, ReduceDamageRatio - ReduceDamageValue);
            if (animator != null && !string.IsNullOrEmpty(AniName))
            {
                animator.SetBool(AniName, false);
            }

            return;
        }

        if (!IsAlive)
        {
            return;
        }

        ChangeTransformScale(scaleValue, changeScaleTime);
        if (animator != null && !string.IsNullOrEmpty(AniName))
        {
            animator.SetBool(AniName, true);
        }

        ReduceDamageRatio += ReduceDamageValue;
    }

    /// <summary>The baked animation follows the animator's playback speed, clamped to 0.001..1.</summary>
    public void UpdateGPUAnimationSpeed()
    {
        if (GPUAnimationController != null)
        {
            GPUAnimationController.UpdateSpeed(Math.Clamp(animator?.Speed ?? 1f, 0.001f, 1f));
        }
    }

    /// <summary>The locomotion blend value.</summary>
    public override void SetAnimatorSpeed(float speed)
    {
        if (animator != null && animator.HasParameter("Speed"))
        {
            animator.SetFloat("Speed", speed);
        }
    }

    public override void PlayAnimationTrigger(string Trigger)
    {
        if (animator != null)
        {
            animator.ResetTrigger(Trigger);
            animator.SetTrigger(Trigger);
        }
    }

    public override void ResetAnimationTrigger(string Trigger) => animator?.ResetTrigger(Trigger);
}
