namespace Velzo.Engine.Physics;

/// <summary>
/// In-place sort with a struct comparer that allocates nothing (the library sort boxes the comparer and
/// makes a delegate on every call). Quicksort with median-of-three, insertion sort for short runs.
/// The comparers used here are total orders, so stability does not matter.
/// </summary>
internal static class SpanSort
{
    private const int InsertionLimit = 16;

    /// <summary>
    /// Sorts non-negative keys with their items, byte by byte from the lowest (LSD radix), through the
    /// scratch buffers (at least <paramref name="count"/> long). Bytes that are the same in every key are
    /// skipped, so keys made of two small ids take four passes. Linear in the count, no comparisons.
    /// </summary>
    public static void RadixSort<T>(long[] keys, T[] items, long[] scratchKeys, T[] scratchItems, int count, int[] histogram)
    {
        if (count < 2)
        {
            return;
        }

        // One read of the keys counts all eight digits.
        Array.Clear(histogram, 0, 8 * 256);
        for (int i = 0; i < count; i++)
        {
            ulong k = (ulong)keys[i];
            for (int d = 0; d < 8; d++)
            {
                histogram[(d << 8) + (int)((k >> (d << 3)) & 0xFF)]++;
            }
        }

        var srcKeys = keys;
        var srcItems = items;
        var dstKeys = scratchKeys;
        var dstItems = scratchItems;
        for (int d = 0; d < 8; d++)
        {
            int baseAt = d << 8;
            int shift = d << 3;
            if (histogram[baseAt + (int)(((ulong)srcKeys[0] >> shift) & 0xFF)] == count)
            {
                continue;
            }

            int sum = 0;
            for (int b = 0; b < 256; b++)
            {
                int n = histogram[baseAt + b];
                histogram[baseAt + b] = sum;
                sum += n;
            }

            for (int i = 0; i < count; i++)
            {
                long k = srcKeys[i];
                int at = histogram[baseAt + (int)(((ulong)k >> shift) & 0xFF)]++;
                dstKeys[at] = k;
                dstItems[at] = srcItems[i];
            }

            (srcKeys, dstKeys) = (dstKeys, srcKeys);
            (srcItems, dstItems) = (dstItems, srcItems);
        }

        if (!ReferenceEquals(srcKeys, keys))
        {
            Array.Copy(srcKeys, keys, count);
            Array.Copy(srcItems, items, count);
        }
    }

    public static void Sort<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        while (items.Length > InsertionLimit)
        {
            int p = Partition(items, comparer);

            // Recurse into the smaller side, loop on the larger: depth stays logarithmic.
            if (p < items.Length - p - 1)
            {
                Sort(items[..p], comparer);
                items = items[(p + 1)..];
            }
            else
            {
                Sort(items[(p + 1)..], comparer);
                items = items[..p];
            }
        }

        InsertionSort(items, comparer);
    }

    private static int Partition<T, TComparer>(Span<T> a, TComparer c)
        where TComparer : struct, IComparer<T>
    {
        int hi = a.Length - 1;
        int mid = hi >> 1;
        if (c.Compare(a[mid], a[0]) < 0)
        {
            (a[mid], a[0]) = (a[0], a[mid]);
        }

        if (c.Compare(a[hi], a[0]) < 0)
        {
            (a[hi], a[0]) = (a[0], a[hi]);
        }

        if (c.Compare(a[hi], a[mid]) < 0)
        {
            (a[hi], a[mid]) = (a[mid], a[hi]);
        }

        // Pivot to hi - 1; a[0] <= pivot <= a[hi] act as sentinels.
        (a[mid], a[hi - 1]) = (a[hi - 1], a[mid]);
        var pivot = a[hi - 1];
        int i = 0;
        int j = hi - 1;
        while (true)
        {
            while (c.Compare(a[++i], pivot) < 0)
            {
            }

            while (c.Compare(pivot, a[--j]) < 0)
            {
            }

            if (i >= j)
            {
                break;
            }

            (a[i], a[j]) = (a[j], a[i]);
        }

        (a[i], a[hi - 1]) = (a[hi - 1], a[i]);
        return i;
    }

    private static void InsertionSort<T, TComparer>(Span<T> a, TComparer c)
        where TComparer : struct, IComparer<T>
    {
        for (int i = 1; i < a.Length; i++)
        {
            var v = a[i];
            int j = i - 1;
            while (j >= 0 && c.Compare(a[j], v) > 0)
            {
                a[j + 1] = a[j];
                j--;
            }

            a[j + 1] = v;
        }
    }
}
