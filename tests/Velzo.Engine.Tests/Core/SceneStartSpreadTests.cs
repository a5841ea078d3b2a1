/*
 * Checks how a world runs the OnStart calls of a newly activated scene, either all in one frame or
 * spread over several under a millisecond budget. SceneOf builds a world, schedules an activation
 * that fills the scene with SlowStart components, and returns the list they all write to. Nothing
 * is activated until the test ticks the world, so the order and frame of each log entry show what
 * the scheduler did.
 */
using System.Diagnostics;

namespace Velzo.Engine.Tests.Core;

public sealed class SceneStartSpreadTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void WithoutABudgetEveryStartRunsInTheFrameOfTheActivation()
    {
        var (w, log) = SceneOf(budgetMs: 0, count: 4, startMs: 1);
        w.Tick(Step);
        Assert.Equal(new[] { "0:Start", "1:Start", "2:Start", "3:Start", "0:Update", "1:Update", "2:Update", "3:Update" }, log);
        Assert.False(w.IsSpreadingSceneStarts);
    }

    [Fact]
    public void AnActivationThatAsksForNoSpreadingStartsEverythingAtOnceEvenWithABudget()
    {
        var (w, log) = SceneOf(budgetMs: 1, count: 3, startMs: 2, spread: false);
        w.Tick(Step);
        Assert.Equal(new[] { "0:Start", "1:Start", "2:Start", "0:Update", "1:Update", "2:Update" }, log);
        Assert.False(w.IsSpreadingSceneStarts);
    }

    [Fact]
    public void WithABudgetTheStartsRunOverLaterFramesInOrderAndNothingUpdatesBeforeItsStart()
    {
        var (w, log) = SceneOf(budgetMs: 5, count: 6, startMs: 4);
        w.Tick(Step);
        // With spreading on, the tick that activates the scene runs no start at all; the starts
        // begin on the next tick.
        Assert.Empty(log);
        Assert.True(w.IsSpreadingSceneStarts);

        var startsPerFrame = new List<int>();
        // The limit of 20 frames makes a spread that never finishes fail on the assertion below
        // instead of looping for ever.
        for (int frame = 0; frame < 20 && w.IsSpreadingSceneStarts; frame++)
        {
            int before = log.Count(e => e.EndsWith(":Start", StringComparison.Ordinal));
            w.Tick(Step);
            startsPerFrame.Add(log.Count(e => e.EndsWith(":Start", StringComparison.Ordinal)) - before);
        }

        Assert.False(w.IsSpreadingSceneStarts);
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "5" }, log.Where(e => e.EndsWith(":Start", StringComparison.Ordinal)).Select(e => e[..e.IndexOf(':')]));
        // After one 4 ms start the 5 ms budget still has time left, so a second may begin; after
        // two, 8 ms are gone and the frame must stop. At least one start per frame guarantees
        // progress.
        Assert.All(startsPerFrame, n => Assert.InRange(n, 1, 2));
        for (int i = 0; i < 6; i++)
        {
            int start = log.IndexOf($"{i}:Start");
            int update = log.IndexOf($"{i}:Update");
            // IndexOf gives -1 for an object that has not updated yet when the loop ends, which is
            // allowed.
            Assert.True(update < 0 || update > start, $"{i} updated before it started");
        }
    }

    private static (World World, List<string> Log) SceneOf(double budgetMs, int count, double startMs, bool spread = true)
    {
        var w = new World { SceneStartBudgetMs = budgetMs };
        var log = new List<string>();
        void Build(Scene scene)
        {
            for (int i = 0; i < count; i++)
            {
                var c = w.CreateObject("o" + i).AddComponent<SlowStart>();
                // These fields are set after AddComponent returns, so the test relies on OnStart
                // running later; otherwise the entry would go to the component's own list.
                c.Log = log;
                c.Label = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                c.StartMs = startMs;
            }
        }

        w.ScheduleSceneActivation("Spread", Build, spread);
        return (w, log);
    }

    private sealed class SlowStart : Component
    {
        public List<string> Log = new();
        public string Label = string.Empty;
        public double StartMs;

        protected internal override void OnStart()
        {
            Log.Add(Label + ":Start");
            // Converts milliseconds to stopwatch ticks and spins, because a sleep could overshoot
            // by more than the budget under test.
            long until = Stopwatch.GetTimestamp() + (long)(StartMs * Stopwatch.Frequency / 1000.0);
            while (Stopwatch.GetTimestamp() < until)
            {
            }
        }

        protected internal override void OnUpdate() => Log.Add(Label + ":Update");
    }
}
