/*
 * Plays tree-challenge battles and checks what their results do to the stored branch states.
 * EnterBranch seeds the player, goes through the lobby, sets up the tree and opens one branch of
 * trunk 401, optionally with a borrowed role. States takes a snapshot of the branch states, which
 * tests compare before and after a result. The tree lives in the ServerDataManager singleton, and
 * reloading it from there shows what was really stored.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Game.Tests.BattleWindows;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels;

/// <summary>Tree-challenge battles on the shipped tree (trunk 401: free branch 501, fixed-role branch 502; trunk 402 above it).</summary>
public class TreeChallengeTests
{
    /// <summary>
    /// The order matters: the player data must exist before the lobby opens, the tree callback
    /// needs the data made by InitTreeChallengeData, and the borrowed role has to be selected
    /// before the battle is entered.
    /// </summary>
    private static SceneFlowHarness EnterBranch(uint branch, bool borrowed = false, Action<ServerLevelData>? tree = null)
    {
        var h = new SceneFlowHarness();
        h.World.SetService<TarnwickNetServices.NetWorkDataServices>(new RecordingServer());
        Assert.True(PlayerSeed.ApplyIfEmpty());
        SceneFlowFailureTests.EnterLobby(h);
        h.Mgr.InitTreeChallengeData();
        tree?.Invoke(ServerDataManager.I.LevelData);
        if (borrowed)
        {
            h.Mgr.MainPlayer!.SelectTempCar(1, 0, [], []);
        }

        h.Mgr.GotoTreeChallengeScene(300, 401, branch);
        Assert.True(h.Settle(900), "the tree battle did not get ready: " + string.Join(" | ", h.Errors.TakeLast(3)));
        Assert.IsType<SceneTreeChallenge>(h.Mgr.CurrentScene);
        return h;
    }

    /// <summary>
    /// Flattens the branches of one trunk record into a map from branch ID to state. ToDictionary
    /// throws if a record holds the same branch ID twice, so records with equal IDs have to be read
    /// one at a time by index.
    /// </summary>
    private static Dictionary<uint, eTreeChallengeLevelState> States(int trunkRecord = 0) =>
        ServerDataManager.I.LevelData.TreeChallengeDatas![trunkRecord].AllTrunks.Values.SelectMany(t => t.BranckDatas).ToDictionary(b => b.ID, b => b.LevelState);

    [Theory]
    [InlineData(true, 501u, false)]
    [InlineData(true, 502u, true)]
    [InlineData(false, 502u, true)]
    public void TheResultMarksOnlyAWonBranchPassedAndEndsABorrowedRoleEitherWay(bool passed, uint branch, bool borrowed)
    {
        using var h = EnterBranch(branch, borrowed);
        var before = States();
        // Branch 502 is still Disable when it is entered here, so a win takes it straight to
        // Passed.
        Assert.Equal((eTreeChallengeLevelState.Enable, eTreeChallengeLevelState.Disable), (before[501], before[502]));
        Assert.Equal(borrowed, ServerDataManager.I.MainPlayerData.CurrentRole?.IsTempRole == true);

        h.Mgr.ShowFinalWin(passed);
        Assert.True(UiManager.Instance.GetWindow<TreeChallengeScoreWin>()!.IsShowing);
        var after = States();
        // Built from the earlier snapshot with at most one entry changed, so the comparison also
        // catches any other branch that was altered, such as 502 being opened by a win on 501.
        var expected = new Dictionary<uint, eTreeChallengeLevelState>(before);
        if (passed)
        {
            expected[branch] = eTreeChallengeLevelState.Passed;
        }

        Assert.Equal(expected, after);
        // The borrowed role ends with the result, won or lost; a missing current role also passes
        // this check.
        Assert.False(ServerDataManager.I.MainPlayerData.CurrentRole?.IsTempRole == true);

        // The state is what the store keeps: read again, it is the same number.
        var stored = ServerDataManager.I.ReloadLevelData();
        Assert.Equal(after[branch], stored.TreeChallengeDatas![0].AllTrunks[1].BranckDatas.Single(b => b.ID == branch).LevelState);
    }

    [Fact]
    public void TwoTrunkRecordsWithOneIdMarkOnlyTheFirstMatchingBranch()
    {
        using var h = EnterBranch(501, tree: data =>
        {
            // Writing to JSON and reading back gives a separate copy; adding the same object twice
            // would make both records change together.
            var copy = Newtonsoft.Json.JsonConvert.DeserializeObject<ServerTreeChallengeAllTrunk>(Newtonsoft.Json.JsonConvert.SerializeObject(data.TreeChallengeDatas![0]))!;
            data.TreeChallengeDatas.Add(copy);
        });
        h.Mgr.ShowFinalWin(true);
        Assert.Equal(eTreeChallengeLevelState.Passed, States(0)[501]);
        // The copy was added at the end of the list, so the last index reads it, and its branch
        // must be untouched.
        Assert.Equal(eTreeChallengeLevelState.Enable, States(ServerDataManager.I.LevelData.TreeChallengeDatas!.Count - 1)[501]);
    }

    [Fact]
    public void ADeathCountsNothingAndReportsNothingButStillOffersTheRebirth()
    {
        using var h = EnterBranch(501);
        var scene = (SceneTreeChallenge)h.Mgr.CurrentScene!;
        int deathStar = scene.StarInfo.FindIndex(s => s.type == eLevelStarType.DeathCount);
        // FindIndex returns -1 when the sub-level has no death star, which would make the star
        // checks below meaningless.
        Assert.True(deathStar >= 0);
        Assert.True(scene.CheckGetStar(deathStar));

        scene.OnMainPlayerDeath();
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow("RebirthWin")?.IsShowing == true, 600), "no rebirth offer after the death");
        // The death leaves the counter at zero, so the star for few deaths is still earned after
        // it.
        Assert.Equal(0, scene.subLevelProperty!.DeathCount);
        Assert.True(scene.CheckGetStar(deathStar));
        Assert.DoesNotContain("Level_Death", h.AnalyticsNames());
    }

    [Fact]
    public void MissingTreeRowsAreLoggedAtStartAndAWonResultSkipsTheMarking()
    {
        using var h = new SceneFlowHarness();
        h.World.SetService<TarnwickNetServices.NetWorkDataServices>(new RecordingServer());
        h.Mgr.InitTreeChallengeData();
        // Opened by sub-level alone, with no trunk or branch named, so the scene finds no tree
        // rows to work with.
        h.Mgr.GotoTestScene(300, 4001, eSceneType.eSceneType_TreeChallenge);
        Assert.True(h.Settle(900));
        Assert.Contains("初始化场景失败! 树状关卡表数据为空", h.Errors);
        var before = States();

        h.Mgr.ShowFinalWin(true);
        Assert.True(UiManager.Instance.GetWindow<TreeChallengeScoreWin>()!.IsShowing);
        Assert.Contains(h.Errors, e => e.StartsWith("树状关卡表数据为空", StringComparison.Ordinal));
        // The whole map is compared, since without a branch to name the win must leave every state
        // as it was.
        Assert.Equal(before, States());
    }

    [Fact]
    public void AgainOpensTheSameBranchAfreshFromItsResult()
    {
        using var h = EnterBranch(502);
        var first = h.Mgr.CurrentScene;
        h.Mgr.ShowFinalWin(false);
        var win = UiManager.Instance.GetWindow<TreeChallengeScoreWin>()!;
        ((UiButton)win.GetObjectByName("Again")!).FireClick();
        Assert.True(h.Settle(900));
        var again = Assert.IsType<SceneTreeChallenge>(h.Mgr.CurrentScene);
        // The replay must be a new scene object, yet with the trunk and branch of the first one,
        // as checked below.
        Assert.NotSame(first, again);
        Assert.Equal(4001u, again.subLevelID);
        var tree = Assert.IsType<Property.TreeChallengeLevelProperty>(h.Mgr.levelProperty);
        Assert.Equal((401u, 502u), (tree.TreetrunkCfg!.ID, tree.TreeBranchCfg!.ID));
        Assert.False(h.Mgr.IsPause);
    }

    [Theory]
    [InlineData(501u, false)]
    [InlineData(502u, true)]
    public void TheTourPlaysABranchThroughItsChestToTheEndAndTheBranchIsPassed(uint branch, bool borrowed)
    {
        using var h = EnterBranch(branch, borrowed);
        new GameObject("Tour").AddComponent<Velzo.Debug.CampaignTour>();
        // The tour plays by itself within a limit of 6000; if it stalls, the message below gives
        // its stage and last log lines.
        bool won = h.RunUntil(() => UiManager.Instance.GetWindow<TreeChallengeScoreWin>()?.IsShowing == true, 6000);
        var tour = h.World.FindObjectOfType<Velzo.Debug.CampaignTour>()!;
        Assert.True(won, "no result; the tour stands at " + tour.Stage + ": " + string.Join(" | ", h.Messages.TakeLast(8)));

        // The boss step's chest pauses the battle until its card is taken; the end trigger comes after it.
        Assert.Contains(h.Messages, m => m.StartsWith("巡游 宝箱:", StringComparison.Ordinal));
        Assert.True(UiManager.Instance.GetWindow<TreeChallengeScoreWin>()!.IsPass);
        Assert.Equal(eTreeChallengeLevelState.Passed, States()[branch]);
        // Read again from the store, so a win that changed only the data in memory would fail
        // here.
        Assert.Equal(eTreeChallengeLevelState.Passed, ServerDataManager.I.ReloadLevelData().TreeChallengeDatas![0].AllTrunks[1].BranckDatas.Single(b => b.ID == branch).LevelState);
        Assert.False(ServerDataManager.I.MainPlayerData.CurrentRole?.IsTempRole == true);
    }

    /// <summary>
    /// Older data kept a true or false: true reads as Enable and false as Disable. Numbers map
    /// directly, as 2 to Passed and -1 to none.
    /// </summary>
    [Theory]
    [InlineData("true", eTreeChallengeLevelState.Enable)]
    [InlineData("false", eTreeChallengeLevelState.Disable)]
    [InlineData("2", eTreeChallengeLevelState.Passed)]
    [InlineData("-1", eTreeChallengeLevelState.none)]
    public void ABranchStateReadsFromItsNumberOrAnOlderTrueOrFalseAndIsWrittenAsItsNumber(string stored, eTreeChallengeLevelState state)
    {
        var branch = Newtonsoft.Json.JsonConvert.DeserializeObject<ServerTreeChallengeBranchData>("{\"ID\":501,\"LevelState\":" + stored + "}")!;
        Assert.Equal(state, branch.LevelState);
        // Writing uses the number even when the input was true or false, so old data changes to
        // the new form once it is saved.
        Assert.Contains("\"LevelState\":" + ((int)state).ToString(System.Globalization.CultureInfo.InvariantCulture), Newtonsoft.Json.JsonConvert.SerializeObject(branch), StringComparison.Ordinal);
    }
}
