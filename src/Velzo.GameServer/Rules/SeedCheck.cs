using Velzo.GameServer.Endpoints;

namespace Velzo.GameServer.Rules;

/// <summary>Checks "server/seed.json" against the tables: every id it names exists and is of the right kind.</summary>
public static class SeedCheck
{
    /// <summary>The problems of the seed under <paramref name="contentFolder"/>; empty when it is sound.</summary>
    public static IReadOnlyList<string> Problems(string contentFolder)
    {
        var problems = new List<string>();
        SeedData seed;
        GameTables tables;
        try
        {
            seed = SeedData.Load(contentFolder);
            tables = GameTables.Load(contentFolder);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            problems.Add(SeedData.RelativePath + ": cannot be read: " + e.Message);
            return problems;
        }

        void Problem(string text) => problems.Add(SeedData.RelativePath + ": " + text);

        if (tables.Cars.Count == 0)
        {
            Problem("the vehicle table has no row for the new account's vehicle");
        }

        void Weapons(string where, List<uint> fitted)
        {
            if (fitted.Count > NewAccount.WeaponSlots)
            {
                Problem($"{where}: {fitted.Count} fitted weapons for {NewAccount.WeaponSlots} slots");
            }

            foreach (var id in fitted)
            {
                if (!tables.Items.TryGetValue(id, out var row) || row.Kind != ItemKind.Weapon || row.Temporary)
                {
                    Problem($"{where}: fitted item {id} is not a lasting weapon of the item table");
                }
            }
        }

        Weapons("fittedWeapons", seed.FittedWeapons);
        foreach (var id in seed.SpareItems)
        {
            if (!tables.Items.TryGetValue(id, out var row) || row.Temporary || id is >= GameTables.GoldItem and <= GameTables.EnergyItem)
            {
                Problem($"spareItems: item {id} is not a lasting item of the item table");
            }
        }

        foreach (var reward in seed.LevelAdRewards)
        {
            if (reward.Count <= 0 || !tables.Items.ContainsKey(reward.ItemId))
            {
                Problem($"levelAdRewards: item {reward.ItemId} with count {reward.Count}");
            }
        }

        if (seed.LevelGoldCap < 0)
        {
            Problem("levelGoldCap is negative");
        }

        foreach (var task in seed.Tasks.Where(t => t.TaskType is < HubEndpoints.FirstTaskType or > HubEndpoints.LastTaskType))
        {
            Problem($"tasks: task {task.TaskId} has the unknown type {task.TaskType}");
        }

        foreach (var rule in new[] { StoreEndpoints.DiamondPurchasesRule, StoreEndpoints.AdvertPurchasesRule }.Where(r => !tables.RefreshRules.ContainsKey(r)))
        {
            Problem($"the refresh-rule table has no row {rule} (a day's energy purchases)");
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        var mobiles = new HashSet<long>();
        var levels = new LevelRules(tables);
        foreach (var preset in seed.Presets)
        {
            var where = "preset " + preset.Name;
            foreach (var name in preset.UserNames.Where(n => !AccountEndpoints.IsUserName(n) || !names.Add(n)))
            {
                Problem($"{where}: user name {name} is not a device id or is named twice");
            }

            foreach (var mobile in preset.Mobiles.Where(m => m <= 0 || !mobiles.Add(m)))
            {
                Problem($"{where}: mobile {mobile} is not positive or is named twice");
            }

            Weapons(where, preset.FittedWeapons ?? []);
            foreach (var level in preset.Levels)
            {
                var planet = levels.Planet(level.PlanetId);
                if (planet is null || (level.MaxSubLevel != 0 && !planet.UnlockSeq.Contains(level.MaxSubLevel)))
                {
                    Problem($"{where}: planet {level.PlanetId} with sub-level {level.MaxSubLevel} is not in the planet table");
                    continue;
                }

                foreach (var (subLevel, stars) in level.Stars)
                {
                    if (!uint.TryParse(subLevel, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !planet.UnlockSeq.Contains(id) ||
                        stars.Any(s => s is < 0 or > LevelEndpoints.MaxStarIndex))
                    {
                        Problem($"{where}: stars of sub-level {subLevel} do not belong to planet {planet.Id}");
                    }
                }
            }
        }

        return problems;
    }
}
