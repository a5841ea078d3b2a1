/*
 * Checks three moving hazards of the combat code in a simulated world: mines laid at fixed points,
 * a ring of blades turning round an object, and a thruster that pushes an object along. Each test
 * builds its own CombatWorld, gets a controller from a fresh object or from the effect pool, steps
 * the frames by hand and then reads the controller's public state. The pools are reached through
 * shared instances, so parked counts are read while the test's world is still alive.
 */
using Property;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Combat;

public sealed class MineLayerTests
{
    private const string Mine = "Traps/Mine_Hover";

    /// <summary>
    /// Points and cap are set before the single frame runs, so the controller's first update
    /// already finds them and the caller can place mines at once.
    /// </summary>
    private static HoverMineController Layer(CombatWorld w, int maxCount, params Vector3[] points)
    {
        var obj = w.World.CreateObject("Mines");
        var mines = obj.AddComponent<HoverMineController>();
        mines.MinePoints = points;
        mines.MaxCount = maxCount;
        w.Frames(1);
        return mines;
    }

    [Fact]
    public void FourPointsWithMaxCountTwoFillTheFirstTwoAndADeadMinesPointRefills()
    {
        using var w = new CombatWorld();
        var mines = Layer(w, 2, new(4f, 0f, 0f), new(0f, 0f, 4f), new(-4f, 0f, 0f), new(0f, 0f, -4f));
        for (int i = 0; i < 4; i++)
        {
            mines.AddMine(Mine, 5f, Vector3.One);
        }

        // Four placements were asked for, but the cap of two turns the last two away, so the slots
        // of the third and fourth points stay null.
        Assert.NotNull(mines.Traps[0]);
        Assert.NotNull(mines.Traps[1]);
        Assert.Null(mines.Traps[2]);
        Assert.Null(mines.Traps[3]);
        Assert.Equal(5f, mines.Traps[0]!.BaseDamage);
        var first = mines.Traps[0]!;
        first.RemoveTrap();
        Assert.Null(mines.Traps[0]);
        Assert.Equal(0, mines.GetEmptyIndex());
        mines.AddMine(Mine, 5f, Vector3.One);
        Assert.NotNull(mines.Traps[0]);
        // Slots 2 and 3 are still null, yet the answer is -1: two live mines reach the cap, and a
        // free point alone is not enough.
        Assert.Equal(-1, mines.GetEmptyIndex());
    }

    [Fact]
    public void APointIsScaledByThreeQuartersOnce()
    {
        using var w = new CombatWorld();
        var mines = Layer(w, 4, new Vector3(4f, 0f, 0f));
        mines.AddMine(Mine, 1f, new Vector3(2f, 2f, 2f));
        var t = mines.Traps[0]!.Transform;
        Assert.Equal(new Vector3(3f, 0f, 0f), t.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), t.LocalScale);
        Assert.Same(mines.Transform, t.Parent);
        w.Frames(2);
        // The stored point itself went from 4 to 3 (4 × 0.75), and two more frames leave it there.
        // A second scaling would give 2.25.
        Assert.Equal(new Vector3(3f, 0f, 0f), mines.MinePoints[0]);
    }

    [Fact]
    public void LoweringMaxCountRemovesTheFirstMineAtTheNextPlacement()
    {
        using var w = new CombatWorld();
        var mines = Layer(w, 3, new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f));
        mines.AddMine(Mine, 1f, Vector3.One);
        mines.AddMine(Mine, 1f, Vector3.One);
        mines.MaxCount = 1;
        // Two mines stand against a cap of one, so no index is offered although the third point is
        // free.
        Assert.Equal(-1, mines.GetEmptyIndex());
        mines.MaxCount = 3;
        mines.AddMine(Mine, 1f, Vector3.One);
        mines.MaxCount = 2;
        // With three mines against a cap of two, the call empties slot 0 and leaves the other two
        // in their slots, without shifting them down.
        mines.RemoveFirstMine();
        Assert.Null(mines.Traps[0]);
        Assert.NotNull(mines.Traps[1]);
        Assert.NotNull(mines.Traps[2]);
    }

    [Fact]
    public void AnEffectWithoutAGroundTrapIsLoggedAndReturnedNotUsedAsAMine()
    {
        using var w = new CombatWorld();
        var mines = Layer(w, 2, new Vector3(1f, 0f, 0f));
        mines.AddMine("Effects/FX_Hit", 1f, Vector3.One);
        Assert.Null(mines.Traps[0]);
        Assert.Contains(w.Log.Errors, m => m.Contains("Effects/FX_Hit", StringComparison.Ordinal));
        // One parked copy shows that the rejected effect went back to its pool instead of staying
        // in the scene.
        Assert.Equal(1, GameEffectPool.I.ParkedCount("Effects/FX_Hit"));
    }
}

public sealed class BladeRingTests
{
    private const string Blade = "Objects/Blade";

    private static BladeController Ring(CombatWorld w, Vector3 at = default)
    {
        var obj = w.World.CreateObject("Ring");
        obj.Transform.Position = at;
        return obj.AddComponent<BladeController>();
    }

    [Fact]
    public void ThreeBladesAtTwoAreEvenlySpacedFromStraightAhead()
    {
        using var w = new CombatWorld();
        var ring = Ring(w);
        ring.InitBlade(0f, 2f, 3, 50f, 7f, Vector3.One, Blade);
        Assert.True(ring.isUpdate);
        Assert.Equal(3, ring.blades.Count);
        // Three blades are 120 degrees apart, counted from +Z. The second is at x = 2 sin 120° =
        // 1.732 and z = 2 cos 120° = -1, and the third mirrors it.
        Vector3[] expected = [new(0f, 0f, 2f), new(1.732f, 0f, -1f), new(-1.732f, 0f, -1f)];
        for (int i = 0; i < 3; i++)
        {
            var p = ring.blades[i].Transform.LocalPosition;
            Assert.Equal(expected[i].X, p.X, 3);
            Assert.Equal(expected[i].Z, p.Z, 3);
            Assert.Equal(50f, ring.blades[i].CurHP);
            Assert.Equal(7f, ring.blades[i]._HitObjectProperty!.DamageValue);
        }
    }

    [Fact]
    public void ACountOfZeroKeepsTheRunningRing()
    {
        using var w = new CombatWorld();
        var ring = Ring(w);
        ring.InitBlade(90f, 2f, 2, 50f, 7f, Vector3.One, Blade);
        ring.InitBlade(90f, 2f, 0, 50f, 7f, Vector3.One, Blade);
        // A rejected count must leave the two running blades alone, so the check has to come
        // before the old ring is cleared.
        Assert.True(ring.isUpdate);
        Assert.Equal(2, ring.blades.Count);
        Assert.Contains(w.Log.Errors, m => m.Contains("数量不能小于等于0", StringComparison.Ordinal));
    }

    [Fact]
    public void AScaleMultipliesTheBladesOwnScale()
    {
        using var w = new CombatWorld();
        var ring = Ring(w);
        // The three factors differ, so a mixed-up axis or a uniform scale would show.
        ring.InitBlade(0f, 2f, 1, 50f, 7f, new Vector3(2f, 3f, 4f), Blade);
        Assert.Equal(new Vector3(2f, 3f, 4f), ring.blades[0].Transform.LocalScale);
    }

    [Fact]
    public void AWornBladeGoesBackToThePoolAndLeavesTheListAndStopReturnsTheRest()
    {
        using var w = new CombatWorld();
        var ring = Ring(w);
        ring.InitBlade(90f, 2f, 3, 10f, 7f, Vector3.One, Blade);
        var worn = ring.blades[1];
        var place = ring.blades[2].Transform.LocalPosition;
        worn.OnHit(100f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        w.Run(0.5f);
        Assert.Equal(2, ring.blades.Count);
        Assert.DoesNotContain(worn, ring.blades);
        Assert.False(worn.GameObject.IsDestroyed);
        Assert.Equal(1, GamePool.I.ParkedCount(Blade));
        // The last blade moves from index 2 to 1 in the list but keeps its local place, so the gap
        // is not closed. The half second of turning does not change it either: the blades ride on
        // the ring.
        Assert.Equal(place, ring.blades[1].Transform.LocalPosition);
        ring.Stop();
        Assert.False(ring.isUpdate);
        Assert.Empty(ring.blades);
        Assert.Equal(3, GamePool.I.ParkedCount(Blade));

        // The pool hands the worn blade out again, whole.
        ring.InitBlade(90f, 2f, 3, 10f, 7f, Vector3.One, Blade);
        Assert.All(ring.blades, b => Assert.True(b.IsAlive && b.CurHP == 10f));
        Assert.Equal(0, GamePool.I.ParkedCount(Blade));
    }

    [Fact]
    public void TheSpinningRingHurtsAnEnemyThroughTheBladesSpeedBand()
    {
        using var w = new CombatWorld();
        var ring = Ring(w);
        ring.InitBlade(360f, 2f, 3, 1000f, 20f, Vector3.One, Blade);
        // The enemy stands on the circle of radius 2, so blades sweep through it during the full
        // turn made in one second.
        var e = w.Enemy(MonsterWeightType.Small, at: new Vector3(2f, 0f, 0f));
        w.Run(1f);
        Assert.True(e.Taken > 0f);
        var rb = ring.blades[0].GetComponent<Rigidbody>()!;
        // 360 degrees a second at radius 2 is 2π × 2 = 12.57 units a second, and times 3.6 that is
        // about 45 km/h.
        Assert.InRange(rb.Velocity.Length() * 3.6f, 40f, 50f);
    }
}

public sealed class ThrusterTests
{
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    public void AThrusterMovesItsTargetForItsTimeThenSwitchesOff(float moveTime, int frames)
    {
        using var w = new CombatWorld();
        // The object stays inactive until speed, time and direction are set, so the thruster does
        // not wake with unset values.
        var obj = w.World.CreateObject("Wave", active: false);
        var t = obj.AddComponent<ThrusterController>();
        t.Speed = 6f;
        t.MoveTime = moveTime;
        t.Direction = new Vector3(1f, 0f, 0f);
        obj.SetActive(true);
        t.ActiveThrust();
        w.Frames(frames + 5);
        Assert.False(t.Enabled);
        Assert.False(t.bUpdate);
        // Half a second gives 6 × 30/60 = 3 units. A time of zero still gives one frame of
        // movement, and the five extra frames add nothing.
        Assert.Equal(6f * w.Step * frames, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void TheEffectPoolSwitchesADirectThrusterOnAgainAtEveryUse()
    {
        using var w = new CombatWorld();
        var fx = GameEffectPool.I.GetEffectObject("Effects/FX_ThrusterWave")!;
        fx.Transform.Position = Vector3.Zero;
        w.Run(0.5f);
        Assert.InRange(fx.Transform.Position.Z, 3.8f, 4.2f);
        GameEffectPool.I.ReturnEffectObjectToPool("Effects/FX_ThrusterWave", fx);
        Assert.False(fx.GetComponent<ThrusterController>()!.Enabled);
        var again = GameEffectPool.I.GetEffectObject("Effects/FX_ThrusterWave")!;
        Assert.Same(fx, again);
        // The pool returned the same object, so its position is reset to measure from zero again.
        // At about 8 units a second, a quarter second gives 2.
        again.Transform.Position = Vector3.Zero;
        w.Run(0.25f);
        Assert.InRange(again.Transform.Position.Z, 1.8f, 2.2f);
    }
}
