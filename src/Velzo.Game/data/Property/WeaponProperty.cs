/*
 * Holds the runtime state of one mounted weapon. The init method looks up the weapon row and its
 * range row in the configuration tables and copies them into mutable fields, so the stored rows
 * stay as loaded. Bonuses go through a separate set of sums: ResetAddProperty zeroes them,
 * AddPropertyValue adds to them, and ResetWeaponProperty then works out damage, crit and fire rate
 * from the row and the sums. Because that step starts from the row each time, repeating it does
 * not stack bonuses. The remaining methods answer questions about damage, crit chance,
 * accessories, buffs and attack-count effects from the current fields.
 */
using Common;
using Table;
using Velzo.Combat;
using Velzo.Foundation;

namespace Property;

/// <summary>
/// The numbers must match the weapon table, because initProperty casts the row's weaponType
/// straight to this enum without a range check.
/// </summary>
public enum WeaponType
{
    Min = 0,
    Bullet = 1,
    Energy = 2,
    Dispersion = 3,
    Explosion = 4,
    Max = 5,
}

public enum MonsterWeightType
{
    Error = 0,
    Small = 1,
    Middle = 2,
    Big = 3,
    None = 4,
    EnvObject = 5,
}

/// <summary>Kinds of change value the loadout pours into a weapon.</summary>
public enum eWeaponPropertyType
{
    Min = 0,
    Atk = 1,
    AtkPercentage = 2,
    Crit = 3,
    CritHurt = 4,
    FireRate = 5,
    Accessories = 6,
    Max = 7,
}

/// <summary>
/// ResetWeaponHurt and GetWeaponDPS compare the row's weaponOwner with the player value; any other
/// number gets the plain base damage and no DPS figure.
/// </summary>
public enum eWeaponOwner
{
    eWeaponOwner_Min = 0,
    eWeaponOwner_Player = 1,
    eWeaponOwner_Enemy = 2,
}

public enum eBulletAcrossType
{
    eBulletAcrossType_None = 0,
    eBulletAcrossType_Always = 1,
    eBulletAcrossType_Critica = 2,
}

/// <summary>A weapon's lock range, copied from its range row; the distance bands are the record's own.</summary>
public class WeaponRangeInfo
{
    public uint ID;
    public string? offset;
    public string? hitSize;
    public float horizontal;
    public float MaxhorizontalRange;
    public float MinhorizontalRange;
    public float vertical;
    public int segments;
    public float[] rangeValue1 = [];
    public float[] rangeValue2 = [];
    /// <summary>
    /// Unlike the two rangeValue arrays, this one is the table row's own array when the row has
    /// one, so treat it as read-only.
    /// </summary>
    public float[] dampValue = [];
    public string? weapon;
}

public class WeaponKillRewardInfo
{
    public float KillRewardFireRateValue;
    public float ChangeSpeedTime;
    public List<MonsterWeightType> KillWeightTypes = [];
}

/// <summary>Bonus of a weapon against one weight type.</summary>
public class WeightTypeKillInfo
{
    public float AddDamage;
    public string GroundDamageModel = string.Empty;
}

/// <summary>Equality of weight-type kill records by identity: the same object, its own hash.</summary>
public sealed class WeightTypeKillInfoComparer : IEqualityComparer<WeightTypeKillInfo>
{
    public static WeightTypeKillInfoComparer Instance { get; } = new();

    public bool Equals(WeightTypeKillInfo? x, WeightTypeKillInfo? y) => ReferenceEquals(x, y);

    public int GetHashCode(WeightTypeKillInfo obj) => obj.GetHashCode();
}

/// <summary>Orders weight types by value without boxing.</summary>
public sealed class MonsterWeightTypeComparer : IEqualityComparer<MonsterWeightType>
{
    public static MonsterWeightTypeComparer Instance { get; } = new();

    public bool Equals(MonsterWeightType x, MonsterWeightType y) => x == y;

    public int GetHashCode(MonsterWeightType obj) => (int)obj;
}

/// <summary>Runtime record of one mounted weapon, of the player or of an enemy.</summary>
public partial class WeaponProperty : PropertyBase
{
    /// <summary>Shortest time between shots: one physics step.</summary>
    public const float MinShotInterval = 0.02f;

    /// <summary>
    /// The stored table row, shared with other lookups of the same id; null until init finds one.
    /// Write changes to this record's fields, not to the row.
    /// </summary>
    public TableWeapon? m_WeaponCfg;
    public uint m_WeaponID;
    public uint InitialItemID;
    public string[] ObstacleLayerNames = [];
    public string? WeaponName;
    public string? WeaponModel;
    public string? AtkModel;
    public uint BulletID;
    public string? BeHurtModel;
    public string? CritModel;
    public string? BeHurtNodeName;
    public string? CritNodeName;
    public float BaseHurt;
    public float InitialHurt;
    /// <summary>
    /// Time between shots, so smaller is faster. The methods here set it through ClampFireRate,
    /// which keeps it at or above FireRateFloor.
    /// </summary>
    public float FireRate;
    public float CritRate;
    public float CritHurt;
    public int RangeId;
    public int Capacity;
    public int CurBulletCount;
    public float ReloadTime;
    public float CurReloadTime;
    public WeaponType eWeaponType;
    public float EjectAngle;
    public Dictionary<int, TableBuff> AttackBuffs = [];
    public int[] CritBuff = [];
    public string? AttackDesc;
    public WeaponRangeInfo? weaponRange;
    public int weaponLevel = 1;
    public float bulletFlySpeed;
    public int continuous;
    public float continuousFireRate;
    public bool isAutoAttack;
    public bool isAutoAim;
    public bool isLockTarget;
    public int ScatterShootCount;
    public float ScatterShootRange;
    public int ShootCount;
    public float BulletScale = 1f;
    public float MultpleShootBulletDistance;
    public List<uint> WeaponSkillList = [];
    /// <summary>
    /// The sign picks the side: a positive distance rewards far targets, a negative one near
    /// targets, and 0 turns the range bonus off.
    /// </summary>
    public int RangeCriticalDis;
    public float RangeCriticalValue;
    public float BulletCriticalLifeTime;
    public float BulletCriticalLifeTimeValue;
    public eBulletAcrossType BulletAcrossType;
    public float ScopeBuffRangeScale = 1f;
    public int FastLockValue;
    public string? TargetRandomValues;
    public float ShootingDeflectionAngle;
    public AccumulateInfo? AccumulateInfo;
    public WeaponKillRewardInfo? KillRewardInfo;
    public float RigModelDuration;
    public int AttackDistanceLevel;
    public int AttackRangeLevel;
    public bool bResetWeaponRange;
    public bool bThroughTheWall;
    public List<MonsterWeightType> PriorityLockTargetTypes = [];
    public Dictionary<MonsterWeightType, WeightTypeKillInfo>? WeightTypeKillValues;
    public List<AttackCountEffect>? AttackCountEffects;
    public BulletProperty? m_BulletProperty;
    /// <summary>
    /// Sum of flat damage bonuses. The four sums after it are fractions added to 1, so 0.2 means 20
    /// percent more of the row's value.
    /// </summary>
    public float AtkChange;
    public float AtkChangePer;
    public float CritChange;
    public float CritHurtChagge;
    public float FireRateChange;
    public List<uint> AddAccIDs = [];
    public long WeaponDPS;

    private List<AccessoriesProperty>? m_AccessoriesPropertys;

    /// <summary>The applied accessories, in order.</summary>
    public List<AccessoriesProperty> AccessoriesPropertys => m_AccessoriesPropertys ??= [];

    /// <summary>The floor of <see cref="FireRate"/>: the row's minimum, never below one physics step.</summary>
    public float FireRateFloor => MathF.Max(m_WeaponCfg?.minFireRate ?? 0f, MinShotInterval);

    /// <summary>
    /// An unknown id is logged and leaves the record without a row, so the methods that need one
    /// return early. A missing range row does not stop initProperty from running.
    /// </summary>
    public override void init(uint id)
    {
        base.init(id);
        PriorityLockTargetTypes = [];
        m_WeaponID = id;
        m_WeaponCfg = DataCache.GetTableData<TableWeapon>(w => w.ID == id);
        if (m_WeaponCfg == null)
        {
            BLog.LogError("武器表读取错误：ID:" + Num(id) + "没找到");
            return;
        }

        InitRange();
        initProperty();
    }

    /// <summary>
    /// Builds a fresh range record from the row, which discards earlier changes to weaponRange. If
    /// the range row is missing, the previous weaponRange stays in place.
    /// </summary>
    public void InitRange()
    {
        if (m_WeaponCfg == null)
        {
            return;
        }

        var rangeId = m_WeaponCfg.rangeId;
        var row = DataCache.GetTableData<TableRange>(r => r.ID == rangeId);
        if (row == null)
        {
            BLog.LogError("tableRange表读取错误：ID:" + Num(rangeId) + "没找到");
            return;
        }

        // The two distance bands are cloned because lookups hand out the stored row; writing to
        // its arrays would change the range of other weapons that use the same row.
        weaponRange = new WeaponRangeInfo
        {
            ID = row.ID,
            offset = row.offset,
            hitSize = row.hitSize,
            horizontal = row.horizontal,
            vertical = row.vertical,
            segments = row.segments,
            MaxhorizontalRange = row.MaxhorizontalRange,
            MinhorizontalRange = row.MinhorizontalRange,
            dampValue = row.dampValue.OrEmpty(),
            rangeValue1 = (float[])row.rangeValue1.OrEmpty().Clone(),
            rangeValue2 = (float[])row.rangeValue2.OrEmpty().Clone(),
            weapon = row.weapon,
        };
    }

    /// <summary>
    /// Puts the copied fields back to the row's values but leaves the bonus sums alone.
    /// ResetWeaponHurt already counts the attack sums here, while crit and fire rate take theirs in
    /// only at ResetWeaponProperty.
    /// </summary>
    public void initProperty()
    {
        var row = m_WeaponCfg;
        if (row == null)
        {
            return;
        }

        ObstacleLayerNames = string.IsNullOrEmpty(row.LayeObstacleNames) ? [] : row.LayeObstacleNames.Split(',');
        WeaponName = row.weaponName;
        WeaponModel = row.weaponModel;
        AtkModel = row.atkModel;
        BulletID = row.weaponBulletID;
        BeHurtModel = row.beHurtModel;
        CritModel = row.critModel;
        BeHurtNodeName = row.beHurtEffectNodeName;
        CritNodeName = row.critEffectNodeName;
        FireRate = ClampFireRate(row.fireRate);
        CritRate = row.critRate;
        CritHurt = row.critHurt;
        RangeId = row.rangeId;
        Capacity = CurBulletCount = row.capacity;
        ReloadTime = CurReloadTime = row.ReloadTime;
        eWeaponType = (WeaponType)row.weaponType;
        AttackDesc = row.attackDesc;
        continuous = row.ContinuousCount;
        continuousFireRate = row.ContinuousFireRate;
        isAutoAttack = row.IsAutoAttack;
        isAutoAim = row.IsAutoAim;
        isLockTarget = row.IsLockTarget;
        ScatterShootCount = row.ScatterShootCount;
        ScatterShootRange = row.ScatterShootRange;
        ShootCount = row.AddShootCount;
        MultpleShootBulletDistance = row.MultpleShootBulletDistance;
        TargetRandomValues = row.TargetRandomValues;
        ShootingDeflectionAngle = row.ShootingDeflectionAngle;
        RigModelDuration = row.RigModelDuration;
        // Must come before ResetWeaponHurt below, whose player formula reads the level.
        weaponLevel = 1;
        bulletFlySpeed = 0f;
        CritBuff = [];
        bThroughTheWall = false;
        ScopeBuffRangeScale = 1f;
        BulletScale = 1f;
        KillRewardInfo = new WeaponKillRewardInfo { ChangeSpeedTime = 1f, KillRewardFireRateValue = 2f, KillWeightTypes = [MonsterWeightType.Error] };

        ResetWeaponHurt();

        // Id 0 means the weapon has no bullet row to load, and m_BulletProperty is then left
        // untouched.
        if (BulletID != 0)
        {
            m_BulletProperty = new BulletProperty();
            m_BulletProperty.init(BulletID);
        }

        AttackBuffs = [];
        foreach (var buffId in row.attackBuff.OrEmpty())
        {
            // Skipping ids of 0 or less also protects the cast below, where -1 would turn into
            // 4294967295. A repeated id overwrites its earlier entry.
            if (buffId <= 0)
            {
                continue;
            }

            var buff = DataCache.GetTableData<TableBuff>(b => b.ID == (uint)buffId);
            if (buff != null)
            {
                AttackBuffs[buffId] = CommonFunction.CopyBuff(buff);
            }
        }
    }

    /// <summary>
    /// For a player weapon, flat bonuses are added before the percentage applies. With base 100, 10
    /// per level at level 3, car correction 0.5 times car attack 40, AtkChange 20 and AtkChangePer
    /// 0.25, the result is (20 + 100 + 30 + 20) * 1.25 = 212.5. Other owners get the base 100.
    /// </summary>
    public void ResetWeaponHurt()
    {
        var row = m_WeaponCfg;
        if (row == null)
        {
            return;
        }

        float h = row.baseHurt;
        if (row.weaponOwner == (int)eWeaponOwner.eWeaponOwner_Player)
        {
            float carAttack = PlayerStateLink.CarAttack;
            h = (AtkChange + (row.baseHurt + (row.levelHurtValue * weaponLevel) + (row.carHurtCorrectionValue * carAttack))) * (AtkChangePer + 1f);
        }

        BaseHurt = InitialHurt = h;
        SetWeaponDPS();
    }

    /// <summary>
    /// Passes only the row and the level, not the bonus sums; GetWeaponDPS is the one that works
    /// from BaseHurt.
    /// </summary>
    public void SetWeaponDPS() => WeaponDPS = CommonFunction.GetWeaponCfgDps(m_WeaponCfg, weaponLevel);

    /// <summary>
    /// Call it after the sums change, since adding to them alone alters nothing in force. A crit
    /// rate of 20 with CritChange 0.5 becomes 30; a fire interval of 0.5 with FireRateChange -0.2
    /// becomes 0.4, so a negative change speeds the weapon up.
    /// </summary>
    public void ResetWeaponProperty()
    {
        var row = m_WeaponCfg;
        if (row == null)
        {
            return;
        }

        ResetWeaponHurt();
        CritRate = row.critRate * (CritChange + 1f);
        CritHurt = row.critHurt * (CritHurtChagge + 1f);
        FireRate = ClampFireRate(row.fireRate * (FireRateChange + 1f));
    }

    /// <summary>
    /// Clears only the sums and the collected accessory ids. The values already worked out stay in
    /// force until ResetWeaponProperty runs.
    /// </summary>
    public void ResetAddProperty()
    {
        AtkChange = AtkChangePer = CritChange = CritHurtChagge = FireRateChange = 0f;
        AddAccIDs.Clear();
    }

    /// <summary>
    /// Values accumulate, so several sources of one kind add up. Min, Max and unknown kinds are
    /// ignored without a log.
    /// </summary>
    public void AddPropertyValue(eWeaponPropertyType kind, float value)
    {
        switch (kind)
        {
            case eWeaponPropertyType.Atk:
                AtkChange += value;
                break;
            case eWeaponPropertyType.AtkPercentage:
                AtkChangePer += value;
                break;
            case eWeaponPropertyType.Crit:
                CritChange += value;
                break;
            case eWeaponPropertyType.CritHurt:
                CritHurtChagge += value;
                break;
            case eWeaponPropertyType.FireRate:
                FireRateChange += value;
                break;
            case eWeaponPropertyType.Accessories:
                // The id arrives as a float, which holds whole numbers exactly only up to
                // 16777216, so larger ids may be rounded before they get here.
                AddAccIDs.Add(WholeId(value));
                break;
        }
    }

    /// <summary>
    /// Refreshes the skills only; damage picks up the new level at the next ResetWeaponHurt or
    /// ResetWeaponProperty.
    /// </summary>
    public void SetWeaponLevel(int level)
    {
        weaponLevel = level;
        ResetSkill();
    }

    /// <summary>
    /// Reads "level,skill" pairs parted by semicolons and keeps the skills whose level has been
    /// reached: "1,101;5,102" at level 3 gives only 101. Rebuilding the list means a lowered level
    /// also drops skills. Empty text returns before the clear, so the list stays as it was.
    /// </summary>
    public void ResetSkill()
    {
        var info = m_WeaponCfg?.WeaponSkillInfo;
        if (string.IsNullOrEmpty(info))
        {
            return;
        }

        WeaponSkillList.Clear();
        foreach (var entry in info.Split(';'))
        {
            var parts = entry.Split(',');
            // A bad entry is logged and skipped while the others still count. A trailing semicolon
            // makes an empty entry and lands in the error branch too.
            if (parts.Length == 2
                && int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
                && uint.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var skill))
            {
                if (weaponLevel >= level)
                {
                    WeaponSkillList.Add(skill);
                }
            }
            else
            {
                BLog.LogError("武器技能信息解析出错 ID:" + Num(m_WeaponID));
            }
        }
    }

    /// <summary>
    /// With RangeCriticalDis 10 the bonus applies at distance 10 or more; with -10 it applies at 10
    /// or less. RangeCriticalValue is added directly, so it must use the same percent scale as
    /// CritRate.
    /// </summary>
    public float GetCritRate(Vector3 shooter, Vector3 target)
    {
        float c = CritRate;
        if (RangeCriticalDis == 0)
        {
            return c;
        }

        float d = Vector3.Distance(shooter, target);
        if ((RangeCriticalDis > 0 && d >= RangeCriticalDis) || (RangeCriticalDis < 0 && d <= -RangeCriticalDis))
        {
            return c + RangeCriticalValue;
        }

        return c;
    }

    /// <summary>
    /// The weight-type bonus comes first and the accumulate bonus scales its result: 100 with
    /// AccumulateDamage 0.5 gives 150. A null target skips the weight-type step.
    /// </summary>
    public float GetWeaponDamage(float baseDamage, BaseController? target)
    {
        float d = target != null ? target.AddWeightKillerDamageRate(WeightTypeKillValues, baseDamage) : baseDamage;
        return AccumulateInfo != null ? d + (d * AccumulateInfo.AccumulateDamage) : d;
    }

    /// <summary>Damage per second of a player weapon from its current hit damage; always above 0 for a player weapon.</summary>
    public float GetWeaponDPS()
    {
        var row = m_WeaponCfg;
        if (row == null || row.weaponOwner != (int)eWeaponOwner.eWeaponOwner_Player)
        {
            BLog.LogError("怪物武器不统计秒伤");
            return 0f;
        }

        // The row holds the crit rate in percent. Crit and fire rate are read from the row here,
        // so of the bonuses only those inside BaseHurt affect the result.
        float c = row.critRate / 100f;
        float h = BaseHurt;
        int bullets = Math.Max(1, row.weaponBulletCount);
        float rate = MathF.Max(row.fireRate, FireRateFloor);
        // Averages normal and critical hits by chance, critHurt being the extra share of a
        // critical hit. With damage 100, crit 20 percent, critHurt 0.5, one bullet and interval
        // 0.5: (80 + 0.2 * 150) / 0.5 = 220.
        float dps = ((h * (1f - c)) + (c * (h + (h * row.critHurt)))) * bullets / rate;
        // NaN, infinity and anything up to 1 come back as 1, so callers can divide by a player
        // weapon's result.
        return float.IsFinite(dps) && dps > 1f ? dps : 1f;
    }

    public int GetAccessorieCountByType(eChangePropertyType kind)
    {
        int n = 0;
        foreach (var a in AccessoriesPropertys)
        {
            if (a.PropertyType == kind)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Matches on GroupID, so accessories of the same group are counted together.
    /// </summary>
    public int GetAccessorieCountByID(uint groupId)
    {
        int n = 0;
        foreach (var a in AccessoriesPropertys)
        {
            if (a.GroupID == groupId)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Returns a new array, so the caller may change the accessory list while looping over the
    /// result.
    /// </summary>
    public AccessoriesProperty[] getKillRewardAccessories() =>
        AccessoriesPropertys.Where(a => a.TriggerType == eAccessoriesTriggerType.eAccessoriesTriggerType_KillTarget).ToArray();

    public TableBuff[] GetAttackBuffs() => AttackBuffs.Values.ToArray();

    public TableBuff? GetAttackBuffByID(int buffId) => AttackBuffs.GetValueOrDefault(buffId);

    public bool HasAttackBuffByID(int buffId) => AttackBuffs.ContainsKey(buffId);

    /// <summary>
    /// Returns a position in AttackCountEffects, not a count; -1 means no match, no list, or a
    /// bullet id of 0.
    /// </summary>
    public int GetAttackCountBullet(uint bulletId)
    {
        if (bulletId == 0)
        {
            BLog.LogError("addAttackCountBullet bulletID == 0!");
            return -1;
        }

        if (AttackCountEffects == null)
        {
            return -1;
        }

        return AttackCountEffects.FindIndex(e => e.Bullet != null && e.Bullet.bulletID == bulletId);
    }

    /// <summary>
    /// Returns the index of the matching effect, or -1. A nonzero buffId decides alone and the name
    /// is ignored; the name is used only when buffId is 0.
    /// </summary>
    public int HasAttackCountEffect(uint buffId, string? effectName)
    {
        if (buffId == 0 && string.IsNullOrEmpty(effectName))
        {
            BLog.LogError("addAttackCountEffect buffid == 0 && effectModel is null");
            return -1;
        }

        if (AttackCountEffects == null)
        {
            return -1;
        }

        if (buffId != 0)
        {
            return AttackCountEffects.FindIndex(e => e.BuffID == buffId);
        }

        // The first guard ensures the name is not empty here. Both sides lose their last three
        // characters, so "Fire_01" matches "Fire_02"; names of three characters or fewer are
        // compared whole.
        var stem = Stem(effectName!);
        return AttackCountEffects.FindIndex(e => e.EffectModel != null && Stem(e.EffectModel) == stem);
    }

    /// <summary>
    /// Written as a greater-than test so that NaN, which fails every comparison, also ends up at
    /// the floor.
    /// </summary>
    internal float ClampFireRate(float value) => value > FireRateFloor ? value : FireRateFloor;

    // The name without its last three characters (a variant suffix such as "_01").
    private static string Stem(string name) => name.Length > 3 ? name[..^3] : name;

    internal static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Cuts the fraction toward zero, so -2.7 becomes -2; NaN and infinity become 0.
    /// </summary>
    internal static int Whole(float value) => float.IsFinite(value) ? (int)Math.Clamp(value, int.MinValue, int.MaxValue) : 0;

    /// <summary>
    /// Cuts the fraction, so 7.9 becomes 7; negative and non-finite values become 0.
    /// </summary>
    internal static uint WholeId(float value) => float.IsFinite(value) && value > 0f ? (uint)Math.Min(value, uint.MaxValue) : 0u;

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    internal static int Rounded(float value) => Whole(MathF.Round(value, MidpointRounding.ToEven));
}
