/*
 * Checks the passive, battle skill and reward pool tables against each other and returns each
 * fault as a line of text. Register hooks the check into ContentValidator, which reaches
 * ProblemsIn with the content root; that loads the three tables and hands them to Problems, which
 * works on plain lists and touches no files. Problems first counts how often the battle skills
 * grant each passive, since both the level check and the missing row check use those counts. The
 * helpers append to one shared problem list, so a bad entry is reported and checking goes on.
 */
using System.Collections;
using Table;
using Velzo.Engine.Assets;
using static Velzo.Skills.PassiveText;

namespace Velzo.Skills;

/// <summary>
/// Content checks of the passive rows and the reward pools: every row names a kind, every level of a
/// per-level kind has the parts its kind reads and a model where the kind pairs them, a stacking row has a
/// level for every count the battle skills can grant it, and every pool entry has a positive weight and a skill.
/// </summary>
public static class PassiveContentCheck
{
    public const string Name = "passive rows and reward pools";

    // Kind → (parts of a level, how the models are listed: none, "," or ";" in skillEffect, or ";" then "," after a head).
    private enum Models
    {
        None,
        Comma,
        Semicolon,
        /// <summary>
        /// Two parts split by a semicolon, the models being the comma list in the second: "a;b,c"
        /// counts as two.
        /// </summary>
        AfterHead,
        /// <summary>
        /// Two parts are required, but the models are not counted against the levels.
        /// </summary>
        Head,
    }

    /// <summary>
    /// Keyed by the row's type. Type 8, for example, needs four semicolon-separated parts in each
    /// level and as many comma-separated models as levels. A type missing here and not handled in
    /// LevelCount's switch gets no level check.
    /// </summary>
    private static readonly Dictionary<int, (int Parts, Models Models)> LevelKinds = new()
    {
        [8] = (4, Models.Comma),
        [26] = (3, Models.AfterHead),
        [27] = (7, Models.AfterHead),
        [28] = (4, Models.Head),
        [30] = (4, Models.Comma),
        [31] = (5, Models.Semicolon),
        [35] = (4, Models.Comma),
        [37] = (8, Models.AfterHead),
        [38] = (6, Models.Semicolon),
        [39] = (7, Models.None),
        [40] = (7, Models.None),
    };

    public static void Register() => ContentValidator.RegisterContentCheck(Name, (catalogue, report) =>
    {
        foreach (var problem in ProblemsIn(catalogue.Root))
        {
            report.Error(problem);
        }
    });

    public static List<string> ProblemsIn(string contentRoot) =>
        Problems(Read<Tablepassiveskills>(contentRoot), Read<TableMainPlayerSkill>(contentRoot), Read<TableBattleItemPool>(contentRoot));

    public static List<string> Problems(IReadOnlyList<Tablepassiveskills> passives, IReadOnlyList<TableMainPlayerSkill> skills, IReadOnlyList<TableBattleItemPool> pools)
    {
        var problems = new List<string>();
        var grants = GrantCounts(skills);
        foreach (var r in passives)
        {
            string at = "table/Tablepassiveskills.json: passive " + r.ID.ToString(CultureInfo.InvariantCulture);
            if (r.type <= 0 || r.type > 40)
            {
                problems.Add(at + " has type " + r.type.ToString(CultureInfo.InvariantCulture) + ", which names no kind");
                continue;
            }

            int levels = LevelCount(r, at, problems);
            // Only a row with the Add relation needs a level per grant: granted three times, it
            // needs three levels. Other relations, and rows no skill grants, need one.
            int needed = r.relation == (int)Property.ePassiveSkillRelation.ePassiveSkillRelation_Add ? grants.GetValueOrDefault(r.ID, 1) : 1;
            // A negative count marks a kind without levels and is skipped; zero levels is still
            // compared.
            if (levels >= 0 && levels < needed)
            {
                problems.Add($"{at} has {levels} level(s) but the battle skills can raise it to count {needed}");
            }
        }

        // Built from all rows, including those rejected for their type, so a grant to such a row
        // is not also reported as missing.
        var passiveIds = passives.Select(p => p.ID).ToHashSet();
        foreach (var (id, _) in grants)
        {
            if (!passiveIds.Contains(id))
            {
                problems.Add("table/TableMainPlayerSkill.json grants passive " + id.ToString(CultureInfo.InvariantCulture) + ", which has no row");
            }
        }

        var skillIds = skills.Select(s => s.ID).ToHashSet();
        foreach (var pool in pools)
        {
            string at = "table/TableBattleItemPool.json: pool " + pool.ID.ToString(CultureInfo.InvariantCulture);
            PoolEntries(problems, skillIds, at + " AttackSkillPool", pool.AttackSkillPool);
            PoolEntries(problems, skillIds, at + " SupportSkillPool", pool.SupportSkillPool);
        }

        return problems;
    }

    // The number of levels of a per-level kind (problems added for bad levels), or −1 for kinds without levels.
    private static int LevelCount(Tablepassiveskills r, string at, List<string> problems)
    {
        // The guarded cases match only when the entry count is wrong. A correct row of type 16, 17
        // or 18 falls through to the table lookup, is not found there and also yields -1.
        switch (r.type)
        {
            case 14:
                return Each(LevelTexts(r.stringData), l => Split(l, ',').Length == 3, at, "x,y,z", problems);
            case 16 when Split(r.stringData, ',').Length < 5:
                problems.Add(at + " stringData needs at least five entries");
                return -1;
            case 17 when Split(r.stringData, ',').Length != 2:
                problems.Add(at + " stringData needs two entries");
                return -1;
            case 18 when Split(r.stringData, ',').Length != 6:
                problems.Add(at + " stringData needs six entries");
                return -1;
            case 29:
                // The levels of this kind are counted in skillEffect, not stringData, and their
                // form is not checked.
                return Split(r.skillEffect, ';').Length;
            case 34:
                return Each(Split(r.stringData, ';'), l => Split(l, ',').Length == 2, at, "time,model", problems);
        }

        if (!LevelKinds.TryGetValue(r.type, out var kind))
        {
            return -1;
        }

        var levels = LevelTexts(r.stringData);
        int n = Each(levels, l => Split(l, ';').Length == kind.Parts, at, kind.Parts.ToString(CultureInfo.InvariantCulture) + " parts", problems);
        // Kinds without a model list reuse n, so the comparison below cannot fail for them; -1
        // stands for a skillEffect of the wrong shape and is worded as "no usable".
        int models = kind.Models switch
        {
            Models.Comma => Split(r.skillEffect, ',').Length,
            Models.Semicolon => Split(r.skillEffect, ';').Length,
            Models.AfterHead => Split(r.skillEffect, ';') is { Length: 2 } fx ? Split(fx[1], ',').Length : -1,
            Models.Head => Split(r.skillEffect, ';').Length == 2 ? n : -1,
            _ => n,
        };
        if (models != n)
        {
            problems.Add($"{at} has {n} level(s) but {(models < 0 ? "no usable" : models.ToString(CultureInfo.InvariantCulture))} model(s) in skillEffect");
        }

        return n;
    }

    /// <summary>
    /// Malformed levels are reported but still counted, so one bad level does not also cause a
    /// false shortage of levels or models. Numbers in the messages start at 1.
    /// </summary>
    private static int Each(string[] levels, Func<string, bool> sound, string at, string form, List<string> problems)
    {
        if (levels.Length == 0)
        {
            problems.Add(at + " has no levels");
        }

        for (int i = 0; i < levels.Length; i++)
        {
            if (!sound(levels[i]))
            {
                problems.Add($"{at} level {i + 1} '{levels[i]}' is not {form}");
            }
        }

        return levels.Length;
    }

    // How many counts the battle skills' level texts can grant each passive.
    private static Dictionary<uint, int> GrantCounts(IReadOnlyList<TableMainPlayerSkill> skills)
    {
        var counts = new Dictionary<uint, int>();
        foreach (var s in skills)
        {
            // Grants are summed over all five level texts: "1,205" in the first and again in the
            // third gives passive 205 a count of 2.
            foreach (var text in new[] { s.Level1CorrelationIDs, s.Level2CorrelationIDs, s.Level3CorrelationIDs, s.Level4CorrelationIDs, s.Level5CorrelationIDs })
            {
                foreach (var entry in Split(text, ';'))
                {
                    var p = Split(entry, ',');
                    // Only pairs whose first part is exactly "1" grant a passive; other entries
                    // are passed over without a report.
                    if (p.Length == 2 && p[0] == "1" && uint.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                    {
                        counts[id] = counts.GetValueOrDefault(id) + 1;
                    }
                }
            }
        }

        return counts;
    }

    private static void PoolEntries(List<string> problems, HashSet<uint> skills, string at, string? text)
    {
        foreach (var entry in Split(text, ';'))
        {
            var p = Split(entry, ',');
            if (p.Length != 2 || !int.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int weight)
                || !uint.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out uint id))
            {
                problems.Add($"{at} entry '{entry}' is not weight,id");
                // With no readable weight and id the two checks below have nothing to test. A
                // readable entry can fail both: "0,7" is reported for its weight and, if skill 7
                // has no row, for that too.
                continue;
            }

            if (weight <= 0)
            {
                problems.Add($"{at} entry '{entry}' has a weight of {weight}; weights must be above 0");
            }

            if (!skills.Contains(id))
            {
                problems.Add($"{at} entry '{entry}' names battle skill {id}, which has no row");
            }
        }
    }

    /// <summary>
    /// The row type's name is also the file name. A missing or unreadable table gives an empty list
    /// and no message here; without the skill table, for instance, each well-formed pool entry is
    /// reported as naming a skill with no row.
    /// </summary>
    private static List<T> Read<T>(string root)
    {
        var rows = new List<T>();
        var path = Path.Combine(root, "table", typeof(T).Name + ".json");
        if (!File.Exists(path))
        {
            return rows;
        }

        try
        {
            TableRowBinder.For(typeof(T)).ReadRows(File.ReadAllText(path), (IList)rows);
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException or IOException)
        {
            // Drops rows read before the failure, so the checks never run on half a table.
            // Exceptions outside the listed types still reach the caller.
            rows.Clear();
        }

        return rows;
    }
}
