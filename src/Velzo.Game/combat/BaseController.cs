using Property;
using Velzo.Skills;

namespace Velzo.Combat;

/// <summary>Which side an actor fights on.</summary>
public enum Camp
{
    None = 0,
    Enemy = 1,
    Player = 2,
}

/// <summary>Common base of every fighting actor: the player's vehicle, enemies and hit objects.</summary>
public class BaseController : Component
{
    public new bool IsAlive = true;
    public bool IsPaush;

    /// <summary>The actor's buff container.</summary>
    public BuffController? buffCtr;

    public virtual MonsterWeightType getWeightType() => MonsterWeightType.Error;

    /// <summary>The damage times the bonus the map holds for this actor's weight type, when one applies.</summary>
    public float AddWeightKillerDamageRate(Dictionary<MonsterWeightType, WeightTypeKillInfo>? killValues, float damage)
    {
        var weight = getWeightType();
        if (killValues != null && weight != MonsterWeightType.Error && killValues.TryGetValue(weight, out var info) && info.AddDamage > 0f)
        {
            return damage * info.AddDamage;
        }

        return damage;
    }

    public virtual void Death() => IsAlive = false;

    public virtual void EnableHitBox(bool enable)
    {
    }
}

/// <summary>Marks a hit-box collider and links it to its actor.</summary>
public sealed class GetHitBox : Component
{
    public bool IsPlayer;
    public BaseController? Controller;
}
