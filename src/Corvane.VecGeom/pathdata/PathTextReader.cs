using System.Globalization;

namespace Corvane.VecGeom.PathData;

/// <summary>Reads the tokens of path text in the path grammar: command letters, numbers
/// (sign, digits, point, digits, exponent with e or E) and the single-character arc flags, separated
/// by white space and commas. Any other character is refused. Every read either advances or throws,
/// nothing reads past the end of the text, and every error names the offset (0-based) of the
/// character where reading stopped.</summary>
internal ref struct PathTextReader(ReadOnlySpan<char> text)
{
    internal const string MalformedMessage = "Malformed path data";

    private readonly ReadOnlySpan<char> text = text;
    private int position;

    /// <summary>Offset of the next character to read.</summary>
    public readonly int Position => position;

    /// <summary>The parser's error: "Malformed path data at offset N: reason".</summary>
    public static ArgumentException Malformed(int offset, string reason)
        => new(string.Create(CultureInfo.InvariantCulture, $"{MalformedMessage} at offset {offset}: {reason}"));

    private static bool IsSeparator(char c) => c is ' ' or '\t' or '\n' or '\r' or '\f' or ',';

    private readonly ArgumentException Stray(int offset)
        => Malformed(offset, char.IsControl(text[offset]) || char.IsSurrogate(text[offset])
            ? string.Create(CultureInfo.InvariantCulture, $"unexpected character U+{(int)text[offset]:X4}")
            : $"unexpected character '{text[offset]}'");

    // Exact powers of ten in f32: 10^10 = 2^10 · 5^10 and 5^10 < 2^24.
    private static readonly float[] PowersOfTen = [1f, 1e1f, 1e2f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f];

    /// <summary>Whether <paramref name="c"/> is one of the ten command letters, in either case.</summary>
    public static bool IsCommandLetter(char c)
    {
        switch (c | 0x20)
        {
            case 'a': case 'c': case 'h': case 'l': case 'm':
            case 'q': case 's': case 't': case 'v': case 'z':
                return c is >= 'A' and <= 'z';
            default:
                return false;
        }
    }

    // A lower-case e starts a (malformed) number; an upper-case E marks an exponent only directly
    // after a number's digits and elsewhere separates, as any other stray letter does.
    private static bool StartsNumber(char c) => c is (>= '0' and <= '9') or '.' or '+' or '-' or 'e';

    /// <summary>Skips separators and returns the next command letter and its offset; false at the end
    /// of the text.</summary>
    /// <exception cref="ArgumentException">Something other than a command letter follows (a number
    /// where no command takes one, or a stray character).</exception>
    public bool NextCommand(out char command, out int offset)
    {
        while (position < text.Length && IsSeparator(text[position])) position++;
        offset = position;
        command = '\0';
        if (position == text.Length) return false;
        char c = text[position];
        if (!IsCommandLetter(c))
            throw StartsNumber(c) ? Malformed(position, "a number where a command letter belongs") : Stray(position);
        command = c;
        position++;
        return true;
    }

    /// <summary>Skips separators; true when a number (or flag) follows before the next command letter,
    /// a stray character (which <see cref="NextCommand"/> then refuses) or the end of the text.</summary>
    public bool HasArgument()
    {
        while (position < text.Length)
        {
            char c = text[position];
            if (StartsNumber(c)) return true;
            if (!IsSeparator(c)) return false;
            position++;
        }
        return false;
    }

    /// <summary>Reads the next number of the current command.</summary>
    /// <exception cref="ArgumentException">No number follows, it is not a number of the grammar
    /// (a lone sign or point, an exponent without digits), or it is beyond the f32 range.</exception>
    public float ReadNumber()
    {
        int start = position;
        float value = ReadNumberToken();
        if (!float.IsFinite(value))
            throw Malformed(start, $"the number {text[start..position].ToString()} is beyond the range of a coordinate");
        return value;
    }

    private float ReadNumberToken()
    {
        if (!HasArgument()) throw Malformed(position, "a number is missing");
        int start = position;
        bool negative = false;
        char c = text[position];
        if (c is '+' or '-')
        {
            negative = c == '-';
            position++;
        }
        uint mantissa = 0;
        int significant = 0, exponent = 0, digits = 0;
        while (position < text.Length && (c = text[position]) is >= '0' and <= '9')
        {
            Accumulate(c, ref mantissa, ref significant, ref exponent, false);
            digits++;
            position++;
        }
        if (position < text.Length && text[position] == '.')
        {
            position++;
            while (position < text.Length && (c = text[position]) is >= '0' and <= '9')
            {
                Accumulate(c, ref mantissa, ref significant, ref exponent, true);
                digits++;
                position++;
            }
        }
        if (digits == 0) throw Malformed(start, $"{text[start..position].ToString()} is not a number");
        if (position < text.Length && text[position] is 'e' or 'E')
        {
            position++;
            bool negativeExponent = false;
            if (position < text.Length && text[position] is '+' or '-')
            {
                negativeExponent = text[position] == '-';
                position++;
            }
            int written = 0, exponentDigits = 0;
            while (position < text.Length && (c = text[position]) is >= '0' and <= '9')
            {
                if (written < 100_000) written = written * 10 + (c - '0');
                exponentDigits++;
                position++;
            }
            if (exponentDigits == 0) throw Malformed(start, "an exponent without digits");
            exponent += negativeExponent ? -written : written;
        }
        if (mantissa == 0) return negative ? -0f : 0f;
        // Up to seven significant digits the mantissa is an exact f32 (below 2^24) and so is the power
        // of ten, so one multiplication or division gives the correctly rounded value; anything else
        // goes to the full conversion, which is correctly rounded too.
        if (significant <= 7 && exponent is >= -10 and <= 10)
        {
            float value = exponent >= 0 ? mantissa * PowersOfTen[exponent] : mantissa / PowersOfTen[-exponent];
            return negative ? -value : value;
        }
        return float.Parse(text[start..position], NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static void Accumulate(char digit, ref uint mantissa, ref int significant, ref int exponent, bool fraction)
    {
        if (mantissa == 0 && digit == '0')
        {
            if (fraction) exponent--;
            return;
        }
        if (significant < 8)
        {
            mantissa = mantissa * 10 + (uint)(digit - '0');
            if (fraction) exponent--;
        }
        else if (!fraction) exponent++;
        significant++;
    }

    /// <summary>Reads an arc flag: the single character 0 or 1, which may be followed directly by the
    /// next argument ("0118" is the flags 0 and 1, then 18).</summary>
    /// <exception cref="ArgumentException">No flag follows, or it is not 0 or 1.</exception>
    public bool ReadFlag()
    {
        if (!HasArgument()) throw Malformed(position, "an arc flag is missing");
        char c = text[position];
        if (c is not ('0' or '1')) throw Malformed(position, "an arc flag must be 0 or 1");
        position++;
        return c == '1';
    }
}
