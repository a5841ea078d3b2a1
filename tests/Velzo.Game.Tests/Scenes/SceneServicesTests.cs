/*
 * Checks what the scene manager and the scenes leave behind: analytics events, the record of an
 * interrupted battle, level progress, enemy lists, music names and novice weapons. Tests that need
 * a running level call GotoTestScene and then Settle, which must return true before any state is
 * read; others put a scene component on a bare object. Results are read from the manager, from
 * ServerDataManager.I and from the harness's Errors and Store. A harness belongs to one test run
 * and is disposed with it.
 */
using Newtonsoft.Json.Linq;
using Table;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.Scenes;

public sealed class SceneServicesTests
{
    // passed, left through the pause window, rebirths → level-end type, counters after
    [Theory]
    [InlineData(true, true, 2, 3, true, 2)]
    [InlineData(false, true, 2, 2, false, 0)]
    [InlineData(false, false, 1, 1, false, 0)]
    [InlineData(false, false, 0, 0, false, 0)]
    public void TheLevelEndTypeTellsHowTheBattleEnded(bool passed, bool handFinal, int rebirths, long type, bool handAfter, int rebirthsAfter)
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        // Gives the battle record a level ID first, so the closing HasBattleData check runs on a
        // record that was touched, not on a fresh one.
        ServerDataManager.I.BattleSceneData.LevelID = 1001;
        h.Mgr.HandFinal = handFinal;
        h.Mgr.RebirthCount = rebirths;

        // A pass outranks the other inputs: the first row has HandFinal true and 2 rebirths and
        // still gives type 3. Without a pass, HandFinal gives 2 even with rebirths counted; with
        // neither, 1 rebirth gives 1 and none gives 0.
        h.Mgr.ShowFinalWin(passed);

        // Takes the last event sent, so events from entering the level do not disturb the check.
        var end = AnalyticsServices.I.Sent[^1];
        Assert.Equal("Level_End", end.Name);
        Assert.Equal(type, end.Parameters["Type"]);
        Assert.Equal(1001L, end.Parameters["SubLevelID"]);
        // A pass leaves the flag and the count as they were, (true, 2); the failed rows end at
        // (false, 0).
        Assert.Equal((handAfter, rebirthsAfter), (h.Mgr.HandFinal, h.Mgr.RebirthCount));
        Assert.False(ServerDataManager.I.BattleSceneData.HasBattleData());
    }

    [Fact]
    public void LeavingABattleTellsTheOldSubLevelAndAnAppPauseOpensThePauseWindow()
    {
        using var h = new SceneFlowHarness();
        int ready = 0;
        var left = new List<uint>();
        // Attached before the first GotoTestScene, so the count covers the battle's load (1) and
        // the lobby's load after it (2).
        h.Mgr.LoadEndEvent += () => ready++;
        h.Mgr.OnLeaveScene = left.Add;
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        Assert.Equal(1, ready);

        h.World.RaisePause(true);
        Assert.True(h.Mgr.MainUI!.IsPauseWinShown);
        // The stamp is in whole Unix seconds; the window of five seconds allows for the clock
        // moving on between the pause and this line.
        Assert.InRange(h.Mgr.AppPauseTimeStame, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds());

        h.Mgr.ReturnToMainScene();
        // Read before Settle: the callback has already run inside ReturnToMainScene and carries
        // the sub-level being left, while the second LoadEndEvent is checked only after settling.
        Assert.Equal(new[] { 1001u }, left);
        Assert.True(h.Settle());
        Assert.Equal(2, ready);
    }

    [Fact]
    public void OnlyCampaignAndBonusBattlesSaveAnInterruptedBattle()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        // A battleCommon scene is refused: the call logs an error naming the sub-level and leaves
        // the record empty.
        h.Mgr.SaveBattleData(2);
        Assert.False(ServerDataManager.I.BattleSceneData.HasBattleData());
        Assert.Contains("该关卡无法中断保存进度,SubLevelID:1001", h.Errors);

        // Changes the type on the loaded scene in place, so the same level now passes the type
        // check in SaveBattleData without another load.
        h.Mgr.CurrentScene!.m_CurrentType = eSceneType.eSceneType_Clean;
        h.Mgr.CurSceneIndex = 1;
        h.Mgr.CurPointIndex = -1;
        h.Mgr.SaveBattleData(2);
        var record = ServerDataManager.I.BattleSceneData;
        // The four values differ, so two swapped fields would show. The point index -1 is stored
        // as it is, not raised to 0.
        Assert.Equal((1001u, 1, -1, 2), (record.LevelID, record.SubLevelIndex, record.PointIndex, record.TerrainIndex));
        // The row in the store shows that the record was written out, not only changed in memory.
        Assert.True(h.Store.Rows.ContainsKey(ServerDataManager.BattleSceneDataName));
    }

    [Fact]
    public void ABonusPointNeitherPassedNorNextIsClosedOnEveryPass()
    {
        using var h = new SceneFlowHarness();
        // An empty server list still builds starting progress, which the [0][0] lookup on the next
        // line depends on.
        h.Mgr.UpdateServerLevelData([]);
        var node = ServerDataManager.I.LevelData.CurrentLevelProgress![0][0];
        node.ChallengeLevelDatas.Clear();
        node.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = 7001, IsActive = true });
        node.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = 7002 });

        // 7001 is neither in the passed list [1001] nor the next level 7002, so its IsActive turns
        // false. 7002 is opened but not marked passed, and the node that holds both becomes passed
        // and active.
        h.Mgr.SetLevelPass(0, [1001], 7002);

        Assert.False(node.ChallengeLevelDatas[0].IsActive);
        Assert.True(node.ChallengeLevelDatas[1].IsActive && !node.ChallengeLevelDatas[1].IsPass);
        Assert.True(node.IsPass && node.IsActive);
    }

    [Fact]
    public void TheLoadoutIsNotMadeDuringASceneChangeAndHooksOfTheLobbyDoNothing()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.bSceneChange = true;
        Assert.Null(h.Mgr.MainPlayer);
        // The getter must have no side effect while bSceneChange is set: it returns null and
        // leaves no MainPlayerLogic in the world. Once the flag is cleared, the same getter
        // returns a player.
        Assert.Equal(0, h.World.LiveComponentCount(typeof(Velzo.Player.MainPlayerLogic)));
        h.Mgr.bSceneChange = false;
        Assert.NotNull(h.Mgr.MainPlayer);

        var lobby = h.World.CreateObject("lobby").AddComponent<SceneMainUI>();
        var enemy = h.World.CreateObject("enemy").AddComponent<Velzo.Enemies.IEnemyController>();
        lobby.AddEnemy(enemy);
        lobby.KillAllEnemys();
        // The lobby gives null here, not an empty list, even after AddEnemy, so callers have to
        // test for null.
        Assert.Null(lobby.GetAllEnemys());
        Assert.Equal((1f, 1f), (lobby.GetLevelDamageRate(), lobby.GetLevelHpRate()));
        Assert.False(lobby.IsBattleScene());
        Assert.Null(h.Mgr.GetBattleUI());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AnEnemyAnnouncedWhilePausedStartsPausedAndOnlyRecyclableOnesAreKept(bool recyclable, bool kept)
    {
        using var h = new SceneFlowHarness();
        var battle = h.World.CreateObject("battle").AddComponent<SceneBattle>();
        battle.PaushScene(true);
        var enemy = h.World.CreateObject("enemy").AddComponent<Velzo.Enemies.IEnemyController>();
        // AddEnemy depends on IsBeRecycled from the enemy's config, so the property must be set
        // before the enemy is announced.
        enemy.EnemyProperty_ = new Property.EnemyProperty { m_EnemyCfg = new TableNpc { IsBeRecycled = recyclable } };

        battle.AddEnemy(enemy);
        // The second call must not list the enemy twice: the count stays 1 for a recyclable one
        // and 0 for the other.
        battle.AddEnemy(enemy);

        // The pause reaches the enemy in both cases, whether or not AllEnemys keeps it.
        Assert.True(enemy.IsPaush);
        Assert.Equal(kept ? 1 : 0, battle.AllEnemys.Count);
        battle.PaushScene(false);
        // Resuming reaches only the kept enemy. The one left out stays paused here, and
        // KillAllEnemys below leaves it alive as well.
        Assert.Equal(!kept, enemy.IsPaush);
        battle.KillAllEnemys();
        Assert.Equal(!kept, enemy.IsAlive);
    }

    [Fact]
    public void TheSceneRemembersItsMusicUntilItStops()
    {
        using var h = new SceneFlowHarness();
        var scene = h.World.CreateObject("lobby").AddComponent<SceneMainUI>();
        scene.ChangeBackgroundMusic("A");
        scene.ChangeBackgroundMusic("A");
        Assert.Equal("A", scene.m_BGMusicName);
        scene.ChangeBackgroundMusic("B");
        Assert.Equal("B", scene.m_BGMusicName);
        // A null name keeps "B" as the remembered track; only StopBackgroundMusic resets it to the
        // empty string.
        scene.ChangeBackgroundMusic(null);
        Assert.Equal("B", scene.m_BGMusicName);
        scene.StopBackgroundMusic();
        Assert.Equal(string.Empty, scene.m_BGMusicName);
    }

    [Fact]
    public void ANoviceWeaponEntryWithASlotOutOfRangeIsSkippedWithAnError()
    {
        var levels = JArray.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "table", "Tablelevels.json")));
        foreach (var row in levels)
        {
            if ((uint)row["ID"]! == 100)
            {
                // Two entries parted by a semicolon, with the slot as the second number: the first
                // asks for slot 0, the second for slot 5.
                row["NewGuideData"] = "1,0;2,5|x";
            }
        }

        using var h = new SceneFlowHarness(c => c.Table<Tablelevels>(levels.ToString()));
        var role = new ServerRoleData { CarID = 1 };
        // Two weapon places make 0 and 1 the valid slots, so slot 5 lies outside the list.
        role.CarWeaponIDs.AddRange([0L, 0L]);
        ServerDataManager.I.MainPlayerData.RoleList.Add(role);
        h.Mgr.InitLevels(100);
        Assert.True(h.Mgr.IsNewGuide());

        h.Mgr.GetNoviceGuideWeapon();

        // Comparing the whole list proves that the slot 0 entry logged nothing and that the bad
        // one logged once.
        Assert.Equal(new[] { "新手引导武器配置槽位越界 slot:5" }, h.Errors);
        // The player data is still saved although one entry was skipped.
        Assert.True(h.Store.Rows.ContainsKey(ServerDataManager.MainPlayerDataName));
    }
}
