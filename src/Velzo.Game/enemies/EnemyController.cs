using Velzo.Combat;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Enemies;

/// <summary>
/// The 3D enemy: made from its row (HP and armour from the record, its HP bar), owns its named
/// damage boxes, and goes straight back to the enemy pool when it dies.
/// </summary>
public partial class EnemyController : IEnemyController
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

    /// <summary>Once per object: a battle scene lists the enemy (for pausing, kill-all and its indicator).</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (Velzo.Scenes.SceneMgr.HasInstance && Velzo.Scenes.SceneMgr.I.CurrentScene is SceneBattle battle)
        {
            battle.AddEnemy(this);
        }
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

    /// <summary>
    /// The armour takes the hit first; what it cannot hold goes on. A hit the armour swallows whole
    /// still flashes and staggers the enemy; one that breaks it crushes the armour.
    /// </summary>
    public override float ArmorDefense(float damage, eStrikeAttackType attackType, uint attackID)
    {
        float armor = CurArmor;
        if (armor <= 0f)
        {
            return damage;
        }

        float remaining = damage > armor ? damage - armor : 0f;
        CurArmor = armor - damage;
        if (EnemyProperty_ != null)
        {
            // The record keeps the overflow; the bar shows 0.
            EnemyProperty_.CurArmor = armor - damage;
        }

        if (armor - damage <= 0f)
        {
            OnArmorCrush();
        }
        else
        {
            OnHitEffect(attackType, attackID);
        }

        return remaining;
    }

    /// <summary>The armour broke: its bar goes; the armour parts are hidden.</summary>
    public virtual void OnArmorCrush()
    {
        if (_ArmorBar != null)
        {
            _ArmorBar.Visible = false;
        }
    }

    /// <summary>The vehicle's bonus against enemies near full or low health; none for one on the vehicle's side.</summary>
    public override float AddHpLimitAddDamage(float damage)
    {
        var car = Velzo.Player.MainPlayerLogic.Current?.CarController;
        var p = car?.CarProperty_;
        if (car == null || p == null || car.CurCamp == CurCamp || MaxHP <= 0f)
        {
            return 0f;
        }

        float f = CurHP / MaxHP;
        float extra = 0f;
        if (p.HighHpLimit > 0f && f >= p.HighHpLimit && p.HighHpAddDamage > 0f)
        {
            extra += p.HighHpAddDamage * damage;
        }

        if (p.LowHpLimit > 0f && f <= p.LowHpLimit && p.LowHpAddDamage > 0f)
        {
            extra += p.LowHpAddDamage * damage;
        }

        return extra;
    }

    /// <summary>Small, middle, big and static enemies by weight; anything else is none.</summary>
    public override eControllerType GetControllerType()
    {
        int w = (int)getWeightType();
        return w is >= 1 and <= 4 ? (eControllerType)(w + 1) : eControllerType.eControllerType_None;
    }

    public override bool AllowToAttack() => IsAlive && !HasBuff(BuffType.UnSelect) && !IsRebrith;

    /// <summary>A health pick-up heals by a share of the maximum, up to it; other kinds do nothing.</summary>
    public override void RecivePickUP(int pickUpType, float value, string? stringValue)
    {
        if (pickUpType == 2)
        {
            CurHP = MathF.Min(CurHP + (MaxHP * value), MaxHP);
        }
    }

    /// <summary>The damage box of that name, or none.</summary>
    public ColliderDamage? GetDamageBox(string name) => DamageBoxes.TryGetValue(name, out var box) ? box : null;

    /// <summary>A fresh bar, full HP and armour for a reused enemy; its boxes re-read its damage.</summary>
    public override void Reset(bool EnableBehavior = true)
    {
        InitHpBar();
        IsDeathDone = false;
        ResetSkillsAndSummons();

        // A life starts as a finished reaction and a finished rebirth leave the enemy.
        IsRebrith = false;
        IsInvulnerable = false;
        BumpState = eCarBumpState.eCarBumpState_None;
        IsPauseAIByEnemyPoint = false;
        RestoreMaterials();
        base.Reset(EnableBehavior);
        CurArmor = MaxArmor;
        foreach (var box in DamageBoxes.Values)
        {
            box.InitData();
        }
    }

    /// <summary>The death of this life has run; a second call (the scene killing all, a late hit) does nothing.</summary>
    public bool IsDeathDone { get; private set; }

    /// <summary>
    /// Once per life: no HP, not alive, the bar goes, the death is told, the handlers are let go
    /// and the enemy goes back to the enemy pool.
    /// </summary>
    public override void Death()
    {
        if (IsDeathDone)
        {
            return;
        }

        IsDeathDone = true;
        base.CurHP = 0f;
        if (EnemyProperty_ != null)
        {
            EnemyProperty_.CurHP = 0f;
        }

        base.Death();
        RemoveHpBar();
        buffCtr?.ClearAllBuff();
        DeathHander?.Invoke(this);
        DeathHander = null;
        SummonHander = null;
        RebrithHander = null;
        DropList.Clear();
        GamePool.I.EnemyToPool(EnemyID, GameObject);
    }
}
