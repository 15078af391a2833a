/*
 * Reads a JSON object whose keys are data, handing each value to one shared element reader. It
 * starts on the opening brace and returns on the closing one, leaving the caller to advance. Keys
 * compare ordinally, so "a" and "A" are separate entries.
 */
using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>A JSON object into a new dictionary from key text to value.</summary>
internal sealed class DictionaryValueReader<T> : ValueReader<Dictionary<string, T>?>
{
    private readonly ValueReader<T> element;

    public DictionaryValueReader(ValueReader<T> element) => this.element = element;

    public override string Describe => "an object";

    public override Dictionary<string, T>? Read(ref Utf8JsonReader reader, ReadContext context)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw context.Fail(ref reader, ReadContext.Kind(reader.TokenType) + " is not an object");
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            // Pushed before the null check so that a failure on this value is reported under its
            // key.
            context.PushKey(key);
            if (reader.TokenType == JsonTokenType.Null)
            {
                if (context.Nulls == NullHandling.Fail) throw context.Fail(ref reader, "null is not allowed");
                result[key] = element.ReadNull(ref reader, context);
            }
            else
            {
                // The indexer lets a repeated key overwrite: {"a":1,"a":2} gives 2, where Add
                // would throw.
                result[key] = element.Read(ref reader, context);
            }
            context.Pop();
        }
        return result;
    }

    public override Dictionary<string, T>? ReadNull(ref Utf8JsonReader reader, ReadContext context) => null;
}
