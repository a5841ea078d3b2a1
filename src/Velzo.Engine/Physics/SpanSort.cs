namespace Velzo.Engine.Physics;

/// <summary>
/// In-place sort with a struct comparer that allocates nothing (the library sort boxes the comparer and
/// makes a delegate on every call). Quicksort with median-of-three, insertion sort for short runs.
/// The comparers used here are total orders, so stability does not matter.
/// </summary>
internal static class SpanSort
{
    private const int InsertionLimit = 16;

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
