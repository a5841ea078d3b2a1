/*
 * Keeps the list of gains that items grant the player and turns them into weapon and car property
 * changes. Adding looks the buff up in the TablePlayerBuff table and respects its MaxCount;
 * removal goes by buff id and owner, or by owner alone. These calls change only the list. The
 * values reach MainPlayerLogic when UpdateAllPlayerConduce walks the list, taking the target from
 * ActiveType, the kind of value from ParamType and the amount from the BuffParam text, so an edit
 * takes effect through the next such pass.
 */
using Property;
using Table;
using Velzo.Foundation;

namespace Velzo.Player;

/// <summary>Which weapons (or the car) a player gain acts on.</summary>
public enum eConduceActiveType
{
    /// <summary>
    /// Table rows hold these numbers and UpdateAllPlayerConduce casts ActiveType straight to them,
    /// so renumbering a member would redirect existing rows. The two bounds, -1 and 8, have no case
    /// there and leave a gain inactive.
    /// </summary>
    type_min = -1,
    type_weaponSelf = 0,
    type_slotWeapon = 1,
    type_allWeaponAndCarSkillValue = 2,
    type_bulletWeapon = 3,
    type_energyWeapon = 4,
    type_explosionWeapon = 5,
    type_dispersionWeapon = 6,
    type_CarValue = 7,
    type_max = 8,
}

/// <summary>Which value a player gain raises.</summary>
public enum eConduceValueType
{
    /// <summary>
    /// ParamType is cast to these numbers too. WeaponKind accepts 0 to 5 and the car case accepts 6
    /// to 10, so a row that pairs a weapon target with a car value changes nothing.
    /// </summary>
    valueType_min = -1,
    valueType_weaponAtk = 0,
    valueType_weaponAtkPercentage = 1,
    valueType_weaponCrit = 2,
    valueType_weaponCrithurt = 3,
    valueType_weaponFirerate = 4,
    valueType_weaponAcc = 5,
    valueType_CarHp = 6,
    valueType_CarHpPercentage = 7,
    valueType_CarSkillValue = 8,
    valueType_CarSkillValuePercentage = 9,
    valueType_CarPassiveSkill = 10,
    valueType_max = 11,
}

/// <summary>When a weapon skill grants its gain.</summary>
public enum eWeaponSkillConditionType
{
    notCondition = 0,
    needBulletWeaponCount = 1,
    needEnergyWeaponCount = 2,
    needExplosionWeaponCount = 3,
    needDispersionWeaponCount = 4,
    needAnyWeaponCount = 5,
    needWeaponSlot = 6,
    max = 7,
}

/// <summary>One gain in force, owned by the weapon or chip item that grants it.</summary>
public sealed class PlayerConduceData
{
    public PlayerConduceData(TablePlayerBuff cfg, object? param, long ownerItemID)
    {
        this.cfg = cfg;
        this.param = param;
        OwnerItemID = ownerItemID;
    }

    public TablePlayerBuff cfg;
    /// <summary>
    /// Handed on to AddCarProperty with car gains. A passive skill gain applies only when this is
    /// not null.
    /// </summary>
    public object? param;
    public long OwnerItemID;
    /// <summary>
    /// Outcome of the latest UpdateAllPlayerConduce pass; false until one has run.
    /// </summary>
    public bool isActive;
}

/// <summary>
/// The player gains in force, in the order added. Lives for the run; never saved. Owners are item
/// unique ids (temporary items take 101 to 200); an id of 0 or less means no owner.
/// </summary>
public sealed class PlayerConduceSystem : BSingleton<PlayerConduceSystem>
{
    private PlayerConduceSystem()
    {
    }

    /// <summary>
    /// Order matters: gains are applied from first to last, and ResetPlayerConduceDataByBuffID
    /// refreshes the earliest match.
    /// </summary>
    public List<PlayerConduceData> playerConduceDatas { get; } = [];

    /// <summary>
    /// Adds one entry per call, so the same item can hold the same buff several times until the
    /// cap. A zero buff id or an owner of 0 or less is ignored silently, while an id missing from
    /// the table is logged.
    /// </summary>
    public void AddPlayerConduceByWeaponSkill(uint playerbuffID, long owneritemid, object? param)
    {
        if (playerbuffID == 0 || owneritemid <= 0)
        {
            return;
        }

        var row = DataCache.GetTableData<TablePlayerBuff>(r => r.ID == playerbuffID);
        if (row == null)
        {
            BLog.LogError("添加主角增益BUFF失败，数据没有找到 ID:" + playerbuffID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // A MaxCount of 0 or less means no cap. The count covers all owners together: with
        // MaxCount 2 and two entries present, a third call adds nothing, and only the first
        // entry's param is replaced while its owner stays the same.
        if (row.MaxCount > 0 && GetWeaponSkillCount(playerbuffID) >= row.MaxCount)
        {
            ResetPlayerConduceDataByBuffID(playerbuffID, param);
            return;
        }

        playerConduceDatas.Add(new PlayerConduceData(row, param, owneritemid));
    }

    /// <summary>
    /// Undoes one add: a single matching entry goes per call, so an item that added the buff twice
    /// needs two calls.
    /// </summary>
    public void RemovePlayerConduceByWeaponSkill(uint playerbuffID, long owneritemid)
    {
        if (playerbuffID == 0 || owneritemid <= 0)
        {
            return;
        }

        // FindIndex gives -1 when nothing matches, which makes removing an absent gain harmless.
        int at = playerConduceDatas.FindIndex(d => d.cfg.ID == playerbuffID && d.OwnerItemID == owneritemid);
        if (at >= 0)
        {
            playerConduceDatas.RemoveAt(at);
        }
    }

    /// <summary>Removes every gain the item owns.</summary>
    public void RemoveAllByOwner(long owneritemid)
    {
        if (owneritemid != 0)
        {
            playerConduceDatas.RemoveAll(d => d.OwnerItemID == owneritemid);
        }
    }

    /// <summary>
    /// Counts entries whoever owns them; the cap check in AddPlayerConduceByWeaponSkill relies on
    /// that.
    /// </summary>
    public int GetWeaponSkillCount(uint playerbuffID)
    {
        int n = 0;
        foreach (var d in playerConduceDatas)
        {
            if (d.cfg.ID == playerbuffID)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// A null param leaves the stored one in place, so a capped add without data changes nothing.
    /// </summary>
    public void ResetPlayerConduceDataByBuffID(uint buffID, object? param)
    {
        if (buffID == 0 || param == null)
        {
            return;
        }

        var first = playerConduceDatas.Find(d => d.cfg.ID == buffID);
        if (first != null)
        {
            first.param = param;
        }
    }

    /// <summary>
    /// WeaponKind translates vType first; a value kind that does not belong to weapons gives null
    /// and the call is dropped, as it is when there is no current player.
    /// </summary>
    public void AddWeaponPropertyByWeaponType(int wType, int vType, float value)
    {
        if (WeaponKind(vType) is { } kind)
        {
            MainPlayerLogic.Current?.AddWeaponPropertyChange(wType, (int)kind, value);
        }
    }

    public void AddWeaponPropertyBySlot(int slot, int vType, float value)
    {
        if (WeaponKind(vType) is { } kind)
        {
            MainPlayerLogic.Current?.AddWeaponPropertyChangeBySlot(slot, (int)kind, value);
        }
    }

    /// <summary>Applies every gain in list order to the weapons and the car; each gain that took effect is marked active.</summary>
    public void UpdateAllPlayerConduce()
    {
        // Without a player the pass stops before any flag is touched, so isActive keeps its
        // earlier values.
        var player = MainPlayerLogic.Current;
        if (player == null)
        {
            return;
        }

        // The calls made inside this loop must not add or remove gains, because changing the list
        // during the foreach makes it throw. Nothing is taken back before adding, so a second pass
        // hands over the same amounts again.
        foreach (var d in playerConduceDatas)
        {
            // Cleared first because each continue that leaves a case early skips the line that
            // sets it at the end.
            d.isActive = false;
            var row = d.cfg;
            string text = row.BuffParam ?? string.Empty;
            switch ((eConduceActiveType)row.ActiveType)
            {
                case eConduceActiveType.type_weaponSelf:
                {
                    // The owner must be found among the player's weapons; a negative index means
                    // it is not, and the gain stays inactive.
                    int k = player.GetWeaponIndexByID(d.OwnerItemID);
                    if (k < 0)
                    {
                        continue;
                    }

                    AddWeaponPropertyBySlot(k, row.ParamType, Number(text));
                    break;
                }

                case eConduceActiveType.type_slotWeapon:
                {
                    // The text is a slot list, a semicolon and one amount: "1,2;15" gives 15 to
                    // slot 1 and 15 to slot 2. Any other number of semicolons rejects the gain.
                    var parts = text.Split(';');
                    if (parts.Length != 2)
                    {
                        continue;
                    }

                    float value = Number(parts[1]);
                    foreach (var s in parts[0].Split(','))
                    {
                        // A slot that is not a whole number, or is too large for a short such as
                        // 40000, is skipped alone; the remaining slots still get the amount.
                        if (!short.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out short slot))
                        {
                            continue;
                        }

                        // A negative slot goes by weapon type 0 instead of by slot, the same type
                        // the combined weapon and car case passes.
                        if (slot < 0)
                        {
                            AddWeaponPropertyByWeaponType(0, row.ParamType, value);
                        }
                        else
                        {
                            AddWeaponPropertyBySlot(slot, row.ParamType, value);
                        }
                    }

                    break;
                }

                case eConduceActiveType.type_allWeaponAndCarSkillValue:
                {
                    // The text holds the weapon amount, then the car amount. "10,5" with ParamType
                    // 0 adds 10 to Atk and 5 to Skill; with ParamType 1 the same numbers go to the
                    // two percentage properties.
                    var parts = text.Split(',');
                    if (parts.Length != 2)
                    {
                        continue;
                    }

                    float weapon = Number(parts[0]);
                    float car = Number(parts[1]);
                    if (row.ParamType == 0)
                    {
                        player.AddWeaponPropertyChange(0, (int)eWeaponPropertyType.Atk, weapon);
                        player.AddCarProperty((int)eCarPropertyType.Skill, car, null);
                    }
                    else if (row.ParamType == 1)
                    {
                        player.AddWeaponPropertyChange(0, (int)eWeaponPropertyType.AtkPercentage, weapon);
                        player.AddCarProperty((int)eCarPropertyType.SkillPercentage, car, null);
                    }
                    else
                    {
                        continue;
                    }

                    break;
                }

                case eConduceActiveType.type_bulletWeapon:
                    AddWeaponPropertyByWeaponType((int)WeaponType.Bullet, row.ParamType, Number(text));
                    break;
                case eConduceActiveType.type_energyWeapon:
                    AddWeaponPropertyByWeaponType((int)WeaponType.Energy, row.ParamType, Number(text));
                    break;
                case eConduceActiveType.type_explosionWeapon:
                    AddWeaponPropertyByWeaponType((int)WeaponType.Explosion, row.ParamType, Number(text));
                    break;
                case eConduceActiveType.type_dispersionWeapon:
                    AddWeaponPropertyByWeaponType((int)WeaponType.Dispersion, row.ParamType, Number(text));
                    break;
                case eConduceActiveType.type_CarValue:
                {
                    eCarPropertyType kind;
                    switch ((eConduceValueType)row.ParamType)
                    {
                        case eConduceValueType.valueType_CarHp:
                            kind = eCarPropertyType.Hp;
                            break;
                        case eConduceValueType.valueType_CarHpPercentage:
                            kind = eCarPropertyType.HpPercentage;
                            break;
                        case eConduceValueType.valueType_CarSkillValue:
                            kind = eCarPropertyType.Skill;
                            break;
                        case eConduceValueType.valueType_CarSkillValuePercentage:
                            kind = eCarPropertyType.SkillPercentage;
                            break;
                        // With a null param this case does not match and falls to the default,
                        // which moves on to the next gain.
                        case eConduceValueType.valueType_CarPassiveSkill when d.param != null:
                            kind = eCarPropertyType.Passiveskill;
                            break;
                        default:
                            continue;
                    }

                    player.AddCarProperty((int)kind, Number(text), d.param);
                    break;
                }

                default:
                    continue;
            }

            // Reached only by cases that end in break. It shows that the row was accepted, not
            // that the amount was above zero, since unreadable number text counts as 0.
            d.isActive = true;
        }
    }

    /// <summary>
    /// Maps by name because the two enums are separate, so their numbers need not agree. Null tells
    /// the callers to skip the value.
    /// </summary>
    private static eWeaponPropertyType? WeaponKind(int vType) => (eConduceValueType)vType switch
    {
        eConduceValueType.valueType_weaponAtk => eWeaponPropertyType.Atk,
        eConduceValueType.valueType_weaponAtkPercentage => eWeaponPropertyType.AtkPercentage,
        eConduceValueType.valueType_weaponCrit => eWeaponPropertyType.Crit,
        eConduceValueType.valueType_weaponCrithurt => eWeaponPropertyType.CritHurt,
        eConduceValueType.valueType_weaponFirerate => eWeaponPropertyType.FireRate,
        eConduceValueType.valueType_weaponAcc => eWeaponPropertyType.Accessories,
        _ => null,
    };

    /// <summary>
    /// Uses the invariant culture so that "2.5" reads the same on every machine. Empty text, "abc",
    /// "1,000" and "NaN" all give 0, which keeps non-finite values out of the property sums.
    /// </summary>
    private static float Number(string text) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;
}
