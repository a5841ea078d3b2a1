/*
 * Opens the idle-reward window by real taps in a running frame loop, then checks what the window,
 * the hub's button, the gold and the request log show. Each test starts a ServerRig, builds a
 * LobbyRig on it and calls Open, which lets a chosen idle time pass and returns the hub and the
 * window. The tests then slow, fail or hold the answers of one path and tick frames until a state
 * shows. Faults go in after Open, because Open needs working answers to bring the window up.
 */
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Engine.Platform;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.GameServer.Tests;

/// <summary>The idle-reward window against the real host, opened from the hub's idle button, in the frame loop.</summary>
[Collection(ClientCollection.Name)]
public sealed class IdleWindowRoadTests
{
    private const string Returning = "demo-returning";

    /// <summary>The device clock follows the server's fake clock, so moving one moves both.</summary>
    private sealed class FollowingClock(FakeClock server) : IClock
    {
        public DateTimeOffset UtcNow => server.GetUtcNow();

        /// <summary>
        /// The offset is worked out for the server's fake instant, so daylight saving follows the
        /// fake date and not today's.
        /// </summary>
        public TimeSpan LocalOffset => TimeZoneInfo.Local.GetUtcOffset(server.GetUtcNow());
    }

    private static (BaseWin Hub, AfkWin Win) Open(LobbyRig game, ServerRig server, TimeSpan idle)
    {
        // The clock goes in before the game starts, so the start already runs on server time.
        game.Platform.Clock = new FollowingClock(server.Clock);
        game.StartAndLeave();
        var hub = game.Window<BaseWin>()!;
        game.Wait(0.5);
        server.Clock.Advance(idle);
        // The idle time passed after the hub was up, so the hub must ask again and have its answer
        // before the button is tapped.
        hub.RefreshFromServer();
        Assert.True(game.RunUntil(() => hub.RefreshPending <= 0));
        game.Tap(hub, "AFKBtn");
        Assert.True(game.RunUntil(() => game.Window<AfkWin>() is { IsShowing: true, Visible: true }));
        Assert.False(game.Root.IsModalWaiting);
        return (hub, game.Window<AfkWin>()!);
    }

    /// <summary>
    /// The tier is the selected page index of the button's "Money" controller: 3 after seven idle
    /// hours, 0 once a view after a claim has arrived.
    /// </summary>
    private static int Money(BaseWin hub) => ((UiComponent)hub.Find("AFKBtn")!).GetController("Money")!.SelectedIndex;

    [Fact]
    public async Task WithASlowViewTheMinuteRefreshSendsOneRequestAndItsAnswerRestartsThePeriod()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var (_, win) = Open(game, server, TimeSpan.FromMinutes(30));
        // Opening has its own traffic, so later requests are counted from this number.
        int before = game.Wire.Count(ServiceConfig.Adr_CheckAFK);
        // While the answer is slow the minute stays used up for many frames; asking again on each
        // of them would show in the counts below.
        server.Options.Faults.Set(ServiceConfig.Adr_CheckAFK, new Fault(FaultKind.Delay, 2000));

        // A minute of frames, and one more for the sum's rounding.
        game.Tick(3602);
        Assert.Equal(1, win.PeriodicViews);
        game.Wait(1.0);
        Assert.Equal((1, before + 1), (win.PeriodicViews, game.Wire.Count(ServiceConfig.Adr_CheckAFK)));
        // The time falling below one second shows that the answer restarted the period, and the
        // unchanged count shows that no second request did it.
        Assert.True(game.RunUntil(() => win.CurrentTime < 1f, 5));
        Assert.Equal(before + 1, game.Wire.Count(ServiceConfig.Adr_CheckAFK));
    }

    [Fact]
    public async Task AClaimHidesTheWindowBeforeTheAwardsAndTheHubsTierChangesOnlyWithTheNewView()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var (hub, win) = Open(game, server, TimeSpan.FromHours(7));
        Assert.Equal(3, Money(hub));
        long gold = ServerDataManager.I.MainPlayerData.coinCount;
        // Holding this answer parts the claim from the view that follows it, so the state in
        // between can be looked at.
        game.Wire.Hold[ServiceConfig.Adr_CheckAFK] = true;

        game.Tap(win, "Apply_Btn");
        bool awardsOverTheWindow = false;
        Assert.True(game.RunUntil(() =>
        {
            // The flag gathers over the frames, so even one frame with both windows showing fails
            // the test, though the end state would look right.
            awardsOverTheWindow |= game.Window<AwardWin>()?.IsShowing == true && win.IsShowing;
            return game.Window<AwardWin>()?.IsShowing == true;
        }));
        Assert.False(awardsOverTheWindow);
        Assert.False(win.IsShowing);
        Assert.True(ServerDataManager.I.MainPlayerData.coinCount > gold);
        // The gold has already risen, but the view is still held, so the button keeps its old
        // tier.
        Assert.Equal(3, Money(hub));

        // The hold is lifted before the release, so requests sent from now on pass straight
        // through.
        game.Wire.Hold.Clear();
        game.Wire.ReleaseHeld();
        Assert.True(game.RunUntil(() => Money(hub) == 0));
        Assert.False(game.Root.IsModalWaiting);
    }

    [Fact]
    public async Task AFailedViewAfterAClaimLeavesTheIdleClockRunning()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var (hub, win) = Open(game, server, TimeSpan.FromHours(7));
        server.Options.Faults.Set(ServiceConfig.Adr_CheckAFK, new Fault(FaultKind.ServerError));

        game.Tap(win, "Apply_Btn");
        Assert.True(game.RunUntil(() => game.Window<AwardWin>()?.IsShowing == true));
        // Half a second of frames gives the failing view time to come back before the state is
        // read.
        game.Wait(0.5);

        var afk = AFKManager.I;
        // 28800 is eight hours in seconds. The failed view has not wiped this limit, so the clock
        // does not count as run out.
        Assert.Equal((28800f, false), (afk.MAXAfkTime, afk.IsTimeOver()));
        Assert.Equal(3, Money(hub));
        Assert.False(game.Root.IsModalWaiting);
    }

    public static TheoryData<string, FaultKind> Failures => new()
    {
        { ServiceConfig.Adr_CheckAFK, FaultKind.ServerError },
        { ServiceConfig.Adr_CheckAFK, FaultKind.EmptyOk },
        { ServiceConfig.Adr_GetRewardAFK, FaultKind.ServerError },
        { ServiceConfig.Adr_GetRewardAFK, FaultKind.EmptyOk },
        { ServiceConfig.Adr_FastRewardAFK, FaultKind.ServerError },
        { ServiceConfig.Adr_FastRewardAFK, FaultKind.EmptyOk },
        { ServiceConfig.Adr_FastRewardAFK, FaultKind.Code },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AFailingOrEmptyAnswerLeavesNoWaitAndGrantsNothing(string path, FaultKind kind)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var (_, win) = Open(game, server, TimeSpan.FromHours(1));
        long gold = ServerDataManager.I.MainPlayerData.coinCount;
        server.Options.Faults.Set(path, new Fault(kind, 4000001));

        // The window is already open here, so it is hidden and asked for again through the hub;
        // that sends the view that fails, and the window must stay hidden.
        if (path == ServiceConfig.Adr_CheckAFK)
        {
            win.HideWindow();
            game.Tap(game.Window<BaseWin>()!, "AFKBtn");
            Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting));
            game.Wait(0.3);
            Assert.False(win.IsShowing);
        }
        else if (path == ServiceConfig.Adr_GetRewardAFK)
        {
            game.Tap(win, "Apply_Btn");
        }
        else
        {
            game.Tap(win, "Btn_Fast");
            game.Tap((UiComponent)win.Find("ExtraWin")!, "Pay_Btn");
        }

        // The extra frames let a wrong award window or a stuck wait appear before the checks.
        game.Wait(0.8);
        Assert.False(game.Root.IsModalWaiting);
        Assert.Null(game.Window<AwardWin>());
        Assert.Equal(gold, ServerDataManager.I.MainPlayerData.coinCount);
    }

    [Theory]
    [InlineData("watched", 1)]
    [InlineData("closed early", 0)]
    [InlineData("none ready", 0)]
    public async Task AnAdvertGrantsOneFastClaimOnlyWhenItsRewardIsEarned(string how, int claims)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var ads = ADMgr.I;
        var sdk = (AdvertStandIn)GameSetup.CreateAdvertSdk(ads);
        ads.Sdk = sdk;
        sdk.WatchSeconds = 0.5f;
        // A hundred failing loads keep an advert from getting ready; with 0 the first load may
        // succeed. The count is set before Initialize so that it covers the loads that follow.
        sdk.FailNextLoads = how == "none ready" ? 100 : 0;
        ads.Initialize(string.Empty, "unit", false);
        var (_, win) = Open(game, server, TimeSpan.FromHours(1));
        Assert.Equal(how != "none ready", sdk.IsRewardedAdReady("unit"));
        game.Tap(win, "Btn_Fast");

        game.Tap((UiComponent)win.Find("ExtraWin")!, "WatchAD_Btn");
        if (how != "none ready")
        {
            Assert.NotNull(sdk.Window);
            if (how == "watched")
            {
                Assert.True(game.RunUntil(() => sdk.Window!.Earned));
            }

            // Both cases close the advert by the same button; they differ only in whether the
            // reward was earned first.
            sdk.Window!.CloseButton.FireClick();
        }

        game.Wait(1.0);
        Assert.Equal(claims, game.Wire.Count(ServiceConfig.Adr_FastRewardAFK));
        // Matching the body as well shows that each counted claim was sent with type 0, and none
        // with another type.
        Assert.Equal(claims, game.Wire.Sent.Count(s => s.Path == ServiceConfig.Adr_FastRewardAFK && s.Body == "{\"type\":0}"));
        if (how != "none ready")
        {
            Assert.Equal("Hide", win.UiCtrls["Extra"].SelectedPage);
        }

        // A missing award window counts as not showing, so the cases with no claim pass with null.
        Assert.Equal(claims == 1, game.Window<AwardWin>()?.IsShowing == true);
        Assert.False(game.Root.IsModalWaiting);
    }
}
