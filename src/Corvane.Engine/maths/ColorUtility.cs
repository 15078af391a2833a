/*
 * Converts between HTML colour text and Color values. Parsing splits on the first character: text
 * starting with '#' is read as hex digits, and anything else is looked up whole in a fixed name
 * table. Both branches build a Color32 of bytes that converts to Color on assignment. Formatting
 * goes the other way through Color32 and leaves out the '#', so a caller must prepend it before
 * the text can be parsed again.
 */
using System.Globalization;

namespace Corvane.Engine.Maths;

/// <summary>HTML colour text: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" and a few colour names.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Keys ignore case, so "Red" and "RED" both match, but text is not trimmed, so " red" does
    /// not. Note that "green" is the half-bright 128, while "lime" is the full 255.
    /// </summary>
    private static readonly Dictionary<string, Color32> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0, 255),
        ["cyan"] = new(0, 255, 255, 255),
        ["blue"] = new(0, 0, 255, 255),
        ["darkblue"] = new(0, 0, 160, 255),
        ["lightblue"] = new(173, 216, 230, 255),
        ["purple"] = new(128, 0, 128, 255),
        ["yellow"] = new(255, 255, 0, 255),
        ["lime"] = new(0, 255, 0, 255),
        ["fuchsia"] = new(255, 0, 255, 255),
        ["magenta"] = new(255, 0, 255, 255),
        ["white"] = new(255, 255, 255, 255),
        ["silver"] = new(192, 192, 192, 255),
        ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255),
        ["black"] = new(0, 0, 0, 255),
        ["orange"] = new(255, 165, 0, 255),
        ["brown"] = new(165, 42, 42, 255),
        ["maroon"] = new(128, 0, 0, 255),
        ["green"] = new(0, 128, 0, 255),
        ["olive"] = new(128, 128, 0, 255),
        ["navy"] = new(0, 0, 128, 255),
        ["teal"] = new(0, 128, 128, 255),
        ["aqua"] = new(0, 255, 255, 255),
    };

    /// <summary>Parses an HTML colour. Each channel is its byte / 255; alpha is 1 when the text gives none.
    /// On failure <paramref name="color"/> is (0, 0, 0, 0) and the result is false.</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        color = Color.Clear;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#')
        {
            if (!Names.TryGetValue(text, out Color32 named)) return false;
            color = named;
            return true;
        }
        ReadOnlySpan<char> hex = text.AsSpan(1);
        foreach (char ch in hex)
        {
            // Checking every digit before any conversion lets bad text such as "#12G" return
            // false; the parsing helpers below would throw on it.
            if (!char.IsAsciiHexDigit(ch)) return false;
        }
        switch (hex.Length)
        {
            case 3:
            case 4:
                {
                    byte r = Short(hex[0]), g = Short(hex[1]), b = Short(hex[2]);
                    byte a = hex.Length == 4 ? Short(hex[3]) : (byte)255;
                    color = new Color32(r, g, b, a);
                    return true;
                }
            case 6:
            case 8:
                {
                    byte r = Byte(hex[..2]), g = Byte(hex.Slice(2, 2)), b = Byte(hex.Slice(4, 2));
                    byte a = hex.Length == 8 ? Byte(hex.Slice(6, 2)) : (byte)255;
                    color = new Color32(r, g, b, a);
                    return true;
                }
            // Catches the remaining lengths, including a lone "#", whose empty digit span passes
            // the loop above.
            default:
                return false;
        }
    }

    private static byte Short(char ch)
    {
        int v = Convert.ToInt32(ch.ToString(), 16);
        // Multiplying by 17 repeats the digit: 'A' is 10, giving 170 or 0xAA, and 'F' gives 255.
        // So "#FA0" equals "#FFAA00".
        return (byte)(v * 17);
    }

    private static byte Byte(ReadOnlySpan<char> two) => byte.Parse(two, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>"RRGGBB" in upper case, without the hash sign.</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        Color32 c = color;
        // X2 pads to two digits, so a channel of 5 becomes "05" and the text stays six characters
        // long.
        return c.R.ToString("X2", CultureInfo.InvariantCulture) + c.G.ToString("X2", CultureInfo.InvariantCulture) + c.B.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>"RRGGBBAA" in upper case, without the hash sign.</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return ToHtmlStringRGB(color) + c.A.ToString("X2", CultureInfo.InvariantCulture);
    }
}
