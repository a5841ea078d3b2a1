/*
 * Checks the group captains, which pick one task type for a whole group, the soldier tasks that
 * carry it out, and the steering of sprite enemies. A captain is initialised first, then soldiers
 * are added, and from then on either FindEnemy is called directly or frames are run so that the
 * captain decides on its own timer. The chosen type travels from the captain's CurrentTaskType to
 * each soldier's current task. Other tests skip the captain and drive a task component through
 * OnStart and OnUpdate by hand, in that order.
 */
using GroupAI;
using Velzo.Engine.Navigation;
using Velzo.Engine.Serialization;
using Velzo.Enemies;

namespace Velzo.Game.Tests.EnemyAi;

/// <summary>Group captains and their soldiers' tasks.</summary>
public class AiGroupTests
{
    /// <summary>
    /// Row 3 differs from row 1 in its birth time of 1.5 s, so the birth tests ask for id 3 and the
    /// others make do with the default id 1.
    /// </summary>
    private const string Rows = """
        [
          {"ID": 1, "WeightType": 1, "MaxHp": 100, "SkillIDs": [11, 12]},
          {"ID": 3, "WeightType": 1, "MaxHp": 100, "RebrithDuration": 1.5, "SkillIDs": [11]}
        ]
        """;

    /// <summary>
    /// Builds a soldier from a JSON template carrying the task components a captain can choose
    /// from, then resets it and marks it alive with its behaviour enabled. The id picks the row in
    /// Rows. Text passed as extra is pasted between two components, so it must hold whole JSON
    /// objects, each followed by a comma.
    /// </summary>
    internal static EnemyController Soldier(AiRig rig, Vector3 at, uint id = 1, string extra = "")
    {
        var t = TemplateAsset.Parse(
            "soldier",
            "{\"name\": \"Soldier\", \"layer\": \"Enemy\", \"tag\": \"Enemy\", \"components\": [" +
            "{\"type\": \"NavMeshAgent\", \"Speed\": 4}," +
            "{\"type\": \"GroupAI_Brith\"}, {\"type\": \"GroupAI_Idle\"}, {\"type\": \"GroupAI_Move\"}," +
            "{\"type\": \"GroupAI_MoveAndAttack\", \"AttackSkillID\": 11, \"AttackDis\": 2}," +
            "{\"type\": \"GroupAI_UseSkill_1\", \"SkillID\": 12}," + extra +
            "{\"type\": \"EnemyController\", \"EnemyID\": " + id + ", \"IsUseGroupEnemyAI\": true}]}",
            EngineLogReport.Instance,
            null,
            null);
        var o = t.Instantiate(rig.World, at, Quaternion.Identity);
        var e = o.GetComponent<EnemyController>()!;
        e.Reset(true);
        e.IsAlive = true;
        e.IsEnableBehavior = true;
        return e;
    }

    /// <summary>
    /// Initialises the captain at once, so it suits tests that need no settings beforehand. Tests
    /// that set SkillCD or fill the skill list build their captain by hand and call InitCaptain
    /// last.
    /// </summary>
    private static T Captain<T>(AiRig rig)
        where T : GroupAICaptain, new()
    {
        var c = rig.Obj("captain").AddComponent<T>();
        c.InitCaptain();
        return c;
    }

    /// <summary>
    /// One distance is taken from each band: 25 orders an attack, 50 a plain move, and 90 is out of
    /// reach, where the captain must also hold no target. FindEnemy is called directly, so the
    /// result does not depend on the decision timer.
    /// </summary>
    [Theory]
    [InlineData(25f, GroupAITaskType.GroupAITaskType_MoveAndAttack, true)]
    [InlineData(50f, GroupAITaskType.GroupAITaskType_Move, true)]
    [InlineData(90f, GroupAITaskType.GroupAITaskType_Idle, false)]
    public void TheZombieCaptainChoosesByDistance(float d, GroupAITaskType expected, bool hasTarget)
    {
        using var rig = new AiRig(npcs: Rows);
        rig.Car.Transform.Position = new Vector3(0f, 0f, d);
        var captain = Captain<GroupAICaptainZombie>(rig);
        var s = Soldier(rig, Vector3.Zero);
        captain.AddSoldier(s);
        captain.FindEnemy();
        Assert.Equal(expected, s.GetCurrentTask()!.TaskType);
        Assert.Equal(hasTarget, s.GetCurrentTask()!.Target != null);
        Assert.Equal(hasTarget ? rig.Car : null, captain.CurrentTarget);
    }

    /// <summary>
    /// Records each change of the captain's task with its time. The first skill use comes at the
    /// first decision, about 0.5 s in, and gives way to moving 3 to 3.5 s later. The next use
    /// starts 8 to 8.6 s after the first, which is those 3 s plus the 5 s SkillCD, so the cool down
    /// runs from the end of a use and not from its start. The slack covers the wait for the next
    /// decision.
    /// </summary>
    [Fact]
    public void TheFlockShooterUsesItsSkillThenMovesAndUsesItAgainAfterTheCoolDown()
    {
        using var rig = new AiRig(npcs: Rows);
        // Frames as long as the fixed step, so that the captain's timers run in game seconds.
        rig.World.Time.FixedDeltaTime = 1f / 60f;
        rig.Car.Transform.Position = new Vector3(0f, 0f, 60f);
        var c = rig.Obj("captain").AddComponent<GroupAICaptainFlockShooter>();
        // Set before InitCaptain, so that the captain is initialised with this cool down.
        c.SkillCD = 5f;
        c.InitCaptain();
        var s = Soldier(rig, Vector3.Zero);
        c.AddSoldier(s);
        var changes = new List<(float Time, GroupAITaskType Type)>();
        // Starting from Idle keeps the captain's opening state out of the list, so changes[0] is
        // the first real decision.
        var last = GroupAITaskType.GroupAITaskType_Idle;
        // 720 frames of 1/60 s make 12 s, enough for the second skill use, which is due by about
        // 9.2 s at the latest.
        for (int f = 0; f < 60 * 12; f++)
        {
            rig.Frame(1f / 60f);
            if (c.CurrentTaskType != last)
            {
                last = c.CurrentTaskType;
                changes.Add((rig.World.Time.Time, last));
            }
        }

        Assert.Equal(GroupAITaskType.GroupAITaskType_UseSkill_1, changes[0].Type);
        Assert.Equal(GroupAITaskType.GroupAITaskType_Move, changes[1].Type);
        Assert.Equal(GroupAITaskType.GroupAITaskType_UseSkill_1, changes[2].Type);
        Assert.InRange(changes[0].Time, 0.45f, 0.55f);
        Assert.InRange(changes[1].Time - changes[0].Time, 3f, 3.5f);
        Assert.InRange(changes[2].Time - changes[0].Time, 8f, 8.6f);
    }

    /// <summary>
    /// Both rows first bring the captain into UseSkill_1 with the vehicle at 60, then mark the
    /// skill as used and move the vehicle. At 20 the group goes idle. At 120 the vehicle is beyond
    /// reach, and the captain must leave the earlier task type as it was.
    /// </summary>
    [Theory]
    [InlineData(20f, GroupAITaskType.GroupAITaskType_Idle)]
    [InlineData(120f, GroupAITaskType.GroupAITaskType_UseSkill_1)]
    public void AUsedShooterSkillIdlesNearAndNothingChangesBeyondReach(float d, GroupAITaskType expected)
    {
        using var rig = new AiRig(npcs: Rows);
        // Frames as long as the fixed step, so that the captain's timers run in game seconds.
        rig.World.Time.FixedDeltaTime = 1f / 60f;
        rig.Car.Transform.Position = new Vector3(0f, 0f, 60f);
        var c = rig.Obj("captain").AddComponent<GroupAICaptainFlockShooter>();
        c.SkillCD = 5f;
        c.InitCaptain();
        c.AddSoldier(Soldier(rig, Vector3.Zero));
        c.FindEnemy();
        // Set by hand to stand for a finished use, so that no frames have to run and the cool down
        // has no time to pass.
        c.UseSkillState = GroupAIUseSkillState.Used;
        rig.Car.Transform.Position = new Vector3(0f, 0f, d);
        c.FindEnemy();
        Assert.Equal(expected, c.CurrentTaskType);
    }

    /// <summary>
    /// The same two skills are listed in both orders, and UseSkill_1 must win each time, so the
    /// choice follows the task type and not the position in the list.
    /// </summary>
    [Theory]
    [InlineData(GroupAITaskType.GroupAITaskType_UseSkill_2, GroupAITaskType.GroupAITaskType_UseSkill_1)]
    [InlineData(GroupAITaskType.GroupAITaskType_UseSkill_1, GroupAITaskType.GroupAITaskType_UseSkill_2)]
    public void TheMultiSkillCaptainTriesTheLowerTaskTypeFirst(GroupAITaskType first, GroupAITaskType second)
    {
        using var rig = new AiRig(npcs: Rows);
        rig.Car.Transform.Position = new Vector3(0f, 0f, 50f);
        var c = rig.Obj("captain").AddComponent<GroupAICaptainMulitSkill>();
        c.skills.Add(new AICaptainSkillInfo { SkillTaskType = first, SkillCD = 1f });
        c.skills.Add(new AICaptainSkillInfo { SkillTaskType = second, SkillCD = 1f });
        c.InitCaptain();
        c.AddSoldier(Soldier(rig, Vector3.Zero));
        c.FindEnemy();
        Assert.Equal(GroupAITaskType.GroupAITaskType_UseSkill_1, c.CurrentTaskType);
    }

    /// <summary>
    /// The first call switches to Move without asking for execution. The second asks for execution
    /// but names the type already set, so it must return before it touches NeedExecute. If the flag
    /// were stored ahead of the type check, it would end up true here.
    /// </summary>
    [Fact]
    public void ChangingToTheCurrentTypeChangesNothingWhateverTheExecuteFlag()
    {
        using var rig = new AiRig(npcs: Rows);
        var c = Captain<GroupAICaptainZombie>(rig);
        c.ChangeTaskType(GroupAITaskType.GroupAITaskType_Move, false);
        c.ChangeTaskType(GroupAITaskType.GroupAITaskType_Move, true);
        Assert.False(c.NeedExecute);
    }

    /// <summary>
    /// The lead is itself one of the soldiers, and every soldier refers to it through
    /// GroupAICaptain, the lead included. Removing it must elect another from those left and point
    /// them all at the new one, or they would go on following a soldier that is no longer in the
    /// group.
    /// </summary>
    [Fact]
    public void LosingTheLeadElectsAnotherAndLosingTheLastStopsTheGroup()
    {
        using var rig = new AiRig(npcs: Rows);
        var c = Captain<GroupAICaptainZombie>(rig);
        var soldiers = Enumerable.Range(0, 3).Select(i => Soldier(rig, new Vector3(i, 0f, 0f))).ToList();
        soldiers.ForEach(c.AddSoldier);
        var lead = c.CaptainController!;
        Assert.All(soldiers, s => Assert.Same(lead, s.GroupAICaptain));
        c.RemoveSoldier(lead);
        Assert.NotNull(c.CaptainController);
        Assert.NotSame(lead, c.CaptainController);
        Assert.All(c.Soldiers, s => Assert.Same(c.CaptainController, s.GroupAICaptain));
        // Loops over a copy, because RemoveSoldier changes the Soldiers list and a list may not
        // change while it is being enumerated.
        foreach (var s in c.Soldiers.ToList())
        {
            c.RemoveSoldier(s);
        }

        Assert.Null(c.CaptainController);
        // With no lead left, nothing may move the captain object. It is put at a distinct spot,
        // and the exact match after 40 frames shows that the group's update leaves it there.
        c.Transform.Position = new Vector3(7f, 0f, 7f);
        rig.Frames(40);
        Assert.Equal(new Vector3(7f, 0f, 7f), c.Transform.Position);
    }

    [Fact]
    public void ARejectedSoldierIsLogged()
    {
        using var rig = new AiRig(npcs: Rows);
        var c = Captain<GroupAICaptainZombie>(rig);
        var s = Soldier(rig, Vector3.Zero);
        c.AddSoldier(s);
        c.AddSoldier(s);
        Assert.Single(c.Soldiers);
        // The second add is refused as a repeat, and it must log exactly one such error. The
        // message is compared whole, including the two printed True values, so any change to its
        // wording or spacing has to be made here too.
        Assert.Single(rig.Log.Errors, m => m == "添加群体AI失败，怪物名称:" + s.GameObject.Name + " 是否或者:True 是否重复添加True");
    }

    /// <summary>
    /// The group's order arrives while the soldier is still being born. The soldier must finish its
    /// birth, pass through Idle and only then take up MoveAndAttack, without the captain giving the
    /// order again.
    /// </summary>
    [Fact]
    public void AFinishedBirthGoesIdleAndJoinsTheGroupsTaskOnTheNextTick()
    {
        using var rig = new AiRig(npcs: Rows);
        var c = Captain<GroupAICaptain>(rig);
        var b = Soldier(rig, Vector3.Zero, id: 3);
        c.AddSoldier(b);
        b.ChangeAITask(GroupAITaskType.GroupAITaskType_Birth);
        c.ChangeTaskType(GroupAITaskType.GroupAITaskType_MoveAndAttack, true);

        // The captain may not cut a birth short.
        Assert.Equal(GroupAITaskType.GroupAITaskType_Birth, b.GetCurrentTask()!.TaskType);
        var seen = new List<GroupAITaskType>();
        // At most 60 frames of 0.05 s, which is 3 s and so well past the 1.5 s birth. The list
        // takes a type only when it differs from the last one seen, so it holds the sequence of
        // tasks and not one entry per frame.
        for (int f = 0; f < 60 && seen.Count < 3; f++)
        {
            rig.Frame(0.05f);
            var t = b.GetCurrentTask()!.TaskType;
            if (seen.Count == 0 || seen[^1] != t)
            {
                seen.Add(t);
            }
        }

        Assert.Equal(new[] { GroupAITaskType.GroupAITaskType_Birth, GroupAITaskType.GroupAITaskType_Idle, GroupAITaskType.GroupAITaskType_MoveAndAttack }, seen);
    }

    /// <summary>
    /// At 30 frames a second the decision on frame 25 falls at about 0.83 s, at 60 at about 0.42 s,
    /// yet the frame number must be the same. The birth ends between 1.5 s and one decision period
    /// later: by 2.33 s at 30 frames a second and by 1.92 s at 60.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void DecisionsCountFramesAndBirthsCountSecondsAtEitherFrameRate(int fps)
    {
        // The decision tick adds the 0.02 s fixed step once per frame: 25 frames to 0.5 s, whatever
        // the frame rate; a birth counts game seconds, so a 1.5 s birth ends at 1.5 s either way.
        using var rig = new AiRig(npcs: Rows);
        rig.World.Time.FixedDeltaTime = 0.02f;
        rig.Car.Transform.Position = new Vector3(0f, 0f, 50f);
        var c = Captain<GroupAICaptainZombie>(rig);
        var s = Soldier(rig, Vector3.Zero, id: 3);
        c.AddSoldier(s);
        // Drops whatever task the soldier holds after joining, so the birth begins afresh. The
        // start time is read straight after the order, and the birth is measured from there.
        s.CurrentAITask = null;
        s.ChangeAITask(GroupAITaskType.GroupAITaskType_Birth);
        float start = rig.World.Time.Time;
        int? decided = null;
        float? born = null;
        // Runs 4 s of game time at either rate. Both results are filled with ??=, which keeps the
        // first frame or time at which the condition holds and ignores later ones.
        for (int f = 1; f <= fps * 4; f++)
        {
            rig.Frame(1f / fps);
            decided ??= c.CurrentTaskType == GroupAITaskType.GroupAITaskType_Move ? f : null;
            born ??= s.GetCurrentTask()!.TaskType != GroupAITaskType.GroupAITaskType_Birth ? rig.World.Time.Time - start : null;
        }

        Assert.Equal(25, decided);

        // The soldiers' tasks are stepped at the decisions: the birth ends at the first one after 1.5 s.
        Assert.InRange(born!.Value, 1.5f, 1.5f + (25f / fps) + 0.001f);
    }

    /// <summary>
    /// With a time of 0 the first update already succeeds. With 1.5 s the task is still running
    /// after 44 frames of 1/30 s (1.47 s) and done after 46 (1.53 s), so the end is pinned between
    /// these two moments.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1.5f, 0)]
    public void TheBirthTaskEndsAfterTheRowsBirthTime(float duration, int successAtOnce)
    {
        using var rig = new AiRig(npcs: Rows);
        var s = Soldier(rig, Vector3.Zero, id: 3);
        var birth = s.GetComponent<GroupAI_Brith>()!;
        birth.OnStart();
        // Written after OnStart, so that the value from the theory is the one in force when
        // OnUpdate compares the time.
        birth.BrithTime = duration;
        Assert.Equal(successAtOnce == 1 ? GroupAITaskStatus.Success : GroupAITaskStatus.Running, birth.OnUpdate());
        rig.Frames(44, 1f / 30f);
        Assert.Equal(successAtOnce == 1 ? GroupAITaskStatus.Success : GroupAITaskStatus.Running, birth.OnUpdate());
        rig.Frames(2, 1f / 30f);
        Assert.Equal(GroupAITaskStatus.Success, birth.OnUpdate());
    }

    /// <summary>
    /// The vehicle is 0.1 away when the task starts, so the first update must report arrival. The
    /// agent counts as stopped if its flag is set or if it has no path left, since either one keeps
    /// it in place.
    /// </summary>
    [Fact]
    public void AMoveWithinArriveDistanceSucceedsAtOnceAndStops()
    {
        using var rig = new AiRig(npcs: Rows);
        rig.WallArena(wall: false);
        rig.Frame();
        var s = Soldier(rig, new Vector3(0f, 0f, 5f));
        rig.Frame();
        rig.Car.Transform.Position = new Vector3(0.1f, 0f, 5f);
        s.SetAITaskTarget(rig.Car);
        var move = s.GetComponent<GroupAI_Move>()!;
        move.OnStart();
        Assert.Equal(GroupAITaskStatus.Success, move.OnUpdate());
        Assert.True(s.GetNavMeshAgent()!.IsStopped || !s.GetNavMeshAgent()!.HasPath);
    }

    /// <summary>
    /// A straight runner at x = 3 with its target at (10, 0, 50) heads for (3, 0, 50): it runs
    /// along z and ignores the sideways offset.
    /// </summary>
    [Fact]
    public void AStraightRunKeepsOwnXAndHeadsForTheTargetsZ()
    {
        using var rig = new AiRig(npcs: Rows);
        var s = Soldier(rig, new Vector3(3f, 0f, 0f));
        rig.Car.Transform.Position = new Vector3(10f, 0f, 50f);
        var move = s.GetComponent<GroupAI_Move>()!;
        move.IsGoStraight = true;
        move.Target = rig.Car;
        Assert.Equal(new Vector3(3f, 0f, 50f), move.GetTargetPos());
    }

    [Fact]
    public void TheSameDestinationOrZeroIsNotIssuedAgain()
    {
        using var rig = new AiRig(npcs: Rows);
        rig.WallArena(wall: false);
        var s = Soldier(rig, new Vector3(0f, 0f, 5f));
        rig.Frame();
        var move = s.GetComponent<GroupAI_Move>()!;
        // Assigned by hand because OnStart is not called in this test, and SetDestination works
        // through this agent.
        move.m_NavMesh = s.GetNavMeshAgent();
        var agent = move.m_NavMesh!;
        Assert.True(move.SetDestination(new Vector3(5f, 0f, 5f)));
        // Used as a marker: if the flag is still set after the repeated call, that call did not
        // send the agent off again. A zero vector is likewise accepted with true but not passed
        // on, so a soldier cannot be sent to the exact world origin this way.
        agent.IsStopped = true;
        Assert.True(move.SetDestination(new Vector3(5f, 0f, 5f)));
        Assert.True(agent.IsStopped);
        Assert.True(move.SetDestination(Vector3.Zero));
        Assert.Equal(new Vector3(5f, 0f, 5f), agent.Destination);
    }

    /// <summary>
    /// The vehicle is 1 unit away, inside the AttackDis of 2, so the missing skill is the one thing
    /// that holds the attack back. The soldier must keep running its task without stopping, because
    /// a stop in reach of the target only makes sense with a skill to use.
    /// </summary>
    [Fact]
    public void MoveAndAttackWithoutASkillNeitherStopsNorAttacks()
    {
        using var rig = new AiRig(npcs: Rows);
        rig.WallArena(wall: false);
        var s = Soldier(rig, new Vector3(0f, 0f, 5f));
        rig.Frame();
        rig.Car.Transform.Position = new Vector3(1f, 0f, 5f);
        s.SetAITaskTarget(rig.Car);
        var task = s.GetComponent<GroupAI_MoveAndAttack>()!;
        task.AttackSkillID = 0;
        task.OnStart();
        Assert.False(s.GetNavMeshAgent()!.IsStopped);
        Assert.Equal(GroupAITaskStatus.Running, task.OnUpdate());
        Assert.False(s.GetNavMeshAgent()!.IsStopped);
        Assert.Null(s.CurrentSkill);
    }

    /// <summary>
    /// A heading along +x falls in the row from 0 to 180 and one along -x in the row from -180 to
    /// 0. Straight along +z the bearing is 0, where the two rows meet, and "right" must win
    /// although "left" stands first in the list.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, "right")]
    [InlineData(-5f, 0f, "left")]
    [InlineData(0f, 5f, "right")]
    public void SpriteMovePlaysTheRowOfItsHeading(float x, float z, string expected)
    {
        using var rig = new AiRig(npcs: Rows);
        var o = rig.Obj("sprite");
        var animator = o.AddComponent<Velzo.Services.SpriteAnimator>();
        animator.animations.Add(new Velzo.Services.SpriteAnimation { name = "left", Frames = { "l" } });
        animator.animations.Add(new Velzo.Services.SpriteAnimation { name = "right", Frames = { "r" } });
        o.AddComponent<SpriteAgent>();
        var move = o.AddComponent<GroupAI_SpriteMove>();
        move.MoveAnimations.SpriteAniConfigs =
        [
            new Velzo.Services.MoveSpriteAniConfig.SpriteAniConfig { MinAngle = -180f, MaxAngle = 0f, AniName = "left" },
            new Velzo.Services.MoveSpriteAniConfig.SpriteAniConfig { MinAngle = 0f, MaxAngle = 180f, AniName = "right" },
        ];
        // Called by hand once the animations, the agent and the rows are in place, so that the
        // component wakes with its setup complete.
        move.OnAwake();
        move.SetDestination(new Vector3(x, 0f, z));
        Assert.Equal(expected, animator.currentAnimation?.name);
    }
}

/// <summary>The sprite enemy's steering.</summary>
public class SpriteAgentTests
{
    /// <summary>
    /// At speed 10 a frame of 0.05 s covers 0.5 units. The target at 1.3 leaves a last step of 0.3,
    /// and the one at 0.45 is nearer than a single full step. An unclamped step would end at 1.5 or
    /// 0.5 and could then swing back and forth without stopping.
    /// </summary>
    [Theory]
    [InlineData(1.3f)]
    [InlineData(0.45f)]
    public void TheStepEndsAtTheTargetAndTheAgentStops(float distance)
    {
        using var rig = new AiRig();
        var a = rig.Obj("sprite").AddComponent<SpriteAgent>();
        a.MoveSpeed = 10f;
        rig.Frame(0.05f);
        a.SetDestination(new Vector3(distance, 0f, 0f));
        for (int i = 0; i < 10; i++)
        {
            rig.Frame(0.05f);
        }

        Assert.Equal(distance, a.Transform.Position.X, 4);
        Assert.True(a.IsStop);
    }

    /// <summary>
    /// The agent stays at y = 1 while it covers the flat distance of 5 (3 along x, 4 along z),
    /// which takes 10 of the 20 frames. If height counted towards arrival, the gap of 1.5 would
    /// keep it from ever stopping.
    /// </summary>
    [Fact]
    public void ADestinationAboveOrBelowOnlySteersTheAgentAtItsOwnHeight()
    {
        using var rig = new AiRig();
        var a = rig.Obj("sprite").AddComponent<SpriteAgent>();
        a.Transform.Position = new Vector3(0f, 1f, 0f);
        a.MoveSpeed = 10f;
        rig.Frame(0.05f);
        a.SetDestination(new Vector3(3f, -0.5f, 4f));
        rig.Frames(20, 0.05f);
        Assert.Equal(new Vector3(3f, 1f, 4f), a.Transform.Position);
        Assert.True(a.IsStop);
    }

    /// <summary>
    /// The block is centred at x = 0.8 on the way to x = 5, on a layer the agent's mask covers. The
    /// agent must not take even a first step, although there is free room in front of the block.
    /// </summary>
    [Fact]
    public void AnObstacleRayHoldsTheAgent()
    {
        using var rig = new AiRig();
        var a = rig.Obj("sprite").AddComponent<SpriteAgent>();
        a.obstacleLayer = new LayerMask(Layers.GetMask("Terrain"));
        rig.Box("block", new Vector3(0.8f, 0f, 0f), new Vector3(0.2f, 2f, 2f));
        rig.Frame(0.05f);
        a.SetDestination(new Vector3(5f, 0f, 0f));
        rig.Frames(10, 0.05f);
        Assert.Equal(0f, a.Transform.Position.X, 4);
    }
}
