/*
 * Checks that game time doesn't depend on the frame rate: fixed steps follow scaled time, and
 * delays follow the clock they were asked for. Each case makes a new world, sets TimeScale and
 * runs it over a list or a number of frame times. CountSteps counts physics steps through a
 * component; the delay tests start a task or routine and note when it ends.
 */
using System.Collections;
using Velzo.Engine.Tasks;

namespace Velzo.Engine.Tests;

public class ClockTests
{
    [Theory]
    [InlineData(30, 1f, 500)]
    [InlineData(60, 1f, 500)]
    [InlineData(144, 1f, 500)]
    [InlineData(30, 0.2f, 100)]
    [InlineData(60, 0.2f, 100)]
    [InlineData(144, 0.2f, 100)]
    [InlineData(30, 0f, 0)]
    [InlineData(60, 0f, 0)]
    [InlineData(144, 0f, 0)]
    public void TenSecondsGiveTheSamePhysicsStepsAtAnyFrameRate(int fps, float scale, int expected)
    {
        // Ten seconds of frames. At scale 1 they give 500 steps, one per 0.02 s, and at 0.2 they
        // give 100. The margin of one step allows for float sums that land just beside a step
        // boundary.
        int steady = CountSteps(scale, Enumerable.Repeat(1f / fps, fps * 10));
        Assert.InRange(steady, expected - 1, expected + 1);

        // Jittered frames (up to ±40 %, in pairs that keep the total) give the same count.
        var jitter = new Xoshiro128(fps);
        var deltas = new List<float>();
        for (int i = 0; i < fps * 5; i++)
        {
            float j = jitter.Range(-0.4f, 0.4f) / fps;
            // Each pair adds up to 2 / fps, so fps x 5 pairs again make ten seconds.
            deltas.Add((1f / fps) + j);
            deltas.Add((1f / fps) - j);
        }

        int jittered = CountSteps(scale, deltas);
        Assert.InRange(jittered, expected - 1, expected + 1);
    }

    /// <summary>
    /// A scaled delay takes its length divided by the scale in real time: 1 / 0.2 = 5 s. Unscaled
    /// delays take 1 s even at scale 0. The result may be off by one frame either way.
    /// </summary>
    [Theory]
    [InlineData("task", DelayType.Scaled, 0.2f, 5f)]
    [InlineData("task", DelayType.Unscaled, 0f, 1f)]
    [InlineData("task", DelayType.Unscaled, 0.2f, 1f)]
    [InlineData("task ms", DelayType.Unscaled, 0f, 1f)]
    [InlineData("routine", DelayType.Scaled, 0.2f, 5f)]
    [InlineData("routine", DelayType.Unscaled, 0f, 1f)]
    public void OneSecondDelayEndsAfterTheRightRealTime(string form, DelayType type, float scale, float expectedRealSeconds)
    {
        const int Fps = 60;
        var world = new World();
        world.Time.TimeScale = scale;
        // Stays -1 if the delay never ends, which falls outside each expected range.
        float endedAt = -1f;
        if (form.StartsWith("task", StringComparison.Ordinal))
        {
            async Task Wait()
            {
                // DelayMs gets no delay type; its row runs at scale 0, so it passes only if
                // DelayMs counts unscaled time.
                await (form == "task ms" ? GameTask.DelayMs(1000) : GameTask.Delay(1f, type));
                endedAt = world.Time.UnscaledTime;
            }

            Wait().Forget();
        }
        else
        {
            IEnumerator Wait()
            {
                // The full name is needed because the local function Wait hides the Wait class.
                yield return type == DelayType.Scaled ? Velzo.Engine.Tasks.Wait.Seconds(1f) : Velzo.Engine.Tasks.Wait.RealSeconds(1f);
                endedAt = world.Time.UnscaledTime;
            }

            ScriptHost.Create(world).StartRoutine(Wait());
        }

        world.Run(Fps * 10, 1f / Fps);
        Assert.InRange(endedAt, expectedRealSeconds - (1f / Fps), expectedRealSeconds + (1f / Fps));
    }

    [Fact]
    public void ScaledDelayStandsStillWhilePausedAndGoesOnAfter()
    {
        var world = new World();
        bool done = false;
        async Task Wait()
        {
            await GameTask.Delay(0.5f);
            done = true;
        }

        Wait().Forget();
        // 20 ticks use up 0.4 s of the 0.5 s delay. The 10 s pause must add nothing, and the last
        // 15 ticks bring 0.3 s more.
        world.Run(20, 0.02f);
        world.Time.TimeScale = 0f;
        world.Run(500, 0.02f);
        Assert.False(done);
        world.Time.TimeScale = 1f;
        world.Run(15, 0.02f);
        Assert.True(done);
    }

    private static int CountSteps(float scale, IEnumerable<float> deltas)
    {
        var world = new World();
        world.Time.TimeScale = scale;
        var counter = world.CreateObject("counter").AddComponent<StepCounter>();
        world.Run(deltas);
        return counter.Steps;
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        protected internal override void OnFixedStep() => Steps++;
    }
}
