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

/// <summary>How hard a hit feels to the player's vehicle.</summary>
public enum eDamagePowerType
{
    eDamageType_Common = 0,
    eDamageType_Group = 1,
    eDamageType_Small = 2,
    eDamageType_Mid = 3,
    eDamageType_Big = 4,
}

/// <summary>Common base of every fighting actor: the player's vehicle, enemies and hit objects.</summary>
public class BaseController : Component
{
    public new bool IsAlive = true;
    public bool IsPaush;

    /// <summary>The actor's buff container.</summary>
    public BuffController? buffCtr;

    /// <summary>True while the actor is spawning.</summary>
    public bool IsBirthing;

    /// <summary>Death listeners; derived actors invoke them.</summary>
    public virtual Action<BaseController>? DeathHander { get; set; }

    public virtual bool AllowToAttack() => true;

    public virtual bool HasBuff(BuffType type) => false;

    public GameObject GetObject() => GameObject;

    public Vector3 GetObjectPosition() => Transform.Position;

    /// <summary>The node hits aim at; the actor's own transform in the base.</summary>
    public virtual Transform GetATkPoint(string? NodeName) => Transform;

    /// <summary>A weapon hit with the critical roll; true when critical.</summary>
    public virtual bool OnHit(WeaponProperty weapon, Vector3 position, float DamageRate = 1f, bool isAddBuff = true, float AddCirtRate = 0f, Vector3? BulletShootDir = null) => false;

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
