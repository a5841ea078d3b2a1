/*
 * Builds a flock from the object pool in OnStart, using Place for each member; Place returns null
 * when the pool gives no enemy for the model. The followers come before the leader's tree is
 * touched, because the tree receives the finished agent list. Without a leader the followers stay,
 * but no tree is given them.
 */
using Velzo.Engine.BehaviourTrees;
using Velzo.Scenes;

namespace Velzo.Enemies.Ai;

/// <summary>
/// Places a flock when it starts: one leader and its followers from the pool round this object; the
/// leader's tree gets the followers' agents and every member's AI is switched on.
/// </summary>
public sealed class AIFlockGroup : Component
{
    public string LeaderModel = string.Empty;
    public string FollowerModel = string.Empty;
    public int FollowerCount = 4;
    public float Spacing = 2f;

    private readonly List<FlockAgent> _agents = new();

    public EnemyController? Leader { get; private set; }

    public IReadOnlyList<FlockAgent> Followers => _agents;

    protected override void OnStart()
    {
        Leader = Place(LeaderModel, Transform.Position);
        for (int i = 0; i < FollowerCount; i++)
        {
            // Spaces the followers evenly: four stand at 0, 90, 180 and 270 degrees.
            float angle = 360f * i / Math.Max(1, FollowerCount);
            var at = Transform.Position + (Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(angle, Vector3.UnitY)) * Spacing);
            if (Place(FollowerModel, at)?.GetComponent<FlockAgent>() is { } agent)
            {
                _agents.Add(agent);
            }
        }

        if (Leader == null)
        {
            return;
        }

        foreach (var tree in Leader.GameObject.GetComponents<BehaviourTree>())
        {
            if (tree.Asset != null && tree.Asset.HasVariable("Agents"))
            {
                // Hands over a copy, so changes by the tree do not reach Followers.
                tree.SetVariableValue("Agents", new List<FlockAgent>(_agents));
            }
        }
    }

    private EnemyController? Place(string model, Vector3 at)
    {
        var obj = GamePool.I.GetObject(model);
        if (obj == null || obj.GetComponent<EnemyController>() is not { } e)
        {
            return null;
        }

        if (obj.GetComponent<Velzo.Engine.Navigation.NavMeshAgent>() is { } nav)
        {
            nav.Warp(at);
        }

        obj.Transform.Position = at;
        e.Reset(true);
        e.IsAlive = true;
        // Runs before OnStart sets "Agents" on the leader, so the list built there replaces one
        // bound by name.
        obj.GetComponent<AIBehaviorBinder>()?.Bind();
        return e;
    }
}
