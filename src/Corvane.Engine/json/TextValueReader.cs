/*
 * Accepts just a JSON string token and returns its unescaped content; another kind fails with its
 * path and position, while null gives null instead of the base class's failure.
 */
using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>Text only from a JSON string (a number is not text).</summary>
internal sealed class TextValueReader : ValueReader<string?>
{
    public static readonly TextValueReader Instance = new();

    public override string Describe => "text";

    public override string? Read(ref Utf8JsonReader reader, ReadContext context)
    {
        if (reader.TokenType != JsonTokenType.String) throw context.Fail(ref reader, ReadContext.Kind(reader.TokenType) + " is not text");
        return reader.GetString();
    }

    public override string? ReadNull(ref Utf8JsonReader reader, ReadContext context) => null;
}
