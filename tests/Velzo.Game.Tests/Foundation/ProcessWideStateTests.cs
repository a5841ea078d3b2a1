/*
 * Uses reflection to find the static fields that can still be written in the shipped assemblies,
 * and compares them with the table in a Markdown document. The comparison runs both ways: a field
 * without a row fails, and so does a row whose field is gone or has become readonly. Both sides
 * meet as plain dotted names, so the naming done on the reflection side and the pattern applied to
 * the table must keep agreeing. A second test checks the scan itself against known fields, because
 * a scan that skipped a field could hide an unlisted one.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Velzo.Game.Tests.Foundation;

/// <summary>
/// Game state lives with its world: a static field that can still be written is either listed in
/// docs/process-wide-state.md, with why it belongs to the whole process, or a fault.
/// </summary>
public sealed partial class ProcessWideStateTests
{
    private const string Doc = "docs/process-wide-state.md";

    [Fact]
    public void EveryMutableStaticFieldOfTheShippedCodeIsListed()
    {
        var listed = ListedFields();
        var (scanned, found) = MutableStaticFields();
        // These two names guard against a hollow pass: the scan skips projects whose assembly is
        // not in the output folder, so it could otherwise find nothing to object to.
        Assert.Contains("Velzo.Engine", scanned);
        Assert.Contains("Velzo.Game", scanned);

        var unlisted = found.Keys.Where(f => !listed.Contains(f)).Order(StringComparer.Ordinal).ToList();
        Assert.True(
            unlisted.Count == 0,
            "mutable static fields not listed in " + Doc + ":\n" + string.Join("\n", unlisted.Select(f => "  " + f + " (" + found[f] + ")")) +
            "\nKeep the state with its World (World.GetOrAddService or PerWorld<T> behind the static), make the field readonly," +
            " or, when it truly belongs to the process, add a row naming it and why to the table in " + Doc + ".");

        var stale = listed.Where(f => !found.ContainsKey(f)).Order(StringComparer.Ordinal).ToList();
        Assert.True(
            stale.Count == 0,
            Doc + " lists fields that are no longer mutable statics of " + string.Join(", ", scanned) + ":\n" +
            string.Join("\n", stale.Select(f => "  " + f)) + "\nTake their rows out.");
    }

    [Theory]
    [InlineData(typeof(World), "CurrentWorld", false)] // static readonly: the flow-local holder itself never changes
    [InlineData(typeof(Velzo.Engine.UI.UiObject), "s_nextId", true)]
    [InlineData(typeof(Velzo.Foundation.BLog), "Clock", true)] // an auto-property's backing field goes by the property
    [InlineData(typeof(EngineLog), "ConsoleOutput", true)]
    public void TheScanSeesWritableFieldsAndAutoPropertiesButNotReadonlyOnes(Type type, string member, bool mutable)
    {
        var (_, found) = MutableStaticFields();
        Assert.Equal(mutable, found.ContainsKey(NameOf(type) + "." + member));
    }

    /// <summary>The fields named in the first column of the doc's table of written statics.</summary>
    private static HashSet<string> ListedFields()
    {
        var text = File.ReadAllText(RepoFolder.Path(Doc));
        int at = text.IndexOf("## Static fields", StringComparison.Ordinal);
        Assert.True(at >= 0, Doc + " has no \"## Static fields\" section");
        int end = text.IndexOf("\n## ", at + 3, StringComparison.Ordinal);
        // The section runs to the next second-level heading, or to the end of the text when there
        // is none, so tables further down are not read as listed fields.
        var section = end < 0 ? text[at..] : text[at..end];
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in section.Split('\n'))
        {
            if (!line.StartsWith("| `", StringComparison.Ordinal))
            {
                continue;
            }

            // The row starts with a pipe, so element 0 of the split is empty and element 1 is the
            // first column. One cell may name several fields, each in its own backticks.
            var cell = line.Split('|')[1];
            foreach (Match m in FieldName().Matches(cell))
            {
                names.Add(m.Groups[1].Value);
            }
        }

        return names;
    }

    /// <summary>Writable static fields (thread-static scratch aside) of every shipped assembly beside the tests, by name.</summary>
    private static (List<string> Scanned, Dictionary<string, string> Found) MutableStaticFields()
    {
        var scanned = new List<string>();
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var project in Directory.GetDirectories(RepoFolder.Path("src")).Select(Path.GetFileName).Order(StringComparer.Ordinal))
        {
            if (!File.Exists(Path.Combine(AppContext.BaseDirectory, project + ".dll")))
            {
                continue;
            }

            var assembly = Assembly.Load(project!);
            scanned.Add(project!);
            foreach (var type in assembly.GetTypes())
            {
                if (IsGenerated(type))
                {
                    continue;
                }

                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Constants and readonly fields cannot be reassigned once initialised, so they
                    // are passed over; only the field is judged, not the object it refers to.
                    if (f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(ThreadStaticAttribute)))
                    {
                        continue;
                    }

                    found[NameOf(type) + "." + MemberName(f)] = project!;
                }
            }
        }

        return (scanned, found);
    }

    private static bool IsGenerated(Type type)
    {
        // The attribute may sit on an enclosing type only, so the walk goes outwards through the
        // declaring types.
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Drops the generic arity and turns nesting into dots: N.Outer`1+Inner becomes N.Outer.Inner.
    /// Types that differ only in arity therefore share one name, and a single row covers them
    /// together.
    /// </summary>
    private static string NameOf(Type type) => Arity().Replace((type.IsGenericType ? type.GetGenericTypeDefinition() : type).FullName!, string.Empty).Replace('+', '.');

    // "<Clock>k__BackingField" is the property Clock.
    private static string MemberName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)] : f.Name;

    [GeneratedRegex("`([A-Za-z_][\\w.]*)`")]
    private static partial Regex FieldName();

    [GeneratedRegex("`\\d+")]
    private static partial Regex Arity();
}
