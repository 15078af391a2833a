using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>One declared key of a record and how to read and store its value.</summary>
internal abstract class MemberBinding
{
    protected MemberBinding(string key) => Key = key;

    public string Key { get; }

    public abstract void ReadInto(object target, ref Utf8JsonReader reader, ReadContext context);
}
