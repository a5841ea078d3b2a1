using Velzo.Combat;

namespace Velzo.Player;

/// <summary>The vehicle's hit feedback presets; counts what it is asked to play until the presets land.</summary>
public sealed class MainPlayerStrikeSystem : Component
{
    /// <summary>Group hits counted since the last reset.</summary>
    public int GroupEnemyHurtCount { get; private set; }

    /// <summary>The last special preset asked for; common when none.</summary>
    public eDamagePowerType LastSpecialHurt { get; private set; }

    public int SpecialHurtCount { get; private set; }

    /// <summary>Puts the vehicle's renderers back to their own look.</summary>
    public void ResetRender()
    {
        GroupEnemyHurtCount = 0;
    }

    public void AddGroupEnemyHurtCount() => GroupEnemyHurtCount++;

    public void OnSpecialEnemyHurt(eDamagePowerType type)
    {
        LastSpecialHurt = type;
        SpecialHurtCount++;
    }
}
