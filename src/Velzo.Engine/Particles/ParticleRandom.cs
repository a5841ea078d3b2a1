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
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public ParticleRandom(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        ulong a = SplitMix(ref seed);
        ulong b = SplitMix(ref seed);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    internal static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
