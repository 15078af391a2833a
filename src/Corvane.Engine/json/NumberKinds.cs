using System.Globalization;

namespace Corvane.Engine.Json;

/// <summary>How number fields and number problems are named in read errors: by what the JSON must hold, not by the
/// .NET type behind the field.</summary>
internal static class NumberKinds
{
    /// <summary>"a 64-bit whole number" and the like, for a field of integer type <paramref name="type"/>.</summary>
    public static string WholeNumber(Type type) =>
        type == typeof(int) ? "a 32-bit whole number"
        : type == typeof(long) ? "a 64-bit whole number"
        : type == typeof(short) ? "a 16-bit whole number"
        : type == typeof(byte) ? "a whole number from 0 to 255"
        : type == typeof(uint) ? "a 32-bit whole number of 0 or more"
        : type == typeof(ulong) ? "a 64-bit whole number of 0 or more"
        : "a whole number";

    /// <summary>Why <paramref name="literal"/> (a JSON number) does not fill a whole-number field: too large either
    /// way, or not whole.</summary>
    public static string NotWhole(string literal, Type type)
    {
        bool parsed = double.TryParse(literal, NumberStyles.Float, CultureInfo.InvariantCulture, out double value);
        if (parsed && double.IsInfinity(value)) return Overflow(literal);
        if (parsed && Math.Floor(value) == value) return literal + " does not fit " + WholeNumber(type) + " (it is too large, or written with an exponent)";
        return literal + " is not a whole number";
    }

    /// <summary>A number beyond what any field holds (like 1e400).</summary>
    public static string Overflow(string literal) => literal + " is too large: it overflows the number field";

    /// <summary>Why <paramref name="literal"/> does not fill a 32-bit (or, with <paramref name="single"/> false,
    /// 64-bit) number field.</summary>
    public static string NotFinite(string literal, bool single)
    {
        if (double.TryParse(literal, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsInfinity(value))
            return Overflow(literal);
        return single ? literal + " is too large for a 32-bit number (at most about 3.4e38)" : literal + " is not a finite number";
    }
}
