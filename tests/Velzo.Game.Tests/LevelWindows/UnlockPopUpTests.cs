/*
 * Follows the unlock pop-up from lobby entry to its close, with small tables that replace the
 * shipped ones. The tutorial record must carry the step and the flag before the lobby is entered,
 * since the lobby decides from them whether to show the pop-up. Each tap sends the shown icon to
 * its control in the lobby, after which the next entry is presented or the window hides and clears
 * the flag. Taps count only while the window accepts them, so the tests step the harness until it
 * does.
 */
using Newtonsoft.Json.Linq;
using QuarnelUI;
using Table;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.LevelWindows;

/// <summary>The unlock pop-up the lobby shows when the tutorial record says controls were unlocked.</summary>
public sealed class UnlockPopUpTests
{
    /// <summary>
    /// Key of the tutorial record in the harness store, used to count its saves and read its saved
    /// text.
    /// </summary>
    private const string Record = "NoviceGuide";

    /// <summary>
    /// Entries are split by semicolons and fields by commas. The first and third entries have three
    /// fields; the second has two and is the malformed one.
    /// </summary>
    private const string TwoGoodOneBad =
        "[{\"UILockIndex\": 5, \"LockUI\": \"\", \"UnLockUI\": \"BaseWin/Btn_Store,Unlock_Store,Unlock_Store;BaseWin/Btn_Bag,Unlock_Bag;BaseWin/Btn_Bag,Unlock_Bag,Unlock_Bag\"}]";

    /// <summary>The lobby entered with the record at unlock step 5 and its pop-up due (no language loaded: texts show their keys).</summary>
    private static SceneFlowHarness Lobby(string? guideRows = null)
    {
        // The tables are given while the harness is set up, so they are in place before any lobby
        // code reads them. Without guide rows that table is left alone.
        var h = new SceneFlowHarness(c =>
        {
            c.Table<TableGuideUILock>(TwoGoodOneBad);
            if (guideRows != null)
            {
                c.Table<TableMainUIGuide>(guideRows);
            }
        });
        var guide = ServerDataManager.I.newGuideData;
        guide.UIGuideStep = 5;
        guide.needUnlockUI = true;
        LobbyRoad.EnterLobby(h);
        return h;
    }

    /// <summary>
    /// Steps the harness until the window shows, then returns it. Input may still be disabled at
    /// that point.
    /// </summary>
    private static NewSystemUnLockWin PopUp(SceneFlowHarness h)
    {
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow<NewSystemUnLockWin>() is { IsShowing: true }), "the lobby shows the pop-up");
        return UiManager.Instance.GetWindow<NewSystemUnLockWin>()!;
    }

    private static void Tap(SceneFlowHarness h)
    {
        var root = UiRoot.Get(h.World);
        // Touches are taken in screen coordinates, so the design point is converted first. The
        // tick between press and release lets the root see two separate phases.
        var at = root.DesignToScreen(new Vector2(600f, 1500f));
        root.HandleTouch(0, UiTouchPhase.Began, at);
        h.Tick();
        root.HandleTouch(0, UiTouchPhase.Ended, at);
        h.Tick();
    }

    [Fact]
    public void TwoGoodEntriesArePresentedTheBadOneLoggedThenThePopUpHidesAndClearsTheFlagForGood()
    {
        using var h = Lobby();
        var win = PopUp(h);
        // Counted once the pop-up is up, so saves made on the way into the lobby do not matter
        // below. A record that was never saved counts as 0.
        int saves = h.Store.SaveCounts.GetValueOrDefault(Record);
        // Keeps only messages with the table error prefix, so unrelated errors cannot fail the
        // test. The bad entry is logged exactly once.
        Assert.Equal(["GuideUILock配置表错误 index:5"], h.Errors.Where(e => e.StartsWith(NewSystemUnLockWin.ConfigError, StringComparison.Ordinal)));
        Assert.Equal(["Unlock_Store"], win.Presented);

        Assert.True(h.RunUntil(() => win.IsTapEnabled));
        Tap(h);
        Assert.True(h.RunUntil(() => win.Presented.Count == 2 && win.IsTapEnabled));
        Assert.Equal(["Unlock_Store", "Unlock_Bag"], win.Presented);
        // With the last icon still showing, the flag stays set; it is cleared only when the window
        // closes.
        Assert.True(ServerDataManager.I.newGuideData.needUnlockUI);

        Tap(h);
        Assert.True(h.RunUntil(() => !win.IsShowing));
        Assert.Equal(2, win.Presented.Count);
        Assert.False(ServerDataManager.I.newGuideData.needUnlockUI);
        // Closing writes the record exactly once.
        Assert.Equal(saves + 1, h.Store.SaveCounts[Record]);
        Assert.False((bool)JObject.Parse(h.Store.Rows[Record].Json)["needUnlockUI"]!);
    }

    [Fact]
    public void ATapDuringTheUnlockTransitionOrTheFlightDoesNothing()
    {
        using var h = Lobby();
        var win = PopUp(h);

        // "SkillUnlock" is still playing.
        Assert.False(win.IsTapEnabled);
        Tap(h);
        Assert.Equal(["Unlock_Store"], win.Presented);
        Assert.True(h.RunUntil(() => win.IsTapEnabled));

        // This tap starts the flight and turns input off, so the two after it must not skip an
        // entry.
        Tap(h);
        Assert.False(win.IsTapEnabled);
        Tap(h);
        Tap(h);
        Assert.Single(win.Presented);
        Assert.True(h.RunUntil(() => win.Presented.Count == 2));
    }

    [Fact]
    public void TheIconReachesItsHubControlInTheFlightTime()
    {
        using var h = Lobby();
        var win = PopUp(h);
        Assert.Equal(0.6f, win.FlyTime);
        Assert.True(h.RunUntil(() => win.IsTapEnabled));
        var fly = win.GetObjectByName("iconFly")!;
        var store = UiManager.Instance.GetWindow<BaseWin>()!.GetObjectByName("Btn_Store")!;
        // Both positions are taken in root coordinates before the tap, as the icon leaves its
        // place afterwards.
        var start = fly.LocalToRoot(Vector2.Zero);
        var end = store.LocalToRoot(Vector2.Zero);

        Tap(h);
        // Two ticks short of 0.3 s, since Tap has already run one after the release. The icon is
        // then just before the middle.
        int half = (int)(0.3f / SceneFlowHarness.Step) - 2;
        h.Tick(half);
        var mid = fly.LocalToRoot(Vector2.Zero);
        Assert.True(Vector2.Distance(mid, start) > 1f && Vector2.Distance(mid, end) > 1f, "half-way through the flight");
        Assert.False(win.IsTapEnabled);

        // The flight ends after 0.6 s; the window keeps the icon there until the next entry is presented.
        h.Tick((int)(0.6f / SceneFlowHarness.Step) - half - 4);
        // The ticks since the release stay about three short of 0.6 s, so the icon only has to be
        // within 8 units of its target.
        Assert.True(Vector2.Distance(fly.LocalToRoot(Vector2.Zero), end) < 8f, fly.LocalToRoot(Vector2.Zero) + " vs " + end);
        Assert.Single(win.Presented);
        Assert.True(h.RunUntil(() => win.Presented.Count == 2, 20));
    }

    [Fact]
    public void NoRowForTheStepHidesAtOnce()
    {
        var h = new SceneFlowHarness(c => c.Table<TableGuideUILock>("[]"));
        using (h)
        {
            var guide = ServerDataManager.I.newGuideData;
            guide.UIGuideStep = 5;
            guide.needUnlockUI = true;
            LobbyRoad.EnterLobby(h);
            // No stepping is needed: with no row for step 5, the flag is already cleared when the
            // lobby entry returns.
            Assert.False(guide.needUnlockUI);
            Assert.False(UiManager.Instance.IsOpenWindow("NewSystemUnLockWin"));
        }
    }

    [Fact]
    public void TheMainUIGuideOfTheReachedStepStartsWhenThePopUpEnds()
    {
        // Both rows belong to step 5, so the test also shows that the guide starts with the first,
        // 51.
        var rows = "[{\"GuideID\": 51, \"GuideStep\": 5, \"ArrowObject\": \"BaseWin/Btn_Store\", \"IsMask\": true, \"NextStepID\": 0},"
            + "{\"GuideID\": 52, \"GuideStep\": 5, \"ArrowObject\": \"\", \"NextStepID\": 0}]";
        using var h = Lobby(rows);
        var win = PopUp(h);
        Assert.Null(UiManager.Instance.GetWindow<GuideWin>());
        // Two good entries need two taps. After the first the count reaches 2; after the second no
        // third entry comes, so the wait ends with the window hidden.
        for (int i = 0; i < 2; i++)
        {
            Assert.True(h.RunUntil(() => win.IsTapEnabled || !win.IsShowing));
            Tap(h);
            Assert.True(h.RunUntil(() => win.Presented.Count == i + 2 || !win.IsShowing));
        }

        Assert.True(h.RunUntil(() => !win.IsShowing));
        var guide = UiManager.Instance.GetWindow<GuideWin>();
        Assert.True(guide is { IsShowing: true });
        Assert.Equal(51u, guide!.CurrentGuideData!.GuideID);
        Assert.Equal("BaseWinPanel", PanelManager.Instance.CurrentPanelName);
        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
    }
}
