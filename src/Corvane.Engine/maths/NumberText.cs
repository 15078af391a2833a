using System.Globalization;

namespace Corvane.Engine.Maths;

/// <summary>Number text for the maths types: the invariant culture unless told otherwise, and no minus sign on a
/// value that shows as zero ("0.0", never "-0.0", for -0 and for -0.01 at one decimal).</summary>
internal static class NumberText
{
    public static string Format(float value, string? format, IFormatProvider? provider)
    {
        string text = value.ToString(format, provider ?? CultureInfo.InvariantCulture);
        if (text.Length > 1 && text[0] == '-' && IsZero(text.AsSpan(1))) return text.Substring(1);
        return text;
    }

    /// <summary>"(a, b, …)" with each number formatted as <see cref="Format"/> does.</summary>
    public static string Tuple(string? format, IFormatProvider? provider, params ReadOnlySpan<float> values)
    {
        var text = new System.Text.StringBuilder("(");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(Format(values[i], format, provider));
        }
        return text.Append(')').ToString();
    }

    private static bool IsZero(ReadOnlySpan<char> digits)
    {
        foreach (char c in digits)
        {
            if (char.IsAsciiDigit(c) && c != '0') return false;
            if (c is 'E' or 'e' or '∞' || char.IsLetter(c)) return false;
        }
        return true;
    }
}
