using Velzo.Engine.BehaviourTrees;

namespace Velzo.Enemies.Ai;

/// <summary>
/// Fills the scene-bound variables of the trees on its object when it starts: the object itself, the
/// flock's followers and the way points, found in the scene by name.
/// </summary>
public sealed class AIBehaviorBinder : Component
{
    /// <summary>GameObject variable that gets this object.</summary>
    public string SelfVariable = "Self";

    /// <summary>Followers' object names, handed to the "Agents" variable as their flock agents.</summary>
    public List<string> Followers = new();

    public string AgentsVariable = "Agents";

    /// <summary>Way points' object names, handed to the "WayPoints" variable.</summary>
    public List<string> WayPoints = new();

    public string WayPointsVariable = "WayPoints";

    private readonly List<BehaviourTree> _trees = new();

    protected override void OnStart() => Bind();

    public void Bind()
    {
        _trees.Clear();
        GameObject.GetComponents(_trees);
        foreach (var tree in _trees)
        {
            if (tree.Asset == null)
            {
                continue;
            }

            if (HasVariable(tree, SelfVariable))
            {
                tree.SetVariableValue(SelfVariable, GameObject);
            }

            if (Followers.Count > 0 && HasVariable(tree, AgentsVariable))
            {
                var agents = new List<FlockAgent>();
                foreach (var name in Followers)
                {
                    if (World.Find(name)?.GetComponent<FlockAgent>() is { } a)
                    {
                        agents.Add(a);
                    }
                }

                tree.SetVariableValue(AgentsVariable, agents);
            }

            if (WayPoints.Count > 0 && HasVariable(tree, WayPointsVariable))
            {
                var points = new List<GameObject>();
                foreach (var name in WayPoints)
                {
                    if (World.Find(name) is { } p)
                    {
                        points.Add(p);
                    }
                }

                tree.SetVariableValue(WayPointsVariable, points);
            }
        }
    }

    private static bool HasVariable(BehaviourTree tree, string name) => !string.IsNullOrEmpty(name) && tree.Asset!.HasVariable(name);
}
