/*
 * Runs the shipped buffs for a simulated minute over a crowd of enemies and checks that pooled
 * effects are neither lost nor handed back twice. The effect objects alive in the world are
 * compared with the number parked in GameEffectPool once all buffs have ended.
 */
using Property;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

public class BuffFrameLoopTests
{
    private static readonly string[] Effects = ["Effects/FX_BuffFlame", "Effects/FX_BuffLightning", "Effects/FX_Ejector", "Effects/FX_BuffStun"];

    /// <summary>
    /// Counts objects, not renderers: every hit is traced up to its effect root and duplicates are
    /// dropped. Chain lightning is searched by its own component as well.
    /// </summary>
    private static int Live(World w, string effect)
    {
        string name = effect[(effect.LastIndexOf('/') + 1)..];
        var objects = w.FindObjectsOfType<Velzo.Engine.Rendering.Renderer>(true).Select(r => r.GameObject)
            .Concat(w.FindObjectsOfType<Velzo.Combat.ChainLightning>(true).Select(c => c.GameObject))
            .Select(o => EffectRoot(o, name));
        return objects.Where(o => o != null && !o.IsDestroyed).Distinct().Count();
    }

    /// <summary>The effect object a renderer belongs to (effects draw through children too).</summary>
    private static GameObject? EffectRoot(GameObject o, string name)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.Name.StartsWith(name, StringComparison.Ordinal))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    [Fact]
    public void SixtySecondsOfChainsOverThirtyEnemiesHandEveryEffectBackOnce()
    {
        using var rig = new BuffRig(11, BuffRig.ShippedBuffs, true);
        var enemies = new List<StatusEnemy>();
        for (int i = 0; i < 30; i++)
        {
            var w = (i % 3) switch { 0 => MonsterWeightType.Small, 1 => MonsterWeightType.Middle, _ => MonsterWeightType.Big };
            // Sets the enemies in a grid of six columns and five rows, 2.5 apart, with the three
            // weights taking turns.
            enemies.Add(rig.Enemy(w, 400f, new Vector3((i % 6) * 2.5f, 0f, (i / 6) * 2.5f), "e" + i));
        }

        rig.Frames(1);
        int[] ids = [1004, 1006, 1012, 1001];
        for (int s = 0; s < 60; s++)
        {
            // Every second three enemies are given a chain buff; the dead stay dead.
            for (int k = 0; k < 3; k++)
            {
                // Second 0 picks enemies 0, 11 and 22, second 1 picks 7, 18 and 29; the buff ids
                // shift along with the second.
                var e = enemies[((s * 7) + (k * 11)) % enemies.Count];
                if (e.IsAlive)
                {
                    e.buffCtr!.AddBuff(ids[(s + k) % ids.Length], 20f, e.Transform.Position, 10f, 1f, ReleaserType.eWeapon);
                }
            }

            rig.ManagerFrames(60);
        }

        // Gives the last buffs and effects time to run out before counting.
        rig.ManagerFrames(600);
        Assert.All(enemies, e => Assert.Empty(e.buffCtr!.buffList));
        foreach (var fx in Effects)
        {
            // An effect not returned would make the live count larger; one returned twice would
            // make the parked count larger.
            Assert.Equal(Live(rig.World, fx), GameEffectPool.I.ParkedCount(fx));
        }

        // Equal counts of zero would prove nothing, so each effect must have been used, and below,
        // some enemy must have died.
        Assert.All(Effects, fx => Assert.True(GameEffectPool.I.ParkedCount(fx) > 0, fx));
        Assert.Contains(enemies, e => !e.IsAlive);
        Assert.DoesNotContain(rig.Log.Errors, m => m.Contains("Exception", StringComparison.Ordinal));
    }
}
