/*
 * Tests the condition and search tasks of the enemy AI one at a time, outside a battle. Each test
 * writes a small tree as JSON, builds it on an object with rig.Tree, sets shared variables and
 * runs it with rig.Step, which returns the tree's status. Results are read back from the shared
 * variables, so these often start with a value the task should replace or leave alone. Variables
 * are set after the tree is built and before its first step.
 */
using Velzo.Engine.BehaviourTrees;
using Velzo.Enemies.Ai;
using Velzo.Skills;

namespace Velzo.Game.Tests.EnemyAi;

/// <summary>Condition and query tasks: tests, searches and what they hand on.</summary>
public class AiConditionTaskTests
{
    /// <summary>
    /// Hp starts at 7 so that an untouched variable can be told from one that was set to 0.
    /// </summary>
    private const string CarVar = """[{ "name": "Car", "type": "GameObject" }, { "name": "Hits", "type": "CLRObjectList" }, { "name": "Hp", "type": "Float", "value": 7 }]""";

    /// <summary>
    /// A paused task must answer Running, since Success or Failure would let the tree go on to its
    /// next node. Two steps show that it also stays there, with Car and Hp unchanged.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "AIIsCarState" }""")]
    [InlineData("""{ "type": "AIIsTowerState" }""")]
    [InlineData("""{ "type": "AIGetTargetHp", "TargetObject": { "shared": "Car" } }""")]
    [InlineData("""{ "type": "AIFindEnemyEx" }""")]
    [InlineData("""{ "type": "AIFindFollowTarget", "NpcSlotIndex": 0 }""")]
    [InlineData("""{ "type": "AICompareHitStatus", "CompareID": 1 }""")]
    [InlineData("""{ "type": "AICheckProperty" }""")]
    [InlineData("""{ "type": "AIDistanceCompare", "target": { "shared": "Car" }, "_CompareType": 0 }""")]
    [InlineData("""{ "type": "AICoordinateCompare", "_CompareType": 2, "RetrunType": 1 }""")]
    [InlineData("""{ "type": "AIDistanceAndDir", "target": { "shared": "Car" } }""")]
    [InlineData("""{ "type": "AIObstacleCheck", "target": { "shared": "Car" } }""")]
    [InlineData("""{ "type": "AIFindEnemy" }""")]
    [InlineData("""{ "type": "AIFriendlyNpcFindEnemy" }""")]
    public void WhileTheGameTimeIsPausedEveryTaskRunsAndChangesNothing(string node)
    {
        using var rig = new AiRig();
        var self = rig.Obj("self");
        var tree = rig.Tree(self, node, CarVar);
        tree.SetVariableValue("Car", rig.Car.GameObject);
        rig.Paused = true;
        Assert.Equal(BehaviourStatus.Running, rig.Step(tree));
        Assert.Equal(BehaviourStatus.Running, rig.Step(tree));
        Assert.Equal(rig.Car.GameObject, tree.GetVariable<SharedGameObject>("Car")!.Value);
        Assert.Equal(7f, tree.GetVariable<SharedFloat>("Hp")!.Value);
    }

    /// <summary>
    /// This task is the exception to the pause rule: it succeeds at once, hands over the entries in
    /// the order they were added and leaves the enemy's queue empty. The mixed entry types show
    /// that they are passed on as they are.
    /// </summary>
    [Fact]
    public void HitStatusIsTakenEvenWhilePausedAndEmptiesTheQueueInOrder()
    {
        using var rig = new AiRig();
        var e = rig.Enemy();
        var entries = new object?[] { "a", 2, "c", 4, "e" };
        foreach (var x in entries)
        {
            e.AddHitStatus(x);
        }

        var tree = rig.Tree(e.GameObject, """{ "type": "AIGetHitStatus", "HitStatus": { "shared": "Hits" } }""", CarVar);
        rig.Paused = true;
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.Equal(entries, tree.GetVariable<SharedCLRObjectList>("Hits")!.Value);
        Assert.Empty(e.GetHitStatus);
    }

    /// <summary>
    /// The angle is measured at the target, clockwise from the way it faces, to the object that
    /// owns the tree. The bounds come as 300 and 60 but mean the band from 60 to 300, so 90, 180
    /// and 270 pass while 6 and 354 do not.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, true)] // 90: its right
    [InlineData(0f, -3f, true)] // 270: its left
    [InlineData(-3f, 0f, true)] // 180: behind
    [InlineData(3f, 0.3f, false)] // about 6: ahead, outside 60..300 (no arc through 0)
    [InlineData(3f, -0.3f, false)] // about 354
    public void DistanceAndDirectionTakesTheBandBetweenTheBoundsInEitherOrder(float ahead, float right, bool expected)
    {
        using var rig = new AiRig();
        var target = rig.Obj("target", new Vector3(10f, 0f, 10f));
        // The target is not rotated and faces +Z, so the ahead offset goes on Z and the right
        // offset on X.
        var self = rig.Obj("self", new Vector3(10f + right, 0f, 10f + ahead));
        var tree = rig.Tree(self, """{ "type": "AIDistanceAndDir", "target": { "shared": "Car" }, "MinAngleTargetRange": 300, "MaxAngleTargetRange": 60 }""", CarVar);
        tree.SetVariableValue("Car", target);
        Assert.Equal(expected ? BehaviourStatus.Success : BehaviourStatus.Failure, rig.Step(tree));
    }

    /// <summary>
    /// The objects are 8 units apart, which is too far at scale 1. At scale 2 the measured distance
    /// is 8 / 2 = 4, which is within the task's default limit.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, true)]
    public void ATargetTwiceAsLargeHalvesTheMeasuredDistance(float scale, bool expected)
    {
        using var rig = new AiRig();
        var target = rig.Obj("target");
        target.Transform.LocalScale = new Vector3(scale);
        var self = rig.Obj("self", new Vector3(8f, 0f, 0f));
        // A band of 0 to 360 accepts all directions, so distance alone decides.
        var tree = rig.Tree(self, """{ "type": "AIDistanceAndDir", "target": { "shared": "Car" }, "MinAngleTargetRange": 0, "MaxAngleTargetRange": 360 }""", CarVar);
        tree.SetVariableValue("Car", target);
        Assert.Equal(expected ? BehaviourStatus.Success : BehaviourStatus.Failure, rig.Step(tree));
    }

    /// <summary>
    /// The real distance is 5. Type 0 wants it equal to the given one, -1 wants it smaller and 1
    /// wants it greater, with no tolerance: 5 against 5.001 is not equal but does count as smaller.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, true)]
    [InlineData(0, 5.001f, false)]
    [InlineData(-1, 5.001f, true)]
    [InlineData(-1, 5f, false)]
    [InlineData(1, 4.999f, true)]
    public void DistanceCompareWantsTheExactThreeWayResult(int compare, float distance, bool expected)
    {
        using var rig = new AiRig();
        var target = rig.Obj("target", new Vector3(0f, 0f, 5f));
        var self = rig.Obj("self");
        // The invariant culture keeps the decimal point; a comma from the machine's own settings
        // would break the JSON.
        var tree = rig.Tree(self, "{ \"type\": \"AIDistanceCompare\", \"target\": { \"shared\": \"Car\" }, \"_CompareType\": " + compare + ", \"CompareDistance\": " + distance.ToString(System.Globalization.CultureInfo.InvariantCulture) + " }", CarVar);
        tree.SetVariableValue("Car", target);
        Assert.Equal(expected ? BehaviourStatus.Success : BehaviourStatus.Failure, rig.Step(tree));
    }

    /// <summary>
    /// The comparison is strict, so Z 5 against 5 fails. X 100 and Y -3 lie far from the point to
    /// show that the other axes are ignored.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(5f, false)]
    [InlineData(4f, false)]
    public void CoordinateCompareOnZGreaterWantsOwnZAboveThePoint(float z, bool expected)
    {
        using var rig = new AiRig();
        var self = rig.Obj("self", new Vector3(100f, -3f, z));
        var tree = rig.Tree(self, """{ "type": "AICoordinateCompare", "_CompareType": "z", "RetrunType": "Greater", "targetPoint": [0, 0, 5] }""");
        Assert.Equal(expected ? BehaviourStatus.Success : BehaviourStatus.Failure, rig.Step(tree));
    }

    /// <summary>
    /// Two cases that must not be mixed up: a dead actor writes 0 and succeeds, while an object
    /// without an actor fails and leaves the variable alone.
    /// </summary>
    [Fact]
    public void TargetHpIsZeroForADeadActorAndUntouchedWithoutOne()
    {
        using var rig = new AiRig();
        var dead = rig.Enemy();
        // The health is left at 40 so that the 0 must come from IsAlive and not from the stored
        // value.
        dead.CurHP = 40f;
        dead.IsAlive = false;
        var self = rig.Obj("self");
        var tree = rig.Tree(self, """{ "type": "AIGetTargetHp", "TargetObject": { "shared": "Car" }, "TargetHP": { "shared": "Hp" } }""", CarVar);
        tree.SetVariableValue("Car", dead.GameObject);
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.Equal(0f, tree.GetVariable<SharedFloat>("Hp")!.Value);

        var bare = rig.Obj("bare");
        var tree2 = rig.Tree(rig.Obj("self2"), """{ "type": "AIGetTargetHp", "TargetObject": { "shared": "Car" }, "TargetHP": { "shared": "Hp" } }""", CarVar);
        tree2.SetVariableValue("Car", bare);
        Assert.Equal(BehaviourStatus.Failure, rig.Step(tree2));
        // Still the starting value of 7, so the failing task wrote nothing.
        Assert.Equal(7f, tree2.GetVariable<SharedFloat>("Hp")!.Value);
    }

    /// <summary>
    /// For the vehicle the result is a share rather than points: a CurHP of 25 reads as 0.25.
    /// </summary>
    [Fact]
    public void TargetHpOfThePlayerLayerReadsTheVehicle()
    {
        using var rig = new AiRig();
        rig.Car.CurHP = 25f;
        var tree = rig.Tree(rig.Obj("self"), """{ "type": "AIGetTargetHp", "TargetObject": { "shared": "Car" }, "TargetHP": { "shared": "Hp" } }""", CarVar);
        tree.SetVariableValue("Car", rig.Car.GameObject);
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.Equal(0.25f, tree.GetVariable<SharedFloat>("Hp")!.Value, 4);
    }

    /// <summary>
    /// Both rows queue the same buff 1003, and IsHit alone differs, so a matching entry is not
    /// enough without a hit in this frame.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ComparingHitStatusNeedsAHitThisFrame(bool hitNow, bool expected)
    {
        using var rig = new AiRig();
        var e = rig.Enemy();
        // The first task has to move the enemy's queue into Hits before the second can search it,
        // hence the sequence.
        var tree = rig.Tree(e.GameObject, """
            { "type": "Sequence", "children": [
              { "type": "AIGetHitStatus", "HitStatus": { "shared": "Hits" } },
              { "type": "AICompareHitStatus", "GetHitStatus": { "shared": "Hits" }, "CompareID": 1003, "CompareType": "Buff", "Result": { "shared": "Found" } } ] }
            """, """[{ "name": "Hits", "type": "CLRObjectList" }, { "name": "Found", "type": "Bool" }]""");
        e.AddHitStatus(new Velzo.Skills.BaseBuff(1003, Vector3.Zero, null));
        e.IsHit = hitNow;
        var status = rig.Step(tree);
        Assert.Equal(expected ? BehaviourStatus.Success : BehaviourStatus.Failure, status);
        Assert.Equal(expected, tree.GetVariable<SharedBool>("Found")!.Value);
    }

    /// <summary>
    /// A clear line answers on the first step. A blocked one keeps the task running and is not
    /// looked at again until CheckTime has passed.
    /// </summary>
    [Fact]
    public void ObstacleCheckSucceedsAtOnceOnAClearLineAndRetestsABlockedOneAfterCheckTime()
    {
        using var rig = new AiRig();
        var self = rig.Obj("self", new Vector3(0f, 1f, 0f));
        var target = rig.Obj("target", new Vector3(0f, 1f, 10f));
        var clear = rig.Tree(self, """{ "type": "AIObstacleCheck", "target": { "shared": "Car" }, "RayCheckLayer": ["Terrain"], "CheckTime": 0.5 }""", CarVar);
        clear.SetVariableValue("Car", target);
        Assert.Equal(BehaviourStatus.Success, rig.Step(clear));
        // The first tree is switched off so that it does not run on the same object beside the
        // second one.
        clear.Enabled = false;

        var wall = rig.Box("wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 1f));
        // The frame runs before the next tree casts its ray, so that the new wall is part of the
        // physics world by then.
        rig.Frame();
        var blocked = rig.Tree(self, """{ "type": "AIObstacleCheck", "target": { "shared": "Car" }, "RayCheckLayer": ["Terrain"], "CheckTime": 0.5 }""", CarVar);
        blocked.SetVariableValue("Car", target);
        Assert.Equal(BehaviourStatus.Running, rig.Step(blocked));
        // The wall goes right after the first test. If the task tested on each tick it would
        // succeed on the next step, and the count below would be too low.
        wall.SetActive(false);
        int frames = 1;
        // The limit of 20 keeps a task that never succeeds from hanging the test.
        while (rig.Step(blocked, 0.1f) == BehaviourStatus.Running && frames < 20)
        {
            frames++;
        }

        // Retested at the tick the 0.5 s timer ran out: 5 ticks of 0.1 s after the first.
        Assert.InRange(frames, 5, 7);
    }

    /// <summary>
    /// The vehicle is out of view in both rows. IsContinueSearching decides whether the task fails
    /// or goes on running, but the old target is cleared either way.
    /// </summary>
    [Theory]
    [InlineData(false, BehaviourStatus.Failure)]
    [InlineData(true, BehaviourStatus.Running)]
    public void FindEnemyBeyondTheViewClearsTheTargetAndFailsOrKeepsSearching(bool keepSearching, BehaviourStatus expected)
    {
        using var rig = new AiRig();
        var self = rig.Obj("self", new Vector3(0f, 0f, -30f));
        var tree = rig.Tree(self, "{ \"type\": \"AIFindEnemy\", \"ReturnedObject\": { \"shared\": \"Car\" }, \"IsContinueSearching\": " + (keepSearching ? "true" : "false") + " }", CarVar);
        // Car is preset to the searcher itself, so a null afterwards proves that the task cleared
        // it.
        tree.SetVariableValue("Car", self);
        Assert.Equal(expected, rig.Step(tree));
        Assert.Null(tree.GetVariable<SharedGameObject>("Car")!.Value);
    }

    /// <summary>
    /// After the first find the vehicle is moved 500 units away, and the locked search must still
    /// return it. The bound Found flag stays false although the find succeeds, so a tree cannot
    /// rely on it in this mode.
    /// </summary>
    [Fact]
    public void ALockedFindSucceedsAtAnyDistanceAndLeavesTheBoundFlag()
    {
        using var rig = new AiRig();
        var self = rig.Obj("self", new Vector3(0f, 0f, 10f));
        var tree = rig.Tree(self, """
            { "type": "AIFindEnemy", "ReturnedObject": { "shared": "Car" }, "IsLockEnemy": true, "bFindObject": { "shared": "Found" } }
            """, """[{ "name": "Car", "type": "GameObject" }, { "name": "Found", "type": "Bool" }]""");
        // Without the restart the finished tree would not search again on the second step.
        tree.RestartWhenComplete = true;
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.Equal(rig.Car.GameObject, tree.GetVariable<SharedGameObject>("Car")!.Value);
        rig.Car.Transform.Position = new Vector3(0f, 0f, 500f);
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.Equal(rig.Car.GameObject, tree.GetVariable<SharedGameObject>("Car")!.Value);
        Assert.False(tree.GetVariable<SharedBool>("Found")!.Value);
    }

    /// <summary>
    /// A player without a vehicle object gives Inactive, not Failure, so the two have to be told
    /// apart by callers.
    /// </summary>
    [Fact]
    public void FindEnemyWithoutTheVehicleIsInactive()
    {
        using var rig = new AiRig();
        Velzo.Scenes.SceneMgr.I.MainPlayer!.CarObject = null;
        var tree = rig.Tree(rig.Obj("self"), """{ "type": "AIFindEnemy" }""");
        Assert.Equal(BehaviourStatus.Inactive, rig.Step(tree));
    }

    /// <summary>
    /// One index lies below the slots and one above. The task must fail with one error that names
    /// the index instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void AFollowSlotOutsideTheRobotsSlotsIsLoggedOncePerStartAndFails(int index)
    {
        using var rig = new AiRig();
        var tree = rig.Tree(rig.Obj("self"), "{ \"type\": \"AIFindFollowTarget\", \"NpcSlotIndex\": " + index + " }");
        Assert.Equal(BehaviourStatus.Failure, rig.Step(tree));
        Assert.Single(rig.Log.Errors, m => m.Contains("AI查找主角NPC挂点失败 索引:" + index, StringComparison.Ordinal));
    }

    /// <summary>
    /// The collider that is found sits on a child object, but the task must return the vehicle that
    /// owns it.
    /// </summary>
    [Fact]
    public void FindEnemyExTakesTheVehicleThroughItsHitBoxAndSkipsOtherTags()
    {
        using var rig = new AiRig();
        // The hit box is a child of the vehicle with its own layer and tag, and these are what the
        // search filters on.
        var box = rig.World.CreateObject("HitBox", rig.Car.Transform);
        box.Layer = Layers.NameToLayer("GetHit");
        box.Tag = "Player";
        box.AddComponent<Velzo.Engine.Physics.BoxCollider>().Size = Vector3.One;
        box.AddComponent<Velzo.Combat.GetHitBox>().IsPlayer = true;
        // This enemy is 1 unit from the searcher, well within the distance of 6, so distance does
        // not rule it out.
        var other = rig.Enemy(at: new Vector3(0f, 0f, 18f));
        rig.Frame();
        var self = rig.Obj("self", new Vector3(0f, 0f, 17f));
        // The mask admits the Enemy layer as well, so it is the tag that has to separate the
        // vehicle from the enemy.
        var tree = rig.Tree(self, "{ \"type\": \"AIFindEnemyEx\", \"ReturnObject\": { \"shared\": \"Car\" }, \"CheckDistance\": 6, \"EnemyTag\": \"Player\", \"EnemyLayerMask\": " + Layers.GetMask("GetHit", "Enemy") + " }", CarVar);
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.Equal(rig.Car.GameObject, tree.GetVariable<SharedGameObject>("Car")!.Value);
        Assert.NotNull(other);
    }
}
