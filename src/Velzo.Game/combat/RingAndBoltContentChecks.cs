/*
 * Registers a content check under a fixed name and, when run, reports settings that would make
 * lightning bolts or blade rings misbehave in play. The run loads the destructible-object rows
 * once, then walks the templates and scenes of the catalogue and looks at component objects at any
 * depth of their JSON. Bolts are judged in place, while a ring's blade model is followed to its
 * own template and from there, by object id, to its row. Files that are missing or not valid JSON
 * are passed over here.
 */
using System.Collections;
using Newtonsoft.Json.Linq;
using Table;
using Velzo.Data;
using Velzo.Engine.Assets;

namespace Velzo.Combat;

/// <summary>
/// Content checks of bolts and blade rings: a bolt's subdivision limit is above 0, and the blade a
/// ring takes from the pool is a recoverable destructible object (else its death destroys it after
/// the ring has filed it back in the pool).
/// </summary>
public static class RingAndBoltContentChecks
{
    public const string Name = "bolts and blade rings";

    public static void Register() => ContentValidator.RegisterContentCheck(Name, Check);

    private static void Check(Catalogue catalogue, Velzo.Engine.Serialization.IContentReport report)
    {
        var rows = ReadHitObjects(catalogue.Root);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var location in catalogue.AllLocations())
        {
            // The type test comes first, so seen holds only template and scene paths. A file
            // listed under several keys is parsed once and reported under the first.
            if ((location.Type != "Template" && location.Type != "Scene") || !seen.Add(location.FullPath) || Parse(location.FullPath) is not { } root)
            {
                continue;
            }

            foreach (var component in root.SelectTokens("$..components[*]").OfType<JObject>())
            {
                var type = (string?)component["type"];
                // A component without a detail value passes. At 0 or below, CollectLinPos would
                // log an error and subdivide with a limit of 1 instead.
                if (type == nameof(ChainLightning) && component["detail"] is JValue d && (float)d <= 0f)
                {
                    report.Error($"{location.Key}: ChainLightning detail {(float)d} must be above 0");
                }

                if (type == nameof(BladeController) && (string?)component["bladeModel"] is { Length: > 0 } model
                    && BladeProblem(catalogue, rows, model) is { } problem)
                {
                    report.Error($"{location.Key}: BladeController bladeModel '{model}' {problem}");
                }
            }
        }
    }

    /// <summary>Why a blade template cannot serve a ring, or none.</summary>
    public static string? BladeProblem(Catalogue catalogue, IReadOnlyDictionary<uint, TableHitObject> rows, string model)
    {
        // The prefix and suffix are added only where absent, so "blade" and "Models/blade" lead to
        // the same key.
        var key = model.StartsWith("Models/", StringComparison.Ordinal) ? model : "Models/" + model;
        if (!key.EndsWith(catalogue.TemplateSuffix, StringComparison.Ordinal))
        {
            key += catalogue.TemplateSuffix;
        }

        if (catalogue.Resolve(key) is not { } location || Parse(location.FullPath) is not { } root)
        {
            return "names no template";
        }

        // The type is compared as text, which knows nothing of inheritance, so the derived
        // controller has to be named as well.
        var hit = root.SelectTokens("$..components[*]").OfType<JObject>().FirstOrDefault(c => (string?)c["type"] is nameof(HitObjectController) or nameof(HitObjectExController));
        if (hit == null)
        {
            return "carries no HitObjectController";
        }

        // A component without ObjectID counts as id 0 and is looked up like any other.
        uint id = (uint?)hit["ObjectID"] ?? 0u;
        if (!rows.TryGetValue(id, out var row))
        {
            return $"names object {id}, which has no TableHitObject row";
        }

        return row.IsRecovery ? null : $"names object {id}, whose row does not set IsRecovery";
    }

    private static JToken? Parse(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return JToken.Parse(File.ReadAllText(path));
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null; // the template check reports unreadable files
        }
    }

    private static Dictionary<uint, TableHitObject> ReadHitObjects(string root)
    {
        var map = new Dictionary<uint, TableHitObject>();
        var path = Path.Combine(root, "table", nameof(TableHitObject) + ".json");
        if (!File.Exists(path))
        {
            return map;
        }

        var rows = new List<TableHitObject>();
        try
        {
            TableRowBinder.For(typeof(TableHitObject)).ReadRows(File.ReadAllText(path), (IList)rows);
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException or IOException)
        {
            // Rows read before the failure are dropped too, because the map is filled only after a
            // complete read.
            return map;
        }

        foreach (var r in rows)
        {
            // On a duplicate ID the first row stays.
            map.TryAdd(r.ID, r);
        }

        return map;
    }
}
