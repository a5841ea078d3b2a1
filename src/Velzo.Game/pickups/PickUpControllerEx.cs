using Velzo.Player;

namespace Velzo.Pickups;

/// <summary>A drop's pick-up, in least form: its kind, its value and whether the player may take it.</summary>
public sealed class PickUpControllerEx : Component
{
    public PickUpType pickUpType;

    /// <summary>For accessory drops "slot,accessory id".</summary>
    public string stringValue = string.Empty;

    public bool bCanPick = true;

    /// <summary>True for drops other than accessories; an accessory needs pick-ups on and a weapon in its slot.</summary>
    public bool CheckItemCanPick()
    {
        if (pickUpType != PickUpType.WeaponAccessories)
        {
            return true;
        }

        if (!bCanPick)
        {
            return false;
        }

        var parts = string.IsNullOrEmpty(stringValue) ? [] : stringValue.Split(',');
        if (parts.Length != 2)
        {
            return true;
        }

        return int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int slot)
            && MainPlayerLogic.Current is { } player && player.Carweapons.ContainsKey(slot);
    }
}
