using QuarnelUI;
using Velzo.Combat;
using Velzo.Engine.UI;

namespace Property;

/// <summary>A style record for damage numbers driven by animation triggers: per kind a list of triggers and a colour.</summary>
public sealed class HurtNumInfo
{
    public string prefabName = string.Empty;

    public List<string> NormalTriggers = new();
    public List<string> CritTriggers = new();
    public List<string> HealthTriggers = new();
    public List<string> InvincibleTriggers = new();
    public List<string> EnvironmentTriggers = new();

    public UiColor NormalColor = UiColor.White;
    public UiColor CritColor = UiColor.White;
    public UiColor HealthColor = UiColor.White;
    public UiColor InvincibleColor = UiColor.White;
    public UiColor EnvironmentColor = UiColor.White;

    /// <summary>The text of a number, by the damage numbers' own rule.</summary>
    public string GetShowText(eHurtNumType type, long value) => HurtUI.GetShowText(type, value);

    /// <summary>The colour of the kind; black for any other value.</summary>
    public UiColor GetTextColor(eHurtNumType type) => type switch
    {
        eHurtNumType.eHurtNumType_Normal => NormalColor,
        eHurtNumType.eHurtNumType_Crit => CritColor,
        eHurtNumType.eHurtNumType_Health => HealthColor,
        eHurtNumType.eHurtNumType_Invincible => InvincibleColor,
        eHurtNumType.eHurtNumType_Environment => EnvironmentColor,
        _ => UiColor.Black,
    };

    /// <summary>A uniformly drawn trigger of the kind; empty for an empty list or any other value.</summary>
    public string GetTriggerByType(eHurtNumType type)
    {
        var list = type switch
        {
            eHurtNumType.eHurtNumType_Normal => NormalTriggers,
            eHurtNumType.eHurtNumType_Crit => CritTriggers,
            eHurtNumType.eHurtNumType_Health => HealthTriggers,
            eHurtNumType.eHurtNumType_Invincible => InvincibleTriggers,
            eHurtNumType.eHurtNumType_Environment => EnvironmentTriggers,
            _ => null,
        };
        return list is { Count: > 0 } ? list[GameRandom.Range(0, list.Count)] : string.Empty;
    }
}
