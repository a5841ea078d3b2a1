using Table;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Property;

public enum eLevelPatternType
{
    eLevelPatternType_None = -1,
    eLevelPatternType_NewGuide = 0,
    eLevelPatternType_Clean = 1,
    eLevelPatternType_Protection = 2,
    eLevelPatternType_TreeChallenge = 3,
    eLevelPatternType_RandomChallenge = 4,
}

/// <summary>A level: an ordered group of sub-levels.</summary>
public class LevelProperty : PropertyBase
{
    public Tablelevels? m_table;
    public uint levelID;
    public string? levelName;
    public eLevelPatternType levelPatternType;

    /// <summary>Sub-level ids by play position, from 0.</summary>
    public Dictionary<int, uint> subLevelIDs = [];
    public bool IsNoviceGuide;

    public override void init(uint id)
    {
        levelID = id;
        subLevelIDs = [];
        m_table = DataCache.GetTableData<Tablelevels>(r => r.ID == id);
        InitPropertys();
    }

    protected void InitPropertys()
    {
        if (m_table == null)
        {
            BLog.LogError("关卡表中没有该关卡 id:" + levelID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        levelName = m_table.LevelName;
        foreach (var piece in Split(m_table.subLevels, ';'))
        {
            if (uint.TryParse(piece.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var subId))
            {
                subLevelIDs[subLevelIDs.Count] = subId;
            }
            else
            {
                BLog.LogError("关卡的子关卡ID不是数字 id:" + levelID.ToString(CultureInfo.InvariantCulture) + " subLevels:" + m_table.subLevels);
            }
        }

        levelPatternType = (eLevelPatternType)m_table.LevelPatternType;
        IsNoviceGuide = m_table.IsNoviceGuide > 0;
    }

    internal static string[] Split(string? text, char separator) => string.IsNullOrEmpty(text) ? [] : text.Split(separator);
}

/// <summary>A level of the tree challenge, with its chosen trunk and branch.</summary>
public class TreeChallengeLevelProperty : LevelProperty
{
    public Tabletreetrunk? TreetrunkCfg;
    public Tabletreebranch? TreeBranchCfg;

    public void SetTreeChallengeInfo(uint trunkID, uint branchID)
    {
        TreetrunkCfg = DataCache.GetTableData<Tabletreetrunk>(r => r.ID == trunkID);
        TreeBranchCfg = DataCache.GetTableData<Tabletreebranch>(r => r.ID == branchID);
    }
}

/// <summary>One campaign terrain step.</summary>
public class TerrainProperty : PropertyBase
{
    public TableTerrain? m_table;
    public int TerrainIndex;
    public string? TerrainModel;
    public uint TerrainID;
    public uint DropHpItemID;
    public float DropHpItemRate;
    public float DamageRate;
    public float HpRate;
    public int CoinCount;
    public int PlayerExp;
    public int DropAccessorieCount;

    public override void init(uint id)
    {
        TerrainID = id;
        m_table = DataCache.GetTableData<TableTerrain>(r => r.TerrainID == id);
    }

    /// <summary>The step's terrain template key, from its row.</summary>
    public void SetTerrainModel() =>
        TerrainModel = m_table == null ? null : TemplatePaths.RootPath + TemplatePaths.LevelsFolder + m_table.TerrainModel;

    /// <summary>Rolls the coins: an integer from min up to but excluding max; min when equal; 0 when max is below min.</summary>
    public void SetCoinCount(int min, int max) => CoinCount = max < min ? 0 : RecordRandom.Range(min, max);
}

/// <summary>Where a dead enemy came from, as the kill counters need it.</summary>
public interface ISpawnerInfo
{
    /// <summary>The enemy id the spawner releases.</summary>
    int NpcID { get; }

    bool IsBoss { get; }
}

/// <summary>Sends one client action to the game server and calls back once with (success, message).</summary>
public interface IClientActionSender
{
    void ClientActionAsync(int actionType, int parameter, Action<bool, string> callback);
}

/// <summary>The sub-level of the running battle: its terrain steps and battle counters.</summary>
public class SubLevelProperty : PropertyBase
{
    public const int KillBossAction = 4;
    public const int KillLittleMonsterAction = 5;

    public Tablesublevels? m_table;
    public uint subLevelID;
    public eSceneType subLevelSceneType;
    public string? levelname;
    public string? sceneName;
    public string? bgMusic;
    public float gameTimeSec;
    public int DeathCount;
    public int[] ExtraItemsCount = new int[4];
    public TerrainProperty? ReconnectTerrain;
    public List<TerrainProperty> terrainDatas = [];
    public List<int> randomTerrainIndex = [];
    public int m_KillBossCount;
    public int m_KillLittleCount;

    /// <summary>
    /// The terrain choices saved by the last play of the sub-level at this index on the current
    /// planet, or null; the player's level progress supplies it.
    /// </summary>
    public static Func<int, int[]?>? SavedTerrainChoices
    {
        get => PerWorld<LevelLinks>.Current.SavedTerrainChoices;
        set => PerWorld<LevelLinks>.Current.SavedTerrainChoices = value;
    }

    /// <summary>The game-server client that takes the kill reports.</summary>
    public static IClientActionSender? ClientActions
    {
        get => PerWorld<LevelLinks>.Current.ClientActions;
        set => PerWorld<LevelLinks>.Current.ClientActions = value;
    }

    public override void init(uint id)
    {
        gameTimeSec = 0;
        DeathCount = 0;
        subLevelID = id;
        m_table = DataCache.GetTableData<Tablesublevels>(r => r.ID == id);
        if (m_table == null)
        {
            BLog.LogError("子关卡表中没有该关卡 id:" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }

        levelname = m_table.LevelName;
        sceneName = m_table.SceneName;
        bgMusic = m_table.BGMusic;
        subLevelSceneType = (eSceneType)m_table.LevelType;

        ReconnectTerrain = new TerrainProperty();
        ReconnectTerrain.init(m_table.ReconnectTerrain);
        ReconnectTerrain.SetTerrainModel();
    }

    public void InitTerrainModels(int levelindex)
    {
        randomTerrainIndex = [];
        terrainDatas = [];
        if (m_table == null)
        {
            return;
        }

        int[]? previous = null;
        if (levelindex >= 0 && subLevelSceneType == eSceneType.eSceneType_Clean)
        {
            previous = SavedTerrainChoices?.Invoke(levelindex);
        }

        var steps = LevelProperty.Split(m_table.TerrainModel, ';');
        var coins = LevelProperty.Split(m_table.CoinCount, ';');
        var hpDrops = LevelProperty.Split(m_table.DropHpItemRate, ';');
        var damage = m_table.LevelDamageRate.OrEmpty();
        var hp = m_table.LevelHpRate.OrEmpty();
        var exp = m_table.PlayerExp.OrEmpty();
        var accessories = m_table.IsDropAccessories.OrEmpty();
        var n = steps.Length;
        if (damage.Length != n || hp.Length != n || exp.Length != n || accessories.Length != n || coins.Length != n || hpDrops.Length != n)
        {
            BLog.LogError(
                "初始化子关卡地形数据失败 terrainCount:" + Num(n) + " DamageRateCount:" + Num(damage.Length) + " HpRateCount:" + Num(hp.Length)
                + " PlayerExpCount:" + Num(exp.Length) + " CoinCount:" + Num(coins.Length));
            return;
        }

        var oldChoices = previous != null && previous.Length == n ? new List<int>(previous) : null;
        for (var i = 0; i < n; i++)
        {
            var alternatives = steps[i].Split(',');
            var choice = oldChoices != null && alternatives.Length >= 2 ? GetRandomTerrainIndex(i, alternatives.Length, oldChoices) : 0;
            var idText = alternatives[choice].Trim();
            uint.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var terrainId);
            if (DataCache.GetTableData<TableTerrain>(r => r.TerrainID == terrainId) == null)
            {
                BLog.LogError("地形没有找到，id:" + idText);
                return;
            }

            randomTerrainIndex.Add(choice);
            var step = new TerrainProperty();
            step.init(terrainId);
            step.DamageRate = damage[i];
            step.HpRate = hp[i];
            step.PlayerExp = exp[i];
            step.SetTerrainModel();
            step.DropAccessorieCount = accessories[i];
            step.TerrainIndex = i;

            var coin = coins[i].Split(',');
            if (coin.Length == 2)
            {
                step.SetCoinCount(ParseInt(coin[0]), ParseInt(coin[1]));
            }

            var drop = hpDrops[i].Split(',');
            if (drop.Length == 2)
            {
                step.DropHpItemRate = float.TryParse(drop[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) ? rate : 0;
                step.DropHpItemID = uint.TryParse(drop[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var item) ? item : 0;
            }

            terrainDatas.Add(step);
        }
    }

    public float GetDamageRate(int index) => InSteps(index) ? terrainDatas[index].DamageRate : 0;

    public float GetHpRate(int index) => InSteps(index) ? terrainDatas[index].HpRate : 0;

    public int GetPlayerExp(int index) => InSteps(index) ? terrainDatas[index].PlayerExp : 0;

    /// <summary>An alternative index in [0, length) other than the one played last time at this step.</summary>
    public int GetRandomTerrainIndex(int terrainIndex, int length, List<int> oldData)
    {
        if (terrainIndex < 0 || terrainIndex >= oldData.Count || length < 2)
        {
            return 0;
        }

        int pick;
        do
        {
            pick = RecordRandom.Range(0, length);
        }
        while (pick == oldData[terrainIndex]);
        return pick;
    }

    /// <summary>Counts a death: the boss of a boss spawner is a boss kill, anything else a little kill.</summary>
    public void MonsterDeath(uint enemyID, ISpawnerInfo? summonParent)
    {
        if (summonParent is { IsBoss: true } && (long)enemyID == summonParent.NpcID)
        {
            m_KillBossCount++;
        }
        else
        {
            m_KillLittleCount++;
        }
    }

    /// <summary>
    /// Reports both kill counters. A successful report takes off the count it carried, so kills
    /// recorded while the report was on its way are kept for the next one.
    /// </summary>
    public void SubmitKillData()
    {
        var sender = ClientActions;
        if (sender == null)
        {
            BLog.LogWarning("击杀数据未上报: 没有服务器连接");
            return;
        }

        var bosses = m_KillBossCount;
        sender.ClientActionAsync(KillBossAction, bosses, (ok, msg) =>
        {
            if (ok)
            {
                m_KillBossCount = Math.Max(0, m_KillBossCount - bosses);
            }

            BLog.Log(msg);
        });

        var little = m_KillLittleCount;
        sender.ClientActionAsync(KillLittleMonsterAction, little, (ok, msg) =>
        {
            if (ok)
            {
                m_KillLittleCount = Math.Max(0, m_KillLittleCount - little);
            }

            BLog.Log(msg);
        });
    }

    private bool InSteps(int index) => index >= 0 && index < terrainDatas.Count;

    private static int ParseInt(string s) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What the level records of one world reach outside themselves.</summary>
internal sealed class LevelLinks
{
    public Func<int, int[]?>? SavedTerrainChoices { get; set; }

    public IClientActionSender? ClientActions { get; set; }
}
