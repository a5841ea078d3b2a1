/*
 * Pins down the rules the scene manager and the battle controller keep at their edges: who may
 * change time, how far server progress opens levels, how bad table values fall back, and when a
 * battle counts as over. Tests of a running battle open it with GotoTestScene and call Settle
 * before they act on it; the progress tests work on the manager without loading a scene. Logged
 * errors are part of the contract, so several tests count them through the harness.
 */
using QuarnelUI;
using Table;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.Scenes;

public sealed class SceneMgrRulesTests
{
    public enum Holder
    {
        None,
        Paused,
        FinalWin,
        PausedThenResumed,
        FinalWinThenResumed,
    }

    [Theory]
    [InlineData(Holder.None, true, 0.2f)]
    [InlineData(Holder.Paused, false, 0f)]
    [InlineData(Holder.FinalWin, false, 0f)]
    [InlineData(Holder.PausedThenResumed, true, 0.2f)]
    [InlineData(Holder.FinalWinThenResumed, true, 0.2f)]
    public void ATimeScaleRequestIsRefusedWhileAPauseOrResultWindowHoldsTime(Holder holder, bool accepted, float scale)
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        switch (holder)
        {
            case Holder.Paused:
                h.Mgr.PaushGameTime(true);
                break;
            case Holder.FinalWin:
                h.Mgr.ShowFinalWin(true);
                break;
            case Holder.PausedThenResumed:
                h.Mgr.PaushGameTime(true);
                h.Mgr.PaushGameTime(false);
                break;
            case Holder.FinalWinThenResumed:
                h.Mgr.ShowFinalWin(false);
                // Resuming with PaushGameTime(false) also lifts the hold of the result window, not
                // just that of a pause.
                h.Mgr.PaushGameTime(false);
                break;
        }

        // The return value tells whether the request was taken. A refused one leaves the scale at
        // 0, as the pause set it; an accepted one gives 0.2 at once.
        Assert.Equal(accepted, h.Mgr.SetTimeScale(0.2f, true));
        Assert.Equal(scale, h.World.Time.TimeScale);
        Assert.Equal(holder is Holder.Paused or Holder.FinalWin, h.Mgr.IsPause);
    }

    // Planet 101 unlocks 1001 then 1002 (nodes 0 and 1).
    [Theory]
    [InlineData(0u, false, true, false, false, false)]
    [InlineData(1001u, true, true, false, true, false)]
    [InlineData(1002u, true, true, true, true, false)]
    public void TheServersLastPassedIdOpensTheProgressUpToIt(uint last, bool pass0, bool active0, bool pass1, bool active1, bool error)
    {
        using var h = new SceneFlowHarness();
        // No entry for a planet means nothing is passed yet, and node 0 is open. With 1001 as the
        // last passed id node 0 is passed and node 1 opens; with 1002 both are passed.
        if (last == 0)
        {
            h.Mgr.UpdateServerLevelData([]);
        }
        else
        {
            h.Mgr.UpdateServerLevelData([new TarnwickNetServices.ServerStructs.MaxLevelInfo { PlanetID = 101, MaxSublevel = last }]);
        }

        var nodes = ServerDataManager.I.LevelData.CurrentLevelProgress![0];
        Assert.Equal((pass0, active0), (nodes[0].IsPass, nodes[0].IsActive));
        Assert.Equal((pass1, active1), (nodes[1].IsPass, nodes[1].IsActive));
        Assert.Equal(error, h.Errors.Any());
        Assert.Equal(101u, ServerDataManager.I.LevelData.CurrentPlanetID);
        Assert.True(h.Store.Rows.ContainsKey(ServerDataManager.LevelDataName), "the level record is saved");
    }

    [Fact]
    public void AnIdOutsideThePlanetsSequenceChangesNothing()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.UpdateServerLevelData([]);
        // The record as it was saved after a valid update, to compare with the one in memory once
        // the bad id has been refused.
        var before = h.Store.Rows[ServerDataManager.LevelDataName].Json;

        h.Mgr.InitServerLevelData(101, 9999);

        Assert.Equal(before, Newtonsoft.Json.JsonConvert.SerializeObject(ServerDataManager.I.LevelData));
        var nodes = ServerDataManager.I.LevelData.CurrentLevelProgress![0];
        Assert.False(nodes[0].IsPass || nodes[1].IsPass);
        Assert.Contains(h.Errors, e => e.Contains("9999", StringComparison.Ordinal));
    }

    // Level 1001 is the campaign (node indices of planet 0: 0 to 2); 100 the novice level (one sub-level).
    [Theory]
    [InlineData(1001u, 1, 1)]
    [InlineData(1001u, 2, 2)]
    [InlineData(1001u, 3, 0)]
    [InlineData(1001u, -1, 0)]
    [InlineData(100u, 0, 0)]
    [InlineData(100u, 1, 0)]
    public void SetSubLevelByIndexOutOfRangeKeepsTheSelection(uint level, int index, int expected)
    {
        using var h = new SceneFlowHarness();
        h.Mgr.UpdateServerLevelData([]);
        h.Mgr.InitLevels(level);
        // A marker that shows whether the call wrote the point: it becomes 0 for an accepted index
        // on level 1001, and stays -1 after a refusal or on level 100.
        h.Mgr.CurPointIndex = -1;
        h.Mgr.SetSubLevelByIndex(index, 0);
        Assert.Equal(expected, h.Mgr.CurSceneIndex);
        Assert.Equal(expected == index, !h.Errors.Any());
        Assert.Equal(expected == index && level == 1001 ? 0 : -1, h.Mgr.CurPointIndex);
    }

    [Fact]
    public void AMissingConfigurationValueGivesItsDefaultWithAnError()
    {
        // Key 1 is readable, key 6 has no row and key 24 holds text that is no number, so the last
        // two reads give their defaults, 2 and 0, with one error each.
        using var h = new SceneFlowHarness(c => c.Table<TableConfig>("""[{"ID": 1, "data": "12"}, {"ID": 24, "data": "x"}]"""));
        Assert.Equal(12, h.Mgr.GetConfigInt(1));
        Assert.Empty(h.Errors);
        Assert.Equal(2f, h.Mgr.GetConfigFloat(6));
        Assert.Equal(0, h.Mgr.GetConfigInt(24));
        Assert.Equal(2, h.Errors.Count());

        // A battle reads 24 and 9 in its set-up and keeps going.
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var battle = Assert.IsAssignableFrom<SceneBattle>(h.Mgr.CurrentScene);
        Assert.True(battle.IsSceneInited);
        Assert.Equal(0, battle.RefreshSkillCount);
        Assert.Empty(battle.goldInfos);
        int errors = h.Errors.Count();
        Assert.Empty(battle.GetEnmeyDropGoldInfo(25));
        Assert.Equal(errors + 1, h.Errors.Count());
    }

    [Theory]
    [InlineData("x", 30, 30f, 2)]
    [InlineData("2.5", 30, 2.5f, 1)]
    [InlineData(" 7 ", 7, 7f, 0)]
    [InlineData("", 30, 30f, 2)]
    public void AnUnreadableConfigurationValueReadsAsItsDefaultsNumber(string data, int asInt, float asFloat, int errors)
    {
        // The two reads parse separately: 2.5 is no whole number, so the int read falls back to 30
        // with an error while the float read succeeds. Surrounding spaces are accepted.
        using var h = new SceneFlowHarness(c => c.Table<TableConfig>($$"""[{"ID": 1, "data": "{{data}}"}]"""));
        Assert.Equal(asInt, h.Mgr.GetConfigInt(1));
        Assert.Equal(asFloat, h.Mgr.GetConfigFloat(1));
        Assert.Equal(errors, h.Errors.Count());
    }

    [Theory]
    [InlineData(2, "2x1")]
    [InlineData(3, "3x1")]
    [InlineData(125, "3x1 1x100 2x10 2x1")]
    [InlineData(4, "3x1 1x1")]
    public void CoinsSplitIntoTheLargestPiecesAfterTheMinimum(int coins, string expected)
    {
        // The 3 before the bar is how many single coins drop first; the rest is split from the
        // largest piece down. For 125, 3x1 leaves 122, 1x100 leaves 22, 2x10 leaves 2, and 2x1
        // ends it. With 2 coins the minimum is cut to 2x1.
        using var h = new SceneFlowHarness(c => c.Table<TableConfig>("""[{"ID": 9, "data": "3|1,Coin_1;10,Coin_10;100,Coin_100"}]"""));
        var host = h.World.CreateObject("battle");
        var battle = host.AddComponent<SceneBattle>();
        // Fills the pieces from the table, so it has to run before the split; no scene has set
        // this component up.
        battle.InitGoldInfo();
        var pieces = battle.GetEnmeyDropGoldInfo(coins);
        Assert.Equal(expected, string.Join(" ", pieces.Select(p => p.count + "x" + p.unitcount)));
        Assert.All(pieces, p => Assert.Equal("Coin_" + p.unitcount, p.modelname));
    }

    [Fact]
    public void ShowGameOverEndsTheBattleOnceUntilARebirth()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        h.Mgr.ShowGameOver(false);
        // Comes after the battle has ended and must change nothing: one Level_End, and the result
        // still says lost.
        h.Mgr.ShowGameOver(true);
        Assert.Single(AnalyticsServices.I.Sent, e => e.Name == "Level_End");
        Assert.False(UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>()!.IsPass);

        // Rebirth clears IsGameOver, so the next ShowGameOver counts again and sends a second
        // Level_End; that end also puts RebirthCount back to 0.
        h.Mgr.MainPlayerRebirth(0.5f);
        Assert.False(h.Mgr.IsGameOver);
        Assert.Equal(1, h.Mgr.RebirthCount);
        h.Mgr.ShowGameOver(false);
        Assert.Equal(2, AnalyticsServices.I.Sent.Count(e => e.Name == "Level_End"));
        Assert.Equal(1L, AnalyticsServices.I.Sent.Last(e => e.Name == "Level_End").Parameters["Type"]);
        Assert.Equal(0, h.Mgr.RebirthCount);
    }

    [Fact]
    public void TheBossSlowMotionGoesThroughTheTimeScaleRulesAndStopsUnderAPause()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var battle = (SceneBattle)h.Mgr.CurrentScene!;
        var boss = h.World.CreateObject("boss");

        battle.ClearBossLevel(boss.Transform);
        h.Tick(20);
        Assert.Equal(SceneBattle.SlowMotionScale, h.World.Time.TimeScale, 3);

        // The result window opens while slowed: time stays stopped.
        h.Mgr.ShowFinalWin(false);
        // Two seconds of frames in which the sequence could have raised the scale again; it has to
        // give up once the pause holds time.
        h.Tick(120);
        Assert.Equal(0f, h.World.Time.TimeScale);
        Assert.False(battle.IsSlowMotionRunning);

        // Without a pause the sequence returns to normal speed by itself.
        h.Mgr.PaushGameTime(false);
        battle.ClearBossLevel(boss.Transform);

        // Half a second of slowed (scaled) time, then half a second back up.
        h.Tick(240);
        // The slowed half second lasts 0.5 divided by the slow scale in real time, longer than 30
        // ticks, so the 240 ticks, four seconds, leave room for both halves.
        Assert.Equal(1f, h.World.Time.TimeScale, 3);
        Assert.False(battle.IsPaush);
    }

    [Fact]
    public void TheHudIsHiddenOnTheWayToTheLobbyAndDestroyedThereNeverPooled()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var hud = h.Mgr.MainUI!;
        h.Mgr.ReturnToMainScene();
        // Checked without a frame in between: the HUD is hidden in the call itself, and found
        // destroyed after the change has settled.
        Assert.False(hud.GameObject.ActiveSelf);
        Assert.True(h.Settle());
        Assert.False(Velzo.Engine.Core.Component.IsAlive(hud));
        Assert.Null(h.Mgr.MainUI);
        Assert.Null(h.Mgr.GetBattleUI());
        Assert.Equal(0, h.World.LiveComponentCount(typeof(BattleUI)));
    }

    [Fact]
    public void ZoneEventsSpeakOnceAnyBattleIsReady()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        // Reads as an implication: as long as the scene change is running, analytics must count as
        // loading.
        Assert.True(AnalyticsServices.I.IsLoading || !h.Mgr.bSceneChange);
        Assert.True(h.Settle());
        Assert.False(AnalyticsServices.I.IsLoading);
        AnalyticsServices.I.ZoneStart(1001, 3, "Zone3", 100f);
        Assert.Equal("zone_Enter", AnalyticsServices.I.Sent[^1].Name);
        Assert.Equal(3, PlayCounter.Instance.CurZoneID);
    }

    [Fact]
    public void TheNoviceGuidePassIsReportedWithoutBlockingAndLeftPendingOnATimeout()
    {
        using var h = new SceneFlowHarness();
        // A task that is never completed, so the timeout is the one way to an answer.
        var never = new TaskCompletionSource<(bool, int)>();
        SceneMgr.NoviceGuideRequest = () => never.Task;
        bool? answer = null;
        h.Mgr.PassedNoviceGuide(ok => answer = ok);
        h.Tick(60);
        Assert.Null(answer);
        Assert.True(h.RunUntil(() => answer != null, (int)(SceneMgr.NoviceGuideTimeout * 60) + 10));
        Assert.False(answer);
        // The pass is kept as still to be sent, so a timeout does not lose it.
        Assert.True(ServerDataManager.I.newGuideData.needSendPass);

        SceneMgr.NoviceGuideRequest = () => Task.FromResult((true, 1));
        answer = null;
        h.Mgr.PassedNoviceGuide(ok => answer = ok);
        Assert.True(h.RunUntil(() => answer != null, 5));
        Assert.True(answer);
        Assert.True(ServerDataManager.I.newGuideData.bPassed);
        Assert.True(h.Store.Rows.ContainsKey(ServerDataManager.NoviceGuideDataName));
    }

    [Theory]
    [InlineData("7,2", 7u, 2, false)]
    [InlineData("7", 5u, 1, true)]
    [InlineData("a,b", 5u, 1, true)]
    [InlineData("", 5u, 1, false)]
    public void AMalformedLimitedRoleFallsBackToThePlayersOwnVehicle(string limitRole, uint car, int skin, bool error)
    {
        using var h = new SceneFlowHarness();
        var data = ServerDataManager.I.MainPlayerData;
        // Car 5 with skin 1 is the player's own role, which makes a fallback easy to tell from the
        // limited role 7,2. Both numbers must parse: 7 alone and a,b are refused with an error.
        data.RoleList.Add(new ServerRoleData { CarID = 5, CarAppearanceIndex = 1 });
        var player = h.Mgr.MainPlayer!;
        h.Mgr.SelectTreeRole(player, limitRole);
        Assert.Equal((car, skin), (player.CurrentCarID, player.CurrentSkinIndex));
        Assert.Equal(error, h.Errors.Any(e => e.StartsWith("树状关卡配置表错误", StringComparison.Ordinal)));
    }
}
