/*
 * Lets a value type's reader serve a nullable field: ReadNull yields null, and other tokens go to
 * the inner reader, which applies its own checks.
 */
using System.Text.Json;

namespace Corvane.Engine.Json;

internal sealed class NullableValueReader<T> : ValueReader<T?> where T : struct
{
    private readonly ValueReader<T> inner;

    public NullableValueReader(ValueReader<T> inner) => this.inner = inner;

    public override string Describe => inner.Describe + " or null";

    public override T? Read(ref Utf8JsonReader reader, ReadContext context) => inner.Read(ref reader, context);

    public override T? ReadNull(ref Utf8JsonReader reader, ReadContext context) => null;
}
