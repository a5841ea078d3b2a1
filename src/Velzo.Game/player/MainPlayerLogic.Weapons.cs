/*
 * Keeps the weapons of the player's car in three maps that share one index: the record, the
 * mounted object and its controller. ResetCarWeaponData builds one empty entry per mount point,
 * and it has to run before SetCarWeaponByData, which fills the entries from the saved role through
 * EquipWeapon. UpdateEquips later puts objects back for records whose object is gone, while the
 * UnEquip methods destroy objects and may empty the records. Changes made through the game server
 * take the other direction: the returned list goes into the role first, then everything is rebuilt
 * from it. An index and a slot number are different things, since several indexes can carry the
 * same weaponSlot and are then removed together.
 */
using Common;
using Property;
using Table;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Combat;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Player;

/// <summary>One weapon slot record: the weapon, its item and its runtime record at one mount point.</summary>
public struct stWeaponDataInfo
{
    /// <summary>
    /// Row id in TableWeapon; 0 means the record names no weapon.
    /// </summary>
    public uint weaponID;
    /// <summary>
    /// Unique id of the inventory item, not a table id; it can be 0 beside a set weaponID, because
    /// EquipWeapon accepts a weapon without an item.
    /// </summary>
    public long itemID;
    /// <summary>
    /// The same object as the controller's _WeaponProperty once mounted, so a change made through
    /// the record reaches the weapon.
    /// </summary>
    public WeaponProperty? property;
    /// <summary>
    /// Slot number taken from the car's table row; it may differ from the record's key and may
    /// repeat across keys.
    /// </summary>
    public int weaponSlot;

    /// <summary>
    /// Stricter than the opposite of HasItem: a weapon mounted with item id 0 has a weaponID and
    /// still counts as empty here.
    /// </summary>
    public readonly bool isEmpty => itemID == 0 || property == null;

    /// <summary>The record names a weapon.</summary>
    public readonly bool HasItem => weaponID != 0;

    /// <summary>Clears weapon, item and record; the slot number stays.</summary>
    public void empty()
    {
        // This is a struct, so the call changes the caller's copy; the record must be written back
        // into CarweaponDatas to take effect.
        weaponID = 0;
        itemID = 0;
        property = null;
    }
}

/// <summary>The weapon slots: records per mount point, mounting, removal, the two-kinds rule and the figures.</summary>
public sealed partial class MainPlayerLogic
{
    /// <summary>
    /// Limits the number of different weapon kinds, not of weapons: CheckWeaponCanEquip compares it
    /// with the length of GetWeaponIDs.
    /// </summary>
    public const int MAXWEAPONCOUNT = 2;

    public bool IsWeaponRangeShown;
    /// <summary>
    /// Remembered so that a weapon mounted during a pause starts paused; EquipWeapon and
    /// UpdateEquips copy it to the controller.
    /// </summary>
    public bool IsWeaponPaused;

    /// <summary>Slot index → slot record; keys 0 … N−1 of the car's mount points.</summary>
    public SortedDictionary<int, stWeaponDataInfo> CarweaponDatas { get; } = [];

    /// <summary>Slot index → mounted weapon object (none where empty).</summary>
    public SortedDictionary<int, GameObject?> Carweapons { get; } = [];

    /// <summary>Slot index → mounted weapon component (none where empty).</summary>
    public SortedDictionary<int, WeaponController?> CarWeaponCtrlers { get; } = [];

    /// <summary>
    /// The invariant culture keeps ids in the log the same under every system locale.
    /// </summary>
    private static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives 0 while there is no car or no car property, and the loops that build records or role
    /// entries then run zero times.
    /// </summary>
    private int MountPointCount => CarController?.CarProperty_?.WeaponMountPointCount ?? 0;

    /// <summary>Removes every weapon and rebuilds empty records, one per mount point of the car.</summary>
    public void ResetCarWeaponData()
    {
        // Removal comes before the maps are cleared because UnEquipWeapon finds the object, the
        // controller and the gains through them.
        int count = Carweapons.Count;
        for (int i = 0; i < count; i++)
        {
            // Passing true also takes back the gains of the weapon's skills, which are looked up
            // by the record's item id.
            UnEquipWeapon(i, true);
        }

        CarweaponDatas.Clear();
        CarWeaponCtrlers.Clear();
        Carweapons.Clear();
        var slots = CarRow()?.WeaponMountPointIndex;
        int n = MountPointCount;
        for (int k = 0; k < n; k++)
        {
            Carweapons[k] = null;
            CarWeaponCtrlers[k] = null;
            // A mount point the table does not cover uses its own index as slot number: with slots
            // [0, 0, 1] and four points the records get 0, 0, 1 and 3.
            CarweaponDatas[k] = new stWeaponDataInfo { weaponSlot = slots != null && k < slots.Length ? slots[k] : k };
        }
    }

    /// <summary>Equips the saved role's weapons into the records (objects mounted at once).</summary>
    public void SetCarWeaponByData()
    {
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        if (role == null)
        {
            return;
        }

        if (role.CarWeaponIDs == null || role.CarWeaponIDs.Count == 0)
        {
            // A role without a list gets zeros, so nothing is mounted and the list has one entry
            // per mount point.
            ResetRoleWeaponData();
        }
        else
        {
            var ids = role.CarWeaponIDs;
            for (int p = 0; p < ids.Count; p++)
            {
                long id = ids[p];
                var item = id > 0 ? ItemManager.I.GetItem(id) : null;
                if (item?.ItemCfg == null)
                {
                    // An id of 0 or an unknown item leaves the record as it is, so a clean result
                    // depends on ResetCarWeaponData having run before.
                    continue;
                }

                var row = DataCache.GetTableData<TableWeapon>(r => r.ID == item.ItemCfg.CorrelationID);
                if (row != null)
                {
                    EquipWeapon(row, p, id);
                }
            }

            // Called once after the loop, when the records of all positions are in place.
            ResetWeaponSkill();
        }

        // Runs for a role without weapons too.
        UpdatePlayerConduce();
    }

    /// <summary>The current role gets a weapon list of one zero per mount point.</summary>
    public void ResetRoleWeaponData()
    {
        // Changes the role in memory; SaveData is not called here.
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        if (role == null)
        {
            return;
        }

        role.CarWeaponIDs ??= new();
        role.CarWeaponIDs.Clear();
        for (int i = 0; i < MountPointCount; i++)
        {
            role.CarWeaponIDs.Add(0);
        }
    }

    public void ResetCarWeapon()
    {
        // The order matters: EquipWeapon reads weaponSlot from the record that the reset creates,
        // and a reset afterwards would remove the weapons again.
        ResetCarWeaponData();
        SetCarWeaponByData();
    }

    /// <summary>
    /// Mounts a weapon object at an index and records it. The mount point and the item are checked
    /// before the pool is asked, so a refused equip leaves no object behind.
    /// </summary>
    public void EquipWeapon(TableWeapon weaponData, int index, long itemID)
    {
        // Null when the car has no body yet or the index lies outside its weapon points; the
        // record and any mounted weapon then stay untouched.
        var point = GetWeaponMountPoint(index);
        if (point == null)
        {
            return;
        }

        var aim = GetWeapontAimPoint(index);
        var origin = GetWeapontAimOrigin(index);
        ItemBase? item = null;
        // Item id 0 is accepted and skips the lookup; the object is mounted, but the
        // item-dependent setup further down, such as loading and level, is left out.
        if (itemID != 0)
        {
            item = ItemManager.I.GetItem(itemID);
            if (item == null)
            {
                BLog.LogError("装备武器出错，武器道具ID没有找到，唯一ID:" + Text(itemID));
                return;
            }
        }

        var obj = string.IsNullOrEmpty(weaponData.weaponModel) ? null : GamePool.I.GetObject(weaponData.weaponModel);
        if (obj == null)
        {
            return;
        }

        obj.SetActive(true);
        obj.Transform.SetParent(point, false);
        SetWeaponPosition(obj.Transform);
        SetCampPlayer(obj);

        // A copy of the record that keeps its weaponSlot; an index without a record starts from a
        // default one with slot 0.
        var rec = CarweaponDatas.GetValueOrDefault(index);
        // Must be read before rec.property is replaced, since the accessories of the previous
        // weapon are taken from it.
        var oldProperty = rec.property;
        rec.weaponID = weaponData.ID;
        rec.itemID = itemID;
        var ctl = obj.GetComponent<WeaponController>();
        if (ctl != null)
        {
            if (item != null)
            {
                ctl.LoadWeapon(weaponData.ID);
                var fresh = ctl._WeaponProperty!;
                // Holds a weapon id in spite of its name: the CorrelationID of the item's first
                // form.
                fresh.InitialItemID = GetInitialItemCorrelationID(itemID);
                ctl.WeaponOwner = CarController;

                // Accessories belong to the slot: they stay when its weapon changes.
                if (oldProperty != null)
                {
                    foreach (var acc in oldProperty.AccessoriesPropertys.ToArray())
                    {
                        fresh.AddAccessories(acc.GroupID);
                    }
                }

                ctl.WeaponFireCall = OnWeaponFire;
                ctl.WeaponIndex = index;
                // The level comes from the item, so unlike the accessories it does not pass from
                // the previous weapon in the slot.
                fresh.SetWeaponLevel(item.ItemLevel);
                ctl.SetWeaponRangeParent(GetWeaponRangeParent(index));
            }

            ctl.AimPoint = aim;
            ctl.AimOrigin = origin;
            ctl.IsPaush = IsWeaponPaused;
            // Record and controller share this one object from here on.
            rec.property = ctl._WeaponProperty;
            // A newly equipped weapon starts with its range hidden, whatever IsWeaponRangeShown
            // says.
            ctl.ShowWeaponRange(false);
            NotifyPassiveSkillEquipChange();
        }
        else
        {
            BLog.LogError("初始化武器数据出错！");
        }

        // A weapon still standing at this index would fire on unrecorded.
        if (Carweapons.TryGetValue(index, out var before) && before != null && before != obj && GameObject.IsAlive(before))
        {
            // The test against obj matters because a pool may hand out the object that already
            // stands here, and that one must not be destroyed.
            World.Destroy(before);
        }

        // The three maps are written together at the end, so each early return above leaves the
        // old object, controller and record in step.
        CarWeaponCtrlers[index] = ctl;
        CarweaponDatas[index] = rec;
        Carweapons[index] = obj;
    }

    /// <summary>
    /// Mounts the object of every record that names a weapon but has none, then sets up the battle
    /// pool. A missing mount point is logged and skips only its index.
    /// </summary>
    public void UpdateEquips()
    {
        // A mismatch is only logged; the loop below goes by the records and adds missing objects.
        if (Carweapons.Count != CarweaponDatas.Count)
        {
            BLog.LogError("装备系统出错，武器实际数量和武器数据不符!");
        }

        var car = CarController;
        var vp = car?.vp;
        // False when there is no scene manager or no current scene; it decides whether the ranges
        // are shown at once.
        bool battle = SceneMgr.HasInstance && SceneMgr.I.CurrentScene is { } scene && scene.IsBattleScene();
        // The keys are copied because the loop assigns records, and assigning to a
        // SortedDictionary invalidates a running enumeration.
        foreach (var i in CarweaponDatas.Keys.ToArray())
        {
            var rec = CarweaponDatas[i];
            // Makes repeated calls harmless for mounted weapons: an index with a live object is
            // passed over.
            if (rec.weaponID == 0 || (Carweapons.TryGetValue(i, out var present) && present != null && GameObject.IsAlive(present)))
            {
                continue;
            }

            var row = DataCache.GetTableData<TableWeapon>(r => r.ID == rec.weaponID);
            if (row == null || string.IsNullOrEmpty(row.weaponModel))
            {
                continue;
            }

            Transform? point = null;
            // With a body, a mount point is required; without one the object is still made and set
            // up, but gets no parent.
            if (vp != null && (vp.RobotParent != null || vp.CarParent != null))
            {
                point = GetWeaponMountPoint(i);
                if (point == null)
                {
                    BLog.LogError("装备武器出错,没有找到对应的武器挂点!");
                    continue;
                }
            }

            var obj = GamePool.I.GetObject(row.weaponModel);
            if (obj == null)
            {
                continue;
            }

            obj.SetActive(true);
            if (point != null)
            {
                obj.Transform.SetParent(point, false);
                SetWeaponPosition(obj.Transform);
            }

            SetCampPlayer(obj);
            Carweapons[i] = obj;
            // The cached controller is kept while it is alive and is looked up on the new object
            // otherwise.
            if (!CarWeaponCtrlers.TryGetValue(i, out var known) || known == null || !Component.IsAlive(known))
            {
                CarWeaponCtrlers[i] = obj.GetComponent<WeaponController>();
            }

            var ctl = CarWeaponCtrlers[i];
            if (ctl == null)
            {
                continue;
            }

            // Loading comes before the property is assigned below, so the record's own property
            // has the last word.
            ctl.LoadWeapon(rec.weaponID);
            ctl.AimPoint = GetWeapontAimPoint(i);
            ctl.AimOrigin = GetWeapontAimOrigin(i);

            // The record's property carries level, accessories and gains across a re-mount.
            if (rec.property != null)
            {
                ctl._WeaponProperty = rec.property;
            }
            else
            {
                rec.property = ctl._WeaponProperty;
                // rec is a copy, so the new property has to be stored back or later calls would
                // not find it.
                CarweaponDatas[i] = rec;
            }

            ctl.WeaponOwner = car;
            ctl.WeaponIndex = i;
            ctl.WeaponFireCall = OnWeaponFire;
            ctl.IsPaush = IsWeaponPaused;
            ctl.SetWeaponRangeParent(GetWeaponRangeParent(i));
            ctl.ShowWeaponRange(battle);
        }

        // Runs on each call, also when no object had to be mounted.
        InitBattleItemDropPool();
    }

    /// <summary>Removes the weapons of the index's slot number; the last removed weapon's id, 0 when none.</summary>
    public uint UnEquipWeapon(int weaponindex, bool deletedata)
    {
        // The given index itself must hold a live weapon; otherwise nothing is removed and the
        // record is not emptied, even with deletedata set.
        if (!LiveWeapon(weaponindex, out _))
        {
            return 0;
        }

        uint removed = 0;
        bool any = false;
        // Takes in every index with the same slot number. If indexes 0 and 1 both have slot 0, a
        // call for 0 destroys both weapons, and a later call for 1 returns 0.
        foreach (int j in GetSameSlotByIndex(weaponindex))
        {
            if (!LiveController(j, out var obj, out var ctl))
            {
                continue;
            }

            World.Destroy(obj);
            Carweapons[j] = null;
            removed = ctl.WeaponID;
            any = true;
            // With deletedata false the record survives, and the next EquipWeapon at this index
            // can take over its accessories; mounting temporary weapons relies on this.
            if (deletedata && CarweaponDatas.TryGetValue(j, out var rec))
            {
                if (!rec.isEmpty)
                {
                    // Gains are removed by buff and owning item, so this has to happen before
                    // empty() clears itemID.
                    foreach (var skillId in rec.property!.WeaponSkillList)
                    {
                        var skill = DataCache.GetTableData<TableWeaponSkill>(r => r.WeaponSkillID == skillId);
                        if (skill != null)
                        {
                            RemovePlayerConduceByWeaponSkill(skill.BuffID, rec.itemID);
                        }
                    }
                }

                rec.empty();
                CarweaponDatas[j] = rec;
            }
        }

        if (any)
        {
            // Sent once for the whole slot, after the last weapon is gone.
            NotifyPassiveSkillEquipChange();
        }

        return removed;
    }

    /// <summary>Removes the weapons of a slot number without touching gains, then saves the role's list.</summary>
    public void UnEquipWeaponBySlot(int slot)
    {
        bool any = false;
        foreach (int j in GetWeaponIndexBySlot(slot))
        {
            if (!LiveController(j, out var obj, out var ctl))
            {
                continue;
            }

            World.Destroy(obj);
            Carweapons[j] = null;
            // The key is sure to exist, because GetWeaponIndexBySlot took it from this map.
            var rec = CarweaponDatas[j];
            rec.empty();
            CarweaponDatas[j] = rec;
            any = true;
        }

        if (any)
        {
            NotifyPassiveSkillEquipChange();
            SaveRoleWeapon();
        }
    }

    // A live weapon object at the index and its controller (looked up again when the cached one is gone).
    private bool LiveController(int index, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameObject? obj, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out WeaponController? ctl)
    {
        ctl = null;
        if (!LiveWeapon(index, out obj))
        {
            return false;
        }

        ctl = CarWeaponCtrlers.GetValueOrDefault(index);
        if (ctl == null || !Component.IsAlive(ctl))
        {
            ctl = obj.GetComponent<WeaponController>();
            // The result is cached even when it is null; a null entry is looked up again on the
            // next call.
            CarWeaponCtrlers[index] = ctl;
        }

        return ctl != null;
    }

    /// <summary>
    /// The position is matched against weaponSlot, not against the index. The first live weapon
    /// found clears the whole slot, later passes of the loop then do nothing, and the role is saved
    /// in either case.
    /// </summary>
    public void UnEquipWeaponByPosition(int position)
    {
        foreach (int j in GetWeaponIndexBySlot(position))
        {
            UnEquipWeapon(j, true);
        }

        UpdatePlayerConduce();
        SaveRoleWeapon();
    }

    /// <summary>
    /// Empties the car and saves the role once at the end, and only if a live weapon was found. The
    /// keys are copied because UnEquipWeapon assigns to Carweapons during the loop.
    /// </summary>
    public void ClearCarWeapons()
    {
        bool any = false;
        foreach (var i in Carweapons.Keys.ToArray())
        {
            if (LiveWeapon(i, out _))
            {
                UnEquipWeapon(i, true);
                any = true;
            }
        }

        if (any)
        {
            SaveRoleWeapon();
        }
    }

    /// <summary>Writes the records' item ids into the current role, saves, and tells the windows.</summary>
    public void SaveRoleWeapon()
    {
        var data = ServerDataManager.I.MainPlayerData;
        var role = data.CurrentRole;
        if (role != null)
        {
            // A temporary weapon never reaches the saved role: its position keeps the role's own id.
            var before = role.CarWeaponIDs?.ToArray() ?? [];
            // The old ids were copied above because Clear works on the role's own list.
            role.CarWeaponIDs ??= new();
            role.CarWeaponIDs.Clear();
            foreach (var (k, rec) in CarweaponDatas)
            {
                // With a saved list of [11, 12] and a temporary item 90 at key 1, the new list is
                // again [11, 12]. A temporary weapon at a key beyond the old list is saved as 0.
                role.CarWeaponIDs.Add(IsTempItem(rec.itemID) ? (k < before.Length ? before[k] : 0) : rec.itemID);
            }
        }

        // Saving and the event happen without a current role too.
        data.SaveData();
        QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.PlayerWeaponChanged);
    }

    /// <summary>Equips a weapon item at an index 0–3 through the game server.</summary>
    public void EquipCarWeaponByPosition(long WeaponID, int position)
    {
        // An unknown item ends the call silently, while a bad position or id is logged. WeaponID
        // is the item's unique id here, not a table id.
        if (ItemManager.I.GetItem(WeaponID) == null)
        {
            return;
        }

        if (position < 0 || position > 3 || WeaponID <= 0)
        {
            BLog.LogError("装备武器失败! slot:" + Text(position) + " itemid:" + Text(WeaponID));
            return;
        }

        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        // The answer arrives through the out parameter, so the rebuild follows within the same
        // call.
        NetWorkDataServices.I.EquipOpreate(role?.CarServerID ?? 0, position, WeaponID, 0, out var result, out _);
        ApplyServerWeapons(result);
    }

    /// <summary>Sets the car's whole weapon list through the game server.</summary>
    public void InitEquipCarWeapon(long[] weaponIds)
    {
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        NetWorkDataServices.I.WeaponInit(role?.CarServerID ?? 0, weaponIds, out var result, out _);
        // A null answer changes nothing, as ApplyServerWeapons returns at once.
        ApplyServerWeapons(result);
    }

    /// <summary>Swaps the weapons of two indexes through the game server; a weapon that may not take the other index stops it.</summary>
    public void ExchangeCarWeaponByPosition(int pos1, int pos2)
    {
        // An index without a record gives item id 0, which is sent to the server as such.
        long u1 = CarweaponDatas.GetValueOrDefault(pos1).itemID;
        long u2 = CarweaponDatas.GetValueOrDefault(pos2).itemID;
        // Both directions are checked: the first weapon against the second index and the second
        // weapon against the first.
        if (!FitsIndex(u1, pos2) || !FitsIndex(u2, pos1))
        {
            return;
        }

        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        NetWorkDataServices.I.EquipSwapAsync(role?.CarServerID ?? 0, pos1, u1, pos2, u2, (ok, msg, result) =>
        {
            if (result == null)
            {
                return;
            }

            BLog.LogError("武器交换成功" + string.Join(",", result.WeaponIDs ?? []));
            // The role is fetched again because the callback may run later, when another role
            // could be current.
            var current = ServerDataManager.I.MainPlayerData.CurrentRole;
            current?.UpdateWeaponByServerData(result.WeaponIDs);
            // The records are rebuilt from the role's list that was just updated, not swapped in
            // place.
            ResetCarWeapon();
            QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.PlayerWeaponChanged);
        });
    }

    /// <summary>
    /// An id without an item or a weapon row fits everywhere, which lets a weapon move to an empty
    /// index. A row without EquipSlot fits nowhere.
    /// </summary>
    private static bool FitsIndex(long itemId, int pos)
    {
        var item = ItemManager.I.GetItem(itemId);
        if (item?.ItemCfg == null)
        {
            return true;
        }

        var row = DataCache.GetTableData<TableWeapon>(r => r.ID == item.ItemCfg.CorrelationID);
        return row == null || IsMatchSlot(row.EquipSlot ?? [], pos);
    }

    /// <summary>
    /// The role's list must be updated first, because SetCarWeaponByData reads it. On a null answer
    /// neither the weapons nor the role change and no event is sent.
    /// </summary>
    private void ApplyServerWeapons(WeaponEquipInfo? result)
    {
        if (result == null)
        {
            return;
        }

        ServerDataManager.I.MainPlayerData.CurrentRole?.UpdateWeaponByServerData(result.WeaponIDs);
        ResetCarWeaponData();
        SetCarWeaponByData();
        UpdatePlayerConduce();
        QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.PlayerWeaponChanged);
    }

    /// <summary>Whether a weapon of that initial id may join: fewer than two kinds, or one of its kind is on.</summary>
    public bool CheckWeaponCanEquip(uint WeaponID)
    {
        var ids = GetWeaponIDs();
        // With kinds A and B mounted, a third kind C is refused, while another weapon of kind A
        // passes through the count of its own kind.
        return ids.Length < MAXWEAPONCOUNT || Array.IndexOf(ids, WeaponID) >= 0 || GetSameWeaponCount(WeaponID) > 0;
    }

    /// <summary>One initial weapon id per weapon kind on the car, in key order.</summary>
    public uint[] GetWeaponIDs()
    {
        var ids = new List<uint>();
        var kinds = new List<int>();
        foreach (var rec in CarweaponDatas.Values)
        {
            if (rec.itemID == 0)
            {
                continue;
            }

            // Upgraded forms are traced back to the first form, so different levels of one weapon
            // give the same id.
            uint initial = GetInitialItemCorrelationID(rec.itemID);
            var row = DataCache.GetTableData<TableWeapon>(r => r.ID == initial);
            // Two different weapons of one weaponSubType add a single id, the one at the lower
            // key.
            if (row != null && !ids.Contains(initial) && !kinds.Contains(row.weaponSubType))
            {
                ids.Add(initial);
                kinds.Add(row.weaponSubType);
            }
        }

        return ids.ToArray();
    }

    /// <summary>Records whose weapon is of the same kind as the row of that initial id.</summary>
    public int GetSameWeaponCount(uint InitialWeaponID)
    {
        // Id 0 skips the table search and counts as no weapon.
        var row = InitialWeaponID == 0 ? null : DataCache.GetTableData<TableWeapon>(r => r.ID == InitialWeaponID);
        if (row == null)
        {
            return 0;
        }

        int count = 0;
        foreach (var rec in CarweaponDatas.Values)
        {
            // Compares the kind of the weapon as it is mounted now, not of its first form; records
            // without a property are not counted.
            if (rec.property?.m_WeaponCfg is { } cfg && cfg.weaponSubType == row.weaponSubType)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The item's initial weapon id: the weapon of its first form.</summary>
    public uint GetInitialItemCorrelationID(long itemID)
    {
        var item = ItemManager.I.GetItem(itemID);
        // Goes from the item to its InitialItemID, then to that item's row, whose CorrelationID is
        // the weapon id. A break anywhere in this chain is logged and gives 0.
        var initial = item?.ItemCfg == null ? null : DataCache.GetTableData<TableItem>(r => r.ID == item.ItemCfg.InitialItemID);
        if (initial == null)
        {
            BLog.LogError("获得道具原始ID出错 ItemID:" + Text(itemID));
            return 0;
        }

        return initial.CorrelationID;
    }

    /// <summary>True when an entry is cur or negative (every slot).</summary>
    public static bool IsMatchSlot(int[] slots, int cur)
    {
        // [0, 2] matches 0 and 2, [-1] matches any number, and an empty array matches none.
        foreach (int s in slots)
        {
            if (s == cur || s < 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Compares unique item ids; 0 is found as soon as one record is empty.
    /// </summary>
    public bool IsWeaponEquiped(long WeaponUniqueID) => CarweaponDatas.Values.Any(r => r.itemID == WeaponUniqueID);

    /// <summary>At least one record names a weapon.</summary>
    public bool HasFullWeapon() => CarweaponDatas.Values.Any(r => r.weaponID != 0);

    /// <summary>
    /// Several indexes can share a slot number. The result is a separate array, so callers may
    /// rewrite records while they walk through it.
    /// </summary>
    public int[] GetWeaponIndexBySlot(int slotindex) =>
        CarweaponDatas.Where(kv => kv.Value.weaponSlot == slotindex).Select(kv => kv.Key).ToArray();

    /// <summary>
    /// Includes the index itself; an index without a record gives an empty array.
    /// </summary>
    public int[] GetSameSlotByIndex(int index) =>
        CarweaponDatas.TryGetValue(index, out var rec) ? GetWeaponIndexBySlot(rec.weaponSlot) : [];

    /// <summary>
    /// Tests the number as a key of the map, not against weaponSlot, and returns it unchanged or
    /// -1.
    /// </summary>
    public int GetFirstWeaponIndexBySlot(int slot) => CarweaponDatas.ContainsKey(slot) ? slot : -1;

    /// <summary>
    /// The lowest key with that slot number decides; without a match the default record gives 0.
    /// </summary>
    public long GetWeaponItemIDBySlot(int slot) => CarweaponDatas.Values.FirstOrDefault(r => r.weaponSlot == slot).itemID;

    /// <summary>
    /// The argument is compared with weaponSlot in spite of its name; 0 when no record matches.
    /// </summary>
    public uint GetWeaponIDBySlot(int index) => CarweaponDatas.Values.FirstOrDefault(r => r.weaponSlot == index).weaponID;

    /// <summary>
    /// Empty records are skipped, so id 0 gives -1 like an unknown id.
    /// </summary>
    public int GetWeaponIndexByID(long itemid)
    {
        foreach (var (key, rec) in CarweaponDatas)
        {
            if (!rec.isEmpty && rec.itemID == itemid)
            {
                return key;
            }
        }

        return -1;
    }

    /// <summary>
    /// Taken from the lowest key that is not empty; null when there is none, since the default
    /// record has no property.
    /// </summary>
    public WeaponProperty? GetWeaponProperty() => CarweaponDatas.Values.FirstOrDefault(r => !r.isEmpty).property;

    /// <summary>
    /// OfType drops the nulls of items that are no longer found, so the array can be shorter than
    /// the number of weapons.
    /// </summary>
    public ItemBase[] GetWeaponsItemData() =>
        CarweaponDatas.Values.Where(r => !r.isEmpty).Select(r => ItemManager.I.GetItem(r.itemID)).OfType<ItemBase>().ToArray();

    public bool HasNextLevel(uint weaponID) => false;

    public Transform? GetWeaponMountPoint(int index)
    {
        // Only logs; whether a point is returned depends on the length of the body's own array
        // below.
        if (index >= CarweaponDatas.Count)
        {
            BLog.LogError("GetWeaponMountPoint index越界");
        }

        var points = CarController?.vp?.robotInfo?.WeaponPoints;
        // No body or an index outside the array returns null without a log; the log below is for
        // an entry that exists but is null.
        if (points == null || index < 0 || index >= points.Length)
        {
            return null;
        }

        var point = points[index];
        if (point == null)
        {
            BLog.LogError("装备武器失败,武器挂点没找到");
        }

        return point;
    }

    public Transform? GetWeapontAimPoint(int index)
    {
        if (index >= CarweaponDatas.Count)
        {
            BLog.LogError("GetWeapontAimPoint index越界");
        }

        var points = CarController?.vp?.robotInfo?.AimPoints;
        // A missing aim point is not logged here and does not stop a mount; the controller then
        // receives null.
        return points != null && index >= 0 && index < points.Length ? points[index] : null;
    }

    public Transform? GetWeapontAimOrigin(int index)
    {
        if (index >= CarweaponDatas.Count)
        {
            BLog.LogError("GetWeapontAimOrigin index越界");
        }

        var points = CarController?.vp?.robotInfo?.AimOrigins;
        return points != null && index >= 0 && index < points.Length ? points[index] : null;
    }

    public Transform? GetWeaponRangeParent(int index)
    {
        var points = CarController?.vp?.robotInfo?.WeaponRangePoints;
        var point = points != null && index >= 0 && index < points.Length ? points[index] : null;
        // Unlike the mount point, every missing range parent is logged, also when the car has no
        // body.
        if (point == null)
        {
            BLog.LogError("装备武器失败,武器挂点没找到");
        }

        return point;
    }

    /// <summary>
    /// A pooled object may still carry a pose from earlier use; resetting the local values puts it
    /// exactly on its parent.
    /// </summary>
    public static void SetWeaponPosition(Transform weapon)
    {
        weapon.LocalPosition = Vector3.Zero;
        weapon.LocalRotation = Quaternion.Identity;
        weapon.LocalScale = Vector3.One;
    }

    /// <summary>Sets the level of the weapons of a slot number.</summary>
    public void SetWeaponLevel(int slot, int level)
    {
        foreach (int j in GetWeaponIndexBySlot(slot))
        {
            // Indexes without a live weapon keep their old level; only mounted weapons are
            // changed.
            if (!LiveController(j, out _, out var ctl) || ctl._WeaponProperty == null)
            {
                continue;
            }

            Velzo.Services.AnalyticsServices.I.Tap_WeaponUpgrade((int)ctl.WeaponID, level);
            var rec = CarweaponDatas[j];
            ctl._WeaponProperty.SetWeaponLevel(level);
            // The first-form id of the record wins, as the controller's property replaces the
            // record's property on the next line.
            ctl._WeaponProperty.InitialItemID = rec.property?.InitialItemID ?? ctl._WeaponProperty.InitialItemID;
            rec.property = ctl._WeaponProperty;
            CarweaponDatas[j] = rec;
        }

        // The skills and gains are refreshed after all levels are set, also when no weapon was
        // changed.
        ResetWeaponSkill();
        UpdatePlayerConduce();
    }

    public void PaushWeapon(bool pause)
    {
        // Stored before the loop and independent of it, so weapons mounted later follow the same
        // state.
        IsWeaponPaused = pause;
        foreach (var i in Carweapons.Keys.ToArray())
        {
            if (LiveWeapon(i, out _))
            {
                PaushWeaponByIndex(i, pause);
            }
        }
    }

    public void PaushWeaponByIndex(int index, bool bPaush)
    {
        // A missing or dead controller is passed over, so calling it for an empty index does
        // nothing.
        if (Carweapons.ContainsKey(index) && CarWeaponCtrlers.GetValueOrDefault(index) is { } ctl && Component.IsAlive(ctl))
        {
            ctl.IsPaush = bPaush;
        }
    }

    public void ShowWeaponRangeRender(bool show)
    {
        IsWeaponRangeShown = show;
        // Goes by controllers instead of records, so a weapon with an empty record is switched as
        // well.
        foreach (var ctl in CarWeaponCtrlers.Values)
        {
            if (ctl != null && Component.IsAlive(ctl))
            {
                ctl.ShowWeaponRange(show);
            }
        }
    }

    public void ShowWeaponChangeMaterialEffect()
    {
        foreach (var (key, rec) in CarweaponDatas)
        {
            // The effect is turned on for weapons with a complete record only.
            if (!rec.isEmpty && CarWeaponCtrlers.GetValueOrDefault(key) is { } ctl && Component.IsAlive(ctl))
            {
                ctl.OnChangeWeaponMaterial(true);
            }
        }
    }

    public void HideWeaponChangeMaterialEffect()
    {
        // Turned off on every live controller, so a weapon whose record was emptied in the
        // meantime loses the effect too.
        foreach (var ctl in CarWeaponCtrlers.Values)
        {
            if (ctl != null && Component.IsAlive(ctl))
            {
                ctl.OnChangeWeaponMaterial(false);
            }
        }
    }

    /// <summary>The fire callback every equipped weapon reports to.</summary>
    public void OnWeaponFire(int index, int power)
    {
    }

    /// <summary>An accessory picked up in battle joins every equipped weapon; the scene is told.</summary>
    public void AddWeaponAccessories(uint AccessoriesID)
    {
        foreach (var rec in CarweaponDatas.Values)
        {
            if (!rec.isEmpty)
            {
                // rec is a copy, but its property is shared with the controller, so no write-back
                // is needed.
                rec.property!.AddAccessories(AccessoriesID);
            }
        }

        if (SceneMgr.HasInstance)
        {
            // The scene is told even if no weapon was there to take the accessory.
            SceneMgr.I.CurrentScene?.OnPickUpReward(2, AccessoriesID);
        }
    }

    /// <summary>Clears the accessories of records whose weapon object is gone; mounted weapons keep theirs.</summary>
    public void ClearWeaponAccessories()
    {
        foreach (var (key, rec) in CarweaponDatas)
        {
            // A record that names a weapon without a live object is one UpdateEquips would mount
            // again; clearing here keeps the old accessories from returning with it.
            if (rec.weaponID != 0 && !LiveWeapon(key, out _))
            {
                rec.property?.AccessoriesPropertys.Clear();
            }
        }
    }

    public int GetWeaponAccessorieCount(uint AccessoriesID)
    {
        foreach (var rec in CarweaponDatas.Values)
        {
            if (rec.weaponID != 0)
            {
                // The first record that names a weapon decides alone, and the counts of other
                // weapons are not added. Without a property it gives 0.
                return rec.property?.AccessoriesPropertys.Count(a => a.GroupID == AccessoriesID) ?? 0;
            }
        }

        return 0;
    }

    public bool CheckWeaponAccessorieCount(uint AccessorieID)
    {
        var group = DataCache.GetTableData<TableAccessorieGroup>(r => r.AccGroupID == AccessorieID);
        if (group == null)
        {
            BLog.LogError("武器挂件数据没找到 ID:" + Text(AccessorieID));
            return false;
        }

        // True means the limit is reached: with MaxCount 3, a count of 2 gives false and 3 gives
        // true. An unknown group gives false as well.
        return GetWeaponAccessorieCount(AccessorieID) >= group.MaxCount;
    }

    public int GetWeaponAccessorieCountByWeaponIndex(int index, uint AccessoriesID)
    {
        var rec = CarweaponDatas.GetValueOrDefault(index);
        // An index without a record reads as a default record and gives 0.
        return rec.weaponID == 0 || rec.property == null ? 0 : rec.property.AccessoriesPropertys.Count(a => a.GroupID == AccessoriesID);
    }

    /// <summary>The weapons' DPS summed and divided over every slot record, empty ones too, into the car record.</summary>
    public void SetPlayerWeaponAverageDps()
    {
        long sum = 0;
        foreach (var rec in CarweaponDatas.Values)
        {
            if (!rec.isEmpty)
            {
                sum += rec.property!.WeaponDPS;
            }
        }

        int n = CarweaponDatas.Count;
        var car = CarController?.CarProperty_;
        if (car != null)
        {
            // Whole-number division: weapons of 100 and 51 DPS on a car with four records give 151
            // / 4 = 37. The test for 0 avoids a division by zero on a car without records.
            car.WeaponAverageDps = n == 0 ? 0f : sum / n;
        }
    }

    protected override void OnDestroy()
    {
        // Drops the references without destroying the objects; LiveWeapon finds nothing
        // afterwards.
        Carweapons.Clear();
        base.OnDestroy();
    }

    private bool LiveWeapon(int index, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameObject? obj)
    {
        obj = Carweapons.GetValueOrDefault(index);
        // A destroyed object can still be referenced by the map, so the null test alone would not
        // be enough.
        return obj != null && GameObject.IsAlive(obj);
    }

    private TableCar? CarRow()
    {
        // Before the car's controller exists, CurrentCarID decides which row is read.
        uint id = CarController?.CarID ?? CurrentCarID;
        return DataCache.GetTableData<TableCar>(r => r.ID == id);
    }

    private static void SetCampPlayer(GameObject obj)
    {
        CommonFunction.SetObjectCamp(obj, Camp.Player);
        // Covers the object and its direct children; deeper levels are not visited here.
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            CommonFunction.SetObjectCamp(obj.Transform.GetChild(i).GameObject, Camp.Player);
        }
    }
}
