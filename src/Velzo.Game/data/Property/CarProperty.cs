/*
 * Holds the battle values of the player's car, built from its table row, the current role and
 * equipped chips. A call to init finds the row and hands over to initProperty, which copies the
 * fixed values and computes HP and skill attack. Bonuses come in through AddCarProperty, which
 * just adds to running sums; ResetHp, ResetSkillAttack or ResetProperty must follow before they
 * show in the results. Car traps sit in a dictionary keyed by model, and chip slot states are
 * worked out on demand from the car level.
 */
using Table;
using Velzo.Player;

namespace Property;

/// <summary>
/// GetChipSlotState answers with Active, Lock or UnActive; it does not return Min.
/// </summary>
public enum eCarEquipSlotState
{
    Min = -1,
    Active = 0,
    Lock = 1,
    UnActive = 2,
}

/// <summary>Kinds of change value the loadout pours into the vehicle.</summary>
public enum eCarPropertyType
{
    Min = 0,
    Hp = 1,
    HpPercentage = 2,
    Skill = 3,
    SkillPercentage = 4,
    Passiveskill = 5,
    Max = 6,
}

public class WeponMountPointInfo
{
    public int index;
    public int WeponMountPointType;
    public Vector2 WeaponBagUIPos;
    public Vector2 WeaponStoreUIPos;
}

/// <summary>Runtime record of the player's vehicle in battle.</summary>
public class CarProperty : PropertyBase, ICharacter
{
    public TableCar? m_carCfg;
    public uint CarID;
    public int GoldCionCount;
    public float HealthHpValue;
    public float CurArmor;
    public float MaxArmor;
    public float CurSprintArmor;
    public float MaxSprintArmor;
    public float MaxSpeedLimit;
    public float SteerSpeed;
    public float ReduceDamageRatio;
    public float SkillAttack;
    public float InitialSkillAttack;
    public float SkillCritRate;
    public float SkillCritDamage;
    public float SkillReduceCD;
    public float WeaponAverageDps;
    public bool IsInvulnerable;
    public int WeaponMountPointCount;
    public float InitialMaxHP;
    public List<WeponMountPointInfo>? WeponMountPointInfos;
    public bool IsAlive;
    public uint SkillID;
    public Vector3 CarSize;
    public bool ActiveCarStateWeapon;
    public float AddTransformShieldTime;
    /// <summary>
    /// Stays null until the first AddCarStateTrap call, so readers must check for null.
    /// </summary>
    public Dictionary<string, stCarStateTrapInfo>? CarStateTraps;
    public float SprintMaxLimit;
    /// <summary>
    /// The flat sums are added before the percentage is applied. The percentage sums are fractions:
    /// 0.2 means 20 percent more.
    /// </summary>
    public float HpChangeValue;
    public float HpChangeValuePercentage;
    public float CarSkillChangeValue;
    public float CarSkillChangeValuePercentage;
    /// <summary>
    /// Runs parallel to AddPlayerSkillLevels: index i in one belongs to index i in the other, so
    /// add to and clear both together.
    /// </summary>
    public List<uint> AddPlayerSkills = [];
    public List<int> AddPlayerSkillLevels = [];
    public float HighHpLimit;
    public float HighHpAddDamage;
    public float LowHpLimit;
    public float LowHpAddDamage;
    public float PassiveEndArmorDuration;
    public float PassiveEndArmorFactor;

    public virtual float CurHP { get; set; }

    public virtual float MaxHP { get; set; }

    /// <summary>The current car's level in the player-state store, 1 without a current car.</summary>
    public int CarLevel => PlayerStateLink.CurrentRole()?.CarLevel ?? 1;

    /// <summary>
    /// The row must be looked up before initProperty reads it. CarID and the two transform values
    /// are set even when no row matches.
    /// </summary>
    public override void init(uint id)
    {
        base.init(id);
        CarID = id;
        m_carCfg = DataCache.GetTableData<TableCar>(c => c.ID == id);
        ActiveCarStateWeapon = false;
        AddTransformShieldTime = 0f;
        initProperty();
    }

    /// <summary>
    /// Without a row it returns at once, and the fields keep whatever they held before.
    /// </summary>
    public void initProperty()
    {
        var row = m_carCfg;
        if (row == null)
        {
            return;
        }

        HealthHpValue = row.HealthHpValue;
        MaxArmor = row.MaxArmor;
        CurSprintArmor = MaxSprintArmor = row.SprintArmor;
        MaxSpeedLimit = row.MaxSpeedLimit;
        SteerSpeed = row.SteerSpeed;
        WeaponMountPointCount = row.WeaponMountPointCount;
        SprintMaxLimit = row.SprintMaxLimit;
        SkillID = row.SkillID;
        var size = row.CarSize.OrEmpty();
        // The size needs exactly three numbers; any other length gives a zero vector.
        CarSize = size.Length == 3 ? new Vector3(size[0], size[1], size[2]) : Vector3.Zero;
        ReduceDamageRatio = 0f;
        // The bonus sums are not cleared here, so bonuses added before this call count towards the
        // starting HP.
        CurHP = MaxHP = InitialMaxHP = GetInitialMaxHP();
        ResetSkillAttack();
        IsAlive = true;
    }

    /// <summary>
    /// Flat parts are summed first, then scaled. With chips 100, car HP 400, HpChangeValue 50 and a
    /// percentage of 0.2, the result is 550 * 1.2 = 660. A missing player or role counts as 0.
    /// </summary>
    public float GetInitialMaxHP()
    {
        float chips = MainPlayerLogic.Current?.GetEquipAddValue(eEqiupParamType.Hp) ?? 0f;
        float carHp = PlayerStateLink.CurrentRole()?.CarHp ?? 0;
        return (chips + carHp + HpChangeValue) * (HpChangeValuePercentage + 1f);
    }

    /// <summary>
    /// Sets current HP to the new maximum as well, so a call in the middle of a battle also refills
    /// the car.
    /// </summary>
    public void ResetHp() => CurHP = MaxHP = InitialMaxHP = GetInitialMaxHP();

    public void ResetSkillAttack()
    {
        float chips = MainPlayerLogic.Current?.GetEquipAddValue(eEqiupParamType.SkillAttack) ?? 0f;
        float carSkill = PlayerStateLink.CurrentRole()?.CarSkill ?? 0;
        // Same shape as the HP formula: flat sum first, then the percentage on top of the whole
        // sum.
        SkillAttack = InitialSkillAttack = (CarSkillChangeValue + (chips + carSkill)) * (CarSkillChangeValuePercentage + 1f);
    }

    public void ResetProperty()
    {
        ResetHp();
        ResetSkillAttack();
    }

    /// <summary>
    /// Clears the sums and skill lists but leaves MaxHP and SkillAttack as they are; ResetProperty
    /// has to run afterwards to drop the bonuses from them.
    /// </summary>
    public void ResetAddProperty()
    {
        HpChangeValue = HpChangeValuePercentage = CarSkillChangeValue = CarSkillChangeValuePercentage = 0f;
        AddPlayerSkills.Clear();
        AddPlayerSkillLevels.Clear();
    }

    /// <summary>
    /// Repeated calls of one kind add up. Min and Max match no case and are ignored.
    /// </summary>
    public void AddCarProperty(eCarPropertyType kind, float value, object? parameter)
    {
        switch (kind)
        {
            case eCarPropertyType.Hp:
                HpChangeValue += value;
                break;
            case eCarPropertyType.HpPercentage:
                HpChangeValuePercentage += value;
                break;
            case eCarPropertyType.Skill:
                CarSkillChangeValue += value;
                break;
            case eCarPropertyType.SkillPercentage:
                CarSkillChangeValuePercentage += value;
                break;
            case eCarPropertyType.Passiveskill:
                // The skill id travels in the float value. Both lists grow by one entry, with
                // level 0 when the parameter is not an int, so their indexes stay matched.
                AddPlayerSkills.Add(WeaponProperty.WholeId(value));
                AddPlayerSkillLevels.Add(parameter is int level ? level : 0);
                break;
        }
    }

    public void AddCarStateTrap(string? model, float interval, bool useCarTransform, Vector3 scale, Vector2 offset, float damageRate)
    {
        CarStateTraps ??= new Dictionary<string, stCarStateTrapInfo>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(model))
        {
            return;
        }

        // A known model keeps its trap object and has its values overwritten, so there is at most
        // one trap per model.
        if (!CarStateTraps.TryGetValue(model, out var trap))
        {
            trap = new stCarStateTrapInfo();
            CarStateTraps[model] = trap;
        }

        trap.model = model;
        trap.coldTime = interval;
        trap.scale = scale;
        // The flat offset lies on the ground plane: (1, 2) becomes (1, 0, 2).
        trap.Offset = new Vector3(offset.X, 0f, offset.Y);
        trap.damageRate = damageRate;
        trap.isUseCarTransform = useCarTransform;
        // Adding a model again also restarts its timer and forgets the last drop position.
        trap.updateTime = 0f;
        trap.LastEmittePos = Vector3.Zero;
    }

    public void RemoveCarStateTrap(string? model)
    {
        if (CarStateTraps != null && !string.IsNullOrEmpty(model))
        {
            CarStateTraps.Remove(model);
        }
    }

    public void ClearCarStateTrap() => CarStateTraps?.Clear();

    /// <summary>Active, locked by the car level, or beyond the vehicle's slots; a negative slot or no row reads as beyond.</summary>
    public eCarEquipSlotState GetChipSlotState(int slot)
    {
        var levels = m_carCfg?.ChipSlotActiveLevels.OrEmpty() ?? [];
        if (slot < 0 || slot >= levels.Length)
        {
            return eCarEquipSlotState.UnActive;
        }

        // With levels 1, 10, 20 and a car at level 10, slot 1 is Active, slot 2 is Lock and slot 3
        // is UnActive.
        return CarLevel < levels[slot] ? eCarEquipSlotState.Lock : eCarEquipSlotState.Active;
    }

    /// <summary>One vehicle trap: what it drops, how often and where.</summary>
    public class stCarStateTrapInfo
    {
        public string? model;
        public float coldTime;
        public float updateTime;
        public float damageRate;
        public bool isUseCarTransform;
        public Vector3 scale;
        public Vector3 Offset;
        public Vector3 LastEmittePos;

        /// <summary>
        /// Due once the elapsed time reaches the interval. It does not reset updateTime; the caller
        /// has to do that after a drop.
        /// </summary>
        public bool CheckTime() => coldTime <= updateTime;
    }
}
