using Velzo.Combat;
using Velzo.Data;
using Velzo.Debugging;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Combat;

// Steady allocation checks run alone: while other worlds run in the process these frames allocate.
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class TurretSoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output = output;

    /// <summary>Counts the bytes allocated inside the frame's physics steps: on the loop thread, and on the loop thread and the job workers together.</summary>
    private sealed class PhysicsStepBytes : IFrameSystem
    {
        private long _mark;
        private long _markAll;

        public long Bytes { get; set; }

        public List<long> Spikes { get; } = [];

        public int WithWorkersSteps { get; set; }

        public bool Counting { get; set; }

        public void RunPhase(World world, FramePhase phase)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long all = Velzo.TestSupport.AllocationCount.Now().Total;
            if (phase == FramePhase.PhysicsStep && Counting)
            {
                Bytes += now - _mark;
                if (now - _mark > 0)
                {
                    Spikes.Add(now - _mark);
                }

                if (all - _markAll > 0)
                {
                    WithWorkersSteps++;
                }
            }

            _markAll = Velzo.TestSupport.AllocationCount.Now().Total;
            _mark = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private sealed record SoakRun(int Parked, int Shots, int Shots5, int Released, int Made5, int Made, long Bytes, List<long> Spikes, long FrameBytes, int AllocatingFrames, int WithWorkersFrames, int WithWorkersSteps);

    private static SoakRun Soak(int turrets)
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        var w = new World("Soak");
        w.MakeCurrent();
        ContentSource.Current = new ContentFolderSource();
        GameRandom.InitState(5);
        _ = GameTimerManager.I;
        // Small enemies only: a big one leaves its corpse for the rest of the battle, so a made object per kill.
        var director = TurretRange.Load(w, enemies: 30, turrets: turrets, bigEvery: 0);
        var probe = new PhysicsStepBytes();
        w.RegisterSystem(FramePhase.ReadInput, probe);
        w.RegisterSystem(FramePhase.PhysicsStep, probe, int.MaxValue);
        const float fps = 30f;
        int made5 = 0;
        int shots5 = 0;
        int parkedInFlight = 0;
        long frameBytes = 0;
        int allocatingFrames = 0;
        int withWorkersFrames = 0;
        for (int second = 1; second <= 600; second++)
        {
            probe.Counting = second > 300;
            for (int f = 0; f < (int)fps; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var beforeAll = Velzo.TestSupport.AllocationCount.Now();
                w.Tick(1f / fps);
                long madeAll = Velzo.TestSupport.AllocationCount.Since(beforeAll).Total;
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                if (probe.Counting && made > 0)
                {
                    frameBytes += made;
                    allocatingFrames++;
                }

                if (probe.Counting && madeAll > 0)
                {
                    withWorkersFrames++;
                }
            }

            parkedInFlight += ProjectileAudit.ParkedInFlight(w);
            if (second == 300)
            {
                made5 = TemplateFactory.InstantiateCount;
                shots5 = director.Mounts.Sum(m => m.Shots);
            }
        }

        return new SoakRun(parkedInFlight, director.Mounts.Sum(m => m.Shots), shots5, director.Released, made5, TemplateFactory.InstantiateCount, probe.Bytes, probe.Spikes, frameBytes, allocatingFrames, withWorkersFrames, probe.WithWorkersSteps);
    }

    [Fact]
    public void ThreeTurretsAgainstThirtyRespawningEnemiesForTenMinutes()
    {
        var run = Soak(3);
        _output.WriteLine($"physics steps of the second five minutes: {run.Bytes} B in {run.Spikes.Count} allocating steps; whole frames {run.FrameBytes} B in {run.AllocatingFrames}");
        Assert.Equal(0, run.Parked);
        Assert.True(run.Shots > run.Shots5 + 100, "the turrets kept firing");
        Assert.True(run.Released > 60, $"{run.Released} released");

        // The pools plateau: the second five minutes make no new objects, and their physics steps allocate nothing.
        Assert.Equal(run.Made5, run.Made);
        Assert.True(run.Bytes == 0, $"{run.Bytes} B in {run.Spikes.Count} steps: {string.Join(",", run.Spikes.Take(40))}");

        // Nor do the rest of the frames: the fire cycle's shots reuse their projectiles' records.
        Assert.True(run.FrameBytes == 0, $"{run.FrameBytes} B in {run.AllocatingFrames} frames");

        // Nor the job workers: a steady allocation there would show in thousands of the 9,000 frames; a worker
        // first running a method's optimised code may box its statics once (a few bytes).
        Assert.True(run.WithWorkersFrames <= 2 && run.WithWorkersSteps <= 2, $"with the job workers: {run.WithWorkersFrames} allocating frames, {run.WithWorkersSteps} allocating physics steps");
    }

    [Fact]
    public void EveryProjectileKindKeepsItsFramesAndPhysicsStepsFreeOfSteadyAllocations()
    {
        // Seven turrets (straight, parabola, scatter, curve, boomerang, orbit, charged) still meet a new
        // high now and then (contacts in one step, hit effects at once): a buffer or a pool grows, and
        // that step allocates. A per-hit or per-flight allocation would show in hundreds of the 18,000 steps.
        var run = Soak(7);
        _output.WriteLine($"physics steps of the second five minutes: {run.Bytes} B in {run.Spikes.Count} allocating steps, {run.Made - run.Made5} new objects; whole frames {run.FrameBytes} B in {run.AllocatingFrames}");
        Assert.Equal(0, run.Parked);
        Assert.True(run.Shots > run.Shots5 + 300, "the turrets kept firing");
        Assert.True(run.Spikes.Count <= 30, $"{run.Bytes} B in {run.Spikes.Count} steps: {string.Join(",", run.Spikes.Take(40))}");
        Assert.True(run.AllocatingFrames <= 30, $"{run.FrameBytes} B in {run.AllocatingFrames} of 9,000 frames");
        Assert.True(run.WithWorkersFrames <= 30 && run.WithWorkersSteps <= 30, $"with the job workers: {run.WithWorkersFrames} allocating frames, {run.WithWorkersSteps} allocating physics steps");
    }

    [Fact]
    public void SteadyFlightsHitsAndReturnsAllocateNothingInPhysicsSteps()
    {
        using var rig = new CombatRig("[" + FireCycleTests.Weapon(1, "\"fireRate\": 0.05, \"ScatterShootCount\": 3, \"ScatterShootRange\": 40") + "]", FireCycleTests.Bullets);
        var probe = new PhysicsStepBytes();
        rig.World.RegisterSystem(FramePhase.ReadInput, probe);
        rig.World.RegisterSystem(FramePhase.PhysicsStep, probe, int.MaxValue);
        var weapon = rig.Turret(1, Vector3.Zero);
        rig.Wall(new Vector3(6f, 0f, 8f), new Vector3(3f, 3f, 0.5f));
        var enemies = new[] { -4f, 0f, 4f }.Select(x => rig.Enemy(new Vector3(x, 0f, 12f))).ToArray();
        rig.Run(30f);
        probe.Counting = true;
        rig.Run(20f);
        Assert.True(enemies.Sum(e => e.Hits) > 100, "hits land");
        Assert.True(probe.Bytes == 0, $"{probe.Bytes} B in {probe.Spikes.Count} steps: {string.Join(",", probe.Spikes.Take(40))}");
        Assert.True(probe.WithWorkersSteps <= 2, $"{probe.WithWorkersSteps} physics steps allocated with the job workers");
    }
}
