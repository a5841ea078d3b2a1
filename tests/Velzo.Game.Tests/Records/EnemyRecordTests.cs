/*
 * Checks how an enemy record is filled from its npc row and its death-and-hit row, and how
 * GrowUpWithLevel then scales it. Growth depends on the current scene, so a test first calls
 * TestChallengeScene.Enter with a scene kind and, for the challenge kinds, a record from
 * Challenge(). Plain scenes use the rates stored on the enemy, the bonus challenge uses the
 * challenge's rates, and the random challenge uses the player's own strength. The last tests cover
 * the player counts that feed this growth and the spawner release that sets the rates.
 */
using Property;
using Table;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Game.Tests.Data;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Records;

/// <summary>A battle scene controller for tests: its kind and challenge record are set by the test.</summary>
internal sealed class TestChallengeScene : SceneBase, IChallengeScene, ILevelRateScene
{
    public SubLevelChallengeProperty? LevelChallengeProperty { get; set; }

    public float LevelDamageRate { get; set; } = 1f;

    public float LevelHpRate { get; set; } = 1f;

    public override float GetLevelDamageRate() => LevelDamageRate;

    public override float GetLevelHpRate() => LevelHpRate;

    /// <summary>
    /// The kind and record are set before the scene becomes current, so code that asks the scene
    /// manager finds a complete scene. Without a call to this method there is no scene and growth
    /// does nothing.
    /// </summary>
    public static TestChallengeScene Enter(eSceneType kind, SubLevelChallengeProperty? record = null)
    {
        var scene = World.Current.CreateObject("scene").AddComponent<TestChallengeScene>();
        scene.m_CurrentType = kind;
        scene.LevelChallengeProperty = record;
        SceneMgr.I.CurrentScene = scene;
        return scene;
    }
}

/// <summary>The enemy record: its rows, hit reactions and growth in each scene kind.</summary>
public class EnemyRecordTests
{
    /// <summary>
    /// Npc 1 has every growth factor and a full death row. Npc 2 does not grow and points to death
    /// row 99, which does not exist. Npc 3 uses death row 2, whose small hit list is empty.
    /// </summary>
    private const string Npcs = """
        [
          {"ID": 1, "NpcCamp": 1, "WeightType": 3, "IsGrowWithLevel": true, "MaxHp": 100, "DamageValue": 10, "Armor": 50, "HpRate": 2, "AtkRate": 0.1, "ArmorRate": 1, "SkillIDs": [3001, 3002], "DeadAndHitID": 1, "UltimatePoints": 4, "EnemyType": 3},
          {"ID": 2, "IsGrowWithLevel": false, "MaxHp": 100, "DamageValue": 10, "Armor": 50, "DeadAndHitID": 99},
          {"ID": 3, "IsGrowWithLevel": true, "MaxHp": 100, "DamageValue": 10, "Armor": 0, "HpRate": 1, "AtkRate": 1, "DeadAndHitID": 2}
        ]
        """;

    /// <summary>
    /// SmallHitAni mixes valid "layer,state" pairs with an entry of one part and one of three, to
    /// show that only exact pairs are kept.
    /// </summary>
    private const string DeadAndHit = """
        [
          {"ID": 1, "IsDeadSink": true, "DeadDisappearEffect": "Fade", "SmallHitAni": "0,Hit_1;1;1,Hit_2;2,Hit_3,x", "BigHitAni": "3,Hit_Big"},
          {"ID": 2, "SmallHitAni": "", "BigHitAni": "0,Hit_Big"}
        ]
        """;

    /// <summary>
    /// Pairs with equal ends make the challenge rates exact instead of random, so growth can be
    /// compared with fixed numbers. The armour rate of 200 in the random challenge is a factor of
    /// 2, since rates are percentages.
    /// </summary>
    private static MemoryContent Content() =>
        WeaponFixture.Plain()
            .Table<TableNpc>(Npcs)
            .Table<TableNpcDeadAndHitConfig>(DeadAndHit)
            .Table<Tablesublevels>("""[{"ID": 50, "LevelType": 8, "TerrainModel": "1"}, {"ID": 51, "LevelType": 9, "TerrainModel": "1"}]""")
            .Table<TableChallengeLevel>("""[{"ID": 1, "RoomCount": "1,2;0,0;0,1", "FightRoom": [1], "ExploreRoom": [1], "BornRoom": [1], "FinalRoom": [1], "ArtStyle": [1], "LevelWeaponRate": 1, "LevelSkillRate": 0.5, "LevelEnemyAtkRate": [100, 100], "LevelEnemyHpRate": [100, 100], "LevelEnemyArmorRate": [200, 200], "RewardGrowupRate": [1.1, 1.05, 5, 3]}]""")
            .Table<TableStrongholdLevel>("""[{"ID": 1, "FightRoomCount": 0, "ExploreRoomCount": 0, "ArtStyle": [1], "LevelEnemyAtkRate": "200,200;300,300", "LevelEnemyHpRate": "150,150;250,250", "LevelEnemyArmorRate": "100,100;400,400", "BossLevelRate": "500,500;600,600;700,700"}]""")
            .Table<TableChallengeTerrain>("""[{"ID": 1, "EnemyA": "1,0,1,0"}]""")
            .Table<TableCar>("""[{"ID": 1, "CarSize": [1, 1, 1]}]""");

    /// <summary>
    /// Only loads the rows; growth is a separate call, which lets a test set the level rates in
    /// between.
    /// </summary>
    private static EnemyProperty Enemy(uint id)
    {
        var e = new EnemyProperty();
        e.init(id);
        return e;
    }

    private static SubLevelChallengeProperty Challenge(uint subLevel)
    {
        var c = new SubLevelChallengeProperty();
        c.init(subLevel);
        c.InitChallengeLevel(0);
        return c;
    }

    /// <summary>
    /// Armour stays 0 after loading although the row says 50, because only growth fills it in.
    /// </summary>
    [Fact]
    public void TheRecordCopiesBothRowsAndItsHitReactions()
    {
        using var scope = new RecordScope(Content());
        var e = Enemy(1);
        Assert.Equal((100f, 100f, 10f, 0f), (e.CurHP, e.MaxHP, e.DamageValue, e.MaxArmor));
        Assert.Equal((MonsterWeightType.Big, Camp.Enemy, EnemyType.EnemyType_NormalEnemy, 4u), (e.eWeightType, e.EnemyCamp, e.eEnemyType, e.UltimatePoints));
        Assert.Equal([3001u, 3002u], e.SkillIDs);
        // The skill ids are copied, so changing the enemy's list leaves the shared table row
        // alone.
        Assert.NotSame(e.m_EnemyCfg!.SkillIDs, e.SkillIDs);
        Assert.Equal((true, "Fade"), (e.IsDeadSink, e.DeadDisappearEffect));
        // The entries "1" and "2,Hit_3,x" do not have exactly two parts and are skipped, while the
        // valid pairs keep their order.
        Assert.Equal([(0, "Hit_1"), (1, "Hit_2")], e.SmallHitAniInfos!.Select(h => (h.AniLayer, h.AniState)));
        Assert.Equal([(3, "Hit_Big")], e.BigHitAniInfos!.Select(h => (h.AniLayer, h.AniState)));
        // An empty animation column gives null, not an empty array.
        Assert.Null(Enemy(3).SmallHitAniInfos);
    }

    /// <summary>
    /// The two rows are independent. Without an npc row the values stay 0 and growth is harmless
    /// even with a rate of 2; without a death row the combat values load and only the death and hit
    /// parts stay empty.
    /// </summary>
    [Fact]
    public void AMissingRowOrDeathRowLeavesTheirPartsEmpty()
    {
        using var scope = new RecordScope(Content());
        TestChallengeScene.Enter(eSceneType.eSceneType_Clean);
        var missing = Enemy(404);
        missing.LevelHpRate = 2f;
        missing.GrowUpWithLevel(false);
        Assert.Equal((0f, 0f, 0f), (missing.MaxHP, missing.DamageValue, missing.MaxArmor));
        Assert.Empty(missing.SkillIDs);
        Assert.Null(missing.m_DeadHitConfig);
        Assert.Null(missing.SmallHitAniInfos);

        var noDeath = Enemy(2);
        Assert.Equal((100f, 10f), (noDeath.MaxHP, noDeath.DamageValue));
        Assert.Null(noDeath.m_DeadHitConfig);
        Assert.False(noDeath.IsDeadSink);
        Assert.Null(noDeath.DeadDisappearEffect);
        Assert.Null(noDeath.BigHitAniInfos);
    }

    /// <summary>
    /// HP and damage keep their row value when their rate is 0, but armour is always 50 times the
    /// HP rate, so it drops to 0. With rates 0.5 and 2 the results are 50 HP, 20 damage and 25
    /// armour.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 200f, 10f, 100f)]
    [InlineData(0f, 1.5f, 100f, 15f, 0f)]
    [InlineData(0.5f, 2f, 50f, 20f, 25f)]
    public void OtherScenesGrowByTheSpawnersRates(float hpRate, float damageRate, float hp, float damage, float armour)
    {
        using var scope = new RecordScope(Content());
        TestChallengeScene.Enter(eSceneType.eSceneType_Clean);
        var e = Enemy(1);
        e.LevelHpRate = hpRate;
        e.LevelDamageRate = damageRate;
        e.GrowUpWithLevel(false);
        // The second call must give the same result as the first: growth starts from the row, not
        // from the values already grown, and the boss flag does not matter in this scene.
        e.GrowUpWithLevel(true);
        Assert.Equal((hp, hp, damage, armour, armour), (e.MaxHP, e.CurHP, e.DamageValue, e.MaxArmor, e.CurArmor));
    }

    /// <summary>
    /// IsGrowWithLevel false blocks growth before the scene kind matters, so the HP rate of 3 and
    /// the challenge rates have no effect and armour stays 0.
    /// </summary>
    [Theory]
    [InlineData(eSceneType.eSceneType_Clean)]
    [InlineData(eSceneType.eSceneType_RandomChallenge)]
    [InlineData(eSceneType.eSceneType_BonusChallenge)]
    public void AnEnemyThatDoesNotGrowKeepsItsRowInEveryScene(eSceneType kind)
    {
        using var scope = new RecordScope(Content());
        TestChallengeScene.Enter(kind, Challenge(kind == eSceneType.eSceneType_BonusChallenge ? 51u : 50u));
        var e = Enemy(2);
        e.LevelHpRate = 3f;
        e.GrowUpWithLevel(true);
        Assert.Equal((100f, 10f, 0f), (e.MaxHP, e.DamageValue, e.MaxArmor));
    }

    [Fact]
    public void WithoutASceneNothingGrows()
    {
        using var scope = new RecordScope(Content());
        var e = Enemy(1);
        e.LevelHpRate = 3f;
        e.GrowUpWithLevel(false);
        Assert.Equal(100f, e.MaxHP);
    }

    /// <summary>
    /// A normal enemy takes the first pairs, 1.5 HP, 2 damage and 1 armour, applied to 100, 10 and
    /// 50. A boss takes 6, 5 and 7 from BossLevelRate, so its armour is 50 * 7 = 350. The npc's own
    /// HpRate of 2 plays no part here, or HP would be 300.
    /// </summary>
    [Theory]
    [InlineData(false, 150f, 20f, 50f)]
    [InlineData(true, 600f, 50f, 350f)]
    public void TheBonusChallengeGrowsByTheChallengeRates(bool boss, float hp, float damage, float armour)
    {
        using var scope = new RecordScope(Content());
        TestChallengeScene.Enter(eSceneType.eSceneType_BonusChallenge, Challenge(51));
        var e = Enemy(1);
        e.GrowUpWithLevel(boss);
        Assert.Equal((hp, damage, armour), (e.MaxHP, e.DamageValue, e.MaxArmor));
    }

    /// <summary>
    /// RewardGrowupRate gives the two growth bases, the largest number of steps (5) and the count
    /// that is free (3). Six passive skills therefore make 3 steps, and twenty are capped at 5.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(6, 3)]
    [InlineData(20, 5)]
    public void TheRandomChallengeGrowsWithPlayerPowerAndWeaponIntensity(int passiveSkills, int steps)
    {
        using var scope = new RecordScope(Content());
        PlayerStateLink.CurrentRole = () => new CurrentRoleValues { CarHp = 1000, CarSkill = 40 };
        TestChallengeScene.Enter(eSceneType.eSceneType_RandomChallenge, Challenge(50));
        var player = SceneMgr.I.MainPlayer;
        for (int i = 0; i < passiveSkills; i++)
        {
            player.PassiveSkills.Add(new Velzo.Skills.SkillAddBuff());
        }

        var car = player.GameObject.AddComponent<NewCarController>();
        car.CarProperty_ = new CarProperty();
        car.CarProperty_.init(1);
        player.CarController = car;
        var weapon = WeaponFixture.Weapon(2);
        weapon.ResetWeaponProperty();
        player.CarweaponDatas[1] = new stWeaponDataInfo { weaponID = 2, itemID = 2, property = weapon };
        // Slot 0 is left without a weapon, so the intensity has to come from the first filled
        // slot, which is slot 1.
        player.CarweaponDatas[0] = new stWeaponDataInfo();

        // The weapon part is weighted by LevelWeaponRate 1 and the car's skill value of 40 by
        // LevelSkillRate 0.5, which gives 48 + 20 = 68.
        float intensity = (24f * 2f * 1f) + (40f * 0.5f);
        Assert.Equal(intensity, player.GetWeaponAtkIntensity(), 3);
        Assert.Equal(passiveSkills, player.GetPlayerAccAndSkillCount());

        var e = Enemy(1);
        e.GrowUpWithLevel(true);
        float b = MathF.Pow(1.1f, steps);
        float c = MathF.Pow(1.05f, steps);
        // Damage follows the player's HP: with 0 steps it is 0.1 * 1000 = 100, and with 3 steps
        // about 115.76.
        Assert.Equal(c * 0.1f * 1000f, e.DamageValue, 2);
        // HP is the intensity times the growth times HpRate 2, so 136 with 0 steps. Armour reaches
        // the same number another way, from ArmorRate 1 and the challenge's armour rate of 2.
        Assert.Equal(intensity * b * 2f, e.MaxHP, 2);
        Assert.Equal(intensity * b * 2f, e.MaxArmor, 2);
    }

    /// <summary>
    /// The weapon in slot 1 has two valid accessories and a third with an unknown group, which is
    /// logged and not counted. With one passive skill the total is 3. The weapon in slot 2 has no
    /// accessories, so reading that slot instead would give 1.
    /// </summary>
    [Fact]
    public void AccessoriesOnTheFirstFilledSlotCountAndBrokenOnesAreLogged()
    {
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, 7, [1]) + "]"));
        TestChallengeScene.Enter(eSceneType.eSceneType_Clean);
        var player = SceneMgr.I.MainPlayer;
        var weapon = WeaponFixture.Weapon(1);
        weapon.AddAccessories(1);
        weapon.AddAccessories(1);
        weapon.AddAccessories(3);
        player.CarweaponDatas[2] = new stWeaponDataInfo { weaponID = 1, itemID = 3, property = WeaponFixture.Weapon(1) };
        player.CarweaponDatas[1] = new stWeaponDataInfo { weaponID = 1, itemID = 2, property = weapon };
        player.PassiveSkills.Add(new Velzo.Skills.SkillAddBuff());
        Assert.Equal(3, player.GetPlayerAccAndSkillCount());
        Assert.Contains("挂件数据出错,GroupID:3 weaponID:1", scope.Log.Errors);
        // The current scene carries no challenge record, so there are no weights for weapon and
        // skill, and the intensity is 0.
        Assert.Equal(0f, player.GetWeaponAtkIntensity());
    }

    /// <summary>
    /// OnReleased copies the spawner's rates into the record, grows it and refills HP and armour:
    /// 100 * 1.5 = 150 HP, 10 * 2 = 20 damage and 50 * 1.5 = 75 armour.
    /// </summary>
    [Fact]
    public void ASpawnerReleaseStoresItsRatesGrowsAndRefills()
    {
        using var scope = new RecordScope(Content());
        TestChallengeScene.Enter(eSceneType.eSceneType_Clean);
        var spawner = World.Current.CreateObject("spawner").AddComponent<UpdateEnemys>();
        spawner.EnemyLevelDamageRate = 2f;
        spawner.EnemyLevelHpRate = 1.5f;
        var enemy = World.Current.CreateObject("enemy").AddComponent<IEnemyController>();
        enemy.EnemyID = 1;
        enemy.OnReleased(spawner, false);
        var record = enemy.EnemyProperty_!;
        Assert.Equal((150f, 150f, 20f, 75f, 75f), (record.MaxHP, record.CurHP, record.DamageValue, record.MaxArmor, record.CurArmor));
        Assert.Same(spawner, enemy.SummonParent);
        Assert.Equal(MonsterWeightType.Big, enemy.getWeightType());

        // A spawner HP rate of 0 is stored as 100000 instead of 0. The variable still refers to
        // the record of the first release, so a second release works on the same object.
        spawner.EnemyLevelHpRate = 0f;
        enemy.OnReleased(spawner, false);
        Assert.Equal(100000f, record.LevelHpRate);
    }
}
