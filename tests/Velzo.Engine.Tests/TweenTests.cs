/*
 * Checks easing curves, sequence timing, tween lifetime and allocations by ticking a world by
 * hand. Each timing test gets the TweenManager of a fresh world, creates tweens that write to
 * local variables through lambdas, and reads these after a known number of frames. Time passes
 * only through Tick and Run, so the expected values can be worked out on paper. Tween objects are
 * pooled, so tests that look at a tween after its end take its handle while it is still running.
 */
using Velzo.Engine.Tween;

namespace Velzo.Engine.Tests;

[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class TweenTests
{
    /// <summary>
    /// One eighth of a second is exact in binary, so sums of frames carry no rounding error and
    /// many values can be compared exactly.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// Each row gives the curve at 0, 0.25, 0.5, 0.75 and 1. Back and elastic curves leave the
    /// range 0 to 1 on the way, such as InBack with about -0.088 at one half.
    /// </summary>
    [Theory]
        [InlineData(Ease.Linear, 0.000000000f, 0.250000000f, 0.500000000f, 0.750000000f, 1.000000000f)]
        [InlineData(Ease.InSine, 0.000000000f, 0.076120467f, 0.292893219f, 0.617316568f, 1.000000000f)]
        [InlineData(Ease.OutSine, 0.000000000f, 0.382683432f, 0.707106781f, 0.923879533f, 1.000000000f)]
        [InlineData(Ease.InOutSine, -0.000000000f, 0.146446609f, 0.500000000f, 0.853553391f, 1.000000000f)]
        [InlineData(Ease.InQuad, 0.000000000f, 0.062500000f, 0.250000000f, 0.562500000f, 1.000000000f)]
        [InlineData(Ease.OutQuad, 0.000000000f, 0.437500000f, 0.750000000f, 0.937500000f, 1.000000000f)]
        [InlineData(Ease.InOutQuad, 0.000000000f, 0.125000000f, 0.500000000f, 0.875000000f, 1.000000000f)]
        [InlineData(Ease.InCubic, 0.000000000f, 0.015625000f, 0.125000000f, 0.421875000f, 1.000000000f)]
        [InlineData(Ease.OutCubic, 0.000000000f, 0.578125000f, 0.875000000f, 0.984375000f, 1.000000000f)]
        [InlineData(Ease.InOutCubic, 0.000000000f, 0.062500000f, 0.500000000f, 0.937500000f, 1.000000000f)]
        [InlineData(Ease.InQuart, 0.000000000f, 0.003906250f, 0.062500000f, 0.316406250f, 1.000000000f)]
        [InlineData(Ease.OutQuart, 0.000000000f, 0.683593750f, 0.937500000f, 0.996093750f, 1.000000000f)]
        [InlineData(Ease.InOutQuart, 0.000000000f, 0.031250000f, 0.500000000f, 0.968750000f, 1.000000000f)]
        [InlineData(Ease.InQuint, 0.000000000f, 0.000976562f, 0.031250000f, 0.237304688f, 1.000000000f)]
        [InlineData(Ease.OutQuint, 0.000000000f, 0.762695312f, 0.968750000f, 0.999023438f, 1.000000000f)]
        [InlineData(Ease.InOutQuint, 0.000000000f, 0.015625000f, 0.500000000f, 0.984375000f, 1.000000000f)]
        [InlineData(Ease.InExpo, 0.000000000f, 0.005524272f, 0.031250000f, 0.176776695f, 1.000000000f)]
        [InlineData(Ease.OutExpo, 0.000000000f, 0.823223305f, 0.968750000f, 0.994475728f, 1.000000000f)]
        [InlineData(Ease.InOutExpo, 0.000000000f, 0.015625000f, 0.500000000f, 0.984375000f, 1.000000000f)]
        [InlineData(Ease.InCirc, 0.000000000f, 0.031754163f, 0.133974596f, 0.338562172f, 1.000000000f)]
        [InlineData(Ease.OutCirc, 0.000000000f, 0.661437828f, 0.866025404f, 0.968245837f, 1.000000000f)]
        [InlineData(Ease.InOutCirc, 0.000000000f, 0.066987298f, 0.500000000f, 0.933012702f, 1.000000000f)]
        [InlineData(Ease.InBack, 0.000000000f, -0.064136563f, -0.087697500f, 0.182590312f, 1.000000000f)]
        [InlineData(Ease.OutBack, 0.000000000f, 0.817409688f, 1.087697500f, 1.064136563f, 1.000000000f)]
        [InlineData(Ease.InOutBack, -0.000000000f, -0.099681844f, 0.500000000f, 1.099681844f, 1.000000000f)]
        [InlineData(Ease.InElastic, 0.000000000f, -0.005524272f, -0.015625000f, 0.088388348f, 1.000000000f)]
        [InlineData(Ease.OutElastic, 0.000000000f, 0.911611652f, 1.015625000f, 1.005524272f, 1.000000000f)]
        [InlineData(Ease.InOutElastic, 0.000000000f, 0.011969444f, 0.500000000f, 0.988030556f, 1.000000000f)]
        [InlineData(Ease.InBounce, 0.000000000f, 0.027343750f, 0.234375000f, 0.527343750f, 1.000000000f)]
        [InlineData(Ease.OutBounce, 0.000000000f, 0.472656250f, 0.765625000f, 0.972656250f, 1.000000000f)]
        [InlineData(Ease.InOutBounce, 0.000000000f, 0.117187500f, 0.500000000f, 0.882812500f, 1.000000000f)]
    public void EaseMatchesReference(Ease ease, float v0, float v25, float v50, float v75, float v100)
    {
        float[] t = { 0f, 0.25f, 0.5f, 0.75f, 1f };
        float[] expected = { v0, v25, v50, v75, v100 };
        for (int i = 0; i < t.Length; i++)
        {
            // The difference is tested, not equality, so the tolerance absorbs rounding and -0
            // counts as 0.
            Assert.True(Math.Abs(Easing.Evaluate(ease, t[i]) - expected[i]) <= 1e-5f, $"{ease} at {t[i]}: {Easing.Evaluate(ease, t[i])} vs {expected[i]}");
        }
    }

    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    public void FloatEaseGivesTheSameBitsAsTheDoubleForm(Ease ease)
    {
        // Every 997th float of [0, 1] (the whole range was checked once), the ends, and values outside.
        uint one = BitConverter.SingleToUInt32Bits(1f);
        // One bit pattern below that of 1 is the largest float under 1, an edge where a rounding
        // difference could show.
        var values = new List<float> { -0f, 0f, 1f, 0.5f, BitConverter.UInt32BitsToSingle(one - 1), -0.25f, 1.25f, float.NaN };
        // Bit patterns of non-negative floats rise with their values, so counting from 0 to the
        // pattern of 1 walks through the range in order, in about 1.07 million samples.
        for (uint u = 0; u <= one; u += 997)
        {
            values.Add(BitConverter.UInt32BitsToSingle(u));
        }

        foreach (float t in values)
        {
            // The cast selects the double overload; its result, rounded to float, is what the
            // float overload must reproduce.
            float expected = (float)Easing.Evaluate(ease, (double)t);
            // Comparing bits tells -0 from 0 and lets NaN match itself, neither of which == does.
            if (BitConverter.SingleToUInt32Bits(expected) != BitConverter.SingleToUInt32Bits(Easing.Evaluate(ease, t)))
            {
                Assert.Fail($"{ease} at {t:R}: {Easing.Evaluate(ease, t):R} vs {expected:R}");
            }
        }
    }

    [Fact]
    public void SequenceTimingIsExactForAppendJoinInsertAndInterval()
    {
        var w = new World();
        var m = TweenManager.Of(w);
        float a = 0, b = 0, c = 0, d = 0;
        var fired = new List<double>();
        var seq = m.NewSequence();
        // Join starts with the tween appended before it, and Insert takes an absolute time;
        // neither moves the end here, as both finish before 1 s. The length is therefore 1 + 0.5 +
        // 0.5 = 2.
        seq.Append(m.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))          // 0 .. 1
            .Join(m.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))           // 0 .. 0.5
            .AppendInterval(0.5f)                                                     // 1 .. 1.5
            .Insert(0.25f, m.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear))  // 0.25 .. 0.75
            .AppendCallback(() => fired.Add(w.Time.TimeAsDouble))                    // 1.5
            .Append(m.To(() => d, v => d = v, 1f, 0.5f).SetEase(Ease.Linear));       // 1.5 .. 2
        Assert.Equal(2f, seq.Duration, 6);

        var samples = new List<(float A, float B, float C, float D)>();
        // Sixteen frames make up the 2 s; the seventeenth shows that nothing more happens after
        // the end.
        for (int i = 0; i < 17; i++)
        {
            w.Tick(Dt);
            samples.Add((a, b, c, d));
        }

        // After frame i the sequence is at (i + 1) / 8 seconds.
        Assert.Equal((0.5f, 1f, 0.5f, 0f), samples[3]);
        // At 0.75 s the inserted tween has just finished: (0.75 - 0.25) / 0.5 = 1.
        Assert.Equal((0.75f, 1f, 1f, 0f), samples[5]);
        Assert.Equal((1f, 1f, 1f, 0f), samples[7]);
        Assert.Equal((1f, 1f, 1f, 0f), samples[11]);
        // At 1.75 s the last tween, which starts at 1.5, is halfway through its 0.5 s.
        Assert.Equal((1f, 1f, 1f, 0.5f), samples[13]);
        Assert.Equal((1f, 1f, 1f, 1f), samples[15]);
        // The callback fires once, on the twelfth frame, when the clock reads exactly 1.5.
        Assert.Equal(new[] { 1.5 }, fired);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void NestedSequencesRunInsideTheParentTimeline()
    {
        var w = new World();
        var m = TweenManager.Of(w);
        float x = 0;
        var inner = m.NewSequence().AppendInterval(0.25f).Append(m.To(() => x, v => x = v, 2f, 0.25f).SetEase(Ease.Linear));
        // The inner sequence lasts 0.5 s and starts at 0.5, so its tween runs from 0.75 to 1 on
        // the outer timeline. Frame 6 ends at 0.75 with x still 0, frame 7 is halfway and frame 8
        // finishes.
        var outer = m.NewSequence().AppendInterval(0.5f).Append(inner);
        Assert.Equal(1f, outer.Duration, 6);
        w.Run(6, Dt);
        Assert.Equal(0f, x);
        w.Tick(Dt);
        Assert.Equal(1f, x, 5);
        w.Tick(Dt);
        Assert.Equal(2f, x, 5);
    }

    [Fact]
    public void CompleteRunsOnCompleteOnceAndKillNever()
    {
        var w = new World();
        var m = TweenManager.Of(w);
        float v = 0;
        int completes = 0, kills = 0;
        var t = m.To(() => v, x => v = x, 10f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        w.Tick(Dt);
        t.Complete();
        // The second call finds a tween that has already ended and must not fire the callback
        // again.
        t.Complete();
        Assert.Equal(1, completes);
        Assert.Equal(10f, v);
        Assert.True(t.Handle.IsKilled);

        int otherCompletes = 0;
        var killed = m.To(() => v, x => v = x, 0f, 1f).OnComplete(() => otherCompletes++);
        // Taken before the kill, because the tween object may serve another tween later while the
        // handle keeps standing for this one.
        var handle = killed.Handle;
        w.Tick(Dt);
        killed.Kill();
        // Twenty frames are 2.5 s, well past the 1 s duration, so a tween that survived the kill
        // would have completed by now.
        w.Run(20, Dt);
        Assert.Equal(0, otherCompletes);
        Assert.True(handle.IsKilled);

        int withComplete = 0;
        var third = m.To(() => v, x => v = x, 5f, 1f).OnComplete(() => withComplete++);
        // With complete set, the tween jumps to its end value and fires OnComplete before it dies.
        third.Kill(complete: true);
        w.Run(20, Dt);
        Assert.Equal(1, withComplete);
        Assert.Equal(5f, v);
    }

    [Fact]
    public void AtTimeScaleZeroOnlyUnscaledTweensAdvance()
    {
        var w = new World();
        var m = TweenManager.Of(w);
        float scaled = 0, unscaled = 0;
        m.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes this tween follow unscaled time; the one above follows the scaled
        // clock.
        m.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        w.Time.TimeScale = 0f;
        w.Run(4, Dt);
        Assert.Equal(0f, scaled);
        // Four frames of 0.125 s give 0.5 of the 1 s tween, although the scaled clock stood still.
        Assert.Equal(0.5f, unscaled, 5);
        w.Time.TimeScale = 1f;
        w.Run(2, Dt);
        // Only the two frames after the scale returned to 1 count, so there is no catching up.
        Assert.Equal(0.25f, scaled, 5);
    }

    [Fact]
    public void DestroyedTargetKillsItsTweenSilently()
    {
        var w = new World();
        var obj = w.CreateObject("mover");
        int completes = 0;
        var t = obj.Transform.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completes++);
        var handle = t.Handle;
        w.Run(2, Dt);
        // Nothing kills the tween by hand; the manager has to notice that its target is gone,
        // without writing to it or calling OnComplete.
        w.Destroy(obj);
        w.Run(20, Dt);
        Assert.True(handle.IsKilled);
        Assert.Equal(0, completes);
        Assert.False(TweenManager.Of(w).IsTweening(obj.Transform));
    }

    [Fact]
    public void KillByTargetOrIdLeavesOthersRunning()
    {
        var w = new World();
        var a = w.CreateObject("a").Transform;
        var b = w.CreateObject("b").Transform;
        var m = TweenManager.Of(w);
        a.TweenLocalMoveX(5f, 1f);
        a.TweenScale(2f, 1f);
        b.TweenLocalMoveY(5f, 1f).SetId("ui");
        Assert.True(m.IsTweening(a));
        // The return value is the number of tweens killed: the move and the scale of a, but not
        // the tween of b.
        Assert.Equal(2, m.Kill(a));
        // Holds straight after the kill, before any tick.
        Assert.False(m.IsTweening(a));
        Assert.True(m.IsTweening(b));
        Assert.Equal(1, m.KillById("ui"));
        w.Tick(Dt);
        Assert.Equal(0, m.ActiveCount);
    }

    /// <summary>
    /// Each loop lasts 0.25 s, which is two frames, so the second sample falls on the loop
    /// boundary. Restart shows 0 there, already the start of the next loop, while the other two
    /// show the end value 1. Yoyo then runs back to 0 and Incremental carries on to 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1f, 1.5f, 2f })]
    public void LoopsAfterDelay(LoopType type, float[] expected)
    {
        var w = new World();
        var m = TweenManager.Of(w);
        float v = 0;
        int steps = 0;
        m.To(() => v, x => v = x, 1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f).SetLoops(2, type).OnStepComplete(() => steps++);
        // Two frames use up the 0.25 s delay exactly, so the value has not moved yet.
        w.Run(2, Dt);
        Assert.Equal(0f, v);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            w.Tick(Dt);
            seen.Add(v);
        }

        Assert.Equal(expected, seen.ToArray());
        // The end of the last loop counts as a step too, hence 2 and not 1.
        Assert.Equal(2, steps);
    }

    [Fact]
    public void ThousandRunningTweensAllocateNothingPerFrame()
    {
        var w = new World();
        var m = TweenManager.Of(w);
        var values = new float[500];
        for (int i = 0; i < 500; i++)
        {
            var t = w.CreateObject("t" + i).Transform;
            t.TweenMove(new Vector3(i, 1, 2), 50f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            // A copy per iteration, as the lambdas would otherwise share the loop variable and
            // index past the array once the loop has ended.
            int k = i;
            m.To(() => values[k], x => values[k] = x, 1f, 3f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBounce);
        }

        w.Run(30, 1f / 60f);
        // The 300 frames cover 5 s, so the 3 s tweens restart at least once while counting and
        // loop turnover is measured too.
        Velzo.TestSupport.AllocationCount.AssertNone(() => w.Run(300, 1f / 60f));
        // 500 moves and 500 value tweens, all looping without end; a smaller count would mean that
        // the measurement covered fewer tweens.
        Assert.Equal(1000, m.ActiveCount);
    }

    [Fact]
    public void PooledTweenIsReusedAndOldHandleStaysKilled()
    {
        var w = new World();
        var m = TweenManager.Of(w);
        float v = 0;
        var first = m.To(() => v, x => v = x, 1f, 0.1f);
        var handle = first.Handle;
        // 0.375 s outlasts the 0.1 s tween, which finishes and goes back to the pool.
        w.Run(3, Dt);
        var second = m.To(() => v, x => v = x, 2f, 1f);
        Assert.Same(first, second);
        // Both handles come from the same object, so a handle must tell one use from the next;
        // otherwise the old one would come alive again and could control a tween it does not
        // belong to.
        Assert.True(handle.IsKilled);
        Assert.False(second.Handle.IsKilled);
    }
}
