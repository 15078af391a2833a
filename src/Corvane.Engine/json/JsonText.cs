using Newtonsoft.Json;

namespace Corvane.Engine.Json;

/// <summary>The JSON reader set-up for records. Keys map to fields marked <see cref="JsonPropertyAttribute"/>
/// (only those: undeclared members are never read); unknown keys are skipped; missing keys leave the field at its
/// default; nulls are ignored or fail (<see cref="NullHandling"/>); values must be of their field's kind; the text
/// <c>null</c>, trailing content and non-finite numbers fail; the text must be strict JSON (no comments, single
/// quotes or trailing commas). The whole text is read into a fresh object, so a caller that keeps the result only
/// on success never sees half a change. Records are read straight from UTF-8; a record with a member of a kind the
/// direct reader does not know (a free-form JSON object, say) is read by Newtonsoft.Json under the same rules.</summary>
public static class JsonText
{
    private static readonly JsonSerializer IgnoreNulls = CreateSerializer(NullHandling.Ignore);
    private static readonly JsonSerializer FailOnNulls = CreateSerializer(NullHandling.Fail);
    private static readonly JsonSerializer Writer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = OptInContractResolver.Instance,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        FloatFormatHandling = FloatFormatHandling.Symbol,
    });

    /// <summary>The serializer settings records are read with.</summary>
    public static JsonSerializerSettings CreateSettings(NullHandling nulls) => new()
    {
        ContractResolver = OptInContractResolver.Instance,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = nulls == NullHandling.Ignore ? NullValueHandling.Ignore : NullValueHandling.Include,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        TypeNameHandling = TypeNameHandling.None,
        CheckAdditionalContent = true,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        MaxDepth = 128,
        Converters = { StrictPrimitiveConverter.Instance },
    };

    private static JsonSerializer CreateSerializer(NullHandling nulls) => JsonSerializer.Create(CreateSettings(nulls));

    /// <summary>Reads <paramref name="text"/> as a <typeparamref name="T"/>. On failure <paramref name="value"/> is
    /// null and <paramref name="error"/> says what is wrong and where; on success <paramref name="error"/> is "".</summary>
    public static bool TryRead<T>(string? text, NullHandling nulls, out T? value, out string error) where T : class =>
        TryRead(text, nulls, out value, out error, out _);

    /// <summary>Like <see cref="TryRead{T}(string, NullHandling, out T, out string)"/>, also handing back the keys of
    /// the outermost record (or of the records of the outermost list) that no field declares: they were skipped, and
    /// are often a misspelt key. A byte-order mark before the text is passed over.</summary>
    public static bool TryRead<T>(string? text, NullHandling nulls, out T? value, out string error, out IReadOnlyList<string> unknownKeys) where T : class
    {
        value = null;
        unknownKeys = [];
        if (text is not null && text.StartsWith(ByteOrderMark)) text = text[1..];
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "The JSON text is empty.";
            return false;
        }
        ValueReader<T?>? fast = JsonRecordReader.ReaderFor<T>();
        if (fast != null)
        {
            try
            {
                value = JsonRecordReader.Read(text, fast, nulls, out unknownKeys);
                error = "";
                return true;
            }
            catch (Exception ex) when (ex is RecordReadException or System.Text.Json.JsonException or ArgumentException or FormatException or InvalidOperationException or OverflowException)
            {
                error = ex.Message;
                return false;
            }
        }
        if (JsonRecordReader.SyntaxError(text) is { } syntax)
        {
            error = syntax;
            return false;
        }
        try
        {
            using var reader = new CheckingJsonReader(new StringReader(text), nulls);
            JsonSerializer serializer = nulls == NullHandling.Ignore ? IgnoreNulls : FailOnNulls;
            var result = serializer.Deserialize<T>(reader);
            if (result == null)
            {
                error = "The JSON text is null.";
                return false;
            }
            value = result;
            error = "";
            return true;
        }
        catch (JsonException ex)
        {
            error = Plain(ex);
            return false;
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }

    private const char ByteOrderMark = '\uFEFF';

    // The general reader names the .NET types it meant to fill; a reader of the text knows the JSON kinds.
    private static string Plain(JsonException error)
    {
        string message = error.Message;
        if (message.StartsWith("Cannot deserialize the current JSON", StringComparison.Ordinal))
        {
            string found = message.Contains("JSON object", StringComparison.Ordinal) ? "an object"
                : message.Contains("JSON array", StringComparison.Ordinal) ? "a list" : "a value";
            string wanted = message.Contains("requires a JSON array", StringComparison.Ordinal) ? "a list"
                : message.Contains("requires a JSON object", StringComparison.Ordinal) ? "an object" : "what the field holds";
            message = found + " is not " + wanted;
        }
        else
        {
            int newline = message.IndexOfAny(['\r', '\n']);
            if (newline >= 0) message = message[..newline];
            int where = message.IndexOf(" Path '", StringComparison.Ordinal);
            if (where >= 0) message = message[..where];
            message = message.TrimEnd().TrimEnd('.');
        }
        (string? path, int line, int column) = error switch
        {
            JsonSerializationException s => (s.Path, s.LineNumber, s.LinePosition),
            JsonReaderException r => (r.Path, r.LineNumber, r.LinePosition),
            _ => (null, 0, 0),
        };
        if (!string.IsNullOrEmpty(path) && !message.Contains("'" + path + "'", StringComparison.Ordinal)) message += " at '" + path + "'";
        if (line > 0 && !message.Contains(", line ", StringComparison.Ordinal))
            message += FormattableString.Invariant($" (line {line}, column {column})");
        return message + ".";
    }

    /// <summary>Like <see cref="TryRead{T}(string, NullHandling, out T, out string)"/>, throwing <see cref="JsonException"/> with the error on failure.</summary>
    public static T Read<T>(string? text, NullHandling nulls) where T : class =>
        TryRead(text, nulls, out T? value, out string error) ? value! : throw new JsonSerializationException(error);

    /// <summary>Writes the marked members of <paramref name="value"/> as JSON.</summary>
    public static string Write(object? value, bool indented = false)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using var writer = new JsonTextWriter(text) { Formatting = indented ? Formatting.Indented : Formatting.None };
        Writer.Serialize(writer, value);
        return text.ToString();
    }
}
