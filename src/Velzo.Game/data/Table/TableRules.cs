using System.Collections;
using System.Reflection;

namespace Table;

/// <summary>
/// One rule of a table field: the table a reference points into, or the range of a number, and what
/// a broken row takes instead. A missing reference behaves as absent (a single id becomes 0; a list
/// keeps the entry, which every lookup of the list skips). A number above the range is clamped to
/// its top; NaN, an infinity and a value below the range (or at an open lower bound) take
/// <see cref="Or"/>.
/// </summary>
public sealed class FieldRule
{
    public required Type Table { get; init; }

    public required string Field { get; init; }

    /// <summary>The table whose first column the field's ids name; null for a range rule.</summary>
    public Type? Target { get; init; }

    /// <summary>For a reference that depends on another column (an item's kind): whether the row's field points at <see cref="Target"/>.</summary>
    public Func<object, bool>? When { get; init; }

    public double Min { get; init; } = double.MinValue;

    public double Max { get; init; } = double.MaxValue;

    /// <summary>The lower bound itself is out of range (HP must be above 0).</summary>
    public bool MinOpen { get; init; }

    /// <summary>What NaN, an infinity or a value below the range becomes.</summary>
    public double Or { get; init; }

    public string Describe() => Target != null
        ? "names a " + Target.Name + " row"
        : "must be " + (Min > double.MinValue ? (MinOpen ? "> " : ">= ") + Bound(Min) + " and " : string.Empty) + (Max < double.MaxValue ? "<= " + Bound(Max) + " and " : string.Empty) + "finite";

    private static string Bound(double v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A field of a row that breaks its rule, and what the row took instead.</summary>
public sealed record RuleFinding(string Table, string RowId, string Field, string Value, string Problem, string Fallback)
{
    /// <summary>The game's log line at load.</summary>
    public string LogLine => "配置表数据错误: " + Table + " ID:" + RowId + " 字段:" + Field + " 值:" + Value + " (" + Problem + ") 改为:" + Fallback;

    /// <summary>The content checker's line.</summary>
    public string ReportLine => "table/" + Table + ".json: row " + RowId + " field " + Field + " value " + Value + ": " + Problem;
}

/// <summary>
/// The rules of the battle tables, read by the loader (which logs each broken field once and puts it
/// on its fallback) and by the content checker (which reports the same findings). Every float field
/// refuses NaN and the infinities; a field without a range rule then takes the row's default.
/// </summary>
public static class TableRules
{
    /// <summary>Most bullets, splits or rebounds one shot may ask for.</summary>
    public const int MaxShotCount = 50;

    /// <summary>Longest time in seconds a lifetime, a buff or a delay may last.</summary>
    public const double MaxSeconds = 3600;

    public const double MaxHp = 1e9;

    public static readonly IReadOnlyList<FieldRule> All =
    [
        Ref<TableWeapon, Tablebullet>(nameof(TableWeapon.weaponBulletID)),
        Ref<TableWeapon, TableBuff>(nameof(TableWeapon.attackBuff)),
        Ref<TableItem, TableWeapon>(nameof(TableItem.CorrelationID), static r => ((TableItem)r).ItemType == 3),
        Ref<TableItem, TableEquip>(nameof(TableItem.CorrelationID), static r => ((TableItem)r).ItemType == 2),
        Ref<TableNpc, Tableskill>(nameof(TableNpc.SkillIDs)),
        Ref<TableNpc, Tableskill>(nameof(TableNpc.DeadUseSkill)),
        Ref<TableNpc, TableNpcDeadAndHitConfig>(nameof(TableNpc.DeadAndHitID)),
        Ref<TableNpc, TableNpc>(nameof(TableNpc.SummonIDs)),
        Ref<TableCar, TablePlayerSkills>(nameof(TableCar.SkillID)),
        Ref<TableCar, TableWeapon>(nameof(TableCar.DefaultWeapon)),
        Ref<TableBuff, TableBuff>(nameof(TableBuff.TriggerStartAddBuffIDs)),
        Ref<TableBuff, TableBuff>(nameof(TableBuff.TriggerEndAddBuffIDs)),
        Ref<TableBuff, TableBuff>(nameof(TableBuff.TriggerHurtAddBuffIDs)),
        Ref<TableBuff, TableBuff>(nameof(TableBuff.TriggerCritAddBuffIDs)),
        Ref<Tablebullet, Tablebullet>(nameof(Tablebullet.HitCreateBulletID)),
        Ref<Tablebullet, Tablebullet>(nameof(Tablebullet.FlyCreateBulletID)),
        Ref<Tablebullet, Tablebullet>(nameof(Tablebullet.CriteriaAcrossBulletID)),

        Range<TableNpc>(nameof(TableNpc.MaxHp), 0, MaxHp, minOpen: true, or: 1),
        Range<TableNpc>(nameof(TableNpc.Armor), 0, MaxHp),
        Range<TableNpc>(nameof(TableNpc.DamageValue), 0, MaxHp),
        Range<TableNpc>(nameof(TableNpc.SummonUpdateCount), 0, MaxShotCount),
        Range<TableNpc>(nameof(TableNpc.SummonMaxCounts), 0, MaxShotCount),
        Range<TableWeapon>(nameof(TableWeapon.fireRate), 0, MaxSeconds, minOpen: true, or: 1),
        Range<TableWeapon>(nameof(TableWeapon.minFireRate), 0, MaxSeconds),
        Range<TableWeapon>(nameof(TableWeapon.weaponBulletCount), 0, MaxShotCount),
        Range<TableWeapon>(nameof(TableWeapon.ScatterShootCount), 0, MaxShotCount),
        Range<TableWeapon>(nameof(TableWeapon.ContinuousCount), 0, MaxShotCount),
        Range<TableWeapon>(nameof(TableWeapon.ReloadTime), 0, MaxSeconds),
        Range<Tablebullet>(nameof(Tablebullet.bulletDisappearTime), 0, MaxSeconds, or: 1),
        Range<Tablebullet>(nameof(Tablebullet.bulletSplitCount), 0, MaxShotCount),
        Range<Tablebullet>(nameof(Tablebullet.EjectionCount), 0, MaxShotCount),
        Range<Tablebullet>(nameof(Tablebullet.HitReboundCount), 0, MaxShotCount),
        Range<TableBuff>(nameof(TableBuff.hurtTime), 0, MaxSeconds),

        // A negative duration is a buff that runs until it is ended.
        Range<TableBuff>(nameof(TableBuff.duration), double.MinValue, MaxSeconds),
        Range<TableBuff>(nameof(TableBuff.MaxBuffAddCount), 0, MaxShotCount),
        Range<TableBuff>(nameof(TableBuff.ejectMax), 0, MaxShotCount),
        Range<TableCar>(nameof(TableCar.MaxSpeedLimit), 0, 1000, or: 36),

        // The vehicle's health comes from the role; the row's is only a base for passives.
        Range<TableCar>(nameof(TableCar.MaxHp), 0, MaxHp),
    ];

    /// <summary>
    /// Checks the rows of every table <paramref name="rowsOf"/> gives (null: the table has no rows here),
    /// puts each broken field on its fallback and returns the findings in table and row order.
    /// A reference into a table without rows is not judged.
    /// </summary>
    public static List<RuleFinding> Apply(IEnumerable<Type> tables, Func<Type, IList?> rowsOf)
    {
        var findings = new List<RuleFinding>();
        var ids = new Dictionary<Type, HashSet<uint>?>();
        HashSet<uint>? IdsOf(Type t)
        {
            if (!ids.TryGetValue(t, out var set))
            {
                set = rowsOf(t) is { Count: > 0 } rows ? IdColumn(t, rows) : null;
                ids[t] = set;
            }

            return set;
        }

        foreach (var table in tables)
        {
            if (rowsOf(table) is not { Count: > 0 } rows)
            {
                continue;
            }

            var idField = table.GetFields(BindingFlags.Public | BindingFlags.Instance)[0];
            var defaults = Activator.CreateInstance(table)!;
            var rules = All.Where(r => r.Table == table).ToList();
            var floats = table.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(float) || f.FieldType == typeof(float[])).ToList();
            foreach (var row in rows)
            {
                string rowId = Convert.ToString(idField.GetValue(row), CultureInfo.InvariantCulture) ?? "?";
                foreach (var rule in rules)
                {
                    var field = table.GetField(rule.Field)!;
                    if (rule.Target != null)
                    {
                        if ((rule.When == null || rule.When(row)) && IdsOf(rule.Target) is { } known)
                        {
                            CheckReference(findings, rule, field, row, rowId, known);
                        }
                    }
                    else
                    {
                        CheckRange(findings, rule, field, row, rowId);
                    }
                }

                foreach (var field in floats)
                {
                    if (!rules.Any(r => r.Field == field.Name && r.Target == null))
                    {
                        CheckFinite(findings, table, field, row, rowId, defaults);
                    }
                }
            }
        }

        return findings;
    }

    private static FieldRule Ref<TRow, TTarget>(string field, Func<object, bool>? when = null) =>
        new() { Table = typeof(TRow), Field = field, Target = typeof(TTarget), When = when };

    private static FieldRule Range<TRow>(string field, double min, double max, bool minOpen = false, double? or = null) =>
        new() { Table = typeof(TRow), Field = field, Min = min, Max = max, MinOpen = minOpen, Or = or ?? Math.Max(min, 0) };

    private static HashSet<uint> IdColumn(Type table, IList rows)
    {
        var field = table.GetFields(BindingFlags.Public | BindingFlags.Instance)[0];
        var set = new HashSet<uint>();
        foreach (var row in rows)
        {
            if (field.GetValue(row) is uint id)
            {
                set.Add(id);
            }
        }

        return set;
    }

    private static void CheckReference(List<RuleFinding> findings, FieldRule rule, FieldInfo field, object row, string rowId, HashSet<uint> known)
    {
        bool Missing(long id) => id > 0 && (id > uint.MaxValue || !known.Contains((uint)id));
        string Name(long id) => id.ToString(CultureInfo.InvariantCulture);
        switch (field.GetValue(row))
        {
            case uint id when Missing(id):
                findings.Add(Found(rule, rowId, Name(id), "absent (0)"));
                field.SetValue(row, 0u);
                break;
            case int id when Missing(id):
                findings.Add(Found(rule, rowId, Name(id), "absent (0)"));
                field.SetValue(row, 0);
                break;
            case uint[] list:
                foreach (var id in list.Where(id => Missing(id)))
                {
                    findings.Add(Found(rule, rowId, Name(id), "skipped (every lookup leaves it out)"));
                }

                break;
            case int[] list:
                foreach (var id in list.Where(id => Missing(id)))
                {
                    findings.Add(Found(rule, rowId, Name(id), "skipped (every lookup leaves it out)"));
                }

                break;
        }
    }

    private static void CheckRange(List<RuleFinding> findings, FieldRule rule, FieldInfo field, object row, string rowId)
    {
        switch (field.GetValue(row))
        {
            case float v when Fix(rule, v) is { } to:
                findings.Add(Found(rule, rowId, Text(v), Text(to)));
                field.SetValue(row, (float)to);
                break;
            case int v when Fix(rule, v) is { } to:
                findings.Add(Found(rule, rowId, Text(v), Text(to)));
                field.SetValue(row, (int)to);
                break;
            case float[] list when list.Any(v => Fix(rule, v) != null):
                var fixedFloats = (float[])list.Clone();
                for (int i = 0; i < list.Length; i++)
                {
                    if (Fix(rule, list[i]) is { } to)
                    {
                        findings.Add(Found(rule, rowId, Text(list[i]), Text(to)));
                        fixedFloats[i] = (float)to;
                    }
                }

                field.SetValue(row, fixedFloats);
                break;
            case int[] list when list.Any(v => Fix(rule, v) != null):
                var fixedInts = (int[])list.Clone();
                for (int i = 0; i < list.Length; i++)
                {
                    if (Fix(rule, list[i]) is { } to)
                    {
                        findings.Add(Found(rule, rowId, Text(list[i]), Text(to)));
                        fixedInts[i] = (int)to;
                    }
                }

                field.SetValue(row, fixedInts);
                break;
        }
    }

    private static void CheckFinite(List<RuleFinding> findings, Type table, FieldInfo field, object row, string rowId, object defaults)
    {
        switch (field.GetValue(row))
        {
            case float v when !float.IsFinite(v):
                var to = (float)field.GetValue(defaults)!;
                findings.Add(new RuleFinding(table.Name, rowId, field.Name, Text(v), "must be finite", Text(to) + " (the row's default)"));
                field.SetValue(row, to);
                break;
            case float[] list when list.Any(v => !float.IsFinite(v)):
                foreach (var v in list.Where(v => !float.IsFinite(v)))
                {
                    findings.Add(new RuleFinding(table.Name, rowId, field.Name, Text(v), "must be finite", "0"));
                }

                field.SetValue(row, list.Select(v => float.IsFinite(v) ? v : 0f).ToArray());
                break;
        }
    }

    // The fallback of a value that breaks the range, or null when it is in range.
    private static double? Fix(FieldRule rule, double v)
    {
        if (!double.IsFinite(v) || v < rule.Min || (rule.MinOpen && v <= rule.Min))
        {
            return rule.Or;
        }

        return v > rule.Max ? rule.Max : null;
    }

    private static RuleFinding Found(FieldRule rule, string rowId, string value, string fallback) =>
        new(rule.Table.Name, rowId, rule.Field, value, rule.Describe(), fallback);

    private static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
