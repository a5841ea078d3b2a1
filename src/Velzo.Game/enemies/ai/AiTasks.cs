/*
 * Registers the enemy tasks and variable kinds with the behaviour-tree system through one static
 * call, Register. Task classes go to TaskRegistry by their type alone, shared variable kinds go to
 * SharedVariableTypes under a string key with a factory. A tree that uses any of them needs
 * Register to have run before it is loaded.
 */
using Velzo.Engine.BehaviourTrees;

namespace Velzo.Enemies.Ai;

/// <summary>Makes the enemy tasks and variable kinds known to the tree loader by name.</summary>
public static class AiTasks
{
    public static void Register()
    {
        // Only the type argument is passed, so a new task class stays unknown to the loader until
        // it gets a line of its own here.
        TaskRegistry.Register<AIIsCarState>();
        TaskRegistry.Register<AIIsTowerState>();
        TaskRegistry.Register<AIGetTargetHp>();
        TaskRegistry.Register<AIFindEnemyEx>();
        TaskRegistry.Register<AIFindFollowTarget>();
        TaskRegistry.Register<AIGetHitStatus>();
        TaskRegistry.Register<AICompareHitStatus>();
        TaskRegistry.Register<AICheckProperty>();
        TaskRegistry.Register<AIDistanceCompare>();
        TaskRegistry.Register<AICoordinateCompare>();
        TaskRegistry.Register<AIDistanceAndDir>();
        TaskRegistry.Register<AIObstacleCheck>();
        TaskRegistry.Register<AIFindEnemy>();
        TaskRegistry.Register<AIFriendlyNpcFindEnemy>();

        TaskRegistry.Register<AIMove2Target>();
        TaskRegistry.Register<AIRunAway>();
        TaskRegistry.Register<AIAwayFromWall>();
        TaskRegistry.Register<AIMovementWayPoints>();
        TaskRegistry.Register<AIFace2Target>();
        TaskRegistry.Register<AIFace2ConditionDir>();

        TaskRegistry.Register<AIFlock>();
        TaskRegistry.Register<AIFlockSingleCtrl>();
        TaskRegistry.Register<AIFlockUseSkill>();
        TaskRegistry.Register<AIFlockSingleUseSkill>();
        TaskRegistry.Register<AIFlockTeleport>();

        TaskRegistry.Register<AIMaterialProperty>();
        TaskRegistry.Register<AIResetMaterialProperty>();
        TaskRegistry.Register<AIMeshAnimator>();
        TaskRegistry.Register<AIUseSkill>();
        TaskRegistry.Register<AIBreakSkill>();
        TaskRegistry.Register<AISuicide>();
        TaskRegistry.Register<AIInvulnerable>();

        // The key is a string of its own and not the class name, so renaming the class does not
        // change what a tree must ask for. The factory builds a new object, with a new list, at
        // each call.
        SharedVariableTypes.Register("CLRObjectList", static () => new SharedCLRObjectList());
        SharedVariableTypes.Register("FlockAgents", static () => new SharedFlockAgents());
        SharedVariableTypes.Register("MaterialPropertyBlock", static () => new SharedMaterialPropertyBlock());
        SharedVariableTypes.Register("NavMeshAgents", static () => new SharedNavMeshAgents());
        SharedVariableTypes.Register("TaskList", static () => new SharedTaskList());
    }
}
