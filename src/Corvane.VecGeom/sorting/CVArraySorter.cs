namespace Corvane.VecGeom.Sorting;

/// <summary>In-place quicksort of an index range of an array, by the elements' own comparison.</summary>
internal static class CVArraySorter
{
    /// <summary>Sorts <paramref name="array"/>[left … right] (both inclusive) ascending by
    /// <c>CompareTo</c>; entries outside the range stay where they are, and an empty range
    /// (right &lt; left) is left untouched. Not stable. Hoare partition around the middle element.
    /// The smaller part is sorted by recursion and the larger by looping, so the stack depth stays
    /// logarithmic whatever the input; the result is the same as sorting both parts recursively.</summary>
    public static void QuickSort<T>(T[] array, int left, int right) where T : IComparable<T>
    {
        while (left <= right)
        {
            T pivot = array[(left + right) >> 1];
            int i = left, j = right;
            while (i <= j)
            {
                while (array[i].CompareTo(pivot) < 0) i++;
                while (array[j].CompareTo(pivot) > 0) j--;
                if (i <= j)
                {
                    (array[i], array[j]) = (array[j], array[i]);
                    i++;
                    j--;
                }
            }
            // Parts left … j and i … right; either may be empty.
            if (j - left < right - i)
            {
                if (left < j) QuickSort(array, left, j);
                if (i >= right) return;
                left = i;
            }
            else
            {
                if (i < right) QuickSort(array, i, right);
                if (left >= j) return;
                right = j;
            }
        }
    }
}
