namespace Velzo.Engine.Tasks;

/// <summary>
/// The per-world task and routine runners, made and registered together on first use, so that
/// neither is ever added to step 4 while the other is running inside it.
/// </summary>
internal sealed class TaskSystems
{
    private TaskSystems(World world)
    {
        Tasks = new FrameTaskRunner(world);
        Routines = new RoutineRunner(world);
        world.RegisterSystem(FramePhase.Routines, Tasks, FrameTaskRunner.PhaseOrder);
        world.RegisterSystem(FramePhase.Routines, Routines, RoutineRunner.PhaseOrder);
    }

    internal FrameTaskRunner Tasks { get; }

    internal RoutineRunner Routines { get; }

    internal static TaskSystems Of(World world) => world.GetOrAddService(static w => new TaskSystems(w));
}
