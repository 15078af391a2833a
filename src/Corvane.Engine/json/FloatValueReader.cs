using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>A number as a 32-bit float (parsed as a double, then rounded); not finite fails.</summary>
internal sealed class FloatValueReader : ValueReader<float>
{
    public static readonly FloatValueReader Instance = new();

    public override string Describe => "a number";

    public override float Read(ref Utf8JsonReader reader, ReadContext context)
    {
        if (reader.TokenType != JsonTokenType.Number) throw context.Fail(ref reader, ReadContext.Kind(reader.TokenType) + " is not a number");
        if (!reader.TryGetDouble(out double d) || !float.IsFinite((float)d)) throw context.Fail(ref reader, NumberKinds.NotFinite(System.Text.Encoding.UTF8.GetString(reader.ValueSpan), true));
        return (float)d;
    }
}
