/*
 * Hooks a check into the content validator that finds buff ids pointing at no buff row, and buff
 * rows without target classes. The registered callback passes the catalogue root to ProblemsIn,
 * which reads both tables from disk and hands the rows to Problems; each returned string becomes
 * one error. Problems itself touches no files, so it also works on rows built in memory.
 */
using System.Collections;
using Table;
using Velzo.Engine.Assets;

namespace Velzo.Skills;

/// <summary>Content check of the buff rows: every row names its target classes, every buff id names a row.</summary>
public static class BuffContentCheck
{
    public const string Name = "buff rows";

    /// <summary>Adds the check to the content validator (idempotent).</summary>
    public static void Register() => ContentValidator.RegisterContentCheck(Name, (catalogue, report) =>
    {
        foreach (var problem in ProblemsIn(catalogue.Root))
        {
            report.Error(problem);
        }
    });

    /// <summary>The problems of the tables of a content folder.</summary>
    public static List<string> ProblemsIn(string contentRoot) => Problems(Read<TableBuff>(contentRoot), Read<TableWeapon>(contentRoot));

    /// <summary>The problems of a set of buff and weapon rows, in row order.</summary>
    public static List<string> Problems(IReadOnlyList<TableBuff> buffs, IReadOnlyList<TableWeapon> weapons)
    {
        var problems = new List<string>();
        // Filled completely before any row is checked, so a buff may name one that comes later in
        // the table.
        var ids = new HashSet<uint>();
        foreach (var b in buffs)
        {
            ids.Add(b.ID);
        }

        foreach (var b in buffs)
        {
            string at = "table/TableBuff.json: buff " + b.ID.ToString(CultureInfo.InvariantCulture);
            if (b.TargetType == null || b.TargetType.Length == 0)
            {
                problems.Add(at + " has an empty TargetType and can never be made");
            }

            Names(problems, ids, at + " TriggerStartAddBuffIDs", b.TriggerStartAddBuffIDs);
            Names(problems, ids, at + " TriggerEndAddBuffIDs", b.TriggerEndAddBuffIDs);
            Names(problems, ids, at + " TriggerHurtAddBuffIDs", b.TriggerHurtAddBuffIDs);
            Names(problems, ids, at + " TriggerCritAddBuffIDs", b.TriggerCritAddBuffIDs);
            // Single ids are wrapped in an array to go through the same test as the lists.
            Names(problems, ids, at + " BuffAddMaxChangeBuffID", [b.BuffAddMaxChangeBuffID]);
            Names(problems, ids, at + " BuffNextID", [b.BuffNextID]);
            // Only for this kind is tweenParam1 checked as a buff id.
            if ((BuffType)b.buffType == BuffType.RangeAddOtherBuff)
            {
                Names(problems, ids, at + " tweenParam1", [(int)b.tweenParam1]);
            }
        }

        foreach (var w in weapons)
        {
            Names(problems, ids, "table/TableWeapon.json: weapon " + w.ID.ToString(CultureInfo.InvariantCulture) + " attackBuff", w.attackBuff);
        }

        return problems;
    }

    private static void Names(List<string> problems, HashSet<uint> ids, string what, int[]? list)
    {
        if (list == null)
        {
            return;
        }

        foreach (var id in list)
        {
            // Zero and negative ids count as "no buff"; testing the sign first also keeps them out
            // of the cast to uint. With rows 1 and 2, the list 0, 2, 7 yields one problem, for 7.
            if (id > 0 && !ids.Contains((uint)id))
            {
                problems.Add(what + " names buff " + id.ToString(CultureInfo.InvariantCulture) + ", which has no row");
            }
        }
    }

    /// <summary>
    /// The file name comes from the row class, so TableBuff reads table/TableBuff.json and renaming
    /// the class changes the path.
    /// </summary>
    private static List<T> Read<T>(string root)
    {
        var rows = new List<T>();
        var path = Path.Combine(root, "table", typeof(T).Name + ".json");
        // A missing table counts as empty; without buff rows, every positive attackBuff id is then
        // reported.
        if (!File.Exists(path))
        {
            return rows;
        }

        try
        {
            TableRowBinder.For(typeof(T)).ReadRows(File.ReadAllText(path), (IList)rows);
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException or IOException)
        {
            // The table check reports a table that does not parse.
            rows.Clear();
        }

        return rows;
    }
}
