/*
 * Takes a campaign battle to defeat and checks the rebirth window: which offer it shows, how its
 * countdown ends, and what each button does to the player, the counts, the diamonds and the
 * analytics. Defeated prepares the counts and diamonds first and only then reports the defeat,
 * because the window chooses its offer as it opens. The tests then tick frames or fire a button
 * and compare with values captured before the click. The last test goes through three defeats in
 * one battle to fix the order of automatic rebirth, window and final result.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;
using static Velzo.Game.Tests.BattleWindows.BattleWindowRun;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>The rebirth window after a campaign defeat: the offer it picks and each way out, at 30 fps with a 0.02 s step.</summary>
public sealed class RebirthWindowTests
{
    /// <summary>
    /// Each value names a starting state that Defeated builds. The two diamond values sit on either
    /// side of the price of 1000.
    /// </summary>
    public enum Offer
    {
        Tutorial,
        FreeLeft,
        AdvertLeft,
        Diamonds999,
        Diamonds1000,
    }

    /// <summary>
    /// Leaves the battle defeated with the rebirth window open. The before callback runs after the
    /// offer's data is set and before the defeat, so it can still override that data.
    /// </summary>
    private static BattleWindowRun Defeated(Offer offer, Action<BattleWindowRun>? before = null)
    {
        var run = Campaign();
        // FreeLeft also leaves one advert, so a Free page proves that free goes ahead of advert.
        // The tutorial has neither count left, so its Free page comes from the level kind alone.
        var day = ServerDataManager.I.DayRefreshData;
        (day.FreeRebrithCount, day.ADRebrithCount) = offer switch
        {
            Offer.FreeLeft => (1, 1),
            Offer.AdvertLeft => (0, 2),
            _ => (0, 0),
        };
        ServerDataManager.I.MainPlayerData.DiamondCount = offer == Offer.Diamonds999 ? 999 : 1000;
        if (offer == Offer.Tutorial)
        {
            run.Mgr.levelProperty!.levelPatternType = Property.eLevelPatternType.eLevelPatternType_NewGuide;
            run.Mgr.levelProperty.IsNoviceGuide = true;
        }

        before?.Invoke(run);
        run.Mgr.MainPlayer.CarController!.CurHP = 0f;
        run.Mgr.ShowGameOver(false);
        return run;
    }

    /// <summary>
    /// Lazy: the event list is read when the result is enumerated, so call it after the action
    /// under test. Types come out in the order they were sent.
    /// </summary>
    private static IEnumerable<long> Respawns() =>
        AnalyticsServices.I.Sent.Where(e => e.Name == "Level_Respawn").Select(e => Convert.ToInt64(e.Parameters["Type"], System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The gemUsable value is checked only for the Gem page; in the other rows it has no effect.
    /// </summary>
    [Theory]
    [InlineData(Offer.Tutorial, "Free", true)]
    [InlineData(Offer.FreeLeft, "Free", true)]
    [InlineData(Offer.AdvertLeft, "AD", true)]
    [InlineData(Offer.Diamonds999, "Gem", false)]
    [InlineData(Offer.Diamonds1000, "Gem", true)]
    public void TheOfferIsFreeThenAdvertThenDiamondsAndTooFewDiamondsGreyTheButton(Offer offer, string page, bool gemUsable)
    {
        using var run = Defeated(offer);
        var win = run.Window<RebirthWin>();
        Assert.True(win.IsShowing);
        Assert.True(run.Mgr.IsPause);
        Assert.Equal(page, win.UiCtrls["RebirthBtn"].SelectedPage);
        var gem = (UiButton)win.GetObjectByName("GemRebirth")!;
        if (page == "Gem")
        {
            Assert.Equal(gemUsable, gem.Touchable);
            Assert.Equal(!gemUsable, gem.Grayed);
            Assert.Equal("X 1000", gem.Title);
        }

        if (page == "AD")
        {
            Assert.Equal("2", win.GetObjectByName("AdCount")!.Text);
        }

        // The defeat must not reach the result window while the offer is still open.
        Assert.Null(UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>());
    }

    [Fact]
    public void TheCountdownShowsFourAtOnceAndGivesUpByItselfAfter250Frames()
    {
        // The window loses one fixed step per frame, not one frame time: 250 × 0.02 s = 5 s. After
        // frame 1, 4.98 s shows as 4 because fractions are cut; after frame 249, 0.02 s shows as 0
        // with the window still open, and frame 250 closes it.
        using var run = Defeated(Offer.FreeLeft);
        var win = run.Window<RebirthWin>();
        run.Frames(1);
        Assert.Equal("4", win.GetObjectByName("TimeCount")!.Text);
        run.Frames(248);
        Assert.True(win.IsShowing);
        Assert.Equal("0", win.GetObjectByName("TimeCount")!.Text);
        run.Frames(1);

        Assert.False(win.IsShowing);
        var result = run.Window<SmallLevelFinalScoreWin>();
        Assert.True(result.IsShowing && !result.IsPass);
        // Type 0 marks the countdown running out, as against 1 for pressing the give-up button.
        Assert.Equal([0L], Respawns());
        Assert.True(run.Mgr.IsPause);
    }

    public enum Way
    {
        GiveUp,
        Free,
        AdvertRewarded,
        AdvertRefused,
        DiamondsSpent,
        DiamondSpendFails,
        TutorialGiveUp,
    }

    /// <summary>
    /// A respawnType of -1 means that no Level_Respawn event may be sent at all.
    /// </summary>
    [Theory]
    [InlineData(Way.GiveUp, false, 1L)]
    [InlineData(Way.Free, true, 2L)]
    [InlineData(Way.AdvertRewarded, true, 3L)]
    [InlineData(Way.AdvertRefused, false, -1L)]
    [InlineData(Way.DiamondsSpent, true, -1L)]
    [InlineData(Way.DiamondSpendFails, false, -1L)]
    [InlineData(Way.TutorialGiveUp, true, 1L)]
    public void EachWayOutRevivesOrEndsTheBattleAndUsesTheRightCounts(Way way, bool revived, long respawnType)
    {
        var offer = way switch
        {
            Way.Free => Offer.FreeLeft,
            Way.AdvertRewarded or Way.AdvertRefused => Offer.AdvertLeft,
            Way.TutorialGiveUp => Offer.Tutorial,
            _ => Offer.Diamonds1000,
        };
        using var run = Defeated(offer);
        var win = run.Window<RebirthWin>();

        // The button was enabled with 1000 diamonds; a spend elsewhere leaves 500 before the tap.
        ServerDataManager.I.MainPlayerData.DiamondCount = way == Way.DiamondSpendFails ? 500 : 1500;
        var day = ServerDataManager.I.DayRefreshData;
        // Captured before the click, since day is the live object the click changes.
        var (free, ad) = (day.FreeRebrithCount, day.ADRebrithCount);
        // True makes the advert end in its reward here, false in a refusal.
        ADMgr.I.AdFailResult = way == Way.AdvertRewarded;
        run.Frames(10);

        string button = way switch
        {
            Way.GiveUp or Way.TutorialGiveUp => "Giveup",
            Way.Free => "FreeRebirth",
            Way.AdvertRewarded or Way.AdvertRefused => "ADRebirth",
            _ => "GemRebirth",
        };
        ((UiButton)win.GetObjectByName(button)!).FireClick();

        var car = run.Mgr.MainPlayer.CarController!;
        // Defeated set the health to 0, so full health can only come from the revival.
        Assert.Equal(revived, car.CurHP == car.MaxHP);
        Assert.Equal(respawnType < 0 ? [] : [respawnType], Respawns());
        bool stays = way is Way.AdvertRefused or Way.DiamondSpendFails;
        Assert.Equal(stays, win.IsShowing);
        Assert.Equal(!revived, run.Mgr.IsPause);
        // A revival uses up the battle's one rebirth, except in the tutorial, where giving up
        // revives the player and the count stays at 1.
        Assert.Equal(revived && way != Way.TutorialGiveUp ? 0 : 1, run.Battle.PlayerRebrithCount);
        Assert.Equal(way == Way.Free ? free - 1 : free, day.FreeRebrithCount);
        Assert.Equal(way == Way.AdvertRewarded ? ad - 1 : ad, day.ADRebrithCount);
        // A successful spend takes 1500 down to 500; a failed one must leave its 500 untouched.
        Assert.Equal(way == Way.DiamondsSpent ? 500 : way == Way.DiamondSpendFails ? 500 : 1500, ServerDataManager.I.MainPlayerData.DiamondCount);
        Assert.Equal(way == Way.GiveUp, UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>()?.IsShowing == true);
        if (revived)
        {
            Assert.False(run.Mgr.IsGameOver);
            Assert.True(run.Mgr.MainUI!.GameObject.ActiveSelf);
        }

        if (stays)
        {
            // The offer stays with its countdown running; a failed spend greys the diamond button.
            var left = win.updateTime;
            run.Frames(5);
            // Five frames take 5 × 0.02 = 0.1 s off the countdown.
            Assert.Equal(left - (5 * FixedStep), win.updateTime, 3);
            Assert.Equal(way == Way.DiamondSpendFails, ((UiButton)win.GetObjectByName("GemRebirth")!).Grayed);
        }

        if (way == Way.DiamondSpendFails)
        {
            Assert.Contains("钻石复活，钻石数量不够！钻石数量：500", run.H.Errors);
        }
    }

    [Fact]
    public void AnAutomaticRebirthComesFirstThenTheWindowThenTheFailedResult()
    {
        using var run = Campaign();
        var battle = run.Battle;
        var car = run.Mgr.MainPlayer.CarController!;
        // One extra rebirth at half health: the first defeat consumes it silently, without opening
        // the window or ending the game.
        battle.PlayerExtraRebrithCount = 1;
        battle.RebrithHp = 0.5f;

        run.Mgr.ShowGameOver(false);
        Assert.Equal(car.MaxHP * 0.5f, car.CurHP, 2);
        Assert.Equal(0, battle.PlayerExtraRebrithCount);
        Assert.Null(UiManager.Instance.GetWindow<RebirthWin>());
        Assert.False(run.Mgr.IsGameOver);

        run.Mgr.ShowGameOver(false);
        var rebirth = run.Window<RebirthWin>();
        Assert.True(rebirth.IsShowing);
        // The window opened before this free rebirth existed, so InitWinState must run again for
        // the click to take the free way.
        ServerDataManager.I.DayRefreshData.FreeRebrithCount = 1;
        rebirth.InitWinState();
        rebirth.OnRebirthBtnClick();
        Assert.Equal(0, battle.PlayerRebrithCount);

        // Both kinds of rebirth are now at 0, so the third defeat goes straight to the result, and
        // only this one is sent to the server.
        run.Mgr.ShowGameOver(false);
        Assert.False(rebirth.IsShowing);
        Assert.True(run.Window<SmallLevelFinalScoreWin>().IsShowing);
        Assert.Single(run.Server.LevelPasses);
    }
}
