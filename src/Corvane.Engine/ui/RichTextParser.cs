using System.Globalization;

namespace Corvane.Engine.UI;

/// <summary>Splits label text into runs of one size. <c>&lt;size=N&gt;</c> (N a positive number, decimal point,
/// no sign or unit) sets the size until its <c>&lt;/size&gt;</c>; tags nest, and an unclosed one lasts to the
/// end; tag names are matched in any case. Anything else in angle brackets, a size that is not a positive number, and a <c>&lt;/size&gt;</c>
/// with nothing open are not tags: they are shown as written. Adjacent text of one size is one run;
/// empty runs are left out.</summary>
public static class RichTextParser
{
    private const string OpenPrefix = "<size=";
    private const string Close = "</size>";

    public static List<RichTextRun> Parse(string text, float baseSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<RichTextRun>();
        var sizes = new Stack<float>();
        var pending = new System.Text.StringBuilder();
        float current = baseSize;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (TryReadOpen(text, i, out float size, out int length))
                {
                    Flush();
                    sizes.Push(current);
                    current = size;
                    i += length;
                    continue;
                }
                if (sizes.Count > 0 && string.Compare(text, i, Close, 0, Close.Length, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    Flush();
                    current = sizes.Pop();
                    i += Close.Length;
                    continue;
                }
            }
            pending.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (pending.Length == 0) return;
            string piece = pending.ToString();
            pending.Clear();
            if (runs.Count > 0 && runs[^1].Size == current) runs[^1] = new RichTextRun(runs[^1].Text + piece, current);
            else runs.Add(new RichTextRun(piece, current));
        }
    }

    private static bool TryReadOpen(string text, int start, out float size, out int length)
    {
        size = 0f;
        length = 0;
        if (string.Compare(text, start, OpenPrefix, 0, OpenPrefix.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int end = text.IndexOf('>', start + OpenPrefix.Length);
        if (end < 0) return false;
        string number = text.Substring(start + OpenPrefix.Length, end - start - OpenPrefix.Length);
        if (number.Length == 0 || !number.All(c => char.IsAsciiDigit(c) || c == '.')) return false;
        if (!float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size) || !float.IsFinite(size) || size <= 0f) return false;
        length = end + 1 - start;
        return true;
    }
}
