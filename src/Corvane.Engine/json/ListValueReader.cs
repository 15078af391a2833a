/*
 * Reads a JSON list entry by entry through one element reader; ArrayValueReader builds on it too.
 * It starts on the opening bracket and returns on the closing one, so the caller's next Read moves
 * past the list.
 */
using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>A JSON list into a new <see cref="List{T}"/>; a null entry follows the null rule.</summary>
internal sealed class ListValueReader<T> : ValueReader<List<T>?>
{
    private readonly ValueReader<T> element;

    public ListValueReader(ValueReader<T> element) => this.element = element;

    public override string Describe => "a list";

    public override List<T>? Read(ref Utf8JsonReader reader, ReadContext context)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw context.Fail(ref reader, ReadContext.Kind(reader.TokenType) + " is not a list");
        var list = new List<T>();
        int index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The index is open while its entry is read and popped only on success. In [5, null]
            // with nulls failing, the throw leaves index 1 in the context's path.
            context.PushIndex(index++);
            if (reader.TokenType == JsonTokenType.Null)
            {
                if (context.Nulls == NullHandling.Fail) throw context.Fail(ref reader, "null is not allowed");
                list.Add(element.ReadNull(ref reader, context));
            }
            else
            {
                list.Add(element.Read(ref reader, context));
            }
            context.Pop();
        }
        return list;
    }

    public override List<T>? ReadNull(ref Utf8JsonReader reader, ReadContext context) => null;
}
