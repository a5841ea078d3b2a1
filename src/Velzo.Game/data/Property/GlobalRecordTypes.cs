/*
 * Holds settings records and enums for vehicle skills, weapon accessories and trap mechanisms,
 * visible without a namespace import. The skill record is a plain container, while
 * MechworksProperty fills itself: init finds the row by id and initProperty copies it across.
 * Traps share their buff copying with HitObjectProperty, which in turn uses the damage-type enum
 * declared here.
 */
#pragma warning disable CA1050 // These types live in the global namespace by design.
using Property;
using Table;

/// <summary>How an accessory reworks one of its weapon's attack buffs.</summary>
public enum eChangeBuffPropertyType
{
    eChangeBuffPropertyType_Min = 0,
    eChangeBuffPropertyType_AddTriggerBuff = 1,
    eChangeBuffPropertyType_GravityOverload = 2,
    eChangeBuffPropertyType_AddBuffRange = 3,
}

/// <summary>Settings of one vehicle skill; the owner fills them.</summary>
public class CarSkillProperty : PropertyBase
{
    public uint CarSkillID { get; set; }

    public string? SkillName { get; set; }

    public string? SkillDes { get; set; }

    public string? SkillScript { get; set; }

    public bool IsFixedUpdate { get; set; }

    public bool IsCloseColl { get; set; }

    public bool IsRender { get; set; }

    public int InvincibleBuff { get; set; }

    public float[] InvincibleTime { get; set; } = [];

    public float Damage { get; set; }

    public float SkillDistance { get; set; }

    public string[] CheckLayer { get; set; } = [];

    /// <summary>
    /// Slots can be null, so check each entry and not just the array.
    /// </summary>
    public TableBuff?[] SkillEndBuffs { get; set; } = [];

    public TableBuff?[] SkillStartBuffs { get; set; } = [];

    public float[] ScriptParam1 { get; set; } = [];

    public string[] AniTriggers { get; set; } = [];

    public string[] Effects { get; set; } = [];

    public float SkillColdTime { get; set; }

    public int MaxSkillCount { get; set; }

    public uint UltPointsLimit { get; set; }

    public float ultTimeOut { get; set; }

    public float ultDropRate { get; set; }

    public float WeaponStopDelay { get; set; }

    public float delayTime { get; set; }

    public float TimeScale { get; set; }

    public bool EnableBulletTime { get; set; }

    public string? BulletAniParam { get; set; }

    public float EnterBulletTime { get; set; }

    public float ExitBulletTime { get; set; }

    public float continueTime { get; set; }

    public string? VolumeStatus { get; set; }

    public bool ExitBulletExec { get; set; }

    public bool WeaponStop { get; set; }

    public bool AutoExitBullet { get; set; }

    /// <summary>
    /// Assigns nothing, so calling it leaves the values set by the owner untouched.
    /// </summary>
    public void initProperty()
    {
    }
}

/// <summary>What a trap's damage is proportional to.</summary>
public enum MechworkDamageType
{
    /// <summary>
    /// Table rows store these numbers and are cast straight to the enum, here and in
    /// HitObjectProperty, so renumbering a member changes the meaning of existing rows.
    /// </summary>
    Owner = 0,
    PlayerSkillAttack = 1,
    PlayerWeaponDps = 2,
    PlayerMaxHp = 3,
    PlayerCurHp = 4,
    LevelDamageRate = 5,
    LevelHpRate = 6,
}

/// <summary>One trap mechanism, from its <see cref="TableMechworks"/> row.</summary>
public class MechworksProperty : NpcProperty
{
    /// <summary>
    /// Stays null when no row has the requested id; initProperty then returns without assigning
    /// anything.
    /// </summary>
    public TableMechworks? m_TableMechworksCfg;

    public uint MechworksID { get; set; }

    public string[] HitLayer { get; set; } = [];

    /// <summary>
    /// Holds buff ids, unlike SelfBuff, which holds the resolved buff rows.
    /// </summary>
    public int[] AttackBuff { get; set; } = [];

    public TableBuff?[] SelfBuff { get; set; } = [];

    public float DamageFactor { get; set; }

    public float DamageFre { get; set; }

    public float ExcuteDelayTime { get; set; }

    public bool TriggerHide { get; set; }

    public float TriggerHideDelay { get; set; }

    public string? ExcuteEffect { get; set; }

    public float AutoHideTime { get; set; }

    public string? IdleEffect { get; set; }

    public string? InitAni { get; set; }

    public string? InitEffect { get; set; }

    /// <summary>
    /// Not filled from the row by initProperty, so it remains the zero vector until other code
    /// assigns it.
    /// </summary>
    public System.Numerics.Vector3 BoundSize { get; set; }

    public MechworkDamageType damageType { get; set; }

    public override void init(uint id)
    {
        base.init(id);
        MechworksID = id;
        m_TableMechworksCfg = DataCache.GetTableData<TableMechworks>(m => m.ID == id);
        initProperty();
    }

    public void initProperty()
    {
        var row = m_TableMechworksCfg;
        if (row == null)
        {
            return;
        }

        // HP is a fixed 1 for every trap, not a column of the row.
        CurHP = MaxHP = 1f;
        DamageValue = row.DamageValue;
        // "A,B" becomes two names. Blank text is handled apart because splitting an empty string
        // would give one empty name instead of no names. Names are not trimmed, so spaces around
        // commas stay in them.
        HitLayer = string.IsNullOrEmpty(row.HitLayer) ? [] : row.HitLayer.Split(',');
        AttackBuff = row.attackBuff.OrEmpty();
        // Slots line up with the row's ids, and an id that resolves to no buff leaves its slot
        // null rather than shortening the array.
        SelfBuff = HitObjectProperty.CopyBuffs(row.SelfBuff);
        DamageFactor = row.DamageFactor;
        DamageFre = row.DamageFre;
        ExcuteDelayTime = row.ExcuteDelayTime;
        TriggerHide = row.TriggerHide;
        TriggerHideDelay = row.TriggerHideDelay;
        ExcuteEffect = row.ExcuteEffect;
        AutoHideTime = row.AutoHideTime;
        IdleEffect = row.IdleEffect;
        InitAni = row.InitAni;
        InitEffect = row.InitEffect;
        // The cast does not check the range: a row value outside 0 to 6 becomes an unnamed enum
        // value, so a switch over it needs a default case.
        damageType = (MechworkDamageType)row.DamageType;
    }
}
