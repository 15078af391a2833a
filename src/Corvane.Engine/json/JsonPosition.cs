using System.Globalization;
using System.Text.Json;

namespace Corvane.Engine.Json;

/// <summary>Where in a JSON text something is, as a person counts: lines and columns from 1, columns in
/// characters (not bytes), so an editor's cursor position finds it.</summary>
internal static class JsonPosition
{
    /// <summary>"line L, column C" of the byte at <paramref name="byteIndex"/> of the UTF-8 text.</summary>
    public static string Describe(ReadOnlySpan<byte> utf8, long byteIndex)
    {
        int end = (int)Math.Clamp(byteIndex, 0, utf8.Length);
        int line = 1, column = 1;
        for (int i = 0; i < end; i++)
        {
            byte b = utf8[i];
            if (b == (byte)'\n')
            {
                line++;
                column = 1;
            }
            else if ((b & 0xC0) != 0x80)
            {
                column++; // continuation bytes of a character are not counted again
            }
        }
        return "line " + line.ToString(CultureInfo.InvariantCulture) + ", column " + column.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The byte index the reader's error names (its line and byte in the line count from 0).</summary>
    public static long ByteIndex(ReadOnlySpan<byte> utf8, JsonException error)
    {
        long line = error.LineNumber ?? 0, inLine = error.BytePositionInLine ?? 0;
        int start = 0;
        for (long l = 0; l < line && start < utf8.Length; l++)
        {
            int next = utf8[start..].IndexOf((byte)'\n');
            if (next < 0) break;
            start += next + 1;
        }
        return start + inLine;
    }

    /// <summary>The reader's own error message in plain words, with its 0-based "LineNumber: | BytePositionInLine:"
    /// tail replaced by a 1-based line and column.</summary>
    public static string Explain(ReadOnlySpan<byte> utf8, JsonException error)
    {
        string message = error.Message;
        int tail = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (tail >= 0) message = message[..tail];
        message = message.TrimEnd().TrimEnd('.');
        long at = ByteIndex(utf8, error);
        if (at + 2 < utf8.Length && utf8[(int)at] == 0xEF && utf8[(int)at + 1] == 0xBB && utf8[(int)at + 2] == 0xBF)
            message = "a byte-order mark (U+FEFF) stands where a value belongs";
        return message + " (" + Describe(utf8, at) + ")";
    }
}
