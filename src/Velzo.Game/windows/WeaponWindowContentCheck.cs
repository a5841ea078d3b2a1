/*
 * Checks the content's JSON files for references that lead nowhere and describes each problem in a
 * line of text. Register hooks ProblemsIn into the content validator and reports its results as
 * errors. ProblemsIn loads the tables through Read, collects the known skill and item ids, then
 * walks the weapons, the items and the window parts in turn. It goes on after a problem, so one
 * run lists them all.
 */
using Newtonsoft.Json.Linq;
using Velzo.Engine.Assets;

namespace QuarnelUI;

/// <summary>
/// What the weapon windows read from the content: every weapon's view model template and skill text,
/// every merge chain's ids, and the controller buttons' "name,index" data of the weapon window parts.
/// </summary>
public static class WeaponWindowContentCheck
{
    public const string Name = "weapon windows";

    /// <summary>
    /// File names without extension under ui/02_BaseWin; a window's button data is checked only if
    /// it is listed here.
    /// </summary>
    private static readonly string[] Parts = ["WeaponInforWin", "WeaponPickWin", "BagWin", "WeaponMergeWin"];

    public static void Register() => ContentValidator.RegisterContentCheck(Name, (catalogue, report) =>
    {
        foreach (var problem in ProblemsIn(catalogue.Root))
        {
            report.Error(problem);
        }
    });

    /// <summary>The problems under a content folder; a file that is missing or does not parse is left to its own check.</summary>
    public static List<string> ProblemsIn(string root)
    {
        var problems = new List<string>();
        var weapons = Read(Path.Combine(root, "table", "TableWeapon.json")) as JArray ?? [];
        // Ids are kept as nullable numbers, so a row without an id adds only null, which no parsed
        // id can match.
        var skills = (Read(Path.Combine(root, "table", "TableWeaponSkill.json")) as JArray ?? []).Select(s => (long?)s["WeaponSkillID"]).ToHashSet();
        var items = (Read(Path.Combine(root, "table", "TableItem.json")) as JArray ?? []).OfType<JObject>().ToList();
        var itemIds = items.Select(i => (long?)i["ID"]).ToHashSet();
        foreach (var weapon in weapons.OfType<JObject>())
        {
            string id = "table/TableWeapon.json: row " + (string?)weapon["ID"];
            var model = (string?)weapon["WeaponViewModel"];
            if (!string.IsNullOrEmpty(model) && !File.Exists(Path.Combine(root, "templates", "models", model + ".json")))
            {
                problems.Add(id + " view model '" + model + "' has no template");
            }

            var text = (string?)weapon["WeaponSkillInfo"];
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }

            // "1,2001;5,2002" gives the entries "1,2001" and "5,2002". Empty entries are kept, so
            // a trailing semicolon counts towards the limit and is reported as malformed.
            var entries = text.Split(';');
            if (entries.Length > WeaponInforWin.weaponSkillCount)
            {
                problems.Add(id + " has more than " + WeaponInforWin.weaponSkillCount + " skills");
            }

            foreach (var entry in entries)
            {
                var pair = entry.Split(',');
                // The level may have a sign or spaces around it, but the skill id must be digits
                // only: "1,2001" passes, "1, 2001" does not.
                if (pair.Length != 2 || !int.TryParse(pair[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                    || !long.TryParse(pair[1], NumberStyles.None, CultureInfo.InvariantCulture, out var skill))
                {
                    problems.Add(id + " skill entry '" + entry + "' is not \"level,skill id\"");
                }
                else if (!skills.Contains(skill))
                {
                    problems.Add(id + " skill " + skill + " has no TableWeaponSkill row");
                }
            }
        }

        foreach (var item in items)
        {
            string id = "table/TableItem.json: row " + (string?)item["ID"];
            // A missing, zero or negative id is accepted as no next quality; only a positive one
            // must name an item row.
            if ((long?)item["NextQualityLevelID"] is > 0 and var next && !itemIds.Contains(next))
            {
                problems.Add(id + " next quality " + next + " has no row");
            }

            // Unlike the skill text, this list drops empty parts and trims spaces: "101, 102,"
            // gives "101" and "102", each of which must be an item id.
            foreach (var part in ((string?)item["Combination"] ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var material) || !itemIds.Contains(material))
                {
                    problems.Add(id + " combination '" + part + "' names no item");
                }
            }
        }

        foreach (var part in Parts)
        {
            var path = Path.Combine(root, "ui", "02_BaseWin", part + ".json");
            if ((Read(path) as JObject)?["components"] is not JObject components)
            {
                continue;
            }

            foreach (var (name, token) in components)
            {
                // Maps each controller's name to its number of pages. Names must be unique within
                // a component, because ToDictionary throws on a repeat. A controller without pages
                // counts 0, so even index 0 is reported.
                var pages = (token?["controllers"] as JArray ?? []).OfType<JObject>().ToDictionary(c => (string?)c["name"] ?? string.Empty, c => (c["pages"] as JArray)?.Count ?? 0);
                foreach (var child in (token?["children"] as JArray ?? []).OfType<JObject>())
                {
                    var data = (string?)child["customData"];
                    if (data == null)
                    {
                        continue;
                    }

                    // The data must parse, name a controller of the same component and stay below
                    // its page count: with two pages, index 1 passes and 2 is reported.
                    if (!ControllerButtons.TryParse(data, out var ctrl, out var index) || !pages.TryGetValue(ctrl, out var count) || index >= count)
                    {
                        problems.Add("ui/02_BaseWin/" + part + ".json: " + name + "/" + (string?)child["name"] + " data '" + data + "' names no page of the component's controllers");
                    }
                }
            }
        }

        return problems;
    }

    /// <summary>
    /// Gives null for a missing file or broken JSON, which callers turn into an empty table or a
    /// skipped window. Other read errors, such as denied access, still reach the caller.
    /// </summary>
    private static JToken? Read(string path)
    {
        try
        {
            return File.Exists(path) ? JToken.Parse(File.ReadAllText(path)) : null;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }
}
