/*
 * Runs the energy purchase window in the lobby against a small server double. Open enters the
 * lobby, sets the diamonds and the day's remaining counts, and shows the window; a click then goes
 * through the window to the server, whose callback leads to a reload of the user. The tests
 * compare three things afterwards: the purchases the server received, the profile and daily
 * counts, and whether the window is still open.
 */
using System.Globalization;
using QuarnelUI;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.LevelWindows;

public sealed class EnergyWindowTests
{
    /// <summary>The energy purchase as a server: grants the configured energy for diamonds or an advert and reloads the user.</summary>
    private sealed class EnergyServer : EmptyStarServer
    {
        /// <summary>
        /// Records refused requests too, so a test can tell a refusal by the server from a purchase
        /// that was never sent.
        /// </summary>
        public List<int> Purchases { get; } = new();

        public bool Refuse { get; set; }

        public override void BuyEnergyAsync(int type, Action<bool, string, Newtonsoft.Json.Linq.JObject?>? callback)
        {
            Purchases.Add(type);
            if (!Refuse)
            {
                var profile = ServerDataManager.I.MainPlayerData;
                // The profile is only read here. The new totals wait in Power and Diamond until
                // GetUserInfo hands them out, so the profile changes through the reload. Type 1
                // gives 30 energy for 50 diamonds; the other gives 10 for nothing.
                Power = profile.PlayerStrength + (type == 1 ? 30 : 10);
                Diamond = profile.DiamondCount - (type == 1 ? 50 : 0);
            }

            // The callback runs inside the call, before BuyEnergyAsync returns.
            callback?.Invoke(!Refuse, Refuse ? "refused" : string.Empty, null);
        }

        public int Power { get; private set; }

        public long Diamond { get; private set; }

        public override bool GetUserInfo(out UserInfo? data, out string msg)
        {
            data = new UserInfo { Power = Power, Diamond = Diamond, Gold = ServerDataManager.I.MainPlayerData.coinCount };
            msg = string.Empty;
            return true;
        }

        public override bool GetAllItems(out List<ItemInfo>? data, out string msg)
        {
            // Items play no part here, so the call reports failure and yields no list.
            data = null;
            msg = "none";
            return false;
        }
    }

    private static (BuyEnergyWin Win, EnergyServer Server) Open(SceneFlowHarness h, int buys, int adBuys, long diamonds = 500)
    {
        var server = new EnergyServer();
        LobbyRoad.EnterLobby(h, server);
        var profile = ServerDataManager.I.MainPlayerData;
        profile.DiamondCount = diamonds;
        var day = ServerDataManager.I.DayRefreshData;
        day.LastRefreshTimeStamp = ServerTimeManager.I.GetCurrentTimeStamp();
        day.AddStrengthCount = buys;
        day.ADAddStrengthCount = adBuys;
        // The window is shown last because it reads the counts when it opens.
        return (Show(), server);
    }

    private static BuyEnergyWin Show()
    {
        var win = (BuyEnergyWin)PanelManager.Instance.CurrentScene!.ShowWindow("BuyEnergyWin")!;
        Assert.True(win.IsShowing);
        return win;
    }

    private static UiObject Button(UiBase win, string name) => win.GetObjectByName(name)!;

    /// <summary>
    /// Each row empties one of the two counts, so a button that looked at the other's count would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false, true)]
    [InlineData(1, 0, true, false)]
    public void AnEmptyDailyCountGreysItsOwnButtonOnly(int buys, int adBuys, bool buyOn, bool adOn)
    {
        using var h = new SceneFlowHarness();
        var (win, server) = Open(h, buys, adBuys);

        // Grayed and Touchable are checked as a pair because they must always be opposites.
        Assert.Equal((!buyOn, buyOn), (Button(win, "BuyBtn").Grayed, Button(win, "BuyBtn").Touchable));
        Assert.Equal((!adOn, adOn), (Button(win, "BuyADBtn").Grayed, Button(win, "BuyADBtn").Touchable));
        Assert.Equal(adBuys.ToString(CultureInfo.InvariantCulture), ((UiComponent)Button(win, "BuyADBtn")).GetChild("adcount")!.Text);
        Assert.Equal(["+30", "+10"], new[] { "EnergyCount", "ADEnergyCount" }.Select(n => ((UiText)Button(win, n)).ShownText));
        Assert.Equal("50", ((UiText)((UiComponent)Button(win, "BuyBtn")).GetChild("title")!).ShownText);

        if (!buyOn)
        {
            // The handler is called directly, bypassing the untouchable button, to show that it
            // checks the count itself.
            win.OnBuyEnergyClick();
            Assert.Empty(server.Purchases);
            Assert.True(win.IsShowing);
        }
    }

    [Fact]
    public void TwoPurchasesOnADayWithTwoLeaveNoneAndTheNextShowingGreysTheButton()
    {
        using var h = new SceneFlowHarness();
        var (win, server) = Open(h, 2, 0);
        var profile = ServerDataManager.I.MainPlayerData;
        int energy = profile.PlayerStrength;
        // The record may have no saves yet, so the starting number defaults to 0 and the later
        // check compares the difference.
        var saves = h.Store.SaveCounts.GetValueOrDefault(ServerDataManager.DayRefresh);

        ((UiButton)Button(win, "BuyBtn")).FireClick();
        h.Tick(30);
        Assert.False(win.IsShowing);
        // From 500 diamonds one purchase leaves 450, and the energy rises by 30.
        Assert.Equal((energy + 30, 450L), (profile.PlayerStrength, profile.DiamondCount));
        Assert.False(UiRoot.Get(h.World).IsModalWaiting);
        // A purchase closes the window, so it has to be shown again before the next click.
        win = Show();
        ((UiButton)Button(win, "BuyBtn")).FireClick();
        h.Tick(30);

        Assert.Equal([1, 1], server.Purchases);
        Assert.Equal(0, ServerDataManager.I.DayRefreshData.AddStrengthCount);
        // The count goes 2, 1, 0 with one save per purchase.
        Assert.Equal(saves + 2, h.Store.SaveCounts[ServerDataManager.DayRefresh]);
        win = Show();
        Assert.False(Button(win, "BuyBtn").Touchable);
    }

    [Fact]
    public void ARefusedPurchaseClosesTheWindowAndKeepsTheCount()
    {
        using var h = new SceneFlowHarness();
        var (win, server) = Open(h, 1, 0);
        server.Refuse = true;

        ((UiButton)Button(win, "BuyBtn")).FireClick();
        h.Tick(30);

        Assert.Equal([1], server.Purchases);
        Assert.False(win.IsShowing);
        // The count drops only on success; a refusal still closes the window and ends the modal
        // wait.
        Assert.Equal(1, ServerDataManager.I.DayRefreshData.AddStrengthCount);
        Assert.False(UiRoot.Get(h.World).IsModalWaiting);
    }

    [Fact]
    public void TooFewDiamondsToastsAndSendsNothing()
    {
        using var h = new SceneFlowHarness();
        // 49 is one short of the price of 50.
        var (win, server) = Open(h, 1, 0, diamonds: 49);

        ((UiButton)Button(win, "BuyBtn")).FireClick();
        h.Tick(30);

        Assert.Empty(server.Purchases);
        Assert.Contains(("Tips_101", string.Empty), UiManager.Instance.PopupMessages);
        Assert.Contains("钻石不够了", h.Errors);
        // The window closes although nothing was bought, and the daily count is kept.
        Assert.False(win.IsShowing);
        Assert.Equal(1, ServerDataManager.I.DayRefreshData.AddStrengthCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAdvertGrantsEnergyOnlyWithItsReward(bool rewarded)
    {
        using var h = new SceneFlowHarness();
        var (win, server) = Open(h, 0, 2);
        var ads = ADMgr.I;
        ads.EnableAD = false;
        // With adverts switched off, this value decides whether the reward is granted, so both
        // outcomes run without showing one.
        ads.AdFailResult = rewarded;
        int energy = ServerDataManager.I.MainPlayerData.PlayerStrength;

        ((UiButton)Button(win, "BuyADBtn")).FireClick();
        h.Tick(30);

        // With the reward, a type 2 purchase is sent, the count goes from 2 to 1 and the window
        // closes. Without it nothing is sent, and the window stays open for another try.
        Assert.Equal(rewarded ? [2] : [], server.Purchases);
        Assert.Equal(rewarded ? 1 : 2, ServerDataManager.I.DayRefreshData.ADAddStrengthCount);
        Assert.Equal(rewarded ? energy + 10 : energy, ServerDataManager.I.MainPlayerData.PlayerStrength);
        Assert.Equal(!rewarded, win.IsShowing);
    }
}
