/*
 * Builds the floors of a random or bonus challenge from table rows and draws enemy strength and
 * spawns for them. InitChallengeLevel picks the floor's map id, loads the row for the scene type,
 * draws the rooms and then reads the strength ranges. Random floors put their fight and explore
 * rooms into a shuffled stock that GetNextTerrain uses up, while bonus floors give rooms fixed
 * cell indexes instead. Each room keeps its spawn texts and draws one alternative per point when
 * the spawn step changes. Id 0 stands for "no room" throughout the draws.
 */
using Common;
using Table;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Property;

/// <summary>A challenge scene controller that holds the challenge record of its battle.</summary>
public interface IChallengeScene
{
    /// <summary>
    /// Can be null, so callers must check before using the record.
    /// </summary>
    SubLevelChallengeProperty? LevelChallengeProperty { get; }
}

/// <summary>A battle scene controller that hands out its level's strength factors.</summary>
public interface ILevelRateScene
{
    float GetLevelDamageRate();

    float GetLevelHpRate();
}

/// <summary>A strength factor range in percent.</summary>
public struct ChallengeLevelEnemyPropertyRate
{
    public int min;
    public int max;

    /// <summary>
    /// Both values are whole percents; Draw divides by 100 after picking between them.
    /// </summary>
    public ChallengeLevelEnemyPropertyRate(int min, int max)
    {
        this.min = min;
        this.max = max;
    }
}

/// <summary>One drawn spawn point: what the spawner of the same point releases.</summary>
public class ChallengeEnemyPointInfo
{
    /// <summary>
    /// The fields follow the order of the comma-separated spawn text; GoldCount is its optional
    /// fifth value.
    /// </summary>
    public int NpcID;
    public int UpdateCondition;
    public int UpdateCount;
    public int UpdateThresholds;
    public int GoldCount;
}

/// <summary>The sub-level of a random or bonus random challenge: each floor's rooms, art style and enemy strength.</summary>
public class SubLevelChallengeProperty : SubLevelProperty
{
    public uint ChallengeLevelID;
    public uint ArtStyle;
    public int RoomCount;
    /// <summary>
    /// Set back to 0 by both floor draws, whereas CompleteFightRoomCount is set back by
    /// InitChallengeLevel itself.
    /// </summary>
    public int CompleteRoomCount;
    /// <summary>
    /// Also selects the strength range on bonus floors, so changing it changes how strong the next
    /// normal enemies are.
    /// </summary>
    public int CompleteFightRoomCount;
    public int GetAccCount;
    /// <summary>
    /// Grows by the row's OpenDoorAccCount with each floor that loads, so it is a total over
    /// floors, not the value of the current one.
    /// </summary>
    public int MaxAccCount;
    public TableChallengeLevel? m_ChallengeLevelTable;
    public TableStrongholdLevel? m_StrongholdLevelTable;
    public List<ChallengeTerrainProperty> BattleTerrainPropertys = [];
    public List<ChallengeTerrainProperty> ExploreTerrainPropertys = [];
    public List<ChallengeTerrainProperty> SpecialFightTerrainPropertys = [];
    public ChallengeTerrainProperty? BornTerrainProperty;
    public ChallengeTerrainProperty? FinalTerrainProperty;
    /// <summary>
    /// Stock of rooms not yet handed out on a random floor. It holds the same objects as the battle
    /// and explore lists.
    /// </summary>
    public List<ChallengeTerrainProperty> UnUseTerrains = [];
    public List<ChallengeLevelEnemyPropertyRate> EnemyAtkRates = [];
    public List<ChallengeLevelEnemyPropertyRate> EnemyHpRates = [];
    public List<ChallengeLevelEnemyPropertyRate> EnemyArmRates = [];
    public ChallengeLevelEnemyPropertyRate BossAtkRate;
    public ChallengeLevelEnemyPropertyRate BossHpRate;
    public ChallengeLevelEnemyPropertyRate BossArmRate;

    public override void init(uint id)
    {
        GetAccCount = 0;
        base.init(id);
    }

    /// <summary>
    /// A bad index, an unknown map id or another scene type is logged and ends the set-up early.
    /// The room lists and strength ranges of an earlier floor then stay in place.
    /// </summary>
    public void InitChallengeLevel(int subLevelIndex)
    {
        var floors = FloorIds();
        CompleteFightRoomCount = 0;
        if (subLevelIndex < 0 || subLevelIndex >= floors.Length)
        {
            BLog.LogError("初始化随机挑战关卡失败,关卡索引越界 subLevelIndex:" + Num(subLevelIndex));
            return;
        }

        // Trim removes spaces around the id, since NumberStyles.None accepts digits alone. Text
        // that does not parse leaves mapId at 0, which is then looked up like any other id.
        uint.TryParse(floors[subLevelIndex].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var mapId);
        switch (subLevelSceneType)
        {
            case eSceneType.eSceneType_RandomChallenge:
                m_ChallengeLevelTable = DataCache.GetTableData<TableChallengeLevel>(c => c.ID == mapId);
                if (m_ChallengeLevelTable == null)
                {
                    BLog.LogError("随机挑战关卡地图ID没找到 ID:" + Num(mapId));
                    return;
                }

                // Set once the row is known and before InitEnemyProperty runs, so a failed lookup
                // leaves the earlier id.
                ChallengeLevelID = mapId;
                DrawRandomFloor(m_ChallengeLevelTable);
                MaxAccCount += m_ChallengeLevelTable.OpenDoorAccCount;
                InitEnemyProperty();
                break;
            case eSceneType.eSceneType_BonusChallenge:
                m_StrongholdLevelTable = DataCache.GetTableData<TableStrongholdLevel>(c => c.ID == mapId);
                if (m_StrongholdLevelTable == null)
                {
                    BLog.LogError("据点关卡地图ID没找到 ID:" + Num(mapId));
                    return;
                }

                // Has to be set before InitEnemyProperty, because ReadPairs names this id in its
                // error messages.
                ChallengeLevelID = mapId;
                DrawStrongholdFloor(m_StrongholdLevelTable);
                MaxAccCount += m_StrongholdLevelTable.OpenDoorAccCount;
                InitEnemyProperty();
                break;
            default:
                BLog.LogError("关卡类型配置错误，这里应该是随机关卡和据点应该来的地方!");
                break;
        }
    }

    /// <summary>
    /// Takes the index of the floor to enter, not of the current one: with three floors, 2 gives
    /// true and 3 gives false.
    /// </summary>
    public bool HasNextFloor(int subLevelIndex) => subLevelIndex < FloorIds().Length;

    /// <summary>
    /// An empty pool gives 0, which MakeRoom turns into no room.
    /// </summary>
    public static uint GetRandomRoomID(uint[]? values) =>
        values == null || values.Length == 0 ? 0u : values[RecordRandom.Range(0, values.Length)];

    /// <summary>
    /// Takes the room out of the stock, so the same entry is not handed out twice; null once the
    /// stock is used up.
    /// </summary>
    public ChallengeTerrainProperty? GetNextTerrain()
    {
        if (UnUseTerrains.Count == 0)
        {
            BLog.LogError("获得随机房间失败，房间数量不够了");
            return null;
        }

        int i = RecordRandom.Range(0, UnUseTerrains.Count);
        var room = UnUseTerrains[i];
        UnUseTerrains.RemoveAt(i);
        return room;
    }

    public static void AddEnemyProperty(List<ChallengeLevelEnemyPropertyRate> list, int min, int max) =>
        list.Add(new ChallengeLevelEnemyPropertyRate(min, max));

    /// <summary>
    /// Every call draws afresh, so two enemies, or two calls for one enemy, can get different
    /// factors.
    /// </summary>
    public float GetDamageRate(bool isBoss) => Draw(EnemyAtkRates, BossAtkRate, isBoss);

    public float GetHpRate(bool isBoss) => Draw(EnemyHpRates, BossHpRate, isBoss);

    public float GetArmRate(bool isBoss) => Draw(EnemyArmRates, BossArmRate, isBoss);

    /// <summary>
    /// Depends on the table row of the current scene type, so it must run after that row is loaded.
    /// The enemy lists are emptied first; otherwise ranges of the last floor would stay in front
    /// and be picked.
    /// </summary>
    public void InitEnemyProperty()
    {
        EnemyAtkRates.Clear();
        EnemyHpRates.Clear();
        EnemyArmRates.Clear();
        if (subLevelSceneType == eSceneType.eSceneType_RandomChallenge && m_ChallengeLevelTable is { } level)
        {
            // A random floor has one range per value, and Draw uses it for bosses too.
            AddPair(EnemyAtkRates, level.LevelEnemyAtkRate);
            AddPair(EnemyHpRates, level.LevelEnemyHpRate);
            AddPair(EnemyArmRates, level.LevelEnemyArmorRate);
        }
        else if (subLevelSceneType == eSceneType.eSceneType_BonusChallenge && m_StrongholdLevelTable is { } hold)
        {
            ReadPairs(EnemyAtkRates, hold.LevelEnemyAtkRate, "据点怪物攻击系数配置错误，请检查! StrongholdLevelID:");
            ReadPairs(EnemyHpRates, hold.LevelEnemyHpRate, "据点怪物血量系数配置错误，请检查! StrongholdLevelID:");
            ReadPairs(EnemyArmRates, hold.LevelEnemyArmorRate, "据点怪物护甲系数配置错误，请检查! StrongholdLevelID:");
            var boss = LevelProperty.Split(hold.BossLevelRate, ';');
            // Expects attack, HP and armour ranges in that order, such as
            // "100,120;150,180;80,100". With any other number of parts the boss ranges keep their
            // earlier values.
            if (boss.Length == 3)
            {
                BossAtkRate = Pair(boss[0]);
                BossHpRate = Pair(boss[1]);
                BossArmRate = Pair(boss[2]);
            }
        }
    }

    /// <summary>
    /// Draws the room counts, then the rooms, then shuffles the stock, so that fight and explore
    /// rooms come out mixed.
    /// </summary>
    private void DrawRandomFloor(TableChallengeLevel level)
    {
        BattleTerrainPropertys.Clear();
        ExploreTerrainPropertys.Clear();
        UnUseTerrains.Clear();
        CompleteRoomCount = 0;

        var counts = LevelProperty.Split(level.RoomCount, ';');
        if (counts.Length != 3)
        {
            BLog.LogError("随机挑战关卡房间总数出错 data:" + level.RoomCount);
        }

        // The first part of RoomCount is the fight range and the third the explore range; the
        // second is not read here. A missing part is passed as null and counts as 0 to 0.
        int fight = DrawCount(counts.Length > 0 ? counts[0] : null, "战斗房间数量:");
        int explore = DrawCount(counts.Length > 2 ? counts[2] : null, "弹索房间数量:");

        DrawRooms(fight, level.FightRoom, "随机挑战关卡 战斗关卡数量为0!", room =>
        {
            BattleTerrainPropertys.Add(room);
            UnUseTerrains.Add(room);
        });
        DrawRooms(explore, level.ExploreRoom, "随机挑战关卡 探索关卡数量为0!", room =>
        {
            ExploreTerrainPropertys.Add(room);
            UnUseTerrains.Add(room);
        });

        // The shuffle hands back a new list and empties the one it was given.
        UnUseTerrains = CommonFunction.RandomList(UnUseTerrains);

        // The first and last rooms are kept out of UnUseTerrains, so GetNextTerrain cannot hand
        // them out.
        BornTerrainProperty = MakeRoom(GetRandomRoomID(level.BornRoom));
        FinalTerrainProperty = MakeRoom(GetRandomRoomID(level.FinalRoom));
        // The 2 stands for the born and final rooms: 5 fight and 2 explore rooms make 9.
        RoomCount = explore + fight + 2;
        DrawArtStyle(level.ArtStyle);
    }

    /// <summary>
    /// Places rooms on numbered cells. UnUseTerrains ends up empty here, so GetNextTerrain has
    /// nothing to give on such a floor.
    /// </summary>
    private void DrawStrongholdFloor(TableStrongholdLevel level)
    {
        BattleTerrainPropertys.Clear();
        ExploreTerrainPropertys.Clear();
        SpecialFightTerrainPropertys.Clear();
        UnUseTerrains.Clear();
        CompleteRoomCount = 0;

        BornTerrainProperty = MakeRoom(GetRandomRoomID(level.BornRoom));
        if (BornTerrainProperty != null)
        {
            BornTerrainProperty.AllocationTerrainIndex = PickIndex(level.BornRoomIndex);
        }

        FinalTerrainProperty = MakeRoom(GetRandomRoomID(level.FinalRoom));
        if (FinalTerrainProperty != null)
        {
            FinalTerrainProperty.AllocationTerrainIndex = PickIndex(level.FinalRoomIndex);
        }

        // A working copy, because each placed room removes its cell and the table row must stay
        // whole for the next draw.
        var cells = new List<int>(level.ExploreAndFightRoomIndex.OrEmpty());
        // Fight rooms choose first; explore rooms share the cells that are left.
        DrawPlacedRooms(level.FightRoomCount, level.FightRoom, cells, BattleTerrainPropertys);
        if (level.ExploreRoomCount <= 0 || cells.Count == 0)
        {
            BLog.LogError("随机挑战关卡 探索关卡数量为0!");
        }
        else
        {
            DrawPlacedRooms(level.ExploreRoomCount, level.ExploreRoom, cells, ExploreTerrainPropertys);
        }

        var specialCells = level.SpecialFightRoomIndex.OrEmpty();
        if (specialCells.Length > 0)
        {
            var entries = LevelProperty.Split(level.SpecialFightRoom, ';');
            // Entry j belongs to cell j, so the special rooms are placed only if both lists have
            // the same length.
            if (entries.Length == specialCells.Length)
            {
                for (int j = 0; j < entries.Length; j++)
                {
                    // One entry lists alternative ids, such as "31,32". An id that does not parse
                    // becomes 0, and drawing it leaves that cell without a special room.
                    var ids = entries[j].Split(',').Select(t => uint.TryParse(t.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0u).ToArray();
                    if (MakeRoom(GetRandomRoomID(ids)) is { } room)
                    {
                        room.AllocationTerrainIndex = specialCells[j];
                        SpecialFightTerrainPropertys.Add(room);
                    }
                }
            }
        }

        // Counts the rooms really made, since a draw can skip a room when the id is 0 or the cells
        // run out.
        RoomCount = BattleTerrainPropertys.Count + ExploreTerrainPropertys.Count + SpecialFightTerrainPropertys.Count + 2;
        DrawArtStyle(level.ArtStyle);
    }

    // count draws from a pool of the ids: each id once before any repeats.
    private static void DrawRooms(int count, uint[]? ids, string zeroMessage, Action<ChallengeTerrainProperty> add)
    {
        if (count <= 0)
        {
            BLog.LogError(zeroMessage);
            return;
        }

        var all = ids.OrEmpty();
        // Copied so that taking ids out leaves the table's array untouched.
        var pool = new List<uint>(all);
        for (int i = 0; i < count; i++)
        {
            if (MakeRoom(NextRoomId(pool, all)) is { } room)
            {
                add(room);
            }
        }
    }

    // The next id of the pool, taken out; once the pool is spent, any id again.
    private static uint NextRoomId(List<uint> pool, uint[] all)
    {
        // With ids 11 and 12 and three draws, the first two give both ids in some order and the
        // third repeats one of them.
        if (pool.Count == 0)
        {
            return GetRandomRoomID(all);
        }

        int at = RecordRandom.Range(0, pool.Count);
        uint id = pool[at];
        pool.RemoveAt(at);
        return id;
    }

    /// <summary>
    /// Shrinks the caller's cell list as it goes, so a second call with the same list cannot reuse
    /// a cell.
    /// </summary>
    private static void DrawPlacedRooms(int count, uint[]? ids, List<int> cells, List<ChallengeTerrainProperty> into)
    {
        var all = ids.OrEmpty();
        var pool = new List<uint>(all);
        for (int i = 0; i < count; i++)
        {
            uint id = NextRoomId(pool, all);
            // The draw is spent even when skipped, so fewer than count rooms may be added.
            if (id == 0 || cells.Count == 0)
            {
                continue;
            }

            if (MakeRoom(id) is { } room)
            {
                int cell = RecordRandom.Range(0, cells.Count);
                room.AllocationTerrainIndex = cells[cell];
                cells.RemoveAt(cell);
                into.Add(room);
            }
        }
    }

    /// <summary>
    /// Gives null for id 0 alone. An id with no table row still yields a room, but with ID 0, a
    /// null TerrainTable and no spawn data.
    /// </summary>
    private static ChallengeTerrainProperty? MakeRoom(uint id)
    {
        if (id == 0)
        {
            return null;
        }

        var room = new ChallengeTerrainProperty();
        room.init(id);
        return room;
    }

    /// <summary>
    /// An empty list gives index 0.
    /// </summary>
    private static int PickIndex(int[]? cells)
    {
        var list = cells.OrEmpty();
        return list.Length == 0 ? 0 : list[RecordRandom.Range(0, list.Length)];
    }

    /// <summary>
    /// Reads "3,6" as lower bound 3 and upper bound 6; a single number serves as both. Text that
    /// does not parse counts as 0.
    /// </summary>
    private static int DrawCount(string? range, string label)
    {
        var parts = (range ?? string.Empty).Split(',');
        int min = parts.Length > 0 ? ParseInt(parts[0]) : 0;
        int max = parts.Length > 1 ? ParseInt(parts[1]) : min;
        int count = RecordRandom.Range(min, max);
        BLog.LogError(label + Num(count) + " 最小值:" + Num(min) + " 最大值:" + Num(max));
        return count;
    }

    private void DrawArtStyle(uint[]? styles)
    {
        var list = styles.OrEmpty();
        if (list.Length == 0)
        {
            BLog.LogError("美术风格字段没有配！ArtStyle");
            // ArtStyle keeps its earlier value when there is nothing to draw from.
            return;
        }

        ArtStyle = list[RecordRandom.Range(0, list.Length)];
    }

    /// <summary>
    /// Picks the range by scene type, then a percent within it. A missing range or another scene
    /// type gives 0, not 1, so callers get a zero factor.
    /// </summary>
    private float Draw(List<ChallengeLevelEnemyPropertyRate> list, ChallengeLevelEnemyPropertyRate boss, bool isBoss)
    {
        ChallengeLevelEnemyPropertyRate pair;
        switch (subLevelSceneType)
        {
            case eSceneType.eSceneType_RandomChallenge:
                if (list.Count == 0)
                {
                    return 0f;
                }

                pair = list[0];
                break;
            case eSceneType.eSceneType_BonusChallenge:
                if (isBoss)
                {
                    pair = boss;
                }
                else if (list.Count == 0)
                {
                    return 0f;
                }
                else
                {
                    // Strength rises with cleared fight rooms and stays at the last range: with
                    // three ranges, 0 cleared uses the first, and 2 or more use the third.
                    pair = list[Math.Clamp(CompleteFightRoomCount, 0, list.Count - 1)];
                }

                break;
            default:
                return 0f;
        }

        // Turns whole percents into a factor: a drawn 120 gives 1.2.
        return RecordRandom.Range(pair.min, pair.max) / 100f;
    }

    private static void AddPair(List<ChallengeLevelEnemyPropertyRate> list, int[]? values)
    {
        var v = values.OrEmpty();
        // Fewer than two values add nothing, which makes Draw return 0 for that list.
        if (v.Length >= 2)
        {
            AddEnemyProperty(list, v[0], v[1]);
        }
    }

    private void ReadPairs(List<ChallengeLevelEnemyPropertyRate> list, string? text, string message)
    {
        // The order of entries matters, since Draw picks by position. An entry with one number is
        // logged and left out, moving later ones forward; one with more than two is logged but its
        // first two are used.
        foreach (var entry in LevelProperty.Split(text, ';'))
        {
            var parts = entry.Split(',');
            if (parts.Length != 2)
            {
                BLog.LogError(message + Num(ChallengeLevelID));
            }

            if (parts.Length >= 2)
            {
                AddEnemyProperty(list, ParseInt(parts[0]), ParseInt(parts[1]));
            }
        }
    }

    private static ChallengeLevelEnemyPropertyRate Pair(string text)
    {
        var parts = text.Split(',');
        // A single number is used for both ends of the range.
        return new ChallengeLevelEnemyPropertyRate(ParseInt(parts[0]), parts.Length > 1 ? ParseInt(parts[1]) : ParseInt(parts[0]));
    }

    private string[] FloorIds() => LevelProperty.Split(m_table?.TerrainModel, ';');

    /// <summary>
    /// Text that is not a whole number counts as 0.
    /// </summary>
    private static int ParseInt(string text) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One room of a challenge floor and the draw of its spawn points.</summary>
public class ChallengeTerrainProperty : PropertyBase
{
    /// <summary>
    /// Filled after the row is found, so it stays 0 in a new room whose id is unknown.
    /// </summary>
    public uint ID;
    public TableChallengeTerrain? TerrainTable;
    /// <summary>
    /// Cell index given by DrawStrongholdFloor; random floors leave it at 0.
    /// </summary>
    public int AllocationTerrainIndex;

    /// <summary>Spawn-point number (0 to 8 for EnemyA to EnemyI) → its alternatives.</summary>
    public SortedDictionary<int, string> EnemyDatas = [];
    public List<ChallengeEnemyPointInfo> CurrentEnemyInfos = [];
    /// <summary>
    /// -1 means nothing drawn yet, so the first step from 0 upwards triggers a draw.
    /// </summary>
    public int CurrentEnemyStep = -1;

    public override void init(uint id)
    {
        base.init(id);
        TerrainTable = DataCache.GetTableData<TableChallengeTerrain>(t => t.ID == id);
        if (TerrainTable == null)
        {
            BLog.LogError("随机挑战关卡房间ID没找到 ID：" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }

        ID = id;
        EnemyDatas.Clear();
        string?[] columns = [TerrainTable.EnemyA, TerrainTable.EnemyB, TerrainTable.EnemyC, TerrainTable.EnemyD, TerrainTable.EnemyE, TerrainTable.EnemyF, TerrainTable.EnemyG, TerrainTable.EnemyH, TerrainTable.EnemyI];
        for (int i = 0; i < columns.Length; i++)
        {
            // Empty columns get no entry, so they take no part in the spawn draw.
            if (!string.IsNullOrEmpty(columns[i]))
            {
                EnemyDatas[i] = columns[i]!;
            }
        }

        CurrentEnemyStep = -1;
    }

    /// <summary>The point's draw for this spawn step; a new step draws every point again.</summary>
    public ChallengeEnemyPointInfo? GetEnemyPointInfo(int step, int pointindex)
    {
        // Points asked for in the same step share one draw, so repeated calls with a valid index
        // give the same result. A negative step never redraws and reads what is there.
        if (step >= 0 && step != CurrentEnemyStep)
        {
            CurrentEnemyStep = step;
            InitEnemyPoint();
        }

        if (CurrentEnemyInfos.Count == 0)
        {
            return null;
        }

        if (pointindex < 0 || pointindex >= CurrentEnemyInfos.Count)
        {
            // An index outside the list falls back to a random entry, which can differ between
            // calls.
            return CurrentEnemyInfos[RecordRandom.Range(0, CurrentEnemyInfos.Count)];
        }

        return CurrentEnemyInfos[pointindex];
    }

    public void InitEnemyPoint()
    {
        CurrentEnemyInfos.Clear();
        if (EnemyDatas.Count == 0)
        {
            BLog.LogError("刷怪点数据配置错误! 地形ID：" + ID.ToString(CultureInfo.InvariantCulture));
        }

        // The dictionary is sorted by key, so the drawn entries follow the column order from
        // EnemyA to EnemyI.
        foreach (var text in EnemyDatas.Values)
        {
            if (AnalysisEnemyPointData(text) is { } info)
            {
                CurrentEnemyInfos.Add(info);
            }
        }
    }

    /// <summary>
    /// Picks one alternative split by ';' and reads its fields. From "101,1,3,0,50;102,1,2,0" it
    /// takes either NPC 101 with 50 gold or NPC 102 with none.
    /// </summary>
    public ChallengeEnemyPointInfo? AnalysisEnemyPointData(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var choices = text.Split(';');
        var choice = choices[RecordRandom.Range(0, choices.Length)];
        var parts = choice.Split(',');
        if (parts.Length <= 3)
        {
            BLog.LogError("刷怪点数据配置错误! 地形ID：" + ID.ToString(CultureInfo.InvariantCulture) + " 数据：" + choice);
            // Too few fields give a record of zeros rather than null, so the point still takes its
            // place in the list.
            return new ChallengeEnemyPointInfo();
        }

        return new ChallengeEnemyPointInfo
        {
            NpcID = Int(parts[0]),
            UpdateCondition = Int(parts[1]),
            UpdateCount = Int(parts[2]),
            UpdateThresholds = Int(parts[3]),
            GoldCount = parts.Length == 5 ? Int(parts[4]) : 0,
        };

        // A field that is not a number becomes 0 without a message.
        static int Int(string t) => int.TryParse(t.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
