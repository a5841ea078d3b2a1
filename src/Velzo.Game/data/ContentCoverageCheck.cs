/*
 * Compares enums and name lists with what the tables, scenes, skill scripts and templates under
 * one root folder lead to. Register hands Run to the content validator; Run calls Unreached and
 * turns each string it returns into a report error. Unreached works family by family, gathering
 * what is reached into a set and adding what the set lacks to one shared list, so the order of its
 * blocks is the order of the messages. Table and SceneBuffIds return an empty result when their
 * file or folder does not exist, so the kinds that depend on it are reported as unreached.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Property;
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;
using Velzo.Skills;

namespace Velzo.Data;

/// <summary>
/// Coverage of the shipped content: every buff kind, passive type, projectile variant, enemy skill
/// behaviour, trap damage source and breakable-object controller must be reached by some row, script
/// or template; each one nothing reaches is a problem. A buff kind must also be given by some shipped
/// scene: a buff timeline's entries or a component field named "…BuffID" or "…BuffIDs" in a scene file.
/// </summary>
public static partial class ContentCoverageCheck
{
    public const string Name = "content coverage";

    /// <summary>Adds the check to the content validator (idempotent).</summary>
    public static void Register() => ContentValidator.RegisterContentCheck(Name, (catalogue, report) => Run(catalogue.Root, report));

    /// <summary>Every kind nothing under the content folder reaches, as "family: kind".</summary>
    public static List<string> Unreached(string root)
    {
        var missing = new List<string>();
        var buffs = Table(root, "TableBuff");
        // A row without a buffType counts as -1, so it is not mistaken for a row of kind 0.
        var buffKinds = buffs.Select(r => (int?)r["buffType"] ?? -1).ToHashSet();
        foreach (var k in Enum.GetValues<BuffType>())
        {
            if (!buffKinds.Contains((int)k))
            {
                missing.Add("buff kind: " + k);
            }
        }

        // A kind without any row is reported above only.
        var sceneBuffs = SceneBuffIds(root);
        // Joins scenes to kinds through the row ID: if a scene gives 301 and row 301 has buffType
        // 7, kind 7 is reached. An ID that a scene gives but the table lacks adds nothing.
        var sceneKinds = buffs.Where(r => sceneBuffs.Contains((long?)r["ID"] ?? -1)).Select(r => (int?)r["buffType"] ?? -1).ToHashSet();
        foreach (var k in Enum.GetValues<BuffType>())
        {
            if (buffKinds.Contains((int)k) && !sceneKinds.Contains((int)k))
            {
                missing.Add("buff kind in a scene: " + k);
            }
        }

        // Passive types, through the battle skills that grant them.
        var passiveTypes = Table(root, "Tablepassiveskills").ToDictionary(r => (uint?)r["ID"] ?? 0, r => (int?)r["type"] ?? 0);
        var granted = new HashSet<int>();
        foreach (var skill in Table(root, "TableMainPlayerSkill"))
        {
            // Reads the columns Level1CorrelationIDs to Level5CorrelationIDs; an absent or null
            // column becomes empty text, which fails the two-part test below.
            for (int level = 1; level <= 5; level++)
            {
                foreach (var entry in ((string?)skill["Level" + level + "CorrelationIDs"] ?? string.Empty).Split(';'))
                {
                    var parts = entry.Split(',');
                    // In "1,205;2,310" the first entry yields passive skill 205 and the second is
                    // passed over because its first part is not "1". Entries without exactly two
                    // parts, with a second part that is not plain digits, or with an ID the
                    // passive table lacks are skipped as well.
                    if (parts.Length == 2 && parts[0].Trim() == "1" && uint.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out uint id)
                        && passiveTypes.TryGetValue(id, out int type))
                    {
                        granted.Add(type);
                    }
                }
            }
        }

        foreach (var k in Enum.GetValues<ePassiveSkillType>())
        {
            if (k != ePassiveSkillType.ePassiveSkillType_None && !granted.Contains((int)k))
            {
                missing.Add("passive type: " + k);
            }
        }

        // Projectile variants, through the weapons that fire them and the bullets those give rise to.
        var bullets = Table(root, "Tablebullet").ToDictionary(r => (uint?)r["ID"] ?? 0);
        var fired = new HashSet<uint>();
        // Starts a breadth-first walk from the bullet of each weapon; a weapon without one queues
        // 0, which the loop discards.
        var queue = new Queue<uint>(Table(root, "TableWeapon").Select(r => (uint?)r["weaponBulletID"] ?? 0));
        while (queue.Count > 0)
        {
            uint id = queue.Dequeue();
            // Add returns false for an ID already seen, which ends the walk when bullets refer to
            // each other: 10 leads to 11, 11 back to 10, and the second 10 is dropped. The ID is
            // added before its row is looked up, so fired can also hold IDs that have no row.
            if (id == 0 || !fired.Add(id) || !bullets.TryGetValue(id, out var row))
            {
                continue;
            }

            // Columns are followed by suffix alone, so a new column whose name ends in "BulletID"
            // joins the walk without a change here.
            foreach (var field in row.Properties().Where(p => p.Name.EndsWith("BulletID", StringComparison.Ordinal)))
            {
                foreach (var child in field.Value.Type == JTokenType.Array ? field.Value.Values<uint?>() : [(uint?)field.Value])
                {
                    queue.Enqueue(child ?? 0);
                }
            }
        }

        // IDs without a row must be filtered out first, or the bullets indexer would throw on
        // them.
        var variants = fired.Where(bullets.ContainsKey).Select(id => (int?)bullets[id]["bulletType"] ?? 0).ToHashSet();
        foreach (var k in Enum.GetValues<eBulletType>())
        {
            if (k is not (eBulletType.eBulletType_None or eBulletType.eBulletType_Max) && !variants.Contains((int)k))
            {
                missing.Add("projectile variant: " + k);
            }
        }

        // Enemy skill behaviours, through the shipped skill scripts.
        var used = new HashSet<string>(StringComparer.Ordinal);
        var skills = Path.Combine(root, "skills");
        if (Directory.Exists(skills))
        {
            // Looks at the top level of the folder only and leaves out files whose name carries
            // the template mark, so a behaviour used just in a template still counts as unused.
            foreach (var file in Directory.GetFiles(skills, "*.txt").Where(f => !Path.GetFileName(f).Contains(Skill.SkillSystem.TemplateMark, StringComparison.Ordinal)))
            {
                foreach (Match m in BehaviourLine().Matches(File.ReadAllText(file)))
                {
                    used.Add(m.Groups[1].Value);
                }
            }
        }

        // Sorted so that the messages come out in the same order on each run.
        foreach (var name in Skill.SkillSystem.BehaviorNames.Order(StringComparer.Ordinal))
        {
            if (!used.Contains(name))
            {
                missing.Add("enemy skill behaviour: " + name);
            }
        }

        // Trap damage sources, through the templates that lay a trap row; breakable-object controllers.
        var templates = Directory.Exists(Path.Combine(root, "templates"))
            ? Directory.GetFiles(Path.Combine(root, "templates"), "*.json", SearchOption.AllDirectories).Select(File.ReadAllText).ToList()
            : [];
        var laid = new HashSet<uint>();
        foreach (var text in templates)
        {
            // Works on the raw template text, so a trap row is found at any depth of the JSON
            // without parsing it.
            foreach (Match m in TrapRow().Matches(text))
            {
                laid.Add(uint.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }

        // Only rows that a template lays count; a row in the table alone does not make its
        // DamageType reached.
        var sources = Table(root, "TableMechworks").Where(r => laid.Contains((uint?)r["ID"] ?? 0)).Select(r => (int?)r["DamageType"] ?? -1).ToHashSet();
        foreach (var k in Enum.GetValues<MechworkDamageType>())
        {
            if (!sources.Contains((int)k))
            {
                missing.Add("trap damage source: " + k);
            }
        }

        foreach (var controller in new[] { nameof(Velzo.Combat.HitObjectController), nameof(Velzo.Combat.HitObjectExController) })
        {
            // This is a literal text match, with one space after the colon, so templates have to
            // be written in that form to be recognised.
            if (!templates.Any(t => t.Contains("\"type\": \"" + controller + "\"", StringComparison.Ordinal)))
            {
                missing.Add("breakable-object controller: " + controller);
            }
        }

        return missing;
    }

    public static void Run(string root, IContentReport report)
    {
        foreach (var kind in Unreached(root))
        {
            report.Error("coverage: no shipped content reaches " + kind);
        }
    }

    // Buff row ids the scene files give: timeline entries ("seconds:buff id:actor") and buff-id fields.
    private static HashSet<long> SceneBuffIds(string root)
    {
        var ids = new HashSet<long>();
        var folder = Path.Combine(root, "scenes");
        if (!Directory.Exists(folder))
        {
            return ids;
        }

        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            JContainer scene;
            try
            {
                scene = JObject.Parse(File.ReadAllText(file));
            }
            catch (Newtonsoft.Json.JsonException)
            {
                // A scene that does not parse gives no buff IDs, and the remaining scenes are
                // still read.
                continue;
            }

            // Visits the root and each nested object, so a component counts wherever it sits in
            // the scene.
            foreach (var obj in scene.DescendantsAndSelf().OfType<JObject>())
            {
                if ((string?)obj["type"] == "BuffTimeline" && obj["Entries"] is JValue { Type: JTokenType.String } entries)
                {
                    foreach (var entry in ((string)entries!).Split(';', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var p = entry.Split(':');
                        // "1.5:301:2" yields 301; an entry without exactly three parts, or whose
                        // middle part is not an integer, is ignored.
                        if (p.Length == 3 && long.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long id))
                        {
                            ids.Add(id);
                        }
                    }
                }

                foreach (var field in obj.Properties().Where(f => f.Name.EndsWith("BuffID", StringComparison.Ordinal) || f.Name.EndsWith("BuffIDs", StringComparison.Ordinal)))
                {
                    // Accepts a list such as [301, 302], a single number, or text such as
                    // "301;302" or "301,302". Null gives no values, and neither does an object.
                    var values = field.Value switch
                    {
                        JArray a => a.Select(v => v.ToString()),
                        JValue v => ((string?)v ?? string.Empty).Split([';', ','], StringSplitOptions.RemoveEmptyEntries),
                        _ => [],
                    };
                    foreach (var v in values)
                    {
                        if (long.TryParse(v.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long id))
                        {
                            ids.Add(id);
                        }
                    }
                }
            }
        }

        return ids;
    }

    private static List<JObject> Table(string root, string name)
    {
        var path = Path.Combine(root, "table", name + ".json");
        if (!File.Exists(path))
        {
            return [];
        }

        try
        {
            // Array elements that are not objects are dropped, so callers can read columns by name
            // on each row.
            return JArray.Parse(File.ReadAllText(path)).OfType<JObject>().ToList();
        }
        catch (Newtonsoft.Json.JsonException)
        {
            // A malformed table is the table check's to report.
            return [];
        }
    }

    /// <summary>
    /// Captures the letters between the start of a line and its first bracket: "  Move(1)" gives
    /// "Move". A line that begins with "//" does not match.
    /// </summary>
    [GeneratedRegex(@"^\s*([A-Za-z]+)\(", RegexOptions.Multiline)]
    private static partial Regex BehaviourLine();

    [GeneratedRegex(@"""MechworksID""\s*:\s*(\d+)")]
    private static partial Regex TrapRow();
}
