using Table;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Player;

// Temporary weapons: mounted over the player's own for a number of uses, then the own ones come back.
public sealed partial class MainPlayerLogic
{
    /// <summary>Uses left of the temporary weapons; 0 or less when none are mounted.</summary>
    public int TempWeaponRemainCount { get; set; }

    /// <summary>Unique ids of the temporary weapon items made; cleared only when new ones replace ones in use.</summary>
    public List<long> TempCarWeaponIDs { get; } = [];

    /// <summary>
    /// Mounts one temporary weapon item per index (up to the mount points) over the records, which keep
    /// the slot's accessories; the gains are rebuilt and the HUD shows the weapons and their uses.
    /// </summary>
    public void EquipTempCarWeapon(uint[] weaponIds, int RemainCount)
    {
        if (TempWeaponRemainCount > 0)
        {
            TempCarWeaponIDs.Clear();
        }

        TempWeaponRemainCount = RemainCount;
        var listed = new List<uint>();
        int n = MountPointCount;
        for (int i = 0; i < n && i < weaponIds.Length; i++)
        {
            // An id the inventory cannot make leaves the index with the weapon it has.
            long id = ItemManager.I.CreateItem(weaponIds[i], 1, 1);
            var item = ItemManager.I.GetItem(id);
            if (item == null)
            {
                continue;
            }

            UnEquipWeapon(i, false);

            TempCarWeaponIDs.Add(id);
            var row = item.ItemCfg == null ? null : DataCache.GetTableData<TableWeapon>(r => r.ID == item.ItemCfg.CorrelationID);
            if (row != null)
            {
                // A temporary weapon replaced here takes its gains with it.
                DropTempGains(i);
                EquipWeapon(row, i, id);
                listed.Add(row.ID);
            }
        }

        ResetWeaponSkill();
        UpdatePlayerConduce();
        Velzo.Services.AnalyticsServices.I.TempWeaponPick();
        SceneMgr.I.GetBattleUI()?.ShowTempWeaponUI(listed.ToArray(), TempWeaponRemainCount);
    }

    /// <summary>
    /// Takes uses off the temporary weapons; at none left the saved role's weapons come back at their
    /// positions, and a position without a weapon of its own is emptied.
    /// </summary>
    public void ReduceTempWeaponUseCount(int count)
    {
        if (count <= 0 || TempWeaponRemainCount <= 0)
        {
            return;
        }

        TempWeaponRemainCount -= count;
        SceneMgr.I.GetBattleUI()?.CutDownTempWeaponUseCount(count);
        if (TempWeaponRemainCount > 0)
        {
            return;
        }

        var ids = ServerDataManager.I.MainPlayerData.CurrentRole?.CarWeaponIDs;
        if (ids != null)
        {
            for (int p = 0; p < ids.Count; p++)
            {
                UnEquipWeapon(p, false);
                DropTempGains(p);
                var item = ids[p] > 0 ? ItemManager.I.GetItem(ids[p]) : null;
                var row = item?.ItemCfg == null ? null : DataCache.GetTableData<TableWeapon>(r => r.ID == item.ItemCfg.CorrelationID);
                if (row != null)
                {
                    EquipWeapon(row, p, ids[p]);
                }
                else
                {
                    EmptyRecord(p);
                }
            }
        }

        // Indexes past the role's list hold no weapon of the player's either.
        foreach (var k in CarweaponDatas.Keys.ToArray())
        {
            if (IsTempItem(CarweaponDatas[k].itemID))
            {
                UnEquipWeapon(k, false);
                DropTempGains(k);
                EmptyRecord(k);
            }
        }

        ResetWeaponSkill();
        UpdatePlayerConduce();
        Velzo.Services.AnalyticsServices.I.TempWeaponLose();
    }

    /// <summary>Whether an item id is one of the temporary weapons made for this loadout.</summary>
    public bool IsTempItem(long itemId) => itemId != 0 && (TempCarWeaponIDs.Contains(itemId) || ItemManager.I.IsTempItem(itemId));

    /// <summary>Forgets the temporary weapons' uses (their items are gone at the end of a level).</summary>
    public void ClearTempWeapons()
    {
        TempWeaponRemainCount = 0;
        TempCarWeaponIDs.Clear();
    }

    // Gains of the temporary weapon whose record is at the index.
    private void DropTempGains(int index)
    {
        var rec = CarweaponDatas.GetValueOrDefault(index);
        if (IsTempItem(rec.itemID))
        {
            PlayerConduceSystem.I.RemoveAllByOwner(rec.itemID);
        }
    }

    private void EmptyRecord(int index)
    {
        if (CarweaponDatas.TryGetValue(index, out var rec) && IsTempItem(rec.itemID))
        {
            rec.empty();
            CarweaponDatas[index] = rec;
        }
    }
}
