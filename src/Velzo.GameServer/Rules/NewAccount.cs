/*
 * Writes the rows of a new account through the session's stores and returns its id. Where a preset
 * sets a value it wins over the seed's, while gold, experience, battle pass level and spare items
 * come from the seed alone. The account row goes in first, because the pieces, vehicle and level
 * rows that follow carry its id.
 */
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Store;

namespace Velzo.GameServer.Rules;

/// <summary>Makes a new account from the seed (and a preset, when one names it).</summary>
public static class NewAccount
{
    /// <summary>Weapon slots of every vehicle.</summary>
    public const int WeaponSlots = 4;

    public static long Create(StoreSession s, ServerContext server, string kind, string name, string passwordHash, SeedPreset? preset)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(server);
        var seed = server.Seed;
        var now = server.Time.Now;
        var id = s.Accounts.NextId();
        s.Accounts.Insert(new AccountRow
        {
            Id = id,
            LoginKind = kind,
            LoginName = name,
            PasswordHash = passwordHash,
            CreatedAt = now,
            Gold = seed.Gold,
            Diamond = preset?.Diamond ?? seed.Diamond,
            Exp = seed.Exp,
            Power = preset?.Energy ?? server.Energy.Cap,
            PowerChangedAt = now,
            NovicePass = preset?.NoviceLevelPass ?? 0,
            NoviceRecord = preset?.NoviceLevelRecord ?? seed.NoviceLevelRecord,
            BpLevel = seed.BattlePassLevel,
            AfkStart = now,
        });

        var car = server.Tables.Cars.Count > 0 ? server.Tables.Cars[0] : throw new InvalidDataException("the vehicle table has no rows");
        var weapons = new long[WeaponSlots];
        var fitted = preset?.FittedWeapons ?? seed.FittedWeapons;
        // Slots fill from 0; ids past the fourth are ignored and unfilled slots stay 0, so two
        // fitted ids give two piece ids and then 0, 0.
        for (int slot = 0; slot < Math.Min(fitted.Count, WeaponSlots); slot++)
        {
            weapons[slot] = Inventory.AddPiece(s, server, id, fitted[slot], status: 1);
        }

        s.Cars.Add(id, car.Id, 1, weapons, new long[car.ChipSlotLevels.Length]);
        foreach (var itemId in seed.SpareItems)
        {
            Inventory.Grant(s, server, id, itemId, 1);
        }

        // Without a preset this loop has nothing to run over, so no level progress is written.
        foreach (var level in preset?.Levels ?? [])
        {
            s.Levels.SetMaxSubLevel(id, level.PlanetId, level.MaxSubLevel);
            foreach (var (subLevel, stars) in level.Stars)
            {
                foreach (var star in stars)
                {
                    // The star lists are keyed by JSON member names, so the sub-level id arrives
                    // as text; a key that is not a number throws here.
                    s.Levels.AddStar(id, long.Parse(subLevel, CultureInfo.InvariantCulture), star);
                }
            }
        }

        return id;
    }
}
