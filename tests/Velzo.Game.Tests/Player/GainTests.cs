/*
 * Grants gains to the player's weapons and car and checks which records are kept and which values
 * they change. A test starts a harness, in some cases with its own skill or buff rows, and seeds
 * the loadout or enters the test battle. Gains then enter the list of the `PlayerConduceSystem`
 * singleton, either through the condition check `CheckWeaponSkill` or directly through
 * `AddPlayerConduceByWeaponSkill`. `UpdatePlayerConduce` turns that list into weapon and car
 * values, so values are read after it or after a loadout change. Seeding already puts gains in the
 * shared list, so tests that need an empty one clear it after seeding.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Property;
using Table;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;

namespace Velzo.Game.Tests.Player;

/// <summary>Weapon skills grant gains by their conditions; every change rebuilds the weapon and car values from the gain list.</summary>
public class GainTests
{
    private static MainPlayerLogic Seeded(SceneFlowHarness h) => LoadoutRig.Seeded(h);

    private static PlayerConduceSystem Gains => PlayerConduceSystem.I;

    /// <summary>
    /// Builds a single JSON object; the callers add the square brackets that make it a table.
    /// </summary>
    private static string SkillRow(uint id, int condition, int[] param, uint buff) =>
        new JObject { ["WeaponSkillID"] = id, ["ConditionType"] = condition, ["ConditionParam"] = new JArray(param), ["BuffID"] = buff }.ToString();

    /// <summary>
    /// The seed mounts two bullet weapons, so a need of 1 or 2 is met and a need of 3 is not.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void ABulletCountSkillGrantsItsGainOnlyWithEnoughBulletWeaponsAndNeverTwice(int bulletWeaponsNeeded, int expected)
    {
        using var h = new SceneFlowHarness(c => c.Table<TableWeaponSkill>("[" + SkillRow(502, 1, [bulletWeaponsNeeded], 2) + "]"));
        var player = Seeded(h);
        var rec = player.CarweaponDatas[0];
        Gains.playerConduceDatas.Clear();

        player.CheckWeaponSkill(502, rec, 0);
        // The same skill, weapon and slot again: the count must stay at 1, not rise to 2.
        player.CheckWeaponSkill(502, rec, 0);
        Assert.Equal(expected, Gains.GetWeaponSkillCount(2));

        // With the second bullet weapon gone, two are no longer mounted.
        player.UnEquipWeapon(1, true);
        player.CheckWeaponSkill(502, rec, 0);
        // One bullet weapon is left. A need of 1 keeps its gain, a need of 2 loses the one it had
        // (1 to 0), and a need of 3 stays at 0.
        Assert.Equal(bulletWeaponsNeeded <= 1 ? 1 : 0, Gains.GetWeaponSkillCount(2));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    public void ASlotSkillGrantsItsGainOnlyAtItsSlotIndex(int slot, int expected)
    {
        // Condition type 6 takes the slot index as its parameter, here 0. The weapon record is the
        // same in all three cases, so the slot passed to the check decides the result.
        using var h = new SceneFlowHarness(c => c.Table<TableWeaponSkill>("[" + SkillRow(601, 6, [0], 3) + "]"));
        var player = Seeded(h);
        Gains.playerConduceDatas.Clear();
        player.CheckWeaponSkill(601, player.CarweaponDatas[0], slot);
        Assert.Equal(expected, Gains.GetWeaponSkillCount(3));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    public void AGainWithoutAnOwnerIsNotAdded(long owner)
    {
        using var h = new SceneFlowHarness();
        Seeded(h);
        Gains.playerConduceDatas.Clear();
        Gains.AddPlayerConduceByWeaponSkill(3, owner, null);
        Assert.Empty(Gains.playerConduceDatas);
    }

    [Fact]
    public void AGainLimitedToOneKeepsOneRecordAndASecondGrantOnlyBringsItsParameter()
    {
        using var h = new SceneFlowHarness();
        Seeded(h);
        Gains.playerConduceDatas.Clear();
        Gains.AddPlayerConduceByWeaponSkill(2, 1, null);
        // Owner 2 brings no parameter, so owner 1's record stays exactly as it was.
        Gains.AddPlayerConduceByWeaponSkill(2, 2, null);
        Assert.Equal(1, Gains.GetWeaponSkillCount(2));
        Assert.Equal(1L, Gains.playerConduceDatas[0].OwnerItemID);
        Assert.Null(Gains.playerConduceDatas[0].param);

        // The same grant with a 7 writes the parameter into the existing record instead of adding
        // a second one.
        Gains.AddPlayerConduceByWeaponSkill(2, 2, 7);
        Assert.Equal(1, Gains.GetWeaponSkillCount(2));
        Assert.Equal(7, Gains.playerConduceDatas[0].param);
    }

    /// <summary>
    /// The parameter reads as slot numbers, a semicolon, then the amount. -1 means every weapon;
    /// "0,2;0.2" reaches slots 0 and 2 and so leaves weapon 1 at 0; "0.2" has no slot part and
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData("-1;0.2", 0.2f, 0.2f)]
    [InlineData("0,2;0.2", 0.2f, 0f)]
    [InlineData("1;0.5", 0f, 0.5f)]
    [InlineData("0.2", 0f, 0f)]
    public void ASlotListCritGainRaisesTheWeaponsOfItsSlotNumbersOrEveryWeapon(string param, float crit0, float crit1)
    {
        using var h = new SceneFlowHarness(c => c.Table<TablePlayerBuff>(LoadoutRig.Rows<TablePlayerBuff>(2, r => r["BuffParam"] = param)));
        var player = Seeded(h);
        Gains.playerConduceDatas.Clear();
        Gains.AddPlayerConduceByWeaponSkill(2, 1, null);

        // Decimal points whatever the thread's culture.
        var culture = CultureInfo.CurrentCulture;
        // German uses the point as group separator, so a culture-bound parse would read "0.2" as 2
        // and the crit values would be ten times too high.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            player.UpdatePlayerConduce();
        }
        finally
        {
            // Restored even when the update throws, since later code on this thread would
            // otherwise run with German formats.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(crit0, player.CarweaponDatas[0].property!.CritChange, 4);
        Assert.Equal(crit1, player.CarweaponDatas[1].property!.CritChange, 4);
        // A gain counts as active when it changed some weapon; the row without a slot part stays
        // inactive.
        Assert.Equal(crit0 != 0f || crit1 != 0f, Gains.playerConduceDatas[0].isActive);
    }

    [Theory]
    [InlineData(eConduceValueType.valueType_weaponFirerate, 0f, 0.5f)]
    [InlineData(eConduceValueType.valueType_weaponAtk, 0.5f, 0f)]
    [InlineData(eConduceValueType.valueType_CarHp, 0f, 0f)]
    public void ASlotGainChangesOnlyTheValueItNames(eConduceValueType kind, float atk, float fireRate)
    {
        using var h = new SceneFlowHarness();
        var player = Seeded(h);
        var p = player.CarweaponDatas[0].property!;
        // Seeding has already added attack to this weapon, so without the reset the 0.5 would come
        // on top of it.
        p.ResetAddProperty();
        Gains.AddWeaponPropertyBySlot(0, (int)kind, 0.5f);
        // Car HP is no weapon value, so that case leaves both numbers at 0. Slot 1 was not reset,
        // which is why just its fire rate is compared.
        Assert.Equal((atk, fireRate, 0f), (p.AtkChange, p.FireRateChange, player.CarweaponDatas[1].property!.FireRateChange));
    }

    [Fact]
    public void TheValuesAreRebuiltFromScratchAtEveryRecomputation()
    {
        using var h = new SceneFlowHarness();
        var player = Seeded(h);

        // The sample weapons' first skill: bullet weapons +5 attack, granted by each of the two.
        Assert.Equal(2, Gains.GetWeaponSkillCount(1));
        var p = player.CarweaponDatas[0].property!;
        Assert.Equal(10f, p.AtkChange);
        float hurt = p.BaseHurt;
        player.UpdatePlayerConduce();
        player.UpdatePlayerConduce();
        // Two more passes must still give 2 x 5 = 10; adding onto the previous result would give
        // 30.
        Assert.Equal((10f, hurt), (p.AtkChange, p.BaseHurt));

        // The second weapon leaves with its gain.
        player.UnEquipWeaponByPosition(1);
        Assert.Equal(1, Gains.GetWeaponSkillCount(1));
        Assert.Equal(5f, p.AtkChange);
        Assert.True(p.BaseHurt < hurt);
    }

    [Fact]
    public void CarGainsRaiseHpAndAddAnExtraPassiveThatJoinsTheBattle()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        var player = h.Mgr.MainPlayer!;
        var car = player.CarController!.CarProperty_!;
        float hp = car.MaxHP;
        Gains.AddPlayerConduceByWeaponSkill(3, 99, null);
        Gains.AddPlayerConduceByWeaponSkill(4, 99, 2);
        // This second grant of gain 4 has no parameter: it is recorded but stays inactive, so the
        // car gets one extra skill, id 1 at level 2.
        Gains.AddPlayerConduceByWeaponSkill(4, 98, null);
        player.UpdatePlayerConduce();
        Assert.Equal(hp + 100f, car.MaxHP);
        Assert.Equal([1u], car.AddPlayerSkills);
        Assert.Equal([2], car.AddPlayerSkillLevels);
        // The battle's own gains may come first in the list, so the last three records are the
        // ones granted here.
        Assert.Equal([true, true, false], Gains.playerConduceDatas.Skip(Gains.playerConduceDatas.Count - 3).Select(d => d.isActive));

        // The recomputation just lists the skill on the car; this call puts it among the player's
        // passives.
        player.AddPlayerSkillByPlayerConduce();
        Assert.Contains(player.PassiveSkills, s => s.ID == 1);
    }

    [Fact]
    public void MissingRowsAreLoggedAndChangeNothing()
    {
        using var h = new SceneFlowHarness();
        var player = Seeded(h);
        // The seeded gains are kept here, so the count is compared with this number and not with
        // zero.
        int before = Gains.playerConduceDatas.Count;
        Gains.AddPlayerConduceByWeaponSkill(999, 1, null);
        player.CheckWeaponSkill(998, player.CarweaponDatas[0], 0);
        Assert.Equal(before, Gains.playerConduceDatas.Count);
        Assert.Contains(h.Errors, e => e == "添加主角增益BUFF失败，数据没有找到 ID:999");
        Assert.Contains(h.Errors, e => e == "武器携带技能数据没找到 ID:998");
    }
}
