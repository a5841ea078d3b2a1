using Table;
using Velzo.Foundation;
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

    /// <summary>Makes the vehicle of a car row (from the pool) and binds its actor; an unknown id keeps the current one.</summary>
    public void SelectCar(uint carID, int carAppearanceIndex)
    {
        CurrentCarID = carID;
        CurrentSkinIndex = carAppearanceIndex;
        if (carID == 0)
        {
            return;
        }

        var row = DataCache.GetTableData<TableCar>(r => r.ID == carID);
        if (row == null)
        {
            BLog.LogError("初始化主角 TableCar 数据没有找到 ID:" + carID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        var obj = string.IsNullOrEmpty(row.CarModel) ? null : Velzo.Scenes.GamePool.I.GetObject(row.CarModel);
        if (obj == null)
        {
            return;
        }

        if (CarObject != null && CarObject != obj && GameObject.IsAlive(CarObject))
        {
            World.Destroy(CarObject);
        }

        obj.SetActive(true);
        var car = obj.GetComponent<NewCarController>() ?? obj.AddComponent<NewCarController>();
        CarObject = obj;
        CarController = car;
        car.InitCarController(carID, carAppearanceIndex);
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
