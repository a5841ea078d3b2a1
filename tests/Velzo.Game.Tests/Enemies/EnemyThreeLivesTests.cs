using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Enemies;

/// <summary>
/// Each enemy template lives three lives from one spawner in a headless frame loop: spawned, hit,
/// knocked about, killed by the scene's kill-all and a hit at once, parked and spawned again.
/// </summary>
public class EnemyThreeLivesTests
{
    private static object[] Snapshot(EnemyController e) =>
    [
        e.CurHP, e.MaxHP, e.CurArmor, e.MaxArmor, e.BumpState, e.CurrentHitLevel, e.IsInvulnerable, e.IsRebrith, e.IsBirthing,
        e.IsAlive, e.IsDizzy, e.IsPaush, e.m_bBodyCrush, e.m_bDeadSink, e.SlowSpeed, e.ReduceDamageRatio,
        string.Join(",", e.NeedResetRenderers.Select(r => r.SharedMaterial.Name + ":" + r.GameObject.ActiveSelf + ":" + r.Enabled)),
        e.ChangeMaterialController?.m_CurrentChangeType ?? Velzo.Services.eChangeMaterialType.etStrikeChangeMaterialType_None,
        e.DeathHander?.GetInvocationList().Length ?? 0, e.RebrithHander == null, e.SummonHander?.GetInvocationList().Length ?? 0,
        GameTimerManager.I.PendingCount(e), e.animator!.Enabled, e.DeadSink!.Enabled, e.EnemyHitBox!.Enabled, e.Transform.LocalScale,
    ];

    [Theory]
    [InlineData(10001u)]
    [InlineData(10002u)]
    [InlineData(10003u)]
    public void TheSameInstanceComesBackThreeTimesAtItsStartValues(uint id)
    {
        using var rig = new EnemyRig();
        var s = rig.World.CreateObject("spawner").AddComponent<UpdateEnemys>();
        s.NpcID = (int)id;
        s.InitEnemyCount = 1;
        s.UpdateCondition = 1;
        s.UpdateCount = 1;
        s.UpdateThresholds = 4;
        s.EnemyLevelHpRate = 1f;
        s.EnemyLevelDamageRate = 1f;
        s.Init();
        rig.Frames(1);

        EnemyController? first = null;
        object[]? start = null;
        int deaths = 0;
        for (int life = 0; life < 3; life++)
        {
            var e = Assert.Single(SpawnerRig.Living(s));

            // A refill comes through its spawn-in: compare once it is over.
            while (e.IsRebrith)
            {
                rig.Frames(1);
            }

            first ??= e;
            Assert.Same(first, e);
            var now = Snapshot(e);
            start ??= now;
            Assert.Equal(start, now);
            Assert.False(e.GetComponent<EnemyHitController>()!.EnableUpdate);

            e.DeathHander += _ => deaths++;
            e.OnHit(5f, eStrikeAttackType.eStrikeAttackType_ColliderDamageHit, 0u);
            e.OnHitAnimation(2);
            e.HitDown();

            // A kill-all's death and a killing hit reach the same enemy in one frame (the scene's own
            // kill-all would stop the spawner for good). The spawner waits for the body to reach the
            // pool, so that the refill can only be this instance.
            s.bUpdateEnemy = false;
            e.Death();
            e.OnHit(1e6f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
            Assert.Equal(life + 1, deaths);
            Assert.Empty(e.DropList);
            rig.RunUntilParked(e);
            Assert.True(e.bDeathToPool);
            Assert.Equal((0, (Action<BaseController>?)null), (GameTimerManager.I.PendingCount(e), e.DeathHander));
            s.bUpdateEnemy = true;
            rig.Run(s.RefreshTime + 0.1f);
        }

        Assert.Equal(3, deaths);
        Assert.Equal(3f, s.dieCount);
        Assert.Equal(1, s.m_RefCount);
        Assert.DoesNotContain(rig.C.Log.Errors, m => m.Contains("回收", StringComparison.Ordinal));
    }
}
