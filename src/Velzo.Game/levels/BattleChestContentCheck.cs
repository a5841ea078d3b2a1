using Newtonsoft.Json.Linq;
using Velzo.Engine.Assets;

namespace Velzo.Levels;

/// <summary>Refuses battle chests whose healing share is not positive: such a chest would never show its window.</summary>
public static class BattleChestContentCheck
{
    public const string Name = "battle chest healing";

    public static void Register() => ContentValidator.RegisterContentCheck(Name, Check);

    /// <summary>The problem with one chest component's settings, or none (a missing share counts as 0).</summary>
    public static string? Problem(JObject chest)
    {
        float rate = chest["HealthRate"] is JValue v && v.Type is JTokenType.Float or JTokenType.Integer ? (float)v : 0f;
        return rate > 0f ? null : $"{nameof(WeaponAccessoriesGenerator)} HealthRate {rate.ToString(CultureInfo.InvariantCulture)} must be above 0";
    }

    private static void Check(Catalogue catalogue, Velzo.Engine.Serialization.IContentReport report)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var location in catalogue.AllLocations())
        {
            if ((location.Type != "Template" && location.Type != "Scene") || !seen.Add(location.FullPath) || !File.Exists(location.FullPath))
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
                if ((string?)component["type"] == nameof(WeaponAccessoriesGenerator) && Problem(component) is { } problem)
                {
                    report.Error($"{location.Key}: {problem}");
                }
            }
        }
    }
}
