/*
 * Covers the buffs that reach further enemies: flames that spread by chance, ejectors that jump
 * when they end, and lightning that hops between targets. Each test builds a rig with one buff
 * row, places enemies at distances measured against the row's range, gives the buff to the first
 * one and steps time. The results are read from the damage taken, the buffs found on the other
 * enemies and the hurt list that links a chain.
 */
using Property;
using Velzo.Engine.Core;
using Velzo.Game.Tests.Foundation;
using Velzo.Skills;
using static Velzo.Game.Tests.Skills.BuffRig;

namespace Velzo.Game.Tests.Skills;

public class ChainBuffTests
{
    /// <summary>
    /// The chances 1 and 0.5 belong to the first and second spread. Range 5 with enemies 4 apart
    /// lets a flame reach only its direct neighbours.
    /// </summary>
    private const string Flame = """{"hurtValue": 0.2, "hurtTime": 0.5, "triggerTime": 1, "duration": 4, "range": 5, "ejectMax": 3, "tweenParam2": [1, 0.5]}""";

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void AFlameSpreadsWithChanceOneThenAHalfThenNotAtAll(float draw, bool grandchild)
    {
        using var rig = new BuffRig(Row(1, BuffType.Flame, Flame));
        // Fixes the gameplay draw: 0.4 is below the second chance of 0.5 and lets the flame
        // spread, 0.6 is above it and does not.
        RandomStreams.Of(rig.World).UseGameplay(new ScriptedRandom(draw));
        var a = rig.Enemy(at: Vector3.Zero, name: "a");
        var b = rig.Enemy(at: new Vector3(4f, 0f, 0f), name: "b");
        var c = rig.Enemy(at: new Vector3(8f, 0f, 0f), name: "c");
        var d = rig.Enemy(at: new Vector3(12f, 0f, 0f), name: "d");
        rig.Frames(1);
        var first = Assert.IsType<FlameBuff>(a.buffCtr!.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon));
        // At 1 s per trigger, 2.5 s leave room for the hop from a to b and the one from b to c.
        rig.Run(2.5f);

        Assert.Equal(1f, first.flameRate);
        var second = Assert.IsType<FlameBuff>(b.buffCtr!.GetBuffByID(1));
        Assert.Equal(1, second.FlameIndex);
        Assert.Equal(0.5f, second.flameRate);
        // One list serves the whole chain. It records who was reached, so a, though in range of b,
        // still has only its first flame at the end.
        Assert.Same(first.hurtList, second.hurtList);
        Assert.Single(b.buffCtr.buffList);
        var third = c.buffCtr!.GetBuffByID(1) as FlameBuff;
        Assert.Equal(grandchild, third != null);
        if (third != null)
        {
            // The last generation keeps its chance but never spreads: d, next to c, stays unburnt.
            Assert.Equal(2, third.FlameIndex);
            Assert.Equal(0.5f, third.flameRate);
        }

        Assert.Empty(d.buffCtr!.buffList);
        Assert.Equal([first], a.buffCtr.buffList);

        // The chain's end empties the shared list.
        rig.Run(5f);
        Assert.Empty(first.hurtList);
    }

    [Fact]
    public void AFlameWithoutChancesNeverSpreads()
    {
        // The row has no tweenParam2 and so no spread chance, although the neighbour is well
        // within range.
        using var rig = new BuffRig(Row(1, BuffType.Flame, """{"hurtValue": 0.2, "triggerTime": 0.5, "duration": 2, "range": 5, "ejectMax": 3}"""));
        var a = rig.Enemy();
        var b = rig.Enemy(at: new Vector3(2f, 0f, 0f));
        rig.Frames(1);
        a.buffCtr!.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon);
        rig.Run(2f);
        Assert.Empty(b.buffCtr!.buffList);
    }

    [Fact]
    public void AnEjectorHurtsUpToEachUnmarkedEnemyWithTheLoweredValueWhenItEnds()
    {
        using var rig = new BuffRig(Row(1, BuffType.Ejector, """{"ejectMax": 1, "ejectEach": 3, "hurtValue": 10, "tweenParam1": 2, "duration": 1, "range": 6}"""));
        var carrier = rig.Enemy(name: "carrier");
        var others = Enumerable.Range(1, 4).Select(i => rig.Enemy(at: new Vector3(i, 0f, 0f), name: "e" + i)).ToList();
        var marked = rig.Enemy(at: new Vector3(0f, 0f, 1f), name: "marked");
        // Marked by hand before the buff is given, to stand for an enemy that is already selected.
        marked.beSelect = true;
        rig.Frames(1);
        carrier.buffCtr!.AddBuff(1, 1f, default, 0f, 0f, ReleaserType.eWeapon);
        rig.Run(1.2f);

        Assert.Equal(10f, carrier.Taken);
        Assert.Equal(0f, marked.Taken);
        Assert.True(marked.beSelect);
        // The jump costs 2, so 10 becomes 8. Four enemies are in range but ejectEach is 3, so one
        // of them goes free.
        Assert.Equal(3, others.Count(e => e.Taken == 8f));
        Assert.Equal(1, others.Count(e => e.Taken == 0f));
        // The ejector takes back the marks it set itself, while the one set by the test has
        // survived.
        Assert.All(others, e => Assert.False(e.beSelect));
        Assert.False(carrier.beSelect);
    }

    [Fact]
    public void AnEjectorIsPassedOnWithTheJumpsLeftAndNeverReturns()
    {
        // Range 3 with enemies 2 apart means b can reach both a and c, so only the hurt list keeps
        // the ejector from returning to a.
        using var rig = new BuffRig(Row(1, BuffType.Ejector, """{"ejectMax": 2, "ejectEach": 1, "hurtValue": 10, "tweenParam1": 2, "duration": 1, "range": 3}"""));
        var a = rig.Enemy(name: "a");
        var b = rig.Enemy(at: new Vector3(2f, 0f, 0f), name: "b");
        var c = rig.Enemy(at: new Vector3(4f, 0f, 0f), name: "c");
        rig.Frames(1);
        a.buffCtr!.AddBuff(1, 1f, default, 0f, 0f, ReleaserType.eWeapon);
        rig.Run(1.1f);
        var passed = Assert.IsType<EjectorBuff>(b.buffCtr!.GetBuffByID(1));
        // Two jumps less the one just made.
        Assert.Equal(1, passed.EjectNumber);
        Assert.Equal(8f, passed.hurtValue);
        Assert.True(b.beSelect);
        Assert.Contains(a.GameObject, passed.hurtList);

        rig.Run(1.2f);

        // b's ejector jumped to c (a was reached already) with 6, and c keeps none.
        Assert.Equal(10f, a.Taken);
        // b's 16 add up from 8 for the jump that reached it and 8 as the carrier of the passed
        // ejector.
        Assert.Equal(16f, b.Taken);
        Assert.Equal(6f, c.Taken);
        Assert.Empty(c.buffCtr!.buffList);
        Assert.False(b.beSelect || c.beSelect);
    }

    [Fact]
    public void ALightningStrikesWithFallingFactorsAndHopsToANewTargetEachTick()
    {
        using var rig = new BuffRig(Row(1, BuffType.Lightning, """{"ejectMax": 4, "tweenParam1": 0.2, "triggerTime": 0.2, "range": 8, "hurtValue": 1, "duration": 2}"""));
        var list = Enumerable.Range(0, 3).Select(i => rig.Enemy(at: new Vector3(i * 2f, 0f, 0f), name: "e" + i)).ToList();
        rig.Frames(1);
        var bolt = Assert.IsType<LightningBuff>(list[0].buffCtr!.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon));
        rig.Frames(1);
        // The first frame brings the common tick of 10 and the first strike of 10 on the carrier.
        Assert.Equal(20f, list[0].Taken);
        rig.Run(1f);
        // At 0.2 s per strike, one second would allow more than four; ejectMax ends the series.
        Assert.Equal(4, bolt.HitIndex);

        // The common tick once, then strikes of 10, 8, 6 and 4.
        Assert.Equal(38f, list.Sum(e => e.Taken), 3);
        // The row names no effect, so this error is expected, and the strikes above landed without
        // the drawn line.
        Assert.Contains("闪电BUFF 特效预设配置错误，应该带有ChainLightning 脚本！", rig.Log.Errors);
    }

    [Fact]
    public void ALoneCarrierIsStruckOnceAndTheEndRunsOnce()
    {
        using var rig = new BuffRig(Row(1, BuffType.Lightning, """{"ejectMax": 4, "tweenParam1": 0.2, "triggerTime": 0.2, "range": 8, "hurtValue": 1, "duration": 1, "AnimatorTriggerName": "In,Out"}"""));
        var e = rig.Enemy();
        rig.Frames(1);
        e.buffCtr!.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon);
        rig.Run(2f);
        Assert.Equal(20f, e.Taken);
        // An end that ran twice would log a second Out.
        Assert.Equal(["anim In", "anim Out"], e.Calls);
    }
}
