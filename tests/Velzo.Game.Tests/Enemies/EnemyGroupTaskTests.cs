/*
 * Checks how a soldier switches, runs and targets its group AI tasks, apart from what real tasks
 * do. Soldier puts four StubTasks on a grunt, makes one of them current and applies one hold:
 * paused, stunned, behaviour off, or none. The stubs write into one shared log, so a test compares
 * both the task that ends up current and the exact order of stops and starts. Nothing is logged
 * during the setup, so what the log holds comes from the call under test.
 */
using GroupAI;
using Velzo.Enemies;

namespace Velzo.Game.Tests.Enemies;

/// <summary>The soldier's side of the group AI, with stub tasks that write down their starts, stops and steps.</summary>
public class EnemyGroupTaskTests
{
    /// <summary>
    /// Stands in for a real task. Kind and Log are filled in after AddComponent has made it, and
    /// both are needed before the first callback.
    /// </summary>
    private sealed class StubTask : GroupAI_Task
    {
        public GroupAITaskType Kind;

        /// <summary>
        /// Shared by the stubs of one soldier, which keeps the order of calls between different
        /// tasks visible.
        /// </summary>
        public List<string>? Log;

        public override GroupAITaskType TaskType => Kind;

        public override void OnStart() => Log!.Add("start " + Short(Kind));

        public override void OnStop() => Log!.Add("stop " + Short(Kind));

        /// <summary>
        /// Returns Running, so that status coming out of UpdateAITask shows that the task's own
        /// answer was passed on.
        /// </summary>
        public override GroupAITaskStatus OnUpdate()
        {
            Log!.Add("update " + Short(Kind));
            return GroupAITaskStatus.Running;
        }
    }

    /// <summary>
    /// Cuts the common prefix, so GroupAITaskType_Move is logged as Move. A name shorter than the
    /// prefix would throw.
    /// </summary>
    private static string Short(GroupAITaskType t) => t.ToString()["GroupAITaskType_".Length..];

    /// <summary>A grunt driven by stub birth, idle, move and move-and-attack tasks (no skill tasks), current task given.</summary>
    private static (EnemyController Enemy, List<string> Log) Soldier(EnemyRig rig, GroupAITaskType current, string paused)
    {
        var e = rig.Make(10001);
        var log = new List<string>();
        var kinds = new[] { GroupAITaskType.GroupAITaskType_Birth, GroupAITaskType.GroupAITaskType_Idle, GroupAITaskType.GroupAITaskType_Move, GroupAITaskType.GroupAITaskType_MoveAndAttack };
        var tasks = kinds.Select(k =>
        {
            var t = e.GameObject.AddComponent<StubTask>();
            t.Kind = k;
            t.Log = log;
            return (GroupAI_Task)t;
        }).ToArray();
        e.IsUseGroupEnemyAI = true;
        e.AITasks = tasks;
        // Assigned directly and not through ChangeAITask, which would log a start. First throws if
        // the type asked for has no stub.
        e.CurrentAITask = current == GroupAITaskType.GroupAITaskType_None ? null : tasks.First(t => t.TaskType == current);
        // The word picks one of three separate holds; "no" sets none of them, and the switching
        // rules treat the three alike.
        e.IsPaush = paused == "paused";
        e.IsDizzy = paused == "stunned";
        e.IsEnableBehavior = paused != "off";
        return (e, log);
    }

    [Theory]
    // A paused soldier can only be sent to idle.
    [InlineData(GroupAITaskType.GroupAITaskType_Move, "paused", GroupAITaskType.GroupAITaskType_MoveAndAttack, GroupAITaskType.GroupAITaskType_Idle, "stop Move,start Idle")]
    [InlineData(GroupAITaskType.GroupAITaskType_Move, "stunned", GroupAITaskType.GroupAITaskType_MoveAndAttack, GroupAITaskType.GroupAITaskType_Idle, "stop Move,start Idle")]
    [InlineData(GroupAITaskType.GroupAITaskType_Move, "off", GroupAITaskType.GroupAITaskType_MoveAndAttack, GroupAITaskType.GroupAITaskType_Idle, "stop Move,start Idle")]
    [InlineData(GroupAITaskType.GroupAITaskType_Idle, "paused", GroupAITaskType.GroupAITaskType_MoveAndAttack, GroupAITaskType.GroupAITaskType_Idle, "")]
    // The running type again does nothing, paused or not.
    [InlineData(GroupAITaskType.GroupAITaskType_Move, "no", GroupAITaskType.GroupAITaskType_Move, GroupAITaskType.GroupAITaskType_Move, "")]
    [InlineData(GroupAITaskType.GroupAITaskType_Move, "paused", GroupAITaskType.GroupAITaskType_Move, GroupAITaskType.GroupAITaskType_Move, "")]
    // A birth is never cut short from outside, not even to idle.
    [InlineData(GroupAITaskType.GroupAITaskType_Birth, "no", GroupAITaskType.GroupAITaskType_Move, GroupAITaskType.GroupAITaskType_Birth, "")]
    [InlineData(GroupAITaskType.GroupAITaskType_Birth, "paused", GroupAITaskType.GroupAITaskType_Idle, GroupAITaskType.GroupAITaskType_Birth, "")]
    // An ordinary switch; a first task without a current one.
    [InlineData(GroupAITaskType.GroupAITaskType_Idle, "no", GroupAITaskType.GroupAITaskType_MoveAndAttack, GroupAITaskType.GroupAITaskType_MoveAndAttack, "stop Idle,start MoveAndAttack")]
    [InlineData(GroupAITaskType.GroupAITaskType_None, "no", GroupAITaskType.GroupAITaskType_Move, GroupAITaskType.GroupAITaskType_Move, "start Move")]
    // A type the soldier has no task for: the stopped task stays current.
    [InlineData(GroupAITaskType.GroupAITaskType_Move, "no", GroupAITaskType.GroupAITaskType_UseSkill_1, GroupAITaskType.GroupAITaskType_Move, "stop Move")]
    public void ChangeAITaskFollowsTheBirthPauseAndSameTypeRules(GroupAITaskType current, string paused, GroupAITaskType asked, GroupAITaskType after, string calls)
    {
        using var rig = new EnemyRig();
        var (e, log) = Soldier(rig, current, paused);
        e.ChangeAITask(asked);
        // Holds in the row without a stub for UseSkill_1 too: Move is stopped, nothing starts, and
        // Move is still the current task.
        Assert.Equal(after, e.GetCurrentTask()!.TaskType);
        Assert.Equal(calls, string.Join(",", log));
    }

    [Theory]
    [InlineData("no", GroupAITaskStatus.Running, "update Move")]
    [InlineData("stunned", GroupAITaskStatus.Paush, "")]
    [InlineData("paused", GroupAITaskStatus.Paush, "")]
    [InlineData("off", GroupAITaskStatus.Paush, "")]
    public void UpdateAITaskRunsTheTaskOnlyWhenNotPaused(string paused, GroupAITaskStatus status, string calls)
    {
        using var rig = new EnemyRig();
        var (e, log) = Soldier(rig, GroupAITaskType.GroupAITaskType_Move, paused);
        // Under a hold the status is Paush and the log stays empty, so the task was not stepped at
        // all.
        Assert.Equal(status, e.UpdateAITask());
        Assert.Equal(calls, string.Join(",", log));
    }

    [Fact]
    public void TheBirthEndStopsTheBirthAndStartsIdle()
    {
        using var rig = new EnemyRig();
        // Paused on purpose: ChangeAITask refuses to leave a birth even for idle, while
        // OnAIBirthEnd must get through in the same state.
        var (e, log) = Soldier(rig, GroupAITaskType.GroupAITaskType_Birth, "paused");
        e.OnAIBirthEnd();
        Assert.Equal((GroupAITaskType.GroupAITaskType_Idle, "stop Birth,start Idle"), (e.GetCurrentTask()!.TaskType, string.Join(",", log)));
    }

    [Fact]
    public void WithoutGroupAiTheCallsDoNothing()
    {
        using var rig = new EnemyRig();
        var (e, log) = Soldier(rig, GroupAITaskType.GroupAITaskType_Move, "no");
        var target = rig.Make(10002, new Vector3(3f, 0f, 0f));
        // The tasks stay attached and Move stays current; the switch alone has to silence the
        // calls below.
        e.IsUseGroupEnemyAI = false;
        e.ChangeAITask(GroupAITaskType.GroupAITaskType_Idle);
        e.SetAITaskTarget(target);
        Assert.Equal(GroupAITaskStatus.Error, e.UpdateAITask());
        // The lookup gives null although a Move task is still in AITasks.
        Assert.Null(e.GetAITaskByType(GroupAITaskType.GroupAITaskType_Move));
        Assert.Empty(log);
        Assert.All(e.AITasks, t => Assert.Null(t.Target));

        // The same call with the switch back on reaches all the tasks, not just the current one,
        // which shows the earlier nulls came from the switch.
        e.IsUseGroupEnemyAI = true;
        e.SetAITaskTarget(target);
        Assert.All(e.AITasks, t => Assert.Same(target, t.Target));
        // Group AI without a current task answers Error as well, not Paush.
        e.CurrentAITask = null;
        Assert.Equal(GroupAITaskStatus.Error, e.UpdateAITask());
    }
}
