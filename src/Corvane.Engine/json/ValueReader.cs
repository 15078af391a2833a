using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>Reads one value of type <typeparamref name="T"/> from the token the reader stands on (not null),
/// checking it is of the right kind; on return the reader stands on the value's last token.</summary>
internal abstract class ValueReader<T>
{
    public abstract T Read(ref Utf8JsonReader reader, ReadContext context);

    /// <summary>The value a null list entry gives (when nulls are ignored); value types have none.</summary>
    public virtual T ReadNull(ref Utf8JsonReader reader, ReadContext context) =>
        throw context.Fail(ref reader, "null is not a value for " + Describe);

    public abstract string Describe { get; }
}
