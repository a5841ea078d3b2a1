using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;
using Velzo.Engine.Serialization;

namespace Velzo.Engine.Assets;

/// <summary>What a content check gets: the location, the catalogue and where to report.</summary>
public sealed class ContentCheckContext
{
    internal ContentCheckContext(CatalogueLocation location, Catalogue catalogue, IContentReport report)
    {
        Location = location;
        Catalogue = catalogue;
        Report = report;
    }

    public CatalogueLocation Location { get; }

    public Catalogue Catalogue { get; }

    public IContentReport Report { get; }
}

/// <summary>
/// Loads every file the catalogue reaches plus every template and scene under the content folder, and
/// reports each problem on one line: unknown component types and fields, bad values, unknown asset
/// keys, broken paths, unreadable files. Subsystems add checks for their own file types.
/// </summary>
public sealed class ContentValidator
{
    private static readonly ConcurrentDictionary<string, Action<ContentCheckContext>> Checks = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Action<Catalogue, IContentReport>> WholeChecks = new(StringComparer.Ordinal);
    private readonly string _root;

    public ContentValidator(string contentRoot)
    {
        _root = Path.GetFullPath(contentRoot);
    }

    /// <summary>Adds (or replaces) the check of one catalogue type, e.g. "UiPackage", "Tree", "Controller".</summary>
    public static void RegisterCheck(string catalogueType, Action<ContentCheckContext> check) => Checks[catalogueType] = check;

    /// <summary>Adds (or replaces) a named check over the whole content, e.g. table ids against their users.</summary>
    public static void RegisterContentCheck(string name, Action<Catalogue, IContentReport> check) => WholeChecks[name] = check;

    /// <summary>The names of the registered whole-content checks, in the order they run.</summary>
    public static IReadOnlyList<string> ContentCheckNames() => WholeChecks.ToArray().Select(c => c.Key).OrderBy(k => k, StringComparer.Ordinal).ToList();

    /// <summary>Runs every check; the result is empty when the content is sound.</summary>
    public List<string> Run()
    {
        var report = new CollectingReport();
        var catalogue = Catalogue.Load(_root, report);
        CheckLayers(report);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var location in catalogue.AllLocations())
        {
            seen.Add(Path.GetFullPath(location.FullPath));
            CheckLocation(location, catalogue, report);
        }

        // Templates and scenes the catalogue does not list are still checked.
        foreach (var (folder, type) in new[] { ("templates", "Template"), ("scenes", "Scene") })
        {
            var dir = Path.Combine(_root, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
            {
                if (seen.Add(Path.GetFullPath(file)))
                {
                    var rel = Path.GetRelativePath(_root, file).Replace('\\', '/');
                    CheckLocation(new CatalogueLocation(rel, rel, type, Array.Empty<string>(), _root), catalogue, report);
                }
            }
        }

        CheckResources(report);
        // A snapshot: checks may be registered by other worlds' set-up while this runs.
        foreach (var (name, check) in WholeChecks.ToArray().OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            try
            {
                check(catalogue, report);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                report.Error($"check '{name}' failed: {e.Message}");
            }
        }

        return report.Errors.Concat(report.Warnings).ToList();
    }

    private static void CheckLocation(CatalogueLocation location, Catalogue catalogue, CollectingReport report)
    {
        if (!File.Exists(location.FullPath))
        {
            report.Error($"{location.Key}: file '{location.File}' not found");
            return;
        }

        try
        {
            switch (location.Type)
            {
                case "Template":
                    TemplateAsset.Parse(location.Key, File.ReadAllText(location.FullPath), report, catalogue.Exists, null);
                    break;
                case "Scene":
                    SceneAsset.Parse(location.Key, File.ReadAllText(location.FullPath), report, catalogue.Exists, null);
                    break;
                default:
                    if (location.File.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    {
                        JToken.Parse(File.ReadAllText(location.FullPath));
                    }

                    break;
            }

            if (Checks.TryGetValue(location.Type, out var check))
            {
                check(new ContentCheckContext(location, catalogue, report));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            report.Error($"{location.Key}: cannot read '{location.File}': {e.Message}");
        }
    }

    private void CheckLayers(CollectingReport report)
    {
        var path = Path.Combine(_root, "layers.json");
        try
        {
            var token = JToken.Parse(File.ReadAllText(path));
            var list = token is JObject o ? o["layers"] : token;
            if (list is not JArray names || names.Count > Layers.Count)
            {
                report.Error($"layers.json: expected an array of at most {Layers.Count} names");
                return;
            }

            var duplicate = names.Select(n => (string?)n ?? string.Empty).Where(n => n.Length > 0).GroupBy(n => n).FirstOrDefault(g => g.Count() > 1);
            if (duplicate != null)
            {
                report.Error($"layers.json: layer name '{duplicate.Key}' is used twice");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            report.Error($"layers.json: {e.Message}");
        }
    }

    private void CheckResources(CollectingReport report)
    {
        var dir = Path.Combine(_root, "resources");
        if (!Directory.Exists(dir))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
        {
            try
            {
                JToken.Parse(File.ReadAllText(file));
            }
            catch (Exception e) when (e is IOException or Newtonsoft.Json.JsonException)
            {
                report.Error($"{Path.GetRelativePath(_root, file).Replace('\\', '/')}: {e.Message}");
            }
        }
    }
}
