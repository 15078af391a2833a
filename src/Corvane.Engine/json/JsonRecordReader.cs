using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Corvane.Engine.Json;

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
            var path = new SyntaxPath();
            try
            {
                while (reader.Read()) path.Step(ref reader);
                return null;
            }
            catch (JsonException ex)
            {
                // Named the way the direct reader names where it failed, so both readers point at the same value.
                return JsonPosition.Explain(buffer.AsSpan(0, length), ex) + (path.IsEmpty ? "" : " in '" + path + "'") + ".";
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Reads the whole text; throws <see cref="RecordReadException"/> when it does not fit. The keys of the
    /// outermost record (or records, for a list) that no field declares are handed back in
    /// <paramref name="unknownKeys"/>.</summary>
    public static T Read<T>(string text, ValueReader<T?> valueReader, NullHandling nulls, out IReadOnlyList<string> unknownKeys) where T : class
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            var context = new ReadContext(nulls, buffer, length);
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), Options);
            try
            {
                if (!reader.Read()) throw new RecordReadException("The JSON text is empty.");
                if (reader.TokenType == JsonTokenType.Null) throw new RecordReadException("The JSON text is null, not " + valueReader.Describe + ".");
                T value = valueReader.Read(ref reader, context)!;
                if (reader.Read()) throw new RecordReadException("The JSON text goes on after its value (" + context.Where(reader.TokenStartIndex) + ").");
                unknownKeys = context.UnknownKeys;
                return value;
            }
            catch (JsonException ex)
            {
                string path = context.Path;
                throw new RecordReadException(JsonPosition.Explain(buffer.AsSpan(0, length), ex) + (path.Length > 0 ? " in '" + path + "'" : "") + ".");
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Where a token-by-token scan stands, as a record path (<c>floors[3].name</c>).</summary>
    private sealed class SyntaxPath
    {
        // One frame a container: the key or element index currently open in it (-1 before its first element).
        private readonly List<(bool IsArray, string? Key, int Index)> frames = new();

        public bool IsEmpty => frames.Count == 0 || (frames.Count == 1 && frames[0].Key is null && frames[0].Index < 0);

        public void Step(ref Utf8JsonReader reader)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    frames[^1] = (false, reader.GetString(), -1);
                    return;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    frames.RemoveAt(frames.Count - 1);
                    return;
            }
            if (frames.Count > 0 && frames[^1].IsArray) frames[^1] = (true, null, frames[^1].Index + 1);
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                frames.Add((reader.TokenType == JsonTokenType.StartArray, null, -1));
        }

        public override string ToString()
        {
            var sb = new StringBuilder();
            foreach (var (isArray, key, index) in frames)
            {
                if (isArray && index >= 0) sb.Append('[').Append(index.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(']');
                else if (key is not null) sb.Append(sb.Length > 0 ? "." : "").Append(key);
            }
            return sb.ToString();
        }
    }
}
