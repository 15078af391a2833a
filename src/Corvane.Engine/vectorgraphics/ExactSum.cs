namespace Corvane.Engine.VectorGraphics;

/// <summary>An exact sum of 64-bit integers: a 128-bit two's-complement integer in two 64-bit halves, which wraps as
/// <see cref="Int128"/> does and converts to the same correctly rounded double. Sums of grid areas need more than
/// 64 bits: a triangle's doubled area reaches 2^51 and a shape has up to 2^18 of them. <see cref="Int128"/> would
/// hold them as well, but ahead-of-time compilation leaves every method that uses it to the just-in-time compiler,
/// so a new process would triangulate its first shapes in unoptimised code.</summary>
internal readonly struct ExactSum
{
    private readonly long high;
    private readonly ulong low;

    private ExactSum(long high, ulong low)
    {
        this.high = high;
        this.low = low;
    }

    public static implicit operator ExactSum(long value) => new(value >> 63, (ulong)value);

    public static ExactSum operator +(ExactSum a, ExactSum b)
    {
        ulong low = a.low + b.low;
        return new ExactSum(a.high + b.high + (low < a.low ? 1 : 0), low);
    }

    public static ExactSum operator -(ExactSum a) => new(~a.high + (a.low == 0 ? 1 : 0), ~a.low + 1);

    public static ExactSum operator -(ExactSum a, ExactSum b) => a + -b;

    public static bool operator <=(ExactSum a, ExactSum b) => a.high < b.high || (a.high == b.high && a.low <= b.low);

    public static bool operator >=(ExactSum a, ExactSum b) => b <= a;

    public bool IsNegative => high < 0;

    public ExactSum Abs() => IsNegative ? -this : this;

    /// <summary>The nearest double, ties to even.</summary>
    public static explicit operator double(ExactSum value)
    {
        if (value.high == 0) return value.low;
        if (value.high == -1 && (long)value.low < 0) return (long)value.low;
        bool negative = value.IsNegative;
        ExactSum magnitude = negative ? -value : value;
        // The magnitude's top 64 bits, the lowest of them also set when any bit below them is: rounding those to
        // 53 bits rounds the whole number as it would be rounded directly.
        ulong high = (ulong)magnitude.high;
        double rounded;
        if (high == 0)
        {
            rounded = magnitude.low;
        }
        else
        {
            int shift = 64 - (int)ulong.LeadingZeroCount(high);
            // Only the most negative sum has a magnitude (2^127) whose top half fills all 64 bits.
            ulong top = shift == 64 ? high : (high << (64 - shift)) | (magnitude.low >> shift);
            if ((shift == 64 ? magnitude.low : magnitude.low << (64 - shift)) != 0) top |= 1;
            rounded = Math.ScaleB(top, shift);
        }
        return negative ? -rounded : rounded;
    }
}
