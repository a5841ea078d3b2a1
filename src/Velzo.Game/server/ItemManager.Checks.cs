using Table;

namespace Velzo.Server;

/// <summary>The garage's "something to do" marks: vehicle growth, weapon and chip upgrades, merges.</summary>
public sealed partial class ItemManager
{
    /// <summary>True when the growth row of the current vehicle's level exists and every cost is covered (fitted items count).</summary>
    public bool CheckCurrentRoleCanUpgrade()
    {
        var role = Profile.CurrentRole;
        var row = role == null ? null : DataCache.GetTableData<TableCarGrowthLevel>(r => r.level == role.CarLevel);
        if (row == null)
        {
            return false;
        }

        var ids = row.NeedItemIDs ?? [];
        var counts = row.NeedItemCounts ?? [];
        for (int i = 0; i < ids.Length; i++)
        {
            if (GetItemCount(ids[i], true) < (i < counts.Length ? counts[i] : 0))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when a weapon in a slot of the current vehicle can level up.</summary>
    public bool CheckWeaponCanUpgrade() => SlottedWeapons().Any(id => IsItemCanLevelUp(id));

    /// <summary>True when a fitted chip can level up, or stands at its cap and can advance.</summary>
    public bool CheckChipCanUpgrade()
    {
        foreach (var id in Profile.CurrentRole?.CarEquipIDs ?? [])
        {
            if (id <= 0 || GetItem(id) is not EquipItemBase chip)
            {
                continue;
            }

            if (IsItemCanLevelUp(id) || (chip.IsNeedAdvance && IsItemCanAdvance(id)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when a slotted weapon, or else a weapon of the bag, can merge.</summary>
    public bool CheckWeaponCanMerge() =>
        SlottedWeapons().Any(id => IsItemCanMerge(id))
        || GetAllItemByType(eBagItemType.Weapon).Any(i => IsItemCanMerge(i.ItemUniqueID));

    private IEnumerable<long> SlottedWeapons() => (Profile.CurrentRole?.CarWeaponIDs ?? []).Where(id => id > 0 && GetItem(id) != null);
}
