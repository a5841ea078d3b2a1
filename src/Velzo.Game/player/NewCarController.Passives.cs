using Common;
using Table;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Player;

public sealed partial class NewCarController
{
    private PassiveSkillEffect? passiveSkillEffect;

    /// <summary>The indicators of the car model, found among the vehicle's children.</summary>
    private PassiveSkillEffect? PassiveEffect
    {
        get
        {
            if (passiveSkillEffect == null || !Component.IsAlive(passiveSkillEffect))
            {
                passiveSkillEffect = CarInfo?.GetComponentInChildren<PassiveSkillEffect>(true);
            }

            return passiveSkillEffect;
        }
    }

    /// <summary>Kept in the vehicle's record, where the passive skills write it.</summary>
    public override float ReduceDamageRatio
    {
        get => CarProperty_?.ReduceDamageRatio ?? 0f;
        set
        {
            if (CarProperty_ != null)
            {
                CarProperty_.ReduceDamageRatio = value;
            }
        }
    }

    public void ShowPassiveSkillEffect(int[] effectTypes) => PassiveEffect?.ShowEffect(effectTypes);

    public void HidePassiveSkillEffect() => PassiveEffect?.HideEffect();

    /// <summary>The sprint skill's damage share of area buffs released by transform passives.</summary>
    public float SprintDamageRate { get; set; } = 1f;

    /// <summary>Releases the range buffs among the ids at the vehicle, carrier-less, with their effect for 3 s.</summary>
    public void AddPassiveSkillBuffs(IReadOnlyList<uint> buffIDs, bool UsExDamage = false, float extDamage = 0f)
    {
        float attack = CarProperty_?.SkillAttack ?? 0f;
        float rate = SprintDamageRate;
        var at = GetObjectPosition();
        foreach (uint id in buffIDs)
        {
            var row = BuffMgr.FindRow((int)id);
            if (row == null || !CommonFunction.IsRangeBuff((BuffType)row.buffType))
            {
                continue;
            }

            if (!string.IsNullOrEmpty(row.effctModel))
            {
                var fx = GameEffectPool.I!.GetEffectObjectDelayDestroy(row.effctModel, 3f, false);
                if (fx != null)
                {
                    fx.Transform.Position = at;
                }
            }

            var buff = BuffMgr.I.CreatBuff(row, at, null, true);
            if (buff != null)
            {
                buff.Damage = UsExDamage ? extDamage : attack * rate;
            }
        }
    }
}
