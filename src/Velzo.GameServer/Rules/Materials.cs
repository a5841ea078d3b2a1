using System.Text.Json.Nodes;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Store;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Rules;

/// <summary>Spending the account's currencies and goods, and the id-to-count maps of what it receives.</summary>
public static class Materials
{
    /// <summary>How many of <paramref name="itemId"/> the account holds: a currency, or a stack of goods, or pieces.</summary>
    public static long Held(StoreSession s, ServerContext server, long accountId, uint itemId)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(server);
        var a = s.Accounts.Get(accountId);
        return itemId switch
        {
            GameTables.GoldItem => a.Gold,
            GameTables.DiamondItem => a.Diamond,
            GameTables.ExpItem => a.Exp,
            GameTables.EnergyItem => server.Energy.At((int)a.Power, a.PowerChangedAt, server.Time.Now).Energy,
            _ => s.Items.OfAccount(accountId).Where(i => i.ItemId == itemId && i.Status == 0).Sum(i => i.Count),
        };
    }

    /// <summary>Takes every cost, or refuses with "not enough" (the request's transaction then writes nothing).</summary>
    public static void Spend(StoreSession s, ServerContext server, long accountId, IEnumerable<Cost> costs)
    {
        ArgumentNullException.ThrowIfNull(costs);
        foreach (var cost in costs)
        {
            Spend(s, server, accountId, cost.ItemId, cost.Count);
        }
    }

    public static void Spend(StoreSession s, ServerContext server, long accountId, uint itemId, long count)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(server);
        if (count <= 0)
        {
            return;
        }

        RefusedException.Unless(Held(s, server, accountId, itemId) >= count, Codes.NotEnough);
        var a = s.Accounts.Get(accountId);
        switch (itemId)
        {
            case GameTables.GoldItem:
                s.Accounts.SetCurrencies(accountId, a.Gold - count, a.Diamond, a.Exp);
                return;
            case GameTables.DiamondItem:
                s.Accounts.SetCurrencies(accountId, a.Gold, a.Diamond - count, a.Exp);
                return;
            case GameTables.ExpItem:
                s.Accounts.SetCurrencies(accountId, a.Gold, a.Diamond, a.Exp - count);
                return;
            case GameTables.EnergyItem:
                var (energy, at) = server.Energy.Change((int)a.Power, a.PowerChangedAt, server.Time.Now, (int)-count);
                s.Accounts.SetEnergy(accountId, energy, at);
                return;
        }

        long left = count;
        foreach (var row in s.Items.OfAccount(accountId).Where(i => i.ItemId == itemId && i.Status == 0))
        {
            var take = Math.Min(left, row.Count);
            if (take == row.Count)
            {
                s.Items.Delete(row.Id);
            }
            else
            {
                s.Items.SetCount(row.Id, row.Count - take);
            }

            left -= take;
            if (left == 0)
            {
                return;
            }
        }
    }

    /// <summary>Grants every entry and answers them as one id-to-count object, summed per id in first-seen order.</summary>
    public static JsonObject GrantAll(StoreSession s, ServerContext server, long accountId, IEnumerable<Cost> items)
    {
        var summed = Sum(items);
        foreach (var (id, count) in summed)
        {
            Inventory.Grant(s, server, accountId, id, count);
        }

        return CountMap(summed);
    }

    /// <summary>Sums entries per id, keeping the order in which each id first came.</summary>
    public static List<(uint Id, long Count)> Sum(IEnumerable<Cost> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var order = new List<(uint Id, long Count)>();
        foreach (var item in items)
        {
            var at = order.FindIndex(e => e.Id == item.ItemId);
            if (at < 0)
            {
                order.Add((item.ItemId, item.Count));
            }
            else
            {
                order[at] = (item.ItemId, order[at].Count + item.Count);
            }
        }

        return order;
    }

    /// <summary>An object whose members are item ids in decimal and whose values are counts, member by member in order.</summary>
    public static JsonObject CountMap(IEnumerable<(uint Id, long Count)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var map = new JsonObject();
        foreach (var (id, count) in entries)
        {
            map[id.ToString(CultureInfo.InvariantCulture)] = count;
        }

        return map;
    }
}
