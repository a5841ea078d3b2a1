using Velzo.Data;
using Velzo.Foundation;
using Velzo.Game.Tests.Foundation;
using Velzo.Services;

namespace Velzo.Game.Tests.Services;

/// <summary>Rewarded adverts over the stand-in SDK, frame by frame.</summary>
public sealed class AdvertTests : IDisposable
{
    /// <summary>
    /// Sixty frames make one second, so a run of 150 frames is 2.5 s.
    /// </summary>
    private const float Step = 1f / 60f;
    private readonly List<string> _log = new();
    private readonly World _world = new("Ads");

    public AdvertTests()
    {
        // BLog.Logged is a static event that outlives the test object; Dispose must remove the
        // handler, or later tests would keep writing into this list.
        BLog.Logged += OnLog;
    }

    public void Dispose() => BLog.Logged -= OnLog;

    private void OnLog(string message, BLogLevel level) => _log.Add(message);

    private (ADMgr Mgr, AdvertStandIn Sdk) Started(int failFirst = 0, bool waitReady = true)
    {
        var mgr = ADMgr.I;
        var sdk = (AdvertStandIn)GameSetup.CreateAdvertSdk(mgr);
        mgr.Sdk = sdk;
        sdk.FailNextLoads = failFirst;
        mgr.Initialize(string.Empty, "unit", false);
        if (waitReady)
        {
            Assert.True(_world.RunUntil(() => sdk.IsRewardedAdReady("unit"), 1200, Step), "no advert loaded");
        }

        return (mgr, sdk);
    }

    [Fact]
    public void FailedLoadsRetryAfterTwoFourAndEightSecondsAndASuccessResetsTheDelay()
    {
        var (mgr, sdk) = Started(failFirst: 3);
        Assert.Equal(4, sdk.LoadRequests.Count);
        // The time between two requests includes the load itself, so LoadDelay is taken off to
        // leave only the retry wait.
        var gaps = sdk.LoadRequests.Zip(sdk.LoadRequests.Skip(1), (a, b) => b - a - sdk.LoadDelay).ToArray();
        Assert.Equal(new[] { 2f, 4f, 8f }, gaps.Select(g => MathF.Round(g)));
        Assert.All(gaps, g => Assert.InRange(g - MathF.Round(g), -0.05f, 0.05f));
        Assert.Equal(0, mgr.retryAttempt);

        sdk.FailNext = true;
        mgr.LoadRewardedAd();
        Assert.True(_world.RunUntil(() => sdk.LoadRequests.Count == 6, 600, Step));
        // Back at 2 s and not 16 s, because the successful fourth load reset the attempt count.
        // Request five is the manual load and request six its retry.
        Assert.Equal(2f, mgr.LastRetryDelay);
        Assert.InRange(sdk.LoadRequests[5] - sdk.LoadRequests[4] - sdk.LoadDelay, 1.95f, 2.05f);
    }

    [Fact]
    public void WithAdvertsOffARevivalAnswersFalseAtOnceAndSaysSo()
    {
        var answers = new List<bool>();
        // Started is not called, so adverts are off and the answer comes at once from
        // AdFailResult: false by default, true once it is set.
        ADMgr.I.ShowRewardedVideo(answers.Add, true, "Revive");
        Assert.Equal(new[] { false }, answers);
        Assert.Contains("[ADSDK] Not Init", _log);

        ADMgr.I.AdFailResult = true;
        ADMgr.I.ShowRewardedVideo(answers.Add, false, "AddEnergy");
        Assert.Equal(new[] { false, true }, answers);
    }

    [Fact]
    public void ABattleRewardAnswersTrueSendsTheBattleEventThenFalseOnClose()
    {
        var (mgr, sdk) = Started();
        var answers = new List<bool>();
        mgr.ShowRewardedVideo(answers.Add, true, "Revive");
        Assert.Contains("[ADSDK] Show Revive", _log);
        var win = sdk.Window!;
        Assert.True(win.IsShowing);
        Assert.Equal("Reward in 5 s", win.CountdownText);
        _world.Run(150, Step);
        // The countdown rounds up: after 2.5 of 5 seconds, 2.5 remain and 3 is shown. The next 160
        // frames bring the total to about 5.2 s, past the end.
        Assert.Equal("Reward in 3 s", win.CountdownText);
        _world.Run(160, Step);
        Assert.True(win.Earned);
        win.CloseButton.FireClick();
        _world.Run(2, Step);
        Assert.Equal(new[] { true, false }, answers);
        Assert.False(win.IsShowing);
        var (name, parameters) = AnalyticsServices.I.Sent.Single(e => e.Name.StartsWith("Ad_", StringComparison.Ordinal));
        Assert.Equal("Ad_Battle_Rewarded", name);
        // The trailing spaces are part of the parameter names as sent; trimming them makes the
        // lookup fail.
        Assert.Equal("Revive", parameters["Ad_Scene "]);
        Assert.True(parameters.ContainsKey("LeveID "));
        Assert.Equal(string.Empty, mgr.sceneName);

        // The next advert loads at once; the kept callback hears only false from then on.
        Assert.True(_world.RunUntil(() => sdk.IsRewardedAdReady("unit"), 120, Step));
        sdk.FailNext = true;
        // The callback outlives the closed advert, so this failed load adds a third answer, false.
        mgr.LoadRewardedAd();
        _world.Run(30, Step);
        Assert.Equal(new[] { true, false, false }, answers);
    }

    [Fact]
    public void AnAdvertClosedBeforeItsCountdownEarnsNothing()
    {
        var (mgr, sdk) = Started();
        var answers = new List<bool>();
        mgr.ShowRewardedVideo(answers.Add, false, "GetDiamond");
        // One second of a five-second countdown, so closing now gives a single false and no reward
        // event.
        _world.Run(60, Step);
        sdk.Window!.CloseButton.FireClick();
        _world.Run(2, Step);
        Assert.Equal(new[] { false }, answers);
        Assert.DoesNotContain(AnalyticsServices.I.Sent, e => e.Name.EndsWith("_Rewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEmptyPlacementSendsTheInterfaceEventWithAnEmptyScene()
    {
        var (mgr, sdk) = Started();
        var answers = new List<bool>();
        // The false flag is what selects the interface event here; the battle test passes true.
        mgr.ShowRewardedVideo(answers.Add, false, string.Empty);
        _world.Run(310, Step);
        sdk.Window!.CloseButton.FireClick();
        _world.Run(2, Step);
        var (name, parameters) = AnalyticsServices.I.Sent.Single(e => e.Name.StartsWith("Ad_", StringComparison.Ordinal));
        Assert.Equal("Ad_Interface_Rewarded", name);
        Assert.Equal(string.Empty, parameters["Ad_Scene "]);
        Assert.Equal(new[] { true, false }, answers);
    }

    [Fact]
    public void NoAdvertReadyDropsTheRequestSilently()
    {
        var (mgr, sdk) = Started(waitReady: false);
        var answers = new List<bool>();
        _world.Run(2, Step); // initialised, the first load still under way
        Assert.True(mgr.EnableAD);
        mgr.ShowRewardedVideo(answers.Add, true, "HealingChest");
        // No answer is given at all, unlike with adverts off, so a caller cannot rely on its
        // callback running.
        Assert.Empty(answers);
        Assert.DoesNotContain(_log, l => l.StartsWith("[ADSDK]", StringComparison.Ordinal));
        Assert.Null(sdk.Window);
    }

    [Fact]
    public void TappingTheAdvertReportsATap()
    {
        var (mgr, sdk) = Started();
        // A null callback is accepted here, and the tap is reported without waiting for the
        // countdown.
        mgr.ShowRewardedVideo(null, false, "BlueAD");
        sdk.Window!.Body.FireClick();
        _world.Run(2, Step);
        Assert.Contains(AnalyticsServices.I.Sent, e => e.Name == "Tap_AD");
    }
}

/// <summary>The shipped start-up switches adverts on over the stand-in.</summary>
public sealed class ShippedAdvertTests
{
    [Fact]
    public void TheShippedStartUpLoadsAnAdvertWithTheStandIn()
    {
        // A unique folder keeps runs from sharing saved data.
        var folder = Path.Combine(Path.GetTempPath(), "velzo-ads-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new StartupHarness(folder);
            run.LoadScene("Scenes/GameEnter");
            // HasInstance is tested first, so the poll does not touch ADMgr.I before the start-up
            // has made the manager.
            Assert.True(run.RunUntil(() => ADMgr.HasInstance && ADMgr.I.EnableAD && ADMgr.I.Sdk!.IsRewardedAdReady(ADMgr.I.RewardUnitID)), "no advert became ready");
            Assert.IsType<AdvertStandIn>(ADMgr.I.Sdk);
            Assert.Equal(string.Empty, ADMgr.I.SdkKey);
            Assert.False(ADMgr.I.AdFailResult);
        }
        finally
        {
            // The harness is scoped to the try block and so is disposed before its folder is
            // deleted.
            Directory.Delete(folder, true);
        }
    }
}
