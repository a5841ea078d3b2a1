using Table;
using Common;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Engine.Physics;
using Velzo.Foundation;

namespace Velzo.Skills;

/// <summary>
/// Builds buffs of a row's kind, checks targets, levels buffs and runs the carrier-less ones every
/// frame. Ended carrier-less area buffs go back to a pool per kind, so area hits allocate nothing.
/// </summary>
public sealed class BuffMgr : ComponentSingleton<BuffMgr>
{
    /// <summary>Constructors by <see cref="BuffType"/> value.</summary>
    private static readonly Func<int, Vector3, GameObject?, BaseBuff>[] s_kinds =
    [
        (id, p, o) => new BaseBuff(id, p, o),
        (id, p, o) => new FlameBuff(id, p, o),
        (id, p, o) => new FreezeBuff(id, p, o),
        (id, p, o) => new Repelbuff(id, p, o),
        (id, p, o) => new GravityBuff(id, p, o),
        (id, p, o) => new EjectorBuff(id, p, o),
        (id, p, o) => new StunBuff(id, p, o),
        (id, p, o) => new ScopeBuff(id, p, o),
        (id, p, o) => new VulnerableBuff(id, p, o),
        (id, p, o) => new HitFlyBuff(id, p, o),
        (id, p, o) => new InvincibleBuff(id, p, o),
        (id, p, o) => new UnBreakSkillBuff(id, p, o),
        (id, p, o) => new UnPushBuff(id, p, o),
        (id, p, o) => new UnSelectBuff(id, p, o),
        (id, p, o) => new UnHitDownBuff(id, p, o),
        (id, p, o) => new LightningBuff(id, p, o),
        (id, p, o) => new HitDownBuff(id, p, o),
        (id, p, o) => new HitFlyEx(id, p, o),
        (id, p, o) => new SlowdownBuff(id, p, o),
        (id, p, o) => new DamageAddBuff(id, p, o),
        (id, p, o) => new CancelTransformBuff(id, p, o),
        (id, p, o) => new StunBreakSkillBuff(id, p, o),
        (id, p, o) => new ChangePropertyBuff(id, p, o),
        (id, p, o) => new SuicideBuff(id, p, o),
        (id, p, o) => new ReduceDamageBuff(id, p, o),
        (id, p, o) => new WeaponTypeDamageAddBuff(id, p, o),
        (id, p, o) => new ObjectAttackedAddBuff(id, p, o),
        (id, p, o) => new RangeAddOtherBuff(id, p, o),
    ];

    private readonly List<BaseBuff> _buffList = new();
    private readonly List<BaseBuff> _removeList = new();
    private readonly Stack<BaseBuff>?[] _pool = new Stack<BaseBuff>?[s_kinds.Length];

    /// <summary>Buffs built by a constructor (not taken from the pool) since the manager was made.</summary>
    public int BuiltCount { get; private set; }

    /// <summary>Ended buffs waiting in the pool, all kinds.</summary>
    public int PooledCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _pool.Length; i++)
            {
                n += _pool[i]?.Count ?? 0;
            }

            return n;
        }
    }

    /// <summary>The carrier-less buffs (area buffs of hits, traps and broken objects).</summary>
    public List<BaseBuff> RunningBuffs => _buffList;

    /// <summary>The first row of that id, or none.</summary>
    public static TableBuff? FindRow(int buffId)
    {
        if (buffId <= 0)
        {
            return null;
        }

        var rows = DataCache.GetTable<TableBuff>();
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].ID == (uint)buffId)
            {
                return rows[i];
            }
        }

        return null;
    }

    /// <summary>Kinds whose carrier-less buffs are pooled: the range kinds the area hits release.</summary>
    public static bool IsPooledKind(BuffType type) => CommonFunction.IsRangeBuff(type);

    /// <summary>The buff of a row's kind, initialised; none when the target may not carry it or the kind is unknown.</summary>
    public BaseBuff? CreatBuff(TableBuff? buffcfg, Vector3 initPos, GameObject? parent, bool addToList)
    {
        if (buffcfg == null || !CheckTarget(parent, buffcfg.TargetType))
        {
            return null;
        }

        if (buffcfg.buffType < 0 || buffcfg.buffType >= s_kinds.Length)
        {
            return null;
        }

        var buff = TakeFromPool(buffcfg, initPos, parent, addToList);
        if (buff == null)
        {
            buff = s_kinds[buffcfg.buffType]((int)buffcfg.ID, initPos, parent);
            buff.BuiltKind = buffcfg.buffType;
            BuiltCount++;
        }

        buff.buffCfg = buffcfg;
        buff.Init();
        if (addToList)
        {
            _buffList.Add(buff);
        }

        return buff;
    }

    public BaseBuff? CreatBuff(int buffId, Vector3 initPos, GameObject? parent, bool addToList)
    {
        var row = FindRow(buffId);
        return row == null ? null : CreatBuff(row, initPos, parent, addToList);
    }

    /// <summary>Whether a target (none: carrier-less) may carry a buff listing these target classes.</summary>
    public static bool CheckTarget(GameObject? target, int[]? types)
    {
        if (types == null)
        {
            return false;
        }

        for (int i = 0; i < types.Length; i++)
        {
            int t = types[i];
            if (t == -1 || target == null)
            {
                return true;
            }

            if (t == 0)
            {
                if (target.CompareTag("Player"))
                {
                    return true;
                }

                continue;
            }

            if (t == 5)
            {
                if (target.GetComponent<HitObjectController>() != null)
                {
                    return true;
                }

                continue;
            }

            if (target.Layer == Layers.NameToLayer("Enemy") && !target.CompareTag("Player")
                && target.GetComponent<IEnemyController>() is { } enemy && (int)enemy.getWeightType() == t)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The colliders whose objects pass <see cref="CheckTarget"/>.</summary>
    public static Collider[] TypeFilter(IReadOnlyList<Collider> collection, int[]? types)
    {
        var kept = new List<Collider>();
        for (int i = 0; i < collection.Count; i++)
        {
            if (collection[i] != null && CheckTarget(collection[i].GameObject, types))
            {
                kept.Add(collection[i]);
            }
        }

        return kept.ToArray();
    }

    /// <summary>Shuffles in place from the gameplay stream; j is drawn below i, so two items always swap.</summary>
    public static List<T> SortRandom<T>(List<T> collection)
    {
        for (int i = collection.Count - 1; i >= 1; i--)
        {
            int j = GameRandom.Range(0, i);
            (collection[i], collection[j]) = (collection[j], collection[i]);
        }

        return collection;
    }

    /// <summary>Updates the carrier-less buffs in order (count read at every step), then drops the ended ones.</summary>
    public void UpdateBuffs(float dt)
    {
        for (int i = 0; i < _buffList.Count; i++)
        {
            var buff = _buffList[i];
            buff.Update(dt);
            if (!buff.Effective)
            {
                _removeList.Add(buff);
            }
        }

        for (int i = 0; i < _removeList.Count; i++)
        {
            var ended = _removeList[i];
            _buffList.Remove(ended);
            ReturnToPool(ended);
        }

        _removeList.Clear();
    }

    protected override void OnUpdate() => UpdateBuffs(World.Time.DeltaTime);

    private BaseBuff? TakeFromPool(TableBuff row, Vector3 initPos, GameObject? parent, bool addToList)
    {
        if (!addToList || parent != null || !IsPooledKind((BuffType)row.buffType) || _pool[row.buffType] is not { Count: > 0 } stack)
        {
            return null;
        }

        var buff = stack.Pop();
        buff.Recycle((int)row.ID, initPos);
        return buff;
    }

    /// <summary>An ended carrier-less buff of a pooled kind that nobody else holds goes back to its kind's pool.</summary>
    private void ReturnToPool(BaseBuff buff)
    {
        int kind = buff.BuiltKind;
        if (!buff.Recyclable || buff.Parent != null || buff.Effective || kind < 0 || kind >= _pool.Length || !IsPooledKind((BuffType)kind))
        {
            return;
        }

        var stack = _pool[kind] ??= new Stack<BaseBuff>();
        stack.Push(buff);
    }

    /// <summary>The next level of a buff, 0 when the buff has no row.</summary>
    public int BuffLevelUP(uint buffId)
    {
        var row = DataCache.GetTableData<TableBuff>(b => b.ID == buffId);
        if (row == null)
        {
            return 0;
        }

        BLog.LogError("buff升级 原ID：" + buffId.ToString(CultureInfo.InvariantCulture) + " 下一级ID：" + row.BuffNextID.ToString(CultureInfo.InvariantCulture));
        return row.BuffNextID;
    }
}
