/*
 * Pins down the random generator and the streams built on it. Known outputs and seeds fix the
 * exact sequences, while fixed-seed loops check ranges, coverage and geometry. WithFirstOutput
 * works backwards from a wanted output to a state, which lets the float tests hit both extremes
 * without searching. The last tests cover GameRandom, whose static draws go to the gameplay stream
 * of the current world, so they make a World first.
 */
namespace Velzo.Engine.Tests;

public class RandomTests
{
    [Fact]
    public void GeneratorMatchesThePublishedSequences()
    {
        // xoshiro128** from the state {1, 2, 3, 4}, and SplitMix64 from 0.
        var r = Xoshiro128.FromState(1, 2, 3, 4);
        // The output is rotl(s1 * 5, 7) * 9. With s1 = 2 that is 10, then 1280, then 11520. The
        // state update then turns s1 into 0, which gives the second value.
        uint[] expected = { 11520, 0, 5927040, 70819200, 2031721883, 1637235492, 1287239034, 3734860849, 3729100597, 4258142804 };
        Assert.Equal(expected, expected.Select(_ => r.NextUInt()).ToArray());

        ulong state = 0;
        Assert.Equal(0xE220A8397B1DCDAFUL, Xoshiro128.SplitMix64(ref state));
    }

    [Fact]
    public void ASeedAlwaysGivesTheSameSequenceAndInitStateRestartsIt()
    {
        var a = new Xoshiro128(1234);
        var first = Draw(a, 20);
        Assert.Equal(first, Draw(new Xoshiro128(1234), 20));
        Assert.NotEqual(first, Draw(new Xoshiro128(1235), 20));
        a.InitState(1234);
        Assert.Equal(first, Draw(a, 20));

        // Fresh worlds never seed from the clock: two of them draw alike.
        var w1 = new World();
        // Drawn before the second world exists, because GameRandom.Source follows the newest
        // world.
        var fromFirstWorld = Draw(GameRandom.Source, 10);
        var w2 = new World();
        Assert.NotSame(RandomStreams.Of(w1), RandomStreams.Of(w2));
        Assert.Equal(fromFirstWorld, Draw(GameRandom.Source, 10));
    }

    /// <summary>
    /// Covers equal bounds, reversed bounds and a range holding one value. Each returns min and
    /// does not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    [InlineData(-3, -2, -3)]
    public void IntRangeGivesMinWhenTheRangeIsEmptyOrSingle(int min, int max, int expected)
    {
        var r = new Xoshiro128(9);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(expected, r.Range(min, max));
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 360)]
    public void IntRangeExcludesMaxAndReachesEveryOtherValue(int min, int max)
    {
        var r = new Xoshiro128(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            // The widest case has 360 values, so 20000 draws give about 55 per value, and the
            // fixed seed keeps the outcome the same on each run.
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void IntRangeCoversTheWholeIntSpan()
    {
        var r = new Xoshiro128(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 100; i++)
        {
            // The width is 2^32 - 1, which does not fit in an int, so a signed subtraction of the
            // bounds would overflow.
            int v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }

        Assert.True(negative && positive);
    }

    /// <summary>
    /// The lowest and highest raw outputs map to the ends. Value and the float Range include their
    /// upper bound, while Value01Exclusive stops at 0.99999994, the largest float below 1.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f, 0f, 2f)]
    [InlineData(uint.MaxValue, 1f, 0.99999994f, 5f)]
    public void FloatDrawsReachTheirEnds(uint output, float value, float exclusive, float range)
    {
        Assert.Equal(value, WithFirstOutput(output).Value);
        // A new generator is built for each assert, because a draw moves the state on.
        Assert.Equal(exclusive, WithFirstOutput(output).Value01Exclusive);
        Assert.Equal(range, WithFirstOutput(output).Range(2f, 5f));
    }

    [Fact]
    public void FloatDrawsStayInsideTheirRanges()
    {
        var r = new Xoshiro128(5);
        for (int i = 0; i < 10000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Value01Exclusive, 0f, 0.99999994f);
            Assert.InRange(r.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            // Reversed bounds are accepted, and the result still lies between them.
            Assert.InRange(r.Range(3f, 1f), 1f, 3f);
        }
    }

    /// <summary>
    /// Includes taking the full range, taking nothing, and a few values out of a million.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 4)]
    [InlineData(0, 10, 10)]
    [InlineData(-5, 5, 0)]
    [InlineData(100, 1000100, 50)]
    public void DistinctIntsAreDistinctAndInRange(int min, int max, int count)
    {
        var r = new Xoshiro128(77);
        var results = new List<int>();
        Assert.True(r.DistinctInts(min, max, count, results));
        Assert.Equal(count, results.Count);
        Assert.Equal(count, results.Distinct().Count());
        Assert.All(results, v => Assert.InRange(v, min, max - 1));
    }

    [Fact]
    public void DistinctIntsRefuseMoreThanTheRangeHoldsWithOneLogLine()
    {
        using var log = new LogCapture();
        // The stale 99 shows that the list is cleared even when the request is refused.
        var results = new List<int> { 99 };
        Assert.False(new Xoshiro128(1).DistinctInts(0, 5, 6, results));
        Assert.Empty(results);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogKind.Error, entry.Kind);
    }

    [Fact]
    public void GeometricDrawsLieWhereTheySay()
    {
        var r = new Xoshiro128(11);
        for (int i = 0; i < 2000; i++)
        {
            Assert.True(r.InsideUnitCircle().LengthSquared() <= 1f);
            Assert.True(r.InsideUnitSphere().LengthSquared() <= 1f);
            Assert.InRange(r.OnUnitSphere().Length(), 0.9999f, 1.0001f);
        }
    }

    [Fact]
    public void PickReachesEveryItemAndGivesDefaultForNone()
    {
        var r = new Xoshiro128(8);
        string[] items = { "a", "b", "c" };
        var seen = new HashSet<string?>();
        for (int i = 0; i < 300; i++)
        {
            seen.Add(r.Pick(items));
        }

        Assert.Equal(3, seen.Count);
        // An empty array and a null one both give the default value, which is null for strings.
        Assert.Null(r.Pick(Array.Empty<string>()));
        Assert.Null(r.Pick<string>(null));
    }

    [Fact]
    public void CosmeticStreamsNeverShiftGameplayDraws()
    {
        new World();
        GameRandom.InitState(2024);
        // The baseline. The second world repeats the seed but mixes in cosmetic draws, which must
        // leave this sequence unchanged.
        var quiet = Draw(GameRandom.Source, 30);

        new World();
        GameRandom.InitState(2024);
        var streams = GameRandom.Streams;
        var noisy = new List<uint>();
        for (int i = 0; i < 30; i++)
        {
            streams.Particles.NextUInt();
            streams.Shake.Range(0f, 1f);
            streams.UI.Range(0, 10);
            noisy.Add(GameRandom.Source.NextUInt());
        }

        Assert.Equal(quiet, noisy);

        // Each stream is its own sequence, and follows the world seed.
        streams.InitState(2024);
        var particles = Draw(streams.Particles, 5);
        Assert.NotEqual(particles, Draw(streams.Shake, 5));
        Assert.NotEqual(Draw(streams.UI, 5), Draw(streams.Gameplay, 5));
        streams.InitState(2025);
        Assert.NotEqual(particles, Draw(streams.Particles, 5));
    }

    [Fact]
    public void AnInjectedSourceServesTheGameplayDraws()
    {
        new World();
        var fixedSource = new FixedRandom();
        GameRandom.Streams.UseGameplay(fixedSource);
        Assert.Equal(7, GameRandom.Range(0, 100));
        Assert.Equal(0.25f, GameRandom.Value);
        // Seeding must reach the injected source as well, which records the seed it was given.
        GameRandom.InitState(5);
        Assert.Equal(5, fixedSource.Seed);
    }

    /// <summary>
    /// ToList draws at once. A lazy sequence would draw again on each enumeration and give
    /// different numbers.
    /// </summary>
    private static List<uint> Draw(IRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.NextUInt()).ToList();

    /// <summary>A generator whose first output is <paramref name="output"/> (solves the output mix for the state).</summary>
    private static Xoshiro128 WithFirstOutput(uint output)
    {
        // output = rotl(s1 * 5, 7) * 9, and 9 and 5 are invertible modulo 2^32.
        uint rotated = unchecked(output * Inverse(9));
        // Undoes the mix from the outside in: 11520 becomes 1280, then 10, then s1 = 2. The other
        // three state words do not affect the first output.
        uint s1 = unchecked(BitOperations.RotateRight(rotated, 7) * Inverse(5));
        return Xoshiro128.FromState(1, s1, 3, 4);
    }

    /// <summary>
    /// Newton's iteration for an inverse modulo 2^32; the argument must be odd, as even numbers
    /// have none. An odd number is its own inverse in the lowest 3 bits, and a round doubles the
    /// correct bits: 6, 12, 24, 48. Five rounds therefore cover 32 bits, and Inverse(5) is
    /// 0xCCCCCCCD.
    /// </summary>
    private static uint Inverse(uint odd)
    {
        uint x = odd;
        for (int i = 0; i < 5; i++)
        {
            x = unchecked(x * (2 - (odd * x)));
        }

        return x;
    }

    /// <summary>
    /// Gives constant answers, so a draw that returns 7 or 0.25 can be traced to this source.
    /// </summary>
    private sealed class FixedRandom : IRandom
    {
        public int Seed { get; private set; }

        public float Value => 0.25f;

        public float Value01Exclusive => 0.25f;

        public void InitState(int seed) => Seed = seed;

        public uint NextUInt() => 7;

        public int Range(int min, int max) => 7;

        public float Range(float min, float max) => min;
    }
}
