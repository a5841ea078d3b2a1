namespace Velzo.Engine.Navigation;

/// <summary>
/// A bake box: collects the tagged sources inside it and bakes them into its own data, which it registers
/// while enabled. <see cref="MoveNavMeshBake"/> moves the box and re-bakes around the new centre.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private readonly List<NavMeshBuildSource> _sources = new();

    public int AgentTypeId;

    /// <summary>Box centre, relative to the object's position.</summary>
    public Vector3 Center;

    public Vector3 Size = new(80f, 20f, 80f);

    /// <summary>Bake at start (synchronously) when nothing has been baked yet.</summary>
    public bool BuildOnStart = true;

    public NavMeshData Data { get; private set; } = new();

    public Bounds WorldBounds => new(Transform.Position + Center, Size);

    public bool IsUpdating => NavigationSystem.Of(World).IsUpdating(Data);

    /// <summary>Bakes now from the sources inside the box.</summary>
    public void BuildNavMesh()
    {
        var nav = NavigationSystem.Of(World);
        var bounds = WorldBounds;
        nav.CollectSources(bounds, _sources);
        nav.Build(Data, Settings(), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sources), bounds);
    }

    /// <summary>Re-bakes over frames; the sources are taken now, the result swapped in when done.</summary>
    public void UpdateNavMesh()
    {
        var nav = NavigationSystem.Of(World);
        var bounds = WorldBounds;
        nav.CollectSources(bounds, _sources);
        nav.UpdateAsync(Data, Settings(), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sources), bounds);
    }

    /// <summary>
    /// Moves the box to <paramref name="centre"/> with <paramref name="size"/> and re-bakes there, over frames
    /// unless <paramref name="immediate"/>.
    /// </summary>
    public void MoveNavMeshBake(Vector3 centre, Vector3 size, bool immediate = false)
    {
        Center = centre - Transform.Position;
        Size = Vector3.Abs(size);
        if (immediate)
        {
            BuildNavMesh();
        }
        else
        {
            UpdateNavMesh();
        }
    }

    protected internal override void OnEnable() => NavigationSystem.Of(World).AddData(Data);

    protected internal override void OnStart()
    {
        if (BuildOnStart && Data.TileCount == 0)
        {
            BuildNavMesh();
        }
    }

    protected internal override void OnDisable() => NavigationSystem.Of(World).RemoveData(Data);

    private NavMeshBuildSettings Settings() => NavAreas.GetSettingsById(AgentTypeId);
}
