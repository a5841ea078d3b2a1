using Velzo.Server;

namespace Velzo.Player;

// What the scene flow calls on the loadout; the vehicle, weapons and skills fill it in.
public sealed partial class MainPlayerLogic
{
    public uint CurrentCarID;
    public int CurrentSkinIndex;
    public bool IsWeaponRangeShown;
    public bool IsWeaponPaused;

    /// <summary>The vehicle's scene object; none until the vehicle exists.</summary>
    public GameObject? CarObject { get; set; }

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

    public bool HasFullWeapon() => CarweaponDatas.Values.Any(w => w.HasItem);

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
