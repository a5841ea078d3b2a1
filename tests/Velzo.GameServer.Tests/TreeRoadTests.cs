/*
 * Plays through the tree challenge from the hub: starting a node and repeating it, claiming an
 * opened node's awards, and changing trunk and difficulty while the door and the slide move.
 * OpenTree brings a fresh client to the tree window with its door open, after an optional change
 * to the level data. The tests then tap and compare the windows with the data shared through
 * ServerDataManager. Animations take frames, so each step waits for the flags IsPlayTion,
 * IsChangeDiffculity and IsClose before the next.
 */
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Engine.UI;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.GameServer.Tests;

/// <summary>The tree challenge reached from the hub by taps, against the real host.</summary>
[Collection(ClientCollection.Name)]
public sealed class TreeRoadTests
{
    private const string Returning = "demo-returning";

    private static TreebattleWin OpenTree(LobbyRig game, Action<ServerLevelData>? before = null)
    {
        game.StartAndLeave();
        var hub = game.Window<BaseWin>();
        Assert.True(hub is { IsShowing: true });
        // Created here if still missing, because the callback below and the tests index into it
        // without a null check.
        if (ServerDataManager.I.LevelData.TreeChallengeDatas == null)
        {
            game.Mgr.InitTreeChallengeData();
        }

        // Must come before the tap, so that the window is built from the changed data.
        before?.Invoke(ServerDataManager.I.LevelData);
        Assert.True(game.RunUntil(() => hub.RefreshPending == 0 && !game.Root.IsModalWaiting), "the hub's refresh never ended");
        game.Tap(hub, "Btn_TreeBattle");
        var tree = game.Window<TreebattleWin>();
        Assert.True(tree is { IsShowing: true });
        Assert.True(game.RunUntil(() => !tree.IsChangeDiffculity && !tree.IsClose), "the door never opened");
        return tree;
    }

    /// <summary>
    /// Reads the shared data anew on each call, so a check sees the current state; Single throws if
    /// the id is missing or appears twice.
    /// </summary>
    private static ServerTreeChallengeBranchData Branch(uint id) =>
        ServerDataManager.I.LevelData.TreeChallengeDatas![0].AllTrunks[1].BranckDatas.Single(b => b.ID == id);

    [Fact]
    public async Task ANodeStartedFromTheMapIsMarkedPassedOnAWinAndAgainEntersTheSameTrunkAndBranch()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var tree = OpenTree(game);
        game.Tap(tree.BranchBg!, "Node_0_0");
        var detail = game.Window<TreeBattleRewardWin>();
        Assert.True(detail is { IsShowing: true });
        Assert.Equal((401u, 501u), (detail.trunkid, detail.branchid));

        game.Tap(detail, "StartButton");
        Assert.True(game.RunUntil(() => game.Mgr.CurrentScene is SceneTreeChallenge && !game.Mgr.bSceneChange && game.Window<LoadingWin>()?.IsShowing != true), string.Join(", ", game.Toasts));
        // Kept to tell the second battle from the first: both scenes have the same type, so only
        // the reference shows that a new one was entered.
        var first = game.Mgr.CurrentScene;

        // Reports the win directly; the test is about what follows a battle, not about fighting
        // one.
        game.Mgr.ShowFinalWin(true);
        Assert.Equal(eTreeChallengeLevelState.Passed, Branch(501).LevelState);
        var result = game.Window<TreeChallengeScoreWin>()!;
        Assert.True(result.IsShowing);
        game.Tap(result, "Again");
        Assert.True(game.RunUntil(() => game.Mgr.CurrentScene is SceneTreeChallenge again && again != first && !game.Mgr.bSceneChange), "Again did not enter the battle");
        var level = Assert.IsType<Property.TreeChallengeLevelProperty>(game.Mgr.levelProperty);
        Assert.Equal((401u, 501u), (level.TreetrunkCfg!.ID, level.TreeBranchCfg!.ID));
        Assert.Equal(0, game.Mgr.CurrentTreeBattleIndex);
    }

    [Fact]
    public async Task AnOpenedNodesAwardsOutliveTheNextPullItsFollowersOpenAndItCannotBeClaimedTwice()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        // Node 501 is set to passed on the client without a battle, so that tapping it claims the
        // awards and doesn't offer a start.
        var tree = OpenTree(game, data => data.TreeChallengeDatas![0].AllTrunks[1].BranckDatas.Single(b => b.ID == 501).LevelState = eTreeChallengeLevelState.Passed);
        game.Wait(0.5);
        var profile = ServerDataManager.I.MainPlayerData;
        // The balance before the claim; every later check is this value plus the 200 of the award.
        long gold = profile.coinCount;

        game.Tap(tree.BranchBg!, "Node_0_0");
        Assert.True(game.RunUntil(() => game.Window<AwardWin>() is { IsShowing: true }), "no award window");
        Assert.True(Branch(501).IsGetAward);
        Assert.Equal(gold + 200, profile.coinCount);
        Assert.False(game.Root.IsModalWaiting);

        // The next pull reads the server's account: the awards are still there.
        var items = ItemManager.I;
        bool pulled = false;
        // The user info is pulled only once the items have arrived, so the flag is set when both
        // are done.
        items.PullServerItemData(true, () => items.PullServerUserInfo(true, () => pulled = true));
        Assert.True(game.RunUntil(() => pulled));
        Assert.Equal(gold + 200, profile.coinCount);

        // Closing the award window opens the followers.
        game.Tap(game.Window<AwardWin>()!, "Btn_Close");
        Assert.True(game.RunUntil(() => Branch(502).LevelState == eTreeChallengeLevelState.Enable));
        Assert.Equal(eTreeChallengeLevelState.Enable, Branch(503).LevelState);

        // A second claim of the node is refused and grants nothing.
        bool? second = null;
        // Goes straight to the client, past the window, so that the refusal comes from the server
        // and not from a disabled node.
        game.Client.TreeChestDrawAsync(401, 501, [100, 101], [200, 10], (ok, _, _) => second = ok);
        Assert.True(game.RunUntil(() => second != null));
        Assert.False(second);
        pulled = false;
        // The balance is read from the server again; a second grant would show as more than the
        // 200 of the first claim.
        items.PullServerUserInfo(true, () => pulled = true);
        Assert.True(game.RunUntil(() => pulled));
        Assert.Equal(gold + 200, profile.coinCount);
    }

    [Fact]
    public async Task ASecondTrunkChangeDuringTheSlideIsIgnoredAndDifficultyChangesWaitForTheDoor()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var tree = OpenTree(game, data =>
        {
            // The second trunk must be enabled for the right button to lead anywhere, and
            // difficulty 2 opened for the list's second entry to be selectable.
            data.TreeChallengeDatas![1].IsEnable = true;
            data.TreeChallengeDatas[0].EnableDifficultyLevel = 2;
        });

        game.Tap(tree, "trunkRightBtn");
        Assert.True(tree.IsPlayTion);
        // Both taps fall into the running slide and must have no effect, so the index ends at 1
        // from the first tap alone.
        game.Tap(tree, "trunkRightBtn");
        game.Tap(tree, "trunkLeftBtn");
        Assert.True(game.RunUntil(() => !tree.IsPlayTion && !tree.IsChangeDiffculity));
        Assert.Equal(1, tree.CurrentSelectTrunkIndex);
        Assert.Equal(411u, tree.CurrentTrunkData!.ID);
        Assert.False(tree.IsClose);

        // Back on the first trunk: the list opens only while the door is still.
        game.Tap(tree, "trunkLeftBtn");
        Assert.True(game.RunUntil(() => !tree.IsPlayTion && !tree.IsChangeDiffculity));
        game.Tap(tree, "ListBtn");
        Assert.Equal("on", tree.UiCtrls["ListShowHid"].SelectedPage);
        var list = (UiList)tree.GetObjectByName("RoundList")!;
        // Index 1 is the second entry, difficulty 2.
        var hard = list.GetChildAt(1);
        // The touch needs screen coordinates, so the centre of the entry is taken from its own
        // space to the root and from there to the screen.
        var at = game.Root.DesignToScreen(hard.LocalToRoot(hard.Size / 2f));
        game.Root.HandleTouch(0, UiTouchPhase.Began, at);
        // A frame between press and release lets the UI see them as two separate events of one
        // click.
        game.Tick();
        game.Root.HandleTouch(0, UiTouchPhase.Ended, at);
        game.Tick();
        Assert.True(tree.IsChangeDiffculity);
        Assert.Equal(2, ServerDataManager.I.LevelData.TreeChallengeDatas![0].CurrentDifficulty);
        // Called while the door is still moving, so the list must stay hidden.
        tree.OnChangeLevelDiffculityBtnClick();
        Assert.Equal("false", tree.UiCtrls["ListShowHid"].SelectedPage);
        Assert.True(game.RunUntil(() => !tree.IsChangeDiffculity));
        // The same trunk position now shows 402 and not 401, as each difficulty has its own trunk
        // data.
        Assert.Equal(402u, tree.CurrentTrunkData!.ID);
    }
}
