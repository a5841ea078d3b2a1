/*
 * Validates the JSON table files that lie in the content folder beside the test binaries.
 * DataCache.LoadOrder is the reference: its row types give the expected file names and feed one
 * theory case per table, which parses the file and compares its members with the type's fields.
 * The other tests load rows through Read and check values within a table or ids that point from
 * one table to another. Nothing is shared between tests but the folder path, so they can run in
 * any order.
 */
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json.Linq;
using Table;

namespace Velzo.Game.Tests.Data;

/// <summary>Checks the shipped table files: present, readable, members spelled as fields, and sound values.</summary>
public class TableContentTests
{
    private static readonly string TableFolder = Path.Combine(AppContext.BaseDirectory, "content", "table");

    /// <summary>
    /// Passes names rather than Type objects, so each table shows up as its own named case; the
    /// test turns the name back into a type through LoadOrder.
    /// </summary>
    public static TheoryData<string> TableNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in DataCache.LoadOrder)
        {
            data.Add(t.Name);
        }

        return data;
    }

    /// <summary>
    /// Adding or removing a table means changing the number here, the load order and the content
    /// folder together.
    /// </summary>
    [Fact]
    public void LoadOrderHasEveryTableOnceAndNoStrayFiles()
    {
        Assert.Equal(61, DataCache.LoadOrder.Count);
        // Ignores case because two names differing only in case would share one file on a
        // case-insensitive file system.
        Assert.Equal(61, DataCache.LoadOrder.Select(t => t.Name).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        var files = Directory.GetFiles(TableFolder, "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal);
        var expected = DataCache.LoadOrder.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        // The two differences catch opposite mistakes: first a file that no row type claims, then
        // a row type without a file. Both compare case exactly, so a misspelled capital fails here
        // even where the file system would accept it.
        Assert.Empty(files.Except(expected));
        Assert.Empty(expected.Except(files!));
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void TableFileParsesAndEveryMemberIsAField(string rowClass)
    {
        var type = DataCache.LoadOrder.Single(t => t.Name == rowClass);
        var path = Path.Combine(TableFolder, rowClass + ".json");
        Assert.True(File.Exists(path), $"missing table file {rowClass}.json");
        var text = File.ReadAllText(path);

        // Typed read through the game's own reader: throws on anything that is not an array of rows.
        var parse = typeof(GameTable<>).MakeGenericType(type).GetMethod("Parse", BindingFlags.Public | BindingFlags.Static)!;
        var rows = (System.Collections.IList)parse.Invoke(null, [text])!;

        // GetFields returns public fields and leaves out properties, so a JSON member backed by a
        // property would be reported as unknown.
        var fields = type.GetFields().Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        // An empty file counts as a table with zero rows. JArray.Parse would throw on it, and the
        // typed reader is expected to return an empty list as well.
        var array = text.Trim().Length == 0 ? [] : JArray.Parse(text);
        // Equal counts show that the typed reader dropped no row on the way.
        Assert.Equal(array.Count, rows.Count);
        foreach (var row in array)
        {
            var obj = Assert.IsType<JObject>(row);
            // Catches a misspelled member, which would otherwise leave its field at the default
            // value unnoticed. The comparison is case-sensitive.
            var unknown = obj.Properties().Select(p => p.Name).Where(n => !fields.Contains(n)).ToList();
            Assert.True(unknown.Count == 0, $"{rowClass}: members that match no field: {string.Join(", ", unknown)}");
        }
    }

    [Fact]
    public void HitObjectIdsAreUnique()
    {
        var ids = Read<TableHitObject>().Select(r => r.ID).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void WeaponFireRatesArePositive()
    {
        foreach (var w in Read<TableWeapon>())
        {
            Assert.True(w.fireRate > 0, $"weapon {w.ID}: fireRate {w.fireRate}");
            Assert.True(w.minFireRate > 0, $"weapon {w.ID}: minFireRate {w.minFireRate}");
        }
    }

    [Fact]
    public void DamageTypesAreKnown()
    {
        // Hit objects and mechworks both carry a DamageType, so their rows are joined into one
        // sequence and held to the same range, 0 to 6 inclusive.
        var types = Read<TableHitObject>().Select(r => (r.ID, r.DamageType)).Concat(Read<TableMechworks>().Select(r => (r.ID, r.DamageType)));
        foreach (var (id, damageType) in types)
        {
            Assert.True(damageType is >= 0 and <= 6, $"row {id}: DamageType {damageType}");
        }
    }

    [Fact]
    public void LanguageKeysAreUniqueAndComplete()
    {
        var rows = Read<TableLanguage>();
        Assert.Equal(rows.Count, rows.Select(r => r.TextKey).Distinct().Count());
        Assert.All(rows, r => Assert.False(string.IsNullOrEmpty(r.English), r.TextKey));
        // Uniqueness and non-empty English would also hold for an empty table; requiring one known
        // key rules that out.
        Assert.Contains(rows, r => r.TextKey == "DisplayName");
    }

    /// <summary>
    /// Loads the target ids first and then walks each referring table. Sets serve for plain lookups
    /// and dictionaries where the rows are walked too. ToDictionary throws on a repeated key, so
    /// duplicate weapon, skill, trunk or branch ids fail here as well.
    /// </summary>
    [Fact]
    public void ReferencesBetweenTablesResolve()
    {
        var weapons = Read<TableWeapon>().ToDictionary(r => r.ID);
        var bullets = Read<Tablebullet>().Select(r => r.ID).ToHashSet();
        var ranges = Read<TableRange>().Select(r => (int)r.ID).ToHashSet();
        var buffs = Read<TableBuff>().Select(r => r.ID).ToHashSet();
        var skills = Read<TablePlayerSkills>().ToDictionary(r => r.ID);
        var terrains = Read<TableTerrain>().Select(r => r.TerrainID).ToHashSet();
        var subLevels = Read<Tablesublevels>().Select(r => r.ID).ToHashSet();
        var enemySkills = Read<Tableskill>().Select(r => r.ID).ToHashSet();
        var deadAndHit = Read<TableNpcDeadAndHitConfig>().Select(r => r.ID).ToHashSet();
        var battleItems = Read<TablebattleItem>().Select(r => r.ID).ToHashSet();

        Assert.All(weapons.Values, w => Assert.Contains(w.weaponBulletID, bullets));
        Assert.All(weapons.Values, w => Assert.Contains(w.rangeId, ranges));
        Assert.All(weapons.Values.SelectMany(w => w.attackBuff.OrEmpty()), id => Assert.Contains((uint)id, buffs));
        Assert.All(skills.Values.SelectMany(s => s.StartBuffs.OrEmpty().Concat(s.EndBuffs.OrEmpty())), id => Assert.Contains(id, buffs));
        // Zero ends the upgrade chain; other values must name an existing skill row.
        Assert.All(skills.Values.Where(s => s.NextLevel != 0), s => Assert.Contains(s.NextLevel, skills.Keys));
        foreach (var car in Read<TableCar>())
        {
            Assert.Contains(car.SkillID, skills.Keys);
            Assert.All(car.DefaultWeapon.OrEmpty(), id => Assert.Contains(id, weapons.Keys));
            Assert.Equal(3, car.CarSize.CountOrZero());
        }

        Assert.All(Read<TableCarDriver>(), d => Assert.Contains(d.Skills, skills.Keys));
        foreach (var npc in Read<TableNpc>())
        {
            Assert.Contains(npc.DeadAndHitID, deadAndHit);
            Assert.All(npc.SkillIDs.OrEmpty(), id => Assert.Contains(id, enemySkills));
        }

        // A tree-challenge level lists trunks, whose branches name the sub-levels.
        var trunks = Read<Tabletreetrunk>().ToDictionary(t => t.ID);
        var branches = Read<Tabletreebranch>().ToDictionary(b => b.ID);
        foreach (var level in Read<Tablelevels>())
        {
            // The same column means different things: pattern type 3 lists trunk ids, the other
            // types list sub-level ids. Checking against the wrong set would report good rows as
            // broken.
            var listed = level.LevelPatternType == 3 ? trunks.Keys.ToHashSet() : subLevels;
            // The column is a semicolon list such as "4;5". A null column, an empty piece or a
            // trailing semicolon makes this line throw, which also fails the test.
            Assert.All(level.subLevels!.Split(';'), id => Assert.Contains(uint.Parse(id, CultureInfo.InvariantCulture), listed));
        }

        foreach (var trunk in trunks.Values)
        {
            Assert.All(trunk.BranchID.OrEmpty(), id => Assert.Contains(id, branches.Keys));
            // Zero means there is no harder trunk to go on to.
            Assert.True(trunk.NextDifficultyID == 0 || trunks.ContainsKey(trunk.NextDifficultyID));
        }

        Assert.All(branches.Values, b => Assert.Contains(b.SubLevelID, subLevels));

        // A random challenge lists one challenge map per floor, a bonus challenge one stronghold map per floor.
        var challengeMaps = Read<TableChallengeLevel>().Select(r => r.ID).ToHashSet();
        var strongholdMaps = Read<TableStrongholdLevel>().Select(r => r.ID).ToHashSet();
        foreach (var sub in Read<Tablesublevels>())
        {
            // Two separators are flattened into one list of ids: "3,4;5" gives 3, 4 and 5.
            var floors = sub.TerrainModel!.Split(';').SelectMany(e => e.Split(',')).Select(id => uint.Parse(id, CultureInfo.InvariantCulture));
            // Level type 8 takes its ids from the challenge maps and 9 from the stronghold maps;
            // the rest use terrain ids.
            var listed = sub.LevelType switch { 8 => challengeMaps, 9 => strongholdMaps, _ => terrains };
            Assert.All(floors, id => Assert.Contains(id, listed));
            Assert.Contains(sub.ReconnectTerrain, terrains);
            // The second number of each semicolon entry is an item id, with 0 for no item. For
            // example "50,7;20,0" gives 7 and 0, and just 7 is looked up. An entry without a comma
            // throws.
            var drops = sub.DropHpItemRate!.Split(';').Select(e => uint.Parse(e.Split(',')[1], CultureInfo.InvariantCulture)).Where(id => id != 0);
            Assert.All(drops, id => Assert.Contains(id, battleItems));
        }

        Assert.All(Read<TableMainLevelNodes>(), n => Assert.Contains(n.subLevelID, subLevels));
    }

    /// <summary>
    /// The file name is the row class name, so renaming a row class needs its JSON file renamed
    /// too. Each call reads and parses the file again, and a missing file throws.
    /// </summary>
    private static List<T> Read<T>()
        where T : class, new() => GameTable<T>.Parse(File.ReadAllText(Path.Combine(TableFolder, typeof(T).Name + ".json")));
}
