namespace Corvane.VecGeom.Sorting;

/// <summary>Binary searches over an inclusive index range lo … hi of a sorted array. Each search
/// compares either by the elements' own <c>CompareTo</c> with a key of the same type, or through a
/// <see cref="KeyComparer{T,K}"/> with a key of another type. An empty range (hi &lt; lo) gives the
/// not-found result without reading the array.</summary>
internal static class CVBinarySearch
{
    /// <summary>Compares an element with a key of another type: negative when the element lies before
    /// the key, zero when it matches, positive when it lies after.</summary>
    public interface KeyComparer<T, K>
    {
        int Compare(T element, K key);
    }

    private readonly struct OwnOrder<T> : KeyComparer<T, T> where T : IComparable<T>
    {
        public int Compare(T element, T key) => element.CompareTo(key);
    }

    private readonly struct Outer<T, K>(KeyComparer<T, K> inner) : KeyComparer<T, K>
    {
        public int Compare(T element, K key) => inner.Compare(element, key);
    }

    /// <summary>An index i with c(i) = 0, the first one the halving meets (not necessarily the
    /// lowest); −1 when none matches.</summary>
    public static int FindExact<T>(T[] array, T key, int lo, int hi) where T : IComparable<T>
        => FindExactCore(array, key, default(OwnOrder<T>), lo, hi);

    /// <inheritdoc cref="FindExact{T}(T[], T, int, int)"/>
    public static int FindExact<T, K>(T[] array, K key, KeyComparer<T, K> comparer, int lo, int hi)
        => FindExactCore(array, key, new Outer<T, K>(comparer), lo, hi);

    /// <summary>The first index i with c(i) ≥ 0; hi + 1 when none.</summary>
    public static int LowerBound<T>(T[] array, T key, int lo, int hi) where T : IComparable<T>
        => LowerBoundCore(array, key, default(OwnOrder<T>), lo, hi);

    /// <inheritdoc cref="LowerBound{T}(T[], T, int, int)"/>
    public static int LowerBound<T, K>(T[] array, K key, KeyComparer<T, K> comparer, int lo, int hi)
        => LowerBoundCore(array, key, new Outer<T, K>(comparer), lo, hi);

    /// <summary>The first index i with c(i) &gt; 0; hi + 1 when none.</summary>
    public static int UpperBound<T>(T[] array, T key, int lo, int hi) where T : IComparable<T>
        => UpperBoundCore(array, key, default(OwnOrder<T>), lo, hi);

    /// <inheritdoc cref="UpperBound{T}(T[], T, int, int)"/>
    public static int UpperBound<T, K>(T[] array, K key, KeyComparer<T, K> comparer, int lo, int hi)
        => UpperBoundCore(array, key, new Outer<T, K>(comparer), lo, hi);

    /// <summary>The last index i with c(i) &lt; 0; lo − 1 when none.</summary>
    public static int LastBelow<T>(T[] array, T key, int lo, int hi) where T : IComparable<T>
        => LastBelowCore(array, key, default(OwnOrder<T>), lo, hi, 0);

    /// <inheritdoc cref="LastBelow{T}(T[], T, int, int)"/>
    public static int LastBelow<T, K>(T[] array, K key, KeyComparer<T, K> comparer, int lo, int hi)
        => LastBelowCore(array, key, new Outer<T, K>(comparer), lo, hi, 0);

    /// <summary>The last index i with c(i) ≤ 0; lo − 1 when none.</summary>
    public static int LastNotAbove<T>(T[] array, T key, int lo, int hi) where T : IComparable<T>
        => LastBelowCore(array, key, default(OwnOrder<T>), lo, hi, 1);

    /// <inheritdoc cref="LastNotAbove{T}(T[], T, int, int)"/>
    public static int LastNotAbove<T, K>(T[] array, K key, KeyComparer<T, K> comparer, int lo, int hi)
        => LastBelowCore(array, key, new Outer<T, K>(comparer), lo, hi, 1);

    private static int FindExactCore<T, K, C>(T[] array, K key, C comparer, int lo, int hi) where C : KeyComparer<T, K>
    {
        if (hi < lo) return -1;
        while (true)
        {
            int mid = (lo + hi) >> 1;
            int c = comparer.Compare(array[mid], key);
            if (c == 0) return mid;
            if (c > 0)
            {
                if (lo >= mid) return -1;
                hi = mid - 1;
            }
            else
            {
                if (mid >= hi) return -1;
                lo = mid + 1;
            }
        }
    }

    private static int LowerBoundCore<T, K, C>(T[] array, K key, C comparer, int lo, int hi) where C : KeyComparer<T, K>
    {
        if (hi < lo) return hi + 1;
        while (true)
        {
            int mid = (lo + hi) >> 1;
            if (comparer.Compare(array[mid], key) < 0)
            {
                if (mid >= hi) return hi + 1;
                lo = mid + 1;
            }
            else
            {
                if (lo >= mid) return mid;
                hi = mid - 1;
            }
        }
    }

    private static int UpperBoundCore<T, K, C>(T[] array, K key, C comparer, int lo, int hi) where C : KeyComparer<T, K>
    {
        if (hi < lo) return hi + 1;
        while (true)
        {
            int mid = (lo + hi) >> 1;
            if (comparer.Compare(array[mid], key) > 0)
            {
                if (lo >= mid) return mid;
                hi = mid - 1;
            }
            else
            {
                if (mid >= hi) return hi + 1;
                lo = mid + 1;
            }
        }
    }

    // "Below" means c(mid) < limit: limit 0 gives LastBelow, limit 1 gives LastNotAbove.
    private static int LastBelowCore<T, K, C>(T[] array, K key, C comparer, int lo, int hi, int limit) where C : KeyComparer<T, K>
    {
        if (hi < lo) return lo - 1;
        while (true)
        {
            int mid = (lo + hi) >> 1;
            if (comparer.Compare(array[mid], key) < limit)
            {
                if (mid >= hi) return mid;
                lo = mid + 1;
            }
            else
            {
                if (lo >= mid) return lo - 1;
                hi = mid - 1;
            }
        }
    }
}
