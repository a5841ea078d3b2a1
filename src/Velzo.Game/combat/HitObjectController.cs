using Common;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Property;
using Table;
using Velzo.Skills;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Combat;

/// <summary>
/// A breakable object: HP from its row, looks by HP fraction, contact damage while its body moves
/// inside a speed band, and on death an effect, area buffs and delayed removal.
/// </summary>
public class HitObjectController : BaseController
{
    private Action? _afterDeath;
    private Action<int, Collider>? _enter;
    private Action<int, Collider>? _exit;

    public uint ObjectID;
    public HitObjectProperty? _HitObjectProperty;
    public LayerMask hitLayer;
    public float StrikeInterval = 1f;
    public GameObject[] StatusModels = [];
    public RangeCollider? AttackTrigger;
    public Rigidbody? rb;
    public Animator? m_Animator;
    public List<int> AddBuffIDs = new();
    public float strikeTimer;
    public HitObjectProperty.SpeedRange? CurSpeedRange;

    /// <summary>Rams on this object count towards the vehicle's hit stop.</summary>
    public bool IsSpeedDrop = true;

    public Action<HitObjectController>? HitObjectDeathHander { get; set; }

    public override float MaxHP
    {
        get => _HitObjectProperty?.MaxHP ?? 0f;
        set
        {
            if (_HitObjectProperty != null)
            {
                _HitObjectProperty.MaxHP = value;
            }
        }
    }

    public override float CurHP
    {
        get => _HitObjectProperty?.CurHP ?? base.CurHP;
        set
        {
            base.CurHP = value;
            if (_HitObjectProperty != null)
            {
                _HitObjectProperty.CurHP = base.CurHP;
            }
        }
    }

    private TableHitObject? Row => _HitObjectProperty?.m_HitObjectCfg;

    public override eControllerType GetControllerType() => eControllerType.eControllerType_HitObject;

    public override MonsterWeightType getWeightType() => MonsterWeightType.EnvObject;

    protected override void OnCreate()
    {
        rb = GetComponent<Rigidbody>();
        buffCtr ??= new BuffController(Transform);
        m_Animator ??= GetComponent<Animator>();
        InitProperty();
        AddBuffIDs = _HitObjectProperty?.AttackBuff is { } attack ? new List<int>(attack) : new List<int>();
        var names = _HitObjectProperty?.HitLayer;
        if (names != null)
        {
            for (int i = 0; i < names.Length; i++)
            {
                int layer = Layers.NameToLayer(names[i].Trim());
                if (layer >= 0)
                {
                    hitLayer = hitLayer.Value | (1 << layer);
                }
            }
        }

        base.OnCreate();
        IsAlive = true;
        if (AttackTrigger != null)
        {
            AttackTrigger.TriggerEnter = _enter ??= TriggerEnter;
            AttackTrigger.TriggerExit = _exit ??= TriggerExit;
        }
    }

    /// <summary>The record from <see cref="ObjectID"/>, then the bar and full HP.</summary>
    public override void InitProperty()
    {
        _HitObjectProperty = new HitObjectProperty();
        _HitObjectProperty.init(ObjectID);
        base.InitProperty();
    }

    /// <summary>Strike interval and speed band. The bar is placed here too, so it follows the object.</summary>
    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        if (strikeTimer > 0f)
        {
            strikeTimer -= dt;
        }

        buffCtr?.Update(dt);
        if (IsAlive && !IsPaush && !IsJobUpdateHPbar)
        {
            UpdateHpBarPos();
        }

        if (rb == null || rb.IsDestroyed)
        {
            return;
        }

        float speed = rb.Velocity.Length() * 3.6f;
        CurSpeedRange = null;
        var bands = _HitObjectProperty?.SpeedRanges;
        if (bands == null)
        {
            return;
        }

        for (int i = 0; i < bands.Length; i++)
        {
            if (bands[i].MinSpeed < speed && speed < bands[i].MaxSpeed)
            {
                CurSpeedRange = bands[i];
            }
        }
    }

    /// <summary>The damage-volume and ramming entry: passes once per strike interval, or when sprinting.</summary>
    public void OnHit(float damage, eStrikeAttackType attackType, bool IsSprint)
    {
        if (strikeTimer > 0f && !IsSprint)
        {
            return;
        }

        strikeTimer = StrikeInterval;
        OnHit(MaxHP == 0f ? 0f : damage, attackType, 0u, false, WeaponType.Min, null, null);
    }

    public void TriggerEnter(int index, Collider col)
    {
        if (col != null && !col.IsDestroyed && hitLayer.Contains(col.GameObject.Layer))
        {
            OnObjectTriggerEnter(col.GameObject);
        }
    }

    public void TriggerExit(int index, Collider col)
    {
        if (col != null && !col.IsDestroyed && hitLayer.Contains(col.GameObject.Layer))
        {
            OnObjectTirggerExit(col.GameObject);
        }
    }

    public virtual void OnObjectTirggerExit(GameObject obj)
    {
    }

    /// <summary>Contact damage while moving inside a speed band.</summary>
    public virtual void OnObjectTriggerEnter(GameObject obj)
    {
        if (CurSpeedRange == null)
        {
            return;
        }

        Strike(obj, (WeaponType)(Row?.weaponType ?? 0), (_HitObjectProperty?.DamageValue ?? 0f) * CurSpeedRange.Factor);
    }

    /// <summary>Hits what was touched and hands it the object's attack buffs.</summary>
    protected void Strike(GameObject obj, WeaponType damageType, float buffDamage)
    {
        var target = CommonFunction.GetTriggerController(obj);
        if (target == null || ReferenceEquals(target, this))
        {
            return;
        }

        float damage = GetDamage();
        bool crit = RollCrit(GetCritRate(false));
        if (crit)
        {
            damage += damage * GetCritHurt(false);
        }

        target.OnHit(damage, eStrikeAttackType.eStrikeAttackType_EvnObjectHit, ObjectID, crit, damageType, null, Transform.Position);
        if (AddBuffIDs.Count == 0 || target.buffCtr == null)
        {
            return;
        }

        for (int i = 0; i < AddBuffIDs.Count; i++)
        {
            if (AddBuffIDs[i] > 0)
            {
                target.buffCtr.AddBuff(AddBuffIDs[i], buffDamage, target.Transform.Position, 0f, 0f, ReleaserType.eEvnObject, -1f, null);
            }
        }
    }

    /// <summary>The record's damage value times its source (the speed band's factor for the owner kind, 0 without a band).</summary>
    /// <summary>
    /// Shows an effect on the object (given back after 3 s): none for an empty path or when a child of that
    /// name is already there; a copy left from before is used again.
    /// </summary>
    public GameObject? AddEffect(string effectPath)
    {
        if (string.IsNullOrEmpty(effectPath))
        {
            return null;
        }

        int slash = effectPath.LastIndexOf('/');
        var name = slash >= 0 ? effectPath[(slash + 1)..] : effectPath;
        if (Transform.Find(name) != null)
        {
            return null;
        }

        var fx = Transform.Find(name + "(Clone)")?.GameObject;
        if (fx == null)
        {
            fx = GameEffectPool.I.GetEffectObjectDelayDestroy(effectPath, 3f, false);
            if (fx == null)
            {
                return null;
            }

            fx.Transform.SetParent(Transform, false);
            fx.Transform.LocalPosition = Vector3.Zero;
            fx.Transform.LocalRotation = Quaternion.Identity;
            fx.Transform.LocalScale = Transform.LocalScale;
        }

        fx.SetActive(true);
        CommonFunction.RestartParticles(fx, Transform.LocalScale);
        return fx;
    }

    public float GetDamage() => _HitObjectProperty == null ? 0f : TrapDamage.GetHitObjectDamage(_HitObjectProperty, CurSpeedRange?.Factor ?? 0f);

    /// <summary>The vehicle's skill crit rate as a percent, when the row allows crits for that use.</summary>
    public float GetCritRate(bool isBuff)
    {
        var row = Row;
        bool allowed = row != null && (isBuff ? row.IsBuffAllowCrit : row.IsAllowCrit);
        return allowed ? (MainPlayerLogic.Current?.CarController?.CarProperty_?.SkillCritRate ?? 0f) * 100f : 0f;
    }

    public float GetCritHurt(bool isBuff)
    {
        var row = Row;
        bool allowed = row != null && (isBuff ? row.IsBuffAllowCrit : row.IsAllowCrit);
        return allowed ? MainPlayerLogic.Current?.CarController?.CarProperty_?.SkillCritDamage ?? 0f : 0f;
    }

    /// <summary>Hit animation for weapon and ram hits, then the look of the first HP fraction reached.</summary>
    public override void OnHitEffect(eStrikeAttackType attackType, uint attackID)
    {
        if (attackType is eStrikeAttackType.eStrikeAttackType_CarWeapon or eStrikeAttackType.eStrikeAttackType_CarBumb or eStrikeAttackType.eStrikeAttackType_CarSprint)
        {
            PlayHitAni();
        }

        ShowStatusLook();
    }

    protected void PlayHitAni()
    {
        var ani = _HitObjectProperty?.HitAni;
        if (m_Animator != null && !string.IsNullOrEmpty(ani))
        {
            m_Animator.ResetTrigger(ani);
            m_Animator.SetTrigger(ani);
        }
    }

    /// <summary>Shows the model of the first HP-fraction entry the object is at or below.</summary>
    public void ShowStatusLook()
    {
        var statuses = _HitObjectProperty?.RatioStatuses;
        if (statuses == null)
        {
            return;
        }

        float f = Ratio(CurHP, MaxHP);
        for (int i = 0; i < statuses.Length; i++)
        {
            if (f <= statuses[i].condition)
            {
                for (int m = 0; m < StatusModels.Length; m++)
                {
                    if (StatusModels[m] != null)
                    {
                        StatusModels[m].SetActive(StatusModels[m].Name == statuses[i].model);
                    }
                }

                return;
            }
        }
    }

    /// <summary>Body and collider off, the death effect, then after the delay the area buffs and removal.</summary>
    public override void Death()
    {
        if (MaxHP <= 0f || _HitObjectProperty == null)
        {
            return;
        }

        if (!_HitObjectProperty.DelayCloseColl)
        {
            CloseBody();
        }

        var effect = _HitObjectProperty.DeathEffect;
        if (!string.IsNullOrEmpty(effect) && GameEffectPool.I.GetEffectObject(effect) is { } fx)
        {
            if (Row?.IsAttachObject == true)
            {
                fx.Transform.SetParent(Transform, false);
                fx.Transform.LocalPosition = Vector3.Zero;
            }
            else
            {
                fx.Transform.Position = Transform.Position;
            }
        }

        GameTimerManager.I.AddTimer(this, _HitObjectProperty.DeadDelayHide, _afterDeath ??= AfterDeath);
    }

    private void CloseBody()
    {
        if (rb != null && !rb.IsDestroyed)
        {
            rb.IsKinematic = true;
        }

        if (GetComponent<Collider>() is { } col)
        {
            col.Enabled = false;
        }
    }

    private void AfterDeath()
    {
        CloseBody();
        float damage = GetDamage();
        float critRate = GetCritRate(true);
        HitObjectDeathHander?.Invoke(this);
        var rows = _HitObjectProperty?.SelfBuff;
        if (rows != null)
        {
            for (int i = 0; i < rows.Length; i++)
            {
                var row = rows[i];
                if (row == null || !CommonFunction.IsRangeBuff((BuffType)row.buffType))
                {
                    continue;
                }

                if (!string.IsNullOrEmpty(row.effctModel) && GameEffectPool.I.GetEffectObjectDelayDestroy(row.effctModel!, 3f, true) is { } fx)
                {
                    fx.Transform.Position = Transform.Position;
                }

                var buff = BuffMgr.I.CreatBuff(row, Transform.Position, null, true);
                if (buff != null)
                {
                    buff.buffCritRate = critRate;
                    buff.Damage = damage;
                    buff.buffCritHurt = GetCritHurt(true);
                }
            }
        }

        RemoveObject();
    }

    /// <summary>Destroys the object unless its row marks it recoverable.</summary>
    public void RemoveObject()
    {
        if (Row?.IsRecovery == true)
        {
            return;
        }

        World.Destroy(GameObject);
    }
}

/// <summary>The variant that strikes on every contact, whatever its speed.</summary>
public class HitObjectExController : HitObjectController
{
    /// <summary>Only the strike interval counts down, so non-sprint hits get through again after it.</summary>
    protected override void OnUpdate()
    {
        if (strikeTimer > 0f)
        {
            strikeTimer -= World.Time.DeltaTime;
        }
    }

    public override void OnHitEffect(eStrikeAttackType attackType, uint attackID) => PlayHitAni();

    public override void OnObjectTirggerExit(GameObject obj)
    {
    }

    public override void OnObjectTriggerEnter(GameObject obj) => Strike(obj, WeaponType.Min, _HitObjectProperty?.DamageValue ?? 0f);
}

/// <summary>What a trap or a destructible object's damage is proportional to, as a number.</summary>
public static class TrapDamage
{
    /// <summary>The damage a source outside the known ones deals, so that a content mistake shows in play.</summary>
    public const float UnknownSourceDamage = 999999f;

    /// <summary>The value the damage source stands for; null for a source outside the known ones.</summary>
    public static float? SourceValue(MechworkDamageType type, float ownerDamage)
    {
        var car = MainPlayerLogic.Current?.CarController?.CarProperty_;
        var rates = SceneMgr.HasInstance ? SceneMgr.I.CurrentScene as ILevelRateScene : null;
        return type switch
        {
            MechworkDamageType.Owner => ownerDamage,
            MechworkDamageType.PlayerSkillAttack => car?.SkillAttack ?? 0f,
            MechworkDamageType.PlayerWeaponDps => car?.WeaponAverageDps ?? 0f,
            MechworkDamageType.PlayerMaxHp => car?.MaxHP ?? 0f,
            MechworkDamageType.PlayerCurHp => car?.CurHP ?? 0f,
            MechworkDamageType.LevelDamageRate => rates?.GetLevelDamageRate() ?? 0f,
            MechworkDamageType.LevelHpRate => rates?.GetLevelHpRate() ?? 0f,
            _ => null,
        };
    }

    /// <summary>A trap volume's damage: its base damage times its source.</summary>
    public static float GetTrapDamage(MechworksProperty trap, float baseDamage, float ownerDamage)
    {
        if (SourceValue(trap.damageType, ownerDamage) is { } value)
        {
            return baseDamage * value;
        }

        BLog.LogError("不可知的陷阱伤害来源类型，返回一个超大值方便策划查找!");
        return UnknownSourceDamage;
    }

    /// <summary>A destructible object's damage: its damage value times its source (the speed band's factor for the owner kind).</summary>
    public static float GetHitObjectDamage(HitObjectProperty obj, float speedFactor)
    {
        if (SourceValue(obj.DamageType, speedFactor) is { } value)
        {
            return obj.DamageValue * value;
        }

        BLog.LogError("不可知的可击碎物伤害来源类型，返回一个超大值方便策划查找!");
        return UnknownSourceDamage;
    }
}
