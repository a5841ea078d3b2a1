namespace Velzo.Engine.Navigation;

/// <summary>The size and reach of one kind of agent; the bake derives its grid from these.</summary>
public struct NavMeshBuildSettings
{
    public int AgentTypeId;
    public float AgentRadius;
    public float AgentHeight;

    /// <summary>The highest step an agent walks up.</summary>
    public float AgentClimb;

    /// <summary>The steepest walkable slope, in degrees.</summary>
    public float AgentSlope;

    /// <summary>Cell edge in metres; 0 derives it from the radius. Always kept within 0.25..0.5.</summary>
    public float CellSize;

    public static NavMeshBuildSettings Default => new()
    {
        AgentTypeId = 0,
        AgentRadius = 0.5f,
        AgentHeight = 2f,
        AgentClimb = 0.4f,
        AgentSlope = 45f,
    };

    public readonly float EffectiveCellSize => Math.Clamp(CellSize > 0f ? CellSize : AgentRadius, 0.25f, 0.5f);
}

/// <summary>
/// Area ids and costs, and the build settings of each agent type. Area 0 is walkable (mask bit 1),
/// area 1 is not walkable, higher ids walk at their cost.
/// </summary>
public static class NavAreas
{
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int AllAreas = -1;
    public const int Count = 32;

    private static readonly float[] Costs = CreateCosts();
    private static readonly Dictionary<int, NavMeshBuildSettings> Agents = new();

    public static float GetAreaCost(int area) => area is >= 0 and < Count ? Costs[area] : 1f;

    /// <summary>Sets the walking cost of an area (at least 1, so the path heuristic stays exact).</summary>
    public static void SetAreaCost(int area, float cost)
    {
        if (area is < 2 or >= Count)
        {
            EngineLog.Warning($"NavAreas.SetAreaCost: area {area} has a fixed cost");
            return;
        }

        Costs[area] = MathF.Max(1f, cost);
    }

    public static bool InMask(int area, int mask) => area is >= 0 and < Count && (mask & (1 << area)) != 0;

    /// <summary>The settings of <paramref name="agentTypeId"/>; the default agent for an unknown id.</summary>
    public static NavMeshBuildSettings GetSettingsById(int agentTypeId)
    {
        lock (Agents)
        {
            if (Agents.TryGetValue(agentTypeId, out var s))
            {
                return s;
            }
        }

        var d = NavMeshBuildSettings.Default;
        d.AgentTypeId = agentTypeId;
        return d;
    }

    public static void SetSettings(NavMeshBuildSettings settings)
    {
        lock (Agents)
        {
            Agents[settings.AgentTypeId] = settings;
        }
    }

    /// <summary>Back to one default agent and unit costs (tests).</summary>
    public static void Reset()
    {
        lock (Agents)
        {
            Agents.Clear();
        }

        Array.Copy(CreateCosts(), Costs, Count);
    }

    private static float[] CreateCosts()
    {
        var c = new float[Count];
        Array.Fill(c, 1f);
        return c;
    }
}
