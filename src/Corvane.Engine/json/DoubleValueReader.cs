/*
 * Reads a JSON number as a double through one shared, stateless instance.
 */
using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>A number as a double; not finite fails.</summary>
internal sealed class DoubleValueReader : ValueReader<double>
{
    public static readonly DoubleValueReader Instance = new();

    public override string Describe => "a number";

    public override double Read(ref Utf8JsonReader reader, ReadContext context)
    {
        if (reader.TokenType != JsonTokenType.Number) throw context.Fail(ref reader, ReadContext.Kind(reader.TokenType) + " is not a number");
        // A literal such as 1e400 can parse to infinity instead of failing, hence the separate
        // finite test; false picks the 64-bit wording of the error.
        if (!reader.TryGetDouble(out double d) || !double.IsFinite(d)) throw context.Fail(ref reader, NumberKinds.NotFinite(System.Text.Encoding.UTF8.GetString(reader.ValueSpan), false));
        return d;
    }
}
