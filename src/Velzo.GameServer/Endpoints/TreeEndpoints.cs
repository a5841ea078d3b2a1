/*
 * Lets an account claim the chest on a tree node once. The client names the awards, and ChestDraw
 * checks the trunk, the branch and, through AmongContents, the awards against the server's tables
 * before it opens a write. Inside the write it refuses a node already drawn, records the draw and
 * grants the named awards.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Rules;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>The tree challenge's node chests: each claimed once, with awards its chest can hold.</summary>
public static class TreeEndpoints
{
    public const string TreeChestDraws = "treeChest";

    /// <summary>The most awards one chest claim names.</summary>
    public const int MaxAwards = 16;

    public static void Map(IEndpointRouteBuilder routes) =>
        routes.Body("/api/tree/chest/draw", r => new TreeChestClaim(
            r.Unsigned32("trunkId"), r.Unsigned32("branchId"), r.Int64Array("awardIds", MaxAwards), r.Int64Array("awardCounts", MaxAwards)), ChestDraw);

    /// <summary>
    /// Whether every claimed award is one of the chest's entries, each entry used at most once and
    /// with at most its count.
    /// </summary>
    public static bool AmongContents(IReadOnlyList<(uint Id, int Count)> contents, long[] ids, long[] counts)
    {
        ArgumentNullException.ThrowIfNull(contents);
        ArgumentNullException.ThrowIfNull(ids);
        ArgumentNullException.ThrowIfNull(counts);
        // An empty claim is refused, and each id needs its count at the same index.
        if (ids.Length == 0 || ids.Length != counts.Length)
        {
            return false;
        }

        // Marks chest entries, not ids: with entries of 5 and 2 of item 7, claims of 5 and then 2
        // pass, but a third claim of item 7 finds no entry left.
        var used = new bool[contents.Count];
        for (int i = 0; i < ids.Length; i++)
        {
            int match = -1;
            for (int c = 0; c < contents.Count; c++)
            {
                // Each award takes the first free entry that fits. Ids are compared as long, so a
                // negative or oversized id matches nothing.
                if (!used[c] && contents[c].Id == ids[i] && counts[i] > 0 && counts[i] <= contents[c].Count)
                {
                    match = c;
                    break;
                }
            }

            if (match < 0)
            {
                return false;
            }

            used[match] = true;
        }

        return true;
    }

    private static List<RewardAnswer> ChestDraw(ApiCall call, TreeChestClaim claim)
    {
        var tables = call.Server.Tables;
        // The branch must belong to the named trunk, because the draw is recorded under the pair.
        RefusedException.Unless(tables.TreeTrunks.TryGetValue(claim.TrunkId, out var branches) && branches.Contains(claim.BranchId), Codes.NotFound);
        // A branch without a chest yields the default id, which is refused below unless the
        // contents table has it.
        var chest = tables.TreeBranchChests.GetValueOrDefault(claim.BranchId);
        RefusedException.Unless(tables.ChestContents.TryGetValue(chest, out var contents), Codes.NotFound);
        RefusedException.Unless(AmongContents(contents!, claim.AwardIds, claim.AwardCounts), Codes.OutOfRange);
        return call.Write<List<RewardAnswer>>(s =>
        {
            // The colon keeps pairs apart: trunk 1 with branch 23 and trunk 12 with branch 3 give
            // different keys.
            var key = claim.TrunkId.ToString(CultureInfo.InvariantCulture) + ":" + claim.BranchId.ToString(CultureInfo.InvariantCulture);
            RefusedException.Unless(!s.Economy.Drawn(call.AccountId, TreeChestDraws, key), Codes.NotAllowed);
            s.Economy.AddDraw(call.AccountId, TreeChestDraws, key);
            var granted = new List<RewardAnswer>(claim.AwardIds.Length);
            for (int i = 0; i < claim.AwardIds.Length; i++)
            {
                // The casts lose nothing, since AmongContents matched each id to a uint and held
                // each count between 1 and an int.
                Inventory.Grant(s, call.Server, call.AccountId, (uint)claim.AwardIds[i], claim.AwardCounts[i]);
                granted.Add(new RewardAnswer((uint)claim.AwardIds[i], (int)claim.AwardCounts[i]));
            }

            return granted;
        });
    }

    private sealed record TreeChestClaim(uint TrunkId, uint BranchId, long[] AwardIds, long[] AwardCounts);
}
