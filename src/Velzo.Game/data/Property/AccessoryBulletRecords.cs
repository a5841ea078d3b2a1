/*
 * Turns table rows into the run-time records of weapon accessories and bullets. An accessory loads
 * in two steps: init finds its group by id, then InitData picks the row for one weapon and has
 * InitProperty copy row and group values, after which IsTrigger can roll. A bullet is filled by
 * init alone, which copies its row and recursively builds the bullets that row spawns as nested
 * records. The Set, Add and LevelUp methods of the bullet then change it at run time. Copies of a
 * bullet are shallow, so a change made inside a nested bullet is seen through the copies that
 * share it.
 */
using Table;
using Velzo.Engine.Physics;
using Velzo.Foundation;
using Velzo.Skills;

namespace Property;

/// <summary>
/// InitProperty casts the table's number straight to this type. The cast checks nothing, so the
/// values must stay in step with the table data, and an undeclared number passes through unchanged.
/// </summary>
public enum eAccessoriesTriggerType
{
    eAccessoriesTriggerType_None = 0,
    eAccessoriesTriggerType_HitTarget = 1,
    eAccessoriesTriggerType_CritTarget = 2,
    eAccessoriesTriggerType_KillTarget = 3,
}

/// <summary>
/// Also cast unchecked from the accessory row; renumbering a member changes the meaning of existing
/// rows.
/// </summary>
public enum eAccessoriesType
{
    eAccessoriesType_None = 0,
    eAccessoriesType_AddBuff = 1,
    eAccessoriesType_ChangeWeaponProperty = 2,
    eAccessoriesType_ChangeBuffID = 3,
    eAccessoriesType_ChangeBuffProperty = 4,
    eAccessoriesType_AddAttackCountEffect = 5,
    eAccessoriesType_AddAttackCountBullet = 6,
    eAccessoriesType_AddTrap = 7,
    eAccessoriesType_LevelUpAttackCountBullet = 8,
}

/// <summary>
/// Selects what SecondaryAttributeParam applies to; the pair is copied together from the accessory
/// row.
/// </summary>
public enum eAccessoriesSecondaryAttribute
{
    eSecondaryAttributeNone = 0,
    eAddWeaponHurt = 1,
    eAddWeaponFireRate = 2,
    eAddWeaponCritRate = 3,
    eAddWeaponCritHurt = 4,
    eAddBulletLifeTime = 5,
}

/// <summary>What a change-property accessory changes on its weapon.</summary>
public enum eChangePropertyType
{
    /// <summary>
    /// Zero is also what a record holds before InitProperty has copied a row, so None covers both
    /// "not loaded" and "nothing to change".
    /// </summary>
    eChangePropertyType_None = 0,
    eChangePropertyType_CritHurt = 1,
    eChangePropertyType_CritRate = 2,
    eChangePropertyType_CarArmor = 3,
    eChangePropertyType_ChangeRange = 4,
    eChangePropertyType_FireRate = 5,
    eChangePropertyType_BulletSpeed = 6,
    eChangePropertyType_Capacity = 7,
    eChangePropertyType_ReloadTime = 8,
    eChangePropertyType_Continuous = 9,
    eChangePropertyType_CurReloadTime = 10,
    eChangePropertyType_MissileBoomEffect = 11,
    eChangePropertyType_BulletScatter = 12,
    eChangePropertyType_CriticaAcross = 13,
    eChangePropertyType_RangeCritical = 14,
    eChangePropertyType_BulletHitSplit = 15,
    eChangePropertyType_Fastlock = 16,
    eChangePropertyType_WeightTypeKiller = 17,
    eChangePropertyType_AddAttackDistance = 18,
    eChangePropertyType_AddAttackRange = 19,
    eChangePropertyType_AddBulletLifeTime = 20,
    eChangePropertyType_AddBulletForceExplodedTime = 21,
    eChangePropertyType_KillEnemyAddGroundDamage = 22,
    eChangePropertyType_HitTerrainRebound = 23,
    eChangePropertyType_HitTerrainEffect = 24,
    eChangePropertyType_TrackingTarget = 25,
    eChangePropertyType_MultpleShoot = 26,
    eChangePropertyType_PriorityLockTarget = 27,
    eChangePropertyType_AccumulateAttack = 28,
    eChangePropertyType_KillReward = 29,
    eChangePropertyType_TrackTargetRange = 30,
    eChangePropertyType_AddRangeDamage = 31,
    eChangePropertyType_SetBulletFlyEffect = 32,
    eChangePropertyType_HoveringMissileFollowOwner = 33,
    eChangePropertyType_HoveringMissileAccumulate = 34,
    eChangePropertyType_AddDamage = 35,
    eChangePropertyType_BulletAlwaysAcross = 36,
    eChangePropertyType_AddFlySplitBullet = 37,
    eChangePropertyType_BulletThroughTheWall = 38,
    eChangePropertyType_HitTerrainReboundAndSplit = 39,
    eChangePropertyType_ReduceShootingAccuracy = 40,
    eChangePropertyType_BulletLifeTimeCritical = 41,
    eChangePropertyType_AddBulletScale = 42,
    eChangePropertyType_AddBulletAcrossCount = 43,
}

/// <summary>One weapon accessory as applied to one weapon: the group resolves to the weapon's own row.</summary>
public class AccessoriesProperty : PropertyBase
{
    /// <summary>
    /// Null until InitData finds a row for the weapon, and null again if a later InitData call
    /// matches an entry whose row is missing.
    /// </summary>
    public TableweaponAccessories? m_table;
    /// <summary>
    /// Looked up by init from the group id; while it is null, InitData can only log an error.
    /// </summary>
    public TableAccessorieGroup? m_GroupCfg;

    /// <summary>
    /// Id of the accessory row, not of the group; InitData sets it only once the row has been
    /// found.
    /// </summary>
    public uint ID { get; set; }

    public uint GroupID { get; set; }

    public eAccessoriesTriggerType TriggerType { get; set; }

    public eChangePropertyType PropertyType { get; set; }

    public eAccessoriesType AccessoriesType { get; set; }

    public int Quality { get; set; }

    public eChangeBuffPropertyType ChangeBuffPropertyType { get; set; }

    /// <summary>
    /// Comes from the group, like Quality and icon, so it is the same whichever weapon row is
    /// picked.
    /// </summary>
    public int MaxCount { get; set; }

    /// <summary>
    /// Trigger chances read by IsTrigger: one entry for all targets or four by weight type. Any
    /// other length, the empty default included, means the accessory does not trigger.
    /// </summary>
    public float[] Rate { get; set; } = [];

    public string? icon { get; set; }

    public float[] Param { get; set; } = [];

    public string? stringParam { get; set; }

    public eAccessoriesSecondaryAttribute SecondaryAttributeType { get; set; }

    public float SecondaryAttributeParam { get; set; }

    /// <summary>
    /// Resolves only the group. The weapon is not known yet, so trigger, type and rate values stay
    /// at their defaults until InitData is called.
    /// </summary>
    public override void init(uint id)
    {
        base.init(id);
        GroupID = id;
        m_GroupCfg = DataCache.GetTableData<TableAccessorieGroup>(g => g.AccGroupID == id);
    }

    /// <summary>Picks the accessory row for the weapon item: the first entry of the group naming it.</summary>
    public void InitData(uint weaponItemId)
    {
        if (weaponItemId != 0 && m_GroupCfg != null && !string.IsNullOrEmpty(m_GroupCfg.AccID))
        {
            // AccID is a list of "weapon item,accessory" pairs split by semicolons. With
            // "1001,5;1002,6" and weapon item 1002, the first pair is skipped and the second gives
            // accessory 6.
            foreach (var entry in m_GroupCfg.AccID.Split(';'))
            {
                var parts = entry.Split(',');
                // NumberStyles.None takes digits only, hence the Trim before parsing. A malformed
                // pair, such as an empty one after a trailing semicolon, is skipped silently like
                // a pair for another weapon.
                if (parts.Length != 2
                    || !uint.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var itemId)
                    || !uint.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var accId)
                    || itemId != weaponItemId)
                {
                    continue;
                }

                m_table = DataCache.GetTableData<TableweaponAccessories>(a => a.ID == accId);
                if (m_table != null)
                {
                    ID = accId;
                    InitProperty();
                    return;
                }

                BLog.LogError("挂件ID没有找到 ID:" + accId.ToString(CultureInfo.InvariantCulture));
                // The first pair naming the weapon decides. If its row is missing, later pairs are
                // not tried and the general error below is logged as well.
                break;
            }
        }

        // Reached for weapon item 0, a missing or empty group, no matching pair, or a missing row.
        // InitProperty has not run in this call, so the copied properties keep their earlier
        // values.
        BLog.LogError("初始化挂件属性出错！ groupid:" + GroupID.ToString(CultureInfo.InvariantCulture) + " 武器ID：" + weaponItemId.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The two halves are independent: group values are copied even when no accessory row is set.
    /// Missing arrays become empty ones, so IsTrigger can test Rate.Length without a null check.
    /// </summary>
    public void InitProperty()
    {
        if (m_table != null)
        {
            TriggerType = (eAccessoriesTriggerType)m_table.TriggerType;
            PropertyType = (eChangePropertyType)m_table.PropertyType;
            AccessoriesType = (eAccessoriesType)m_table.AccessoriesType;
            ChangeBuffPropertyType = (eChangeBuffPropertyType)m_table.ChangeBuffPropertyType;
            Rate = m_table.Rate.OrEmpty();
            Param = m_table.Param.OrEmpty();
            stringParam = m_table.StringParam;
            SecondaryAttributeType = (eAccessoriesSecondaryAttribute)m_table.SecondaryAttributeType;
            SecondaryAttributeParam = m_table.SecondaryAttributeParam;
        }

        if (m_GroupCfg != null)
        {
            Quality = m_GroupCfg.Quality;
            MaxCount = m_GroupCfg.MaxCount;
            icon = m_GroupCfg.icon;
        }
    }

    /// <summary>Rolls the trigger chance: one rate for every target, or four by weight type 1 to 4.</summary>
    public bool IsTrigger(MonsterWeightType weightType)
    {
        if (Rate.Length == 1)
        {
            // A roll equal to the rate counts as a trigger. The weight type is ignored here.
            return RecordRandom.ValueInclusive() <= Rate[0];
        }

        if (Rate.Length == 4)
        {
            int w = (int)weightType;
            // Weight types start at 1 and the array at 0, so weight type 3 uses Rate[2]. A type
            // outside 1 to 4 returns false before the array is touched, and no random number is
            // drawn.
            return w is >= 1 and <= 4 && RecordRandom.ValueInclusive() <= Rate[w - 1];
        }

        return false;
    }
}

/// <summary>One kind of bullet with the bullets it spawns; each shot flies a shallow copy.</summary>
public class BulletProperty : PropertyBase
{
    /// <summary>Longest spawn chain (a bullet spawning a bullet …) that is built.</summary>
    public const int MaxChainDepth = 8;

    /// <summary>
    /// Null when the table has no row for the id; initProperty then leaves the defaults, and the
    /// minimum lifetime counts as 0.
    /// </summary>
    public Tablebullet? m_BulletCfg;
    public uint bulletID;
    public eBulletType BulletType;
    public eBulletCollisionType CollisionType;
    public float bulletDisappearTime;
    public float hitDuration;
    public string? bulletModel;
    public string? hitEffect;
    public string? bulletDeadEffect;
    public string[] LayerNames = [];
    public string[] TerrainLayerName = [];
    public string? FlyCreateTrapModel;
    public int HitReboundMaxCount;
    /// <summary>
    /// Not loaded from the row, which gives only HitReboundMaxCount; a new record starts at 0, and
    /// a copy takes the current value of its source.
    /// </summary>
    public int HitReboundCount;
    public bool IsTrackTarget;
    public bool IsHitDisappear;
    public BulletProperty? HitSplitBullet;
    public BulletProperty? HitAcrossBullet;
    public BulletProperty? FlySplitBullet;
    public BulletProperty? HitReboundBullet;
    public int BulletEjectionMaxCount;
    public int BulletEjectionCount;
    public int BulletAcrossCount;
    public float BulletAcrossOffset;
    /// <summary>
    /// Parallel to BulletFlySplitAngle and BulletFlyCreateTime: the same index describes one split,
    /// so the three arrays must keep equal lengths.
    /// </summary>
    public int[] BulletFlySplitCount = [];
    public int[] BulletFlySplitAngle = [];
    public float[] BulletFlyCreateTime = [];
    public float[] FlyCreateTrapTime = [];
    public int BulletSplitCount;
    public int BulletSplitAngle;
    public int BulletHitReboundSplitCount;
    public int BulletHitReboundSplitAngle;
    public string[] bulletSplitHitLayers = [];
    public int bulletEjectionHitLayer;
    /// <summary>
    /// Bit mask with one bit per layer, built from TerrainLayerName by SetHitReboundLayer.
    /// </summary>
    public int HitReboundLayer;
    public string? HitTerrainExplodedEffect;
    public string? BulletFlyEffect;
    public float DelayTrackTime;
    public float LockTargetDeltaTime;
    public float MaxTrackTime;
    public bool IsChangeTrackTarget;
    public float TrackRange;
    public float RotateSpeed;
    public bool IsMissileFollowOwner;
    public float DelayFollowTime;
    public float HitAcrossDisappearTime;
    public ScopeBuffDamageAddInfo? RangeDamageAddInfo;
    public AccumulateInfo? BulletAccumulateInfo;

    // Ids of the bullets this one was spawned from by table rows, nearest last: a row that names one of them is cut.
    private uint[] _chain = [];

    // True while the record builds the spawns its own row names (as opposed to changes made at run time).
    private bool _fromRow;

    /// <summary>
    /// Building is recursive: initProperty may spawn further bullets, and each of those runs its
    /// own init before this call returns.
    /// </summary>
    public override void init(uint id)
    {
        base.init(id);
        bulletID = id;
        m_BulletCfg = DataCache.GetTableData<Tablebullet>(b => b.ID == id);
        initProperty();
    }

    /// <summary>A member-by-member copy: numbers are its own; texts, arrays and spawned bullets are shared.</summary>
    public virtual BulletProperty Clone() => (BulletProperty)MemberwiseClone();

    /// <summary>
    /// The same member-by-member copy as <see cref="Clone"/>, written into this record (a projectile
    /// keeps one for its flights, so a shot makes no new record); a record of a derived kind is cloned.
    /// </summary>
    public BulletProperty CopyFrom(BulletProperty source)
    {
        // The compiled copy knows only the fields of this class and its bases, so a derived source
        // would lose its own. Callers must use the returned record, because in this case it is a
        // new one and this record is left untouched.
        if (source.GetType() != typeof(BulletProperty) || GetType() != typeof(BulletProperty))
        {
            return source.Clone();
        }

        s_copy(source, this);
        return this;
    }

    // Every instance field, assigned one by one; built once.
    private static readonly Action<BulletProperty, BulletProperty> s_copy = BuildCopy();

    /// <summary>
    /// Compiles one assignment per field, so a newly added field is copied without further work
    /// here. Private fields are included, which matches what MemberwiseClone copies.
    /// </summary>
    private static Action<BulletProperty, BulletProperty> BuildCopy()
    {
        var from = System.Linq.Expressions.Expression.Parameter(typeof(BulletProperty), "from");
        var to = System.Linq.Expressions.Expression.Parameter(typeof(BulletProperty), "to");
        var steps = new List<System.Linq.Expressions.Expression>();
        // Walks up the base classes with DeclaredOnly because reflection on a derived type does
        // not return the private fields of its bases; reading each level by itself also lists each
        // field once.
        for (var t = typeof(BulletProperty); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                steps.Add(System.Linq.Expressions.Expression.Assign(System.Linq.Expressions.Expression.Field(to, f), System.Linq.Expressions.Expression.Field(from, f)));
            }
        }

        System.Linq.Expressions.Expression body = steps.Count > 0 ? System.Linq.Expressions.Expression.Block(steps) : System.Linq.Expressions.Expression.Empty();
        return System.Linq.Expressions.Expression.Lambda<Action<BulletProperty, BulletProperty>>(body, from, to).Compile();
    }

    /// <summary>
    /// Order matters: the terrain layer names and rebound maximum are set before the rebound mask
    /// is built, and plain values are copied before any spawn. The row's lifetime is taken as it
    /// is, without the minimum that SetBulletDisappearTime applies.
    /// </summary>
    public void initProperty()
    {
        var row = m_BulletCfg;
        if (row == null)
        {
            return;
        }

        BulletType = (eBulletType)row.bulletType;
        CollisionType = (eBulletCollisionType)row.bulletCollisionType;
        bulletDisappearTime = row.bulletDisappearTime;
        hitDuration = row.hitDuration;
        bulletModel = row.bulletModel;
        hitEffect = row.hitEffect;
        bulletDeadEffect = row.bulletDeadEffect;
        LayerNames = SplitList(row.LayeName);
        TerrainLayerName = SplitList(row.TerrainLayerName);
        HitReboundMaxCount = row.HitReboundCount;
        IsTrackTarget = row.IsTrackTarget;
        IsHitDisappear = row.IsHitDisappear;
        BulletEjectionMaxCount = row.EjectionCount;
        BulletSplitCount = row.bulletSplitCount;
        BulletSplitAngle = row.bulletSplitAngle;
        bulletSplitHitLayers = SplitList(row.bulletSplitHitLayer);
        HitTerrainExplodedEffect = row.HitTerrainExplodedEffect;
        DelayTrackTime = row.DelayTrackTime;
        LockTargetDeltaTime = row.LockTargetDeltaTime;
        MaxTrackTime = row.MaxTrackTime;
        IsChangeTrackTarget = row.IsChangeTrackTarget;
        TrackRange = row.TrackRange;
        RotateSpeed = row.RotateSpeed;
        HitAcrossDisappearTime = row.BulletHitAcrossDisappearTime;
        IsMissileFollowOwner = false;
        DelayFollowTime = 0f;

        if (HitReboundMaxCount > 0)
        {
            SetHitReboundLayer();
        }

        // Marks the spawns below as named by table rows, so Spawn checks them for loops and depth.
        // The finally block clears the mark even if a spawn throws; otherwise later run-time
        // spawns would be cut as if rows had named them.
        _fromRow = true;
        try
        {
            // A negative id is turned into 0, meaning no bullet; a plain cast would wrap it into a
            // huge id.
            SetHitCreateBulletID(row.HitCreateBulletID > 0 ? (uint)row.HitCreateBulletID : 0u);
            SetCriteriaAcrossBulletID(row.CriteriaAcrossBulletID, 0f);
            SetFlySplitBulletID(row.FlyCreateBulletID, row.FlySplitCount.OrEmpty(), row.FlySplitAngle.OrEmpty(), row.FlyCreateBulletTime.OrEmpty());
        }
        finally
        {
            _fromRow = false;
        }

        SetFlyCreateTrapModel(row.FlyCreateTrapModel, row.FlyCreateTrapTime.OrEmpty());
    }

    public void SetHitReboundLayer()
    {
        foreach (var name in TerrainLayerName)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                // Adds bits without clearing earlier ones. Layer 9 sets bit 9, which is 512; names
                // that give a negative layer are skipped.
                HitReboundLayer |= 1 << (layer % 32);
            }
        }
    }

    public void SetHitCreateBulletID(uint id)
    {
        if (id != 0)
        {
            HitSplitBullet = Spawn(id);
        }
    }

    /// <summary>
    /// Works in two ways. With no across bullet yet, it spawns one and allows one crossing,
    /// ignoring the extra lifetime. With one present, the id is ignored and only its lifetime
    /// grows: 2 plus 0.5 gives 2.5, subject to that bullet's own minimum.
    /// </summary>
    public void SetCriteriaAcrossBulletID(uint id, float extraLifeTime)
    {
        if (HitAcrossBullet != null)
        {
            if (extraLifeTime > 0f)
            {
                HitAcrossBullet.SetBulletDisappearTime(HitAcrossBullet.bulletDisappearTime + extraLifeTime);
            }
        }
        else if (id != 0)
        {
            HitAcrossBullet = Spawn(id);
            BulletAcrossCount = 1;
            BulletAcrossOffset = 0f;
        }
    }

    /// <summary>
    /// The arrays are stored by reference, not copied. A zero id, empty arrays or differing lengths
    /// leave the present split settings as they are.
    /// </summary>
    public void SetFlySplitBulletID(uint id, int[] counts, int[] angles, float[] times)
    {
        if (id == 0 || counts.Length == 0 || counts.Length != angles.Length || counts.Length != times.Length)
        {
            return;
        }

        FlySplitBullet = Spawn(id);
        BulletFlySplitCount = counts;
        BulletFlySplitAngle = angles;
        BulletFlyCreateTime = times;
    }

    public void SetFlyCreateTrapModel(string? model, float[] times)
    {
        if (!string.IsNullOrEmpty(model) && times.Length > 0)
        {
            FlyCreateTrapModel = model;
            FlyCreateTrapTime = times;
        }
    }

    /// <summary>
    /// Raises a time below the row's minimum to that minimum: with a minimum of 1, a request for
    /// 0.4 gives 1.
    /// </summary>
    public void SetBulletDisappearTime(float time)
    {
        var min = m_BulletCfg?.bulletMinDisappearTime ?? 0f;
        bulletDisappearTime = time < min ? min : time;
    }

    /// <summary>
    /// The count adds up over calls, while the offset of the latest call replaces the earlier one.
    /// </summary>
    public void AddAcrossBulletCount(int count, float offset)
    {
        BulletAcrossOffset = offset;
        BulletAcrossCount += count;
    }

    /// <summary>
    /// Adds one more split. If a fly-split bullet is already there it is kept, and the id only has
    /// to be non-zero.
    /// </summary>
    public void LevelUpFlySplitBullet(uint id, int count, int angle, float delay)
    {
        if (id == 0)
        {
            return;
        }

        if (FlySplitBullet == null)
        {
            FlySplitBullet = Spawn(id);
            BulletFlySplitCount = [];
            BulletFlySplitAngle = [];
            BulletFlyCreateTime = [];
        }

        // The delay counts from the last split, while the array holds times from a common start:
        // times 0.5 and 1.0 with delay 0.3 add 1.3. New arrays are built rather than changed in
        // place, so copies sharing the old ones keep their splits.
        float last = BulletFlyCreateTime.Length > 0 ? BulletFlyCreateTime[^1] : 0f;
        BulletFlySplitCount = [.. BulletFlySplitCount, count];
        BulletFlySplitAngle = [.. BulletFlySplitAngle, angle];
        BulletFlyCreateTime = [.. BulletFlyCreateTime, last + delay];
    }

    /// <summary>
    /// Zero keeps the present bullet; another id replaces it. initProperty does not call this, so a
    /// freshly loaded record has no rebound bullet.
    /// </summary>
    public void SetHitReboundBulletID(uint id)
    {
        if (id != 0)
        {
            HitReboundBullet = Spawn(id);
        }
    }

    // A spawned bullet is a full record of its own, built once from its row. Only a chain the rows
    // themselves make endless (a row naming a bullet of its own chain, or deeper than the limit) is
    // cut. A spawn set at run time (an accessory naming the weapon's own bullet kind) starts a chain
    // of its own, so it is built even when it names this bullet's id.
    private BulletProperty? Spawn(uint id)
    {
        // If bullet 1 names 2 and 2 names 1, bullet 2 carries the chain [1], so the second 1 is
        // cut and that spawn stays null. The depth test allows eight records in a chain, the first
        // included: a bullet with seven ancestors spawns no more.
        if (_fromRow && (id == bulletID || Array.IndexOf(_chain, id) >= 0 || _chain.Length + 1 >= MaxChainDepth))
        {
            BLog.LogError("子弹生成链循环或过深,已截断 ID:" + bulletID.ToString(CultureInfo.InvariantCulture) + " 生成ID:" + id.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        // The chain must be set before init, because init already builds the child's own spawns
        // and they are checked against it.
        var child = new BulletProperty { _chain = _fromRow ? [.. _chain, bulletID] : [] };
        child.init(id);
        return child;
    }

    /// <summary>
    /// Entries are not trimmed and empty ones are kept, so a space after a comma becomes part of
    /// the name. Null or empty text gives an empty array.
    /// </summary>
    private static string[] SplitList(string? text) => string.IsNullOrEmpty(text) ? [] : text.Split(',');
}

/// <summary>
/// Cast unchecked from the bullet row, so these numbers are part of the table format.
/// </summary>
public enum eBulletType
{
    eBulletType_None = 0,
    eBulletType_Parabola = 1,
    eBulletType_Fly = 2,
    eBulletType_Hovering = 3,
    eBulletType_Boomerang = 4,
    eBulletType_Rotate = 5,
    eBulletType_Curv = 6,
    eBulletType_Max = 7,
}

/// <summary>
/// Read from the row's collision column in the same way, independently of the bullet type.
/// </summary>
public enum eBulletCollisionType
{
    eBulletCollisionType_None = 0,
    eBulletCollisionType_Box = 1,
    eBulletCollisionType_Sphere = 2,
    eBulletCollisionType_Line = 3,
}
