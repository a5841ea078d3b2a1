/*
 * Holds the values the group AI shares: GetAITaskByType compares GroupAITaskType with each
 * component's TaskType, and UpdateAITask passes a GroupAITaskStatus from the step, or Error or
 * Paush without one.
 */
namespace GroupAI;

public enum GroupAITaskType
{
    GroupAITaskType_None = 0,
    GroupAITaskType_Birth = 1,
    GroupAITaskType_Idle = 2,
    GroupAITaskType_Move = 3,
    GroupAITaskType_MoveAndAttack = 4,
    GroupAITaskType_UseSkill_1 = 5,
    GroupAITaskType_UseSkill_2 = 6,
    GroupAITaskType_UseSkill_3 = 7,
}

/// <summary>Result of one task step.</summary>
public enum GroupAITaskStatus
{
    Error = -1,
    Inactive = 0,
    Failure = 1,
    Success = 2,
    Running = 3,
    Paush = 4,
}

public enum GroupAIUseSkillState
{
    Ready = 0,
    Release = 1,
    Used = 2,
}

public enum GroupAITargetType
{
    TargetType_Player = 0,
}
