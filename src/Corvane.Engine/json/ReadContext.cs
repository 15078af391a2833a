using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>The state of one record read: the null rule, the path to the value being read (kept without
/// allocating, turned into text only when a read fails), the text itself (for the line and column of an error) and
/// the keys of the outermost records that no field declares.</summary>
internal sealed class ReadContext
{
    private string?[] keys = new string?[16];
    private int[] indices = new int[16];
    private int depth;
    private readonly byte[]? source;
    private readonly int sourceLength;
    private List<string>? unknownKeys;

    public ReadContext(NullHandling nulls, byte[]? source = null, int sourceLength = 0)
    {
        Nulls = nulls;
        this.source = source;
        this.sourceLength = sourceLength;
    }

    public NullHandling Nulls { get; }

    /// <summary>Keys that the outermost record (or a record of the outermost list) has and its type does not
    /// declare, each once, in the order met.</summary>
    public IReadOnlyList<string> UnknownKeys => unknownKeys ?? (IReadOnlyList<string>)[];

    /// <summary>Notes a key the record being read does not declare, when that record is the text's own value or an
    /// entry of the text's own list; deeper records carry keys of their own that nothing here reads.</summary>
    public void SkippedKey(ref Utf8JsonReader reader)
    {
        bool outermost = depth == 0 || (depth == 1 && keys[0] is null);
        if (!outermost) return;
        string key = reader.GetString() ?? "";
        unknownKeys ??= [];
        if (!unknownKeys.Contains(key)) unknownKeys.Add(key);
    }

    /// <summary>"line L, column C" of the byte at <paramref name="byteIndex"/>, or the byte index when the text
    /// is not at hand.</summary>
    public string Where(long byteIndex) => source is null
        ? "byte " + byteIndex.ToString(CultureInfo.InvariantCulture)
        : JsonPosition.Describe(source.AsSpan(0, sourceLength), byteIndex);

    public void PushKey(string key)
    {
        Grow();
        keys[depth] = key;
        depth++;
    }

    public void PushIndex(int index)
    {
        Grow();
        keys[depth] = null;
        indices[depth] = index;
        depth++;
    }

    public void Pop() => depth--;

    private void Grow()
    {
        if (depth < keys.Length) return;
        Array.Resize(ref keys, keys.Length * 2);
        Array.Resize(ref indices, indices.Length * 2);
    }

    /// <summary>The path in the reader's usual form: <c>floors[3].name</c>.</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder();
            for (int i = 0; i < depth; i++)
            {
                if (keys[i] is { } key)
                {
                    if (sb.Length > 0) sb.Append('.');
                    sb.Append(key);
                }
                else
                {
                    sb.Append('[').Append(indices[i].ToString(CultureInfo.InvariantCulture)).Append(']');
                }
            }
            return sb.ToString();
        }
    }

    public RecordReadException Fail(ref Utf8JsonReader reader, string message)
    {
        string path = Path;
        return new(message + (path.Length > 0 ? " at '" + path + "'" : "") + " (" + Where(reader.TokenStartIndex) + ").");
    }

    /// <summary>What kind of value the reader stands on, for messages.</summary>
    public static string Kind(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
