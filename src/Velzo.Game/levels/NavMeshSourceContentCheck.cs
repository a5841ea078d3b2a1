using Newtonsoft.Json.Linq;
using Velzo.Engine.Assets;

namespace Velzo.Levels;

/// <summary>
/// Refuses box navigation sources that would not bake as the collider they stand for: a box tag
/// must sit beside a box collider whose centre is the object's origin, and take its box from it.
/// </summary>
public static class NavMeshSourceContentCheck
{
    public const string Name = "navigation box sources";

    public static void Register() => ContentValidator.RegisterContentCheck(Name, (catalogue, report) => Check(catalogue, (key, problem) => report.Error($"{key}: {problem}")));

    /// <summary>The problem with one object's component list, or none.</summary>
    public static string? Problem(JArray components)
    {
        JObject? tag = null;
        JObject? box = null;
        foreach (var component in components.OfType<JObject>())
        {
            switch ((string?)component["type"])
            {
                case "NavMeshSourceTag":
                    tag = component;
                    break;
                case "BoxCollider":
                    box = component;
                    break;
            }
        }

        if (tag == null || !IsBox(tag))
        {
            return null;
        }

        if (box == null || (bool?)tag["FromCollider"] == false)
        {
            return "a box navigation source needs a box collider on its object to take its box from";
        }

        if (!IsZero(box["Center"]))
        {
            return "a box navigation source bakes about its object's origin: the box collider's centre must be zero";
        }

        return null;
    }

    /// <summary>Every object of the catalogue's templates and scenes, by file key.</summary>
    public static void Check(Catalogue catalogue, Action<string, string> report)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var location in catalogue.AllLocations())
        {
            if (location.Type is not ("Template" or "Scene") || !seen.Add(location.FullPath) || !File.Exists(location.FullPath))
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

            foreach (var components in root.SelectTokens("$..components").OfType<JArray>())
            {
                if (Problem(components) is { } problem)
                {
                    var name = (string?)components.Parent?.Parent?["name"] ?? "?";
                    report(location.Key, name + ": " + problem);
                }
            }
        }
    }

    private static bool IsBox(JObject tag)
    {
        var shape = tag["Shape"];
        return shape == null || (string?)shape == "Box" || (shape.Type == JTokenType.Integer && (int)shape == 0);
    }

    private static bool IsZero(JToken? vector) => vector is not JArray parts || parts.All(p => p.Type is JTokenType.Integer or JTokenType.Float && Math.Abs((double)p) < 1e-6);
}
