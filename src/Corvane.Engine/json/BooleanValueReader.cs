/*
 * Accepts only the JSON literals true and false; a string such as "true" or the number 1 fails
 * with an error naming the token kind found.
 */
using System.Text.Json;

namespace Corvane.Engine.Json;

internal sealed class BooleanValueReader : ValueReader<bool>
{
    public static readonly BooleanValueReader Instance = new();

    public override string Describe => "a boolean";

    public override bool Read(ref Utf8JsonReader reader, ReadContext context) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw context.Fail(ref reader, ReadContext.Kind(reader.TokenType) + " is not true or false"),
    };
}
