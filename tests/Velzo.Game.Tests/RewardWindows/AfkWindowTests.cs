/*
 * Checks the idle-reward window, which takes its whole content from one server view. Each test
 * puts a View into the fake server before showing the window, because the window asks for it on
 * opening. Start times are set back from the lobby's clock, so the idle time is known exactly.
 */
using QuarnelUI;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.UI;
using Velzo.Server;

namespace Velzo.Game.Tests.RewardWindows;

/// <summary>The idle-reward window filled from the server's view.</summary>
public sealed class AfkWindowTests
{
    /// <summary>
    /// The limit is in seconds, 28800 being 8 hours. Item 101 has count 0 on purpose, to show that
    /// an empty reward gets no slot.
    /// </summary>
    private static ViewAFKReward View(int used, int max, string start, int limit = 28800) => new()
    {
        AfkStartTime = start,
        GoldPerMin = 5,
        ExpPerMin = 2,
        TimeLimit = limit,
        FastAFKCnt = used,
        MaxFastAFKCnt = max,
        CpAFK = [new ItemAndCount { ItemID = 100, ItemCount = 50 }, new ItemAndCount { ItemID = 101, ItemCount = 0 }],
        LvAFK = [new ItemAndCount { ItemID = 102, ItemCount = 20 }],
    };

    // The prices are "0,20,50": the price at the day's count, none past the list.
    [Theory]
    [InlineData(0, 3, "X0", "Free", "True", "3")]
    [InlineData(1, 3, "X20", "Diamond", "True", "2")]
    [InlineData(3, 3, "X", "Nothing", "False", "0")]
    [InlineData(3, 5, "X", "Diamond", "True", "2")]
    [InlineData(0, 0, "X0", "Free", "False", "0")]
    public void TheFastClaimPanelFollowsTheDaysCountAndThePrices(int used, int max, string pay, string button, string fast, string left)
    {
        using var lobby = new RewardLobby();
        // Half an hour is well below the limit, so the cases differ only in the day's count and
        // maximum.
        lobby.Server.View = View(used, max, RewardLobby.ComponentExtentsText(lobby.Clock.UtcNow.AddMinutes(-30)));
        var win = lobby.Show<AfkWin>("AfkWin");
        var extra = (UiComponent)win.GetObjectByName("ExtraWin")!;

        // With 3 of 3 used no price is left and the button page is Nothing; with 3 of 5 the price
        // is equally missing, but two claims remain, so the page stays Diamond. With 0 of 0 the
        // first price still reads Free, while Fast is False because nothing is left to claim.
        Assert.Equal(
            (pay, button, fast, "Left today: " + left),
            (extra.GetChild("Pay_Btn")!.Text, extra.GetController("Button")!.SelectedPage, win.UiCtrls["Fast"].SelectedPage, ((UiText)extra.GetChild("left_title")!).ShownText));
    }

    [Fact]
    public void RewardsOfCountZeroGetNoSlotAndAnIdleTimePastTheLimitShowsMaxAndTheCap()
    {
        using var lobby = new RewardLobby();
        // Five hours is 18000 seconds, past the limit of 3600, so the time shown is the limit and
        // not the real idle time.
        lobby.Server.View = View(1, 3, RewardLobby.ComponentExtentsText(lobby.Clock.UtcNow.AddHours(-5)), limit: 3600);
        var win = lobby.Show<AfkWin>("AfkWin");

        Assert.True(win.IsShowing);
        // The view lists three rewards, and the one with count 0 is dropped.
        Assert.Equal(2, win.AwardList!.NumChildren);
        Assert.Equal(("Max", "True"), (win.UiCtrls["Time"].SelectedPage, win.UiCtrls["Reward"].SelectedPage));
        Assert.Equal(ServerTimeManager.I.GetTimeStringEx(3600), win.GetObjectByName("TimeCount")!.Text);
        Assert.Equal(("5", "2"), (((UiComponent)win.GetObjectByName("GoldIncom")!).GetChild("Count")!.Text, ((UiComponent)win.GetObjectByName("ExpIncome")!).GetChild("Count")!.Text));
        Assert.Equal("Hide", win.UiCtrls["Extra"].SelectedPage);

        // The package's own button opens the fast-claim panel.
        ((UiButton)win.GetObjectByName("Btn_Fast")!).FireClick();
        Assert.Equal("Show", win.UiCtrls["Extra"].SelectedPage);
    }

    [Fact]
    public void AFailedViewHidesTheWindowAndLeavesNoWait()
    {
        using var lobby = new RewardLobby();
        // A null view stands for a failed request.
        lobby.Server.View = null;
        var win = lobby.Show<AfkWin>("AfkWin");

        Assert.False(win.IsShowing);
        Assert.False(lobby.Root.IsModalWaiting);
    }
}
