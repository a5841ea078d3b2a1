using Property;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Combat;

/// <summary>A trap or destructible scene object that can be hit.</summary>
public class HitObjectController : BaseController
{
    public uint HitObjectID;

    public HitObjectProperty? HitObjectProperty_;

    public override MonsterWeightType getWeightType() => MonsterWeightType.EnvObject;

    /// <summary>Builds the object's record from its id.</summary>
    public void InitProperty()
    {
        HitObjectProperty_ ??= new HitObjectProperty();
        HitObjectProperty_.init(HitObjectID);
    }
}

/// <summary>What a trap or a destructible object's damage is proportional to, as a number.</summary>
public static class TrapDamage
{
    /// <summary>
    /// The value the damage source stands for; a source outside the known ones is logged with the
    /// row id and counts as 1, so the row's own damage value is dealt.
    /// </summary>
    public static float SourceValue(MechworkDamageType type, float ownerDamage, uint rowId)
    {
        var car = MainPlayerLogic.Current?.CarController?.CarProperty_;
        var rates = SceneMgr.HasInstance ? SceneMgr.I.CurrentScene as ILevelRateScene : null;
        switch (type)
        {
            case MechworkDamageType.Owner:
                return ownerDamage;
            case MechworkDamageType.PlayerSkillAttack:
                return car?.SkillAttack ?? 0f;
            case MechworkDamageType.PlayerWeaponDps:
                return car?.WeaponAverageDps ?? 0f;
            case MechworkDamageType.PlayerMaxHp:
                return car?.MaxHP ?? 0f;
            case MechworkDamageType.PlayerCurHp:
                return car?.CurHP ?? 0f;
            case MechworkDamageType.LevelDamageRate:
                return rates?.GetLevelDamageRate() ?? 0f;
            case MechworkDamageType.LevelHpRate:
                return rates?.GetLevelHpRate() ?? 0f;
            default:
                BLog.LogError("不可知的陷阱伤害来源类型 ID:" + rowId.ToString(CultureInfo.InvariantCulture) + " DamageType:" + ((int)type).ToString(CultureInfo.InvariantCulture));
                return 1f;
        }
    }

    /// <summary>A trap volume's damage: its base damage times its source.</summary>
    public static float GetTrapDamage(MechworksProperty trap, float baseDamage, float ownerDamage) =>
        baseDamage * SourceValue(trap.damageType, ownerDamage, trap.MechworksID);

    /// <summary>A destructible object's damage: its damage value times its source (the speed band's factor for the owner kind).</summary>
    public static float GetHitObjectDamage(HitObjectProperty obj, float speedFactor) =>
        obj.DamageValue * SourceValue(obj.DamageType, speedFactor, obj.ObjectID);
}
