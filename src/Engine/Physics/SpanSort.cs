using System.Runtime.InteropServices;

namespace Dezar.Engine.Physics;

/// <summary>
/// An in-place sort that takes its comparer as a struct type argument. The framework's sorts with a custom comparer
/// wrap it in a delegate, which allocates on every call; physics sorts run every step and must not.
/// Keys must be distinct (the sort is not stable).
/// </summary>
internal static class SpanSort
{
    private const int InsertionThreshold = 16;

    public static void Sort<T, TComparer>(List<T> list, TComparer comparer) where TComparer : struct, IComparer<T> =>
        Sort(CollectionsMarshal.AsSpan(list), comparer);

    public static void Sort<T, TComparer>(Span<T> items, TComparer comparer) where TComparer : struct, IComparer<T>
    {
        while (items.Length > InsertionThreshold)
        {
            var pivot = MedianOfThree(items, comparer);
            var split = Partition(items, pivot, comparer);
            // Recurse into the smaller side so the stack stays logarithmic.
            if (split < items.Length - split)
            {
                Sort(items[..split], comparer);
                items = items[split..];
            }
            else
            {
                Sort(items[split..], comparer);
                items = items[..split];
            }
        }
        for (var i = 1; i < items.Length; i++)
        {
            var v = items[i];
            var j = i - 1;
            while (j >= 0 && comparer.Compare(items[j], v) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = v;
        }
    }

    private static T MedianOfThree<T, TComparer>(Span<T> items, TComparer comparer) where TComparer : struct, IComparer<T>
    {
        var a = items[0];
        var b = items[items.Length / 2];
        var c = items[^1];
        if (comparer.Compare(a, b) > 0)
            (a, b) = (b, a);
        if (comparer.Compare(b, c) > 0)
            (b, c) = (c, b);
        if (comparer.Compare(a, b) > 0)
            (a, b) = (b, a);
        return b;
    }

    /// <summary>Hoare partition: everything before the returned index is at most the pivot, everything from it at least.</summary>
    private static int Partition<T, TComparer>(Span<T> items, T pivot, TComparer comparer) where TComparer : struct, IComparer<T>
    {
        var i = -1;
        var j = items.Length;
        while (true)
        {
            do i++; while (comparer.Compare(items[i], pivot) < 0);
            do j--; while (comparer.Compare(items[j], pivot) > 0);
            if (i >= j)
                return j + 1;
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
