using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>A member of type <typeparamref name="T"/>, read without boxing and stored through a compiled setter.</summary>
internal sealed class TypedMemberBinding<T> : MemberBinding
{
    private readonly Action<object, T> setter;
    private readonly ValueReader<T> valueReader;

    public TypedMemberBinding(string key, Action<object, T> setter, ValueReader<T> valueReader) : base(key)
    {
        this.setter = setter;
        this.valueReader = valueReader;
    }

    public override void ReadInto(object target, ref Utf8JsonReader reader, ReadContext context) =>
        setter(target, valueReader.Read(ref reader, context));
}
