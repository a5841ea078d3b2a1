/*
 * Plays the seeded test battle in fixed steps and checks what only shows over many frames:
 * passives woken by kills, melee boxes, spawners after the level's end, weapon hits and sprite
 * enemies. Tests enter the battle through TempWeaponTests.EnterFromSeed, then tick the harness's
 * world directly or through Until. Until does not fail when time runs out, so an assertion has to
 * follow it.
 */
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Game.Tests.Player;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The test battle from the seed profile played frame by frame: kills, spawners and the ends of waves.</summary>
public class TestBattleLoopRepairTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Runs until the condition holds or about max seconds of game time have passed; 5 s is about
    /// 300 steps. The condition is asked before each tick, so one that already holds costs no tick.
    /// </summary>
    private static void Until(SceneFlowHarness h, Func<bool> done, float max)
    {
        for (float t = 0f; t < max && !done(); t += Step)
        {
            h.World.Tick(Step);
        }
    }

    [Fact]
    public void AKillInPlayWakesTheKillPassive()
    {
        using var h = TempWeaponTests.EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        Assert.True(player.AddPassiveSkill(9, 1));
        var skill = player.PassiveSkills.Single(s => s.ID == 9);
        Assert.False(skill.bActive);
        int deaths = 0;
        bool woke = false;
        // The condition also gathers data: it runs once before each step and looks at the enemies
        // present at that moment.
        Until(h, () =>
        {
            foreach (var e in h.World.FindObjectsOfType<EnemyController>())
            {
                if (e.IsDeathDone)
                {
                    // Counts sightings, not enemies: one that stays in its death state for several
                    // frames is added again, so only "more than zero" means anything.
                    deaths++;
                }
            }

            // Latched, so that a passive which switches off again later still counts as woken.
            woke |= skill.bActive;
            return woke;
        }, 40f);

        Assert.True(deaths > 0, "the vehicle's weapons kill in the test battle");
        Assert.True(woke);
    }

    [Fact]
    public void ASquadSoldiersMeleeBoxStaysOffAfterEveryResetUntilAnAttackArmsIt()
    {
        using var h = TempWeaponTests.EnterFromSeed();
        // Searches the world anew on every call, because soldiers appear while the battle runs.
        List<EnemyController> Squad() => h.World.FindObjectsOfType<EnemyController>().Where(e => e.EnemyID == 10004 && e.IsAlive).ToList();
        Until(h, () => Squad().Count > 0, 5f);
        var squad = Squad();
        Assert.NotEmpty(squad);
        Assert.All(squad, e => Assert.False(e.GetDamageBox("Melee")!.GameObject.ActiveSelf));

        // A second life from the pool: the reset brings the parts back, not the box.
        var e = squad[0];
        e.Reset(true);
        Assert.False(e.GetDamageBox("Melee")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AfterTheLevelEndKillsEverythingNoSpawnerBringsANewWave()
    {
        using var h = TempWeaponTests.EnterFromSeed();
        // Takes in inactive spawners too, so one that wakes only after the kill would also be
        // noticed.
        var spawners = h.World.FindObjectsOfType<UpdateEnemys>(true);
        Until(h, () => spawners.Any(s => s.allCount > 0), 5f);
        // One more second after the first spawn, so the kill lands in a wave that is already
        // running.
        for (int i = 0; i < 60; i++)
        {
            h.World.Tick(Step);
        }

        h.Mgr.CurrentScene!.KillAllEnemys();
        // ToArray fixes the values now. A lazy Select would be read again at the assertion and
        // would compare the later state with itself.
        var counts = spawners.Select(s => s.allCount).ToArray();
        var active = spawners.Select(s => s.GameObject.ActiveSelf).ToArray();
        // Ten seconds of game time in which a spawner could bring new enemies.
        for (int i = 0; i < 600; i++)
        {
            h.World.Tick(Step);
        }

        Assert.Equal(counts, spawners.Select(s => s.allCount));
        Assert.Equal(active, spawners.Select(s => s.GameObject.ActiveSelf));
        // Looks for living summoned enemies directly, since unchanged spawner counters alone would
        // not show them.
        Assert.DoesNotContain(h.World.FindObjectsOfType<EnemyController>(), e => e.IsAlive && e.SummonParent != null);
    }

    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(-4f, 1f)]
    public void AStandingTargetCloseBesideTheVehicleIsHit(float x, float z)
    {
        using var h = TempWeaponTests.EnterFromSeed();
        // Spawners and enemies already present are switched off, so that the placed target is the
        // one left to aim at.
        h.World.Find("Spawners")?.SetActive(false);
        foreach (var other in h.World.FindObjectsOfType<EnemyController>())
        {
            other.GameObject.SetActive(false);
        }

        var car = h.Mgr.MainPlayer!.CarController!;
        var obj = GamePool.I.GetObject("Enemy/Enemy_10001")!;
        obj.Transform.Position = car.Transform.Position + new Vector3(x, 0.2f, z);
        obj.SetActive(true);
        var target = obj.GetComponent<EnemyController>()!;
        target.Reset(false);
        target.GrowEnemyWithLevel();
        target.EnableHitBox(true);
        // With its behaviours off the target stays where it was put, which keeps the tested offset
        // from the vehicle.
        target.EnableBehaviors(false);
        // Set after Reset and GrowEnemyWithLevel, so neither overwrites it. A million points let
        // the target outlast five seconds of fire; floats just below that lie 0.0625 apart, so a
        // hit of less than about 0.03 would not show.
        target.MaxHP = target.CurHP = 1e6f;
        car.SetLockOpreate(false, true);
        for (int i = 0; i < 300; i++)
        {
            h.World.Tick(Step);
        }

        Assert.True(target.CurHP < 1e6f, "the weapons that aim at it hit it");
    }

    [Fact]
    public void SpriteEnemiesKeepTheirHeightAndCheckTheirContactsOnDifferentFrames()
    {
        using var h = TempWeaponTests.EnterFromSeed();
        // Height of a sprite when it was first seen alive; later frames must match it to three
        // decimals.
        var heights = new Dictionary<SpriteEnemyController, float>();
        int most = 0;
        var last = new Dictionary<JobsColliderDamage, int>();
        for (int f = 0; f < 300; f++)
        {
            h.World.Tick(Step);
            int now = 0;
            foreach (var sprite in h.World.FindObjectsOfType<SpriteEnemyController>())
            {
                if (!sprite.IsAlive)
                {
                    continue;
                }

                if (!heights.TryGetValue(sprite, out float y))
                {
                    heights[sprite] = sprite.Transform.Position.Y;
                }
                else
                {
                    Assert.Equal(y, sprite.Transform.Position.Y, 3);
                }

                if (sprite.HitBox is { } box)
                {
                    // Adds one if the box's Checks rose since it was last seen. A first sighting
                    // has nothing to compare with and adds 0.
                    now += last.TryGetValue(box, out int checks) && box.Checks > checks ? 1 : 0;
                    last[box] = box.Checks;
                }
            }

            // Keeps the busiest frame, the one with the most boxes checked at once.
            most = Math.Max(most, now);
        }

        Assert.True(heights.Count >= 4, "the swarm came");
        // At least one box must have checked, and no frame may check more than half as many boxes
        // as there were sprites seen: with 4 sprites, 2 at most. The count of 4 asserted above
        // keeps this range from being empty.
        Assert.InRange(most, 1, heights.Count / 2);
    }
}
