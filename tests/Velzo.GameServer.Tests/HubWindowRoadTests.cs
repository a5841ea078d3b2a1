/*
 * Runs the lobby client frame by frame against a real server and checks what the hub window shows
 * and opens. EnterLobby brings a LobbyRig to the hub. Through the rig's ScriptedWire a test can
 * replace an answer, rewrite the server's data, hold an answer back or make it fail; this has to
 * be set before EnterLobby, because the hub sends its refresh when it is shown. Script arranges
 * answers that move every badge from its unrefreshed state, Read gathers the badges into one
 * record, and the refresh tests compare that record with AllIn or a variation of it.
 */
using System.Text.Json.Nodes;
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.GameServer.Tests;

/// <summary>The lobby hub against the real host: its refresh on every showing, its badges, the sign-in button and the road to battle.</summary>
[Collection(ClientCollection.Name)]
public sealed class HubWindowRoadTests
{
    private const string Returning = "demo-returning";

    /// <summary>The first request of each of the six reads of the refresh.</summary>
    private const string QuestTasks = ServiceConfig.Adr_TaskDetail + " \"taskType\":1}";
    /// <summary>
    /// Path and body ending together form the key, since several reads share the task path and
    /// differ only in their task type.
    /// </summary>
    private const string SignTasks = ServiceConfig.Adr_TaskDetail + " \"taskType\":10}";
    private static readonly string[] SixReads = [QuestTasks, ServiceConfig.Adr_BattlePassDetail, ServiceConfig.Adr_CheckAFK, SignTasks, ServiceConfig.Adr_AllItems, ServiceConfig.Adr_UserInfo];

    /// <summary>What the hub shows once the refresh is in.</summary>
    public sealed record Badges(string? Quest, string? Gift, string? Sign, int Money, string? PassLevel, long Gold);

    /// <summary>
    /// The outcome of Script: quest status 3 gives "ready", gift status 2 "Show", sign-in status 3
    /// "Ready", the old idle start gives Money index 3, and level 2 and gold 4321 come through as
    /// they are.
    /// </summary>
    private static readonly Badges AllIn = new("ready", "Show", "Ready", 3, "2", 4321);

    /// <summary>Task answers with a claimable quest, a gift still to buy and a sign-in to claim; the others empty.</summary>
    private static void Script(ScriptedWire wire)
    {
        // The closing brace in the search text matters: without it, the text for type 1 would also
        // be found in a body that asks for type 10.
        wire.Answer[ServiceConfig.Adr_TaskDetail] = body =>
            body.Contains("\"taskType\":1}", StringComparison.Ordinal) ? "[{\"taskId\":11,\"taskType\":1,\"status\":3}]"
            : body.Contains("\"taskType\":5}", StringComparison.Ordinal) ? "[{\"taskId\":51,\"taskType\":5,\"status\":2}]"
            : body.Contains("\"taskType\":10}", StringComparison.Ordinal) ? "[{\"taskId\":101,\"taskType\":10,\"status\":3}]"
            : "[]";
        wire.Rewrite[ServiceConfig.Adr_BattlePassDetail] = data => data["level"] = 2;
        // A start this far back makes the idle time as long as it can count, whatever the server's
        // clock says.
        wire.Rewrite[ServiceConfig.Adr_CheckAFK] = data => data["afkStartTime"] = "2000-01-01 00:00:00";
        wire.Rewrite[ServiceConfig.Adr_UserInfo] = data => data["gold"] = 4321;
    }

    /// <summary>
    /// A control that is missing gives null, or -1 for Money, instead of an exception, so a test
    /// can poll this while the hub is still filling and print the result when it fails. Gold is
    /// taken from the player data, not from a control.
    /// </summary>
    private static Badges Read(BaseWin hub)
    {
        string? Page(UiObject? o, string c) => (o as UiComponent)?.GetController(c)?.SelectedPage;
        var quest = (hub.Find("DailyQusetBtn") as UiComponent)?.GetChild("Task_Button");
        var sign = (hub.Find("sign") as UiComponent)?.GetChild("sign_button");
        var money = (hub.Find("AFKBtn") as UiComponent)?.GetController("Money")?.SelectedIndex ?? -1;
        var pass = ((hub.Find("Btn_BattlePass") as UiComponent)?.GetChild("Exp") as UiComponent)?.GetChild("LevelCount")?.Text;
        return new Badges(Page(quest, "Ready"), Page(hub.Find("Btn_Gift"), "Note"), Page(sign, "State"), money, pass, ServerDataManager.I.MainPlayerData.coinCount);
    }

    private static BaseWin EnterLobby(LobbyRig game)
    {
        game.StartAndLeave();
        Assert.IsType<SceneMainUI>(game.Mgr.CurrentScene);
        var hub = game.Window<BaseWin>();
        Assert.True(hub is { IsShowing: true });
        return hub;
    }

    [Fact]
    public async Task TheSixReadsAnsweredInReverseOrderEachSetTheirOwnBadge()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        Script(game.Wire);
        // The holds are in place before the lobby is entered, so none of the six answers can slip
        // through.
        foreach (var read in SixReads)
        {
            game.Wire.Hold[read] = true;
        }

        var hub = EnterLobby(game);
        // All six must be waiting at once, which proves that none of them is sent only after
        // another's answer. The release below then hands them back in reverse.
        Assert.True(game.RunUntil(() => game.Wire.Held.Count == SixReads.Length), string.Join(", ", game.Wire.Held));
        game.Wire.ReleaseHeld(static held => held.Reverse());
        Assert.True(game.RunUntil(() => Read(hub) == AllIn), Read(hub).ToString());
        Assert.False(game.Root.IsModalWaiting);
    }

    /// <summary>
    /// Each row fails one read and names what the hub then keeps. The quest row loses the gift
    /// badge too, because the gift's list belongs to the same chain of task reads. The item read
    /// has no badge and so no row.
    /// </summary>
    public static TheoryData<string, Badges> OneFails => new()
    {
        { QuestTasks, AllIn with { Quest = "normal", Gift = "Hide" } },
        { ServiceConfig.Adr_BattlePassDetail, AllIn with { PassLevel = "1" } },
        { ServiceConfig.Adr_CheckAFK, AllIn with { Money = 0 } },
        { SignTasks, AllIn with { Sign = "Normal" } },
        { ServiceConfig.Adr_UserInfo, AllIn with { Gold = -1 } },
    };

    [Theory]
    [MemberData(nameof(OneFails))]
    public async Task AFailingReadLeavesOnlyItsOwnBadgeAsItWas(string failing, Badges expected)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        Script(game.Wire);
        game.Wire.Fail[failing] = true;
        var hub = EnterLobby(game);
        // With the user read failing, this is still the value from the login. It is not known when
        // the rows are built, so -1 stands in for it there and is replaced below.
        long loginGold = ServerDataManager.I.MainPlayerData.coinCount;
        if (expected.Gold < 0)
        {
            expected = expected with { Gold = loginGold };
        }

        // A fixed wait, not RunUntil: the test must also catch a badge that changes late, and an
        // early match would end the polling too soon.
        game.Wait(1.0);
        Assert.Equal(expected, Read(hub));
        Assert.False(game.Root.IsModalWaiting);
    }

    [Fact]
    public async Task TheFrameLoopTakesAReturningPlayerToTheHubAndItsBattleWithTheServersVehicle()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var hub = EnterLobby(game);
        game.Wait(1.0);

        // The refresh: the task lists (the day's sign-in is claimable, so the festival list is not asked for),
        // the battle pass, the idle view, the items and the user.
        var counts = new[] { ServiceConfig.Adr_TaskDetail, ServiceConfig.Adr_BattlePassDetail, ServiceConfig.Adr_CheckAFK, ServiceConfig.Adr_AllItems, ServiceConfig.Adr_UserInfo }
            .Select(game.Wire.Count).ToArray();
        Assert.Equal([5, 1, 1, 1, 1], counts);

        // The sign button's blocking check runs inside the loop and ends with the activity window.
        game.Tap((UiComponent)hub.Find("sign")!, "sign_button");
        // The check needs an answer from the server, so the wait is bounded by the client's own
        // network timeout.
        Assert.True(game.RunUntil(() => game.Window<ActivityWin>()?.IsShowing == true, NetWorkDataServices.DefaultTimeOut.TotalSeconds));

        // The window loads its first activity behind its own wait, which its answer closes.
        Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting, 5));
        // The window is hidden first so that the next tap reaches the hub's battle button.
        game.Window<ActivityWin>()?.HideWindow();

        game.Tap(hub, "BattleBtn");
        // Being the current scene is not enough; the car data is read once the scene has finished
        // its set-up.
        Assert.True(game.RunUntil(() => game.Mgr.CurrentScene is SceneBattle { IsSceneInited: true }));
        var car = ServerDataManager.I.MainPlayerData.CurrentRole;
        Assert.NotEqual(0, car.CarServerID);
        Assert.Equal(4, car.CarWeaponIDs.Count(static id => id != 0));
        Assert.Equal(car.CarID, game.Mgr.MainPlayer.CurrentCarID);
    }

    [Fact]
    public async Task APlayerLevelWithoutARowShowsAFullBarAndMax()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var hub = EnterLobby(game);
        var profile = ServerDataManager.I.MainPlayerData;
        profile.PlayerLevel = 999;
        profile.PlayerMaxExp = 0;
        profile.PlayerExp = 5;
        // Setting the profile does not redraw the hub; the event does.
        EventManager.DispatchEvent(GameEventType.PlayerDataChanged);

        var info = (UiComponent)hub.Find("Btn_PlayerInfor")!;
        var bar = (UiProgressBar)info.GetChild("Exp")!;
        // A maximum of 0 would leave the bar without a range, so it is shown as 1 of 1. The
        // profile keeps its 0, as the next assertion checks, so the full bar exists for display
        // alone.
        Assert.Equal((1d, 1d, "Max"), (bar.Value, bar.Max, info.GetController("Level")!.SelectedPage));
        Assert.Equal(0, profile.PlayerMaxExp);
        Assert.Equal("Lv.999", string.Concat(((UiText)info.GetChild("LV")!).Runs.Select(static r => r.Text)));
    }

    [Fact]
    public async Task ANodeSelectedOnTheMapIsKeptButChangesNoControl()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var hub = EnterLobby(game);
        var enter = hub.Find("Enter")!;
        // Switched off beforehand as a marker: a node selection that touched the button would turn
        // it on again and be noticed.
        enter.Touchable = false;
        var color = hub.UiCtrls["EnterBtnColor"].SelectedPage;

        var node = new LevelInfo { levelID = 1001, PointIndex = 0, IsActive = true };
        EventManager.DispatchEvent(GameEventType.SelectLevel, node);
        Assert.Same(node, hub.CurrentLevel);
        Assert.False(enter.Touchable);
        Assert.Equal(color, hub.UiCtrls["EnterBtnColor"].SelectedPage);

        // The same level with PointIndex -1 stands for the area instead of a node on it, and this
        // selection does enable and colour the button.
        var area = new LevelInfo { levelID = 1001, PointIndex = -1, IsActive = true, SublevelName = "01" };
        EventManager.DispatchEvent(GameEventType.SelectLevel, area);
        Assert.True(enter.Touchable);
        Assert.Equal("blue", hub.UiCtrls["EnterBtnColor"].SelectedPage);
    }

    /// <summary>
    /// One sign-in task is already drawn (status 4) and the row sets the other. With 4 nothing is
    /// left and the window lists 8 alone; with 3 one can still be claimed and it lists 7 and 8.
    /// Activity 9 is closed and appears in neither case.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(3, true)]
    public async Task ASignInWhoseTasksAreAllDrawnIsNotOfferedAFestivalIsWhenOpen(int signStatus, bool signOffered)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        game.Wire.Answer[ServiceConfig.Adr_ActivityList] = _ =>
            "[{\"activityId\":7,\"isOpen\":1,\"activityType\":5},{\"activityId\":8,\"isOpen\":1,\"activityType\":1,\"userStartTime\":\"2026-12-01 00:00:00\"},{\"activityId\":9,\"isOpen\":0,\"activityType\":1,\"userStartTime\":\"x\"}]";
        game.Wire.Answer[ServiceConfig.Adr_TaskDetail] = body =>
            body.Contains("\"taskType\":10}", StringComparison.Ordinal) ? "[{\"taskId\":1,\"status\":4},{\"taskId\":2,\"status\":" + signStatus + "}]" : "[]";
        var hub = EnterLobby(game);
        game.Wait(0.5);

        hub.OnClickSign();
        Assert.True(game.RunUntil(() => game.Window<ActivityWin>()?.IsShowing == true));
        var win = game.Window<ActivityWin>()!;
        Assert.Equal(signOffered ? [7u, 8u] : [8u], win.ActivityIds);
        // The start time comes from the open activity 8; the "x" of closed activity 9 would show
        // up here if it were taken instead.
        Assert.Equal("2026-12-01 00:00:00", win.FestivalStart);
        Assert.False(game.Root.IsModalWaiting);
    }

    [Fact]
    public async Task AFailedActivityListClosesTheWaitAndOpensNothing()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        game.Wire.Fail[ServiceConfig.Adr_ActivityList] = true;
        var hub = EnterLobby(game);

        hub.OnClickSign();
        // The wait is up as soon as the click returns, before another frame has run.
        Assert.True(game.Root.IsModalWaiting);
        Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting));
        // A few more frames give a window that opens late the chance to appear, so that the null
        // below means something.
        game.Wait(0.2);
        Assert.Null(game.Window<ActivityWin>());
    }
}
