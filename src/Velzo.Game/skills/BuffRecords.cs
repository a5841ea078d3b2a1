using Property;
using Table;
using Velzo.Foundation;

namespace Velzo.Skills;

/// <summary>Kinds of status effect; the values the records and utilities test.</summary>
public enum BuffType
{
    None = 0,
    Flame = 1,
    Repel = 3,
    Gravity = 4,
    Scope = 7,
    HitFly = 9,
    Invincible = 10,
    UnBreakSkill = 11,
    UnSelect = 13,
    UnHitDown = 14,
    Lightning = 15,
    DamageAdd = 19,
    StunBreakSkill = 21,
    WeaponTypeDamageAdd = 25,
    RangeAddOtherBuff = 27,
}

/// <summary>Equality of buff kinds by value; tables of an actor's buffs by kind are built with it.</summary>
public sealed class BuffTypeComparer : IEqualityComparer<BuffType>
{
    public static BuffTypeComparer Instance { get; } = new();

    public bool Equals(BuffType x, BuffType y) => x == y;

    public int GetHashCode(BuffType obj) => (int)obj;
}

/// <summary>Area-damage step of a bullet: enemies needed in range and the damage factor.</summary>
public class ScopeBuffDamageAddInfo
{
    public int NeedCount;
    public float DamageRate;
}

/// <summary>Who released a buff.</summary>
public enum ReleaserType
{
    eNpc = 0,
    ePlayerSkill = 1,
    eWeapon = 2,
    eEvnObject = 3,
}

/// <summary>A running buff: its row, kind, damage and crit values, and whether it still holds.</summary>
public class BaseBuff
{
    public BuffType buffType;
    public TableBuff? buffCfg;

    /// <summary>Percent.</summary>
    public float buffCritRate;
    public float buffCritHurt;
    public float Damage;
    public float range;
    public WeaponProperty? OwnerWeapon;
    public Vector3 InitPos;

    /// <summary>False ends the buff.</summary>
    public bool Effective = true;

    /// <summary>Seconds left; below 0 the buff holds until it stops being effective.</summary>
    public float RemainTime = -1f;

    public ReleaserType releaserType;

    /// <summary>The actor holding it, or none for a buff the manager runs.</summary>
    public object? Holder;

    /// <summary>Told of a hit its holder refused.</summary>
    public virtual void OnBuffGetHit()
    {
    }

    /// <summary>Counts the duration down; false once the buff is over.</summary>
    public virtual bool Tick(float dt)
    {
        if (!Effective)
        {
            return false;
        }

        if (RemainTime >= 0f)
        {
            RemainTime -= dt;
            if (RemainTime <= 0f)
            {
                Effective = false;
                return false;
            }
        }

        return true;
    }
}

/// <summary>Flat extra damage taken by its holder.</summary>
public class DamageAddBuff : BaseBuff
{
    public float DamageAddValue;

    public DamageAddBuff() => buffType = BuffType.DamageAdd;
}

/// <summary>Extra fraction of damage taken from the listed weapon types.</summary>
public class WeaponTypeDamageAddBuff : BaseBuff
{
    public float DamageAddValue;
    public List<WeaponType> types = new();

    public WeaponTypeDamageAddBuff() => buffType = BuffType.WeaponTypeDamageAdd;
}

/// <summary>An area buff around where it was released.</summary>
public class ScopeBuff : BaseBuff
{
    public ScopeBuffDamageAddInfo? DamageAddInfo;

    public ScopeBuff() => buffType = BuffType.Scope;
}

/// <summary>An actor's buffs, in the order they were added.</summary>
public class BuffController
{
    private readonly Transform? _root;

    public BuffController(Transform? root = null) => _root = root;

    public List<BaseBuff> buffList { get; } = new();

    /// <summary>Adds the buff of a <see cref="TableBuff"/> row; none for an id of 0 or below or without a row. A duration of -1 keeps the row's.</summary>
    public BaseBuff? AddBuff(int buffID, float damage, Vector3 position, float critRate, float critHurt, ReleaserType releaserType, float duration = -1f, Vector3? shotDir = null)
    {
        if (buffID <= 0)
        {
            return null;
        }

        var row = DataCache.GetTableData<TableBuff>(b => b.ID == (uint)buffID);
        if (row == null)
        {
            return null;
        }

        var buff = BuffMgr.I.CreatBuff(row, position, _root?.GameObject, false);
        if (buff == null)
        {
            return null;
        }

        buff.Damage = damage;
        buff.buffCritRate = critRate;
        buff.buffCritHurt = critHurt;
        buff.releaserType = releaserType;
        float time = duration < 0f ? row.duration : duration;
        buff.RemainTime = time > 0f ? time : -1f;
        return AddBuff(buff);
    }

    /// <summary>Adds a ready buff.</summary>
    public BaseBuff AddBuff(BaseBuff buff)
    {
        buff.Holder = this;
        buffList.Add(buff);
        return buff;
    }

    /// <summary>Adds each id with its row's duration.</summary>
    public void AddBuffs(int[]? ids, float damage, Vector3 position, float critRate, float critHurt, ReleaserType releaserType, Vector3? shotDir = null)
    {
        if (ids == null)
        {
            return;
        }

        for (int i = 0; i < ids.Length; i++)
        {
            AddBuff(ids[i], damage, position, critRate, critHurt, releaserType, -1f, shotDir);
        }
    }

    public bool CheckBuffExist(BuffType type) => GetBuffByType(type) != null;

    /// <summary>The first effective buff of that kind, or none.</summary>
    public BaseBuff? GetBuffByType(BuffType type)
    {
        var list = buffList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].buffType == type && list[i].Effective)
            {
                return list[i];
            }
        }

        return null;
    }

    /// <summary>Drops the buffs whose time is over or that stopped being effective.</summary>
    public void Update(float dt)
    {
        var list = buffList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].Tick(dt))
            {
                list.RemoveAt(i);
            }
        }
    }

    /// <summary>Ends every buff of the actor.</summary>
    public virtual void ClearAllBuff()
    {
        for (int i = 0; i < buffList.Count; i++)
        {
            buffList[i].Effective = false;
        }

        buffList.Clear();
    }

    /// <summary>The attachment node of that name under the actor, or none (logged).</summary>
    public Transform? GetNodeByName(string? nodeName)
    {
        Transform? node = null;
        if (!string.IsNullOrEmpty(nodeName) && _root != null && !_root.GameObject.IsDestroyed)
        {
            node = _root.FindRecursively(nodeName);
        }

        if (node == null)
        {
            BLog.LogError("没有找到合适的特效挂点 GetNodeByName:" + nodeName + " ObjectName:" + _root?.GameObject.Name);
        }

        return node;
    }
}

/// <summary>Builds and levels buffs.</summary>
public sealed class BuffMgr : BSingleton<BuffMgr>
{
    /// <summary>Buffs the manager runs without a holder (area buffs of traps and broken objects).</summary>
    public List<BaseBuff> RunningBuffs { get; } = new();

    /// <summary>
    /// The buff of a row's kind, with its row set; none without a row or when the row lists no
    /// target kinds. Kept in <see cref="RunningBuffs"/> when asked.
    /// </summary>
    public BaseBuff? CreatBuff(TableBuff? row, Vector3 position, GameObject? parent, bool addToList)
    {
        if (row == null || row.TargetType == null || row.TargetType.Length == 0)
        {
            return null;
        }

        var type = (BuffType)row.buffType;
        BaseBuff buff = type switch
        {
            BuffType.DamageAdd => new DamageAddBuff { DamageAddValue = row.hurtValue },
            BuffType.WeaponTypeDamageAdd => new WeaponTypeDamageAddBuff { DamageAddValue = row.hurtValue, types = { (WeaponType)row.weaponType } },
            BuffType.Scope => new ScopeBuff(),
            _ => new BaseBuff(),
        };
        buff.buffType = type;
        buff.buffCfg = row;
        buff.range = row.range;
        buff.InitPos = position;
        buff.RemainTime = row.duration > 0f ? row.duration : -1f;
        if (addToList)
        {
            RunningBuffs.Add(buff);
        }

        return buff;
    }

    /// <summary>Counts the manager's buffs down and drops the finished ones.</summary>
    public void UpdateBuffs(float dt)
    {
        for (int i = RunningBuffs.Count - 1; i >= 0; i--)
        {
            if (!RunningBuffs[i].Tick(dt))
            {
                RunningBuffs.RemoveAt(i);
            }
        }
    }

    /// <summary>The next level of a buff, 0 when the buff has no row.</summary>
    public int BuffLevelUP(uint buffId)
    {
        var row = DataCache.GetTableData<TableBuff>(b => b.ID == buffId);
        var next = row?.BuffNextID ?? 0;
        BLog.LogError("buff升级 原ID：" + buffId.ToString(CultureInfo.InvariantCulture) + " 下一级ID：" + next.ToString(CultureInfo.InvariantCulture));
        return next;
    }
}
