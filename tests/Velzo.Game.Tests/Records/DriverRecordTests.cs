/*
 * Checks drivers and trap mechanisms built from in-memory tables, and then the player's loadout on
 * top of them. Driver() loads a driver row and sets a level, from which the record works out its
 * values, skill chain and flush data. Levelling up goes through the static PlayerStateLink, where
 * the tests put a FakeItems inventory and a save callback so that they can see what was spent and
 * stored. The loadout tests go one level higher and check that the vehicle is refreshed only when
 * such a level-up succeeds.
 */
using Property;
using QuarnelUI;
using Table;
using Velzo.Combat;
using Velzo.Game.Tests.Data;
using Velzo.Player;

namespace Velzo.Game.Tests.Records;

/// <summary>An inventory in memory: spendable and equipped counts, an all-or-nothing spend and the messages shown.</summary>
internal sealed class FakeItems : IPlayerItems
{
    public Dictionary<uint, int> Spendable { get; } = [];

    public Dictionary<uint, int> Equipped { get; } = [];

    public List<uint> Messages { get; } = [];

    public int Spends { get; private set; }

    public bool RefuseSpend { get; set; }

    /// <summary>
    /// Equipped copies count only on request, so this number can exceed what UseItems is able to
    /// spend.
    /// </summary>
    public int GetItemCount(uint itemId, bool includeEquippedWeapons) =>
        Spendable.GetValueOrDefault(itemId) + (includeEquippedWeapons ? Equipped.GetValueOrDefault(itemId) : 0);

    /// <summary>
    /// Each cost is compared with the stock on its own before anything is deducted, so a refusal
    /// leaves the stock untouched. The same item listed twice is not added up here: with 40 in
    /// stock, two costs of 30 both pass the check.
    /// </summary>
    public bool UseItems(IReadOnlyList<(uint ItemId, int Count)> costs)
    {
        if (RefuseSpend || costs.Any(c => Spendable.GetValueOrDefault(c.ItemId) < c.Count))
        {
            return false;
        }

        foreach (var (id, count) in costs)
        {
            Spendable[id] -= count;
        }

        Spends++;
        return true;
    }

    public void ShowItemNotEnoughMsg(uint itemId) => Messages.Add(itemId);
}

/// <summary>Driver levels, values, skill chain and level-up; trap mechanism records and their damage source.</summary>
public class DriverRecordTests
{
    /// <summary>
    /// Driver 1 has the three wave factors a record expects, and driver 2 only two, which triggers
    /// the length error. Driver 2 also has far lower base values, so switching to it lowers the
    /// attack.
    /// </summary>
    private const string Drivers = """
        [
          {"ID": 1, "attack": 10, "hp": 100, "skillhurt": 5, "propertywavevalue": [1.2, 1, 1], "Skills": 901, "SkillLevelUpNeedLevel": [5, 10], "ActiveSkillLevel": 3},
          {"ID": 2, "attack": 1, "hp": 1, "skillhurt": 1, "propertywavevalue": [1, 1], "Skills": 901, "SkillLevelUpNeedLevel": [], "ActiveSkillLevel": 1}
        ]
        """;

    private static MemoryContent Content(string? levels = null)
    {
        // Level l adds 5l attack, 10l HP and l skill, and leaving that level costs 10l of item 100
        // and one of item 101. A test passes its own rows when it needs other costs or a missing
        // next level.
        levels ??= "[" + string.Join(",", Enumerable.Range(1, 10).Select(l => $"{{\"Level\": {l}, \"LevelUpAttack\": {l * 5}, \"LevelUpHp\": {l * 10}, \"LevelUpSkill\": {l}, \"NeedItemIDs\": [100, 101], \"NeedItemCounts\": [{l * 10}, 1]}}")) + "]";
        return new MemoryContent { MissingAsEmpty = true }
            .Table<TableCarDriver>(Drivers)
            .Table<TableDriverLevel>(levels)
            .Table<TablePlayerSkills>("""[{"ID": 901, "NextLevel": 902}, {"ID": 902, "NextLevel": 903}, {"ID": 903, "NextLevel": 0}]""")
            .Table<TableBuff>("""[{"ID": 7001, "buffType": 1}]""")
            .Table<TableMechworks>("""[{"ID": 1, "DamageType": 3, "HitLayer": "Player,Enemy", "attackBuff": [7001], "SelfBuff": [0, 7001, 5], "DamageValue": 30, "DamageFactor": 2, "DamageFre": 1, "ExcuteDelayTime": 0.5, "TriggerHide": true, "AutoHideTime": 4, "InitAni": "Idle"}, {"ID": 2, "DamageType": 9, "DamageValue": 30}]""");
    }

    private static DirverProperty Driver(uint id, int level)
    {
        var d = new DirverProperty();
        d.init(id);
        d.SetDriverLevel(level);
        return d;
    }

    /// <summary>
    /// A value is the base plus the level bonus, times its wave factor. Attack at level 1 is (10 +
    /// 5) * 1.2 = 18 and at level 4 (10 + 20) * 1.2 = 36; HP and skill have factor 1.
    /// </summary>
    [Theory]
    [InlineData(1, 18f, 110f, 6f)]
    [InlineData(4, 36f, 140f, 9f)]
    public void LevelValuesUseTheWaveFactors(int level, float attack, float hp, float skill)
    {
        using var scope = new RecordScope(Content());
        var d = Driver(1, level);
        Assert.Equal((attack, hp, skill), (d.AttackValue, d.HpValue, d.SkillValue));
    }

    /// <summary>
    /// The active skill opens at level 3 with 901. The levels in SkillLevelUpNeedLevel, 5 and 10,
    /// each move it one link along NextLevel, so level 9 still has 902 and level 10 ends at 903
    /// with no next skill. Below level 3 the skill and next ids are 0, but the step is already 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0u, 1, 0u, 0)]
    [InlineData(3, 901u, 1, 902u, 5)]
    [InlineData(5, 902u, 2, 903u, 10)]
    [InlineData(9, 902u, 2, 903u, 10)]
    [InlineData(10, 903u, 3, 0u, 0)]
    public void SkillChainUnlocksAtItsLevels(int level, uint skill, int step, uint next, int nextLevel)
    {
        using var scope = new RecordScope(Content());
        var d = Driver(1, level);
        Assert.Equal((skill, step, next, nextLevel), (d.CurrentSkill1ID, d.SkillLevel, d.NextSkillID, d.NextSkillLevelUpLevel));
    }

    /// <summary>
    /// Going from level 4 to 5 raises attack from 36 to 42, HP from 140 to 150 and skill from 9 to
    /// 10, which gives the rises 6, 10 and 1. Level 5 is also a skill level, so the flag is set.
    /// </summary>
    [Fact]
    public void FlushDataKeepsTheLastRiseWhenAttackDoesNotGrow()
    {
        using var scope = new RecordScope(Content());
        var d = Driver(1, 4);
        d.SetDriverLevel(5);
        Assert.Equal((6, 10, 1, true), (d.flushData.attackvalue, d.flushData.hpvalue, d.flushData.skillvalue, d.flushData.isSklllLevelUp));
        // Reusing the record for the weaker driver makes attack fall. The three stored rises stay
        // as they were, while the skill flag is worked out afresh and becomes false.
        d.init(2);
        d.SetDriverLevel(1);
        Assert.Equal((6, 10, 1), (d.flushData.attackvalue, d.flushData.hpvalue, d.flushData.skillvalue));
        Assert.False(d.flushData.isSklllLevelUp);
        Assert.Contains("角色基础属性浮动系数长度不等于3！", scope.Log.Errors);
    }

    /// <summary>
    /// SetDriverLevel looks up the row before it changes anything, so an unknown level returns
    /// false and the record stays at level 3.
    /// </summary>
    [Fact]
    public void MissingRowsAreLoggedAndChangeNothing()
    {
        using var scope = new RecordScope(Content());
        var d = Driver(1, 3);
        Assert.False(d.SetDriverLevel(42));
        Assert.Equal(3, d.CurrentLevel);
        Assert.Contains("设置驾驶员等级出错,不存在的驾驶员等级 level:42", scope.Log.Errors);
        new DirverProperty().init(77);
        Assert.Contains("不存在的驾驶员ID:77", scope.Log.Errors);
    }

    /// <summary>
    /// The cost comes from the row of the level being left. Level 4 takes 40 of item 100 and one of
    /// item 101, leaving 60 and 0.
    /// </summary>
    [Fact]
    public void ALevelUpSpendsTheWholeCostOnceSavesAndReportsTrue()
    {
        using var scope = new RecordScope(Content());
        var items = new FakeItems { Spendable = { [100] = 100, [101] = 1 } };
        PlayerStateLink.Items = items;
        int saved = 0;
        PlayerStateLink.SaveDriverLevel = level => saved = level;
        var d = Driver(1, 4);
        Assert.True(d.CheckLevelUpItem());
        Assert.True(d.DriverLevelUp());
        // The save callback receives the new level, 5, and both items go in a single UseItems
        // call.
        Assert.Equal((5, 5, 1), (d.CurrentLevel, saved, items.Spends));
        Assert.Equal((60, 0), (items.Spendable[100], items.Spendable[101]));
    }

    /// <summary>
    /// The cases in order: no next level despite plenty of items; 40 in stock against a cost of 50;
    /// 30 spendable plus 30 equipped, where equipped copies must not count; one item listed twice
    /// for 60 in total against 40; and an inventory that refuses the spend. In the fourth case
    /// FakeItems would accept both entries, so the refusal has to come from the driver record.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> Refusals() => new()
    {
        // level rows, level, spendable 100, equipped 100, spend refused
        { """[{"Level": 1, "NeedItemIDs": [100], "NeedItemCounts": [5]}]""", 1, 999, 0, false },
        { """[{"Level": 1, "NeedItemIDs": [100], "NeedItemCounts": [50]}, {"Level": 2}]""", 1, 40, 0, false },
        { """[{"Level": 1, "NeedItemIDs": [100], "NeedItemCounts": [50]}, {"Level": 2}]""", 1, 30, 30, false },
        { """[{"Level": 1, "NeedItemIDs": [100, 100], "NeedItemCounts": [30, 30]}, {"Level": 2}]""", 1, 40, 0, false },
        { """[{"Level": 1, "NeedItemIDs": [100], "NeedItemCounts": [30]}, {"Level": 2}]""", 1, 40, 0, true },
    };

    /// <summary>
    /// A refused level-up must leave three things alone: the level, the stock and the saved level.
    /// Saving or raising the level before UseItems has succeeded would break this.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ALevelUpThatCannotBePaidInFullSpendsNothingAndReportsFalse(string levels, int level, int spendable, int equipped, bool refuse)
    {
        using var scope = new RecordScope(Content(levels));
        var items = new FakeItems { Spendable = { [100] = spendable }, Equipped = { [100] = equipped }, RefuseSpend = refuse };
        PlayerStateLink.Items = items;
        bool saved = false;
        PlayerStateLink.SaveDriverLevel = _ => saved = true;
        var d = Driver(1, level);
        Assert.False(d.DriverLevelUp());
        Assert.Equal(level, d.CurrentLevel);
        Assert.Equal(spendable, items.Spendable[100]);
        Assert.False(saved);
    }

    /// <summary>
    /// Listeners to the player event run before those of the driver event, and the latter receive
    /// the flush data. The first level set on a new record counts as a rise from 0, hence 18.
    /// </summary>
    [Fact]
    public void DataChangeRaisesThePlayerThenTheDriverEvent()
    {
        using var scope = new RecordScope(Content());
        var order = new List<string>();
        // The delegates are kept in variables because removal needs the same ones that were added.
        DelegateCallBack player = () => order.Add("player");
        DelegateCallBack<DriverFlushData> driver = f => order.Add("driver " + f.attackvalue);
        EventManager.AddListenr(GameEventType.PlayerDataChanged, player);
        EventManager.AddListenr(GameEventType.DriverDataChange, driver);
        try
        {
            var d = Driver(1, 1);
            d.DispatchDataChange();
            Assert.Equal(["player", "driver 18"], order);
        }
        finally
        {
            // Removal sits in finally so that a failed assertion does not leave these listeners
            // registered for later tests.
            EventManager.RemoveListener(GameEventType.PlayerDataChanged, player);
            EventManager.RemoveListener(GameEventType.DriverDataChange, driver);
        }
    }

    /// <summary>
    /// The row has no HP column, yet a loaded trap has 1 HP, while a missing row leaves 0. Self
    /// buffs keep a slot per id, with null for 0 and for the unknown id 5.
    /// </summary>
    [Fact]
    public void TrapRecordsCopyTheirRowAndBuffs()
    {
        using var scope = new RecordScope(Content());
        var trap = new MechworksProperty();
        trap.init(1);
        Assert.Equal((1f, 1f, 30f), (trap.CurHP, trap.MaxHP, trap.DamageValue));
        Assert.Equal(["Player", "Enemy"], trap.HitLayer);
        Assert.Same(DataCache.GetTableData<TableMechworks>(m => m.ID == 1)!.attackBuff, trap.AttackBuff);
        Assert.Equal(3, trap.SelfBuff.Length);
        Assert.Null(trap.SelfBuff[0]);
        Assert.Equal(7001u, trap.SelfBuff[1]!.ID);
        Assert.Null(trap.SelfBuff[2]);
        Assert.Equal((MechworkDamageType.PlayerMaxHp, 2f, 0.5f, true, 4f, "Idle"), (trap.damageType, trap.DamageFactor, trap.ExcuteDelayTime, trap.TriggerHide, trap.AutoHideTime, trap.InitAni));

        var missing = new MechworksProperty();
        missing.init(3);
        Assert.Equal((0f, 0f), (missing.MaxHP, missing.DamageValue));
    }

    /// <summary>
    /// DamageType 9 is not handled, so the lookup logs it and returns 999999, whatever the value
    /// and factor are.
    /// </summary>
    [Fact]
    public void AnUnknownDamageSourceIsLoggedAndDealsAHugeValue()
    {
        using var scope = new RecordScope(Content());
        var trap = new MechworksProperty();
        trap.init(2);
        Assert.Equal(999999f, TrapDamage.GetTrapDamage(trap, trap.DamageValue, 5f));
        Assert.Contains("不可知的陷阱伤害来源类型，返回一个超大值方便策划查找!", scope.Log.Errors);

        var owner = new MechworksProperty { damageType = MechworkDamageType.Owner };
        // For Owner the result is the value times the factor, 10 * 5 = 50.
        Assert.Equal(50f, TrapDamage.GetTrapDamage(owner, 10f, 5f));
        // Damage based on the player's maximum HP is 0 when there is no player to read it from.
        var noPlayer = new MechworksProperty { damageType = MechworkDamageType.PlayerMaxHp };
        Assert.Equal(0f, TrapDamage.GetTrapDamage(noPlayer, 10f, 5f));
    }
}

/// <summary>The loadout's driver handling: select at the stored level, level up and refresh the vehicle.</summary>
public class LoadoutDriverTests
{
    /// <summary>
    /// Reaching MainPlayer through the scene manager is enough to have the lists filled, one entry
    /// for each row of the car and driver tables.
    /// </summary>
    [Fact]
    public void TheSceneManagersLoadoutKnowsEveryVehicleAndDriverRow()
    {
        using var scope = new RecordScope();
        var player = Velzo.Scenes.SceneMgr.I.MainPlayer;

        Assert.True(player.IsInited);
        Assert.NotEmpty(player.CarCfgList);
        Assert.Equal(Table.DataCache.GetTable<Table.TableCar>().Count, player.CarCfgList.Count);
        Assert.Equal(Table.DataCache.GetTable<Table.TableCarDriver>().Count, player.DriverCfgList.Count);
    }

    /// <summary>
    /// The role callback reads the local hp each time it is called, so changing hp between the
    /// steps shows whether the vehicle was refreshed.
    /// </summary>
    [Fact]
    public void ALoadoutLevelUpRefreshesTheVehicleOnlyOnSuccess()
    {
        using var scope = new RecordScope();
        var player = Velzo.Scenes.SceneMgr.I.MainPlayer;
        var car = player.GameObject.AddComponent<Velzo.Player.NewCarController>();
        car.CarProperty_ = new CarProperty();
        car.CarProperty_.init(1);
        player.CarController = car;
        var hp = 0;
        PlayerStateLink.CurrentRole = () => new CurrentRoleValues { CarHp = hp };
        // The first level-up takes 100 of the 150, and the remaining 50 do not pay for the second.
        var items = new FakeItems { Spendable = { [100] = 150 } };
        PlayerStateLink.Items = items;

        player.SelectDriver(1, 1);
        Assert.Equal((1u, 1), (player.DriverProperty.DriverID, player.DriverProperty.CurrentLevel));
        hp = 500;
        Assert.True(player.DriverLevelUp());
        Assert.Equal(500f, car.CarProperty_.MaxHP);
        hp = 900;
        Assert.False(player.DriverLevelUp());
        // The role HP is 900 by now, so a maximum still at 500 proves that the failed level-up did
        // not touch the vehicle.
        Assert.Equal(500f, car.CarProperty_.MaxHP);
        Assert.Equal((2, 50), (player.DriverProperty.CurrentLevel, items.Spendable[100]));
    }
}
