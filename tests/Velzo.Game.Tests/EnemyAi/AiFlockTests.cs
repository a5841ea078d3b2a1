/*
 * Checks how a flock leader's tasks hand orders to its followers and how a follower's own tasks
 * carry them out. Each test builds a world with an AiRig, parses a behaviour tree from JSON, fills
 * the tree's shared variables, then steps the tree or calls a task method directly. The two sides
 * meet in FlockAgent: the leader's tasks write fields such as TargetPos, IsStop and IsTeleport,
 * and a follower's task acts on an order and clears it when done. Shared variables are filled
 * before the first step, because the tasks find the target and the followers through them.
 */
using Velzo.Engine.BehaviourTrees;
using Velzo.Enemies.Ai;

namespace Velzo.Game.Tests.EnemyAi;

/// <summary>A flock leader placing its followers, and the followers' own tasks.</summary>
public class AiFlockTests
{
    private const string Vars = """[{ "name": "Target", "type": "GameObject" }, { "name": "Agents", "type": "FlockAgents", "value": [] }]""";

    /// <summary>
    /// Returns the tree unstepped, so a test can call the task's methods on a known starting state.
    /// The order of the followers matters, as Separation takes an index into this list.
    /// </summary>
    private static (BehaviourTree Tree, AIFlock Task) Leader(AiRig rig, Vector3 at, params FlockAgent[] followers)
    {
        var leader = rig.Obj("leader", at);
        rig.Agent(leader);
        var tree = rig.Tree(leader, """{ "type": "AIFlock", "Target": { "shared": "Target" }, "Agents": { "shared": "Agents" }, "StopDistance": 3, "StopDisByLeader": 5 }""", Vars);
        tree.SetVariableValue("Agents", followers.ToList());
        tree.SetVariableValue("Target", rig.Car.GameObject);
        return (tree, AiRig.Task<AIFlock>(tree));
    }

    private static FlockAgent Follower(AiRig rig, Vector3 at) => rig.Obj("follower", at).AddComponent<FlockAgent>();

    /// <summary>
    /// Follower 0 stands at x = 20 and its neighbour at 23 or 24. A gap of 3 (squared 9) must push
    /// it by 2 towards -x, away from the neighbour, while a gap of 4 (squared 16) must give no
    /// push, so the cut-off lies between the two.
    /// </summary>
    [Theory]
    [InlineData(3f, -2f)]
    [InlineData(4f, 0f)]
    public void NeighboursAreWithinTheSquaredDistance(float apart, float expectedX)
    {
        using var rig = new AiRig();
        var a = Follower(rig, new Vector3(20f, 0f, 0f));
        var b = Follower(rig, new Vector3(20f + apart, 0f, 0f));
        var (_, flock) = Leader(rig, Vector3.Zero, a, b);
        var sep = flock.Separation(0);
        Assert.Equal(expectedX, sep.X, 4);
        Assert.Equal(0f, sep.Z, 4);
    }

    /// <summary>
    /// The far follower is about 19 units from the leader, well outside both stop distances, so it
    /// is sent to the leader's position with the vehicle as its condition object. The near one is 1
    /// unit away and must be told to stop.
    /// </summary>
    [Fact]
    public void ALoneFollowerFarOffGoesToTheLeaderAndANearOneStopsWhereItWas()
    {
        using var rig = new AiRig();
        var far = Follower(rig, new Vector3(20f, 0f, 0f));
        var (_, flock) = Leader(rig, new Vector3(1f, 0f, 1f), far);
        flock.PlaceFollowers();
        Assert.False(far.IsStop);
        Assert.Equal(new Vector3(1f, 0f, 1f), far.TargetPos);
        Assert.Same(rig.Car.GameObject, far.ConditionObj);

        var near = Follower(rig, new Vector3(2f, 0f, 1f));
        // A marker value that no placement here would produce: finding it unchanged afterwards
        // proves that stopping a follower leaves its old target alone.
        near.TargetPos = new Vector3(9f, 9f, 9f);
        var (_, flock2) = Leader(rig, new Vector3(1f, 0f, 1f), near);
        flock2.PlaceFollowers();
        Assert.True(near.IsStop);
        Assert.Equal(new Vector3(9f, 9f, 9f), near.TargetPos);
    }

    [Fact]
    public void WithTheVehicleDeadTheLeaderStopsButStillPlacesItsFollowers()
    {
        using var rig = new AiRig();
        rig.WallArena(wall: false);
        var f = Follower(rig, new Vector3(15f, 0f, 0f));
        var (tree, _) = Leader(rig, Vector3.Zero, f);
        // The vehicle dies after it was stored as Target, so the variable still holds an object
        // and the task has to look at the alive flag, not at a missing target.
        rig.Car.IsAlive = false;
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.True(tree.GameObject.GetComponent<Velzo.Engine.Navigation.NavMeshAgent>()!.IsStopped);
        Assert.Equal(tree.Transform.Position, f.TargetPos);
    }

    /// <summary>
    /// IsTeleport is a one-shot order: the task moves the object straight to TargetPos and clears
    /// the flag in the same tick. Were the flag left set, a later run would jump again.
    /// </summary>
    [Fact]
    public void AnOrderedJumpPlacesTheFollowerAndSucceedsOnThatTick()
    {
        using var rig = new AiRig();
        var o = rig.Obj("follower");
        var agent = o.AddComponent<FlockAgent>();
        agent.TargetPos = new Vector3(4f, 0f, 4f);
        agent.IsTeleport = true;
        var tree = rig.Tree(o, """{ "type": "AIFlockSingleCtrl", "ConditionDis": 1 }""");
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.Equal(new Vector3(4f, 0f, 4f), o.Transform.Position);
        Assert.False(agent.IsTeleport);
    }

    /// <summary>
    /// Single-agent radii of 200 to 210 put the tries far outside the arena, so the search finds no
    /// mesh point and the fallback is the target's own position. The leader's own ring of 1 to 2 is
    /// on the mesh, so it still lands near the target; the limit of 4 leaves some slack.
    /// </summary>
    [Fact]
    public void AJumpWithNoMeshPointNearAnyTrySendsTheFollowersToTheTarget()
    {
        using var rig = new AiRig();
        rig.WallArena(wall: false);
        var f = Follower(rig, new Vector3(5f, 0f, 0f));
        var leader = rig.Obj("leader");
        rig.Agent(leader);
        var tree = rig.Tree(leader, """
            { "type": "AIFlockTeleport", "Target": { "shared": "Target" }, "Agents": { "shared": "Agents" }, "IsTakeRandomPoint": false,
              "TargetMinRangeRadius": 1, "TargetMaxRangeRadius": 2, "MinSingleAgentTeleportRangeRadius": 200, "MaxSingleAgentTeleportRangeRadius": 210 }
            """, Vars);
        tree.SetVariableValue("Agents", new List<FlockAgent> { f });
        tree.SetVariableValue("Target", rig.Car.GameObject);
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.True(f.IsTeleport);
        Assert.Equal(rig.Car.Transform.Position, f.TargetPos);
        Assert.True(Vector3.Distance(leader.Transform.Position, rig.Car.Transform.Position) < 4f);
    }

    /// <summary>
    /// Follows one skill order through its life: Running while the skill lasts, Success once it is
    /// broken, with UseSkillID back at 0. The second order names skill 99, which was not put in the
    /// pool, and must fail. A success remembered from the first run would wrongly turn that into
    /// another Success.
    /// </summary>
    [Fact]
    public void AFollowersRefusedSkillOrderFailsEvenAfterAnEarlierSuccess()
    {
        using var rig = new AiRig();
        var e = rig.Enemy(1);
        var skill = rig.Obj("skill").AddComponent<Skill.SkillBase>();
        skill.SkillID = 11;
        skill.m_SkillDuration = 10f; // runs until broken
        Skill.SkillSystem.I.AddSkillToPool(11, skill);
        var agent = e.GameObject.AddComponent<FlockAgent>();
        agent.UseSkillID = 11;
        var tree = rig.Tree(e.GameObject, """{ "type": "AIFlockSingleUseSkill", "UseSkillObject": { "shared": "Self" } }""", """[{ "name": "Self", "type": "GameObject" }]""");
        // Lets the same task instance run a second time after it completes, which is what exposes
        // state left over from the first run.
        tree.RestartWhenComplete = true;
        tree.SetVariableValue("Self", e.GameObject);
        Assert.Equal(BehaviourStatus.Running, rig.Step(tree));
        Assert.Equal(BehaviourStatus.Running, rig.Step(tree));
        Assert.True(e.IsSkillRelease(11));
        e.BreakSkill();
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.Equal(0u, agent.UseSkillID);

        agent.UseSkillID = 99;
        rig.Frame();
        Assert.Equal(BehaviourStatus.Failure, rig.Step(tree));
    }
}
