/*
 * Feeds hand-written guide rows into the configuration, enters the lobby and opens the guide
 * overlay above it. OnGuide starts a step by its id; touches sent through the UI root then move
 * along the chain of next ids, and ticks carry the timed parts such as unlocking and the drag
 * demonstration. The tests look at the overlay's masks, arrow and target, at the lobby window
 * beneath it, and at the saved guide record.
 */
using Newtonsoft.Json.Linq;
using QuarnelUI;
using Table;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.LevelWindows;

/// <summary>The unlock pop-up and the main-UI guide overlay over the lobby hub.</summary>
public sealed class GuideOverlayTests
{
    private const string Record = "NoviceGuide";

    /// <summary>
    /// Builds one table row as JSON. By default it has no target, mask, dialog or next step, so
    /// each test names just what it is about; a next id of 0 ends the chain.
    /// </summary>
    private static string Row(uint id, string arrow, bool mask = false, uint next = 0, bool end = false, string unlock = "", float unlockTime = 0f, int step = 7, int special = 0, string correlation = "", string dialog = "") =>
        new JObject
        {
            ["GuideID"] = id, ["GuideStep"] = step, ["ArrowObject"] = arrow, ["CorrelationObject"] = correlation, ["UnlockUI"] = unlock,
            ["UnlockUITime"] = unlockTime, ["IsMask"] = mask, ["NextStepID"] = next, ["IsEndStep"] = end, ["SpecialType"] = special,
            ["DialogText"] = dialog, ["RoleImage"] = "Head_Pilot", ["DialogPosition"] = 1,
        }.ToString(Newtonsoft.Json.Formatting.None);

    private static SceneFlowHarness Lobby(params string[] guideRows)
    {
        // The rows are joined into one JSON array and supplied while the harness is built, before
        // the lobby is entered.
        var h = new SceneFlowHarness(c => c.Table<TableMainUIGuide>("[" + string.Join(",", guideRows) + "]"));
        LobbyRoad.EnterLobby(h);
        return h;
    }

    private static GuideWin Guide(uint id)
    {
        // Opened over the current scene, so the lobby window stays beneath and its controls remain
        // available as targets.
        var guide = Assert.IsType<GuideWin>(PanelManager.Instance.OpenOverCurrent("GuidePanel", "GuideWin"));
        guide.OnGuide(id);
        return guide;
    }

    private static BaseWin Hub => UiManager.Instance.GetWindow<BaseWin>()!;

    private static void Touch(SceneFlowHarness h, Vector2 design)
    {
        var root = UiRoot.Get(h.World);
        // Callers give design coordinates, while the root expects screen positions.
        var at = root.DesignToScreen(design);
        root.HandleTouch(0, UiTouchPhase.Began, at);
        // A tick separates press and release, so they are handled in different frames as a real
        // tap would be.
        h.Tick();
        root.HandleTouch(0, UiTouchPhase.Ended, at);
        h.Tick();
    }

    private static Vector2 CentreOf(UiObject o) => o.LocalToRoot(o.Size / 2f);

    /// <summary>
    /// Both corners are converted to root space, so rectangles of objects with different parents
    /// can be compared.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) RootRect(UiObject o) => (o.LocalToRoot(Vector2.Zero), o.LocalToRoot(o.Size));

    /// <summary>
    /// The pivots are centre, one corner and another. A hole placed by the target's position rather
    /// than its rectangle would match at some pivots and be shifted at others.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    public void AMaskedStepPutsTheHoleOverItsTargetWhateverTheTargetsPivot(float px, float py)
    {
        using var h = Lobby(Row(1, "BaseWin/Btn_Store", mask: true));
        var store = Hub.GetObjectByName("Btn_Store")!;
        store.SetPivot(px, py);

        var guide = Guide(1);
        h.Tick(40);

        var hole = guide.Window!;
        var (min, max) = RootRect(store);
        Assert.Equal(min, hole.LocalToRoot(Vector2.Zero));
        Assert.Equal(max, hole.LocalToRoot(hole.Size));
        var mask = Assert.IsType<HollowOutMask>(guide.Mask);
        // A masked step uses its own arrow and the hollow mask; the plain pair must be off.
        Assert.True(mask.Visible && guide.MaskArrow!.Visible && !guide.NormalMask!.Visible && !guide.Arrow!.Visible);
        // The mask keeps the hole in its own coordinates, so they are converted before comparing.
        Assert.Equal((min, max), (mask.LocalToRoot(mask.TargetMin), mask.LocalToRoot(mask.TargetMax)));
    }

    [Fact]
    public void ATouchInsideTheHoleReachesTheTargetAndMovesOnOneOutsideItDoesNothing()
    {
        using var h = Lobby(Row(1, "BaseWin/Btn_Store", mask: true, next: 2), Row(2, "BaseWin/BattleBtn", mask: true));
        var store = Hub.GetObjectByName("Btn_Store")!;
        int clicks = 0;
        // A listener on the lobby button itself shows whether the touch really passes through the
        // overlay.
        store.OnClick.Add(() => clicks++);
        var guide = Guide(1);
        h.Tick(40);

        // This point lies outside the hole: the button gets no click and the guide stays on step
        // 1.
        Touch(h, new Vector2(600f, 900f));
        Assert.Equal((0, 1u), (clicks, guide.CurrentGuideData!.GuideID));

        // The same touch must do both: click the button and move the guide to step 2.
        Touch(h, CentreOf(store));
        Assert.Equal(1, clicks);
        Assert.Equal(2u, guide.CurrentGuideData!.GuideID);
        Assert.True(guide.IsShowing);
    }

    /// <summary>
    /// Each path fails at a different depth: no control given, unknown window, unknown child,
    /// unknown nested part.
    /// </summary>
    public static TheoryData<string, string> BadPaths => new()
    {
        { "BaseWin", "新手指引配置表出错,手指指向UI配置错误:BaseWin" },
        { "NoSuchWin/Btn_Store", "手指指向UI配置错误 窗口:NoSuchWin 没找到!" },
        { "BaseWin/NoSuchChild", "手指指向UI配置错误 窗口:BaseWin 没找到!" },
        { "BaseWin/Btn_Store/NoSuchPart", "手指指向UI配置错误 控件:NoSuchPart 没找到!" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void ABadTargetPathShowsItsErrorVerbatimAndClosesTheOverlay(string path, string error)
    {
        using var h = Lobby(Row(1, path, mask: true));
        var guide = Guide(1);
        h.Tick();

        Assert.False(guide.IsShowing);
        Assert.Equal(error, UiManager.Instance.PopupMessages[^1].Key);
        // The error must also reach the tips window, not just the message list.
        var tips = UiManager.Instance.GetWindow<TipsWin>()!;
        Assert.Equal(error, tips.PopMessages[0].Msg);
    }

    [Fact]
    public void TouchesWalkTheStepChainAndStepZeroClosesTheOverlay()
    {
        using var h = Lobby(Row(1, "", next: 2, dialog: "Guide_Talk_1"), Row(2, "BaseWin/BattleBtn"));
        var guide = Guide(1);
        h.Tick();
        Assert.True(guide.NormalMask!.Visible);
        Assert.True(guide.Dialog!.Visible);

        // Step 1 has no target, so a touch anywhere moves on; step 2 has no dialog, which must
        // therefore disappear.
        Touch(h, new Vector2(600f, 900f));
        Assert.Equal(2u, guide.CurrentGuideData!.GuideID);
        Assert.False(guide.Dialog.Visible);
        Assert.True(guide.IsShowing);

        // Step 2 has a next id of 0, so this touch closes the overlay.
        Touch(h, new Vector2(600f, 900f));
        Assert.False(guide.IsShowing);

        // The old target no longer drives the guide.
        ((UiButton)Hub.GetObjectByName("BattleBtn")!).FireClick();
        Assert.False(guide.IsShowing);
    }

    [Fact]
    public void AnEndStepSavesTheNextUnlockStepAndAnUnknownIdDoesNothing()
    {
        using var h = Lobby(Row(1, "", end: true, step: 7));
        int saves = h.Store.SaveCounts.GetValueOrDefault(Record);
        // No row has this id, so no step becomes current and nothing is saved.
        var guide = Guide(99);
        Assert.Null(guide.CurrentGuideData);
        Assert.Equal(saves, h.Store.SaveCounts.GetValueOrDefault(Record));

        guide.OnGuide(1);

        // The row's step is 7 and the record stores the one after it, 8. An end step saves as soon
        // as it starts, without a touch.
        Assert.Equal(8, ServerDataManager.I.newGuideData.UIGuideStep);
        Assert.Equal(saves + 1, h.Store.SaveCounts[Record]);
        // The stored JSON is read back too, since the value in memory alone would not prove the
        // save.
        Assert.Equal(8, (int)JObject.Parse(h.Store.Rows[Record].Json)["UIGuideStep"]!);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void UnlockPagesPlayAtOnceAndTheTargetShowsAfterTheUnlockTimeAtAnyFrameRate(int fps)
    {
        using var h = Lobby(Row(1, "BaseWin/Enter", unlock: "BaseWin/Enter,BaseWin/BattleBtn", unlockTime: 2f));
        var enter = (UiComponent)Hub.GetObjectByName("Enter")!;
        var lockCtrl = enter.GetController("lock")!;
        // The page is set to locked first, so the change to "unlock" can be credited to the guide.
        // It is checked before any tick.
        lockCtrl.SetSelectedPage("lock");
        var guide = Guide(1);
        Assert.Equal("unlock", lockCtrl.SelectedPage);
        Assert.True(guide.UnlockMask!.Visible);
        Assert.False(guide.Arrow!.Visible);

        float step = 1f / fps;
        // At 30 frames per second this is about 57 ticks, and the second loop adds about 6. The 2
        // s unlock time falls between the two, so a wait counted in frames would fail at some of
        // the rates.
        int before = (int)(1.9f * fps);
        for (int i = 0; i < before; i++)
        {
            h.World.Tick(step);
        }

        Assert.True(guide.UnlockMask.Visible, "still unlocking at 1.9 s");
        for (int i = 0; i < (int)(0.2f * fps); i++)
        {
            h.World.Tick(step);
        }

        Assert.False(guide.UnlockMask.Visible, "the target shows by 2.1 s");
        Assert.True(guide.Arrow.Visible);
        Assert.Same(enter, guide.Target);
    }

    [Fact]
    public void TheDragDemonstrationLoopsBetweenItsTwoPairsAndStopsOnTheNextStep()
    {
        // Three lobby controls supply the positions for the two start and end pairs the hand moves
        // between.
        using var h = Lobby(Row(1, "", next: 2, special: 1, correlation: "BaseWin/Btn_Store,BaseWin/Btn_Bag,BaseWin/Btn_BattlePass"), Row(2, ""));
        var guide = Guide(1);
        var hand = guide.Arrow!;
        Assert.Equal(guide.startpos1, hand.Position);
        h.Tick(60 + 85);
        // The hand is still easing here, so being within 2 units of the end is enough.
        Assert.True(Vector2.Distance(guide.endpos1, hand.Position) < 2f, hand.Position + " vs " + guide.endpos1);
        h.Tick(10);
        // Ten ticks later the hand has jumped to the start of the second pair.
        Assert.Equal(guide.startpos2, hand.Position);

        // The next step has no target: the hand goes to the empty rectangle and stays there.
        Touch(h, new Vector2(600f, 900f));
        Assert.Null(guide.waittweener);
        // A tween left running would move the hand again during these ticks.
        h.Tick(300);
        Assert.Equal(Vector2.Zero, hand.Position);
    }
}
