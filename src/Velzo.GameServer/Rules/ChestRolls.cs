using System.Security.Cryptography;

namespace Velzo.GameServer.Rules;

/// <summary>
/// The server's seedable rolls: a stateless generator keyed by the seed and what is rolled (a chest's
/// instance id), so one seed rolls one chest alike on every run and requests share nothing.
/// </summary>
public sealed class ChestRolls(ulong? seed)
{
    private readonly ulong _seed = seed ?? BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));

    /// <summary>The <paramref name="index"/>-th roll for <paramref name="key"/>, in 0 ≤ r &lt; <paramref name="below"/>.</summary>
    public int Roll(long key, int index, int below)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(below);
        var x = Mix(_seed ^ Mix((ulong)key) ^ Mix(0x9E3779B97F4A7C15UL * (ulong)(index + 1)));
        return (int)(x % (ulong)below);
    }

    // SplitMix64's finaliser.
    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
