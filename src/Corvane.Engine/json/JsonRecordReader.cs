using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Corvane.Engine;

/// <summary>Reads record JSON straight from UTF-8 into records, with the record rules built in (strict JSON: no
/// comments, no <c>NaN</c> literals, one value per text).</summary>
internal static class JsonRecordReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        MaxDepth = 128,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>A reader for <typeparamref name="T"/>, or null when the type holds members this reader does not handle.</summary>
    public static ValueReader<T?>? ReaderFor<T>() where T : class
    {
        try
        {
            return ValueReaderFactory.Shared.For<T?>();
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Null when <paramref name="text"/> is one value of strict JSON, else what is wrong and where. The general
    /// reader on its own would take comments, single quotes, bare names, trailing commas, hexadecimal numbers and
    /// leading zeros (read as octal), so texts it reads are checked here first.</summary>
    public static string? SyntaxError(string text)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), Options);
            while (reader.Read())
            {
            }
            return null;
        }
        catch (JsonException ex)
        {
            return ex.Message;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Reads the whole text; throws <see cref="RecordReadException"/> or <see cref="JsonException"/> when it does not fit.</summary>
    public static T Read<T>(string text, ValueReader<T?> valueReader, NullHandling nulls) where T : class
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), Options);
            if (!reader.Read()) throw new RecordReadException("The JSON text is empty.");
            if (reader.TokenType == JsonTokenType.Null) throw new RecordReadException("The JSON text is null, not a " + typeof(T).Name + ".");
            var context = new ReadContext(nulls);
            try
            {
                T value = valueReader.Read(ref reader, context)!;
                if (reader.Read()) throw new RecordReadException(FormattableString.Invariant($"The JSON text goes on after its value, at byte {reader.TokenStartIndex}."));
                return value;
            }
            catch (JsonException ex)
            {
                throw new RecordReadException(ex.Message + " (in '" + context.Path + "')");
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
