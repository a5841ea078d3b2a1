using Table;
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

    /// <summary>Every vehicle row, loaded by <see cref="InitMainPlayer"/>.</summary>
    public List<TableCar> CarCfgList { get; private set; } = [];

    /// <summary>Every driver row, loaded by <see cref="InitMainPlayer"/>.</summary>
    public List<TableCarDriver> DriverCfgList { get; private set; } = [];

    /// <summary>Loads the vehicle and driver lists; the scene manager calls it once after making the loadout.</summary>
    public void InitMainPlayer()
    {
        InitCarList();
        IsInited = true;
    }

    public void InitCarList()
    {
        CarCfgList = DataCache.GetTable<TableCar>();
        DriverCfgList = DataCache.GetTable<TableCarDriver>();
    }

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

    /// <summary>Accessory ids picked up in this battle, in pick order.</summary>
    public List<uint> WeaponAccessories { get; } = [];

    public void AddWeaponAccessories(uint accessoryId) => WeaponAccessories.Add(accessoryId);

    public void ClearWeaponAccessories() => WeaponAccessories.Clear();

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
