using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Corvane.Engine;

/// <summary>The state of one record read: the null rule and the path to the value being read (kept without
/// allocating, turned into text only when a read fails).</summary>
internal sealed class ReadContext
{
    private string?[] keys = new string?[16];
    private int[] indices = new int[16];
    private int depth;

    public ReadContext(NullHandling nulls) => Nulls = nulls;

    public NullHandling Nulls { get; }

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

    public RecordReadException Fail(ref Utf8JsonReader reader, string message) =>
        new(message + " at '" + Path + "', byte " + reader.TokenStartIndex.ToString(CultureInfo.InvariantCulture) + ".");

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
