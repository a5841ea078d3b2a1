/*
 * Tests the shared helpers that place pooled effects on an actor's named node, mark and reset
 * delayed recovery, and hand out wait objects. Battle prepares the world and the effect pool, and
 * Actor builds a target whose node has its own offset, rotation and scale. The effect tests pass
 * these to AddEffectToBuffNode and check the returned object or the logged error.
 */
using Common;
using Velzo.Engine.Particles;
using Velzo.Game.Tests.Data;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The effect helpers of the common utilities over the real effect pool.</summary>
public class EffectHelperTests
{
    private static World Battle()
    {
        var w = AssetWorld.Make();
        GameEffectPool.I.EnableRecyle();
        w.Tick(0f);
        return w;
    }

    /// <summary>
    /// The node lies at (5, 2, 0) in the world but at (0, 2, 0) locally, so an effect placed by the
    /// wrong kind of position lands 5 units off.
    /// </summary>
    private static (BuffController Buffs, Transform Node) Actor(World w)
    {
        var actor = w.CreateObject("actor");
        actor.Transform.Position = new Vector3(5f, 0f, 0f);
        var node = w.CreateObject("Body", actor.Transform).Transform;
        node.LocalPosition = new Vector3(0f, 2f, 0f);
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        node.LocalScale = new Vector3(2f, 2f, 2f);
        return (new BuffController(actor.Transform), node);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEffectLandsOnTheNodeWithItsScaleAndReplays(bool attach)
    {
        var w = Battle();
        var (buffs, node) = Actor(w);

        var fx = CommonFunction.AddEffectToBuffNode(AssetWorld.HitFx, "Body", buffs, attach);

        Assert.NotNull(fx);
        var t = fx!.Transform;
        // Unattached effects have no parent, yet must start at the same world position.
        Assert.Equal(attach ? node : null, t.Parent);
        Assert.True(Vector3.Distance(node.Position, t.Position) < 1e-4f, $"{t.Position} vs {node.Position}");
        // Local scale is compared in both cases: the effect itself carries (2, 2, 2), even under a
        // node already scaled by 2.
        Assert.Equal(node.LocalScale, t.LocalScale);
        var particles = fx.GetComponentsInChildren<ParticleEffect>();
        Assert.NotEmpty(particles);
        Assert.All(particles, p => Assert.True(p.IsPlaying));
    }

    /// <summary>
    /// An empty effect name gives null and an unknown one gives null with an error. A missing node
    /// still returns the effect, with an error, so the caller holds an object that was not placed.
    /// </summary>
    [Theory]
    [InlineData("", "Body", false, "")]
    [InlineData("Effects/Nope", "Body", false, "特效没找到,effectname:Effects/Nope")]
    [InlineData(AssetWorld.HitFx, "Missing", true, "Buffnode没找到,nodename:Missing")]
    public void MissingPartsGiveWhatThePoolHadAndSayWhy(string effect, string nodeName, bool effectBack, string logged)
    {
        var w = Battle();
        var (buffs, _) = Actor(w);
        using var log = new LogCapture();

        var fx = CommonFunction.AddEffectToBuffNode(effect, nodeName, buffs, attach: true);

        Assert.Equal(effectBack, fx != null);
        if (logged.Length > 0)
        {
            Assert.Contains(log.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        }

        // The cast gives the null a type for overload resolution; without a controller no effect
        // comes back.
        Assert.Null(CommonFunction.AddEffectToBuffNode(AssetWorld.HitFx, "Body", (BuffController?)null, attach: true));
    }

    [Fact]
    public void DelayedRecoveryHelpersTouchOnlyObjectsThatHaveOne()
    {
        var w = Battle();
        var plain = w.CreateObject("plain");
        // The plain object has no DelayedRecovery, so these calls pass simply by not throwing, as
        // does the null one.
        CommonFunction.SetObjectRecycled(plain);
        CommonFunction.ResetDelayedRecovery(plain);
        CommonFunction.SetObjectRecycled(null);

        var pooled = w.CreateObject("pooled");
        var recovery = pooled.AddComponent<DelayedRecovery>();
        CommonFunction.SetObjectRecycled(pooled);
        Assert.True(recovery.bRecycled);
        CommonFunction.ResetDelayedRecovery(pooled);
        Assert.False(recovery.bRecycled);
    }

    /// <summary>
    /// Equal durations return the same instance, so one caller's wait object may also be in
    /// another's hands.
    /// </summary>
    [Fact]
    public void WaitsAreSharedPerDuration()
    {
        var half = CommonFunction.GetWaitForSecond(0.5f);
        Assert.Same(half, CommonFunction.GetWaitForSecond(0.5f));
        Assert.NotSame(half, CommonFunction.GetWaitForSecond(0.25f));
    }
}
