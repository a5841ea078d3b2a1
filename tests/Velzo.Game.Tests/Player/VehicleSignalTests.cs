/*
 * Covers three ways the vehicle reports or receives state: change events, sprint charges and
 * weapon points switched after a delay. The events are logged in order into one list, and the
 * delayed switches are watched by running the world in short slices past each delay.
 */
using Velzo.Game.Tests.Skills;
using Velzo.Player;

namespace Velzo.Game.Tests.Player;

/// <summary>The vehicle's status signals, its sprint charges set from outside and its weapon points shown late.</summary>
public class VehicleSignalTests
{
    /// <summary>
    /// Setting the flag to the value it already has is silent, so four assignments give two
    /// entries. Clearing the guide signal first sends true to its listeners and then drops them, so
    /// the last call with false reaches nobody.
    /// </summary>
    [Fact]
    public void TheReverseFlagIsToldOnlyWhenItChangesAndTheGuideSignalIsClearedWithAFinalTrue()
    {
        using var r = new VehicleRig();
        var told = new List<string>();
        r.Car.ReverseStatusChanged += b => told.Add("reverse " + b);
        r.Car.Revserse = false;
        r.Car.Revserse = true;
        r.Car.Revserse = true;
        r.Car.Revserse = false;

        r.Car.NewGuidShowUI += b => told.Add("guide " + b);
        r.Car.MaintianStatusChanged += b => told.Add("maintain " + b);
        r.Car.OnNewGuidShowUI(false);
        r.Car.OnMaintianStatusChanged(true);
        r.Car.ClearNewGuidShowUI();
        r.Car.OnNewGuidShowUI(false);

        Assert.Equal(["reverse True", "reverse False", "guide False", "maintain True", "guide True"], told);
        Assert.Null(r.Car.NewGuidShowUI);
    }

    /// <summary>
    /// Zero is tested as well as 3, because the count must be replaced, not added to, and emptying
    /// it is allowed.
    /// </summary>
    [Fact]
    public void TheSprintChargesCanBeSetOnTheBoundSprint()
    {
        using var r = new ActiveSkillRig();
        r.Car.SetCarSprintCount(3);
        Assert.Equal(3, r.Sprint.CurCount);
        r.Car.SetCarSprintCount(0);
        Assert.Equal(0, r.Sprint.CurCount);
    }

    [Fact]
    public void WeaponPointsSwitchAfterTheirDelayThenTheCallbackRuns()
    {
        using var r = new VehicleRig();
        var robot = r.World.CreateObject("robot").AddComponent<RobotInfo>();
        var car = r.World.CreateObject("car").AddComponent<CarInfo>();
        var point = r.World.CreateObject("point").Transform;
        var range = r.World.CreateObject("range").Transform;
        var carPoint = r.World.CreateObject("carPoint").Transform;
        // The null entry stands for an unfilled point; switching must skip it and still reach the
        // range points and the callback.
        robot.WeaponPoints = [point, null];
        robot.WeaponRangePoints = [range];
        robot.WPHiddenDelay = 0.5f;
        car.WeaponPoints = [carPoint];
        car.WPDisplayDelay = 0.2f;
        carPoint.GameObject.SetActive(false);
        int calls = 0;

        // The callbacks add 1 and 10 to one counter, so its value tells which have run: 10 after
        // the car's, 11 after both.
        robot.ActiveWeaponPoints(false, () => calls++);
        car.ActiveWeaponPoints(true, () => calls += 10);
        // The checks fall at 0.1, 0.3 and 0.6 seconds, on either side of the delays of 0.2 for the
        // car and 0.5 for the robot.
        r.Run(0.1f);
        Assert.True(point.GameObject.ActiveSelf && range.GameObject.ActiveSelf);
        Assert.False(carPoint.GameObject.ActiveSelf);
        r.Run(0.2f);
        Assert.True(carPoint.GameObject.ActiveSelf);
        Assert.Equal(10, calls);
        r.Run(0.3f);
        Assert.False(point.GameObject.ActiveSelf || range.GameObject.ActiveSelf);
        Assert.Equal(11, calls);
    }
}
