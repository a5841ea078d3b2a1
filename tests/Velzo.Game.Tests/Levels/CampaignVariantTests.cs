/*
 * Replays the sample campaign with one ingredient altered and checks how the level's steps react.
 * Each test builds its own CampaignRig, whose constructor loads and settles the level, so a table
 * edit, failing key or latency has to be passed in there and cannot be added afterwards. From then
 * on the test drives the vehicle into step volumes, clears waves by hand, ticks frames and reads
 * the state of the steps, the HUD or the error log. Chain rewrites the step order, which lets a
 * test start directly in the terrain it is about.
 */
using Newtonsoft.Json.Linq;
using QuarnelUI;
using Table;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;

namespace Velzo.Game.Tests.Levels;

/// <summary>The sample campaign level with one thing changed: a failing model, another step order, a side room, a middle gate.</summary>
public class CampaignVariantTests
{
    /// <summary>The shipped sub-level 1002 with its own chain of terrain ids.</summary>
    private static Action<OverlayContent> Chain(string terrains) => content =>
    {
        // The whole table is read, one row is changed and everything is written back, so the other
        // sub-levels stay as shipped. Single throws when row 1002 is missing or doubled, which
        // stops the test before it runs on an unchanged chain.
        var rows = JArray.Parse(File.ReadAllText(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, "table", "Tablesublevels.json")));
        var row = rows.OfType<JObject>().Single(r => (int)r["ID"]! == 1002);
        row["TerrainModel"] = terrains;
        content.Table<Tablesublevels>(rows.ToString());
    };

    [Fact]
    public void ANextModelThatFailsToLoadLetsTheWaitingStepPassAsTheLastWithItsKeyLogged()
    {
        // The rig fails both the model's key and its .tpl key, so neither form of the request can
        // deliver the second step.
        using var rig = new CampaignRig(failingKey: "Models/Levels/Terrain_2002");
        var first = rig.Step(2001)!;
        rig.Enter(first);
        Assert.True(rig.H.RunUntil(() => first.IsPassed, 30), "the step waited for a model that never comes");
        // With its successor gone the step counts as the last one, which is also why the
        // end-of-chain message is expected and only one terrain is left in the scene.
        Assert.False(first.HasNextTerrain);
        Assert.Contains(rig.H.Errors, e => e.Contains("Models/Levels/Terrain_2002", StringComparison.Ordinal) && e.StartsWith("地形加载失败", StringComparison.Ordinal));
        Assert.Contains("是不是到头了？", rig.H.Errors);
        Assert.Single(rig.Scene.Terrains);
    }

    [Fact]
    public void TheHudsPassCuesPlayOnceThoughThePassWaitsForTheNextModel()
    {
        using var rig = new CampaignRig(latency: 8);
        var hud = rig.H.Mgr.GetBattleUI()!;
        // The counters are read before the vehicle enters, because the HUD may already have fired
        // triggers; only the difference of one is checked.
        int bar = hud.TerrainProgressBar!.animator.TriggerCount;
        int waves = hud.UpdateEnemyInfo!.animator.TriggerCount;
        var first = rig.Step(2001)!;
        rig.Enter(first);
        Assert.True(rig.H.RunUntil(() => first.IsPassed, 30));
        // With a latency of 8 frames, a gap of at least 7 between entering and passing proves that
        // the pass really waited, so a cue repeated on each waiting frame would show up in the
        // counts below.
        Assert.True(rig.Passed.Single().Frame - rig.Entered.Single().Frame >= 7);
        Assert.Equal(bar + 1, hud.TerrainProgressBar.animator.TriggerCount);
        Assert.Equal(waves + 1, hud.UpdateEnemyInfo.animator.TriggerCount);
        Assert.Equal(1, first.GatePassUI!.UnlockCount);
        Assert.Equal("1", first.GatePassUI.AreaText);
        Assert.True(first.PassActiveObjects.All(o => o!.ActiveSelf));
    }

    [Fact]
    public void AFirstStepThatWaitsForAPreviousPassNeverStartsWithoutItsTrigger()
    {
        using var rig = new CampaignRig(Chain("2002;2001;2003;2004"));
        var first = rig.Step(2002)!;
        // Hold puts the vehicle back on the spot before each of the 600 frames, so the step is
        // entered for certain and a missing wave cannot be blamed on drifting out of the volume.
        rig.Hold(first.CheckPlayerEnterCollider!.Transform.Position, 600);
        Assert.True(first.IsEnterTerrain);
        Assert.False(first.IsEnableEnemyLauncher);
        Assert.All(first.KillEnemys.SelectMany(w => w.Points), s => Assert.Equal(0f, s.allCount));
        Assert.False(first.IsPassed);
    }

    [Fact]
    public void TheSideRoomKeepsOneRewardOpensItsDoorsAndShowsTheRewardAfterItsDelay()
    {
        using var rig = new CampaignRig(Chain("2003;2001;2002;2004"));
        var step = rig.Step(2003)!;
        var room = step.GetComponentInChildren<SubTerrainLogic>(true)!;
        var candidates = new[] { "RewardA", "RewardB", "RewardC" }.Select(n => room.Transform.Find(n)).ToList();
        // A candidate that was removed is either no longer found (null) or found but marked
        // destroyed; both are ruled out, and exactly one of the three must remain.
        Assert.Single(candidates, c => c != null && !c.GameObject.IsDestroyed);
        Assert.NotNull(room.RewardObject);
        Assert.False(room.RewardObject!.ActiveSelf);
        var door = room.Doors.Single()!;
        Assert.False(door.ActiveSelf);

        rig.Enter(step);
        rig.MoveCar(rig.Zone<TriggerActiveSubTerrain>(step));
        Assert.True(room.IsActive);
        Assert.True(door.ActiveSelf);
        var spawner = room.KillEnemyPoints.Single()!;
        Assert.True(spawner.GameObject.ActiveSelf);
        // Clear works on an EnemyPoints, so the room's only spawner is wrapped in a wave made for
        // this purpose.
        var wave = new Velzo.Enemies.EnemyPoints();
        wave.Points.Add(spawner);
        Assert.NotNull(spawner.m_EnemyCfg);
        rig.Clear(wave);
        // Clear returns right after the last kill without running a frame, so the room needs this
        // tick to notice that its spawner is done.
        rig.H.Tick();
        Assert.False(room.bUpdate);
        Assert.False(room.RewardObject.ActiveSelf);
        Assert.True(rig.H.RunUntil(() => room.RewardObject.ActiveSelf, 90));
        Assert.True(room.IsActive);
    }

    [Fact]
    public void TheMiddleGateOpensOnItsWavesAndTheMainWavesWaitForThePlayerBehindIt()
    {
        using var rig = new CampaignRig(Chain("2005;2001;2002;2004"));
        var step = rig.Step(2005)!;
        Assert.False(step.IsPassMiddleGate);
        rig.Enter(step);

        // Its first middle wave waits for a previous pass that never comes in a first step: start it as the trigger would.
        step.EnableEnemyPoints();
        // Only the first middle wave is cleared; after one tick the gate must be unlocked while
        // the main wave still stands idle.
        rig.Clear(step.MiddleGateKillEnemys[0]);
        rig.H.Tick();
        Assert.False(step.IsActiveMiddleGate);
        Assert.Equal(1, step.MiddleGatePassUI!.UnlockCount);
        Assert.False(CampaignRig.IsRunning(step.KillEnemys[0]));
        rig.MoveCar(step.PassMiddleGateCollider!.Transform.Position);
        Assert.True(step.IsPassMiddleGate);
        Assert.True(CampaignRig.IsRunning(step.KillEnemys[0]));
        // Passing also needs the next model. Waiting for it here means that a single tick after
        // the last kill is enough to pass.
        Assert.True(rig.H.RunUntil(() => step.NextTerrain != null, 30));
        rig.Clear(step.KillEnemys[0]);
        rig.H.Tick();
        Assert.True(step.IsPassed);
    }

    [Fact]
    public void AMiddleGateUnderTheWaitConditionLogsOnceAndRunsItsMiddleWavesAsKillWaves()
    {
        using var rig = new CampaignRig(Chain("2005;2001;2002;2004"));
        var step = rig.Step(2005)!;
        // The condition is replaced before the vehicle enters, so the step meets the middle gate
        // and the wait condition together from its first active frame.
        step.PassCondition = MoveConditionType.MoveConditionType_MultipleKillEnemyOrWaitTime;
        rig.Enter(step);
        step.EnableEnemyPoints();
        rig.H.Tick(20);
        rig.Clear(step.MiddleGateKillEnemys[0]);
        rig.H.Tick(20);
        Assert.False(step.IsActiveMiddleGate);
        Assert.Single(rig.H.Errors, e => e.StartsWith(TerrainLogic.MiddleGateWaitError, StringComparison.Ordinal));
    }

    [Fact]
    public void AModelThatArrivesAfterTheLevelWasLeftIsNotPlacedInTheNextScene()
    {
        // At 40 frames the next model is still on its way when the scene changes; the 60 ticks
        // after settling outlast that delay, so a late arrival would be visible in the last check.
        using var rig = new CampaignRig(latency: 40);
        rig.Enter(rig.Step(2001)!);
        rig.H.Mgr.GotoScene(Velzo.Scenes.eSceneType.eSceneType_MainUI);
        Assert.True(rig.H.Settle(600));
        rig.H.Tick(60);
        Assert.IsType<Velzo.Scenes.SceneMainUI>(rig.H.Mgr.CurrentScene);
        Assert.Empty(rig.H.World.FindObjectsOfType<TerrainLogic>(true));
    }
}
