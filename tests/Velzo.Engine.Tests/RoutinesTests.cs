/*
 * Pins down when iterator routines start, resume and stop. A ScriptHost owns the routines,
 * StartRoutine runs a body to its first yield at once, and each world tick may resume it after
 * that. The bodies are local iterators that count their steps or set a flag in a finally block,
 * which shows exactly when a routine was resumed or ended. Expected counts therefore include the
 * step made at the start, before any tick.
 */
using System.Collections;
using Velzo.Engine.Tasks;

namespace Velzo.Engine.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class RoutinesTests
{
    /// <summary>
    /// The second value says whether the change stops the routine. Disabling the component is the
    /// one case where it keeps running.
    /// </summary>
    [Theory]
    [InlineData("deactivate object", true)]
    [InlineData("deactivate and reactivate", true)]
    [InlineData("deactivate parent", true)]
    [InlineData("destroy object", true)]
    [InlineData("destroy component", true)]
    [InlineData("disable component", false)]
    public void OwnerStateDecidesWhetherARoutineStops(string change, bool stops)
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var owner = world.CreateObject("owner", parent.Transform).AddComponent<ScriptHost>();
        int ticks = 0;
        bool finallyRan = false;
        IEnumerator Loop()
        {
            try
            {
                while (true)
                {
                    ticks++;
                    yield return null;
                }
            }
            finally
            {
                finallyRan = true;
            }
        }

        var routine = owner.StartRoutine(Loop());
        world.Run(3, 0.02f);
        // One step at the start and one for each of the three frames.
        Assert.Equal(4, ticks);

        switch (change)
        {
            case "deactivate object": owner.GameObject.SetActive(false); break;
            case "deactivate and reactivate":
                owner.GameObject.SetActive(false);
                // Reactivating before the next tick does not bring the routine back, since it was
                // stopped the moment the object went inactive.
                owner.GameObject.SetActive(true);
                break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": world.Destroy(owner.GameObject); break;
            case "destroy component": world.Destroy(owner); break;
            default: owner.Enabled = false; break;
        }

        // Deactivation stops it at once; a destroy mark stops it in step 4 at the latest.
        Assert.Equal(change.StartsWith("deactivate", StringComparison.Ordinal), finallyRan);
        world.Run(3, 0.02f);
        Assert.Equal(stops, finallyRan);
        Assert.Equal(stops, !routine.IsRunning);
        // A stopped routine stays at 4, so a destroyed owner's routine is ended before it could
        // resume once more. A surviving one adds three frames: 4 + 3 = 7.
        Assert.Equal(stops ? 4 : 7, ticks);
    }

    [Fact]
    public void RestartingByNameLeavesOneInstanceRunning()
    {
        var world = new World();
        var owner = ScriptHost.Create(world);
        int perFrame = 0;
        int finallies = 0;
        IEnumerator ShowGoldEffect()
        {
            try
            {
                while (true)
                {
                    perFrame++;
                    yield return null;
                }
            }
            finally
            {
                finallies++;
            }
        }

        var first = owner.StartRoutine("ShowGoldEffect", ShowGoldEffect());
        world.Tick(0.02f);
        // Starting under a name that is in use stops the old routine first, and its finally block
        // has run by the time this call returns.
        var second = owner.StartRoutine("ShowGoldEffect", ShowGoldEffect());
        Assert.False(first.IsRunning);
        Assert.Equal(1, finallies);

        // The two starts and the tick have already added to the counter. From zero, ten frames
        // give 10 with one instance and would give 20 with two.
        perFrame = 0;
        world.Run(10, 0.02f);
        Assert.Equal(10, perFrame);
        Assert.True(second.IsRunning);

        owner.StopRoutine("ShowGoldEffect");
        Assert.Equal(2, finallies);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void StopAllIsPerOwnerAndStopByHandleRunsFinallyAtOnce()
    {
        var world = new World();
        var a = ScriptHost.Create(world, "a");
        var b = ScriptHost.Create(world, "b");
        var stopped = new List<string>();
        // The loop has no end of its own, so an id is added only when the routine is stopped from
        // outside.
        IEnumerator Forever(string id)
        {
            try
            {
                while (true)
                {
                    yield return Wait.Seconds(0.1f);
                }
            }
            finally
            {
                stopped.Add(id);
            }
        }

        a.StartRoutine(Forever("a1"));
        a.StartRoutine(Forever("a2"));
        var b1 = b.StartRoutine(Forever("b1"));
        b.StartRoutine(Forever("b2"));
        world.Run(5, 0.02f);

        a.StopAllRoutines();
        // The finally blocks run within the call, in the order the routines were started, and the
        // routines of b are left alone.
        Assert.Equal(new[] { "a1", "a2" }, stopped);
        b.StopRoutine(b1);
        Assert.Equal(new[] { "a1", "a2", "b1" }, stopped);
        // The count stays at 3: b2 keeps running, and no finally block runs a second time.
        world.Run(20, 0.02f);
        Assert.Equal(3, stopped.Count);
    }

    [Fact]
    public void StartRunsToTheFirstYieldThenStepsAfterTheContinuations()
    {
        var world = new World();
        // GameTask calls name no world, so this scope is given the world and held until the test
        // ends.
        using var loop = new LoopScope(world);
        var order = new List<string>();
        var host = ScriptHost.Create(world);
        host.Update = _ => order.Add($"update {world.Time.FrameCount}");
        host.Late = _ => order.Add($"late {world.Time.FrameCount}");

        IEnumerator Steps()
        {
            order.Add("routine start");
            yield return null;
            order.Add($"routine {world.Time.FrameCount}");
        }

        async Task Continuation()
        {
            await GameTask.NextFrame();
            order.Add($"continuation {world.Time.FrameCount}");
        }

        // Started before the task below, yet resumed after it: the stage of the frame decides the
        // order, not the order of starting.
        host.StartRoutine(Steps());
        Assert.Equal(new[] { "routine start" }, order);
        Continuation().Forget();
        world.Tick(0.02f);

        // Within a frame: updates, then task continuations, then routines, then late updates. Code
        // that relies on a routine seeing this frame's update results depends on this order.
        Assert.Equal(new[] { "routine start", "update 1", "continuation 1", "routine 1", "late 1" }, order);
    }

    [Fact]
    public void ARoutineStartedDuringAFrameFirstResumesOnTheNextFrame()
    {
        var world = new World();
        var host = ScriptHost.Create(world);
        var resumed = new List<int>();
        IEnumerator Once()
        {
            yield return null;
            resumed.Add(world.Time.FrameCount);
        }

        // The routine is started in the update of frame 2, before the stage that resumes routines.
        // That stage must pass over it, or it would resume in the frame that started it and record
        // 2 instead of 3.
        host.Update = h =>
        {
            if (world.Time.FrameCount == 2)
            {
                h.StartRoutine(Once());
            }
        };
        world.Run(4, 0.02f);
        Assert.Equal(new[] { 3 }, resumed);
    }

    /// <summary>
    /// Each row pairs a kind of yield with the frame on which the body must go on. At 0.1 s per
    /// frame and half speed, one scaled second is 1 / 0.05 = 20 frames and one real second is 10.
    /// The nested routine yields twice and its parent goes on in the frame where it ends, 2. The
    /// other routine yields three times and ends on 3.
    /// </summary>
    public static TheoryData<string, int> Yields => new()
    {
        { "null", 1 },
        { "next frame", 1 },
        { "scaled seconds", 20 },
        { "real seconds", 10 },
        { "until", 3 },
        { "while", 4 },
        { "handle", 6 },
        { "task", 5 },
        { "nested routine", 2 },
        { "other routine", 3 },
    };

    [Theory]
    [MemberData(nameof(Yields))]
    public void EachYieldResumesOnTheExpectedFrame(string yield, int expectedFrame)
    {
        // 10 frames per real second at time scale 0.5: one scaled second takes 20 frames.
        var world = new World();
        using var loop = new LoopScope(world);
        world.Time.TimeScale = 0.5f;
        var host = ScriptHost.Create(world);
        // Stays at -1 if the body never gets past its yield, which matches no expected frame.
        int resumedOn = -1;

        IEnumerator Nested()
        {
            yield return null;
            yield return null;
        }

        IEnumerator Other()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return null;
            }
        }

        async Task Frames() => await GameTask.Frames(5);

        var handle = new FlagHandle();
        // Updates run before routines, so the handle set in frame 6 is seen in frame 6. The |=
        // keeps it set afterwards.
        host.Update = _ => handle.IsDone |= world.Time.FrameCount == 6;
        // Started ahead of the body that may wait for it, so it has already ended when the body is
        // looked at in frame 3.
        var other = host.StartRoutine(Other());

        // Called from inside the body, so just the chosen kind is created, and it starts counting
        // at frame 0.
        object? YieldValue() => yield switch
        {
            "null" => null,
            "next frame" => Wait.NextFrame,
            "scaled seconds" => Wait.Seconds(1f),
            "real seconds" => Wait.RealSeconds(1f),
            "until" => Wait.Until(() => world.Time.FrameCount >= 3),
            "while" => Wait.While(() => world.Time.FrameCount < 4),
            "handle" => handle,
            "task" => Frames(),
            "nested routine" => Nested(),
            _ => other,
        };

        IEnumerator Body()
        {
            yield return YieldValue();
            resumedOn = world.Time.FrameCount;
        }

        host.StartRoutine(Body());
        // Long enough for the slowest row, which needs 20 frames.
        world.Run(30, 0.1f);
        Assert.Equal(expectedFrame, resumedOn);
    }

    [Fact]
    public void AFailingRoutineIsLoggedOnceAndOnlyItStops()
    {
        var world = new World();
        var host = ScriptHost.Create(world);
        int healthy = 0;
        bool cleanedUp = false;
        IEnumerator Failing()
        {
            try
            {
                yield return null;
                // Thrown on the first resume, so it comes out of the world's tick and not out of
                // StartRoutine.
                throw new InvalidOperationException("routine broke");
            }
            finally
            {
                cleanedUp = true;
            }
        }

        IEnumerator Healthy()
        {
            while (true)
            {
                healthy++;
                yield return null;
            }
        }

        using var log = new LogCapture();
        var failing = host.StartRoutine(Failing());
        host.StartRoutine(Healthy());
        world.Run(5, 0.02f);

        // A single entry over five frames shows that the failed routine is not tried again.
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogKind.Exception, entry.Kind);
        Assert.Contains("routine broke", entry.Message);
        Assert.True(cleanedUp);
        Assert.False(failing.IsRunning);
        // One step at the start plus five frames. The routine after the failing one loses no step,
        // not even in the frame of the exception.
        Assert.Equal(6, healthy);
    }

    [Fact]
    public void ARoutineCanStopItselfAndItsFinallyRuns()
    {
        var world = new World();
        var host = ScriptHost.Create(world);
        int after = 0;
        bool finallyRan = false;
        IEnumerator SelfStopping()
        {
            try
            {
                yield return null;
                // The routine is in the middle of its own step here, so it goes on to the next
                // yield and ends there. That is why the first increment below happens and the
                // second does not.
                host.StopAllRoutines();
                after++;
                yield return null;
                after++;
            }
            finally
            {
                finallyRan = true;
            }
        }

        var r = host.StartRoutine(SelfStopping());
        world.Run(4, 0.02f);
        Assert.True(finallyRan);
        Assert.Equal(1, after);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithALogLine()
    {
        var world = new World();
        var host = ScriptHost.Create(world);
        host.GameObject.SetActive(false);
        bool ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }

        using var log = new LogCapture();
        var r = host.StartRoutine(Body());
        // A refused start does not run even the part before the first yield. The caller still gets
        // a handle, one that is not running.
        Assert.False(ran);
        Assert.False(r.IsRunning);
        Assert.Equal(1, log.Count(LogKind.Warning));
    }

    [Fact]
    public void ThousandFramesOfCachedWaitsAllocateNothing()
    {
        var world = new World();
        var host = ScriptHost.Create(world);
        var handle = new FlagHandle();
        // Condition waits are built once and reused, because creating one with its delegate inside
        // the loop would allocate on each lap.
        var until = Wait.Until(() => world.Time.FrameCount % 3 == 0);
        var whileWait = Wait.While(() => world.Time.FrameCount % 4 != 0);
        int laps = 0;

        IEnumerator Scaled()
        {
            while (true)
            {
                // Unlike the condition waits, timed waits are asked for on each lap, so repeated
                // calls with the same duration must not allocate either.
                yield return Wait.Seconds(0.05f);
                yield return Wait.Seconds(0.1f);
                laps++;
            }
        }

        IEnumerator Real()
        {
            while (true)
            {
                yield return Wait.RealSeconds(0.07f);
                yield return null;
                yield return Wait.NextFrame;
            }
        }

        IEnumerator Conditions()
        {
            while (true)
            {
                yield return until;
                yield return whileWait;
                yield return handle;
            }
        }

        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        host.StartRoutine(Conditions());
        // Set before the first tick, so yielding the handle never holds up the conditions loop.
        handle.IsDone = true;

        // A warm-up outside the measurement, so that allocations made on first use are not
        // counted.
        world.Run(200, 0.02f);
        Velzo.TestSupport.AllocationCount.AssertNone(() => world.Run(1000, 0.02f));
        // Guards against passing with idle routines: 1200 frames are 24 s, and at 0.15 s or a
        // little more per lap about 150 laps are expected.
        Assert.True(laps > 100);
    }
}
