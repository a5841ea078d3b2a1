/*
 * Runs one long fight in a CombatWorld to catch entries that leak or go stale when enemies are
 * reused. The loop spawns, hits and ticks frame by frame; alive is the test's own record of who
 * should still be registered, and seen collects each distinct controller. Every 30 frames
 * CheckInvariants compares the HUD, job and screen lists with alive, and CheckPlacement compares
 * bar positions with the camera's projection. A last check follows once the dead enemies' bars
 * have had time to go.
 */
using QuarnelUI;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Game.Tests.Combat;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Hud;

/// <summary>A thousand enemies spawned from the pool, hit and killed over a fixed-step frame loop.</summary>
public sealed class HudSoakTests
{
    private const int Total = 1000;

    [Fact]
    public void AThousandEnemiesKeepPoolsBarsJobsAndDeathChainsExact()
    {
        using var c = new CombatWorld();
        var cam = c.AddCamera();
        cam.Transform.Position = new Vector3(0f, 40f, -30f);
        cam.Transform.LookAt(Vector3.Zero);
        // Bars are placed through the main camera; without one the job pauses and the placement
        // checks would fail.
        SceneMgr.I.MainCam = cam.GameObject;
        var car = c.Car().Car;
        var check = c.World.CreateObject("Model", car.Transform).AddComponent<CheckObjectInScreen>();
        check.EnemyArrows.Add(null);

        var alive = new List<EnemyController>();
        var seen = new HashSet<EnemyController>();
        int spawned = 0, frame = 0, placementChecks = 0, busyNumbers = 0;
        var pools = new[] { c.Hud.textObjectPool!, c.Hud.playerTextObjectPool! };
        while (spawned < Total || alive.Count > 40)
        {
            frame++;
            // Four enemies every third frame make 1000 after 250 batches, at frame 750.
            if (spawned < Total && frame % 3 == 0)
            {
                for (int k = 0; k < 4 && spawned < Total; k++, spawned++)
                {
                    var e = Spawn(spawned);
                    alive.Add(e);
                    seen.Add(e);
                }
            }

            if (frame % 5 == 0)
            {
                // Backwards, because RemoveAt shifts the later entries down.
                for (int i = alive.Count - 1; i >= 0; i--)
                {
                    var e = alive[i];
                    // Three full hits add up to 1.02 of MaxHP, enough to kill an enemy that does
                    // not heal.
                    e.OnHit(e.MaxHP * 0.34f, eStrikeAttackType.eStrikeAttackType_CarWeapon, 0, i % 4 == 0);
                    if (!e.IsAlive)
                    {
                        alive.RemoveAt(i);
                    }
                }

                // The last few stay for the final check.
                if (spawned >= Total && alive.Count <= 40)
                {
                    break;
                }
            }

            c.World.Tick(c.Step);
            // Sampled each frame, since numbers free themselves again and a later look could miss
            // the peak.
            busyNumbers = Math.Max(busyNumbers, pools[0].pool.Count(n => !n.IsFree));
            if (frame % 30 == 0)
            {
                CheckInvariants(c, alive, seen, pools, check);
                placementChecks += CheckPlacement(c, cam, alive);
            }
        }

        // Bars of the dead go back after their hide animation.
        c.Run(4f);
        CheckInvariants(c, alive, seen, pools, check);
        // Exact equality is possible only now; during the loop a dead enemy's bar may still be
        // playing its hide animation.
        Assert.Equal(alive.Select(e => e.HpInfoObject!).ToHashSet(), c.Hud.AllHpBar.ToHashSet());
        // Fewer distinct controllers than spawns proves that some were reused.
        Assert.True(seen.Count < Total, "enemies come back from the pool");
        Assert.True(placementChecks > 100);
        Assert.True(busyNumbers > 10, "hits show numbers");
    }

    private static EnemyController Spawn(int i)
    {
        // An empty pool gives null, and then a new enemy is made from the template.
        var obj = GamePool.I.CreateEnemy(10003) ?? TemplateFactory.createFromTemplate("Enemy/Enemy_10003")!;
        var e = obj.GetComponent<EnemyController>()!;
        // Spreads enemies over x -20 to 20 and z -15 to 15 without randomness, so a failure
        // repeats. For i = 10: 70 % 41 - 20 = 9 and 130 % 31 - 15 = -9.
        obj.Transform.Position = new Vector3(((i * 7) % 41) - 20f, 0f, ((i * 13) % 31) - 15f);
        e.Reset();
        e.SetHpBarVisible(true);
        return e;
    }

    private static void CheckInvariants(CombatWorld c, List<EnemyController> alive, HashSet<EnemyController> seen, TextObjectPool[] pools, CheckObjectInScreen check)
    {
        foreach (var p in pools)
        {
            Assert.InRange(p.pool.Count, 0, p.maxDepth);
        }

        var jobs = JobController.I;
        Assert.Equal(alive.Count, jobs.Count);
        var nodes = Enumerable.Range(0, jobs.Count).Select(jobs.NodeAt).ToHashSet();
        // The equal count alone would let a leftover node hide a missing one; both checks together
        // rule that out.
        Assert.True(alive.All(e => nodes.Contains(e.HpAttachNode)));

        var bars = c.Hud.AllHpBar.ToHashSet();
        Assert.True(alive.All(e => e.HpInfoObject != null && bars.Contains(e.HpInfoObject)));
        Assert.All(c.Hud.AllHpBar, b => Assert.False(b.IsDestroyed));

        foreach (var e in seen)
        {
            // Covers dead and pooled enemies too: a handler added on each reuse and not removed
            // would make this list grow.
            Assert.InRange(e.DeathHander?.GetInvocationList().Length ?? 0, 0, 1);
        }

        Assert.Equal(alive.ToHashSet(), check.Enemys.Cast<EnemyController>().ToHashSet());
    }

    /// <summary>
    /// Returns how many bars were compared, so that the caller can tell that the check really ran.
    /// </summary>
    private static int CheckPlacement(CombatWorld c, Velzo.Engine.Rendering.Camera cam, List<EnemyController> alive)
    {
        int n = 0;
        foreach (var e in alive)
        {
            var view = e.GetHpRect()!.View!;
            var expected = HpBarPlacement.ToDesign(HpBarPlacement.ToScreen(cam, e.HpAttachNode!.Position), cam.SurfaceSize);
            // The projected node is the bar's horizontal centre, while view.X is its left edge.
            Assert.Equal(expected.X, view.X + (view.Width * 0.5f), 0.01f);
            Assert.Equal(expected.Y, view.Y + view.Height + e.GetHpRect()!.OffsetY, 0.01f);
            n++;
        }

        return n;
    }
}
