using Velzo.Engine.Physics;

namespace Velzo.Engine.Tests;

/// <summary>The pair sort orders keys with their items exactly as a comparison sort does.</summary>
public class PairSortTests
{
    [Theory]
    [InlineData(0, 1, 100, false)]
    [InlineData(1, 1, 100, false)]
    [InlineData(2, 1, 100, false)]
    [InlineData(500, 1, 200, false)] // ids below 256: two passes
    [InlineData(3000, 1, 60_000, false)] // the usual case: four passes
    [InlineData(3000, 1, int.MaxValue, false)] // every byte of both ids: eight passes
    [InlineData(150, 1_000_000, 1_000_190, true)] // one collider against many: one pass, ending in the scratch
    public void KeysOfTwoIdsComeOutAsAComparisonSortPutsThem(int count, int lowId, int highId, bool oneCollider)
    {
        var random = new Random(count + lowId);
        var pairs = new HashSet<long>();
        while (pairs.Count < count)
        {
            int a = oneCollider ? lowId : random.Next(lowId, highId);
            int b = random.Next(lowId + 1, highId);
            if (a != b)
            {
                pairs.Add(PhysicsWorld.PairKey(a, b));
            }
        }

        var keys = pairs.ToArray();
        var items = keys.Select(k => $"pair {k}").ToArray();
        var expected = (long[])keys.Clone();
        Array.Sort(expected);

        SpanSort.RadixSort(keys, items, new long[keys.Length], new string[keys.Length], keys.Length, new int[8 * 256]);

        Assert.Equal(expected, keys);
        Assert.Equal(expected.Select(k => $"pair {k}"), items);
    }
}
