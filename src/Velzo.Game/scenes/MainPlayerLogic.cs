using Velzo.Server;

namespace Velzo.Player;

/// <summary>
/// The player's loadout, kept for the whole run as a child of the scene manager. Only what the
/// scene flow calls so far; the vehicle, weapons and skills fill it in.
/// </summary>
public sealed class MainPlayerLogic : Component
{
    /// <summary>Weapon accessories the player may hold in this battle.</summary>
    public int MaxAccessorieCount;

    public uint CurrentCarID;
    public int CurrentSkinIndex;
    public bool IsWeaponRangeShown;
    public bool IsWeaponPaused;

    /// <summary>The vehicle's scene object; none until the vehicle exists.</summary>
    public GameObject? CarObject { get; set; }

    /// <summary>Weapon id by slot index.</summary>
    public Dictionary<int, uint> CarweaponDatas { get; } = new();

    public bool IsInited { get; private set; }

    public void InitMainPlayer() => IsInited = true;

    /// <summary>Selects the current role's vehicle; false when the role has none.</summary>
    public bool SelectCarByData()
    {
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        if (role == null || role.CarID == 0)
        {
            return false;
        }

        SelectCar(role.CarID, role.CarAppearanceIndex);
        return true;
    }

    public void SelectCar(uint carID, int carAppearanceIndex)
    {
        CurrentCarID = carID;
        CurrentSkinIndex = carAppearanceIndex;
    }

    public void SelectDefaultCar() => SelectCar(0, 0);

    public bool HasFullWeapon() => CarweaponDatas.Values.Any(id => id != 0);

    public void ShowWeaponRangeRender(bool show) => IsWeaponRangeShown = show;

    public void PaushWeapon(bool pause) => IsWeaponPaused = pause;

    public void ClearPassiveSkill()
    {
    }

    public void ClearWeaponAccessories()
    {
    }

    public void UpdateEquips()
    {
    }

    public void SetPlayerWeaponAverageDps()
    {
    }

    public void AddPlayerSkillByPlayerConduce()
    {
    }

    public void AddWeaponAccessoriesByPlayerConduce()
    {
    }
}
