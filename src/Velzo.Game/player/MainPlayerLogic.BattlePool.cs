/*
 * Keeps a battle's pool of skill entries in step with the skills the player has taken from it.
 * Setup finds the sub-level's pool row, applies its limits, and then either resumes the saved
 * battle or reads the entries afresh. Each pick adds or levels up a held skill, raises the
 * matching pool entry, and drops that entry once the held skill is at its maximum. A new attack
 * skill also triggers pruning, which removes unpicked entries when a total or category limit is
 * reached. The pick methods do nothing until the pool exists.
 */
using Property;
using Table;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills;

namespace Velzo.Player;

/// <summary>The battle's skill cards: the pool of the level and the skills taken from it.</summary>
public sealed partial class MainPlayerLogic
{
    public BattleItemPool? PlayerBattleItemPool { get; private set; }

    /// <summary>
    /// Keyed by skill ID. Its count and contents are what the attack limits are checked against.
    /// </summary>
    public Dictionary<uint, MainPlayerSkill> PlayerAttackSkills { get; } = new();

    public Dictionary<uint, MainPlayerSkill> SupportSkills { get; } = new();

    /// <summary>Sets the pool up for the current level: resumed from the saved battle or read afresh from the row.</summary>
    public void InitBattleItemDropPool()
    {
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene is not SceneBattle battle)
        {
            return;
        }

        var sub = battle.subLevelProperty?.m_table;
        var row = sub == null ? null : FindPoolRow(sub.AccessoriesPoolID);
        // The pool object is created even when no row matches; its limits and entries are then
        // left as they were.
        PlayerBattleItemPool ??= new BattleItemPool();
        if (row != null)
        {
            SetUpBattleItemPool(row, sub!.TotalPresentAccessorieCount);
        }
    }

    /// <summary>The pool of a level's row: resumed from the saved battle when one is held, else afresh.</summary>
    public BattleItemPool SetUpBattleItemPool(TableBattleItemPool row, int levelMaxPresent)
    {
        var pool = PlayerBattleItemPool ??= new BattleItemPool();
        pool.m_Table = row;
        pool.LevelMaxPresent = levelMaxPresent;
        // The limits are applied before the branch below because the saved record holds none of
        // them, so a resumed battle needs them from the row too.
        pool.SetReserveSkill(row.ReserveSkill);
        pool.MaxAttackSkillCount = row.MaxAttackSkillCount;
        pool.MaxSupportSkillCount = row.MaxSupportSkillCount;

        var saved = ServerDataManager.I.BattleSceneData;
        if (saved.HasBattleData())
        {
            // ToList gives the pool its own list, so removing entries later leaves the saved list
            // intact. A record without a list resumes with an empty pool.
            pool.AttackSkillPool = saved.skillPool?.Select(static i => Restored(i)).ToList() ?? new List<BattleRewardItem>();
            PlayerAttackSkills.Clear();
            foreach (var skill in saved.PlayerAttackSkills?.Values ?? Enumerable.Empty<MainPlayerSkill>())
            {
                PlayerAttackSkills[skill.skillID] = skill;
            }

            pool.LevelPresentCount = saved.LevelPresentCount;
            // Runs once all saved skills are in the dictionary. RestoreSkills must not add to
            // PlayerAttackSkills, since that would break this enumeration.
            foreach (var skill in PlayerAttackSkills.Values)
            {
                skill.RestoreSkills();
            }

            return pool;
        }

        // Skills from an earlier battle must go first, or they would count towards the new level's
        // limits.
        PlayerAttackSkills.Clear();
        SupportSkills.Clear();
        pool.LevelPresentCount = 0;
        pool.ReadAttackPool(row);
        return pool;
    }

    // A stored entry keeps its row copy; look it up again when the store had none.
    private static BattleRewardItem Restored(BattleRewardItem item)
    {
        // The temporary item is built only to get its cfg from the ID, rate and level; the stored
        // entry itself is kept.
        item.cfg ??= new BattleRewardItem(item.ItemID, item.randomRate, item.currentLevel).cfg;
        return item;
    }

    private static TableBattleItemPool? FindPoolRow(uint id)
    {
        // Linear scan; the first row with the ID wins, and null means there is none.
        foreach (var row in DataCache.GetTable<TableBattleItemPool>())
        {
            if (row.ID == id)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>The pool and taken skills into the saved battle record.</summary>
    public void SaveBattleItemPool(ServerBattleSceneData record)
    {
        record.skillPool = PlayerBattleItemPool?.AttackSkillPool.ToList() ?? new List<BattleRewardItem>();
        // Copies the dictionary, not the skills in it, so later picks add nothing to the record.
        record.PlayerAttackSkills = new Dictionary<uint, MainPlayerSkill>(PlayerAttackSkills);
        record.LevelPresentCount = PlayerBattleItemPool?.LevelPresentCount ?? 0;
    }

    public void OnPickAttackSkill(BattleRewardItem item)
    {
        var pool = PlayerBattleItemPool;
        if (pool == null)
        {
            return;
        }

        uint id = item.ItemID;
        if (!PlayerAttackSkills.TryGetValue(id, out var held))
        {
            var skill = new MainPlayerSkill();
            skill.Init(id);
            // A reserve skill is initialised but not recorded as held, so it takes no slot, raises
            // no pool entry and prunes nothing. Picking it again follows this same path.
            if (pool.IsReserveSkill(id))
            {
                return;
            }

            // Must come before CorrectionSkillPool, which counts the held skills and has to
            // include this one.
            PlayerAttackSkills[id] = skill;
            pool.LevelUpBattleItem(MainPlayerSkillType.Attack, id);
            CorrectionSkillPool((int)MainPlayerSkillType.Attack, item);
            return;
        }

        held.SkillLevelUp();
        pool.LevelUpBattleItem(MainPlayerSkillType.Attack, id);
        // A skill at its maximum cannot gain from another pick, so its entry leaves the pool.
        if (held.IsMax)
        {
            pool.RemoveBattleItemByID(MainPlayerSkillType.Attack, id);
        }
    }

    public void OnPickSupportSkill(BattleRewardItem item)
    {
        var pool = PlayerBattleItemPool;
        if (pool == null)
        {
            return;
        }

        uint id = item.ItemID;
        if (!SupportSkills.TryGetValue(id, out var held))
        {
            var skill = new MainPlayerSkill();
            skill.Init(id);
            // Recording the skill here makes the next pick of the same ID level it up instead of
            // creating another.
            SupportSkills[id] = skill;
            pool.LevelUpBattleItem(MainPlayerSkillType.Support, id);
            return;
        }

        held.SkillLevelUp();
        pool.LevelUpBattleItem(MainPlayerSkillType.Support, id);
        if (held.IsMax)
        {
            pool.RemoveBattleItemByID(MainPlayerSkillType.Support, id);
        }
    }

    /// <summary>Prunes the pool after a new skill was taken: holding limits, then category limits.</summary>
    public void CorrectionSkillPool(int type, BattleRewardItem currentItem)
    {
        var pool = PlayerBattleItemPool;
        if (pool == null)
        {
            return;
        }

        if (type == (int)MainPlayerSkillType.Support)
        {
            if (SupportSkills.Count >= pool.MaxSupportSkillCount)
            {
                pool.RemoveAllUnPickBattleItem(MainPlayerSkillType.Support);
            }

            return;
        }

        // The count already includes the new skill. With a maximum of 4, the third skill leads to
        // the category checks, while the fourth fills the last slot and removes all unpicked
        // attack entries, leaving only upgrades of held skills.
        if (PlayerAttackSkills.Count < pool.MaxAttackSkillCount)
        {
            CheckItemByLimitType(type, currentItem);
        }
        else
        {
            pool.RemoveAllUnPickBattleItem(MainPlayerSkillType.Attack);
        }
    }

    public void CheckItemByLimitType(int skilltype, BattleRewardItem item)
    {
        var pool = PlayerBattleItemPool;
        if (pool == null || skilltype != (int)MainPlayerSkillType.Attack)
        {
            return;
        }

        // Walks the enum values from Performance to VehicleReinforcement inclusive, so a limit
        // type outside that range is not checked. An item with several limits is tested against
        // each.
        for (var limit = SkillLimitType.Performance; limit <= SkillLimitType.VehicleReinforcement; limit++)
        {
            if (!item.HasLimit(limit))
            {
                continue;
            }

            int count = 0;
            foreach (var held in PlayerAttackSkills.Values)
            {
                count += BattleSkillRows.HasLimit(held.cfg, limit) ? 1 : 0;
            }

            // With a category maximum of 2, the second held skill of that category makes the count
            // 2 and removes its unpicked entries from the pool.
            if (count >= BattleSkillRows.MaxOf(pool.m_Table, limit))
            {
                pool.RemoveUnpickItemByLimitType(limit);
            }
        }
    }
}
