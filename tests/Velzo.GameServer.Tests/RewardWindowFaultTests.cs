/*
 * Plays a returning player in the lobby against a real test server, breaks one endpoint, opens the
 * window that depends on it and presses its claim or buy button. The fault is set only after the
 * hub has settled, so start-up runs against a healthy server and the failure lands on the window
 * alone. Whatever the endpoint answers, the modal wait must come down again and no exception may
 * reach the test.
 */
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Engine.UI;

namespace Velzo.GameServer.Tests;

/// <summary>The quest, activity and gift windows opened from the hub while one of their endpoints fails or answers empty.</summary>
[Collection(ClientCollection.Name)]
public sealed class RewardWindowFaultTests
{
    private const string Returning = "demo-returning";

    /// <summary>
    /// Nine pairs of window and endpoint, each with three kinds of fault, make 27 cases. The window
    /// name has to match a label of the switch in the test; another name would fall to the gift
    /// branch.
    /// </summary>
    public static TheoryData<string, string, FaultKind> Faults()
    {
        var data = new TheoryData<string, string, FaultKind>();
        foreach (var kind in (FaultKind[])[FaultKind.ServerError, FaultKind.EmptyOk, FaultKind.Code])
        {
            data.Add("QuestWin", ServiceConfig.Adr_TaskDetail, kind);
            data.Add("QuestWin", ServiceConfig.Adr_GetRewardTask, kind);
            data.Add("QuestWin", ServiceConfig.Adr_BattlePassDetail, kind);
            data.Add("ActivityWin", ServiceConfig.Adr_TaskDetail, kind);
            data.Add("ActivityWin", ServiceConfig.Adr_CarnivalDetail, kind);
            data.Add("ActivityWin", ServiceConfig.Adr_GetRewardTask, kind);
            data.Add("NewPlayerGiftWin", ServiceConfig.Adr_ShopShelfDetail, kind);
            data.Add("NewPlayerGiftWin", ServiceConfig.Adr_TaskDetail, kind);
            data.Add("NewPlayerGiftWin", ServiceConfig.Adr_ShopBuy, kind);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task NoWindowLeavesTheWaitUpAndNothingThrows(string window, string path, FaultKind kind)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        game.StartAndLeave();
        var hub = game.Window<BaseWin>()!;
        // Refreshes still pending in the hub would otherwise run into the fault set below.
        Assert.True(game.RunUntil(() => hub.RefreshPending <= 0));
        game.Wait(0.3);

        // A daily task and the day's sign-in ready to claim.
        Assert.True(game.Client.GMTaskUpdate(10101, 3, 2, out _));
        server.Options.Faults.Set(path, new Fault(kind, 4000001));
        switch (window)
        {
            case "QuestWin":
                game.Tap((UiComponent)hub.Find("DailyQusetBtn")!, "Task_Button");
                Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting));
                var quests = game.Window<QuestWin>()!;
                // The list may be empty when the fault hits the call that fills it. The claim is
                // then skipped, and the case checks only that opening the window ends the wait.
                if (quests.DailyQuestList!.NumChildren > 0)
                {
                    ((UiButton)((UiComponent)quests.DailyQuestList.GetChildAt(0)).GetChild("Ready")!).FireClick();
                }

                break;
            case "ActivityWin":
                game.Tap((UiComponent)hub.Find("sign")!, "sign_button");
                Assert.True(game.RunUntil(() => game.Window<ActivityWin>() != null && !game.Root.IsModalWaiting));
                var activities = game.Window<ActivityWin>()!;
                // The pattern fails on a missing list as well as on an empty one, so the click
                // happens only when there is a first entry.
                if (activities.ActiveActivitys.Values.Select(static p => p.GetChild("NewPlayerList")).OfType<UiList>().FirstOrDefault() is { NumChildren: > 0 } signs)
                {
                    ((UiButton)((UiComponent)signs.GetChildAt(0)).GetChild("Btn_Get")!).FireClick();
                }

                // Visits the tabs one at a time and waits for each to settle, so a wait left up is
                // pinned to the tab that caused it.
                foreach (var tab in activities.BtnList!.Children)
                {
                    activities.SelectActivity((uint)tab.UserData!);
                    Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting));
                }

                break;
            default:
                game.Tap(hub, "Btn_Gift");
                Assert.True(game.RunUntil(() => game.Window<NewPlayerGiftWin>() != null && !game.Root.IsModalWaiting));
                var gifts = game.Window<NewPlayerGiftWin>()!;
                // The button gets a value only where the window left UserData null, so the click
                // has one to work with even if the shelf data failed to arrive.
                gifts.LevelGiftPanel!.GetChild("BuyBTN")!.UserData ??= 13010u;
                ((UiButton)gifts.LevelGiftPanel!.GetChild("BuyBTN")!).FireClick();
                gifts.UiCtrls["Gift"].SelectedPage = "Purple";
                break;
        }

        // Gives the answers to the last click time to arrive before the final check.
        game.Wait(0.8);
        Assert.False(game.Root.IsModalWaiting);
    }
}
