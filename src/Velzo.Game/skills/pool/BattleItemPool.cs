/*
 * Holds the skill cards a battle can offer, the skills the player has taken and the code that
 * composes an offer. BattleItemPool keeps weighted lists and draws from them by adding up weights
 * until a random number is passed. RandomSkillAndAccManager takes the current player's pool and
 * builds offers of up to three copied cards, with the reserve skill filling gaps. MainPlayerSkill
 * grants the passives and accessories listed for each level it reaches. Levels are kept both in
 * the pool entry, raised by LevelUpBattleItem, and in MainPlayerSkill, raised by SkillLevelUp;
 * neither calls the other, so callers have to keep them in step.
 */
using Newtonsoft.Json;
using Table;
using Velzo.Foundation;
using Velzo.Player;

namespace Velzo.Skills;

/// <summary>Which of the two skill pools an operation addresses.</summary>
public enum MainPlayerSkillType
{
    Attack = 0,
    Support = 1,
}

/// <summary>The four category flags of a battle skill row.</summary>
public enum SkillLimitType
{
    /// <summary>
    /// RemoveUnpickItemByLimitType checks its argument against the first and last member, so a new
    /// category must lie within that range or the check must change too.
    /// </summary>
    Performance = 0,
    Shooting = 1,
    PeriodicTrigger = 2,
    VehicleReinforcement = 3,
}

/// <summary>One pool entry or one offered card: a battle skill, its weight and the level its next pick reaches.</summary>
[Serializable]
public sealed class BattleRewardItem
{
    public TableMainPlayerSkill? cfg;
    /// <summary>
    /// A weight relative to the sum of its list, not a percentage.
    /// </summary>
    public int randomRate;
    /// <summary>
    /// Starts at 1, which the removal methods read as not picked yet.
    /// </summary>
    public int currentLevel;
    /// <summary>
    /// Set when an attack entry reaches its maximum level and cleared by the draw that returns it.
    /// Copies do not carry it.
    /// </summary>
    public bool IsCertainlyDrop;
    public uint ItemID;

    public BattleRewardItem()
    {
    }

    public BattleRewardItem(uint id, int rate, int level)
    {
        ItemID = id;
        randomRate = rate;
        currentLevel = level;
        // Stays null for an unknown id; such an entry can still be drawn but belongs to no
        // category.
        cfg = BattleSkillRows.Find(id);
    }

    /// <summary>
    /// Built anew from id, weight and level, so the row is looked up again and a pending certain
    /// drop stays with the pool entry.
    /// </summary>
    public BattleRewardItem Copy() => new(ItemID, randomRate, currentLevel);

    public bool IsSameItem(BattleRewardItem? other) => other != null && other.ItemID == ItemID;

    /// <summary>Whether the row carries the category flag.</summary>
    public bool HasLimit(SkillLimitType type) => BattleSkillRows.HasLimit(cfg, type);
}

/// <summary>Row lookups shared by the pool and the held skills.</summary>
internal static class BattleSkillRows
{
    /// <summary>
    /// Scans the table from the start on every call; the first row with the id wins and a missing
    /// id gives null.
    /// </summary>
    public static TableMainPlayerSkill? Find(uint id)
    {
        foreach (var row in DataCache.GetTable<TableMainPlayerSkill>())
        {
            if (row.ID == id)
            {
                return row;
            }
        }

        return null;
    }

    public static bool HasLimit(TableMainPlayerSkill? row, SkillLimitType type) => row != null && type switch
    {
        SkillLimitType.Performance => row.IsPerformance,
        SkillLimitType.Shooting => row.IsShooting,
        SkillLimitType.PeriodicTrigger => row.IsPeriodicTrigger,
        SkillLimitType.VehicleReinforcement => row.IsVehicleReinforcement,
        _ => false,
    };

    public static int MaxOf(TableBattleItemPool? row, SkillLimitType type) => row == null ? 0 : type switch
    {
        SkillLimitType.Performance => row.MaxPerformanceCount,
        SkillLimitType.Shooting => row.MaxShootingCount,
        SkillLimitType.PeriodicTrigger => row.MaxPeriodicTriggerCount,
        SkillLimitType.VehicleReinforcement => row.MaxVehicleReinforcementCount,
        _ => 0,
    };
}

/// <summary>The skill cards a battle can still offer: the weighted attack and support lists and the fallback.</summary>
public sealed class BattleItemPool
{
    public TableBattleItemPool? m_Table;
    public int LevelMaxPresent;
    /// <summary>
    /// Counts the rolls for a triple offer, not the triples given, so a failed roll uses up the
    /// allowance as well.
    /// </summary>
    public int LevelPresentCount;
    public int MaxAttackSkillCount = 6;
    public int MaxSupportSkillCount = 3;
    /// <summary>
    /// Fallback card for an empty list. It stands outside both lists, so its own weight plays no
    /// part in their draws.
    /// </summary>
    public BattleRewardItem? ReserveSkill;
    public List<BattleRewardItem> AttackSkillPool { get; set; } = new();
    public List<BattleRewardItem> SupportSkillPool { get; set; } = new();

    public void SetReserveSkill(uint id) => ReserveSkill = new BattleRewardItem(id, 10000, 1);

    public bool IsReserveSkill(uint id) => ReserveSkill != null && ReserveSkill.ItemID == id;

    public int GetAttackSkillRandomRateMax() => Sum(AttackSkillPool);

    public int GetSupportSkillRandomMax() => Sum(SupportSkillPool);

    private static int Sum(List<BattleRewardItem> list)
    {
        int sum = 0;
        foreach (var item in list)
        {
            sum += item.randomRate;
        }

        return sum;
    }

    /// <summary>A weighted draw from the attack list; a pending certain drop first unless only decorating.</summary>
    public BattleRewardItem? GetAttackSkillBattleItem(bool isTemp)
    {
        if (AttackSkillPool.Count == 0)
        {
            return ReserveSkill;
        }

        if (!isTemp)
        {
            foreach (var item in AttackSkillPool)
            {
                if (item.IsCertainlyDrop)
                {
                    // Clearing the flag spends the guarantee: the entry comes first for one draw
                    // and afterwards competes by weight again.
                    item.IsCertainlyDrop = false;
                    return item;
                }
            }
        }

        return Draw(AttackSkillPool, "随机攻击技能池失败 randomvalue：");
    }

    public BattleRewardItem? GetSupportSkillBattleItem() =>
        SupportSkillPool.Count == 0 ? ReserveSkill : Draw(SupportSkillPool, "随机支援技能池失败 randomvalue：");

    /// <summary>
    /// Walks the list with a running sum and returns the entry whose span contains the roll. With
    /// weights 30, 50 and 20 a roll of 45 fails against 30, then passes against 80, so the second
    /// entry wins.
    /// </summary>
    private static BattleRewardItem? Draw(List<BattleRewardItem> list, string failure)
    {
        int max = Sum(list);
        // If all weights are 0 the roll is 0 and no entry passes the strict comparison, so the
        // draw logs an error and returns null.
        int r = max > 0 ? GameRandom.Range(0, max) : 0;
        int s = 0;
        foreach (var item in list)
        {
            if (r < s + item.randomRate)
            {
                return item;
            }

            s += item.randomRate;
        }

        BLog.LogError(failure + r.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    public bool IsAllowPresent() => LevelPresentCount < LevelMaxPresent && m_Table != null && m_Table.PoolIsAllowePresent;

    /// <summary>One roll in ten thousandths; a rate of 0 still wins on a roll of 0.</summary>
    /// <summary>A triple offer, in ten-thousandths: a rate of 0 never gives one, 10000 always.</summary>
    public bool IsTriggerCompensate() => GameRandom.Range(0, 10000) < (m_Table?.PoolCompensateRate ?? 0);

    private List<BattleRewardItem> ListOf(MainPlayerSkillType type) => type == MainPlayerSkillType.Attack ? AttackSkillPool : SupportSkillPool;

    private BattleRewardItem? First(List<BattleRewardItem> list, uint id)
    {
        foreach (var item in list)
        {
            if (item.ItemID == id)
            {
                return item;
            }
        }

        return null;
    }

    public void LevelUpBattleItem(MainPlayerSkillType type, uint id)
    {
        var item = First(ListOf(type), id);
        if (item == null)
        {
            return;
        }

        // The entry holds the level its next pick reaches, so equality marks the final upgrade as
        // the one still to offer. With MaxLevel 5, going from 4 to 5 sets the flag, and going on
        // to 6 does not set it again.
        item.currentLevel++;
        if (type == MainPlayerSkillType.Attack && item.cfg != null && item.currentLevel == item.cfg.MaxLevel)
        {
            item.IsCertainlyDrop = true;
        }
    }

    public void RemoveBattleItemByID(MainPlayerSkillType type, uint id)
    {
        var list = ListOf(type);
        // Removes the first entry with the id; an id not in the list changes nothing.
        var item = First(list, id);
        if (item != null)
        {
            list.Remove(item);
        }
    }

    public void RemoveUnpickItemByLimitType(SkillLimitType limitType)
    {
        if (limitType is < SkillLimitType.Performance or > SkillLimitType.VehicleReinforcement)
        {
            return;
        }

        // Only attack entries not picked yet are dropped, so skills already being levelled stay on
        // offer. The support list is not touched.
        AttackSkillPool.RemoveAll(item => item.currentLevel <= 1 && item.HasLimit(limitType));
    }

    public void RemoveAllUnPickBattleItem(MainPlayerSkillType type) => ListOf(type).RemoveAll(static item => item.currentLevel == 1);

    /// <summary>Rebuilds the attack list from the row's text: "weight,id;weight,id".</summary>
    public void ReadAttackPool(TableBattleItemPool row)
    {
        // Entries are rebuilt at level 1, so levels and certain drops gained so far are lost; call
        // this before a battle's picks, not between them.
        AttackSkillPool.Clear();
        foreach (var entry in (row.AttackSkillPool ?? string.Empty).Split(';'))
        {
            var parts = entry.Split(',');
            // A malformed entry is logged and skipped while the rest still load. Empty text or a
            // trailing semicolon also lands here, because Split then yields an empty entry. From
            // "30,11;50,12" come ids 11 and 12 with weights 30 and 50.
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int rate)
                || !uint.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out uint id))
            {
                BLog.LogError("挂件和被动技能 攻击技能池表数据错误 ID:" + row.ID.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            AttackSkillPool.Add(new BattleRewardItem(id, rate, 1));
        }
    }
}

/// <summary>A battle skill the player holds, at its level; each level grants passives and accessories.</summary>
[Serializable]
public sealed class MainPlayerSkill
{
    public TableMainPlayerSkill? cfg;
    public uint skillID;
    public int level;
    /// <summary>
    /// Maps a level to its grant text, written as "kind,id;kind,id" and parsed each time the level
    /// is granted.
    /// </summary>
    public Dictionary<int, string> levelItemInfos = new();

    /// <summary>Written with the record, not read back.</summary>
    [JsonProperty]
    public bool IsMax => cfg != null && level >= cfg.MaxLevel;

    /// <summary>
    /// Sets the skill to level 1 and grants that level's list at once, so calling it again grants
    /// it again. For an unknown id the id and level are set, but nothing is granted.
    /// </summary>
    public void Init(uint id)
    {
        skillID = id;
        level = 1;
        cfg = BattleSkillRows.Find(id);
        if (cfg == null)
        {
            BLog.LogError("TableMainPlayerSkill数据没有找到 ID:" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }

        levelItemInfos.Clear();
        // Five levels have a list. A missing text is stored as empty, and GetCurrentSkills passes
        // over empty or absent levels without an error.
        levelItemInfos[1] = cfg.Level1CorrelationIDs ?? string.Empty;
        levelItemInfos[2] = cfg.Level2CorrelationIDs ?? string.Empty;
        levelItemInfos[3] = cfg.Level3CorrelationIDs ?? string.Empty;
        levelItemInfos[4] = cfg.Level4CorrelationIDs ?? string.Empty;
        levelItemInfos[5] = cfg.Level5CorrelationIDs ?? string.Empty;
        GetCurrentSkills(1);
    }

    public void SkillLevelUp()
    {
        if (cfg == null)
        {
            return;
        }

        // A reserve skill never climbs: each further pick grants its current level's list again.
        if (cfg.IsReserveSkill)
        {
            GetCurrentSkills(level);
        }
        else if (level < cfg.MaxLevel)
        {
            // Raised before the grant so that the new level's list is used. At MaxLevel the branch
            // is not entered and nothing is granted.
            level++;
            GetCurrentSkills(level);
        }
    }

    /// <summary>Grants every level reached again, in order (a resumed battle).</summary>
    public void RestoreSkills()
    {
        if (cfg == null || cfg.IsReserveSkill)
        {
            return;
        }

        // Each level's list holds only that level's grants, so a skill at level 3 needs lists 1, 2
        // and 3. It works from cfg and levelItemInfos as they stand and does not look the row up.
        for (int l = 1; l <= level; l++)
        {
            GetCurrentSkills(l);
        }
    }

    /// <summary>Grants one level's list: kind 1 a passive skill, kind 0 a weapon accessory.</summary>
    public void GetCurrentSkills(int lv)
    {
        if (!levelItemInfos.TryGetValue(lv, out var text) || string.IsNullOrEmpty(text))
        {
            return;
        }

        var player = MainPlayerLogic.Current;
        foreach (var entry in text.Split(';'))
        {
            // Malformed entries and kinds other than 0 and 1 are passed over without a log.
            // Without a current player nothing is granted.
            var parts = entry.Split(',');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind)
                || !uint.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out uint id))
            {
                continue;
            }

            if (kind == 1)
            {
                player?.AddPassiveSkill(id, 1);
            }
            else if (kind == 0)
            {
                player?.AddWeaponAccessories(id);
            }
        }
    }
}

/// <summary>Composes the offers of three cards from the current player's pool.</summary>
public sealed class RandomSkillAndAccManager : ComponentSingleton<RandomSkillAndAccManager>
{
    /// <summary>
    /// Resolved again on every read, so the methods below take it into a local once and work on the
    /// same pool throughout.
    /// </summary>
    public BattleItemPool? pool => MainPlayerLogic.Current?.PlayerBattleItemPool;

    public BattleRewardItem[] GetRandomSkillAndAcc()
    {
        var p = pool;
        if (p == null)
        {
            return [];
        }

        bool compensate = false;
        // The roll is made only while the allowance lasts, and it is counted whichever way it
        // falls.
        if (p.IsAllowPresent())
        {
            compensate = p.IsTriggerCompensate();
            p.LevelPresentCount++;
        }

        var cards = new List<BattleRewardItem>(3);
        // A real offer, so this draw may spend a pending certain drop. With an empty attack list
        // it returns the reserve skill.
        var first = p.GetAttackSkillBattleItem(false);
        if (first == null)
        {
            return [];
        }

        // Cards are copies, so changing an offered card leaves the pool entry as it was.
        cards.Add(first.Copy());
        if (compensate)
        {
            BLog.LogError("必出777");
            cards.Add(first.Copy());
            cards.Add(first.Copy());
            return cards.ToArray();
        }

        // The pool size decides how the last two cards are filled: three or more entries give two
        // different ones, two give one different and one reserve, and fewer give two reserves.
        // Without a reserve skill the offer can hold fewer than three cards.
        int n = p.AttackSkillPool.Count;
        if (n >= 3)
        {
            AddDifferent(cards);
            AddDifferent(cards);
        }
        else if (n == 2)
        {
            AddDifferent(cards);
            AddReserve(cards, p);
        }
        else
        {
            AddReserve(cards, p);
            AddReserve(cards, p);
        }

        return cards.ToArray();
    }

    private void AddDifferent(List<BattleRewardItem> cards)
    {
        var other = GetDifferentItem(cards);
        if (other != null)
        {
            cards.Add(other.Copy());
        }
    }

    private static void AddReserve(List<BattleRewardItem> cards, BattleItemPool p)
    {
        if (p.ReserveSkill != null)
        {
            cards.Add(p.ReserveSkill.Copy());
        }
    }

    /// <summary>
    /// For display only: certain drops are not spent, repeats are possible, and the results are the
    /// pool's own entries instead of copies, so they must not be modified. A negative count gives
    /// an empty array.
    /// </summary>
    public BattleRewardItem[] GetTempRandomSkillAndAcc(int count)
    {
        var p = pool;
        var items = new BattleRewardItem[Math.Max(0, count)];
        for (int i = 0; i < items.Length && p != null; i++)
        {
            items[i] = p.GetAttackSkillBattleItem(true)!;
        }

        return items;
    }

    public BattleRewardItem? GetRandomAccessories() => pool?.GetAttackSkillBattleItem(true);

    /// <summary>
    /// An entry whose id no card of the list has, drawn by weight from those entries alone (a pending
    /// certain drop among them first); none once the list holds as many as the pool.
    /// </summary>
    public BattleRewardItem? GetDifferentItem(List<BattleRewardItem> list)
    {
        var p = pool;
        // Comparing counts is enough because the cards come from the pool with different ids; as
        // many cards as entries means nothing new is left.
        if (p == null || list.Count >= p.AttackSkillPool.Count)
        {
            return null;
        }

        // Compares ids because the cards are copies and would not match pool entries by reference.
        bool Drawn(BattleRewardItem item)
        {
            foreach (var card in list)
            {
                if (card.IsSameItem(item))
                {
                    return true;
                }
            }

            return false;
        }

        // Sums the weights of entries not yet on a card. If A with 30 is taken and B has 50 and C
        // has 20, the sum is 70; a roll of 55 passes B's 50 and lands on C.
        int sum = 0;
        foreach (var item in p.AttackSkillPool)
        {
            if (Drawn(item))
            {
                continue;
            }

            if (item.IsCertainlyDrop)
            {
                item.IsCertainlyDrop = false;
                return item;
            }

            sum += Math.Max(0, item.randomRate);
        }

        if (sum > 0)
        {
            int r = GameRandom.Range(0, sum);
            int s = 0;
            foreach (var item in p.AttackSkillPool)
            {
                // Has to skip the same entries the sum left out, otherwise the roll would no
                // longer line up with the weights.
                if (Drawn(item) || item.randomRate <= 0)
                {
                    continue;
                }

                if (r < s + item.randomRate)
                {
                    return item;
                }

                s += item.randomRate;
            }
        }

        // Only entries of weight 0 (or one id listed twice) are left.
        BLog.LogError("技能池没有抽到不同的技能,改用保底技能");
        // May be null when no reserve skill is set; AddDifferent then adds no card.
        return p.ReserveSkill;
    }
}
