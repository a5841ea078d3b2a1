/*
 * Runs behaviour trees built from JSON inside a world and compares their status, tick by tick,
 * with expected sequences. MakeTree puts the tree on a new object, and Letter turns a status into
 * one character so that a run reads as a string. The leaves are mostly Scripted tasks, which
 * return a fixed script and count the hooks they receive, while FakeAgent stands in for navigation
 * in the movement tests. Scripted must be in the process-wide TaskRegistry before any JSON naming
 * it is parsed, which the static constructor sees to.
 */
using Velzo.Engine.BehaviourTrees;
using BtSequence = Velzo.Engine.BehaviourTrees.Sequence;

namespace Velzo.Engine.Tests;

[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class BehaviourTreeTests
{
    /// <summary>
    /// A quarter second is exact in binary, so waits of 0.25 s and 0.5 s end on a predictable tick.
    /// </summary>
    private const float Dt = 0.25f;

    /// <summary>
    /// A static constructor runs before the first use of the class, so the type name "Scripted" is
    /// known to each tree the tests parse.
    /// </summary>
    static BehaviourTreeTests() => TaskRegistry.Register<Scripted>();

    /// <summary>
    /// Each row pairs a root task with one letter per tick up to the finish. A child that finishes
    /// hands over within the same tick: RS followed by S gives RS, not RRS. Repeaters and the Until
    /// tasks run their child once per tick, so a count of 3 gives RRS. Wait 0.5 needs three ticks,
    /// as its first tick has no time elapsed. Parallel fails as soon as one child fails, and a
    /// child of unknown type is left out.
    /// </summary>
    public static TheoryData<string, string> CompositeTable => new()
    {
        { """{ "type": "Sequence", "children": [ { "type": "Scripted", "script": "S" }, { "type": "Scripted", "script": "F" } ] }""", "F" },
        { """{ "type": "Sequence", "children": [ { "type": "Scripted", "script": "RS" }, { "type": "Scripted", "script": "S" } ] }""", "RS" },
        { """{ "type": "Selector", "children": [ { "type": "Scripted", "script": "F" }, { "type": "Scripted", "script": "RS" } ] }""", "RS" },
        { """{ "type": "Selector", "children": [ { "type": "Scripted", "script": "F" }, { "type": "Scripted", "script": "F" } ] }""", "F" },
        { """{ "type": "RandomSelector", "children": [ { "type": "Scripted", "script": "F" }, { "type": "Scripted", "script": "F" } ] }""", "F" },
        { """{ "type": "Parallel", "children": [ { "type": "Scripted", "script": "RS" }, { "type": "Scripted", "script": "RRS" } ] }""", "RRS" },
        { """{ "type": "Parallel", "children": [ { "type": "Scripted", "script": "RRRS" }, { "type": "Scripted", "script": "RF" } ] }""", "RF" },
        { """{ "type": "Inverter", "children": [ { "type": "Scripted", "script": "S" } ] }""", "F" },
        { """{ "type": "Inverter", "children": [ { "type": "Scripted", "script": "RF" } ] }""", "RS" },
        { """{ "type": "Repeater", "count": 3, "children": [ { "type": "Scripted", "script": "S" } ] }""", "RRS" },
        { """{ "type": "Repeater", "repeatForever": true, "endOnFailure": true, "children": [ { "type": "Scripted", "script": "SSF" } ] }""", "RRF" },
        { """{ "type": "ReturnSuccess", "children": [ { "type": "Scripted", "script": "RF" } ] }""", "RS" },
        { """{ "type": "ReturnFailure", "children": [ { "type": "Scripted", "script": "S" } ] }""", "F" },
        { """{ "type": "UntilSuccess", "children": [ { "type": "Scripted", "script": "FFS" } ] }""", "RRS" },
        { """{ "type": "UntilFailure", "children": [ { "type": "Scripted", "script": "SF" } ] }""", "RS" },
        { """{ "type": "Sequence", "children": [ { "type": "Wait", "waitTime": 0.5 }, { "type": "ReturnStatus", "result": "Success" } ] }""", "RRS" },
        { """{ "type": "Sequence", "children": [ { "type": "Nope" }, { "type": "Scripted", "script": "S" } ] }""", "S" },
    };

    [Theory]
    [MemberData(nameof(CompositeTable))]
    public void CompositeAndDecoratorSemantics(string root, string expected)
    {
        var w = new World();
        var tree = MakeTree(w, "{ \"name\": \"table\", \"root\": " + root + " }");
        var seen = new System.Text.StringBuilder();
        // Stops at the first finished status, so a tree that ends too early gives a shorter
        // string. The limit of 8 ends the loop for a tree that never finishes.
        for (int i = 0; i < 8 && tree.ExecutionStatus is BehaviourStatus.Inactive or BehaviourStatus.Running; i++)
        {
            w.Tick(Dt);
            seen.Append(Letter(tree.ExecutionStatus));
        }

        Assert.Equal(expected, seen.ToString());
    }

    /// <summary>
    /// The first child would run for good, as its script is the single letter R. When its sibling
    /// fails on tick two, it must be ended exactly once.
    /// </summary>
    [Fact]
    public void ParallelFailureAbortsRunningSiblings()
    {
        var w = new World();
        var tree = MakeTree(w, """{ "root": { "type": "Parallel", "children": [ { "type": "Scripted", "script": "R" }, { "type": "Scripted", "script": "RF" } ] } }""");
        w.Run(2, Dt);
        var runner = (Scripted)((ParentTask)tree.Root!).Children[0];
        Assert.Equal(BehaviourStatus.Failure, tree.ExecutionStatus);
        Assert.Equal(1, runner.Starts);
        Assert.Equal(1, runner.Ends);
        Assert.False(runner.IsRunning);
    }

    [Fact]
    public void SampleTreeGivesItsExpectedStatusSequenceAgainstAFakeWorld()
    {
        var w = new World();
        var tree = MakeTree(w, File.ReadAllText(ContentPath("enemy_patrol.tree.json")), withAgent: true);
        var agent = tree.GetComponent<FakeAgent>()!;
        var distance = tree.GetVariable<SharedFloat>("TargetDistance")!;
        var alert = tree.GetVariable<SharedBool>("Alert")!;
        var log = new System.Text.StringBuilder();

        // The target is far: patrol to (6, 0, 0) at 4 m/s (about 1.5 s), wait 0.25 s, succeed.
        for (int i = 0; i < 12 && tree.ExecutionStatus != BehaviourStatus.Success; i++)
        {
            w.Tick(Dt);
            log.Append(Letter(tree.ExecutionStatus));
        }

        Assert.Equal("RRRRRRRS", log.ToString());
        Assert.False(alert.Value);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(6, 0, 0)) <= 0.25f);

        // The target comes into view: chase branch, alert set, 0.5 s wait.
        distance.Value = 5f;
        // The tree has already succeeded and would keep that status, so it needs a restart to
        // decide again. The new distance of 5 is below the tree's ViewDistance of 12.
        tree.Restart();
        log.Clear();
        for (int i = 0; i < 4; i++)
        {
            w.Tick(Dt);
            log.Append(Letter(tree.ExecutionStatus));
        }

        // The wait ends on the third tick; the fourth shows that a finished tree keeps its status
        // and does not start over.
        Assert.Equal("RRSS", log.ToString());
        Assert.True(alert.Value);
    }

    /// <summary>
    /// Values are converted to the variable's own type and written into the existing instance,
    /// which is why the view reference taken at the start sees each change. A value that can't be
    /// converted returns false and leaves the old one, here 7.
    /// </summary>
    [Fact]
    public void VariablesWorkByNameAndConvertOnSet()
    {
        var w = new World();
        var tree = MakeTree(w, File.ReadAllText(ContentPath("enemy_patrol.tree.json")), withAgent: true);
        var view = tree.GetVariable("ViewDistance");
        Assert.IsType<SharedFloat>(view);
        Assert.Equal(12f, view!.GetValue());
        Assert.True(tree.SetVariableValue("ViewDistance", "20.5"));
        Assert.Equal(20.5f, ((SharedFloat)view).Value);
        Assert.True(tree.SetVariableValue("ViewDistance", 7));
        Assert.Equal(7f, ((SharedFloat)view).Value);
        Assert.False(tree.SetVariableValue("ViewDistance", "far"));
        Assert.Equal(7f, ((SharedFloat)view).Value);
        Assert.Equal(new Vector3(6, 0, 0), tree.GetVariable<SharedVector3>("PatrolPoint")!.Value);
        Assert.Equal(256, tree.GetVariable<SharedLayerMask>("Mask")!.Value);
        Assert.Equal(new Vector4(1, 0.2f, 0.2f, 1), tree.GetVariable<SharedColor>("Tint")!.Value);
        // A GameObject variable given a Transform stores the object that the Transform belongs to.
        Assert.True(tree.SetVariableValue("Target", tree.Transform));
        Assert.Same(tree.GameObject, tree.GetVariable<SharedGameObject>("Target")!.Value);
        Assert.Null(tree.GetVariable("Missing"));

        // Replacing the instance rebinds the tasks that use the name.
        tree.SetVariable("TargetDistance", new SharedFloat { Value = 1f });
        // The tick is needed because Alert is set by a task. It turns true only if the tasks read
        // the new instance with distance 1.
        w.Tick(Dt);
        Assert.True(tree.GetVariable<SharedBool>("Alert")!.Value);
    }

    /// <summary>
    /// Disabling pauses the tree where it stands: two calls before, none during ten ticks, and the
    /// script goes on at its third letter. OnPause comes once for each change, and OnStart is not
    /// repeated.
    /// </summary>
    [Fact]
    public void DisablingKeepsStateAndRestartResetsIt()
    {
        var w = new World();
        var tree = MakeTree(w, """{ "root": { "type": "Sequence", "children": [ { "type": "Scripted", "script": "RRRRS" }, { "type": "Wait", "waitTime": 1 } ] } }""");
        w.Run(2, Dt);
        var leaf = (Scripted)((ParentTask)tree.Root!).Children[0];
        Assert.Equal(2, leaf.Calls);

        tree.Enabled = false;
        w.Run(10, Dt);
        Assert.Equal(2, leaf.Calls);
        Assert.Equal(new[] { true }, leaf.Pauses);
        tree.Enabled = true;
        w.Run(3, Dt);
        Assert.Equal(new[] { true, false }, leaf.Pauses);
        // The fifth call returns S, so the sequence has moved on to the 1 s wait and the tree is
        // still running.
        Assert.Equal(5, leaf.Calls);
        Assert.Equal(1, leaf.Starts);
        Assert.Equal(BehaviourStatus.Running, tree.ExecutionStatus);

        // Restart calls OnReset, which sets Calls back to 0 at once, without a tick. Starts isn't
        // reset, so the next tick raises it to 2.
        tree.Restart();
        Assert.Equal(0, leaf.Calls);
        Assert.Equal(BehaviourStatus.Inactive, leaf.Status);
        w.Tick(Dt);
        Assert.Equal(1, leaf.Calls);
        Assert.Equal(2, leaf.Starts);
        Assert.Equal(BehaviourStatus.Running, tree.ExecutionStatus);
    }

    /// <summary>
    /// The goal is 5 m away, about 2.5 s at speed 2 or 75 ticks, well inside the limit of 200. The
    /// speed check shows that the task passes its own speed to the agent, whose default is 1.
    /// </summary>
    [Fact]
    public void MovementTaskArrivesAtItsTarget()
    {
        var w = new World();
        var tree = MakeTree(w, """
            { "variables": [ { "name": "Goal", "type": "Vector3", "value": [3, 0, 4] } ],
              "root": { "type": "MoveToPosition", "target": { "shared": "Goal" }, "speed": 2, "arriveDistance": 0.1 } }
            """, withAgent: true);
        var agent = tree.GetComponent<FakeAgent>()!;
        Assert.True(w.RunUntil(() => tree.ExecutionStatus == BehaviourStatus.Success, 200, 1f / 30f));
        Assert.Equal(2f, agent.Speed);
        Assert.True(Vector3.Distance(tree.Transform.Position, new Vector3(3, 0, 4)) <= 0.1f);
        Assert.True(agent.IsStopped);
    }

    [Fact]
    public void TickingManyTreesAllocatesNothing()
    {
        var w = new World();
        for (int i = 0; i < 100; i++)
        {
            MakeTree(w, """{ "root": { "type": "Repeater", "repeatForever": true, "children": [ { "type": "Sequence", "children": [ { "type": "Wait", "waitTime": 0.1 }, { "type": "CompareSharedFloat", "operation": "LessThan", "compareTo": 1 } ] } ] } }""");
        }

        // Warm-up: first-run allocations happen here, outside the measured windows.
        w.Run(20, 1f / 60f);

        // A steady allocation shows in every window; the runtime compiling a loop on this thread under a
        // loaded machine (once, at a time that depends on the load) shows in one at most.
        long fewest = long.MaxValue;
        long fewestAll = long.MaxValue;
        // The minimum is kept separately for the calling thread and the job workers, so each may
        // have its clean window at a different time. The loop ends as soon as both have reached 0.
        for (int window = 0; window < 3 && (fewest > 0 || fewestAll > 0); window++)
        {
            var a = Velzo.TestSupport.AllocationCount.Over(() => w.Run(200, 1f / 60f), windows: 1);
            fewest = Math.Min(fewest, a.CallingThread);
            fewestAll = Math.Min(fewestAll, a.JobWorkers);
        }

        Assert.Equal(0, fewest);
        Assert.Equal(0, fewestAll);
        Assert.Equal(100, BehaviourManager.Of(w).Count);
    }

    /// <summary>
    /// Inactive, the status before the first tick, becomes a dash.
    /// </summary>
    private static char Letter(BehaviourStatus s) => s switch
    {
        BehaviourStatus.Running => 'R',
        BehaviourStatus.Success => 'S',
        BehaviourStatus.Failure => 'F',
        _ => '-',
    };

    private static string ContentPath(string file) => Path.Combine(AppContext.BaseDirectory, "content", "trees", file);

    /// <summary>
    /// The agent goes on before the tree, so it is already there when the tree is added and loaded.
    /// Tests read variables straight after this returns, without a tick.
    /// </summary>
    private static BehaviourTree MakeTree(World w, string json, bool withAgent = false)
    {
        var obj = w.CreateObject("ai");
        if (withAgent)
        {
            obj.AddComponent<FakeAgent>();
        }

        var tree = obj.AddComponent<BehaviourTree>();
        tree.Asset = BehaviourTreeAsset.FromJson(json, "test");
        return tree;
    }

    /// <summary>Plays a script of statuses (R, S, F), one per update across runs.</summary>
    public sealed class Scripted : ActionTask
    {
        /// <summary>
        /// Filled from the "script" value in the JSON. It needs at least one letter, since OnUpdate
        /// indexes the last one.
        /// </summary>
        public string Script = "S";

        public int Calls { get; private set; }

        public int Starts { get; private set; }

        public int Ends { get; private set; }

        public List<bool> Pauses { get; } = new();

        public override void OnStart() => Starts++;

        public override void OnEnd() => Ends++;

        public override void OnPause(bool paused) => Pauses.Add(paused);

        /// <summary>
        /// Resets only the script position; Starts, Ends and Pauses keep counting across restarts.
        /// </summary>
        public override void OnReset() => Calls = 0;

        public override BehaviourStatus OnUpdate()
        {
            // Calls is the position in the script and isn't reset when the task starts again, so a
            // repeated leaf plays on: FFS under UntilSuccess gives F, F, then S. Past the end the
            // last letter repeats, so "R" runs for good.
            char c = Script[Math.Min(Calls, Script.Length - 1)];
            Calls++;
            return c switch
            {
                'R' => BehaviourStatus.Running,
                'F' => BehaviourStatus.Failure,
                _ => BehaviourStatus.Success,
            };
        }
    }

    /// <summary>An agent that walks straight at its speed (the navigation mesh is not needed here).</summary>
    private sealed class FakeAgent : Component, INavMover
    {
        public float Speed { get; set; } = 1f;

        public float AngularSpeed { get; set; }

        public bool UpdateRotation { get; set; }

        public bool IsStopped { get; set; }

        public bool HasPath { get; private set; }

        /// <summary>
        /// Without a path this is 0, the same value as on arrival; HasPath tells the two apart.
        /// </summary>
        public float RemainingDistance => HasPath ? Vector3.Distance(Transform.Position, Destination) : 0f;

        public Vector3 Destination { get; private set; }

        public bool SetDestination(Vector3 target)
        {
            Destination = target;
            HasPath = true;
            return true;
        }

        public void ResetPath() => HasPath = false;

        /// <summary>
        /// IsStopped halts the walk but keeps the destination, so clearing it resumes the same
        /// path.
        /// </summary>
        protected internal override void OnUpdate()
        {
            if (!HasPath || IsStopped)
            {
                return;
            }

            var to = Destination - Transform.Position;
            float step = Speed * World.Time.DeltaTime;
            // A step that would reach or pass the goal lands exactly on it. This prevents
            // overshoot and also keeps a zero vector out of Normalize, which would give NaN.
            Transform.Position = to.Length() <= step ? Destination : Transform.Position + (Vector3.Normalize(to) * step);
        }
    }
}
