using Property;
using Table;
using Velzo.Combat;
using Velzo.Engine.Rendering;
using Common;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills;

namespace Velzo.Enemies;

/// <summary>Death of the 3D enemy: the variant (crush, burn, normal with sink or vanish), rewards and drops, and the hide step.</summary>
public partial class EnemyController
{
    public const string CrushRateError = "武器击碎几率必须大于0 武器ID：";
    public const string CrushEffectError = "加载击碎特效失败 NpcID:";
    public const string SinkInactiveError = "NpcDeadSink isActiveAndEnabled false";
    public const string HideTwiceError = "重复回收! name:";

    /// <summary>The death of this life has run; a second call (the scene killing all, a late hit) does nothing.</summary>
    public bool IsDeathDone { get; private set; }

    private static Vector3 CarPosition() =>
        Velzo.Player.MainPlayerLogic.Current?.CarObject?.Transform.Position ?? Vector3.Zero;

    /// <summary>The death's variant, chosen before <see cref="Death"/> from the killing hit.</summary>
    public override void OnDeathEffect(eStrikeAttackType attackType, uint attackID, bool bCrit, BaseBuff? buff, Vector3? position)
    {
        base.OnDeathEffect(attackType, attackID, bCrit, buff, position);
        var dead = DeadRow;
        switch (attackType)
        {
            case eStrikeAttackType.eStrikeAttackType_CarWeapon:
                if (ById(attackID, WeaponId) is not { } weapon)
                {
                    break;
                }

                switch (weapon.CrushType)
                {
                    case 1:
                        DeadCrush(CarPosition());
                        break;
                    case 2 when bCrit:
                        DeadCrush(CarPosition());
                        break;
                    case 3:
                        if (weapon.CrushRate <= 0f)
                        {
                            BLog.LogError(CrushRateError + weapon.ID + " name:" + weapon.weaponName);
                        }
                        else if (GameRandom.Range(0f, 100f) <= weapon.CrushRate)
                        {
                            DeadCrush(CarPosition());
                        }

                        break;
                }

                break;
            case eStrikeAttackType.eStrikeAttackType_BuffHurt when buff != null:
                if (buff.buffType == BuffType.Scope)
                {
                    if (dead != null && dead.ExplodedCrushRate > 0f && GameRandom.Range(0f, 1f) <= dead.ExplodedCrushRate)
                    {
                        DeadCrush(buff.InitPos);
                    }
                }
                else if (buff.buffType == BuffType.Flame)
                {
                    DeadBurn();
                }

                break;
            case eStrikeAttackType.eStrikeAttackType_CarSprint:
                if (dead != null && dead.CarSprintCrushRate > 0f && GameRandom.Range(0f, 1f) <= dead.CarSprintCrushRate && position is { } p)
                {
                    DeadCrush(p);
                }

                break;
            case eStrikeAttackType.eStrikeAttackType_EvnObjectHit:
                if (ById(attackID, HitObjectId) is { HitDeathRate: > 0f } obj && GameRandom.Range(0f, 1f) <= obj.HitDeathRate && position is { } hp)
                {
                    DeadCrush(hp);
                }

                break;
            case eStrikeAttackType.eStrikeAttackType_ColliderDamageHit:
                if (dead is { IsDeathCrush: true, ColliderDamageCrushRate: > 0f } && GameRandom.Range(0f, 1f) <= dead.ColliderDamageCrushRate)
                {
                    DeadCrush(CarPosition());
                }

                break;
        }
    }

    /// <summary>Crushed to pieces: the body vanishes after <see cref="crushTime"/>, hidden after <see cref="fadeTime"/>. Never while flying or down.</summary>
    public void DeadCrush(Vector3 lookPosition)
    {
        if (DeadRow is not { IsDeathCrush: true } dead
            || BumpState is eCarBumpState.eCarBumpState_HitFly or eCarBumpState.eCarBumpState_HitDown)
        {
            return;
        }

        m_bBodyCrush = true;
        if (crushTime <= 0f)
        {
            crushTime = 0.01f;
        }

        this.ToInvokeDo(_hideBody, crushTime);
        var fx = CommonFunction.AddEffectToBuffNode(dead.CrushEffect, dead.DeadEffectNode, this, false);
        if (fx == null)
        {
            BLog.LogError(CrushEffectError + (EnemyProperty_?.EnemyID ?? EnemyID) + " name:" + GameObject.Name);
        }
        else
        {
            var d = lookPosition - fx.Transform.Position;
            if (d.LengthSquared() > 1e-6f)
            {
                fx.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            }
        }

        this.ToInvokeDo(_deathHide, fadeTime);
    }

    /// <summary>Burnt: a flame at the ground node; the normal death follows.</summary>
    public void DeadBurn()
    {
        if (DeadRow is not { IsDeathBurn: true } dead || string.IsNullOrEmpty(dead.BurnDeadEffect) || !GameEffectPool.HasInstance)
        {
            return;
        }

        var fx = GameEffectPool.I.GetEffectObjectDelayDestroy(dead.BurnDeadEffect, fadeTime, false);
        if (fx == null)
        {
            return;
        }

        var node = buffCtr?.GetNodeByName("BuffNodeGround");
        if (node != null)
        {
            fx.Transform.Position = node.Position;
            fx.Transform.LocalScale = node.LocalScale;
        }
        else
        {
            fx.Transform.Position = Transform.Position;
        }
    }

    /// <summary>
    /// Once per life: HP and the alive flag go first (the scene's kill-all does not clear them), then the
    /// bar, energy, spawner, statistics, rewards and drops, the AI and volumes, and the death presentation.
    /// </summary>
    public override void Death()
    {
        if (IsDeathDone)
        {
            return;
        }

        IsDeathDone = true;
        IsAlive = false;
        CurHP = 0f;
        if (QuarnelUI.JobController.HasInstance)
        {
            QuarnelUI.JobController.I.RemoveJobsForEnemyHP(this);
        }

        Velzo.Skills.Player.PlayerSkillMgr.I.AddUltPoints(EnemyProperty_?.UltimatePoints ?? 0);
        RaiseDeath();
        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene?.subLevelProperty is { } sub)
        {
            sub.MonsterDeath(EnemyProperty_?.EnemyID ?? EnemyID, SummonParent);
        }

        KillReward();
        DeathDropProc();
        SlowSpeed = 1f;
        RemoveGroupAI();
        BreakSkill();
        EnableNavMesh(false);
        var volume = GetComponent<ColliderDamage>() ?? GetComponentInParent<ColliderDamage>() ?? GetComponentInChildren<ColliderDamage>(true);
        volume?.GameObject.SetActive(false);
        foreach (var part in disableobjs)
        {
            part.EnableHide();
        }

        foreach (var dropper in DropOuts)
        {
            dropper.Hide();
        }

        EnableHitBox(false);
        RemoveHpBar(true);
        OnDeathUseSkill();
        var dead = DeadRow;
        if (!string.IsNullOrEmpty(dead?.DeadMat) && ResManager.Load<Material>(dead!.DeadMat!) is { } mat)
        {
            foreach (var r in NeedResetRenderers)
            {
                if (r != null)
                {
                    r.SharedMaterial = mat;
                }
            }
        }

        if (!string.IsNullOrEmpty(dead?.DeadSoundEffect))
        {
            PlayDeadSound(dead!);
        }

        if (m_bBodyCrush)
        {
            return;
        }

        if (BumpState != eCarBumpState.eCarBumpState_HitFly)
        {
            OnDeathAnmation();
            NpcDeadSink();
        }

        if (!string.IsNullOrEmpty(dead?.DeadEffect))
        {
            CommonFunction.AddEffectToBuffNode(dead!.DeadEffect, dead.DeadEffectNode, this, false);
        }
    }

    /// <summary>
    /// The death sound at the effect node. The rows name it by its sound name, so it plays through the
    /// sound pool; a name with a folder is an effect template, as other effects are.
    /// </summary>
    private void PlayDeadSound(Table.TableNpcDeadAndHitConfig dead)
    {
        string name = dead.DeadSoundEffect!;
        if (name.Contains('/', StringComparison.Ordinal))
        {
            CommonFunction.AddEffectToBuffNode(name, dead.DeadEffectNode, this, false);
            return;
        }

        var at = GetATkPoint(dead.DeadEffectNode).Position;
        AudioManager.I.PlaySoundClip(name, at, true);
    }

    /// <summary>The first weapon record among the recent hits, or none.</summary>
    public WeaponProperty? getKillerWeapon()
    {
        foreach (var hit in GetHitStatus)
        {
            if (hit is WeaponProperty w)
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>The killer weapon's kill-reward accessories in order: a trap at the body, a weapon change, a buff on the body.</summary>
    public void KillReward()
    {
        var weapon = getKillerWeapon();
        if (weapon != null)
        {
            WeaponKillReward(weapon);
        }

        // Every kill tells the passive skills, whatever killed the enemy.
        Velzo.Player.MainPlayerLogic.Current?.OnPassiveSkillKillReward();
    }

    private void WeaponKillReward(WeaponProperty weapon)
    {
        var accessories = weapon.AccessoriesPropertys;
        for (int i = 0; i < accessories.Count; i++)
        {
            var acc = accessories[i];
            if (acc.TriggerType != eAccessoriesTriggerType.eAccessoriesTriggerType_KillTarget)
            {
                continue;
            }

            switch (acc.AccessoriesType)
            {
                case eAccessoriesType.eAccessoriesType_AddTrap:
                    if (acc.IsTrigger(getWeightType()) && !string.IsNullOrEmpty(acc.stringParam)
                        && GameEffectPool.I.GetEffectObject(acc.stringParam!) is { } trap)
                    {
                        trap.Transform.Position = Transform.Position;
                        if (trap.GetComponentInChildren<ColliderDamage>(true) is { } volume)
                        {
                            volume.BaseDamage = weapon.BaseHurt;
                        }
                    }

                    break;
                case eAccessoriesType.eAccessoriesType_ChangeWeaponProperty:
                    weapon.ChangeWeaponProperty(acc);
                    break;
                case eAccessoriesType.eAccessoriesType_AddBuff:
                    if (acc.Param.Length > 0)
                    {
                        buffCtr?.AddBuff((int)acc.Param[0], weapon.BaseHurt, Transform.Position, weapon.CritRate, weapon.CritHurt, ReleaserType.eWeapon, -1f, null);
                    }

                    break;
            }
        }
    }

    /// <summary>A group soldier leaves its spawner's captain.</summary>
    public void RemoveGroupAI()
    {
        if (IsUseGroupEnemyAI && SummonParent?.AICaptain is { } captain)
        {
            captain.RemoveSoldier(this);
        }
    }

    public void OnDeathAnmation()
    {
        var dead = DeadRow;
        if (animator == null || string.IsNullOrEmpty(dead?.DeadAni))
        {
            return;
        }

        animator.ResetTrigger(dead!.DeadAni!);
        if (!string.IsNullOrEmpty(dead.DeadRandomAni))
        {
            animator.SetFloat(dead.DeadRandomAni!, GameRandom.Range(0f, 100f));
        }

        animator.SetTrigger(dead.DeadAni!);
    }

    /// <summary>After a normal death: <see cref="fadeTime"/> later the body sinks, or vanishes with its effect.</summary>
    public void NpcDeadSink()
    {
        if (!IsActiveAndEnabled)
        {
            BLog.LogError(SinkInactiveError);
            return;
        }

        this.ToInvokeDo(_sinkAfterFade, fadeTime);
    }

    private void SinkAfterFade()
    {
        if (EnemyProperty_ is { IsDeadSink: true } && DeadSink != null)
        {
            StartSink();
            return;
        }

        if (!string.IsNullOrEmpty(EnemyProperty_?.DeadDisappearEffect) && GameEffectPool.HasInstance
            && GameEffectPool.I.GetEffectObject(EnemyProperty_!.DeadDisappearEffect!) is { } fx)
        {
            fx.Transform.Position = Transform.Position;
            fx.Transform.Rotation = GetControllerRotate();
        }

        DeathHide();
    }

    private void StartSink()
    {
        var sink = DeadSink!;
        sink.Enabled = true;
        m_bDeadSink = true;
        sink.MoveEndHandle = _deathHide;
        sink.Init();
    }

    /// <summary>
    /// After a death in flight, at the landing: the body sinks <see cref="fadeTime"/> later. Without a
    /// sinking component the enemy is hidden then, so that no road leaves a body in the battle.
    /// </summary>
    public void NpcDeadSinkEx()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (DeadSink != null)
        {
            DeadSink.Enabled = true;
        }

        this.ToInvokeDo(_sinkAfterFlight, fadeTime);
    }

    private void SinkAfterFlight()
    {
        // A body killed by the throw itself is already sinking from its normal death.
        if (m_bDeadSink)
        {
            return;
        }

        if (DeadSink != null)
        {
            StartSink();
        }
        else
        {
            DeathHide();
        }
    }

    /// <summary>A departure without rewards: the enemy fades out by its row and is hidden after <c>DisappearTime</c>.</summary>
    public void OnEnemyDisappear()
    {
        if (QuarnelUI.JobController.HasInstance)
        {
            QuarnelUI.JobController.I.RemoveJobsForEnemyHP(this);
        }

        IsAlive = false;
        RaiseDeath();
        if (animator != null)
        {
            animator.Speed = 1f;
            UpdateGPUAnimationSpeed();
        }

        SlowSpeed = 1f;
        BreakSkill();
        EnableNavMesh(false);
        var volume = GetComponent<ColliderDamage>() ?? GetComponentInParent<ColliderDamage>() ?? GetComponentInChildren<ColliderDamage>(true);
        volume?.GameObject.SetActive(false);
        foreach (var part in disableobjs)
        {
            part.EnableHide();
        }

        ChangeMaterialController?.ResetAllMaterial();
        EnableHitBox(false);
        var dead = DeadRow;
        if (BumpState != eCarBumpState.eCarBumpState_HitFly && animator != null && !string.IsNullOrEmpty(dead?.DisappearAni))
        {
            animator.ResetTrigger(dead!.DisappearAni!);
            animator.SetTrigger(dead.DisappearAni!);
        }

        if (!string.IsNullOrEmpty(dead?.DisappearEffect))
        {
            CommonFunction.AddEffectToBuffNode(dead!.DisappearEffect, dead.DisappearEffectNode, this, false);
        }

        if (dead is { IsDisappearMat: > 0 })
        {
            ChangeMaterialController?.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Disappear);
        }

        this.ToInvokeDo(_deathHide, dead?.DisappearTime ?? 0f);
    }

    /// <summary>
    /// The end of every road: timers cancelled, summons checked, the corpse left, the enemy cleaned
    /// and parked in the enemy pool (or destroyed). A second hide is logged and does nothing.
    /// </summary>
    public void DeathHide()
    {
        GameTimerManager.I.RemoveAllTimer(this);
        if (bDeathToPool)
        {
            BLog.LogError(HideTwiceError + GameObject.Name);
            return;
        }

        CheckSubMonsterDeath();
        CreateDeadBody();
        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneBattle battle)
        {
            battle.RemoveEnemy(this);
        }

        if (IsDeathDestroy)
        {
            World.Destroy(GameObject);
            return;
        }

        m_bDeadSink = false;
        IsBirthing = false;
        bDeathToPool = true;
        DeathHander = null;
        SummonHander = null;
        RebrithHander = null;
        SuicideHander = null;
        // A spawner's AI hold ends with the life it was set for; the next spawner sets its own.
        IsPauseAIByEnemyPoint = false;
        OnSkillEnd();
        SummonEnemys.Clear();
        IsPaush = false;
        IsDizzy = false;
        DropList.Clear();
        ChangeMaterialController?.ResetAllMaterial();
        EnableHitBox(false);
        buffCtr?.ClearAllBuff();
        if (navMeshAgent != null && navMeshAgent.Enabled && navMeshAgent.IsOnNavMesh)
        {
            navMeshAgent.IsStopped = true;
        }

        if (EnemyProperty_ == null)
        {
            BLog.LogError("DeathHide name:" + GameObject.Name + " 回收失败！");
            return;
        }

        if (animator != null)
        {
            animator.Speed = aniSpeed;
            UpdateGPUAnimationSpeed();
            if (animator.HasParameter("Speed"))
            {
                animator.SetFloat("Speed", 0f);
            }

            animator.Enabled = false;
        }

        if (DeadSink != null)
        {
            DeadSink.Enabled = false;
        }

        if (ChangeMaterialController != null)
        {
            ChangeMaterialController.Enabled = false;
        }

        if (buffCtr != null)
        {
            buffCtr.Enabled = false;
        }

        GamePool.I.EnemyToPool(EnemyProperty_.EnemyID != 0 ? EnemyProperty_.EnemyID : EnemyID, GameObject);
    }

    /// <summary>The row's corpse, left where the enemy died.</summary>
    public void CreateDeadBody()
    {
        if (string.IsNullOrEmpty(DeadRow?.DeadBody) || GamePool.I.GetObject(DeadRow!.DeadBody!) is not { } body)
        {
            return;
        }

        if (GamePool.I.InstanceObjectPool is { } root)
        {
            body.Transform.SetParent(root.Transform, true);
        }

        body.Transform.Position = Transform.Position;
        body.Transform.LocalScale = Transform.LocalScale;
        body.Transform.Rotation = Transform.Rotation;
    }

    /// <summary>A buff's look on the enemy: started, or reset at its end.</summary>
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
}
