/*
 * Checks content for terrain steps that combine two settings which may not go together. Register
 * hands Check to the ContentValidator, and Check walks the TerrainLogic components of the
 * templates through ForEachComponent, reporting what Problem finds under the file's key.
 * ForEachComponent reads the files as raw JSON, so no game object is created.
 */
using Newtonsoft.Json.Linq;
using Velzo.Engine.Assets;

namespace Velzo.Levels;

/// <summary>Refuses terrain steps whose middle gate is paired with the kill-or-wait pass condition.</summary>
public static class LevelContentCheck
{
    public const string Name = "terrain middle gate condition";

    public static void Register() => ContentValidator.RegisterContentCheck(Name, Check);

    /// <summary>The problem with one terrain step's settings, or none.</summary>
    public static string? Problem(JObject terrain)
    {
        // A missing or null setting counts as false.
        bool middle = (bool?)terrain["IsActiveMiddleGate"] ?? false;
        var condition = (string?)terrain["PassCondition"];
        // The condition may be stored as the enum member's name or as its number; the string cast
        // turns a JSON 2 into "2", so both forms match.
        bool wait = condition == nameof(MoveConditionType.MoveConditionType_MultipleKillEnemyOrWaitTime) || condition == "2";
        return middle && wait ? "a middle gate cannot be used with MoveConditionType_MultipleKillEnemyOrWaitTime" : null;
    }

    private static void Check(Catalogue catalogue, Velzo.Engine.Serialization.IContentReport report) =>
        ForEachComponent(catalogue, nameof(TerrainLogic), includeScenes: false, (key, component) =>
        {
            if (Problem(component) is { } problem)
            {
                report.Error($"{key}: {problem}");
            }
        });

    /// <summary>Every component of that type in the catalogue's templates (and scenes when asked), with the file's key.</summary>
    public static void ForEachComponent(Catalogue catalogue, string type, bool includeScenes, Action<string, JObject> visit)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var location in catalogue.AllLocations())
        {
            bool kind = location.Type == "Template" || (includeScenes && location.Type == "Scene");
            // The kind is tested before the path is recorded, so a skipped kind does not use up
            // its path. A file listed under several keys is visited once, with the first key.
            if (!kind || !seen.Add(location.FullPath) || !File.Exists(location.FullPath))
            {
                continue;
            }

            JToken root;
            try
            {
                root = JToken.Parse(File.ReadAllText(location.FullPath));
            }
            catch (Newtonsoft.Json.JsonException)
            {
                // Text that is not valid JSON is passed over without a report; other read errors
                // reach the caller.
                continue;
            }

            // The recursive path finds components arrays at any depth, so nested child objects are
            // covered too; entries that are not JSON objects are dropped.
            foreach (var component in root.SelectTokens("$..components[*]").OfType<JObject>())
            {
                if ((string?)component["type"] == type)
                {
                    visit(location.Key, component);
                }
            }
        }
    }
}
