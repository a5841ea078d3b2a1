using Property;
using Velzo.Server;

namespace Velzo.Player;

// Chips: one per chip slot, filled from the saved role, swapped and set through the game server.
public sealed partial class MainPlayerLogic
{
    /// <summary>The current role gets a chip list of one zero per chip slot.</summary>
    public void ResetRoleEquipData()
    {
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        if (role == null)
        {
            return;
        }

        role.CarEquipIDs ??= new();
        role.CarEquipIDs.Clear();
        for (int i = 0; i < MAXEQIUPCOUNT; i++)
        {
            role.CarEquipIDs.Add(0);
        }
    }

    /// <summary>Empties the chip slots.</summary>
    public void ResetCarEquipData()
    {
        CarEquipDatas.Clear();
        for (int i = 0; i < MAXEQIUPCOUNT; i++)
        {
            CarEquipDatas.Add(null);
        }
    }

    /// <summary>Equips the saved role's chips in list order; a role without a list gets an empty one.</summary>
    public void SetCarEquipByData()
    {
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        if (role == null)
        {
            return;
        }

        if (role.CarEquipIDs == null || role.CarEquipIDs.Count == 0)
        {
            ResetRoleEquipData();
            return;
        }

        foreach (var id in role.CarEquipIDs.ToArray())
        {
            MainPlayerEquipItem(id);
        }
    }

    /// <summary>Puts one chip into its slot when the car has that slot unlocked; the old chip's gain leaves, the new one's joins.</summary>
    public void MainPlayerEquipItem(long UniqueID)
    {
        if (ItemManager.I.GetItem(UniqueID) is not EquipItemBase chip || chip.ItemCfg?.ItemType != ItemManager.EquipItemType || chip.EquipCfg == null)
        {
            return;
        }

        int slot = chip.EquipCfg.EquipSlot;
        if (ChipSlotState(slot) != eCarEquipSlotState.Active)
        {
            return;
        }

        MainPlayerUnEqiupItem(slot);
        while (CarEquipDatas.Count <= slot)
        {
            CarEquipDatas.Add(null);
        }

        CarEquipDatas[slot] = chip;
        if (chip.EquipCfg.PlayerBuffID != 0)
        {
            PlayerConduceSystem.I.AddPlayerConduceByWeaponSkill(chip.EquipCfg.PlayerBuffID, UniqueID, chip.ItemLevel);
        }

        ResetCarPropertyByEquip(chip.EquipCfg.ParamTypes);
    }

    /// <summary>Empties a chip slot and removes its chip's gain; the car record is not recomputed.</summary>
    public void MainPlayerUnEqiupItem(int slot)
    {
        if (slot < 0 || slot >= CarEquipDatas.Count)
        {
            return;
        }

        var chip = CarEquipDatas[slot];
        if (chip?.EquipCfg is { PlayerBuffID: not 0 } row)
        {
            PlayerConduceSystem.I.RemovePlayerConduceByWeaponSkill(row.PlayerBuffID, chip.ItemUniqueID);
        }

        CarEquipDatas[slot] = null;
    }

    public void ResetCarPropertyByEquip(int type)
    {
        var car = CarController?.CarProperty_;
        switch ((eEqiupParamType)type)
        {
            case eEqiupParamType.SkillAttack:
                car?.ResetSkillAttack();
                break;
            case eEqiupParamType.Hp:
                car?.ResetHp();
                break;
        }
    }

    /// <summary>Sum of the values of the equipped chips of that kind.</summary>
    public float GetEquipAddValue(int type)
    {
        float sum = 0f;
        foreach (var chip in CarEquipDatas)
        {
            if (chip?.EquipCfg != null && chip.EquipCfg.ParamTypes == type)
            {
                sum += chip.GetParamValue();
            }
        }

        return sum;
    }

    public float GetEquipAddValue(eEqiupParamType kind) => GetEquipAddValue((int)kind);

    /// <summary>The item exists, is a chip and fits that chip slot.</summary>
    public bool CheckEquipCanEquip(long EquipID, int index) =>
        ItemManager.I.GetItem(EquipID) is EquipItemBase { EquipCfg: { } row } chip
        && chip.ItemCfg?.ItemType == ItemManager.EquipItemType
        && row.EquipSlot == index;

    /// <summary>Swaps a chip into its occupied slot through the game server; an empty slot asks nothing.</summary>
    public void EquipCarEquipByPosition(long EquipID, Action? callback)
    {
        if (ItemManager.I.GetItem(EquipID) is not EquipItemBase { EquipCfg: { } row } chip || chip.ItemCfg?.ItemType != ItemManager.EquipItemType)
        {
            return;
        }

        int slotId = row.EquipSlot;
        var current = GetEquipBySlot(slotId);
        if (current == null)
        {
            return;
        }

        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        TarnwickNetServices.NetWorkDataServices.I.ChipsetSwap(role?.CarServerID ?? 0, slotId, current.ItemUniqueID, EquipID, out var result, out _);
        if (result == null || role == null)
        {
            return;
        }

        role.UpdateEquipByServerData(result.ChipsetIDs);
        SetCarEquipByData();
        SaveRoleEquip();
        callback?.Invoke();
    }

    /// <summary>Sets the car's chips through the game server; its answer replaces the role's chip list.</summary>
    public void EquipCarEquips(long[] EquipIds)
    {
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        TarnwickNetServices.NetWorkDataServices.I.ChipsetEquip(role?.CarServerID ?? 0, EquipIds, out var result, out _);
        if (result == null || role == null)
        {
            return;
        }

        role.UpdateEquipByServerData(result.ChipsetIDs);
        SetCarEquipByData();
        SaveRoleEquip();
    }

    public void UnEquipCarEquipByPosition(int position)
    {
    }

    public bool IsEquipEquiped(long EquipUniqueID)
    {
        foreach (var chip in CarEquipDatas)
        {
            if (chip != null && chip.ItemUniqueID == EquipUniqueID)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The chip of a slot; none when empty or past the slots.</summary>
    public EquipItemBase? GetEquipBySlot(int slot) => slot >= 0 && slot < CarEquipDatas.Count ? CarEquipDatas[slot] : null;

    public void SaveRoleEquip()
    {
        ServerDataManager.I.MainPlayerData.SaveData();
        QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.PlayerEquipChanged);
    }

    /// <summary>Sets the level of the first chip with that unique id; nothing is recomputed.</summary>
    public void SetEquipLevel(long itemid, int level)
    {
        foreach (var chip in CarEquipDatas)
        {
            if (chip != null && chip.ItemUniqueID == itemid)
            {
                chip.Data.Level = level;
                return;
            }
        }
    }

    // The car record's answer; a loadout without a vehicle reads its car row through a record of its own.
    private eCarEquipSlotState ChipSlotState(int slot)
    {
        var car = CarController?.CarProperty_;
        if (car?.m_carCfg != null)
        {
            return car.GetChipSlotState(slot);
        }

        var record = new CarProperty { m_carCfg = CarRow() };
        return record.GetChipSlotState(slot);
    }
}
