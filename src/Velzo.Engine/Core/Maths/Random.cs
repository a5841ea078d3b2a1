namespace Velzo.Engine.Core;

/// <summary>A seedable random source. Gameplay code takes one of these so tests can inject their own.</summary>
public interface IRandom
{
    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    void InitState(int seed);

    /// <summary>32 uniform random bits.</summary>
    uint NextUInt();

    /// <summary>An int in [min, max); min when max ≤ min.</summary>
    int Range(int min, int max);

    /// <summary>A float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>A float in [0, 1], both ends included.</summary>
    float Value { get; }

    /// <summary>A float in [0, 1).</summary>
    float Value01Exclusive { get; }
}

/// <summary>
/// xoshiro128** (Blackman and Vigna): 128 bits of state, 32-bit outputs. The state is filled from
/// the seed by SplitMix64 (two outputs give the four words), so every seed, 0 included, gives a
/// well-mixed non-zero state. The sequence for a seed never changes: replays and tests rely on it.
/// </summary>
public sealed class Xoshiro128 : IRandom
{
    private const float Inv24 = 1f / 16777216f;
    private const float Max24 = 16777215f;

    private uint _s0, _s1, _s2, _s3;

    public Xoshiro128(int seed = 0)
    {
        InitState(seed);
    }

    // 24 random bits: exact in a float. Dividing by 2^24 - 1 reaches 1 exactly; by 2^24 never does.
    public float Value => (NextUInt() >> 8) / Max24;

    public float Value01Exclusive => (NextUInt() >> 8) * Inv24;

    /// <summary>A generator with these exact state words (not all zero), for checking the algorithm.</summary>
    public static Xoshiro128 FromState(uint s0, uint s1, uint s2, uint s3)
    {
        var r = new Xoshiro128();
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }

        r._s0 = s0;
        r._s1 = s1;
        r._s2 = s2;
        r._s3 = s3;
        return r;
    }

    /// <summary>One SplitMix64 step: advances <paramref name="state"/> and returns the mixed output.</summary>
    public static ulong SplitMix64(ref ulong state)
    {
        unchecked
        {
            state += 0x9E3779B97F4A7C15UL;
            ulong z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    public void InitState(int seed) => Reseed(unchecked((ulong)(long)seed));

    /// <summary>Restarts the sequence from a 64-bit seed (an int seed is its sign-extended value).</summary>
    public void Reseed(ulong seed)
    {
        ulong sm = seed;
        ulong a = SplitMix64(ref sm);
        ulong b = SplitMix64(ref sm);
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
        unchecked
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
    }

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        // Unbiased bounded draw (multiply, reject the short tail).
        uint span = (uint)((long)max - min);
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }

        return (int)(min + (long)(m >> 32));
    }

    public float Range(float min, float max)
    {
        float v = Value;
        if (v >= 1f)
        {
            return max;
        }

        float r = min + ((max - min) * v);

        // Keep rounding from stepping past either end.
        return min <= max ? Math.Clamp(r, min, max) : Math.Clamp(r, max, min);
    }
}

/// <summary>Draw helpers shared by every <see cref="IRandom"/>.</summary>
public static class RandomExtensions
{
    private const int StackLimit = 1024;

    /// <summary>A uniformly chosen element; default for an empty or missing list.</summary>
    public static T? Pick<T>(this IRandom random, IReadOnlyList<T>? items) =>
        items == null || items.Count == 0 ? default : items[random.Range(0, items.Count)];

    /// <summary>
    /// Fills <paramref name="results"/> with <paramref name="count"/> distinct ints of [min, max) in
    /// random order (a partial Fisher–Yates shuffle). Asking for more than the range holds logs an
    /// error and leaves the list empty.
    /// </summary>
    public static bool DistinctInts(this IRandom random, int min, int max, int count, List<int> results)
    {
        results.Clear();
        long span = Math.Max(0L, (long)max - min);
        if (count > span)
        {
            EngineLog.Error($"Random: cannot draw {count} distinct values from [{min}, {max}) which holds {span}");
            return false;
        }

        if (count <= 0)
        {
            return true;
        }

        int n = (int)Math.Min(span, int.MaxValue);
        if (n <= StackLimit)
        {
            Span<int> slots = stackalloc int[n];
            for (int i = 0; i < n; i++)
            {
                slots[i] = i;
            }

            for (int i = 0; i < count; i++)
            {
                int j = i + random.Range(0, n - i);
                (slots[i], slots[j]) = (slots[j], slots[i]);
                results.Add(min + slots[i]);
            }

            return true;
        }

        // Large range: only the touched slots are stored.
        var moved = new Dictionary<int, int>(count * 2);
        for (int i = 0; i < count; i++)
        {
            int j = i + random.Range(0, n - i);
            int atI = moved.TryGetValue(i, out var vi) ? vi : i;
            int atJ = moved.TryGetValue(j, out var vj) ? vj : j;
            moved[j] = atI;
            results.Add(min + atJ);
        }

        return true;
    }

    /// <summary>A point inside (or on) the unit circle, uniformly over its area.</summary>
    public static Vector2 InsideUnitCircle(this IRandom random)
    {
        while (true)
        {
            var p = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A point inside (or on) the unit sphere, uniformly over its volume.</summary>
    public static Vector3 InsideUnitSphere(this IRandom random)
    {
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A point on the unit sphere, uniformly over its surface.</summary>
    public static Vector3 OnUnitSphere(this IRandom random)
    {
        float z = random.Range(-1f, 1f);
        float angle = random.Value01Exclusive * 2f * MathF.PI;
        float r = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }
}

/// <summary>
/// The random streams of one world: the one gameplay source, and separate cosmetic streams for
/// particles, shake noise and UI so that effects and quality settings never shift gameplay draws.
/// All are seeded from the world seed (0 until set); nothing is ever seeded from the clock.
/// </summary>
public sealed class RandomStreams
{
    private const int ParticlesStream = 1;
    private const int ShakeStream = 2;
    private const int UiStream = 3;

    private readonly Xoshiro128 _particles = new();
    private readonly Xoshiro128 _shake = new();
    private readonly Xoshiro128 _ui = new();

    public RandomStreams(int seed = 0)
    {
        InitState(seed);
    }

    public int Seed { get; private set; }

    public IRandom Gameplay { get; private set; } = new Xoshiro128();

    public IRandom Particles => _particles;

    public IRandom Shake => _shake;

    public IRandom UI => _ui;

    public static RandomStreams Of(World world) => world.GetOrAddService(static _ => new RandomStreams());

    /// <summary>Reseeds the gameplay source with <paramref name="seed"/> and each cosmetic stream from it.</summary>
    public void InitState(int seed)
    {
        Seed = seed;
        Gameplay.InitState(seed);
        _particles.InitState(StreamSeed(seed, ParticlesStream));
        _shake.InitState(StreamSeed(seed, ShakeStream));
        _ui.InitState(StreamSeed(seed, UiStream));
    }

    /// <summary>Replaces the gameplay source (tests inject scripted draws this way).</summary>
    public void UseGameplay(IRandom source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Gameplay = source;
    }

    private static int StreamSeed(int seed, int stream)
    {
        ulong sm = unchecked(((ulong)(uint)seed << 8) ^ (ulong)stream ^ 0x5EED0000_00000000UL);
        return unchecked((int)Xoshiro128.SplitMix64(ref sm));
    }
}

/// <summary>The current world's gameplay random source.</summary>
public static class GameRandom
{
    public static RandomStreams Streams => RandomStreams.Of(World.Current);

    public static IRandom Source => Streams.Gameplay;

    public static void InitState(int seed) => Streams.InitState(seed);

    public static int Range(int min, int max) => Source.Range(min, max);

    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>In [0, 1], both ends included.</summary>
    public static float Value => Source.Value;

    /// <summary>In [0, 1).</summary>
    public static float Value01Exclusive => Source.Value01Exclusive;

    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle();

    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere();

    public static Vector3 OnUnitSphere => Source.OnUnitSphere();

    public static T? Pick<T>(IReadOnlyList<T>? items) => Source.Pick(items);

    public static bool DistinctInts(int min, int max, int count, List<int> results) => Source.DistinctInts(min, max, count, results);
}
