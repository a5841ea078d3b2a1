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

    public void ShowPassiveSkillEffect(int[] effectTypes) => PassiveEffect?.ShowEffect(effectTypes);

    public void HidePassiveSkillEffect() => PassiveEffect?.HideEffect();
}
