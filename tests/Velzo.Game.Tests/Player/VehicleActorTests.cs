/*
 * Checks what a hit, a death, a rebirth or a pick-up does to the vehicle actor and to the player
 * state around it. The Rig helper gives each test a vehicle with 1000 HP and no armour, so
 * expected values can be worked out by hand. A hit goes through OnHit, where a cool-down per
 * source may drop it and sprint armour or normal armour may absorb it before HP falls. Those
 * effects are immediate, while cool-downs and the rebirth delay need frames to pass.
 */
using Property;
using Velzo.Combat;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Player;

/// <summary>The vehicle actor's hit intake, death, rebirth and pick-ups, run in the frame loop.</summary>
public class VehicleActorTests
{
    /// <summary>
    /// InitProperty has to run before the HP and armour are set, because these round values replace
    /// what it loads. The sub-level property marks the battle as being in a level, which the death
    /// sequence depends on.
    /// </summary>
    private static VehicleRig Rig(bool inLevel = true, int fps = 60)
    {
        var r = new VehicleRig(1f / fps);
        r.Car.CarID = 1;
        r.Car.InitProperty();
        r.Car.MaxHP = 1000f;
        r.Car.CurHP = 1000f;
        r.Car.CurArmor = 0f;
        if (inLevel)
        {
            r.C.Battle.subLevelProperty = new SubLevelProperty();
        }

        return r;
    }

    /// <summary>
    /// At 60 steps a second, a cool-down of 0.1 lasts 6 steps and one of 0.5 lasts 30.
    /// </summary>
    [Theory]
    [InlineData(eStrikeAttackType.eStrikeAttackType_CarWeapon, 0.1f)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_BuffHurt, 0.5f)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_Npc, 0.5f)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_Ground, 0.5f)]
    public void OneHitPerSourcePassesPerCoolDownCountedOnPhysicsSteps(eStrikeAttackType type, float coolDown)
    {
        using var r = Rig();
        int reports = 0;
        r.Car.RobotAttacked += _ => reports++;
        r.Car.OnHit(10f, type, 1);
        r.Car.OnHit(10f, type, 1);
        Assert.Equal(990f, r.Car.CurHP);
        Assert.Equal(1, reports);

        int frames = 0;
        // A hit is tried after every frame and the loop ends at the first one that counts. The
        // limit of 120 stops it from hanging if the filter never opens.
        while (r.Car.CurHP == 990f && frames < 120)
        {
            r.Frames(1);
            frames++;
            r.Car.OnHit(10f, type, 1);
        }

        int steps = (int)MathF.Round(coolDown * 60f);
        // One extra frame is allowed for where the cool-down ends relative to a step. The final
        // 980 shows that exactly one more hit got through.
        Assert.InRange(frames, steps, steps + 1);
        Assert.Equal(980f, r.Car.CurHP);
    }

    [Theory]
    [InlineData(eStrikeAttackType.eStrikeAttackType_None)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_CarBumb)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_CarSprint)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_BuffAdd)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_EvnObjectHit)]
    [InlineData(eStrikeAttackType.eStrikeAttackType_ColliderDamageHit)]
    public void OtherSourcesAreNeverFiltered(eStrikeAttackType type)
    {
        using var r = Rig();
        for (int i = 0; i < 3; i++)
        {
            r.Car.OnHit(10f, type, 1);
        }

        Assert.Equal(970f, r.Car.CurHP);
    }

    [Fact]
    public void ACoolDownOfZeroLetsEveryHitThroughAndARowWithoutFourValuesFiltersNothing()
    {
        using var r = Rig();
        r.Car.DamageFilterDefaultTimes[eStrikeAttackType.eStrikeAttackType_Npc] = 0f;
        r.Car.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, 1);
        r.Car.OnHit(10f, eStrikeAttackType.eStrikeAttackType_Npc, 1);
        Assert.Equal(980f, r.Car.CurHP);

        // Running cool-downs are cleared along with the defaults, so nothing is left to filter the
        // source and both hits count: 980 - 20 = 960.
        r.Car.DamageFilterTimes.Clear();
        r.Car.DamageFilterDefaultTimes.Clear();
        r.Car.OnHit(10f, eStrikeAttackType.eStrikeAttackType_CarWeapon, 1);
        r.Car.OnHit(10f, eStrikeAttackType.eStrikeAttackType_CarWeapon, 1);
        Assert.Equal(960f, r.Car.CurHP);
    }

    [Fact]
    public void SprintArmourSwallowsAWholeHitAndReportsTheArmourUsed()
    {
        using var r = Rig();
        var reports = new List<(bool, float)>();
        r.Car.SprintEndArmorStatusChanged += (b, used) => reports.Add((b, used));
        r.Car.MaxSprintArmor = r.Car.CurSprintArmor = 1f;
        // A single point of sprint armour absorbs all 10000 damage with no overflow to HP. It is
        // then used up, its maximum drops to 0, and the next hit takes HP as usual.
        r.Car.OnHit(10000f, eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.Equal(1000f, r.Car.CurHP);
        Assert.Equal([(false, 1f)], reports);
        Assert.Equal(0f, r.Car.MaxSprintArmor);
        r.Car.OnHit(10f, eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.Equal(990f, r.Car.CurHP);

        // With deduction off, sprint armour is not spent: four hits leave both the 5 points and
        // the HP as they were.
        r.Car.IsSpintHitDeduct = false;
        r.Car.MaxSprintArmor = r.Car.CurSprintArmor = 5f;
        for (int i = 0; i < 4; i++)
        {
            r.Car.OnHit(100f, eStrikeAttackType.eStrikeAttackType_None, 1);
        }

        Assert.Equal(990f, r.Car.CurHP);
        Assert.Equal(5f, r.Car.CurSprintArmor);
    }

    /// <summary>
    /// Normal armour passes on what it cannot absorb: 30 armour against 100 leaves 70 for HP, so
    /// 930. With 50 against 20, 30 armour remains and HP is untouched.
    /// </summary>
    [Theory]
    [InlineData(30f, 100f, 0f, 930f)]
    [InlineData(30f, 30f, 0f, 1000f)]
    [InlineData(50f, 20f, 30f, 1000f)]
    public void ArmourTakesTheHitFirstAndPassesOnTheOverflow(float armour, float hit, float armourLeft, float hp)
    {
        using var r = Rig();
        r.Car.CurArmor = armour;
        r.Car.OnHit(hit, eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.Equal(armourLeft, r.Car.CurArmor);
        Assert.Equal(armourLeft, r.Car.CarProperty_!.CurArmor);
        Assert.Equal(hp, r.Car.CurHP);
    }

    [Fact]
    public void HpZeroOutsideALevelLeavesTheActorDeadWithoutTheDeathSequence()
    {
        using var r = Rig(inLevel: false);
        r.Car.OnHit(5000f, eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.False(r.Car.IsAlive);
        Assert.False(r.Car.IsPaush);
        Assert.False(r.Car.IsInvulnerable);
        // A hit on a dead actor is ignored, so HP stays at 0 and does not go negative.
        r.Car.OnHit(10f, eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.Equal(0f, r.Car.CurHP);
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(60, true)]
    [InlineData(60, false)]
    public void DeathInCarFormStopsTheVehicleAndTheRebirthGivesControlBackAfterTheDelay(int fps, bool buff)
    {
        using var r = Rig(fps: fps);
        var hud = SceneMgr.I.GetBattleUI()!;
        hud.ActiveJoystick(true);
        r.Vp.ChangeCarMode(true, 10f);
        r.Run(0.2f);
        // The pause, the invulnerability, the hidden joystick and the end of the sprint are
        // checked before any frame runs, so the death sequence must do them within the hit.
        r.Car.OnHit(5000f, eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.False(r.Car.IsAlive);
        Assert.True(r.Car.IsPaush);
        Assert.True(r.Car.IsInvulnerable);
        Assert.True(SceneMgr.I.MainPlayer!.IsWeaponPaused);
        Assert.False(hud.IsJoystickActive);
        Assert.False(r.Vp.IsSprint);
        var at = r.Position;
        r.Run(1f);
        Assert.Equal(at, r.Position);

        // The revive window closes and unpauses; the scene manager's rebirth fills HP and starts the rebirth.
        SceneMgr.I.PaushGameTime(false);
        // The two routes differ in the buff: MainPlayerRebirth leaves buff 50003 on the vehicle,
        // while filling HP by hand and calling Rebrith(false) does not.
        if (buff)
        {
            SceneMgr.I.MainPlayerRebirth(1f);
        }
        else
        {
            r.Car.CurHP = r.Car.MaxHP;
            r.Car.Rebrith(false);
        }

        Assert.Equal(r.Car.MaxHP, r.Car.CurHP);
        Assert.False(r.Car.IsInvulnerable);
        // HP is full and invulnerability is off at once, but the actor counts as dead for about 3
        // seconds: still dead at 2.9, alive at 3.1. Running at 30 and 60 frames a second shows
        // that the delay follows time, not frames.
        r.Run(2.9f);
        Assert.False(r.Car.IsAlive);
        Assert.False(hud.IsJoystickActive);
        r.Run(0.2f);
        Assert.True(r.Car.IsAlive, $"rebirthing {r.Car.IsRebirthing} scale {r.World.Time.TimeScale} enabled {r.Car.Enabled} active {r.Car.GameObject.ActiveInHierarchy} pause {SceneMgr.I.IsPause}");
        Assert.False(r.Car.IsPaush);
        Assert.True(hud.IsJoystickActive);
        Assert.False(SceneMgr.I.MainPlayer.IsWeaponPaused);
        Assert.Equal(buff, r.Car.buffCtr!.buffList.Any(b => b.buffCfg?.ID == 50003));
        r.Car.CarDriver();
        r.Car.CarSteerToDir(Vector3.UnitZ);
        r.Run(0.5f);
        Assert.True(r.Position.Z > at.Z + 2f);
    }

    /// <summary>
    /// The value is cut toward zero, so 2.9 adds 2. A negative value is accepted and takes gold
    /// away.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(5f, 5)]
    [InlineData(-3f, -3)]
    public void GoldPickUpsAddTheirValueTruncatedAndShowOnTheHud(float value, int added)
    {
        using var r = Rig();
        int before = r.Car.CarProperty_!.GoldCionCount;
        r.Car.RecivePickUP((int)PickUpType.GoldCoin, value, null);
        Assert.Equal(before + added, r.Car.CarProperty_.GoldCionCount);
        Assert.Equal((before + added).ToString(System.Globalization.CultureInfo.InvariantCulture), SceneMgr.I.GetBattleUI()!.disGoldCount!.Text);
    }

    [Fact]
    public void AccessoriesAndHealthPickUpsReachTheLoadoutAndHp()
    {
        using var r = Rig();
        var logic = SceneMgr.I.MainPlayer!;
        var weapon = new WeaponProperty();
        logic.CarweaponDatas[0] = new stWeaponDataInfo { weaponID = 101, itemID = 1, property = weapon };
        r.Car.RecivePickUP((int)PickUpType.WeaponAccessories, 0f, null);
        // An accessory value of 0 adds nothing; 7.8 is truncated to group 7.
        Assert.Empty(weapon.AccessoriesPropertys);
        r.Car.RecivePickUP((int)PickUpType.WeaponAccessories, 7.8f, null);
        Assert.Equal([7u], weapon.AccessoriesPropertys.Select(a => a.GroupID));

        r.Car.CurHP = 500f;
        // The health value is a share of the maximum, not points: 500 + 0.25 × 1000 = 750.
        r.Car.RecivePickUP((int)PickUpType.Health, 0.25f, null);
        Assert.Equal(750f, r.Car.CurHP);
        // An item ID with no entry must leave HP as it is and not throw.
        r.Car.UseItem(999999);
        Assert.Equal(750f, r.Car.CurHP);
    }
}
