/*
 * Tests the job scheduler and the ScreenPlacementBatch built on it, which projects world nodes to
 * screen positions and writes them to bar transforms. HudPlacer schedules the batch in update and
 * completes it in late update, so bar positions are ready once a tick returns. AddEnemy registers
 * a node and its bar with the batch, and Place runs a whole field of them for one frame. The
 * remaining tests use small jobs directly on a scheduler of their own, to check ordering and
 * allocation counting.
 */
using Velzo.Engine.Jobs;

namespace Velzo.Engine.Tests;

[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class JobsTests
{
    /// <summary>
    /// View comes before projection because System.Numerics multiplies row vectors from the left.
    /// The aspect ratio matches the 600 by 960 viewport.
    /// </summary>
    private static readonly Matrix4x4 Camera =
        Matrix4x4.CreateLookAt(new Vector3(0, 20, -15), Vector3.Zero, Vector3.UnitY) *
        Matrix4x4.CreatePerspectiveFieldOfView(60f * MathEx.Deg2Rad, 600f / 960f, 0.3f, 500f);

    private static readonly Vector4 Viewport = new(0, 0, 600, 960);

    [Fact]
    public void WorkerAndMainThreadModesPlaceEveryBarIdentically()
    {
        var worker = Place(mainThread: false);
        var main = Place(mainThread: true);
        // Compared without a tolerance: both modes must give the same floats, not merely close
        // ones.
        Assert.Equal(main, worker);
        Assert.Equal(500, worker.Length);
        Assert.True(ScreenPlacementBatch.Project(Camera, Viewport, Vector3.Zero, out var centre));
        // The camera looks straight at the origin, so the origin lands in the middle of the
        // viewport: 600 / 2 = 300.
        Assert.Equal(300f, centre.X, 2);
    }

    [Fact]
    public void RemovingFromTheMiddleMovesTheLastIntoItsPlace()
    {
        var w = new World();
        var hud = w.CreateObject("hud").AddComponent<HudPlacer>();
        var enemies = Enumerable.Range(0, 4).Select(i => AddEnemy(w, hud.Batch, new Vector3(i * 3, 0, 0))).ToArray();
        w.Tick(1f / 60f);
        // Read after a tick, so it holds a placed position to compare with once the entry has
        // moved.
        var lastBar = enemies[3].Bar.Position;

        Assert.True(hud.Batch.Remove(enemies[1].Node));
        Assert.Equal(3, hud.Batch.Count);
        // Removal fills the gap with the last entry, so index 3 becomes index 1 and nodes must not
        // be assumed to keep their index. Node and bar have to move together, or a bar would
        // follow the wrong enemy.
        Assert.Same(enemies[3].Node, hud.Batch.NodeAt(1));
        Assert.Same(enemies[3].Bar, hud.Batch.RectAt(1));
        // Removing a node that is no longer registered returns false and changes nothing.
        Assert.False(hud.Batch.Remove(enemies[1].Node));
        w.Tick(1f / 60f);
        Assert.Equal(lastBar, enemies[3].Bar.Position);
    }

    [Fact]
    public void DestroyedNodeLeavesItsBarWhereItIs()
    {
        var w = new World();
        var hud = w.CreateObject("hud").AddComponent<HudPlacer>();
        var a = AddEnemy(w, hud.Batch, new Vector3(2, 0, 0));
        var b = AddEnemy(w, hud.Batch, new Vector3(-2, 0, 0));
        w.Tick(1f / 60f);
        var before = a.Bar.Position;
        // Moved just before it is destroyed, so a bar that still followed the node would end up
        // somewhere else.
        a.Node.Position = new Vector3(5, 0, 5);
        w.Destroy(a.Node.GameObject);
        b.Node.Position = new Vector3(-4, 0, 0);
        var bBefore = b.Bar.Position;
        w.Run(2, 1f / 60f);
        // Index 0 is the first enemy added. Its result turns invalid and its bar keeps the last
        // position, while the second enemy goes on being placed.
        Assert.False(hud.Batch.Results[0].IsValid);
        Assert.Equal(before, a.Bar.Position);
        Assert.NotEqual(bBefore, b.Bar.Position);
    }

    [Fact]
    public void WithoutACameraNothingIsScheduledOrCompleted()
    {
        var w = new World();
        var hud = w.CreateObject("hud").AddComponent<HudPlacer>();
        hud.HasCamera = false;
        var e = AddEnemy(w, hud.Batch, new Vector3(1, 0, 1));
        w.Run(3, 1f / 60f);
        Assert.True(hud.Batch.Paused);
        // The bar has never been placed, so it still sits at its starting position after three
        // frames.
        Assert.Equal(Vector3.Zero, e.Bar.Position);
        hud.HasCamera = true;
        w.Tick(1f / 60f);
        Assert.False(hud.Batch.Paused);
        Assert.NotEqual(Vector3.Zero, e.Bar.Position);
    }

    [Fact]
    public void RegistryHoldsItsCapacityAndIsFreedAtQuit()
    {
        var w = new World();
        var batch = new ScreenPlacementBatch(w, 3);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(batch.Add(w.CreateObject("n").Transform, w.CreateObject("r").Transform));
        }

        // A full batch refuses the fourth pair by returning false; it neither grows nor throws.
        Assert.False(batch.Add(w.CreateObject("n").Transform, w.CreateObject("r").Transform));
        // The batch disposes itself when the world quits; nobody calls Dispose here.
        w.RaiseQuit();
        Assert.True(batch.IsDisposed);
        Assert.Equal(0, batch.Count);
    }

    [Fact]
    public void PlacementAllocatesNothingPerFrame()
    {
        var w = new World();
        var hud = w.CreateObject("hud").AddComponent<HudPlacer>();
        for (int i = 0; i < 150; i++)
        {
            // Lays the enemies out in rows of 15; the integer division gives the row, so i = 149
            // stands at (14, 0, 9).
            AddEnemy(w, hud.Batch, new Vector3(i % 15, 0, i / 15));
        }

        w.Run(30, 1f / 60f);
        Velzo.TestSupport.AllocationCount.AssertNone(() =>
        {
            w.Run(300, 1f / 60f);
        });
    }

    /// <summary>Each index holds its thread until all three have started, so the two workers run one each.</summary>
    private struct AllocatingJob : IJobParallelFor
    {
        public CountdownEvent AllStarted;
        public byte[]?[] Made;

        public readonly void Execute(int index)
        {
            // Signals before waiting; the other way round, all three threads would wait for a
            // count that never falls.
            AllStarted.Signal();
            AllStarted.Wait();
            Made[index] = new byte[10_000];
        }
    }

    [Fact]
    public void WhatAJobAllocatesOnTheWorkersIsCountedAsTheirs()
    {
        using var scheduler = new JobScheduler(2);
        using var started = new CountdownEvent(3);
        var made = new byte[]?[3];
        long before = scheduler.WorkerAllocatedBytes;
        // Two workers alone cannot release a countdown of three, so the thread calling Complete
        // must run one index itself.
        scheduler.Schedule(new AllocatingJob { AllStarted = started, Made = made }, 3, 1).Complete();

        Assert.All(made, Assert.NotNull);
        // Two of the three 10,000-byte arrays are made on workers, which gives the lower bound;
        // the upper one leaves room for array headers and other overhead.
        Assert.InRange(scheduler.WorkerAllocatedBytes - before, 20_000, 40_000);
    }

    [Fact]
    public void LaterJobsSeeTheResultsOfEarlierOnes()
    {
        var scheduler = new JobScheduler(3);
        var a = new int[10_000];
        var b = new long[10_000];
        // The handle is dropped on purpose: completing the second job must be enough to finish
        // this one first. Had Square run early, it would have read zeros from the source.
        scheduler.Schedule(new Fill { Values = a }, a.Length, 64);
        var h = scheduler.Schedule(new Square { Source = a, Target = b }, b.Length, 64);
        h.Complete();
        Assert.True(h.IsCompleted);
        for (int i = 0; i < b.Length; i++)
        {
            Assert.Equal((long)i * i, b[i]);
        }

        scheduler.Dispose();
    }

    private static Vector3[] Place(bool mainThread)
    {
        var w = new World();
        var hud = w.CreateObject("hud").AddComponent<HudPlacer>();
        // The mode is chosen before the first tick, so the only frame that runs uses it
        // throughout.
        hud.Batch.MainThreadMode = mainThread;
        var bars = new List<Transform>();
        for (int i = 0; i < 500; i++)
        {
            // Spreads the bars over 25 columns, 20 rows and three heights around the origin; i =
            // 499 gives (12, 1, 9).
            bars.Add(AddEnemy(w, hud.Batch, new Vector3((i % 25) - 12, i % 3, (i / 25) - 10)).Bar);
        }

        w.Tick(1f / 60f);
        return bars.Select(b => b.Position).ToArray();
    }

    private static (Transform Node, Transform Bar) AddEnemy(World w, ScreenPlacementBatch batch, Vector3 at)
    {
        var enemy = w.CreateObject("enemy");
        enemy.Transform.Position = at;
        var node = w.CreateObject("HpNode", enemy.Transform);
        // The tracked node is a child two units above the enemy, so placement has to use world
        // positions and not local ones.
        node.Transform.LocalPosition = new Vector3(0, 2, 0);
        var bar = w.CreateObject("bar");
        Assert.True(batch.Add(node.Transform, bar.Transform));
        return (node.Transform, bar.Transform);
    }

    /// <summary>Schedules in the update step and completes in the late step, as the HUD does.</summary>
    private sealed class HudPlacer : Component
    {
        private ScreenPlacementBatch? _batch;

        public bool HasCamera { get; set; } = true;

        /// <summary>
        /// Created on first use because it needs the component's World, which a field initializer
        /// cannot read. Tests usually trigger this by adding enemies before the first tick.
        /// </summary>
        public ScreenPlacementBatch Batch => _batch ??= new ScreenPlacementBatch(World);

        /// <summary>
        /// A null camera tells the batch to pause; the late step still calls Complete, which must
        /// cope with nothing having been scheduled.
        /// </summary>
        protected internal override void OnUpdate() => Batch.Schedule(HasCamera ? Camera : null, Viewport);

        protected internal override void OnLateUpdate() => Batch.Complete();
    }

    private struct Fill : IJobParallelFor
    {
        public int[] Values;

        public readonly void Execute(int index) => Values[index] = index;
    }

    private struct Square : IJobParallelFor
    {
        public int[] Source;
        public long[] Target;

        public readonly void Execute(int index) => Target[index] = (long)Source[index] * Source[index];
    }
}
