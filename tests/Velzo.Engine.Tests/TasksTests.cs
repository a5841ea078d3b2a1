/*
 * Pins down on which frame and thread awaited game tasks resume, and how they end when their owner
 * is destroyed or their code throws. Tests start an async local function with Forget, RunOn or
 * Launch, tick a world by hand and compare recorded frame numbers, calls or log entries. LoopScope
 * makes the test thread the loop thread, so it has to be in place before the async code starts. A
 * ScriptHost supplies the update hook that changes state within a frame. Since nothing advances
 * without a tick, the expected frame numbers are exact.
 */
using Velzo.Engine.Tasks;

namespace Velzo.Engine.Tests;

[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class TasksTests
{
    [Theory]
    [InlineData("pool task")]
    [InlineData("completed from a thread")]
    public void ContinuationOfAnAwaitCompletedOffTheLoopRunsOnTheLoopInStepFour(string source)
    {
        var world = new World();
        using var loop = new LoopScope(world);
        var gate = new TaskCompletionSource();
        // Holds the pool task back until the first frame is over, so its completion cannot slip
        // into that frame.
        using var release = new ManualResetEventSlim();
        int loopThread = Environment.CurrentManagedThreadId;
        int workerThread = -1;
        int resumedThread = -1;
        int resumedFrame = -1;
        var order = new List<string>();

        async Task WaitForWorker()
        {
            if (source == "pool task")
            {
                await Task.Run(() =>
                {
                    workerThread = Environment.CurrentManagedThreadId;
                    release.Wait();
                });
            }
            else
            {
                // The gate is completed on another thread, but this await captured the loop's
                // synchronisation context, so the rest is posted there instead of running on the
                // thread that calls SetResult.
                await gate.Task;
            }

            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = world.Time.FrameCount;
            order.Add("continuation");
        }

        var host = ScriptHost.Create(world);
        host.Update = h =>
        {
            order.Add("update");
            // Starts the wait from inside frame 1 only; the update hook runs again in frame 2.
            if (world.Time.FrameCount == 1)
            {
                WaitForWorker().Forget();
            }
        };
        world.Tick(0.016f);

        if (source == "pool task")
        {
            release.Set();
        }
        else
        {
            var worker = new Thread(() => gate.SetResult());
            worker.Start();
            worker.Join();
        }

        // The worker posts the continuation to the loop; nothing runs it before the next frame.
        Assert.True(SpinWait.SpinUntil(() => world.Sync.Pending > 0, 5000));
        // The continuation is queued but has not run: only a tick drains the queue.
        Assert.Equal(-1, resumedThread);

        world.Tick(0.016f);
        Assert.Equal(loopThread, resumedThread);
        // Only the pool case records a worker id. The other one compares with -1, which no managed
        // thread has.
        Assert.NotEqual(loopThread, source == "pool task" ? workerThread : -1);
        Assert.Equal(2, resumedFrame);
        // The second update comes before the continuation, which shows that posted work runs after
        // the update hooks of the same frame.
        Assert.Equal(new[] { "update", "update", "continuation" }, order);
    }

    [Fact]
    public void NextFrameResumesAtTheFollowingFrameAfterUpdate()
    {
        var world = new World();
        using var loop = new LoopScope(world);
        var resumed = new List<(int Awaited, int Resumed, bool AfterUpdate)>();
        // Written by the update hook; if it equals the current frame at resumption, update has
        // already run in that frame.
        int updatedFrame = 0;

        async Task Step()
        {
            for (int i = 0; i < 3; i++)
            {
                int before = world.Time.FrameCount;
                await GameTask.NextFrame();
                resumed.Add((before, world.Time.FrameCount, updatedFrame == world.Time.FrameCount));
            }
        }

        ScriptHost.Create(world).Update = _ => updatedFrame = world.Time.FrameCount;
        world.Run(2, 0.016f);
        // Starts between frames, after frame 2, so the first await notes 2 and resumes in 3. The
        // next awaits begin inside frames 3 and 4 and still wait a whole frame.
        Step().Forget();
        world.Run(5, 0.016f);

        Assert.Equal(new[] { (2, 3, true), (3, 4, true), (4, 5, true) }, resumed);
    }

    [Fact]
    public void WhenAllOverHandlesResumesOnTheFrameTheLastIsDone()
    {
        var world = new World();
        using var loop = new LoopScope(world);
        var handles = new[] { new FlagHandle(), new FlagHandle(), new FlagHandle() };
        // The last handle to finish sits in the middle, so waiting only for the first or the last
        // of the array would resume on frame 2 or 3 instead of 5.
        int[] doneOn = { 2, 5, 3 };
        ScriptHost.Create(world).Update = _ =>
        {
            for (int i = 0; i < handles.Length; i++)
            {
                // The |= keeps a handle done in later frames, when the comparison is false again.
                handles[i].IsDone |= world.Time.FrameCount == doneOn[i];
            }
        };

        int resumedOn = -1;
        async Task All()
        {
            await GameTask.WhenAll(handles);
            resumedOn = world.Time.FrameCount;
        }

        All().Forget();
        world.Run(8, 0.016f);
        // The handle is set in the update of frame 5 and the await resumes in that same frame, not
        // one later.
        Assert.Equal(5, resumedOn);
    }

    [Fact]
    public void WhenAllOverTasksResumesOnTheFrameTheLastEnds()
    {
        var world = new World();
        using var loop = new LoopScope(world);
        int resumedOn = -1;
        async Task All()
        {
            // The three waits start together before frame 1, so they run side by side and end on
            // frame 5; one after another they would take 10.
            await GameTask.WhenAll(GameTask.Frames(2).AsTask(), GameTask.Frames(5).AsTask(), GameTask.Frames(3).AsTask());
            resumedOn = world.Time.FrameCount;
        }

        All().Forget();
        world.Run(8, 0.016f);
        Assert.Equal(5, resumedOn);
    }

    /// <summary>
    /// The forms differ in how the body learns of its owner's end: through the token passed on, or
    /// without passing any, directly or from a nested call. Destroying just the component must work
    /// like destroying its object.
    /// </summary>
    [Theory]
    [InlineData("explicit token", "object")]
    [InlineData("no token", "object")]
    [InlineData("nested call", "object")]
    [InlineData("no token", "component")]
    public void DestroyedOwnerEndsItsTaskAtTheNextAwaitRunsFinallyAndLogsNothing(string form, string destroy)
    {
        var world = new World();
        using var loop = new LoopScope(world);
        var owner = ScriptHost.Create(world);
        bool finallyRan = false;
        int steps = 0;

        async Task Inner()
        {
            while (true)
            {
                // No token is passed here, so only the owner set by RunOn can end this endless
                // loop.
                await GameTask.Delay(0.05f);
                steps++;
            }
        }

        async Task Body(CancellationToken token)
        {
            try
            {
                if (form == "nested call")
                {
                    // Inner never returns normally, so in this form the loop below is not reached.
                    await Inner();
                }

                while (true)
                {
                    // CancellationToken.None is passed on purpose in the other form: the owner's
                    // end has to cancel the await all the same.
                    await (form == "explicit token" ? GameTask.NextFrame(token) : GameTask.NextFrame(CancellationToken.None));
                    steps++;
                }
            }
            finally
            {
                finallyRan = true;
            }
        }

        using var log = new LogCapture();
        // The task is kept so that its final state can be checked; Forget alone would give nothing
        // to inspect.
        var task = GameTask.RunOn(owner, Body);
        task.Forget();
        world.Run(10, 0.02f);
        // Shows that the loop was really running, otherwise an unchanged count after the destroy
        // would prove nothing.
        Assert.True(steps > 0);
        Assert.False(finallyRan);

        if (destroy == "object")
        {
            world.Destroy(owner.GameObject);
        }
        else
        {
            world.Destroy(owner);
        }

        int stepsAtDestroy = steps;
        world.Run(5, 0.02f);
        Assert.True(finallyRan);
        // The pending await ends by cancellation and not by resuming, so the line after it does
        // not run once more.
        Assert.Equal(stepsAtDestroy, steps);
        Assert.True(task.IsCanceled);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void OwnerTokenDoesNotLeakToTheCaller()
    {
        var world = new World();
        using var loop = new LoopScope(world);
        var owner = ScriptHost.Create(world);
        GameTask.RunOn(owner, async token => await GameTask.NextFrame(token)).Forget();
        // RunOn has returned while its body still waits. The caller must not see the owner's
        // token, or its own later awaits would be cancelled with that owner.
        Assert.False(GameTask.OwnerToken.CanBeCanceled);
        world.Run(2, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnobservedThrowGivesExactlyOneExceptionEntry(bool beforeFirstAwait)
    {
        var world = new World();
        using var loop = new LoopScope(world);
        async Task Fail()
        {
            if (!beforeFirstAwait)
            {
                await GameTask.NextFrame();
            }

            throw new InvalidOperationException("boom");
        }

        using var log = new LogCapture();
        // An async method stores even a throw before its first await in its task, so Forget
        // receives a task that has already failed in one case and one that fails later in the
        // other.
        Fail().Forget();
        world.Run(3, 0.02f);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogKind.Exception, entry.Kind);
        Assert.Contains("boom", entry.Message);
    }

    [Fact]
    public void ThrowingConditionEndsTheAwaitWithThatException()
    {
        var world = new World();
        using var loop = new LoopScope(world);
        Exception? caught = null;
        async Task Wait()
        {
            try
            {
                // Returns false until frame 2 and then throws; the exception has to come out of
                // the await, where the catch can see it.
                await GameTask.WaitUntil(() => world.Time.FrameCount >= 2 ? throw new FormatException("bad") : false);
            }
            catch (FormatException e)
            {
                caught = e;
            }
        }

        Wait().Forget();
        world.Run(3, 0.02f);
        Assert.IsType<FormatException>(caught);
    }

    [Fact]
    public void WaitUntilIsPolledOncePerFrame()
    {
        var world = new World();
        using var loop = new LoopScope(world);
        int polls = 0;
        int resumedOn = -1;
        async Task Wait()
        {
            // Counting inside the condition exposes extra polls: one made at the start, before any
            // frame, would end the wait on frame 3 instead of 4.
            await GameTask.WaitUntil(() => ++polls == 4);
            resumedOn = world.Time.FrameCount;
        }

        Wait().Forget();
        world.Run(10, 0.02f);
        Assert.Equal(4, polls);
        Assert.Equal(4, resumedOn);
    }

    [Fact]
    public void WaitingForAHandleReportsRisingProgressEndingAtOne()
    {
        var world = new World();
        using var loop = new LoopScope(world);
        var handle = new FlagHandle();
        var progress = new ProgressLog();
        ScriptHost.Create(world).Update = _ =>
        {
            // Steps of 0.25 are exact in binary, so the handle reaches 1 in the fourth update and
            // the reports can be compared without a tolerance.
            handle.PercentComplete = Math.Min(1f, handle.PercentComplete + 0.25f);
            handle.IsDone = handle.PercentComplete >= 1f;
        };

        bool done = false;
        async Task Wait()
        {
            await GameTask.WaitFor(handle, progress);
            done = true;
        }

        Wait().Forget();
        world.Run(6, 0.02f);
        Assert.True(done);
        // Four reports in six frames: no leading 0, and nothing after the handle is done.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, progress.Values);
    }

    [Theory]
    [InlineData("succeeds", true)]
    [InlineData("throws", false)]
    [InlineData("throws later", false)]
    [InlineData("returns no task", false)]
    public void LauncherAlwaysCallsItsCompletionOnce(string body, bool expectedOk)
    {
        var world = new World();
        using var loop = new LoopScope(world);
        var calls = new List<bool>();
        using var log = new LogCapture();

        // The failing bodies fail in different places: before a task exists, after an await, and
        // by returning null for a task. Each must still give one false and one logged exception.
        GameTask.Launch(
            body switch
            {
                "succeeds" => async () => await GameTask.NextFrame(),
                "throws" => () => throw new InvalidOperationException("sync"),
                "throws later" => async () =>
                {
                    await GameTask.NextFrame();
                    throw new InvalidOperationException("later");
                },
                _ => () => null!,
            },
            calls.Add);
        world.Run(3, 0.02f);

        // The callback appends to a list, so a second call would show up as an extra entry.
        Assert.Equal(new[] { expectedOk }, calls);
        Assert.Equal(expectedOk ? 0 : 1, log.Count(LogKind.Exception));
    }

    [Fact]
    public void LauncherHandsAMalformedReplyOverAsAFailure()
    {
        var world = new World();
        using var loop = new LoopScope(world);
        var calls = new List<(int Value, bool Ok)>();
        async Task<int> Parse(string reply)
        {
            await GameTask.NextFrame();
            return int.Parse(reply, System.Globalization.CultureInfo.InvariantCulture);
        }

        using var log = new LogCapture();
        GameTask.Launch(() => Parse("42"), (v, ok) => calls.Add((v, ok)));
        GameTask.Launch(() => Parse("{not a number"), (v, ok) => calls.Add((v, ok)));
        world.Run(2, 0.02f);

        // A failed launch hands over the default value, 0 for an int, so callers have to look at
        // the flag and not at the value.
        Assert.Equal(new[] { (42, true), (0, false) }, calls);
        Assert.Equal(1, log.Count(LogKind.Exception));
    }

    [Fact]
    public void PendingAwaitsCostNoAllocationPerFrame()
    {
        var world = new World();
        var owner = ScriptHost.Create(world);
        var handle = new FlagHandle();
        // None of these four waits can end during the test: 1000 frames of 0.02 s cover only 20 s,
        // and the handle is never marked done. What is measured is therefore the cost of waiting
        // alone.
        GameTask.RunOn(owner, async token => await GameTask.Delay(1e6f, DelayType.Scaled, token)).Forget();
        GameTask.RunOn(owner, async token => await GameTask.WaitFor(handle, null, token)).Forget();
        GameTask.RunOn(owner, async token => await GameTask.WaitUntil(() => handle.IsDone, token)).Forget();
        GameTask.RunOn(owner, async token => await GameTask.Frames(int.MaxValue / 2, token)).Forget();

        // These frames let start-up allocations happen before counting begins.
        world.Run(10, 0.02f);
        Velzo.TestSupport.AllocationCount.AssertNone(() =>
        {
            world.Run(1000, 0.02f);
        });
    }
}
