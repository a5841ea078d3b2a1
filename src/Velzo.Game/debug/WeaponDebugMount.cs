using Velzo.Combat;

namespace Velzo.Debugging;

/// <summary>Mounts the weapon on its object the way a slot owner does: owner, slot index, fire call, load and range fan.</summary>
public sealed class WeaponDebugMount : Component
{
    /// <summary>The weapon id to load; the template's when 0.</summary>
    public uint WeaponID;

    public int WeaponIndex;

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
        Weapon.SetWeaponRangeParent(Transform);
    }

    private void OnFire(int slot, int powerLevel) => Shots++;
}
