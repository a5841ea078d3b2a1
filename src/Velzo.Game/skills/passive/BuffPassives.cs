using Property;
using Common;
using Table;
using Velzo.Combat;
using Velzo.Foundation;

namespace Velzo.Skills;

/// <summary>Passives that act by putting buffs on the vehicle or releasing area buffs.</summary>
public abstract class BuffPassiveSkill : PassiveSkillBase
{
    public TableBuff? buffCfg;
    public BaseBuff? currentBuff;
    private Action? _onBuffEnd;

    protected Tablepassiveskills? Row => property?.m_table;

    protected BuffController? Buffs => player?.CarController?.buffCtr;

    protected static uint ParseId(string? text) =>
        uint.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;

    protected static TableBuff? FindBuff(uint id) => id == 0 ? null : BuffMgr.FindRow((int)id);

    /// <summary>Reads the buff row named by the skill row's text; logs the class's own line when missing.</summary>
    protected void InitPassiveSkillData(string missingLog)
    {
        buffCfg = FindBuff(ParseId(Row?.stringData));
        if (buffCfg == null)
        {
            BLog.LogError(missingLog + ID.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void OnBuffEnd() => currentBuff = null;

    /// <summary>Adds the row's buff to the vehicle, stacked to the skill's count; it becomes the held buff.</summary>
    protected void GiveStacked(float duration)
    {
        var buffs = Buffs;
        if (player == null || buffCfg == null || buffs == null)
        {
            return;
        }

        var buff = buffs.AddBuff(buffCfg, 0f, Vector3.Zero, 0f, 0f, ReleaserType.ePlayerSkill, duration);
        if (buff == null)
        {
            return;
        }

        for (int i = 1; i < SkillCount; i++)
        {
            if (!buff.AddBuffCount())
            {
                break;
            }
        }

        Hold(buff);
    }

    protected void Hold(BaseBuff buff)
    {
        // Held past its end by this skill, so never pooled.
        buff.Recyclable = false;
        currentBuff = buff;
        buff.BuffEndCallBack += _onBuffEnd ??= OnBuffEnd;
    }

    /// <summary>The hold rule: on adds the buff, off takes the first of its id off the vehicle.</summary>
    protected void HoldRule(bool active, float duration)
    {
        base.SetSkillActive(active);
        if (player == null || buffCfg == null)
        {
            return;
        }

        if (!active)
        {
            Buffs?.RemoveBuffByID((int)buffCfg.ID);
            return;
        }

        GiveStacked(duration);
    }

    protected bool BuffRunning => (Row?.effectType ?? 0) > 0 && currentBuff != null && currentBuff.Effective;

    /// <summary>The id of the current level from a comma list; logs and keeps the last row when the level has none.</summary>
    protected void InitBuffByLevel()
    {
        var parts = (Row?.skillEffect ?? string.Empty).Split(',');
        if (SkillCount < 1 || SkillCount > parts.Length || string.IsNullOrWhiteSpace(parts[SkillCount - 1]))
        {
            BLog.LogError("添加范围BUFF失败,没有对应等级的buffid");
            return;
        }

        var row = FindBuff(ParseId(parts[SkillCount - 1]));
        if (row == null)
        {
            BLog.LogError("被动技能添加BUFF失败 ID:" + ID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        buffCfg = row;
    }
}

/// <summary>Holds a buff for a time after each activation.</summary>
public class SkillAddBuff : BuffPassiveSkill
{
    public float m_ActiveTime;

    public override void init(uint id)
    {
        base.init(id);
        AddSkllData();
        InitPassiveSkillData("被动技能添加BUFF失败 ID:");
    }

    public override void AddSkllData()
    {
        if (property != null)
        {
            property.PassiveSkillDuration = Row?.data ?? 0f;
        }
    }

    public override void SetSkillActive(bool active) => HoldRule(active, property?.PassiveSkillDuration ?? 0f);

    public override void Update()
    {
        base.Update();
        if (!bActive)
        {
            return;
        }

        m_ActiveTime += World.HasCurrent ? World.Current.Time.DeltaTime : 0f;
        if (m_ActiveTime >= (property?.PassiveSkillDuration ?? 0f) - 1e-4f)
        {
            m_ActiveTime = 0f;
            SetSkillActive(false);
        }
    }

    public override void OnReset()
    {
        SetSkillActive(false);
        m_ActiveTime = 0f;
    }

    public override void OnRemove() => SetSkillActive(false);

    public override void OnEquipChange()
    {
        base.OnEquipChange();
        OnReset();
        InitPassiveSkillData("被动技能添加BUFF失败 ID:");
    }

    public override bool IsShowEffect() => BuffRunning;
}

/// <summary>Holds a buff while HP is beyond a share of the maximum (below it for a negative share).</summary>
public class SkillHealthChangeAddBuff : BuffPassiveSkill
{
    public bool isLessThan;
    public float healthPercentage;

    public override void init(uint id)
    {
        base.init(id);
        ReadRow();
    }

    private void ReadRow()
    {
        InitPassiveSkillData("血量变化添加BUFF 初始化被动技能失败，BuffID没有找到 被动技能ID:");
        float p = Row?.conditionParam ?? 0f;
        isLessThan = p < 0f;
        healthPercentage = MathF.Abs(p);
    }

    public override void SetSkillActive(bool active) => HoldRule(active, -1f);

    public override void Update()
    {
        base.Update();
        var car = targetController;
        if (car == null)
        {
            return;
        }

        float line = car.MaxHP * healthPercentage;
        bool holds = isLessThan ? car.CurHP <= line : car.CurHP >= line;
        if (holds && !bActive)
        {
            SetSkillActive(true);
        }
        else if (!holds && bActive)
        {
            SetSkillActive(false);
        }
    }

    public override void OnReset() => SetSkillActive(false);

    public override void OnRemove() => SetSkillActive(false);

    public override void OnEquipChange()
    {
        base.OnEquipChange();
        ReadRow();
    }

    public override bool IsShowEffect() => BuffRunning;
}

/// <summary>Holds a buff while its trigger state lasts (standing still).</summary>
public class SkillLowSpeedAddBuff : BuffPassiveSkill
{
    private const string Missing = "站定添加BUFF 初始化被动技能失败，BuffID没有找到 被动技能ID:";

    public override void init(uint id)
    {
        base.init(id);
        InitPassiveSkillData(Missing);
    }

    public override void SetSkillActive(bool active) => HoldRule(active, -1f);

    public override void OnReset() => SetSkillActive(false);

    public override void OnRemove() => SetSkillActive(false);

    public override void OnEquipChange()
    {
        base.OnEquipChange();
        InitPassiveSkillData(Missing);
    }

    public override bool IsShowEffect() => BuffRunning;
}

/// <summary>A property buff given on a kill and stacked on each further kill while it runs.</summary>
public class SkillKillEnemyAddBuff : BuffPassiveSkill
{
    private const string Missing = "被动技能添加BUFF失败 ID:";

    public override void init(uint id)
    {
        base.init(id);
        InitPassiveSkillData(Missing);
        if (buffCfg != null && buffCfg.buffType != (int)BuffType.ChangeProperty)
        {
            BLog.LogError(Missing + ID.ToString(CultureInfo.InvariantCulture));
        }

        AddSkllData();
    }

    public float GetData() => (Row?.data ?? 0f) + ((Row?.conditionData ?? 0f) * SkillCount);

    /// <summary>The change amount of the count; given to the buff this skill holds, the shared row stays as it is.</summary>
    public override void AddSkllData()
    {
        if (currentBuff is ChangePropertyBuff held && !held.Effective)
        {
            held.ChangeValue = GetData();
        }
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (currentBuff != null)
        {
            currentBuff.AddBuffCount();
            return;
        }

        var buffs = Buffs;
        if (player == null || buffCfg == null || buffs == null)
        {
            return;
        }

        var buff = buffs.AddBuff(buffCfg, 0f, Vector3.Zero, 0f, 0f, ReleaserType.ePlayerSkill, -1f);
        if (buff != null)
        {
            // Set before the buff's first update, which is where the change is first applied.
            if (buff is ChangePropertyBuff change && buffCfg.buffType == (int)BuffType.ChangeProperty)
            {
                change.ChangeValue = GetData();
            }

            Hold(buff);
        }
    }

    public override bool IsShowEffect() => BuffRunning;
}

/// <summary>Gives a buff after enough state changes within a window.</summary>
public class SkillRobotStateChangeCountAddBuff : BuffPassiveSkill
{
    private const string Missing = "被动技能添加BUFF失败 ID:";

    public float m_ActiveTime;
    public int StateChangeCount;

    public override void init(uint id)
    {
        base.init(id);
        InitPassiveSkillData(Missing);
        StateChangeCount = 0;
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active)
        {
            StateChangeCount++;
        }
    }

    public override void Update()
    {
        base.Update();
        if (!bActive)
        {
            return;
        }

        m_ActiveTime += World.HasCurrent ? World.Current.Time.DeltaTime : 0f;
        if (StateChangeCount >= (Row?.conditionParam ?? 0f))
        {
            AddBuff();
            ResetCount();
        }
        else if (m_ActiveTime >= (property?.PassiveSkillDuration ?? 0f))
        {
            ResetCount();
        }
    }

    public void ResetCount()
    {
        m_ActiveTime = 0f;
        StateChangeCount = 0;
    }

    public void AddBuff()
    {
        if (player == null || buffCfg == null)
        {
            return;
        }

        if (currentBuff != null)
        {
            currentBuff.leftTime = buffCfg.duration;
            return;
        }

        GiveStacked(-1f);
    }

    public override void OnReset()
    {
        SetSkillActive(false);
        m_ActiveTime = 0f;
    }

    public override void OnRemove() => SetSkillActive(false);

    public override void OnEquipChange()
    {
        base.OnEquipChange();
        OnReset();
        InitPassiveSkillData(Missing);
    }

    public override void AddSkllData()
    {
    }

    public override bool IsShowEffect() => BuffRunning;
}

/// <summary>A buff by level that something is done with every interval while the skill is active.</summary>
public abstract class IntervalBuffPassiveSkill : BuffPassiveSkill
{
    public float m_ActiveTime;
    public bool bUpdate;

    public override void init(uint id)
    {
        base.init(id);
        AddSkllData();
        m_ActiveTime = 0f;
        bUpdate = false;
        InitBuffByLevel();
    }

    public override void SkillLevelUp()
    {
        base.SkillLevelUp();
        InitBuffByLevel();
    }

    /// <summary>Starts the interval when the skill has one.</summary>
    protected void StartInterval()
    {
        if ((property?.PassiveSkillDuration ?? 0f) > 0f)
        {
            m_ActiveTime = 0f;
            bUpdate = true;
        }
    }

    protected abstract void OnInterval();

    public override void Update()
    {
        base.Update();
        if (!bUpdate || !bActive)
        {
            return;
        }

        m_ActiveTime += World.HasCurrent ? World.Current.Time.DeltaTime : 0f;
        if (m_ActiveTime >= (property?.PassiveSkillDuration ?? 0f) - 1e-4f)
        {
            m_ActiveTime = 0f;
            OnInterval();
        }
    }

    public override void OnReset()
    {
        SetSkillActive(false);
        m_ActiveTime = 0f;
    }

    public override void OnRemove() => SetSkillActive(false);
}

/// <summary>Releases an area buff at a vehicle node every interval (and once at activation when asked).</summary>
public class SkillAddBuffEx : IntervalBuffPassiveSkill
{
    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (player == null || buffCfg == null || !active)
        {
            return;
        }

        StartInterval();
        if ((property?.PassiveSkillConditionData ?? 0f) > 0f)
        {
            OnInterval();
        }
    }

    /// <summary>One carrier-less range buff at the node the row names.</summary>
    protected override void OnInterval()
    {
        if (buffCfg == null || !CommonFunction.IsRangeBuff((BuffType)buffCfg.buffType))
        {
            return;
        }

        var node = Buffs?.GetNodeByName(Row?.stringData);
        if (node != null)
        {
            BuffMgr.I.CreatBuff(buffCfg, node.Position, null, true);
        }
    }
}

/// <summary>Adds a buff to the vehicle every interval while active.</summary>
public class SkillIntervalTimeAddBuff : IntervalBuffPassiveSkill
{
    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (player == null || buffCfg == null)
        {
            return;
        }

        if (active)
        {
            StartInterval();
            OnInterval();
            return;
        }

        Buffs?.RemoveBuffByID((int)buffCfg.ID);
        m_ActiveTime = 0f;
        bUpdate = false;
    }

    protected override void OnInterval() => Buffs?.AddBuff(buffCfg, 0f, Vector3.Zero, 0f, 0f, ReleaserType.ePlayerSkill, -1f);
}

/// <summary>Releases area buffs at the vehicle when switched on (a transform).</summary>
public class SkillPlayerTransformAddRangeBuff : PassiveSkillBase
{
    public List<uint> buffIDs { get; } = new();

    public override void init(uint id)
    {
        base.init(id);
        uint buff = (uint)(property?.m_table?.conditionData ?? 0f);
        if (buff != 0 && !buffIDs.Contains(buff))
        {
            buffIDs.Add(buff);
        }
    }

    public override void SetSkillActive(bool active)
    {
        if (active && buffIDs.Count > 0)
        {
            player?.CarController?.AddPassiveSkillBuffs(buffIDs, false, 0f);
        }

        base.SetSkillActive(active);
    }

    public override void AddSkllData()
    {
    }
}
