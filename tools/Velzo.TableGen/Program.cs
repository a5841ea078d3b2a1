/*
 * Generates three C# source files from a text dictionary of table row classes, or checks that the
 * existing ones are current. Main finds the repository root for its default paths, has Parse turn
 * the dictionary into RowClass records, and passes these to Emit for the file texts. Nothing is
 * written until the whole dictionary has parsed, so a malformed line ends the run with exit code 2
 * and leaves the output as it was. Only files whose text differs are rewritten.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Velzo.TableGen;

/// <summary>
/// Writes the table row classes, their copy helpers and the table load order from the row
/// dictionary (RowClasses.txt: one line per row class, "- `Name`: what it is. Fields (N): `field` type; ...").
/// Usage: Velzo.TableGen [dictionary] [output folder]; with --check it only reports whether the
/// committed files are current.
/// </summary>
public static partial class Program
{
    public static int Main(string[] args)
    {
        var check = args.Contains("--check");
        var rest = args.Where(a => a != "--check").ToArray();
        var root = FindRepoRoot();
        var dictionary = rest.Length > 0 ? rest[0] : Path.Combine(root, "tools", "Velzo.TableGen", "RowClasses.txt");
        var output = rest.Length > 1 ? rest[1] : Path.Combine(root, "src", "Velzo.Game", "data", "Table");

        List<RowClass> rows;
        try
        {
            rows = Parse(File.ReadAllLines(dictionary));
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        var files = new Dictionary<string, string>
        {
            ["TableRows.g.cs"] = Emit.Rows(rows),
            ["TableRowCopy.g.cs"] = Emit.Copies(rows),
            ["TableLoadOrder.g.cs"] = Emit.LoadOrder(rows),
        };

        var stale = 0;
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(output, name);
            // A missing file gives null, which equals no text, so it counts as stale in the same
            // way as one with different content.
            var current = File.Exists(path) ? File.ReadAllText(path) : null;
            if (current == text)
            {
                continue;
            }

            stale++;
            if (check)
            {
                Console.Error.WriteLine($"out of date: {path}");
            }
            else
            {
                Directory.CreateDirectory(output);
                File.WriteAllText(path, text, new UTF8Encoding(false));
                Console.WriteLine($"wrote {path}");
            }
        }

        Console.WriteLine($"{rows.Count} row classes, {rows.Count(r => r.Loaded)} loaded, {rows.Sum(r => r.Fields.Count)} fields");
        // Stale files fail the run only under --check; in a normal run they have just been
        // rewritten, so the result is 0.
        return check && stale > 0 ? 1 : 0;
    }

    /// <summary>
    /// Climbs from the program's own folder until a directory holds the solution file, so the tool
    /// works from any working directory; if none does, the current directory is used.
    /// </summary>
    private static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velzo.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }

    /// <summary>
    /// The description match is lazy and stops at the first "Fields (n): "; the fields group takes
    /// the rest of the line, including any notes after the list.
    /// </summary>
    [GeneratedRegex(@"^- `(?<name>\w+)`: (?<about>.*?)Fields \((?<count>\d+)\): (?<fields>.*)$")]
    private static partial Regex LinePattern();

    /// <summary>
    /// \G ties the match to the given start position, so an unreadable field fails there instead of
    /// being skipped. "; " means another field follows and "." ends the list.
    /// </summary>
    [GeneratedRegex(@"\G`(?<field>\w+)` (?<type>\[(?:int|uint|float)\]|uint|int|float|bool|text)(?<end>; |\.)")]
    private static partial Regex FieldPattern();

    /// <summary>
    /// Takes the lines that start with a dash and a backquoted name and ignores the rest. A line
    /// announcing Fields (2) with `a` uint; `b` text. Extra. yields two fields and the note
    /// "Extra."; any mismatch throws FormatException.
    /// </summary>
    public static List<RowClass> Parse(IEnumerable<string> lines)
    {
        var rows = new List<RowClass>();
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("- `", StringComparison.Ordinal))
            {
                continue;
            }

            var m = LinePattern().Match(line);
            if (!m.Success)
            {
                throw new FormatException($"cannot read row class line: {line}");
            }

            var name = m.Groups["name"].Value;
            var about = m.Groups["about"].Value.Trim();
            var fieldsText = m.Groups["fields"].Value;
            var fields = new List<Field>();
            var pos = 0;
            while (true)
            {
                var f = FieldPattern().Match(fieldsText, pos);
                if (!f.Success)
                {
                    throw new FormatException($"{name}: cannot read field list at \"{Shorten(fieldsText[pos..])}\"");
                }

                fields.Add(new Field(f.Groups["field"].Value, f.Groups["type"].Value));
                pos = f.Index + f.Length;
                if (f.Groups["end"].Value == ".")
                {
                    break;
                }
            }

            var notes = Clean(fieldsText[pos..].Trim());

            var expected = int.Parse(m.Groups["count"].Value, System.Globalization.CultureInfo.InvariantCulture);
            // The announced count guards against a list cut short by a stray full stop: the
            // remaining fields would otherwise pass silently as notes.
            if (expected != fields.Count)
            {
                throw new FormatException($"{name}: {expected} fields announced, {fields.Count} listed");
            }

            var clash = fields.GroupBy(x => x.Name, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
            if (clash != null)
            {
                throw new FormatException($"{name}: fields differ only by letter case: {string.Join(", ", clash.Select(x => x.Name))}");
            }

            // Tested on the full description, before Summary shortens it, since the phrase may
            // stand in the part that is cut off.
            var loaded = !about.Contains("not loaded, never read", StringComparison.Ordinal);
            rows.Add(new RowClass(name, Summary(about), notes, loaded, fields));
        }

        if (rows.GroupBy(r => r.Name, StringComparer.OrdinalIgnoreCase).Any(g => g.Count() > 1))
        {
            throw new FormatException("two row classes share a name");
        }

        return rows;
    }

    // Cross-references to other documents are dropped; the code stands on its own.
    private static string Clean(string s) => Regex.Replace(s, @"\s*\((?:see )?Parts? [^)]*\)", string.Empty);

    private static string Shorten(string s) => s.Length > 60 ? s[..60] + "…" : s;

    // The first clause of the description, without the list of readers.
    private static string Summary(string about)
    {
        var s = about;
        // Both cuts keep only the text before the marker: "drop list (loaded; x); read by y"
        // becomes "drop list" and is returned as "Drop list."
        var cut = s.IndexOf("; read by", StringComparison.Ordinal);
        if (cut >= 0)
        {
            s = s[..cut];
        }

        cut = s.IndexOf(" (loaded;", StringComparison.Ordinal);
        if (cut >= 0)
        {
            s = s[..cut];
        }

        // Trailing punctuation is trimmed first so that exactly one full stop is added; an empty
        // description stays empty.
        s = Clean(s).TrimEnd('.', ' ', ':');
        return s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..] + ".";
    }
}

public sealed record Field(string Name, string Type)
{
    /// <summary>
    /// Covers the same eight spellings that FieldPattern accepts, so a new type has to be added in
    /// both places. Text and arrays map to nullable types, while the scalar numbers and bool do
    /// not.
    /// </summary>
    public string CsType => Type switch
    {
        "uint" => "uint",
        "int" => "int",
        "float" => "float",
        "bool" => "bool",
        "text" => "string?",
        "[int]" => "int[]?",
        "[uint]" => "uint[]?",
        "[float]" => "float[]?",
        _ => throw new FormatException(Type),
    };
}

/// <summary>
/// Fields keep the order of the dictionary line. About is the shortened description, and Notes is
/// whatever followed the field list, possibly empty.
/// </summary>
public sealed record RowClass(string Name, string About, string Notes, bool Loaded, List<Field> Fields);
