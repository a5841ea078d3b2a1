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
        bool middle = (bool?)terrain["IsActiveMiddleGate"] ?? false;
        var condition = (string?)terrain["PassCondition"];
        bool wait = condition == nameof(MoveConditionType.MoveConditionType_MultipleKillEnemyOrWaitTime) || condition == "2";
        return middle && wait ? "a middle gate cannot be used with MoveConditionType_MultipleKillEnemyOrWaitTime" : null;
    }

    private static void Check(Catalogue catalogue, Velzo.Engine.Serialization.IContentReport report)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var location in catalogue.AllLocations())
        {
            if (location.Type != "Template" || !seen.Add(location.FullPath) || !File.Exists(location.FullPath))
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
                continue;
            }

            foreach (var component in root.SelectTokens("$..components[*]").OfType<JObject>())
            {
                if ((string?)component["type"] == nameof(TerrainLogic) && Problem(component) is { } problem)
                {
                    report.Error($"{location.Key}: {problem}");
                }
            }
        }
    }
}
