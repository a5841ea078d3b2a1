using Property;
using Table;
using Velzo.Foundation;

namespace Velzo.Player;

// Weapon skills and the gains they and the chips give, rebuilt into the weapon and car values.
public sealed partial class MainPlayerLogic
{
    /// <summary>Checks every skill of every equipped weapon, each from no gain.</summary>
    public void ResetWeaponSkill()
    {
        foreach (var (k, rec) in CarweaponDatas.ToArray())
        {
            if (rec.isEmpty)
            {
                continue;
            }

            foreach (var id in rec.property!.WeaponSkillList.ToArray())
            {
                CheckWeaponSkill(id, rec, k);
            }
        }
    }

    /// <summary>Grants or withholds one weapon skill's gain for the weapon at that slot index.</summary>
    public void CheckWeaponSkill(uint skillID, stWeaponDataInfo weaponData, int slot)
    {
        var row = DataCache.GetTableData<TableWeaponSkill>(r => r.WeaponSkillID == skillID);
        if (row == null)
        {
            BLog.LogError("武器携带技能数据没找到 ID:" + skillID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        var gains = PlayerConduceSystem.I;
        gains.RemovePlayerConduceByWeaponSkill(row.BuffID, weaponData.itemID);
        var param = row.ConditionParam ?? [];
        int need = param.Length > 0 ? param[0] : 0;
        bool grant;
        switch ((eWeaponSkillConditionType)row.ConditionType)
        {
            case eWeaponSkillConditionType.notCondition:
                grant = true;
                break;
            case eWeaponSkillConditionType.needBulletWeaponCount:
                grant = CountWeapons(WeaponType.Bullet) >= need;
                break;
            case eWeaponSkillConditionType.needEnergyWeaponCount:
                grant = CountWeapons(WeaponType.Energy) >= need;
                break;
            case eWeaponSkillConditionType.needExplosionWeaponCount:
                grant = CountWeapons(WeaponType.Explosion) >= need;
                break;
            case eWeaponSkillConditionType.needDispersionWeaponCount:
                grant = CountWeapons(WeaponType.Dispersion) >= need;
                break;
            case eWeaponSkillConditionType.needAnyWeaponCount:
                grant = CountWeapons(WeaponType.Min) >= need;
                break;
            case eWeaponSkillConditionType.needWeaponSlot:
                foreach (int s in param)
                {
                    if (s == slot)
                    {
                        gains.AddPlayerConduceByWeaponSkill(row.BuffID, weaponData.itemID, null);
                    }
                }

                return;
            default:
                return;
        }

        if (grant)
        {
            gains.AddPlayerConduceByWeaponSkill(row.BuffID, weaponData.itemID, null);
        }
    }

    // Non-empty records of that weapon kind; Min counts every one.
    private int CountWeapons(WeaponType kind)
    {
        int n = 0;
        foreach (var rec in CarweaponDatas.Values)
        {
            if (!rec.isEmpty && (kind == WeaponType.Min || rec.property!.eWeaponType == kind))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Removes the first gain of that buff owned by the item.</summary>
    public void RemovePlayerConduceByWeaponSkill(uint buffId, long itemId) =>
        PlayerConduceSystem.I.RemovePlayerConduceByWeaponSkill(buffId, itemId);

    /// <summary>Rebuilds the car's and the weapons' values from scratch from the gains, then tells the windows.</summary>
    public void UpdatePlayerConduce()
    {
        var car = CarController?.CarProperty_;
        car?.ResetAddProperty();
        foreach (var rec in CarweaponDatas.Values)
        {
            if (!rec.isEmpty)
            {
                rec.property!.ResetAddProperty();
            }
        }

        PlayerConduceSystem.I.UpdateAllPlayerConduce();
        car?.ResetProperty();
        foreach (var rec in CarweaponDatas.Values)
        {
            if (!rec.isEmpty)
            {
                rec.property!.ResetWeaponProperty();
            }
        }

        QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.PlayerDataChanged);
    }

    /// <summary>Adds a change value to the weapons of a kind (0: every weapon).</summary>
    public void AddWeaponPropertyChange(int type, int propertytype, float value)
    {
        foreach (var rec in CarweaponDatas.Values)
        {
            if (!rec.isEmpty && (type == 0 || (int)rec.property!.eWeaponType == type))
            {
                rec.property!.AddPropertyValue((eWeaponPropertyType)propertytype, value);
            }
        }
    }

    /// <summary>Adds a change value to the weapons of a slot number.</summary>
    public void AddWeaponPropertyChangeBySlot(int slot, int propertytype, float value)
    {
        foreach (var rec in CarweaponDatas.Values)
        {
            if (!rec.isEmpty && rec.weaponSlot == slot)
            {
                rec.property!.AddPropertyValue((eWeaponPropertyType)propertytype, value);
            }
        }
    }

    public void AddCarProperty(int type, float value, object? param) =>
        CarController?.CarProperty_?.AddCarProperty((eCarPropertyType)type, value, param);

    /// <summary>The car record's extra passive skills join the battle at their levels.</summary>
    public void AddPlayerSkillByPlayerConduce()
    {
        var car = CarController?.CarProperty_;
        if (car == null)
        {
            return;
        }

        var skills = car.AddPlayerSkills.ToArray();
        var levels = car.AddPlayerSkillLevels.ToArray();
        for (int i = 0; i < skills.Length; i++)
        {
            AddPassiveSkill(skills[i], i < levels.Length ? levels[i] : 0);
        }
    }

    /// <summary>The accessory ids gathered by accessory gains become accessories of every weapon.</summary>
    public void AddWeaponAccessoriesByPlayerConduce()
    {
        foreach (var rec in CarweaponDatas.Values)
        {
            if (!rec.isEmpty)
            {
                rec.property!.AddExtraAccessorie();
            }
        }
    }
}
