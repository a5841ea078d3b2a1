/*
 * Keeps the current driver's values, skill step and level-up cost. After init has loaded the
 * driver row, SetDriverLevel must run to fill the level values; it also calls InitSkill to follow
 * the skill chain. DriverLevelUp checks the cost, spends the items, moves up one level and saves
 * it. The changes gather in flushData, which DispatchDataChange sends out when the caller asks for
 * it.
 */
using QuarnelUI;
using Table;
using Velzo.Foundation;

namespace Property;

/// <summary>What the last level change of the driver raised, sent with the driver event.</summary>
public struct DriverFlushData
{
    /// <summary>
    /// The three numbers are gains over the earlier values, not totals.
    /// </summary>
    public int attackvalue;
    public int hpvalue;
    public int skillvalue;
    public bool isSklllLevelUp;
}

/// <summary>The player's current driver: level values, skill chain and level-up.</summary>
public class DirverProperty : PropertyBase
{
    public TableCarDriver? m_table;
    /// <summary>
    /// Row of the level already reached; its item lists are the price of the next level.
    /// </summary>
    public TableDriverLevel? m_CurrentLevelCfg;
    public DriverFlushData flushData;
    public int CurrentLevel;
    public float AttackValue;
    public float HpValue;
    public float SkillValue;
    public uint CurrentSkill1ID;
    public uint NextSkillID;
    public int NextSkillLevelUpLevel;
    public int SkillLevel = 1;
    public uint DriverID;

    /// <summary>
    /// Loads the row but sets no level. With an unknown id m_table is null, and later level changes
    /// then leave the attack, HP and skill values alone.
    /// </summary>
    public override void init(uint id)
    {
        base.init(id);
        DriverID = id;
        m_table = DataCache.GetTableData<TableCarDriver>(d => d.ID == id);
        if (m_table == null)
        {
            BLog.LogError("不存在的驾驶员ID:" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (m_table.propertywavevalue.CountOrZero() != 3)
        {
            BLog.LogError("角色基础属性浮动系数长度不等于3！");
        }
    }

    public bool SetDriverLevel(int level)
    {
        var row = DataCache.GetTableData<TableDriverLevel>(l => l.Level == level);
        // Checked before anything is written, so a missing level leaves the driver unchanged.
        if (row == null)
        {
            BLog.LogError("设置驾驶员等级出错,不存在的驾驶员等级 level:" + level.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        m_CurrentLevelCfg = row;
        CurrentLevel = level;
        // Kept before the new values overwrite them, as the gains are worked out from the
        // difference.
        float oldAttack = AttackValue;
        float oldHp = HpValue;
        float oldSkill = SkillValue;
        if (m_table != null)
        {
            // A missing factor counts as 1, so a short row still gives the base values.
            var factors = m_table.propertywavevalue.OrEmpty();
            // Base plus level bonus, then the factor: (100 + 20) * 1.1 gives 132.
            AttackValue = (m_table.attack + row.LevelUpAttack) * Factor(factors, 0);
            HpValue = (m_table.hp + row.LevelUpHp) * Factor(factors, 1);
            SkillValue = (m_table.skillhurt + row.LevelUpSkill) * Factor(factors, 2);
        }

        // A rise in attack decides whether all three gains are rewritten; otherwise the earlier
        // ones stay. The casts cut off fractions, so a gain of 12.9 is sent as 12.
        if (oldAttack < AttackValue)
        {
            flushData.attackvalue = (int)(AttackValue - oldAttack);
            flushData.hpvalue = (int)(HpValue - oldHp);
            flushData.skillvalue = (int)(SkillValue - oldSkill);
        }

        // Must come after CurrentLevel is set, since the skill step is worked out from it.
        InitSkill();
        return true;
    }

    /// <summary>
    /// Rebuilds the skill step from the first skill each time, moving one link along NextLevel per
    /// threshold reached. Below ActiveSkillLevel it changes nothing.
    /// </summary>
    public void InitSkill()
    {
        if (m_table == null || CurrentLevel < m_table.ActiveSkillLevel)
        {
            return;
        }

        int previous = SkillLevel;
        var firstId = m_table.Skills;
        var skill = DataCache.GetTableData<TablePlayerSkills>(s => s.ID == firstId);
        if (skill == null)
        {
            return;
        }

        int step = 1;
        int nextIndex = 0;
        var thresholds = m_table.SkillLevelUpNeedLevel.OrEmpty();
        for (int i = 0; i < thresholds.Length; i++)
        {
            // Expects rising thresholds. With 10, 20, 30 at level 20, two links are followed: step
            // is 3, nextIndex is 2 and the next step comes at level 30.
            if (CurrentLevel < thresholds[i])
            {
                continue;
            }

            var nextId = skill.NextLevel;
            var next = DataCache.GetTableData<TablePlayerSkills>(s => s.ID == nextId);
            if (next == null)
            {
                // A broken chain ends the method before any field is written, so the earlier skill
                // state stays whole.
                return;
            }

            skill = next;
            step++;
            nextIndex = i + 1;
        }

        SkillLevel = step;
        CurrentSkill1ID = skill.ID;
        var following = skill.NextLevel;
        // A next skill is shown if the chain goes on and a threshold is left for it; otherwise
        // both next values become 0.
        var nextRow = following != 0 && nextIndex < thresholds.Length ? DataCache.GetTableData<TablePlayerSkills>(s => s.ID == following) : null;
        if (nextRow != null)
        {
            NextSkillID = nextRow.ID;
            NextSkillLevelUpLevel = thresholds[nextIndex];
        }
        else
        {
            NextSkillID = 0;
            NextSkillLevelUpLevel = 0;
        }

        // Compares with the step held before this call, so a second call at the same level turns
        // the flag off again.
        flushData.isSklllLevelUp = previous < SkillLevel;
    }

    /// <summary>
    /// True when the given level has no row. If 10 is the last row, 10 gives false and 11 gives
    /// true, which is why DriverLevelUp passes the next level.
    /// </summary>
    public bool IsMaxLevel(int level) => DataCache.GetTableData<TableDriverLevel>(l => l.Level == level) == null;

    /// <summary>Whether the spendable items cover the next level's whole cost; shows the message of the first short item.</summary>
    public bool CheckLevelUpItem() => CheckLevelUpItem(out _);

    /// <summary>Levels the driver up once: the whole cost is spent in one step, or nothing changes.</summary>
    public bool DriverLevelUp()
    {
        if (IsMaxLevel(CurrentLevel + 1) || !CheckLevelUpItem(out var costs))
        {
            return false;
        }

        var items = PlayerStateLink.Items;
        // An empty cost skips the item store, so a free level works without one.
        if (costs.Count > 0 && (items == null || !items.UseItems(costs)))
        {
            return false;
        }

        // IsMaxLevel has already looked for this row, so a missing level is caught before the
        // items are spent.
        if (!SetDriverLevel(CurrentLevel + 1))
        {
            return false;
        }

        PlayerStateLink.SaveDriverLevel?.Invoke(CurrentLevel);
        return true;
    }

    /// <summary>
    /// DriverLevelUp does not call this; its caller must do so for listeners to hear of the new
    /// level.
    /// </summary>
    public void DispatchDataChange()
    {
        EventManager.DispatchEvent(GameEventType.PlayerDataChanged);
        EventManager.DispatchEvent(GameEventType.DriverDataChange, flushData);
    }

    // The cost summed per item id; an item counts only as far as it can be spent (equipped weapons cannot).
    private bool CheckLevelUpItem(out List<(uint ItemId, int Count)> costs)
    {
        costs = [];
        if (m_CurrentLevelCfg == null)
        {
            return false;
        }

        var ids = m_CurrentLevelCfg.NeedItemIDs.OrEmpty();
        var counts = m_CurrentLevelCfg.NeedItemCounts.OrEmpty();
        // Summed as long, because two entries of 2,000,000,000 for one item would overflow an int.
        var totals = new Dictionary<uint, long>();
        // Keeps the order of first appearance, so the item named in the message does not depend on
        // dictionary order.
        var order = new List<uint>();
        for (int i = 0; i < ids.Length && i < counts.Length; i++)
        {
            if (counts[i] <= 0)
            {
                continue;
            }

            if (!totals.ContainsKey(ids[i]))
            {
                order.Add(ids[i]);
            }

            totals[ids[i]] = totals.GetValueOrDefault(ids[i]) + counts[i];
        }

        var items = PlayerStateLink.Items;
        foreach (var id in order)
        {
            var need = totals[id];
            // A sum above int.MaxValue counts as not affordable, which keeps the later cast to int
            // exact.
            if (items == null || items.GetItemCount(id, false) < need || need > int.MaxValue)
            {
                items?.ShowItemNotEnoughMsg(id);
                // Drops the items already accepted, so a failed check never hands back part of a
                // cost.
                costs.Clear();
                return false;
            }

            costs.Add((id, (int)need));
        }

        return true;
    }

    private static float Factor(float[] factors, int index) => index < factors.Length ? factors[index] : 1f;
}
