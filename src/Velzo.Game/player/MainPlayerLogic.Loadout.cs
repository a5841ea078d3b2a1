using Table;
using Velzo.Combat;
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

        // The same car keeps its vehicle object (placed again at each battle start); another car gets a new one.
        var current = CarController;
        var obj = current != null && Component.IsAlive(current) && current.CarID == carID && CarObject == current.GameObject
            ? CarObject
            : string.IsNullOrEmpty(row.CarModel) ? null : Velzo.Scenes.GamePool.I.GetObject(row.CarModel);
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

    /// <summary>Mounted weapon objects by slot.</summary>
    public SortedDictionary<int, GameObject> Carweapons { get; } = [];

    /// <summary>Mounted weapon components by slot (the same keys as <see cref="Carweapons"/>).</summary>
    public SortedDictionary<int, WeaponController> CarWeaponCtrlers { get; } = [];

    public void PaushWeapon(bool pause)
    {
        IsWeaponPaused = pause;
        foreach (var w in CarWeaponCtrlers.Values)
        {
            if (Component.IsAlive(w))
            {
                w.IsPaush = pause;
            }
        }
    }

    /// <summary>
    /// Mounts the current role's weapons on the robot's weapon points, slot by slot. A slot without
    /// item, row or point is logged and skipped (the rest still mount); the pool object is taken only
    /// after every check, so an early exit leaves nothing behind.
    /// </summary>
    public void UpdateEquips()
    {
        RemoveCarWeapons();
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        var car = CarController;
        var robot = car?.vp?.robotInfo;
        if (role != null && car != null && robot != null)
        {
            var items = ServerDataManager.I.MainPlayerItems.Items;
            for (int slot = 0; slot < role.CarWeaponIDs.Count; slot++)
            {
                long instance = role.CarWeaponIDs[slot];
                if (instance != 0)
                {
                    MountWeapon(car, robot, slot, items.Find(i => i.InstanceID == instance));
                }
            }
        }

        InitBattleItemDropPool();
    }

    private void MountWeapon(NewCarController car, RobotInfo robot, int slot, ServerItemData? item)
    {
        var itemRow = item == null ? null : DataCache.GetTableData<TableItem>(r => r.ID == item.ItemID);
        var weaponRow = itemRow == null ? null : DataCache.GetTableData<TableWeapon>(r => r.ID == itemRow.CorrelationID);
        string slotText = slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (weaponRow == null || string.IsNullOrEmpty(weaponRow.weaponModel))
        {
            BLog.LogError("武器槽没有可用的武器 slot:" + slotText);
            return;
        }

        var point = slot < robot.WeaponPoints.Length ? robot.WeaponPoints[slot] : null;
        if (point == null)
        {
            BLog.LogError("武器挂点不存在 slot:" + slotText);
            return;
        }

        var obj = Velzo.Scenes.GamePool.I.GetObject(weaponRow.weaponModel);
        var ctl = obj?.GetComponent<WeaponController>();
        if (obj == null || ctl == null)
        {
            if (obj != null)
            {
                Velzo.Scenes.GamePool.I.ReturnObjectToPool(weaponRow.weaponModel, obj);
            }

            return;
        }

        obj.SetActive(true);
        obj.Transform.SetParent(point, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        ctl.WeaponOwner = car;
        ctl.WeaponIndex = slot;
        ctl.LoadWeapon(weaponRow.ID);
        var range = slot < robot.WeaponRangePoints.Length ? robot.WeaponRangePoints[slot] : null;
        ctl.SetWeaponRangeParent(range ?? point);
        ctl.IsPaush = IsWeaponPaused;
        Carweapons[slot] = obj;
        CarWeaponCtrlers[slot] = ctl;
        CarweaponDatas[slot] = new CarWeaponData { weaponID = weaponRow.ID, weaponProperty = ctl._WeaponProperty };
    }

    private void RemoveCarWeapons()
    {
        foreach (var obj in Carweapons.Values)
        {
            if (GameObject.IsAlive(obj))
            {
                World.Destroy(obj);
            }
        }

        Carweapons.Clear();
        CarWeaponCtrlers.Clear();
        CarweaponDatas.Clear();
    }

    /// <summary>Accessory ids picked up in this battle, in pick order.</summary>
    public List<uint> WeaponAccessories { get; } = [];

    public void AddWeaponAccessories(uint accessoryId) => WeaponAccessories.Add(accessoryId);

    public void ClearWeaponAccessories() => WeaponAccessories.Clear();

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
