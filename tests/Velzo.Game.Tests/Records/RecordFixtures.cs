/*
 * Supplies what the record tests stand on: a disposable scope around shared static state, and
 * small JSON tables whose rows refer to one another by id. RecordScope opens a data scope over the
 * given content, seeds the record random and captures the log until it is disposed. WeaponFixture
 * serves the tables through With, writes single accessory rows with Accessory and builds a record
 * with Weapon. A test opens the scope before it calls Weapon, because init has to find its rows in
 * the content that the scope put in place.
 */
using Property;
using Table;
using Velzo.Game.Tests.Data;

namespace Velzo.Game.Tests.Records;

/// <summary>Small tables for the weapon, accessory and bullet records, and a scope that restores the record links.</summary>
internal sealed class RecordScope : IDisposable
{
    private readonly DataScope _data;

    /// <summary>
    /// Null content is handed on as it is; the sample tests use that form to reach the shipped
    /// rows. The fixed default seed makes random draws repeat from run to run.
    /// </summary>
    public RecordScope(MemoryContent? content = null, int seed = 11)
    {
        // A fresh world, so no scene manager, player or random of an earlier test is current.
        _data = new DataScope(content);
        RecordRandom.Seed(seed);
        Log = new LogCapture();
    }

    /// <summary>
    /// Looked up on every read and not stored, since Dispose resets the layers and a kept number
    /// could go stale.
    /// </summary>
    public static int TerrainLayer => Velzo.Engine.Core.Layers.NameToLayer("Terrain");

    public LogCapture Log { get; }

    public void Dispose()
    {
        // Closed in the reverse order of the constructor. The layers are static, so without the
        // reset a change made in one test would reach the next.
        Log.Dispose();
        _data.Dispose();
        Velzo.Engine.Core.Layers.Reset();
    }
}

internal static class WeaponFixture
{
    /// <summary>The item id that the fixture's accessory groups name.</summary>
    public const uint ItemId = 500;

    /// <summary>
    /// Row 1 has a scatter of 3, buff 200 and a minimum interval of 0.25, so halving its 0.4 hits
    /// the limit. Row 2 has a scatter of 1 and no buffs, row 3 names a range id that Ranges lacks,
    /// and row 4 has a minimum of 0. Tests assert results computed from these numbers, so both must
    /// change together.
    /// </summary>
    public const string Weapons = """
        [
          {"ID": 1, "weaponBulletID": 10, "weaponBulletCount": 1, "WeaponDpsBase": 100.7, "WeaponDpsLevelGrowth": 10, "rangeId": 1, "attackBuff": [200],
           "weaponType": 1, "baseHurt": 10, "levelHurtValue": 0, "carHurtCorrectionValue": 0, "fireRate": 0.4, "minFireRate": 0.25, "critRate": 10, "critHurt": 0.5,
           "capacity": 30, "ReloadTime": 2, "ScatterShootCount": 3, "ScatterShootRange": 20, "ShootingDeflectionAngle": 1, "weaponOwner": 1,
           "LayeObstacleNames": "Terrain,Bulletproof", "WeaponSkillInfo": "1,501;3,502;5,503"},
          {"ID": 2, "weaponBulletID": 10, "weaponBulletCount": 1, "rangeId": 1, "baseHurt": 10, "levelHurtValue": 2, "carHurtCorrectionValue": 0.5,
           "fireRate": 0.5, "minFireRate": 0.1, "critRate": 0, "critHurt": 0.5, "ScatterShootCount": 1, "weaponOwner": 1},
          {"ID": 3, "weaponBulletID": 0, "rangeId": 99, "baseHurt": 7, "levelHurtValue": 2, "carHurtCorrectionValue": 1, "fireRate": 1, "minFireRate": 0.5, "weaponOwner": 2},
          {"ID": 4, "weaponBulletID": 0, "rangeId": 1, "baseHurt": 10, "fireRate": 0.5, "minFireRate": 0, "weaponOwner": 1}
        ]
        """;

    public const string Ranges = """[{"ID": 1, "offset": "0,0,0", "horizontal": 120, "segments": 12, "rangeValue1": [0], "rangeValue2": [15], "dampValue": [1]}]""";

    /// <summary>
    /// Rows 20 and 21 create each other and row 22 creates itself, so their links form loops, while
    /// row 30 runs through 31 to 32 and ends there. Rows 11 and 12 are the ones accessories swap
    /// in.
    /// </summary>
    public const string Bullets = """
        [
          {"ID": 10, "bulletType": 2, "bulletDisappearTime": 2, "bulletMinDisappearTime": 0.1, "TerrainLayerName": "Terrain", "LayeName": "Enemy", "IsHitDisappear": true, "bulletDeadEffect": ""},
          {"ID": 11, "bulletType": 2, "bulletDisappearTime": 1, "bulletMinDisappearTime": 0.5},
          {"ID": 12, "bulletType": 1, "bulletDisappearTime": 1, "bulletMinDisappearTime": 0.5},
          {"ID": 20, "HitCreateBulletID": 21, "bulletDisappearTime": 1},
          {"ID": 21, "HitCreateBulletID": 20, "bulletDisappearTime": 1},
          {"ID": 22, "FlyCreateBulletID": 22, "FlySplitCount": [2], "FlySplitAngle": [30], "FlyCreateBulletTime": [0.5]},
          {"ID": 30, "HitCreateBulletID": 31, "CriteriaAcrossBulletID": 11, "FlyCreateBulletID": 12, "FlySplitCount": [2], "FlySplitAngle": [30], "FlyCreateBulletTime": [0.5], "HitReboundCount": 1, "TerrainLayerName": "Terrain"},
          {"ID": 31, "HitCreateBulletID": 32},
          {"ID": 32}
        ]
        """;

    /// <summary>
    /// Buffs 200, 201 and 202 form one chain through BuffNextID and share BuffOriID 200; a next id
    /// of 0 ends it. Buffs 300 and 400 are chains of one, with no further level to reach.
    /// </summary>
    public const string Buffs = """
        [
          {"ID": 200, "buffType": 1, "BuffOriID": 200, "BuffNextID": 201, "range": 2, "TriggerHurtAddBuffIDs": [], "effctModel": "Fire"},
          {"ID": 201, "buffType": 1, "BuffOriID": 200, "BuffNextID": 202, "range": 3},
          {"ID": 202, "buffType": 1, "BuffOriID": 200, "BuffNextID": 0, "range": 4},
          {"ID": 300, "buffType": 4, "BuffOriID": 300, "BuffNextID": 0},
          {"ID": 400, "buffType": 7, "BuffOriID": 400, "BuffNextID": 0}
        ]
        """;

    /// <summary>Tables with one accessory group (id 1) whose variant for <see cref="ItemId"/> is the given row (id 9001).</summary>
    public static MemoryContent With(string accessoryRows, string? groups = null) =>
        new MemoryContent { MissingAsEmpty = true }
            .Table<TableWeapon>(Weapons)
            .Table<TableRange>(Ranges)
            .Table<Tablebullet>(Bullets)
            .Table<TableBuff>(Buffs)
            .Table<TableweaponAccessories>(accessoryRows)
            .Table<TableAccessorieGroup>(groups ?? """[{"AccGroupID": 1, "MaxCount": 3, "Quality": 2, "AccID": "500,9001"}, {"AccGroupID": 2, "AccID": "500,9002"}, {"AccGroupID": 3, "AccID": "777,9001"}]""");

    public static MemoryContent Plain() => With("[]");

    /// <summary>One accessory row (id 9001) as JSON.</summary>
    public static string Accessory(int accessoriesType, int propertyType, float[] param, string? text = null, int trigger = 0, int secondaryType = 0, float secondary = 0, int changeBuff = 0, uint id = 9001) =>
        "{" + string.Join(", ", [
            $"\"ID\": {id}",
            $"\"AccessoriesType\": {accessoriesType}",
            $"\"PropertyType\": {propertyType}",
            $"\"TriggerType\": {trigger}",
            $"\"ChangeBuffPropertyType\": {changeBuff}",
            "\"Param\": [" + string.Join(", ", param.Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]",
            "\"StringParam\": " + (text == null ? "\"\"" : "\"" + text + "\""),
            $"\"SecondaryAttributeType\": {secondaryType}",
            "\"SecondaryAttributeParam\": " + secondary.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "\"Rate\": [1]",
        ]) + "}";

    public static WeaponProperty Weapon(uint id = 1)
    {
        var w = new WeaponProperty();
        w.init(id);
        // A group's AccID pairs an item id with an accessory id, as in 500,9001, and the variant
        // is picked by this field. Without it the default groups would not match the weapon.
        w.InitialItemID = ItemId;
        return w;
    }
}
