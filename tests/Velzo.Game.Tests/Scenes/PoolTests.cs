/*
 * Exercises the two pools, GamePool for objects and enemies and GameEffectPool for effects,
 * together with the components that send things back after a delay. Battle makes a world and
 * switches recycling on in both pools, which are reached through their static instances. Tests
 * then take an object, return it or let scaled time run, and check whether it is parked, handed
 * out again, left alone or destroyed. Many frame counts are chosen to land just before or just
 * after a delay, so changing a step length or a recovery time means working them out again.
 */
using Velzo.Engine.Audio;
using Velzo.Engine.Particles;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Scenes;

public class PoolTests
{
    private const string Coin = "Audio/Sounds/Sound_Coin";
    private const string Explosion = "Effects/FX_Explosion";

    /// <summary>Counts what the effect pool asks of a re-armable part.</summary>
    private sealed class ArmCounter : Component, IPooledEffectPart
    {
        public int Restarts;
        public int Parks;

        public void ReStart() => Restarts++;

        public void RemoveToPool() => Parks++;
    }

    /// <summary>
    /// EnableRecyle is what makes returns park; without it they take the path checked by
    /// OutsideABattleObjectsStayAndEffectsAreDestroyed. The tick of zero length runs a frame
    /// without advancing any delay.
    /// </summary>
    private static World Battle(out RecordingAudioBackend audio)
    {
        var w = AssetWorld.Make(out audio);
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        w.Tick(0f);
        return w;
    }

    private static World Battle() => Battle(out _);

    /// <summary>
    /// The rows mix names with and without the template suffix, because both forms must lead to the
    /// same parked list.
    /// </summary>
    [Theory]
    [InlineData(Coin, Coin)]
    [InlineData(Coin, Coin + ".tpl")]
    [InlineData(Coin + ".tpl", Coin)]
    public void ReturningTwiceParksOnceAndTheNextGetGivesTheSameInstance(string returnName, string getName)
    {
        var w = Battle();
        var pool = GamePool.I;
        var obj = pool.GetObject(Coin)!;
        Assert.NotNull(obj);
        obj.Transform.Position = new Vector3(1f, 2f, 3f);

        pool.ReturnObjectToPool(returnName, obj);
        // If the second return were parked too, two later takers would be given the same instance.
        pool.ReturnObjectToPool(returnName, obj);

        Assert.Equal(1, pool.ParkedCount(Coin));
        Assert.Equal(GamePool.RemovePos, obj.Transform.Position);
        // Parking moves the object to RemovePos under the pool's host but does not deactivate it.
        Assert.True(obj.ActiveSelf);
        Assert.Same(pool.InstanceObjectPool!.Transform, obj.Transform.Parent);
        Assert.True(pool.IsObjectLoaded(getName));

        Assert.Same(obj, pool.GetObject(getName));
        // The only parked instance is out by now, so this get has to create a new one.
        var fresh = pool.GetObject(getName);
        Assert.NotNull(fresh);
        Assert.NotSame(obj, fresh);
        w.Tick(0.01f);
    }

    [Fact]
    public void AnEnemyReturnedTwiceIsHandedOutOnce()
    {
        var w = Battle();
        var pool = GamePool.I;
        var enemy = w.CreateObject("Enemy_10001");
        pool.EnemyToPool(10001, enemy);
        pool.EnemyToPool(10001, enemy);

        Assert.Equal(1, pool.ParkedEnemyCount(10001));
        Assert.Same(pool.EnemyObjectPool!.Transform, enemy.Transform.Parent);
        Assert.Same(enemy, pool.CreateEnemy(10001));
        // CreateEnemy only hands out parked enemies. It gives null once the list is empty and also
        // for an id that was never parked, whereas GetObject creates a new instance.
        Assert.Null(pool.CreateEnemy(10001));
        Assert.Null(pool.CreateEnemy(42));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OutsideABattleObjectsStayAndEffectsAreDestroyed(bool returnToPool)
    {
        var w = Battle();
        var pool = GamePool.I;
        var obj = pool.GetObject(Coin)!;
        var enemy = w.CreateObject("enemy");
        var fx = GameEffectPool.I.GetEffectObject(AssetWorld.HitFx)!;
        pool.Reset();
        GameEffectPool.I.Reset();
        // The flags are set after Reset, so the values under test are the ones in force when the
        // objects are returned.
        pool.bReturnToPool = returnToPool;
        GameEffectPool.I.bReturnToPool = returnToPool;
        var at = new Vector3(4f, 0f, 4f);
        obj.Transform.Position = at;
        enemy.Transform.Position = at;

        pool.ReturnObjectToPool(Coin, obj);
        pool.EnemyToPool(7, enemy);
        GameEffectPool.I.ReturnEffectObjectToPool(AssetWorld.HitFx, fx);
        w.Tick(0.01f);

        // With recycling off the flag decides for objects and enemies: true leaves them alive
        // where they stand and unparked, false destroys them. Effects are destroyed either way.
        Assert.Equal(!returnToPool, obj.IsDestroyed);
        Assert.Equal(!returnToPool, enemy.IsDestroyed);
        Assert.True(fx.IsDestroyed);
        if (returnToPool)
        {
            Assert.Equal(at, obj.Transform.Position);
            Assert.Equal(at, enemy.Transform.Position);
            Assert.Equal(0, pool.ParkedCount(Coin));
            Assert.Equal(0, pool.ParkedEnemyCount(7));
        }
    }

    [Fact]
    public void AReTakenEffectIsRestartedParticlesSoundAndDamageVolume()
    {
        var w = Battle(out var audio);
        var effects = GameEffectPool.I;
        var fx = effects.GetEffectObject(AssetWorld.HitFx)!;
        // The counter joins after the first take, so it sees only the return and the second take,
        // and both counts must end at 1.
        var part = fx.AddComponent<ArmCounter>();
        var particles = fx.GetComponentInChildren<ParticleEffect>()!;
        w.Run(3, 1f / 60f);
        Assert.True(particles.IsPlaying);
        Assert.Single(audio.Records, r => r.Kind == AudioRecordKind.Play && r.Clip.Contains("Sound_Hit", StringComparison.Ordinal));

        effects.ReturnEffectObjectToPool(AssetWorld.HitFx, fx);
        effects.ReturnEffectObjectToPool(AssetWorld.HitFx, fx);
        Assert.Equal(1, effects.ParkedCount(AssetWorld.HitFx));
        Assert.False(particles.IsPlaying);
        Assert.Equal(0, particles.ParticleCount);
        // The second return finds the effect already parked and must not notify its parts again.
        Assert.Equal(1, part.Parks);
        Assert.True(fx.ActiveSelf);
        Assert.Equal(GamePool.RemovePos, fx.Transform.Position);
        Assert.Same(effects.EffectObjectPool!.Transform, fx.Transform.Parent);
        // Frames pass while the effect is parked; a sound played in them would push the final
        // count above 2.
        w.Run(10, 1f / 60f);

        Assert.Same(fx, effects.GetEffectObject(AssetWorld.HitFx));
        fx.Transform.Position = new Vector3(1f, 0f, 1f);
        Assert.True(particles.IsPlaying);
        Assert.Equal(1, part.Restarts);
        // Taking the effect again clears the played flag, which lets the hit sound start a second
        // time within the next two frames.
        Assert.False(fx.GetComponent<SoundPlayer>()!.bPlayed);
        w.Run(2, 1f / 60f);
        Assert.Equal(2, audio.Records.Count(r => r.Kind == AudioRecordKind.Play && r.Clip.Contains("Sound_Hit", StringComparison.Ordinal)));
    }

    /// <summary>
    /// At 0.05 s a frame, 0.8 s takes 16 frames at scale 1 and 32 at scale 0.5, where each frame
    /// adds only 0.025 s. The last number allows one extra frame for rounding.
    /// </summary>
    [Theory]
    [InlineData(1f, 16, 17)]
    [InlineData(0.5f, 32, 33)]
    public void DelayedRecoveryReturnsAfterItsScaledTimeAndNeverAtTimeScaleZero(float scale, int before, int after)
    {
        var w = Battle();
        var effects = GameEffectPool.I;
        var fx = effects.GetEffectObject(AssetWorld.HitFx)!;
        w.Time.TimeScale = 0f;
        // This is 5 s of unscaled time, far beyond the delay, and at scale 0 none of it may count.
        w.Run(100, 0.05f);
        Assert.Equal(0, effects.ParkedCount(AssetWorld.HitFx));

        // 0.8 s of scaled time at 0.05 s frames.
        w.Time.TimeScale = scale;
        w.Run(before - 1, 0.05f);
        Assert.Equal(0, effects.ParkedCount(AssetWorld.HitFx));
        // Brings the total to exactly the row's last number, for example 15 + 2 = 17 frames.
        w.Run(after - before + 1, 0.05f);
        Assert.Equal(1, effects.ParkedCount(AssetWorld.HitFx));
        Assert.Equal(GamePool.RemovePos, fx.Transform.Position);

        // Taken again, the count starts over.
        Assert.Same(fx, effects.GetEffectObject(AssetWorld.HitFx));
        Assert.False(fx.GetComponent<DelayedRecovery>()!.bRecycled);
        Assert.Equal(0f, fx.GetComponent<DelayedRecovery>()!.UpdateTime);
    }

    // The hit effect parks itself after 0.8 s, before the 1 s delayed return of its first use is due; taken
    // again at once (last parked, first out), that old return must not park or destroy it under its new taker.
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void AnEarlierUsesDelayedReturnLeavesTheEffectToItsNextTaker(bool destroyNote, bool retakeWithNote)
    {
        var w = Battle();
        var effects = GameEffectPool.I;
        var fx = effects.GetEffectObjectDelayDestroy(AssetWorld.HitFx, 1f, destroyNote)!;
        // 17 frames are 0.85 s: past the effect's own 0.8 s recovery but short of the 1 s note.
        w.Run(17, 0.05f);
        Assert.True(effects.IsParked(AssetWorld.HitFx, fx));

        var again = retakeWithNote ? effects.GetEffectObjectDelayDestroy(AssetWorld.HitFx, 1f, false) : effects.GetEffectObject(AssetWorld.HitFx);
        Assert.Same(fx, again);
        fx.Transform.Position = new Vector3(3f, 0f, 3f);
        // Now 1.15 s have passed since the first take, so the old note has come due, while the new
        // use is only 0.3 s old.
        w.Run(6, 0.05f);
        Assert.False(fx.IsDestroyed);
        Assert.False(effects.IsParked(AssetWorld.HitFx, fx));
        Assert.Equal(new Vector3(3f, 0f, 3f), fx.Transform.Position);

        // Its own recovery still parks it, once; its own note later finds it parked and leaves it.
        w.Run(12, 0.05f);
        Assert.True(effects.IsParked(AssetWorld.HitFx, fx));
        // That makes 28 frames, or 1.4 s, since the second take, so its own 1 s note has come due
        // as well.
        w.Run(10, 0.05f);
        Assert.False(fx.IsDestroyed);
        Assert.Equal(1, effects.ParkedCount(AssetWorld.HitFx));
        Assert.Same(fx, effects.GetEffectObject(AssetWorld.HitFx));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetCancelsPendingDelayedReturns(bool reset)
    {
        var w = Battle();
        var effects = GameEffectPool.I;
        var fx = effects.GetEffectObjectDelayDestroy(Explosion, 0.5f, false)!;
        Assert.NotNull(fx);
        if (reset)
        {
            effects.Reset();
            // Recycling is switched on again so that an empty pool can only mean the pending
            // return was cancelled, not that parking was off.
            effects.EnableRecyle();
        }

        // 12 frames are 0.6 s, just past the 0.5 s delay.
        w.Run(12, 0.05f);
        Assert.False(fx.IsDestroyed);
        Assert.Equal(reset ? 0 : 1, effects.ParkedCount(Explosion));
    }

    [Fact]
    public void AForcedRecoveryRemovesOnlyItselfAndAFollowUpEffectAppearsWhereTheOldOneEnded()
    {
        var w = Battle();
        var obj = GamePool.I.GetObject(Coin)!;
        obj.Transform.Position = new Vector3(2f, 0f, 2f);
        var rec = obj.AddComponent<DelayedRecovery>();
        rec.RecoveryTime = 0.2f;
        rec.IsForceDestroy = true;
        rec.ObjectType = RecoveryObjectType.PooledObject;
        rec.TemplateName = Coin;
        // 6 frames are 0.3 s, past the 0.2 s recovery time. With the force flag set the component
        // destroys only itself, and the object is neither parked nor moved.
        w.Run(6, 0.05f);
        Assert.True(rec.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Equal(new Vector3(2f, 0f, 2f), obj.Transform.Position);
        Assert.Equal(0, GamePool.I.ParkedCount(Coin));

        var fx = GameEffectPool.I.GetEffectObject(AssetWorld.HitFx)!;
        fx.Transform.Position = new Vector3(5f, 0f, 1f);
        fx.AddComponent<RecoveryAddEffect>().EffectName = Explosion;
        // The return spawns the follow-up at once, and it must use the position from before
        // parking moves the old effect to RemovePos.
        GameEffectPool.I.ReturnEffectObjectToPool(AssetWorld.HitFx, fx);
        var follow = w.FindObjectsOfType<EffectParticles>().Select(e => e.GameObject).Single(o => o.Name.StartsWith("FX_Explosion", StringComparison.Ordinal));
        Assert.Equal(new Vector3(5f, 0f, 1f), follow.Transform.Position);
    }

    [Fact]
    public void ComponentHostsAreNamedAfterTheTypeUnderTheParent()
    {
        var w = Battle();
        var parent = w.CreateObject("parent");
        var made = GamePool.I.GetObjectByComponent<ArmCounter>(parent.Transform);
        // FullName carries the namespace and, for this nested type, the outer class before a plus
        // sign, so the name ends in "PoolTests+ArmCounter".
        Assert.Equal(typeof(ArmCounter).FullName, made.GameObject.Name);
        Assert.Same(parent.Transform, made.Transform.Parent);
    }
}
