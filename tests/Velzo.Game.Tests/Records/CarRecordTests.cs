/*
 * Tests the vehicle record, which joins a table row, the chips on the main player, the stored car
 * values and the changes made in battle. Chips and role values are read from shared places, so a
 * test sets them inside an open record scope before it calls init. Changes are first collected and
 * reach HP and skill attack only when the record is recalculated. Chip slots and vehicle traps are
 * tested on their own.
 */
using Property;
using Table;
using Velzo.Game.Tests.Data;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Records;

/// <summary>The vehicle record: HP and skill attack from chips and the stored car, chip slots and vehicle traps.</summary>
public class CarRecordTests
{
    /// <summary>
    /// Car 1 fills the fields the tests read, and its slot levels 1, 5 and 10 drive the slot
    /// states. Car 2 has a size of only two numbers, to test a size that is too short.
    /// </summary>
    private const string Cars = """[{"ID": 1, "MaxArmor": 200, "SprintArmor": 300, "MaxSpeedLimit": 36, "SteerSpeed": 360, "WeaponMountPointCount": 2, "SkillID": 801, "CarSize": [2, 1.5, 3.5], "SprintMaxLimit": 72, "ChipSlotActiveLevels": [1, 5, 10]}, {"ID": 2, "CarSize": [1, 2]}]""";

    private static MemoryContent Content() => new MemoryContent { MissingAsEmpty = true }.Table<TableCar>(Cars);

    private static MainPlayerLogic PlayerWithChips(params (eEqiupParamType Kind, float Value)[] chips)
    {
        // The chips go onto the scene manager's shared player and add to those already there, so
        // this must run after the record scope is open and before the car's init.
        var player = SceneMgr.I.MainPlayer;
        foreach (var (kind, value) in chips)
        {
            var chip = new Velzo.Server.EquipItemBase(new Velzo.Server.ServerItemData { Level = 1 }, null, new TableEquip { ParamTypes = (int)kind, BaseParam = value });
            player.CarEquipDatas.Add(chip);
        }

        return player;
    }

    [Fact]
    public void InitialMaxHpComesFromChipsTheStoredCarAndTheChangeValues()
    {
        using var scope = new RecordScope(Content());
        PlayerWithChips((eEqiupParamType.Hp, 60), (eEqiupParamType.Hp, 40), (eEqiupParamType.SkillAttack, 7));
        PlayerStateLink.CurrentRole = () => new CurrentRoleValues { CarHp = 900, CarSkill = 3, CarLevel = 5 };
        var car = new CarProperty();
        car.init(1);
        // Chips give 60 + 40 HP and the stored car 900, making 1000. Skill attack is 7 from the
        // chip plus 3 from the car.
        Assert.Equal((1000f, 1000f, 1000f), (car.CurHP, car.MaxHP, car.InitialMaxHP));
        Assert.Equal(10f, car.SkillAttack);

        car.AddCarProperty(eCarPropertyType.Hp, 50, null);
        car.AddCarProperty(eCarPropertyType.HpPercentage, 0.1f, null);
        car.AddCarProperty(eCarPropertyType.Skill, 10, null);
        car.AddCarProperty(eCarPropertyType.SkillPercentage, 1, null);
        car.AddCarProperty(eCarPropertyType.Passiveskill, 12.7f, 3);
        // Collected changes don't touch the maximum until the reset below applies them.
        Assert.Equal(1000f, car.MaxHP);
        car.ResetProperty();
        // Flat amounts go in before percentages: (1000 + 50) * 1.1 = 1155, and for the skill (10 +
        // 10) * (1 + 1) = 40. The passive skill's value is its ID, so 12.7 is cut to 12.
        Assert.Equal(1155f, car.InitialMaxHP, 3);
        Assert.Equal(car.InitialMaxHP, car.CurHP);
        Assert.Equal(40f, car.SkillAttack);
        Assert.Equal([12u], car.AddPlayerSkills);
        Assert.Equal([3], car.AddPlayerSkillLevels);

        // The collected changes must be cleared before HP is worked out again, or the old bonuses
        // would be counted once more.
        car.ResetAddProperty();
        car.ResetHp();
        Assert.Equal(1000f, car.MaxHP);
        Assert.Empty(car.AddPlayerSkills);
    }

    [Fact]
    public void RowValuesAreCopiedAndARepeatedInitKeepsTheBattleState()
    {
        using var scope = new RecordScope(Content());
        var car = new CarProperty();
        car.init(1);
        Assert.Equal((200f, 300f, 300f, 0f), (car.MaxArmor, car.CurSprintArmor, car.MaxSprintArmor, car.CurArmor));
        Assert.Equal(new Vector3(2, 1.5f, 3.5f), car.CarSize);
        Assert.Equal((801u, 2, true), (car.SkillID, car.WeaponMountPointCount, car.IsAlive));
        car.GoldCionCount = 12;
        car.ReduceDamageRatio = 0.3f;
        car.AddCarProperty(eCarPropertyType.Hp, 5, null);
        car.init(1);
        // A second init keeps the gold count and the collected changes but sets the damage
        // reduction back to 0. With no chips or stored HP, the added 5 is the whole maximum.
        Assert.Equal((12, 0f), (car.GoldCionCount, car.ReduceDamageRatio));
        Assert.Equal(5f, car.MaxHP);

        var shortSize = new CarProperty();
        shortSize.init(2);
        // A size without three numbers becomes zero as a whole instead of being partly filled.
        Assert.Equal(Vector3.Zero, shortSize.CarSize);

        var missing = new CarProperty();
        missing.init(99);
        Assert.Null(missing.m_carCfg);
        Assert.False(missing.IsAlive);
        Assert.Empty(scope.Log.Errors);
    }

    /// <summary>
    /// At car level 5 the slots needing 1 and 5 are active and the one needing 10 is locked. Slots
    /// 3 and -1 lie outside the list and are inactive. A level of -1 means that no stored role is
    /// set, which leaves a valid slot locked.
    /// </summary>
    [Theory]
    [InlineData(5, 0, eCarEquipSlotState.Active)]
    [InlineData(5, 1, eCarEquipSlotState.Active)]
    [InlineData(5, 2, eCarEquipSlotState.Lock)]
    [InlineData(5, 3, eCarEquipSlotState.UnActive)]
    [InlineData(5, -1, eCarEquipSlotState.UnActive)]
    [InlineData(0, 0, eCarEquipSlotState.Lock)]
    [InlineData(-1, 2, eCarEquipSlotState.Lock)]
    public void ChipSlotStateFollowsTheCarLevel(int carLevel, int slot, eCarEquipSlotState expected)
    {
        using var scope = new RecordScope(Content());
        if (carLevel >= 0)
        {
            PlayerStateLink.CurrentRole = () => new CurrentRoleValues { CarLevel = carLevel };
        }

        var car = new CarProperty();
        car.init(1);
        Assert.Equal(expected, car.GetChipSlotState(slot));
    }

    [Fact]
    public void VehicleTrapsAreAddedRefreshedAndRemoved()
    {
        using var scope = new RecordScope(Content());
        var car = new CarProperty();
        // Removing and clearing must work before a trap has ever been added, and an empty name
        // adds none.
        car.RemoveCarStateTrap("Trap_A");
        car.ClearCarStateTrap();
        car.AddCarStateTrap(string.Empty, 1, false, Vector3.One, Vector2.Zero, 1);
        Assert.Empty(car.CarStateTraps!);

        car.AddCarStateTrap("Trap_A", 2f, true, Vector3.One, new Vector2(2, 3), 0.5f);
        var trap = car.CarStateTraps!["Trap_A"];
        // The two offset numbers become X and Z, with Y left at 0.
        Assert.Equal(new Vector3(2, 0, 3), trap.Offset);
        trap.updateTime = 5f;
        trap.LastEmittePos = Vector3.One;
        Assert.True(trap.CheckTime());
        car.AddCarStateTrap("Trap_A", 3f, false, Vector3.One, Vector2.One, 2f);
        Assert.Same(trap, car.CarStateTraps["Trap_A"]);
        // Adding a known name refreshes the same object: its timer and last position go back to
        // zero and the cooldown becomes 3. The check was true at 5 s against a cooldown of 2, and
        // is false again at 0 against 3.
        Assert.Equal((0f, 3f, Vector3.Zero, false), (trap.updateTime, trap.coldTime, trap.LastEmittePos, trap.CheckTime()));

        car.RemoveCarStateTrap("Trap_B");
        Assert.Single(car.CarStateTraps);
        car.RemoveCarStateTrap("Trap_A");
        Assert.Empty(car.CarStateTraps);
    }
}
