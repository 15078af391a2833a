/*
 * Turns a JSON string or whole number into an enum value. Other tokens, and fractions such as 1.5,
 * reach the final throw, whose message lists the accepted names.
 */
using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>An enum from its name (letter case ignored) or its number.</summary>
internal sealed class EnumValueReader<T> : ValueReader<T> where T : struct, Enum
{
    public static readonly EnumValueReader<T> Instance = new();

    public override string Describe => "one of " + string.Join(", ", Enum.GetNames<T>());

    public override T Read(ref Utf8JsonReader reader, ReadContext context)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            string? name = reader.GetString();
            // Enum.TryParse also accepts numeric text, so "3" and "-1" are turned away by their
            // first character. An empty string passes that test but fails to parse.
            if (name != null && !char.IsAsciiDigit(name.FirstOrDefault()) && name.FirstOrDefault() != '-' && Enum.TryParse(name, true, out T named)) return named;
            throw context.Fail(ref reader, "\"" + name + "\" is not " + Describe);
        }
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long number))
        {
            object value = Enum.ToObject(typeof(T), number);
            return (T)value;
        }
        throw context.Fail(ref reader, ReadContext.Kind(reader.TokenType) + " is not " + Describe);
    }
}
