/*
 * Covers how a device is given a quality tier, how that tier is applied, and how server error
 * codes are shown to the player. ChooseTier is tested as a plain function over hand-made
 * standards, while the other hardware tests create a World first and then work on HardwareLevel.I.
 * The benchmark's states are stepped by raising camera renderings by hand. ServerFailureTests is
 * independent of the rest and checks the popups and scene requests that follow a failed request.
 */
using QuarnelUI;
using Velzo.Data;
using Velzo.Engine.Rendering;
using Velzo.Engine.Settings;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Services;

public class HardwareLevelTests
{
    /// <summary>
    /// Stardard holds the minimum score, processor speed and memory for the tier; a zero puts no
    /// demand on the devices used here.
    /// </summary>
    private static HardwareLevelSetting Tier(QualityLevel level, float score, int cpu, int mem, int fps = 30) =>
        new() { level = level, SettingFPS = fps, Stardard = new HardwareInfo { RenderScore = score, CPUFrequency = cpu, SysMemory = mem } };

    /// <summary>
    /// Columns are the standards, then the device's score, processor speed and memory, then the
    /// expected tier. In the first row 4096 of memory misses the 6000 High asks for, and in the
    /// third a score of 150 misses 200, so both stay at Mid. The fourth row lists Low after High:
    /// the device meets both, and the later entry wins although it is the lower tier.
    /// </summary>
    public static TheoryData<HardwareLevelSetting[], float, int, int, QualityLevel> Tiers => new()
    {
        { new[] { Tier(QualityLevel.Mid, 0, 0, 3000), Tier(QualityLevel.High, 200, 2000, 6000) }, 250, 2400, 4096, QualityLevel.Mid },
        { new[] { Tier(QualityLevel.Mid, 0, 0, 3000), Tier(QualityLevel.High, 200, 2000, 6000) }, 250, 2400, 8192, QualityLevel.High },
        { new[] { Tier(QualityLevel.Mid, 0, 0, 3000), Tier(QualityLevel.High, 200, 2000, 6000) }, 150, 2400, 8192, QualityLevel.Mid },
        { new[] { Tier(QualityLevel.High, 200, 0, 0), Tier(QualityLevel.Low, 0, 0, 0) }, 9999, 9999, 99999, QualityLevel.Low },
        { Array.Empty<HardwareLevelSetting>(), 9999, 9999, 99999, QualityLevel.Low },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void TheLastStandardTheDeviceMeetsWins(HardwareLevelSetting[] settings, float score, int cpu, int mem, QualityLevel expected)
    {
        var device = new HardwareInfo { RenderScore = score, CPUFrequency = cpu, SysMemory = mem };
        Assert.Equal(expected, HardwareLevel.ChooseTier(new HardwareLevelSettings { Settings = settings }, device));
    }

    /// <summary>
    /// A null settings object gives Low however strong the device is, the same result as an empty
    /// list of standards.
    /// </summary>
    [Fact]
    public void MissingStandardsGiveLowAndNoFrameRates()
    {
        Assert.Equal(QualityLevel.Low, HardwareLevel.ChooseTier(null, new HardwareInfo { RenderScore = 1e6f, CPUFrequency = 5000, SysMemory = 64000 }));
    }

    [Fact]
    public void ShippedStandardsLoadWithTheirFrameRates()
    {
        // The world is created for its effect alone, ahead of the first use of HardwareLevel.I.
        _ = new World();
        var h = HardwareLevel.I;
        Assert.NotNull(h.settings);
        Assert.Equal(new[] { QualityLevel.Low, QualityLevel.Mid, QualityLevel.High }, h.settings!.Settings.Select(s => s.level));
        // The low tier's rate is below the 30 the start-up and the settings page hold to.
        Assert.Equal(24, h.dicFPS[0]);
        Assert.NotNull(h.CurRenderInfo!.mesh);
        Assert.NotNull(h.CurRenderInfo.mat);
        Assert.Same(h.GameObject, h.CurRenderInfo.GameObject);
    }

    /// <summary>
    /// A rate of 25 from the table is raised to 30, while 60 is kept. In the last row -1 means that
    /// no entry is added, so the handler has to fall back to 30.
    /// </summary>
    [Theory]
    [InlineData(QualityLevel.Low, 25, 30)]
    [InlineData(QualityLevel.High, 60, 60)]
    [InlineData(QualityLevel.Mid, -1, 30)] // no entry for the tier
    public void TheTierHandlerStoresAtLeastThirtyFramesAndTheTier(QualityLevel tier, int tableFps, int expectedFps)
    {
        var w = new World();
        var h = HardwareLevel.I;
        // The shipped rates are removed, so the row with no entry really finds nothing.
        h.dicFPS.Clear();
        if (tableFps >= 0)
        {
            h.dicFPS[(int)tier] = tableFps;
        }

        GameEnter.ApplyTier(tier);
        Assert.Equal(expectedFps, StoredSettings.GetInt(SettingKeys.SettingFPS, -1));
        Assert.Equal((int)tier, StoredSettings.GetInt(SettingKeys.QualtyLevel, -1));
        // ApplyTier takes no world, yet its values arrive in the platform state of w, the world
        // made just before.
        var platform = Velzo.Engine.Platform.PlatformState.Of(w);
        Assert.Equal(expectedFps, platform.TargetFrameRate);
        Assert.Equal((int)tier, platform.QualityLevel);
        Assert.Equal(new[] { "QualtyLevel", "Device_Info" }, AnalyticsServices.I.Sent.Select(e => e.Name));
        // Stored settings are static and would otherwise be seen by later tests.
        StoredSettings.DeleteAll();
    }

    /// <summary>
    /// The test counts renderings, not frames. With two cameras six frames give 12 renderings and
    /// the thirteenth comes in frame seven; the fourteenth then finds the test over, and CalcFinish
    /// must still have been called just once.
    /// </summary>
    [Theory]
    [InlineData(1, 13)] // one to begin, eleven measuring, one to finish
    [InlineData(2, 7)]
    public void ATestTakesThirteenCameraRenderings(int cameras, int expectedFrames)
    {
        var w = new World();
        var rw = RenderWorld.Of(w);
        for (int i = 0; i < cameras; i++)
        {
            w.CreateObject("cam" + i).AddComponent<Camera>();
        }

        var render = HardwareLevel.I.CurRenderInfo!;
        int finished = 0;
        render.CalcFinish = () => finished++;
        render.StartTest();
        int frames = 0;
        while (finished == 0 && frames < 50)
        {
            w.Tick(1f / 60f);
            frames++;
            foreach (var c in rw.Cameras)
            {
                rw.RaiseEndCameraRendering(c);
            }
        }

        Assert.Equal(expectedFrames, frames);
        Assert.Equal(1, finished);
        Assert.Equal(-1, render._State);
        Assert.Equal(HardwareRender.MeasureFrames, render._FrameCount);
        // No DrawClock is set here, so the amounts depend on the machine. What can be checked is a
        // positive score and a draw total made of whole batches of 100.
        Assert.True(render.TestScore > 0f);
        Assert.True(render._TotalDrawTimes % 100 == 0 && render._TotalDrawTimes > 0);
    }

    /// <summary>
    /// With no mesh StartTest's measuring is skipped: TestStart goes straight to state 3, and one
    /// rendering ends the test at state -1. The tier is nullable so that a callback that never came
    /// can be told from Low.
    /// </summary>
    [Fact]
    public void WithoutATestMeshTheTestEndsAtTheNextRenderingWithNoScore()
    {
        var w = new World();
        var cam = w.CreateObject("cam").AddComponent<Camera>();
        var h = HardwareLevel.I;
        h.CurRenderInfo!.mesh = null;
        QualityLevel? tier = null;
        h.CalcFinish = t => tier = t;
        h.TestStart();
        Assert.Equal(3, h.CurRenderInfo._State);
        RenderWorld.Of(w).RaiseEndCameraRendering(cam);
        Assert.Equal(-1, h.CurRenderInfo._State);
        Assert.Equal(0f, h.CurInfo.RenderScore);
        Assert.NotNull(tier);
    }

    /// <summary>
    /// StartTest leaves the state at 0 and the first rendering would move it on, so a state still
    /// at 0 shows that the rendering was not heard.
    /// </summary>
    [Fact]
    public void ADisabledBenchmarkHearsNoRenderings()
    {
        var w = new World();
        var cam = w.CreateObject("cam").AddComponent<Camera>();
        var render = HardwareLevel.I.CurRenderInfo!;
        render.StartTest();
        render.Enabled = false;
        RenderWorld.Of(w).RaiseEndCameraRendering(cam);
        Assert.Equal(0, render._State);
    }
}

public class ServerFailureTests
{
    /// <summary>
    /// Zero, negative codes and 404 have no text and show nothing. 401 asks for the login scene
    /// without a popup, and 500 shows one because the language table below has an entry for it.
    /// </summary>
    [Theory]
    [InlineData(0L, null, false)]
    [InlineData(-3L, null, false)]
    [InlineData(401L, null, true)]
    [InlineData(500L, "ErrorCode_500", false)]
    [InlineData(404L, null, false)] // no text for the code: nothing shows
    public void ServerErrorCodes(long code, string? toast, bool backToLogin)
    {
        _ = new World();
        var conf = new LanguageConfig { LanguageName = "English" };
        conf.Languages["ErrorCode_500"] = "Server busy";
        LocalizationManager.I.CurrentLangConf = conf;
        UiManager.Instance.OnSendServerDataFail(code);
        // The popup carries the text's key, not the translated "Server busy", together with an
        // empty second string.
        Assert.Equal(toast == null ? Array.Empty<(string, string)>() : new[] { (toast, string.Empty) }, UiManager.Instance.PopupMessages);
        Assert.Equal(backToLogin, SceneMgr.I.SceneRequests.Contains(eSceneType.eSceneType_Login));
    }
}
