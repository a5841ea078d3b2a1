/*
 * Holds the runtime values of enemy skills and of the player's passive skills, with the enums that
 * give names to their table numbers. Both skill records load the same way: init finds the row by
 * id, and a second method copies its columns into fields or properties; an unknown id is logged
 * and leaves the earlier values in place. AttackCountEffect and AccumulateInfo are plain state
 * holders with no logic, which the weapon record creates and updates when accessories are added.
 */
using Table;
using Velzo.Foundation;

namespace Property;

/// <summary>
/// Cast straight from the table's number, so the values must stay in step with the table data.
/// </summary>
public enum eSkillType
{
    eSkillType_None = 0,
    eSkillType_EnemySkill = 1,
}

/// <summary>One running enemy skill's values from its <see cref="Tableskill"/> row.</summary>
public class SkillProperty : PropertyBase
{
    /// <summary>
    /// The row last looked up; null when the id is unknown.
    /// </summary>
    public Tableskill? m_SkillCfg;
    public eSkillType SkillType;
    public float SkillDamage;

    public override void init(uint id)
    {
        m_SkillCfg = DataCache.GetTableData<Tableskill>(r => r.ID == id);
        // Returns before any copying, so a record that is initialised again with an unknown id
        // keeps its old damage and type.
        if (m_SkillCfg == null)
        {
            BLog.LogError("技能表中没有该技能,技能ID:" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }

        InitProperty();
    }

    public void InitProperty()
    {
        // The method is public and may run before init, when there is no row to copy from.
        if (m_SkillCfg == null)
        {
            return;
        }

        SkillDamage = m_SkillCfg.SkillDamage;
        // The cast is not checked: a number without a name in the enum is kept as it is and raises
        // no error.
        SkillType = (eSkillType)m_SkillCfg.SkillType;
    }
}

/// <summary>
/// Matches the type column of the passive skill table, so existing numbers must not be reordered.
/// Values 32 to 37 carry the eChangePropertyType prefix but belong to this enum; they are separate
/// from the enum of that name which weapon accessories use.
/// </summary>
public enum ePassiveSkillType
{
    ePassiveSkillType_None = 0,
    ePassiveSkillType_SkillDamageUp = 1,
    ePassiveSkillType_ReduceDamage = 2,
    ePassiveSkillType_HealthChangeAddBuff = 3,
    ePassiveSkillType_Invulnerable = 4,
    ePassiveSkillType_LowSpeedAddBuff = 5,
    ePassiveSkillType_ChangeMaxHP = 6,
    ePassiveSkillType_ActiveCarWeapon = 7,
    ePassiveSkillType_CarAddTrap = 8,
    ePassiveSkillType_AddBuff = 9,
    ePassiveSkillType_AddTransformShieldTime = 10,
    ePassiveSkillType_AddRebirthCount = 11,
    ePassiveSkillType_TransformAddRangeBuff = 12,
    ePassiveSkillType_DashBlade = 13,
    ePassiveSkillType_Broaden = 14,
    ePassiveSkillType_Template = 15,
    ePassiveSkillType_TransJumpATK = 16,
    ePassiveSkillType_ShadowCar = 17,
    ePassiveSkillType_LaserGun = 18,
    ePassiveSkillType_HpLimitAddDamage = 19,
    ePassiveSkillType_StateChangeCountAddBuff = 20,
    ePassiveSkillType_KillEnemyAddBuff = 21,
    ePassiveSkillType_TransEndArmor = 22,
    ePassiveSkillType_Indomitable = 23,
    ePassiveSkillType_TransCrit = 24,
    ePassiveSkillType_SkillReduceCD = 25,
    ePassiveSkillType_ShadowSpread = 26,
    ePassiveSkillType_RotateBlade = 27,
    ePassiveSkillType_ShadowMine = 28,
    ePassiveSkillType_FindEnemyAddTrap = 29,
    ePassiveSkillType_EmptinessTrap = 30,
    ePassiveSkillType_LightWave = 31,
    eChangePropertyType_AddRangeBuff = 32,
    eChangePropertyType_IntervalTimeAddBuff = 33,
    eChangePropertyType_SkillAddTemplate = 34,
    eChangePropertyType_SkillEnergyRelease = 35,
    eChangePropertyType_ChangeHp = 36,
    eChangePropertyType_BulletproofShield = 37,
    ePassiveSkillType_PeriodLightWave = 38,
    ePassiveSkillType_SummonNpcOnPoint = 39,
    ePassiveSkillType_SummonNpcToRobot = 40,
}

/// <summary>
/// Matches the relation column of the passive skill table by number.
/// </summary>
public enum ePassiveSkillRelation
{
    ePassiveSkillRelation_None = 0,
    ePassiveSkillRelation_Add = 1,
    ePassiveSkillRelation_UseMore = 2,
    ePassiveSkillRelation_UseLess = 3,
    ePassiveSkillRelation_UseNew = 4,
}

/// <summary>
/// Matches the condition column of the passive skill table by number.
/// </summary>
public enum ePassiveSkillCondition
{
    ePassiveSkillCondition_None = 0,
    ePassiveSkillCondition_RobotTransform = 1,
    ePassiveSkillCondition_Speed = 2,
    ePassiveSkillCondition_Reverse = 3,
    ePassiveSkillCondition_HpChange = 4,
    ePassiveSkillCondition_AfterTime = 5,
    ePassiveSkillCondition_TowerChange = 6,
    ePassiveSkillCondition_KillEnemy = 7,
    ePassiveSkillCondition_PlayerAttacked = 8,
    ePassiveSkillCondition_ArmorAfterSpintEnd = 9,
}

/// <summary>
/// Matches the numbers in the TriggerType column; a skill can list several, so the record holds
/// them as an array.
/// </summary>
public enum ePassiveSkillTriggerType
{
    ePassiveSkillTriggerType_None = 0,
    ePassiveSkillTriggerType_Buy = 1,
    ePassiveSkillTriggerType_TriggerIn = 2,
    ePassiveSkillTriggerType_TriggerInTimeOut = 3,
    ePassiveSkillTriggerType_TriggerOutTimeOut = 4,
    ePassiveSkillTriggerType_Time = 5,
    ePassiveSkillTriggerType_Disposable = 6,
}

/// <summary>One passive skill held by the player, from its <see cref="Tablepassiveskills"/> row.</summary>
public class PassiveSkillsProperty : PropertyBase
{
    /// <summary>
    /// Kept after loading because AddData reads the value of a single copy from it.
    /// </summary>
    public Tablepassiveskills? m_table;

    public uint ID { get; set; }

    public ePassiveSkillType eType { get; set; }

    public ePassiveSkillRelation eRelation { get; set; }

    public ePassiveSkillCondition eCondition { get; set; }

    /// <summary><see cref="ePassiveSkillTriggerType"/> values.</summary>
    public int[] eTriggerType { get; set; } = [];

    /// <summary>
    /// Starts as the row's data and grows with each AddData call, so it can differ from
    /// m_table.data.
    /// </summary>
    public float PassiveSkillData { get; set; }

    public float PassiveSkillConditionData { get; set; }

    public float PassiveSkillDuration { get; set; }

    public string? PassiveSkillEffect { get; set; }

    public int PassiveSkillMaxNum { get; set; }

    public string? PassiveSkillIcon { get; set; }

    public string? PassiveSkillName { get; set; }

    public override void init(uint id)
    {
        // Must be set before initPorperty runs, since the error text there reports this id.
        ID = id;
        m_table = DataCache.GetTableData<Tablepassiveskills>(r => r.ID == id);
        initPorperty();
    }

    /// <summary>
    /// Running this again sets PassiveSkillData back to a single copy's value and so discards what
    /// AddData added.
    /// </summary>
    public void initPorperty()
    {
        if (m_table == null)
        {
            BLog.LogError("被动技能表中没有该技能,技能ID:" + ID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        eType = (ePassiveSkillType)m_table.type;
        eRelation = (ePassiveSkillRelation)m_table.relation;
        eCondition = (ePassiveSkillCondition)m_table.condition;
        // A null column becomes an empty array, which lets HasTriggerType search it without a null
        // check.
        eTriggerType = m_table.TriggerType.OrEmpty();
        PassiveSkillData = m_table.data;
        PassiveSkillConditionData = m_table.conditionData;
        PassiveSkillDuration = m_table.skillDuration;
        PassiveSkillEffect = m_table.skillEffect;
        PassiveSkillMaxNum = m_table.maxnum;
        PassiveSkillIcon = m_table.icon;
        PassiveSkillName = m_table.name;
    }

    /// <summary>Adds the row's value once more (a second copy of the same skill).</summary>
    public void AddData()
    {
        // The step is the row's value, not the running total, so copies add up evenly: data 0.1
        // gives 0.2 after one call and 0.3 after two. Without a row nothing changes.
        if (m_table != null)
        {
            PassiveSkillData += m_table.data;
        }
    }

    /// <summary>
    /// Takes the plain number, so callers cast their ePassiveSkillTriggerType value first. A record
    /// with no triggers answers false.
    /// </summary>
    public bool HasTriggerType(int type) => Array.IndexOf(eTriggerType, type) >= 0;
}

/// <summary>An effect a weapon fires once every <see cref="MaxCount"/> attacks.</summary>
public class AttackCountEffect
{
    /// <summary>
    /// Set equal to MaxCount when an accessory creates the effect, and again when the effect is
    /// levelled up.
    /// </summary>
    public int CurCount;
    public int MaxCount;
    public uint BuffID;
    public float BulletDistance;
    public string? EffectModel;

    /// <summary>The bullet fired on the count, or none for a buff effect.</summary>
    public BulletProperty? Bullet;
    public int BulletCount;

    /// <summary>The count's attack replaces the weapon's normal muzzle effect.</summary>
    public bool ExChangeAtkEffect;
}

/// <summary>Charge-up state of a weapon or bullet.</summary>
public class AccumulateInfo
{
    /// <summary>
    /// The enter time, the maximum time and the effect name come from the accessory that creates
    /// the state; further copies raise only AttackValue.
    /// </summary>
    public float EnterAccumulateTime;
    public float AttackValue;
    public float MaxAccumulateTime;
    /// <summary>
    /// Running value, as is AccumulateDamage: both go back to 0 whenever another copy of the
    /// accessory is added.
    /// </summary>
    public float AccumulateUpdateTime;
    public float AccumulateDamage;
    public string? AccumulateEffectName;
}
