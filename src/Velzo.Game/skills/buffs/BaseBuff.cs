using Common;
using Property;
using Table;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Skills;

/// <summary>
/// A timed status effect of one <see cref="TableBuff"/> row: on a carrier's <see cref="BuffController"/>
/// or carrier-less at a point, run by <see cref="BuffMgr"/>.
/// </summary>
public class BaseBuff
{
    public int buffId;
    public BuffType buffType;
    public TableBuff? buffCfg;

    /// <summary>Percent.</summary>
    public float buffCritRate;
    public float buffCritHurt;
    public ReleaserType releaserType;
    public Vector3 InitPos;
    public Vector3? BulletShootDir;
    public List<GameObject> hurtList;
    public float leftTime;
    public float range;
    public float reduceValue;
    public float hurtValue;
    public bool IsLoop;
    public int m_BuffAddCount = 1;
    public BaseController? _enemy;
    public WeaponProperty? OwnerWeapon;
    public float timer;
    public float hurtTimer;
    public bool bInit;
    public List<Collider>? Colliders;
    public GameObject? buffEffect;

    /// <summary>Called once when the buff ends.</summary>
    public Action? BuffEndCallBack;

    /// <summary>False while something besides the buff manager holds this buff: it is never pooled.</summary>
    public bool Recyclable = true;

    /// <summary>The kind whose constructor built this buff; -1 for a buff built in code.</summary>
    internal int BuiltKind = -1;

    /// <summary>Waiting in the buff manager's pool (or on its way there).</summary>
    internal bool Pooled;

    // The list this buff was built with: a flame taking over another's chain uses that one's list instead.
    private readonly List<GameObject> _ownHurtList = new();

    private GameObject? _parent;
    private bool _effective;

    /// <summary>A buff built in code without a row: running, without end of time.</summary>
    public BaseBuff()
    {
        hurtList = _ownHurtList;
        _effective = true;
        IsLoop = true;
    }

    public BaseBuff(int buffId, Vector3 initPos, GameObject? parent)
    {
        hurtList = _ownHurtList;
        this.buffId = buffId;
        InitPos = initPos;
        Parent = parent;
    }

    /// <summary>Makes an ended buff from the pool new again for another release (or carrier); the caller sets its row and runs <see cref="Init"/>.</summary>
    internal void Recycle(int id, Vector3 initPos)
    {
        buffId = id;
        buffType = BuffType.None;
        buffCfg = null;
        buffCritRate = 0f;
        buffCritHurt = 0f;
        releaserType = default;
        InitPos = initPos;
        BulletShootDir = null;

        // A list shared with a chain stays with the chain; the buff's own list was never handed on.
        hurtList = _ownHurtList;
        hurtList.Clear();
        leftTime = 0f;
        range = 0f;
        reduceValue = 0f;
        hurtValue = 0f;
        IsLoop = false;
        m_BuffAddCount = 1;
        _enemy = null;
        OwnerWeapon = null;
        timer = 0f;
        hurtTimer = 0f;
        bInit = false;
        Colliders?.Clear();
        buffEffect = null;
        BuffEndCallBack = null;
        Recyclable = true;
        _parent = null;
        _effective = false;
        Damage = 0f;
        OnRecycle();
    }

    /// <summary>Clears the kind's own state for <see cref="Recycle"/>.</summary>
    protected virtual void OnRecycle()
    {
    }

    /// <summary>The carrier's object; joins <see cref="hurtList"/> once.</summary>
    public GameObject? Parent
    {
        get => _parent;
        set
        {
            _parent = value;
            if (value != null && !hurtList.Contains(value))
            {
                hurtList.Add(value);
            }
        }
    }

    /// <summary>The buff is running; false ends it (callback, effect back, <see cref="OnBuffEnd"/>) once.</summary>
    public bool Effective
    {
        get => _effective;
        set
        {
            if (value)
            {
                _effective = true;
                return;
            }

            if (!_effective)
            {
                return;
            }

            _effective = false;
            BuffEndCallBack?.Invoke();
            DestroyEffect();
            OnBuffEnd();
        }
    }

    public float Damage { get; set; }

    /// <summary>Sets the effective flag without end handling (tests and kinds that start stopped).</summary>
    protected void SetEffectiveDirect(bool value) => _effective = value;

    public virtual void OnBuffGetHit()
    {
    }

    /// <summary>Restarts the buff with its full duration and count 1.</summary>
    public virtual void Reset()
    {
        bInit = false;
        timer = 0f;
        hurtTimer = 0f;
        _effective = true;
        leftTime = buffCfg?.duration ?? 0f;
        m_BuffAddCount = 1;
        RePlayEffect();
    }

    public virtual void OnBuffEnd()
    {
        var row = buffCfg;
        if (row?.TriggerEndAddBuffIDs is { Length: > 0 } ids)
        {
            AdTriggerBuff(ids, releaserType, null);
        }

        PlayAnimator(false);
        ChangeMaterial(false);
    }

    /// <summary>One more stack up to the row's maximum; the time restarts either way.</summary>
    public virtual bool AddBuffCount()
    {
        bool up = false;
        if (buffCfg != null && m_BuffAddCount < buffCfg.MaxBuffAddCount)
        {
            m_BuffAddCount++;
            up = true;
        }

        bInit = false;
        timer = 0f;
        hurtTimer = 0f;
        leftTime = buffCfg?.duration ?? 0f;
        RePlayEffect();
        return up;
    }

    public virtual void Init()
    {
        var row = buffCfg;
        if (row == null)
        {
            return;
        }

        buffType = (BuffType)row.buffType;
        range = row.range;
        IsLoop = row.duration < 0f;
        leftTime = row.duration;
        hurtValue = row.hurtValue;
        CreateBuffEffect();
        _effective = true;
        if (row.TriggerStartAddBuffIDs is { Length: > 0 } ids)
        {
            AdTriggerBuff(ids, releaserType, null);
        }

        InitEnd();
    }

    public virtual void InitEnd()
    {
        ChangeMaterial(true);
        PlayAnimator(true);
    }

    /// <summary>Fires the first trigger name of the row at the start, the second at the end.</summary>
    public virtual void PlayAnimator(bool bBuffStart)
    {
        var text = buffCfg?.AnimatorTriggerName;
        if (string.IsNullOrEmpty(text) || _enemy == null)
        {
            return;
        }

        int comma = text.IndexOf(',', StringComparison.Ordinal);
        if (comma < 0 || text.IndexOf(',', comma + 1) >= 0)
        {
            return;
        }

        _enemy.PlayAnimationTrigger(bBuffStart ? text[..comma] : text[(comma + 1)..]);
    }

    /// <summary>The frame update shared by every kind: first tick, end check, the two periodic ticks.</summary>
    public virtual void Update(float dt)
    {
        if (!_effective)
        {
            return;
        }

        if (!bInit)
        {
            UpdatePS();
            UpdateHurt();
            bInit = true;
            if (!_effective)
            {
                return;
            }
        }

        if (CheckBuffEnd() || (!IsLoop && leftTime <= 0f))
        {
            Effective = false;
            return;
        }

        leftTime -= dt;
        var row = buffCfg;
        if (row == null)
        {
            return;
        }

        if (row.triggerTime > 0f)
        {
            timer += dt;
            if (timer >= row.triggerTime)
            {
                UpdatePS();
                timer = 0f;
            }
        }

        if (row.hurtTime > 0f && _effective)
        {
            hurtTimer += dt;
            if (hurtTimer >= row.hurtTime)
            {
                UpdateHurt();
                hurtTimer = 0f;
            }
        }
    }

    /// <summary>The kind's own tick.</summary>
    public virtual void UpdatePS()
    {
    }

    /// <summary>One hurt on the living carrier, then the hurt triggers.</summary>
    public virtual void UpdateHurt()
    {
        if (_enemy == null || !_enemy.IsAlive)
        {
            return;
        }

        OnBuffHurt(_enemy, 1f);
        if (buffCfg?.TriggerHurtAddBuffIDs is { Length: > 0 } ids)
        {
            AdTriggerBuff(ids, releaserType, null);
        }
    }

    /// <summary>1 without a range, else the distance from the release point over the range.</summary>
    public virtual float GetBuffRatio(GameObject obj)
    {
        float r = buffCfg?.range ?? 0f;
        return r == 0f ? 1f : Vector3.Distance(InitPos, obj.Transform.Position) / r;
    }

    public virtual Vector3 GetVector3Offset(GameObject obj) => Vector3.Zero;

    /// <summary>One hurt of <c>hurtValue × Damage</c> on a target, critical by the buff's crit values.</summary>
    public void OnBuffHurt(BaseController? target, float DamageCoefficient)
    {
        float raw = hurtValue * Damage;
        if (raw <= 0f || target == null)
        {
            return;
        }

        float damage = OwnerWeapon != null ? OwnerWeapon.GetWeaponDamage(raw, target) : raw;
        float v = GameRandom.Value01Exclusive;
        bool crit = buffCritRate > 0f && buffCritRate >= v * 100f && buffCritHurt > 0f;
        if (crit)
        {
            if (OwnerWeapon != null && !string.IsNullOrEmpty(OwnerWeapon.CritNodeName))
            {
                CommonFunction.AddEffectToBuffNode(OwnerWeapon.CritModel, OwnerWeapon.CritNodeName, target, false);
            }

            if (buffCfg?.TriggerCritAddBuffIDs is { Length: > 0 } ids)
            {
                AdTriggerBuff(ids, releaserType, null);
            }

            damage += buffCritHurt * (Damage * hurtValue);
        }
        else if (OwnerWeapon != null && !string.IsNullOrEmpty(OwnerWeapon.BeHurtNodeName))
        {
            // A weapon that names no node shows no hit effect here (an effect with no node would stay unplaced).
            CommonFunction.AddEffectToBuffNode(OwnerWeapon.BeHurtModel, OwnerWeapon.BeHurtNodeName, target, false);
        }

        if (OwnerWeapon != null)
        {
            target.GetHitStatus.Enqueue(OwnerWeapon);
        }

        target.OnHit(damage * DamageCoefficient, eStrikeAttackType.eStrikeAttackType_BuffHurt, (uint)buffId, crit, (WeaponType)(buffCfg?.weaponType ?? 0), this, null);
        if (!target.IsAlive && OwnerWeapon?.WeightTypeKillValues != null)
        {
            target.CheckWeaponKillAddTrap(OwnerWeapon.WeightTypeKillValues, hurtValue * Damage);
        }
    }

    /// <summary>Adds trigger buffs in order; a failed <c>rate</c> roll drops the rest of the list.</summary>
    public void AdTriggerBuff(int[]? buffs, ReleaserType releaser, BaseController? target)
    {
        if (buffs == null)
        {
            return;
        }

        for (int i = 0; i < buffs.Length; i++)
        {
            int id = buffs[i];
            if (id < 1)
            {
                continue;
            }

            var row = BuffMgr.FindRow(id);
            if (row == null)
            {
                continue;
            }

            if (row.rate < 1f && GameRandom.Value01Exclusive > row.rate)
            {
                return;
            }

            var container = target?.buffCtr;
            if (container == null && _enemy != null)
            {
                container = _enemy.buffCtr;
                if (container == null)
                {
                    continue;
                }
            }

            if (container != null)
            {
                container.AddBuff(id, Damage, InitPos, buffCritRate, buffCritHurt, releaser, -1f, null);
                continue;
            }

            var made = BuffMgr.I.CreatBuff(row, InitPos, null, true);
            if (made == null)
            {
                continue;
            }

            made.buffCritRate = buffCritRate;
            made.buffCritHurt = buffCritHurt;
            if (!string.IsNullOrEmpty(row.effctModel))
            {
                var fx = GameEffectPool.I.GetEffectObjectDelayDestroy(row.effctModel, 5f, false);
                if (fx != null)
                {
                    fx.Transform.Position = InitPos;
                }
            }
        }
    }

    /// <summary>The row's stacking formula (operator then number) applied to a value; 0 on a bad formula.</summary>
    public float CalculationBuffAddValue(float orivalue)
    {
        var f = buffCfg?.BuffAddFunction;
        if (string.IsNullOrEmpty(f))
        {
            return 0f;
        }

        if (m_BuffAddCount < 2)
        {
            BLog.LogError("计算Buff叠加公式时，Buff叠加数量不能小于2");
            return 0f;
        }

        char op = f[0];
        if ((op is '+' or '-' or '*' or '/')
            && float.TryParse(f.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out float n))
        {
            return op switch
            {
                '+' => orivalue + n,
                '-' => orivalue - n,
                '/' => orivalue / n,
                _ => n * orivalue,
            };
        }

        BLog.LogError("Buff叠加公式提取错误，buffID：" + buffId.ToString(CultureInfo.InvariantCulture) + " function:" + f);
        return 0f;
    }

    /// <summary>The colliders of a sphere query that pass the row's target classes, shuffled, in <see cref="Colliders"/>.</summary>
    public List<Collider> UpdateColliders(Vector3 pos, float range, int layer)
    {
        Colliders ??= new List<Collider>();
        Colliders.Clear();
        int n = CommonFunction.OverlapSphere(pos, range, layer);
        var types = buffCfg?.TargetType;
        for (int i = 0; i < n; i++)
        {
            var c = CommonFunction.colliders[i];
            if (c == null)
            {
                continue;
            }

            bool pass = BuffMgr.CheckTarget(c.GameObject, types)
                || (c.GameObject.GetComponent<GetHitBox>()?.baseController is { } owner && BuffMgr.CheckTarget(owner.GameObject, types));
            if (pass)
            {
                Colliders.Add(c);
            }
        }

        BuffMgr.SortRandom(Colliders);
        return Colliders;
    }

    /// <summary>The mask of the layer "Enemy", without allocating.</summary>
    protected static int EnemyMask
    {
        get
        {
            int l = Layers.NameToLayer("Enemy");
            return l < 0 ? 0 : 1 << l;
        }
    }

    /// <summary>Whether this buff's row locks that id.</summary>
    public bool CheckLockBuff(uint buffID)
    {
        var ids = buffCfg?.LockBuffIDs;
        return ids != null && Array.IndexOf(ids, buffID) >= 0;
    }

    /// <summary>The row asks to end with a dead carrier, and the carrier is dead.</summary>
    public bool CheckBuffEnd() => buffCfg is { deadEndBuff: true } && _enemy != null && !_enemy.IsAlive;

    /// <summary>The effect on the carrier's node, or at the release point without a carrier (or for a scope).</summary>
    public void CreateBuffEffect()
    {
        var row = buffCfg;
        if (_parent != null && buffType != BuffType.Scope)
        {
            _enemy = _parent.GetComponent<BaseController>();
            var container = _enemy?.buffCtr;
            if (container != null && !string.IsNullOrEmpty(row?.effctModel))
            {
                DestroyEffect();
                buffEffect = container.AddEffect(row.effctModel, row.buffNodeName, row.isAttachToNode);
            }

            return;
        }

        if (!string.IsNullOrEmpty(row?.effctModel))
        {
            buffEffect = GameEffectPool.I.GetEffectObject(row.effctModel, GameEffectType.GameEffectType_Normal);
            if (buffEffect != null)
            {
                buffEffect.Transform.Position = InitPos;
            }
        }
    }

    public void DestroyEffect()
    {
        if (buffEffect == null)
        {
            return;
        }

        var fx = buffEffect;
        buffEffect = null;
        GameEffectPool.I.ReturnEffectObjectToPool(buffCfg?.effctModel ?? string.Empty, fx, GameEffectType.GameEffectType_Normal);
    }

    public void RePlayEffect()
    {
        if (buffEffect != null && !buffEffect.IsDestroyed)
        {
            CommonFunction.RestartParticles(buffEffect, null);
        }
    }

    /// <summary>The row's material change on the carrier at the start and back at the end.</summary>
    public void ChangeMaterial(bool BuffStart)
    {
        int type = buffCfg?.ChangeMatType ?? 0;
        if (type != 0 && _enemy != null)
        {
            _enemy.ChangeMaterial(type, !BuffStart);
        }
    }
}
