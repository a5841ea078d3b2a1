using Property;
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Skills;

/// <summary>Indicator kinds a passive skill lights on the vehicle.</summary>
public enum ePassiveSkillEffectType
{
    Base = 0,
    Attack = 1,
    FireRate = 2,
    Crit = 3,
}

/// <summary>A vehicle property's value before and after a skill changed it.</summary>
public struct stPassiveSkilldata
{
    public float basicdata;
    public float changedata;
    public uint id;
}

/// <summary>
/// A lasting modifier of the player's vehicle, configured by one passive-skill row. The loadout creates,
/// merges, drives and removes them; subclasses act when switched on and off.
/// </summary>
public class PassiveSkillBase
{
    private bool _bActive;
    private GameObject? m_SkillEffectObj;

    public PassiveSkillsProperty? _property;
    public uint ID;
    public int SkillCount;
    public MainPlayerLogic? player;
    public List<stPassiveSkilldata> PassiveSkillDatas = new();
    public BaseController? targetController;

    public PassiveSkillsProperty? property => _property;

    public bool bActive
    {
        get => _bActive;
        set => _bActive = value;
    }

    private bool _loggedBeyondLevels;

    /// <summary>The record of the current count; past the last level, the last one (logged once per skill).</summary>
    protected T? CurrentLevel<T>(List<T> levels)
        where T : class
    {
        if (levels.Count == 0)
        {
            return null;
        }

        int i = SkillCount - 1;
        if (i >= levels.Count)
        {
            if (!_loggedBeyondLevels)
            {
                _loggedBeyondLevels = true;
                BLog.LogError("被动技能等级超出配置 ID:" + ID.ToString(CultureInfo.InvariantCulture));
            }

            i = levels.Count - 1;
        }

        return levels[Math.Max(0, i)];
    }

    /// <summary>The row of this skill.</summary>
    protected Table.Tablepassiveskills? SkillRow => _property?.m_table;

    protected NewCarController? Vehicle => targetController as NewCarController ?? player?.CarController;

    protected static float DeltaTime => World.HasCurrent ? World.Current.Time.DeltaTime : 0f;

    public bool HasTrigger(ePassiveSkillTriggerType t) => _property != null && _property.HasTriggerType((int)t);

    private bool IsAdd => _property != null && _property.eRelation == ePassiveSkillRelation.ePassiveSkillRelation_Add;

    public virtual void Update()
    {
    }

    public virtual void init(uint id) => InitBase(id);

    /// <summary>The base set-up alone, for kinds that replace their parent's reading of the row.</summary>
    protected void InitBase(uint id)
    {
        ID = id;
        if (id == 0)
        {
            BLog.LogError("初始化被动技能数据，ID不能为0！");
            return;
        }

        if (player == null)
        {
            BLog.LogError("初始化被动技能 角色为空!");
        }

        _property = new PassiveSkillsProperty();
        _property.init(id);
        PassiveSkillDatas = new List<stPassiveSkilldata>();
        SkillCount = 1;
        targetController = player?.CarController;
    }

    public virtual void AddSkllData()
    {
    }

    public virtual void SkillLevelUp()
    {
    }

    public virtual void OnEquipChange()
    {
    }

    public virtual void OnRemove()
    {
    }

    public virtual void OnReset()
    {
    }

    public virtual bool IsShowEffect() =>
        bActive && !HasTrigger(ePassiveSkillTriggerType.ePassiveSkillTriggerType_Buy) && (_property?.m_table?.effectType ?? 0) > 0;

    /// <summary>Switching an inactive skill off does nothing; switching an active one on restarts it first.</summary>
    public virtual void SetSkillActive(bool active)
    {
        if (active == bActive)
        {
            if (!active)
            {
                return;
            }

            OnReset();
        }

        bActive = active;
    }

    public virtual void SetSkillActive(bool active, object[] args)
    {
        if (active == bActive)
        {
            if (!active)
            {
                return;
            }

            OnReset();
        }

        bActive = active;
    }

    /// <summary>One more count of a stacking skill: its value grows by the row's data.</summary>
    public bool AddCount()
    {
        if (!IsAdd || _property == null)
        {
            return false;
        }

        SkillCount++;
        _property.AddData();
        OnEquipChange();
        SkillLevelUp();
        if (HasTrigger(ePassiveSkillTriggerType.ePassiveSkillTriggerType_Buy))
        {
            AddSkllData();
        }

        return true;
    }

    public void SetSkillCount(int count)
    {
        if (!IsAdd)
        {
            return;
        }

        for (int n = count - SkillCount; n > 0; n--)
        {
            AddCount();
        }
    }

    /// <summary>The skill's own effect, from the effect pool, on the vehicle; made on first use.</summary>
    public GameObject? SkillEffectObj
    {
        get
        {
            if (m_SkillEffectObj != null && !m_SkillEffectObj.IsDestroyed)
            {
                return m_SkillEffectObj;
            }

            var name = _property?.PassiveSkillEffect;
            if (!string.IsNullOrEmpty(name) && name != "null")
            {
                m_SkillEffectObj = GameEffectPool.I.GetEffectObject(name);
            }

            if (m_SkillEffectObj == null)
            {
                BLog.LogError("被动技能特效配置错误 ID:" + ID.ToString(CultureInfo.InvariantCulture));
                return null;
            }

            var car = player?.CarObject;
            if (car != null)
            {
                m_SkillEffectObj.Transform.SetParent(car.Transform, false);
                m_SkillEffectObj.Transform.LocalPosition = Vector3.Zero;
                m_SkillEffectObj.Transform.LocalRotation = Quaternion.Identity;
            }

            return m_SkillEffectObj;
        }
    }

    /// <summary>The class of a row's type; none for 0 and values above 40.</summary>
    public static PassiveSkillBase? Create(int type) => type switch
    {
        1 => new SkillDashDamage(),
        2 => new SkillReduceDamage(),
        3 => new SkillHealthChangeAddBuff(),
        4 => new SkillInvulnerable(),
        5 => new SkillLowSpeedAddBuff(),
        6 => new SkillChangeMaxHP(),
        7 => new SkillActiveCarWeapon(),
        8 => new SkillCarStateAddTrap(),
        9 => new SkillAddBuff(),
        10 => new SkillAddPlayerTransformShieldTime(),
        11 => new SkillAddRebrith(),
        12 => new SkillPlayerTransformAddRangeBuff(),
        13 => new SkillDashBlade(),
        14 => new SkillDashBroaden(),
        15 => new SkillTransEndAddPrefab(),
        16 => new SkillTransEndJumpATK(),
        17 => new SkillDashShadowCar(),
        18 => new SkillStopWalkLaserGun(),
        19 => new SkillHpLimitAddDamage(),
        20 => new SkillRobotStateChangeCountAddBuff(),
        21 => new SkillKillEnemyAddBuff(),
        22 => new SkillTransEndArmor(),
        23 => new SkillIndomitable(),
        24 => new SkillTransCrit(),
        25 => new SkillReduceSkillCD(),
        26 => new SkillShadowSpread(),
        27 => new SkillRotatingBlade(),
        28 => new SkillShadowMine(),
        29 => new SkillFindEnemyAddTrap(),
        30 => new SkillEmptinessTrap(),
        31 => new SkillKineticEnergyBurst(),
        32 => new SkillAddBuffEx(),
        33 => new SkillIntervalTimeAddBuff(),
        34 => new SkillAddPrefab(),
        35 => new SkillEnergyRelease(),
        36 => new SkillChangeHP(),
        37 => new SkillBulletproofShield(),
        38 => new SkillPeriodLightWave(),
        39 => new SkillSummonNpc(),
        40 => new SkillMountingNpcToPlayer(),
        _ => null,
    };
}

/// <summary>One indicator of the vehicle model: its animator and the effect type it shows.</summary>
[Serializable]
public struct PassiveSkillEffectData
{
    public Animator? ani;
    public int type;
}

/// <summary>The vehicle model's passive-skill indicators: entry 0 is the master, the rest one per effect type.</summary>
public sealed class PassiveSkillEffect : Component
{
    private const string ActiveParameter = "Active";

    public PassiveSkillEffectData[] datas = [];
    public bool IsShowEffect;

    protected override void OnStart()
    {
        foreach (var d in datas)
        {
            d.ani?.SetBool(ActiveParameter, false);
        }
    }

    public void ShowEffect(int[] effecttypes)
    {
        IsShowEffect = false;
        for (int i = 1; i < datas.Length; i++)
        {
            if (datas[i].ani == null)
            {
                continue;
            }

            bool on = Array.IndexOf(effecttypes, datas[i].type) >= 0;
            datas[i].ani!.SetBool(ActiveParameter, on);
            IsShowEffect |= on;
        }

        if (datas.Length > 0)
        {
            datas[0].ani?.SetBool(ActiveParameter, IsShowEffect);
        }
    }

    public void HideEffect()
    {
        if (!IsShowEffect)
        {
            return;
        }

        foreach (var d in datas)
        {
            d.ani?.SetBool(ActiveParameter, false);
        }

        IsShowEffect = false;
    }
}
