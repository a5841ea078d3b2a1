/*
 * Turns one row of the player skill table into a record of plain fields that skill code can read
 * without going back to the table. The id constructor calls init, which finds the row and hands
 * over to initProperty; the empty constructor leaves the fields at their defaults until init is
 * called. Comma-separated texts become lists, and buff ids become cloned buff rows. An id without
 * a row is not reported: cfg is null and the fields after ID keep what they held before.
 */
using Table;
using Property;

#pragma warning disable CA1050 // The skill code knows this record by its bare name, outside any namespace.

/// <summary>One active skill of the player at one level, from its <see cref="TablePlayerSkills"/> row.</summary>
public class PlayerSkillProperty : PropertyBase
{
    /// <summary>
    /// Null after init when no row has the requested id, so test this to tell a loaded record from
    /// an empty one.
    /// </summary>
    public TablePlayerSkills? cfg;
    public uint ID;
    public string? SkillName;
    public string? SkillDes;
    public uint SkillType;
    public float SkillDuration;
    public int RestoreType;
    public float[] RestoreArgs = [];
    public int MaxCount;
    public float DamageRate;
    public float[] Args = [];
    public float[] Args1 = [];
    public List<string> Args2 = [];
    public bool WeaponStop;
    public float WeaponStopDelay;
    public int InvincibleBuff;
    public int EndInvincibleBuff;
    public float[] InvincibleAgrs = [];

    /// <summary>Copies of the start buffs; a slot is null when its id is 0 or names no buff.</summary>
    public TableBuff?[] StartBuffs = [];
    public TableBuff?[] EndBuffs = [];
    public bool IsRender;
    public bool IsCollider;
    public List<string> CheckLayer = [];
    public List<string> Triggers = [];
    public List<string> Effects = [];
    public string? VolumeStatus;
    /// <summary>
    /// Derived from the row's TransStateConf, not a column of its own: true exactly when
    /// TransStates holds text.
    /// </summary>
    public bool IsUseTransState;
    public string? TransStates;
    public bool EnableBulletTime;
    public string? BulletAniParam;
    public float TimeScale;
    public float EnterBulletTime;
    public float ExitBulletTime;
    public float continueTime;
    public bool AutoExitBullet;
    public bool ExitBulletExec;
    public bool AllowInputScale;
    public float delayByScale;

    public PlayerSkillProperty()
    {
    }

    public PlayerSkillProperty(uint id)
    {
        init(id);
    }

    public override void init(uint id)
    {
        // Set before the lookup, so the record still carries the requested id when no row is
        // found.
        ID = id;
        cfg = DataCache.GetTableData<TablePlayerSkills>(r => r.ID == id);
        initProperty();
    }

    public void initProperty()
    {
        if (cfg == null)
        {
            return;
        }

        ID = cfg.ID;
        SkillName = cfg.SkillName;
        SkillDes = cfg.SkillDes;
        SkillType = cfg.SkillType;
        SkillDuration = cfg.SkillDuration;
        RestoreType = cfg.RestoreType;
        // A null column becomes an empty array, so readers can use Length without a null check.
        RestoreArgs = cfg.RestoreArgs.OrEmpty();
        MaxCount = cfg.MaxCount;
        DamageRate = cfg.DamageRate;
        Args = cfg.Args.OrEmpty();
        Args1 = cfg.Args1.OrEmpty();
        Args2 = SplitList(cfg.Args2);
        WeaponStop = cfg.WeaponStop;
        WeaponStopDelay = cfg.WeaponStopDelay;
        InvincibleBuff = cfg.InvincibleBuff;
        EndInvincibleBuff = cfg.EndInvincibleBuff;
        InvincibleAgrs = cfg.InvincibleArgs.OrEmpty();
        StartBuffs = GetBuffsByIDs(cfg.StartBuffs);
        EndBuffs = GetBuffsByIDs(cfg.EndBuffs);
        IsRender = cfg.IsRender;
        IsCollider = cfg.IsCollider;
        CheckLayer = SplitList(cfg.CheckLayer);
        Triggers = SplitList(cfg.Triggers);
        Effects = SplitList(cfg.Effects);
        VolumeStatus = cfg.VolumeStatus;
        IsUseTransState = !string.IsNullOrEmpty(cfg.TransStateConf);
        TransStates = IsUseTransState ? cfg.TransStateConf : null;
        EnableBulletTime = cfg.EnableBulletTime;
        BulletAniParam = cfg.BulletAniParam;
        TimeScale = cfg.TimeScale;
        EnterBulletTime = cfg.EnterBulletTime;
        ExitBulletTime = cfg.ExitBulletTime;
        continueTime = cfg.continueTime;
        AutoExitBullet = cfg.AutoExitBullet;
        ExitBulletExec = cfg.ExitBulletExec;
        AllowInputScale = cfg.AllowInputScale;
        delayByScale = cfg.InputScaleDelay;
    }

    /// <summary>Copies of the buff rows by id, slot by slot; a slot is null for id 0 or an unknown id.</summary>
    public static TableBuff?[] GetBuffsByIDs(uint[]? ids)
    {
        if (ids == null)
        {
            return [];
        }

        // The result keeps the length and order of ids: [5, 0, 7] gives a copy of 5, null, and a
        // copy of 7 when both rows exist. Callers must expect null slots.
        var buffs = new TableBuff?[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            var id = ids[i];
            // Zero is tested first, so an unused slot costs no table lookup.
            if (id != 0 && DataCache.GetTableData<TableBuff>(b => b.ID == id) is { } row)
            {
                // Cloned so that a change to the buff's own fields stays out of the table row; its
                // list fields are still shared with that row.
                buffs[i] = row.Clone();
            }
        }

        return buffs;
    }

    /// <summary>
    /// Entries are neither trimmed nor dropped: "a,,b" gives three entries, the middle one empty.
    /// </summary>
    private static List<string> SplitList(string? text) => string.IsNullOrEmpty(text) ? [] : [.. text.Split(',')];
}
