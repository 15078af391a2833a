using Corvane.VecGeom.Sorting;

namespace Corvane.VecGeom.Tests.Sorting;

/// <summary>The key sorts stand in for the framework's sorts of the same keys, whose results the triangulation and
/// the shape checks were built on: they must give the very same arrays, items of equal keys included, on every
/// path of the sort (insertion sort, partitions, the heap-sort fallback).</summary>
public class KeySortTests
{
    public static TheoryData<string, int> Inputs => new()
    {
        { "random with many ties", 0 }, { "random with many ties", 1 }, { "random with many ties", 2 }, { "random with many ties", 3 },
        { "random with many ties", 16 }, { "random with many ties", 17 }, { "random with many ties", 5_000 },
        { "distinct", 100_000 }, { "ascending", 1_000 }, { "descending", 1_000 }, { "all equal", 1_000 },
        { "organ pipe", 1_001 }, // median-of-three partitions go badly enough here to reach the heap sort
    };

    private static long[] Keys(string shape, int n)
    {
        var random = new Random(n * 31 + shape.Length);
        return shape switch
        {
            "random with many ties" => Enumerable.Range(0, n).Select(_ => (long)random.Next(-5, 6)).ToArray(),
            "distinct" => Enumerable.Range(0, n).Select(i => (long)i * 7919 % n - n / 2).OrderBy(_ => random.Next()).ToArray(),
            "ascending" => Enumerable.Range(0, n).Select(i => (long)i).ToArray(),
            "descending" => Enumerable.Range(0, n).Select(i => (long)-i).ToArray(),
            "all equal" => Enumerable.Repeat(long.MinValue, n).ToArray(),
            _ => Enumerable.Range(0, n).Select(i => (long)Math.Min(i, n - i)).ToArray(), // organ pipe
        };
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void LongKeysWithItemsComeOutAsTheFrameworkSortsThem(string shape, int n)
    {
        long[] keys = Keys(shape, n), expectedKeys = (long[])keys.Clone();
        int[] items = Enumerable.Range(0, n).ToArray(), expectedItems = (int[])items.Clone();
        Array.Sort(expectedKeys, expectedItems);
        CVKeySort.Sort(keys, items);
        Assert.Equal(expectedKeys, keys);
        Assert.Equal(expectedItems, items);

        ulong[] unsigned = Keys(shape, n).Select(k => (ulong)k).ToArray(), expectedUnsigned = (ulong[])unsigned.Clone();
        items = Enumerable.Range(0, n).ToArray();
        expectedItems = (int[])items.Clone();
        Array.Sort(expectedUnsigned, expectedItems);
        CVKeySort.Sort(unsigned, items);
        Assert.Equal(expectedUnsigned, unsigned);
        Assert.Equal(expectedItems, items);
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void KeysAloneComeOutAsTheFrameworkSortsThem(string shape, int n)
    {
        long[] keys = Keys(shape, n), expected = (long[])keys.Clone();
        Array.Sort(expected);
        CVKeySort.Sort(keys);
        Assert.Equal(expected, keys);

        // Doubles with NaNs of different payloads, both zeros and the infinities among the numbers: compared bit for
        // bit, so where each NaN and each zero ends up shows.
        double[] specials = [double.NaN, -0.0, 0.0, double.PositiveInfinity, double.NegativeInfinity, BitConverter.Int64BitsToDouble(-1L)];
        double[] doubles = Keys(shape, n).Select((k, i) => i % 7 == 3 ? specials[(int)((k & 0xFFFF) % specials.Length)] : k * 0.5).ToArray();
        double[] expectedDoubles = (double[])doubles.Clone();
        Array.Sort(expectedDoubles);
        CVKeySort.Sort(doubles);
        Assert.Equal(expectedDoubles.Select(BitConverter.DoubleToInt64Bits), doubles.Select(BitConverter.DoubleToInt64Bits));
    }

    [Fact]
    public void ItemsBeyondTheKeysStayAndTooFewItemsAreRefused()
    {
        long[] keys = [3, 1, 2];
        int[] items = [30, 10, 20, 99];
        CVKeySort.Sort(keys, items);
        Assert.Equal([1L, 2, 3], keys);
        Assert.Equal([10, 20, 30, 99], items);
        Assert.Throws<ArgumentException>(() => CVKeySort.Sort(new long[3], new int[2]));
    }
}
