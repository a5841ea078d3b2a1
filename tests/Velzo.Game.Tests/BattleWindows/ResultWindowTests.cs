/*
 * Ends battles as won or lost and checks the result windows: the reward cells and stars shown,
 * what the player is granted, what goes to the server, and where the exits lead. Most tests enter
 * through Campaign, set the car's gold or the level's rewards, then call ShowGameOver or
 * ShowFinalWin and read the window back. The server is a recorder that answers nothing by itself,
 * so a sent result stays queued until a test invokes its stored callback. Level rewards must be
 * replaced before the battle is entered, which is why Stars produces a table override for
 * Campaign.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;
using static Velzo.Game.Tests.BattleWindows.BattleWindowRun;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>The main result window over a real campaign battle: cells, grants, stars, the level result sent, and the way out.</summary>
public sealed class ResultWindowTests
{
    // Pass, under 180 s (both met at once), no death allowed (threshold 0: never met).
    private const string TwoOfThreeStars = "0,100,50,0;1,101,5,180;2,100,100,0";

    /// <summary>
    /// Both columns are lists separated by semicolons. A pass reward entry is item and count, so
    /// "100,100;102,30" is 100 of item 100 and 30 of item 102. A star entry carries its item and
    /// count in the second and third places, so "1,101,5,180" rewards 5 of item 101.
    /// </summary>
    private static Action<OverlayContent> Stars(string stars, string passReward) => c => c.Table<Table.Tablesublevels>(SubLevel1001(row =>
    {
        row["StarRewardInfo"] = stars;
        row["PassReward"] = passReward;
    }));

    /// <summary>The shipped sub-level rows with row 1001 changed.</summary>
    internal static string SubLevel1001(Action<Newtonsoft.Json.Linq.JObject> change)
    {
        // Parsed afresh on each call, so one test's change can't leak into another; the file
        // itself is not written. First throws if row 1001 is missing, which stops the test at
        // set-up.
        var rows = Newtonsoft.Json.Linq.JArray.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "table", "Tablesublevels.json")));
        change(rows.OfType<Newtonsoft.Json.Linq.JObject>().First(r => (uint)r["ID"]! == 1001));
        return rows.ToString();
    }

    /// <summary>
    /// Reads the reward list as displayed, in cell order, so comparisons also check the sorting.
    /// The last value is the page of the cell's Type controller, "Star" or "Nothing" in these
    /// tests.
    /// </summary>
    private static List<(uint Item, int Count, string Type)> Cells(SmallLevelFinalScoreWin win)
    {
        var list = (UiList)win.GetObjectByName("RewardList")!;
        var cells = new List<(uint, int, string)>();
        for (int i = 0; i < list.NumItems; i++)
        {
            var cell = list.GetChildAt(i);
            var item = ((ItemBase)Child(cell, "RewardBtn")!.UserData!).Data;
            cells.Add((item.ItemID, item.Count, PageOf(cell, "Type")!));
        }

        return cells;
    }

    [Fact]
    public void AFailedCampaignWith120GoldShowsAndGrantsTheGoldAloneAndSendsItOnce()
    {
        using var run = Campaign();
        run.Car.GoldCionCount = 120;
        // ShowFinalWin goes straight to the result. ShowGameOver(false) would open the rebirth
        // window first in a campaign battle.
        run.Mgr.ShowFinalWin(false);

        var win = run.Window<SmallLevelFinalScoreWin>();
        Assert.True(win.IsShowing);
        Assert.Equal("Fail", win.UiCtrls["Result"].SelectedPage);
        Assert.Equal("Reward", win.UiCtrls["Page"].SelectedPage);
        Assert.True(win.GetObjectByName("AnimationF")!.Visible);
        Assert.False(win.GetObjectByName("AnimationW")!.Visible);
        Assert.Equal([(100u, 120, "Star")], Cells(win));
        Assert.Equal(120, ServerDataManager.I.MainPlayerData.coinCount);
        Assert.All(Enumerable.Range(1, 3), i => Assert.Equal("Unactive", PageOf(win.GetObjectByName("misson" + i), "Type")));

        var sent = Assert.Single(run.Server.LevelPasses);
        Assert.Equal((1001, 0, 0), (sent.SubLevel, sent.IsPass, sent.IsAD));
        Assert.Empty(sent.Stars);
        Assert.Equal([(ItemManager.GoldItemID, 120)], sent.Rewards.Select(r => (r.ItemID, r.ItemCount)));
        // The gold has moved from the car to the account, so a second settlement would find
        // nothing to grant.
        Assert.Equal(0, run.Car.GoldCionCount);
        // The recorder has not answered, so the result is still waiting in the queue.
        Assert.Single(ServerDataManager.I.LevelData.DataToServers!);
    }

    [Fact]
    public void APassWithAPassRewardAndTwoNewStarsListsGoldAndPassCellsFirstThenTheStars()
    {
        using var run = Campaign(Stars(TwoOfThreeStars, "100,100;102,30"));
        run.Car.GoldCionCount = 30;
        run.Mgr.ShowGameOver(true);

        var win = run.Window<SmallLevelFinalScoreWin>();
        Assert.Equal("Win", win.UiCtrls["Result"].SelectedPage);
        // Collected gold and the pass reward's gold are both item 100 but keep separate cells,
        // followed by the experience and then one cell for each newly won star.
        Assert.Equal(
            [(100u, 30, "Nothing"), (100u, 100, "Nothing"), (102u, 30, "Nothing"), (100u, 50, "Star"), (101u, 5, "Star")],
            Cells(win));
        Assert.Equal(["Active", "Active", "Unactive"], Enumerable.Range(1, 3).Select(i => PageOf(win.GetObjectByName("misson" + i), "Type")));
        // 30 collected + 100 for the pass + 50 for the first star = 180. The second star's 5 of
        // item 101 arrive as diamonds, and the 30 of item 102 as player experience.
        Assert.Equal(180, ServerDataManager.I.MainPlayerData.coinCount);
        Assert.Equal(5, ServerDataManager.I.MainPlayerData.DiamondCount);
        Assert.Equal(30, ItemManager.I.GetItem(ItemManager.PlayerExpItemUniqueID)!.ItemCount);

        var sent = Assert.Single(run.Server.LevelPasses);
        Assert.Equal(1, sent.IsPass);
        // Stars are sent as indices from 0, while the record keeps one flag per star.
        Assert.Equal([0, 1], sent.Stars);
        Assert.Equal([true, true, false], run.Record.IsGetStar);
        Assert.True(run.Record.IsPass);
    }

    [Fact]
    public void AStarWonInAnEarlierPlayShowsGetFirstAndGrantsNothingAgain()
    {
        // The second star, index 1, is marked as won while still in the lobby, so the battle
        // starts with it already held.
        using var run = Campaign(Stars(TwoOfThreeStars, string.Empty), () => ServerDataManager.I.LevelData.CurrentLevelProgress![0][0].IsGetStar[1] = true);
        run.Mgr.ShowGameOver(true);

        var win = run.Window<SmallLevelFinalScoreWin>();
        // The star already held moves up to the first row, ahead of the one won now and the one
        // missed.
        Assert.Equal(["Get", "Active", "Unactive"], Enumerable.Range(1, 3).Select(i => PageOf(win.GetObjectByName("misson" + i), "Type")));
        // No gold was collected and the pass reward is empty, so the first star's 50 gold is the
        // only cell. The second star's 5 diamonds are not paid again.
        Assert.Equal([(100u, 50, "Star")], Cells(win));
        Assert.Equal(0, ServerDataManager.I.MainPlayerData.DiamondCount);
        // The server still gets both stars met in this play, including the one already held.
        Assert.Equal([0, 1], Assert.Single(run.Server.LevelPasses).Stars);
    }

    [Fact]
    public void AResultOutsideTheCampaignAndBonusKindsLogsItsKindAndSendsNothing()
    {
        using var run = TestBattle();
        run.Car.GoldCionCount = 40;
        // In the plain test battle a defeat opens the result directly, with no rebirth offer in
        // between.
        run.Mgr.ShowGameOver(false);

        Assert.True(run.Window<SmallLevelFinalScoreWin>().IsShowing);
        // The logged text reports an unexpected level type and names the scene kind.
        Assert.Contains("意外的关卡类型 type：eSceneType_battleCommon", run.H.Errors);
        Assert.Empty(run.Server.LevelPasses);
        // Null rather than empty: no result was ever queued. The 40 gold also stays on the car,
        // because nothing was settled.
        Assert.Null(ServerDataManager.I.LevelData.DataToServers);
        Assert.Equal(40, run.Car.GoldCionCount);
    }

    /// <summary>
    /// Padding applies after adding one: 8 becomes 9 and then "09", while 9 becomes 10 and needs
    /// none. An index of -1 gives "00", not a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, "01")]
    [InlineData(8, "09")]
    [InlineData(9, "10")]
    [InlineData(-1, "00")]
    public void LevelAndRoomNumbersAreTheIndexPlusOneInTwoDigits(int index, string text) =>
        Assert.Equal(text, StrongholdLevelPauseWin.GetLevelIndexString(index));

    [Fact]
    public void TheWonTitleShowsTheLevelNumberAndTheTimeInTheWonTitle()
    {
        using var run = Campaign();
        // Set before the window opens, so that its title is built from the English texts.
        run.H.UseLanguage("English");
        // 42.9 tells cutting from rounding: the title must say 42, not 43.
        run.Battle.subLevelProperty!.gameTimeSec = 42.9f;
        run.Mgr.ShowGameOver(true);

        var win = run.Window<SmallLevelFinalScoreWin>();
        var title = Child(win.GetObjectByName("AnimationW"), "TitleWin");

        // An area's main level is numbered after its level points.
        int points = run.Record.ChallengeLevelDatas.Count;
        // With no level points the title would read 01-01; each recorded point raises the second
        // number by one.
        Assert.Equal($"Level 01-{points + 1:D2}", ((UiText)Child(title, "Level")!).ShownText);
        Assert.Equal("Time 42 s", Child(title, "Time")!.Text);
    }

    [Fact]
    public void ExitBtnoldLeadsBackToTheLobbysLevelPointPage()
    {
        using var run = Campaign();
        run.Mgr.ShowGameOver(true);
        // Subscribed before the exit is clicked, so the event can't be missed while the lobby
        // loads.
        var focus = new List<bool>();
        EventManager.AddListenr<bool>(GameEventType.FocusLevel, focus.Add);

        var win = run.Window<SmallLevelFinalScoreWin>();
        ((UiButton)win.GetObjectByName("ExitBtnold")!).FireClick();
        // The target page is stored at the click, before the scene changes, and the lobby opens it
        // once loaded.
        Assert.Equal(eMainUIOpenSubUIType.LevelPointUI, run.Mgr.OpenSubUIType);
        Assert.True(run.H.Settle());
        Assert.True(run.H.RunUntil(() => focus.Count > 0, 300));

        Assert.IsType<SceneMainUI>(run.Mgr.CurrentScene);
        // Exactly one event, carrying true; a second one would also fail here.
        Assert.Equal([true], focus);
        Assert.False(run.Mgr.IsPause);

        // One result; the lobby sends the still unanswered queue again with the same request id.
        Assert.Single(run.Server.LevelPasses.Select(static p => p.ReqID).Distinct());
    }

    /// <summary>
    /// The ways an advert request can end. None is an advert that never answers; the Rewarded
    /// values differ in what happens after the advert has paid out.
    /// </summary>
    public enum AdAnswer
    {
        None,
        Refused,
        RewardedServerFails,
        RewardedServerSilent,
        RewardedServerGood,
        RewardedThenClosed,
    }

    /// <summary>The exit stays untouchable only while an answer is awaited, and never for good.</summary>
    [Theory]
    [InlineData(AdAnswer.None, false, true, 0)]
    [InlineData(AdAnswer.Refused, true, true, 0)]
    [InlineData(AdAnswer.RewardedServerFails, true, true, 1)]
    [InlineData(AdAnswer.RewardedServerSilent, false, true, 1)]
    [InlineData(AdAnswer.RewardedThenClosed, false, true, 1)]
    [InlineData(AdAnswer.RewardedServerGood, false, false, 1)]
    public void TheAdvertRewardGivesTheExitBackOnEveryOutcomeButAGoodReward(AdAnswer answer, bool touchableAtOnce, bool touchableAfterWait, int serverRequests)
    {
        using var run = Campaign();
        run.Mgr.ShowGameOver(true);
        var win = run.Window<SmallLevelFinalScoreWin>();
        var ads = Velzo.Services.ADMgr.I;
        // Two routes are used. With EnableAD on, the request goes to this SDK, which is ready only
        // for RewardedThenClosed and so leaves None without an answer. With EnableAD off,
        // AdFailResult supplies the answer at once: false for Refused, true for the server cases.
        var sdk = new HeldAdvertSdk { Ready = answer == AdAnswer.RewardedThenClosed };
        ads.Sdk = sdk;
        ads.EnableAD = answer is AdAnswer.None or AdAnswer.RewardedThenClosed;
        ads.AdFailResult = answer is not (AdAnswer.None or AdAnswer.Refused);

        var exit = win.GetObjectByName("ExitBtnold")!;
        var advert = (UiButton)win.GetObjectByName("AdRewardBtn")!;
        win.OnAdLoot();
        // The advert button is disabled as soon as the request starts and stays so even after a
        // refusal, so the reward can't be asked for twice.
        Assert.False(advert.Enabled);
        if (answer == AdAnswer.RewardedThenClosed)
        {
            Assert.Equal(["AddtionalReward"], sdk.Shown);
            // The reward arrives before the advert closes. The single server request expected
            // below shows that closing neither cancels nor repeats it.
            ads.OnRewardedAdReceivedReward("unit");
            ads.OnRewardedAdHidden("unit");
        }

        if (answer == AdAnswer.RewardedServerFails)
        {
            // A failed server answer releases the exit immediately, without waiting for the
            // timeout.
            run.Server.AdRewardRequests[0].Callback!(false, "down", null);
        }

        if (answer == AdAnswer.RewardedServerGood)
        {
            run.Server.AdRewardRequests[0].Callback!(true, string.Empty, new TarnwickNetServices.ServerStructs.LevelAdRewardResult { RewardInfos = [new() { ItemID = 101, ItemCount = 20 }] });
            // The award window shows what the server granted; closing it leaves for the lobby.
            Assert.True(run.H.RunUntil(() => UiManager.Instance.GetWindow<AwardWin>()?.IsShowing == true));
            var awards = UiManager.Instance.GetWindow<AwardWin>()!;
            var shown = (ItemBase)((UiList)awards.GetObjectByName("Award")!).GetChildAt(0).UserData!;
            Assert.Equal((101u, 20), (shown.ItemID, shown.ItemCount));
            // The award window has taken the pending awards, so they can't be shown a second time.
            Assert.Empty(ItemManager.I.LastAwards);
            // The lobby must not start loading until the player closes the awards.
            Assert.False(run.Mgr.bSceneChange);
            ((UiButton)awards.GetObjectByName("Btn_Close")!).FireClick();
            Assert.False(win.IsShowing);
            Assert.True(run.Mgr.bSceneChange, "the awards close the window and the lobby loads");
            return;
        }

        // One request in the rewarded cases, none when the advert gave no reward.
        Assert.Equal(serverRequests, run.Server.AdRewardRequests.Count);
        Assert.Equal(touchableAtOnce, exit.Touchable);
        // The wait runs down by one fixed step per frame, so timeout divided by step is the number
        // of frames needed; the extra frame makes up for the cut to a whole number.
        run.Frames((int)(SmallLevelFinalScoreWin.AdAnswerTimeout / FixedStep) + 1);
        Assert.Equal(touchableAfterWait, exit.Touchable);
        Assert.False(advert.Enabled);
        // Getting the exit back is not leaving: the result stays open and the battle paused until
        // the player clicks.
        Assert.True(win.IsShowing);
        Assert.True(run.Mgr.IsPause);
    }

    [Fact]
    public void TheTutorialResultIsAlwaysPassedShowsThePassRewardAndGrantsAndSendsNothing()
    {
        using var run = Campaign();
        // The loaded campaign level is turned into the tutorial after entry, so the table's own
        // pass reward for row 1001 still applies.
        run.Mgr.levelProperty!.levelPatternType = Property.eLevelPatternType.eLevelPatternType_NewGuide;
        run.Mgr.levelProperty.IsNoviceGuide = true;
        run.Car.GoldCionCount = 70;
        // Reported as failed on purpose: the tutorial window must still come up as passed.
        run.Mgr.ShowFinalWin(false);

        var win = run.Window<SmallLevelFinalScoreHelpWin>();
        Assert.True(win.IsShowing && win.IsPass);
        Assert.Null(UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>());
        Assert.Equal("Win", win.UiCtrls["Result"].SelectedPage);
        var list = (UiList)win.GetObjectByName("RewardList")!;
        // Only the table's pass reward is listed; the 70 gold collected gets no cell. The coin and
        // experience checks below show that the cells are display only.
        Assert.Equal(
            [(100u, 100, "Nothing"), (102u, 30, "Nothing")],
            Enumerable.Range(0, list.NumItems).Select(i => list.GetChildAt(i)).Select(c => (((ItemBase)Child(c, "RewardBtn")!.UserData!).ItemID, ((ItemBase)Child(c, "RewardBtn")!.UserData!).ItemCount, PageOf(c, "Type")!)));
        Assert.Equal(0, ServerDataManager.I.MainPlayerData.coinCount);
        Assert.Equal(0, ItemManager.I.GetItemCount(102, false));
        Assert.Empty(run.Server.LevelPasses);

        ((UiButton)win.GetObjectByName("ExitBtn")!).FireClick();
        // The tutorial returns to LevelUI, unlike the ordinary result's exit, which asks for
        // LevelPointUI.
        Assert.Equal(eMainUIOpenSubUIType.LevelUI, run.Mgr.OpenSubUIType);
        Assert.False(run.Mgr.IsPause);
    }

    [Fact]
    public void AQueuedResultStaysUntilItsOwnSuccessAnswerAndIsSentAgainWithTheSameRequestID()
    {
        using var run = Campaign();
        run.Mgr.ShowFinalWin(false);
        var data = ServerDataManager.I.LevelData;
        // The star flags become indices when sent, so true, false, false goes out as [0], and the
        // last argument, 5, becomes the reward count. The third entry passes null for its stars.
        data.AddDataToServer("second", 1002, true, [true, false, false], false, 5);
        data.AddDataToServer("third", 1002, false, null, true, 0);
        // Sends the whole queue again, including the first result, which has no answer yet: 1
        // earlier send + 3 now = 4.
        data.SendDataToServer();
        Assert.Equal(4, run.Server.LevelPasses.Count);

        // The first result's own send, then the queue of three: the second fails, the others succeed.
        run.Server.LevelPassAnswers[1]!(true, string.Empty, new TarnwickNetServices.ServerStructs.LevelPassResult { planetId = 1, maxSubLevel = 0 });
        run.Server.LevelPassAnswers[2]!(false, "busy", null);
        run.Server.LevelPassAnswers[3]!(true, string.Empty, new TarnwickNetServices.ServerStructs.LevelPassResult { planetId = 1, maxSubLevel = 0 });
        // Entries leave by request id, not by position: the third one's success must not remove
        // the second, which failed.
        Assert.Equal(["second"], data.DataToServers!.Select(r => r.reqID));
        Assert.Equal([0], run.Server.LevelPasses[2].Stars);
        Assert.Equal(1, run.Server.LevelPasses[2].IsPass);

        data.SendDataToServer();
        // The entry that failed goes out again unchanged, with the same id and the same 5 reward,
        // so the server can recognise the repeat.
        Assert.Equal("second", run.Server.LevelPasses[^1].ReqID);
        Assert.Equal(5, run.Server.LevelPasses[^1].Rewards.Single().ItemCount);
    }

    [Theory]
    [InlineData(true, "Win")]
    [InlineData(false, "Fail")]
    public void TheTreeChallengeResultShowsTheOutcomeAndReturnsToTheTreePage(bool passed, string page)
    {
        // Built on the harness directly because BattleWindowRun only enters the campaign level or
        // the plain test battle. The recorder is installed before the scene loads, so the
        // challenge talks to it from the start.
        using var h = new SceneFlowHarness();
        h.World.SetService<TarnwickNetServices.NetWorkDataServices>(new RecordingServer());
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_TreeChallenge);
        Assert.True(h.Settle());
        h.Mgr.ShowFinalWin(passed);

        var win = UiManager.Instance.GetWindow<TreeChallengeScoreWin>()!;
        Assert.True(win.IsShowing);
        // In this window the controller named AdLoot carries the outcome, where the other result
        // windows use Result.
        Assert.Equal(page, win.UiCtrls["AdLoot"].SelectedPage);
        Assert.True(h.Mgr.IsPause);
        ((UiButton)win.GetObjectByName("ReturnButton")!).FireClick();
        Assert.False(win.IsShowing);
        Assert.Equal(eMainUIOpenSubUIType.TreeBattleUI, h.Mgr.OpenSubUIType);
        // Leaving must release the pause the result took, or the lobby would start frozen.
        Assert.False(h.Mgr.IsPause);
    }
}
