namespace Velzo.Engine.Particles;

/// <summary>A random stream for cosmetics; never the gameplay stream.</summary>
public interface IParticleRandom
{
    void Reseed(ulong seed);

    /// <summary>Uniform in [0, 1).</summary>
    float NextFloat();
}

/// <summary>xoshiro128** seeded through SplitMix64: small, fast, and the same on every machine.</summary>
public sealed class ParticleRandom : IParticleRandom
{
    private readonly Xoshiro128 _bits = new();

    public ParticleRandom(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed) => _bits.Reseed(seed);

    public uint NextUInt() => _bits.NextUInt();

    public float NextFloat() => _bits.Value01Exclusive;
}
