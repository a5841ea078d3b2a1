/*
 * Spends materials to improve weapons, chips and vehicles, and gives materials back when weapons
 * are reset or dismantled. Each route reads its body into ids and runs one handler inside a single
 * write, where the handler finds the owned pieces, checks them against the economy tables, then
 * pays or grants through Materials and stores the result. Improved items keep their instance id: a
 * level-up changes the level, while an advance or merge changes the table id. Requests name
 * instance ids, and costs are looked up by level or in the table row of the next quality.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Rules;
using Velzo.GameServer.Store;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>Weapon, chip and vehicle growth: level-ups, undo, merges, dismantling, chip advance.</summary>
public static class GrowthEndpoints
{
    /// <summary>The most ids or plans one request names.</summary>
    public const int MaxPerRequest = 64;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.Body("/api/weapon/upgrade", ReadItem, (call, req) => LevelUp(call, req, ItemKind.Weapon, false));
        routes.Body("/api/weapon/autoUpgrade", ReadItem, (call, req) => LevelUp(call, req, ItemKind.Weapon, true));
        routes.Body("/api/equip/upgrade", ReadItem, (call, req) => LevelUp(call, req, ItemKind.Chip, false));
        routes.Body("/api/equip/advance", ReadItem, Advance);
        routes.Body("/api/weapon/upgradeBack", r => r.Int64Array("upgradeBackIds", MaxPerRequest), UpgradeBack);
        routes.Body("/api/weapon/dismantling", r => r.Int64Array("dismantlingIds", MaxPerRequest), Dismantle);
        routes.Body("/api/weapon/combination", r => r.Objects("combinationReqList", MaxPerRequest, p => new MergePlan(p.Number64("mainSerializableId"), p.Int64Array("combinedSerializableIds", MaxPerRequest))), Merge);
        routes.Body("/api/car/upgrade", r => r.Number64("id"), CarUpgrade);
    }

    private static (long Id, uint ItemId) ReadItem(BodyReader r) => (r.Number64("id"), r.DecimalText("itemId"));

    /// <summary>The owned item <paramref name="id"/> of table id <paramref name="itemId"/> and kind <paramref name="kind"/>, with its row.</summary>
    private static (ItemRowData Item, GrowthItemRow Row) Owned(StoreSession s, ServerContext server, long account, long id, uint itemId, ItemKind kind)
    {
        var item = s.Items.Owned(account, id) ?? throw new RefusedException(Codes.NotFound);
        var row = server.Economy.Items.GetValueOrDefault((uint)item.ItemId);
        // The table id sent by the client must match the stored one, so a request made with the id
        // from before an advance or merge is refused as not found.
        RefusedException.Unless(row != null && row.Kind == kind && item.ItemId == itemId, Codes.NotFound);
        return (item, row!);
    }

    private static ItemResultAnswer LevelUp(ApiCall call, (long Id, uint ItemId) req, ItemKind kind, bool auto) => call.Write(s =>
    {
        var server = call.Server;
        var (item, row) = Owned(s, server, call.AccountId, req.Id, req.ItemId, kind);
        var costs = kind == ItemKind.Weapon ? server.Economy.WeaponLevels : server.Economy.ChipLevels;
        var level = item.Level;
        do
        {
            // The cost row of level L pays the step from L to L + 1, so a missing row ends growth
            // just as MaxLevel does.
            RefusedException.Unless(level + 1 <= row.MaxLevel && costs.TryGetValue((int)level, out _), Codes.NotAllowed);
            var cost = costs[(int)level];

            // An automatic upgrade stops at the first level it cannot pay; it pays at least one.
            if (auto && level > item.Level && cost.Any(c => Materials.Held(s, server, call.AccountId, c.ItemId) < c.Count))
            {
                break;
            }

            // On the first pass nothing above has compared the cost with what is held, so a
            // shortfall there is left to Spend. Example for an automatic upgrade at level 3 that
            // can pay rows 3 and 4 but not 5: it spends both, breaks at row 5 and stores level 5.
            Materials.Spend(s, server, call.AccountId, cost);
            level++;
        }
        while (auto && level + 1 <= row.MaxLevel && costs.ContainsKey((int)level));

        s.Economy.SetItem(item.Id, item.ItemId, level);
        return new ItemResultAnswer(item.Id, (int)item.ItemId, (int)level);
    });

    private static ItemResultAnswer Advance(ApiCall call, (long Id, uint ItemId) req) => call.Write(s =>
    {
        var server = call.Server;
        var (item, row) = Owned(s, server, call.AccountId, req.Id, req.ItemId, ItemKind.Chip);
        // The current row says whether the chip can advance, but the price is taken from the row
        // it turns into. The level carries over unchanged.
        var next = row.IsAdvance ? server.Economy.Items.GetValueOrDefault(row.NextQualityId) : null;
        RefusedException.Unless(next != null && next.AdvanceCost.Length > 0, Codes.NotAllowed);
        Materials.Spend(s, server, call.AccountId, next!.AdvanceCost);
        s.Economy.SetItem(item.Id, next.Id, item.Level);
        return new ItemResultAnswer(item.Id, (int)next.Id, (int)item.Level);
    });

    /// <summary>Distinct owned weapons, none of them fitted.</summary>
    private static List<(ItemRowData Item, GrowthItemRow Row)> LooseWeapons(StoreSession s, ServerContext server, long account, long[] ids)
    {
        // A repeated id would otherwise be counted twice, as two materials or as two returns for
        // one weapon.
        RefusedException.Unless(ids.Length > 0 && ids.Distinct().Count() == ids.Length, Codes.OutOfRange);
        var result = new List<(ItemRowData, GrowthItemRow)>();
        foreach (var id in ids)
        {
            var item = s.Items.Owned(account, id) ?? throw new RefusedException(Codes.NotFound);
            var row = server.Economy.Items.GetValueOrDefault((uint)item.ItemId);
            RefusedException.Unless(row is { Kind: ItemKind.Weapon }, Codes.NotFound);
            // Status 0 is the state of a weapon that is not fitted; any other value refuses the
            // whole request.
            RefusedException.Unless(item.Status == 0, Codes.NotAllowed);
            result.Add((item, row!));
        }

        return result;
    }

    /// <summary>The materials a weapon's levels took: the level-up rows from level 1 up to the one below its level.</summary>
    private static IEnumerable<Cost> LevelsPaid(ServerContext server, long level) =>
        Enumerable.Range(1, (int)Math.Max(0, level - 1)).SelectMany(l => server.Economy.WeaponLevels.GetValueOrDefault(l) ?? []);

    private static UpgradeBackAnswer UpgradeBack(ApiCall call, long[] ids) => call.Write(s =>
    {
        var server = call.Server;
        RefusedException.Unless(ids.Length > 0 && ids.Distinct().Count() == ids.Length, Codes.OutOfRange);
        var back = new List<Cost>();
        foreach (var id in ids)
        {
            var item = s.Items.Owned(call.AccountId, id) ?? throw new RefusedException(Codes.NotFound);
            RefusedException.Unless(server.Economy.Items.GetValueOrDefault((uint)item.ItemId) is { Kind: ItemKind.Weapon }, Codes.NotFound);
            // A weapon at level 1 has nothing to give back and refuses the request, rather than
            // being skipped.
            RefusedException.Unless(item.Level > 1, Codes.NotAllowed);
            // Must use the level read before the reset below. A weapon at level 4 returns rows 1,
            // 2 and 3, the ones LevelUp charges on the way from 1 to 4.
            back.AddRange(LevelsPaid(server, item.Level));
            s.Economy.SetItem(item.Id, item.ItemId, 1);
        }

        return new UpgradeBackAnswer(Materials.GrantAll(s, server, call.AccountId, back));
    });

    /// <summary>
    /// What dismantling a weapon returns: its row's return items and the level-up rows from level 2 up to
    /// its level, the same sum the dismantle window previews.
    /// </summary>
    public static IEnumerable<Cost> DismantleReturn(ServerContext server, GrowthItemRow row, long level)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(row);
        // At level 4 the range starts at 2 and has 3 entries, so rows 2, 3 and 4 are added; at
        // level 1 it is empty and the return items remain. A level without a row adds nothing.
        return row.ReturnItems.Concat(Enumerable.Range(2, (int)Math.Max(0, level - 1)).SelectMany(l => server.Economy.WeaponLevels.GetValueOrDefault(l) ?? []));
    }

    private static DismantleAnswer Dismantle(ApiCall call, long[] ids) => call.Write(s =>
    {
        var server = call.Server;
        var back = new List<Cost>();
        // LooseWeapons builds its whole list before the loop starts, so each id has been checked
        // before the first weapon is deleted.
        foreach (var (item, row) in LooseWeapons(s, server, call.AccountId, ids))
        {
            back.AddRange(DismantleReturn(server, row, item.Level));
            s.Items.Delete(item.Id);
        }

        return new DismantleAnswer(Materials.GrantAll(s, server, call.AccountId, back));
    });

    private static MergeAnswer Merge(ApiCall call, List<MergePlan> plans) => call.Write(s =>
    {
        var server = call.Server;
        RefusedException.Unless(plans.Count > 0, Codes.OutOfRange);

        // No piece may serve twice, as a main weapon or a material, across the plans.
        var all = plans.SelectMany(p => p.Materials.Prepend(p.Main)).ToList();
        // LooseWeapons sees the materials of one plan at a time, so a piece shared by two plans,
        // or a main weapon used as material, has to be caught here.
        RefusedException.Unless(all.Distinct().Count() == all.Count, Codes.NotAllowed);
        var made = new List<Cost>();
        foreach (var plan in plans)
        {
            var main = s.Items.Owned(call.AccountId, plan.Main) ?? throw new RefusedException(Codes.NotFound);
            var row = server.Economy.Items.GetValueOrDefault((uint)main.ItemId);
            RefusedException.Unless(row is { Kind: ItemKind.Weapon, IsCombination: true }, Codes.NotAllowed);
            var next = server.Economy.Items.GetValueOrDefault(row!.NextQualityId);
            // The recipe belongs to the result: the row of the next quality sets how many
            // materials are needed and which table ids may serve. If it asks for 2, a plan with 1
            // or 3 is refused.
            RefusedException.Unless(next is { MaterialCount: > 0 } && plan.Materials.Length == next.MaterialCount, Codes.NotAllowed);
            foreach (var (material, _) in LooseWeapons(s, server, call.AccountId, plan.Materials))
            {
                RefusedException.Unless(next!.Combination.Contains((uint)material.ItemId), Codes.NotAllowed);
                s.Items.Delete(material.Id);
            }

            // The main weapon becomes the result, keeping its instance id and level, while the
            // materials are deleted. Levels put into the materials are not returned here.
            s.Economy.SetItem(main.Id, next!.Id, main.Level);
            // One piece per plan, so two plans with the same result contribute a count of 1 each
            // to the totals in the answer.
            made.Add(new Cost(next.Id, 1));
        }

        return new MergeAnswer(call.AccountId, Materials.CountMap(Materials.Sum(made)));
    });

    private static CarUpgradeAnswer CarUpgrade(ApiCall call, long carId) => call.Write(s =>
    {
        var server = call.Server;
        var car = s.Cars.Owned(call.AccountId, carId) ?? throw new RefusedException(Codes.NotFound);
        var cost = server.Economy.CarLevels.GetValueOrDefault((int)car.Level);
        // The cost row of the current level pays the next step; a level without a row cannot be
        // raised, which is what limits vehicles here.
        RefusedException.Unless(cost != null, Codes.NotAllowed);
        Materials.Spend(s, server, call.AccountId, cost!);
        s.Economy.SetCarLevel(car.Id, car.Level + 1);
        return new CarUpgradeAnswer(car.Id, new LevelChangeAnswer(1, (int)car.Level + 1));
    });

    /// <summary>
    /// Main and Materials hold instance ids of owned items, not table ids.
    /// </summary>
    private sealed record MergePlan(long Main, long[] Materials);
}
