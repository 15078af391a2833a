namespace Corvane.VecGeom.Sorting;

/// <summary>Sorts of number keys ascending, alone or with an item moved alongside each key, that run as compiled
/// code from the first call in a process. The framework's own sorts of these types are made for the key type when
/// first used, so a program compiled ahead of time still waits for the just-in-time compiler there and runs its
/// slowest code on the first big sort; these entry points are not generic, so their code is compiled with this
/// library.
/// <para>The result equals the framework's <c>MemoryExtensions.Sort</c> and <c>Array.Sort</c> of the same keys
/// element for element, including where items of equal keys end up: the same introspective sort (insertion sort
/// below 17 keys, median-of-three partitions, heap sort past 2 (log2 n + 1) levels) is run step for step. Not
/// stable. Doubles compare as <see cref="double.CompareTo(double)"/> does: NaN first, −0 and 0 equal.</para></summary>
public static class CVKeySort
{
    /// <summary>Sorts <paramref name="keys"/> ascending.</summary>
    public static void Sort(Span<long> keys) => Sorter<long, long>.Sort(keys, Span<long>.Empty, withItems: false);

    /// <inheritdoc cref="Sort(Span{long})"/>
    public static void Sort(Span<double> keys)
    {
        // NaNs first, as the framework places them, then the numbers by plain comparison.
        int numbers = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!double.IsNaN(keys[i])) continue;
            (keys[i], keys[numbers]) = (keys[numbers], keys[i]);
            numbers++;
        }
        Sorter<double, double>.Sort(keys[numbers..], Span<double>.Empty, withItems: false);
    }

    /// <summary>Sorts <paramref name="keys"/> ascending and moves each item of <paramref name="items"/> with the key
    /// at its index.</summary>
    /// <exception cref="ArgumentException">There are fewer items than keys.</exception>
    public static void Sort(Span<long> keys, Span<int> items) => Sorter<long, int>.Sort(keys, Items(keys.Length, items), withItems: true);

    /// <inheritdoc cref="Sort(Span{long}, Span{int})"/>
    public static void Sort(Span<ulong> keys, Span<int> items) => Sorter<ulong, int>.Sort(keys, Items(keys.Length, items), withItems: true);

    private static Span<int> Items(int keys, Span<int> items) =>
        items.Length >= keys ? items[..keys] : throw new ArgumentException("there are fewer items than keys", nameof(items));

    /// <summary>One sort for every key type: the type arguments used above are all this library's to compile. Items
    /// move only when <c>withItems</c> is set (the keys-only sorts pass an empty span).</summary>
    private static class Sorter<TKey, TItem> where TKey : struct, IComparable<TKey>
    {
        private const int InsertionSortBelow = 17;

        public static void Sort(Span<TKey> keys, Span<TItem> items, bool withItems)
        {
            if (keys.Length < 2) return;
            IntroSort(keys, items, withItems, 2 * (Log2(keys.Length) + 1));
        }

        private static int Log2(int n) => 31 - int.LeadingZeroCount(n);

        private static bool Less(TKey a, TKey b) => a.CompareTo(b) < 0;

        private static void IntroSort(Span<TKey> keys, Span<TItem> items, bool withItems, int depthLimit)
        {
            int size = keys.Length;
            while (size > 1)
            {
                if (size < InsertionSortBelow)
                {
                    if (size == 2)
                    {
                        SwapIfGreater(keys, items, withItems, 0, 1);
                    }
                    else if (size == 3)
                    {
                        SwapIfGreater(keys, items, withItems, 0, 1);
                        SwapIfGreater(keys, items, withItems, 0, 2);
                        SwapIfGreater(keys, items, withItems, 1, 2);
                    }
                    else
                    {
                        InsertionSort(keys[..size], withItems ? items[..size] : items, withItems);
                    }
                    return;
                }
                if (depthLimit == 0)
                {
                    HeapSort(keys[..size], withItems ? items[..size] : items, withItems);
                    return;
                }
                depthLimit--;
                int pivot = Partition(keys[..size], withItems ? items[..size] : items, withItems);
                // The part above the pivot by recursion, the part below by looping.
                IntroSort(keys[(pivot + 1)..size], withItems ? items[(pivot + 1)..size] : items, withItems, depthLimit);
                size = pivot;
            }
        }

        /// <summary>Median of the first, middle and last key as pivot; returns where the pivot ends, every key
        /// before it not greater, every key after it not less.</summary>
        private static int Partition(Span<TKey> keys, Span<TItem> items, bool withItems)
        {
            int hi = keys.Length - 1, middle = hi >> 1;
            SwapIfGreater(keys, items, withItems, 0, middle);
            SwapIfGreater(keys, items, withItems, 0, hi);
            SwapIfGreater(keys, items, withItems, middle, hi);
            TKey pivot = keys[middle];
            Swap(keys, items, withItems, middle, hi - 1);
            int left = 0, right = hi - 1;
            while (left < right)
            {
                while (Less(keys[++left], pivot)) { }
                while (Less(pivot, keys[--right])) { }
                if (left >= right) break;
                Swap(keys, items, withItems, left, right);
            }
            if (left != hi - 1) Swap(keys, items, withItems, left, hi - 1);
            return left;
        }

        private static void InsertionSort(Span<TKey> keys, Span<TItem> items, bool withItems)
        {
            for (int i = 0; i < keys.Length - 1; i++)
            {
                TKey key = keys[i + 1];
                TItem item = withItems ? items[i + 1] : default!;
                int j = i;
                while (j >= 0 && Less(key, keys[j]))
                {
                    keys[j + 1] = keys[j];
                    if (withItems) items[j + 1] = items[j];
                    j--;
                }
                keys[j + 1] = key;
                if (withItems) items[j + 1] = item;
            }
        }

        private static void HeapSort(Span<TKey> keys, Span<TItem> items, bool withItems)
        {
            int n = keys.Length;
            for (int i = n >> 1; i >= 1; i--) DownHeap(keys, items, withItems, i, n);
            for (int i = n; i > 1; i--)
            {
                Swap(keys, items, withItems, 0, i - 1);
                DownHeap(keys, items, withItems, 1, i - 1);
            }
        }

        /// <summary>Sinks the key at heap position <paramref name="i"/> (1-based) within the first
        /// <paramref name="n"/> keys.</summary>
        private static void DownHeap(Span<TKey> keys, Span<TItem> items, bool withItems, int i, int n)
        {
            TKey key = keys[i - 1];
            TItem item = withItems ? items[i - 1] : default!;
            while (i <= n >> 1)
            {
                int child = 2 * i;
                if (child < n && Less(keys[child - 1], keys[child])) child++;
                if (!Less(key, keys[child - 1])) break;
                keys[i - 1] = keys[child - 1];
                if (withItems) items[i - 1] = items[child - 1];
                i = child;
            }
            keys[i - 1] = key;
            if (withItems) items[i - 1] = item;
        }

        private static void SwapIfGreater(Span<TKey> keys, Span<TItem> items, bool withItems, int i, int j)
        {
            if (Less(keys[j], keys[i])) Swap(keys, items, withItems, i, j);
        }

        private static void Swap(Span<TKey> keys, Span<TItem> items, bool withItems, int i, int j)
        {
            (keys[i], keys[j]) = (keys[j], keys[i]);
            if (withItems) (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
