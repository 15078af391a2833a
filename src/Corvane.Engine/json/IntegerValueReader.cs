/*
 * Reads a JSON number into whichever integer type T is, going through a 64-bit value and then a
 * checked conversion. Text that is not a plain whole number is refused first, so that its error
 * can say why.
 */
using System.Numerics;
using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>A whole number that fits <typeparamref name="T"/>; fractions and exponents fail, as do numbers out of range.</summary>
internal sealed class IntegerValueReader<T> : ValueReader<T> where T : struct, IBinaryInteger<T>
{
    public static readonly IntegerValueReader<T> Instance = new();

    public override string Describe => NumberKinds.WholeNumber(typeof(T));

    public override T Read(ref Utf8JsonReader reader, ReadContext context)
    {
        if (reader.TokenType != JsonTokenType.Number) throw context.Fail(ref reader, ReadContext.Kind(reader.TokenType) + " is not a number");
        ReadOnlySpan<byte> digits = reader.ValueSpan;
        if (digits.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0)
            throw context.Fail(ref reader, NumberKinds.NotWhole(System.Text.Encoding.UTF8.GetString(digits), typeof(T)));
        try
        {
            // For a byte field, 300 parses as a long, then CreateChecked throws; the empty catch
            // leads to the shared error below.
            if (reader.TryGetInt64(out long v)) return T.CreateChecked(v);
            // Reached by values above long.MaxValue, such as 9223372036854775808, which a ulong
            // field can hold.
            if (reader.TryGetUInt64(out ulong u)) return T.CreateChecked(u);
        }
        catch (OverflowException)
        {
        }
        throw context.Fail(ref reader, System.Text.Encoding.UTF8.GetString(digits) + " does not fit " + Describe + " (it is too large)");
    }
}
