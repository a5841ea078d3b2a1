using GroupAI;

namespace Velzo.Enemies;

/// <summary>The soldier's side of the group AI: its task components, the current task and the captain link.</summary>
public partial class IEnemyController
{
    private GroupAI_Task[]? _aiTasks;

    /// <summary>The soldier that leads this enemy's squad.</summary>
    public IEnemyController? GroupAICaptain { get; set; }

    /// <summary>The group task that runs now.</summary>
    public GroupAI_Task? CurrentAITask;

    /// <summary>Every group task component on the enemy's object, gathered on first use.</summary>
    public GroupAI_Task[] AITasks
    {
        get
        {
            if (_aiTasks == null)
            {
                var list = new List<GroupAI_Task>();
                GameObject.GetComponents(list);
                _aiTasks = list.ToArray();
                foreach (var t in _aiTasks)
                {
                    t.Self = this;
                }
            }

            return _aiTasks;
        }
        set => _aiTasks = value;
    }

    public GroupAI_Task? GetCurrentTask() => CurrentAITask;

    /// <summary>Paused, stunned or with the behaviours off.</summary>
    public bool IsAITaskPaush() => IsPaush || IsDizzy || !IsEnableBehavior;

    public GroupAI_Task? GetAITaskByType(GroupAITaskType type)
    {
        if (!IsUseGroupEnemyAI)
        {
            return null;
        }

        foreach (var t in AITasks)
        {
            if (t.TaskType == type)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>One step of the current task: Error without group AI or a task, Paush while paused.</summary>
    public GroupAITaskStatus UpdateAITask()
    {
        if (!IsUseGroupEnemyAI || CurrentAITask == null)
        {
            return GroupAITaskStatus.Error;
        }

        return IsAITaskPaush() ? GroupAITaskStatus.Paush : CurrentAITask.OnUpdate();
    }

    /// <summary>The birth is over: its task stops and the idle task starts.</summary>
    public void OnAIBirthEnd()
    {
        CurrentAITask?.OnStop();
        if (GetAITaskByType(GroupAITaskType.GroupAITaskType_Idle) is { } idle)
        {
            idle.OnStart();
            CurrentAITask = idle;
        }
    }

    /// <summary>Switches the group task; a birth is never cut short and a paused soldier can only go idle.</summary>
    public void ChangeAITask(GroupAITaskType type)
    {
        var current = CurrentAITask;
        if (!IsUseGroupEnemyAI || (current != null && (current.TaskType == type || current.TaskType == GroupAITaskType.GroupAITaskType_Birth)))
        {
            return;
        }

        if (IsAITaskPaush())
        {
            if (current != null && current.TaskType == GroupAITaskType.GroupAITaskType_Idle)
            {
                return;
            }

            type = GroupAITaskType.GroupAITaskType_Idle;
        }

        current?.OnStop();
        if (GetAITaskByType(type) is { } next)
        {
            next.OnStart();
            CurrentAITask = next;
        }
    }

    /// <summary>Every task gets the target.</summary>
    public void SetAITaskTarget(Velzo.Combat.BaseController? target)
    {
        if (!IsUseGroupEnemyAI)
        {
            return;
        }

        foreach (var t in AITasks)
        {
            t.Target = target;
        }
    }
}
