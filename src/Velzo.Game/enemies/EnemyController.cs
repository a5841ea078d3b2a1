using Velzo.Combat;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Enemies;

/// <summary>
/// The 3D enemy: made from its row (HP and armour from the record, its HP bar), owns its named
/// damage boxes, and goes straight back to the enemy pool when it dies.
/// </summary>
public class EnemyController : IEnemyController
{
    private readonly List<ColliderDamage> _boxes = new();

    /// <summary>Where the enemy was placed when it came into the battle.</summary>
    public Vector3 SpawnPoint;

    /// <summary>The enemy's damage boxes by object name.</summary>
    public Dictionary<string, ColliderDamage> DamageBoxes { get; } = new(StringComparer.Ordinal);

    public override float MaxHP
    {
        get => EnemyProperty_?.MaxHP ?? 0f;
        set
        {
            if (EnemyProperty_ != null)
            {
                EnemyProperty_.MaxHP = value;
            }
        }
    }

    public override float CurHP
    {
        get => EnemyProperty_?.CurHP ?? base.CurHP;
        set
        {
            base.CurHP = value;
            if (EnemyProperty_ != null)
            {
                EnemyProperty_.CurHP = base.CurHP;
            }
        }
    }

    public override float MaxArmor
    {
        get => EnemyProperty_?.MaxArmor ?? 0f;
        set
        {
            if (EnemyProperty_ != null)
            {
                EnemyProperty_.MaxArmor = value;
            }
        }
    }

    public override float CurArmor
    {
        get => EnemyProperty_?.CurArmor ?? base.CurArmor;
        set
        {
            base.CurArmor = value;
            if (EnemyProperty_ != null)
            {
                EnemyProperty_.CurArmor = base.CurArmor;
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        buffCtr ??= new BuffController(Transform);
        CurCamp = Camp.Enemy;
        GameObject.GetComponentsInChildren(_boxes, true);
        foreach (var box in _boxes)
        {
            box.Owner ??= GameObject;
            DamageBoxes.TryAdd(box.Name, box);
        }

        _boxes.Clear();
        InitProperty();
    }

    /// <summary>The record from the row, then the HP bar, full HP and armour.</summary>
    public override void InitProperty()
    {
        base.InitProperty();
        InitHpBar();
        CurHP = MaxHP;
        CurArmor = MaxArmor;
    }

    public override bool HasBuff(BuffType type) => buffCtr != null && buffCtr.CheckBuffExist(type);

    /// <summary>The damage box of that name, or none.</summary>
    public ColliderDamage? GetDamageBox(string name) => DamageBoxes.TryGetValue(name, out var box) ? box : null;

    /// <summary>A fresh bar, full HP and armour for a reused enemy; its boxes re-read its damage.</summary>
    public override void Reset(bool EnableBehavior = true)
    {
        InitHpBar();
        base.Reset(EnableBehavior);
        CurArmor = MaxArmor;
        foreach (var box in DamageBoxes.Values)
        {
            box.InitData();
        }
    }

    /// <summary>The bar goes, the death is told, and the enemy goes back to the enemy pool.</summary>
    public override void Death()
    {
        base.Death();
        RemoveHpBar();
        buffCtr?.ClearAllBuff();
        DeathHander?.Invoke(this);
        GamePool.I.EnemyToPool(EnemyID, GameObject);
    }
}
