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

    private static void Check(Catalogue catalogue, Velzo.Engine.Serialization.IContentReport report) =>
        LevelContentCheck.ForEachComponent(catalogue, nameof(WeaponAccessoriesGenerator), includeScenes: true, (key, component) =>
        {
            if (Problem(component) is { } problem)
            {
                report.Error($"{key}: {problem}");
            }
        });
}
