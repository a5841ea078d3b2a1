/*
 * Runs the draw benchmark on a scripted clock instead of real time, so draw counts, milliseconds
 * and scores come out exact. BatchClock supplies the time, and RunTest raises camera renderings by
 * hand until the benchmark calls CalcFinish. The two launch tests use StartupHarness instead and
 * run frames until a stored value or a score appears. DrawClock has to be set before the measuring
 * begins. One further test covers immediate mesh draws.
 */
using Velzo.Engine.Rendering;
using Velzo.Engine.Settings;
using Velzo.Foundation;
using Velzo.Game.Tests.Foundation;
using Velzo.Services;

namespace Velzo.Game.Tests.Services;

/// <summary>The draw benchmark's timing: each batch on its own clock reading, fresh totals per test.</summary>
public sealed class HardwareBenchmarkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid keeps their folders
    /// apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velzo-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// DirectoryNotFoundException is an IOException, so a test that never created the folder ends
    /// quietly here.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A clock that moves on <paramref name="ms"/> during every <paramref name="every"/>-th batch of draws.</summary>
    private static Func<long> BatchClock(long ms, int every = 1)
    {
        long now = 0;
        bool inBatch = false;
        int batch = 0;
        // Readings come in pairs: the first opens a batch and returns the time unchanged, the
        // second closes it and may move the time on. With ms 1 and every 5, nine readings give 0
        // and the tenth gives 1.
        return () =>
        {
            if (inBatch && ++batch % every == 0)
            {
                now += ms;
            }

            inBatch = !inBatch;
            return now;
        };
    }

    /// <summary>
    /// Returns how many camera renderings the test took. The world needs a camera, because the
    /// renderings drive the benchmark and count toward the limit of 100.
    /// </summary>
    private static int RunTest(World w, HardwareRender render)
    {
        var rw = RenderWorld.Of(w);
        int finished = 0;
        render.CalcFinish = () => finished++;
        render.StartTest();
        int notifications = 0;
        while (finished == 0 && notifications < 100)
        {
            w.Tick(1f / 60f);
            foreach (var c in rw.Cameras)
            {
                rw.RaiseEndCameraRendering(c);
                notifications++;
            }
        }

        return notifications;
    }

    /// <summary>
    /// A batch is 100 draws, and a step adds batches until their sum passes 16 ms. At 1 ms that
    /// takes 17 batches, so 1700 draws. The score is draws per millisecond, so 3 ms a batch gives
    /// 33.333.
    /// </summary>
    [Theory]
    [InlineData(3, 600, 18)] // 3 6 9 12 15 18: six batches pass 16 ms
    [InlineData(1, 1700, 17)]
    [InlineData(20, 100, 20)] // one slow batch ends the step
    public void EachBatchIsTimedAlone(long msPerBatch, int drawsPerStep, long msPerStep)
    {
        var w = new World();
        w.CreateObject("cam").AddComponent<Camera>();
        var render = HardwareLevel.I.CurRenderInfo!;
        render.DrawClock = BatchClock(msPerBatch);
        Assert.Equal(13, RunTest(w, render));
        Assert.Equal(drawsPerStep * HardwareRender.MeasureFrames, render._TotalDrawTimes);
        Assert.Equal(msPerStep * HardwareRender.MeasureFrames, render._TotalDrawMilliseconds);
        Assert.Equal(100f / msPerBatch, render.TestScore, 3);
    }

    [Fact]
    public void ASecondTestStartsFromEmptyTotals()
    {
        var w = new World();
        w.CreateObject("cam").AddComponent<Camera>();
        var render = HardwareLevel.I.CurRenderInfo!;
        render.DrawClock = BatchClock(1);
        RunTest(w, render);
        // At 4 ms, four batches make exactly 16, which does not end the step. The fifth makes 20,
        // hence 500 draws per step and a score of 500 / 20 = 25.
        render.DrawClock = BatchClock(4);
        // A full test again (not a single step on top of the old totals), scored on its own draws.
        Assert.Equal(13, RunTest(w, render));
        Assert.Equal(HardwareRender.MeasureFrames, render._FrameCount);
        Assert.Equal(25f, render.TestScore, 3);
        Assert.Equal(500 * HardwareRender.MeasureFrames, render._TotalDrawTimes);
    }

    [Fact]
    public void ImmediateDrawsReachTheWindowsDrawerWhileItIsSet()
    {
        var w = new World();
        var rw = RenderWorld.Of(w);
        int drawn = 0;
        rw.ImmediateDrawer = _ => drawn++;
        rw.DrawMeshNow(Primitives.Get(PrimitiveShape.Box), Matrix4x4.Identity);
        rw.ImmediateDrawer = null;
        // With no drawer set the mesh is kept in ImmediateMeshes; the single entry there shows
        // that the first draw was not recorded as well.
        rw.DrawMeshNow(Primitives.Get(PrimitiveShape.Box), Matrix4x4.Identity);
        Assert.Equal(1, drawn);
        Assert.Single(rw.ImmediateMeshes);
    }

    [Theory]
    [InlineData(1, 5, 8192, 2400, 2, 60)] // 500 draws/ms: a fast device
    [InlineData(5, 1, 8192, 2400, 1, 60)] // 20 draws/ms: memory alone makes it Mid
    [InlineData(1, 5, 2048, 2400, 0, 30)] // fast but small
    public void AFirstLaunchStoresTheMeasuredTierAndFrameRateThroughRealFrames(long ms, int every, int memory, int cpu, int tier, int fps)
    {
        using var run = new StartupHarness(Path.Combine(_root, "first"));
        run.Platform.Device.SystemMemoryMB = memory;
        run.Platform.Device.ProcessorFrequencyMHz = cpu;
        var hardware = HardwareLevel.I;
        // The device figures have to be set before GetCurInfo reads them, since the tier depends
        // on them as well as on the score.
        hardware.CurInfo = HardwareInfo.GetCurInfo();
        hardware.CurRenderInfo!.DrawClock = BatchClock(ms, every);
        run.LoadScene("Scenes/GameEnter");
        // Waits for the frame rate and not for the tier, because a tier is already stored before
        // the measuring ends.
        Assert.True(run.RunUntil(() => run.Has(SettingKeys.SettingFPS + "=" + fps)), "the benchmark never finished");
        Assert.Equal(tier, StoredSettings.GetInt(SettingKeys.QualtyLevel, -1));
        Assert.Equal(tier, run.Platform.QualityLevel);
        Assert.Equal(fps, run.Platform.TargetFrameRate);
        Assert.Equal(100f * every / ms, hardware.CurInfo.RenderScore, 0);
        // Tier 2 is stored at once; the measured one replaces it frames later.
        Assert.True(run.FrameOf(SettingKeys.QualtyLevel + "=2") < run.FrameOf(SettingKeys.SettingFPS + "=" + fps));
    }

    [Fact]
    public void WithThePipeOverlayALaterLaunchRefreshesTheShownScoreWithoutStoringIt()
    {
        using var run = new StartupHarness(Path.Combine(_root, "later"));
        StoredSettings.SetInt(SettingKeys.QualtyLevel, 1);
        StoredSettings.SetInt(SettingKeys.SettingFPS, 45);
        HardwareLevel.I.CurRenderInfo!.DrawClock = BatchClock(1, 5);
        run.World.CreateObject("Main Camera").AddComponent<Camera>();
        // The host stays inactive until IsShowPipeUI is set, so GameEnter already finds the flag
        // when it starts.
        var host = run.World.CreateObject("GameEnter", active: false);
        host.AddComponent<GameEnter>().IsShowPipeUI = true;
        host.SetActive(true);
        Assert.True(run.RunUntil(() => HardwareLevel.I.CurInfo.RenderScore > 0f), "the score was never refreshed");
        run.RunUntil(() => false, 3);
        Assert.Equal(1, StoredSettings.GetInt(SettingKeys.QualtyLevel, -1));
        Assert.Equal(45, run.Platform.TargetFrameRate);
        var overlay = Velzo.Scenes.SceneMgr.I._PipeLineSettings!;
        Assert.True(overlay.ShowSettingGUI);
        Assert.Equal("<color=#ffffff><b><size=50>GPU :500</size></b></color>", overlay.Lines[0]);
        Assert.Equal("<color=#ffffff><b><size=50>Q :1</size></b></color>", overlay.Lines[3]);
        Assert.Contains(RenderWorld.Of(run.World).Labels.Labels, l => l.Text == overlay.Lines[2]);
    }
}
