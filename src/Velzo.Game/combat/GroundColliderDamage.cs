/*
 * A trap row loaded by InitProperty sets the damage, hit layers and buffs of a trigger volume, and
 * the base class's start sequence then binds the colliders and arms it through ReStart. Collider
 * entries reach SetObjectUpdate, which springs the trap or hits the actor and lists it in
 * updateObjects; OnUpdate ticks over that list, and both ways of hitting end in GroundHit.
 * RemoveTrap ends a life: it shows the hide effect, disarms through RemoveToPool and hands the
 * object to the pool or destroys it. The flag bRemove marks a disarmed trap and gates ticking,
 * entries and repeated removal until ReStart clears it.
 */
using Common;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Property;
using Table;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Combat;

/// <summary>
/// A ground trap: a damage volume configured by a trap row. Hits on entry (optionally), ticks on
/// the actors inside at its frequency, or springs once; removes itself after its time or when a
/// recovery-layer object touches it.
/// </summary>
public class GroundColliderDamage : ColliderDamage
{
    /// <summary>
    /// Seconds the start or hit effect stays visible before the idle effect replaces it.
    /// </summary>
    private const float IdleEffectDelay = 0.5f;

    /// <summary>Ticks a hair early rather than a frame late when frame times add up just under the period.</summary>
    private const float TickTolerance = 1e-4f;

    /// <summary>
    /// Reused copy of the keys for Tick, since a hit may change updateObjects while the loop runs.
    /// </summary>
    private readonly List<int> _keys = new();
    /// <summary>
    /// The delegates are created on first use and kept, so arming a pooled trap again allocates no
    /// new ones.
    /// </summary>
    private Action<int, Collider>? _enterCall;
    private Action<int, Collider>? _exitCall;
    private Action? _enableBox;
    private Action? _idle;
    private Action? _excuteBuff;
    private Action? _triggerEnd;

    /// <summary>
    /// Read only by InitProperty, so a change after creation takes effect once InitProperty runs
    /// again.
    /// </summary>
    public uint MechworksID;
    public Animator? m_Animator;
    public GameObject[] Effects = [];
    public GameObject[] TriggerHidens = [];
    public string PrefabName = string.Empty;
    public float DelayEnableAttackBoxTime;
    public bool IsActiveSelfBuff;
    public BuffController? buffCtr;
    public bool bRemove;
    /// <summary>
    /// Seconds since the last tick, shared by all actors inside rather than counted per actor.
    /// </summary>
    public float updateTime;
    public float removeTime;
    public List<BaseBuff> ActiveBuffs = new();
    public float OwnerDamage = 10f;
    /// <summary>
    /// Keyed by the instance id of the actor's object, not of the collider, so an actor with
    /// several colliders takes one hit per tick.
    /// </summary>
    public Dictionary<int, BaseController> updateObjects = new();
    public bool IsTriggering;

    public MechworksProperty _MechworksProperty { get; private set; } = new();

    public Action<GroundColliderDamage>? OnTrapDead { get; set; }

    /// <summary>
    /// Null when the record has no configuration; the trap then neither ticks nor hits on entry.
    /// </summary>
    private TableMechworks? Row => _MechworksProperty.m_TableMechworksCfg;

    protected override void OnCreate() => InitProperty();

    /// <summary>The trap record from <see cref="MechworksID"/>; its hit buffs, damage and layers.</summary>
    public void InitProperty()
    {
        _MechworksProperty = new MechworksProperty();
        _MechworksProperty.init(MechworksID);
        m_Animator ??= GetComponent<Animator>();
        buffCtr ??= new BuffController(Transform);
        // Without a row, the buffs, base damage and hit layers set on the component stay as they
        // are.
        if (Row == null)
        {
            return;
        }

        // The row's buffs are copied into a new list, so AddTriggerBuff can extend it without
        // touching the record. A row without buffs keeps the present list.
        AddBuffIDs = _MechworksProperty.AttackBuff.Length > 0 ? new List<int>(_MechworksProperty.AttackBuff) : AddBuffIDs;
        // InitData runs later in the start sequence and replaces this value when Owner is an enemy
        // or friend with a property record.
        BaseDamage = _MechworksProperty.DamageValue;
        // Must be set before InitHitBox, because BindRelays copies the mask into the colliders'
        // contact layers.
        hitLayer = Layers.GetMask(_MechworksProperty.HitLayer);
    }

    public override void InitHitBox()
    {
        // Unlike the base volume, the trap also needs the exit relay, or actors that walked out
        // would go on being ticked.
        BindRelays(_enterCall ??= SetObjectUpdate, _exitCall ??= RemoveObject);
        UnableAttackIDs = ParseIds(UnableAttackIDString, UnableAttackIDs, true);
    }

    /// <summary>Arms the trap: boxes on (after their delay), self buffs, its first effects.</summary>
    public override void ReStart()
    {
        base.ReStart();
        // A trap coming back from the pool has its colliders switched off by RemoveToPool, so they
        // stay off until this timer fires.
        if (DelayEnableAttackBoxTime > 0f)
        {
            GameTimerManager.I.AddTimer(this, DelayEnableAttackBoxTime, _enableBox ??= EnableAttackBoxNow);
        }
        else
        {
            EnableAttackBox(true);
        }

        if (IsActiveSelfBuff && _MechworksProperty.SelfBuff.Length > 0)
        {
            ExcuteBuff();
        }

        SetAll(TriggerHidens, true);
        // Needed even though ExcuteEfAndAni hides effects itself: with an empty effect name it
        // returns early, and effects of the last life would stay visible.
        SetAll(Effects, false);
        ExcuteEfAndAni(_MechworksProperty.InitAni, _MechworksProperty.InitEffect);
        GameTimerManager.I.AddTimer(this, IdleEffectDelay, _idle ??= ShowIdle);
        bRemove = false;
    }

    /// <summary>Disarms the trap; its own pending delays are dropped so a re-issued trap is not removed by its last life.</summary>
    public override void RemoveToPool()
    {
        IsEnableHit = false;
        // Ends the self buffs, which would otherwise outlast the trap that made them.
        RemoveSelfBuff();
        EnableAttackBox(false);
        bRemove = true;
        // Both clocks are zeroed here and not in ReStart, so the next life counts its ticks and
        // lifetime from zero.
        removeTime = 0f;
        updateTime = 0f;
        IsTriggering = false;
        updateObjects.Clear();
        if (GameTimerManager.HasInstance)
        {
            GameTimerManager.I.RemoveAllTimer(this);
        }
    }

    /// <summary>
    /// Crit chance in percent from the player's car: a SkillCritRate of 0.25 gives 25. It is 0 when
    /// the row forbids crits for this kind of damage or there is no car.
    /// </summary>
    public override float GetCritRate(bool isBuff)
    {
        var row = Row;
        bool allowed = row != null && (isBuff ? row.IsBuffAllowCrit : row.IsAllowCrit);
        return allowed ? (MainPlayerLogic.Current?.CarController?.CarProperty_?.SkillCritRate ?? 0f) * 100f : 0f;
    }

    /// <summary>
    /// The extra share of damage on a crit, left as a fraction where GetCritRate is in percent.
    /// </summary>
    public override float GetCritHurt(bool isBuff)
    {
        var row = Row;
        bool allowed = row != null && (isBuff ? row.IsBuffAllowCrit : row.IsAllowCrit);
        return allowed ? MainPlayerLogic.Current?.CarController?.CarProperty_?.SkillCritDamage ?? 0f : 0f;
    }

    /// <summary>The trap's damage by its record's source.</summary>
    public float GetDamage() => TrapDamage.GetTrapDamage(_MechworksProperty, BaseDamage, OwnerDamage);

    protected override void OnUpdate()
    {
        var row = Row;
        if (bRemove || row == null)
        {
            return;
        }

        float dt = World.Time.DeltaTime;
        if (row.DamageFre > 0f)
        {
            updateTime += dt;
            // With a period of 0.5, a sum of 0.49995 already ticks. The remainder is dropped and a
            // frame ticks at most once, so frames of 0.3 tick at 0.6 and 1.2, not at 0.5 and 1.0.
            if (updateTime + TickTolerance >= row.DamageFre)
            {
                updateTime = 0f;
                Tick();
                // A hit can remove the trap and zero removeTime; going on would add this frame's
                // time to the next life.
                if (bRemove)
                {
                    return;
                }
            }
        }

        // A time of zero or less means the trap does not expire by itself.
        if (_MechworksProperty.AutoHideTime > 0f)
        {
            removeTime += dt;
            if (removeTime >= _MechworksProperty.AutoHideTime)
            {
                RemoveTrap();
            }
        }
    }

    private void Tick()
    {
        _keys.Clear();
        foreach (var key in updateObjects.Keys)
        {
            _keys.Add(key);
        }

        // Stops as soon as a hit disarms the trap, so the remaining actors are not hit by a
        // removed one.
        for (int i = 0; i < _keys.Count && !bRemove; i++)
        {
            // An earlier hit in this loop may have taken the actor off the list.
            if (!updateObjects.TryGetValue(_keys[i], out var actor))
            {
                continue;
            }

            // Dead or destroyed actors are dropped here, without waiting for an exit call. While
            // hits are disabled, living actors stay listed but take nothing.
            if (actor == null || !Component.IsAlive(actor) || !actor.IsAlive)
            {
                updateObjects.Remove(_keys[i]);
            }
            else if (IsEnableHit)
            {
                GroundHit(actor);
            }
        }
    }

    /// <summary>The actor behind a collider: the hit box's actor for "GetHit", else the actor on it or above it.</summary>
    public static BaseController? ActorOf(Collider col)
    {
        var obj = col.GameObject;
        if (Layers.LayerToName(obj.Layer) == "GetHit")
        {
            // A hit box without a target gives null; the parents are not searched for this layer.
            return obj.GetComponent<GetHitBox>()?.Target();
        }

        return obj.GetComponent<BaseController>() ?? obj.GetComponentInParent<BaseController>();
    }

    /// <summary>Entry relay: recovery, one-shot trigger, entry hit and the tick list.</summary>
    public void SetObjectUpdate(int i, Collider col)
    {
        var row = Row;
        if (row == null)
        {
            BLog.LogError("陷阱表没有配置 name:" + Name);
            return;
        }

        if (bRemove || col == null || col.IsDestroyed)
        {
            return;
        }

        int layer = col.GameObject.Layer;
        // Tested before the hit mask, so an object on a layer in both masks removes the trap
        // instead of being hit.
        if (RecoveryLayer.Contains(layer))
        {
            RemoveTrap();
            return;
        }

        if (!hitLayer.Contains(layer))
        {
            return;
        }

        // A one-shot trap springs for a collider on a hit layer even if no actor is behind it, and
        // deals no direct hit; its effect comes from the self buffs.
        if (_MechworksProperty.TriggerHide)
        {
            OnTrapTrigger();
            return;
        }

        var actor = ActorOf(col);
        if (actor == null)
        {
            return;
        }

        if (row.IsTriggerDamage && IsEnableHit)
        {
            GroundHit(actor);
        }

        // Joining does not restart the clock: with a period of 0.5 and updateTime at 0.4, the
        // newcomer's first tick comes after 0.1 seconds, even right after an entry hit.
        if (row.DamageFre > 0f)
        {
            updateObjects.TryAdd(actor.GameObject.InstanceId, actor);
        }
    }

    /// <summary>Exit relay.</summary>
    public void RemoveObject(int i, Collider col)
    {
        if (col == null || col.IsDestroyed)
        {
            return;
        }

        var actor = ActorOf(col);
        // Has to build the same key as SetObjectUpdate. Without an actor the collider's own id is
        // tried, and removing an absent key does nothing.
        RemoveObject(actor != null ? actor.GameObject.InstanceId : col.GameObject.InstanceId);
    }

    public void RemoveObject(int instanceID) => updateObjects.Remove(instanceID);

    /// <summary>One hit of the trap on an actor.</summary>
    public void GroundHit(BaseController? ctrller)
    {
        if (ctrller == null)
        {
            return;
        }

        switch (ctrller.GetControllerType())
        {
            case eControllerType.eControllerType_Player:
                (ctrller as NewCarController)?.OnEnemyStrike(DamagePowerType);
                break;
            case eControllerType.eControllerType_HitObject:
                break;
            default:
                // The exempt ids are compared only for actors that are neither the player nor a
                // hit object; an exempt one gets no damage, buffs or hit effect.
                if (UnableAttackIDs != null && UnableAttackIDs.Contains(ctrller.GetID()))
                {
                    return;
                }

                break;
        }

        float damage = _MechworksProperty.DamageFactor * GetDamage();
        bool crit = BaseController.RollCrit(GetCritRate(false));
        if (crit)
        {
            // A base of 40 with a crit share of 0.5 becomes 60.
            damage += damage * GetCritHurt(false);
        }

        // The buffs receive the damage with the crit included and are added before OnHit, so
        // before the actor reacts to the hit.
        AddBuff(ctrller, damage, ReleaserType.eEvnObject);
        CallBackHit();
        ctrller.OnHit(damage, AttackType, 0u, crit, (WeaponType)(Row?.weaponType ?? 0), null, Transform.Position);
    }

    public void CallBackHit()
    {
        ExcuteEfAndAni(null, _MechworksProperty.ExcuteEffect);
        GameTimerManager.I.AddTimer(this, IdleEffectDelay, _idle ??= ShowIdle);
    }

    public void EnableAttackBox(bool isEnable)
    {
        for (int i = 0; i < AttackRanges.Length; i++)
        {
            if (AttackRanges[i] != null && !AttackRanges[i].IsDestroyed)
            {
                AttackRanges[i].Enabled = isEnable;
            }
        }
    }

    /// <summary>The record's area self buffs, at the trap's position.</summary>
    public void ExcuteBuff()
    {
        // No crit is rolled here; the plain damage goes to each buff together with its crit rate
        // and share.
        float d = _MechworksProperty.DamageFactor * GetDamage();
        var rows = _MechworksProperty.SelfBuff;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            // Only area buffs can be placed at a position without a target actor, so other kinds
            // in the row are skipped.
            if (row == null || !CommonFunction.IsRangeBuff((BuffType)row.buffType))
            {
                continue;
            }

            var buff = BuffMgr.I.CreatBuff(row, Transform.Position, null, true);
            if (buff == null)
            {
                continue;
            }

            buff.buffCritRate = GetCritRate(true);
            buff.Damage = d;
            buff.buffCritHurt = GetCritHurt(true);
            // The trap holds these until RemoveSelfBuff ends them, so they are kept from being
            // recycled meanwhile. Buffs of other traps are not tracked and live on after the trap
            // is gone.
            if (IsActiveSelfBuff)
            {
                buff.Recyclable = false;
                ActiveBuffs.Add(buff);
            }
        }
    }

    public void ExcuteEfAndAni(string? ani, string? effect)
    {
        if (m_Animator != null && !string.IsNullOrEmpty(ani))
        {
            // Clears a trigger still pending from an earlier call before setting it again.
            m_Animator.ResetTrigger(ani);
            m_Animator.SetTrigger(ani);
        }

        // An empty name leaves the visible effects alone instead of hiding them.
        if (string.IsNullOrEmpty(effect))
        {
            return;
        }

        for (int i = 0; i < Effects.Length; i++)
        {
            if (Effects[i] != null)
            {
                Effects[i].SetActive(false);
            }
        }

        // A second pass after all are off, so an effect that was already showing is switched off
        // and on again. A name that matches nothing leaves them all hidden.
        for (int i = 0; i < Effects.Length; i++)
        {
            if (Effects[i] != null && Effects[i].Name == effect)
            {
                Effects[i].SetActive(true);
            }
        }
    }

    public void RemoveSelfBuff()
    {
        if (!IsActiveSelfBuff)
        {
            return;
        }

        for (int i = 0; i < ActiveBuffs.Count; i++)
        {
            ActiveBuffs[i].Effective = false;
        }

        ActiveBuffs.Clear();
    }

    /// <summary>The one-shot trap springs: its hidden parts go, its buffs follow, it removes itself.</summary>
    public void OnTrapTrigger()
    {
        // Further colliders may enter while the hide delay runs; they must not spring the trap
        // again.
        if (IsTriggering)
        {
            return;
        }

        SetAll(TriggerHidens, false);
        IsTriggering = true;
        ExcuteEfAndAni(null, _MechworksProperty.ExcuteEffect);
        if (_MechworksProperty.SelfBuff.Length > 0)
        {
            // The buff delay has to be shorter than TriggerHideDelay: with 2 and 1 seconds, the
            // removal after 1 second drops the timer and the buffs are not created.
            if (_MechworksProperty.ExcuteDelayTime > 0f)
            {
                GameTimerManager.I.AddTimer(this, _MechworksProperty.ExcuteDelayTime, _excuteBuff ??= ExcuteBuff);
            }
            else
            {
                ExcuteBuff();
            }
        }

        if (_MechworksProperty.TriggerHideDelay > 0f)
        {
            GameTimerManager.I.AddTimer(this, _MechworksProperty.TriggerHideDelay, _triggerEnd ??= EndTrigger);
        }
        else
        {
            EndTrigger();
        }
    }

    private void EndTrigger()
    {
        IsTriggering = false;
        RemoveTrap();
    }

    /// <summary>Hide effect, then back to the effect pool under <see cref="PrefabName"/> (or destroyed), then <see cref="OnTrapDead"/>. Once per arming.</summary>
    public void RemoveTrap()
    {
        // Expiry, a recovery object and the end of a trigger can all lead here; the first call
        // disarms the trap and later ones return.
        if (bRemove)
        {
            return;
        }

        var row = Row;
        if (row != null && !string.IsNullOrEmpty(row.HideEffect))
        {
            // Shown before disarming, while the trap's place is still its own. Without a node the
            // effect stands at the trap's position and rotation, otherwise it is attached to the
            // named buff node.
            if (string.IsNullOrEmpty(row.HideEffectNode) || buffCtr == null)
            {
                var fx = GameEffectPool.I.GetEffectObject(row.HideEffect);
                if (fx != null)
                {
                    fx.Transform.Position = Transform.Position;
                    fx.Transform.Rotation = Transform.Rotation;
                }
            }
            else
            {
                CommonFunction.AddEffectToBuffNode(row.HideEffect, row.HideEffectNode, buffCtr, false);
            }
        }

        // Without a pool name the trap must disarm itself first, so that no timer of it is left
        // when the object is destroyed.
        if (string.IsNullOrEmpty(PrefabName))
        {
            RemoveToPool();
            World.Destroy(GameObject);
        }
        else
        {
            GameEffectPool.I.ReturnEffectObjectToPool(PrefabName, GameObject);
            if (!bRemove)
            {
                // Pooling is off and the pool destroyed it without disarming.
                RemoveToPool();
            }
        }

        // Called last, so a handler sees a disarmed trap whose object is already pooled or
        // destroyed.
        OnTrapDead?.Invoke(this);
    }

    private void EnableAttackBoxNow() => EnableAttackBox(true);

    private void ShowIdle() => ExcuteEfAndAni(null, _MechworksProperty.IdleEffect);

    private static void SetAll(GameObject[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            if (objects[i] != null)
            {
                objects[i].SetActive(active);
            }
        }
    }
}
