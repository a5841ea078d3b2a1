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

/// <summary>An actor's buff container.</summary>
public class BuffController
{
    private readonly Transform? _root;

    public BuffController(Transform? root = null) => _root = root;

    /// <summary>Ends every buff of the actor.</summary>
    public virtual void ClearAllBuff()
    {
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
    /// <summary>The next level of a buff, 0 when the buff has no row.</summary>
    public int BuffLevelUP(uint buffId)
    {
        var row = DataCache.GetTableData<TableBuff>(b => b.ID == buffId);
        var next = row?.BuffNextID ?? 0;
        BLog.LogError("buff升级 原ID：" + buffId.ToString(CultureInfo.InvariantCulture) + " 下一级ID：" + next.ToString(CultureInfo.InvariantCulture));
        return next;
    }
}
