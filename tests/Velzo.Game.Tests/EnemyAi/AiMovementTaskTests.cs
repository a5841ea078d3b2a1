/*
 * Checks the single-object movement tasks: walking and jumping to a target, running away, leaving
 * walls, following way points and turning to a chosen direction. Each test places objects in an
 * AiRig world, with a baked arena where the task needs a navigation mesh, and parses a one-task
 * tree from JSON. It then sets the shared variables and steps the tree, reading the outcome from
 * the returned status, the object's transform or the task's own fields. Some tests call a task's
 * calculation directly without stepping, which keeps timing and navigation out of the result.
 */
using Velzo.Engine.BehaviourTrees;
using Velzo.Enemies.Ai;

namespace Velzo.Game.Tests.EnemyAi;

/// <summary>Movement tasks on a baked arena: walks, jumps, flight, walls, way points and turning.</summary>
public class AiMovementTaskTests
{
    private const string Vars = """[{ "name": "Target", "type": "GameObject" }, { "name": "Points", "type": "GameObjectList", "value": [] }]""";

    /// <summary>
    /// With IsTakeRandomPoint off, the jump aims at the target itself and not at a point on a ring
    /// around it, so the object must land within 1 unit and need no further tick.
    /// </summary>
    [Fact]
    public void AJumpNearTheTargetSucceedsOnItsFirstTick()
    {
        using var rig = new AiRig();
        rig.WallArena(wall: false);
        var self = rig.Obj("self", new Vector3(-10f, 0f, -10f));
        rig.Agent(self);
        var target = rig.Obj("target", new Vector3(10f, 0f, 10f));
        var tree = rig.Tree(self, """{ "type": "AIMove2Target", "target": { "shared": "Target" }, "IsTeleport": true, "IsTakeRandomPoint": false }""", Vars);
        tree.SetVariableValue("Target", target);
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.True(Vector3.Distance(self.Transform.Position, target.Transform.Position) < 1f);
    }

    /// <summary>
    /// One task instance runs twice. The first run jumps towards a point far off the mesh, fails
    /// and must leave IsGetPoint false. The second walks to a reachable target and must find its
    /// point, which it could not do if the failed jump left state behind.
    /// </summary>
    [Fact]
    public void AFailedJumpFailsButTheSameTaskWalksAgainOnItsNextStart()
    {
        using var rig = new AiRig();
        rig.WallArena(wall: false);
        var self = rig.Obj("self", new Vector3(-10f, 0f, -10f));
        rig.Agent(self);
        var far = rig.Obj("far", new Vector3(200f, 0f, 200f));
        // IsTeleport is bound to the shared variable Jump, so the test can switch from jumping to
        // walking without building a new tree or a new task.
        var tree = rig.Tree(self, """{ "type": "AIMove2Target", "target": { "shared": "Target" }, "IsTeleport": { "shared": "Jump" }, "IsTakeRandomPoint": false, "GiveUpTime": 5 }""",
            """[{ "name": "Target", "type": "GameObject" }, { "name": "Jump", "type": "Bool", "value": true }]""");
        tree.RestartWhenComplete = true;
        tree.SetVariableValue("Target", far);
        Assert.Equal(BehaviourStatus.Failure, rig.Step(tree));
        Assert.False(AiRig.Task<AIMove2Target>(tree).IsGetPoint);

        tree.SetVariableValue("Jump", false);
        tree.SetVariableValue("Target", rig.Obj("near", new Vector3(10f, 0f, -10f)));
        Assert.Equal(BehaviourStatus.Running, rig.Step(tree));
        Assert.True(AiRig.Task<AIMove2Target>(tree).IsGetPoint);
    }

    /// <summary>
    /// GiveUpTime of 0.01 ends each walk almost at once and the tree restarts, so the 400 frames
    /// draw many ring points. The fixed seed makes the draws repeatable, so all five radii are sure
    /// to turn up on each run. Radius and angle are compared with their rounded values, with a
    /// small tolerance for the trigonometry.
    /// </summary>
    [Fact]
    public void TheRingPointHasAWholeRadiusFrom5To9AndAWholeAngleFrom0To359()
    {
        using var rig = new AiRig(seed: 9);
        rig.WallArena(wall: false);
        var self = rig.Obj("self");
        rig.Agent(self);
        var tree = rig.Tree(self, """{ "type": "AIMove2Target", "target": { "shared": "Target" }, "IsUseWorldSpace": true, "GiveUpTime": 0.01 }""", Vars);
        tree.RestartWhenComplete = true;
        tree.SetVariableValue("Target", rig.Obj("target", new Vector3(5f, 0f, 5f)));
        var radii = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            rig.Frame();
            var p = AiRig.Task<AIMove2Target>(tree).randomLocalPosition;
            float r = p.Length();
            Assert.Equal(MathF.Round(r), r, 3);
            float a = AiWorld.Bearing(p);
            Assert.True(MathF.Abs(a - MathF.Round(a)) < 0.01f || MathF.Abs(a - 360f) < 0.01f, "angle " + a);
            radii.Add((int)MathF.Round(r));
        }

        Assert.Equal(new[] { 5, 6, 7, 8, 9 }, radii.OrderBy(x => x));
    }

    /// <summary>
    /// A yaw of 90 degrees turns +z into +x, so the local offset (0, 0, 5) becomes (5, 0, 0). Added
    /// to the target at (1, 0, 1), it gives (6, 0, 1). The offset is set by hand, so no random draw
    /// takes part.
    /// </summary>
    [Fact]
    public void ARotatedTargetTurnsALocalRingPointWithIt()
    {
        using var rig = new AiRig();
        var target = rig.Obj("target", new Vector3(1f, 0f, 1f));
        target.Transform.Rotation = MathEx.AngleAxis(90f, Vector3.UnitY);
        var tree = rig.Tree(rig.Obj("self"), """{ "type": "AIMove2Target", "target": { "shared": "Target" } }""", Vars);
        tree.SetVariableValue("Target", target);
        var task = AiRig.Task<AIMove2Target>(tree);
        task.randomLocalPosition = new Vector3(0f, 0f, 5f);
        var p = task.GetTargetPosition();
        Assert.Equal(6f, p.X, 3);
        Assert.Equal(1f, p.Z, 3);
    }

    /// <summary>
    /// The target is about 70 units away and the agent covers 1 unit a second, so the walk cannot
    /// arrive within the second it is given. At 0.1 s a tick it must fail on tick 10 or 11, which
    /// leaves one tick for rounding. The cap of 100 ends the loop if the task never gives up.
    /// </summary>
    [Fact]
    public void AWalkGivesUpAfterGiveUpTime()
    {
        using var rig = new AiRig();
        rig.WallArena(wall: false);
        var self = rig.Obj("self", new Vector3(-25f, 0f, -25f));
        rig.Agent(self, speed: 1f);
        var tree = rig.Tree(self, """{ "type": "AIMove2Target", "target": { "shared": "Target" }, "IsTakeRandomPoint": false, "GiveUpTime": 1 }""", Vars);
        tree.SetVariableValue("Target", rig.Obj("target", new Vector3(25f, 0f, 25f)));
        int ticks = 0;
        BehaviourStatus s;
        do
        {
            s = rig.Step(tree, 0.1f);
            ticks++;
        }
        while (s == BehaviourStatus.Running && ticks < 100);
        Assert.Equal(BehaviourStatus.Failure, s);
        Assert.InRange(ticks, 10, 11);
    }

    /// <summary>
    /// The target behind at -z makes +z the way to flee, and the block at z = 4 is within the
    /// checkDistance of 6. With both sides clear the task must pick +x, hold that turn while it
    /// rotates, and keep holding it until delayTime has passed.
    /// </summary>
    [Fact]
    public void RunAwayTurnsToThePlus90SideFirstAndHoldsItUntilTheDelayAfterFacingIt()
    {
        using var rig = new AiRig();
        rig.WallArena(wall: false);
        var self = rig.Obj("self");
        rig.Agent(self);
        var target = rig.Obj("target", new Vector3(0f, 0f, -5f));

        // A wall ahead on the flight line (+z); both sides clear.
        rig.Box("block", new Vector3(0f, 1f, 4f), new Vector3(4f, 4f, 1f));
        rig.Frame();
        var tree = rig.Tree(self, """
            { "type": "AIRunAway", "target": { "shared": "Target" }, "Distance": 50, "RotationDelta": 30, "arriveAngle": 1,
              "CheckLayer": ["Terrain"], "checkDistance": 6, "delayTime": 0.5 }
            """, Vars);
        tree.SetVariableValue("Target", target);
        rig.Step(tree);
        var task = AiRig.Task<AIRunAway>(tree);
        Assert.True(task.IsContinueRotate);
        Assert.Equal(1f, task.RunAwayDir.X, 3);

        // Three turning ticks of 30 degrees face +x; then the delay counts.
        rig.Frames(3);
        Assert.True(task.IsContinueRotate);
        rig.Frames(16);
        Assert.False(task.IsContinueRotate);
    }

    /// <summary>
    /// A speed of 0.1 against a distance of 500 means that the task cannot succeed in time. The 30
    /// ticks of 0.1 s make 3 s: a TimeOut of 2 must fail within them, while 0 means no limit and
    /// the task is still running at the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 30, BehaviourStatus.Running)]
    [InlineData(2f, 30, BehaviourStatus.Failure)]
    public void RunAwayTimesOutOnlyWithATimeOut(float timeOut, int ticks, BehaviourStatus expected)
    {
        using var rig = new AiRig();
        rig.WallArena(wall: false);
        var self = rig.Obj("self");
        rig.Agent(self, speed: 0.1f);
        // The invariant culture writes a decimal point whatever the machine's settings are. A
        // decimal comma would break the JSON as soon as a row used a fraction.
        var tree = rig.Tree(self, "{ \"type\": \"AIRunAway\", \"target\": { \"shared\": \"Target\" }, \"Distance\": 500, \"RotationDelta\": 30, \"TimeOut\": " + timeOut.ToString(System.Globalization.CultureInfo.InvariantCulture) + " }", Vars);
        tree.SetVariableValue("Target", rig.Obj("target", new Vector3(0f, 0f, -1f)));
        var s = BehaviourStatus.Running;
        for (int i = 0; i < ticks && s == BehaviourStatus.Running; i++)
        {
            s = rig.Step(tree, 0.1f);
        }

        Assert.Equal(expected, s);
    }

    /// <summary>
    /// Walls at +z and +x leave -x and -z open, and the escape direction is the sum of the two. It
    /// is scaled to the checkDistance of 8, so each axis gets 8 / √2, about 5.66, and not 8.
    /// </summary>
    [Fact]
    public void WallsAheadAndRightSendTheEnemyToTheBackLeftDiagonal()
    {
        using var rig = new AiRig();
        var self = rig.Obj("self");
        rig.Box("ahead", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 1f));
        rig.Box("right", new Vector3(3f, 0f, 0f), new Vector3(1f, 4f, 4f));
        rig.Frame();
        var tree = rig.Tree(self, """{ "type": "AIAwayFromWall", "CheckLayer": ["Terrain"], "checkDistance": 8 }""");
        var task = AiRig.Task<AIAwayFromWall>(tree);
        Assert.True(task.FindTarget(out var p));
        float d = 8f / MathF.Sqrt(2f);
        Assert.Equal(-d, p.X, 3);
        Assert.Equal(-d, p.Z, 3);
    }

    /// <summary>
    /// With no wall there is nothing to leave, and with walls all round there is nowhere to go.
    /// Both must end as Success on the first tick without moving the object, so a tree that runs
    /// this task can carry on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoWallOrWallsAllRoundGiveUpWithSuccessAtOnce(bool allRound)
    {
        using var rig = new AiRig();
        rig.WallArena(wall: false);
        var self = rig.Obj("self", new Vector3(0f, 0.5f, 0f));
        rig.Agent(self);
        if (allRound)
        {
            // The four boxes overlap at the corners, so the diagonals are closed too. They sit on
            // the one layer the task checks, at the object's own height, so the arena's ground
            // does not count as a wall.
            rig.Box("n", new Vector3(0f, 0.5f, 3f), new Vector3(8f, 1f, 1f), "Enemy");
            rig.Box("s", new Vector3(0f, 0.5f, -3f), new Vector3(8f, 1f, 1f), "Enemy");
            rig.Box("e", new Vector3(3f, 0.5f, 0f), new Vector3(1f, 1f, 8f), "Enemy");
            rig.Box("w", new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 8f), "Enemy");
        }

        rig.Frame();
        var start = self.Transform.Position;
        var tree = rig.Tree(self, """{ "type": "AIAwayFromWall", "CheckLayer": ["Enemy"], "checkDistance": 8 }""");
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.True(AiRig.Task<AIAwayFromWall>(tree).IsGiveUp);
        Assert.Equal(start, self.Transform.Position);
    }

    /// <summary>
    /// The point is 3 units away and a tick covers 0.25, so it is reached after about 12 of the 60
    /// ticks. The rest show that the task keeps running and stays exactly on a lone point. IsStop
    /// is what ends it, with Success.
    /// </summary>
    [Fact]
    public void ASingleWayPointIsReachedAndHeldUntilStopped()
    {
        using var rig = new AiRig();
        var self = rig.Obj("self");
        var point = rig.Obj("wp", new Vector3(3f, 0f, 0f));
        var tree = rig.Tree(self, """{ "type": "AIMovementWayPoints", "wayPointList": { "shared": "Points" }, "Speed": 5, "IsStop": { "shared": "Stop" } }""",
            """[{ "name": "Points", "type": "GameObjectList", "value": [] }, { "name": "Stop", "type": "Bool" }]""");
        tree.SetVariableValue("Points", new List<GameObject> { point });
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal(BehaviourStatus.Running, rig.Step(tree, 0.05f));
        }

        Assert.Equal(point.Transform.Position, self.Transform.Position);
        tree.SetVariableValue("Stop", true);
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
    }

    /// <summary>
    /// MinAngle is larger than MaxAngle, so the band runs from 315 through 0 to 45 and a plain
    /// min-to-max comparison would hold nothing. A bearing of -10 counts as 350 and lies inside.
    /// </summary>
    [Theory]
    [InlineData(350f, true)]
    [InlineData(10f, true)]
    [InlineData(90f, false)]
    [InlineData(-10f, true)]
    public void ABandFrom315To45WrapsThroughNorth(float bearing, bool expected) =>
        Assert.Equal(expected, new ContitionDir { MinAngle = 315f, MaxAngle = 45f }.Holds(bearing));

    /// <summary>
    /// As directions 0 and 360 are the same, so the band could be read as a single bearing. It must
    /// mean the full circle, which is how a configuration says "in any direction".
    /// </summary>
    [Fact]
    public void EqualBandEndsHoldEveryBearing() =>
        Assert.True(new ContitionDir { MinAngle = 0f, MaxAngle = 360f }.Holds(123f));

    /// <summary>
    /// The target's bearing is about 84 degrees, which lies in the second band, so the object must
    /// turn to that band's Dir of +x and not to the target itself. The 90 degrees take three ticks
    /// of 30, and the fourth reports Success. Facing the target would give a forward X of about
    /// 0.995, which the last check rejects.
    /// </summary>
    [Fact]
    public void FaceConditionDirTurnsAtMostTheDeltaATickToTheChosenDirection()
    {
        using var rig = new AiRig();
        var self = rig.Obj("self");
        var target = rig.Obj("target", new Vector3(5f, 0f, 0.5f));
        var tree = rig.Tree(self, """
            { "type": "AIFace2ConditionDir", "target": { "shared": "Target" }, "RotationDelta": 30,
              "ContitionDirs": [ { "MinAngle": 315, "MaxAngle": 45, "Dir": { "X": 0, "Y": 0, "Z": 1 } }, { "MinAngle": 45, "MaxAngle": 135, "Dir": { "X": 1, "Y": 0, "Z": 0 } } ] }
            """, Vars);
        tree.SetVariableValue("Target", target);
        Assert.Equal(BehaviourStatus.Running, rig.Step(tree));
        Assert.Equal(30f, MathEx.Angle(Quaternion.Identity, self.Transform.Rotation), 2);
        rig.Frames(2);
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.Equal(1f, self.Transform.Forward.X, 3);
    }
}
