/*
 * Adds a check to the content validator that walks the catalogue's template files and reports
 * curve projectiles with too few path segments. Register hands Check to the validator; Check
 * parses one file at a time and passes its root to CheckObject, which calls itself on the
 * children, so components on nested objects are covered too.
 */
using Newtonsoft.Json.Linq;
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;

namespace Velzo.Combat;

/// <summary>Content check of the projectile templates: a curve projectile needs four path segments or more.</summary>
public static class ProjectileContentCheck
{
    public const string Name = "curve projectile segments";

    public static void Register() => ContentValidator.RegisterContentCheck(Name, Check);

    public static void Check(Catalogue catalogue, IContentReport report)
    {
        foreach (var location in catalogue.AllLocations())
        {
            // Entries of other types, and entries whose file is absent from disk, are passed over
            // without a report.
            if (location.Type != "Template" || !File.Exists(location.FullPath))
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
                continue; // the validator reports unreadable files itself
            }

            CheckObject(root, location.File, report);
        }
    }

    private static void CheckObject(JToken obj, string file, IContentReport report)
    {
        if (obj["components"] is JArray components)
        {
            foreach (var c in components)
            {
                if ((string?)c["type"] == nameof(CurvBulletController))
                {
                    // A missing or non-integer segmentNum counts as 10 and so passes; an integer 3
                    // is reported, a 4 is not.
                    int segments = c["segmentNum"] is JToken t && t.Type == JTokenType.Integer ? (int)t : 10;
                    if (segments < 4)
                    {
                        report.Error($"{file}: {nameof(CurvBulletController)} segmentNum {segments} is below 4");
                    }
                }
            }
        }

        if (obj["children"] is JArray children)
        {
            foreach (var child in children)
            {
                CheckObject(child, file, report);
            }
        }
    }
}
