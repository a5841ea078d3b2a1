/*
 * Bursts a known number of particles per effect, then ticks until the last one dies, predicting
 * each frame's survivors from the frame before. The random lifetimes serve as identities, so
 * comparing them in sequence checks both which particles died and the order of the rest.
 */
using Velzo.Engine.Particles;

namespace Velzo.Engine.Tests;

/// <summary>Particles that die leave in one pass; the survivors keep their spawn order.</summary>
public class ParticleDeathTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(1, 5000)]
    [InlineData(40, 50)]
    public void SurvivorsKeepTheirOrderAsManyDieEachFrame(int effects, int perEffect)
    {
        var w = new World();
        var settings = new ParticleEffectSettings
        {
            Duration = 0.05f,
            Lifetime = new Vector2(0.02f, 1.5f),
            Speed = new Vector2(1f, 3f),
            Shape = EmitterShape.Sphere,
            MaxParticles = perEffect,
            Bursts = { new ParticleBurst(0f, perEffect) },
        };
        var all = Enumerable.Range(0, effects).Select(i => ParticleEffect.Create(w, settings, seed: (ulong)(i + 1))).ToArray();
        w.Tick(Dt);
        Assert.All(all, fx => Assert.Equal(perEffect, fx.ParticleCount));

        int frames = 0;
        while (all.Any(fx => fx.ParticleCount > 0) && frames++ < 200)
        {
            // No emission after the burst: each frame's list is last frame's minus the ones whose age ran out.
            var before = all.Select(fx => fx.Particles.ToArray()).ToArray();
            w.Tick(Dt);
            for (int e = 0; e < all.Length; e++)
            {
                // The ages were read before the tick, so one step is added here; a particle whose
                // age would just reach its lifetime is expected to die.
                var expected = before[e].Where(p => p.Age + Dt < p.Lifetime).Select(p => p.Lifetime).ToArray();
                var got = all[e].Particles.ToArray();
                Assert.Equal(expected, got.Select(p => p.Lifetime).ToArray());
                Assert.All(got, p => Assert.True(p.Age < p.Lifetime));
            }
        }

        // The longest lifetime, 1.5 s, is 90 steps; an effect that kept a particle for good would
        // leave the loop past 200 and fail here.
        Assert.InRange(frames, 60, 100);
    }
}
