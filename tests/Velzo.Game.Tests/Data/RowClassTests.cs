/*
 * Compares the row classes in the Table namespace, by reflection, with the text dictionary in the
 * tools folder. Each dictionary line is split by LinePattern, its field list by FieldPattern, and
 * TypeOf turns the type words into .NET types. The classes must agree in field names, types and
 * order, and the loaded ones must match DataCache.LoadOrder.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Table;

namespace Velzo.Game.Tests.Data;

/// <summary>The row classes match the row dictionary the generator reads: names, field types and order.</summary>
public partial class RowClassTests
{
    [GeneratedRegex(@"^- `(?<name>\w+)`: (?<about>.*?)Fields \((?<count>\d+)\): (?<fields>.*)$")]
    private static partial Regex LinePattern();

    [GeneratedRegex(@"`(?<field>\w+)` (?<type>\[(?:int|uint|float)\]|uint|int|float|bool|text)(?<end>; |\.)")]
    private static partial Regex FieldPattern();

    [Fact]
    public void EveryRowClassHasTheDictionaryFieldsInOrder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder to the one holding the solution file; dir ends as
        // null if there is none.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velzo.sln")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        var lines = File.ReadAllLines(Path.Combine(dir.FullName, "tools", "Velzo.TableGen", "RowClasses.txt")).Where(l => l.StartsWith("- `", StringComparison.Ordinal)).ToList();
        // Must be changed together with the dictionary when a class is added or removed.
        Assert.Equal(63, lines.Count);

        var assembly = typeof(DataCache).Assembly;
        var loaded = new List<string>();
        foreach (var line in lines)
        {
            var m = LinePattern().Match(line);
            Assert.True(m.Success, line);
            var type = assembly.GetType("Table." + m.Groups["name"].Value);
            Assert.True(type != null, m.Groups["name"].Value);

            var expected = new List<(string, Type)>();
            foreach (Match f in FieldPattern().Matches(m.Groups["fields"].Value))
            {
                expected.Add((f.Groups["field"].Value, TypeOf(f.Groups["type"].Value)));
                // The full stop ends the field list, so backticked names in any text after it are
                // not taken for fields.
                if (f.Groups["end"].Value == ".")
                {
                    break;
                }
            }

            // Catches a field whose type FieldPattern cannot read, since such a field would
            // otherwise be skipped silently.
            Assert.Equal(int.Parse(m.Groups["count"].Value, System.Globalization.CultureInfo.InvariantCulture), expected.Count);
            var actual = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => (f.Name, f.FieldType)).ToList();
            Assert.Equal(expected, actual);
            Assert.Empty(type.GetProperties());
            if (!m.Groups["about"].Value.Contains("not loaded", StringComparison.Ordinal))
            {
                loaded.Add(type.Name);
            }
        }

        // Loaded classes must stand in the dictionary in the order in which they are loaded.
        Assert.Equal(loaded, DataCache.LoadOrder.Select(t => t.Name));
    }

    /// <summary>
    /// The last arm can only mean "[float]", as FieldPattern lets no other word through.
    /// </summary>
    private static Type TypeOf(string t) => t switch
    {
        "uint" => typeof(uint),
        "int" => typeof(int),
        "float" => typeof(float),
        "bool" => typeof(bool),
        "text" => typeof(string),
        "[int]" => typeof(int[]),
        "[uint]" => typeof(uint[]),
        _ => typeof(float[]),
    };
}
