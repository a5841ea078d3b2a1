/*
 * Checks the window manager, its panels and the windows built on them: show and hide hooks, the
 * resource bar, message boxes, toasts, guides and package lifetime. Most tests start from Lobby(),
 * act through UiManager.Instance or PanelManager.Instance, and read the outcome from the window's
 * objects or from the errors the harness collects. CountingWin supplies hook counts where a test
 * needs to know how often a window was really shown or hidden. Fades and countdowns advance
 * through ticks, so a test must tick before it looks at their result.
 */
using System.Globalization;
using QuarnelUI;
using Table;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Ui;

/// <summary>A window over the shipped "BuyEnergyWin" component (fades in and out) that counts its hooks.</summary>
public sealed class CountingWin : UiBase
{
    /// <summary>
    /// The counters run over the whole life of the instance and are not reset by a hide, so a
    /// window shown twice reports two shows but one init.
    /// </summary>
    public int Inits;
    public int Shows;
    public int Hides;

    /// <summary>
    /// Names the component inside the package, while the manager knows this window as
    /// "CountingWin". It can therefore be open beside the real BuyEnergyWin, which uses the same
    /// component.
    /// </summary>
    public override string WinName => "BuyEnergyWin";

    public override string PanelName => "02_BaseWin";

    protected override void OnInit()
    {
        base.OnInit();
        Inits++;
    }

    protected override void OnShown()
    {
        base.OnShown();
        Shows++;
    }

    protected override void OnHide()
    {
        base.OnHide();
        Hides++;
    }
}

/// <summary>The window manager and panels over the shipped packages and tables, headless.</summary>
public sealed class WindowFrameworkTests
{
    /// <summary>
    /// Returns a harness that has already entered the lobby, so BaseWin and its panel exist. The
    /// caller disposes it.
    /// </summary>
    private static SceneFlowHarness Lobby()
    {
        var h = new SceneFlowHarness();
        SceneFlowFailureTests.EnterLobby(h);
        return h;
    }

    private static void English(SceneFlowHarness h) => h.UseLanguage("English");

    /// <summary>
    /// Rounds up to whole ticks and adds one, so the span has surely passed. With a step of 0.1 s,
    /// for example, 0.25 s would give 3 + 1 = 4 ticks.
    /// </summary>
    private static void TickSeconds(SceneFlowHarness h, float seconds) => h.Tick((int)MathF.Ceiling(seconds / SceneFlowHarness.Step) + 1);

    // s: show, h: hide. Expected: inits, show hooks, hide hooks, showing at the end.
    [Theory]
    [InlineData("s", 1, 1, 0, true)]
    [InlineData("ss", 1, 1, 0, true)]
    [InlineData("h", 0, 0, 0, false)]
    [InlineData("shh", 1, 1, 1, false)]
    [InlineData("shsh", 1, 2, 2, false)]
    [InlineData("shss", 1, 2, 1, true)]
    public void ShowAndHideSequencesRunEachHookOnlyWhenTheStateChanges(string steps, int inits, int shows, int hides, bool showing)
    {
        using var h = Lobby();
        // The type has to be registered before ShowWind can find it by name.
        UiManager.RegisterWindow<CountingWin>();
        var ui = UiManager.Instance;
        int notices = 0;
        foreach (var step in steps)
        {
            if (step == 's')
            {
                var w = (CountingWin)ui.ShowWind(nameof(CountingWin))!;
                // Subscribed after the show, so a handler misses the show that precedes it and
                // hears the next real one. Each 's' adds another handler, even when the window was
                // already open.
                w.OnUIShow += _ => notices++;
            }
            else
            {
                ui.CloseWind(nameof(CountingWin));
                // CloseWind starts a fade; waiting 0.4 s lets it finish, so the next step begins
                // from a hidden window.
                TickSeconds(h, 0.4f);
            }
        }

        var win = ui.GetWindow<CountingWin>();
        // The fallback values cover "h", where nothing was ever shown and the lookup may return
        // null.
        Assert.Equal(inits, win?.Inits ?? 0);
        Assert.Equal(shows, win?.Shows ?? 0);
        Assert.Equal(hides, win?.Hides ?? 0);
        Assert.Equal(showing, win?.IsShowing ?? false);
        // The first show has no listener yet. In "shsh" the second show reaches the one handler
        // added after the first, giving 2 - 1 = 1. The formula holds for up to two shows; a third
        // would reach two or more handlers.
        Assert.Equal(steps == "h" ? 0 : Math.Max(0, shows - 1), notices);
    }

    [Fact]
    public void ShowingAShownWindowOnlyBringsItToTheFront()
    {
        using var h = Lobby();
        UiManager.RegisterWindow<CountingWin>();
        var ui = UiManager.Instance;
        var win = (CountingWin)ui.ShowWind(nameof(CountingWin))!;
        // Opens a second window over the same component to push the first from the top.
        ui.ShowWind("BuyEnergyWin");
        Assert.NotSame(win, UiRoot.Get(h.World).TopWindow);
        ui.ShowWind(nameof(CountingWin));
        Assert.Same(win, UiRoot.Get(h.World).TopWindow);
        // Still one init and one show: being brought to the front runs no hook.
        Assert.Equal((1, 1), (win.Inits, win.Shows));
        Assert.Equal("ui://02_BaseWin/BuyEnergyWin", win.ContentPane!.ResourceUrl);
    }

    [Fact]
    public void HideAniDelaysTheRemovalToItsEndAndTheRemovalClosesTheModalWait()
    {
        using var h = Lobby();
        UiManager.RegisterWindow<CountingWin>();
        var ui = UiManager.Instance;
        var win = (CountingWin)ui.ShowWind(nameof(CountingWin))!;
        // The rest of the test depends on this component having a hide animation; without one the
        // window would go at once.
        Assert.True(win.IsNeedShowAni && win.IsNeedHideAni);
        win.ShowModalWait();
        Assert.True(win.IsModalWaiting);

        ui.CloseWind(nameof(CountingWin));
        // Six ticks end inside the fade, so the window counts as showing, its hide hook has not
        // run and the modal wait is still up.
        h.Tick(6);
        Assert.True(win.IsShowing, "the fade is still playing");
        Assert.Equal(0, win.Hides);
        Assert.True(win.IsModalWaiting);

        TickSeconds(h, 0.3f);
        Assert.False(win.IsShowing);
        Assert.Equal(1, win.Hides);
        Assert.False(win.IsModalWaiting);
        // Closing hides the window but keeps the instance registered for the next show.
        Assert.Same(win, ui.GetWindow(nameof(CountingWin)));
    }

    [Fact]
    public void AnUnknownWindowOrPanelLogsItsNameYieldsNoneAndTheRootKeepsTakingTouches()
    {
        using var h = Lobby();
        var ui = UiManager.Instance;
        Assert.Null(ui.ShowWind("Tablesublevels.PaushUI"));
        Assert.Contains("没有找到窗口:Tablesublevels.PaushUI", h.Errors);

        Assert.Null(PanelManager.Instance.GoToPanel("NoSuchPanel"));
        Assert.Contains("不存在NoSuchPanel页面", h.Errors);
        Assert.True(UiRoot.Get(h.World).Touchable);
        // A failed change must leave the former panel current.
        Assert.Equal("BaseWinPanel", PanelManager.Instance.CurrentPanelName);

        // Here the panel exists but the window does not; the result is null again, and the root
        // must not be left deaf to touches.
        Assert.Null(PanelManager.Instance.GoToPanel("BattlePanel", null, "NoSuchWin"));
        Assert.True(UiRoot.Get(h.World).Touchable);
        // Closing and deleting an unknown name pass by not throwing; nothing else is checked.
        ui.CloseWind("NoSuchWin");
        ui.DeleteWindow("NoSuchWin");
    }

    // Panel made current (through a window with no row), the window whose notice runs the rule,
    // shown or hidden, the bar before, the bar after, the mask event raised.
    [Theory]
    [InlineData("BaseWinPanel", "BaseWin", true, false, true, null)]
    [InlineData("BaseWinPanel", "BaseWin", false, true, true, null)]
    [InlineData("BaseWinPanel", "BuyEnergyWin", true, true, false, true)]
    [InlineData("BaseWinPanel", "BuyEnergyWin", false, false, true, false)]
    [InlineData("LoadingPanel", "BaseWin", true, false, true, null)]
    [InlineData("BaseWinPanel", "NoRowWin", true, true, true, null)]
    [InlineData("BattlePanel", "BaseWin", true, false, false, null)]
    [InlineData("BattlePanel", "BuyEnergyWin", true, true, true, null)]
    public void TheResourceBarFollowsTheRowOfTheWindowWhileTheLobbyOrLoadingPanelIsCurrent(
        string panel, string window, bool isShow, bool barBefore, bool barAfter, bool? mask)
    {
        // The row decides only while the lobby or loading panel is current: BuyEnergyWin hides the
        // bar and raises the mask in the lobby, yet changes neither under BattlePanel.
        using var h = Lobby();
        var ui = UiManager.Instance;
        var pm = PanelManager.Instance;
        pm.GoToPanel(panel, null, panel == "BattlePanel" ? "ConversationWin" : panel == "LoadingPanel" ? "LoadingWin" : "ItemInfoWin");
        // The bar may not exist yet, so it is created if needed and then forced into the starting
        // state.
        var bar = ui.GetWindow("PlayerResource") ?? ui.CreateWindow("PlayerResource")!;
        if (barBefore)
        {
            bar.ShowWindow();
        }
        else
        {
            bar.HideWindow();
        }

        // Three states are needed: null means that no event came, which differs from an event
        // carrying false.
        bool? raised = null;
        DelegateCallBack<bool> onMask = v => raised = v;
        // Listening starts after the setup and ends right after the call, so events raised by
        // opening the panel are not recorded and the handler does not outlive the check.
        EventManager.AddListenr(GameEventType.ShowSceneUIMask, onMask);
        ui.CheckResourceUI(window, isShow);
        EventManager.RemoveListener(GameEventType.ShowSceneUIMask, onMask);

        Assert.Equal(barAfter, bar.IsShowing);
        Assert.Equal(mask, raised);
    }

    [Fact]
    public void TheLobbyShowsTheResourceBarWithThePlayersRecordFromItsFirstShow()
    {
        using var h = new SceneFlowHarness();
        h.UseLanguage("English");
        h.GotoLocalLogin();
        var player = ServerDataManager.I.MainPlayerData;
        // Set before the lobby is entered, so the bar must show the values on its first show
        // without a change event.
        player.coinCount = 12345;
        player.DiamondCount = 678;
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI));
        Assert.True(h.Settle());

        var bar = Assert.IsType<PlayerResource>(UiManager.Instance.GetWindow("PlayerResource"));
        Assert.True(bar.IsShowing);
        // The record is fetched again, so the texts are compared with what the manager holds after
        // the scene change.
        player = ServerDataManager.I.MainPlayerData;
        Assert.Equal(player.coinCount.ToString(CultureInfo.InvariantCulture), ((UiComponent)bar.GetObjectByName("Btn_Glod")!).GetChild("count")!.Text);
        Assert.Equal(player.DiamondCount.ToString(CultureInfo.InvariantCulture), ((UiComponent)bar.GetObjectByName("Btn_Gem")!).GetChild("GemCount")!.Text);
        Assert.Equal($"{player.PlayerStrength}/{player.PlayerMaxStrength}", ((UiComponent)bar.GetObjectByName("Btn_Energy")!).GetChild("Count")!.Text);
        Assert.False(bar.StrengthTimeText!.Visible, "no server time: no countdown");

        player.coinCount = 99;
        // Changing the field alone announces nothing; the event tells the bar to read the record
        // again.
        EventManager.DispatchEvent(GameEventType.PlayerDataChanged);
        Assert.Equal("99", ((UiComponent)bar.GetObjectByName("Btn_Glod")!).GetChild("count")!.Text);

        // With the server time known and the energy below its cap, the refill countdown shows.
        player.PlayerStrength = player.PlayerMaxStrength - 1;
        ServerTimeManager.I.SetServerTime("2026-06-01 12:00:00");
        // 125.4 s is 2 minutes and 5.4 seconds; the fraction is not shown, hence "02:05".
        DispatchStrengthManager.I.NextDispatchSeconds = 125.4f;
        h.Tick();
        Assert.True(bar.StrengthTimeText.Visible);
        Assert.Equal("02:05", bar.StrengthTimeText.Text);
        player.PlayerStrength = player.PlayerMaxStrength;
        h.Tick();
        Assert.False(bar.StrengthTimeText.Visible, "at the cap: no countdown");
    }

    [Theory]
    [InlineData("BaseWin", "BaseWin")]
    [InlineData("BaseWin/BattleBtn", "BattleBtn")]
    [InlineData("BaseWin/BattleBtn/title", "title")]
    [InlineData("NoSuchWin/BattleBtn", null)]
    [InlineData("BaseWin/NoSuchChild/title", null)]
    [InlineData("BaseWin/BattleBtn/NoSuchChild", null)]
    [InlineData("", null)]
    public void ObjectPathsResolveFromTheWindowThroughItsCachedChildren(string path, string? found)
    {
        // The first part of a path names a window and each further part a child of the object
        // before it. One part that cannot be found makes the whole result null, as in
        // "BaseWin/NoSuchChild/title", and so does an empty path.
        using var h = Lobby();
        var obj = UiManager.Instance.GetUiObject(path);
        Assert.Equal(found, obj?.Name);
        if (path == "BaseWin")
        {
            // A path with just the window's name gives its content pane, not the window object.
            Assert.Same(UiManager.Instance.GetWindow("BaseWin")!.ContentPane, obj);
        }
    }

    /// <summary>
    /// The parameter string is split at semicolons: the first part fills the apply button and the
    /// third the message, as "name,value". "2;null;Count,7" gives "Buy (2)" and "7 gems", while
    /// "null" leaves the placeholder {0} standing. Two parts log an error but the row's texts still
    /// appear; an empty string asks for no replacement; an ID without a row leaves the texts empty.
    /// </summary>
    [Theory]
    [InlineData(10003u, "null;null;Count,500", "Buy this level for 500 gems?", "Buy ({0})", "Cancel", null)]
    [InlineData(10003u, "2;null;Count,7", "Buy this level for 7 gems?", "Buy (2)", "Cancel", null)]
    [InlineData(10004u, "null;null", "Leave the battle? This battle's progress will be lost.", "Leave", "Cancel", "提示框字符串替换失败，参数不正确 id:10004")]
    [InlineData(10005u, "", "Your last battle was interrupted. Continue it?", "Continue", "Give up", null)]
    [InlineData(0u, "", "", "", "", "提示框ID没有配置，请检查MessageBox.xls ID：0")]
    public void TheMessageBoxFillsItsTextsFromTheRowAndTheParameterString(uint id, string param, string message, string apply, string cancel, string? error)
    {
        using var h = Lobby();
        // The expected texts are the English ones, so the language is set before the box is
        // filled.
        English(h);
        UiManager.Instance.ShowMessageBox(id, null, null, null, param);
        var box = UiManager.Instance.GetWindow<PopUpWin>()!;
        Assert.Equal(message, ((UiText)box.GetObjectByName("Infor")!).ShownText);
        Assert.Equal(apply, ((UiComponent)box.GetObjectByName("Apply")!).GetChild("title")!.Text);
        Assert.Equal(cancel, ((UiComponent)box.GetObjectByName("Cancel")!).GetChild("title")!.Text);
        if (error == null)
        {
            // Both box errors begin with this prefix, so other errors in the log do not disturb
            // the check.
            Assert.DoesNotContain(h.Errors, e => e.StartsWith("提示框", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(error, h.Errors);
        }
    }

    [Fact]
    public void ARequestWhileTheBoxShowsRefillsItsTextsSoTheTextMatchesTheAction()
    {
        using var h = Lobby();
        English(h);
        var ran = new List<string>();
        var ui = UiManager.Instance;
        ui.ShowMessageBox(10004, () => ran.Add("leave"), () => ran.Add("stay"));
        // The second request arrives while the first is still open and must replace both the texts
        // and the callbacks; otherwise a player could read "Continue" and leave the battle.
        ui.ShowMessageBox(10005, () => ran.Add("continue"), () => ran.Add("give up"));
        var box = ui.GetWindow<PopUpWin>()!;
        Assert.StartsWith("Your last battle", ((UiText)box.GetObjectByName("Infor")!).ShownText, StringComparison.Ordinal);
        Assert.Equal("Continue", ((UiComponent)box.GetObjectByName("Apply")!).GetChild("title")!.Text);

        ((UiButton)box.GetObjectByName("Apply")!).FireClick();
        Assert.Equal(["continue"], ran);
        Assert.False(box.IsShowing);
        // Applying again on the closed box must run nothing, since a callback serves one answer.
        box.OnClickApply();
        Assert.Equal(["continue"], ran);

        // Asked again to show that the close button dismisses the box without running either
        // callback.
        ui.ShowMessageBox(10004, () => ran.Add("leave"), () => ran.Add("stay"));
        ((UiButton)box.GetObjectByName("btn_close")!).FireClick();
        Assert.Equal(["continue"], ran);
        Assert.False(box.IsShowing);
    }

    [Theory]
    [InlineData(0L, true, null, false)]
    [InlineData(-1L, true, null, false)]
    [InlineData(401L, true, null, true)]
    [InlineData(500L, true, "ErrorCode_500", false)]
    [InlineData(500L, false, null, false)]
    [InlineData(777L, true, null, false)]
    public void AFailedServerRequestShowsItsTextOrGoesToLogin(long code, bool withText, string? toast, bool toLogin)
    {
        // Null keeps the shipped texts. The other case swaps the language table for a single row,
        // so "ErrorCode_500" has no text and no toast may appear.
        using var h = new SceneFlowHarness(withText ? null : (Action<OverlayContent>)(c => c.Table<TableLanguage>("""
            [ {"TextKey": "DisplayName", "ChineseSimplified": "简体中文", "TraditionalChinese": "繁體中文", "English": "English"} ]
            """)));
        SceneFlowFailureTests.EnterLobby(h);
        English(h);
        var ui = UiManager.Instance;
        // Toasts may already be queued from entering the lobby; only those added after this count
        // are compared.
        int before = ui.PopupMessages.Count;
        ui.OnSendServerDataFail(code);
        // 500 has a text and gives a toast, 777 has none and stays silent, 401 goes to login
        // without a toast, and codes of zero or below do nothing.
        Assert.Equal(toast == null ? Array.Empty<string>() : [toast], ui.PopupMessages.Skip(before).Select(m => m.Key));
        Assert.Equal(toLogin, h.Mgr.CurrentScene is SceneLogin);
        Assert.DoesNotContain(h.Messages, m => m.Contains("ErrorCode_", StringComparison.Ordinal));
    }

    [Fact]
    public void UnloadingAPanelDisposesOnlyTheWindowsOpenedThroughIt()
    {
        using var h = Lobby();
        var ui = UiManager.Instance;
        var pm = PanelManager.Instance;
        var lobby = ui.GetWindow<BaseWin>()!;
        var preview = ui.GetWindow<MeshViewWin>()!;
        // Opened through the current panel, so the panel owns it and disposes it.
        var buy = pm.CurrentScene!.ShowWindow("BuyEnergyWin")!;
        var bar = ui.GetWindow<PlayerResource>()!;
        // The box and the toast are opened through the manager, not the panel, so they must
        // survive the unload below.
        ui.ShowMessageBox(10004, null, null);
        ui.ShowPopupMessage("Tips_122", string.Empty);
        var box = ui.GetWindow<PopUpWin>()!;
        var tips = ui.GetWindow<TipsWin>()!;
        // The names come in the order of opening, with the preview before the lobby window.
        Assert.Equal(["MeshViewWin", "BaseWin", "BuyEnergyWin"], pm.GetPanel("BaseWinPanel")!.GetWindowNames());

        pm.UnloadPanel("BaseWinPanel");
        Assert.All(new UiBase[] { lobby, preview, buy }, w => Assert.True(w.IsDisposed));
        Assert.Null(ui.GetWindow("BaseWin"));
        // The package goes with its panel, so entering again has to load it anew.
        Assert.Null(UiPackages.GetByName("02_BaseWin"));
        Assert.All(new UiBase[] { bar, box, tips }, w => Assert.False(w.IsDisposed));
        Assert.Same(box, ui.GetWindow("PopUpWin"));
        // The current name outlives the panel itself: after an unload it can name a panel that
        // GetPanel no longer finds.
        Assert.Equal("BaseWinPanel", pm.CurrentPanelName);
        Assert.Null(pm.GetPanel("BaseWinPanel"));

        // Entered again: a new panel, its package again, a fresh window.
        var again = pm.GoToPanel("BaseWinPanel");
        Assert.NotSame(lobby, again);
        Assert.Equal("ui://02_BaseWin/BaseWin", again!.ContentPane!.ResourceUrl);
    }

    [Fact]
    public void TheEndOfASceneLoadIsTracedAtErrorLevelLikeTheFlowsOtherSteps()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        // The harness's error list also holds plain progress messages like this one, so tests look
        // for particular texts and cannot expect the list to be empty after a load.
        Assert.Contains("场景加载结束", h.Errors);
    }

    [Fact]
    public void LoadingAndPopUpPanelsKeepTheirPackagesWhenUnloaded()
    {
        using var h = Lobby();
        var pm = PanelManager.Instance;
        var loading = pm.GetPanel("LoadingPanel");
        Assert.NotNull(loading);
        var win = UiManager.Instance.GetWindow<LoadingWin>();
        pm.UnloadPanel("LoadingPanel");
        Assert.NotNull(UiPackages.GetByName("02_Loading"));
        // Unloading drops the panel object but keeps its package and window; entering again makes
        // a new panel.
        Assert.Same(win, UiManager.Instance.GetWindow<LoadingWin>());
        Assert.Null(pm.GetPanel("LoadingPanel"));
        pm.GoToPanel("LoadingPanel");
        Assert.NotSame(loading, pm.GetPanel("LoadingPanel"));
    }

    [Fact]
    public void AGuideButtonWhoseGuidesAreAtTheirLastStepHidesTheArrowCompletesThemAndLetsGo()
    {
        using var h = Lobby();
        var ui = UiManager.Instance;
        var record = ServerDataManager.I.newGuideData;
        // The guide is added after the lobby has opened, so the window is hidden and shown again
        // below to make it look for guides.
        record.GuideUIInfos.Add(new NoviceGuideUIInfo { GuideUIID = 1, Step = 0 });
        var lobby = ui.GetWindow<BaseWin>()!;
        lobby.HideWindow();
        Assert.Contains("BaseWin", ui.GuideArrowPanel);
        ui.ShowWind("BaseWin");

        var button = (UiButton)lobby.GetObjectByName("BattleBtn")!;
        var guide = button.GetController("guide")!;
        Assert.Equal("show", guide.SelectedPage);
        Assert.Single(ui.GuideInfos);
        // Counted while the guide's own click handler is attached, so one fewer is expected after
        // the click.
        int handlers = button.OnClick.Count;

        button.FireClick();
        Assert.Equal(0, guide.SelectedIndex);
        // The click must also mark the record, because that is what keeps the arrow away on the
        // next show.
        Assert.True(record.GuideUIInfos[0].IsComplete);
        Assert.Empty(ui.GuideInfos);
        Assert.Equal(handlers - 1, button.OnClick.Count);

        // A completed guide shows no arrow again.
        lobby.HideWindow();
        ui.ShowWind("BaseWin");
        Assert.Equal(0, guide.SelectedIndex);
        Assert.Empty(ui.GuideInfos);
    }

    [Fact]
    public void AMissingGuideRowIsLoggedAndTheLockOfTheStepIsApplied()
    {
        using var h = Lobby();
        var ui = UiManager.Instance;
        // A guide without a row logs an error naming ID and step; the call must not throw.
        ui.ShowGuideArrow(99, 3);
        Assert.Contains("非线性新手引导配置错误 ID:99 Step:3", h.Errors);

        ServerDataManager.I.newGuideData.UIGuideStep = 1;
        var lobby = ui.GetWindow<BaseWin>()!;
        // The lobby is already open, so the locks are worked out again by hand after the step has
        // changed.
        ui.InitUILock(lobby);
        Assert.Equal("lock", ((UiComponent)lobby.GetObjectByName("BattleBtn")!).GetController("lock")!.SelectedPage);
    }

    [Fact]
    public void FourToastsInQuickSuccessionShowTheNewestThreeNewestOnTop()
    {
        using var h = Lobby();
        English(h);
        var ui = UiManager.Instance;
        // The first key, "Tips_121", is the oldest of four and must drop out, as three toasts fit.
        foreach (var key in new[] { "Tips_121", "Tips_122", "Msg_Ok", "Tips_100" })
        {
            ui.ShowPopupMessage(key, key == "Tips_100" ? "ItemName,Gold" : string.Empty);
        }

        h.Tick();
        var tips = ui.GetWindow<TipsWin>()!;
        // Msg keeps the raw text with {ItemName}; the value from "ItemName,Gold" appears in
        // ShownText below.
        Assert.Equal(["Not enough {ItemName}", "OK", "Not open yet"], tips.PopMessages.Select(m => m.Msg));
        var titles = tips.MsgUIs.Select(s => ((UiText)s.GetChild("title")!).ShownText).ToArray();
        Assert.Equal(["Not enough Gold", "OK", "Not open yet"], titles);
        // A smaller Y is higher on the screen, so slot 0 with the newest toast sits on top.
        Assert.True(tips.MsgUIs[0].Y < tips.MsgUIs[1].Y && tips.MsgUIs[1].Y < tips.MsgUIs[2].Y);
        Assert.Same(tips, UiRoot.Get(h.World).TopWindow);
    }

    [Fact]
    public void AToastFadesOnScheduleWhileTheGameIsPaused()
    {
        using var h = Lobby();
        h.World.Time.FixedDeltaTime = 0.02f;
        // With the time scale at 0, a toast that aged by scaled time would never fade.
        SceneMgr.I.PaushGameTime(true);
        Assert.Equal(0f, h.World.Time.TimeScale);
        var ui = UiManager.Instance;
        ui.ShowPopupMessage("Tips_122", string.Empty);
        var tips = ui.GetWindow<TipsWin>()!;
        var slot = tips.MsgUIs[0];

        // Frames of 1/30 s: the age counts 0.02 s per frame, not the frame's length.
        const float frame = 1f / 30f;
        // 75 frames × 0.02 s = 1.5 s of age, still fully opaque. Counted by frame length it would
        // already be 2.5 s.
        for (int i = 0; i < 75; i++)
        {
            h.World.Tick(frame);
        }

        Assert.Equal(1f, slot.Alpha, 3);
        // 25 more make 100 frames or 2.0 s, where half the opacity is left.
        for (int i = 0; i < 25; i++)
        {
            h.World.Tick(frame);
        }

        Assert.Equal(0.5f, slot.Alpha, 2);
        Assert.True(tips.IsShowing);
        // 27 more make 127 frames or 2.54 s, by which time the toast is removed and the empty
        // window has closed itself.
        for (int i = 0; i < 27; i++)
        {
            h.World.Tick(frame);
        }

        Assert.Empty(tips.PopMessages);
        Assert.False(tips.IsShowing);
    }
}
