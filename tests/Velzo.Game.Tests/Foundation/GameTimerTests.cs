/*
 * Pins down how delays set with ToInvokeDo are kept, fired and recycled by GameTimerManager. Setup
 * gives a test its own world, an owner component and a started manager; from then on world ticks
 * drive the scans that run timers out. A delay takes a record from the pool into its owner's list,
 * and firing, removal or destruction of the owner sends it back. Many tests change the timers from
 * inside a callback, while the scan is still running, and then check that no record was lost or
 * held twice.
 */
using Velzo.Foundation;

namespace Velzo.Game.Tests.Foundation;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the tests go through the static GameTimerManager.I and count its pooled records.
/// </summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class GameTimerTests
{
    private sealed class Owner : Component
    {
    }

    private static (World World, Owner Owner) Setup()
    {
        var w = new World();
        var owner = w.CreateObject("owner").AddComponent<Owner>();
        _ = GameTimerManager.I;
        w.Tick(0f); // the manager starts
        return (w, owner);
    }

    /// <summary>Every record is in exactly one place: the pool or one owner's list.</summary>
    private static void AssertRecordsInOnePlace()
    {
        var m = GameTimerManager.I;
        // Comparing by reference tells apart two records with equal contents. The one set covers
        // pool and lists alike, so a record that is both pooled and pending fails in the second
        // loop.
        var seen = new HashSet<TimerTask>(ReferenceEqualityComparer.Instance);
        foreach (var t in m.TaskPools)
        {
            Assert.True(seen.Add(t), "a record is in the pool twice");
        }

        foreach (var list in m.GameTimers.Values)
        {
            foreach (var t in list)
            {
                Assert.True(seen.Add(t), "a record is in two places");
            }
        }
    }

    [Fact]
    public void ZeroDelayFiresOnceAtTheNextScanEvenWhilePaused()
    {
        var (w, owner) = Setup();
        int fired = 0;
        // With the time scale at 0, ten ticks add nothing to the 0.3 s delay, while a delay of 0
        // needs no time to pass and fires. The count of 1 also shows that it does not repeat.
        w.Time.TimeScale = 0f;
        owner.ToInvokeDo(() => fired++, 0f);
        int longFired = 0;
        owner.ToInvokeDo(() => longFired++, 0.3f);
        w.Run(10, 0.1f);
        Assert.Equal(1, fired);
        Assert.Equal(0, longFired);
        w.Time.TimeScale = 1f;

        // 0.2 of the 0.3 s: not yet; the third tenth runs it out.
        w.Run(2, 0.1f);
        Assert.Equal(0, longFired);
        w.Tick(0.1f);
        Assert.Equal(1, longFired);
        AssertRecordsInOnePlace();
    }

    /// <summary>Sets one delay from its own per-frame step, the way a weapon sets its next shot.</summary>
    private sealed class Repeater : Component
    {
        public float Delay;
        public bool Ready = true;
        public List<int> Frames { get; } = [];

        protected override void OnUpdate()
        {
            if (Ready)
            {
                // Ready is cleared before the delay is set and only the callback raises it again,
                // so one delay at most is pending and the gaps in Frames measure it alone.
                Ready = false;
                Frames.Add(World.Time.FrameCount);
                this.ToInvokeDo(() => Ready = true, Delay);
            }
        }
    }

    /// <summary>
    /// The expected gap is delay times frame rate: 0.1 s at 30 frames per second is 3 frames, 0.5 s
    /// at 60 is 30. Steps such as 1/30 are not exact in binary, so rounding in the sum must not
    /// cost or gain a frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 30f, 3)]
    [InlineData(1f, 30f, 30)]
    [InlineData(0.5f, 60f, 30)]
    [InlineData(0.3f, 10f, 3)]
    public void ADelayOfWholeFramesSetInAFrameEndsThatManyFramesLater(float delay, float fps, int frames)
    {
        var (w, _) = Setup();
        var r = w.CreateObject("Repeater").AddComponent<Repeater>();
        r.Delay = delay;
        // Five gaps and one extra tick leave room for up to six shots: with a gap of 3, 16 ticks
        // could hold frames 1, 4, 7, 10, 13 and 16. Asking for four guarantees at least three gaps
        // to compare.
        w.Run(5 * frames + 1, 1f / fps);
        Assert.True(r.Frames.Count >= 4, string.Join(", ", r.Frames));
        for (int i = 1; i < r.Frames.Count; i++)
        {
            Assert.Equal(frames, r.Frames[i] - r.Frames[i - 1]);
        }
    }

    [Fact]
    public void DelaysFireInTheFramesTheirTimeRunsOut()
    {
        var (w, owner) = Setup();
        var firedAt = new List<(string, int)>();
        // The callbacks read this captured variable when they run, so they record the tick that
        // fired them. Steps of 0.125 are exact in binary: 0.25 takes two ticks and 0.5 takes four,
        // whatever the order of scheduling.
        int frame = 0;
        owner.ToInvokeDo(() => firedAt.Add(("half", frame)), 0.5f);
        owner.ToInvokeDo(() => firedAt.Add(("quarter", frame)), 0.25f);
        for (frame = 1; frame <= 5; frame++)
        {
            w.Tick(0.125f);
            AssertRecordsInOnePlace();
        }

        Assert.Equal(new[] { ("quarter", 2), ("half", 4) }, firedAt);
    }

    [Fact]
    public void DestroyedOwnerNeverFiresAndItsRecordsReturn()
    {
        var (w, owner) = Setup();
        int fired = 0;
        // The pool size is the measure: scheduling takes one record out, and after the owner is
        // destroyed the count must be back to this value, with no list left under the dead owner.
        int pooled = GameTimerManager.I.TaskPools.Count;
        owner.ToInvokeDo(() => fired++, 0.1f);
        Assert.Equal(pooled - 1, GameTimerManager.I.TaskPools.Count);
        w.Destroy(owner.GameObject);
        w.Run(5, 0.1f);
        Assert.Equal(0, fired);
        Assert.Empty(GameTimerManager.I.GameTimers);
        Assert.Equal(pooled, GameTimerManager.I.TaskPools.Count);
    }

    [Fact]
    public void AReservedOwnerKeepsItsRoomUntilItsTimersAreRemoved()
    {
        var (w, owner) = Setup();
        var m = GameTimerManager.I;
        // For an owner without a reservation the entry goes once its last record has fired.
        // Reserving keeps the list, here with room for 300, until RemoveAllTimer takes it away.
        m.Reserve(owner, 300);
        int fired = 0;
        owner.ToInvokeDo(() => fired++, 0.1f);
        owner.ToInvokeDo(() => fired++, 0.2f);
        w.Run(5, 0.1f);
        Assert.Equal(2, fired);

        // Emptied but kept, with its room: the next delays need no new list.
        Assert.True(m.GameTimers.TryGetValue(owner, out var list));
        Assert.True(list!.Capacity >= 300);
        Assert.Equal(0, m.PendingCount(owner));
        owner.ToInvokeDo(() => fired++, 0.1f);
        Assert.Same(list, m.GameTimers[owner]);
        w.Run(2, 0.1f);
        Assert.Equal(3, fired);
        AssertRecordsInOnePlace();

        m.RemoveAllTimer(owner);
        Assert.Empty(m.GameTimers);
    }

    [Fact]
    public void DisabledOwnerStillFires()
    {
        var (w, owner) = Setup();
        int fired = 0;
        owner.ToInvokeDo(() => fired++, 0.1f);
        // Deactivating the owner's object does not cancel its delays, unlike destroying it. Code
        // that must not run on a disabled object has to check for that itself.
        owner.GameObject.SetActive(false);
        w.Run(2, 0.1f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void RemoveAllFromACallbackDropsTheOwnersOtherDueRecords()
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        // Both records are due in the same scan. Once "a" has removed the owner's timers, "b" must
        // be skipped although its time had come, and the second tick shows it was dropped, not
        // postponed.
        owner.ToInvokeDo(() => { log.Add("a"); GameTimerManager.I.RemoveAllTimer(owner); }, 0f);
        owner.ToInvokeDo(() => log.Add("b"), 0f);
        w.Tick(0.1f);
        w.Tick(0.1f);
        Assert.Equal(new[] { "a" }, log);
        AssertRecordsInOnePlace();
    }

    [Fact]
    public void CallbackAddingAZeroDelayToItsOwnerFiresInTheSameScan()
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        // The scan picks up a record appended to the list it is walking, so one tick logs both. A
        // callback that keeps adding zero delays would therefore keep the same scan going.
        owner.ToInvokeDo(() => { log.Add("a"); owner.ToInvokeDo(() => log.Add("b"), 0f); }, 0f);
        w.Tick(0.1f);
        Assert.Equal(new[] { "a", "b" }, log);
        AssertRecordsInOnePlace();
        Assert.Empty(GameTimerManager.I.GameTimers);
    }

    [Fact]
    public void RemoveAllThenReusingTheSameRecordKeepsTheNewDelay()
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        owner.ToInvokeDo(
            () =>
            {
                log.Add("first");
                GameTimerManager.I.RemoveAllTimer(owner);
                owner.ToInvokeDo(() => log.Add("second"), 0f); // takes back the record just pooled
            },
            0f);
        w.Tick(0.1f);
        AssertRecordsInOnePlace();
        // The scan was still handling this record when the callback pooled it and took it again.
        // On return it must neither pool nor fire it, because it now belongs to the second delay,
        // which waits for the next tick.
        Assert.Equal(1, GameTimerManager.I.PendingCount(owner));
        w.Tick(0.1f);
        Assert.Equal(new[] { "first", "second" }, log);
        AssertRecordsInOnePlace();
    }

    /// <summary>
    /// The list holds two records when it is cleared, so adding one, two or three covers a new list
    /// that is shorter than, as long as and longer than the old one. A scan that went on by its old
    /// position would go wrong on some of these.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void DelaysAddedAfterARemoveAllFromACallbackWaitForTheNextScan(int added)
    {
        var (w, owner) = Setup();
        var log = new List<string>();
        owner.ToInvokeDo(
            () =>
            {
                log.Add("first");
                GameTimerManager.I.RemoveAllTimer(owner);
                for (int i = 0; i < added; i++)
                {
                    // A for loop has a single variable shared by its passes, so a callback
                    // capturing i would log its final value. The copy gives each callback its own
                    // number.
                    var n = i;
                    owner.ToInvokeDo(() => log.Add("new" + n), 0f);
                }
            },
            0f);
        owner.ToInvokeDo(() => log.Add("dropped"), 0f);
        w.Tick(0.1f);
        Assert.Equal(new[] { "first" }, log);
        Assert.Equal(added, GameTimerManager.I.PendingCount(owner));
        AssertRecordsInOnePlace();
        w.Tick(0.1f);
        Assert.Equal(new[] { "first" }.Concat(Enumerable.Range(0, added).Select(i => "new" + i)), log);
        Assert.Empty(GameTimerManager.I.GameTimers);
        AssertRecordsInOnePlace();
    }

    [Fact]
    public void SchedulingAndFiringAllocateNothingOnceThePoolHasGrown()
    {
        var (w, owner) = Setup();
        // One delegate is created up front and reused, so the measured cycles contain no
        // allocation of the test's own. The 0.02 step outlasts both delays, so a cycle ends with
        // its two records back in the pool.
        Action tick = () => { };
        void Cycle()
        {
            owner.ToInvokeDo(tick, 0f);
            owner.ToInvokeDo(tick, 0.01f);
            w.Tick(0.02f);
        }

        // These cycles let the pool and lists reach their working size, so that growth is not
        // counted below.
        for (int i = 0; i < 50; i++)
        {
            Cycle();
        }

        Velzo.TestSupport.AllocationCount.AssertNone(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                Cycle();
            }
        });
    }
}
