using Common;
using GroupAI;
using Property;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills;

namespace Velzo.Enemies;

/// <summary>
/// The flat, sprite-animated enemy: led only by its group captain, steered by a <see cref="SpriteAgent"/>,
/// hurting by its contact sphere, flashing through its look controller and recycled through the pool.
/// </summary>
public class SpriteEnemyController : IEnemyController
{
    public const string HideTwiceError = "重复回收! name:";

    public SpriteAnimator? animator;

    public EnemyChangeMaterialController? ChangeMaterialController;

    /// <summary>The contact-damage sphere; the first one among the children when not set.</summary>
    public JobsColliderDamage? HitBox;

    public SpriteAgent? agent;

    /// <summary>Seconds from death to recycling.</summary>
    public float fadeTime = 0.5f;

    [DontSerialize]
    public Collider? EnemyHitBox;

    private readonly List<JobsColliderDamage> _contacts = new();
    private readonly Action _endRebirth;
    private readonly Action _deathHide;
    private bool _rebirthEnablesAI;

    public SpriteEnemyController()
    {
        _endRebirth = EndRebirth;
        _deathHide = DeathHide;
    }

    public float moveSpeed { get; set; }

    public float m_SpeedRate { get; set; } = 1f;

    public float SlowSpeed { get; set; } = 1f;

    public Table.TableNpc? Row => EnemyProperty_?.m_EnemyCfg;

    public override float MaxHP
    {
        get => EnemyProperty_?.MaxHP ?? 0f;
        set
        {
            if (EnemyProperty_ != null)
            {
                EnemyProperty_.MaxHP = value;
            }
        }
    }

    public override float CurHP
    {
        get => EnemyProperty_?.CurHP ?? base.CurHP;
        set
        {
            if (EnemyProperty_ != null)
            {
                EnemyProperty_.CurHP = value;
            }

            base.CurHP = value;
        }
    }

    // ---------------------------------------------------------------- creation, start, enable

    protected override void OnCreate()
    {
        InitProperty();
        IsAlive = true;
        base.OnCreate();
        IsRebrith = false;
        CurCamp = EnemyProperty_?.EnemyCamp is { } camp && camp != Camp.None ? camp : Camp.Enemy;
        CurHP = MaxHP;
        IsDizzy = false;
        buffCtr ??= new BuffController(Transform);

        GameObject.GetComponentsInChildren(_contacts, true);
        HitBox ??= _contacts.Count > 0 ? _contacts[0] : null;
        for (int i = 0; i < _contacts.Count; i++)
        {
            _contacts[i].Owner ??= GameObject;
        }

        agent ??= GetComponent<SpriteAgent>();
        var tasks = new List<GroupAI_Task>();
        GameObject.GetComponents(tasks);
        AITasks = tasks.ToArray();
        EnemyHitBox = GetComponent<Collider>();
        if (agent != null)
        {
            moveSpeed = agent.MoveSpeed;
        }

        foreach (var t in AITasks)
        {
            t.Self = this;
        }

        ChangeAITask(GroupAITaskType.GroupAITaskType_Idle);
        animator ??= GetComponent<SpriteAnimator>() ?? GetComponentInChildren<SpriteAnimator>(true);
        if (NeedResetRenderers.Length == 0 && (animator?.SpriteRenderer ?? GetComponent<Renderer>()) is { } body)
        {
            NeedResetRenderers = [body];
        }

        // Lowest quality: no flashes (and so no hit animations) unless the row allows them.
        ChangeMaterialController = EnemyChangeMaterialController.BindOrDrop(
            ChangeMaterialController ?? GetComponent<EnemyChangeMaterialController>(), this, Row is { LowQualityIsEnableChangeMaterial: true });

        TakeOriMaterial();
    }

    protected override void OnStart()
    {
        base.OnStart();
        CommonFunction.SetObjectCamp(GameObject, CurCamp);
        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneBattle battle)
        {
            battle.AddEnemy(this);
        }
    }

    protected override void OnEnable() => IsAlive = true;

    // ---------------------------------------------------------------- queries

    public override Transform GetATkPoint(string? NodeName) =>
        buffCtr != null && !string.IsNullOrEmpty(NodeName) ? buffCtr.GetNodeByName(NodeName) ?? Transform : Transform;

    public override bool HasBuff(BuffType type) => buffCtr != null && buffCtr.CheckBuffExist(type);

    /// <summary>Small, middle, big and static by weight; any other weight is none.</summary>
    public override eControllerType GetControllerType()
    {
        int w = (int)getWeightType();
        return w is >= 1 and <= 4 ? (eControllerType)(w + 1) : eControllerType.eControllerType_None;
    }

    public override float GetSlowSpeed() => SlowSpeed;

    public override bool AllowToAttack() => IsAlive && !HasBuff(BuffType.UnSelect) && !IsRebrith;

    // ---------------------------------------------------------------- switches

    public override void EnableNavMesh(bool bEnable)
    {
        if (agent != null)
        {
            agent.Enabled = bEnable;
        }

        if (!IsPaush)
        {
            EnableBehaviors(bEnable);
        }
    }

    public override void EnableRender(bool bEnable)
    {
        foreach (var r in NeedResetRenderers)
        {
            if (r != null)
            {
                r.Enabled = bEnable;
            }
        }
    }

    public override void EnableHitBox(bool bEnable)
    {
        if (EnemyHitBox != null)
        {
            EnemyHitBox.Enabled = bEnable;
        }
    }

    /// <summary>
    /// The AI on or off, unless the spawner holds it. Either way the agent halts: switched off it must not
    /// walk on along its last heading, switched on it waits for its next destination.
    /// </summary>
    public override void EnableBehaviors(bool enable)
    {
        if (IsPauseAIByEnemyPoint)
        {
            return;
        }

        IsEnableBehavior = enable;
        if (agent != null)
        {
            agent.IsStop = true;
        }
    }

    public override void EnableBehaviors(bool enable, List<int>? groups)
    {
        IsPauseAIByEnemyPoint = false;
        IsEnableBehavior = enable;
        if (agent != null)
        {
            agent.Enabled = enable;
        }

        IsPaush = !enable;
        EnableHitBox(enable);
    }

    private void EnableContact(bool enable)
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            _contacts[i].Enabled = enable;
        }
    }

    // ---------------------------------------------------------------- speeds and status actions

    public override void SetMoveSpeedRate(float speedRate, float angularSpeed)
    {
        m_SpeedRate = speedRate <= 0f ? 0f : speedRate;
        UpdateMoveSpeed();
    }

    public override void UpdateMoveSpeed()
    {
        if (agent != null)
        {
            agent.MoveSpeed = SlowSpeed * (m_SpeedRate * moveSpeed);
        }
    }

    public override void SlowDownAction(float value, bool IsOnlySlow = false, bool IsEnd = false)
    {
        if (!IsAlive)
        {
            return;
        }

        if (animator != null)
        {
            animator.SpeedRate = value;
        }

        SlowSpeed = value;
        UpdateMoveSpeed();
    }

    public override void StunAction(bool IsEnd = false, bool StopAnimator = false)
    {
        if (!IsAlive)
        {
            return;
        }

        IsDizzy = !IsEnd;
        EnableContact(IsEnd);
        if (agent != null)
        {
            agent.IsStop = !IsEnd;
        }

        if (StopAnimator && animator != null)
        {
            animator.SpeedRate = IsEnd ? 1f : 0f;
        }
    }

    public override void StunAndBreakSkillAction(bool IsEnd = false, bool StopAnimator = false) => StunAction(IsEnd, StopAnimator);

    public override void ChangeMaterial(int type, bool IsEnd = false)
    {
        if (ChangeMaterialController == null)
        {
            return;
        }

        if (IsEnd)
        {
            ChangeMaterialController.ResetMaterialByType((eChangeMaterialType)type);
        }
        else
        {
            ChangeMaterialController.ChangeMaterial((eChangeMaterialType)type);
        }
    }

    // ---------------------------------------------------------------- hits

    /// <summary>The row's hit effect at the hit point, lifted by the row's offset, scaled as the node.</summary>
    public override void ShowHitEffect(string? modelName, string? nodeName, Vector3 hitpos)
    {
        var dead = EnemyProperty_?.m_DeadHitConfig;
        if (dead is { IsHitEffectAllowNode: true })
        {
            base.ShowHitEffect(modelName, nodeName, hitpos);
            return;
        }

        if (string.IsNullOrEmpty(modelName) || !GameEffectPool.HasInstance
            || GameEffectPool.I.GetEffectObjectDelayDestroy(modelName, 1f, false) is not { } fx)
        {
            return;
        }

        var point = GetATkPoint(nodeName);
        fx.Transform.Position = hitpos + new Vector3(0f, dead?.HitEffectYOffset ?? 0f, 0f);
        HitEffects.ScaleParticles(fx, point.LocalScale);
    }

    /// <summary>A flash by the kind of hit; a buff hurts with one only when it is a scope buff.</summary>
    public override void OnHitEffect(eStrikeAttackType attackType, uint attackID)
    {
        if (ChangeMaterialController == null)
        {
            return;
        }

        base.OnHitEffect(attackType, attackID);
        switch (attackType)
        {
            case eStrikeAttackType.eStrikeAttackType_CarWeapon:
            case eStrikeAttackType.eStrikeAttackType_EvnObjectHit:
            case eStrikeAttackType.eStrikeAttackType_ColliderDamageHit:
                ChangeMaterialController.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Weapon);
                break;
            case eStrikeAttackType.eStrikeAttackType_BuffHurt:
                if (EnemyController.ById(attackID, BuffId) is { buffType: (int)BuffType.Scope })
                {
                    ChangeMaterialController.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Weapon);
                }

                break;
            case eStrikeAttackType.eStrikeAttackType_CarSprint:
                ChangeMaterialController.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Bumb);
                break;
        }
    }

    private static readonly Func<Table.TableBuff, uint> BuffId = static r => (uint)r.ID;

    /// <summary>A ram or throw; ignored during the birth.</summary>
    public override void OnHitCollision(float damage, float distance, float height, float rotateSpeed, Vector3 origin, eStrikeAttackType attackType, float critHurt = 0f, float critRate = 0f)
    {
        if (IsBirthing)
        {
            return;
        }

        OnHitCrit(damage, attackType, 0, critHurt, critRate, null, origin);
        if (IsInvulnerable)
        {
            BumpState = eCarBumpState.eCarBumpState_None;
        }
    }

    // ---------------------------------------------------------------- growth, reuse, birth

    public override void GrowEnemyWithLevel()
    {
        var record = EnemyProperty_;
        if (record == null)
        {
            return;
        }

        record.GrowUpWithLevel(false);
        ResetDamage();
        CurHP = MaxHP;
    }

    /// <summary>The record's damage changed: the contact spheres read it again.</summary>
    public override void ResetDamage()
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            _contacts[i].InitData();
        }
    }

    /// <summary>A spawn from the pool: full health, shown with its own material, no buffs, speeds back, contact on.</summary>
    public override void Reset(bool EnableBehavior = true)
    {
        base.Reset(EnableBehavior);
        IsDeathDone = false;
        EnableRender(true);
        if (NeedResetRenderers.Length > 0 && NeedResetRenderers[0] != null)
        {
            RestoreMaterials();
        }

        if (buffCtr != null)
        {
            buffCtr.Enabled = true;
            buffCtr.ClearAllBuff();
        }

        if (animator != null)
        {
            animator.SpeedRate = 1f;
            if (animator.SpriteRenderer != null)
            {
                animator.SpriteRenderer.Enabled = true;
            }
        }

        if (ChangeMaterialController != null)
        {
            ChangeMaterialController.Enabled = true;
        }

        // Cleared by the timers the last recycling cancelled.
        IsRebrith = false;
        IsInvulnerable = false;
        IsBirthing = false;
        IsPaush = false;
        IsDizzy = false;
        BumpState = eCarBumpState.eCarBumpState_None;

        // The contact sphere went off at death.
        EnableContact(true);
        SlowSpeed = 1f;
        SetMoveSpeedRate(1f, 1f);
        EnableNavMesh(EnableBehavior);
    }

    /// <summary>
    /// The spawn-in of a refill: invulnerable, immune and invisible for the row's <c>RebrithDuration</c>,
    /// grown and listed; at its end the AI starts, or the rebirth handler is told. Nothing without a duration.
    /// </summary>
    public override void ReBrith(bool IsEnableBehavior = true)
    {
        var row = Row;
        if (row == null || row.RebrithDuration <= 0f)
        {
            return;
        }

        SlowSpeed = 1f;
        if (animator != null)
        {
            animator.SpeedRate = 1f;
        }

        IsRebrith = true;
        IsInvulnerable = true;
        EnableRender(true);
        if (!string.IsNullOrEmpty(row.RebrithEffect) && GameEffectPool.HasInstance && GameEffectPool.I.GetEffectObject(row.RebrithEffect!) is { } fx)
        {
            fx.Transform.Position = Transform.Position;
        }

        EnableBehaviors(false);
        GrowEnemyWithLevel();
        ChangeAITask(GroupAITaskType.GroupAITaskType_Birth);
        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneBattle battle)
        {
            battle.AddEnemy(this);
            if (battle.m_CurrentType is eSceneType.eSceneType_RandomChallenge or eSceneType.eSceneType_BonusChallenge)
            {
                battle.AddCheckEnemy(this);
            }
        }

        EnableHitBox(true);
        IsBirthing = true;
        if (animator?.SpriteRenderer is { } sprite)
        {
            sprite.Enabled = false;
        }

        _rebirthEnablesAI = IsEnableBehavior;
        this.ToInvokeDo(_endRebirth, row.RebrithDuration);
    }

    private void EndRebirth()
    {
        IsRebrith = false;
        IsInvulnerable = false;
        if (!IsPaush)
        {
            if (_rebirthEnablesAI)
            {
                EnableBehaviors(true);
            }
            else
            {
                RebrithHander?.Invoke(this);
            }
        }

        IsBirthing = false;
        if (animator?.SpriteRenderer is { } sprite)
        {
            sprite.Enabled = true;
        }
    }

    // ---------------------------------------------------------------- death and recycling

    /// <summary>
    /// Once per life: the spawner and level count it, the agent, contact sphere and hit box go off, the drops
    /// fall, it leaves its group, hides and is recycled <see cref="fadeTime"/> later.
    /// </summary>
    public override void Death()
    {
        if (IsDeathDone || bDeathToPool)
        {
            return;
        }

        IsDeathDone = true;
        base.Death();
        CurHP = 0f;
        DeathHander?.Invoke(this);
        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene?.subLevelProperty is { } sub)
        {
            sub.MonsterDeath(EnemyProperty_?.EnemyID ?? EnemyID, SummonParent);
        }

        if (agent != null)
        {
            agent.Enabled = false;
        }

        // The hidden body must not hurt the vehicle while it fades.
        EnableContact(false);
        EnableHitBox(false);
        EnableNavMesh(false);
        DeathDropProc();
        if (IsUseGroupEnemyAI && SummonParent?.AICaptain is { } captain)
        {
            captain.RemoveSoldier(this);
        }

        SlowSpeed = 1f;
        EnableRender(false);
        var dead = EnemyProperty_?.m_DeadHitConfig;
        if (!string.IsNullOrEmpty(dead?.DeadEffect))
        {
            CommonFunction.AddEffectToBuffNode(dead!.DeadEffect, dead.DeadEffectNode, this, false);
        }

        if (!string.IsNullOrEmpty(dead?.DeadSoundEffect) && dead!.DeadSoundEffect!.Contains('/', StringComparison.Ordinal))
        {
            CommonFunction.AddEffectToBuffNode(dead.DeadSoundEffect, dead.DeadEffectNode, this, false);
        }

        this.ToInvokeDo(_deathHide, fadeTime);
    }

    /// <summary>Set at death, cleared by the next spawn's reset.</summary>
    public bool IsDeathDone { get; private set; }

    /// <summary>Back to the pool: handlers dropped, looks and buffs cleared, timers cancelled. A second one is refused.</summary>
    public void DeathHide()
    {
        IsBirthing = false;
        if (bDeathToPool)
        {
            BLog.LogError(HideTwiceError + GameObject.Name);
            return;
        }

        bDeathToPool = true;
        DeathHander = null;
        SummonHander = null;
        RebrithHander = null;
        SuicideHander = null;
        // A spawner's AI hold ends with the life it was set for; the next spawner sets its own.
        IsPauseAIByEnemyPoint = false;
        IsPaush = false;
        IsDizzy = false;
        ChangeMaterialController?.ResetAllMaterial();
        buffCtr?.ClearAllBuff();
        if (agent != null)
        {
            agent.Enabled = false;
        }

        GameTimerManager.I.RemoveAllTimer(this);
        if (EnemyProperty_ == null)
        {
            BLog.LogError("DeathHide name:" + GameObject.Name + " 回收失败！");
            return;
        }

        if (ChangeMaterialController != null)
        {
            ChangeMaterialController.Enabled = false;
        }

        if (buffCtr != null)
        {
            buffCtr.Enabled = false;
        }

        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneBattle battle)
        {
            battle.RemoveEnemy(this);
        }

        GamePool.I.EnemyToPool(EnemyProperty_.EnemyID != 0 ? EnemyProperty_.EnemyID : EnemyID, GameObject);
    }
}
