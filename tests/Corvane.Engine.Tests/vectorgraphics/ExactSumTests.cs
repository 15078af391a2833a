using Corvane.Engine.VectorGraphics;

namespace Corvane.Engine.Tests.VectorGraphics;

/// <summary>The triangulator's area sums: they must agree with 128-bit integers exactly, at the carries between the
/// halves, at the extremes and in their rounding to double, or a triangulation would be taken or refused
/// differently.</summary>
public class ExactSumTests
{
    public static TheoryData<long[]> Sums => new()
    {
        { [] },
        { [long.MaxValue, long.MaxValue, long.MaxValue, 1] },                 // carries out of the low half
        { [long.MinValue, long.MinValue, long.MinValue, -1] },                // borrows into a negative high half
        { [long.MaxValue, 1, long.MinValue, -1, long.MinValue] },             // back across zero and below
        { [-1, 1] },                                                          // a carry that leaves zero
        { [1L << 51, 1L << 51, -(1L << 51), 3] },                             // doubled triangle areas at their largest
        // 2^64 + 2^11 + 1: just above halfway between two doubles, so the bits below the top 64 must round it up.
        { [long.MaxValue, long.MaxValue, 2, 1L << 11, 1] },
        // 2^64 + 2^11: exactly halfway, to even (down).
        { [long.MaxValue, long.MaxValue, 2, 1L << 11] },
        // 2^64 + 3 * 2^11: halfway, to even (up).
        { [long.MaxValue, long.MaxValue, 2, 3L << 11] },
        { [long.MinValue, long.MinValue, -(1L << 11), -1] },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void SumsAgreeWith128BitIntegers(long[] terms)
    {
        ExactSum sum = 0;
        Int128 expected = 0;
        foreach (long term in terms)
        {
            sum += term;
            expected += term;
        }
        AssertSame(expected, sum);
        AssertSame(-expected, -sum);
        AssertSame(Int128.Abs(expected), sum.Abs());
        AssertSame(expected - 12345, sum - 12345);
        Assert.Equal(expected <= 64, sum <= 64);
        Assert.Equal(expected >= -64, sum >= -64);
    }

    [Fact]
    public void RandomSumsAgreeWith128BitIntegers()
    {
        var random = new Random(11);
        for (int round = 0; round < 2_000; round++)
        {
            ExactSum sum = 0, other = 0;
            Int128 expected = 0, expectedOther = 0;
            int terms = random.Next(1, 40);
            for (int i = 0; i < terms; i++)
            {
                long term = random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(0, 63);
                sum += term;
                expected += term;
                if (i % 3 == 0)
                {
                    other -= term;
                    expectedOther -= term;
                }
            }
            AssertSame(expected, sum);
            AssertSame(expected - expectedOther, sum - other);
            Assert.Equal(expected <= expectedOther, sum <= other);
        }
    }

    [Fact]
    public void TheMostNegativeSumRoundsAsA128BitInteger()
    {
        ExactSum sum = long.MinValue;
        Int128 expected = long.MinValue;
        // -2^63 doubled 64 times is -2^127.
        for (int i = 0; i < 64; i++)
        {
            sum += sum;
            expected += expected;
        }
        Assert.Equal(Int128.MinValue, expected);
        AssertSame(expected, sum);
        Assert.Equal((double)expected, (double)(sum + 1));
    }

    private static void AssertSame(Int128 expected, ExactSum actual)
    {
        ExactSum exact = From(expected);
        Assert.True(actual <= exact && actual >= exact, $"{expected} differs");
        Assert.Equal(Int128.IsNegative(expected), actual.IsNegative);
        Assert.Equal(BitConverter.DoubleToInt64Bits((double)expected), BitConverter.DoubleToInt64Bits((double)actual));
    }

    /// <summary>The 128-bit value built from its halves by additions alone: high * 2^64 + low.</summary>
    private static ExactSum From(Int128 value)
    {
        ExactSum high = (long)(value >> 64), low = (long)(ulong)value, carry = (ulong)value >> 63 != 0 ? 1 : 0;
        for (int i = 0; i < 64; i++)
        {
            high += high;
            carry += carry;
        }
        return high + low + carry;
    }
}
