using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>A JSON object into a new record: declared keys are read, unknown keys skipped, missing keys keep
/// the record's defaults, and a null member is skipped or fails by the null rule.</summary>
internal sealed class RecordValueReader<T> : ValueReader<T?>, IPreparedReader where T : class
{
    private readonly Lazy<RecordContract> contract;

    public RecordValueReader(Func<RecordContract> build) => contract = new Lazy<RecordContract>(build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Builds the contract now, so an unsupported member shows before any text is read.</summary>
    public void Prepare() => _ = contract.Value;

    public override string Describe => "an object";

    public override T? Read(ref Utf8JsonReader reader, ReadContext context)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw context.Fail(ref reader, ReadContext.Kind(reader.TokenType) + " is not an object");
        RecordContract c = contract.Value;
        object record = c.Create();
        if (c.BeforeReading.Count > 0) RecordContract.Run(c.BeforeReading, record);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            MemberBinding? member = c.Find(ref reader);
            if (member == null)
            {
                context.SkippedKey(ref reader);
                reader.Read();
                reader.Skip();
                continue;
            }
            context.PushKey(member.Key);
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null)
            {
                if (context.Nulls == NullHandling.Fail) throw context.Fail(ref reader, "null is not allowed");
            }
            else
            {
                member.ReadInto(record, ref reader, context);
            }
            context.Pop();
        }
        if (c.AfterReading.Count > 0) RecordContract.Run(c.AfterReading, record);
        return (T)record;
    }

    public override T? ReadNull(ref Utf8JsonReader reader, ReadContext context) => null;
}
