using Velzo.Engine.Rendering;

namespace Velzo.Engine.Jobs;

/// <summary>Screen placement of many points on the job workers; entries whose valid flag is false stay as they are.</summary>
internal struct ScreenPointsJob : IJobParallelFor
{
    public Vector3[] Worlds;
    public bool[] Valid;
    public Vector3[] Results;
    public Matrix4x4 WorldToClip;
    public ScreenRect Viewport;

    public readonly void Execute(int index)
    {
        if (Valid[index])
        {
            Results[index] = CameraMath.PlaceOnScreen(Worlds[index], WorldToClip, Viewport);
        }
    }

    /// <summary>Runs over <paramref name="count"/> points in batches of 64 and waits; allocates nothing once warm.</summary>
    public static void Run(Vector3[] worlds, bool[] valid, Vector3[] results, int count, in Matrix4x4 worldToClip, ScreenRect viewport)
    {
        var job = new ScreenPointsJob { Worlds = worlds, Valid = valid, Results = results, WorldToClip = worldToClip, Viewport = viewport };
        JobScheduler.Shared.Schedule(job, count, 64).Complete();
    }
}
