/*
 * Checks that a spawner's kill goal includes the enemies its boss summons. Summon brings one into
 * the world and registers it with the boss, and the test then kills the boss and both summons one
 * by one, asking the spawner after each death.
 */
using Velzo.Enemies;
using Velzo.Game.Tests.Enemies;

namespace Velzo.Game.Tests.EnemyAi;

/// <summary>Summons made in the summoning order count for the summoner's spawner.</summary>
public class AiSummonGoalTests
{
    /// <summary>As the summoning behaviour does it: rates, reset, registration, then the birth.</summary>
    private static EnemyController Summon(SpawnerRig rig, EnemyController summoner, uint id)
    {
        var obj = SpawnerRig.Template(id).Instantiate(rig.World, summoner.Transform.Position + new Vector3(1f, 0f, 0f), Quaternion.Identity);
        var e = obj.GetComponent<EnemyController>()!;
        // InitProperty comes first because the rates are written into EnemyProperty_, which is
        // read here as already present. Registration comes before the birth, so the summon is born
        // already linked to the summoner.
        e.InitProperty();
        e.EnemyProperty_!.LevelDamageRate = summoner.EnemyProperty_!.LevelDamageRate;
        e.EnemyProperty_.LevelHpRate = summoner.EnemyProperty_.LevelHpRate;
        e.Reset(true);
        summoner.AddSummonEnemy(obj);
        e.ReBrith(true);
        return e;
    }

    [Fact]
    public void TheBossSpawnersGoalWaitsForTheSummonsAndCountsThem()
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(3, first: 1, condition: 0, count: 0, total: 1, name: "boss");
        s.Init();
        Assert.Equal(2, s.MaxSummonObjectCount);
        rig.Frames_(2);
        var boss = SpawnerRig.Living(s).Single();
        var a = Summon(rig, boss, 1);
        var b = Summon(rig, boss, 1);
        Assert.All(new[] { a, b }, x => Assert.Same(s, x.SummonParent));
        Assert.Equal(2, boss.SummonEnemys.Count);

        // The goal needs three deaths, the boss and its two summons, so it must stay open after
        // the first and the second. Two frames run after each before the spawner is asked.
        boss.Death();
        rig.Frames_(2);
        Assert.False(s.CheckKillEnough());
        a.Death();
        rig.Frames_(2);
        Assert.False(s.CheckKillEnough());
        b.Death();
        rig.Frames_(2);
        Assert.True(s.CheckKillEnough());
        Assert.Empty(boss.SummonEnemys);
    }
}
