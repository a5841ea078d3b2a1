using Newtonsoft.Json.Linq;
using Velzo.Engine.Assets;

namespace Velzo.Combat;

/// <summary>Content checks of the fight's templates: damage volumes name five or more numeric factors, or none.</summary>
public static class CombatContentChecks
{
    public const string Name = "damage volume factors";

    /// <summary>Adds the checks to the content validator (idempotent).</summary>
    public static void Register() => ContentValidator.RegisterContentCheck(Name, Check);

    /// <summary>The problem with a factor list, or none when it is empty or sound.</summary>
    public static string? Problem(string? values)
    {
        if (string.IsNullOrEmpty(values))
        {
            return null;
        }

        var parts = values.Split(',');
        if (parts.Length < 5)
        {
            return $"DamageValueString '{values}' holds {parts.Length} factor(s); it needs five or more, or none";
        }

        foreach (var p in parts)
        {
            if (!float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                return $"DamageValueString '{values}': '{p}' is not a number";
            }
        }

        return null;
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
                continue; // the template check reports unreadable files
            }

            foreach (var component in root.SelectTokens("$..components[*]").OfType<JObject>())
            {
                var type = (string?)component["type"];
                if ((type == nameof(ColliderDamage) || type == nameof(GroundColliderDamage))
                    && Problem((string?)component["DamageValueString"]) is { } problem)
                {
                    report.Error($"{location.Key}: {type} {problem}");
                }
            }
        }
    }
}
