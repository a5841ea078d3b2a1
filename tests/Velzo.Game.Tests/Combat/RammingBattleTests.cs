/*
 * Drives the real vehicle through the test battle scene and checks its ramming box and hit stop
 * over the full frame loop. Each test enters the battle through SceneFlowHarness and finds the
 * car's HitController among its children. One test sprints through a row of enemies; the other
 * starts a hit stop, interrupts it in different ways and checks that the time scale comes back.
 */
using Property;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Combat;

/// <summary>The real vehicle in the test battle: its ramming box and hit stop over the frame loop.</summary>
public sealed class RammingBattleTests
{
    private static SceneFlowHarness EnterTestBattle()
    {
        var h = SceneFlowHarness.EnterTestBattle();
        return h;
    }

    private static List<EnemyController> RowEnemies(SceneFlowHarness h) =>
        h.World.Find("RamRow")!.GetComponent<RamTargetRow>()!.Placed.Select(o => o.GetComponent<EnemyController>()!).ToList();

    [Fact]
    public void ASprintThroughTheRowOfSmallEnemiesThrowsThem()
    {
        using var h = EnterTestBattle();
        var car = h.Mgr.MainPlayer!.CarController!;
        var ram = car.GetComponentInChildren<HitController>()!;
        Assert.NotNull(ram);
        Assert.True(ram.EnableHit);
        Assert.Equal(MonsterWeightType.Big, ram._FreezeSettings[0].type);
        var row = RowEnemies(h);
        Assert.Equal(5, row.Count);
        // Some frames run without a sprint first, so the box is seen switched off before the
        // sprint has to switch it on.
        h.Tick(5);
        Assert.False(ram.curCollider!.Enabled);

        car.Transform.Position = new Vector3(-16f, 0f, 4f);
        car.CarProperty_!.SkillAttack = 20f;
        car.vp!.CarSpeed = 40f;
        car.vp.ChangeCarMode(false, 0f);
        // The thrown state can pass before the run is over, so it is sampled after every tick, and
        // the set counts an enemy once however long it lasts.
        var thrown = new HashSet<EnemyController>();
        for (int i = 0; i < 90; i++)
        {
            h.Tick();
            foreach (var e in row)
            {
                if (e.BumpState == eCarBumpState.eCarBumpState_HitFly)
                {
                    thrown.Add(e);
                }
            }
        }

        Assert.True(ram.curCollider.Enabled);
        Assert.True(thrown.Count >= 3, $"{thrown.Count} of the row thrown");
        // A throw must also cost health. A dead enemy passes on IsAlive alone, whatever its health
        // reads.
        Assert.All(thrown, e => Assert.True(e.CurHP < e.MaxHP || !e.IsAlive));
    }

    public enum During
    {
        Nothing,
        Deactivated,
        SceneChange,
        BossFinish,
    }

    [Theory]
    [InlineData(During.Nothing)]
    [InlineData(During.Deactivated)]
    [InlineData(During.SceneChange)]
    [InlineData(During.BossFinish)]
    public void AHitStopWaitsOnRealTimeAndGivesTheTimeScaleBackHoweverItEnds(During during)
    {
        using var h = EnterTestBattle();
        var car = h.Mgr.MainPlayer!.CarController!;
        var ram = car.GetComponentInChildren<HitController>()!;
        // Three Big rams in a row fill the count, and the stop itself begins in the next tick.
        for (int i = 0; i < 3; i++)
        {
            ram.FreezeFrameCount(MonsterWeightType.Big);
        }

        h.Tick();
        Assert.True(ram.IsExcute);
        Assert.True(h.Mgr.IsTake);
        Assert.Equal(0.05f, h.World.Time.TimeScale);
        // While the stop holds the time scale, another request is refused and returns false.
        Assert.False(h.Mgr.SetTimeScale(0.5f));
        Assert.Contains("+HitFreeze", h.Mgr.MainCamSettings!.TriggerLog);

        switch (during)
        {
            case During.Deactivated:
                ram.GameObject.SetActive(false);
                break;
            case During.SceneChange:
                h.Mgr.GotoScene(eSceneType.eSceneType_MainUI);
                break;
            case During.BossFinish:
                ((SceneBattle)h.Mgr.CurrentScene!).ClearBossLevel(h.World.Find("LevelStart")!.Transform);
                break;
        }

        // A tenth of a second of real time, though game time crawls at 0.05.
        h.Tick(8);
        Assert.False(ram.IsExcute);
        // The boss ending locks the car's controls for a while, so the scale is read only after
        // the lock is released and 60 more ticks have run.
        if (during == During.BossFinish)
        {
            Assert.True(h.RunUntil(() => !car.LockOperate, 600));
            h.Tick(60);
        }

        // The scene change has to settle first, so the scale checked below is the one left after
        // the switch.
        if (during == During.SceneChange)
        {
            Assert.True(h.Settle());
        }

        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.False(h.Mgr.IsTake);
    }
}
