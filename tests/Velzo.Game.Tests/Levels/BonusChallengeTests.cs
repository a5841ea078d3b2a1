/*
 * Checks how the bonus challenge records passed points, stars and kills. Enter starts sub-level
 * 3101 and then places a hand-made point list in the level data, with the manager's indexes
 * pointing at it, so that passing the level changes an entry the test holds. The tests then call
 * the scene or the manager directly and read the entry, the star texts or the reports sent.
 */
using Property;
using QuarnelUI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels;

/// <summary>The bonus challenge's point progress and stars, on sub-level 3101 played from point entries of node 1.</summary>
public class BonusChallengeTests
{
    /// <summary>
    /// Keeps each reported action with its count and confirms it at once, so no server is needed.
    /// </summary>
    private sealed class KillReports : IClientActionSender
    {
        public List<(int Action, int Count)> Sent { get; } = new();

        public void ClientActionAsync(int actionType, int parameter, Action<bool, string> callback)
        {
            Sent.Add((actionType, parameter));
            callback(true, string.Empty);
        }
    }

    /// <summary>
    /// Points up to the given index are active and later ones are not: with 3 points at 1, the
    /// flags are true, true, false. The caller owns the returned harness and has to dispose of it.
    /// </summary>
    private static (SceneFlowHarness H, SceneBonusRandomChallenge Scene, ServerSubLevelData Entry) Enter(int points, int at)
    {
        var h = RandomChallengeTests.Enter(3101);
        var entry = new ServerSubLevelData { levelID = 1002, CurrentPointIndex = at, IsActive = true };
        for (int i = 0; i < points; i++)
        {
            entry.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = 3101, IsActive = i <= at });
        }

        var data = ServerDataManager.I.LevelData;
        // The keys 0 and 1 must match the planet and scene indexes set below, because the scene
        // finds its entry through them.
        data.CurrentLevelProgress = new() { [0] = new() { [1] = entry } };
        (h.Mgr.CurPlanetIndex, h.Mgr.CurSceneIndex, h.Mgr.CurPointIndex) = (0, 1, at);
        return (h, (SceneBonusRandomChallenge)h.Mgr.CurrentScene!, entry);
    }

    /// <summary>
    /// In the second row the next point was open before, so the current index moves on but no newly
    /// opened point is announced. In the third the last point is passed, so the whole level opens
    /// and both indexes become 100.
    /// </summary>
    [Theory]
    // points, passed point, next point already active, then CurrentPointIndex, IsLevelActive, ActiveNextPointIndext
    [InlineData(3, 0, false, 1, false, 1)]
    [InlineData(3, 1, true, 1, false, -1)]
    [InlineData(2, 1, false, 100, true, 100)]
    public void APassedPointOpensTheNextPointOrTheWholeLevel(int points, int at, bool nextActive, int current, bool levelActive, int activeNext)
    {
        var (h, scene, entry) = Enter(points, at);
        using var _ = h;
        if (nextActive)
        {
            entry.ChallengeLevelDatas[at + 1].IsActive = true;
        }

        var data = ServerDataManager.I.LevelData;
        // Set to -1 first, so a value that was never written can be told from a real index.
        data.ActiveNextPointIndext = -1;
        scene.OnLevelPass(true);
        Assert.True(entry.ChallengeLevelDatas[at].IsPass);
        Assert.Equal((current, levelActive, activeNext), (entry.CurrentPointIndex, entry.IsLevelActive, data.ActiveNextPointIndext));
        Assert.True(entry.ChallengeLevelDatas[at].IsGetStar[0], "the pass star");

        // Passing the same point again changes nothing more.
        entry.CurrentPointIndex = 42;
        // 42 and 43 are values no pass would write, so any second update would show.
        data.ActiveNextPointIndext = 43;
        scene.OnLevelPass(true);
        Assert.Equal((42, 43), (entry.CurrentPointIndex, data.ActiveNextPointIndext));
    }

    [Fact]
    public void AFailedBattleReportsItsKillsButRecordsNoProgress()
    {
        var (h, scene, entry) = Enter(2, 0);
        using var _ = h;
        var reports = new KillReports();
        SubLevelProperty.ClientActions = reports;
        scene.subLevelProperty!.m_KillLittleCount = 3;
        scene.subLevelProperty.m_KillBossCount = 1;

        h.Mgr.ShowFinalWin(false);
        Assert.True(UiManager.Instance.GetWindow("SmallLevelFinalScoreWin")?.IsShowing == true);
        // The two kill counts differ, so each report can be recognised by its count alone.
        Assert.Contains(reports.Sent, r => r.Count == 3);
        Assert.Contains(reports.Sent, r => r.Count == 1);
        Assert.False(entry.ChallengeLevelDatas[0].IsPass);
        // A lost battle must leave the next point closed, as opening it depends on a pass.
        Assert.False(entry.ChallengeLevelDatas[1].IsActive);
        Assert.Equal(0, entry.CurrentPointIndex);
    }

    /// <summary>
    /// The limit is 300 s. After 100 s, 200 remain; at 299.5 the remaining half second reads as 0,
    /// and from 300 on the text changes.
    /// </summary>
    [Theory]
    [InlineData(100f, "Time 200 s")]
    [InlineData(299.5f, "Time 0 s")]
    [InlineData(300f, "Time is up")]
    [InlineData(400f, "Time is up")]
    public void TheTimeStarsShortTextCountsDownAndOtherStarsHaveNone(float played, string text)
    {
        var (h, scene, _) = Enter(2, 0);
        using var _h = h;
        h.UseLanguage("English");
        scene.subLevelProperty!.gameTimeSec = played;
        int time = scene.StarInfo.FindIndex(s => s.type == eLevelStarType.TimeLimit);
        Assert.Equal(text, scene.GetStarSimpleInfo(time));
        int other = scene.StarInfo.FindIndex(s => s.type == eLevelStarType.PassLevel);
        Assert.Equal(string.Empty, scene.GetStarSimpleInfo(other));
        // An index just past the last star gives an empty text and no exception.
        Assert.Equal(string.Empty, scene.GetStarSimpleInfo(scene.StarInfo.Count));
    }

    [Fact]
    public void TheRoomStarIsMetOnlyWhenEveryRoomOfTheFloorCounted()
    {
        var (h, scene, _) = Enter(2, 0);
        using var _h = h;
        int rooms = scene.StarInfo.FindIndex(s => s.type == eLevelStarType.TerrainLimit);
        var challenge = scene.LevelChallengeProperty!;
        // One room short of the floor's total, so the star must still be refused.
        challenge.CompleteRoomCount = challenge.RoomCount - 1;
        Assert.False(scene.CheckGetStar(rooms));
        challenge.CompleteRoomCount = challenge.RoomCount;
        Assert.True(scene.CheckGetStar(rooms));
    }
}
