using Velzo.Engine.BehaviourTrees;
using Velzo.Engine.Navigation;
using Velzo.Engine.Rendering;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Enemies.Ai;

/// <summary>A list of arbitrary objects (recent hit sources).</summary>
public sealed class SharedCLRObjectList : SharedVariable<List<object?>>
{
    public SharedCLRObjectList() => Value = new List<object?>();
}

/// <summary>The followers of a flock.</summary>
public sealed class SharedFlockAgents : SharedVariable<List<FlockAgent>>
{
    public SharedFlockAgents() => Value = new List<FlockAgent>();

    public override SharedVariable Clone() => new SharedFlockAgents { Name = Name, Value = new List<FlockAgent>(Value) };

    protected override bool TryConvert(object? value, out List<FlockAgent> result)
    {
        if (value is IEnumerable<FlockAgent> agents)
        {
            result = new List<FlockAgent>(agents);
            return true;
        }

        if (value is IEnumerable<GameObject> objects)
        {
            result = new List<FlockAgent>();
            foreach (var o in objects)
            {
                if (o.GetComponent<FlockAgent>() is { } a)
                {
                    result.Add(a);
                }
            }

            return true;
        }

        result = null!;
        return false;
    }

    protected override bool TryConvertToken(Newtonsoft.Json.Linq.JToken token, out List<FlockAgent> result)
    {
        result = new List<FlockAgent>();
        return token is Newtonsoft.Json.Linq.JArray { Count: 0 };
    }
}

/// <summary>One material property block shared by the tasks of a tree.</summary>
public sealed class SharedMaterialPropertyBlock : SharedVariable<MaterialPropertyBlock?>
{
    protected override bool TryConvertToken(Newtonsoft.Json.Linq.JToken token, out MaterialPropertyBlock? result)
    {
        result = null;
        return token.Type == Newtonsoft.Json.Linq.JTokenType.Null;
    }
}

/// <summary>A list of navigation agents.</summary>
public sealed class SharedNavMeshAgents : SharedVariable<List<NavMeshAgent>>
{
    public SharedNavMeshAgents() => Value = new List<NavMeshAgent>();
}

/// <summary>A list of behaviour-tree tasks.</summary>
public sealed class SharedTaskList : SharedVariable<List<BehaviourTask>>
{
    public SharedTaskList() => Value = new List<BehaviourTask>();
}

/// <summary>What the enemy tasks read of the scene and the player.</summary>
public static class AiWorld
{
    /// <summary>The game-time pause of the scene manager.</summary>
    public static bool Paused => SceneMgr.HasInstance && SceneMgr.I.bPaushGameTime;

    /// <summary>The player's loadout, without making one.</summary>
    public static MainPlayerLogic? Loadout => SceneMgr.HasInstance ? SceneMgr.I.m_MainPlayer is { } m && Component.IsAlive(m) ? m : null : null;

    public static GameObject? CarObject => Loadout?.CarObject is { IsDestroyed: false } o ? o : null;

    public static NewCarController? Car => Loadout?.CarController is { } c && Component.IsAlive(c) ? c : null;

    public static float FrameTime(BehaviourTask task) => task.GameObject.World.Time.FrameDeltaTime;

    /// <summary>
    /// A ring point: whole angle in [min, max) and whole radius in [minR, maxR) (bounds truncated),
    /// forward turned by the angle about <paramref name="up"/>, times the radius.
    /// </summary>
    public static Vector3 RingPoint(float minAngle, float maxAngle, float minRadius, float maxRadius, Vector3 up)
    {
        int angle = GameRandom.Range((int)minAngle, (int)maxAngle);
        int radius = GameRandom.Range((int)minRadius, (int)maxRadius);
        return Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(angle, up)) * radius;
    }

    /// <summary>The bearing of <paramref name="v"/>: 0 along +z, 90 along +x, 180 along -z, 270 along -x.</summary>
    public static float Bearing(Vector3 v)
    {
        float a = MathEx.SignedAngle(v, Vector3.UnitZ, -Vector3.UnitY);
        return a < 0f ? a + 360f : a;
    }

    public static Quaternion Look(Vector3 d) => MathEx.LookRotation(d, Vector3.UnitY);

    /// <summary>The nearest navigation-mesh point within <paramref name="range"/> of <paramref name="p"/> (area mask 1).</summary>
    public static bool SampleMesh(Vector3 p, float range, out Vector3 point)
    {
        if (NavMesh.SamplePosition(p, out var hit, range, 1))
        {
            point = hit.Position;
            return true;
        }

        point = default;
        return false;
    }
}
