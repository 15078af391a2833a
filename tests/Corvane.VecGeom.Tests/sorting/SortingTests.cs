/*
 * Tests the in-place range quicksort and the five binary searches against results worked out
 * another way: short hand-written tables, LINQ's OrderBy, a plain recursive quicksort and a linear
 * scan. Ranges are given as first and last index, both inclusive, so a last index one below the
 * first means an empty range. Random inputs come from fixed seeds, so a failing case comes back on
 * the next run.
 */
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Sorting;

namespace Corvane.VecGeom.Tests.Sorting;

public class SortingTests
{
    /// <summary>
    /// Element and key types differ here, so the comparer overloads are exercised with the array
    /// element as first argument and the key as second. Widening an int to double is exact, so the
    /// order is that of the ints.
    /// </summary>
    private sealed class IntAgainstDouble : CVBinarySearch.KeyComparer<int, double>
    {
        public int Compare(int element, double key) => ((double)element).CompareTo(key);
    }

    [Fact]
    public void QuickSortSortsOnlyTheRangeAndLeavesAnEmptyRange()
    {
        // Expected order is by the first number, then by the second: (1, 3) must pass (1, 5)
        // although it stands behind it in the input.
        CVIntPair[] pairs = [new(2, 1), new(1, 5), new(1, 3)];
        CVArraySorter.QuickSort(pairs, 0, 2);
        Assert.Equal([new(1, 3), new(1, 5), new(2, 1)], pairs);

        int[] values = [9, 5, 3, 1, 0];
        // The 9 before the range and the 0 behind it would both move if the sort strayed past
        // indexes 1 to 3.
        CVArraySorter.QuickSort(values, 1, 3);
        Assert.Equal([9, 1, 3, 5, 0], values);
        CVArraySorter.QuickSort(values, 0, -1);
        Assert.Equal([9, 1, 3, 5, 0], values);
    }

    [Theory]
    [InlineData(0)]        // all equal
    [InlineData(1)]        // ascending
    [InlineData(2)]        // descending
    [InlineData(3)]        // random with many ties
    public void QuickSortMatchesAReferenceSortOnLargeInputs(int shape)
    {
        var random = new Random(42);
        int[] values = Enumerable.Range(0, 200_000).Select(i => shape switch
        {
            0 => 7,
            1 => i,
            2 => -i,
            _ => random.Next(100),
        }).ToArray();
        // Equal ints cannot be told apart, so this checks values only; the order of ties is left
        // to the Tagged test.
        int[] expected = values.OrderBy(v => v).ToArray();
        CVArraySorter.QuickSort(values, 0, values.Length - 1);
        Assert.Equal(expected, values);
    }

    /// <summary>Ordered by key alone, so ties keep a visible tag: an unstable sort's tie order shows.</summary>
    private readonly record struct Tagged(int Key, int Tag) : IComparable<Tagged>
    {
        /// <summary>
        /// The subtraction cannot overflow, as the test draws keys from 0 to 10 only.
        /// </summary>
        public int CompareTo(Tagged other) => Key - other.Key;
    }

    // Hoare partition around the middle element, both halves by plain recursion, left first.
    private static void PlainRecursiveQuickSort(Tagged[] array, int left, int right)
    {
        if (right < left) return;
        // The pivot is a copy of the value, so it stays the same when a swap moves the middle
        // element elsewhere.
        Tagged pivot = array[(left + right) >> 1];
        int i = left, j = right;
        while (i <= j)
        {
            while (array[i].CompareTo(pivot) < 0) i++;
            while (array[j].CompareTo(pivot) > 0) j--;
            // Both scans stop at items equal to the pivot, and those are swapped too, which
            // decides where ties land. Two items with equal keys and tags 0, 1 come out as 1, 0.
            if (i <= j) { (array[i], array[j]) = (array[j], array[i]); i++; j--; }
        }
        if (left < j) PlainRecursiveQuickSort(array, left, j);
        if (i < right) PlainRecursiveQuickSort(array, i, right);
    }

    [Fact]
    public void QuickSortPutsTiesWhereThePlainRecursionPutsThem()
    {
        var random = new Random(5);
        for (int round = 0; round < 300; round++)
        {
            int length = random.Next(0, 400), keys = random.Next(1, 12);
            Tagged[] input = Enumerable.Range(0, length).Select(i => new Tagged(random.Next(keys), i)).ToArray();
            Tagged[] expected = (Tagged[])input.Clone(), actual = (Tagged[])input.Clone();
            // The right end may be left - 1, an empty range. Whole arrays are compared afterwards,
            // tags included, so a change outside the range shows as well.
            int left = length == 0 ? 0 : random.Next(length), right = length == 0 ? -1 : random.Next(left - 1, length);
            PlainRecursiveQuickSort(expected, left, right);
            CVArraySorter.QuickSort(actual, left, right);
            Assert.Equal(expected, actual);
        }
    }

    /// <summary>
    /// An exact index of -2 marks duplicates, where any match will do. For key 3 in 1, 3, 3, 5 the
    /// first element not below it is at 1, the first above at 3, the last below at 0 and the last
    /// not above at 2.
    /// </summary>
    public static TheoryData<int[], int, int, int, int, int, int> Searches => new()
    {
        // array, key, FindExact, LowerBound, UpperBound, LastBelow, LastNotAbove
        { new[] { 1, 3, 7, 9 }, 7, 2, 2, 3, 1, 2 },
        { new[] { 1, 3, 7, 9 }, 4, -1, 2, 2, 1, 1 },
        { new[] { 1, 3, 3, 5 }, 3, -2, 1, 3, 0, 2 },
        { new[] { 1, 3, 5 }, 9, -1, 3, 3, 2, 2 },
        { new[] { 1, 3, 5 }, 0, -1, 0, 0, -1, -1 },
        { new[] { 4 }, 4, 0, 0, 1, -1, 0 },
        { Array.Empty<int>(), 4, -1, 0, 0, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void BinarySearchesGiveTheirContractedIndex(int[] array, int key, int exact, int lower, int upper, int below, int notAbove)
    {
        int hi = array.Length - 1;
        int found = CVBinarySearch.FindExact(array, key, 0, hi);
        if (exact == -2) Assert.Equal(key, array[found]); // any matching index
        else Assert.Equal(exact, found);
        Assert.Equal(lower, CVBinarySearch.LowerBound(array, key, 0, hi));
        Assert.Equal(upper, CVBinarySearch.UpperBound(array, key, 0, hi));
        Assert.Equal(below, CVBinarySearch.LastBelow(array, key, 0, hi));
        Assert.Equal(notAbove, CVBinarySearch.LastNotAbove(array, key, 0, hi));

        var comparer = new IntAgainstDouble();
        // The comparer overload must land on the very index the plain one found, even among
        // duplicates.
        Assert.Equal(found, CVBinarySearch.FindExact(array, (double)key, comparer, 0, hi));
        Assert.Equal(lower, CVBinarySearch.LowerBound(array, (double)key, comparer, 0, hi));
        Assert.Equal(upper, CVBinarySearch.UpperBound(array, (double)key, comparer, 0, hi));
        Assert.Equal(below, CVBinarySearch.LastBelow(array, (double)key, comparer, 0, hi));
        Assert.Equal(notAbove, CVBinarySearch.LastNotAbove(array, (double)key, comparer, 0, hi));
    }

    [Fact]
    public void SearchesAgreeWithALinearScanOnEverySubrange()
    {
        int[] array = [0, 0, 1, 2, 2, 2, 5, 8, 8, 9];
        for (int lo = 0; lo < array.Length; lo++)
        for (int hi = lo - 1; hi < array.Length; hi++)
        for (int key = -1; key <= 10; key++)
        {
            var range = Enumerable.Range(lo, hi - lo + 1).ToArray();
            // Without a match the lower and upper bounds fall to hi + 1 and the two "last"
            // searches to lo - 1. For lo 3, hi 5 and key 2, where all three elements are 2, the
            // four results are 3, 6, 2 and 5.
            int lower = range.Where(i => array[i] >= key).DefaultIfEmpty(hi + 1).First();
            int upper = range.Where(i => array[i] > key).DefaultIfEmpty(hi + 1).First();
            int below = range.Where(i => array[i] < key).DefaultIfEmpty(lo - 1).Last();
            int notAbove = range.Where(i => array[i] <= key).DefaultIfEmpty(lo - 1).Last();
            Assert.Equal(lower, CVBinarySearch.LowerBound(array, key, lo, hi));
            Assert.Equal(upper, CVBinarySearch.UpperBound(array, key, lo, hi));
            Assert.Equal(below, CVBinarySearch.LastBelow(array, key, lo, hi));
            Assert.Equal(notAbove, CVBinarySearch.LastNotAbove(array, key, lo, hi));
            int exact = CVBinarySearch.FindExact(array, key, lo, hi);
            if (range.Any(i => array[i] == key)) Assert.True(exact >= lo && exact <= hi && array[exact] == key);
            else Assert.Equal(-1, exact);
        }
    }
}
