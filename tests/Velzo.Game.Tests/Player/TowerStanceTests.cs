/*
 * Checks when a braking robot takes its tower stance, how it leaves it, and how it turns toward
 * enemies. The nested Tower fixture builds a battle rig with a pooled robot model, records each
 * stance report and creates enemies. Tests place an enemy, run frames so that the robot can notice
 * it, then call RototModeCtrl with true to brake or false to move on. The turning, the timer after
 * the stance and the animator states advance only as frames run.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Player;

/// <summary>The robot's tower stance and its turning toward enemies, in the frame loop of a battle world.</summary>
public class TowerStanceTests
{
    /// <summary>
    /// Owns the rig for one test and disposes it. The robot is parented under RobotParent and
    /// assigned to the vehicle before the first frame, so that frame already runs with the robot in
    /// place.
    /// </summary>
    private sealed class Tower : IDisposable
    {
        public Tower()
        {
            Rig = new VehicleRig();
            SceneMgr.I.MainPlayer!.CarObject = Rig.Vp.GameObject;
            var model = GamePool.I.GetObject("Player/Robot_1")!;
            model.Transform.SetParent(Rig.Vp.RobotParent!, false);
            Robot = model.GetComponent<RobotInfo>()!;
            Rig.Vp.RobotRenderer = model;
            Rig.Vp.robotInfo = Robot;
            Robot.IsEnableTowerMode = true;
            // Stance changes are collected in order, so a test can tell a repeated report from a
            // single one.
            Robot.TowerChanged = Reports.Add;
            Rig.Frames(1);
        }

        public VehicleRig Rig { get; }

        public RobotInfo Robot { get; }

        public List<bool> Reports { get; } = new();

        public GameObject Enemy(Vector3 at)
        {
            var e = Rig.World.CreateObject("Enemy");
            // An enemy here is only an object on the Enemy layer with a small sphere collider; no
            // enemy component is needed for the robot to find it.
            e.Layer = Layers.NameToLayer("Enemy");
            e.Transform.Position = at;
            e.AddComponent<SphereCollider>().Radius = 0.3f;
            return e;
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// With a range of 10, an enemy at 8 allows the stance and one at 12 does not. A CheckDistance
    /// of 0 skips the search, so the robot stands even though the enemy is 30 away.
    /// </summary>
    [Theory]
    [InlineData(8f, 10f, true)]
    [InlineData(12f, 10f, false)]
    [InlineData(30f, 0f, true)]
    public void BrakingStandsAsATowerOnlyWithAnEnemyInRangeOrWithoutTheSearch(float distance, float checkDistance, bool stands)
    {
        using var t = new Tower();
        t.Robot.CheckDistance = checkDistance;
        t.Enemy(new Vector3(0f, 1f, distance));
        t.Rig.Frames(2);
        t.Robot.RototModeCtrl(true);
        Assert.Equal(stands, t.Robot.TowerStatus);
        Assert.Equal(stands, t.Robot.Animator!.GetBool(RobotInfo.DefaultTowerParam));
        Assert.Equal(stands ? [true] : [], t.Reports);
        Assert.Equal(stands ? NewCarController.PlayerStatusType.Tower : NewCarController.PlayerStatusType.Robot, t.Rig.Car.GetPlayerStatus());
    }

    [Fact]
    public void TowerModeOffByTheGuideStepMeansNoStance()
    {
        using var t = new Tower();
        t.Robot.IsEnableTowerMode = false;
        t.Enemy(new Vector3(0f, 1f, 5f));
        t.Rig.Frames(2);
        t.Robot.RototModeCtrl(true);
        Assert.False(t.Robot.TowerStatus);
    }

    [Fact]
    public void LeavingTheStanceIsHeardAtOnceAndHoldsTheRobotForThreeTenths()
    {
        using var t = new Tower();
        t.Enemy(new Vector3(0f, 1f, 5f));
        t.Rig.Frames(2);
        t.Robot.RototModeCtrl(true);
        // Asking for the stance again while already in it must not send a second report.
        t.Robot.RototModeCtrl(true);
        Assert.Equal([true], t.Reports);

        t.Robot.RototModeCtrl(false);
        Assert.Equal([true, false], t.Reports);
        Assert.False(t.Robot.TowerStatus);
        // Listeners hear of the end at once, but EndTowerStatus stays false for 0.3 seconds: still
        // false after 0.25, true after 0.25 + 0.07 = 0.32.
        Assert.False(t.Robot.EndTowerStatus);
        t.Rig.Run(0.25f);
        Assert.False(t.Robot.EndTowerStatus);
        t.Rig.Run(0.07f);
        Assert.True(t.Robot.EndTowerStatus);
    }

    [Fact]
    public void WhileTheWeaponsAreLockedTheStanceCallChangesNothingNotEvenTheAnimator()
    {
        using var t = new Tower();
        t.Enemy(new Vector3(0f, 1f, 5f));
        t.Rig.Frames(2);
        // The lock is checked before anything else is touched, so neither the status, the animator
        // parameters nor the reports change.
        t.Robot.LockWeaponChange(true);
        t.Robot.RototModeCtrl(true);
        Assert.False(t.Robot.TowerStatus);
        Assert.False(t.Robot.Animator!.GetBool(RobotInfo.DefaultTowerParam));
        Assert.False(t.Robot.Animator.GetBool("HasEnemy"));
        Assert.Empty(t.Reports);
    }

    /// <summary>
    /// The robot turns at 100 degrees a second outside the stance. In the stance it stays still
    /// unless EnableTowerFace2Target is set, and then turns at 20.
    /// </summary>
    [Theory]
    [InlineData(false, false, 100f)]
    [InlineData(true, false, 100f)]
    [InlineData(true, true, 20f)]
    public void TheRobotTurnsTowardTheNearerOfTwoEnemiesAtItsRate(bool tower, bool faceInTower, float rate)
    {
        using var t = new Tower();
        t.Robot.EnableTowerFace2Target = faceInTower;
        t.Enemy(new Vector3(4f, 1f, 0f));
        t.Enemy(new Vector3(-6f, 1f, 0f));
        t.Rig.Frames(1);
        if (tower)
        {
            t.Robot.RototModeCtrl(true);
            Assert.True(t.Robot.TowerStatus);
        }

        var start = t.Robot.Transform.Rotation;
        t.Rig.Frames(6);
        // The enemy at 4 is nearer than the one at -6, so its position is the one kept.
        Assert.Equal(4f, t.Robot.PosByMinDis.X, 3);
        float turned = MathEx.Angle(start, t.Robot.Transform.Rotation);
        if (tower && !faceInTower)
        {
            Assert.Equal(0f, turned, 2);
            return;
        }

        // Six frames at the given rate make the expected angle. It is measured before the turn is
        // complete, which is why the steer is still pending.
        Assert.Equal(rate * 6f * t.Rig.Step, turned, 1);
        Assert.True(t.Robot.AutoSteerPending);
        Assert.True(Vector3.Dot(t.Robot.Transform.Forward, Vector3.UnitX) > 0f, "turns toward the enemy at 4");
    }

    [Fact]
    public void InCarFormTheUpperPartStaysStraightAndTheStanceTimerWaits()
    {
        using var t = new Tower();
        t.Enemy(new Vector3(0f, 1f, 5f));
        t.Rig.Frames(2);
        t.Robot.RototModeCtrl(true);
        t.Robot.RototModeCtrl(false);
        // The robot is twisted by 40 degrees first, so a straight result shows that car form
        // resets it. The timer still reads its full 0.3 after half a second, because it does not
        // count down in this form.
        t.Robot.Transform.LocalRotation = MathEx.Euler(0f, 40f, 0f);
        t.Rig.Vp.ChangeCarMode(false, 0f);
        t.Rig.Run(0.5f);
        Assert.Equal(Quaternion.Identity, t.Robot.Transform.LocalRotation);
        Assert.False(t.Robot.EndTowerStatus);
        Assert.Equal(0.3f, t.Robot.TowerStatusTimer, 3);
    }

    /// <summary>
    /// When distances tie, the later index wins: in 5, 3, 4, 3, 9 the value 3 stands at indices 1
    /// and 3, and the result is 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f, 3f, 4f, 3f, 9f }, 3)]
    [InlineData(new[] { 2f, 2f }, 1)]
    [InlineData(new[] { 7f, 1f, 1f, 8f }, 2)]
    public void TheNearestIsFoundVisitingBothEndsAndATieReplacesTheBest(float[] distances, int expected)
    {
        using var t = new Tower();
        var found = distances.Select((d, i) => t.Enemy(new Vector3(d, 0f, 0f)).GetComponent<SphereCollider>()!).Cast<Collider>().ToArray();
        Assert.Equal(expected, RobotInfo.NearestIndex(found, found.Length, Vector3.Zero));
    }

    /// <summary>
    /// Parameters are looked up by name, so these strings must match the controller's spelling
    /// exactly, including Rebrith.
    /// </summary>
    [Theory]
    [InlineData("Dead")]
    [InlineData("Rebrith")]
    [InlineData("SprintEndGetHit")]
    [InlineData("Speed")]
    [InlineData("VelX")]
    [InlineData("VelY")]
    [InlineData("WalkSpeed")]
    [InlineData("Dizzy_In")]
    [InlineData("Dizzy_Out")]
    [InlineData("CheckTowerCondition")]
    [InlineData("HasEnemy")]
    public void TheRobotAnimatorHasTheParameter(string name)
    {
        using var t = new Tower();
        Assert.True(t.Robot.Animator!.HasParameter(name));
    }

    [Fact]
    public void TheRebirthStateHoldsTheStanceUntilItEnds()
    {
        using var t = new Tower();
        Assert.NotEmpty(t.Robot.stateStatuses);
        var ani = t.Robot.Animator!;
        ani.SetTrigger("Dead");
        // Frames run between the two triggers so that the dead state is entered before the rebirth
        // is asked for.
        t.Rig.Frames(2);
        ani.SetTrigger("Rebrith");
        t.Rig.Frames(2);
        Assert.True(t.Robot.ModeRepeatPending);
        t.Rig.Run(1.5f);
        Assert.False(t.Robot.ModeRepeatPending);
    }
}
