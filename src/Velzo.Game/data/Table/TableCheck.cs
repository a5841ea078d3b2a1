using System.Collections;
using System.Reflection;
using Newtonsoft.Json;
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;

namespace Table;

/// <summary>
/// Reads every configuration table of a content folder the way the game loads it, and reports each
/// table that does not parse and each row id that repeats. The content checker runs it.
/// </summary>
public static class TableCheck
{
    public const string CheckName = "tables";

    /// <summary>Adds the table check to the content validator (safe to call more than once).</summary>
    public static void Register() => ContentValidator.RegisterContentCheck(CheckName, (catalogue, report) => Run(catalogue.Root, report));

    /// <summary>Checks root/table/*.json for every row class of the full load; a table with no file is left to the loader.</summary>
    public static void Run(string contentRoot, IContentReport report)
    {
        foreach (var rowType in DataCache.LoadOrder)
        {
            var key = "table/" + rowType.Name + ".json";
            var path = Path.Combine(contentRoot, "table", rowType.Name + ".json");
            if (!File.Exists(path))
            {
                continue;
            }

            IList rows = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(rowType))!;
            try
            {
                TableRowBinder.For(rowType).ReadRows(File.ReadAllText(path), rows);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or IOException)
            {
                report.Error($"{key}: malformed table: {e.Message}");
                continue;
            }

            foreach (var id in DuplicateIds(rowType, rows))
            {
                report.Error($"{key}: row id {id.ToString(CultureInfo.InvariantCulture)} is used more than once");
            }
        }
    }

    /// <summary>Each id of a table with an <c>ID</c> column that is used by more than one row, once, in first-use order.</summary>
    public static List<uint> DuplicateIds(Type rowType, IList rows)
    {
        var duplicates = new List<uint>();
        if (rowType.GetField("ID", BindingFlags.Public | BindingFlags.Instance) is not { } field || field.FieldType != typeof(uint))
        {
            return duplicates;
        }

        var seen = new HashSet<uint>();
        var reported = new HashSet<uint>();
        foreach (var row in rows)
        {
            var id = (uint)field.GetValue(row)!;
            if (!seen.Add(id) && reported.Add(id))
            {
                duplicates.Add(id);
            }
        }

        return duplicates;
    }
}
