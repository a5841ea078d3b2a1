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

/// <summary>The player's loadout: vehicle, driver, weapons, chips and passive skills. Lives for the whole run.</summary>
public sealed partial class MainPlayerLogic : Component
{
    public List<Velzo.Skills.PassiveSkillBase> PassiveSkills { get; } = [];

    private NewCarController? _carController;

    /// <summary>The vehicle actor; binding one subscribes the passive skills to its events.</summary>
    public NewCarController? CarController
    {
        get => _carController;
        set
        {
            if (ReferenceEquals(value, _carController))
            {
                return;
            }

            UnbindVehicleEvents(_carController);
            _carController = value;
            BindVehicleEvents(value);
        }
    }

    public int MaxAccessorieCount;

    /// <summary>Number of chip slots.</summary>
    public int MAXEQIUPCOUNT = 6;

    /// <summary>The chip in each chip slot, none where empty.</summary>
    public List<Velzo.Server.EquipItemBase?> CarEquipDatas { get; } = [];

    /// <summary>The selected driver's record; made on the first driver selection.</summary>
    public DirverProperty? CurrentDriver;

    /// <summary>The current driver's record, made when there is none yet.</summary>
    public DirverProperty DriverProperty => CurrentDriver ??= new DirverProperty();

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
        CurrentDriver ??= new DirverProperty();
        CurrentDriver.init(driverId);
        CurrentDriver.SetDriverLevel(storedLevel);
    }

    /// <summary>Levels the current driver up; on success the vehicle's HP, skill attack and weapon damage follow, then the listeners are told.</summary>
    public bool DriverLevelUp()
    {
        if (CurrentDriver == null || !CurrentDriver.DriverLevelUp())
        {
            return false;
        }

        CarController?.CarProperty_?.ResetHp();
        CarController?.CarProperty_?.ResetSkillAttack();
        foreach (var rec in CarweaponDatas.Values)
        {
            if (rec.weaponID != 0)
            {
                rec.property?.ResetWeaponHurt();
            }
        }

        CurrentDriver.DispatchDataChange();
        return true;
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
    public Action<bool>? NewGuidShowUI { get; set; }

    /// <summary>The sprint-maintain status signal: true while a sprint is held.</summary>
    public Action<bool>? MaintianStatusChanged { get; set; }

    /// <summary>Raised when the reverse flag changes.</summary>
    public Action<bool>? ReverseStatusChanged { get; set; }

    private bool m_Reverse;

    /// <summary>The reverse flag; a change is stored, then told.</summary>
    public bool Revserse
    {
        set
        {
            if (value == m_Reverse)
            {
                return;
            }

            m_Reverse = value;
            ReverseStatusChanged?.Invoke(value);
        }
    }

    public void OnNewGuidShowUI(bool status) => NewGuidShowUI?.Invoke(status);

    /// <summary>Tells the guide listeners once that the guide is gone, then drops them all.</summary>
    public void ClearNewGuidShowUI()
    {
        NewGuidShowUI?.Invoke(true);
        NewGuidShowUI = null;
    }

    public void OnMaintianStatusChanged(bool status) => MaintianStatusChanged?.Invoke(status);

    /// <summary>The sprint skill's current charges, when one is bound.</summary>
    public void SetCarSprintCount(uint count)
    {
        if (Velzo.Skills.Player.PlayerSkillMgr.I.skillDC is { } sprint)
        {
            sprint.CurCount = (int)count;
        }
    }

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
