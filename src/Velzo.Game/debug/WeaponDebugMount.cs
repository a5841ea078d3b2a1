using Velzo.Combat;

namespace Velzo.Debugging;

/// <summary>Mounts the weapon on its object the way a slot owner does: owner, slot index, fire call, load and range fan.</summary>
public sealed class WeaponDebugMount : Component
{
    /// <summary>The weapon id to load; the template's when 0.</summary>
    public uint WeaponID;

    public int WeaponIndex;

    /// <summary>The weapon item id the accessory groups are read for.</summary>
    public uint ItemID;

    /// <summary>Accessory groups added after the load, as the slot owner adds a weapon's accessories.</summary>
    public uint[] AccessoryGroups = [];

    /// <summary>Fire effects seen through the weapon's fire call.</summary>
    public int Shots { get; private set; }

    public WeaponController? Weapon { get; private set; }

    protected override void OnCreate()
    {
        Weapon = GetComponent<WeaponController>() ?? GetComponentInChildren<WeaponController>(true);
        if (Weapon == null)
        {
            return;
        }

        Weapon.WeaponOwner = GetComponent<BaseController>() ?? GameObject.AddComponent<BaseController>();
        Weapon.WeaponIndex = WeaponIndex;
        Weapon.WeaponFireCall = OnFire;
        Weapon.LoadWeapon(WeaponID != 0 ? WeaponID : Weapon.WeaponID);
        var record = Weapon._WeaponProperty;
        if (record != null && AccessoryGroups.Length > 0)
        {
            record.InitialItemID = ItemID;
            foreach (var group in AccessoryGroups)
            {
                record.AddAccessories(group);
            }
        }

        Weapon.SetWeaponRangeParent(Transform);
    }

    private void OnFire(int slot, int powerLevel) => Shots++;
}
