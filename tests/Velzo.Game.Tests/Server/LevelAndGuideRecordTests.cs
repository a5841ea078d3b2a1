/*
 * Checks the records kept by ServerDataManager for levels, the saved battle, challenge trees and
 * the tutorial. Each test makes a harness with three guide rows, changes a record in memory, then
 * reads its fields, the stored JSON or the logged errors. The tutorial record also travels as text
 * to a server, which GuideServer replaces: it keeps the sent texts and lets a test answer them
 * later and in a chosen state. Several tests depend on that order of send, change and answer.
 */
using Table;
using TarnwickNetServices;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Server;

/// <summary>Queries over the level record, the saved battle and the tutorial record with its progress text.</summary>
public class LevelAndGuideRecordTests
{
    // Guide 9 has steps 0 and 1, the second its end; guide 5 one end step.
    private const string Guides = """
        [
          {"GuideID": 9, "GuideStep": 0, "IsEndGuideStep": false},
          {"GuideID": 9, "GuideStep": 1, "IsEndGuideStep": true},
          {"GuideID": 5, "GuideStep": 0, "IsEndGuideStep": true}
        ]
        """;

    private static SceneFlowHarness Harness() => new(t => t.Table<TableNonLinearGuideUI>(Guides));

    /// <summary>Keeps each tutorial text sent and its answer, to give later.</summary>
    private sealed class GuideServer : NetWorkDataServices
    {
        public GuideServer()
            : base("http://test")
        {
        }

        public List<(string Text, Action<bool, string, string?>? Answer)> Sent { get; } = [];

        public static GuideServer Install()
        {
            var server = new GuideServer();
            // The service is registered in the current world, so the tests call this after making
            // the harness and before the guide record sends anything.
            World.Current.SetService<NetWorkDataServices>(server);
            return server;
        }

        /// <summary>
        /// The callback is kept and not run, so a send stays unanswered until the test invokes
        /// Answer itself.
        /// </summary>
        public override void NewGuideRecordAsync(string record, Action<bool, string, string?>? callback) => Sent.Add((record, callback));
    }

    /// <summary>
    /// Fills the live level record: planet 0 has ids 1001 to 1005 under keys 0 to 4, and planet 1
    /// has only 1003 under key 0. The shared id 1003 makes the planet matter, as its index is 2 on
    /// one and 0 on the other.
    /// </summary>
    private static ServerLevelData FivePlanetLevels()
    {
        var data = ServerDataManager.I.LevelData;
        data.CurrentLevelProgress = new()
        {
            [0] = Enumerable.Range(0, 5).ToDictionary(i => i, i => new ServerSubLevelData { levelID = (uint)(1001 + i) }),
            [1] = new() { [0] = new ServerSubLevelData { levelID = 1003 } },
        };
        return data;
    }

    /// <summary>
    /// An unknown id and a planet without an entry both give -1.
    /// </summary>
    [Theory]
    [InlineData(0, 1001u, 0)]
    [InlineData(0, 1003u, 2)]
    [InlineData(1, 1003u, 0)]
    [InlineData(0, 9999u, -1)]
    [InlineData(4, 1001u, -1)]
    public void ASubLevelIdIsFoundByItsIndexWithinThePlanet(int planet, uint id, int index)
    {
        using var h = Harness();
        Assert.Equal(index, FivePlanetLevels().GetSubLevelIndex(planet, id));
    }

    [Fact]
    public void TheLastSubLevelIsTheOneUnderTheLastKey()
    {
        using var h = Harness();
        var data = FivePlanetLevels();

        // Key 4 is the last on planet 0, giving 1005. A planet that is not in the record, 7 or -1,
        // gives id 0 and does not throw.
        Assert.Equal(1005u, data.GetLastSubLevelID(0));
        Assert.Equal(0u, data.GetLastSubLevelID(7));
        Assert.True(data.CheckArea(0, 4));
        Assert.False(data.CheckArea(0, 5));
        Assert.Equal(0u, ServerDataManager.I.LevelData.GetLastSubLevelID(-1));
    }

    [Fact]
    public void ClearingTheSavedBattleKeepsTheTutorialStepAndSaves()
    {
        using var h = Harness();
        var battle = ServerDataManager.I.BattleSceneData;
        battle.LevelID = 1001;
        battle.SubLevelIndex = 2;
        battle.TerrainIndex = 3;
        battle.coinCount = 40;
        battle.PlayerHp = 10;
        battle.GuideStep = 6;

        // No SaveData call follows, so the row checked below is written by ClearData itself. The
        // indexes go back to -1, where 0 would be a valid index.
        battle.ClearData();

        Assert.False(battle.HasBattleData());
        Assert.Equal((-1, -1, -1, 0, 0f, 6), (battle.SubLevelIndex, battle.PointIndex, battle.TerrainIndex, battle.coinCount, battle.PlayerHp, battle.GuideStep));
        Assert.Contains("\"GuideStep\":6", h.Store.Rows[ServerDataManager.BattleSceneDataName].Json);
    }

    /// <summary>
    /// Only the difficulty directly above the enabled one is tried. From 1 with trunks 1, 2 and 3
    /// it opens 2; from 3 there is no 4; with trunks 1 and 3 the gap at 2 stops it, and 3 is not
    /// opened.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3 }, 2)]
    [InlineData(3, new[] { 1, 2, 3 }, 3)]
    [InlineData(1, new[] { 1, 3 }, 1)]
    public void TheNextDifficultyOpensOnlyWhenTheTreeHasIt(int enabled, int[] difficulties, int after)
    {
        using var h = Harness();
        var tree = new ServerTreeChallengeAllTrunk { EnableDifficultyLevel = enabled, CurrentDifficulty = 1 };
        foreach (var d in difficulties)
        {
            tree.AllTrunks[d] = new ServerTreeChallengeTrunkData { LevelDifficulty = d };
        }

        tree.EnableNextDifficulty();

        Assert.Equal(after, tree.EnableDifficultyLevel);
        // CurrentDifficulty follows a newly opened difficulty. When nothing opens it stays at 1,
        // even in the case where 3 is already enabled.
        Assert.Equal(after == enabled ? 1 : after, tree.CurrentDifficulty);
    }

    [Fact]
    public void TrunkProgressIsTheShareOfBranchesWithTheirAward()
    {
        using var h = Harness();
        var trunk = new ServerTreeChallengeTrunkData { LevelProgress = 0.25f };
        // Without branches there is nothing to divide by, so the old 0.25 is kept. With four
        // branches, two of them awarded, it becomes 2 / 4 = 0.5.
        trunk.CalculationProgress();
        Assert.Equal(0.25f, trunk.LevelProgress);

        trunk.BranckDatas.AddRange([new() { IsGetAward = true }, new(), new(), new() { IsGetAward = true }]);
        trunk.CalculationProgress();
        Assert.Equal(0.5f, trunk.LevelProgress);
    }

    /// <summary>
    /// The text is step, unlock step and guide entries, split by bars; each entry is id, step and a
    /// completion flag of 0 or 1. Without entries the second bar is left out, as in 0|0.
    /// </summary>
    [Theory]
    [InlineData("0|0", 0, 0, "")]
    [InlineData("12|3|5,2,0;8,4,1", 12, 3, "5,2,0;8,4,1")]
    public void TheProgressTextReadsAndWritesBothWays(string text, int step, int unlock, string guides)
    {
        using var h = Harness();
        var guide = ServerDataManager.I.newGuideData;

        guide.ReceiveGuideData(text);

        Assert.Equal((step, unlock), (guide.GuideStep, guide.UIGuideStep));
        Assert.Equal(guides, string.Join(";", guide.GuideUIInfos.Select(g => $"{g.GuideUIID},{g.Step},{(g.IsComplete ? 1 : 0)}")));
        Assert.Equal(text, guide.GetGuideText());
        Assert.True(h.Store.Rows.ContainsKey(ServerDataManager.NoviceGuideDataName));
    }

    [Fact]
    public void AReceivedEntryOfTwoFieldsIsLoggedAndSkipped()
    {
        using var h = Harness();
        var guide = ServerDataManager.I.newGuideData;
        // Guide 8 is already held at step 1, so the received 8,3,1 must update that entry and not
        // add a second one. The short entry 5,2 is dropped alone, while the steps and the other
        // entry still apply.
        guide.GuideUIInfos.Add(new NoviceGuideUIInfo { GuideUIID = 8, Step = 1 });

        guide.ReceiveGuideData("4|2|5,2;8,3,1");

        Assert.Equal((4, 2), (guide.GuideStep, guide.UIGuideStep));
        Assert.Equal("4|2|8,3,1", guide.GetGuideText());
        Assert.Contains(h.Errors, e => e.StartsWith("接收到的新手引导数据出错!", StringComparison.Ordinal));
    }

    /// <summary>
    /// These fail as a whole: no fields, one field, a step that is no number, and a word inside an
    /// entry. In the last case the leading 7|1 reads well but must not be applied either.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7")]
    [InlineData("x|1")]
    [InlineData("7|1|5,two,0")]
    public void AReceivedTextThatDoesNotReadChangesNothing(string text)
    {
        using var h = Harness();
        var guide = ServerDataManager.I.newGuideData;
        // The starting state differs from the defaults, so a record that was reset would not pass
        // for one left alone.
        guide.ReceiveGuideData("3|1|5,0,0");
        var before = guide.GetGuideText();

        guide.ReceiveGuideData(text);

        Assert.Equal(before, guide.GetGuideText());
        Assert.NotEmpty(h.Errors);
    }

    [Fact]
    public void AGuideIsActivatedOnceAndNeverForIdZero()
    {
        using var h = Harness();
        var guide = ServerDataManager.I.newGuideData;

        // Activation adds an entry at step 0, not complete, and returns true only when it added
        // one. It changes memory only: the store is still empty at the end.
        Assert.False(guide.ActiveGuide(0));
        Assert.True(guide.ActiveGuide(9));
        Assert.False(guide.ActiveGuide(9));
        Assert.Equal(0, guide.GetGuideInfoByID(9));
        Assert.Equal(-1, guide.GetGuideInfoByID(5));
        Assert.Equal("0|0|9,0,0", guide.GetGuideText());
        Assert.Empty(h.Store.Rows);
    }

    [Fact]
    public void TheNextStepMovesOnUntilTheEndStepWhichCompletesTheGuide()
    {
        using var h = Harness();
        var server = GuideServer.Install();
        var guide = ServerDataManager.I.newGuideData;
        // A guide that was not activated has no entry to move, so the call returns false and saves
        // nothing.
        Assert.False(guide.GuideUINextStep(9));
        Assert.Empty(h.Store.Rows);
        guide.ActiveGuide(9);

        Assert.True(guide.GuideUINextStep(9));
        Assert.Equal((1, false), (guide.GuideUIInfos[0].Step, guide.GuideUIInfos[0].IsComplete));

        // Clearing the rows proves that the second call saves too. Its false means that no step
        // follows, not that nothing changed: step 1 is the end row, so the guide is marked
        // complete, stored and sent.
        h.Store.Rows.Clear();
        Assert.False(guide.GuideUINextStep(9));
        Assert.Equal((1, true), (guide.GuideUIInfos[0].Step, guide.GuideUIInfos[0].IsComplete));
        Assert.Contains("\"IsComplete\":true", h.Store.Rows[ServerDataManager.NoviceGuideDataName].Json);
        Assert.Equal(["0|0|9,1,0", "0|0|9,1,1"], server.Sent.Select(x => x.Text));
    }

    [Fact]
    public void AGuideStepWithoutItsRowIsLoggedAndNothingIsSaved()
    {
        using var h = Harness();
        var guide = ServerDataManager.I.newGuideData;
        // Guide 9 has rows for steps 0 and 1 only, so step 4 finds none.
        guide.GuideUIInfos.Add(new NoviceGuideUIInfo { GuideUIID = 9, Step = 4 });

        Assert.False(guide.GuideUINextStep(9));

        Assert.Contains("非线性新手引导出错 ID:9 step:4", h.Errors);
        Assert.Empty(h.Store.Rows);
    }

    /// <summary>
    /// The question is always guide 9, step 1. It is pending when the guide has no entry at all, or
    /// stands at step 0 or 1 without being complete; a completed guide or one already at step 2 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData("9,1,1", false)]
    [InlineData("5,0,1", true)]
    [InlineData("9,2,0", false)]
    [InlineData("9,1,0", true)]
    [InlineData("9,0,0", true)]
    public void WhetherAGuideStepIsStillPending(string entry, bool pending)
    {
        using var h = Harness();
        var guide = ServerDataManager.I.newGuideData;
        guide.ReceiveGuideData("0|0|" + entry);

        Assert.Equal(pending, guide.HasGuide(9, 1));
    }

    [Fact]
    public void TheUnsentFlagIsClearedOnlyByTheServersSuccessForTheTextItHasNow()
    {
        using var h = Harness();
        var server = GuideServer.Install();
        var guide = ServerDataManager.I.newGuideData;
        guide.GuideStep = 3;
        guide.needSendGuideData = true;

        guide.SendGuideData();
        server.Sent[0].Answer!(false, "busy", null);
        Assert.True(guide.needSendGuideData);

        // The answer to this send arrives after the step has moved to 4. It confirms 3|0 while the
        // record now reads 4|0, so clearing the flag here would lose the newer step.
        guide.SendGuideData();
        guide.GuideStep = 4;
        server.Sent[1].Answer!(true, string.Empty, null);
        Assert.True(guide.needSendGuideData, "a newer step is still to be sent");

        guide.SendGuideData();
        server.Sent[2].Answer!(true, string.Empty, null);
        Assert.False(guide.needSendGuideData);
        Assert.Contains("\"needSendGuideData\":false", h.Store.Rows[ServerDataManager.NoviceGuideDataName].Json);
        Assert.Equal(["3|0", "3|0", "4|0"], server.Sent.Select(x => x.Text));
    }

    [Fact]
    public void AtLoginUnsentDeviceStepsKeepTheHigherOfBothSidesAndAreSentAgain()
    {
        using var h = Harness();
        var server = GuideServer.Install();
        var guide = ServerDataManager.I.newGuideData;
        guide.ReceiveGuideData("5|2|9,1,0;5,0,1;4,3,0");
        guide.needSendGuideData = true;
        // The first text arrived with the flag unset and caused no send, so the single send seen
        // later comes from the merge.
        Assert.Empty(server.Sent);

        // The server still has older steps: a failed send left them behind.
        guide.ReceiveGuideData("4|3|9,0,1;5,0,0;4,6,0;7,1,0");

        Assert.Equal("5|3|9,1,1;5,0,1;4,6,0;7,1,0", guide.GetGuideText());
        Assert.Equal([guide.GetGuideText()], server.Sent.Select(x => x.Text));
        Assert.Contains("\"GuideStep\":5", h.Store.Rows[ServerDataManager.NoviceGuideDataName].Json);

        // Once sent, the server's word holds again.
        server.Sent[0].Answer!(true, string.Empty, null);
        // With the flag cleared the received values replace the local ones even when lower: step 5
        // becomes 2 and guide 9 loses its completion. Guides that the text does not name keep
        // their entries.
        guide.ReceiveGuideData("2|0|9,0,0");
        Assert.Equal("2|0|9,0,0;5,0,1;4,6,0;7,1,0", guide.GetGuideText());
    }
}
