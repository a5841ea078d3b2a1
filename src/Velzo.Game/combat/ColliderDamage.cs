using Velzo.Engine.Physics;
using Property;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Combat;

/// <summary>
/// A damage volume: trigger colliders that hit what enters them once per entry, with a factor of
/// <see cref="BaseDamage"/> by the kind of target, then apply their buffs.
/// </summary>
public class ColliderDamage : Component, IPooledEffectPart
{
    /// <summary>Index of the destructible objects' factor in <see cref="DamageValues"/>.</summary>
    public const int HitObjectFactorIndex = 5;

    private bool _relaysBound;
    private Action<int, Collider>? _enter;

    public LayerMask hitLayer;
    public LayerMask RecoveryLayer;
    public GameObject? Owner;
    public eStrikeAttackType AttackType = eStrikeAttackType.eStrikeAttackType_Npc;
    public eDamagePowerType DamagePowerType = eDamagePowerType.eDamageType_Common;
    public string HitEffectName = string.Empty;
    public Vector3 HitEffectScale;
    public bool IsSendHitEvent;
    public bool IsAccidentalinjury = true;
    public bool IsEnableHit = true;
    public string UnableAttackIDString = string.Empty;
    public List<uint>? UnableAttackIDs;
    public string AddBuffIDStr = string.Empty;
    public List<int>? AddBuffIDs;
    public Collider[] AttackRanges = [];
    public Action<ColliderDamage, BaseController>? OnColliderDamageHit;
    public string DamageValueString = string.Empty;
    public float[]? DamageValues;

    /// <summary>Set once the volume has been armed since it was made; the start sequence then does not arm it twice.</summary>
    protected bool armedOnce;

    public float BaseDamage { get; set; } = 1f;

    protected override void OnStart()
    {
        InitData();
        InitHitBox();
        InitAddBuff();
        if (!armedOnce)
        {
            ReStart();
        }
    }

    /// <summary>The owning enemy's damage value as <see cref="BaseDamage"/>, and the damage factors parsed.</summary>
    public void InitData()
    {
        if (Owner != null && !Owner.IsDestroyed)
        {
            var layer = Layers.LayerToName(Owner.Layer);
            if ((layer == "Enemy" || layer == "Friend") && Owner.GetComponent<IEnemyController>()?.EnemyProperty_ is { } record)
            {
                BaseDamage = record.DamageValue;
            }
        }

        ParseDamageValues();
    }

    private void ParseDamageValues()
    {
        if (string.IsNullOrEmpty(DamageValueString))
        {
            return;
        }

        // One to four factors are not used: the volume keeps what it held.
        var parts = DamageValueString.Split(',');
        if (parts.Length < 5)
        {
            return;
        }

        var values = new float[parts.Length];
        bool logged = false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
            {
                values[i] = 0f;
                if (!logged)
                {
                    logged = true;
                    BLog.LogError("伤害系数不是数字 name:" + Name + " DamageValueString:" + DamageValueString);
                }
            }
        }

        DamageValues = values;
    }

    /// <summary>A relay on every trigger collider, and a kinematic body when nothing around has one.</summary>
    public virtual void InitHitBox()
    {
        BindRelays(_enter ??= TriggerEnter, null);
        UnableAttackIDs = ParseIds(UnableAttackIDString, UnableAttackIDs, false);
    }

    /// <summary>Binds the trigger relays once; the triggers touch only the hit layers, the only ones a hit reads.</summary>
    protected void BindRelays(Action<int, Collider> enter, Action<int, Collider>? exit)
    {
        for (int i = 0; i < AttackRanges.Length; i++)
        {
            if (AttackRanges[i] != null)
            {
                AttackRanges[i].ContactLayers = hitLayer;
            }
        }

        if (_relaysBound || AttackRanges.Length == 0)
        {
            return;
        }

        _relaysBound = true;
        if (GetComponent<Rigidbody>() == null && GetComponentInParent<Rigidbody>() == null && GetComponentInChildren<Rigidbody>(true) == null)
        {
            GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        for (int i = 0; i < AttackRanges.Length; i++)
        {
            if (AttackRanges[i] != null)
            {
                RangeCollider.Bind(AttackRanges[i], i, enter, exit);
            }
        }
    }

    /// <summary>Unsigned ids of a "," list; none for an empty text unless <paramref name="always"/>.</summary>
    protected static List<uint>? ParseIds(string? text, List<uint>? into, bool always)
    {
        if (string.IsNullOrEmpty(text))
        {
            return always ? (into ?? new List<uint>()) : into;
        }

        into ??= new List<uint>();
        into.Clear();
        foreach (var part in text.Split(','))
        {
            if (uint.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                into.Add(id);
            }
        }

        return into;
    }

    /// <summary>The buff ids of <see cref="AddBuffIDStr"/>, those above 0.</summary>
    public void InitAddBuff()
    {
        if (string.IsNullOrEmpty(AddBuffIDStr))
        {
            return;
        }

        AddBuffIDs ??= new List<int>();
        AddBuffIDs.Clear();
        foreach (var part in AddBuffIDStr.Split(','))
        {
            if (int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id > 0)
            {
                AddBuffIDs.Add(id);
            }
        }
    }

    /// <summary>The volume hits again (the effect pool took it out).</summary>
    public virtual void ReStart()
    {
        armedOnce = true;
        IsEnableHit = true;
    }

    /// <summary>The volume stops hitting (the effect pool parked it).</summary>
    public virtual void RemoveToPool() => IsEnableHit = false;

    public void SetScale(Vector3 scale) => Transform.LocalScale = scale;

    public virtual float GetCritRate(bool isBuff) => 0f;

    public virtual float GetCritHurt(bool isBuff) => 0f;

    /// <summary>Adds a hit buff id above 0 once.</summary>
    public void AddTriggerBuff(int buffid)
    {
        if (buffid <= 0)
        {
            return;
        }

        AddBuffIDs ??= new List<int>();
        if (!AddBuffIDs.Contains(buffid))
        {
            AddBuffIDs.Add(buffid);
        }
    }

    /// <summary>The factor for a target: by weight class for enemies; 1 without usable factors.</summary>
    public float GetDamage(bool IsPlayer, MonsterWeightType weightType)
    {
        if (string.IsNullOrEmpty(DamageValueString) || DamageValues == null || DamageValues.Length < 5)
        {
            return 1f;
        }

        if (IsPlayer)
        {
            return DamageValues[0];
        }

        return weightType switch
        {
            MonsterWeightType.Small => DamageValues[2],
            MonsterWeightType.Middle => DamageValues[3],
            MonsterWeightType.Big => DamageValues[4],
            MonsterWeightType.None => DamageValues[1],
            _ => 0f,
        };
    }

    /// <summary>A collider entered one of the volume's triggers.</summary>
    public void TriggerEnter(int index, Collider e)
    {
        if (!IsEnableHit || e == null || e.IsDestroyed || !hitLayer.Contains(e.GameObject.Layer))
        {
            return;
        }

        BaseController? target = null;
        float factor = 0f;
        switch (Layers.LayerToName(e.GameObject.Layer))
        {
            case "GetHit":
                if (e.GetComponent<GetHitBox>() is { IsPlayer: true } box && box.Target() is { } car)
                {
                    factor = GetDamage(true, MonsterWeightType.Error);
                    target = car;
                    (car as NewCarController)?.OnEnemyStrike(DamagePowerType);
                    EnableHitEffect(e);
                }

                break;
            case "Enemy":
                if (e.GetComponent<IEnemyController>() is { } enemy)
                {
                    factor = GetDamage(false, enemy.getWeightType());
                    if (!IsAccidentalinjury && enemy.CompareTag(GameObject.Tag))
                    {
                        return;
                    }

                    if (UnableAttackIDs != null && UnableAttackIDs.Contains(enemy.EnemyID))
                    {
                        return;
                    }

                    target = enemy;
                }

                break;
        }

        if (target != null)
        {
            if (IsSendHitEvent)
            {
                OnColliderDamageHit?.Invoke(this, target);
            }

            float damage = factor * BaseDamage;
            target.OnHit(damage, AttackType, 0u, false, WeaponType.Min, null, null);
            AddBuff(target, damage, ReleaserType.eEvnObject);
            return;
        }

        var hitObject = e.GameObject.GetComponentInParent<HitObjectController>();
        if (hitObject == null)
        {
            return;
        }

        if (IsSendHitEvent)
        {
            OnColliderDamageHit?.Invoke(this, hitObject);
        }

        if (DamageValues != null && DamageValues.Length > HitObjectFactorIndex)
        {
            hitObject.OnHit(BaseDamage * DamageValues[HitObjectFactorIndex], AttackType, false);
        }
    }

    /// <summary>The volume's hit buffs on an actor with a buff holder.</summary>
    public void AddBuff(BaseController enemy, float damage, ReleaserType releaserType)
    {
        if (AddBuffIDs == null || AddBuffIDs.Count == 0 || enemy.buffCtr == null)
        {
            return;
        }

        for (int i = 0; i < AddBuffIDs.Count; i++)
        {
            if (AddBuffIDs[i] > 0)
            {
                enemy.buffCtr.AddBuff(AddBuffIDs[i], damage, Transform.Position, GetCritRate(true), GetCritHurt(true), releaserType, -1f, null);
            }
        }
    }

    /// <summary>The hit effect where the player's vehicle was touched, facing it.</summary>
    public void EnableHitEffect(Collider e)
    {
        if (string.IsNullOrEmpty(HitEffectName))
        {
            return;
        }

        var fx = GameEffectPool.I.GetEffectObjectDelayDestroy(HitEffectName, 3f, false);
        if (fx == null)
        {
            return;
        }

        fx.Transform.Position = e.ClosestPoint(Transform.Position);
        HitEffects.ScaleParticles(fx, HitEffectScale);
        HitEffects.RestartParticles(fx);
        fx.Transform.LookAt(e.Transform.Position);
    }
}
