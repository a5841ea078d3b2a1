using Property;
using Table;
using Velzo.Foundation;

namespace Velzo.Skills;

/// <summary>Kinds of status effect; the values the records and utilities test.</summary>
public enum BuffType
{
    None = 0,
    Flame = 1,
    Freeze = 2,
    Repel = 3,
    Gravity = 4,
    Ejector = 5,
    Stun = 6,
    Scope = 7,
    Vulnerable = 8,
    HitFly = 9,
    Invincible = 10,
    UnBreakSkill = 11,
    UnPush = 12,
    UnSelect = 13,
    UnHitDown = 14,
    Lightning = 15,
    HitDown = 16,
    HitFlyEx = 17,
    SlowDown = 18,
    DamageAdd = 19,
    CancelTransform = 20,
    StunBreakSkill = 21,
    ChangeProperty = 22,
    Suicide = 23,
    ReduceDamage = 24,
    WeaponTypeDamageAdd = 25,
    ObjectAttackedAddBuff = 26,
    RangeAddOtherBuff = 27,
}

/// <summary>Whether a buff helps or hurts its carrier; only decrease is acted on.</summary>
public enum BuffIncomeType
{
    BuffIncomeType_None = 0,
    BuffIncomeType_Increase = 1,
    BuffIncomeType_decrease = 2,
    BuffIncomeType_Max = 3,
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
