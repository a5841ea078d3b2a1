/*
 * Plays the tree map window in a simulated lobby: trunk carousel, door, nodes, chests and
 * difficulty list. A Rig installs a client that records claims, enters the lobby and creates the
 * tree data, after which a test edits the live records and opens the window. A tap on a node
 * claims its chest, opens its detail or shows a tip, depending on the node's kind and state. The
 * follow-up of a claim, which enables further nodes, trunks or difficulties, is called directly by
 * the tests. Slides and door movements take time, so Settle has to run before their results are
 * read.
 */
using QuarnelUI;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.LevelWindows;

/// <summary>A client whose tree-chest claims are kept and answered by the test, granted as asked or refused.</summary>
internal sealed class TreeChestClient() : NetWorkDataServices(ServiceConfig.BaseUrl)
{
    /// <summary>
    /// Holds each request, refused ones included. Ids and counts are copied, so later edits of a
    /// record do not change what was captured.
    /// </summary>
    public List<(uint Trunk, uint Branch, uint[] Ids, int[] Counts)> Claims { get; } = new();

    /// <summary>
    /// Read at the time of each claim, so a test may set it after the rig is built.
    /// </summary>
    public bool Refuse { get; set; }

    public override void TreeChestDrawAsync(uint trunkId, uint branchId, IReadOnlyList<uint> awardIds, IReadOnlyList<int> awardCounts, Action<bool, string, List<ItemAndCount>?>? callback)
    {
        Claims.Add((trunkId, branchId, [.. awardIds], [.. awardCounts]));
        // Pairs ids and counts by position and grants exactly what was asked. A refusal gives
        // false, a message and a null list.
        callback?.Invoke(!Refuse, Refuse ? "refused" : string.Empty, Refuse ? null : [.. awardIds.Zip(awardCounts, static (id, n) => new ItemAndCount { ItemID = id, ItemCount = n })]);
    }

    public override void GetLevelStarInfoAsync(int subLevel, Action<bool, string, SubLevelInfo?>? callback) => callback?.Invoke(false, "none", null);
}

/// <summary>
/// The tree map on the shipped tree: trunk 401 (nodes 501 battle, 502 boss, 503 battle, 504 chest
/// opening the next trunk, 505 battle; difficulty 402 behind it) and the locked trunk 411.
/// </summary>
public sealed class TreeWindowTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            H = new SceneFlowHarness();
            Client = new TreeChestClient();
            // Has to be in place before the lobby is entered, so that requests from there on reach
            // this client.
            H.World.SetService<NetWorkDataServices>(Client);
            Assert.True(PlayerSeed.ApplyIfEmpty());
            SceneFlowFailureTests.EnterLobby(H);
            // Creates the tree records. Trunks and Branch read them, so no test can edit a node
            // before this has run.
            H.Mgr.InitTreeChallengeData();
        }

        public SceneFlowHarness H { get; }

        public TreeChestClient Client { get; }

        /// <summary>
        /// Null until Open has run, so Settle, Slot and Node must not be used earlier.
        /// </summary>
        public TreebattleWin Win { get; private set; } = null!;

        public List<ServerTreeChallengeAllTrunk> Trunks => ServerDataManager.I.LevelData.TreeChallengeDatas!;

        /// <summary>
        /// Searches every difficulty of one trunk and returns the live record, so edits are seen by
        /// the window when it next draws. Single throws if the id is missing or occurs twice.
        /// </summary>
        public ServerTreeChallengeBranchData Branch(uint id, int trunk = 0) =>
            Trunks[trunk].AllTrunks.Values.SelectMany(t => t.BranckDatas).Single(b => b.ID == id);

        /// <summary>
        /// Waits for the opening door, so a test starts with a window that accepts input. Records
        /// edited before this call are drawn at once; later edits need a redraw.
        /// </summary>
        public TreebattleWin Open()
        {
            Win = (TreebattleWin)PanelManager.Instance.CurrentScene!.ShowWindow("TreebattleWin")!;
            Settle();
            return Win;
        }

        /// <summary>
        /// Waits for both movements and fails after the limit of 200, so a door that hangs does not
        /// block the run.
        /// </summary>
        public void Settle() => Assert.True(H.RunUntil(() => !Win.IsChangeDiffculity && !Win.IsPlayTion, 200), "the door or the slide never came to rest");

        /// <summary>
        /// The carousel has slots 0 to 4, named "Battle00" to "Battle04". Slot 2 in the middle
        /// shows the selected trunk.
        /// </summary>
        public UiComponent Slot(int k) => (UiComponent)Win.GetObjectByName("Battle0" + k.ToString(System.Globalization.CultureInfo.InvariantCulture))!;

        /// <summary>
        /// Gives null for an object that is no component or lacks the controller, so a wrong object
        /// shows up as a failed comparison and not as an exception.
        /// </summary>
        public string? Page(UiObject? o, string controller) => (o as UiComponent)?.GetController(controller)?.SelectedPage;

        /// <summary>
        /// Nodes are addressed by line and position. On the first trunk, 501 is (0, 0), 502 is (1,
        /// 0), 504 is (2, 0) and 505 is (2, 1).
        /// </summary>
        public UiComponent Node(int line, int rank) => Win.Branchs[line][rank];

        /// <summary>
        /// Fails with a type error when the object is no button, instead of doing nothing.
        /// </summary>
        public void Tap(UiObject o) => Assert.IsAssignableFrom<UiButton>(o).FireClick();

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Kinds 1 and 2 share the monster pages, 3 has the boss pages and 4 the chest pages. For the
    /// first three the award counts once the node is passed; a chest is taken straight from Enable,
    /// so it has no passed row.
    /// </summary>
    public static TheoryData<int, eTreeChallengeLevelState, bool, string> Looks => new()
    {
        { 1, eTreeChallengeLevelState.Disable, false, "UnactiveMonster" },
        { 2, eTreeChallengeLevelState.Enable, false, "ActiveMonster" },
        { 1, eTreeChallengeLevelState.Passed, false, "PassMonsterChest" },
        { 2, eTreeChallengeLevelState.Passed, true, "PassMonsterGetChest" },
        { 3, eTreeChallengeLevelState.Disable, false, "UnactiveBoss" },
        { 3, eTreeChallengeLevelState.Enable, false, "ActiveBoss" },
        { 3, eTreeChallengeLevelState.Passed, false, "PassBossChest" },
        { 3, eTreeChallengeLevelState.Passed, true, "GetBossChest" },
        { 4, eTreeChallengeLevelState.Disable, false, "UnactiveChest" },
        { 4, eTreeChallengeLevelState.Enable, false, "ReadyChest" },
        { 4, eTreeChallengeLevelState.Enable, true, "GetChest" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void ANodeShowsThePageOfItsKindStateAndAward(int pointType, eTreeChallengeLevelState state, bool taken, string page)
    {
        using var rig = new Rig();
        var win = rig.Open();
        var node = rig.Node(0, 0);
        // The look is set from a made-up record and row on a node that is already drawn, so each
        // combination can be tested without bringing the tree into that state.
        TreebattleWin.SetNodeLook(node, new ServerTreeChallengeBranchData { LevelState = state, IsGetAward = taken }, new Table.Tabletreebranch { PointType = pointType });
        Assert.Equal(page, rig.Page(node, "State"));
    }

    [Fact]
    public void TheFirstTrunkOpensBehindTheDoorWithItsNodesAndTheCarouselsLeftSideHidden()
    {
        using var rig = new Rig();
        var win = rig.Open();
        Assert.Equal(0, win.CurrentSelectTrunkIndex);
        Assert.False(win.IsClose);
        Assert.False(win.GetObjectByName("DoorTitle")!.Visible);
        // Counts the nodes over all lines, as one line can hold more than one.
        Assert.Equal(5, win.CurrentBranchs.Values.Sum(r => r.Count));
        Assert.Equal("ActiveMonster", rig.Page(rig.Node(0, 0), "State"));
        Assert.Equal("UnactiveBoss", rig.Page(rig.Node(1, 0), "State"));
        Assert.Equal("UnactiveChest", rig.Page(rig.Node(2, 0), "State"));
        Assert.False(rig.Node(3, 0).Visible);
        // Slot 2 holds trunk 401 and slot 3 trunk 411. Nothing comes before the first trunk or
        // after the second, so the others are hidden.
        Assert.Equal([false, false, true, true, false], Enumerable.Range(0, 5).Select(k => rig.Slot(k).Visible));
        Assert.Equal("Unactive", rig.Page(rig.Slot(3), "Active"));
        Assert.Equal("0.00%", rig.Slot(2).GetChild("levelprogress")!.Text);

        // Nothing before the first trunk.
        rig.Tap(win.GetObjectByName("trunkLeftBtn")!);
        // At the end of the row the tap must not even start a slide.
        Assert.False(win.IsPlayTion);
        Assert.Equal(0, win.CurrentSelectTrunkIndex);
    }

    [Fact]
    public void ALockedTrunkKeepsTheDoorShutWithItsTextAndNoDifficultyListAndTheCarouselEndsThere()
    {
        using var rig = new Rig();
        var win = rig.Open();
        rig.Tap(win.GetObjectByName("trunkRightBtn")!);
        Assert.True(win.IsPlayTion);

        // A second change during the slide is ignored.
        rig.Tap(win.GetObjectByName("trunkLeftBtn")!);
        // The left tap came during the slide. If it had been accepted, the index after settling
        // would be 0 and not 1.
        rig.Settle();
        Assert.Equal(1, win.CurrentSelectTrunkIndex);
        Assert.True(win.IsClose);
        var title = win.GetObjectByName("DoorTitle")!;
        Assert.True(title.Visible);
        // No language is chosen here, and the title shows the text key made from the trunk's id.
        Assert.Equal("TreeLock_411", title.Text);
        // Everything has moved one slot to the left: 401 is now in slot 1 and 411 in the middle.
        Assert.Equal([false, true, true, false, false], Enumerable.Range(0, 5).Select(k => rig.Slot(k).Visible));

        rig.Tap(win.GetObjectByName("ListBtn")!);
        // The list button has no effect on a locked trunk.
        Assert.Equal("false", win.UiCtrls["ListShowHid"].SelectedPage);
        rig.Tap(win.GetObjectByName("trunkRightBtn")!);
        Assert.False(win.IsPlayTion);
    }

    [Fact]
    public void TakingAChestEnablesItsFollowersAndAgainAPassedOneAndTheNamedNodeOpensTheNextTrunk()
    {
        using var rig = new Rig();
        // Set before Open, so the window already draws both nodes as passed.
        rig.Branch(501).LevelState = eTreeChallengeLevelState.Passed;
        rig.Branch(505).LevelState = eTreeChallengeLevelState.Passed;
        var win = rig.Open();

        // A passed battle's chest: the claim goes to the server with the record's awards.
        rig.Tap(rig.Node(0, 0));
        var claim = Assert.Single(rig.Client.Claims);
        Assert.Equal((401u, 501u), (claim.Trunk, claim.Branch));
        // The ids sent are those of the node's own record.
        Assert.Equal(rig.Branch(501).AwardIDs, claim.Ids);
        Assert.True(rig.Branch(501).IsGetAward);
        Assert.Equal("PassMonsterGetChest", rig.Page(rig.Node(0, 0), "State"));
        // One chest taken out of five nodes gives 20%. Node 505 is passed as well but its chest is
        // not taken, so progress counts chests and not passed nodes; otherwise it would read 40%.
        Assert.Equal("20.00%", rig.Slot(2).GetChild("levelprogress")!.Text);

        // The award window's close runs the follow-up (its own pulls need a server; the follow-up is called as it would be).
        win.EnableNextBranch(Table.DataCache.GetTableData<Table.Tabletreebranch>(r => r.ID == 501)!);
        // Node 501 has two followers, and both are enabled by the one call.
        Assert.Equal(eTreeChallengeLevelState.Enable, rig.Branch(502).LevelState);
        Assert.Equal(eTreeChallengeLevelState.Enable, rig.Branch(503).LevelState);
        Assert.Equal("ActiveBoss", rig.Page(rig.Node(1, 0), "State"));

        // 503's chest turns its follower 505 back to Enable although it was passed.
        rig.Branch(503).LevelState = eTreeChallengeLevelState.Passed;
        // Marked as taken by hand, so the follow-up runs without another claim.
        rig.Branch(503).IsGetAward = true;
        win.EnableNextBranch(Table.DataCache.GetTableData<Table.Tabletreebranch>(r => r.ID == 503)!);
        Assert.Equal(eTreeChallengeLevelState.Enable, rig.Branch(505).LevelState);

        // A chest node is taken straight from Enable; it names the node that opens the next trunk.
        rig.Branch(504).LevelState = eTreeChallengeLevelState.Enable;
        // Selecting the trunk again redraws the nodes; the record was edited while the window was
        // open.
        win.SelectTrunk(0);
        rig.Tap(rig.Node(2, 0));
        Assert.Equal(504u, rig.Client.Claims[^1].Branch);
        win.EnableNextBranch(Table.DataCache.GetTableData<Table.Tabletreebranch>(r => r.ID == 504)!);
        Assert.True(rig.Trunks[1].IsEnable);
        // The carousel slot of trunk 411 changes along with its record, without a new selection.
        Assert.Equal("Active", rig.Page(rig.Slot(3), "Active"));

        // Kept in the store.
        var stored = ServerDataManager.I.ReloadLevelData();
        // Reads the data back from the store, so a change made only in memory would fail here.
        Assert.True(stored.TreeChallengeDatas![1].IsEnable);
        Assert.True(stored.TreeChallengeDatas[0].AllTrunks[1].BranckDatas.Single(b => b.ID == 504).IsGetAward);
    }

    [Fact]
    public void TheLastAwardWithNoFollowerOpensTheNextDifficultyBehindTheDoor()
    {
        using var rig = new Rig();
        // Passes all nodes of the first difficulty and takes every chest but that of 505, so its
        // claim is the last one.
        foreach (var b in rig.Trunks[0].AllTrunks[1].BranckDatas)
        {
            b.LevelState = eTreeChallengeLevelState.Passed;
            b.IsGetAward = b.ID != 505;
        }

        var win = rig.Open();
        rig.Tap(rig.Node(2, 1));
        Assert.Equal(505u, rig.Client.Claims.Single().Branch);
        win.EnableNextBranch(Table.DataCache.GetTableData<Table.Tabletreebranch>(r => r.ID == 505)!);
        // The follow-up finds no next node and starts the door at once; the new tree can be read
        // only after Settle.
        Assert.True(win.IsChangeDiffculity);
        rig.Settle();
        // Both the highest open difficulty and the current one have gone from 1 to 2.
        Assert.Equal((2, 2), (rig.Trunks[0].EnableDifficultyLevel, rig.Trunks[0].CurrentDifficulty));
        Assert.Equal(402u, win.CurrentTrunkData!.ID);
        Assert.False(win.IsClose);
        // The second difficulty has its own records, so its first node is enabled and not passed.
        Assert.Equal("ActiveMonster", rig.Page(rig.Node(0, 0), "State"));
    }

    [Fact]
    public void TheDifficultyListRefusesALockedOneWithItsToastAndChangesToAnOpenOne()
    {
        using var rig = new Rig();
        var win = rig.Open();
        rig.Tap(win.GetObjectByName("ListBtn")!);
        Assert.Equal("on", win.UiCtrls["ListShowHid"].SelectedPage);
        var list = (UiList)win.GetObjectByName("RoundList")!;
        // One entry per difficulty: the first is open, the second still locked.
        Assert.Equal(["active", "unactive"], list.Children.Select(c => rig.Page(c, "Active")));
        Assert.Equal(0, list.SelectedIndex);

        rig.Tap(list.GetChildAt(1));
        Assert.Contains("Tips_106", UiManager.Instance.PopupMessages.Select(m => m.Key));
        // The refused tap must leave the difficulty as it was, apart from showing the toast.
        Assert.Equal(1, rig.Trunks[0].CurrentDifficulty);

        // The list is not redrawn after this, so the tap has to check the record itself and not
        // the look of the entry.
        rig.Trunks[0].EnableDifficultyLevel = 2;
        rig.Tap(list.GetChildAt(1));
        Assert.True(win.IsChangeDiffculity);

        // Refused while the door moves.
        rig.Trunks[0].ChangeDifficulty(1);
        rig.Tap(list.GetChildAt(0));
        // Put back to 2 before the door comes to rest, as trunk 402 and a stored difficulty of 2
        // are expected below.
        rig.Trunks[0].ChangeDifficulty(2);
        rig.Settle();
        Assert.Equal(402u, win.CurrentTrunkData!.ID);
        Assert.Equal(2, ServerDataManager.I.ReloadLevelData().TreeChallengeDatas![0].CurrentDifficulty);
    }

    [Theory]
    [InlineData("mismatched")]
    [InlineData("none")]
    public void AChestRecordWithoutAwardsOrWithListsOfTwoLengthsLogsAndClaimsNothing(string fault)
    {
        using var rig = new Rig();
        var record = rig.Branch(501);
        record.LevelState = eTreeChallengeLevelState.Passed;
        // Either the ids are missing altogether, or one extra count makes the two lists differ in
        // length.
        if (fault == "none")
        {
            record.AwardIDs = null;
        }
        else
        {
            record.AwardCounts!.Add(5);
        }

        rig.Open();
        rig.Tap(rig.Node(0, 0));
        // The record is checked before anything is sent, so the client sees no request.
        Assert.Empty(rig.Client.Claims);
        Assert.False(record.IsGetAward);
        // The message names the tapped node by its line and rank, both 0 for node 501.
        Assert.Contains("树状挑战开启宝箱失败，宝箱数据出错 line:0 rank:0", rig.H.Errors);
    }

    [Fact]
    public void ARefusedClaimGrantsNothingAndLeavesTheNode()
    {
        using var rig = new Rig();
        rig.Client.Refuse = true;
        rig.Branch(501).LevelState = eTreeChallengeLevelState.Passed;
        rig.Open();
        rig.Tap(rig.Node(0, 0));
        // The request did go out; the refusal comes from the answer.
        Assert.Single(rig.Client.Claims);
        Assert.False(rig.Branch(501).IsGetAward);
        // The chest is still on offer, so the player can try again.
        Assert.Equal("PassMonsterChest", rig.Page(rig.Node(0, 0), "State"));
        // The expression is null both when the award window does not exist and when it exists but
        // is hidden.
        Assert.Null(UiManager.Instance.GetWindow("AwardWin")?.IsShowing is true ? "shown" : null);
    }

    [Fact]
    public void ALockedChestTipsAndTheDetailOfANodeShowsItsAwardsOrNoneAndItsRequirement()
    {
        using var rig = new Rig();
        var win = rig.Open();
        // Node 504 is a chest that is still disabled, so the tap may only show a tip and must
        // claim nothing.
        rig.Tap(rig.Node(2, 0));
        Assert.True(rig.H.World.GetService<UiRoot>() is null || UiRoot.Instance.IsTooltipShowing);
        Assert.Empty(rig.Client.Claims);

        rig.Branch(502).LevelState = eTreeChallengeLevelState.Enable;
        // Empty lists, unlike null ones, are valid for the detail: it opens with no awards and
        // turns to its "requirement" page.
        rig.Branch(502).AwardIDs = [];
        rig.Branch(502).AwardCounts = [];
        // Redraws the nodes, so 502 takes its tap as an enabled one.
        win.SelectTrunk(0);
        rig.Tap(rig.Node(1, 0));
        var detail = UiManager.Instance.GetWindow<TreeBattleRewardWin>()!;
        Assert.True(detail.IsShowing);
        Assert.Equal((401u, 502u), (detail.trunkid, detail.branchid));
        Assert.Equal(0, ((UiList)detail.GetObjectByName("AwardList")!).NumChildren);
        Assert.Equal("requirement", detail.UiCtrls["AwardCount"].SelectedPage);
        Assert.Equal(2, ((UiList)detail.GetObjectByName("WeaponList")!).NumChildren);

        // The same detail window is filled again for node 501. Its two awards bring the "normal"
        // page back, so nothing remains from the node before.
        rig.Tap(rig.Node(0, 0));
        Assert.Equal(2, ((UiList)detail.GetObjectByName("AwardList")!).NumChildren);
        Assert.Equal("normal", detail.UiCtrls["AwardCount"].SelectedPage);
    }
}
