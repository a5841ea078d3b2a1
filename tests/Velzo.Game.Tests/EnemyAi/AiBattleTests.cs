/*
 * Runs the behaviour trees inside the complete test battle and checks what the enemies do as a
 * result. Apart from the tree loading test, each test enters the battle through EnterTestBattle,
 * waits with RunUntil until the needed enemies exist, then steers the vehicle or the clock and
 * checks positions and tree states. RunUntil gives up after a limit, so the waits are asserted
 * wherever the later steps depend on them. Some of the polled conditions also move the vehicle or
 * kill enemies, so they do work on each poll.
 */
using Velzo.Engine.BehaviourTrees;
using Velzo.Engine.Navigation;
using Velzo.Enemies;
using Velzo.Enemies.Ai;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;

namespace Velzo.Game.Tests.EnemyAi;

/// <summary>The sample trees from content in the test battle, at the harness's fixed step.</summary>
public class AiBattleTests
{
    /// <summary>
    /// Counts enemies that are alive, linked to a spawner and above Y -100, so instances lying far
    /// below the map are left out.
    /// </summary>
    private static List<EnemyController> Living(SceneFlowHarness h, uint id) =>
        h.World.FindObjectsOfType<EnemyController>(false).Where(e => e.EnemyID == id && e.IsAlive && e.SummonParent != null && e.Transform.Position.Y > -100f).ToList();

    private static Vector3 Car(SceneFlowHarness h) => SceneMgr.I.MainPlayer!.CarObject!.Transform.Position;

    /// <summary>The test battle with a saved role, so the vehicle stands at the level start.</summary>
    internal static SceneFlowHarness EnterTestBattle()
    {
        var h = new SceneFlowHarness();
        var data = Velzo.Server.ServerDataManager.I.MainPlayerData;
        // The role and its index must be in place before the scene change, since the battle takes
        // the vehicle from them. The caller owns the returned harness and has to dispose it.
        data.RoleList.Add(new Velzo.Server.ServerRoleData { CarID = 1, CarAppearanceIndex = 0, CarLevel = 1, CarHp = 100000 });
        data.CurrentRoleIndex = 0;
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        return h;
    }

    /// <summary>
    /// An unknown task or field in a tree file shows up as a log entry rather than an exception, so
    /// the test collects the log while the tree is loaded and built.
    /// </summary>
    [Theory]
    [InlineData("trees/grunt.tree.json")]
    [InlineData("trees/shooter.tree.json")]
    [InlineData("trees/shooter_alert.tree.json")]
    [InlineData("trees/boss.tree.json")]
    [InlineData("trees/flock_leader.tree.json")]
    [InlineData("trees/flock_follower.tree.json")]
    [InlineData("trees/patrol.tree.json")]
    public void EverySampleTreeBuildsWithKnownTasksAndFields(string file)
    {
        using var rig = new AiRig();
        var warnings = new List<string>();
        void OnLog(string m, string s, LogKind k)
        {
            // Warnings and errors are both kept; plain messages do not fail the test.
            if (k != LogKind.Log)
            {
                warnings.Add(m);
            }
        }

        EngineLog.MessageReceived += OnLog;
        try
        {
            var asset = BehaviourTreeAsset.Load(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, file));
            Assert.NotNull(asset);
            var tree = rig.Obj("host").AddComponent<BehaviourTree>();
            tree.Asset = asset;
            Assert.NotNull(tree.Root);
        }
        finally
        {
            // The log event is static, so a handler left behind by a failed assertion would go on
            // listening during other tests.
            EngineLog.MessageReceived -= OnLog;
        }

        Assert.Empty(warnings);
    }

    /// <summary>
    /// First the path round the wall is checked, then the pause. The grunt is placed on one side of
    /// the wall and the vehicle on the other, so a straight line between them is blocked.
    /// </summary>
    [Fact]
    public void GruntsRouteRoundTheWallToTheVehicleAndPausingFreezesThem()
    {
        using var h = EnterTestBattle();
        Assert.True(h.RunUntil(() => Living(h, 10001).Count >= 3, 120));
        var grunt = Living(h, 10001)[0];
        var tree = grunt.GetComponent<BehaviourTree>()!;
        var agent = grunt.GetComponent<NavMeshAgent>()!;
        // The message prints the tree and pause flags because a tree that does not start gives no
        // other clue.
        Assert.True(h.RunUntil(() => tree.ExecutionStatus == BehaviourStatus.Running, 120), $"tree {tree.Asset?.Name} enabled={tree.Enabled} start={tree.StartWhenEnabled} status={tree.ExecutionStatus} ticks={tree.TickCount} beh={grunt.IsEnableBehavior} pause={grunt.IsPauseAIByEnemyPoint} rebirth={grunt.IsRebrith}");
        Assert.True(agent.IsOnNavMesh);
        // Behind the side wall (x from -17 to -7 at z = 26), the vehicle held on the other side.
        var car = SceneMgr.I.MainPlayer!.CarController!;
        Assert.True(agent.Warp(new Vector3(-12f, 0f, 31f)));
        var hold = new Vector3(-12f, 0f, 20f);
        float crossingX = 0f;
        // Pins the vehicle on each poll, then notes how far from the wall's centre at X -12 the
        // grunt is while it passes Z 25 to 27. It ends when the grunt is within 4 units of the
        // vehicle.
        bool Reached()
        {
            // Both the controller's position and the transform are set, so that neither pulls the
            // vehicle away from the held point.
            car.SetObjectPosition(hold);
            car.Transform.Position = hold;
            var p = grunt.Transform.Position;
            if (p.Z is > 25f and < 27f)
            {
                crossingX = MathF.Max(crossingX, MathF.Abs(p.X + 12f));
            }

            return Vector3.Distance(p, hold) < 4f;
        }

        Assert.True(h.RunUntil(Reached, 900), "the grunt did not reach the vehicle");

        // It crossed the wall's line beyond one of its ends.
        Assert.True(crossingX > 5f, "crossed at x " + crossingX);

        SceneMgr.I.PaushGameTime(true);
        // Two ticks let the pause take hold before the positions are noted.
        h.Tick(2);
        var frozen = Living(h, 10001).Select(e => e.Transform.Position).ToList();
        h.Tick(30);
        // The lists are compared exactly, so an enemy that spawns or dies during the pause fails
        // the test as well.
        Assert.Equal(frozen, Living(h, 10001).Select(e => e.Transform.Position).ToList());
        foreach (var e in Living(h, 10001))
        {
            var t = e.GetComponent<BehaviourTree>()!;
            Assert.True(t.ExecutionStatus is BehaviourStatus.Running or BehaviourStatus.Inactive);
        }
    }
}

/// <summary>The zombie squad of the test battle under its captain.</summary>
public class AiSquadBattleTests
{
    /// <summary>
    /// Follows the captain through its tasks in order: four soldiers born, then Move, then
    /// MoveAndAttack once the vehicle is near.
    /// </summary>
    [Fact]
    public void TheSquadIsBornThenWalksToTheVehicleAndAttacksNearIt()
    {
        using var h = AiBattleTests.EnterTestBattle();
        var spawner = h.World.FindObjectsOfType<UpdateEnemys>(true).Single(s => s.GameObject.Name == "SpawnerSquad");
        Assert.True(h.RunUntil(() => spawner.AICaptain is { Soldiers.Count: 4 }, 120));
        var captain = Assert.IsType<GroupAI.GroupAICaptainZombie>(spawner.AICaptain);
        var soldier = captain.Soldiers[0];
        Assert.True(h.RunUntil(() => captain.CurrentTaskType == GroupAI.GroupAITaskType.GroupAITaskType_Move, 120));
        var car = SceneMgr.I.MainPlayer!.CarObject!;
        float start = Vector3.Distance(soldier.Transform.Position, car.Transform.Position);
        // The squad has to start at least 30 units away, or the later attack state would not prove
        // that it had walked.
        Assert.InRange(start, 30f, 80f);
        Assert.True(h.RunUntil(() => captain.CurrentTaskType == GroupAI.GroupAITaskType.GroupAITaskType_MoveAndAttack, 900), "the squad never came within attack range");
        Assert.True(Vector3.Distance(captain.Transform.Position, car.Transform.Position) <= 30.5f);

        // The captain object follows its lead at each decision.
        Assert.True(Vector3.Distance(captain.CaptainController!.GetObjectPosition(), captain.Transform.Position) < 2f);
    }
}

/// <summary>The shooters held by their spawner's condition.</summary>
public class AiConditionBattleTests
{
    /// <summary>
    /// Spawner B's shooters carry several trees told apart by group. The vehicle is held far away
    /// at first, then brought near, and groups 2 and 0 are compared before and after.
    /// </summary>
    [Fact]
    public void TheConditionStartsTheGroupTwoTreesWhenTheVehicleComesNearAndGroupZeroWaits()
    {
        using var h = AiBattleTests.EnterTestBattle();
        var car = SceneMgr.I.MainPlayer!.CarController!;
        var far = new Vector3(0f, 0f, 34f);
        // Called on each poll, because a single placement would let the vehicle drift and trigger
        // the condition early.
        void Hold(Vector3 p)
        {
            car.SetObjectPosition(p);
            car.Transform.Position = p;
        }

        var a = h.World.FindObjectsOfType<UpdateEnemys>(true).Single(s => s.GameObject.Name == "SpawnerA");
        var b = h.World.FindObjectsOfType<UpdateEnemys>(true).Single(s => s.GameObject.Name == "SpawnerB");
        Assert.True(h.RunUntil(() =>
        {
            Hold(far);
            // Spawner A's living enemies are killed on each poll until B is active with two alive.
            // The list is copied first because a death may change the collection being walked.
            foreach (var e in a.AllEnemys.OfType<EnemyController>().Where(e => e.IsAlive).ToList())
            {
                e.Death();
            }

            return b.GameObject.ActiveSelf && b.AllEnemys.OfType<EnemyController>().Count(e => e.IsAlive) >= 2;
        }, 2000));
        // The condition returns false on purpose, so this runs to its limit with the vehicle held
        // far away and gives the trees time to start wrongly.
        h.RunUntil(() => { Hold(far); return false; }, 60);
        var shooters = b.GameObject.GetComponent<BehaviorCondition>()!.Held.Where(e => e.IsAlive).ToList();
        Assert.NotEmpty(shooters);
        // Single throws when a group is missing or present twice, so the lookup also checks the
        // setup.
        BehaviourTree Tree(EnemyController e, int group) => e.GameObject.GetComponents<BehaviourTree>().Single(t => t.Group == group);
        Assert.All(shooters, e => Assert.NotEqual(BehaviourStatus.Running, Tree(e, 2).ExecutionStatus));

        h.RunUntil(() => { Hold(new Vector3(0f, 0f, 4f)); return false; }, 20);
        Assert.All(shooters, e => Assert.Equal(BehaviourStatus.Running, Tree(e, 2).ExecutionStatus));
        // Being near starts group 2 alone; group 0 must still not be running.
        Assert.All(shooters, e => Assert.NotEqual(BehaviourStatus.Running, Tree(e, 0).ExecutionStatus));
    }
}

/// <summary>The flock and the patrol of the test battle.</summary>
public class AiFlockBattleTests
{
    /// <summary>
    /// Checks in turn that the leader exists, that its tree has run, that the followers have orders
    /// and that they move. The patrol object is checked last in the same battle.
    /// </summary>
    [Fact]
    public void TheLeaderPlacesItsFourFollowersAndThePatrolWalksItsPoints()
    {
        using var h = AiBattleTests.EnterTestBattle();
        var group = h.World.FindObjectsOfType<AIFlockGroup>(true).Single();
        Assert.True(h.RunUntil(() => group.Leader != null, 30));
        Assert.Equal(4, group.Followers.Count);
        var leaderTree = group.Leader!.GameObject.GetComponent<BehaviourTree>()!;
        // The tick count is accepted too, because a tree may run and finish between two polls.
        Assert.True(h.RunUntil(() => leaderTree.ExecutionStatus == BehaviourStatus.Running || leaderTree.TickCount > 0, 60));
        // A target of zero is taken as no order yet.
        Assert.True(h.RunUntil(() => group.Followers.All(f => f.TargetPos != Vector3.Zero), 300), "the followers got no orders");
        var start = group.Followers.Select(f => f.Transform.Position).ToList();
        h.Tick(90);
        // One follower moving more than 0.5 units is enough, as others may already stand at their
        // place.
        Assert.Contains(group.Followers.Select((f, i) => Vector3.Distance(f.Transform.Position, start[i])), d => d > 0.5f);

        var beacon = h.World.Find("PatrolBeacon")!;
        var p0 = beacon.Transform.Position;
        h.Tick(30);
        Assert.True(Vector3.Distance(beacon.Transform.Position, p0) > 1f);
    }
}
