/*
 * Reads a JSON list into an array by running ListValueReader with the same element reader and
 * copying its result, so type checks, null entries and error paths follow the list's rules.
 */
using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>A JSON list into a new array.</summary>
internal sealed class ArrayValueReader<T> : ValueReader<T[]?>
{
    private readonly ListValueReader<T> list;

    public ArrayValueReader(ValueReader<T> element) => list = new ListValueReader<T>(element);

    public override string Describe => "a list";

    public override T[]? Read(ref Utf8JsonReader reader, ReadContext context) => list.Read(ref reader, context)!.ToArray();

    public override T[]? ReadNull(ref Utf8JsonReader reader, ReadContext context) => null;
}
