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

    /// <summary>
    /// Re-applies the saved role: its driver, car and skin, and its weapons and chips into the
    /// records. False, with nothing changed, without a role or car.
    /// </summary>
    public bool SelectCarByData()
    {
        var data = ServerDataManager.I.MainPlayerData;

        // The saved role is a listed one: a level's temporary role ends here.
        data.ClearTempRole();
        var role = data.CurrentRole;
        if (role == null || role.CarID == 0)
        {
            return false;
        }

        SelectCarDriverByIndex(data.CurrentDriverIndex, 0);
        SelectCar(role.CarID, role.CarAppearanceIndex);
        ResetCarWeaponData();
        ResetCarEquipData();
        SetCarWeaponByData();
        SetCarEquipByData();
        return true;
    }

    /// <summary>Selects the driver at that index of the driver rows; the skin index is not used.</summary>
    public void SelectCarDriverByIndex(int index, int skinindex)
    {
        if (index < 0 || index >= DriverCfgList.Count)
        {
            return;
        }

        uint id = DriverCfgList[index].ID;
        var data = ServerDataManager.I.MainPlayerData;
        if (id == data.CurrentDriverData.DriverID)
        {
            // Already the saved driver: only make its record when this run has none yet.
            if (CurrentDriver == null || CurrentDriver.DriverID != id)
            {
                SelectDriver(id, data.CurrentDriverData.Level);
            }

            return;
        }

        data.CurrentDriverIndex = index;
        data.SelectDriverRole(index);
        data.CurrentDriverData.DriverID = id;
        SelectDriver(id, data.CurrentDriverData.Level);
        data.SaveData();
    }

    /// <summary>Selects an owned car and skin by car row index and rebuilds the loadout.</summary>
    public void SelectCarByIndex(int index, int skinindex)
    {
        if (index < 0 || index >= CarCfgList.Count)
        {
            return;
        }

        uint carID = CarCfgList[index].ID;
        var data = ServerDataManager.I.MainPlayerData;
        var current = data.CurrentRole;
        if (current != null && current.CarID == carID && current.CarAppearanceIndex == skinindex)
        {
            return;
        }

        data.CurrentRoleIndex = index;
        data.SelectRole(index);
        SelectCar(carID, skinindex);
        ResetCarWeaponData();
        ResetCarEquipData();
        var role = data.CurrentRole!;
        role.CarID = carID;
        role.CarAppearanceIndex = skinindex;
        SetCarWeaponByData();
        SetCarEquipByData();
        UpdateEquips();
        data.SaveData();
    }

    /// <summary>
    /// A level's prescribed car, weapons and chips on a temporary role (never saved). Each weapon and
    /// chip id becomes a new item; empty arrays leave the role without lists.
    /// </summary>
    public void SelectTempCar(uint CarID, int CarSkinIndex, uint[] Weapons, uint[] Equips)
    {
        var data = ServerDataManager.I.MainPlayerData;
        var role = data.CreateTempRole();

        // The record reads the car's values from the role: give the temporary one the row's.
        var row = DataCache.GetTableData<TableCar>(r => r.ID == CarID);
        if (row != null)
        {
            role.CarHp = (int)row.MaxHp;
            role.CarSkill = (int)row.SkillAttack;
        }

        SelectCar(CarID, CarSkinIndex);
        ResetCarWeaponData();
        ResetCarEquipData();
        role.CarID = CarID;
        role.CarAppearanceIndex = CarSkinIndex;
        if (Weapons.Length > 0)
        {
            role.CarWeaponIDs = new();
            foreach (var id in Weapons)
            {
                role.CarWeaponIDs.Add(ItemManager.I.CreateItem(id, 1, 1));
            }

            SetCarWeaponByData();
        }

        if (Equips.Length > 0)
        {
            role.CarEquipIDs = new();
            foreach (var id in Equips)
            {
                role.CarEquipIDs.Add(ItemManager.I.CreateItem(id, 1, 1));
            }

            SetCarEquipByData();
        }

        UpdateEquips();
    }

    /// <summary>Changes the current car's skin to an owned one: saved, put on the actor, weapons re-mounted.</summary>
    public void SelectCurrentRoleSkin(int skinIndex, uint skinID)
    {
        var data = ServerDataManager.I.MainPlayerData;
        var role = data.CurrentRole;
        if (role == null || skinIndex == role.CarAppearanceIndex || role.CarSkins?.Contains(skinID) != true)
        {
            return;
        }

        role.CarAppearanceIndex = skinIndex;
        CurrentSkinIndex = skinIndex;
        data.SaveData();
        CarController?.SetCarAppearance(skinID);
        UpdateEquips();
    }

    public void DestroyCarObject()
    {
        if (CarObject != null && GameObject.IsAlive(CarObject))
        {
            World.Destroy(CarObject);
        }

        CarObject = null;
    }

    public bool HasCarDataByID(uint carID) => ServerDataManager.I.MainPlayerData.GetRoleDataByID(carID) != null;

    /// <summary>True when the role list holds fewer entries than index (kept as the rule reads).</summary>
    public bool HasCarDataByIndex(int index) => ServerDataManager.I.MainPlayerData.RoleList.Count < index;

    public void AddCarByID(uint carID)
    {
    }

    /// <summary>Whether the player's role for the car owns the skin; a role without a skin list gets one, saved at once.</summary>
    public bool HasCarSkin(uint carID, uint skinID)
    {
        var data = ServerDataManager.I.MainPlayerData;
        var role = data.GetRoleDataByID(carID);
        if (role == null)
        {
            return false;
        }

        if (role.CarSkins == null)
        {
            role.CarSkins = new();
            data.SaveData();
        }

        return role.CarSkins.Contains(skinID);
    }

    /// <summary>Adds an owned skin; only a skin other than the car's default is announced.</summary>
    public void AddCarSkin(uint carID, uint skinID)
    {
        var data = ServerDataManager.I.MainPlayerData;
        var role = data.GetRoleDataByID(carID);
        if (role == null)
        {
            return;
        }

        role.CarSkins ??= new();
        if (role.CarSkins.Contains(skinID))
        {
            return;
        }

        role.CarSkins.Add(skinID);
        if (!IsDefaultSkin(carID, skinID))
        {
            QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.GetCarSkin, carID, skinID);
        }

        data.SaveData();
    }

    /// <summary>Whether the skin is the car row's default (its list entry at the default index).</summary>
    public bool IsDefaultSkin(uint carID, uint skinID)
    {
        var row = DataCache.GetTableData<TableCar>(r => r.ID == carID);
        var list = row?.AppearanceList;
        return list != null && row!.AppearanceIndex >= 0 && row.AppearanceIndex < list.Length && list[row.AppearanceIndex] == skinID;
    }

    public void AddPlayerStrength(int value)
    {
        var data = ServerDataManager.I.MainPlayerData;
        data.PlayerStrength += value;
        data.SaveData();
        QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.PlayerDataChanged);
    }

    /// <summary>Adds experience on the device until the next user refresh brings the server's: the total over the level rows, then the level again.</summary>
    public void AddPlayerExp(int exp)
    {
        var data = ServerDataManager.I.MainPlayerData;
        long total = data.PlayerExp + exp;
        foreach (var row in DataCache.GetTable<TablePlayerLevel>())
        {
            if (row.PlayerLevel >= data.PlayerLevel)
            {
                break;
            }

            total += row.NeedExp;
        }

        data.SetPlayerExp(total);
        data.SaveData();
        QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.PlayerDataChanged);
    }

    /// <summary>Asks the server whether a player-level reward up to the player's level is unclaimed, and says so.</summary>
    public void CheckPlayerLevelReward()
    {
        TarnwickNetServices.NetWorkDataServices.I.PlayerLevelRewardRecordAsync((ok, _, records) =>
        {
            if (!ok)
            {
                return;
            }

            var claimed = new HashSet<int>();
            foreach (var record in records ?? [])
            {
                claimed.Add(record.Level);
            }

            var rows = DataCache.GetTable<TablePlayerLevel>();
            int level = ServerDataManager.I.MainPlayerData.PlayerLevel;
            for (int i = 0; i < rows.Count && i < level; i++)
            {
                if (!claimed.Contains(rows[i].PlayerLevel))
                {
                    QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.ShowPlayerLevelReward, true);
                    return;
                }
            }

            QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.ShowPlayerLevelReward, false);
        });
    }

    /// <summary>Unclaimed token rewards: per level up to the token level, the free one and (active token) the paid one.</summary>
    public int GetTokenAwardCount()
    {
        var token = ServerDataManager.I.MainPlayerData.tokenInfo;
        if (token == null || token.TokenLevel <= 0)
        {
            return 0;
        }

        int count = 0;
        for (int k = 1; k <= token.TokenLevel; k++)
        {
            if (!token.GetFreeAwards.ContainsKey((uint)k))
            {
                count++;
            }

            if (token.IsActiveToken && !token.GetTokenAwards.ContainsKey((uint)k))
            {
                count++;
            }
        }

        return count;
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

    /// <summary>The first driver and the first car row with its first skin, for a scene without a saved vehicle.</summary>
    public void SelectDefaultCar()
    {
        SelectCarDriverByIndex(0, 0);
        SelectCarByIndex(0, 0);
    }
}
