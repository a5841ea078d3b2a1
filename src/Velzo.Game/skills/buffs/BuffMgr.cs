using Table;
using Common;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Engine.Physics;
using Velzo.Foundation;

namespace Velzo.Skills;

/// <summary>
/// Builds buffs of a row's kind, checks targets, levels buffs and runs the carrier-less ones every
/// frame. Ended carrier-less area buffs go back to a pool per kind, so area hits allocate nothing;
/// ended buffs of the status kinds hits give a carrier go back to a pool per kind too, and are
/// given again only for their own row.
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

    // Room made with the manager for the carried pools and the ended buffs on their way to them.
    private const int ExpectedCarried = 32;
    private readonly List<BaseBuff>?[] _carried = new List<BaseBuff>?[s_kinds.Length];
    private readonly List<BaseBuff> _ended = new(ExpectedCarried * 2);

    // Buffs of a row wanted ready (weapons ask for their hit buffs when loaded), and made so far.
    private readonly Dictionary<uint, int> _wantedRows = new();
    private readonly Dictionary<uint, int> _builtRows = new();

    public BuffMgr()
    {
        for (int i = 0; i < _carried.Length; i++)
        {
            if (IsCarriedPooledKind((BuffType)i))
            {
                _carried[i] = new List<BaseBuff>(ExpectedCarried);
            }
        }
    }

    /// <summary>Buffs built by a constructor (not taken from the pool) since the manager was made.</summary>
    public int BuiltCount { get; private set; }

    /// <summary>Ended buffs waiting in the pool, all kinds, carried ones included.</summary>
    public int PooledCount
    {
        get
        {
            int n = _ended.Count;
            for (int i = 0; i < _pool.Length; i++)
            {
                n += (_pool[i]?.Count ?? 0) + (_carried[i]?.Count ?? 0);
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

    /// <summary>
    /// Kinds whose buffs on a carrier are pooled: the statuses hits give, whose every field the
    /// reset covers. Chains that hand state to other carriers (lightning, ejector) are left out.
    /// </summary>
    public static bool IsCarriedPooledKind(BuffType type) => type is BuffType.Flame or BuffType.Freeze or BuffType.Stun
        or BuffType.StunBreakSkill or BuffType.SlowDown or BuffType.Vulnerable or BuffType.HitDown or BuffType.HitFlyEx;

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

        if (_starting.Count >= MaxChainDepth)
        {
            CutChain(buffcfg.ID);
            return null;
        }

        var buff = TakeFromPool(buffcfg, initPos, parent, addToList) ?? TakeCarried(buffcfg, initPos, parent, addToList);
        if (buff == null)
        {
            buff = Build(buffcfg, initPos, parent);
        }

        buff.buffCfg = buffcfg;

        // A buff's start may add buffs, whose starts may add more: the chain is cut at a depth.
        _starting.Add(buffcfg.ID);
        try
        {
            buff.Init();
        }
        finally
        {
            _starting.RemoveAt(_starting.Count - 1);
        }

        if (addToList)
        {
            _buffList.Add(buff);
        }

        return buff;
    }

    /// <summary>Buffs started inside one another's start, at most (a row that adds itself is cut here).</summary>
    public const int MaxChainDepth = 8;

    // The rows whose start is running, outermost first; and the rows whose chain was cut and logged.
    private readonly List<uint> _starting = new(MaxChainDepth);
    private readonly HashSet<uint> _cutLogged = new();

    private void CutChain(uint id)
    {
        if (_cutLogged.Add(id))
        {
            BLog.LogError("BUFF添加链循环或过深,已截断 ID:" + id.ToString(CultureInfo.InvariantCulture) + " 链:" + string.Join(">", _starting));
        }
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

    private BaseBuff Build(TableBuff row, Vector3 initPos, GameObject? parent)
    {
        var buff = s_kinds[row.buffType]((int)row.ID, initPos, parent);
        buff.BuiltKind = row.buffType;
        BuiltCount++;
        if (IsCarriedPooledKind((BuffType)row.buffType))
        {
            _builtRows[row.ID] = (_builtRows.TryGetValue(row.ID, out int n) ? n : 0) + 1;
        }

        return buff;
    }

    /// <summary>
    /// Asks for <paramref name="count"/> more buffs of a row of a carried pooled kind to be ready before
    /// hits need them: built now, ended, in the pool. A negative count gives a request back.
    /// </summary>
    public void Reserve(TableBuff? row, int count)
    {
        if (row == null || count == 0 || row.buffType < 0 || row.buffType >= s_kinds.Length || !IsCarriedPooledKind((BuffType)row.buffType))
        {
            return;
        }

        int wanted = Math.Max(0, (_wantedRows.TryGetValue(row.ID, out int w) ? w : 0) + count);
        _wantedRows[row.ID] = wanted;
        var pool = _carried[row.buffType]!;
        while ((_builtRows.TryGetValue(row.ID, out int built) ? built : 0) < wanted)
        {
            var buff = Build(row, Vector3.Zero, null);
            buff.Pooled = true;
            pool.Add(buff);
        }
    }

    /// <summary>
    /// An ended buff its carrier's list let go of: pooled at the manager's next update (so a carrier's
    /// pass that still lists it ends first) when it is of a carried pooled kind and nobody else holds it.
    /// </summary>
    public void ReleaseCarried(BaseBuff buff)
    {
        int kind = buff.BuiltKind;
        if (buff.Pooled || !buff.Recyclable || buff.Effective || buff.Parent == null || kind < 0 || kind >= _carried.Length || _carried[kind] == null)
        {
            return;
        }

        buff.Pooled = true;
        _ended.Add(buff);
    }

    private void PoolEnded()
    {
        for (int i = 0; i < _ended.Count; i++)
        {
            var buff = _ended[i];
            if (buff.Recyclable && !buff.Effective)
            {
                _carried[buff.BuiltKind]!.Add(buff);
            }
            else
            {
                buff.Pooled = false;
            }
        }

        _ended.Clear();
    }

    // A pooled buff of the row's own id for a carrier, made new for it.
    private BaseBuff? TakeCarried(TableBuff row, Vector3 initPos, GameObject? parent, bool addToList)
    {
        if (addToList || parent == null || row.buffType >= _carried.Length || _carried[row.buffType] is not { Count: > 0 } pool)
        {
            return null;
        }

        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var buff = pool[i];
            if (buff.buffId != (int)row.ID)
            {
                continue;
            }

            pool[i] = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            buff.Recycle((int)row.ID, initPos);
            buff.Pooled = false;
            buff.Parent = parent;
            return buff;
        }

        return null;
    }

    /// <summary>Updates the carrier-less buffs in order (count read at every step), then drops the ended ones.</summary>
    public void UpdateBuffs(float dt)
    {
        if (_ended.Count > 0)
        {
            PoolEnded();
        }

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
