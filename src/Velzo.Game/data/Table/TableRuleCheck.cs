using System.Collections;
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;

namespace Table;

/// <summary>
/// The content checker's side of <see cref="TableRules"/>: every table of a content folder read as the
/// game reads it, every broken reference and number out of range reported with table, row, field and
/// value, and every chain the rows make circular (buffs starting buffs, summons, bullets spawning bullets).
/// </summary>
public static class TableRuleCheck
{
    public const string Name = "table rules";

    public static void Register() => ContentValidator.RegisterContentCheck(Name, (catalogue, report) =>
    {
        foreach (var problem in ProblemsIn(catalogue.Root))
        {
            report.Error(problem);
        }
    });

    /// <summary>The problems of the tables under root/table; a table that is missing or does not parse is left out.</summary>
    public static List<string> ProblemsIn(string contentRoot)
    {
        var tables = new Dictionary<Type, IList>();
        foreach (var rowType in DataCache.LoadOrder)
        {
            var path = Path.Combine(contentRoot, "table", rowType.Name + ".json");
            if (!File.Exists(path))
            {
                continue;
            }

            var rows = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(rowType))!;
            try
            {
                TableRowBinder.For(rowType).ReadRows(File.ReadAllText(path), rows);
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException or IOException)
            {
                // The table check reports a table that does not parse.
                continue;
            }

            tables[rowType] = rows;
        }

        IList? RowsOf(Type t) => tables.TryGetValue(t, out var rows) ? rows : null;
        var problems = TableRules.Apply(DataCache.LoadOrder, RowsOf).Select(f => f.ReportLine).ToList();
        problems.AddRange(ChainCycles.Find(RowsOf).Select(c => c.ReportLine));
        return problems;
    }
}

/// <summary>A chain of rows that comes back to itself: each row starts, summons or spawns the next.</summary>
public sealed record ChainCycle(string Table, string Field, IReadOnlyList<uint> Ids)
{
    public string ReportLine => "table/" + Table + ".json: row " + Ids[0].ToString(CultureInfo.InvariantCulture) + " field " + Field
        + " value " + Ids[Ids.Count > 1 ? 1 : 0].ToString(CultureInfo.InvariantCulture) + ": the chain comes back to itself ("
        + string.Join(" > ", Ids.Append(Ids[0]).Select(i => i.ToString(CultureInfo.InvariantCulture))) + ")";
}

/// <summary>Finds the circular chains of the battle tables, each once.</summary>
public static class ChainCycles
{
    public static List<ChainCycle> Find(Func<Type, IList?> rowsOf)
    {
        var cycles = new List<ChainCycle>();
        if (rowsOf(typeof(TableBuff)) is { } buffs)
        {
            cycles.AddRange(In(nameof(TableBuff), nameof(TableBuff.TriggerStartAddBuffIDs), buffs.Cast<TableBuff>().Select(b => (b.ID, Positive(b.TriggerStartAddBuffIDs)))));
        }

        if (rowsOf(typeof(TableNpc)) is { } npcs)
        {
            cycles.AddRange(In(nameof(TableNpc), nameof(TableNpc.SummonIDs), npcs.Cast<TableNpc>().Select(n => (n.ID, (IEnumerable<uint>)(n.SummonIDs ?? [])))));
        }

        if (rowsOf(typeof(Tablebullet)) is { } bullets)
        {
            cycles.AddRange(In(nameof(Tablebullet), nameof(Tablebullet.HitCreateBulletID) + "/" + nameof(Tablebullet.FlyCreateBulletID) + "/" + nameof(Tablebullet.CriteriaAcrossBulletID),
                bullets.Cast<Tablebullet>().Select(b => (b.ID, Positive([b.HitCreateBulletID, (int)b.FlyCreateBulletID, (int)b.CriteriaAcrossBulletID])))));
        }

        return cycles;
    }

    private static IEnumerable<uint> Positive(int[]? ids) => (ids ?? []).Where(i => i > 0).Select(i => (uint)i);

    /// <summary>Each cycle of the graph once, from its row met first in row order.</summary>
    public static List<ChainCycle> In(string table, string field, IEnumerable<(uint Id, IEnumerable<uint> Next)> rows)
    {
        var edges = new Dictionary<uint, List<uint>>();
        foreach (var (id, next) in rows)
        {
            if (!edges.ContainsKey(id))
            {
                edges[id] = next.ToList();
            }
        }

        var cycles = new List<ChainCycle>();
        var done = new HashSet<uint>();
        var path = new List<uint>();
        var onPath = new HashSet<uint>();
        void Visit(uint id)
        {
            path.Add(id);
            onPath.Add(id);
            foreach (var next in edges[id])
            {
                if (onPath.Contains(next))
                {
                    cycles.Add(new ChainCycle(table, field, path.Skip(path.IndexOf(next)).ToList()));
                }
                else if (!done.Contains(next) && edges.ContainsKey(next))
                {
                    Visit(next);
                }
            }

            onPath.Remove(id);
            path.RemoveAt(path.Count - 1);
            done.Add(id);
        }

        foreach (var id in edges.Keys)
        {
            if (!done.Contains(id))
            {
                Visit(id);
            }
        }

        return cycles;
    }
}
