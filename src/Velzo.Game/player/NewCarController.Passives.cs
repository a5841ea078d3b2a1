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
}
