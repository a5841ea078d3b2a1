/*
 * Opens the player window in a simulated lobby and checks its reward list, settings, player data
 * and language choice. Each test builds a Rig, which swaps in a client that answers from memory,
 * seeds the player, enters the lobby, writes the player data and only then shows the window,
 * because the window draws from what is already there. The client and the window share the claimed
 * levels: a click on a drawn item reaches the client, and items drawn afterwards show the new
 * state. Tests that lead to the login step the harness until that scene appears.
 */
using QuarnelUI;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.Platform;
using Velzo.Engine.Settings;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.LevelWindows;

/// <summary>A client whose player-level records and claims the test answers.</summary>
internal sealed class PlayerLevelClient() : NetWorkDataServices(ServiceConfig.BaseUrl)
{
    /// <summary>
    /// Levels reported as claimed. Rig fills it beforehand and each claim adds to it, so a later
    /// record request returns both.
    /// </summary>
    public List<int> Claimed { get; } = new();

    /// <summary>
    /// Holds just the levels requested through a claim, so a test can tell them from the ones Rig
    /// put into Claimed.
    /// </summary>
    public List<int> Asked { get; } = new();

    /// <summary>
    /// Builds a fresh record list from Claimed at the moment of the call and answers before
    /// returning, so no waiting is needed.
    /// </summary>
    public override void PlayerLevelRewardRecordAsync(Action<bool, string, List<PlayerLevelRewardRecord>?> callback) =>
        callback?.Invoke(true, string.Empty, [.. Claimed.Select(static l => new PlayerLevelRewardRecord { Level = l })]);

    /// <summary>
    /// Stores the level before it calls back, so records asked for inside the callback already
    /// include it. The reward list is empty, so the claim succeeds without granting an item.
    /// </summary>
    public override void PlayerLevelRewardAsync(int level, Action<bool, string, PlayerLevelReward?>? callback)
    {
        Asked.Add(level);
        Claimed.Add(level);
        callback?.Invoke(true, string.Empty, new PlayerLevelReward { Level = level, RewardInfs = [] });
    }

    /// <summary>
    /// Answers with a failure and no data at once, which keeps star information out of these tests.
    /// </summary>
    public override void GetLevelStarInfoAsync(int subLevel, Action<bool, string, SubLevelInfo?>? callback) => callback?.Invoke(false, "none", null);
}

/// <summary>The player page on the shipped player-level table (levels 1 to 10; low tier rate 24).</summary>
public sealed class PlayerWinTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(int level, params int[] claimed)
            : this(null, level, claimed)
        {
        }

        /// <summary>
        /// The order matters: service and seed come before the lobby, and player data, quality and
        /// language before the window is shown.
        /// </summary>
        public Rig(string? language, int level, params int[] claimed)
        {
            H = new SceneFlowHarness();
            Client = new PlayerLevelClient();
            Client.Claimed.AddRange(claimed);
            // Registered before the lobby is entered, so requests made on the way in already reach
            // this client.
            H.World.SetService<NetWorkDataServices>(Client);
            Assert.True(PlayerSeed.ApplyIfEmpty());
            SceneFlowFailureTests.EnterLobby(H);
            var profile = ServerDataManager.I.MainPlayerData;
            profile.PlayerLevel = level;
            profile.PlayerExp = 120;
            profile.PlayerMaxExp = 500;
            // Quality 1 is the tier whose settings page is "medium", which the quality test takes
            // as its starting point.
            Application.QualityLevel = 1;
            if (language != null)
            {
                H.UseLanguage(language);
            }

            Win = (PlayerWin)PanelManager.Instance.CurrentScene!.ShowWindow("PlayerWin")!;
        }

        public SceneFlowHarness H { get; }

        public PlayerLevelClient Client { get; }

        public PlayerWin Win { get; }

        /// <summary>A list item drawn for <paramref name="level"/> (the list holds rows + 2 items, highest level on top).</summary>
        public UiComponent Item(int level)
        {
            // Draws a new item on each call instead of reading one from the list, so it reflects
            // the window's state at that moment. With 10 rows, level 10 gets index 10 - 9 + 1 = 2
            // and level 1 gets index 11; indexes 0 and 1 stay free for the two empty items.
            var item = (UiComponent)UiPackages.CreateObject("02_BaseWin", "PlayerRewardItem")!;
            Win.RenderListItem(Win.PlayerLevelInfos!.Count - (level - 1) + 1, item);
            return item;
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void AtLevelFiveWithThreeClaimedTheFourthIsReadyTheFifthFinishedAndTheSixthShowsTheExperience()
    {
        using var rig = new Rig(5, 1, 2, 3);
        rig.Win.ShowPage(PlayerWin.RewardPage);
        // Levels 1 to 3 are claimed and the player is at 5, so 4 is the lowest level still to be
        // claimed.
        Assert.Equal(4, rig.Win.CurrentGetRewardLevel);
        // Ten table rows plus the two empty items on top.
        Assert.Equal(12, rig.Win.PlayerRewardList!.NumItems);
        string? State(int level) => rig.Item(level).GetController("State")!.SelectedPage;
        // Only the lowest unclaimed level is "Ready". Level 5 is reached but has to wait behind 4,
        // so it is "Finished", and levels above the player's are "Normal".
        Assert.Equal(["Got", "Got", "Got", "Ready", "Finished", "Normal", "Normal"], Enumerable.Range(1, 7).Select(State));
        var six = (UiProgressBar)rig.Item(6).GetChild("Exp")!;
        var seven = (UiProgressBar)rig.Item(7).GetChild("Exp")!;
        // The level right after the player's shows the 120 of 500 set by Rig. The one after that
        // shows an empty bar with a maximum of 1.
        Assert.Equal((120d, 500d, 0d, 1d), (six.Value, six.Max, seven.Value, seven.Max));

        // The two top items are empty.
        foreach (var index in (int[])[0, 1])
        {
            var top = (UiComponent)UiPackages.CreateObject("02_BaseWin", "PlayerRewardItem")!;
            rig.Win.RenderListItem(index, top);
            Assert.Equal("Empty", top.GetController("State")!.SelectedPage);
            Assert.Null(top.GetChild("ReadyBtn")!.UserData);
        }

        // A featured item (level 5) and a list (level 4); the detail hides where there is none.
        Assert.Equal(("featured", "Show"), (rig.Item(5).GetController("RewardType")!.SelectedPage, rig.Item(5).GetController("Infor")!.SelectedPage));
        Assert.Equal(2, ((UiList)rig.Item(4).GetChild("RewardList")!).NumChildren);
        Assert.Equal("Hide", rig.Item(1).GetController("Infor")!.SelectedPage);
    }

    [Fact]
    public void ClaimingTheReadyLevelMovesTheReadyMarkOnAndNothingClaimableScrollsToThePlayersLevel()
    {
        using var rig = new Rig(5, 1, 2, 3);
        rig.Win.ShowPage(PlayerWin.RewardPage);
        // The item has to be drawn before the click, since drawing is what ties its button to
        // level 4.
        var four = rig.Item(4);
        ((UiButton)four.GetChild("ReadyBtn")!).FireClick();
        Assert.Equal([4], rig.Client.Asked);
        // The client answered inside the click, so the mark has already moved from 4 to 5.
        Assert.Equal(5, rig.Win.CurrentGetRewardLevel);
        Assert.Equal("Got", rig.Item(4).GetController("State")!.SelectedPage);

        ((UiButton)rig.Item(5).GetChild("ReadyBtn")!).FireClick();
        // Levels 1 to 5 are now all claimed and 6 is not reached, so no level is left and the
        // value is -1.
        Assert.Equal(-1, rig.Win.CurrentGetRewardLevel);

        // Scrolled to the player's level: list index rows - level - 3.
        Assert.Equal(2, rig.Win.ScrollIndexOf(5));
        // Passes when there is no root service as well as when its modal wait is off; it fails
        // only if a claim left the wait on.
        Assert.False(rig.H.World.GetService<UiRoot>() is { IsModalWaiting: true });
    }

    /// <summary>
    /// Level 1 has no detail to show, level 5 fills both blocks and level 4 only the "improve" one.
    /// A null detail marks the row that expects an error in place of a page.
    /// </summary>
    [Theory]
    [InlineData("infor", 1, "Hide", null)]
    [InlineData("infor", 5, "Show", "both")]
    [InlineData("infor", 4, "Show", "improve")]
    public void TheRewardDetailShowsItsBlocksAndSkipsMalformedEntries(string _, int level, string shown, string? detail)
    {
        using var rig = new Rig(5);
        rig.Win.ShowPage(PlayerWin.RewardPage);
        ((UiButton)rig.Item(level).GetChild("infor")!).FireClick();
        Assert.Equal(shown, rig.Win.UiCtrls["RewardDetail"].SelectedPage);
        if (detail == null)
        {
            Assert.Contains("玩家等级奖励信息显示错误!", rig.H.Errors);
            return;
        }

        Assert.Equal(detail, rig.Win.RewardDetail!.GetController("Detail")!.SelectedPage);

        // "101,n;bad;213,1": the malformed entry is skipped.
        Assert.Equal(2, ((UiList)rig.Win.RewardDetail.GetChild("Reward")!).NumChildren);
    }

    /// <summary>
    /// "medium" is the page already active, so its click must store nothing. "low" has a rate of
    /// 24, which is raised to 30 before it is stored; "high" keeps its 60.
    /// </summary>
    [Theory]
    [InlineData("medium", -1, -1)]
    [InlineData("low", 0, 30)]
    [InlineData("high", 2, 60)]
    public void AQualityPageOtherThanTheCurrentStoresTheLevelAndARateOfAtLeastThirtyAndGoesToTheLogin(string page, int stored, int fps)
    {
        using var rig = new Rig(5);
        rig.Win.ShowPage(PlayerWin.SettingPage);
        var video = rig.Win.SettingPanel!.GetController("video")!;
        Assert.Equal("medium", video.SelectedPage);
        ((UiButton)rig.Win.SettingPanel.GetChild("Video_" + page)!).FireClick();
        // The fallback of -1 is returned when nothing was stored, so the "medium" row proves that
        // no write took place.
        Assert.Equal(stored, StoredSettings.GetInt(SettingKeys.QualtyLevel, -1));
        Assert.Equal(fps, StoredSettings.GetInt(SettingKeys.SettingFPS, -1));
        // Without a change the window stays open and the lobby remains the current scene.
        if (stored < 0)
        {
            Assert.True(rig.Win.IsShowing);
            Assert.IsType<SceneMainUI>(rig.H.Mgr.CurrentScene);
            return;
        }

        // The choice is applied to the running application too, not just stored.
        Assert.Equal((stored, fps), (Application.QualityLevel, Application.TargetFrameRate));
        Assert.True(rig.H.RunUntil(() => rig.H.Mgr.CurrentScene is SceneLogin), "no way back to the login");
    }

    /// <summary>
    /// Tier 0 has 24 in the table and is lifted to 30, tier 1 keeps 60, and 7 has no tier and falls
    /// back to 30.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(1, 60)]
    [InlineData(7, 30)]
    public void ATierRateBelowThirtyOrNoneRunsAtThirty(int level, int fps)
    {
        using var rig = new Rig(5);
        Assert.Equal(fps, PlayerWin.FrameRateFor(level));
    }

    [Fact]
    public void TheSoundSwitchMutesMusicAndSoundsTogetherAndTheVibrationSwitchStoresItsState()
    {
        using var rig = new Rig(5);
        var music = (UiButton)rig.Win.SettingPanel!.GetChild("buttonMusic")!;
        music.FireClick();
        // One click must set both mutes. The check after the second click uses "or", so it fails
        // if either of them stays on.
        Assert.True(AudioManager.I.MusicMute && AudioManager.I.SoundMute);
        music.FireClick();
        Assert.False(AudioManager.I.MusicMute || AudioManager.I.SoundMute);

        var vibration = (UiButton)rig.Win.SettingPanel.GetChild("buttonVibration")!;
        vibration.FireClick();
        // The fallback of -1 differs from the expected 0, so this also proves that the
        // switched-off state was written.
        Assert.Equal((false, 0), (Vibration.Enabled, StoredSettings.GetInt(SettingKeys.EnableVibration, -1)));
    }

    [Fact]
    public void TheDeviceIdIsShownAndCopied()
    {
        using var rig = new Rig(5);
        // Changed while the window is already open, so the player info has to be filled again
        // before the new id can show.
        PlatformState.Of(rig.H.World).Device.DeviceId = "dev-42";
        rig.Win.InitPlayerInfo();
        Assert.Equal("dev-42", rig.Win.PlayerPanel!.GetChild("UID")!.Text);
        ((UiButton)rig.Win.PlayerPanel.GetChild("PlayIcon")!).FireClick();
        // The pop-up is recorded as a text key with its argument, here the label and the id joined
        // by a comma.
        Assert.Contains(("Tips_116", "ID,dev-42"), UiManager.Instance.PopupMessages);
        Assert.Equal("dev-42", Velzo.Engine.Input.GameInput.ClipboardText);
    }

    [Fact]
    public void ALanguageChangeStoresItAndGoesToTheLogin()
    {
        using var rig = new Rig("English", 5);
        var win = rig.Win;
        var combo = win.LanguageComboBox!;
        Assert.Contains("English", combo.Values);
        Assert.Equal("English", combo.Value);
        // The test sets the value and then calls the handler itself, so the result does not depend
        // on the combo box raising an event.
        combo.Value = "ChineseSimplified";
        win.OnLanguageChanged();
        Assert.Equal("ChineseSimplified", StoredSettings.GetString(Velzo.Data.LocalizationManager.LanguageSetting));
        // The new language must be loaded at once, besides being stored for the next start.
        Assert.Equal("ChineseSimplified", Velzo.Data.LocalizationManager.I.CurrentLangConf!.LanguageName);
        Assert.True(rig.H.RunUntil(() => rig.H.Mgr.CurrentScene is SceneLogin), "no way back to the login");
    }
}
