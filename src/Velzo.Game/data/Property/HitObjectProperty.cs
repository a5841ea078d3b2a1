/*
 * Turns a scene object's table row into a live record with HP, damage, buffs, speed bands and
 * HP-dependent models. The init method finds the row by id and calls initProperty, which pairs up
 * parallel columns into small objects and tolerates columns of unequal length. CopyBuffs resolves
 * buff ids for this record and for MechworksProperty.
 */
using Table;

namespace Property;

/// <summary>Runtime record of one destructible or damaging scene object.</summary>
public class HitObjectProperty : NpcProperty
{
    public TableHitObject? m_HitObjectCfg;

    public uint ObjectID { get; set; }

    /// <summary>
    /// Taken from the row as it is, so it can be null even after a successful init.
    /// </summary>
    public int[]? AttackBuff { get; set; }

    public TableBuff?[]? SelfBuff { get; set; }

    public string[]? HitLayer { get; set; }

    public SpeedRange[]? SpeedRanges { get; set; }

    public float DeadDelayHide { get; set; }

    public bool DelayCloseColl { get; set; }

    public string? DeathEffect { get; set; }

    public string? HitEffect { get; set; }

    public string? HitAni { get; set; }

    public MechworkDamageType DamageType { get; set; }

    public ConditionStatus[]? RatioStatuses { get; set; }

    public override void init(uint id)
    {
        base.init(id);
        ObjectID = id;
        // Values are filled only when the id exists; on a new record an unknown id leaves the
        // array properties null.
        if (DataCache.tableHitObjects.TryGetValue(id, out var row))
        {
            m_HitObjectCfg = row;
            initProperty();
        }
    }

    public void initProperty()
    {
        var row = m_HitObjectCfg;
        if (row == null)
        {
            return;
        }

        CurHP = MaxHP = row.MaxHp;
        DamageValue = row.DamageValue;
        AttackBuff = row.attackBuff;
        SelfBuff = CopyBuffs(row.SelfBuff);
        HitLayer = string.IsNullOrEmpty(row.HitLayer) ? [] : row.HitLayer.Split(',');
        DelayCloseColl = row.DelayCloseColl;
        DamageType = (MechworkDamageType)row.DamageType;

        var min = row.MinSpeed.OrEmpty();
        var max = row.MaxSpeed.OrEmpty();
        var damp = row.dampFactor.OrEmpty();
        // MinSpeed decides the number of bands, and gaps in the other columns become 0. Minimums
        // [10, 30], maximums [30] and factors [0.5, 0.8] give bands 10–30 at 0.5 and 30–0 at 0.8.
        SpeedRanges = new SpeedRange[min.Length];
        for (int i = 0; i < min.Length; i++)
        {
            SpeedRanges[i] = new SpeedRange
            {
                MinSpeed = min[i],
                MaxSpeed = i < max.Length ? max[i] : 0f,
                Factor = i < damp.Length ? damp[i] : 0f,
            };
        }

        DeadDelayHide = row.DeadDelayHide;
        DeathEffect = row.DeadEffect;
        HitEffect = row.HitEffect;
        HitAni = row.HitAni;

        var ratios = row.HpStatus.OrEmpty();
        var models = string.IsNullOrEmpty(row.StatusModels) ? [] : row.StatusModels.Split(',');
        // HpStatus sets the count and order, with no sorting. Ratios [0.5, 0.2] with models "a"
        // give "a" for 0.5 and an empty name for 0.2.
        RatioStatuses = new ConditionStatus[ratios.Length];
        for (int i = 0; i < ratios.Length; i++)
        {
            RatioStatuses[i] = new ConditionStatus { condition = ratios[i], model = i < models.Length ? models[i] : string.Empty };
        }
    }

    /// <summary>One slot per id: a private copy of the buff row, or empty for 0, below or unknown ids.</summary>
    internal static TableBuff?[] CopyBuffs(int[]? ids)
    {
        var list = ids.OrEmpty();
        var buffs = new TableBuff?[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var id = list[i];
            // The sign test comes before the cast because -1 as a uint would turn into 4294967295,
            // a different and possibly valid id. For ids [5, 0, 7] with 7 unknown, the result is a
            // copy of 5 followed by two nulls.
            if (id > 0 && DataCache.GetTableData<TableBuff>(b => b.ID == (uint)id) is { } row)
            {
                buffs[i] = Common.CommonFunction.CopyBuff(row);
            }
        }

        return buffs;
    }

    /// <summary>A speed band in km/h and its damping factor.</summary>
    public class SpeedRange
    {
        public float MinSpeed;
        public float MaxSpeed;
        public float Factor;
    }

    /// <summary>The child model shown at or below an HP ratio.</summary>
    public class ConditionStatus
    {
        public float condition;
        public string model = string.Empty;
    }
}
