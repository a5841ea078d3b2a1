/*
 * Turns an item id and a count into changes to the account or its item rows, made through the
 * caller's StoreSession. Grant tries the currency ids first, then looks the id up in the item
 * table and either grows one stack (goods) or adds a row per piece. AddPiece adds a single row
 * with the caller's status and hands back its id.
 */
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Store;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Rules;

/// <summary>Granting and spending the account's goods: currencies on the account, other goods as item instances.</summary>
public static class Inventory
{
    /// <summary>The most pieces one grant makes.</summary>
    public const int MaxPiecesPerGrant = 100;

    /// <summary>Adds one piece of <paramref name="itemId"/> (a weapon, chip, …) and returns its id.</summary>
    public static long AddPiece(StoreSession s, ServerContext server, long accountId, uint itemId, int status)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(server);
        var row = server.Tables.Items.GetValueOrDefault(itemId) ?? throw new RefusedException(Codes.NotFound);
        return s.Items.Add(accountId, itemId, (long)row.Kind, 1, 1, status);
    }

    /// <summary>Grants <paramref name="count"/> of <paramref name="itemId"/>: a currency, a stack of goods, or pieces.</summary>
    public static void Grant(StoreSession s, ServerContext server, long accountId, uint itemId, long count)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(server);
        RefusedException.Unless(count > 0, Codes.OutOfRange);
        var account = s.Accounts.Get(accountId);
        switch (itemId)
        {
            case GameTables.GoldItem:
                // SetCurrencies takes all three balances, so the two unchanged ones are passed
                // back as read; checked throws on overflow instead of wrapping to a negative
                // balance.
                s.Accounts.SetCurrencies(accountId, checked(account.Gold + count), account.Diamond, account.Exp);
                return;
            case GameTables.DiamondItem:
                s.Accounts.SetCurrencies(accountId, account.Gold, checked(account.Diamond + count), account.Exp);
                return;
            case GameTables.ExpItem:
                s.Accounts.SetCurrencies(accountId, account.Gold, account.Diamond, checked(account.Exp + count));
                return;
            case GameTables.EnergyItem:
                // Change refills up to now before adding, and the grant may pass the cap: with cap
                // 30 and interval 300, 28 energy after 600 seconds becomes 30, and a grant of 5
                // makes 35. The count is clamped so the int cast cannot wrap.
                var (energy, at) = server.Energy.Change((int)account.Power, account.PowerChangedAt, server.Time.Now, (int)Math.Min(count, int.MaxValue));
                s.Accounts.SetEnergy(accountId, energy, at);
                return;
        }

        var row = server.Tables.Items.GetValueOrDefault(itemId);
        RefusedException.Unless(row != null && !row.Temporary, Codes.NotFound);
        if (row!.Kind == ItemKind.Goods)
        {
            // Goods share one row per item, so a later grant raises its count.
            if (s.Items.Stack(accountId, itemId) is { } stack)
            {
                s.Items.SetCount(stack.Id, checked(stack.Count + count));
            }
            else
            {
                s.Items.Add(accountId, itemId, (long)row.Kind, count, 1, 0);
            }

            return;
        }

        // Checked before the first insert, so an oversized grant adds no pieces.
        RefusedException.Unless(count <= MaxPiecesPerGrant, Codes.OutOfRange);
        for (long i = 0; i < count; i++)
        {
            s.Items.Add(accountId, itemId, (long)row.Kind, 1, 1, 0);
        }
    }
}
