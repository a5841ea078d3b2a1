/*
 * Compares the seed with the game's tables and gathers the mismatches as lines of text, so that
 * one run can report many of them. Problems loads both and returns early if either cannot be read,
 * since the later checks need them. It then goes through the vehicle, weapons, spare items and
 * rewards, hands tasks, activities, shelves and chests to EconomyProblems together with its own
 * Problem function, and ends with the presets. The returned list is the only result; nothing in
 * the seed or the tables is changed.
 */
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
            // A load failure becomes the single problem returned, because no check below can run
            // without both the seed and the tables. Exceptions outside the filter go on to the
            // caller.
            problems.Add(SeedData.RelativePath + ": cannot be read: " + e.Message);
            return problems;
        }

        void Problem(string text) => problems.Add(SeedData.RelativePath + ": " + text);

        if (tables.Cars.Count == 0)
        {
            Problem("the vehicle table has no row for the new account's vehicle");
        }

        // Shared by the seed's own weapon list and those of the presets; the first argument says
        // in the message which list is meant.
        void Weapons(string where, List<uint> fitted)
        {
            if (fitted.Count > NewAccount.WeaponSlots)
            {
                Problem($"{where}: {fitted.Count} fitted weapons for {NewAccount.WeaponSlots} slots");
            }

            foreach (var id in fitted)
            {
                // The order matters: the row is read only once the lookup has found it.
                if (!tables.Items.TryGetValue(id, out var row) || row.Kind != ItemKind.Weapon || row.Temporary)
                {
                    Problem($"{where}: fitted item {id} is not a lasting weapon of the item table");
                }
            }
        }

        Weapons("fittedWeapons", seed.FittedWeapons);
        foreach (var id in seed.SpareItems)
        {
            // The ids from GoldItem to EnergyItem are refused even if the item table lists them,
            // because spare items are meant to be goods and these ids stand for account balances.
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

        EconomyProblems(seed, tables, EconomyTables.Load(contentFolder), Problem);

        foreach (var rule in new[] { StoreEndpoints.DiamondPurchasesRule, StoreEndpoints.AdvertPurchasesRule }.Where(r => !tables.RefreshRules.ContainsKey(r)))
        {
            Problem($"the refresh-rule table has no row {rule} (a day's energy purchases)");
        }

        // Both sets live outside the preset loop, so a login named by two different presets is
        // found as well as one repeated within a preset. PresetFor takes the first match, which
        // would leave the later preset unreachable for that login.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var mobiles = new HashSet<long>();
        var levels = new LevelRules(tables);
        foreach (var preset in seed.Presets)
        {
            var where = "preset " + preset.Name;
            // The filter also records names: Add returns false for one already seen. A name that
            // fails IsUserName is reported without being added.
            foreach (var name in preset.UserNames.Where(n => !AccountEndpoints.IsUserName(n) || !names.Add(n)))
            {
                Problem($"{where}: user name {name} is not a device id or is named twice");
            }

            foreach (var mobile in preset.Mobiles.Where(m => m <= 0 || !mobiles.Add(m)))
            {
                Problem($"{where}: mobile {mobile} is not positive or is named twice");
            }

            // A preset without its own weapon list uses the seed's, which was checked above, so
            // null counts as empty here.
            Weapons(where, preset.FittedWeapons ?? []);
            foreach (var level in preset.Levels)
            {
                var planet = levels.Planet(level.PlanetId);
                // A highest sub-level of 0 is accepted for a known planet and means that none is
                // passed yet; other values must occur in that planet's unlock sequence.
                if (planet is null || (level.MaxSubLevel != 0 && !planet.UnlockSeq.Contains(level.MaxSubLevel)))
                {
                    Problem($"{where}: planet {level.PlanetId} with sub-level {level.MaxSubLevel} is not in the planet table");
                    // The star check reads the planet's sequence, so it is skipped when the planet
                    // or its highest sub-level is wrong.
                    continue;
                }

                foreach (var (subLevel, stars) in level.Stars)
                {
                    // NumberStyles.None allows digits only, so "+5" or " 5" is reported. The key
                    // must then belong to this planet's sequence, and each star index must lie
                    // from 0 to MaxStarIndex.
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

    /// <summary>The side economies' part of the seed: tasks, activities, shelves and slots, chests.</summary>
    private static void EconomyProblems(SeedData seed, GameTables tables, EconomyTables economy, Action<string> problem)
    {
        // An item can be handed out if the table has it and does not mark it temporary; task
        // rewards, shelf goods and chest odds share this test.
        bool Grantable(uint id) => tables.Items.TryGetValue(id, out var row) && !row.Temporary;

        var taskIds = new HashSet<int>();
        foreach (var task in seed.Tasks)
        {
            // Add comes first so that each id is recorded. Math.Max keeps a negative id from
            // wrapping into a large uint in the cast: -5 looks up 0 instead of 4294967291.
            if (!taskIds.Add(task.TaskId) || !economy.Tasks.ContainsKey((uint)Math.Max(0, task.TaskId)))
            {
                problem($"tasks: task {task.TaskId} is named twice or has no row in the task table");
            }

            if (!TaskEndpoints.AdvanceKinds.Contains(task.AdvancedBy))
            {
                problem($"tasks: task {task.TaskId} is advanced by the unknown {task.AdvancedBy}");
            }

            if (task.ActivityId != 0 && !seed.Activities.Any(a => a.ActivityId == task.ActivityId))
            {
                problem($"tasks: task {task.TaskId} belongs to activity {task.ActivityId}, which the seed does not list");
            }

            // A task without a table row yields no rewards here; its absence has already been
            // reported above.
            foreach (var reward in economy.Tasks.GetValueOrDefault((uint)Math.Max(0, task.TaskId))?.Rewards ?? [])
            {
                if (reward.Kind == TaskEndpoints.ItemReward && !Grantable(reward.ItemId))
                {
                    problem($"tasks: task {task.TaskId} rewards item {reward.ItemId}, which is not in the item table");
                }
            }
        }

        // A missing row reads as -1 rather than the default 0, so an unlisted activity of kind 0
        // is not taken for a match.
        foreach (var activity in seed.Activities.Where(a => economy.Activities.GetValueOrDefault(a.ActivityId, -1) != a.ActivityType))
        {
            problem($"activities: activity {activity.ActivityId} of kind {activity.ActivityType} has no such row in the activity table");
        }

        // Slot ids must be unique across all shelves, not just within one, so the set is shared by
        // the whole loop.
        var slotIds = new HashSet<uint>();
        foreach (var shelf in seed.Shelves)
        {
            if (!economy.Shelves.Contains(shelf.Id))
            {
                problem($"shelves: shelf {shelf.Id} has no row in the shelf table");
            }

            foreach (var slot in shelf.Slots)
            {
                if (!slotIds.Add(slot.Id) || !economy.Slots.Contains(slot.Id))
                {
                    problem($"shelves: slot {slot.Id} is named twice or has no row in the slot table");
                }

                // The battle pass's activation may sell nothing beside it.
                var goods = (shelf.Type == ShopEndpoints.BattlePassShelf && slot.ItemId == 0) || (Grantable(slot.ItemId) && slot.Count > 0);
                // The money item is looked up only for paid slots; free and advert slots may leave
                // it unset.
                if (!goods || slot.Price < 0 || slot.PurchaseType is < ShopEndpoints.Free or > ShopEndpoints.Paid ||
                    (slot.PurchaseType == ShopEndpoints.Paid && !tables.Items.ContainsKey(slot.MoneyItemId)))
                {
                    problem($"shelves: slot {slot.Id} sells item {slot.ItemId} × {slot.Count} for {slot.Price} of item {slot.MoneyItemId} (purchase type {slot.PurchaseType})");
                }
            }
        }

        foreach (var chest in seed.Chests)
        {
            if (!tables.Items.TryGetValue(chest.ItemId, out var row) || row.Kind != ItemKind.Chest)
            {
                problem($"chests: item {chest.ItemId} is not a chest of the item table");
            }

            // Negative weights count as 0 in the sum, so they cannot cancel positive ones: 5 and
            // -5 give 5, and the second test then reports the -5. Empty odds sum to 0 and are
            // reported too.
            if ((chest.KeyItemId != 0 && !tables.Items.ContainsKey(chest.KeyItemId)) || chest.Odds.Sum(o => Math.Max(0, o.Weight)) <= 0 ||
                chest.Odds.Any(o => !Grantable(o.ItemId) || o.Count <= 0 || o.Weight < 0))
            {
                problem($"chests: chest {chest.ItemId} names an unknown key or odds that cannot be rolled");
            }
        }
    }
}
