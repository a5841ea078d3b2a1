/*
 * Pins down which component hooks run, and in which order, when objects are created, switched,
 * destroyed or carried across scenes. Recorder components write each hook to one static log; a
 * test changes the world, ticks it and compares the log with the expected sequence. Since the log
 * is shared, it is cleared before each test and again between the phases within a test. Expected
 * lists are exact, so an added, missing or reordered hook fails them.
 */
namespace Velzo.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared log as "label:Hook".</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Static, so entries of several components fall into one list in the order they happened.
    /// Tests using it must not run at the same time.
    /// </summary>
    public static readonly List<string> Log = new();

    public string Label = "r";
    public Action<Recorder>? OnUpdateAction;

    protected internal override void OnCreate() => Log.Add($"{Label}:Create");

    protected internal override void OnEnable() => Log.Add($"{Label}:Enable");

    protected internal override void OnStart() => Log.Add($"{Label}:Start");

    protected internal override void OnFixedStep() => Log.Add($"{Label}:Fixed");

    protected internal override void OnUpdate()
    {
        Log.Add($"{Label}:Update");
        // Runs after the Update entry is logged, so an action that throws or destroys the object
        // still leaves its own Update in the log.
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Log.Add($"{Label}:Late");

    protected internal override void OnDisable() => Log.Add($"{Label}:Disable");

    protected internal override void OnDestroy() => Log.Add($"{Label}:Destroy");
}

/// <summary>Overrides nothing: must never be visited by the frame hooks.</summary>
internal sealed class Inert : Component
{
}

public class LifecycleTests
{
    /// <summary>
    /// Equal to the fixed step, so each tick gives exactly one Fixed entry.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this clears what the previous test
    /// left in the static log.
    /// </summary>
    public LifecycleTests() => Recorder.Log.Clear();

    /// <summary>
    /// Drops the Create and Enable entries written during AddComponent, so a test starts from an
    /// empty log. It clears the entries of other components as well.
    /// </summary>
    private static Recorder Add(GameObject go, string label)
    {
        var r = go.AddComponent<Recorder>();
        Recorder.Log.Clear();
        r.Label = label;
        return r;
    }

    [Fact]
    public void AddComponentOnActiveObjectCreatesAndEnablesInsideTheCall()
    {
        var w = new World();
        var go = w.CreateObject("a");
        Recorder.Log.Clear();
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r:Create", "r:Enable" }, Recorder.Log);
        Recorder.Log.Clear();
        w.Tick(Step);
        Assert.Equal(new[] { "r:Start", "r:Fixed", "r:Update", "r:Late" }, Recorder.Log);
        Assert.True(r.IsActiveAndEnabled);
    }

    /// <summary>
    /// On an inactive object even Create waits: it comes with the first activation, inside
    /// SetActive, and Start follows in the next tick.
    /// </summary>
    [Fact]
    public void AddComponentOnInactiveObjectWaitsForActivation()
    {
        var w = new World();
        var go = w.CreateObject("a", active: false);
        go.AddComponent<Recorder>();
        w.Tick(Step);
        Assert.Empty(Recorder.Log);

        go.SetActive(true);
        Assert.Equal(new[] { "r:Create", "r:Enable" }, Recorder.Log);
        Recorder.Log.Clear();
        w.Tick(Step);
        Assert.Equal(new[] { "r:Start", "r:Fixed", "r:Update", "r:Late" }, Recorder.Log);
    }

    [Fact]
    public void DisableThenEnableReportsEachRealChangeOnce()
    {
        var w = new World();
        var go = w.CreateObject("a");
        var r = Add(go, "r");
        w.Tick(Step);
        Recorder.Log.Clear();

        r.Enabled = false;
        r.Enabled = false;
        go.SetActive(false); // already disabled: no second disable
        // The object is active again, but the component itself is still disabled, so no Enable
        // comes until the next line.
        go.SetActive(true);
        r.Enabled = true;
        Assert.Equal(new[] { "r:Disable", "r:Enable" }, Recorder.Log);
    }

    [Fact]
    public void DeactivatingParentDisablesChildrenAndStopsTheirHooks()
    {
        var w = new World();
        var parent = w.CreateObject("p");
        var child = w.CreateObject("c", parent.Transform);
        Add(parent, "p");
        var c = child.AddComponent<Recorder>();
        c.Label = "c";
        w.Tick(Step);
        Recorder.Log.Clear();

        parent.SetActive(false);
        // The parent is handled before its child in both directions. The child keeps its own
        // ActiveSelf, which is why it comes back with the parent.
        Assert.Equal(new[] { "p:Disable", "c:Disable" }, Recorder.Log);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Recorder.Log.Clear();
        w.Tick(Step);
        Assert.Empty(Recorder.Log);

        parent.SetActive(true);
        Assert.Equal(new[] { "p:Enable", "c:Enable" }, Recorder.Log);
    }

    [Fact]
    public void DestroyDuringUpdateStopsHooksAtOnceAndTearsDownAtFrameEnd()
    {
        var w = new World();
        var go = w.CreateObject("a");
        var r = Add(go, "r");
        var child = w.CreateObject("child", go.Transform);
        var c = child.AddComponent<Recorder>();
        c.Label = "c";
        w.Tick(Step);
        Recorder.Log.Clear();

        // The destroyed flag takes effect at once, also for children, but teardown waits for the
        // end of the tick. There the child goes before its parent, and Disable comes before
        // Destroy.
        r.OnUpdateAction = self => self.World.Destroy(self.GameObject);
        w.Tick(Step);

        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // r updated (and destroyed itself); c comes later in creation order and is skipped; no late hooks.
        Assert.Equal(new[] { "r:Fixed", "c:Fixed", "r:Update", "c:Disable", "c:Destroy", "r:Disable", "r:Destroy" }, Recorder.Log);
        Assert.Null(w.Find("a"));
        Assert.Equal(0, w.LiveObjectCount);

        Recorder.Log.Clear();
        w.Tick(Step);
        Assert.Empty(Recorder.Log);
    }

    /// <summary>
    /// Between the Destroy call and the next tick the object counts as dead and can't be found, yet
    /// its components have received no hook.
    /// </summary>
    [Fact]
    public void DestroyMarksAtOnceButTeardownWaitsForStepSeven()
    {
        var w = new World();
        var go = w.CreateObject("a");
        Add(go, "r");
        w.Destroy(go);
        Assert.True(go.IsDestroyed);
        Assert.False(GameObject.IsAlive(go));
        Assert.Empty(Recorder.Log);
        Assert.Null(w.Find("a"));
        w.Tick(Step);
        Assert.Equal(new[] { "r:Disable", "r:Destroy" }, Recorder.Log);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameBeforeItsFirstFixedStep()
    {
        var w = new World();
        var go = w.CreateObject("a");
        var r = Add(go, "r");
        w.Tick(Step);
        Recorder.Log.Clear();

        r.OnUpdateAction = self =>
        {
            // Cleared first, so that only one component is added and not another in each later
            // frame.
            self.OnUpdateAction = null;
            var n = self.GameObject.AddComponent<Recorder>();
            n.Label = "n";
        };
        w.Tick(Step);
        // Created inside AddComponent (the label is set after, so it logs as "r").
        Assert.Equal(new[] { "r:Fixed", "r:Update", "r:Create", "r:Enable", "r:Late" }, Recorder.Log);
        Recorder.Log.Clear();
        w.Tick(Step);
        // Start for the new component comes ahead of all fixed steps of the frame, including those
        // of older components.
        Assert.Equal(new[] { "n:Start", "r:Fixed", "n:Fixed", "r:Update", "n:Update", "r:Late", "n:Late" }, Recorder.Log);
    }

    /// <summary>
    /// Start is held back while the component is disabled; enabling it alone logs only Enable, and
    /// the next tick brings Start before the other hooks.
    /// </summary>
    [Fact]
    public void ComponentDisabledBeforeItsFirstFrameStartsOnFirstEnable()
    {
        var w = new World();
        var go = w.CreateObject("a");
        var r = Add(go, "r");
        r.Enabled = false;
        w.Tick(Step);
        Assert.Equal(new[] { "r:Disable" }, Recorder.Log);
        Recorder.Log.Clear();
        r.Enabled = true;
        w.Tick(Step);
        Assert.Equal(new[] { "r:Enable", "r:Start", "r:Fixed", "r:Update", "r:Late" }, Recorder.Log);
    }

    [Fact]
    public void SceneChangeKeepsPersistentObjectsAndTearsDownTheRest()
    {
        var w = new World("A");
        var keep = w.CreateObject("keep");
        var k = Add(keep, "k");
        var gone = w.CreateObject("gone");
        var g = gone.AddComponent<Recorder>();
        g.Label = "g";
        w.KeepAcrossScenes(keep);
        w.Tick(Step);
        Recorder.Log.Clear();

        // The change is only queued here, so the active scene is still A until the next tick. That
        // tick tears down the old scene first, then runs the callback, and only then starts and
        // updates components.
        w.ScheduleSceneActivation("B", scene =>
        {
            var fresh = w.CreateObject("fresh");
            fresh.AddComponent<Recorder>().Label = "f";
        });
        Assert.Equal("A", w.ActiveSceneName);
        w.Tick(Step);

        Assert.Equal("B", w.ActiveSceneName);
        Assert.True(gone.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.True(keep.IsPersistent);
        // The persistent component k gets no Disable, Enable or second Start. The new one logs
        // Create and Enable as "r" because its label is set afterwards.
        Assert.Equal(new[] { "g:Disable", "g:Destroy", "r:Create", "r:Enable", "f:Start", "k:Fixed", "f:Fixed", "k:Update", "f:Update", "k:Late", "f:Late" }, Recorder.Log);
        Assert.Same(keep, w.Find("keep"));
        Assert.NotNull(w.Find("fresh"));
        Assert.True(Component.IsAlive(k));
    }

    [Fact]
    public void HookExceptionsAreLoggedAndTheLoopGoesOn()
    {
        var w = new World();
        var entries = new List<LogKind>();
        void OnLog(string m, string s, LogKind k) => entries.Add(k);
        EngineLog.MessageReceived += OnLog;
        try
        {
            var a = Add(w.CreateObject("a"), "a");
            // Created after a, so its Update comes after the one that throws; its entry in the log
            // proves that the loop went on.
            var b = Add(w.CreateObject("b"), "b");
            a.OnUpdateAction = _ => throw new InvalidOperationException("boom");
            w.Tick(Step);
            Assert.Contains("b:Update", Recorder.Log);
            Assert.Equal(new[] { LogKind.Exception }, entries);
        }
        finally
        {
            // The event is static, so a handler left behind would keep receiving messages from
            // later tests.
            EngineLog.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void DelayedDestroyRunsOnScaledTime()
    {
        var w = new World();
        var go = w.CreateObject("a");
        w.Destroy(go, 1f);
        w.Time.TimeScale = 0f;
        // Two seconds of real time at scale 0 must not count towards the 1 s delay.
        w.Run(120, 1f / 60f);
        Assert.False(go.IsDestroyed);
        w.Time.TimeScale = 1f;
        w.Run(59, 1f / 60f);
        Assert.False(go.IsDestroyed);
        // 59 ticks stay just under a second. Two more pass it clearly, whereas the 60th alone
        // could fall short through float rounding.
        w.Run(2, 1f / 60f);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// Tag searches return objects in creation order, so the first "Enemy" is a.
    /// </summary>
    [Fact]
    public void InstanceIdsAreUniqueAndFindsFollowCreationOrder()
    {
        var w = new World();
        var a = w.CreateObject("x");
        a.Tag = "Enemy";
        var b = w.CreateObject("x");
        b.Tag = "Enemy";
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.Same(a, w.FindWithTag("Enemy"));
        Assert.Equal(new[] { a, b }, w.FindAllWithTag("Enemy"));
        var child = w.CreateObject("c", b.Transform);
        w.CreateObject("d", child.Transform);
        // Both roots are named x, but only the second has a child c, so the path search must not
        // give up at the first match.
        Assert.Equal("d", w.Find("x/c/d")?.Name);
        Assert.Equal("d", b.Transform.FindRecursively("d")?.GameObject.Name);
        child.SetActive(false);
        // World.Find skips objects that are inactive through a parent, while Transform.Find still
        // reaches them.
        Assert.Null(w.Find("x/c/d"));
        Assert.NotNull(b.Transform.Find("c/d"));
    }
}
