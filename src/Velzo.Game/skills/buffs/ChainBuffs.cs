/*
 * Carries damage from one carrier to enemies around it in three ways, with UpdateColliders and
 * EnemyMask finding the candidates for each. The flame rolls a chance on its ticks and gives
 * itself to the neighbours that lose the roll. The ejector waits for its end, hurts a few
 * neighbours and asks for an ejector on each survivor. The lightning stays a single buff and moves
 * its strike point from tick to tick. Init must run first, because it loads the chain limits and
 * falloff from buffCfg. Ejectors also share the beSelect mark on enemies, so that one already
 * claimed is not picked again.
 */
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Skills;

/// <summary>A fire that spreads from its carrier to enemies nearby, less likely at each hand-over, up to a chain length.</summary>
public class FlameBuff : BaseBuff
{
    public float[] flameRates = [];
    /// <summary>
    /// Exclusive bound for FlameIndex: at or above it the rate is 0.
    /// </summary>
    public int MaxNumber;
    public float flameRate;
    private int _flameIndex;
    private List<BaseController>? _selectList;

    public FlameBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public List<BaseController> selectList => _selectList ??= new List<BaseController>();

    /// <summary>Generation: 0 for a flame given directly, one more at each hand-over.</summary>
    public int FlameIndex
    {
        get => _flameIndex;
        set
        {
            _flameIndex = value;
            // Past the end of the table the last rate repeats. With MaxNumber 4 and rates 0.8 and
            // 0.5, generation 0 gets 0.8, generations 1 to 3 get 0.5 and generation 4 gets 0.
            flameRate = value < MaxNumber && flameRates.Length > 0 ? flameRates[Math.Min(value, flameRates.Length - 1)] : 0f;
        }
    }

    public override void Init()
    {
        base.Init();
        var row = buffCfg;
        flameRates = row?.tweenParam2 ?? [];
        MaxNumber = row?.ejectMax ?? 0;
        reduceValue = row?.tweenParam1 ?? 0f;
        // Set last, since the setter works out flameRate from the rates and MaxNumber loaded
        // above.
        FlameIndex = 0;
    }

    /// <summary>
    /// Adds to selectList without clearing it, so an enemy picked on one tick stays a candidate
    /// until the flame ends, and the Contains test keeps it from being listed twice.
    /// </summary>
    public void SelectTargets()
    {
        if (Parent == null)
        {
            return;
        }

        var found = UpdateColliders(Parent.Transform.Position, range, EnemyMask);
        for (int i = 0; i < found.Count; i++)
        {
            var obj = found[i].GameObject;
            var actor = obj.GetComponent<BaseController>();
            if (actor == null || obj == Parent || !actor.IsAlive || selectList.Contains(actor) || hurtList.Contains(obj))
            {
                continue;
            }

            selectList.Add(actor);
        }
    }

    public override void UpdatePS()
    {
        // The next generation must still lie below MaxNumber: with 3, generations 0 and 1 spread
        // and generation 2 only burns.
        if (Damage <= 0f || flameRate <= 0f || FlameIndex + 1 >= MaxNumber || Parent == null)
        {
            return;
        }

        SelectTargets();
        int enemyLayer = Layers.NameToLayer("Enemy");
        var list = selectList;
        for (int i = 0; i < list.Count; i++)
        {
            var target = list[i];
            if (target.GameObject.Layer != enemyLayer || target.CurCamp != Camp.Enemy || target.buffCtr == null)
            {
                continue;
            }

            // Rolled separately for each candidate on every tick, so one that escaped this time
            // may catch fire on the next.
            if (flameRate >= GameRandom.Value01Exclusive)
            {
                target.buffCtr.AddBuff(this);
            }
        }
    }

    public override bool AddBuffCount()
    {
        bool up = base.AddBuffCount();
        // The first count leaves hurtValue as it is. From the second on, the current value is fed
        // back in, so each step builds on the result of the one before.
        if (up && m_BuffAddCount >= 2)
        {
            hurtValue = CalculationBuffAddValue(hurtValue);
        }

        return up;
    }

    public override void OnBuffEnd()
    {
        _selectList?.Clear();
        hurtList.Clear();
        base.OnBuffEnd();
    }

    /// <summary>
    /// Flames are reused through the manager's carried pool, so state added to this class has to be
    /// reset here or it would leak to the next carrier. The backing field is written directly and
    /// flameRate zeroed by hand; Init fills both again.
    /// </summary>
    protected override void OnRecycle()
    {
        flameRates = [];
        MaxNumber = 0;
        flameRate = 0f;
        _flameIndex = 0;
        _selectList?.Clear();
    }
}

/// <summary>
/// Jumps, when it ends, from its carrier to a few unmarked enemies nearby, each hurt once with a
/// hurt value that drops at every jump. Each target gets an ejector of the same id with the jumps
/// left, the lowered hurt value and a copy of the enemies the chain reached, so it jumps again at
/// its own end and never returns to an enemy already reached.
/// </summary>
public class EjectorBuff : BaseBuff
{
    public List<IEnemyController> selectList = new();

    public EjectorBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    /// <summary>
    /// Jumps left, counted down before the targets are chosen, so a target inherits the lowered
    /// number.
    /// </summary>
    public int EjectNumber { get; set; }

    public override void Init()
    {
        reduceValue = buffCfg?.tweenParam1 ?? 0f;
        EjectNumber = buffCfg?.ejectMax ?? 0;
        base.Init();
    }

    /// <summary>Takes over what the ejector that jumped here carries.</summary>
    public void Inherit(EjectorBuff from)
    {
        // Replaces the full count that Init read from the row; without this every hand-over would
        // restart the chain.
        EjectNumber = from.EjectNumber;
        hurtValue = from.hurtValue;
        for (int i = 0; i < from.hurtList.Count; i++)
        {
            if (!hurtList.Contains(from.hurtList[i]))
            {
                hurtList.Add(from.hurtList[i]);
            }
        }
    }

    public void SelectTargets()
    {
        if (Parent == null)
        {
            return;
        }

        int each = buffCfg?.ejectEach ?? 0;
        var found = UpdateColliders(Parent.Transform.Position, range, EnemyMask);
        // ejectEach caps the targets of one jump; at 0, none are taken.
        for (int i = 0; i < found.Count && selectList.Count < each; i++)
        {
            var obj = found[i].GameObject;
            var e = obj.GetComponent<IEnemyController>();
            if (e == null || obj == Parent || !e.IsAlive || selectList.Contains(e) || hurtList.Contains(obj))
            {
                continue;
            }

            // An enemy marked by another ejector is passed over. The mark is set at once, before
            // any hurt is dealt.
            if (!e.beSelect)
            {
                e.beSelect = true;
                selectList.Add(e);
            }
        }
    }

    public override void OnBuffEnd()
    {
        base.OnBuffEnd();
        selectList.Clear();
        if (EjectNumber > 0 && Parent != null)
        {
            // Lowered before the jump, so even the first one is weaker. With ejectMax 3, hurtValue
            // 1 and tweenParam1 0.2, the jumps carry 0.8, 0.6 and 0.4, and the last hands nothing
            // on because EjectNumber has reached 0.
            hurtValue -= reduceValue;
            EjectNumber--;
            SelectTargets();
            for (int i = 0; i < selectList.Count; i++)
            {
                var target = selectList[i];
                if (!target.IsAlive)
                {
                    continue;
                }

                Fly(target);
                OnBuffHurt(target, 1f);
                if (PassOn(target))
                {
                    // Its own ejector holds the mark and clears it when it ends.
                    continue;
                }

                target.beSelect = false;
            }
        }

        // PassOn lists a new carrier in its own ejector's hurtList, so this loop is also what
        // releases the carrier's mark when that ejector ends.
        for (int i = 0; i < hurtList.Count; i++)
        {
            if (hurtList[i].GetComponent<IEnemyController>() is { } marked)
            {
                marked.beSelect = false;
            }
        }

        hurtList.Clear();
        selectList.Clear();
    }

    /// <summary>
    /// Only the visual: with no effect name nothing flies, yet the caller still deals the hurt.
    /// </summary>
    private void Fly(IEnemyController target)
    {
        var name = buffCfg?.effctModel;
        if (string.IsNullOrEmpty(name) || Parent == null)
        {
            return;
        }

        var fx = GameEffectPool.I.GetEffectObject(name, GameEffectType.GameEffectType_Normal);
        if (fx?.GetComponent<EffectController>() is { } flying)
        {
            flying.effectName = name;
            flying.Shoot(Parent.Transform, target.Transform);
        }
        else if (fx != null)
        {
            // An effect without an EffectController cannot be shot, so it is handed back right
            // away.
            GameEffectPool.I.ReturnEffectObjectToPool(name, fx, GameEffectType.GameEffectType_Normal);
        }
    }

    /// <summary>
    /// Runs after the hurt, so a target killed by it gets no ejector. False tells the caller to
    /// clear the mark itself.
    /// </summary>
    private bool PassOn(IEnemyController target)
    {
        if (EjectNumber <= 0 || target.buffCtr == null || !target.IsAlive)
        {
            return false;
        }

        var added = target.buffCtr.AddBuff(buffId, Damage, target.Transform.Position, buffCritRate, buffCritHurt, releaserType, -1f, null);
        if (added is EjectorBuff next)
        {
            next.Inherit(this);
            // The other targets of this jump are listed too, so the new ejector does not leap to
            // its siblings.
            for (int i = 0; i < selectList.Count; i++)
            {
                if (!next.hurtList.Contains(selectList[i].GameObject))
                {
                    next.hurtList.Add(selectList[i].GameObject);
                }
            }

            return true;
        }

        return false;
    }
}

/// <summary>Strikes its carrier, then hops from target to target, one hop per tick, each hop weaker.</summary>
public class LightningBuff : BaseBuff
{
    public ChainLightning? LightningEffect;
    public BaseController? CurrentEnemy;
    public Vector3 LastPosition;
    public int HitIndex;
    public int selectMaxCount;
    public float DamageCoefficient;
    public List<BaseController> selectList = new();

    public LightningBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void Init()
    {
        base.Init();
        LightningEffect = buffEffect?.GetComponent<ChainLightning>() ?? buffEffect?.GetComponentInChildren<ChainLightning>();
        // Without the component the error is logged but the strikes still land, as later uses of
        // the line are null-checked.
        if (LightningEffect == null)
        {
            BLog.LogError("闪电BUFF 特效预设配置错误，应该带有ChainLightning 脚本！");
        }

        HitIndex = 0;
        selectMaxCount = buffCfg?.ejectMax ?? 0;
        DamageCoefficient = buffCfg?.tweenParam1 ?? 0f;
        buffEffect?.SetActive(false);
        // With no carrier CurrentEnemy is not set here, and UpdatePS strikes nothing while it is
        // null.
        if (Parent != null)
        {
            selectList.Clear();
            CurrentEnemy = Parent.GetComponent<BaseController>();
        }
    }

    public override void UpdatePS()
    {
        // ejectMax counts the strike on the carrier too: 3 means the carrier and two hops.
        if (HitIndex >= (buffCfg?.ejectMax ?? 0) || CurrentEnemy == null)
        {
            buffEffect?.SetActive(false);
            return;
        }

        if (HitIndex > 0)
        {
            BaseController? next = null;
            var found = UpdateColliders(LastPosition, range, EnemyMask);
            for (int i = 0; i < found.Count; i++)
            {
                var a = found[i].GameObject.GetComponent<BaseController>();
                // The first living enemy in collider order wins, not the nearest. Only the current
                // one is excluded, so the chain can return to an earlier target, as in A, B, A.
                if (a != null && a.IsAlive && a != CurrentEnemy)
                {
                    next = a;
                    break;
                }
            }

            if (next == null)
            {
                // The chain is spent: hide and clear the line; the common end runs once, when the buff ends.
                buffEffect?.SetActive(false);
                CurrentEnemy = null;
                LightningEffect?.ClearLine();
                return;
            }

            CurrentEnemy = next;
            if (LightningEffect != null)
            {
                LightningEffect.StartPosition = LastPosition;
                LightningEffect.EndPostion = next.GetObjectPosition();
                buffEffect?.SetActive(true);
                LightningEffect.DarwLightning();
            }
        }

        // The factor falls in a straight line: with a coefficient of 0.2 the strikes use 1, 0.8
        // and 0.6.
        OnBuffHurt(CurrentEnemy, 1f - (DamageCoefficient * HitIndex));
        // Stored as a position, so the next hop starts where this strike landed even if the enemy
        // has moved since.
        LastPosition = CurrentEnemy.GetObjectPosition();
        int mat = buffCfg?.ChangeMatType ?? 0;
        if (mat > 0 && _enemy != null)
        {
            CurrentEnemy.ChangeMaterial(mat, false);
        }

        HitIndex++;
    }

    public override void OnBuffEnd()
    {
        if (LightningEffect != null)
        {
            LightningEffect.StartPosition = Vector3.Zero;
            LightningEffect.EndPostion = Vector3.Zero;
            LightningEffect.ClearLine();
        }

        CurrentEnemy = null;
        base.OnBuffEnd();
    }
}
