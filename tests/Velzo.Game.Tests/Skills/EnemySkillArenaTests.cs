/*
 * Plays the shipped enemy script with shipped enemy templates in a physics world at 30 frames per
 * second. Arena resets the shared SkillSystem and parses the script, Spawn places an enemy, and
 * Cast starts a skill the way a controller would. One test follows single charges into a wall and
 * into the player. The other keeps thirty casters busy for five simulated minutes, with deaths in
 * between, and then checks that the skill pools have stopped growing and have lost no instance.
 */
using System.Globalization;
using Skill;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Game.Tests.Combat;
using Velzo.Game.Tests.Data;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Skills;

/// <summary>The shipped scripts on the shipped enemies in a walled arena, stepped by the frame loop.</summary>
public sealed class EnemySkillArenaTests
{
    private static string ShippedScript => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "skills", "enemy_basic.txt"));

    /// <summary>What the enemy controller does to cast: instance from the system, under the enemy, caster and target set, started.</summary>
    private static SkillBase? Cast(BaseController enemy, uint id, GameObject? target)
    {
        // An ID without a skill gives null, which Cast passes on to its caller.
        var skill = SkillSystem.I.GetSkillByID(id);
        if (skill == null)
        {
            return null;
        }

        // Parent, controller and target are in place before OnSkillStart, so the skill never
        // starts without its caster.
        skill.Transform.SetParent(enemy.Transform, false);
        skill.m_Controller = enemy;
        skill.m_Target = target;
        skill.OnSkillStart();
        return skill;
    }

    private static EnemyController Spawn(CombatWorld w, uint id, Vector3 at)
    {
        var e = w.Spawn("Enemy/Enemy_" + id.ToString(CultureInfo.InvariantCulture), at).GetComponent<EnemyController>()!;
        // Sets the enemy alive and facing +Z, the direction in which both charges of the first
        // test run.
        e.IsAlive = true;
        e.Transform.Rotation = Quaternion.Identity;
        return e;
    }

    private static CombatWorld Arena(out SkillSystem skills)
    {
        var w = new CombatWorld(1f / 30f);
        skills = SkillSystem.I;
        // The system is a singleton, so what an earlier test left in it has to go before the
        // script is parsed.
        skills.Reset();
        skills.root = skills.Transform;
        skills.ParseScript(ShippedScript, "enemy_basic");
        return w;
    }

    [Fact]
    public void AChargeReboundsOffATerrainWallAndBreaksWhenItRunsIntoThePlayer()
    {
        using var w = Arena(out var skills);
        var wall = Colliders.Box(w.World, "Wall", "Terrain", new Vector3(0f, 1f, 3.5f));
        wall.Transform.LocalScale = new Vector3(20f, 3f, 1f);
        var target = w.World.CreateObject("Target");
        // The target stands behind the wall, so the straight way to it leads into the terrain.
        target.Transform.Position = new Vector3(0f, 0f, 6f);
        var enemy = Spawn(w, 10001, Vector3.Zero);
        var skill = Cast(enemy, 3001, target)!;
        w.Run(1.3f);
        Assert.True(enemy.Transform.Position.Z < 3f, $"at {enemy.Transform.Position}");
        Assert.True(enemy.Transform.Forward.Z < 0f, "the wall turned the charger round");
        Assert.False(skill.m_bInBreakSkill);

        // The second charge takes place at x = 8, with the player between the enemy and the wall.
        var player = Colliders.Box(w.World, "PlayerBody", "Player", new Vector3(8f, 1f, 2f));
        var other = Spawn(w, 10001, new Vector3(8f, 0f, -2f));
        var charge = Cast(other, 3001, player)!;
        w.Run(1.2f);
        // Either state counts, because the break may still be running or already be finished at
        // this moment.
        Assert.True(charge.m_bInBreakSkill || !charge.m_bEnable, "touching the player breaks the charge");
        Assert.True(other.Transform.Position.Z < 2f);
        w.Run(0.6f);
        // A broken skill must also find its way back to the pool of its ID.
        Assert.Contains(charge, skills.m_SkillPool[3001]);
    }

    [Fact]
    public void ThirtyEnemiesCastingForFiveMinutesLeaveFlatPoolsAndNoInstanceUnderADeadOrPooledEnemy()
    {
        using var log = new LogCapture();
        using var w = Arena(out var skills);
        var player = Colliders.Box(w.World, "PlayerBody", "Player", new Vector3(0f, 1f, 0f));
        uint[] kinds = [10001, 10002, 10003];
        var casters = new List<(EnemyController Enemy, uint Skill)>();
        var running = new Dictionary<EnemyController, SkillBase>();
        for (int i = 0; i < 30; i++)
        {
            // Spreads the thirty casters over a circle of radius 25 around the player, 12 degrees
            // apart.
            float a = i * MathF.PI * 2f / 30f;
            uint kind = kinds[i % 3];
            var e = Spawn(w, kind, new Vector3(MathF.Sin(a) * 25f, 0f, MathF.Cos(a) * 25f));
            casters.Add((e, kind == 10001 ? 3001u : kind == 10002 ? 3002u : 3003u));
        }

        int createdAfterFirstMinute = 0;
        // Five minutes at 30 frames per second are 9000 frames.
        const int frames = 5 * 60 * 30;
        for (int f = 0; f < frames; f++)
        {
            foreach (var (e, id) in casters)
            {
                // A caster starts a new skill only when it is alive and active and its last
                // instance is no longer enabled.
                if (!e.IsDestroyed && e.IsAlive && e.GameObject.ActiveInHierarchy && (!running.TryGetValue(e, out var s) || !s.m_bEnable))
                {
                    running[e] = Cast(e, id, player)!;
                }
            }

            // Every 20 s one caster dies and goes back to the object pool, and comes back later.
            if (f % 600 == 300)
            {
                // The first death comes at frame 300, the next ones 600 frames apart. The index f
                // / 600 moves on by one each time, so fifteen different casters die during the
                // run.
                var (victim, _) = casters[(f / 600) % casters.Count];
                victim.IsAlive = false;
                GamePool.I.ReturnObjectToPool("Enemy/Enemy_" + victim.EnemyID.ToString(CultureInfo.InvariantCulture), victim.GameObject);
            }

            // Comes 299 frames after the death, about 10 s. The enemy is switched on again
            // directly, so the list keeps the same thirty controllers.
            if (f % 600 == 599)
            {
                foreach (var (e, _) in casters)
                {
                    if (!e.GameObject.ActiveSelf)
                    {
                        e.GameObject.SetActive(true);
                        e.IsAlive = true;
                    }
                }
            }

            w.World.Tick(1f / 30f);
            // The count after one minute is the baseline; by then the casters have been through
            // many casts.
            if (f == 60 * 30)
            {
                createdAfterFirstMinute = skills.CreatedCount;
            }
        }

        Assert.True(createdAfterFirstMinute > 0);
        // Four more minutes may add two instances at most; a leak per cast or per death would go
        // far beyond that.
        Assert.InRange(skills.CreatedCount, createdAfterFirstMinute, createdAfterFirstMinute + 2);
        // An instance that is neither pooled nor running would be lost, and would show up as a
        // difference here.
        Assert.Equal(skills.CreatedCount, skills.PooledCount + skills.RunningCount);
        // The search includes inactive objects. An instance whose parent has no controller passes;
        // one under an enemy needs that enemy alive and active.
        foreach (var skill in w.World.FindObjectsOfType<SkillBase>(true))
        {
            var owner = skill.Transform.Parent?.GameObject.GetComponent<BaseController>();
            Assert.True(owner == null || (owner.IsAlive && owner.GameObject.ActiveInHierarchy), "no instance under a dead or pooled enemy");
        }

        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Exception", StringComparison.Ordinal));
    }
}
