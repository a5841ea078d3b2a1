using Property;
using Velzo.Combat;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Player;

/// <summary>Kinds of chip parameter the loadout sums.</summary>
public enum eEqiupParamType
{
    None = 0,
    Hp = 1,
    SkillAttack = 2,
    Max = 3,
}

/// <summary>One equipped chip as the loadout sums it: what it raises and by how much at its level.</summary>
public sealed class EquipChipInfo
{
    public int ParamTypes;
    public float ParamValue;
}

/// <summary>One weapon slot of the vehicle.</summary>
public sealed class CarWeaponData
{
    public uint weaponID;
    public WeaponProperty? weaponProperty;

    public bool HasItem => weaponID != 0;
}

/// <summary>The player's loadout: vehicle, driver, weapons, chips and passive skills. Lives for the whole run.</summary>
public sealed partial class MainPlayerLogic : Component
{
    /// <summary>Weapon slot index → weapon data, in slot order.</summary>
    public SortedDictionary<int, CarWeaponData> CarweaponDatas { get; } = [];

    public List<EquipChipInfo> EquipChips { get; } = [];

    public List<Velzo.Skills.PassiveSkillBase> PassiveSkills { get; } = [];

    public NewCarController? CarController { get; set; }

    public int MaxAccessorieCount;

    /// <summary>The current driver's record.</summary>
    public DirverProperty DriverProperty { get; } = new();

    /// <summary>The loadout of the running game, or none while there is no scene manager.</summary>
    public static MainPlayerLogic? Current => SceneMgr.HasInstance ? SceneMgr.I.MainPlayer : null;

    /// <summary>The loadout, created as a child of the scene manager's object on first read.</summary>
    internal static MainPlayerLogic GetOrCreate(SceneMgr mgr)
    {
        var known = mgr.World.GetService<MainPlayerLogic>();
        if (known != null && Component.IsAlive(known))
        {
            return known;
        }

        var host = mgr.World.CreateObject(nameof(MainPlayerLogic), mgr.Transform);
        var made = host.AddComponent<MainPlayerLogic>();
        mgr.World.SetService(made);
        return made;
    }

    /// <summary>Makes the driver current at its stored level.</summary>
    public void SelectDriver(uint driverId, int storedLevel)
    {
        DriverProperty.init(driverId);
        DriverProperty.SetDriverLevel(storedLevel);
    }

    /// <summary>Levels the current driver up; on success tells the listeners and recomputes the vehicle's HP and skill attack.</summary>
    public bool DriverLevelUp()
    {
        if (!DriverProperty.DriverLevelUp())
        {
            return false;
        }

        DriverProperty.DispatchDataChange();
        CarController?.CarProperty_?.ResetHp();
        CarController?.CarProperty_?.ResetSkillAttack();
        return true;
    }

    /// <summary>Sum of the parameter values of the equipped chips of that kind.</summary>
    public float GetEquipAddValue(eEqiupParamType kind)
    {
        float sum = 0f;
        foreach (var chip in EquipChips)
        {
            if (chip.ParamTypes == (int)kind)
            {
                sum += chip.ParamValue;
            }
        }

        return sum;
    }
}

/// <summary>The player's vehicle actor.</summary>
public sealed partial class NewCarController : BaseController
{
    public CarProperty? CarProperty_;

    /// <summary>A number over the vehicle, whatever the amount; none while the scene changes or without an attach node.</summary>
    public override void ShowHurtNum(eHurtNumType type, long num)
    {
        if (HpAttachNode == null || !SceneMgr.HasInstance || SceneMgr.I.bSceneChange)
        {
            return;
        }

        var pool = SceneMgr.I.MainUI?.playerTextObjectPool;
        pool?.GetAvailableObject()?.ShowHurtUI(HpAttachNode, num, type);
    }

    /// <summary>The guide-UI signal: true when the skill guide display goes away, false when it shows.</summary>
    public Action<bool>? GuideUISignal { get; set; }

    /// <summary>The sprint-maintain status signal: true while a sprint is held.</summary>
    public Action<bool>? SprintMaintainSignal { get; set; }

    /// <summary>Where the weapons sit on the model, by slot; the temporary-weapon icons fly from them.</summary>
    public List<Transform?> WeaponIconPoint { get; } = new();

    /// <summary>The vehicle's movement component.</summary>
    public VehicleController? vp;

    public override float CurHP
    {
        get => CarProperty_?.CurHP ?? 0f;
        set
        {
            base.CurHP = value;
            if (CarProperty_ != null)
            {
                CarProperty_.CurHP = base.CurHP;
            }
        }
    }

    public override float MaxHP
    {
        get => CarProperty_?.MaxHP ?? 0f;
        set
        {
            if (CarProperty_ != null)
            {
                CarProperty_.MaxHP = value;
            }
        }
    }

    public override eControllerType GetControllerType() => eControllerType.eControllerType_Player;

    /// <summary>Through the vehicle's buff holder.</summary>
    public override bool HasBuff(Velzo.Skills.BuffType type) => buffCtr != null && buffCtr.CheckBuffExist(type);
}
