using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels;

/// <summary>The sample four-step campaign level played through the scene manager at a fixed step.</summary>
public class CampaignFlowTests
{
    [Fact]
    public void TheFourStepsPassUnderTheirConditionsAndTheLastTriggerWinsOnce()
    {
        using var rig = new CampaignRig();
        var first = rig.Step(2001)!;
        Assert.NotNull(first);
        Assert.Single(rig.Scene.Terrains);

        // Walk-through: passes in the first frame the next model exists.
        rig.Enter(first);
        Assert.True(rig.H.RunUntil(() => first.IsPassed, 30));
        var next = rig.Loaded.Single(l => l.Id == 2002);
        var pass = rig.Passed.Single(p => p.Id == 2001);
        Assert.InRange(pass.Frame - next.Frame, 0, 1);
        Assert.True(pass.Frame > rig.Entered.Single(e => e.Id == 2001).Frame);

        // The kill step's waves started with that pass, before the player got there.
        var kill = rig.Step(2002)!;
        Assert.True(CampaignRig.IsRunning(kill.KillEnemys[0]));
        Assert.False(CampaignRig.IsRunning(kill.KillEnemys[1]));
        rig.Enter(kill);
        Assert.Equal(1, ServerDataManager.I.BattleSceneData.TerrainIndex);
        Assert.True(rig.H.RunUntil(() => kill.NextTerrain != null, 30));

        // The step's enemy list is the scene's: each enemy once, the dead taken off.
        Assert.True(rig.H.RunUntil(() => kill.EnemysInTerrain.Count >= 2, 120), "the step's enemy volume lists its enemies");
        Assert.Same(kill.EnemysInTerrain, rig.Scene.GetAllEnemys());
        Assert.Equal(kill.EnemysInTerrain.Count, kill.EnemysInTerrain.Distinct().Count());

        // Wave 2 starts in the frame wave 1 is cleared; the step passes in the frame wave 3 is.
        for (int w = 0; w < 3; w++)
        {
            rig.Clear(kill.KillEnemys[w]);
            Assert.All(kill.EnemysInTerrain, e => Assert.True(e.IsAlive));
            Assert.True(w == 2 || !CampaignRig.IsRunning(kill.KillEnemys[w + 1]));
            rig.H.Tick();
            if (w < 2)
            {
                Assert.True(CampaignRig.IsRunning(kill.KillEnemys[w + 1]), "wave " + (w + 2) + " did not start with the clear");
            }
        }

        Assert.True(kill.IsPassed);
        Assert.Equal(rig.Frame, rig.Passed.Single(p => p.Id == 2002).Frame);

        // At most three models: the fourth arriving removes the first.
        var wait = rig.Step(2003)!;
        rig.Enter(wait);
        Assert.True(rig.H.RunUntil(() => rig.Step(2004) != null, 30));
        Assert.Equal(3, rig.Scene.Terrains.Count);
        Assert.Equal(3, rig.H.World.FindObjectsOfType<TerrainLogic>(true).Count);
        Assert.True(first.IsDestroyed || first.GameObject.IsDestroyed);
        Assert.Equal(2, ServerDataManager.I.BattleSceneData.TerrainIndex);
    
        // Kill or wait, started by its trigger: nothing runs until the vehicle crosses it.
        rig.Hold(wait.CheckPlayerEnterCollider!.Transform.Position, 30);
        Assert.False(CampaignRig.IsRunning(wait.KillEnemys[0]));
        rig.MoveCar(rig.Zone<TriggerUpdateEnemy>(wait));
        Assert.True(CampaignRig.IsRunning(wait.KillEnemys[0]));
        int started = rig.Frame;
        var info = rig.H.Mgr.GetBattleUI()!.UpdateEnemyInfo!;
        rig.H.Tick(30);
        Assert.Equal(("9", "1/3"), (info.EnemyGroupUpdateTime.Text, info.EnemyGroupCountText.Text));
        Assert.True(info.IsShowTime);
        Assert.True(rig.H.RunUntil(() => CampaignRig.IsRunning(wait.KillEnemys[1]), 700));
        Assert.InRange((rig.Frame - started) * SceneFlowHarness.Step, 9.95f, 10.05f);
        started = rig.Frame;
        Assert.True(rig.H.RunUntil(() => CampaignRig.IsRunning(wait.KillEnemys[2]), 400));
        Assert.InRange((rig.Frame - started) * SceneFlowHarness.Step, 4.95f, 5.05f);
        rig.H.Tick();
        Assert.Equal("3/3", info.EnemyGroupCountText.Text);
        Assert.False(info.IsShowTime);
        Assert.False(wait.IsPassed);
        foreach (var wave in wait.KillEnemys)
        {
            rig.Clear(wave);
        }

        rig.H.Tick();
        Assert.True(wait.IsPassed);

        // The boss step: the entrance holds the scene for its 3 s, then the last wave passes the last step.
        var boss = rig.Step(2004)!;
        rig.Enter(boss);
        Assert.False(boss.HasNextTerrain);
        var entrance = boss.GetComponentInChildren<TriggerActiveBoss>(true)!;
        rig.MoveCar(entrance.Transform.Position);
        Assert.True(entrance.bUpdate);
        Assert.True(rig.Scene.IsPaush);
        Assert.True(rig.H.RunUntil(() => !entrance.bUpdate, 400));
        Assert.False(rig.Scene.IsPaush);
        rig.Clear(boss.KillEnemys[0]);
        rig.H.Tick();
        Assert.True(boss.IsPassed);
        Assert.Equal(4, rig.Scene.CurrentLevelProgress);

        // The end: drops pulled in, the guide drives, the flash clears, the last trigger wins once.
        var car = rig.H.Mgr.MainPlayer.CarController!;
        Assert.True(rig.H.RunUntil(() => !car.LockOperate && !rig.Scene.IsSlowMotionRunning, 600), "the boss's slow motion did not end");
        rig.MoveCar(rig.Zone<TriggerCollectDrops>(boss));
        Assert.Equal(1, car.CollectDropsCount);
        rig.MoveCar(rig.Zone<TriggerPassLevel>(boss));
        Assert.True(Velzo.Skills.Player.PlayerSkillMgr.I.IsGuideRunning);
        var flash = boss.GameObject.GetComponentsInChildren<TriggerPassLevelEnd>(true).Single(t => !t.IsLevelEnd);
        var win = boss.GameObject.GetComponentsInChildren<TriggerPassLevelEnd>(true).Single(t => t.IsLevelEnd);
        rig.MoveCar(flash.Transform.Position);
        Assert.True(flash.bEnter);
        // The guide drives the car on; it ends at the flash's pass end, or the car reaches the win first.
        bool ResultShown() => QuarnelUI.UiManager.Instance.GetWindow("SmallLevelFinalScoreWin")?.IsShowing == true;
        Assert.True(rig.H.RunUntil(() => !Velzo.Skills.Player.PlayerSkillMgr.I.IsGuideRunning || ResultShown(), 600));
        Assert.True(ResultShown() || !car.LockOperate);
        var winAt = win.Transform.Position;
        rig.MoveCar(winAt);
        rig.MoveCar(winAt + new Vector3(0f, 0f, 6f), 2);
        rig.MoveCar(winAt, 2);
        win.OnEnter(car.GetComponent<Velzo.Engine.Physics.Collider>()!);
        rig.H.Tick(3);
        Assert.Equal(1, rig.H.AnalyticsNames().Count(n => n == "Level_End"));
        Assert.True(QuarnelUI.UiManager.Instance.GetWindow("SmallLevelFinalScoreWin")?.IsShowing == true);
    }

    [Fact]
    public void EnteredFromTheLobbyTheNextStepArrivesDuringItsRequestWithThatStepsData()
    {
        // The login's preload reads the level lists; the battle's loading window loads the level's terrains, so
        // the loader answers a step's request inside the call.
        using var h = new SceneFlowHarness();
        Assert.True(PlayerSeed.ApplyIfEmpty());
        // The server-less login skips the preload that the server login's window runs.
        var preload = PreloadManager.I.PreLoadGlobalRes();
        Assert.True(h.RunUntil(() => preload.IsCompleted));
        SceneFlowFailureTests.EnterLobby(h);
        QuarnelUI.UiManager.Instance.GetWindow<QuarnelUI.BaseWin>()!.OnClickBattle();
        Assert.True(h.Settle());
        var scene = Assert.IsType<SceneClean>(h.Mgr.CurrentScene);
        Assert.NotEmpty(PreloadManager.I.CurTerrainKeys);
        var arrived = new List<(uint Id, int Frame)>();
        GameLoadAsyncManager.I.ResLoadedSuccess += (_, obj) => arrived.Add((obj.GetComponent<TerrainLogic>()?.TerrainData?.TerrainID ?? 0, h.World.Time.FrameCount));
        int frame = h.World.Time.FrameCount;
        int count = scene.Terrains.Count;

        Assert.True(scene.LoadNextTerrain());
        var step = scene.subLevelProperty!.terrainDatas[scene.CurrentTerrainIndex];
        Assert.Equal((step.TerrainID, frame), Assert.Single(arrived));
        Assert.Equal(count + 1, scene.Terrains.Count);
    }
}
