/*
 * Runs a group of enemies from one component, which holds the soldier list, a randomly picked
 * lead, the targets and the group's current task. InitCaptain has to run first, since it fills the
 * targets that every distance test needs. The base class only cleans up the list and steps soldier
 * tasks each frame. The variants count time instead, and on each decision FindEnemy picks a target
 * and task from the distance before CaptainStep hands them on and steps them. Distances are
 * measured from this component's own position, which CaptainStep moves onto the lead at its end.
 */
using Velzo.Combat;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Enemies.Ai;
using Velzo.Foundation;

namespace GroupAI;

/// <summary>
/// Leads one spawner's group: elects a lead soldier it follows, chooses the group's task from the
/// distance to the target, hands out the target and steps each soldier's task.
/// </summary>
public class GroupAICaptain : Component
{
    [DontSerialize]
    public IEnemyController? CaptainController;

    /// <summary>Seconds between decisions of the variants.</summary>
    public float FrameTime = 0.5f;

    public GroupAITargetType TargetType = GroupAITargetType.TargetType_Player;

    [DontSerialize]
    public List<BaseController>? Targets;

    [DontSerialize]
    public float updateTime;

    [DontSerialize]
    public BaseController? CurrentTarget;

    /// <summary>
    /// Latch for the view test: once a step has seen the target, the group stays active however far
    /// the target goes, until InitCaptain sets it again.
    /// </summary>
    [DontSerialize]
    public bool IsEnableGroupAI;

    [DontSerialize]
    public UpdateEnemys? Spawner;

    /// <summary>
    /// Kept in a field so that sorting does not allocate a new delegate at every decision.
    /// </summary>
    private readonly Comparison<BaseController> _byDistance;

    public GroupAICaptain() => _byDistance = CompareSortingOrder;

    [DontSerialize]
    public List<IEnemyController> Soldiers { get; } = new();

    /// <summary>
    /// The task last given to the group. A single soldier can differ from it, for instance idle
    /// after finishing or still in its birth task.
    /// </summary>
    [DontSerialize]
    public GroupAITaskType CurrentTaskType { get; set; } = GroupAITaskType.GroupAITaskType_Idle;

    /// <summary>
    /// When true, CaptainStep puts idle soldiers back on the group's task, so the task repeats;
    /// when false, a soldier that finishes stays idle until the task type changes.
    /// </summary>
    [DontSerialize]
    public bool NeedExecute { get; set; }

    public float ViewDistance { get; set; }

    /// <summary>The spawner's set-up: it has set the view distance first.</summary>
    public void InitCaptain(UpdateEnemys spawner)
    {
        Spawner = spawner;
        // Goes through the virtual overload, so a variant's own set-up checks run as well.
        InitCaptain();
    }

    public virtual void InitCaptain()
    {
        updateTime = 0f;
        Targets ??= new List<BaseController>();
        // Emptied first so that a repeated set-up does not list the car twice.
        Targets.Clear();
        // The car is looked up once, here. Without one, or with another target type, the list
        // stays empty and FirstTargetDistance returns false.
        if (TargetType == GroupAITargetType.TargetType_Player && Velzo.Player.MainPlayerLogic.Current?.CarController is { } car)
        {
            Targets.Add(car);
        }

        // A view distance of 0 or less means the group is active from the start; with 50, it waits
        // until the lead is within 50 of the target.
        IsEnableGroupAI = ViewDistance <= 0f;
    }

    /// <summary>
    /// Takes living soldiers not yet in the list and logs the rest. When there is no lead, adding a
    /// soldier triggers an election; otherwise the newcomer is linked to the present lead.
    /// </summary>
    public virtual void AddSoldier(IEnemyController e)
    {
        bool present = Soldiers.Contains(e);
        if (!e.IsAlive || present)
        {
            BLog.LogError("添加群体AI失败，怪物名称:" + e.GameObject.Name + " 是否或者:" + (e.IsAlive ? "True" : "False") + " 是否重复添加" + (present ? "True" : "False"));
            return;
        }

        Soldiers.Add(e);
        if (CaptainController == null)
        {
            SetCaptain();
        }
        else
        {
            e.GroupAICaptain = CaptainController;
        }

        // Newcomers start idle and pick up the group's task in a later CaptainStep, provided
        // NeedExecute is set.
        e.ChangeAITask(GroupAITaskType.GroupAITaskType_Idle);
    }

    public virtual void RemoveSoldier(IEnemyController e)
    {
        // Removal comes first, so the election draws from the remaining soldiers and runs only
        // when the lead was really taken out of the list.
        if (Soldiers.Remove(e) && ReferenceEquals(e, CaptainController))
        {
            SetCaptain();
        }

        e.ChangeAITask(GroupAITaskType.GroupAITaskType_Idle);
    }

    /// <summary>
    /// Does nothing here; variants override it to choose target and task, and VariantStep calls it
    /// just before CaptainStep.
    /// </summary>
    public virtual void FindEnemy()
    {
    }

    /// <summary>A random soldier leads; every soldier's link follows (none without soldiers).</summary>
    public virtual void SetCaptain()
    {
        // With no soldiers the lead becomes null, which stops CaptainStep and VariantStep early
        // until AddSoldier elects a new one.
        CaptainController = Soldiers.Count == 0 ? null : Soldiers[GameRandom.Range(0, Soldiers.Count)];
        foreach (var s in Soldiers)
        {
            s.GroupAICaptain = CaptainController;
        }
    }

    public void ClearAllSoldiers() => Soldiers.Clear();

    public void SetSoldiersTarget(BaseController? target)
    {
        foreach (var s in Soldiers)
        {
            if (s.IsAlive)
            {
                s.SetAITaskTarget(target);
            }
        }

        // Recorded even when null or when no soldier is alive. Soldiers added later get their
        // target at the next call, not from AddSoldier.
        CurrentTarget = target;
    }

    public void ChangeTaskType(GroupAITaskType type, bool needExecute)
    {
        // An unchanged type returns before NeedExecute is touched, so repeating a decision neither
        // restarts running tasks nor alters the repeat flag.
        if (type == CurrentTaskType)
        {
            return;
        }

        CurrentTaskType = type;
        NeedExecute = needExecute;
        foreach (var s in Soldiers)
        {
            if (s.IsAlive)
            {
                s.ChangeAITask(type);
            }
        }
    }

    public bool IsCaptainViewTarget()
    {
        if (IsEnableGroupAI)
        {
            return true;
        }

        if (Targets == null || Targets.Count == 0 || CaptainController == null)
        {
            return false;
        }

        // Measured from the lead, not from this component, and the limit itself counts as seen.
        // Index 0 is the nearest target only after FirstTargetDistance has sorted the list.
        return Vector3.Distance(Targets[0].GetObjectPosition(), CaptainController.GetObjectPosition()) <= ViewDistance;
    }

    public void UpdateCaptainPosition()
    {
        if (CaptainController != null)
        {
            Transform.Position = CaptainController.GetObjectPosition();
        }
    }

    public int CompareSortingOrder(BaseController a, BaseController b)
    {
        var p = Transform.Position;
        // Squared distances give the same order as real ones without the square root.
        return Vector3.DistanceSquared(a.GetObjectPosition(), p).CompareTo(Vector3.DistanceSquared(b.GetObjectPosition(), p));
    }

    /// <summary>Distance to the nearest target; false with none.</summary>
    protected bool FirstTargetDistance(out float d, out BaseController? first)
    {
        d = 0f;
        first = null;
        if (Targets == null || Targets.Count == 0)
        {
            return false;
        }

        if (Targets.Count >= 2)
        {
            // Sorts the list itself, so Targets[0] remains the nearest one for UseSkill and the
            // view test.
            Targets.Sort(_byDistance);
        }

        first = Targets[0];
        d = Vector3.Distance(Transform.Position, first.GetObjectPosition());
        return true;
    }

    /// <summary>Steps every soldier's task and follows the lead.</summary>
    public void CaptainStep()
    {
        // Soldiers that died or went back to the pool leave the group (and the lead is elected again).
        for (int i = Soldiers.Count - 1; i >= 0; i--)
        {
            var s = Soldiers[i];
            if (s.IsDestroyed || !s.IsAlive)
            {
                // Walking backwards keeps the index valid, as removal shifts only entries already
                // visited. If the election picks a dead soldier further down, the loop reaches it
                // and elects again.
                RemoveSoldier(s);
            }
        }

        // Until the target is seen, no task is stepped and this component does not move to the
        // lead.
        if (CaptainController == null || !IsCaptainViewTarget())
        {
            return;
        }

        IsEnableGroupAI = true;
        for (int i = 0; i < Soldiers.Count; i++)
        {
            var s = Soldiers[i];
            // Read before the update, so the birth check below concerns the task that was stepped,
            // even if the update switches tasks.
            var current = s.GetCurrentTask();
            if (current != null && current.TaskType != GroupAITaskType.GroupAITaskType_Idle)
            {
                var status = s.UpdateAITask();
                // Failure and success both simply mean the task has ended.
                if (status is GroupAITaskStatus.Failure or GroupAITaskStatus.Success)
                {
                    if (current.TaskType == GroupAITaskType.GroupAITaskType_Birth)
                    {
                        s.OnAIBirthEnd();
                    }
                    else
                    {
                        s.ChangeAITask(GroupAITaskType.GroupAITaskType_Idle);
                    }
                }
                else if (status == GroupAITaskStatus.Error)
                {
                    BLog.LogError("群体AI错误 怪物名称:" + s.GameObject.Name);
                }
            }
            else if (CurrentTaskType != GroupAITaskType.GroupAITaskType_Idle && NeedExecute)
            {
                // Reached by soldiers with no task or an idle one; one that finished in this pass
                // is picked up in the next.
                s.ChangeAITask(CurrentTaskType);
            }
        }

        UpdateCaptainPosition();
    }

    protected override void OnUpdate() => CaptainStep();

    /// <summary>
    /// The decision tick and skill timers add the fixed step once per frame, so they count frames, whatever
    /// the frame rate; nothing while game time stands still.
    /// </summary>
    protected float StepTime => World.Time.TimeScale > 0f ? World.Time.FixedDeltaTime : 0f;

    /// <summary>
    /// Runs before the decision in the same frame, so a skill that becomes ready here can be chosen
    /// at once.
    /// </summary>
    protected virtual void UpdateTimers(float dt)
    {
    }

    /// <summary>The variants' frame step: timers, then a decision every <see cref="FrameTime"/> seconds.</summary>
    protected void VariantStep()
    {
        if (CaptainController == null)
        {
            return;
        }

        if (!CaptainController.IsAlive || CaptainController.IsDestroyed)
        {
            // Replaces a dead lead at once instead of waiting for the next decision.
            CaptainStep();
        }

        float dt = StepTime;
        updateTime += dt;
        UpdateTimers(dt);
        // The small tolerance absorbs rounding: at a step of 0.02, 25 additions may land just
        // under 0.5 and would otherwise cost an extra frame. Any overshoot is dropped by the reset
        // to 0.
        if (updateTime >= FrameTime - 1e-4f)
        {
            updateTime = 0f;
            FindEnemy();
            CaptainStep();
        }
    }

    /// <summary>One skill's timers: Release for its use time, then Used for its cool-down.</summary>
    internal static void StepSkill(ref GroupAIUseSkillState state, ref float useTimer, ref float cdTimer, float useTime, float cd, float dt)
    {
        // Moves at most one state per call, and leaves Ready alone because starting a skill is the
        // decision's job. With a use time of 3, a cool-down of 5 and a step of 0.02, the cycle
        // takes 150 + 250 frames. A cool-down of 0 ends on the next call.
        if (state == GroupAIUseSkillState.Release)
        {
            useTimer += dt;
            if (useTimer >= useTime - 1e-4f)
            {
                useTimer = 0f;
                state = GroupAIUseSkillState.Used;
            }
        }
        else if (state == GroupAIUseSkillState.Used)
        {
            cdTimer += dt;
            if (cdTimer >= cd - 1e-4f)
            {
                cdTimer = 0f;
                state = GroupAIUseSkillState.Ready;
            }
        }
    }
}

/// <summary>Attacks near, walks at middle range, idles far off.</summary>
public class GroupAICaptainZombie : GroupAICaptain
{
    public float FindEnemyDistance = 80f;
    public float AttackEnemyDistance = 30f;

    public override void FindEnemy()
    {
        if (!FirstTargetDistance(out float d, out var first))
        {
            return;
        }

        BaseController? target = null;
        var type = GroupAITaskType.GroupAITaskType_Idle;
        // With the default distances, 30 attacks, 50 walks, and 81 idles with the target cleared.
        if (d <= AttackEnemyDistance)
        {
            target = first;
            type = GroupAITaskType.GroupAITaskType_MoveAndAttack;
        }
        else if (d <= FindEnemyDistance)
        {
            target = first;
            type = GroupAITaskType.GroupAITaskType_Move;
        }

        // The target goes out before the task, so a soldier already has it when the new task
        // begins.
        SetSoldiersTarget(target);
        ChangeTaskType(type, true);
    }

    protected override void OnUpdate() => VariantStep();
}

/// <summary>Walks within reach, idles beyond it.</summary>
public class GroupAICaptainSprite : GroupAICaptain
{
    public float FindEnemyDistance = 80f;

    public override void FindEnemy()
    {
        if (!FirstTargetDistance(out float d, out var first))
        {
            return;
        }

        if (d <= FindEnemyDistance)
        {
            SetSoldiersTarget(first);
            ChangeTaskType(GroupAITaskType.GroupAITaskType_Move, true);
        }
        else
        {
            SetSoldiersTarget(null);
            ChangeTaskType(GroupAITaskType.GroupAITaskType_Idle, true);
        }
    }

    protected override void OnUpdate() => VariantStep();
}

/// <summary>As the sprite captain, for splitting monsters.</summary>
public class GroupAICaptainSplitMonster : GroupAICaptainSprite
{
}

/// <summary>Shoots its one skill from range, walks otherwise.</summary>
public class GroupAICaptainFlockShooter : GroupAICaptain
{
    public float FindEnemyDistance = 100f;
    public float UseSkillDistance = 80f;
    public float MoveDistance = 30f;
    public float UseSkillTime = 3f;
    public float SkillCD;

    [DontSerialize]
    public GroupAIUseSkillState UseSkillState = GroupAIUseSkillState.Ready;

    [DontSerialize]
    public float updateSkillTime;

    [DontSerialize]
    public float updateCDTime;

    public override void InitCaptain()
    {
        // Only logs; set-up continues, and the cool-down then ends after a single timer step.
        if (SkillCD <= 0f)
        {
            BLog.LogError("GroupAICaptainFlockShooter 群体AI SkillCD必须配置!");
        }

        base.InitCaptain();
    }

    protected override void UpdateTimers(float dt) => StepSkill(ref UseSkillState, ref updateSkillTime, ref updateCDTime, UseSkillTime, SkillCD, dt);

    public override void FindEnemy()
    {
        // Beyond the find distance the last target and task stay in force.
        if (!FirstTargetDistance(out float d, out var first) || d > FindEnemyDistance)
        {
            return;
        }

        // By the defaults, a ready skill starts at 80 or nearer, and while it is released nothing
        // is changed there. During cool-down, 20 idles and 50 walks. At 90 the group walks
        // whatever the skill state.
        if (d <= UseSkillDistance && UseSkillState == GroupAIUseSkillState.Ready)
        {
            SetSoldiersTarget(first);
            // False keeps the skill from repeating: a soldier that finishes it stays idle until
            // the group's task changes.
            ChangeTaskType(GroupAITaskType.GroupAITaskType_UseSkill_1, false);
            updateSkillTime = 0f;
            updateCDTime = 0f;
            UseSkillState = GroupAIUseSkillState.Release;
        }
        else if (d <= UseSkillDistance && UseSkillState == GroupAIUseSkillState.Release)
        {
        }
        else if (d <= UseSkillDistance && UseSkillState == GroupAIUseSkillState.Used && d < MoveDistance)
        {
            SetSoldiersTarget(null);
            ChangeTaskType(GroupAITaskType.GroupAITaskType_Idle, true);
        }
        else
        {
            SetSoldiersTarget(first);
            ChangeTaskType(GroupAITaskType.GroupAITaskType_Move, true);
        }
    }

    protected override void OnUpdate() => VariantStep();
}

/// <summary>One skill of a multi-skill captain.</summary>
[Serializable]
public sealed class AICaptainSkillInfo
{
    public float UseSkillDistance = 80f;
    public float UseSkillTime = 3f;
    public float SkillCD;
    /// <summary>
    /// Both the task given to the soldiers and the sort key: a lower enum value is tried first.
    /// </summary>
    public GroupAITaskType SkillTaskType;

    public GroupAIUseSkillState UseSkillState { get; set; } = GroupAIUseSkillState.Ready;

    public float updateSkillTime { get; set; }

    public float updateCDTime { get; set; }
}

/// <summary>Several skills tried in task order, then walking or idling.</summary>
public class GroupAICaptainMulitSkill : GroupAICaptain
{
    public float FindEnemyDistance = 100f;
    public float MoveDistance = 30f;
    public List<AICaptainSkillInfo> skills = new();

    private static readonly Comparison<AICaptainSkillInfo> BySkillTask = CompareSortingSkill;

    public override void InitCaptain()
    {
        if (skills.Count == 0)
        {
            BLog.LogError("GroupAICaptainMulitSkill 群体AI 没有技能信息!");
        }

        skills.Sort(BySkillTask);
        base.InitCaptain();
    }

    public static int CompareSortingSkill(AICaptainSkillInfo a, AICaptainSkillInfo b) => ((int)a.SkillTaskType).CompareTo((int)b.SkillTaskType);

    protected override void UpdateTimers(float dt) => UpdateSkills(dt);

    /// <summary>
    /// VariantStep already advances these timers each frame, so an extra call makes them run
    /// faster.
    /// </summary>
    public void UpdateSkills() => UpdateSkills(StepTime);

    private void UpdateSkills(float dt)
    {
        foreach (var s in skills)
        {
            // Properties cannot be passed by ref, so the values are copied out, stepped and
            // written back.
            var state = s.UseSkillState;
            float use = s.updateSkillTime;
            float cd = s.updateCDTime;
            StepSkill(ref state, ref use, ref cd, s.UseSkillTime, s.SkillCD, dt);
            s.UseSkillState = state;
            s.updateSkillTime = use;
            s.updateCDTime = cd;
        }
    }

    /// <summary>
    /// Returns true while any skill is in use, whatever the distance, so the caller leaves the
    /// current task alone and one skill runs at a time.
    /// </summary>
    public bool UseSkill(float distance)
    {
        foreach (var s in skills)
        {
            if (s.UseSkillState == GroupAIUseSkillState.Release)
            {
                return true;
            }
        }

        foreach (var s in skills)
        {
            // The first ready skill in range wins: with ranges 20 and 80 in that order, a distance
            // of 50 skips the first and starts the second.
            if (s.UseSkillState == GroupAIUseSkillState.Ready && distance <= s.UseSkillDistance)
            {
                // Needs a non-empty list; FindEnemy ensures this by calling FirstTargetDistance
                // first.
                SetSoldiersTarget(Targets![0]);
                ChangeTaskType(s.SkillTaskType, true);
                s.updateSkillTime = 0f;
                s.updateCDTime = 0f;
                s.UseSkillState = GroupAIUseSkillState.Release;
                return true;
            }
        }

        return false;
    }

    public override void FindEnemy()
    {
        if (!FirstTargetDistance(out float d, out var first))
        {
            return;
        }

        if (d <= FindEnemyDistance && UseSkill(d))
        {
            return;
        }

        // Reached when no skill is running or could start. By the defaults, 50 walks, while 20 and
        // 120 both idle without a target.
        if (d <= FindEnemyDistance && d >= MoveDistance)
        {
            SetSoldiersTarget(first);
            ChangeTaskType(GroupAITaskType.GroupAITaskType_Move, true);
        }
        else
        {
            SetSoldiersTarget(null);
            ChangeTaskType(GroupAITaskType.GroupAITaskType_Idle, true);
        }
    }

    protected override void OnUpdate() => VariantStep();
}
